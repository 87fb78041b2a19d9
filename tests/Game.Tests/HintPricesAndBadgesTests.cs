namespace Game.Tests;

/// <summary>The hint buttons' fixed rules: which unlock levels show a button, the badge width, prices under a discount, the count-down text and the combo guide's trigger.</summary>
public class HintPricesAndBadgesTests
{
    [Theory]
    [InlineData(-1, 50, false)] // hidden for good
    [InlineData(8, 8, false)]   // equal to the player's level: still hidden
    [InlineData(8, 9, true)]
    [InlineData(0, 1, true)]
    [InlineData(12, 3, false)]
    public void A_button_shows_only_once_the_player_is_past_its_unlock_level(int openLevel, int playerLevel, bool shown)
        => Assert.Equal(shown, SkillController.IsOpen(openLevel, playerLevel));

    [Theory]
    [InlineData(3, 48)]
    [InlineData(12, 57)]
    [InlineData(120, 66)]
    public void The_badge_grows_nine_units_per_digit_and_is_39_high(int stock, float width)
        => Assert.Equal(new System.Numerics.Vector2(width, 39), BaseHint.BadgeSize(stock));

    [Theory]
    [InlineData(25, 0.5f, 12)] // 12.5: the half goes to the even neighbour
    [InlineData(15, 0.5f, 8)]  // 7.5
    [InlineData(30, 0.7f, 21)]
    [InlineData(60, 1f, 60)]
    public void A_discounted_price_rounds_to_the_nearest_with_halves_to_even(int price, float factor, int paid)
        => Assert.Equal(paid, SkillInfo.DiscountedPrice(price, factor));

    [Theory]
    [InlineData(0, 1, 30, 5, "01:30:05")]
    [InlineData(2, 3, 4, 5, "03:04:05")] // the days of a longer remainder are not shown
    [InlineData(0, 0, 0, 9, "00:00:09")]
    public void The_count_down_shows_hours_minutes_and_seconds_in_two_digits(int days, int hours, int minutes, int seconds, string text)
        => Assert.Equal(text, BaseHint.FormatRemaining(new TimeSpan(days, hours, minutes, seconds)));

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(7, 1, false)] // an activity level
    public void The_combo_guide_fires_only_in_a_main_level_with_exactly_one_combo_hint(int activityType, int stock, bool fires)
        => Assert.Equal(fires, ComboHint.ShouldTriggerGuide(activityType, stock));
}
