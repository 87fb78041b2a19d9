/*
 * Drives the settings panel the way a player would, by pressing its buttons, and checks labels,
 * stored values and outgoing links. The constructor writes the small config tables, starts
 * storage, sound and the common UI, and sets up a player called Emma with uid 4711 and head 1,
 * whom the tests then expect. Open shows the panel and lets half a second pass, and Click presses
 * a button only if it is showing. The panel has three pages, settings, profile and rename, and the
 * tests move between them with the panel's own buttons. Changes are read back from StorageManager,
 * DataManager and PlayerPrefs, because a hidden panel must find them again at its next showing.
 */
using System.Text;
using Engine.Audio;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The settings panel: the uid and version lines, the music, sound and notification switches, the social binding and
/// logout, the support mail, the profile page's heads (nine to a page, with dots) and the rename page.
/// </summary>
public class SettingsPanelTests : UITest
{
    /// <summary>
    /// The first argument of each launch, in order; the mail and help tests read their links from
    /// here.
    /// </summary>
    private readonly List<string> _launched = new();

    public SettingsPanelTests()
    {
        // Records the link instead of opening it, and returns true as the launch result.
        UrlOpener.Launcher = (_, args) => { _launched.Add(args[0]); return true; };
        Write("GameConst", """{"ServiceMailbox": "support@wordhome.example"}""");
        // The one forbidden nickname, which the rename test types in.
        Write("NickNameLimit", """[{"Id": "Admin"}]""");
        // Four heads are enough for most tests. Those that need another number call Heads again
        // before they open the panel.
        Heads(4);
        SettingTemplates.RegisterAll();
        StorageManager.Instance.Init();
        SoundPlay.Init();
        UICommonLogic.Instance!.Init();
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        account.Uid = 4711;
        account.DevId = "dev-1";
        DataManager.Instance.userInfo.HeadIconID = 1;
        DataManager.Instance.userInfo.NickName = "Emma";
        Host.Frame();
    }

    /// <summary>A character table of <paramref name="count"/> unlocked heads (ids 1 to count), and a locked and a hidden one after them.</summary>
    private void Heads(int count)
    {
        // Whatever the count, the profile page should offer exactly that many heads. The rows
        // after the loop, and the second row for head 1, are there to be left out.
        var roles = new StringBuilder("[");
        var heads = new StringBuilder("[");
        for (var i = 1; i <= count; i++)
        {
            roles.Append($$"""{"Id": "{{i}}", "HeadID": {{i}}, "TaskID": 0, "SortNum": {{i}}},""");
            // a second version of the same character: its head is listed once
            if (i == 1) roles.Append("""{"Id": "1_2", "HeadID": 1, "TaskID": 0, "SortNum": 1},""");
            // Each row ends in a comma, so the fixed rows after the loop are needed to close the
            // arrays; with a count of 0 they are the only rows and the JSON is still valid.
            heads.Append($$"""{"Id": {{i}}, "HeadIcon": "Head_{{i}}"},""");
        }
        // Has no task to wait for and a row in Head, so only its SortNum of -1 can keep it off the
        // page.
        roles.Append("""{"Id": "hidden", "HeadID": 90, "TaskID": 0, "SortNum": -1},""");
        // Waits for task 7, which exists in the Task table below but is not done by the test
        // player.
        roles.Append("""{"Id": "later", "HeadID": 91, "TaskID": 7, "SortNum": 9}]""");
        heads.Append("""{"Id": 90, "HeadIcon": "Head_90"}]""");
        Write("Role", roles.ToString());
        Write("Head", heads.ToString());
        Write("Task", """[{"Id": 7, "Chapter": 1}]""");
    }

    private UIMainGameSetting Open()
    {
        var panel = UI.ShowUI<UIMainGameSetting>(UIMainGameSetting.PanelName);
        Assert.NotNull(panel);
        // Gives the showing time to run before a test looks at the panel.
        Host.Seconds(0.5f);
        return panel!;
    }

    private void Click(Component? c)
    {
        Assert.NotNull(c);
        // Invoke calls the listeners directly, with no pointer involved, so this check is what
        // stops a test from pressing a button the player could not see.
        Assert.True(c!.gameObject.activeInHierarchy, c.name + " is not showing");
        c.GetComponent<Button>()!.onClick.Invoke();
        Host.Frame();
    }

