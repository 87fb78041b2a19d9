/*
 * Runs the client's login against a test server or scripted replies and checks what is sent, what
 * is stored and what is logged. A typical test readies the save, sets local account data or a
 * prepared reply, calls LogIn and then inspects the recorded QLogin calls, the account record and
 * the login status. The cases cover guest, social and debug logins, the choice between local and
 * server save, refused or unreadable replies, and expired sessions. Save.Init comes first because
 * the account and user records are read from the save.
 */
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Server;

namespace Game.Tests;

public class GuestLoginTests : LoginServerTest
{
    protected override void Configure(AccountOptions accounts) => accounts.AllowDebug = true;

    [Fact]
    public void A_fresh_guest_logs_in_and_the_account_record_gets_the_device_and_the_uid()
    {
        Save.Init();
        CalyxSdk.init(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay);
        // A leftover social id that the guest login must clear; the assertion on an empty FbId
        // below depends on it being set here.
        Account.FbId = "stale";

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        var call = Assert.Single(Calls("QLogin"));
        Assert.Equal("guest", Field(call, "type")!.GetValue<string>());
        Assert.Null(Field(call, "id"));
        Assert.Null(Field(call, "thirdtoken"));
        Assert.Equal(DeviceId, Field(call, "deviceid")!.GetValue<string>());
        Assert.Equal(DeviceId, call.Header("devId"));
        // The first login has no session yet, so the header must be missing altogether.
        Assert.Null(call.Header("session"));
        Assert.Equal(DeviceId, Account.DevId);
        Assert.True(Account.Uid >= 1);
        Assert.Equal("", Account.FbId);
        Assert.Matches("^[0-9a-f]{64}$", Login.Session);
        var login = Assert.Single(CalyxDesktopSdk.EventsNamed("Login"));
        Assert.Equal("0", login["NoticeStatus"]);
    }

