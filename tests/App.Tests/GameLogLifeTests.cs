namespace App.Tests;

/// <summary>
/// The log keeps the program's life for support with the debug flag off: the start with the version and options, the
/// login's result, the scenes, a script's result, and the quit with its reason and exit code.
/// </summary>
public sealed class GameLogLifeTests
{
    private static string Log(TempHome home) => File.ReadAllText(Path.Combine(home.Path, "state", "logs", "game.log"));

    [Fact]
    public void A_run_into_the_home_leaves_its_start_login_scenes_and_quit_in_the_log()
    {
        using var home = new TempHome();
        var script = Path.Combine(home.Path, "home.txt");
        File.WriteAllLines(script, new[]
        {
            "waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000",
            "tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn",
            "waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900",
        });
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--script", script, "--frames", "4000");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        var log = Log(home);
        Assert.Contains("Word Home 1.0.0 starts headless, language EN, options: --headless --script " + script + " --frames 4000", log);
        Assert.Contains("login: logged in", log);
        Assert.Contains("scene 'Login'", log);
        Assert.Contains("scene 'Main'", log);
        Assert.Contains("script passed: 3 steps", log);
        Assert.Contains("quit: the script ended", log);
        Assert.Contains("the game ends with exit code 0", log);
        // nothing of the sound library: a headless run opens no device
        Assert.DoesNotContain("ALSA", game.Errors);
    }

    [Fact]
    public void A_failing_script_step_is_in_the_log_with_its_line_and_reason()
    {
        using var home = new TempHome();
        var script = Path.Combine(home.Path, "fails.txt");
        File.WriteAllLines(script, new[] { "wait 3", "assert-visible Nowhere/AtAll" });
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--script", script, "--frames", "600");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(5, game.ExitCode);
        var log = Log(home);
        Assert.Contains("script failed at line 2", log);
        Assert.Contains("the game ends with exit code 5", log);
    }
}
