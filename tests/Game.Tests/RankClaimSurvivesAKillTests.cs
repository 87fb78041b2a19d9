/*
 * Starts a child process that claims rewards, stops it at a random moment and repeats this five
 * times on one save folder. Each round judges the state left by the round before, read from the
 * first "ready-rank" line of the new process.
 */
using Engine.Platform;

namespace Game.Tests;

/// <summary>A game killed while it claims ranking rewards restarts with every ranking either unrewarded and unpaid or rewarded and paid once.</summary>
public class RankClaimSurvivesAKillTests : SaveTest
{
    [Fact]
    public void A_game_killed_at_random_moments_of_its_claims_never_pays_a_ranking_twice()
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-rankprobe-" + Guid.NewGuid().ToString("N")[..10]);
        // Left unseeded, so the kill moments differ from run to run.
        var random = new System.Random();
        var rewarded = 0;
        try
        {
            for (var round = 0; round < 5; round++)
            {
                List<string> lines;
                using (var probe = ChildProbe.Start("SaveProbe", ["rank"], l => l.StartsWith("ready-rank ", StringComparison.Ordinal),
                           new Dictionary<string, string> { [PlatformPaths.HomeVariable] = home }))
                {
                    Assert.True(probe.WaitForLine(TimeSpan.FromSeconds(60)), "the probe did not start: " + probe.ErrorsSoFar);
                    Thread.Sleep(random.Next(300, 1500));
                    lines = probe.Stop().Lines;
                }
                Assert.DoesNotContain(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
                var ready = lines.First(l => l.StartsWith("ready-rank ", StringComparison.Ordinal)).Split(' ').Skip(1).Select(int.Parse).ToArray();
                // Three equal counts, such as 3 3 3, mean one payment per ranking; a double
                // payment would give 4 3 3.
                var (coins, marked, distinct) = (ready[0], ready[1], ready[2]);
                // every ranking marked rewarded was paid once, and nothing was paid without its mark
                Assert.Equal(marked, coins);
                Assert.Equal(marked, distinct);
                // A smaller count than in the last round would mean that a saved claim was lost.
                Assert.True(marked >= rewarded, $"round {round}: the save went back from {rewarded} to {marked} rewarded rankings");
                rewarded = marked;
            }
            // Without this, a probe that claimed nothing would pass with zeros in every round.
            Assert.True(rewarded > 0, "the probe never saved a claim");
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
