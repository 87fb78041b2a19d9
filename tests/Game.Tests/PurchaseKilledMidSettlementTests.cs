using System.Globalization;
using Engine.Platform;

namespace Game.Tests;

/// <summary>A game killed as it settles a confirmed order, before or after the save reaches the disk, holds the order's goods exactly once after the restart's redelivery.</summary>
public class PurchaseKilledMidSettlementTests : GameTest
{
    private static List<string> RunProbe(string home, string mode, Func<string, bool> awaited)
    {
        using var probe = ChildProbe.Start("SaveProbe", ["pay", mode], awaited, new Dictionary<string, string> { [PlatformPaths.HomeVariable] = home });
        Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(90)), $"the probe ({mode}) did not end: {probe.ErrorsSoFar}");
        return probe.Stop().Lines;
    }

    private static int Number(List<string> lines, string prefix) =>
        int.Parse(lines.Single(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("die-at-settle", "settled")]
    [InlineData("die-at-commit", "committed 1")]
    public void The_restart_after_a_kill_at_the_settlement_grants_the_order_once_and_a_later_one_nothing_more(string mode, string lastLine)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-payprobe-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var first = RunProbe(home, mode, l => l == lastLine);
            Assert.Contains(lastLine, first);
            var before = Number(first, "ready ");
            var restart = RunProbe(home, "reissue", l => l.StartsWith("coins ", StringComparison.Ordinal));
            Assert.Equal(before + 500, Number(restart, "coins "));
            var again = RunProbe(home, "reissue", l => l.StartsWith("coins ", StringComparison.Ordinal));
            Assert.Equal(before + 500, Number(again, "coins "));
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
