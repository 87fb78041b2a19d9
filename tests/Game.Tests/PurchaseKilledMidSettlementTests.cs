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

    /// <summary>
    /// Plays the probe's purchase run of <paramref name="kind"/> (a prefix of its modes) killed at <paramref name="mode"/>,
    /// then two restarts that ask for a redelivery; each restart's lines are checked with the coins the first run began with.
    /// </summary>
    private static void KilledThenRestartedTwice(string kind, string mode, string lastLine, string doneLine, Action<int, List<string>> check)
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-payprobe-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var first = RunProbe(home, kind + mode, l => l == lastLine);
            Assert.Contains(lastLine, first);
            var before = Number(first, "ready ");
            for (var restart = 0; restart < 2; restart++)
                check(before, RunProbe(home, kind + "reissue", l => l.StartsWith(doneLine, StringComparison.Ordinal)));
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("die-at-settle", "settled")]
    [InlineData("die-at-commit", "committed 1")]
    public void A_gift_bought_as_the_game_is_killed_is_bought_after_the_restart_and_never_sold_twice(string mode, string lastLine)
        => KilledThenRestartedTwice("gift-", mode, lastLine, "gift ", (before, lines) =>
        {
            Assert.Equal(before + 1200, Number(lines, "coins "));
            Assert.Contains("gift 1 False", lines);
        });

    [Theory]
    [InlineData("die-at-settle", "settled")]
    [InlineData("die-at-commit", "committed 1")]
    public void The_restart_after_a_kill_at_the_settlement_grants_the_order_once_and_a_later_one_nothing_more(string mode, string lastLine)
        => KilledThenRestartedTwice("", mode, lastLine, "coins ", (before, lines) => Assert.Equal(before + 500, Number(lines, "coins ")));

    [Theory]
    [InlineData("die-at-pay", "paid")]
    [InlineData("die-at-settle", "settled")]
    [InlineData("die-at-commit", "committed 1")]
    public void A_piggy_bank_bought_as_the_game_is_killed_pays_its_coins_once_and_is_marked_bought_after_the_restart(string mode, string lastLine)
        => KilledThenRestartedTwice("piggy-", mode, lastLine, "piggy ", (before, lines) =>
        {
            Assert.Equal(before + 700, Number(lines, "coins "));
            Assert.Contains("piggy 700 -1", lines);
        });
}
