/*
 * Builds the two reward wheel dialogs and the goods object for their sectors, and registers the
 * builders by name in TemplateRegistry; RegisterAll has to run before one of those names is asked
 * for. Both wheel builders start from Frame, which makes the dialog, its buttons and an empty
 * square for the wheel, then add a disc and a pointer and hand the moving parts to the panel.
 * Parenting decides what turns: the chapter disc stays outside TurnRect, the room disc sits inside
 * it. Pictures come through Art, with shapes drawn in code as the fallback.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the reward wheels: the chapter wheel "UIDailyNews" (eight sectors under a turning pointer), the
/// room wheel "UITurntable" (six sectors on a turning wheel under a fixed pointer, ringed by chasing lights) and one
/// sector's goods "WheelAwardItem" (its icon and count).
/// </summary>
public static class RewardWheelTemplates
{
    /// <summary>
    /// The goods' distance from the wheel's centre, passed to the panel by Frame. A 96-unit item
    /// centred at 168 reaches from 120 to 216 along the radius, inside the drawn rim, which starts
    /// at 228.
    /// </summary>
    public const float WheelSize = 500, ItemRadius = 168;
    /// <summary>
    /// Keep this a multiple of four: the room wheel repeats a four-light pattern around the ring,
    /// and another count would break it where the last light meets the first.
    /// </summary>
    public const int LightCount = 16;
    public const string ArtFolder = "Texture/Wheel/";

    /// <summary>
    /// Sectors take these colours in turn, so with two colours the sector count must be even, or
    /// the first and last sectors would match.
    /// </summary>
    private static readonly Color[] ChapterColours = { Palette.Gold, Palette.Cream };
    private static readonly Color[] RoomColours = { Palette.Sky, Palette.Cream };

    /// <summary>A wheel picture from the packs, or the drawn one when the picture is missing.</summary>
    private static Sprite Art(string name, Func<Sprite> fallback) => TaskPanelTemplates.Art(ArtFolder + name, fallback);

    public static void RegisterAll()
    {
        TemplateRegistry.Register("UIDailyNews", BuildChapterWheel);
        TemplateRegistry.Register("UITurntable", BuildRoomWheel);
        TemplateRegistry.Register("WheelAwardItem", BuildItem);
    }

    /// <summary>
    /// A wheel disc of <paramref name="sectors"/> sectors in alternating colours with a wooden rim; sector k spans the
    /// step from <paramref name="firstEdge"/> + k steps, counted clockwise (or counter-clockwise) from up.
    /// </summary>
    private static Sprite Disc(string name, int sectors, float firstEdge, int sense, Color[] colours) => UIKit.Shape(name, 250, 250, (x, y) =>
    {
        // Offsets from the centre of a 250-pixel picture. The wheel is shown at 500, so each
        // distance tested below counts double on screen.
        float dx = x - 125, dy = y - 125;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 124) return Color.clear;
        if (d > 114) return Palette.Wood;
        if (d < 14) return Palette.Wood;
        // Passing dx before dy makes the angle 0 straight up and positive clockwise, in the range
        // -180 to 180.
        var clockwise = MathF.Atan2(dx, dy) * 180 / MathF.PI;
        // C#'s % keeps the sign of a negative value, hence the added 360 and second %. On the room
        // wheel (first edge -30, sense -1) a point 60 degrees clockwise gives -30, then 330, which
        // is sector 5; straight up gives 30, the middle of sector 0.
        var a = ((sense * clockwise - firstEdge) % 360 + 360) % 360;
        var k = (int)(a / (360f / sectors));
        var c = colours[k % colours.Length];
        var edge = a % (360f / sectors);
        // The first 0.8 degrees of each sector become a wooden divider, about 1.6 pixels wide at
        // the rim and thinner towards the hub.
        return edge < 0.8f ? Palette.Wood : c;
    });

    /// <summary>A pointer needle: a wooden triangle pointing up from its foot.</summary>
    private static Sprite Needle => UIKit.Shape("ui wheel needle", 40, 120, (x, y) =>
    {
        // Half the width shrinks with height: 18 at the foot, 9 at y 60, 0 at the tip.
        var half = 18 * (1 - y / 120f);
        return MathF.Abs(x - 20) <= half ? Palette.Coral : Color.clear;
    });

    /// <summary>A pointer hanging over the top of a wheel, pointing down.</summary>
    private static Sprite TopPointer => UIKit.Shape("ui wheel top pointer", 48, 64, (x, y) =>
    {
        // The reverse of the needle: 0 wide at the bottom and 22 to each side at the top, so the
        // tip points down.
        var half = 22 * (y / 64f);
        return MathF.Abs(x - 24) <= half ? Palette.Coral : Color.clear;
    });

    /// <summary>
    /// Makes what both wheels share. The panel comes back as the base type UIRewardWheel, so each
    /// builder casts it to the type it passed as T to reach that panel's own fields.
    /// </summary>
    private static (UIRewardWheel panel, RectTransform body, RectTransform wheel) Frame<T>(string name, TemplateDescriptor d, string titleId, string title)
        where T : UIRewardWheel
    {
        var panel = PanelSettings.BackdropDialog<T>(name, d, new Vector2(640, 820), out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 86), new Vector2(380, 74), 40), titleId, title);
        var close = UIKit.CloseButton(body, 16);
        close.onClick.AddListener(panel.OnCloseTrigger);
        var wheel = UIKit.Rect("Wheel", body);
        UIKit.Place(wheel, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(WheelSize, WheelSize));
        var start = UIKit.LocalisedButton(body, "Button_Start", "Wheel_Start", "Spin", Palette.Leaf, new Vector2(0, 80), new Vector2(260, 96), 40, new Vector2(0.5f, 0));
        panel.Button_Start = start;
        panel.raduis = ItemRadius;
        return (panel, body, wheel);
    }

    private static GameObject BuildChapterWheel(TemplateDescriptor d)
    {
        var (p, _, wheel) = Frame<UIDailyNews>(UIDailyNews.PanelName, d, "Wheel_Chapter_Title", "Chapter reward");
        var panel = (UIDailyNews)p;
        // Parented to the wheel and not to TurnRect, so the disc stays still while the arrow
        // turns.
        var disc = UIKit.Image(wheel, "Disc", Art("ChapterWheel", () => Disc("ui wheel chapter", 8, 0, 1, ChapterColours)), Color.white);
        disc.rectTransform.Stretch();
        var turn = UIKit.Rect("TurnRect", wheel);
        turn.Stretch();
        panel.TurnRect = turn;
        var arrow = UIKit.Rect("Arrow", wheel);
        UIKit.Place(arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var needle = UIKit.Image(arrow, "Needle", Art("Needle", () => Needle), Color.white);
        // The pivot is at the needle's foot, on the arrow's centre, so turning the arrow swings
        // the needle around the hub. It reaches 150 units out.
        UIKit.Place(needle.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 150), new Vector2(0.5f, 0));
        var hub = UIKit.Image(arrow, "Hub", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(hub.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        panel.Arrow = arrow;
        return panel.transform.gameObject;
    }

    private static GameObject BuildRoomWheel(TemplateDescriptor d)
    {
        var (p, body, wheel) = Frame<UITurntable>(UITurntable.PanelName, d, "Wheel_Room_Title", "Room reward");
        var panel = (UITurntable)p;
        var turn = UIKit.Rect("TurnRect", wheel);
        turn.Stretch();
        // A child of TurnRect, so it turns with it; the lights and the pointer hang on the wheel
        // itself and stay put. The first edge of -30 centres sector 0 under the pointer.
        var disc = UIKit.Image(turn, "Disc", Art("RoomWheel", () => Disc("ui wheel room", 6, -30, -1, RoomColours)), Color.white);
        disc.rectTransform.Stretch();
        panel.TurnRect = turn;
        var lights = UIKit.Rect("LightParent", wheel);
        lights.Stretch();
        var bright = Art("LightOn", () => UIKit.Shape("ui wheel light on", 24, 24, (x, y) => (x - 12) * (x - 12) + (y - 12) * (y - 12) <= 121 ? new Color(1, 0.95f, 0.6f, 1) : Color.clear));
        var dim = Art("LightOff", () => UIKit.Shape("ui wheel light off", 24, 24, (x, y) => (x - 12) * (x - 12) + (y - 12) * (y - 12) <= 121 ? new Color(0.6f, 0.45f, 0.3f, 1) : Color.clear));
        for (var i = 0; i < LightCount; i++)
        {
            // Sine for x and cosine for y start the ring at the top and run clockwise: light 4 of
            // 16 is at 90 degrees, 264 units to the right.
            var a = i * MathF.PI * 2 / LightCount;
            var light = UIKit.Image(lights, "Light" + i, dim, Color.white);
            UIKit.Place(light.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelSize / 2 + 14), new Vector2(24, 24));
        }
        panel.LightParent = lights;
        // One sprite per light, in ring order: lights 0 and 1 bright, 2 and 3 dim, and so on. The
        // images themselves all start dim.
        panel.sprites = Enumerable.Range(0, LightCount).Select(i => (Sprite?)(i % 4 < 2 ? bright : dim)).ToArray();
        var pointer = UIKit.Image(wheel, "Pointer", Art("TopPointer", () => TopPointer), Color.white);
        // Hung from its top edge 26 above the wheel, the 64-high pointer ends 38 below the wheel's
        // top, past the drawn rim and over the sector.
        UIKit.Place(pointer.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(48, 64), new Vector2(0.5f, 1));
        panel.Pointer = pointer.rectTransform;
        _ = body;
        return panel.transform.gameObject;
    }

    private static GameObject BuildItem(TemplateDescriptor d)
    {
        // No script is attached to hold references, so whoever fills the item has to reach "Icon"
        // and "Text" through the hierarchy. Both start empty.
        var item = UIKit.Rect("AwardItem", null);
        item.gameObject.layer = UIKit.UILayerIndex;
        item.sizeDelta = new Vector2(96, 96);
        var icon = UIKit.Image(item, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(80, 80));
        icon.preserveAspect = true;
        var count = UIKit.Label(item, "Text", "", 30, Palette.Wood);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(120, 40));
        var outline = count.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.white;
        outline.effectDistance = new Vector2(2, -2);
        return item.gameObject;
    }
}