    private void Click(GameObject? go) => Click(go?.transform);

    /// <summary>
    /// Gives at most one entry, because there is one shared message object and it counts only while
    /// it is showing. A single toast here therefore says what is on screen now, not how many were
    /// raised.
    /// </summary>
    private static IEnumerable<TipMessage> Toasts() =>
        UICommonLogic.Instance?.message is { } m && !m.IsDestroyed && m.gameObject.activeInHierarchy ? new[] { m } : Array.Empty<TipMessage>();

    /// <summary>
    /// Looks at each child's own switch, so slots left unused on a page that is not full are not
    /// counted.
    /// </summary>
    private static List<GameObject> ShownSlots(GameObject page) =>
        Enumerable.Range(0, page.transform.childCount).Select(i => page.transform.GetChild(i).gameObject).Where(g => g.activeSelf).ToList();

    // ------------------------------------------------------------------ settings page

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_page_shows_the_uid_and_with_the_debug_flag_the_version_lines(bool debug)
    {
        DebugFlag(debug);
        var panel = Open();

        Assert.Equal("uid: 4711", panel.uidText!.text);
        Assert.Equal("Emma", panel.Text_NickName!.text);
        Assert.Equal("Email us", panel.HelpText!.text);
        // The version and device lines belong to the debug flag alone; without it the label is
        // empty, while the uid shows in both cases.
        var expected = debug
            ? $"AppVersion: {Framework.Asset.AssetBundleConfig.Instance.appVersion}\nAssetVersion: {Framework.Asset.AssetBundleManager.Instance.GetVersion()}\nDevID: dev-1"
            : "";
        Assert.Equal(expected, panel.VersionText!.text);
        Assert.True(panel.SettingContent!.activeSelf);
        Assert.False(panel.RoleSetting!.activeSelf);
        Assert.False(panel.RoleSetName!.activeSelf);
    }

    [Fact]
    public void The_music_and_sound_switches_act_at_once_and_are_kept_for_the_next_showing()
    {
        var panel = Open();
        Assert.True(panel.Image_MusicGreen!.activeSelf);
        Assert.False(panel.Image_MusicGray!.activeSelf);

        // The green and gray images are themselves the buttons: pressing the one that shows flips
        // the setting and swaps the two.
        Click(panel.Image_MusicGreen);
        Assert.False(SoundPlay.isMusicOpen);
        Assert.True(AudioMusic.mute);
        // The default of 1 would be returned for a missing key, so reading 0 proves that the
        // choice was really stored.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundPlay.MusicOpenKey, 1));
        Assert.True(panel.Image_MusicGray.activeSelf);
        Assert.False(panel.Image_MusicGreen.activeSelf);

        Click(panel.Image_SoundGreen);
        Assert.False(SoundPlay.isSoundOpen);
        Assert.True(AudioEffects.mute);
        Click(panel.Image_SoundGray);
        Assert.True(SoundPlay.isSoundOpen);
        Assert.False(AudioEffects.mute);

        // At this point music is off and sound is on, so the next showing has to restore each
        // switch by itself and cannot pass with one common default.
        UI.HideUI(panel, true);
        panel = Open();
        Assert.True(panel.Image_MusicGray!.activeSelf);
        Assert.False(panel.Image_MusicGreen!.activeSelf);
        Assert.True(panel.Image_SoundGreen!.activeSelf);
        Click(panel.Image_MusicGray);
        Assert.True(SoundPlay.isMusicOpen);
        Assert.False(AudioMusic.mute);
    }

