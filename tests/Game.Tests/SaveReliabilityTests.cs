/*
 * Starts a probe process again and again on one save folder, kills it after a random time and
 * checks what the next start reads back. RunAndKill turns the probe's printed lines into a Run:
 * the state at start, the highest write reported as completed, and any errors. The test carries
 * the highest completed level from round to round and requires each restart to reach it. Finally
 * the test process opens the same store itself.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>A game that is killed at random moments always restarts from a whole save no older than its last completed write.</summary>
public class SaveReliabilityTests : SaveTest
{
    private const int Kills = 20;

    [Fact]
    public void A_game_killed_at_twenty_random_moments_restarts_each_time_from_its_last_completed_write()
    {
        // One folder serves all rounds, so each probe starts from whatever the killed one before
        // it left behind.
        var home = Path.Combine(Path.GetTempPath(), "wordhome-saveprobe-" + Guid.NewGuid().ToString("N")[..10]);
        var random = new System.Random();
        var lastCommitted = 0;
        var anyCommit = false;
        try
        {
            for (var round = 0; round < Kills; round++)
            {
                // The upper bound is exclusive, so the probe plays for 20 to 699 ms. The seed is
                // not fixed, and the moments differ from run to run.
                var run = RunAndKill(home, random.Next(20, 700));
                Assert.True(run.Errors.Count == 0, $"round {round}: errors at start: {string.Join(" | ", run.Errors)}");
                // A later level is allowed: the probe can be killed after a write is complete but
                // before its line is printed.
                Assert.True(run.Ready.Level >= lastCommitted, $"round {round}: restarted at level {run.Ready.Level}, but level {lastCommitted} had been written");
                // the save is one snapshot: the values changed together are read together
                Assert.Equal(run.Ready.Level, run.Ready.Coins);
                Assert.Equal(run.Ready.Level == 0 ? "-" : "L" + run.Ready.Level.ToString(CultureInfo.InvariantCulture), run.Ready.Text);
                // Integer division: at level 1234 each of these four values must be 2, and below
                // 500 they are 0.
                Assert.Equal(run.Ready.Level / 500, run.Ready.Tasks);
                Assert.Equal(run.Ready.Level / 500, run.Ready.Chapter);
                Assert.Equal(run.Ready.Level / 500, run.Ready.Building);
                Assert.Equal(run.Ready.Level / 500, run.Ready.PayTasks);
                if (run.LastCommitted > 0) anyCommit = true;
                lastCommitted = Math.Max(lastCommitted, run.LastCommitted);
            }
            // Without at least one completed write the level checks would compare with 0 and prove
            // nothing.
            Assert.True(anyCommit, "the probe never completed a write");

            // and this process reads the same save: it parses and holds at least the last completed write
            PlatformPaths.Root = home;
            Assert.True(PlayerPrefs.OpenDefault());
            Save.Init();
            Assert.Empty(Errors);
            Assert.True(User.Scores >= lastCommitted);
            Assert.Equal(User.Scores, User.GoodsCount[16]);
            Assert.DoesNotContain(PlayerPrefs.Keys(), k => k.StartsWith(StorageManager.KeptAsidePrefix));
        }
        finally
        {
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The fields stand in the order of the numbers and text on the probe's ready line.
    /// </summary>
    private sealed record ReadyLine(int Level, int Coins, string Text, int Tasks, int Chapter, int Building, int PayTasks);

    private sealed record Run(ReadyLine Ready, int LastCommitted, List<string> Errors);

    /// <summary>Starts the probe, waits for its "ready" line, lets it play for the given time, kills it and collects what it reported.</summary>
    private static Run RunAndKill(string home, int playMs)
    {
        List<string> all;
        // The environment variable points the child process at the test's folder instead of its
        // usual home.
        using (var probe = ChildProbe.Start("SaveProbe", [], line => line.StartsWith("ready ", StringComparison.Ordinal),
                   new Dictionary<string, string> { [PlatformPaths.HomeVariable] = home }))
        {
            if (!probe.WaitForLine(TimeSpan.FromSeconds(60)))
                throw new TimeoutException("the probe did not start: " + probe.ErrorsSoFar);
            // The clock starts only after the ready line, so a slow process start does not use up
            // the playing time.
            Thread.Sleep(playMs);
            all = probe.Stop().Lines;
        }
        // A line such as "ready 1500 1500 L1500 3 3 3 3" splits into eight parts; part 0 is the
        // word itself. The text must not contain a space, or the later parts would shift.
        var readyParts = all.First(l => l.StartsWith("ready ", StringComparison.Ordinal)).Split(' ');
        var readyLine = new ReadyLine(int.Parse(readyParts[1]), int.Parse(readyParts[2]), readyParts[3], int.Parse(readyParts[4]),
            int.Parse(readyParts[5]), int.Parse(readyParts[6]), int.Parse(readyParts[7]));
        // A probe killed before its first write reports no such line; the default 0 then stands
        // in, where Max on an empty sequence would throw.
        var committed = all.Where(l => l.StartsWith("committed ", StringComparison.Ordinal)).Select(l => int.Parse(l["committed ".Length..])).DefaultIfEmpty(0).Max();
        var errors = all.Where(l => l.StartsWith("error ", StringComparison.Ordinal)).ToList();
        return new Run(readyLine, committed, errors);
    }
}
