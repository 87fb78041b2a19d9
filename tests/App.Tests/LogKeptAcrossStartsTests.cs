/*
 * Starts the game twice in one temporary home and checks that the first run's log, marked with an
 * extra line, is found as game.1.log after the second start.
 */
namespace App.Tests;

/// <summary>A start keeps the previous run's log beside its own.</summary>
public sealed class LogKeptAcrossStartsTests
{
    [Fact]
    public void The_second_start_keeps_the_first_runs_log_as_game_1_log()
    {
        using var home = new TempHome();
        var logs = Path.Combine(home.Path, "state", "logs");
        for (var run = 0; run < 2; run++)
        {
            using var game = ChildProcess.Game(home.Path, null, "--headless", "--frames", "5");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            Assert.Equal(0, game.ExitCode);
            // Written once the first process has ended, so the mark can reach game.1.log only by
            // the file being carried over.
            if (run == 0) File.AppendAllText(Path.Combine(logs, "game.log"), "the first run's last line\n");
        }
        Assert.True(File.Exists(Path.Combine(logs, "game.log")));
        Assert.Contains("the first run's last line", File.ReadAllText(Path.Combine(logs, "game.1.log")));
    }
}
