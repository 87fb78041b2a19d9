using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The pay-task section of the task list and its rows: which offered pay tasks get a row, what a row shows, its purchase
/// with the price flying out of its own currency, and the shortage of that currency.
/// </summary>
public class PayTaskRowTests : TaskEndingTest
{
    private static UIPayTaskBranch PayRow(int taskId) => UITaskAssignment.payTaskID_Pre[taskId];

    private static Button Buy(UIPayTaskBranch row) => row.Start_NoTimeBack!.GetComponent<Button>()!;

    [Fact]
    public void Of_two_offered_tasks_of_a_group_in_which_one_was_bought_the_first_met_is_hidden_and_the_second_listed()
    {
        Tasks.AddTaskIdToFinishedPayTaskList(55);
        Tasks.SetPayTaskIDList(new List<int> { 52, 53, 51 });
        Open();
        // the walk goes from the last offered task: 51 has no group, 53 meets the bought 55 and is hidden, 52 stays
        Assert.Equal(new[] { 51, 52 }, UITaskAssignment.payTaskID_Pre.Keys.Order());
    }

    [Fact]
    public void An_id_offered_twice_gets_one_row()
    {
        Tasks.SetPayTaskIDList(new List<int> { 51 });
        Tasks.payTaskIDsList.Add(51);
        Open();
        Assert.Single(UITaskAssignment.payTaskID_Pre);
        Assert.Single(List.payTaskListParent!.GetComponentsInChildren<UIPayTaskBranch>());
    }

    [Fact]
    public void The_row_shows_the_full_price_also_while_a_discount_is_offered()
    {
        Tasks.SetPayTaskIDList(new List<int> { 51 });
        Open();
        var row = PayRow(51);
        Assert.True(row.isAdsActive);
        Assert.Equal("Free", row.adsDeductText!.text);
        Assert.Equal("4", row.Start_NoTimeBack!.transform.Find("Text_RewardNum")!.GetComponent<Text>()!.text);
        Assert.Equal(UIPayTaskBranch.TaskState.Start_NoTimeBack, row.CurrentState);
    }

    [Fact]
    public void A_purchase_in_crowns_flies_them_out_shows_the_price_rising_and_buys_the_task_with_its_action_and_mail()
    {
        Saved.TaskAdsSpan = 1;
        Have(Crown, 6);
        Tasks.SetPayTaskIDList(new List<int> { 51 });
        Open();
        var row = PayRow(51);
        Buy(row).onClick.Invoke();
        Assert.False(Buy(row).interactable);
        // four crowns fly one after another (1.2 s each, 0.1 s apart), then "- 4" rises for 0.3 s
        Host.Seconds(1.6f);
        Assert.Equal(UIPayTaskBranch.TaskState.Fly, row.CurrentState);
        Assert.Equal("- 4", row.Image_Fly!.transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.False(Tasks.PayTaskIsFinshed(51));
        Host.Seconds(0.5f);
        Assert.True(Tasks.PayTaskIsFinshed(51));
        Assert.Equal(2, Info.Crowns);
        Assert.Contains(Saved.MailData, m => m.Id == 501);
        var record = Bi("Resources").Select(Pairs).Single(p => p.Contains("ResType=4"));
        Assert.Equal(new[] { "Action=38", "V1=1", "V2=51" }, record.Take(3));
        // a purchase made without an offer on its row pays off an owed one
        Assert.Equal(0, Saved.TaskAdsSpan);
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UITask.PanelName));
        Assert.Equal(0, UI.MaskCount);
    }

    [Theory]
    [InlineData(51, Crown)]
    [InlineData(52, Star)]
    [InlineData(53, Coin)]
    public void Too_little_of_the_row_s_currency_closes_the_panel_for_that_currency_s_shortage_tip(int taskId, int goodsId)
    {
        Have(Crown, 0);
        Have(Star, 0);
        Have(Coin, 0);
        Tasks.SetPayTaskIDList(new List<int> { taskId });
        Open();
        Buy(PayRow(taskId)).onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UITask.PanelName));
        var tip = (UINotEnoughCurrencyTips)UI.GetUI(UIModuleEnum.UINotEnoughCurrencyTips)!;
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal(goodsId, tip.goodId);
        Assert.False(Tasks.PayTaskIsFinshed(taskId));
    }

    [Theory]
    // task, its currency: during the flight and until the purchase only that currency's counter is held back (coins only fly)
    [InlineData(51, Crown)]
    [InlineData(52, Star)]
    [InlineData(53, Coin)]
    public void A_price_flies_out_of_its_own_currency_and_holds_back_only_that_counter(int taskId, int goodsId)
    {
        Saved.TaskAdsSpan = 1;
        Have(Crown, 50);
        Have(Star, 50);
        Have(Coin, 50);
        Tasks.SetPayTaskIDList(new List<int> { taskId });
        var panel = Open();
        panel.m_TopBarType = UITask.BarWithPayTasks;
        Bar.Show(UITask.BarWithPayTasks, false);
        Host.Seconds(0.6f);
        var price = Framework.Tables.Table.Task.Get(taskId)!.Star;
        Buy(PayRow(taskId)).onClick.Invoke();
        var lowest = new Dictionary<int, int> { [Crown] = 50, [Star] = 50, [Coin] = 50 };
        for (var i = 0; i < 100; i++)
        {
            Host.Frame();
            lowest[Crown] = Math.Min(lowest[Crown], Info.ShowCrowns);
            lowest[Star] = Math.Min(lowest[Star], Info.ShowStar);
            lowest[Coin] = Math.Min(lowest[Coin], Info.ShowCoin);
        }
        Assert.True(Tasks.PayTaskIsFinshed(taskId));
        foreach (var (currency, shown) in lowest)
            Assert.Equal(currency == goodsId ? 50 - price : 50, shown);
        Assert.Equal((0, 0, 0), (Info.UnIncludeCrown, Info.UnIncludeStar, Info.UnIncludeCoin));
    }

    [Fact]
    public void The_price_is_held_back_between_the_landing_and_the_purchase_for_stars_and_crowns_but_not_coins()
    {
        foreach (var (goodsId, held) in new[] { (Star, 3), (Crown, 3), (Coin, 0) })
        {
            UIPayTaskBranch.HoldBack(Info, goodsId, 3);
            Assert.Equal(held, goodsId == Star ? Info.UnIncludeStar : goodsId == Crown ? Info.UnIncludeCrown : Info.UnIncludeCoin);
            UIPayTaskBranch.HoldBack(Info, goodsId, -3);
        }
        Assert.Equal((0, 0, 0), (Info.UnIncludeCrown, Info.UnIncludeStar, Info.UnIncludeCoin));
    }
}
