/*
 * Exercises the offer manager through the stored player fields it reads and writes: refresh time,
 * watch time, count left and first-show flag. The constructor writes the tables and lifts the
 * player over the unlock level; Arrange then puts the offer into a known state, or a test leaves
 * fields unset to see them filled. Evaluating an ad's value turns the switch on or off, check
 * decides whether the offer shows, and playing the video pays a drawn prize and takes one from the
 * count. The exact tick comparisons need a clock that stands still until a test moves it.
 */
using com.ambrel.sdk;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The high-value offer's switch, its show test with the day's count and the two strict gaps, the day change, the
/// prize draw and the paid video, over a small condition and prize table.
/// </summary>
public class HighValueAdOfferTests : PlayerStateTest
{
    /// <summary>
    /// Written into condition row 2 and also used to build the cases, so the table and the expected
    /// limits change together. Both gaps are in seconds.
    /// </summary>
    private const int Limit = 2, AfterRefresh = 30, AfterWatch = 600;

    public HighValueAdOfferTests()
    {
        Write("PayLayer", """[{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"}]""");
        // row 1 only for a channel the player never has; row 2 with empty lists matches everybody
        Write("PreciousAdsCondition", $$"""
            [{"Id": 1, "AdChannel": "tiktok", "PlatChanel": "", "payLayer": "", "PreciousValue": 1, "LimitCountPerDay": 9,
              "WatchDeltaAfterRefresh": 1, "WatchDeltaAfterWatch": 1},
             {"Id": 2, "AdChannel": "", "PlatChanel": "", "payLayer": "", "PreciousValue": 10.15, "LimitCountPerDay": {{Limit}},
              "WatchDeltaAfterRefresh": {{AfterRefresh}}, "WatchDeltaAfterWatch": {{AfterWatch}}}]
            """);
        // With no weight on any row the first one is drawn, so the prize here is certain: 100
        // coins.
        Write("PreciousAdsAward", """
            [{"Id": 1, "Award": "1:100:0", "Probability": 0}, {"Id": 2, "Award": "3:5:0", "Probability": 0},
             {"Id": 3, "Award": "1:7:0", "Probability": 0}]
            """);
        // Level 6 is above the unlock level of 5, so the level holds the offer back only in the
        // test that lowers it.
        Write("UnlockConfig", """{ "Ads_Unlock_Level": 5 }""");
        Info.Level = 6;
    }

    private static AdPreciousManager Offer => AdPreciousManager.Instance;

    private static TovAd Ad => new() { platformDesc = "net", platformId = "p7" };

    private DateTime Local => Engine.Runtime.DeviceClock.LocalNow;

    // the offer on at now - refreshAgo, watched last at now - watchAgo
    private void Arrange(int refreshAgo, int watchAgo, int count)
    {
        // Sets the switch directly, without evaluating an ad's value. Both times are stored as
        // text made from local time.
        Offer.mHasPrecious = true;
        User.PreciousAdsRefreshTime = AdPreciousManager.TicksText(Local.AddSeconds(-refreshAgo));
        User.PreciousAdsWatchTime = AdPreciousManager.TicksText(Local.AddSeconds(-watchAgo));
        User.PreciousAdsCount = count;
    }

    [Theory]
    [InlineData(AfterRefresh + 1, AfterWatch + 1, 1, true)]
    [InlineData(AfterRefresh, AfterWatch + 1, 1, false)]     // a refresh gap equal to its limit keeps it hidden
    [InlineData(AfterRefresh + 1, AfterWatch, 1, false)]     // so does a watch gap equal to its limit
    [InlineData(AfterRefresh + 1, AfterWatch + 1, 0, false)] // no offer left today
    public void The_offer_shows_only_with_an_offer_left_and_both_gaps_strictly_passed(int refreshAgo, int watchAgo, int count, bool shown)
    {
        // The watch must fall on today's local date, or check would refill the count and the last
        // case would show an offer. The clock therefore has to stand more than 601 seconds after
        // midnight.
        Arrange(refreshAgo, watchAgo, count);
        Assert.Equal(shown, Offer.check(null));
    }