    [Fact]
    public void The_login_reply_is_logged_without_its_session_save_or_user_id()
    {
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        var line = Assert.Single(Lines(LogType.Info), l => l.Contains("Login Sucess :"));
        Assert.Contains("pid ***,", line);
        // The masked pid alone would not prove much, so the real uid is also searched for in the
        // same line, and the session in the whole log.
        Assert.DoesNotContain("pid " + Account.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        Assert.DoesNotContain(Login.Session, string.Join("\n", Logs.Select(l => l.text)));
    }

    [Fact]
    public void A_login_reply_that_cannot_be_handled_fails_the_login_without_logging_the_reply()
    {
        Save.Init();
        // The reply is cut off after the session value, so an error message that quoted the text
        // it failed to parse would leak the session.
        AnswerLogin("{\"session\":\"s-secret-123\",\"code\":0 <truncated");

        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());

        Assert.Contains(Errors, e => e.StartsWith("[E]> Login Fail :the reply could not be handled:", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs, l => l.text.Contains("s-secret-123"));
    }

    // local version, server version, local device, server device, reply type, reply id, local social id -> merged
    [Theory]
    [InlineData(7, 9, "dev", "dev", "guest", "", "", true)]        // newer on the server
    [InlineData(9, 7, "dev", "other", "guest", "", "", true)]      // older, but from another device
    [InlineData(9, 7, "dev", "dev", "guest", "", "", false)]       // older, same device
    [InlineData(9, 9, "", "dev", "guest", "", "", true)]           // the local save has no device id
    [InlineData(9, 9, "dev", null, "guest", "", "", false)]        // a server save without a device id is not another device's
    [InlineData(9, 7, "dev", "other", "facebook", "fb1", "fb1", false)] // the same social account: only a newer save counts
    [InlineData(7, 9, "dev", "dev", "facebook", "fb1", "fb1", true)]
    [InlineData(9, 7, "", "other", "facebook", "fb1", "fb1", false)]
    [InlineData(9, 7, "dev", "other", "facebook", "fb2", "fb1", true)]  // another social account: the device rule
    [InlineData(9, 7, "dev", "other", "Facebook", "fb1", "fb1", true)]  // the type must be exactly "facebook"
    [InlineData(9, 7, "dev", "dev", null, "fb1", "fb1", false)]         // a reply without a type
    public void The_merge_decision(int local, int server, string localDev, string? serverDev, string? type, string id, string localFb, bool merged)
    {
        // The arguments go in another order than the test's parameters: server version before
        // local, server device before local. For the same social account only a higher server
        // version merges. Otherwise a higher version, an empty local device id or a different,
        // known server device id is enough; so 7 against a local 9 merges from "other" but not
        // from "dev".
        Assert.Equal(merged, LoginManager.ShouldMerge(type, id, localFb, server, local, serverDev, localDev));
    }

    [Theory]
    [InlineData(7, 9, true, true)]
    [InlineData(9, 7, false, false)]
    [InlineData(9, 7, true, true)]
    public void A_login_reply_merges_the_servers_save_by_the_decision(int local, int server, bool otherDevice, bool merged)
    {
        Save.Init();
        User.NickName = "local";
        // Without a local device id the save would merge in all three cases, and the case
        // expecting no merge could not be shown.
        Account.DevId = DeviceId;
        Account.StorageVersion = local;
        AnswerLogin(LoginReply(pid: 42, playdata: Document(server, otherDevice ? "other-device" : DeviceId, "server")));

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        Assert.Equal(merged ? "server" : "local", User.NickName);
        // The account record keeps this device's id even when the merged save came from
        // "other-device"; otherwise the next comparison would take this device for a foreign one.
        Assert.Equal(DeviceId, Account.DevId);
        Assert.Equal(42, Account.Uid);
        Assert.Contains("[I]> local storage version :" + local, Lines(LogType.Info));
        Assert.Contains("[I]> server storage version :" + server, Lines(LogType.Info));
    }

    /// <summary>
    /// Covers text that is no JSON, JSON that is no object, an object without the account record,
    /// and an account record of the wrong type. The save is rejected as a whole: the nickname in
    /// the fourth case is readable, yet not taken.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("plain text")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"StorageUserInfo\":{\"_NickName\":\"server\"}}")]
    [InlineData("{\"StorageAccountInfo\":\"text\"}")]
    public void A_malformed_server_save_leaves_the_local_one_and_the_login_succeeds(string playdata)
    {
        Save.Init();
        User.NickName = "local";
        Account.Uid = 3;
        Account.FbId = "fb-old";
        // The reply carries pid 42 and no type. The pid is not stored when the save is malformed,
        // but the social id is still cleared.
        AnswerLogin(LoginReply(pid: 42, type: null, playdata: playdata));

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        Assert.Equal("local", User.NickName);
        Assert.Equal(3, Account.Uid);     // ids stay too
        Assert.Equal("", Account.FbId);   // not a social login
    }

    [Fact]
    public void A_server_save_whose_account_record_lacks_its_fields_still_merges()
    {
        Save.Init();
        User.NickName = "local";
        // The account record has a null device id and no storage version, so the decision must
        // cope with both being absent.
        AnswerLogin(LoginReply(pid: 42, playdata: "{\"StorageAccountInfo\":{\"_DevId\":null},\"StorageUserInfo\":{\"_NickName\":\"server\"}}"));

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        // the local save had no device id: the server's is taken
        Assert.Equal("server", User.NickName);
        Assert.Equal(DeviceId, Account.DevId);
    }

    /// <summary>
    /// Either a non-zero code or a pid that is not positive refuses the login: code 0 with pid 0
    /// fails, and so does code -1 with the valid pid 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -3)]
    [InlineData(-1, 7)]
    [InlineData(-10101, 7)]
    public void A_refused_login_fails_and_keeps_the_replys_session(int code, int pid)
    {
        Save.Init();
        // The same skin id goes in twice, and a single 5 is expected after the login even though
        // that login fails.
        User.ExistingSkins.Add(5);
        User.ExistingSkins.Add(5);
        AnswerLogin(LoginReply(code: code, pid: pid, session: "s-kept"));

        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());

        Assert.Equal("s-kept", Login.Session);
        Assert.Equal(new[] { 5 }, User.ExistingSkins.ToArray());
    }

