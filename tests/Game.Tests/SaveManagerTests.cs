/*
 * Drives the save manager through simulated frames and checks when the save document reaches the
 * preferences and when it is uploaded. A test usually calls Save.Init, changes a record, lets time
 * pass with Frames or forces a pause or quit, and then inspects Stored and Uploads. A frame lasts
 * 1/30 s, so the frame counts encode deadlines: about 60 for the two-second local write and about
 * 300 for the ten-second upload. Most counts come in pairs that stop just short of a deadline and
 * then step just past it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

public class SaveManagerTests : SaveTest
{
    /// <summary>
    /// A loopback host is needed for plain http to be accepted by the main server's gateway check.
    /// The ports differ so that a test can tell the url from the backup url.
    /// </summary>
    private const string Gateway = "http://127.0.0.1:40001/gateway";
    private const string BackupGateway = "http://127.0.0.1:40002/gateway";

    public SaveManagerTests()
    {
        GameConfig.Instance.Ornhollow_Gateway = Gateway;
        GameConfig.Instance.Ornhollow_Backup_Gateway = BackupGateway;
        // no game server here: every request is answered, one frame later, as unsent
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure(HttpRequestTool.NotConnectedError));
    }

    private int _writes;
    /// <summary>
    /// The string instance seen at the end of the previous counted frame; a test that wants to
    /// ignore an earlier write sets it to Stored first.
    /// </summary>
    private string? _lastSeen;

    /// <summary>Runs frames and counts the writes of the document that happen in them.</summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame();
            var now = Stored;
            // Compares instances, not text, so a rewrite of identical content still counts as a
            // write. Removing the document is not counted, and several writes within one frame
            // count as one.
            if (!ReferenceEquals(now, _lastSeen) && now != null) _writes++;
            _lastSeen = now;
        }
    }

    [Fact]
    public void A_fresh_install_writes_nothing_until_a_change_and_then_within_two_seconds()
    {
        // Listening starts before Init, because the event is raised during that call.
        Listen(EventKey.StorageInit);
        Save.Init();
        Assert.Equal(new[] { "StorageInit()" }, Events);
        Assert.Equal(0UL, Save.LocalVersion);
        User.Level = 1;
        Frames(58); // 1.93 s
        Assert.Null(Stored);
        Frames(3); // 2.03 s
        Assert.Equal(1, _writes);
        Assert.Contains("\"_Level\":1,", Stored);

        // after a quiet spell a change is written on the next frame
        Frames(200);
        User.Level = 2;
        Frames(1);
        Assert.Equal(2, _writes);
        Assert.Contains("\"_Level\":2,", Stored);
    }

    [Fact]
    public void A_burst_of_changes_is_written_once_per_two_seconds()
    {
        Save.Init();
        User.Level = 1;
        Frames(61);
        Assert.Equal(1, _writes);
        var before = JsonDocument.Parse(Stored!).RootElement.GetProperty("StorageAccountInfo").GetProperty("_StorageVersion").GetInt32();
        // Ten changes three frames apart take 30 frames, or one second, so they all fall inside
        // the two-second gap after the first write. The 31 frames that follow bring the total to
        // 61, and one write then carries all ten.
        for (var i = 0; i < 10; i++)
        {
            User.GoodsCount[16] = i + 1;
            Frames(3);
        }
        Assert.Equal(1, _writes);
        Frames(31);
        Assert.Equal(2, _writes);
        var after = JsonDocument.Parse(Stored!).RootElement.GetProperty("StorageAccountInfo").GetProperty("_StorageVersion").GetInt32();
        // Writes are merged but version bumps are not: each of the ten changes raises the
        // persisted version by one.
        Assert.Equal(before + 10, after);
    }

    /// <summary>
    /// DevId and levelAdSkillTotal change without raising the version, and a write is triggered by
    /// the version. Four seconds therefore pass without one. Adding a finished pay task does bump,
    /// and since the whole document is written, the two waiting values go with it.
    /// </summary>
    [Fact]
    public void A_change_of_a_member_that_is_not_immediate_waits_for_the_next_bump()
    {
        Save.Init();
        Account.DevId = "device";
        User.levelAdSkillTotal = 3;
        Frames(120);
        Assert.Null(Stored);
        Task.FinishedPayTask.Add(1);
        Frames(1);
        Assert.Contains("\"_DevId\":\"device\"", Stored);
        Assert.Contains("\"_levelAdSkillTotal\":3", Stored);
    }

    [Fact]
    public void A_frozen_game_time_holds_the_writes_back()
    {
        Save.Init();
        User.Level = 1;
        // With a time scale of 0 the 200 frames add no game time, so the two-second wait makes no
        // progress. It needs its 61 frames after the scale is restored.
        Time.timeScale = 0;
        Frames(200);
        Assert.Null(Stored);
        Time.timeScale = 1;
        Frames(61);
        Assert.NotNull(Stored);
    }

    [Fact]
    public void While_logged_in_the_document_is_handed_to_the_upload_within_ten_seconds()
    {
        Save.Init();
        LoggedIn();
        User.Level = 7;
        // 295 frames are 9.83 s, just short of the interval; seven more make 10.07 s.
        Frames(295);
        Assert.Empty(Uploads);
        Frames(7);
        var up = Assert.Single(Uploads);
        Assert.Equal(Gateway, up.Url);
        Assert.Equal(BackupGateway, up.BackupUrl);
        Assert.True(up.NeedSession);
        using var body = JsonDocument.Parse(up.Json);
        var root = body.RootElement;
        // Compares the sequence of names, so reordering the body's properties fails as well as
        // adding or dropping one.
        Assert.Equal(new[] { "playdata", "sign", "name", "appChannel", "language", "appVer", "assetVer", "CalyxAppID", "isDebug" },
            root.EnumerateObject().Select(p => p.Name));
        var playdata = root.GetProperty("playdata").GetString()!;
        // The save travels as a JSON string inside the JSON body, not as a nested object. It has
        // to equal getJson character for character, because the signature is computed over that
        // text.
        Assert.Equal(Save.getJson(), playdata);
        // The signature is the lower-case hex MD5 of the key followed directly by the play data,
        // in UTF-8. Swapping the two parts or changing the case would give a different value.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(GameConfig.Instance.PlayDataSignKey + playdata))), root.GetProperty("sign").GetString());
        Assert.Equal("QSyncPlayData", root.GetProperty("name").GetString());
        Assert.Equal("googleplay_de", root.GetProperty("appChannel").GetString());
        Assert.Equal("EN", root.GetProperty("language").GetString());
        Assert.Equal("104217", root.GetProperty("CalyxAppID").GetString());
        Assert.Equal("0", root.GetProperty("isDebug").GetString());
        Assert.Equal(new[] { "appid", "time", "pver", "sign" }, up.Headers.Keys);
    }

    [Fact]
    public void An_upload_that_fails_is_tried_again_after_the_next_ten_seconds()
    {
        DebugFlag(true);
        Save.Init();
        LoggedIn();
        User.Level = 7;
        Frames(302);
        Assert.Single(Uploads);
        Frames(1); // answered: no connection
        // A failure ends the sync but leaves the remote version at 0, so the document still counts
        // as not uploaded and a later tick sends it again.
        Assert.False(Save.IsSyncing);
        Assert.Equal(0UL, Save.LastSavedRemoteVersion);
        Assert.Contains("[E]> SaveToRemote Fail :" + HttpRequestTool.NotConnectedError, Errors);
        // The retry waits for a full interval: 302 + 1 + 295 frames are 19.93 s with still one
        // upload, and seven more pass 20 s.
        Frames(295);
        Assert.Single(Uploads);
        Frames(7);
        Assert.Equal(2, Uploads.Count);
    }

    [Fact]
    public void Changes_made_while_an_upload_is_in_flight_go_with_a_later_upload()
    {
        Save.Init();
        LoggedIn();
        var replies = new List<string>();
        // Replaces the failing transport with one that answers with code 0, which is accepted as a
        // successful upload.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => { replies.Add(r.Name); return HttpReply.Success("{\"code\":0}"); });
        User.Level = 7;
        while (Uploads.Count == 0) Frames(1);
        // Taken while the request is in flight, so it is the version that the upload carries.
        var captured = Save.LocalVersion;
        Assert.True(Save.IsSyncing);
        User.Level = 8; // while in flight
        Frames(1);
        Assert.Equal(new[] { "QSyncPlayData" }, replies);
        Assert.False(Save.IsSyncing);
        // Success records the version that was sent, not the current one. Level 8 was set after
        // the capture, so the local version stays ahead and a second upload follows; recording the
        // current version would lose that change on the server.
        Assert.Equal(captured, Save.LastSavedRemoteVersion);
        Frames(290);
        Assert.Single(Uploads);
        Frames(10);
        Assert.Equal(2, Uploads.Count);
        using var second = JsonDocument.Parse(Uploads[1].Json);
        Assert.Contains("\"_Level\":8,", second.RootElement.GetProperty("playdata").GetString());
    }

    /// <summary>
    /// Each block waits 320 frames, 10.67 s, so that an upload would have been due. The blocks lift
    /// one obstacle and add the next: not logged in, then logged in but offline, then online with a
    /// debug user id.
    /// </summary>
    [Fact]
    public void Nothing_is_uploaded_before_the_login_offline_or_under_a_debug_user_id()
    {
        DebugFlag(true);
        Save.Init();
        User.Level = 7;
        Frames(320);
        Assert.Empty(Uploads);

        LoggedIn();
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;
        Frames(320);
        Assert.Empty(Uploads);

        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        SROptions.Current.GetUId = "4711";
        Frames(320);
        Assert.Empty(Uploads);
        Assert.Contains("[I]> setuid data not syndata", Lines(LogType.Info));
    }

    [Fact]
    public void Pause_and_resume_write_and_upload_at_once()
    {
        Save.Init();
        LoggedIn();
        // Five frames are far below both deadlines, so the write and the upload seen next can only
        // come from the pause.
        Frames(5);
        User.Level = 3;
        Host.Pause(true);
        Assert.Contains("\"_Level\":3,", Stored);
        Assert.Single(Uploads);
        var stored = Stored;
        Frames(1); // the upload is answered

        Host.Pause(false); // nothing changed: no write, but one more upload
        // The same string instance shows that the preference was not written again; equal text
        // alone would not prove it.
        Assert.Same(stored, Stored);
        Assert.Equal(2, Uploads.Count);

        Frames(1);
        Host.Pause(true);
        Frames(1);
        User.Level = 4; // changed while paused: the resume writes and uploads it at once
        Host.Pause(false);
        Assert.Contains("\"_Level\":4,", Stored);
        // Searches the raw request body, where the play data is an escaped string, hence the
        // backslashes before the quotes.
        Assert.Contains("\\\"_Level\\\":4,", Uploads[^1].Json);
    }

    [Fact]
    public void Quitting_saves_what_changed_without_waiting_for_the_tick()
    {
        Save.Init();
        Frames(5);
        User.Level = 3;
        Host.Quit();
        Assert.Contains("\"_Level\":3,", Stored);
    }

    /// <summary>
    /// The pause has already saved once, so quitting must not treat being paused as having nothing
    /// left to save; it has to notice the newer change by itself.
    /// </summary>
    [Fact]
    public void Quitting_while_already_paused_still_saves_what_changed_since_the_pause()
    {
        Save.Init();
        Frames(5);
        Host.Pause(true);
        User.Level = 4; // e.g. a callback that ran while paused
        Host.Quit();
        Assert.Contains("\"_Level\":4,", Stored);
    }

    [Fact]
    public void Closing_the_game_leaves_the_last_change_on_the_disk()
    {
        // A random folder name keeps parallel or repeated runs from sharing a store.
        var root = Path.Combine(Path.GetTempPath(), "wordhome-save-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // The root has to be set before OpenDefault, since the store is opened beneath it.
            PlatformPaths.Root = root;
            Assert.True(PlayerPrefs.OpenDefault());
            Save.Init();
            Frames(5);
            User.Level = 9;
            Host.Quit(); // the window's close runs the same orderly quit

            // A separate read-only connection sees what is in the database file, not what
            // PlayerPrefs holds in memory. Without pooling, disposing the connection really closes
            // the file, so the folder can be deleted afterwards.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = PlayerPrefs.DefaultStorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData'";
            Assert.Contains("\"_Level\":9,", (string)cmd.ExecuteScalar()!);
        }
        finally
        {
            // The preferences go back to memory before the folder is deleted, so later tests do
            // not work on a removed store. A failed deletion does not fail the test.
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Clearing_the_preferences_keeps_the_debug_flag_and_the_server_type()
    {
        Save.Init();
        GameConfig.Instance.DebugEnable = true;
        GameConfig.Instance.serverType = GameConfig.ServerType.Local_94;
        User.Level = 5;
        // Writes the document right away, so that there is a stored save for the clearing to
        // remove.
        Save.SaveToLocal(null);
        PlayerPrefs.SetString("fbid", "x");

        StorageManager.ClearPlayerPref();

        Assert.Equal(new[] { GameConfig.DebugEnableKey, GameConfig.ServerTypeKey }.OrderBy(k => k, StringComparer.Ordinal), PlayerPrefs.Keys());
        Assert.True(GameConfig.Instance.DebugEnable);
        Assert.Equal(GameConfig.ServerType.Local_94, GameConfig.Instance.serverType);
        Assert.Equal(5, User.Level); // the live records stay

        // Clearing touches only the preferences; the refresh then finds no document and builds
        // fresh records. These count as unchanged, so 100 frames later still nothing has been
        // written.
        Save.Refresh();
        Assert.Equal(0, User.Level);
        Assert.Equal(SaveDocumentTests.Fresh, Save.getJson());
        Frames(100);
        Assert.Null(Stored);
    }

    [Fact]
    public void A_refresh_rereads_the_stored_document_into_new_records_and_writes_it_back_soon()
    {
        Save.Init();
        User.Level = 5;
        Save.SaveToLocal(null);
        var old = User;
        Listen(EventKey.DataRefresh);
        // Marks the document just written as already seen, so that only the write caused by the
        // refresh is counted.
        _lastSeen = Stored;
        Save.Refresh();
        // The refresh replaces the record objects, so a reference fetched earlier no longer points
        // at the live data and has to be fetched again.
        Assert.NotSame(old, User);
        Assert.Equal(5, User.Level);
        Assert.Equal(new[] { "DataRefresh()" }, Events);
        Frames(62);
        Assert.Equal(1, _writes);
    }

    [Fact]
    public void The_application_data_goes_into_the_account_record_without_a_bump()
    {
        Save.RefreshAppData(); // before the save exists: nothing
        Save.Init();
        Save.RefreshAppData();
        Assert.Equal("1.0.0", Account.AppVersion);
        Assert.Equal(DeviceInfoProvider.deviceModel, Account.DevModel);
        // The version stays at 0, so refreshing the application data does not by itself cause a
        // write; the values go out with the next change that bumps.
        Assert.Equal(0UL, Save.LocalVersion);
    }

    /// <summary>
    /// A valid record type that the save manager does not hold, used to reach the unknown-type
    /// path.
    /// </summary>
    private sealed class NotARecord : StorageBase { }

    [Fact]
    public void Reading_a_record_before_the_save_exists_or_of_an_unknown_type_raises_an_error()
    {
        // The missing initialisation is reported with its own message, before the type is looked
        // up. Both texts are compared literally, spelling included.
        var e = Assert.Throws<InvalidOperationException>(() => Save.GetStorage<StorageUserInfo>());
        Assert.Equal("Storage has not been initialised,it is intialised in GameController", e.Message);
        Save.Init();
        e = Assert.Throws<InvalidOperationException>(() => Save.GetStorage<NotARecord>());
        Assert.Equal("Storage: =NotARecord= has not been initialised,You should init it before use it", e.Message);
    }

    [Fact]
    public void Callers_before_the_save_is_ready_ask_without_an_error()
    {
        // The asking variant returns false and null where GetStorage throws, both before Init and
        // for an unknown type.
        Assert.False(Save.TryGetStorage<StorageUserInfo>(out var early));
        Assert.Null(early);
        Save.Init();
        Assert.True(Save.TryGetStorage<StorageUserInfo>(out var user));
        Assert.Same(Save.GetStorage<StorageUserInfo>(), user);
        Assert.False(Save.TryGetStorage<NotARecord>(out _));
    }

    [Fact]
    public void A_second_init_does_nothing()
    {
        Save.Init();
        var user = User;
        // Registered after the first Init, so an event here could come only from the second call,
        // which must also keep the existing record objects.
        Listen(EventKey.StorageInit);
        Save.Init();
        Assert.Same(user, User);
        Assert.Empty(Events);
    }

    [Fact]
    public void The_game_controller_starts_the_save_when_the_first_scene_loads()
    {
        Listen(EventKey.StorageInit);
        // Init is not called directly here: the boot sequence has to do it, exactly once, as the
        // single event shows.
        BootGame();
        Assert.True(Save.Inited);
        Assert.Equal(new[] { "StorageInit()" }, Events);
        User.Level = 2;
        Frames(62);
        Assert.Contains("\"_Level\":2,", Stored);
    }
}
