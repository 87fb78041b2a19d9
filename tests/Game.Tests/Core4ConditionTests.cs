/*
 * Evaluates rows of a condition table against the player's levels, finished tasks, chosen skins
 * and festival levels, and checks the texts that describe them. The constructor writes the tables
 * from Rows, and the tests then name a condition by its id in that list. A test sets the progress
 * on User or TaskRecord first and asks ConditionManager afterwards. Failed lookups are collected
 * in Errors, which some tests compare in order.
 */
namespace Game.Tests;

/// <summary>The condition types and operations of the condition table, evaluated against the player's progress.</summary>
public class Core4ConditionTests : Core4Test
{
    /// <summary>
    /// The tests refer to these ids by number, so changing a row changes the meaning of their
    /// cases. Type 1 compares main levels, 3 asks for a task, 6 for a skin and 7 compares festival
    /// levels; row 7 has an unknown operation and row 8 an unknown type on purpose.
    /// </summary>
    private static readonly (int id, int type, int op, int param)[] Rows =
    {
        (1, 1, 0, 0), (2, 1, 1, 20), (3, 1, 2, 20), (4, 1, 3, 20), (5, 1, 4, 30), (6, 1, 5, 20), (7, 1, 9, 20), (8, 2, 0, 0),
        (9, 3, 5, 1004), (10, 3, 0, 1004), (11, 6, 0, 101), (12, 6, 3, 101), (13, 7, 4, 5), (14, 7, 0, 0), (15, 1, 4, 20),
        (16, 6, 0, 102),
    };

    /// <summary>
    /// Skin group 101 hangs on task 1002 and group 102 on task 1003, whose Type is 3. The single
    /// style row has the id 101002, so looking up the group id 101 among the styles finds nothing.
    /// </summary>
    public Core4ConditionTests() => Tables(
        ("Condition", "[" + string.Join(",", Rows.Select(r => $"{{\"Id\":{r.id},\"ConditionType\":{r.type},\"Operation\":{r.op},\"Param\":{r.param}}}")) + "]"),
        ("Task", """
            [{"Id": 1002, "Type": 1, "TaskShortName": "TaskShort_1002"}, {"Id": 1004, "Type": 1, "TaskShortName": "TaskShort_1004"},
             {"Id": 1003, "Type": 3, "TaskShortName": "TaskShort_1003"}]
            """),
        ("MapObj", """[{"Id": "Garden_Fence", "SkinId": 101, "TaskIds": "1002"}, {"Id": "Garden_Flowerbed", "SkinId": 102, "TaskIds": "1003"}]"""),
        ("MapSkin", """[{"Id": 101002, "SkinId": 101, "Idx": 2, "Name": "Skin_101002"}]"""),
        ("Language", """
            [{"Id": "Condition_Level", "EN": "Pass level {0}"}, {"Id": "Condition_Task", "EN": "Finish {0}"},
             {"Id": "Condition_Skin", "EN": "Own {0}"}, {"Id": "Condition_Level_01", "EN": "Pass festival level {0}"},
             {"Id": "TaskShort_1004", "EN": "the bench"}, {"Id": "Skin_101002", "EN": "the picket fence"}]
            """));

    private static ConditionManager C => ConditionManager.Instance;

