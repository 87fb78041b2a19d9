/*
 * Runs the start-up and the restart from end to end, with content packs shipped in the app and
 * served by a local server. A test calls Ship and, where a download is wanted, Serve, adjusts the
 * server or device, then calls Boot, which steps frames until the controller sets InitEnd;
 * RunRestart does the same for the restart scene and its RefreshEnd. Both routines write a
 * StepLog, and most checks compare its step names in order. Other results come from the collected
 * notices in Tips, the server's recorded calls and singletons such as LoginManager and Table.
 * Settings that should affect the start must be made before Boot, because it returns only after
 * the routine has ended.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;
using Server;

namespace Game.Tests;

/// <summary>The start-up routine of the game controller and the restart, against the local server.</summary>
public class StartupSequenceTests : BundleStartupTest
{
    /// <summary>
    /// Counts FinishGameInit: 0 when a start stops early, 1 after a full start, 2 after a restart
    /// on top of it. The listener is added in the constructor, ahead of any Boot.
    /// </summary>
    private int _finished;

    public StartupSequenceTests()
    {
        EventDispatcher.AddEventListener(EventKey.FinishGameInit, () => _finished++);
    }

    /// <summary>The test content with the game's goods ids, constants, texts and sounds, which the start screen and the player state read.</summary>
    private static Dictionary<string, string> GameContent(int taskChapter)
    {
        var files = Content(taskChapter);
        // The indexer replaces a table of the same name in the small test content, so these four
        // come from the game's own files whatever Content put there.
        foreach (var table in new[] { "GoodsId", "GameConst", "Language", "Sound" })
            files["Table/" + table + ".json"] = File.ReadAllText(Path.Combine(UITest.RealContent, "Table", table + ".json"));
        return files;
    }

    /// <summary>
    /// InitEnd becomes non-empty for every kind of end, such as "finished" or "forced update", so
    /// callers must check which one they got. CollectTips has to run between the start and the
    /// first stepped frame: earlier, the UI manager would replace the handler; later, a notice
    /// could be missed. The three extra frames let work begun at the end of the routine settle.
    /// </summary>
    private GameController Boot()
    {
        GameBoot.Start();
        var controller = GameController.Instance!;
        CollectTips();
        AssertEnds(() => controller.InitEnd != "", "the start-up");
        Host.Frame(3);
        return controller;
    }

    // the UI manager installs its own notice when it wakes; the test collects the notices instead
    private void CollectTips() =>
        AssetNotices.HandleOnly(n => Tips.Add(new ShownTip(n.Title, n.Content, n.Button, n.Close)));

    /// <summary>
    /// Steps until the condition holds, with a limit of 30. The message is an argument and so is
    /// built on success too; it gathers the last 12 info lines without heartbeats, plus errors and
    /// exceptions, to show where a stuck routine stopped.
    /// </summary>
    private void AssertEnds(Func<bool> done, string what) =>
        Assert.True(StepUntil(done, 30), what + " did not end: " + string.Join("\n", Lines(LogType.Info).Where(l => !l.Contains("HeartBeat")).TakeLast(12))
                                         + "\nERR " + string.Join("\n", Errors) + "\nEXC " + string.Join("\n", Lines(LogType.Exception)));

    /// <summary>
    /// Drops the times and keeps the names, so lists can be compared exactly.
    /// </summary>
    private static List<string> Steps(GameController c) => c.StepLog.Select(s => s.step).ToList();

    private static List<string> Steps(RestartScene r) => r.StepLog.Select(s => s.step).ToList();

    // the placeholder start screen reads story tables that the small test content leaves out
    private IEnumerable<string> Exceptions => Lines(LogType.Exception).Where(l => !l.Contains("PlaceholderTitle", StringComparison.Ordinal));

    private RestartScene RunRestart(GameController controller, bool fromFB = true)
    {
        // Guarded because a scene name may already be registered when a second restart is run. The
        // object's name must stay "RestartScene", since the wait below finds the scene by it.
        if (!SceneManager.IsRegistered(SceneName.Restart))
            SceneManager.Register(SceneName.Restart, _ => new GameObject("RestartScene").AddComponent<RestartScene>());
        controller.Restart(fromFB);
        RestartScene? scene = null;
        // The pattern is false for null too, so this waits first for the scene to appear and then
        // for its end to be set.
        AssertEnds(() => (scene = GameObject.Find("RestartScene")?.GetComponent<RestartScene>()) is { RefreshEnd: not "" }, "the restart");
        Host.Frame(3);
        return scene!;
    }

    /// <summary>Answers the requests through the real server, letting the test change a reply's text first.</summary>
    private void RewriteReplies(Func<string, string, string> rewrite)
    {
        var http = new HttpClient();
        // Each request is forwarded synchronously and its reply is handed back within the same
        // call. Only successful replies pass through rewrite; an error status becomes a failure
        // carrying its reason phrase.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r =>
        {
            using var msg = new HttpRequestMessage(HttpMethod.Post, r.Url) { Content = new StringContent(r.Json, Encoding.UTF8, "application/json") };
            // TryAddWithoutValidation returns false instead of throwing for a name that belongs to
            // the content, such as Content-Type, which StringContent has set already.
            foreach (var (k, v) in r.Headers) msg.Headers.TryAddWithoutValidation(k, v);
            using var response = http.Send(msg);
            var text = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
            return response.IsSuccessStatusCode ? HttpReply.Success(rewrite(r.Name, text)) : HttpReply.Failure(response.ReasonPhrase ?? "error");
        });
    }

    [Fact]
    public void A_newer_pack_on_the_server_is_downloaded_the_caches_emptied_and_the_start_runs_every_step_in_order_once()
    {
        // The chapter number marks the pack: 1 in the shipped content, 2 in the served one.
        // Reading Table.Task later therefore tells which pack the tables came from.
        Ship("1.0.0", GameContent(1));
        Serve("1.0.1", GameContent(2));

        var controller = Boot();

        Assert.Equal("finished", controller.InitEnd);
        Assert.True(controller.Inited);
        Assert.Equal(1, _finished);
        Assert.Equal(LoginStatus.LOGINSUCESS, LoginManager.Instance.loginStatus);
        Assert.Equal("1.0.1", GameController.upgradeInfo.assetVersion);
        Assert.True(controller.progressInfo!.sucess);
        Assert.Equal("1.0.1", Manager.GetVersion());
        // the tables were emptied after the download and read the new pack
        Assert.Equal(2, Table.Task.Get(1)!.Chapter);
        Assert.DoesNotContain(Lines(LogType.Info), l => l.Contains("Message: Login Fail", StringComparison.Ordinal));
        // Compares the whole log, so an added, dropped, repeated or moved step fails the test and
        // this list must change with the routine. Res.UnloadAll and Table.Clear must follow the
        // download and precede the features, or those would go on reading the old pack's cached
        // data.
        Assert.Equal(new[]
        {
            "InitDebugCanvas", "AssetBundleManager.Init", "ServerDataManager.Init", "GMManager.Init",
            "mockLoginProgressStart", "CheckVersion", "Login", "mockLoginProgressEnd", "DataManager.SetDefaultValue",
            "StartProgress", "UpdateVersionFile", "UpdateAssetBundle", "FinishLoading", "Res.UnloadAll", "Table.Clear",
            "SoundPlay.Init", "music", "ServerDataManager.Refresh", "ActivityManager.Init", "SpecialEventLogger.Init",
            "UICommonLogic.Init", "GuideMananger.Init", "LevelManager.LoadLevelCfg", "QuietDownLoadManager.StartQuietLoad",
            "StorageManager.RefreshAppData", "ServerMailInfo.RequestMail", "ExceptionHandling.SetupExceptionHandling",
            "CalyxSetOnlineTimeParams", "FirebaseTool.setFCMToken", "AdPreciousManager.haveACheck", "FinishGameInit",
        }, Steps(controller));
        Assert.True(!Exceptions.Any(), string.Join("\n", Exceptions));
        // the login panel (its placeholder while it has no template) is up, the keys never reached the log
        Assert.NotNull(GameObject.Find("LoginPlaceholder"));
        Assert.True(Application.keepScreenOn);
        Assert.True(NimboAndroid.Started);
        Assert.True(AdManager.Instance.Inited);
        // the mail list goes out once the requests queued before it have their replies
        Assert.True(StepUntil(() => Server.Gateway.Script.Calls.Any(c => c.Operation == URLConfig.MailList)));
        // Checked after the mail list has gone out, so a repeated login queued before it would
        // have been recorded by now.
        Assert.Single(Server.Gateway.Script.Calls, c => c.Operation == URLConfig.Login);
    }

    [Fact]
    public void The_sdks_start_in_their_order_as_the_controller_wakes_and_the_ads_one_frame_later()
    {
        Ship("1.0.2", GameContent(1));
        Serve("1.0.1", GameContent(2));

        Boot();

        var starts = SdkStartLog.Starts;
        Assert.Equal(new[] { "social", "analytics", "data", "data-attribution-listener", "payment", "ads" }, starts.Select(s => s.sdk));
        // Leaves out the ads, the last entry, and requires the other five to share one frame; the
        // next line puts the ads exactly one frame after them.
        Assert.Single(starts.Select(s => s.frame).SkipLast(1).Distinct());
        Assert.Equal(starts[0].frame + 1, starts[^1].frame);
        Assert.Equal(starts.Select(s => s.sdk), StandInLogs.Calls(SdkStartLog.LogName).Select(c => c.Arg(0)));
    }

    [Fact]
    public void An_older_server_version_skips_the_download_and_goes_to_the_features_directly()
    {
        // The shipped version is the higher one here, so the server's pack must be ignored and the
        // chapter must stay 1.
        Ship("1.0.2", GameContent(1));
        Serve("1.0.1", GameContent(2));

        var controller = Boot();

        Assert.Equal("finished", controller.InitEnd);
        Assert.Equal(1, _finished);
        // Progress information is created only on the download path, so null shows that the path
        // was not entered.
        Assert.Null(controller.progressInfo);
        Assert.Equal(1, Table.Task.Get(1)!.Chapter);
        var steps = Steps(controller);
        // FinishLoading follows the default values directly and SoundPlay.Init comes next: without
        // a download there is nothing to unload or clear in between.
        Assert.Equal(new[] { "DataManager.SetDefaultValue", "FinishLoading", "SoundPlay.Init" },
            steps.SkipWhile(s => s != "DataManager.SetDefaultValue").Take(3));
        Assert.Empty(Tips);
        // no download path: the background download is not allowed
        Assert.False(QuietDownLoadManager.Instance.isAllowed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_app_update_shows_its_notice_and_stops_before_the_login_the_restart_without_waiting_for_the_progress(bool inRestart)
    {
        Ship("1.0.0", GameContent(1));
        // For the restart case the first start must complete before the forced update is switched
        // on below, or it would stop at the notice itself.
        var controller = inRestart ? Boot() : null;
        var o = Server.CheckVersion.Options;
        o.AppVersion = "9.0.0";
        o.AppUpdateType = 1;
        o.AppUrl = "https://store.example.com/wordhome";
        o.AppNotice = new UpdateNotice { Title = "New", Content = "Please update" };

        List<string> steps;
        if (inRestart)
        {
            var restart = RunRestart(controller!);
            Assert.Equal("forced update", restart.RefreshEnd);
            steps = Steps(restart);
            // This one comes from the first Boot; the stopped restart must not add to it.
            Assert.Equal(1, _finished);
        }
        else
        {
            controller = Boot();
            Assert.Equal("forced update", controller.InitEnd);
            Assert.False(controller.Inited);
            Assert.Equal(0, _finished);
            Assert.NotEqual(LoginStatus.LOGINSUCESS, LoginManager.Instance.loginStatus);
            steps = Steps(controller);
        }
        var tail = steps.SkipWhile(s => s != "CheckVersion").ToList();
        // Comparing the complete tail also proves that nothing runs after the announcement. The
        // start closes its login progress first, the restart goes straight to the notice.
        Assert.Equal(inRestart ? new[] { "CheckVersion", "UIAnnouncement" } : new[] { "CheckVersion", "mockLoginProgressEnd", "UIAnnouncement" }, tail);
    }

    [Fact]
    public void A_login_that_never_ends_counts_as_failed_after_the_limit_and_the_start_goes_on_with_the_local_save()
    {
        Ship("1.0.0", GameContent(1));
        // A static limit read during the start, so it is shortened before Boot.
        GameController.LoginWaitLimit = 0.5f;
        // Holds only the login request without an answer; null lets the other operations reply as
        // usual.
        Server.Gateway.Script.Add(c => c.Operation == URLConfig.Login ? new GatewayFault { Hold = true } : null);

        var controller = Boot();

        Assert.Equal("finished", controller.InitEnd);
        Assert.Equal(LoginStatus.LOGINFAIL, LoginManager.Instance.loginStatus);
        var steps = Steps(controller);
        Assert.Equal(new[] { "Login", "mockLoginProgressEnd", "Login Fail", "DataManager.SetDefaultValue" },
            steps.SkipWhile(s => s != "Login").Take(4));
        // the wait lasted the limit (real time of the stepped clock), not the request queue's timeouts
        var waited = controller.StepLog.First(s => s.step == "mockLoginProgressEnd").time - controller.StepLog.First(s => s.step == "Login").time;
        // The lower bound proves the full wait, and the 0.2 above it leaves room for the stepping
        // of frames.
        Assert.InRange(waited, 0.5f, 0.7f);
        Assert.Equal(1, _finished);
        // Lets the held request go, which would otherwise stay unanswered after the test.
        Server.Gateway.Script.ReleaseHeld();
    }

    [Fact]
    public void A_missing_asset_url_while_bundles_are_needed_shows_the_network_tip_and_checks_the_version_again()
    {
        // Both packs have the same version and the same required bundle, so only the file deleted
        // below can make a download necessary.
        var mustload = new List<PreloadConditionItem> { new(0, new List<string> { "maps" }) };
        Ship("1.0.0", GameContent(1), PackConfig(mustload));
        Serve("1.0.0", GameContent(1), PackConfig(mustload));
        // A first manager prepares the downloads folder, then maps is removed from it.
        // DestroyImmediate gets rid of that manager before the start creates its own, so the start
        // has to look at the folder afresh.
        InitManager();
        File.Delete(Path.Combine(Downloads, "maps"));
        EngineObject.DestroyImmediate(Manager.gameObject);
        var checks = 0;
        RewriteReplies((op, text) =>
        {
            // The counter rises only for version requests, because the first condition
            // short-circuits. The first such reply loses its asset url; the second, asked for
            // after the tip, passes unchanged.
            if (op != URLConfig.AppVersion || ++checks > 1) return text;
            var reply = JsonNode.Parse(text)!.AsObject();
            reply["assetUrl"] = "";
            return reply.ToJsonString();
        });

        // Repeats the opening of Boot by hand, because Boot would wait for an end that cannot come
        // while the tip is open.
        GameBoot.Start();
        var controller = GameController.Instance!;
        CollectTips();
        // Also stops when the start ends without a tip, so the assertion below can report the
        // steps taken instead of only running out of time.
        StepUntil(() => Tips.Count == 1 || controller.InitEnd != "", 10);
        Assert.True(Tips.Count == 1, string.Join(",", Steps(controller)) + " EXC " + string.Join("\n", Exceptions) + " ERR " + string.Join("\n", Errors));
        Assert.True(Tips.Count == 1, string.Join(",", Steps(controller)));
        Assert.Equal("", Tips[0].Title);
        Assert.EndsWith(".", Tips[0].Content);
        Assert.Contains(Errors, e => e.Contains("GameController.upgradeInfo.assetUrl is null"));
        Host.Frame(5);
        Assert.Equal("", controller.InitEnd); // the tip holds the start until it is closed
        Tips[0].Close();
        AssertEnds(() => controller.InitEnd != "", "the start-up");

        Assert.Equal("finished", controller.InitEnd);
        var steps = Steps(controller);
        // Closing the tip repeats the whole round, login included, not just the version request;
        // hence two of each.
        Assert.Equal(2, steps.Count(s => s == "CheckVersion"));
        Assert.Equal(2, steps.Count(s => s == "mockLoginProgressStart"));
        Assert.Equal(2, steps.Count(s => s == "Login"));
        Assert.Equal(new[] { "Net_Problem_Tips", "mockLoginProgressStart", "CheckVersion" }, steps.SkipWhile(s => s != "Net_Problem_Tips").Take(3));
        // The second reply kept its url, so the deleted bundle has been downloaded again.
        Assert.True(File.Exists(Path.Combine(Downloads, "maps")));
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// The limit is inclusive: 1600 takes the suffix, 1601 does not. The suffixed url goes to the
    /// manager and the saved preference for background loading, while the start's own table fetch
    /// must use the plain one.
    /// </summary>
    [Theory]
    [InlineData(1600, "_low")]
    [InlineData(1601, "")]
    public void The_background_asset_url_gets_the_low_suffix_up_to_1600_MB_while_the_start_downloads_from_the_plain_url(int memoryMb, string suffix)
    {
        DeviceInfoProvider.SystemMemoryOverrideMb = memoryMb;
        Ship("1.0.0", GameContent(1));
        Serve("1.0.1", GameContent(2));

        var controller = Boot();

        Assert.Equal("finished", controller.InitEnd);
        var plain = GameController.upgradeInfo.assetUrl;
        Assert.Equal(plain + suffix, Manager.assetUrl);
        Assert.Equal(plain + suffix, PlayerPrefs.GetString(Manager.assetUrlKey, ""));
        Assert.True(QuietDownLoadManager.Instance.isAllowed);
        Assert.Contains("table", ServedFetches());
        Assert.DoesNotContain(Lines(LogType.Info), l => l.Contains(plain + "_low/table", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", FacebookTipType.Login_Out)]
    [InlineData("10001234", FacebookTipType.Login_Suc)]
    public void A_restart_logs_in_again_shows_the_social_tip_by_the_bound_id_and_fires_FinishGameInit_once_more(string socialId, FacebookTipType tip)
    {
        Ship("1.0.0", GameContent(1));
        var controller = Boot();
        Assert.Equal(1, _finished);
        // Set after Boot, so the first login ran without it and only the restart sees the bound
        // id.
        LoginManager.Instance.fbid = socialId;

        var restart = RunRestart(controller);

        Assert.Equal("finished", restart.RefreshEnd);
        Assert.Equal(2, _finished);
        // RunRestart asked with fromFB true, so both the scene's flag and the static one must have
        // been reset by the end; a later restart would otherwise inherit them.
        Assert.False(restart.fromfb);
        Assert.False(RestartScene.FromFB);
        // The list differs from the start's: services are refreshed rather than initialised, and
        // no download steps appear because no newer pack is served.
        Assert.Equal(new[]
        {
            "StorageManager.Refresh", "mockLoginProgressStart", "CheckVersion", "Login", "mockLoginProgressEnd",
            "DataManager.SetDefaultValue", "FinishLoading", "Tips/UIFacebookTips " + tip,
            "StorageManager.RefreshAppData", "TaskInfo.Refresh", "ServerDataManager.Refresh", "ActivityManager.Refresh",
            "GuideMananger.Refresh", "QuietDownLoadManager.StartQuietLoad", "ServerMailInfo.RequestMail", "GamePatcher.Patcher", "FinishGameInit",
        }, Steps(restart));
        Assert.Contains(Errors, e => e.Contains("UIManager: the panel Tips/UIFacebookTips has no template"));
        // The default "missing" would come back if the restart had not written the key.
        Assert.Equal(GameConfig.Calyx_AppId_Android, PlayerPrefs.GetString(RestartScene.NimboAppIdKey, "missing"));
        // the restart does not start the features again, and a failed login (the bound id has no token here) is silent
        Assert.Single(Steps(controller), s => s == "SoundPlay.Init");
        Assert.DoesNotContain("Login Fail", Steps(restart));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void The_login_screens_restart_reaches_the_controller_once_it_exists()
    {
        Ship("1.0.0", GameContent(1));
        var controller = Boot();
        // This test does not go through RunRestart, so it has to register the scene itself before
        // asking for the change.
        if (!SceneManager.IsRegistered(SceneName.Restart))
            SceneManager.Register(SceneName.Restart, _ => new GameObject("RestartScene").AddComponent<RestartScene>());

        LoginManager.Screens.Restart(true);

        // The controller logs the step during the call, while the scene itself changes only some
        // frames later.
        Assert.Contains("Restart", Steps(controller));
        // the scene change waits behind its transition before the restart scene loads
        AssertEnds(() => SceneManager.GetActiveScene().name == SceneName.Restart, "the change to the restart scene");
    }

    [Fact]
    public void The_online_time_parameters_carry_the_player_state_and_go_out_before_pause_and_resume_are_announced()
    {
        Ship("1.0.0", GameContent(1));
        var controller = Boot();
        var user = DataManager.Instance.userInfo;
        user.Level = 12;
        user.SetGoodsCount(Table.GoodsId.Coin, 340);
        user.SetGoodsCount(Table.GoodsId.Flower, 5);
        user.SetGoodsCount(Table.GoodsId.Star, 7);
        user.SetGoodsCount(Table.GoodsId.ACoin, 2);
        // Goods 101 and 103 are set to zero on purpose: a count of zero must still be sent, not
        // left out.
        user.SetGoodsCount(101, 0);
        user.SetGoodsCount(102, 3);
        user.SetGoodsCount(103, 0);
        user.SetGoodsCount(104, 9);
        StorageManager.Instance.GetStorage<StorageTaskInfo>().ChapterId = 1;
        DataManager.Instance.lastDialogId = 4501;

        controller.CalyxSetOnlineTimeParams();

        // Compares the exact text, so the order of the keys counts, and numbers must go out as
        // strings; the task list too is a quoted "[1]".
        Assert.Equal("{\"level\":\"12\",\"coin\":\"340\",\"flower\":\"5\",\"stars\":\"7\",\"ticket\":\"2\",\"chapterId\":\"1\",\"dialogId\":\"4501\","
                     + "\"goods101\":\"0\",\"goods102\":\"3\",\"goods103\":\"0\",\"goods104\":\"9\",\"tasks\":\"[1]\"}",
            CalyxDesktopSdk.OnlineTimeParams);

        var seen = new List<string?>();
        EventDispatcher.AddEventListener(EventKey.OnOutGame, () => seen.Add("out " + CalyxDesktopSdk.OnlineTimeParams));
        EventDispatcher.AddEventListener(EventKey.OnBackGame, () => seen.Add("back " + CalyxDesktopSdk.OnlineTimeParams));
        // The level changes just before each event, and the listeners read the parameters while it
        // is being announced. Had they been sent after the announcement, the first entry would
        // still show level 12 and the second 13.
        user.Level = 13;
        Host.Pause(true);
        user.Level = 14;
        Host.Pause(false);
        Assert.Equal(2, seen.Count);
        Assert.StartsWith("out {\"level\":\"13\"", seen[0]);
        Assert.StartsWith("back {\"level\":\"14\"", seen[1]);
    }

    [Fact]
    public void The_online_time_parameters_are_not_sent_before_the_save_is_ready()
    {
        // No Boot has run in this test, so the save is not ready and the method gives null rather
        // than a set of default values.
        Assert.Null(GameController.OnlineTimeParams());
    }
}
