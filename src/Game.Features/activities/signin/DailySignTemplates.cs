using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builder of the sign-in window "UIDailySign": a cream body over a dimmed backdrop with the "DAILY AWARD" ribbon
/// and the close button ("Body/BackBtn"), the middle bar ("Body/MiddleBar") holding the horizontal list of day cells
/// ("Body/MiddleBar/Days/Content/Day_N", each with its title, its box "Bottom/Box", its tick and its stamp), and the
/// sign and video buttons ("Body/SignBtn", "Body/VideoBtn"). The stamp is a skeletal clip drawn in code.
/// </summary>
public static class DailySignTemplates
{
    public const string BoxArt = "Texture/Reward/Box_Body";
    public const string VideoIcon = "Texture/DailySign/Icon_Video";
    public const float CellWidth = 150, CellHeight = 250, CellSpacing = 14;

    public static readonly Color LockedFill = Palette.Cream, TodayFill = Color.Hex("#FFE39A"), CompleteFill = Color.Hex("#CDEBB4");

    private static Task<SkeletonData>? _stamp;

    static DailySignTemplates()
    {
        ResetRegistry.Register("DailySignTemplates", () => _stamp = null, 10);
    }

    /// <summary>The stamp's skeleton (drawn once per run; every cell shares it).</summary>
    public static SkeletonData StampData => (_stamp ??= Task.Run(DailySignStampArt.Build)).GetAwaiter().GetResult();

    public static void RegisterAll() => TemplateRegistry.Register(UIDailySign.PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIDailySign>(UIDailySign.PanelName, d, new Vector2(690, 640), out var root, out var body);
        panel.m_MainObj!.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.45f);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 90), new Vector2(400, 76), 42, TitleOnRibbon: false), DailySignItem.AwardTitleId, DailySignItem.AwardTitleId);
        var back = UIKit.CloseButton(body, 25, name: "BackBtn");
        panel.m_BackBtn = (RectTransform)back.transform;

        var bar = UIKit.Rect("MiddleBar", body);
        UIKit.Place(bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, CellHeight + 40));
        panel.m_MiddleBar = bar;
        var strip = UIKit.Image(bar, "Strip", UIKit.PanelSprite, Palette.Wood.WithAlpha(0.12f));
        strip.rectTransform.Stretch();
        var view = UIKit.Rect("Days", bar);
        UIKit.Inset(view, 10, 20, 10, 20);
        var (scroll, content) = UIKit.ScrollList(view, "Content", vertical: false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(7 * (CellWidth + CellSpacing) + CellSpacing, CellHeight);
        content.anchoredPosition = Vector2.Zero;
        var row = UIKit.Stack<HorizontalLayoutGroup>(content, CellSpacing, TextAnchor.MiddleLeft);
        row.padding = new RectOffset { left = (int)CellSpacing, right = (int)CellSpacing };
        panel.m_ScrollView = scroll;
        panel.m_ItemTemplate = Cell(body).gameObject;

        panel.m_btnSign = UIKit.LocalisedButton(body, "SignBtn", "ExtraWordAward_Claim", "Claim", Palette.Leaf, new Vector2(-150, 80), new Vector2(250, 96), 40, new Vector2(0.5f, 0));
        panel.m_btnSignWithAdVideo = UIKit.LocalisedButton(body, "VideoBtn", "ExtraWordAward_Double", "Double", Palette.Sky, new Vector2(150, 80), new Vector2(250, 96), 40, new Vector2(0.5f, 0));
        var video = UIKit.Image(panel.m_btnSignWithAdVideo.transform, "Icon", GameAssets.LoadSprite(VideoIcon) ?? UIKit.Star(Color.white), Color.white);
        UIKit.Place(video.rectTransform, new Vector2(0, 0.5f), new Vector2(44, 4), new Vector2(46, 46));
        // the caption moves over to make room for the camera
        var caption = (RectTransform)panel.m_btnSignWithAdVideo.transform.Find("Text")!;
        caption.anchoredPosition += new Vector2(26, 0);
        return root.gameObject;
    }

    /// <summary>The day cell the window clones: a card with the day's title, the box on its bottom part and the stamp over it.</summary>
    private static RectTransform Cell(RectTransform parent)
    {
        var cell = UIKit.Rect("DayTemplate", parent);
        UIKit.Place(cell, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellWidth, CellHeight));
        var item = cell.gameObject.AddComponent<DailySignItem>();
        var card = UIKit.Image(cell, "Card", UIKit.PanelSprite, LockedFill);
        card.rectTransform.Stretch();
        item.m_Background = card;
        var title = UIKit.Label(cell, "Title", "Day", 30, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(CellWidth - 16, 44));
        title.Fit(16, 30);
        item.m_Title = title;

        var bottom = UIKit.Rect("Bottom", cell);
        UIKit.Place(bottom, new Vector2(0.5f, 0), new Vector2(0, 95), new Vector2(CellWidth - 10, 160));
        UIKit.TouchArea(bottom);
        item.m_BottomPart = bottom.gameObject;
        var box = UIKit.Image(bottom, "Box", GameAssets.LoadSprite(BoxArt) ?? UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(box.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        item.m_BoxImg = box;

        var stampRect = UIKit.Rect("Stamp", cell);
        UIKit.Place(stampRect, new Vector2(0.5f, 0), new Vector2(0, 95), new Vector2(120, 120));
        var stamp = stampRect.gameObject.AddComponent<SkeletonGraphic>();
        stamp.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(StampData, StampData.Scale);
        stamp.startingAnimation = DailySignItem.StampIdle;
        stamp.raycastTarget = false;
        item.m_Stamp = stamp;
        cell.gameObject.SetActive(false);
        return cell;
    }
}

