/*
 * Drives the task panel as a player would: a test prepares tasks and goods, calls Open, which
 * shows the panel and runs the host for some seconds, and then reads rows, texts and balances.
 * Rows are looked up in the static UITaskAssignment.taskID_Pre by task id; it is empty again once
 * the panel has closed. The panel's sequences advance with the host, so their results are read
 * only after more frames have run.
 */
using Engine.UI;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The task panel: what its top bar and scroll area show, the rows' order across visits, the chapter reward granted
/// once with its records, the placeholder row after the last chapter, and the star shortage.
/// </summary>
public class TaskListPanelTests : TaskPanelTest
{
    /// <summary>The task ids of the rows the list shows, top to bottom.</summary>
    private List<int> ShownRows()
    {
        // Child order is taken as display order. Hidden rows, children without the row prefix and
        // names whose remainder is no number are left out.
        var list = List.TaskBranchList!;
        var ids = new List<int>();
        for (var i = 0; i < list.childCount; i++)
        {
            var row = list.GetChild(i);
            if (row.gameObject.activeInHierarchy && row.name.StartsWith(UITaskBranch.RowPrefix, StringComparison.Ordinal)
                && int.TryParse(row.name.AsSpan(UITaskBranch.RowPrefix.Length), out var id)) ids.Add(id);
        }
        return ids;
    }

    [Fact]
    public void The_next_visit_shows_the_same_rows_in_the_same_order_none_stretched_by_the_last_visits_group_pulse()
    {
        // 11 ends: 12 (main) continues its group with the pulse of its start button, 13 (side) pops in
        End(11);
        Open();
        Assert.Equal(new[] { 12, 13 }, ShownRows());
        // The first visit ends after its pulse has run. A scale left over on a button would show
        // at the second visit, where both start buttons of both rows must be back at 1.
        UI.HideUI(UITask.PanelName, true);
        Host.Seconds(1);
        Open();
        Assert.Equal(new[] { 12, 13 }, ShownRows());
        foreach (var id in new[] { 12, 13 })
        {
            Assert.Equal(1f, Row(id).Start_TimeBack!.transform.localScale.X, 4);
            Assert.Equal(1f, Row(id).Start_NoTimeBack!.transform.localScale.X, 4);
        }
    }

    [Fact]
    public void Without_offered_pay_tasks_the_bar_shows_coins_and_stars_and_the_list_is_550_high()
    {
        var panel = Open();
        Assert.Equal(TopBarType.Coin | TopBarType.Star, panel.m_TopBarType);
        Assert.False(List.PayTask!.activeSelf);
        Assert.Equal(550f, List.scroll!.sizeDelta.Y);
        Assert.Equal(LanguageTool.Get("Chapter_0"), List.Text_SECTION!.text);
        Assert.Equal("0/4", List.Text_ProgressValue!.text);
        Assert.Equal(new[] { 11 }, UITaskAssignment.taskID_Pre.Keys);
    }

    [Fact]
    public void An_offered_pay_task_adds_crowns_to_the_bar_and_shortens_the_list_to_387_21()
    {
        Tasks.SetPayTaskIDList(new List<int> { 15 });
        var panel = Open();
        Assert.Equal(TopBarType.Coin | TopBarType.Star | TopBarType.Crown, panel.m_TopBarType);
        Assert.True(List.PayTask!.activeSelf);
        Assert.Equal(387.21f, List.scroll!.sizeDelta.Y);
    }

    [Fact]
    public void The_chapter_reward_is_granted_once_with_its_records_and_an_owned_style_is_paid_as_its_price_in_coins()
    {
        // Owning style 101002 beforehand turns the second part of the award, 301:1:101002, into
        // its price of 300 coins.
        Info.ChangeGoodsCount(Skin, 1, 101002, null);
        End(11, 13);
        Tasks.StartTask(12, 0);
        End(12);
        // Task 14 is still open at this visit, so the chapter is incomplete and the next visit is
        // the one that finds it complete.
        Open();
        UI.HideUI(UITask.PanelName, true);
        Host.Frame();
        End(14);
        // Read after the chapter's last task has ended but before the panel opens: the visit pays
        // the award, not EndTask. Twice 300 follows, once for the coins and once for the owned
        // style.
        var coins = Info.Coins;

        Open(6);
        var box = UI.GetUI(UIModuleEnum.UIGetRewardWithBox) as UIGetRewardWithBox;
        Assert.NotNull(box);
        Assert.True(UI.IsUIVisible(box));
        Assert.Equal(coins + 300 + 300, Info.Coins);
        var records = Bi("Resources").Select(Pairs).Where(p => p.Contains("chapterID=0")).ToList();
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Contains("Action=2", r));
        // Section_Award lists the award as the table has it, so the style appears as goods 301
        // although it was paid in coins.
        Assert.Equal(new[] { "ChapterId=0,GoodsId=1,Num=300", "ChapterId=0,GoodsId=301,Num=1" },
            Bi("Section_Award").Select(e => string.Join(",", Pairs(e))));
        Assert.True(List.isSectionComplete);
        Assert.Equal(0, UI.MaskCount);