    [Fact]
    public void Below_the_unlock_level_or_with_the_switch_off_the_offer_never_shows()
    {
        Arrange(AfterRefresh + 1, AfterWatch + 1, 1);
        Info.Level = 4;
        Assert.False(Offer.check(null));
        // A level equal to the unlock level is enough. The rest of the state stays the same
        // throughout, so each refusal has a single cause.
        Info.Level = 5;
        Assert.True(Offer.check(null));
        Offer.mHasPrecious = false;
        Assert.False(Offer.check(null));
    }

    [Fact]
    public void The_first_evaluation_fills_the_count_and_puts_the_watch_time_one_gap_back()
    {
        // No watch time is stored, which is what makes this the first evaluation. The refresh time
        // is set 31 seconds back so that the refresh gap of 30 does not hide the offer.
        Offer.mHasPrecious = true;
        User.PreciousAdsRefreshTime = AdPreciousManager.TicksText(Local.AddSeconds(-AfterRefresh - 1));
        User.PreciousAdsFirstShow = true;
        bool? firstShow = null;
        Assert.True(Offer.check(b => firstShow = b));
        Assert.Equal(Limit, User.PreciousAdsCount);
        Assert.True(firstShow);
        // The flag runs against its name: check leaves it false while the callback is told true,
        // that is, a first show. After markShowed the callback is told false.
        Assert.False(User.PreciousAdsFirstShow);
        Assert.Equal(Local.AddSeconds(-AfterWatch).Ticks, AdPreciousManager.ReadTicks(User.PreciousAdsWatchTime));
        Offer.markShowed();
        Clock.Advance(TimeSpan.FromSeconds(1)); // the stored watch time is exactly one gap back, which is not past it
        Assert.True(Offer.check(b => firstShow = b));
        Assert.False(firstShow);
    }

    // watched at the first time, checked at the second (local times)
    [Theory]
    [InlineData("2024-05-10 08:00", "2024-05-10 23:59", false)] // same date
    [InlineData("2024-05-10 23:59", "2024-05-11 00:00", true)]  // next day
    [InlineData("2024-05-10 08:00", "2024-06-10 08:00", true)]  // the same day number of the next month is a new day
    [InlineData("2024-12-31 22:00", "2025-01-01 01:00", true)]  // a year change
    public void A_new_local_date_restores_the_days_count_and_the_first_show(string watched, string checkedAt, bool renewed)
    {
        // The text goes into the UTC clock unchanged, so the cases hold as local times only with a
        // zero offset; one hour more would turn 23:59 into the next day.
        Clock.UtcNow = DateTime.Parse(checkedAt, System.Globalization.CultureInfo.InvariantCulture);
        User.PreciousAdsWatchTime = AdPreciousManager.TicksText(DateTime.Parse(watched, System.Globalization.CultureInfo.InvariantCulture));
        User.PreciousAdsCount = 0;
        User.PreciousAdsFirstShow = true;
        // Called for what it does to the stored count and flag; its result is not looked at.
        Offer.check(null);
        Assert.Equal(renewed ? Limit : 0, User.PreciousAdsCount);
        Assert.Equal(!renewed, User.PreciousAdsFirstShow);
    }

    [Fact]
    public void An_ecpm_equal_to_the_threshold_switches_the_offer_on_and_reports_it_with_the_ecpm()
    {
        // Widened to a double, 10.15f is about 10.1499996, just below 10.15. The equal case
        // therefore works only if value and threshold are compared at float precision.
        Offer.setAdsValue(10.15f, Ad);
        Offer.haveACheck(false);
        Assert.True(Offer.mHasPrecious);
        Assert.Equal(Local.Ticks, AdPreciousManager.ReadTicks(User.PreciousAdsRefreshTime));
        var report = Pairs(Bi("ad_rewardvideo").Single());
        Assert.Contains("step=8", report);
        Assert.Contains("scene=6", report);
        Assert.Contains("platform=net", report);
        Assert.Contains("placementId=p7", report);

        // A value under the threshold switches the offer off again, so each evaluation can move
        // the switch both ways.
        Offer.setAdsValue(10.1, Ad);
        Offer.haveACheck(false);
        Assert.False(Offer.mHasPrecious);
    }