    [Fact]
    public void Expired_sessions_start_one_new_login_however_many_arrive_during_it()
    {
        Save.Init();
        // Only QLogin is answered properly; any other request gets code -12, the expired-session
        // reply, so each heartbeat reports an expired session.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(r.Name == "QLogin" ? LoginReply() : "{\"code\":-12}"));
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        var statuses = new List<LoginStatus>();
        EventDispatcher.AddEventListener<HttpPacket>(EventKey.SessionExpiredOrEmpty, _ => statuses.Add(Login.loginStatus));

        // three heartbeats wait in the queue; the first expired reply starts a login, which queues behind the other two
        var answered = 0;
        for (var i = 0; i < 3; i++) HttpRequestTool.SendMessage(new HeartBeatBody(URLConfig.HeartBeat), _ => answered++, null, null, true);

        // Waiting for the status as well as the three answers matters, because the new login is
        // queued behind the heartbeats and ends after them.
        Assert.True(RunUntil(() => answered == 3 && Login.loginStatus == LoginStatus.LOGINSUCESS));
        // (this listener hears each reply after the login manager did)
        Assert.Equal(new[] { LoginStatus.LOGINING, LoginStatus.LOGINING, LoginStatus.LOGINING }, statuses);
        // One login from the start of the test and one for all three expired replies: the second
        // and third arrive while the status is already LOGINING.
        Assert.Equal(2, LoginsSent);
    }

