using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Rendering.Text;
using Engine.UI;

namespace Game;

/// <summary>Registers the game's scenes and names the first one. Both hosts call it.</summary>
public static class GameBoot
{
    public const string FirstScene = "Login";

    /// <summary>The game's assemblies, from the foundation to the flow.</summary>
    public static readonly System.Reflection.Assembly[] Assemblies =
    {
        typeof(TableBI).Assembly, typeof(UserInfo).Assembly, typeof(UIManager).Assembly, typeof(LevelManager).Assembly,
        typeof(GameBoot).Assembly,
    };

    public static void RegisterScenes()
    {
        GameWiring.Install();
        SceneManager.Register("Login", BuildLogin);
        GameScenes.RegisterAll();
        PanelTemplates.RegisterAll();
        LoadingTemplates.RegisterAll();
        LoginTemplates.RegisterAll();
        SceneTemplates.RegisterAll();
        TopBarTemplates.RegisterAll();
        RewardTemplates.RegisterAll();
        SettingTemplates.RegisterAll();
        UIPreviewFurniture.RegisterTemplate();
        FurnitureSuitTemplates.RegisterAll();
        UIHelpTip.RegisterTemplate();
        DailySignTemplates.RegisterAll();
        MailTemplates.RegisterAll();
        UITipActivity.RegisterTemplate();
        TaskPanelTemplates.RegisterAll();
        RewardWheelTemplates.RegisterAll();
        TaskCardTemplates.RegisterAll();
        TaskWindowTemplates.RegisterAll();
        UIShop.RegisterTemplate();
        UIWatchAds.RegisterTemplate();
        UIPreciousAds.RegisterTemplate();
        UIUnlockLevelAdSkill.RegisterTemplate();
        LevelAdTemplates.RegisterTemplates();
        UISandboxCheckout.RegisterTemplate();
        UISandboxAd.RegisterTemplate();
        UISandboxAdTestView.RegisterTemplate();
        SkinShopTemplates.RegisterAll();
        UINotEnoughCurrencyTips.RegisterTemplate();
        UICurrencyTips.RegisterTemplate();
        UIGetPiggyBankCoin.RegisterTemplate();
        MapTemplates.RegisterAll();
        DialogTemplates.RegisterAll();
        PlayTemplates.RegisterAll();
        GuideTemplates.RegisterAll();
        BallRaceTemplates.RegisterAll();
        RankPanelTemplates.Register();
        AvatarTemplates.RegisterAll();
        DailyChallengeTemplates.RegisterAll();
        AccumulationTemplates.RegisterAll();
        MagicContestTemplates.RegisterAll();
        ThemeTemplates.RegisterAll();
        UIPaidCutScene.RegisterTemplate();
        DailyPuzzleCalendarTemplates.RegisterAll();
        UIHalloweenMapImage.RegisterTemplate();
        // the local notifications' permission prompt and the desktop's in-window notice
        UILocalNotification.RegisterTemplate();
        UINotificationToast.RegisterTemplate();
        SocialPanelTemplates.RegisterAll();
        UILimitGift.RegisterTemplate();
        UILimitFestivalGift.RegisterTemplate();
        // the trade's panel and its reward details
        TradeTemplates.RegisterAll();
        // the piggy bank's panel
        UIPiggyBank.RegisterTemplate();
        // the sales cart's shop and the festival's building
        SalesCartTemplates.RegisterAll();
        HalloweenTemplates.RegisterAll();
    }

    /// <summary>Registers the scenes and loads the first one.</summary>
    public static void Start()
    {
        Application.targetFrameRate = 30;
        RegisterScenes();
        SceneManager.LoadScene(FirstScene);
    }

    private static void BuildLogin(Scene scene)
    {
        var controller = new GameObject("GameController");
        controller.AddComponent<GameController>();
        controller.AddComponent<LanguageDevKey>();
        UISystemBuilder.Build();
        GameLoginScreens.Install();
        GameScenes.PlaceLoginManagers();
    }

    /// <summary>The start screen shown by the start-up routine while the login panel has no template.</summary>
    public static void ShowLoginPlaceholder()
    {
        if (GameObject.Find("LoginPlaceholder") != null) return;
        var go = new GameObject("LoginPlaceholder");
        go.AddComponent<PlaceholderTitle>();
    }
}

