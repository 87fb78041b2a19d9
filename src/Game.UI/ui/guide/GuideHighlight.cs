using System.Numerics;
using Engine.UI;
using Framework.Tables;

/// <summary>The guide panel's measures of a target: the highlight's size by step kind and a rect's centre in the canvas.</summary>
public static class GuideHighlight
{
    /// <summary>The highlight's size before the step's rate: a square for a circle, the word for "tipbtn", the row for "btn_multi", else the target's.</summary>
    public static Vector2 Size(TableGuide step, RectTransform target, int num, bool horizontal)
    {
        var r = target.rect;
        if (step.MaskType == 1)
        {
            var side = MathF.Max(r.width, r.height);
            return new Vector2(side, side);
        }
        if (step.GuideType == GuideUI.TipButton) return WordSize(new Vector2(r.width, r.height), num, horizontal, step.MaskRate);
        if (step.GuideType == GuideUI.MultiButton && target.childCount >= 2)
        {
            var first = ((RectTransform)target.GetChild(0)).rect;
            var n = target.childCount;
            return new Vector2(first.width * n + 15 * (n - 1), first.height - 10);
        }
        return new Vector2(r.width, r.height);
    }

    /// <summary>The word a "tipbtn" step covers from its chosen cell: one cell by the rate, or three cells with their gaps.</summary>
    public static Vector2 WordSize(Vector2 cell, int num, bool horizontal, float rate)
    {
        if (num == 1) return cell * rate;
        if (num >= 2)
            return horizontal ? new Vector2((cell.X + 12) * 3, cell.Y) : new Vector2(cell.X, (cell.Y + 12) * 3);
        return Vector2.Zero;
    }

    /// <summary>
    /// A highlight's place moved just far enough to keep the whole of it (its frame is drawn to its edge) at least
    /// <paramref name="margin"/> inside the area; along an axis where it is larger than the area it stays as it was.
    /// Positions and the area are in the same space, the area around the positions' origin.
    /// </summary>
    public static Vector2 KeepInside(Vector2 pos, Vector2 size, Engine.Rendering.Rect area, float margin)
    {
        static float Axis(float p, float half, float min, float max, float m)
        {
            if (2 * (half + m) > max - min) return p;
            return Math.Clamp(p, min + half + m, max - half - m);
        }
        return new Vector2(Axis(pos.X, size.X / 2, area.xMin, area.xMax, margin), Axis(pos.Y, size.Y / 2, area.yMin, area.yMax, margin));
    }

    /// <summary>The middle of a rect's four world corners as a point of the canvas's own space (<paramref name="corners"/> is scratch).</summary>
    public static Vector2 CanvasCentre(Canvas? canvas, RectTransform rt, Vector3[] corners)
    {
        rt.GetWorldCorners(corners);
        var mid = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
        var cam = canvas?.worldCamera;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, mid);
        if (canvas != null && RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, screen, cam, out var local))
            return local;
        return new Vector2(mid.X, mid.Y);
    }
}
