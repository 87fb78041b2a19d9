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
    public void A_gift_bought_as_the_game_is_killed_is_bought_after_the_restart_and_never_sold_twice(string mode, string lastLine)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-payprobe-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var first = RunProbe(home, "gift-" + mode, l => l == lastLine);
            var before = Number(first, "ready ");
            var restart = RunProbe(home, "gift-reissue", l => l.StartsWith("gift ", StringComparison.Ordinal));
            Assert.Equal(before + 1200, Number(restart, "coins "));
            Assert.Contains("gift 1 False", restart);
            var again = RunProbe(home, "gift-reissue", l => l.StartsWith("gift ", StringComparison.Ordinal));
            Assert.Equal(before + 1200, Number(again, "coins "));
            Assert.Contains("gift 1 False", again);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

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
    [Theory]
    [InlineData("die-at-pay", "paid")]
    [InlineData("die-at-settle", "settled")]
    [InlineData("die-at-commit", "committed 1")]
    public void A_piggy_bank_bought_as_the_game_is_killed_pays_its_coins_once_and_is_marked_bought_after_the_restart(string mode, string lastLine)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-payprobe-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var first = RunProbe(home, "piggy-" + mode, l => l == lastLine);
            Assert.Contains(lastLine, first);
            var before = Number(first, "ready ");
            var restart = RunProbe(home, "piggy-reissue", l => l.StartsWith("piggy ", StringComparison.Ordinal));
            Assert.Equal(before + 700, Number(restart, "coins "));
            Assert.Contains("piggy 700 -1", restart);
            var again = RunProbe(home, "piggy-reissue", l => l.StartsWith("piggy ", StringComparison.Ordinal));
            Assert.Equal(before + 700, Number(again, "coins "));
            Assert.Contains("piggy 700 -1", again);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