        // the box closes: the list shows chapter 1 with its task
        UI.HideUI(box, true);
        Host.Seconds(2);
        // The flag stays true while the box is open. Closing the box clears it, and the list moves
        // on to chapter 1, whose one task is 21.
        Assert.False(List.isSectionComplete);
        Assert.Equal(new[] { 21 }, UITaskAssignment.taskID_Pre.Keys);
        Assert.Equal(LanguageTool.Get("ChapterName_1"), List.Text_SECTION!.text);
        Assert.Equal("0/1", List.Text_ProgressValue!.text);
        // and a later visit grants nothing
        UI.HideUI(UITask.PanelName, true);
        Host.Frame();
        Open(6);
        Assert.Equal(coins + 600, Info.Coins);
        Assert.Equal(2, Bi("Section_Award").Count);
    }

    [Fact]
    public void A_chapter_marked_finished_by_hand_grants_nothing_and_the_list_settles_on_the_placeholder_row()
    {
        // Marking by hand fires no event and takes no chapter step, unlike End, so the panel finds
        // neither an open task nor a reward to grant.
        foreach (var id in new[] { 11, 12, 13, 14 }) Tasks.AddTaskIdToFinishedList(id);
        var coins = Info.Coins;
        Open(4);
        Assert.Equal(coins, Info.Coins);
        Assert.Null(UI.GetUI(UIModuleEnum.UIGetRewardWithBox));
        Assert.False(List.Flashing);
        Assert.False(List.isSectionComplete);
        Assert.Equal(0, UI.MaskCount);
        Assert.Equal(new[] { UITaskAssignment.ComingSoonKey }, UITaskAssignment.taskID_Pre.Keys);
    }

    [Fact]
    public void After_the_last_chapter_one_placeholder_row_under_the_smallest_int_announces_coming_tasks()
    {
        TaskRecordJump();
        Open();
        Assert.Equal(new[] { int.MinValue }, UITaskAssignment.taskID_Pre.Keys);
        var row = Row(int.MinValue);
        Assert.Equal(UITaskBranch.TaskState.ComingSoon, row.CurrentState);
        Assert.Equal(LanguageTool.Get("Wait_Task"), row.Text_TaskName!.text);
        Assert.Equal(LanguageTool.Get("Wait_Title"), List.Text_SECTION!.text);
        Assert.Equal("0/0", List.Text_ProgressValue!.text);

        // leaving gives every row back once
        var lent = GameAssets.LentCount;
        UI.HideUI(UITask.PanelName, true);
        Host.Frame();
        Assert.Empty(UITaskAssignment.taskID_Pre);
        // The placeholder is the one row on loan from this list, so the count must fall by exactly
        // 1; a row given back twice or not at all would break the equation.
        Assert.Equal(lent - 1, GameAssets.LentCount);
    }

    private static void TaskRecordJump()
    {
        foreach (var id in new[] { 11, 12, 13, 14, 21 }) Tasks.AddTaskIdToFinishedList(id);
        Tasks.ChapterId = 2;
    }

    [Fact]
    public void Too_few_stars_close_the_panel_at_once_and_open_the_star_shortage_tip_and_nothing_is_spent()
    {
        // No stars are given here, and 11 costs 2. The button still accepts the tap; the shortage
        // is noticed afterwards, and within one frame the tip has replaced the panel.
        Open();
        var row = Row(11);
        var button = StateButton(row);
        button.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UITask.PanelName));
        var tip = UI.GetUI(UIModuleEnum.UINotEnoughCurrencyTips) as UINotEnoughCurrencyTips;
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal(Table.GoodsId.Star, tip!.goodId);
        Assert.Equal(LanguageTool.Get("NotEnough_star_Title"), tip.m_Title!.text);
        Assert.Equal(0, Info.Stars);
        Assert.False(Tasks.TaskIsFinshed(11));
    }

    [Fact]
    public void A_start_flies_the_stars_shows_what_was_spent_and_starts_the_task_and_the_panel_closes()
    {
        Info.ChangeGoodsCount(Star, 5, 0, null);
        Open();
        var row = Row(11);
        var button = StateButton(row);
        button.onClick.Invoke();
        Assert.False(button.interactable);
        // Two seconds cover the flight of the stars. By then 5 - 2 = 3 are left and 11 is
        // finished, with no build to wait for; the panel gets another second to close.
        Host.Seconds(2);
        Assert.Equal("- 2", row.Image_Fly!.text);
        Assert.Equal(3, Info.Stars);
        Assert.Equal(0, Info.UnIncludeStar);
        Assert.True(Tasks.TaskIsFinshed(11));
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UITask.PanelName));
        Assert.Equal(0, UI.MaskCount);
    }

    private static UserInfo Info => DataManager.Instance.userInfo;
}
