using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Input;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The title panel shown once the game is ready: the start button into the home map, the social login, the help
/// button that writes a support mail, the news button, an optional cutscene-test button, and a festival look of the
/// logo and background while the festival activity runs. While it exists it also reads the hidden debug tap code.
/// </summary>
public class UIGameLogin : BaseUI
{
    public const string PanelName = "UIGameLogin";

    /// <summary>The activity type whose show window switches the festival look on.</summary>
    public const int FestivalActivityType = 12;

    /// <summary>The digits a tap code has; the server decides whether they open the debug mode.</summary>
    public const int DebugCodeLength = 10;

    /// <summary>Seconds without a touch after which the collected digits are forgotten.</summary>
    public const float DebugCodeKeepTime = 3f;

    public const string MailFormat = "mailto:{0}?subject={1}&&body={2}";
    public const string MailSubjectFormat = "uid:{0} AppV:{1} Asset V{2}";
    public const string MailBodyFormat = "devId:{0}";

    /// <summary>The text of the notice shown when the server has opened the debug mode.</summary>
    public const string OpenCheatText = "Open Cheat\nPlease reboot game\n^_^";

    /// <summary>Preference set by the cutscene test: the tutorial stays off.</summary>
    public const string SkipGuideKey = SROptions.SkipGuideKey;

    /// <summary>The cutscene-test button (shown only when the configuration enables it).</summary>
    public GameObject? testBtnObj;

    /// <summary>The logo whose "idle" animation starts a second after the panel has shown.</summary>
    public SkeletonGraphic? m_LogoSpine;

    public Button? btn_Ann;
    public Button? btn_Help;

    /// <summary>The social-network button: "Connect Facebook", or the connected state once an account is bound.</summary>
    public Button? btn_Fb;

    /// <summary>The developer hint about the language key, shown only with the debug flag.</summary>
    public GameObject? languageKeyHint;

    public const string ConnectText = "Login_Facebook";
    public const string ConnectedText = "Login_FacebookConnected";

    /// <summary>The two logos: 0 the normal one, 1 the festival one.</summary>
    public SkeletonGraphic?[] skeles = new SkeletonGraphic?[2];

    /// <summary>The two backgrounds: 0 the normal one, 1 the festival one.</summary>
    public GameObject?[] bg = new GameObject?[2];

    /// <summary>The version line at the bottom (application and asset version).</summary>
    public Text? versionText;

    /// <summary>The start button, which breathes gently while the panel is shown.</summary>
    public Transform? startBtn;

    /// <summary>The tap code: the digits collected so far.</summary>
    public static string input_pwd = "";

    /// <summary>The tap code: seconds left before the collected digits are forgotten.</summary>
    public static float left_time = DebugCodeKeepTime;

    // the loading panel reads the tap code too; a frame counts once, whoever asks first
    private static int _lastCheckedFrame = -1;

    static UIGameLogin()
    {
        ResetRegistry.Register("UIGameLogin", () =>
        {
            input_pwd = "";
            left_time = DebugCodeKeepTime;
            _lastCheckedFrame = -1;
        }, 10);
    }

    [NotCopied] private LanguageTool.LangType _shownLanguage = LanguageTool.LangType.NONE;
    [NotCopied] private Coroutine? _idleRoutine;

    /// <summary>Whether the festival look is shown.</summary>
    public bool IsFestivalShown => skeles.Length > 1 && skeles[1] != null && skeles[1]!.gameObject.activeSelf;

    // ------------------------------------------------------------------ life cycle

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var festival = IsFestivalTime();
        SetVariant(festival);

        if (testBtnObj != null) testBtnObj.SetActive(GameConfig.Instance.cutsceneTestEnable);
        EventDispatcher.AddEventListener(EventKey.FinishGameInit, OnFinishGameInit);
        UIManager.Instance?.SetScreenMode(CanvasScaler.ScreenMatchMode.Expand);

