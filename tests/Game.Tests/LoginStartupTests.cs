/*
 * Boots the game and checks the login that follows: against the in-process server, with that
 * server stopped, and without a gateway. The two server tests start through GameBoot and step
 * frames with RunUntil, then read what the server recorded or what the request tool sent. The last
 * test has no server, so it installs its own screens recorder before booting.
 */
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

public class LoginStartupTests : LoginServerTest
{
    private string? ServerSave => Accounts.PlayData(Account.Uid);

    [Fact]
    public void The_game_logs_in_as_a_guest_uploads_a_change_within_10_s_and_beats_every_60_s()
    {
        GameBoot.Start();
        Assert.True(RunUntil(() => Login.loginStatus == LoginStatus.LOGINSUCESS), $"login: {Login.loginStatus}");
        Assert.Equal("guest", Field(Assert.Single(Calls("QLogin")), "type")!.GetValue<string>());
        Assert.True(Account.Uid >= 1);
        // the refresh after the login sends the first heartbeat at once
        Assert.True(RunUntil(() => Calls("QHeartBeat").Count == 1));
        // The call count shows only that the request arrived; a server time above 0 shows that its
        // reply was taken in.
        Assert.True(RunUntil(() => ServerDataManager.Instance.heartBeatInfo.serverTime > 0));
        Assert.Single(Calls("QGetConst"));

        User.NickName = "Ada";
        var changed = Time.time;
        Assert.True(RunUntil(() => ServerSave?.Contains("\"Ada\"") == true), "the change was not uploaded");
        // Measured in game time, with half a second of slack over the 10 s.
        Assert.True(Time.time - changed <= 10.5f, $"uploaded {Time.time - changed} s after the change");

        var beats = Calls("QHeartBeat").Count;
        // Frames of one game second each bring the next beat near without a minute's real wait;
        // the loop ends early once it arrives.
        for (var i = 0; i < 61 && Calls("QHeartBeat").Count == beats; i++)
        {
            Host.Frame(1, 1f);
            Thread.Sleep(1);
        }
        // The request travels over real HTTP, so it may reach the server some frames after it was
        // sent.
        Assert.True(RunUntil(() => Calls("QHeartBeat").Count == beats + 1));
    }

    [Fact]
    public void With_the_server_stopped_the_start_shows_Login_Fail_and_plays_on_with_the_local_save()
    {
        // Set before the start so the failed login ends well inside the 10 s limit below.
        HttpSettings.DefaultTimeoutSeconds = 0.5f;
        Server.StopAsync().GetAwaiter().GetResult();

        GameBoot.Start();

        Assert.True(RunUntil(() => Login.loginStatus == LoginStatus.LOGINFAIL, 10));
        Assert.True(RunUntil(() => Screens.Calls.Contains("message Login Fail"), 5));
        User.NickName = "offline";
        Host.Frame(400);
        Assert.Contains("offline", PlayerPrefs.GetString(StorageManager.storageKey));
        Assert.DoesNotContain(HttpRequestTool.Instance.Sent, r => r.Name == "QSyncPlayData");
    }
}

public class NoServerLoginTests : CoreTest
{
    [Fact]
    public void Without_a_gateway_the_controllers_login_fails_at_once_and_quietly()
    {
        var screens = new RecordingScreens();
        LoginManager.Screens = screens;
        BootGame();
        Host.Frame(5);
        Assert.Equal(LoginStatus.LOGINFAIL, LoginManager.Instance.loginStatus);
        // The whole list is compared, so an extra panel, restart or main call would fail here too.
        Assert.Equal(new[] { "message Login Fail" }, screens.Calls);
        Assert.Empty(Lines(LogType.Error));
        Assert.Empty(Lines(LogType.Warning));
    }
}
