using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The edit mode's style bubble on the pitched map camera: it stays over its spot on the map wherever the camera pans
/// and zooms, and grows and shrinks with the map, so it covers the same part of the map at every zoom.
/// </summary>
public class StyleBubblePlacementTests : MapCameraTest
{
    private const float BubbleSize = 96;
    private static readonly Vector3 Spot = new(1.5f, 0, 2f);

    private readonly UIManager _ui;
    private readonly UISetSkinBubble _bubble;

    public StyleBubblePlacementTests()
    {
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        root.mapCamera = Cam;
        MapManager.viewRoot = root;
        _ui = UISystemBuilder.Build();
        var panel = UIKit.Rect("UISetSkinBubble", (RectTransform)_ui.GetCanvas()!.transform);
        panel.Stretch();
        _bubble = panel.gameObject.AddComponent<UISetSkinBubble>();
        var bubble = UIKit.Rect("Bubble", panel);
        bubble.anchorMin = bubble.anchorMax = new Vector2(0.5f, 0.5f);
        bubble.sizeDelta = new Vector2(BubbleSize, BubbleSize);
        _bubble.m_Bubble = bubble;
        _bubble.InitData(new object?[] { 101, Spot });
        Host.Frame();
    }

    // the bubble's centre and width on the screen, in pixels
    private (Vector2 centre, float width) OnScreen()
    {
        var corners = new Vector3[4];
        _bubble.m_Bubble!.GetWorldCorners(corners);
        var eye = _ui.GetCanvas()!.EventCamera!;
        var a = eye.WorldToScreenPoint(corners[0]);
        var c = eye.WorldToScreenPoint(corners[2]);
        return (new Vector2((a.X + c.X) / 2, (a.Y + c.Y) / 2), c.X - a.X);
    }

    [Theory]
    // camera size (the default is 5.5), pan of the camera's target
    [InlineData(5.5f, 0f, 0f)]
    [InlineData(3.5f, 0f, 0f)]
    [InlineData(7f, 0f, 0f)]
    [InlineData(3.5f, 1f, -1.5f)]
    [InlineData(7f, -2f, 3f)]
    public void The_bubble_stays_over_its_spot_and_keeps_its_size_on_the_map_while_the_camera_pans_and_zooms(float size, float x, float z)
    {
        var (_, widthAtDefault) = OnScreen();
        Cam.SetOrthographicSize(size, 0);
        Target.localPosition = new Vector3(x, 0, z);
        Host.Frame();
        var spot = Cam.camera!.WorldToScreenPoint(Spot);
        var (centre, width) = OnScreen();
        Assert.InRange(Vector2.Distance(centre, new Vector2(spot.X, spot.Y)), 0, 0.5f);
        // a map unit covers default ÷ size times as many pixels as at the default zoom, and so does the bubble
        Assert.Equal(widthAtDefault * 5.5f / size, width, 0.5f);
        Assert.Equal(5.5f / size, _bubble.m_Bubble!.localScale.X, 4);
    }
}