        if (btn_Ann != null)
        {
            btn_Ann.gameObject.SetActive(HasAlertAnnouncement());
            btn_Ann.onClick.AddListener(AnnBtnClick);
        }
        if (languageKeyHint != null) languageKeyHint.SetActive(GameConfig.Instance.DebugEnable);
        RefreshSocial();
        EventDispatcher.AddEventListener(EventKey.FB_Bind_Sucess, RefreshSocial);
        RefreshVersion();
        RefreshTexts();
    }

    /// <summary>Whether a social-network account is bound to this game account.</summary>
    public static bool IsSocialConnected => !string.IsNullOrEmpty(LoginManager.Instance.fbid);

    /// <summary>Shows the social button as connected (and not to be pressed again) while an account is bound.</summary>
    public void RefreshSocial()
    {
        if (btn_Fb == null) return;
        var connected = IsSocialConnected;
        btn_Fb.interactable = !connected;
        var label = btn_Fb.GetComponentInChildren<UITextLanguage>(true);
        if (label == null) return;
        label.langKey = connected ? ConnectedText : ConnectText;
        label.Refresh();
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        // the support address: the server's own when it sends one, the game's otherwise
        var consts = ServerConstManager.Instance;
        _ = consts.getConst(ServerConstName.UseZendesk);
        var mail = consts.getConst(ServerConstName.OurEmail);
        if (string.IsNullOrEmpty(mail)) mail = Table.GameConst.ServiceMailbox ?? "";
        if (btn_Help != null)
        {
            var address = mail;
            btn_Help.onClick.AddListener(() => GotoEmail(address));
        }
        if (_idleRoutine != null) StopCoroutine(_idleRoutine);
        _idleRoutine = StartCoroutine(PlayIdleLater());
        if (startBtn != null)
        {
            startBtn.DOKill();
            startBtn.localScale = System.Numerics.Vector3.One;
            startBtn.DOScale(1.04f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        testBtnObj?.GetComponent<Button>()?.onClick.RemoveAllListeners();
        btn_Ann?.onClick.RemoveAllListeners();
        btn_Help?.onClick.RemoveAllListeners();
        EventDispatcher.RemoveEventListener(EventKey.FinishGameInit, OnFinishGameInit);
        EventDispatcher.RemoveEventListener(EventKey.FB_Bind_Sucess, RefreshSocial);
        if (startBtn != null) startBtn.DOKill();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        SoundPlay.StopSFX();
    }

    protected override void OnDestroy()
    {
        // a panel removed without hiding (a scene change) stops listening too
        EventDispatcher.RemoveEventListener(EventKey.FinishGameInit, OnFinishGameInit);
        EventDispatcher.RemoveEventListener(EventKey.FB_Bind_Sucess, RefreshSocial);
        base.OnDestroy();
    }

    protected override void Update()
    {
        OpenDebug();
        if (LanguageTool.GetLangType() != _shownLanguage) RefreshTexts();
    }

    private void OnFinishGameInit()
    {
        var button = testBtnObj?.GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveListener(testBtnClick);
        button.onClick.AddListener(testBtnClick);
    }

    private IEnumerator PlayIdleLater()
    {
        yield return new WaitForSeconds(1f);
        _idleRoutine = null;
        PlayIdle(m_LogoSpine);
        // the festival logo sways as well when it is the one shown
        foreach (var logo in skeles)
            if (logo != null && !ReferenceEquals(logo, m_LogoSpine) && logo.gameObject.activeSelf) PlayIdle(logo);
    }

    private static void PlayIdle(SkeletonGraphic? logo)
    {
        var state = logo != null ? logo.AnimationState : null;
        if (state == null) return;
        if (state.Data.SkeletonData.FindAnimation("idle") == null)
        {
            DebugUtil.LogWarning("UIGameLogin: the logo {0} has no idle animation", logo!.name);
            return;
        }
        state.SetAnimation(0, "idle", true);
    }

    // ------------------------------------------------------------------ festival, news, texts

    /// <summary>Whether the festival activity (type 12) is in its show window: strictly after its show start and strictly before its show end, by server time.</summary>
    public static bool IsFestivalTime()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(FestivalActivityType, out var item);
        if (item == null) return false;
        var now = SystemClock.ServerTime;
        return item.activity_show_start < now && now < item.activity_show_end;
    }

    /// <summary>Asks the activity hub's activities for their data.</summary>
    private static void RequestActivities() => ActivityManager.Instance.RequestActy();

    /// <summary>Shows the festival logo and background (or the normal ones) and hides the others.</summary>
    public void SetVariant(bool festival)
    {
        if (festival && bg.Length > 1) bg[1]?.GetComponent<LoginTemplates.DeferredPicture>()?.Load();
        Show(skeles, 1, festival);
        Show(skeles, 0, !festival);
        Show(bg, 1, festival);
        Show(bg, 0, !festival);

        static void Show<T>(T?[] items, int index, bool on) where T : class
        {
            if (items == null || index >= items.Length) return;
            var go = items[index] switch { GameObject g => g, Component c => c.gameObject, _ => null };
            go?.SetActive(on);
        }
    }

    /// <summary>The news button shows only when the announcement table's first row is an alert.</summary>
    public static bool HasAlertAnnouncement()
    {
        var first = Table.Announcement.Head();
        return first != null && first.isAlert == 1;
    }

    private void AnnBtnClick()
    {
        CommonUtil.PlayCommonBtnSound();
        var first = Table.Announcement.Head();
        if (first == null) return;
        UIManager.Instance?.ShowUI("UIAnnouncement", LanguageTool.Get(first.title), LanguageTool.Get(first.content));
    }

    private void RefreshVersion()
    {
        if (versionText == null) return;
        versionText.text = "v" + AssetBundleConfig.Instance.appVersion + " (" + AssetBundleManager.Instance.GetVersion() + ")";
    }

    /// <summary>Writes every localised label in the current language (also after a language switch).</summary>
    public void RefreshTexts()
    {
        _shownLanguage = LanguageTool.GetLangType();
        foreach (var l in GetComponentsInChildren<UITextLanguage>(true)) l.Refresh();
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>Start: the activities are asked for their data, the home map loads and this panel hides once it has.</summary>
    public void StartBtnClick()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        RequestActivities();
        SceneAndPanel.LoadSceneAndHide(SceneName.MapScene, PanelName);
        TableBI.Game_Start();
    }

    /// <summary>Social login: the binding starts from the login panel.</summary>
    public void FbBtnClick()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        LoginManager.Instance.BindFB(true, null);
    }

    /// <summary>Cutscene test: the tutorial is switched off and the test scene loads.</summary>
    public void testBtnClick()
    {
        PlayerPrefs.SetInt(SkipGuideKey, 1);
        PlayerPrefs.Save();
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        SceneAndPanel.LoadSceneAndHide(SceneName.TestScene, PanelName);
    }

    /// <summary>The support mail link to an address: the player's uid and the versions in the subject, the device id in the body.</summary>
    public static string MailLink(string address)
    {
        StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account);
        var subject = string.Format(CultureInfo.InvariantCulture, MailSubjectFormat,
            account?.Uid ?? 0, AssetBundleConfig.Instance.appVersion, AssetBundleManager.Instance.GetVersion());
        var body = string.Format(CultureInfo.InvariantCulture, MailBodyFormat, account?.DevId ?? "");
        return EscapeUri(string.Format(CultureInfo.InvariantCulture, MailFormat, address, subject, body));
    }

    /// <summary>
    /// Opens a support mail to the address in the player's mail program; where none opens, a toast shows the address
    /// (text "UI_GameLogin_MailFallback") so the player can write from elsewhere.
    /// </summary>
    public void GotoEmail(string mail) => SupportMail.Open(this, mail, "UIGameLogin");

    /// <summary>The toast shown when no mail program opens the support mail; "{0}" is the address.</summary>
    public const string MailFallbackText = "UI_GameLogin_MailFallback";

    /// <summary>
    /// A text escaped for use as a URI: letters, digits, the unreserved marks and the reserved delimiters stay;
    /// every other character is written as the percent escapes of its UTF-8 bytes.
    /// </summary>
    public static string EscapeUri(string text)
    {
        const string kept = "-._~:/?#[]@!$&'()*+,;=";
        var sb = new StringBuilder(text.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || kept.Contains(c))) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ the debug tap code

    /// <summary>
    /// The hidden debug tap code, read every frame while the login or loading panel exists: taps in the upper half
    /// add a digit by their third of the screen (1 left, 2 middle, 3 right), a tap in the lower half or 3 s without a
    /// touch forget the digits, and the tenth digit sends the code to the server, which decides.
    /// </summary>
    public static void OpenDebug()
    {
        var frame = Time.frameCount;
        if (frame == _lastCheckedFrame) return;
        _lastCheckedFrame = frame;

        if (Input.touchCount <= 0)
        {
            left_time -= Time.deltaTime;
            if (left_time < 0) input_pwd = "";
            return;
        }
        if (GameConfig.Instance.DebugEnable) return;
        var touch = Input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;

        var width = Screen.width;
        var height = Screen.height;
        if (touch.position.Y > height / 2)
        {
            var x = touch.position.X;
            input_pwd += x < width / 3 ? "1" : x > 2 * width / 3 ? "3" : "2";
            if (input_pwd.Length >= DebugCodeLength)
            {
                SendDebugSwitch(input_pwd);
                input_pwd = "";
            }
        }
        else
        {
            input_pwd = "";
        }
        left_time = DebugCodeKeepTime;
    }

    private static void SendDebugSwitch(string code)
    {
        var body = new DebugSwitchBody(URLConfig.DebugSwitch) { pass = code };
        HttpRequestTool.SendMessage(body, OnDebugSwitchReply, null, Header.GetHeader(), true);
    }

    /// <summary>The server's answer to a tap code: only "switch" equal to the number 1 opens the debug mode.</summary>
    internal static void OnDebugSwitchReply(string text)
    {
        DebugUtil.Log("Login Sucess :" + text);
        if (!SwitchIsOn(text)) return;
        GameConfig.Instance.DebugEnable = true;
        PlayerPrefs.Save();
        TableBI.Open_Cheat();
        var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
        if (tips == null)
        {
            ApplicationHelper.ApplicationQuit();
            return;
        }
        tips.SetData(ApplicationHelper.ApplicationQuit, null, OpenCheatText, "Button_ok", "Button_No");
    }

    private static bool SwitchIsOn(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return false; }
        if (root is not JsonObject o || o["switch"] is not System.Text.Json.Nodes.JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        return v.TryGetValue<double>(out var d) && d == 1;
    }
}
