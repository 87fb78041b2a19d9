/*
 * Tests whether side buttons of the main view are offered, and what the ranking button displays,
 * by setting up activities, configuration sheets, saved player data and a clock. Times are offsets
 * from DayStart, and moving SystemClock moves a button through the phases of an activity. Ranking
 * prepares the shared ranking data, and tests of other activities add their own entry to the
 * server list. Buttons are built by TestSideButton and asked directly through IsEnable, SetMyRank
 * or CheckExpiry, without waiting for frames to pass.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The activity side buttons' decisions: the ranking's time limit for joined and other players, its offline stand-in
/// from the saved ranking, the rank it shows; the ball race's order of checks; the magic contest's level; the festival
/// gift's purchase match; the enterable activities' 15-frame expiry, which hides a button once in its life.
/// </summary>
public class ActivitySideButtonVisibilityTests : SaveTest
{
    /// <summary>
    /// A whole multiple of 86400 seconds, so the offsets up to +4100 all stay within one day
    /// counted from this moment.
    /// </summary>
    private const int DayStart = 1798070400;

    public ActivitySideButtonVisibilityTests()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
    }

    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    // a ranking 101 running from +2000 to +3000, shown until +4000; condition 8 always holds
    private static void Ranking(bool listed = true)
    {
        // With listed false the configuration still knows activity 101 but the server list does
        // not, which is the situation of a player who is offline at start.
        if (listed)
        {
            var item = new ActivityItem { activity_id = "101", activity_type = 1, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000, activity_end = DayStart + 3000, activity_show_end = DayStart + 4000 };
            List.activities.Add(item);
            // ReadActivities fills both the list and the map; an entry made by hand must be put
            // into both, under the numeric form of its id.
            List.actydic[101] = item;
        }
        // Row 301 is unused by the ranking tests; it is here because the expiry test calls this
        // method to get its configuration.
        GMManager.LoadSheet("ActivityConfig", """[{"Id":101,"ActivityType":1,"sheet":"Rank_101","Condition":8,"UIName":"UIRank"},{"Id":301,"ActivityType":3,"sheet":"Accumulation_301","Condition":8,"UIName":"UIAccumulation"}]""");
        GMManager.LoadSheet("Rank", "[]");
    }

    private static T Button<T>(string name = "Btn") where T : BaseSideButton => TestSideButton.Make<T>(name);

    [Theory]
    [InlineData(2500, false, true)]
    [InlineData(3500, false, false)]
    [InlineData(3500, true, true)]
    [InlineData(4100, true, false)]
    public void The_ranking_shows_to_its_end_or_to_the_end_of_its_display_for_a_player_who_joined(int offset, bool joined, bool shown)
    {
        Ranking();
        // Joining is what moves the limit from +3000 to +4000: at +3500 only the joined player
        // still sees the button, and at +4100 that player has lost it too.
        if (joined) User.JoinActivity.Add("101");
        SystemClock.SetServerTime(DayStart + offset);
        Assert.Equal(shown, Button<SideButtonActivity>().IsEnable());
    }

    [Fact]
    public void Offline_at_start_the_saved_ranking_gives_both_limits_the_mark_and_the_saved_rank()
    {
        Ranking(listed: false);
        // No server time is set in this test, so the device clock supplies the present moment,
        // +2500.
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + 2500));
        // Ranking 90 ended at +1000, before the present moment, so it must be passed over in
        // favour of 101, which runs to +3000.
        User.RankActivityEndTimes["90"] = DayStart + 1000;
        User.RankActivityEndTimes["101"] = DayStart + 3000;
        User.RankActivityMyRanks["101"] = 7;
        var button = Button<SideButtonActivity>();

        Assert.True(button.IsEnable());
        // The save holds a single end time per ranking, so the end and the end of the display both
        // become +3000.
        Assert.Equal(("101", DayStart + 3000, DayStart + 3000), (button.activityId, button.endStamp, button.endShowStamp));
        Assert.True(button.IsOfflineLook);
        Assert.Equal(7, button.ShownRank());
    }

    [Fact]
    public void With_the_ranking_listed_and_no_rank_data_the_rank_is_0_and_a_rise_shows_the_old_rank_until_the_flowers_land()
    {
        Ranking();
        SystemClock.SetServerTime(DayStart + 2500);
        var button = Button<SideButtonActivity>();
        var text = UIKit.Label(button.MainRect, "RankNum", "", 20, Color.white);
        button.myRankNum = text;
        button.IsEnable();
        // No rank data has arrived yet, and the label shows #0 instead of staying empty.
        button.SetMyRank(ActivityType.Ranking);
        Assert.Equal("#0", text.text);

        var ranking = ActivityManager.Instance.RankActivityLogic;
        ranking.MyRankData = new RankData { rank = 3 };
        ranking.lastRankNum = 9;
        // The flag makes SetMyRank show lastRankNum, 9, although the new rank 3 is already stored.
        // The finish event then writes 3 and clears the flag, so the old rank is not shown again.
        ranking.isNeedShowChangeEffect = true;
        button.SetMyRank(ActivityType.Ranking);
        Assert.Equal("#9", text.text);
        EventDispatcher.TriggerEvent(EventKey.Rank_FlowerFlyFinish);
        Assert.Equal("#3", text.text);
        Assert.False(ranking.isNeedShowChangeEffect);
    }

    /// <summary>
    /// The first text is not valid JSON and so breaks the whole reply, while the third is valid
    /// JSON of the wrong kind, a string where a list belongs. All three must end in the same logged
    /// error.
    /// </summary>
    [Theory]
    [InlineData("[1,2,x]")]
    [InlineData("[31,300,8]")]
    [InlineData("\"no list\"")]
    public void A_rank_list_that_does_not_decode_changes_nothing_and_fires_nothing(string rankList)
    {
        var fired = 0;
        EventDispatcher.AddEventListener<ActivityType>(EventKey.OnRankActivityDataBack, _ => fired++);
        var ranking = ActivityManager.Instance.RankActivityLogic;
        ranking.OnRankList("101", "{\"code\":0,\"rank_list\":" + rankList + "}");
        // The count, the player's data and the list are compared together: listeners must not be
        // told of data that was never stored.
        Assert.Equal((0, (RankData?)null, (List<RankData>?)null), (fired, ranking.MyRankData, ranking.RankDataList));
        Assert.Contains(Errors, e => e.Contains("the rank list cannot be read"));
    }

    [Fact]
    public void The_magic_contest_needs_a_level_above_1()
    {
        var magic = Button<SideButtonMagic>();
        // The unlock level is 1 and a player at level 1 is still refused, so the comparison is
        // strict: the level has to exceed the unlock level.
        Assert.False(UIMainGameView.IsShown(magic, 1));
        Assert.Equal(1, magic.UnLockLevel());
    }

    [Fact]
    public void An_enterable_activity_whose_end_passes_slides_out_once_by_its_15_frame_check()
    {
        // Called for its ActivityConfig sheet, which holds the row for 301; the ranking it lists
        // plays no part here.
        Ranking();
        var item = new ActivityItem { activity_id = "301", activity_type = 3, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000, activity_end = DayStart + 3000, activity_show_end = DayStart + 4000 };
        List.activities.Add(item);
        List.actydic[301] = item;
        GMManager.LoadSheet("Accumulation", "[]");
        SystemClock.SetServerTime(DayStart + 2500);
        var button = Button<SideTradeIn>();
        Assert.True(button.IsEnable());
        button.SetVisible(true, true);
        // At +2500 the activity is running, so this first check has to leave the button alone and
        // must not use up its single hiding.
        button.CheckExpiry();
        Assert.False(button.hiddenByCheck);

        SystemClock.SetServerTime(DayStart + 3500);
        button.CheckExpiry();
        Assert.True(button.hiddenByCheck);
        // the main view's next pass may show it again; the check never hides it a second time
        SystemClock.SetServerTime(DayStart + 2500);
        button.SetVisible(true, true);
        SystemClock.SetServerTime(DayStart + 3500);
        button.CheckExpiry();
        // The time is past the end again, yet the button stays active because hiddenByCheck was
        // already set by the first hiding. Resetting that flag on SetVisible would break this.
        Assert.True(button.MainRect.gameObject.activeSelf);
    }

    /// <summary>
    /// Rows 11003 and 1003 differ by exactly 10000 and both withdraw the offer, so the purchase
    /// match treats them as the same gift. Row 1004 is another purchase and leaves the gift on
    /// offer.
    /// </summary>
    [Theory]
    [InlineData(11003, false)]
    [InlineData(1003, false)]
    [InlineData(1004, true)]
    public void A_festival_gift_bought_on_any_platform_is_no_longer_offered(int boughtStoreRow, bool offered)
    {
        var item = new ActivityItem { activity_id = "801", activity_type = 8, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000, activity_end = DayStart + 3000, activity_show_end = DayStart + 4000 };
        List.activities.Add(item);
        List.actydic[801] = item;
        SystemClock.SetServerTime(DayStart + 2500);
        DataManager.Instance.userInfo.Level = 20;
        // The history is keyed by time, here DayStart. That is before the activity's first display
        // at +1000, and the purchase still counts.
        DataManager.Instance.userInfo.PayHistory[DayStart] = boughtStoreRow;
        var button = Button<SideLimitHalloween>("SideLimitHalloween");
        Assert.Equal(offered, button.IsEnable());
    }
}