/// <summary>
/// The sign-in stamp drawn in code: a red ring with a star, stamped down. Animations: "idle" keeps it out of sight;
/// "play" brings it down from twice its size, squashes it a little and settles (0.45 s).
/// </summary>
public static class DailySignStampArt
{
    public const string Name = "DailySignStamp";
    public const int Size = 120;

    public static SkeletonData Build()
    {
        var data = new SkeletonData(Name) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var stamp = data.AddSlot("stamp", root);
        stamp.AttachmentName = "stamp";
        stamp.Rotation = -12;
        var skin = data.AddSkin("default");
        skin.SetAttachment("stamp", Stamp());
        var slot = data.FindSlot("root")!.Index;
        var idle = new ClipAnimation(DailySignItem.StampIdle, 0.05f);
        var hidden = new ClipTimeline(slot, TimelineProperty.Scale);
        hidden.AddKey(0, Vector4.Zero);
        hidden.AddKey(0.05f, Vector4.Zero);
        idle.Timelines.Add(hidden);
        var play = new ClipAnimation(DailySignItem.StampPlay, 0.45f);
        var scale = new ClipTimeline(slot, TimelineProperty.Scale);
        scale.AddKey(0, new Vector4(2.2f, 2.2f, 0, 0));
        scale.AddKey(0.18f, new Vector4(0.9f, 0.9f, 0, 0));
        scale.AddKey(0.3f, new Vector4(1.06f, 1.06f, 0, 0));
        scale.AddKey(0.45f, new Vector4(1, 1, 0, 0));
        play.Timelines.Add(scale);
        data.Animations.Add(idle);
        data.Animations.Add(play);
        data.ComputeBounds();
        return data;
    }

    private static ClipImage Stamp()
    {
        var red = Color.Hex("#D9463B");
        var c = Size / 2f;
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
            var ring = d <= c - 2 && d >= c - 12;
            var star = InStar(x + 0.5f - c, y + 0.5f - c, 34);
            if (!ring && !star) continue;
            var i = (y * Size + x) * 4;
            Color32 k = red;
            px[i] = k.r; px[i + 1] = k.g; px[i + 2] = k.b; px[i + 3] = 230;
        }
        return new ClipImage("sign stamp", Size, Size, px);
    }

    // a five-pointed star of outer radius r around the origin
    private static bool InStar(float x, float y, float r)
    {
        var angle = MathF.Atan2(y, x) + MathF.PI / 2;
        var d = MathF.Sqrt(x * x + y * y);
        var sector = MathF.PI * 2 / 5;
        var a = ((angle % sector) + sector) % sector - sector / 2;
        var inner = r * 0.45f;
        // the edge between the outer point and the inner corner
        var edge = inner * r / (inner + (r - inner) * MathF.Abs(a) / (sector / 2));
        return d <= Math.Max(edge, inner) && d <= r;
    }
}