    [Theory]
    [InlineData(MyNotificationState.AllowAndOpen, true, true)]
    [InlineData(MyNotificationState.AllowButClose, false, true)]
    [InlineData(MyNotificationState.Refuse, false, false)]
    [InlineData(MyNotificationState.NotRequest, false, false)]
    public void The_notification_switch_follows_the_permission(MyNotificationState state, bool greenAtShow, bool greenAfterGrayClick)
    {
        var user = StorageManager.Instance.GetStorage<StorageUserInfo>();
        // The state has two sources, the player's own setting here and the platform's permission
        // on the next line. AllowButClose is the mix of a platform that allows and a player who
        // has switched it off.
        user.OpenNotification = state == MyNotificationState.AllowAndOpen;
        LocalNotificationManager.Instance.PlatformPermission = state == MyNotificationState.AllowButClose ? MyNotificationState.AllowAndOpen : state;
        var panel = Open();
        Assert.Equal(greenAtShow, panel.btnNotificationGreeen!.activeSelf);
        Assert.Equal(!greenAtShow, panel.btnNotificationGray!.activeSelf);

        if (greenAtShow)
        {
            Click(panel.btnNotificationGreeen);
            Assert.False(user.OpenNotification);
            Assert.True(panel.btnNotificationGray.activeSelf);
            // the gray button while the platform says allowed-and-on is a state that cannot be: logged, nothing else
            user.OpenNotification = true;
            // The setting was changed without telling the panel, so the gray button still shows
            // and its handler meets the contradiction.
            panel.OnNotificationGrayClick();
            Assert.Contains(Errors, e => e.Contains(" notification setting error!!", StringComparison.Ordinal));
            Assert.True(panel.btnNotificationGray.activeSelf);
            return;
        }
        // A gray click turns notifications on only where the platform already allows them. After a
        // refusal the panel stays and a toast explains; where permission was never asked for, the
        // panel closes and the notification page is requested.
        Click(panel.btnNotificationGray);
        Host.Frame(2);
        Assert.Equal(greenAfterGrayClick, panel.btnNotificationGreeen.activeSelf);
        Assert.Equal(greenAfterGrayClick, user.OpenNotification);
        switch (state)
        {
            case MyNotificationState.Refuse:
                Assert.Equal(LanguageTool.Get("GO_Setting_OpenPush"), Assert.Single(Toasts()).textMessage!.text);
                Assert.True(UI.IsUIVisible(UIMainGameSetting.PanelName));
                break;
            case MyNotificationState.NotRequest:
                Host.Seconds(1);
                Assert.False(UI.IsUIVisible(UIMainGameSetting.PanelName));
                // The request for the notification page is seen through an error line that carries
                // its name.
                Assert.Contains(Errors, e => e.Contains(UIModuleEnum.UILocalNotification, StringComparison.Ordinal));
                break;
        }
    }