    [Fact]
    public void The_start_up_check_without_a_loaded_ad_changes_nothing()
    {
        // A value of 0 stands for no loaded ad. It lies below the threshold and would switch the
        // offer off if the start-up check judged it like any other value.
        Offer.mHasPrecious = true;
        Offer.mAdsValue = 0;
        Offer.haveACheck(true);
        Assert.True(Offer.mHasPrecious);
        Assert.Null(User.PreciousAdsRefreshTime);
        Assert.Empty(Bi("ad_rewardvideo"));
    }

    [Fact]
    public void Empty_condition_lists_match_every_player_and_an_unusable_row_is_passed_over()
    {
        // Rows are tried in table order. "organic" fails row 1 and falls through to row 2, while
        // "tiktok" fits both and gets row 1 because it comes first.
        Account.adChannel = "organic";
        Assert.Equal(2, Offer.CheckUserProperty()!.Id);
        Account.adChannel = "tiktok";
        Assert.Equal(1, Offer.CheckUserProperty()!.Id);

        Write("PreciousAdsCondition", """
            [{"Id": 1, "AdChannel": "", "PlatChanel": "", "payLayer": "", "PreciousValue": 1, "LimitCountPerDay": -1,
              "WatchDeltaAfterRefresh": 1, "WatchDeltaAfterWatch": 1}]
            """);
        // Drops the rows already read, so that the next lookup sees the new table. Its only row
        // has a limit of -1, which leaves nothing to match.
        Table.PreciousAdsCondition.Clear();
        Assert.Null(Offer.CheckUserProperty());
        Assert.Contains(Errors, l => l.Contains("condition row 1", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_weight_the_first_row_is_drawn_and_an_unpayable_row_is_never_drawn()
    {
        Assert.Equal(1, Offer.GetRandomAward()!.Id);
        Write("PreciousAdsAward", """
            [{"Id": 1, "Award": "0:100:0", "Probability": 90}, {"Id": 2, "Award": "3:5:0", "Probability": 0},
             {"Id": 3, "Award": "1:7:0", "Probability": 10}]
            """);
        Table.PreciousAdsAward.Clear();
        // Row 1 cannot be paid and row 2 has no weight, so only row 3 is left. If the 90 of row 1
        // still counted, row 3 would win one draw in ten, and 20 in a row would be all but
        // impossible.
        for (var i = 0; i < 20; i++) Assert.Equal(3, Offer.GetRandomAward()!.Id);
        Assert.Contains(Errors, l => l.Contains("prize row 1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_watched_video_pays_the_drawn_prize_once_and_counts_the_watch()
    {
        Arrange(AfterRefresh + 1, AfterWatch + 1, Limit);
        Action? reward = null;
        // Keeps the reward callback instead of playing a video, so the test decides when the video
        // counts as watched.
        RewardedVideo.Show = (r, _) => reward = r;
        var finished = 0;
        var coins = Info.Coins;
        Offer.playPreciousVideo(AdPreciousManager.Params("MainScene", AdStep.Click, 0), () => finished++);
        Assert.Equal(coins, Info.Coins);
        reward!();
        // The second call must change nothing: coins rise by 100 once, the count goes from 2 to 1
        // once, and the finish callback runs once.
        reward();
        Assert.Equal(coins + 100, Info.Coins);
        Assert.Equal((1, 1), (User.PreciousAdsCount, finished));
        Assert.Equal(Local.Ticks, AdPreciousManager.ReadTicks(User.PreciousAdsWatchTime));
        // One offer is still left and the refresh gap is still passed, so it is the new watch time
        // that hides the offer.
        Assert.False(Offer.check(null)); // the watch gap starts again
    }
}
