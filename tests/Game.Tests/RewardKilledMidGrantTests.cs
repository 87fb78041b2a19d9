using System.Globalization;
using Engine.Platform;

namespace Game.Tests;

/// <summary>
/// A game killed inside a watched video's reward, before or after the save holding the grant reaches the disk, holds
/// the reward at most once after the restart (none when the kill came first, once when the save was written), and
/// the restart pays nothing more.
/// </summary>
public class RewardKilledMidGrantTests : GameTest
{
    // the coins the probe's reward grants
    private const int Reward = 50;

    private static List<string> RunProbe(string home, string mode, Func<string, bool> awaited)
    {
        using var probe = ChildProbe.Start("SaveProbe", ["ad", mode], awaited, new Dictionary<string, string>
        {
            [PlatformPaths.HomeVariable] = home,
            [StandIns.VariablePrefix + com.ambrel.sdk.AmbrelDesktopSdk.LoadDelayKey] = "0",
            [AdStandIn.Variable] = "reward",
        });
        Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(90)), $"the probe ({mode}) did not end: {probe.ErrorsSoFar}");
        return probe.Stop().Lines;
    }

    private static int Number(List<string> lines, string prefix) =>
        int.Parse(lines.Single(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("die-at-grant", "granted")]
    [InlineData("die-at-commit", "committed")]
    public void The_restart_after_a_kill_in_the_reward_holds_the_grant_at_most_once(string mode, string lastLine)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-adprobe-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var first = RunProbe(home, mode, l => l.StartsWith(lastLine, StringComparison.Ordinal));
            Assert.Contains(first, l => l.StartsWith(lastLine, StringComparison.Ordinal));
            var before = Number(first, "ready ");
            var restart = Number(RunProbe(home, "check", l => l.StartsWith("ready ", StringComparison.Ordinal)), "ready ");
            if (mode == "die-at-commit") Assert.Equal(before + Reward, restart);
            else Assert.Contains(restart, new[] { before, before + Reward });
            Assert.Equal(restart, Number(RunProbe(home, "check", l => l.StartsWith("ready ", StringComparison.Ordinal)), "ready "));
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