/// <summary>
/// The start screen until the real login panel exists: the game's title, a welcome line, the first task and the
/// start button, all in the current language; the texts follow a language switch.
/// </summary>
public sealed class PlaceholderTitle : MonoBehaviour
{
    /// <summary>The text ids shown, by label name.</summary>
    public static readonly (string label, string textId)[] Texts =
    {
        ("Title", "Game_Name"),
        ("Welcome", "Login_Welcome"),
        ("FirstTask", "Login_FirstTask"),
        ("Start", "Game_Start"),
        ("Language", "Setting_Language"),
        ("LanguageKey", "Dev_LanguageKey"),
    };

    private readonly Dictionary<string, Text> _labels = new();
    private LanguageTool.LangType _shown = LanguageTool.LangType.NONE;

    /// <summary>The label showing a text id (for checks).</summary>
    public Text? Label(string name) => _labels.TryGetValue(name, out var t) ? t : null;

    protected override void Awake()
    {
        Graphics.ClearColor = Palette.Cream;
        Build();
        Refresh();
    }

    protected override void Update()
    {
        if (LanguageTool.GetLangType() != _shown) Refresh();
    }

    /// <summary>Writes every label in the current language.</summary>
    public void Refresh()
    {
        _shown = LanguageTool.GetLangType();
        foreach (var (label, textId) in Texts)
            if (_labels.TryGetValue(label, out var t)) t.text = LanguageTool.Get(textId);
    }

    private void Build()
    {
        // the title draws with the UI manager's camera, below the panels of the main canvas
        var cam = UIManager.Instance?.UICamera ?? UICanvasSetup.CreateUICamera(transform);
        var canvas = UICanvasSetup.AddCameraCanvas(transform, "TitleCanvas", cam);
        canvas.sortingOrder = -10;
        var canvasGo = canvas.gameObject;
        var root = canvasGo.transform;

        var panel = SpriteFactory.RoundedPanel(Color.white, 24, 0, null, 14, name: "login panel");
        var button = SpriteFactory.RoundedPanel(Color.white, 24, 8, new Color(0.72f, 0.72f, 0.72f, 1), 6, name: "login button");

        var titleBack = Image(root, "TitleBack", panel, Palette.Leaf, new Vector2(0, 330), new Vector2(600, 220));
        Add("Title", titleBack.transform, 72, Palette.Cream, new Vector2(0, 0), new Vector2(520, 100));
        Add("Welcome", root, 34, Palette.Wood, new Vector2(0, 140), new Vector2(640, 100));
        Add("FirstTask", root, 30, Palette.Wood, new Vector2(0, 40), new Vector2(640, 80));
        var startBack = Image(root, "StartButton", button, Palette.Sky, new Vector2(0, -170), new Vector2(400, 120));
        // the start button enters the home map, as the login panel's does
        startBack.raycastTarget = true;
        var start = startBack.gameObject.AddComponent<Button>();
        start.targetGraphic = startBack;
        start.pressedScale = 0.95f;
        start.onClick.AddListener(() => SceneLoadManager.Instance?.LoadScene(SceneName.MapScene));
        Add("Start", startBack.transform, 48, Palette.Cream, new Vector2(0, 4), new Vector2(360, 90));
        Add("Language", root, 28, Palette.Wood, new Vector2(0, -420), new Vector2(640, 60));
        Add("LanguageKey", root, 24, new Color(0.35f, 0.24f, 0.16f, 0.7f), new Vector2(0, -480), new Vector2(640, 50));
        // the language key is a developer's aid
        _labels["LanguageKey"].gameObject.SetActive(GameConfig.Instance.DebugEnable);
    }

    private static Image Image(Transform parent, string name, Sprite sprite, Color colour, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.type = Engine.UI.Image.Type.Sliced;
        img.color = colour;
        img.raycastTarget = false;
        img.rectTransform.sizeDelta = size;
        img.rectTransform.anchoredPosition = pos;
        return img;
    }

    private void Add(string name, Transform parent, int size, Color colour, Vector2 pos, Vector2 box)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.color = colour;
        t.alignment = TextAnchor.MiddleCenter;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 12;
        t.resizeTextMaxSize = size;
        t.raycastTarget = false;
        t.rectTransform.sizeDelta = box;
        t.rectTransform.anchoredPosition = pos;
        _labels[name] = t;
    }
}
