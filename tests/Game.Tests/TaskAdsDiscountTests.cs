/*
 * Exercises the discount on a task start that a watched video earns, first by calling the rules
 * directly and then through the open task panel. The budget is three saved fields, TaskAdsCount,
 * TaskAdsTime and TaskAdsSpan: the early tests set them by hand, while the panel tests let a
 * reward change them. A reward arrives either by running host time past the video's end or by
 * calling OnReward. Expected numbers depend on the base fixture's tables.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The task discount for a watched video: when the shared budget offers it, which discount row a task takes, the
/// label, the order of a reward's effects, the owed purchases, one budget for both kinds of row, and bad input.
/// </summary>
public class TaskAdsDiscountTests : TaskEndingTest
{
    public TaskAdsDiscountTests()
    {
        // Twenty stars cover every star price in the story, so a balance still at 20 after a start
        // shows that nothing was charged.
        Have(Star, 20);
    }

    private static DateTime At(string local) => DateTime.ParseExact(local, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Ticks(string local) => At(local).Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The time limit is 600 s: a gap of exactly 600 s (08:50:00) is refused and 601 s (08:49:59)
    /// passes. The refill compares whole dates, so the same day number in another month or year
    /// still gives 3. From 23:58 to 00:01 the count refills, but only 180 s have passed and nothing
    /// is offered.
    /// </summary>
    [Theory]
    // saved time of the last discount (local), discounts left, purchases owed, now (local) -> offered, left after
    [InlineData("", 0, 0, "2025-06-01 09:00:00", true, 3)]
    [InlineData("2025-06-01 08:00:00", 2, 1, "2025-06-01 09:00:00", false, 2)]
    [InlineData("2025-06-01 08:00:00", 0, 0, "2025-06-01 09:00:00", false, 0)]
    [InlineData("2025-06-01 08:55:00", 2, 0, "2025-06-01 09:00:00", false, 2)]
    [InlineData("2025-06-01 08:50:00", 2, 0, "2025-06-01 09:00:00", false, 2)]
    [InlineData("2025-06-01 08:49:59", 2, 0, "2025-06-01 09:00:00", true, 2)]
    [InlineData("2025-05-01 09:00:00", 0, 0, "2025-06-01 09:00:00", true, 3)]
    [InlineData("2024-06-01 09:00:00", 0, 0, "2025-06-01 09:00:00", true, 3)]
    [InlineData("2025-05-31 23:58:00", 0, 0, "2025-06-01 00:01:00", false, 3)]
    public void A_discount_is_offered_past_the_time_span_with_none_owed_and_one_left_today(string saved, int count, int span,
        string now, bool offered, int countAfter)
    {
        Saved.TaskAdsTime = saved.Length == 0 ? "" : Ticks(saved);
        Saved.TaskAdsCount = count;
        Saved.TaskAdsSpan = span;
        // The check itself refills the saved count on a new day, so the count is read only after
        // this call.
        Assert.Equal(offered, TaskAdsDiscount.IsAvailable(At(now)));
        Assert.Equal(countAfter, Saved.TaskAdsCount);
    }

    /// <summary>
    /// Tasks 12 and 13 cost 3 and 1, the two ends of row 1's price range; row 5 also holds 11 and
    /// 12 but comes later. Task 52 fits rows 6 and 3, and 6 stands first. Task 21 fits only row 4's
    /// price, so the lookup gives null, shown here as 0.
    /// </summary>
    [Theory]
    // task (price) -> discount row: the first in file order, bounds inclusive, one-value ranges, unreadable rows never
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 1)]
    [InlineData(16, 2)]
    [InlineData(52, 6)]
    [InlineData(51, 3)]
    [InlineData(21, 0)]
    public void A_task_takes_the_first_discount_row_whose_ranges_hold_it_and_its_price(int taskId, int row)
        => Assert.Equal(row, TaskAdsDiscount.getTaskAds(taskId)?.Id ?? 0);

    [Fact]
    public void A_discount_row_whose_ranges_do_not_read_is_logged()
    {
        TaskAdsDiscount.getTaskAds(21);
        Assert.Contains(Errors, e => e.Contains("Table/TaskAds 4: TaskRange 'ten,30'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Row 1 deducts -1, the whole price; row 6 takes 2 off task 52's price of 2; row 2 takes 2 off
    /// task 16's price of 4, leaving 2.
    /// </summary>
    [Theory]
    // task -> the advertisement button's label: "Free" for -1 or a deduction of the whole price, else the lowered price
    [InlineData(11, "Free")]
    [InlineData(52, "Free")]
    [InlineData(16, "2")]
    public void The_label_reads_free_for_the_whole_price_and_the_lowered_price_otherwise(int taskId, string label)
    {
        var row = TaskAdsDiscount.getTaskAds(taskId)!;
        Assert.Equal(label, TaskAdsDiscount.OfferText(row, Framework.Tables.Table.Task.Get(taskId)!.Star));
    }

    [Theory]
    // purchases owed, the purchase's row showed the offer -> owed after
    [InlineData(2, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(2, true, 2)]
    public void A_purchase_without_an_offer_on_its_row_pays_off_one_owed_purchase(int span, bool offerShown, int after)
    {
        Saved.TaskAdsSpan = span;
        TaskAdsDiscount.AfterPurchase(offerShown);
        Assert.Equal(after, Saved.TaskAdsSpan);
    }

    [Fact]
    public void A_free_start_flies_nothing_shows_minus_0_and_starts_the_task_for_no_stars()
    {
        Open();
        var row = Row(11);
        Assert.True(row.Ads_Btn!.gameObject.activeSelf);
        Assert.Equal("Free", row.adsDeductText!.text);
        Assert.Equal("2", row.Start_NoTimeBack!.transform.Find("Text_Cost")!.GetComponent<Engine.UI.Text>()!.text);
        row.Ads_Btn.onClick.Invoke();
        // The extra 0.1 s ends just past the video, while the row is still in its flight; the task
        // finishes within the next second.
        Host.Seconds(AdStandIn.VideoSeconds + 0.1f);
        Assert.Equal(UITaskBranch.TaskState.Fly, row.CurrentState);
        Assert.Equal("- 0", row.Image_Fly!.text);
        Assert.Empty(Bar.GetTopBarItem(TopBarType.Star)!.FlyObjList);
        Host.Seconds(1);
        Assert.True(Tasks.TaskIsFinshed(11));
        Assert.Equal(20, Info.Stars);
    }

    [Fact]
    public void A_reward_lowers_the_cost_presses_the_start_then_uses_up_a_discount_saves_its_time_and_owes_two_purchases()
    {
        Clock.LocalZone = TimeZoneInfo.Utc;
        Open();
        var row = Row(11);
        var start = row.Start_NoTimeBack!.GetComponent<Engine.UI.Button>()!;
        string? atPress = null;
        // The listener runs during OnReward, so the string holds the saved budget as it stood at
        // the press.
        start.onClick.AddListener(() => atPress = $"{Saved.TaskAdsCount} '{Saved.TaskAdsTime}' {Saved.TaskAdsSpan}");
        Assert.True(TaskAdsDiscount.isTaskAdsAvailable());
        row.Ads_Btn!.onClick.Invoke();
        row.Ads.OnReward(2);
        // the start was pressed before the budget moved, and with the discount: its flight shows "- 0"
        Assert.Equal("3 '' 0", atPress);
        Assert.Equal("- 0", row.Image_Fly!.text);
        Assert.Equal(2, Saved.TaskAdsCount);
        // No host time runs between the reward and this check, so the clock still reads the moment
        // that was saved.
        Assert.Equal(Engine.Runtime.DeviceClock.LocalNow.Ticks.ToString(CultureInfo.InvariantCulture), Saved.TaskAdsTime);
        Assert.Equal(2, Saved.TaskAdsSpan);
        Host.Seconds(1);
        Assert.True(Tasks.TaskIsFinshed(11));
        Assert.Equal(20, Info.Stars);
    }

    [Fact]
    public void A_reward_delivered_twice_discounts_one_start_once()
    {
        Open();
        var row = Row(11);
        row.Ads_Btn!.onClick.Invoke();
        row.Ads.OnReward(2);
        row.Ads.OnReward(2);
        // The wait also passes the end of the video the button began, so a reward from the video
        // itself must not count either: the budget drops from 3 to 2 only once.
        Host.Seconds(AdStandIn.VideoSeconds + 1.5f);
        Assert.Equal(2, Saved.TaskAdsCount);
        Assert.True(Tasks.TaskIsFinshed(11));
        Assert.Equal(20, Info.Stars);
        Assert.Single(Bi("Maintask_Accept"));
    }

    [Fact]
    public void A_video_closed_before_its_reward_or_none_to_show_changes_nothing()
    {
        Open();
        var row = Row(11);
        foreach (var outcome in new[] { AdStandIn.Outcome.Closed, AdStandIn.Outcome.NoFill })
        {
            // This setting outlives the test; the base constructor puts it back to Reward for the
            // next one.
            AdStandIn.RewardVideo = outcome;
            row.Ads_Btn!.onClick.Invoke();
            Host.Seconds(AdStandIn.VideoSeconds + 1);
        }
        Assert.Equal(3, Saved.TaskAdsCount);
        Assert.Equal("", Saved.TaskAdsTime ?? "");
        Assert.False(Tasks.TaskIsFinshed(11));
        Assert.Equal(UITaskBranch.TaskState.Start_NoTimeBack, row.CurrentState);
        Assert.Equal(20, Info.Stars);
    }

    [Fact]
    public void A_kill_between_the_watched_video_and_the_start_charges_nothing_and_keeps_the_discount_used()
    {
        // Task 12 has 11 as its prerequisite, and its 60 s build time leaves it building, not
        // finished, after the flight.
        End(11);
        Open();
        var row = Row(12);
        Assert.True(row.Ads_Btn!.gameObject.activeSelf);
        row.Ads_Btn.onClick.Invoke();
        row.Ads.OnReward(3);
        // the flight is on its way: this is what a kill now leaves on the disk
        using var saved = JsonDocument.Parse(PlayerPrefs.GetString(StorageManager.storageKey, ""));
        var user = saved.RootElement.GetProperty(nameof(StorageUserInfo));
        var tasks = saved.RootElement.GetProperty(nameof(StorageTaskInfo));
        Assert.Equal(2, user.GetProperty("_TaskAdsCount").GetInt32());
        Assert.Equal(2, user.GetProperty("_TaskAdsSpan").GetInt32());
        Assert.Equal(20, user.GetProperty("_GoodsCount").GetProperty("2").GetInt32());
        Assert.Empty(tasks.GetProperty("_BuildingTask").EnumerateObject());
        Host.Seconds(1);
        Assert.True(Tasks.TaskIsBuilding(12));
        Assert.Equal(20, Info.Stars);
    }

    [Fact]
    public void One_budget_serves_both_kinds_of_row()
    {
        Tasks.SetPayTaskIDList(new List<int> { 51 });
        Open();
        Assert.True(UITaskAssignment.payTaskID_Pre[51].Ads_Btn!.gameObject.activeSelf);
        Row(11).Ads_Btn!.onClick.Invoke();
        Row(11).Ads.OnReward(2);
        Host.Seconds(1.5f);
        // the task row's discount leaves the pay-task row without an offer, and two purchases and ten minutes later both offer again
        UI.HideUI(UITask.PanelName, true);
        Open();
        Assert.False(UITaskAssignment.payTaskID_Pre[51].Ads_Btn!.gameObject.activeSelf);
        // Finishing task 11 opened task 13, whose price of 1 fits discount row 1, so it is the
        // budget that hides this button.
        Assert.False(Row(13).Ads_Btn!.gameObject.activeSelf);
        // The reward left two purchases owed and each call pays off one; with any still owed,
        // waiting alone would not bring the offer back.
        TaskAdsDiscount.AfterPurchase(false);
        TaskAdsDiscount.AfterPurchase(false);
        // One second over the limit, because exactly 600 s is still refused.
        Later(601);
        UI.HideUI(UITask.PanelName, true);
        Open();
        Assert.True(UITaskAssignment.payTaskID_Pre[51].Ads_Btn!.gameObject.activeSelf);
        Assert.True(Row(13).Ads_Btn!.gameObject.activeSelf);
    }
}
