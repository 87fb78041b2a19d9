namespace Game.Tests;

/// <summary>The piggy bank's bar: its fill and the step marker reached for the coins held.</summary>
public class PiggyBankBarTests
{
    private static readonly int[] Steps = { 600, 1200, 1800 };

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(900, 0.45f)]        // 0.9 × 900 / 1800
    [InlineData(1200, 0.6f)]        // at the second-to-last step: still 0.9 × coins / capacity
    [InlineData(1201, 1201f / 1800)] // past it: coins / capacity
    [InlineData(1800, 1f)]
    [InlineData(2500, 1f)]
    public void The_bar_fills_nine_tenths_of_its_share_until_the_coins_pass_the_second_to_last_step(int coins, float fill)
        => Assert.Equal(fill, PiggyBankRules.BarFill(coins, Steps), 4);

    [Theory]
    [InlineData(599, -1)]
    [InlineData(600, 0)]
    [InlineData(1199, 0)]
    [InlineData(1200, 1)]
    [InlineData(1800, 2)]
    [InlineData(5000, 2)]
    public void The_reached_marker_is_the_last_step_the_coins_have_reached_an_exact_step_included(int coins, int step)
        => Assert.Equal(step, PiggyBankRules.ReachedStep(coins, Steps));
}
