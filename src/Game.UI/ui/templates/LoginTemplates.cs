using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The builders of the title panel "UIGameLogin" and the nickname panel "UISetName", registered by name. The title
/// panel is a painted garden scene (normal and festival) with the emblem logo above the game's name, the big start
/// button, the social login, the help and news buttons and the cutscene-test button.
/// </summary>
public static class LoginTemplates
{
    public const string ArtFolder = "Texture/Login/";

    /// <summary>The builders by name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<TemplateDescriptor, GameObject>> Builders =
        new Dictionary<string, Func<TemplateDescriptor, GameObject>>
        {
            [UIGameLogin.PanelName] = BuildGameLogin,
            [UISetName.PanelName] = BuildSetName,
        };

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(Builders);
    }

    private static readonly Color WoodLight = Color.Hex("#A0703F");
    /// <summary>The festival background's colour until (or, when the art is missing, instead of) its picture.</summary>
    public static readonly Color FestivalBgTint = Color.Hex("#F9D3A0");
    private static readonly Color RoundFace = Color.Hex("#FFFDF7");
    private static readonly Color RoundEdge = Color.Hex("#D9C7A5");

    /// <summary>A picture of the login art for the title screens (freed when they are left); a plain tint when the art cannot be had (logged by the cache).</summary>
    private static Sprite? Art(string name) => TitleScreenArt.Keep(ArtFolder + name, Res.LoadResource<Sprite>(ArtFolder + name));

    // ------------------------------------------------------------------ title panel

    private static GameObject BuildGameLogin(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIGameLogin>(UIGameLogin.PanelName, d, out var root);
        panel.m_MainObj = root.gameObject;

        // backgrounds: the garden by day and the festival evening; the festival picture is read only when it shows
        var festivalBg = Background(root, "BgFestival", null, FestivalBgTint);
        festivalBg.AddComponent<DeferredPicture>().path = ArtFolder + "Login_Bg_Festival";
        panel.bg = new GameObject?[]
        {
            Background(root, "Bg", Art("Login_Bg"), Color.Hex("#CDE8F2")),
            festivalBg,
        };

        var (normal, festival) = TitleArt(root);
        panel.skeles = new[] { normal, festival };
        panel.m_LogoSpine = normal;

        var welcome = UIKit.Rect("WelcomeBox", root);
        UIKit.Place(welcome, new Vector2(0.5f, 1), new Vector2(0, -540), new Vector2(600, 62));
        var pill = UIKit.Sprite("login pill", () => SpriteFactory.RoundedPanel(Color.white, 31, 0, null, 6, name: "login pill"));
        var pillBack = UIKit.Image(welcome, "Back", pill, new Color(1, 0.992f, 0.969f, 0.88f));
        UIKit.Around(pillBack.rectTransform, 6);
        var welcomeText = UIKit.Label(welcome, "Welcome", "Login_Welcome", 30, Palette.Wood);
        UIKit.Localise(welcomeText, "Login_Welcome");
        UIKit.Inset(welcomeText.rectTransform, 24, 4, 24, 4);
        welcomeText.Fit(16, 30);

        // start: a wrapper breathes, so the button's own press scale stays its own
        var startRoot = UIKit.Rect("StartBtnRoot", root);
        UIKit.Place(startRoot, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(460, 140));
        var start = UIKit.Button(startRoot, "StartBtn", "Game_Start", Palette.Leaf, Vector2.Zero, new Vector2(460, 140), 60);
        var startText = start.transform.Find("Text")!.GetComponent<Text>()!;
        UIKit.Localise(startText, "Game_Start");
        startText.fontStyle = FontStyle.Bold;
        start.gameObject.AddComponent<PanelButtonBinding>().action = PanelButtonBinding.Action.Start;
        panel.startBtn = startRoot;

        var fb = UIKit.Button(root, "FbBtn", "Login_Facebook", Palette.Sky, new Vector2(0, 158), new Vector2(460, 96), 32, new Vector2(0.5f, 0));
        var fbText = fb.transform.Find("Text")!.GetComponent<Text>()!;
        UIKit.Localise(fbText, "Login_Facebook");
        fbText.rectTransform.offsetMin = new Vector2(84, UIKit.ButtonEdge);
        var fbMark = UIKit.Image(fb.transform, "Mark", UIKit.CircleSprite, Color.white);
        UIKit.Place(fbMark.rectTransform, new Vector2(0, 0.5f), new Vector2(50, UIKit.ButtonEdge / 2), new Vector2(58, 58));
        var f = UIKit.Label(fbMark.transform, "F", "f", 44, Palette.Sky);
        f.fontStyle = FontStyle.Bold;
        f.rectTransform.Stretch();
        f.rectTransform.offsetMin = new Vector2(4, 0);
        fb.gameObject.AddComponent<PanelButtonBinding>().action = PanelButtonBinding.Action.SocialLogin;
        panel.btn_Fb = fb;

        panel.btn_Help = RoundButton(root, "HelpBtn", new Vector2(0, 1), new Vector2(76, -76), Art("Icon_Mail"));
        panel.btn_Ann = RoundButton(root, "AnnBtn", new Vector2(1, 1), new Vector2(-76, -76), Art("Icon_Notice"));

        var test = UIKit.LocalisedButton(root, "TestBtn", "Login_CutsceneTest", "Login_CutsceneTest", Palette.Gold, new Vector2(150, -186), new Vector2(230, 70), 26, new Vector2(0, 1));
        test.gameObject.SetActive(false);
        panel.testBtnObj = test.gameObject;

        var version = UIKit.Label(root, "Version", "", 22, Color.white, TextAnchor.LowerRight);
        SoftShadow(version);
        UIKit.Place(version.rectTransform, new Vector2(1, 0), new Vector2(-24, 18), new Vector2(360, 34), new Vector2(1, 0));
        panel.versionText = version;

        var devKey = UIKit.Label(root, "LanguageKey", "Dev_LanguageKey", 22, Color.white, TextAnchor.LowerLeft);
        SoftShadow(devKey);
        UIKit.Localise(devKey, "Dev_LanguageKey");
        UIKit.Place(devKey.rectTransform, new Vector2(0, 0), new Vector2(24, 18), new Vector2(400, 34), new Vector2(0, 0));
        panel.languageKeyHint = devKey.gameObject;
        devKey.Fit(12, 22);

        panel.SetVariant(false);
        return root.gameObject;
    }

    private static void SoftShadow(Text t)
    {
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0.35f, 0.24f, 0.16f, 0.6f);
        sh.effectDistance = new Vector2(1, -2);
    }

    /// <summary>
    /// The title art shared by the start-up loading panel and the title panel: the emblem (normal and festival logos)
    /// above the game's name on its wooden board, at the same place on both, so the change between them is seamless.
    /// </summary>
    public static (SkeletonGraphic normal, SkeletonGraphic festival) TitleArt(RectTransform root)
    {
        var logo = UIKit.Rect("Logo", root);
        UIKit.Place(logo, new Vector2(0.5f, 1), new Vector2(0, -224), new Vector2(420, 360));
        var asset = LogoAsset();
        var normal = Logo(logo, "LogoSpine", asset, "default");
        var festival = Logo(logo, "LogoSpineFestival", asset, LogoFestivalSkin);

        var board = UIKit.Rect("TitleBoard", root);
        UIKit.Place(board, new Vector2(0.5f, 1), new Vector2(0, -436), new Vector2(560, 132));
        var plank = UIKit.Image(board, "Back", UIKit.ButtonSprite, WoodLight);
        UIKit.Around(plank.rectTransform, UIKit.ButtonPad);
        foreach (var (nail, x) in new[] { ("NailL", 16f), ("NailR", -16f) })
        {
            var n = UIKit.Image(board, nail, UIKit.CircleSprite, new Color(0.35f, 0.24f, 0.16f, 0.55f));
            UIKit.Place(n.rectTransform, new Vector2(x > 0 ? 0 : 1, 0.5f), new Vector2(x, UIKit.ButtonEdge / 2), new Vector2(11, 11));
        }
        var title = UIKit.Label(board, "Title", "Game_Name", 78, Palette.Cream);
        UIKit.Localise(title, "Game_Name");
        title.fontStyle = FontStyle.Bold;
        UIKit.Inset(title.rectTransform, 40, UIKit.ButtonEdge + 4, 40, 4);
        title.Fit(28, 78);
        UIKit.DropShadow(title, new Color(0.35f, 0.24f, 0.16f, 0.55f), 4);

        return (normal, festival);
    }

    /// <summary>A full-screen background picture that covers the screen at any shape; a plain colour without the art.</summary>
    /// <summary>
    /// A picture of a background read from the packs the first time it is shown (<see cref="Load"/>), so a variant
    /// that seldom shows costs no texture until then; without the art it keeps its plain colour.
    /// </summary>
    public sealed class DeferredPicture : MonoBehaviour
    {
        public string path = "";
        private bool _loaded;

        public void Load()
        {
            if (_loaded || string.IsNullOrEmpty(path)) return;
            _loaded = true;
            var img = GetComponent<Image>();
            var art = TitleScreenArt.Keep(path, Res.LoadResource<Sprite>(path));
            if (img == null || art == null) return;
            img.sprite = art;
            img.color = Color.white;
        }
    }

    public static GameObject Background(RectTransform root, string name, Sprite? art, Color fallback)
    {
        var img = UIKit.Image(root, name, art ?? UIKit.WhiteSprite, art != null ? Color.white : fallback, raycast: true);
        img.type = Image.Type.Simple;
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        img.gameObject.AddComponent<BgScreenFit>();
        return img.gameObject;
    }

    private static SkeletonGraphic Logo(RectTransform parent, string name, SkeletonDataAsset? asset, string skin)
    {
        var rt = UIKit.Rect(name, parent);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, parent.sizeDelta);
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.raycastTarget = false;
        g.initialSkinName = skin;
        g.skeletonDataAsset = asset;
        return g;
    }

    /// <summary>A round icon button: a light face over a darker rim, the icon in the middle.</summary>
    private static Button RoundButton(RectTransform root, string name, Vector2 anchor, Vector2 pos, Sprite? icon)
    {
        var rt = UIKit.Rect(name, root);
        UIKit.Place(rt, anchor, pos, new Vector2(104, 104));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.sprite = UIKit.CircleSprite;
        hit.color = Color.clear;
        var shade = UIKit.Image(rt, "Shadow", UIKit.CircleSprite, new Color(0.35f, 0.24f, 0.16f, 0.18f));
        UIKit.Place(shade.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(104, 104));
        var edge = UIKit.Image(rt, "Edge", UIKit.CircleSprite, RoundEdge);
        UIKit.Place(edge.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(100, 100));
        var face = UIKit.Image(rt, "Face", UIKit.CircleSprite, RoundFace);
        UIKit.Place(face.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(100, 100));
        var ring = UIKit.Image(rt, "Ring", UIKit.CircleSprite, Palette.Sky.WithAlpha(0.22f));
        UIKit.Place(ring.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var img = UIKit.Image(rt, "Icon", icon ?? UIKit.CircleSprite, icon != null ? Color.white : Palette.Sky);
        img.type = Image.Type.Simple;
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(62, 62));
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.pressedScale = 0.92f;
        return b;
    }

    // ------------------------------------------------------------------ the emblem logo

    public const string LogoFestivalSkin = "festival";

    /// <summary>
    /// The emblem as a sprite-clip skeleton: a soft glow, two leaves, the badge, two festival lanterns and three
    /// twinkles; the skin "default" shows the green badge, "festival" the golden one with its lanterns. Its "idle"
    /// animation (3 s, looping) lets the emblem bob, the leaves and lanterns sway and the twinkles pulse. None
    /// (logged) when the art is missing.
    /// </summary>
    public static SkeletonDataAsset? LogoAsset()
    {
        var glow = Art("Logo_Glow");
        var badge = Art("Logo_Badge");
        var badgeFestival = Art("Logo_Badge_Festival");
        var leaf = Art("Logo_Leaf");
        var sparkle = Art("Logo_Sparkle");
        var lantern = Art("Logo_Lantern");
        if (glow == null || badge == null || badgeFestival == null || leaf == null || sparkle == null || lantern == null)
        {
            DebugUtil.LogError("LoginTemplates: the logo art is incomplete; the logo is left out");
            return null;
        }
        return TitleScreenArt.Keep(SkeletonDataAsset.CreateRuntimeInstance(LogoData(glow, badge, badgeFestival, leaf, sparkle, lantern)));
    }

    /// <summary>The emblem's parts, skins and "idle" animation over the given pictures.</summary>
    public static SkeletonData LogoData(Sprite glow, Sprite badge, Sprite badgeFestival, Sprite leaf, Sprite sparkle, Sprite lantern)
    {
        var data = new SkeletonData("LoginLogo");
        ClipImage Img(string n, Sprite s) => data.Images[n] = new ClipImage(n, s);
        var imgGlow = Img("img_glow", glow);
        var imgBadge = Img("img_badge", badge);
        var imgBadgeFestival = Img("img_badge_festival", badgeFestival);
        var imgLeaf = Img("img_leaf", leaf);
        var imgSparkle = Img("img_sparkle", sparkle);
        var imgLantern = Img("img_lantern", lantern);

        var root = data.AddSlot("root");
        Part("glow", root, 0, 0, "glow", scale: 1.15f);
        var leafL = Part("leafL_pivot", root, -96, -66, null, rotation: 152);
        Part("leafL", leafL, 58, 0, "leaf");
        var leafR = Part("leafR_pivot", root, 96, -66, null, rotation: 28);
        Part("leafR", leafR, 58, 0, "leaf");
        var lanternL = Part("lanternL_pivot", root, -176, -22, null);
        Part("lanternL", lanternL, 0, -46, "lantern");
        var lanternR = Part("lanternR_pivot", root, 176, -22, null);
        Part("lanternR", lanternR, 0, -46, "lantern");
        var badgeSlot = Part("badge", root, 0, 0, "badge");
        Part("sparkle1", root, -128, 96, "sparkle");
        Part("sparkle2", root, 134, 70, "sparkle");
        Part("sparkle3", root, 104, 134, "sparkle", scale: 0.7f);

        var normal = data.AddSkin("default");
        normal.SetAttachment("glow", imgGlow);
        normal.SetAttachment("badge", imgBadge);
        normal.SetAttachment("leaf", imgLeaf);
        normal.SetAttachment("sparkle", imgSparkle);
        var fest = data.AddSkin(LogoFestivalSkin);
        fest.SetAttachment("badge", imgBadgeFestival);
        fest.SetAttachment("lantern", imgLantern);

        // idle: one smooth cycle of 3 s, sampled every 0.125 s
        const float period = 3f;
        var idle = new ClipAnimation("idle", period);
        var translate = new ClipTimeline(root.Index, TimelineProperty.Translate);
        var badgeTurn = new ClipTimeline(badgeSlot.Index, TimelineProperty.Rotate);
        var glowScale = new ClipTimeline(data.FindSlot("glow")!.Index, TimelineProperty.Scale);
        var leafLTurn = new ClipTimeline(leafL.Index, TimelineProperty.Rotate);
        var leafRTurn = new ClipTimeline(leafR.Index, TimelineProperty.Rotate);
        var lanternLTurn = new ClipTimeline(lanternL.Index, TimelineProperty.Rotate);
        var lanternRTurn = new ClipTimeline(lanternR.Index, TimelineProperty.Rotate);
        var twinkles = new[] { ("sparkle1", 0f, 1f), ("sparkle2", 0.33f, 1f), ("sparkle3", 0.66f, 0.7f) }
            .Select(s => (line: new ClipTimeline(data.FindSlot(s.Item1)!.Index, TimelineProperty.Scale), phase: s.Item2, size: s.Item3))
            .ToArray();
        for (var k = 0; k <= 24; k++)
        {
            var t = k * period / 24;
            var wave = MathF.Sin(2 * MathF.PI * t / period);
            var wave2 = MathF.Sin(2 * MathF.PI * t / period + 1.2f);
            translate.AddKey(t, new Vector4(0, 9 * wave, 0, 0));
            badgeTurn.AddKey(t, new Vector4(-2.2f * wave2, 0, 0, 0));
            var g = 1.15f + 0.05f * wave;
            glowScale.AddKey(t, new Vector4(g, g, 0, 0));
            leafLTurn.AddKey(t, new Vector4(152 + 7 * wave2, 0, 0, 0));
            leafRTurn.AddKey(t, new Vector4(28 - 7 * wave2, 0, 0, 0));
            lanternLTurn.AddKey(t, new Vector4(8 * MathF.Sin(2 * MathF.PI * t / period + 0.6f), 0, 0, 0));
            lanternRTurn.AddKey(t, new Vector4(-8 * MathF.Sin(2 * MathF.PI * t / period + 1.8f), 0, 0, 0));
            foreach (var (line, phase, size) in twinkles)
            {
                // a quick twinkle once per cycle, small the rest of the time
                var p = ((t / period) - phase + 1) % 1;
                var pulse = p < 0.25f ? MathF.Sin(p / 0.25f * MathF.PI) : 0f;
                var s = size * (0.45f + 0.65f * pulse);
                line.AddKey(t, new Vector4(s, s, 0, 0));
            }
        }
        idle.Timelines.AddRange(new[] { translate, badgeTurn, glowScale, leafLTurn, leafRTurn, lanternLTurn, lanternRTurn });
        idle.Timelines.AddRange(twinkles.Select(x => x.line));
        data.Animations.Add(idle);
        data.ComputeBounds();
        return data;

        SlotData Part(string name, SlotData? parent, float x, float y, string? attachment, float rotation = 0, float scale = 1)
        {
            var s = data.AddSlot(name, parent);
            s.X = x;
            s.Y = y;
            s.Rotation = rotation;
            s.ScaleX = s.ScaleY = scale;
            s.AttachmentName = attachment;
            return s;
        }
    }

    // ------------------------------------------------------------------ nickname panel

    private static GameObject BuildSetName(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UISetName>(UISetName.PanelName, d, new Vector2(600, 420), out var root, out var body);

        var title = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 96), new Vector2(400, 80), 42, TitleOnRibbon: false), "SetName_Title", "SetName_Title");

        // a soft rim behind the field
        var frame = UIKit.Image(body, "InputFrame", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.16f, 0.28f));
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-50, 27), new Vector2(406, 98));
        var input = InputField.Create(body, "Input", new Vector2(400, 92), 38);
        UIKit.Place((RectTransform)input.transform, new Vector2(0.5f, 0.5f), new Vector2(-50, 30), new Vector2(400, 92));
        if (input.targetGraphic is Image field)
        {
            field.sprite = UIKit.BoxSprite;
            field.type = Image.Type.Sliced;
            field.color = Color.white;
        }
        input.characterLimit = 16;
        input.contentType = InputField.ContentType.Standard;
        if (input.textComponent != null) input.textComponent.alignment = TextAnchor.MiddleCenter;
        if (input.placeholder is Text ph)
        {
            ph.text = "SetName_Title";
            ph.alignment = TextAnchor.MiddleCenter;
            UIKit.Localise(ph, "SetName_Title");
        }

        var dice = UIKit.Button(body, "RandomBtn", "", Palette.Gold, new Vector2(214, 30), new Vector2(100, 92));
        var diceIcon = UIKit.Image(dice.transform, "Icon", Res.LoadResource<Sprite>(ArtFolder + "Icon_Dice") ?? UIKit.CircleSprite, Color.white);
        diceIcon.type = Image.Type.Simple;
        UIKit.Place(diceIcon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(60, 60));
        dice.gameObject.AddComponent<PanelButtonBinding>().action = PanelButtonBinding.Action.RandomName;

        var sure = UIKit.LocalisedButton(body, "SureBtn", "Button_ok", "Button_ok", Palette.Leaf, new Vector2(0, -128), new Vector2(305, 96));

        var setName = body.gameObject.AddComponent<SetName>();
        setName.inputFied = input;
        panel.inputFied = input;
        panel.btn_sure = sure;
        return root.gameObject;
    }
}

/// <summary>
/// A button of a panel template wired to its panel's operation when its copy wakes: the start and social-login
/// buttons of the title panel, the die of a nickname field.
/// </summary>
public class PanelButtonBinding : MonoBehaviour
{
    public enum Action { Start, SocialLogin, RandomName }

    public Action action;

    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Invoke);
    }

    private void Invoke()
    {
        switch (action)
        {
            case Action.Start:
                GetComponentInParent<UIGameLogin>(true)?.StartBtnClick();
                break;
            case Action.SocialLogin:
                GetComponentInParent<UIGameLogin>(true)?.FbBtnClick();
                break;
            case Action.RandomName:
                GetComponentInParent<SetName>(true)?.RandomNameClick();
                break;
        }
    }
}
