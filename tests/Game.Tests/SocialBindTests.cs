/*
 * Runs the Facebook binding and logout against the test server. Each test logs in as a guest,
 * calls Login.BindFB or Login.LogoutFB, pumps frames until the reply is handled, and compares the
 * requests sent, the ids in Login and Account, the raised events and the screen calls. Script
 * makes the server answer a named operation with a chosen code or fault. BindFB's first argument
 * says whether the login panel asked: if so, success opens the main screen and a refusal turns
 * into a login with the social account.
 */
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Game.Sdk;
using Server;

namespace Game.Tests;

public class SocialBindTests : LoginServerTest
{
    /// <summary>
    /// Tables and save are set up before the login. The listeners are attached last, so Events
    /// holds just the two binding outcomes in the order they are raised.
    /// </summary>
    private void LoggedInAsGuest()
    {
        Tables();
        Save.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        Listen(EventKey.FB_Bind_Sucess);
        Listen(EventKey.FB_Bind_Error);
    }

    /// <summary>
    /// A recorded QBindUser call shows only that the request went out; the idle and empty request
    /// queue shows that its reply has been dealt with.
    /// </summary>
    private bool BindAnswered() => Calls("QBindUser").Count > 0 && !HttpRequestTool.Instance.IsRequesting && HttpRequestTool.Instance.WaitingCount == 0;

    [Theory]
    [InlineData(0)]
    [InlineData(-10010)]
    [InlineData(-10008)]
    [InlineData(-1)]
    [InlineData(-10105)]
    [InlineData(12345)]
    public void The_binding_reply_codes_outside_the_login_panel(int code)
    {
        LoggedInAsGuest();
        // The server type and SomeSetting are both set so that the -10010 case can tell them
        // apart: the wipe drops the setting, while the server type key is there afterwards.
        GameConfig.Instance.serverType = GameConfig.ServerType.Ornhollow;
        PlayerPrefs.SetString("SomeSetting", "x");
        // Code 0 is left to the server's own handling, so the success case is a real binding and
        // can be looked up in Accounts below.
        if (code != 0) Script.ReplyCode(code, "QBindUser");
        var callbacks = 0;

        Login.BindFB(false, () => callbacks++);
        Assert.True(RunUntil(BindAnswered));
        // Two more frames let whatever the reply sets off reach the screens and events before they
        // are compared.
        Host.Frame(2);

        var bind = Assert.Single(Calls("QBindUser"));
        var id = Field(bind, "id")!.GetValue<string>();
        Assert.Equal("facebook", Field(bind, "type")!.GetValue<string>());
        Assert.Equal(SocialClient.CurrentAccessToken!.TokenString, Field(bind, "thirdtoken")!.GetValue<string>());
        switch (code)
        {
            case 0:
                Assert.Equal(id, Login.fbid);
                Assert.Equal(id, Account.FbId);
                Assert.Equal(1, callbacks);
                Assert.Equal(new[] { "FB_Bind_Sucess()" }, Events);
                Assert.Empty(Screens.Calls);
                // The server must hold the link too, not just the client's two copies of the id.
                Assert.Equal(id, Accounts.SocialIdOf(Account.Uid));
                break;
            // This code keeps the social id in Login, wipes the store and restarts. It raises
            // neither event and does not run the callback.
            case -10010:
                Assert.Equal(id, Login.fbid);
                Assert.False(PlayerPrefs.HasKey("SomeSetting"));
                Assert.True(GameConfig.Instance.DebugEnable);
                Assert.True(PlayerPrefs.HasKey(GameConfig.ServerTypeKey));
                Assert.Equal(new[] { "restart True" }, Screens.Calls);
                Assert.Contains("[I]> Bind Fail :登陆 FB 账号", Lines(LogType.Info));
                Assert.Empty(Events);
                break;
            // Answered on screen only, with a message and the Login_Fail tip; no error event is
            // raised.
            case -10008:
                Assert.Equal(new[] { "message 已绑定", "panel Tips/UIFacebookTips Login_Fail" }, Screens.Calls);
                Assert.Equal("", Login.fbid);
                Assert.Empty(Events);
                break;
            // -1, -10105 and 12345 end alike: the code makes no difference beyond being named in
            // the error log.
            default:
                // a refusal binds nothing and offers the retry
                Assert.Empty(Screens.Calls);
                Assert.Equal("", Login.fbid);
                Assert.True(string.IsNullOrEmpty(Account.FbId));
                Assert.Equal(new[] { "FB_Bind_Error()" }, Events);
                Assert.Contains(Errors, e => e.Contains("Bind Fail : code " + code, StringComparison.Ordinal));
                break;
        }
        Assert.Equal(code == 0 ? 1 : 0, callbacks);
    }

    [Fact]
    public void A_binding_from_the_login_panel_goes_to_the_map()
    {
        LoggedInAsGuest();
        // Here the outcome is a change of screen, so no callback is passed.
        Login.BindFB(true, null);
        Assert.True(RunUntil(() => Events.Count > 0));
        Assert.Equal(new[] { "activities", "main" }, Screens.Calls);
    }