    [Fact]
    public void After_a_binding_the_open_panel_shows_the_logout_which_asks_before_it_logs_out()
    {
        var panel = Open();
        Assert.True(panel.Button_FaceBook_Login!.gameObject.activeSelf);
        Assert.False(panel.Button_FaceBook_Logout!.gameObject.activeSelf);

        // No account data is changed here, so the buttons swap because of the event alone while
        // the panel is open.
        EventDispatcher.TriggerEvent(EventKey.FB_Bind_Sucess);

        Assert.False(panel.Button_FaceBook_Login.gameObject.activeSelf);
        Assert.True(panel.Button_FaceBook_Logout.gameObject.activeSelf);
        Click(panel.Button_FaceBook_Logout);
        var tips = UI.GetUI<UIConfirmTips>(UIModuleEnum.UIConfirmTips);
        Assert.NotNull(tips);
        Assert.True(UI.IsUIVisible(tips));
        Assert.Equal(LanguageTool.Get("logoutFbTip"), tips!.m_ContentText!.text);
        Assert.Equal("OK", tips.okBtnText!.text);
        Assert.Equal("Cancel", tips.cancelBtnText!.text);
        // cancel only closes the dialog
        tips.CancelBtnClick(null);
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIConfirmTips));
        Assert.True(UI.IsUIVisible(panel));
    }

    [Fact]
    public void A_bound_player_sees_the_logout_at_once()
    {
        // Set before the panel opens, since here no event announces the binding and the panel has
        // to read it from the account at showing.
        StorageManager.Instance.GetStorage<StorageAccountInfo>().FbId = "fb-1";
        var panel = Open();
        Assert.False(panel.Button_FaceBook_Login!.gameObject.activeSelf);
        Assert.True(panel.Button_FaceBook_Logout!.gameObject.activeSelf);
    }

    [Fact]
    public void The_support_mail_carries_the_uid_and_versions_in_its_subject_and_the_device_in_its_body()
    {
        var panel = Open();
        Click(panel.Button_Email_Us);
        Host.Frame(2);

        var link = Assert.Single(_launched);
        var app = Framework.Asset.AssetBundleConfig.Instance.appVersion;
        var asset = Framework.Asset.AssetBundleManager.Instance.GetVersion();
        // The link is compared as a whole, so separators and %20 escapes count too. The two
        // versions are read from the asset classes, which keeps the test valid when they change.
        Assert.Equal($"mailto:support@wordhome.example?subject=uid:4711%20AppV:{app}%20Asset%20V{asset}&&body=devId:dev-1", link);
    }

    [Fact]
    public void The_help_button_opens_the_help_page()
    {
        var panel = Open();
        Click(panel.Button_HelpSupport);
        Assert.Equal(UIMainGameSetting.HelpPageUrl, Assert.Single(_launched));
    }

    // ------------------------------------------------------------------ profile page

    [Theory]
    [InlineData(11, 2, true, new[] { 9, 2 })]
    [InlineData(9, 1, false, new[] { 9 })]
    [InlineData(4, 1, false, new[] { 4 })]
    [InlineData(0, 0, false, new int[0])]
    public void The_heads_fill_pages_of_nine_with_a_dot_per_page_shown_only_for_two_pages_or_more(int heads, int pages, bool dots, int[] perPage)
    {
        // Has to come before the panel opens, to replace the four heads from the constructor. The
        // pages are the heads divided by nine and rounded up: 11 gives a page of 9 and one of 2, 9
        // just fills one page, and 0 gives no page at all.
        Heads(heads);
        var panel = Open();
        Click(panel.Button_Self);

        Assert.True(panel.RoleSetting!.activeSelf);
        Assert.False(panel.SettingContent!.activeSelf);
        Assert.Equal(pages, panel.pageParent!.childCount);
        Assert.Equal(pages, panel.dianList.Count);
        // A single page still has its dot in dianList; only the parent that holds the dots is
        // switched off.
        Assert.Equal(dots, panel.dianParent!.gameObject.activeSelf);
        for (var i = 0; i < pages; i++)
            Assert.Equal(perPage[i], ShownSlots(panel.pageParent.GetChild(i).gameObject).Count);
        Assert.Equal(heads, panel.headSlots.Count);
        // Without heads there is no first dot to look at, and indexing the empty list would throw.
        if (heads > 0)
        {
            // The tick, Image_Gou, is on for exactly one slot, that of the player's current head.
            Assert.Equal(new[] { 1 }, panel.headSlots.Where(s => s.slot.transform.Find("Image_Gou")!.gameObject.activeSelf).Select(s => s.head));
            Assert.True(panel.dianList[0].isOn);
        }
        Assert.Equal("Emma", panel.Text_Name!.text);
    }

    [Fact]
    public void Choosing_the_current_head_changes_nothing_and_another_head_is_stored_at_once()
    {
        Heads(11);
        var panel = Open();
        Click(panel.Button_Self);
        var changes = 0;
        EventDispatcher.AddEventListener<int, int>(StorageUserInfo.StorageUserInfo_Change_HeadIconID, (_, _) => changes++);
        // Taken before the click, because an unchanged LocalVersion shows that choosing the same
        // head wrote nothing to the save.
        var save = StorageManager.Instance.LocalVersion;

        Click(panel.headSlots[0].slot);
        Assert.Equal(0, changes);
        Assert.Equal(save, StorageManager.Instance.LocalVersion);
        Assert.True(panel.headSlots[0].slot.transform.Find("Image_Gou")!.gameObject.activeSelf);

        // With nine heads to a page, index 9 is the first slot of the second page. Click accepts
        // it although the page has not been turned, so slots on other pages are active too.
        var tenth = panel.headSlots[9];
        Assert.Equal(10, tenth.head);
        Click(tenth.slot);
        // The new head must be visible both in the running user data and in the stored record,
        // with no save or confirm step in between.
        Assert.Equal(10, DataManager.Instance.userInfo.HeadIconID);
        Assert.Equal(10, StorageManager.Instance.GetStorage<StorageUserInfo>().HeadIconID);
        // The chosen slot shows the tick and loses its gray background, and the slot chosen before
        // does the reverse; updating only one of them would leave two ticks.
        Assert.True(tenth.slot.transform.Find("Image_Gou")!.gameObject.activeSelf);
        Assert.False(tenth.slot.transform.Find("Image_GrayHeadBG")!.gameObject.activeSelf);
        Assert.False(panel.headSlots[0].slot.transform.Find("Image_Gou")!.gameObject.activeSelf);
        Assert.True(panel.headSlots[0].slot.transform.Find("Image_GrayHeadBG")!.gameObject.activeSelf);

        // turning the pages moves the dot
        panel.PageChanged(1);
        Assert.True(panel.dianList[1].isOn);
        Assert.False(panel.dianList[0].isOn);
        Click(panel.Button_RoleSettingReturn);
        Assert.True(panel.SettingContent!.activeSelf);
        Assert.Equal("Texture/NpcIcon/Head_10", UIMainGameSetting.HeadIconPath(DataManager.Instance.userInfo.HeadIconID));
    }

    [Fact]
    public void A_head_without_a_row_or_icon_shows_the_default_head()
    {
        // The Head table here holds only ids 1 to 4 and 90, so 55 has no row and the fallback path
        // is used.
        Assert.Equal("Texture/NpcIcon/ui_head_1", UIMainGameSetting.HeadIconPath(55));
    }

    [Fact]
    public void Hiding_gives_back_every_copy_and_the_next_showing_starts_on_the_settings_page()
    {
        Heads(11);
        var panel = Open();
        // Counted with the panel open but before the profile page is built, so the difference
        // below is the work of that page alone.
        var lent = GameAssets.LentCount;
        Click(panel.Button_Self);
        // Eleven heads need two pages and two dots, which makes four borrowed copies.
        Assert.Equal(lent + 4, GameAssets.LentCount);

        UI.HideUI(panel, true);
        Assert.Equal(lent, GameAssets.LentCount);
        Assert.Empty(panel.recyleList);
        // With the flag reset, the next visit to the profile page builds it anew instead of
        // relying on copies that were given back.
        Assert.False(panel.isRoleSettingInit);

        panel = Open();
        Assert.True(panel.SettingContent!.activeSelf);
        Assert.False(panel.RoleSetting!.activeSelf);
        Click(panel.Button_Self);
        // Still two pages: copies left from the first showing would have raised the count.
        Assert.Equal(2, panel.pageParent!.childCount);
    }

    // ------------------------------------------------------------------ rename page

    [Theory]
    [InlineData("", null, false)]
    [InlineData("Two words", "Name_wrong", false)]
    [InlineData("Admin", "Name_wrong", false)]
    [InlineData("Anna", null, true)]
    public void Renaming_follows_the_nickname_rule(string typed, string? toast, bool stored)
    {
        var panel = Open();
        Click(panel.Button_Self);
        Click(panel.Button_EditorName);
        Assert.True(panel.RoleSetName!.activeSelf);
        // Each row takes its own path. Empty text opens a separate tip window, a name with a space
        // or one from the limit table brings the Name_wrong toast, and "Anna" is accepted.
        panel.Text_Input!.text = typed;

        Click(panel.Button_OK);
        Host.Frame(2);

        Assert.Equal(stored ? typed : "Emma", DataManager.Instance.userInfo.NickName);
        if (toast != null) Assert.Equal(LanguageTool.Get(toast), Assert.Single(Toasts()).textMessage!.text);
        if (typed.Length == 0) Assert.True(UI.IsUIVisible(UIModuleEnum.UISkinShopItemLockTip));
        // After a rejected name the rename page stays open with the typed text untouched, so the
        // player can correct it.
        if (!stored)
        {
            Assert.True(panel.RoleSetName.activeSelf);
            Assert.Equal(typed, panel.Text_Input.text);
            return;
        }
        Assert.True(panel.RoleSetting!.activeSelf);
        Assert.Equal("", panel.Text_Input.text);
        Assert.Equal("Anna", panel.Text_Name!.text);
        // The label on the settings page must follow as well, although that page is hidden at this
        // moment.
        Assert.Equal("Anna", panel.Text_NickName!.text);
    }

    [Fact]
    public void Return_on_the_rename_page_goes_back_and_empties_the_input()
    {
        var panel = Open();
        Click(panel.Button_Self);
        Click(panel.Button_EditorName);
        // Text that was typed but never confirmed: Return must drop it, so the name stays Emma and
        // the field is empty when the page is opened again.
        panel.Text_Input!.text = "Zoe";
        Click(panel.Button_Return);
        Assert.True(panel.RoleSetting!.activeSelf);
        Assert.Equal("", panel.Text_Input.text);
        Assert.Equal("Emma", DataManager.Instance.userInfo.NickName);
    }
}
