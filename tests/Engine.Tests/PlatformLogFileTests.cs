/*
 * Checks that log files rotate, both at each start and when one grows too large. The current log
 * is game.log, and older ones move to game.1.log, game.2.log and so on, the highest number being
 * the oldest. Both tests work in a folder of their own and read the files back after the log is
 * closed.
 */
using Engine.Platform;

namespace Engine.Tests;

/// <summary>The log of earlier runs is kept beside the new one, a few of them, each bounded in size.</summary>
public sealed class PlatformLogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wordhome-logs-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // passed test into a failure.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands for one start of the game: the log is opened, given one line and closed again before
    /// the next call opens it.
    /// </summary>
    private void Run(string line)
    {
        using var log = LogFile.Open(_folder, kept: 3);
        log.WriteLine(line);
        log.Flush();
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_logs_and_drops_those_beyond_three()
    {
        for (var run = 1; run <= 5; run++) Run("run " + run);

        Assert.Equal("run 5", File.ReadAllText(Path.Combine(_folder, "game.log")).Trim());
        Assert.Equal("run 4", File.ReadAllText(Path.Combine(_folder, "game.1.log")).Trim());
        Assert.Equal("run 3", File.ReadAllText(Path.Combine(_folder, "game.2.log")).Trim());
        Assert.Equal("run 2", File.ReadAllText(Path.Combine(_folder, "game.3.log")).Trim());
        // Three kept logs and the current one make four, so the file of run 1 must be gone.
        Assert.Equal(4, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_log_that_outgrows_its_limit_goes_on_in_a_fresh_file_and_the_folder_stays_bounded()
    {
        using (var log = LogFile.Open(_folder, kept: 2, maxBytes: 4096))
        {
            // Each line has 23 characters, at least 23,000 bytes in all against a limit of 4096,
            // so the log must roll over several times.
            for (var i = 0; i < 1000; i++) log.WriteLine($"line {i:D4} of a long run");
            log.Flush();
        }
        var files = Directory.GetFiles(_folder);
        Assert.Equal(3, files.Length);
        // The 200 bytes of slack leave room for the line that crosses the limit and the closing
        // note.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 4096 + 200, $"{f} holds {new FileInfo(f).Length} bytes"));
        Assert.Contains("line 0999", File.ReadAllText(Path.Combine(_folder, "game.log")));
        Assert.Contains("goes on in a fresh game.log", File.ReadAllText(Path.Combine(_folder, "game.1.log")));
    }
}
