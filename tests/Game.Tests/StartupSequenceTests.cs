using Engine.Runtime;
using EventUtil;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The start-up routine of the game controller against the local server.</summary>
public class StartupSequenceTests : Start1Test
{
    private int _finished;

    private GameController Boot()
    {
        EventDispatcher.AddEventListener("FinishGameInit", () => _finished++);
        GameBoot.Start();
        var controller = GameController.Instance!;
        Assert.True(StepUntil(() => controller.InitEnd != "", 30),
            "the start-up did not end: " + string.Join("\n", Lines(LogType.Info).Where(l => !l.Contains("HeartBeat")).TakeLast(12)) + "\nERR " + string.Join("\n", Errors) + "\nEXC " + string.Join("\n", Lines(LogType.Exception)) + "\nSTATE " + LoginManager.Instance.loginStatus);
        Host.Frame(3);
        return controller;
    }

    [Fact]
    public void A_newer_pack_on_the_server_is_downloaded_the_caches_emptied_and_the_start_finishes_once()
    {
        Ship("1.0.0", Content(1));
        Serve("1.0.1", Content(2));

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
    }

    [Fact]
    public void An_older_server_version_skips_the_download_and_still_finishes()
    {
        Ship("1.0.2", Content(1));
        Serve("1.0.1", Content(2));

        var controller = Boot();

        Assert.Equal("finished", controller.InitEnd);
        Assert.Equal(1, _finished);
        Assert.Null(controller.progressInfo);
        Assert.Equal(1, Table.Task.Get(1)!.Chapter);
    }

    [Fact]
    public void A_forced_app_update_stops_the_start_before_the_login()
    {
        Ship("1.0.0", Content(1));
        var o = Server.CheckVersion.Options;
        o.AppVersion = "9.0.0";
        o.AppUpdateType = 1;
        o.AppUrl = "https://store.example.com/wordhome";

        var controller = Boot();

        Assert.Equal("forced update", controller.InitEnd);
        Assert.False(controller.Inited);
        Assert.Equal(0, _finished);
        Assert.NotEqual(LoginStatus.LOGINSUCESS, LoginManager.Instance.loginStatus);
    }
}