    [Fact]
    public void A_login_the_server_refused_is_not_asked_again_on_every_expired_session_until_one_succeeds()
    {
        Save.Init();
        // The transport's lambda captures this variable, so changing it later changes the replies
        // without a new transport.
        var refuse = true;
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(r.Name == "QLogin"
            ? (refuse ? "{\"code\":-5}" : LoginReply())
            : "{\"code\":-12}"));
        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());

        var answered = 0;
        for (var i = 0; i < 3; i++) HttpRequestTool.SendMessage(new HeartBeatBody(URLConfig.HeartBeat), _ => answered++, null, null, true);
        Assert.True(RunUntil(() => answered == 3));
        // Ten more frames give an unwanted login time to be sent before the count is taken.
        Host.Frame(10);
        Assert.Equal(1, LoginsSent);
        Assert.Equal(LoginStatus.LOGINFAIL, Login.loginStatus);
        // Three expired replies leave a single warning, so the log is not filled by repeated
        // heartbeats.
        Assert.Single(Warnings, w => w.Contains("the server refused the last login"));

        // a login that succeeds (at the next start, or after a new connect) brings the re-login on expiry back
        refuse = false;
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        HttpRequestTool.SendMessage(new HeartBeatBody(URLConfig.HeartBeat), _ => answered++, null, null, true);
        // The three logins are the refused one, the successful one and the one started by this
        // last expired heartbeat.
        Assert.True(RunUntil(() => answered == 4 && LoginsSent == 3 && Login.loginStatus == LoginStatus.LOGINSUCESS));
    }

    [Fact]
    public void A_session_expired_reply_after_the_login_logs_in_anew()
    {
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        var first = Login.Session;
        // The session is expired on the server only; the client still holds it and learns of the
        // expiry from the reply to its next heartbeat.
        Server.Gateway.Store.ExpireSession(first);

        // Sends the heartbeat that meets the expired session.
        ServerDataManager.Instance.updateLogic();

        Assert.True(RunUntil(() => Calls("QLogin").Count == 2 && Login.loginStatus == LoginStatus.LOGINSUCESS));
        Assert.NotEqual(first, Login.Session);
        // the heartbeat that met the expired session is not sent again
        Assert.Single(Calls("QHeartBeat"));
    }

    [Fact]
    public void With_the_server_stopped_the_login_fails_and_the_local_save_stays()
    {
        Save.Init();
        User.NickName = "mine";
        // Shortens the wait for a server that no longer answers, which keeps the failing login
        // quick.
        HttpSettings.DefaultTimeoutSeconds = 0.5f;
        Server.StopAsync().GetAwaiter().GetResult();

        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());

        Assert.Contains(Errors, e => e.StartsWith("[E]> Login Fail :", StringComparison.Ordinal));
        Assert.Equal("mine", User.NickName);
        Assert.Equal("", Login.Session);
    }

    [Fact]
    public void A_social_login_sends_the_social_clients_token_and_the_server_checks_it()
    {
        Save.Init();
        var (id, token) = SocialSignIn();
        // Setting fbid is what turns the login into a social one; the token is not passed here but
        // comes from the social client.
        Login.fbid = id;

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        var call = Assert.Single(Calls("QLogin"));
        Assert.Equal("facebook", Field(call, "type")!.GetValue<string>());
        Assert.Equal(id, Field(call, "id")!.GetValue<string>());
        Assert.Equal(token, Field(call, "thirdtoken")!.GetValue<string>());
        Assert.Equal(id, Account.FbId);
        // the token never reaches the log
        Assert.DoesNotContain(token, string.Join("\n", Logs.Select(l => l.text)));
    }

    [Fact]
    public void A_social_login_without_a_token_fails_without_asking_the_server()
    {
        Save.Init();
        var (id, _) = SocialSignIn();
        // Signing out drops the token while the id stays known to the test, so the login has an id
        // to send but nothing to prove it with.
        FBTool.logout();
        Login.fbid = id;

        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());
        Assert.Empty(Calls("QLogin"));

        // an id the social client does not hold fails the same way
        SocialSignIn();
        // The client is signed in again here, so a token exists, but for another id; it must not
        // be sent along with this one.
        Login.fbid = "1099999999999999";
        Assert.Equal(LoginStatus.LOGINFAIL, LogIn());
        Assert.Empty(Calls("QLogin"));
    }

    [Theory]
    [InlineData(true, GameConfig.ServerType.Local_92, "local")]
    [InlineData(false, GameConfig.ServerType.Local_92, "facebook")]
    [InlineData(true, GameConfig.ServerType.Ornhollow, "facebook")]
    public void The_debug_user_id_is_used_only_with_the_debug_flag_on_a_development_server(bool debug, GameConfig.ServerType type, string expected)
    {
        Save.Init();
        // The account is created directly on the server, so its id differs from the one the social
        // sign-in would lead to and shows whose account was opened.
        var owner = Accounts.GuestUser("someone-else", DateTimeOffset.UtcNow);
        var (id, _) = SocialSignIn();
        Login.fbid = id;
        SROptions.Current.GetUId = owner.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DebugFlag(debug);
        // The local server type takes its address from this setting, so it must point at the test
        // server before the login.
        GameConfig.Instance.Local_92_Gateway = Server.GatewayUrl;
        GameConfig.Instance.serverType = type;

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        var call = Assert.Single(Calls("QLogin"));
        Assert.Equal(expected, Field(call, "type")!.GetValue<string>());
        // The debug id takes precedence over the social sign-in: the owner's id is sent with an
        // empty token and becomes the uid of the account record.
        if (expected == "local")
        {
            Assert.Equal(owner.ToString(System.Globalization.CultureInfo.InvariantCulture), Field(call, "id")!.GetValue<string>());
            Assert.Equal("", Field(call, "thirdtoken")!.GetValue<string>());
            Assert.Equal((int)owner, Account.Uid);
        }
    }

    [Fact]
    public void Packets_waiting_for_a_session_are_sent_again_after_the_login_in_order()
    {
        Save.Init();
        var answered = new List<string>();
        // The packets are put into the waiting queue by hand, before any login, and are of two
        // kinds so that their order can be told from the answers.
        Login.needSessionHttpPackets.Enqueue(new HttpPacket(new HeartBeatBody(URLConfig.HeartBeat), null, _ => answered.Add("beat"), null, true));
        Login.needSessionHttpPackets.Enqueue(new HttpPacket(new Body(URLConfig.GetActivityList), null, _ => answered.Add("acts"), null, true));

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());

        // The login may be reported as done before the resent packets are answered, so the test
        // keeps running until both callbacks have fired.
        Assert.True(RunUntil(() => answered.Count == 2));
        Assert.Equal(new[] { "beat", "acts" }, answered);
        Assert.Empty(Login.needSessionHttpPackets);
    }
}
