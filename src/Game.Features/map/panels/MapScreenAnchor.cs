using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Keeps a panel's rect over a point of the home map: the point seen through the map camera (the main camera without
/// a map) becomes the rect's position on the UI canvas, and the rect is scaled by 1 ÷ the map scale, so it grows and
/// shrinks with the map while the camera zooms.
/// </summary>
public static class MapScreenAnchor
{
    /// <summary>Moves and scales <paramref name="rect"/> over <paramref name="worldPos"/>; nothing without a camera or canvas.</summary>
    public static void Follow(RectTransform rect, Vector3 worldPos)
    {
        if (!Position(rect, worldPos)) return;
        var scale = MapManager.GetMapScale();
        var s = scale > 0 ? 1 / scale : 1;
        if (rect.localScale.X != s) rect.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Moves <paramref name="rect"/> over <paramref name="worldPos"/> without scaling it; false without a camera or canvas.</summary>
    public static bool Position(RectTransform rect, Vector3 worldPos)
    {
        var cam = MapManager.viewRoot?.mapCamera?.camera ?? Camera.main;
        var canvas = UIManager.Instance?.GetCanvas();
        if (cam == null || canvas == null) return false;
        var screen = cam.WorldToScreenPoint(worldPos);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, new Vector2(screen.X, screen.Y), canvas.EventCamera, out var local)) return false;
        if (rect.anchoredPosition != local) rect.anchoredPosition = local;
        return true;
    }
}
