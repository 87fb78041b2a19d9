namespace App.Tests;

/// <summary>
/// The script step that moves the device's time forward moves the embedded server's time with it: a save uploaded a day
/// later by the step is taken (the request's signed time and the server's agree) and stamped a day later on the server.
/// </summary>
public sealed class ClockStepMovesTheServerTests
{
    [Fact]
    public void A_save_uploaded_after_the_clock_step_is_taken_and_stamped_a_day_later_by_the_server()
    {
        using var home = new TempHome();
        var script = System.IO.Path.Combine(home.Path, "clock.txt");
        File.WriteAllText(script, """
            waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
            guide-finish 10001 10002 10003 10004 10005
            wait 30
            tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn
            waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
            wait 30
            advance-clock 86400
            grant 1 5
            wait 30000

            """);
        var db = home.Data("server", "gateway.db");
        var started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--script", script, "--frames", "40000");
        long? stamp = null;
        var taken = ChildProcess.WaitFor(() => (stamp = Stamp(db)) >= started + 86400, TimeSpan.FromSeconds(120));
        Assert.True(taken, $"no save stamped a day ahead reached the server (last stamp {stamp}, start {started}):\n" + game.Output + game.Errors);
        Assert.True(stamp < DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 86400 + 600, $"the stamp {stamp} is more than a day ahead");
    }

    /// <summary>The newest time a save of any player was stamped with on the server, or none yet.</summary>
    private static long? Stamp(string db) =>
        StoreOnDisk.Scalar(db, "SELECT MAX(updated) FROM account_playdata;") is long l ? l : null;
}
