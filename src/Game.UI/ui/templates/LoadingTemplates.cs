using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The builders of the loading, update and notice panel templates, registered by name; each template's descriptor
/// under content/templates names its builder and carries its settings. Pictures come from "Texture/Loading/" in the
/// packs; where a pack lacks one, a code-drawn picture of the same shape stands in.
/// </summary>
public static class LoadingTemplates
{
    public const string ArtFolder = "Texture/Loading/";

    /// <summary>The builders by name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<TemplateDescriptor, GameObject>> Builders =
        new Dictionary<string, Func<TemplateDescriptor, GameObject>>
        {
            ["UIGameLoading"] = BuildGameLoading,
            ["UILoading"] = BuildLoading,
            ["UIAppUpgrade"] = BuildAppUpgrade,
            ["UIAssetUpdate"] = BuildAssetUpdate,
            ["UIAnnouncement"] = BuildAnnouncement,
        };

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(Builders);
    }

    /// <summary>Size of the bar's fill in reference units (the track around it is 12 wider on each side).</summary>
    public static readonly Vector2 BarFillSize = new(556, 36);

    /// <summary>A picture of the loading art folder, or none when the packs do not hold it (nothing is logged).</summary>
    private static Sprite? Art(string name) => GameAssets.LoadSprite(ArtFolder + name);

    /// <summary>A picture of the loading art that only the start-up loading panel shows (freed with the title screens).</summary>
    private static Sprite? StartArt(string name) => TitleScreenArt.Keep(ArtFolder + name, Art(name));

    private static Image Picture(Transform parent, string name, string art, Func<Sprite> standIn, Vector2 anchor, Vector2 pos, Vector2 size,
        bool startOnly = false)
    {
        var img = UIKit.Image(parent, name, (startOnly ? StartArt(art) : Art(art)) ?? standIn(), Color.white);
        img.type = Image.Type.Simple;
        UIKit.Place(img.rectTransform, anchor, pos, size);
        return img;
    }

    // ------------------------------------------------------------------ start-up loading panel

    private static GameObject BuildGameLoading(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIGameLoading>("UIGameLoading", d, out var root);
        panel.loadingTime = d.GetFloat("loadingTime", panel.loadingTime);

        // the title panel's garden and title, so the change from loading to the title panel only swaps the bar for the
        // buttons; the picture takes every touch, so nothing behind the loading panel can be pressed
        LoginTemplates.Background(root, "Background", TitleScreenArt.Keep(LoginTemplates.ArtFolder + "Login_Bg", GameAssets.LoadSprite(LoginTemplates.ArtFolder + "Login_Bg")),
            Palette.Cream);
        var (_, festival) = LoginTemplates.TitleArt(root);
        festival.gameObject.SetActive(false);

        // the bar and its text sit on a cream card in the lower third
        var card = UIKit.Panel(root, "ProgressCard", new Vector2(640, 170), Palette.Cream.WithAlpha(0.94f));
        UIKit.Place(card, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(640, 170));

        var track = Picture(card, "ProgressTrack", "LoadingBarFrame", () => TrackStandIn(),
            new Vector2(0.5f, 0.5f), new Vector2(0, 30), BarFillSize + new Vector2(24, 24), startOnly: true);
        var fill = Picture(track.transform, "ProgressBar", "LoadingBarFill",
            () => SpriteFactory.RoundedBox((int)BarFillSize.X, (int)BarFillSize.Y, BarFillSize.Y / 2, Palette.Leaf, "loading bar fill"),
            new Vector2(0.5f, 0.5f), Vector2.Zero, BarFillSize, startOnly: true);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0;

        // the marker is placed from the bar's left end
        var marker = Picture(fill.transform, "Marker", "LoadingBarFlower", () => UIKit.Star(Palette.Coral, 80),
            new Vector2(0, 0.5f), new Vector2(-UIGameLoading.MarkerBehindFront, 2), new Vector2(72, 72), startOnly: true);

        var text = UIKit.Label(card, "ProgressText", "0%", 34, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -46), new Vector2(580, 52));
        text.Fit(18, 34);

        panel.m_ProgressBar = fill;
        panel.m_InnerImageRectTrans = marker.rectTransform;
        panel.m_ProgressText = text;
        return root.gameObject;
    }

    private static Sprite TrackStandIn() => UIKit.Sprite("loading bar track", () =>
        SpriteFactory.RoundedBox((int)BarFillSize.X + 24, (int)BarFillSize.Y + 24, (BarFillSize.Y + 24) / 2, Color.Hex("#8B5E3C"), "loading bar track"));

    // ------------------------------------------------------------------ scene-change cover

    private static GameObject BuildLoading(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UILoading>("UILoading", d, out var root);
        // clear until the loader fades it in; it takes every touch while the scenes change
        var cover = UIKit.Blocker(root, "FadeImg", new Color(0, 0, 0, 0));
        var bar = UIKit.Image(root, "ProgressBar", UIKit.WhiteSprite, Palette.Leaf);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0;
        UIKit.Place(bar.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(480, 12));
        panel.FadeImg = cover;
        panel.ProgressBar = bar;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ update and notice panels

    /// <summary>A cream panel with a sky ribbon over its top edge holding the title label "titleText".</summary>
    private static RectTransform NoticeBody(RectTransform root, Vector2 size, out Text title)
    {
        var body = UIKit.Panel(root, "Body", size);
        var ribbon = UIKit.Image(body, "Ribbon", UIKit.PanelSprite, Palette.Sky);
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(440 + 2 * UIKit.PanelPad, 96 + 2 * UIKit.PanelPad));
        title = UIKit.Label(body, "titleText", "", 44, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), new Vector2(400, 80));
        title.Fit(20, 44);
        UIKit.DropShadow(title);
        return body;
    }

    private static Text Content(RectTransform body, Vector2 pos, Vector2 size, int fontSize)
    {
        var content = UIKit.Label(body, "contentText", "", fontSize, Palette.Wood);
        content.lineSpacing = 1.1f;
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), pos, size);
        content.Fit(18, fontSize);
        return content;
    }

    private static Image Badge(RectTransform body, Vector2 pos, float size) =>
        Picture(body, "Badge", "UpgradeHouseBadge", () => UIKit.Sprite("upgrade badge", () => SpriteFactory.Circle(160, Palette.Sky, "upgrade badge")),
            new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));

    private static GameObject BuildAppUpgrade(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIAppUpgrade>("UIAppUpgrade", d, out var root);
        var body = NoticeBody(root, new Vector2(600, 600), out _);
        panel.m_MainObj = body.gameObject;
        Badge(body, new Vector2(0, 140), 150);
        Content(body, new Vector2(0, -40), new Vector2(520, 160), 34);
        UIKit.Button(body, "Button", "", Palette.Leaf, new Vector2(0, -210), new Vector2(305, 96));
        return root.gameObject;
    }

    private static GameObject BuildAssetUpdate(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIAssetUpdate>("UIAssetUpdate", d, out var root);
        var body = NoticeBody(root, new Vector2(600, 460), out var title);
        panel.m_MainObj = body.gameObject;
        UIKit.Localise(title, "UI_Data_Tips_Title");
        Badge(body, new Vector2(0, 70), 150);
        var content = Content(body, new Vector2(0, -110), new Vector2(520, 130), 34);
        UIKit.Localise(content, "UI_Data_Tips_Content");
        return root.gameObject;
    }

    private static GameObject BuildAnnouncement(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIAnnouncement>("UIAnnouncement", d, out var root);
        var body = NoticeBody(root, new Vector2(620, 540), out var title);
        panel.m_MainObj = body.gameObject;
        var content = Content(body, new Vector2(0, 16), new Vector2(540, 270), 32);
        var button = UIKit.Button(body, "Button", UIAnnouncement.LabelClose, Palette.Leaf, new Vector2(0, -180), new Vector2(305, 96));
        panel.txt_Title = title;
        panel.txt_Content = content;
        panel.btn_Complete = button;
        panel.txt_Complete = button.transform.Find("Text")!.GetComponent<Text>();
        return root.gameObject;
    }
}
