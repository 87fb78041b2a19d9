/*
 * Checks the contest logic's chain of stages without any panel. Each test writes its stages with
 * S, builds the logic with Contest and, where a running contest is needed, starts it with Win. A
 * stage passes from current to reached to taken, and only taking it with ReceiveIndexReward opens
 * the next. Indexes count from 0 within a contest, while stage ids are the table's own.
 */
namespace Game.Tests;

/// <summary>The chain of stages: which is current, what is reached, the progress shown, the texts and the rewards.</summary>
public class MagicContestStageTests : MagicContestTest
{
    [Fact]
    public void Stages_open_one_after_the_other_and_the_last_is_never_examined_as_current()
    {
        var logic = Contest(S(101, 5, 10), S(102, 5, 10), S(103, 5, 10));
        Win();
        Assert.Equal((0, 101), (logic.GetCurOpenIndex(1), logic.GetCurOpenId(1)));
        Assert.False(logic.IndexIsOpen(1, 1));

        Spend(1, 10);
        Assert.Equal(0, logic.GetCurOpenIndex(1)); // reached but not taken
        logic.ReceiveIndexReward(101);
        Assert.Equal(1, logic.GetCurOpenIndex(1));
        Assert.True(logic.IndexIsOpen(1, 1));

        Spend(1, 10);
        logic.ReceiveIndexReward(102);
        Assert.Equal(2, logic.GetCurOpenIndex(1));
        Spend(1, 10);
        logic.ReceiveIndexReward(103);
        // Even with its reward taken, the last stage remains the current index; it does not run on
        // to 3 or fall back to -1.
        Assert.True(logic.IsFinishIndex(1, 2));
        Assert.Equal(2, logic.GetCurOpenIndex(1));
        // Three stages give a highest index of 2; index 3 and the unknown id 999 both answer -1.
        Assert.Equal((2, -1), (logic.GetMaxIndex(1), logic.GetIdByIndex(1, 3)));
        Assert.Equal((2, -1), (logic.GetIndexById(103), logic.GetIndexById(999)));
    }

    [Fact]
    public void Progress_reads_the_task_the_chapter_and_the_player_level()
    {
        // Chapter and task come from the real task table, so the expected total follows its data
        // instead of a fixed number.
        var chapter = Framework.Tables.Table.Task.GetAll().First().Chapter;
        var chapterTasks = Framework.Tables.Table.Task.GetAll().Where(t => t.Chapter == chapter).Select(t => t.Id).ToList();
        var task = chapterTasks[0];
        var logic = Contest(S(101, 10, task), S(102, 4, chapter), S(103, 1, 3), S(104, 5, 30));

        logic.GetCurProcess(101, out var total, out var cur);
        Assert.Equal((1, 0), (total, cur));
        // One finished task serves two goals: it completes stage 101 (1 of 1) and counts as the
        // first task of the chapter in stage 102.
        Task.FinishedTask.Add(task);
        logic.GetCurProcess(101, out total, out cur);
        Assert.Equal((1, 1), (total, cur));

        logic.GetCurProcess(102, out total, out cur);
        Assert.Equal((chapterTasks.Count, 1), (total, cur));

        logic.GetCurProcess(103, out total, out cur);
        Assert.Equal((3, 4), (total, cur)); // level 5: a player-level goal can show more than its total

        logic.GetCurProcess(999, out total, out cur);
        // An unknown stage reads as 0 of 1, so the total is not zero even then.
        Assert.Equal((1, 0), (total, cur));
    }

    [Fact]
    public void Goal_texts_fill_the_type_format_and_a_missing_stage_is_logged()
    {
        // The rows cover the odd cases too: 104 has an unknown goal type, 106 names a task that is
        // not in the table, and 555 is asked for without having a row.
        var logic = Contest(S(101, 4, 2), S(102, 5, 30), S(103, 8, 3, n2: 1), S(104, 99, 1), S(105, 10, 1006), S(106, 10, 987654));
        // The text shows the chapter number plus one: a goal of 2 reads as chapter 3.
        Assert.Equal("Finish chapter 3", logic.GetIndexGoalDesc(101));
        Assert.Equal("Spend 30 coins", logic.GetIndexGoalDesc(102));
        Assert.StartsWith("Use 3 × ", logic.GetIndexGoalDesc(103));
        Assert.Equal("", logic.GetIndexGoalDesc(104));
        Assert.Equal("", logic.GetIndexGoalDesc(555));
        Assert.Equal("Finish the task: Sofa", logic.GetIndexGoalDesc(105)); // the short name's text, not its id
        Assert.Equal("Finish the task: ", logic.GetIndexGoalDesc(106));
        Assert.Contains(Errors, e => e.EndsWith("error magic contest magicTableId:555"));
        // Titles exist for indexes 0 to 4; index 5 gives an empty text.
        Assert.Equal(("Stage 1", "Stage 5", ""), (logic.GetIndexTitle(0), logic.GetIndexTitle(4), logic.GetIndexTitle(5)));
    }

    [Fact]
    public void A_reward_is_taken_only_for_the_current_reached_stage_once_with_its_claim_in_the_same_save()
    {
        var logic = Contest(S(101, 5, 10, reward: "1:100:0"), S(102, 5, 10, reward: "1:50:0"));
        Win();
        Assert.Null(logic.ReceiveIndexReward(101)); // not reached
        Spend(1, 10);
        // Taken after the spend and before the refused claim, so it also shows that the refusal
        // paid nothing.
        var coins = Player.Coins;
        Assert.Null(logic.ReceiveIndexReward(102)); // not current
        Assert.False(logic.IsReceiveReward(102));

        var reward = logic.ReceiveIndexReward(101);
        Assert.Equal("1:100:0", string.Join(",", reward!.Select(g => $"{g.V1}:{g.V2}:{g.V3}")));
        Assert.Equal(coins + 100, Player.Coins);
        // The stored save already holds the claim when the call returns, so a reload could not pay
        // the reward twice.
        Assert.Contains("\"_MagicContestGetReward\":[101]", Stored);

        Assert.Null(logic.ReceiveIndexReward(101));
        Assert.Equal(coins + 100, Player.Coins);
    }

    [Fact]
    public void A_style_reward_arrives_as_that_style()
    {
        // The third number of the reward picks the style; the win that starts the contest also
        // reaches this goal of one level.
        var logic = Contest(S(101, 2, 1, reward: "301:1:101001"));
        Win();
        Assert.NotNull(logic.ReceiveIndexReward(101));
        Assert.True(Player.HasSkin(101001));
    }

    [Fact]
    public void A_stage_without_reward_list_is_marked_taken()
    {
        var logic = Contest(S(101, 2, 1, reward: ""), S(102, 2, 5));
        Win();
        // Null here does not mean refused: there is nothing to hand out, but the stage is still
        // marked taken and the chain moves on to index 1.
        Assert.Null(logic.ReceiveIndexReward(101));
        Assert.True(logic.IsReceiveReward(101));
        Assert.Equal(1, logic.GetCurOpenIndex(1));
    }

    [Theory]
    [InlineData(1, MagicActionType.GoLevel)]
    [InlineData(2, MagicActionType.GoTask)]
    public void The_action_is_the_current_stage_s(int action, MagicActionType expected)
    {
        var logic = Contest(S(101, 5, 10, action: action));
        Win();
        Assert.Equal(expected, logic.GetCurActionType(1));
    }
}
