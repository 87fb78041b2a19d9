/*
 * Drives the task model through the story that TaskModelTest sets up and compares balances, lists,
 * recorded events, requested screens, analytics and logged errors. A timed task goes from
 * StartTask into buildingTask, stored under its start second, and from there through EndTask into
 * finishedTask; without build time, StartTask goes the whole way. TaskSkipTime replaces the start
 * second with -1, and StartPayTask leads straight into finishedPayTask. The device clock is fixed
 * and moves only through Later, so exact seconds can be compared.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Starting a task with stars, its build timer, speeding it up, ending it, and buying pay tasks.</summary>
public class TaskLifecycleTests : TaskModelTest
{
    /// <summary>
    /// Row 101 has a build time of 0, so one StartTask call runs start and end together:
    /// Maintask_Accept and Maintask_Complete are both sent, and the id is in finishedTask when the
    /// call returns. The row's mail is announced before TaskFinished, and the comparison with Fired
    /// pins that order.
    /// </summary>
    [Fact]
    public void A_task_without_build_time_takes_its_stars_and_finishes_within_its_start()
    {
        Info.Stars = 20;
        Info.SetGoodsCount(Coin, 7);

        Tasks.StartTask(101, 5);

        Assert.Equal(new[] { "mail(1)", "TaskFinished(101)" }, Fired);
        Assert.Equal(15, Info.Stars);
        // Stars go 20 - 5 = 15: NewNum is the balance after the payment, ChangeNum the signed
        // difference.
        Assert.Equal(new[] { "Action=20", "taskID=101", "ResType=2", "NewNum=15", "ChangeNum=-5" }, Pairs(Bi("Resources").Single()));
        Assert.Equal(new[] { "TaskId=101", "type=1", "CoinNum=7", "StarNum=15" }, Pairs(Bi("Maintask_Accept").Single()));
        Assert.Equal(new[] { "TaskId=101", "type=1", "CoinNum=7" }, Pairs(Bi("Maintask_Complete").Single()));
        Assert.Equal(new[] { 101 }, Tasks.finishedTask);
        Assert.False(Tasks.TaskIsBuilding(101));
        Assert.Equal(new[] { 501 }, Inbox);
        Assert.Equal(new[] { 101 }, Tasks.lastFinishedTask);
        Assert.Equal(new[] { 101 }, Tasks.templastFinishedTask);
        Assert.Empty(Screens.Calls);
    }

    /// <summary>
    /// Ten stars against a price of 10 is the boundary at which a start still succeeds. The entry
    /// holds the second of the start, not of the end, so the 60 seconds left are worked out from
    /// the row's build time.
    /// </summary>
    [Fact]
    public void A_task_with_build_time_starts_building_and_announces_it()
    {
        Finished(101);
        Info.Stars = 10;
        Tasks.StartTask(102, 10);

        Assert.Equal(new[] { "TaskBuilding(102)" }, Fired);
        Assert.Equal(0, Info.Stars);
        Assert.Equal(Now, Tasks.buildingTask[102]);
        Assert.Equal(new[] { 102 }, Tasks.GetBuildingTasks());
        Assert.Equal(60, Tasks.TaskLeftTime(102));
        Assert.False(Tasks.TaskIsFinshed(102));
        Assert.Single(Bi("Maintask_Accept"));
        Assert.Empty(Bi("Maintask_Complete"));
    }

    [Fact]
    public void Too_few_stars_open_the_shortage_tip_and_change_nothing()
    {
        Info.Stars = 9;
        Tasks.StartTask(102, 10);

        Assert.Equal(new[] { $"shortage {Star} NotEnough_star_Title" }, Screens.Calls);
        Assert.Equal(9, Info.Stars);
        Assert.Empty(Tasks.buildingTask);
        Assert.Empty(Fired);
        Assert.Empty(Bi("Maintask_Accept"));
    }

    [Theory]
    [InlineData(102, "building")]
    [InlineData(101, "finished")]
    public void A_second_start_of_a_building_or_finished_task_is_refused_before_stars_are_taken(int taskId, string state)
    {
        // 100 - 5 - 10 leaves 85 stars, enough to pay 10 again, so a shortage can't be what
        // refuses the second start.
        Info.Stars = 100;
        Tasks.StartTask(101, 5);
        Tasks.StartTask(102, 10);
        var stars = Info.Stars;
        var start = Tasks.buildingTask[102];
        var fired = Fired.Count;
        // Moving the clock makes a rewritten build entry differ from the old one; within the same
        // second an accidental restart would go unnoticed.
        Later(30);

        Tasks.StartTask(taskId, 10);

        Assert.Equal(stars, Info.Stars);
        Assert.Equal(start, Tasks.buildingTask[102]);
        Assert.Equal(fired, Fired.Count);
        Assert.Equal(new[] { 101 }, Tasks.finishedTask);
        Assert.Equal(2, Bi("Maintask_Accept").Count);
        Assert.Contains(Errors, e => e.Contains($"task {taskId} is already {state}"));
    }

    [Fact]
    public void A_task_id_without_a_row_is_logged_and_changes_nothing()
    {
        Info.Stars = 100;
        Tasks.StartTask(999, 5);
        Tasks.StartPayTask(999, 5);
        Assert.Equal(100, Info.Stars);
        Assert.Empty(Fired);
        Assert.Equal(new[] { "[E]> 未找到task ：999", "[E]> 未找到task ：999" }, Errors);
    }

    /// <summary>start: seconds since the build began; null not started, -1 sped up.</summary>
    [Theory]
    [InlineData(101, null, 0)]   // no build time
    [InlineData(104, null, 0)]   // a build time below 0
    [InlineData(102, null, 60)]  // not started: the whole build time
    [InlineData(102, 0, 60)]
    [InlineData(102, 20, 40)]
    [InlineData(102, 59, 1)]
    [InlineData(102, 60, 0)]
    [InlineData(102, 500, 0)]    // never below 0
    [InlineData(102, -1, 0)]     // sped up
    [InlineData(999, null, 0)]   // no row (logged)
    public void The_time_left_of_a_task(int taskId, int? start, int left)
    {
        // A start of 20 is stored as Now - 20, which leaves 60 - 20 = 40. The -1 goes in
        // unchanged, because in buildingTask it marks a sped-up build and is not a time; null
        // leaves the task without an entry.
        if (start != null) Tasks.buildingTask[taskId] = start == -1 ? -1 : Now - start.Value;
        Assert.Equal(left, Tasks.TaskLeftTime(taskId));
        Assert.Equal(taskId == 999 ? new[] { "[E]> 未找到task ：999" } : Array.Empty<string>(), Errors);
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(61, true)]
    public void Ending_a_build_before_its_time_shows_the_toast_and_keeps_the_entry(int after, bool ends)
    {
        // Finishes the prerequisite of 102 by hand. The start then costs nothing although the row
        // lists 10 stars, because StartTask charges its second argument.
        Finished(101);
        Tasks.StartTask(102, 0);
        var start = Tasks.buildingTask[102];
        Later(after);
        Fired.Clear();

        Tasks.EndTask(102);

        if (ends)
        {
            Assert.Empty(Screens.Calls);
            Assert.False(Tasks.TaskIsBuilding(102));
            Assert.True(Tasks.TaskIsFinshed(102));
            Assert.Equal(new[] { "TaskFinished(102)" }, Fired);
        }
        else
        {
            Assert.Equal(new[] { "toast time has not arrived !" }, Screens.Calls);
            Assert.Equal(new[] { "[E]> taskId 102:  time has not arrived !" }, Errors);
            // An early end leaves the start second as it was, so the build counts on and a later
            // EndTask can succeed.
            Assert.Equal(start, Tasks.buildingTask[102]);
            Assert.False(Tasks.TaskIsFinshed(102));
            Assert.Empty(Fired);
            Assert.Empty(Tasks.lastFinishedTask);
        }
    }

    /// <summary>
    /// The time is checked only for a task with a build entry. Here 102 has none, so it finishes
    /// although TaskLeftTime gives 60 for a task not started, and its unfinished prerequisite 101
    /// does not stop it either.
    /// </summary>
    [Fact]
    public void A_task_that_was_never_started_ends_at_once()
    {
        Tasks.EndTask(102);
        Assert.True(Tasks.TaskIsFinshed(102));
        Assert.Equal(new[] { "TaskFinished(102)" }, Fired);
    }

    /// <summary>
    /// The coin price is the SpeedUp value of row 102, 30: 45 coins leave 15, and 29 are refused.
    /// The card price is ServeCardUse from GameConst, set to CardsPerSpeedUp. Coins do not stand in
    /// for missing cards: 500 coins with one card too few change nothing.
    /// </summary>
    [Theory]
    [InlineData("Coin", 30, 0, true, 0, 0)]
    [InlineData("Coin", 45, 9, true, 15, 9)]
    [InlineData("Coin", 29, 9, false, 29, 9)]
    [InlineData("Card", 0, CardsPerSpeedUp, true, 0, 0)]
    [InlineData("Card", 500, CardsPerSpeedUp - 1, false, 500, CardsPerSpeedUp - 1)]
    [InlineData("Gem", 500, 9, false, 500, 9)]
    public void A_speed_up_is_paid_in_coins_or_cards_and_leaves_the_task_ready_to_end(
        string money, int coins, int cards, bool sped, int coinsAfter, int cardsAfter)
    {
        Finished(101);
        Tasks.StartTask(102, 0);
        Info.SetGoodsCount(Coin, coins);
        Info.SetGoodsCount(Card, cards);
        Fired.Clear();

        Tasks.TaskSkipTime(102, money);

        Assert.Equal(coinsAfter, Info.Coins);
        Assert.Equal(cardsAfter, Info.Card);
        Assert.Empty(Fired);
        // Unlike a start without enough stars, a speed-up that can't be paid opens no shortage
        // tip.
        Assert.Empty(Screens.Calls);
        Assert.True(Tasks.TaskIsBuilding(102)); // building until it is ended
        Assert.Equal(new[] { 102 }, Tasks.GetBuildingTasks());
        Assert.Equal(money == "Gem" ? new[] { "[E]> MontyType MisMatch" } : Array.Empty<string>(), Errors);
        if (!sped)
        {
            Assert.Equal(60, Tasks.TaskLeftTime(102));
            Assert.Empty(Bi("Branchtask_Speedup"));
            return;
        }
        Assert.Equal(-1, Tasks.buildingTask[102]);
        Assert.Equal(0, Tasks.TaskLeftTime(102));
        Assert.Equal(new[] { "TaskId=102" }, Pairs(Bi("Branchtask_Speedup").Single()));
        // A coin payment is recorded under Resources, a card payment under Goods. The comparison
        // stops after the first two pairs, the action and the task, which both kinds share.
        var paid = Bi(money == "Coin" ? "Resources" : "Goods").Last();
        Assert.Equal(new[] { "Action=18", "taskSpeed=102" }, Pairs(paid).Take(2));

        Tasks.EndTask(102);
        Assert.True(Tasks.TaskIsFinshed(102));
        Assert.Empty(Tasks.GetBuildingTasks());
    }

    [Fact]
    public void A_speed_up_of_a_task_that_is_not_building_does_nothing()
    {
        Info.SetGoodsCount(Coin, 100);
        Tasks.TaskSkipTime(102, "Coin");
        Assert.Equal(100, Info.Coins);
        Assert.Empty(Tasks.buildingTask);
    }

    [Fact]
    public void Resetting_the_build_time_runs_the_whole_build_again_and_undoes_a_speed_up()
    {
        Finished(101);
        Tasks.StartTask(102, 0);
        Later(40);
        Assert.Equal(20, Tasks.TaskLeftTime(102));
        Tasks.TaskResetTime(102);
        Assert.Equal(Now, Tasks.buildingTask[102]);
        Assert.Equal(60, Tasks.TaskLeftTime(102));

        Info.SetGoodsCount(Coin, 30);
        Tasks.TaskSkipTime(102, "Coin");
        Assert.Equal(0, Tasks.TaskLeftTime(102));
        Tasks.TaskResetTime(102);
        Assert.Equal(60, Tasks.TaskLeftTime(102));

        Tasks.TaskResetTime(201); // not building: nothing
        Assert.False(Tasks.TaskIsBuilding(201));
        // TaskBuilding events are let through, so the test leaves open whether a reset announces
        // the build again; a TaskFinished or mail event would fail it.
        Assert.DoesNotContain(Fired, f => !f.StartsWith("TaskBuilding", StringComparison.Ordinal));
    }

    /// <summary>
    /// A purchase has no building phase: it pays in the row's currency (1, coins), delivers mail
    /// 502 and puts the id in finishedPayTask alone. TaskIsFinshed covers that list too, while the
    /// last-finished lists and Maintask_Complete stay untouched.
    /// </summary>
    [Fact]
    public void A_pay_task_is_bought_and_finished_in_one_step()
    {
        Info.SetGoodsCount(Coin, 45);
        Tasks.StartPayTask(150, 40);

        Assert.Equal(5, Info.Coins);
        Assert.Equal(new[] { "mail(1)", "TaskFinished(150)" }, Fired);
        Assert.Equal(new[] { "Action=38", "V1=1", "V2=150", "ResType=1", "NewNum=5", "ChangeNum=-40" }, Pairs(Bi("Resources").Single()));
        Assert.Equal(new[] { 150 }, Tasks.finishedPayTask);
        Assert.Empty(Tasks.finishedTask);
        Assert.True(Tasks.TaskIsFinshed(150));
        Assert.Equal(new[] { 502 }, Inbox);
        Assert.Empty(Tasks.lastFinishedTask);
        Assert.Empty(Tasks.templastFinishedTask);
        Assert.Empty(Bi("Maintask_Complete"));
        Assert.Equal(new[] { 150 }, Tasks.GetFinishedPayTaskIDList());
    }

    [Theory]
    [InlineData(150, 1, 39)] // coins
    [InlineData(251, 4, 1)]  // crowns
    public void Too_little_money_for_a_pay_task_opens_the_shortage_tip_and_changes_nothing(int taskId, int goods, int held)
    {
        // The price is one more than what is held, so both cases fail by a single unit. The goods
        // id matches the CurrencyType of the task's row: 1 for 150, 4 for 251.
        Info.SetGoodsCount(goods, held);
        Tasks.StartPayTask(taskId, held + 1);

        Assert.Equal(new[] { $"shortage {Star} NotEnough_star_Title" }, Screens.Calls);
        Assert.Equal(held, Info.GetGoodsCount(goods));
        Assert.Empty(Tasks.finishedPayTask);
        Assert.Empty(Fired);
        Assert.Empty(Inbox);
    }

    [Fact]
    public void A_pay_task_already_bought_is_refused_before_the_money_is_taken()
    {
        Info.SetGoodsCount(Coin, 100);
        Tasks.StartPayTask(150, 40);
        Fired.Clear();

        Tasks.StartPayTask(150, 40);

        // The 60 coins left after the first purchase would pay for a second, so the refusal is due
        // to the task being bought already.
        Assert.Equal(60, Info.Coins);
        Assert.Equal(new[] { 150 }, Tasks.finishedPayTask);
        Assert.Empty(Fired);
        Assert.Equal(new[] { 502 }, Inbox);
        Assert.Contains(Errors, e => e.Contains("task 150 is already bought"));
    }

    [Fact]
    public void The_offered_pay_tasks_are_those_not_bought_whose_prerequisites_are_bought()
    {
        // 251 waits for 150, 101 is no pay task and 999 has no row, so 150 alone remains. Once
        // bought, 150 drops out and opens 251.
        Tasks.SetPayTaskIDList(new List<int> { 251, 150, 101, 999 });
        Assert.Equal(new[] { 150 }, Tasks.GetActivePayTaskIDList());
        Tasks.AddTaskIdToFinishedPayTaskList(150);
        Assert.Equal(new[] { 251 }, Tasks.GetActivePayTaskIDList());
        Assert.Empty(Fired);
    }

    /// <summary>
    /// Both lists take only their own kind and hold an id once. Putting 150 in the ordinary list
    /// logs an error, while 999 without a row, the second 202 and 101 in the pay list are dropped
    /// silently.
    /// </summary>
    [Fact]
    public void Marking_tasks_finished_keeps_pay_tasks_and_other_tasks_apart()
    {
        Tasks.AddTaskIdToFinishedList(150);
        Tasks.AddTaskIdToFinishedList(999);
        Tasks.AddTaskIdToFinishedList(202);
        Tasks.AddTaskIdToFinishedList(202);
        Tasks.AddTaskIdToFinishedPayTaskList(101);
        Tasks.AddTaskIdToFinishedPayTaskList(150);

        Assert.Equal(new[] { 202 }, Tasks.finishedTask);
        Assert.Equal(new[] { 150 }, Tasks.finishedPayTask);
        Assert.Equal(new[] { "[E]>  need to use TaskInfo.AddTaskIdToFinishedPayTaskList replace" }, Errors);
        Assert.Empty(Fired);
    }
}