    [Fact]
    public void A_refused_binding_from_the_login_panel_logs_in_with_the_social_account_and_takes_its_save()
    {
        LoggedInAsGuest();
        // Marks the guest's save, so that "theirs" at the end proves the save was replaced.
        User.NickName = "guest's";
        var (id, _) = SocialSignIn();
        // Gives the social id an owner on the server before the guest asks for it. The refusal
        // therefore comes from the server itself, with no scripted code.
        var owner = Accounts.SocialUser(id, DateTimeOffset.UtcNow);
        Accounts.SavePlayData(owner, Document(5, "their-device", "theirs"), DateTimeOffset.UtcNow);

        Login.BindFB(true, null);

        Assert.True(RunUntil(() => Screens.Calls.Contains("main")), string.Join(";", Screens.Calls) + string.Join("\n", Logs.Select(l => l.text + l.stack)));
        // The refresh comes before the screens open, so they are built on the save just taken
        // over.
        Assert.Equal(new[] { "refresh", "activities", "main" }, Screens.Calls);
        Assert.Equal(LoginStatus.LOGINSUCESS, Login.loginStatus);
        Assert.Equal((int)owner, Account.Uid);
        Assert.Equal(id, Account.FbId);
        Assert.Equal(id, Login.fbid);
        Assert.Equal("theirs", User.NickName);
        // The guest's login came earlier, so the last QLogin is the one made after the refusal.
        Assert.Equal("facebook", Field(Calls("QLogin").Last(), "type")!.GetValue<string>());
    }

    [Fact]
    public void A_failed_social_login_after_a_refused_binding_forgets_the_social_id()
    {
        LoggedInAsGuest();
        var (id, _) = SocialSignIn();
        Accounts.SocialUser(id, DateTimeOffset.UtcNow);
        // Scripted only after the guest is logged in, so it hits the second QLogin, the one that
        // follows the refused binding.
        Script.ReplyCode(ReplyCode.VerifyFail, "QLogin");

        Login.BindFB(true, null);

        Assert.True(RunUntil(() => Screens.Calls.Count > 0));
        // The localized text is swapped back for its key, which keeps the expected value
        // independent of the language.
        Assert.Equal(new[] { "panel UISkinShopItemLockTip UI_GameLogin_FBLoginError,False" }, Screens.Calls.Select(c => c.Replace(LanguageTool.Get("UI_GameLogin_FBLoginError"), "UI_GameLogin_FBLoginError")));
        Assert.Equal("", Login.fbid);
        Assert.True(string.IsNullOrEmpty(Account.FbId));
        Assert.Equal(LoginStatus.LOGINFAIL, Login.loginStatus);
    }

    [Fact]
    public void A_binding_reply_naming_another_social_account_changes_nothing()
    {
        LoggedInAsGuest();
        // The reply carries the success code but a different id. Code 0 alone must not bind: the
        // id has to match the one that was sent.
        Script.Add(c => c.Operation == "QBindUser" ? new GatewayFault { Garbage = "{\"code\":0,\"id\":\"someone-else\"}" } : null);
        var callbacks = 0;
        Login.BindFB(false, () => callbacks++);
        Assert.True(RunUntil(BindAnswered));
        Host.Frame(2);
        Assert.Equal("", Login.fbid);
        Assert.True(string.IsNullOrEmpty(Account.FbId));
        Assert.Equal(0, callbacks);
        // Neither outcome is raised; the mismatch shows only in the error log.
        Assert.Empty(Events);
        Assert.Contains(Errors, e => e.Contains("not for the account that asked", StringComparison.Ordinal));
    }

    [Fact]
    public void A_binding_that_does_not_reach_the_server_raises_the_error_event()
    {
        LoggedInAsGuest();
        Script.Add(c => c.Operation == "QBindUser" ? new GatewayFault { DropConnection = true } : null);
        Login.BindFB(false, null);
        // Waits for the event and not for BindAnswered, since the dropped connection brings no
        // reply.
        Assert.True(RunUntil(() => Events.Count > 0));
        Assert.Equal(new[] { "FB_Bind_Error()" }, Events);
        Assert.Contains(Errors, e => e.StartsWith("[E]> Bind Fail :", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_social_sign_in_ends_the_binding_silently()
    {
        LoggedInAsGuest();
        FBTool.init();
        SocialClient.NextLoginCancelled = true;
        Login.BindFB(false, null);
        // The cancel ends the flow before any request is sent, so there is no reply to wait for
        // and a fixed number of frames is run.
        Host.Frame(5);
        Assert.Empty(Calls("QBindUser"));
        Assert.Empty(Events);
        Assert.Contains("[I]> Facebook:User cancelled login", Lines(LogType.Info));
    }

    [Fact]
    public void Logging_out_signs_out_clears_the_store_and_restarts()
    {
        LoggedInAsGuest();
        var (id, _) = SocialSignIn();
        // Set by hand, to give the logout an id to clear.
        Login.fbid = id;
        PlayerPrefs.SetString("SomeSetting", "x");
        // The BI SDK has to be running before the logout, whose FaceBookAction event is checked
        // below.
        CalyxSdk.init(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay);

        Login.LogoutFB();

        Assert.False(SocialClient.IsLoggedIn);
        Assert.Equal("", Login.fbid);
        Assert.False(PlayerPrefs.HasKey("SomeSetting"));
        Assert.True(GameConfig.Instance.DebugEnable);
        Assert.Equal(new[] { "restart True" }, Screens.Calls);
        Assert.Equal("2", Assert.Single(CalyxDesktopSdk.EventsNamed("FaceBookAction"))["type"]);
        // signing in again gives the same social account
        Assert.Equal(id, SocialSignIn().id);
    }
}
