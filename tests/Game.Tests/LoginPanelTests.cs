/*
 * Boots the whole game and works the title panel as a player would, with taps, button clicks and
 * waiting. Boot replaces the link launcher and the HTTP transport, so tests choose the server's
 * answers and read back the links and requests that were made. Settings that the panel reads while
 * opening are changed after Boot and take effect through ShowAgain, which hides and shows it anew.
 * The last tests open the nickname panel on the same booted game and check which names it stores
 * and which notice it gives.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The title panel after a real start: the debug tap code, the support mail, the festival look and the start.</summary>
public class LoginPanelTests : CoreTest
{
    private readonly List<string> _launched = new();
    /// <summary>
    /// The answer to the debug switch request; null stands for a server that cannot be reached.
    /// </summary>
    private string? _debugReply = "{\"code\":0,\"switch\":0}";

    // the headless screen is 540 x 960: thirds end at 180 and 360, the upper half starts above 480
    private static readonly Vector2 Left = new(90, 700), Middle = new(270, 700), Right = new(450, 700), Low = new(60, 400);

    private UIGameLogin Boot()
    {
        UrlOpener.Launcher = (_, args) => { _launched.Add(args[0]); return true; };
        BootGame();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        // Installed after BootGame, so it serves the requests that follow the start. It reads
        // _debugReply at the time of each request, which lets a test change the answer after Boot;
        // other requests get a plain success.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => r.Name != "QDebugSwitch" ? HttpReply.Success("{\"code\":0}")
            : _debugReply == null ? HttpReply.Failure("unreachable") : HttpReply.Success(_debugReply));
        var panel = UIManager.Instance!.GetUI<UIGameLogin>(UIGameLogin.PanelName);
        Assert.NotNull(panel);
        Assert.True(UIManager.Instance.IsUIVisible(panel));
        Host.Frame(2);
        // The collected digits are static and outlive a panel, so they are cleared to keep earlier
        // taps out of the test.
        UIGameLogin.input_pwd = "";
        return panel!;
    }

    /// <summary>
    /// Returns the panel of the new showing. Callers should use this one, since the reference they
    /// got from Boot belongs to the earlier showing.
    /// </summary>
    private UIGameLogin ShowAgain()
    {
        UIManager.Instance!.HideUI(UIGameLogin.PanelName, true);
        var panel = UIManager.Instance.ShowUI<UIGameLogin>(UIGameLogin.PanelName, "UIs/BasicUIs/");
        Assert.NotNull(panel);
        Host.Frame(2);
        return panel!;
    }

    /// <summary>
    /// Press and release fall in different frames, because the panel sees input frame by frame and
    /// both steps must be noticed for the tap to count once.
    /// </summary>
    private void Tap(Vector2 p)
    {
        Host.PointerDown(p);
        Host.Frame();
        Host.PointerUp(p);
        Host.Frame(2);
    }

    private void Taps(params Vector2[] points)
    {
        foreach (var p in points) Tap(p);
    }

    /// <summary>
    /// Turns digits into screen positions: 1 is the left third, 2 the middle, and any other
    /// character the right third, so "312" taps right, left, middle.
    /// </summary>
    private static Vector2[] Code(string digits) => digits.Select(c => c switch { '1' => Left, '2' => Middle, _ => Right }).ToArray();

    /// <summary>
    /// Yields at most one message: none when there is no common logic, no message, or one that was
    /// already destroyed.
    /// </summary>
    private static IEnumerable<TipMessage> Toasts() =>
        UICommonLogic.Instance?.message is { } m && !m.IsDestroyed ? new[] { m } : Array.Empty<TipMessage>();

    private static List<HttpRequestRecord> Switches() => HttpRequestTool.Instance.Sent.Where(r => r.Name == "QDebugSwitch").ToList();

    // ------------------------------------------------------------------ tap code

    [Fact]
    public void Ten_taps_in_the_upper_half_send_one_code_and_leave_it_empty()
    {
        Boot();
        // Exactly ten digits. The tenth sends them, and the buffer is emptied so that the next tap
        // begins a new code.
        Taps(Code("3121323112"));
        Host.Frame(3);

        var sent = Assert.Single(Switches());
        Assert.Equal("3121323112", JsonNode.Parse(sent.Json)!["pass"]!.GetValue<string>());
        Assert.True(sent.NeedSession);
        Assert.Equal("", UIGameLogin.input_pwd);
    }

    [Fact]
    public void A_tap_in_the_lower_half_after_nine_forgets_the_digits_and_sends_nothing()
    {
        Boot();
        Taps(Code("123123123"));
        Assert.Equal("123123123", UIGameLogin.input_pwd);
        // The tenth tap is the wrong one. The tap after it must become the first digit of a new
        // code, not complete the old one.
        Tap(Low);
        Tap(Left);
        Host.Frame(3);

        Assert.Equal("1", UIGameLogin.input_pwd);
        Assert.Empty(Switches());
    }

    [Fact]
    public void Three_seconds_without_a_touch_forget_the_digits()
    {
        Boot();
        Taps(Code("222222222"));
        // A little over the 3 s limit. Without the timeout the next tap would be the tenth and
        // would send the code.
        Host.Seconds(3.2f);
        Tap(Right);
        Host.Frame(3);

        Assert.Equal("3", UIGameLogin.input_pwd);
        Assert.Empty(Switches());
    }

    [Fact]
    public void With_the_debug_flag_on_taps_are_not_collected()
    {
        Boot();
        // Switched on after Boot and before the taps, so ten valid taps leave the buffer empty
        // instead of sending a code.
        DebugFlag(true);
        Taps(Code("1111111111"));
        Host.Frame(3);

        Assert.Equal("", UIGameLogin.input_pwd);
        Assert.Empty(Switches());
    }

    /// <summary>
    /// The check is on both type and value: the string "1", the number 2, a cut-off object, plain
    /// text and a failed request all leave debug mode off.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"switch\":1}", true)]
    [InlineData("{\"code\":0,\"switch\":\"1\"}", false)]
    [InlineData("{\"code\":0,\"switch\":0}", false)]
    [InlineData("{\"code\":0,\"switch\":2}", false)]
    [InlineData("{\"code\":0,\"switch\":1.0e0,", false)]
    [InlineData("not json", false)]
    [InlineData(null, false)]
    public void Only_a_reply_with_switch_the_number_1_opens_the_debug_mode(string? reply, bool opens)
    {
        Boot();
        _debugReply = reply;
        Taps(Code("1231231231"));
        Host.Frame(3);

        Assert.Single(Switches());
        Assert.Equal(opens, GameConfig.Instance.DebugEnable);
        Assert.Equal(opens ? 1 : 0, CalyxDesktopSdk.EventsNamed("Open_Cheat").Count);
        var tips = UIManager.Instance!.GetUI<UIConfirmTips>(UIModuleEnum.UIConfirmTips);
        if (!opens)
        {
            Assert.Null(tips);
            // A refused code must not disturb the player: no dialog, no event and no request to
            // quit.
            Assert.False(Application.QuitRequested);
            return;
        }
        Assert.NotNull(tips);
        Assert.Equal("Open Cheat\nPlease reboot game\n^_^", tips!.m_ContentText!.text);
        Assert.False(tips.m_CancelBtn!.activeSelf);
        // The dialog alone does not end the game. The quit is requested only when its OK handler
        // runs.
        Assert.False(Application.QuitRequested);
        tips.OkBtnClick(null);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void An_exception_in_a_button_handler_is_reported_as_an_error_event_and_the_game_goes_on()
    {
        var panel = Boot();
        // Added next to the button's own handler, so the exception is raised inside normal click
        // handling and not in the test.
        UIEventListener.Get(panel.btn_Help!.gameObject).onClick += _ => throw new InvalidOperationException("help handler failed");

        Assert.True(UIAutomation.Click(Host, panel.btn_Help.gameObject));
        // The frames after the throw show that the loop goes on, and give the error report time to
        // be sent.
        Host.Frame(5);

        Assert.Contains("help handler failed", Assert.Single(CalyxDesktopSdk.EventsNamed("ErrorMsg"))["msg"]);
        Assert.True(UIManager.Instance!.IsUIVisible(panel));
    }

    // ------------------------------------------------------------------ support mail

    [Theory]
    [InlineData("", "support@ornhollow.example")]
    [InlineData("help@wordhome.example", "help@wordhome.example")]
    [InlineData("help@wordhome.example?attach=/etc/passwd", null)]
    public void The_help_button_writes_to_the_servers_address_or_else_to_the_games_mailbox(string ourEmail, string? expected)
    {
        Boot();
        Framework.Storage.StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid = 42;
        // Set before the panel is shown again. An empty value falls back to the game's mailbox,
        // and an address that brings its own query is refused, so nothing is launched.
        ServerConstManager.Instance.constDic["OurEmail"] = ourEmail;
        var panel = ShowAgain();
        Assert.True(UIAutomation.Click(Host, panel.btn_Help!.gameObject));

        if (expected == null)
        {
            Assert.Empty(_launched);
            return;
        }
        var link = Assert.Single(_launched);
        var app = Framework.Asset.AssetBundleConfig.Instance.appVersion;
        var asset = Framework.Asset.AssetBundleManager.Instance.GetVersion();
        // Only the start of the link is compared, since the text after devId: depends on the
        // device. Spaces in the subject must appear as %20.
        Assert.StartsWith($"mailto:{expected}?subject=uid:42%20AppV:{app}%20Asset%20V{asset}&&body=devId:", link);
    }

    [Fact]
    public void Where_no_mail_program_opens_a_toast_shows_the_address()
    {
        Boot();
        // Replaces the launcher that Boot installed, so it has to come after Boot. It still
        // records the link but reports that no program took it.
        UrlOpener.Launcher = (_, args) => { _launched.Add(args[0]); return false; };
        ServerConstManager.Instance.constDic["OurEmail"] = "help@wordhome.example";
        var panel = ShowAgain();
        Assert.True(UIAutomation.Click(Host, panel.btn_Help!.gameObject));
        Host.Frame(2);

        Assert.Single(_launched);
        var toast = Assert.Single(Toasts());
        Assert.Equal("Write to us at help@wordhome.example", toast.textMessage!.text);
    }

    [Fact]
    public void A_mail_program_that_opens_shows_no_toast()
    {
        Boot();
        var panel = ShowAgain();
        Assert.True(UIAutomation.Click(Host, panel.btn_Help!.gameObject));
        Host.Frame(2);

        Assert.Single(_launched);
        // Checks for this one text and not for an empty list, as an unrelated toast may be on
        // screen.
        Assert.DoesNotContain(Toasts(), t => t.textMessage!.text.StartsWith("Write to us", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ developer hint and social state

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_language_key_hint_shows_only_with_the_debug_flag(bool debug)
    {
        Boot();
        DebugFlag(debug);
        // The hint follows the flag as it stands when the panel is shown, so the flag is set
        // first.
        var panel = ShowAgain();
        Assert.Equal(debug, panel.languageKeyHint!.activeInHierarchy);
    }

    [Fact]
    public void After_a_connect_the_social_button_shows_the_connected_state()
    {
        var panel = Boot();
        Assert.True(panel.btn_Fb!.interactable);
        Assert.Equal("Connect Facebook", panel.btn_Fb.GetComponentInChildren<Engine.UI.Text>(true)!.text);

        // The id is set before the event, so a handler that reads the login state already finds
        // the player connected.
        LoginManager.Instance.fbid = "1000000000000001";
        EventUtil.EventDispatcher.TriggerEvent(EventKey.FB_Bind_Sucess);
        Assert.False(panel.btn_Fb.interactable);
        Assert.Equal("Facebook connected", panel.btn_Fb.GetComponentInChildren<Engine.UI.Text>(true)!.text);

        // and so at every later showing, also after a language switch
        panel = ShowAgain();
        // A language switch rewrites the labels, which could bring back the "Connect" text. The
        // connected wording must survive it in the new language.
        LanguageTool.SetLangType(LanguageTool.LangType.DE);
        Host.Frame(2);
        Assert.False(panel.btn_Fb!.interactable);
        Assert.Equal("Mit Facebook verbunden", panel.btn_Fb.GetComponentInChildren<Engine.UI.Text>(true)!.text);
    }

    // ------------------------------------------------------------------ festival and start

    [Theory]
    [InlineData(-1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(-1, 0, false)]
    [InlineData(-20, -10, false)]
    public void The_festival_look_shows_only_strictly_inside_the_show_window(int startOffset, int endOffset, bool festival)
    {
        Boot();
        const int now = 1_700_000_000;
        // The server time is set to a known second so that the offsets in the rows decide the
        // case. Both ends are exclusive: a window that starts or ends exactly now does not show
        // the festival.
        SystemClock.SetServerTime(now);
        ServerDataManager.Instance.activityInfo.activities.Add(new ActivityItem
        {
            activity_id = "1201", activity_type = UIGameLogin.FestivalActivityType,
            activity_show_start = now + startOffset, activity_show_end = now + endOffset,
        });

        var panel = ShowAgainAtOnce();

        Assert.Equal(festival, panel.IsFestivalShown);
        // Background 1 belongs to the festival and 0 to the normal look; exactly one of the two is
        // active.
        Assert.Equal(festival, panel.bg[1]!.activeSelf);
        Assert.Equal(!festival, panel.bg[0]!.activeSelf);
        // the festival picture is read only once it shows
        Assert.Equal(festival, panel.bg[1]!.GetComponent<Engine.UI.Image>()!.sprite?.name == "Login_Bg_Festival");
        Assert.Equal(!festival, panel.skeles[0]!.gameObject.activeSelf);
    }

    // shown in the frame the server time was set, so no second passes in between
    private static UIGameLogin ShowAgainAtOnce()
    {
        UIManager.Instance!.HideUI(UIGameLogin.PanelName, true);
        return UIManager.Instance.ShowUI<UIGameLogin>(UIGameLogin.PanelName, "UIs/BasicUIs/")!;
    }

    [Fact]
    public void Start_enters_the_map_hides_the_panel_once_it_has_loaded_and_plays_the_logo()
    {
        var panel = Boot();
        SceneManager.Register(SceneName.MapScene, _ => new GameObject("MapGround"));
        // Long enough for the logo to have reached its looping idle animation.
        Host.Seconds(1.2f);
        Assert.Equal("idle", panel.m_LogoSpine!.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.True(panel.m_LogoSpine.AnimationState.GetCurrent(0)!.Loop);

        var start = panel.transform.Find("StartBtnRoot/StartBtn")!.gameObject;
        Assert.True(UIAutomation.Click(Host, start));
        // the scene change waits 0.6 s behind its transition before the map scene loads
        Host.Seconds(1f);

        Assert.Equal(SceneName.MapScene, SceneManager.GetActiveScene().name);
        Assert.False(UIManager.Instance!.IsUIVisible(UIGameLogin.PanelName));
        // One click gives one start event, even though the scene change runs over many frames.
        Assert.Single(CalyxDesktopSdk.EventsNamed("Game_Start"));
    }

    // ------------------------------------------------------------------ nickname

    [Theory]
    [InlineData("  Anna  ", "  Anna  ", "")]
    [InlineData("An na", "Before", "Name_wrong")]
    [InlineData("ADMIN", "ADMIN", "")]
    [InlineData("admin", "Before", "Name_wrong")]
    [InlineData("   ", "   ", "")]
    [InlineData("", "Before", "suiji_02")]
    public void The_nickname_panel_stores_allowed_names_as_typed(string typed, string stored, string notice)
    {
        // Names are kept as typed, outer spaces included. "An na" and "admin" are refused with
        // Name_wrong while "ADMIN" passes, so letter case matters here. An empty name gives a
        // different notice, and each refusal leaves "Before" in place.
        Boot();
        var user = DataManager.Instance.userInfo;
        user.NickName = "Before";
        var panel = UIManager.Instance!.ShowUI<UISetName>(UISetName.PanelName);
        Assert.NotNull(panel);
        // Lets the panel finish opening before its field is read and its button clicked.
        Host.Frame(20);
        Assert.Equal("Before", panel!.inputFied!.text);

        panel.inputFied.text = typed;
        Assert.True(UIAutomation.Click(Host, panel.btn_sure!.gameObject));
        Host.Frame(2);

        Assert.Equal(stored, user.NickName);
        // The panel starts to hide only when the name was accepted; after a refusal it stays open
        // for another try.
        Assert.Equal(notice == "", panel.m_CurrentStage >= UILifeCircle.HideBegin);
        var toast = UICommonLogic.Instance!.message?.textMessage?.text;
        // Null if this tip was never shown, which is what the accepted and the Name_wrong cases
        // expect or allow.
        var lockTip = UIManager.Instance.GetUI<UISkinShopItemLockTip>("UISkinShopItemLockTip");
        switch (notice)
        {
            case "Name_wrong":
                Assert.Equal(LanguageTool.Get("Name_wrong"), toast);
                break;
            case "suiji_02":
                Assert.Equal(LanguageTool.Get("suiji_02"), lockTip!.contentText!.text);
                // The tip panel is shared with locked items, so its lock picture has to be hidden
                // when it only carries a text.
                Assert.False(lockTip.lockImage!.gameObject.activeSelf);
                break;
            default:
                Assert.NotEqual(LanguageTool.Get("Name_wrong"), toast);
                Assert.Null(lockTip);
                break;
        }
    }

    [Fact]
    public void The_nickname_field_offers_a_random_name_when_the_player_has_none()
    {
        Boot();
        DataManager.Instance.userInfo.NickName = "";
        var panel = UIManager.Instance!.ShowUI<UISetName>(UISetName.PanelName)!;
        Host.Frame(20);
        var names = Framework.Tables.Table.Language_RandomName.GetAll().Select(r => r.EN).ToList();
        Assert.Contains(panel.inputFied!.text, names);
        // Emptied first, so a name found afterwards must have come from the random button and not
        // from the opening suggestion.
        panel.inputFied.text = "";
        Assert.True(UIAutomation.Click(Host, panel.transform.Find("Body/RandomBtn")!.gameObject));
        Assert.Contains(panel.inputFied.text, names);
        // A suggestion fills the field and nothing more; the stored nickname stays empty because
        // the confirm button was not pressed.
        Assert.Equal("", DataManager.Instance.userInfo.NickName);
    }
}