    /// <summary>
    /// User.Level is the level to play next, so the value compared is one less: for row 5, which
    /// asks for at least 30, level 31 gives 30 and holds, while level 30 gives 29 and fails.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]   // finished 0 = 0
    [InlineData(1, 2, false)]
    [InlineData(2, 20, true)]  // 19 < 20
    [InlineData(2, 21, false)]
    [InlineData(3, 22, true)]  // 21 > 20
    [InlineData(3, 21, false)]
    [InlineData(4, 21, true)]  // 20 <= 20
    [InlineData(4, 22, false)]
    [InlineData(5, 31, true)]  // 30 >= 30: level 31 is the level to play
    [InlineData(5, 30, false)]
    [InlineData(6, 22, true)]  // 21 != 20
    [InlineData(6, 21, false)]
    [InlineData(7, 21, false)] // an unknown operation never holds
    [InlineData(7, 500, false)]
    [InlineData(8, 1, false)]  // an unknown type never holds
    public void The_level_conditions_compare_the_finished_levels_with_the_parameter(int id, int level, bool holds)
    {
        User.Level = level;
        Assert.Equal(holds, C.CheckCondition(id));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The operations are 0 equal, 1 less, 2 greater, 3 at most, 4 at least and 5 not equal, with a
    /// on the left. Numbers outside that range give false even for equal values. The data lists op
    /// first, but Compare2Num takes it last.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, true)]
    [InlineData(0, 5, 6, false)]
    [InlineData(1, 4, 5, true)]
    [InlineData(1, 5, 5, false)]
    [InlineData(2, 6, 5, true)]
    [InlineData(2, 5, 5, false)]
    [InlineData(3, 5, 5, true)]
    [InlineData(3, 6, 5, false)]
    [InlineData(4, 5, 5, true)]
    [InlineData(4, 4, 5, false)]
    [InlineData(5, 4, 5, true)]
    [InlineData(5, 5, 5, false)]
    [InlineData(6, 5, 5, false)]
    [InlineData(-1, 5, 5, false)]
    public void The_operations(int op, int a, int b, bool holds) => Assert.Equal(holds, C.Compare2Num(a, b, op));

    /// <summary>
    /// Rows 9 and 10 name the same task with opposite operations, not equal and equal, yet they
    /// must agree both before and after the task is finished.
    /// </summary>
    [Fact]
    public void A_task_condition_ignores_its_operation()
    {
        Assert.False(C.CheckCondition(9));
        Assert.False(C.CheckCondition(10));
        TaskRecord.FinishedTask.Add(1004);
        Assert.True(C.CheckCondition(9));
        Assert.True(C.CheckCondition(10));
    }

    [Fact]
    public void A_skin_condition_holds_once_the_furniture_shows_a_style_of_its_own()
    {
        Assert.False(C.CheckCondition(11)); // the fence's task is not finished
        TaskRecord.FinishedTask.Add(1002);
        Assert.True(C.CheckCondition(11));
        Assert.True(C.CheckCondition(12));
        // a special first task shows a chosen style at once
        Assert.False(C.CheckCondition(16));
        // Task 1003 is still unfinished here; storing a style for group 102 is enough to make the
        // condition hold.
        User.Skins[102] = 2;
        Assert.True(C.CheckCondition(16));
    }

    /// <summary>
    /// The stored number is the next festival level, so 6 means 5 finished and meets row 13, at
    /// least 5, while 5 means 4 and does not. With nothing stored the count is 0, the same as for a
    /// stored 1, so row 14, equal to 0, holds.
    /// </summary>
    [Theory]
    [InlineData(null, 13, false)]
    [InlineData(null, 14, true)]
    [InlineData(6, 13, true)]
    [InlineData(5, 13, false)]
    [InlineData(1, 14, true)]
    [InlineData(2, 14, false)]
    public void The_festival_conditions_count_the_festival_levels_finished(int? next, int id, bool holds)
    {
        if (next != null) User.ActivityLevel[0] = next.Value;
        Assert.Equal(holds, C.CheckCondition(id));
    }

    [Fact]
    public void A_condition_without_a_row_never_holds_and_is_logged()
    {
        Assert.False(C.CheckCondition(99));
        Assert.False(C.CheckLevelCondition(99, 3));
        Assert.Equal(new[] { "[E]> not find condition id:99", "[E]> not find condition id:99" }, Errors);
    }

    /// <summary>
    /// The extra levels are added before comparing: row 15 asks for 20, and 19 + 1 reaches it.
    /// Festival row 13 works alike with 4 + 1 = 5. Task row 10 is refused here even though its task
    /// is finished and no extra level is asked for.
    /// </summary>
    [Fact]
    public void A_level_condition_can_be_asked_with_extra_levels_and_only_level_types_know_it()
    {
        User.Level = 20; // 19 finished
        Assert.False(C.CheckLevelCondition(15, 0));
        Assert.True(C.CheckLevelCondition(15, 1));
        User.ActivityLevel[0] = 5;
        Assert.True(C.CheckLevelCondition(13, 1));
        TaskRecord.FinishedTask.Add(1004);
        Assert.False(C.CheckLevelCondition(10, 0));
    }

    /// <summary>
    /// A comma asks for both conditions, a semicolon for one of them. An id without a row merely
    /// fails, so "99;10" goes on to 10, but a part that is no number ends the search, so "x;10"
    /// fails. A lone "10" fails too, because the text has neither separator.
    /// </summary>
    [Theory]
    [InlineData("10,5", false)]
    [InlineData("5,10", false)]
    [InlineData("10,9", true)]
    [InlineData("99;10", true)]
    [InlineData("5;99", false)]
    [InlineData("x;10", false)]
    [InlineData("10,x", false)]
    [InlineData("10", false)]
    [InlineData("", false)]
    public void Several_ids_in_one_text(string text, bool holds)
    {
        // Makes conditions 9 and 10 hold, while 5 still fails for want of levels.
        TaskRecord.FinishedTask.Add(1004);
        Assert.Equal(holds, C.CheckCondition(text));
    }

    [Fact]
    public void The_descriptions_name_what_is_missing()
    {
        Assert.Equal("Pass level 30", C.GetConditionDesc(5));
        Assert.Equal("Finish the bench", C.GetConditionDesc(10));
        Assert.Equal("Pass festival level 5", C.GetConditionDesc(13));
        Assert.Equal("", C.GetConditionDesc(8));
        // Has to stand before the next two calls, which log errors. It shows that the unknown type
        // of row 8 gives an empty text without logging, unlike a missing skin or condition row.
        Assert.Empty(Errors);
        Assert.Equal("", C.GetConditionDesc(11)); // a skin group has no skin row of its own
        Assert.Equal("", C.GetConditionDesc(99));
        Assert.Equal(new[] { "[E]> not find skin id:101", "[E]> not find condition id:99" }, Errors);
    }
}
