namespace Game.Tests;

/// <summary>
/// The conditions of the condition table evaluated against the player's progress, and their descriptions. The player
/// has finished the tasks 1002 (the fence, so its style group 101 shows a style of its own) and 1004, not 1003.
/// </summary>
public class ConditionTableTests : GoodsTableTest
{
    public ConditionTableTests() => Tables(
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

    /// <summary>Writes the condition table with the rows as ids 1, 2, ... and finishes the player's tasks.</summary>
    private void Conditions(params (int type, int op, int param)[] rows)
    {
        Write("Condition", "[" + string.Join(",", rows.Select((r, i) =>
            $"{{\"Id\":{i + 1},\"ConditionType\":{r.type},\"Operation\":{r.op},\"Param\":{r.param}}}")) + "]");
        TaskRecord.FinishedTask.Add(1002);
        TaskRecord.FinishedTask.Add(1004);
    }

    /// <summary>
    /// level: for type 1 the player's level (the next one to play), for type 7 the festival's stored next level (0: none
    /// stored yet), otherwise unused. extra: null asks <see cref="ConditionManager.CheckCondition(int)"/>, a number
    /// asks <see cref="ConditionManager.CheckLevelCondition"/> with it.
    /// </summary>
    [Theory]
    // main levels: V = level - 1
    [InlineData(1, 4, 20, 21, null, true)]   // 20 >= 20
    [InlineData(1, 2, 20, 21, null, false)]  // 20 > 20
    [InlineData(1, 2, 20, 22, null, true)]
    [InlineData(1, 0, 20, 21, null, true)]
    [InlineData(1, 0, 20, 20, null, false)]
    [InlineData(1, 0, 20, 20, 1, true)]      // one level ahead: 19 + 1 = 20
    [InlineData(1, 0, 20, 20, 0, false)]
    [InlineData(1, 1, 20, 20, null, true)]   // 19 < 20
    [InlineData(1, 1, 20, 21, null, false)]
    [InlineData(1, 3, 20, 21, null, true)]   // 20 <= 20
    [InlineData(1, 3, 20, 22, null, false)]
    [InlineData(1, 5, 20, 22, null, true)]   // 21 != 20
    [InlineData(1, 5, 20, 21, null, false)]
    [InlineData(1, 9, 20, 21, null, false)]  // an unknown operation never holds
    [InlineData(1, -1, 20, 21, null, false)]
    // tasks: the operation is not used
    [InlineData(3, 5, 1004, 1, null, true)]
    [InlineData(3, 0, 1004, 1, null, true)]
    [InlineData(3, 0, 1003, 1, null, false)]
    [InlineData(3, 0, 1004, 1, 0, false)]    // only level types know extra levels
    // skins: a style id, holding when its furniture is built; the operation is not used
    [InlineData(6, 0, 101002, 1, null, true)]
    [InlineData(6, 3, 101002, 1, null, true)]
    [InlineData(6, 0, 102002, 1, null, false)]
    [InlineData(6, 0, 101002, 1, 0, false)]  // only level types know extra levels
    // festival levels: V = levels done (the stored next level - 1, at least 0) - 1
    [InlineData(7, 4, 5, 7, null, true)]     // 5 >= 5
    [InlineData(7, 4, 5, 6, null, false)]    // 4 >= 5
    [InlineData(7, 4, 5, 6, 1, true)]
    [InlineData(7, 0, 0, 2, null, true)]
    [InlineData(7, 0, -1, 1, null, true)]    // the first level not yet done
    [InlineData(7, 0, -1, 0, null, true)]    // nothing stored yet
    [InlineData(7, 0, 0, 0, null, false)]
    // unknown types never hold
    [InlineData(2, 0, 0, 1, null, false)]
    [InlineData(8, 4, 0, 500, null, false)]
    [InlineData(0, 0, 0, 1, 0, false)]
    public void A_condition(int type, int op, int param, int level, int? extra, bool holds)
    {
        Conditions((type, op, param));
        if (type == 7)
        {
            if (level > 0) User.ActivityLevel[0] = level;
        }
        else User.Level = level;

        Assert.Equal(holds, extra == null ? C.CheckCondition(1) : C.CheckLevelCondition(1, extra.Value));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_condition_without_a_row_never_holds_and_is_logged()
    {
        Conditions((1, 0, 0));
        Assert.False(C.CheckCondition(99));
        Assert.False(C.CheckCondition(-1));
        Assert.False(C.CheckLevelCondition(99, 3));
        Assert.Equal(new[] { "[E]> not find condition id:99", "[E]> not find condition id:-1", "[E]> not find condition id:99" }, Errors);
    }

    /// <summary>Condition 1 holds, condition 2 does not, 9 has no row.</summary>
    [Theory]
    [InlineData("1,2", false)]
    [InlineData("2,1", false)]
    [InlineData("1,1", true)]
    [InlineData("2;1", true)]
    [InlineData("1;2", true)]
    [InlineData("2;2", false)]
    [InlineData("9;1", true)]  // a missing id fails (logged) and the next one is tried
    [InlineData("x;1", false)] // a part that is no number stops the search
    [InlineData("1,x", false)]
    [InlineData("1;2,1", false)] // with a "," every part must be a number that holds
    [InlineData("1", false)]   // neither separator
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Several_ids_in_one_text(string? text, bool holds)
    {
        Conditions((3, 0, 1004), (3, 0, 1003));
        Assert.Equal(holds, C.CheckCondition(text));
    }

    [Theory]
    [InlineData(1, 30, "Pass level 30", "")]
    [InlineData(3, 1004, "Finish the bench", "")]
    [InlineData(6, 101002, "Own the picket fence", "")]
    [InlineData(7, 5, "Pass festival level 5", "")]
    [InlineData(2, 5, "", "")]
    [InlineData(3, 999, "", "not find task id:999")]
    [InlineData(6, 101, "", "not find skin id:101")] // a style group has no style row of its own
    public void The_description_of_a_condition(int type, int param, string text, string error)
    {
        Conditions((type, 0, param));
        Assert.Equal(text, C.GetConditionDesc(1));
        Assert.Equal(error == "" ? Array.Empty<string>() : new[] { "[E]> " + error }, Errors);
    }

    /// <summary>A skin condition reads its style id both ways: the check asks whether that style's group is built, the text names the style.</summary>
    [Theory]
    [InlineData(101002, true, "Own the picket fence")]
    [InlineData(102002, false, "")]   // the flowerbed is not built, and its style has no row here
    public void A_skin_condition_checks_and_describes_the_same_style(int style, bool holds, string text)
    {
        Conditions((6, 0, style));
        Assert.Equal(holds, C.CheckCondition(1));
        Assert.Equal(text, C.GetConditionDesc(1));
    }

    [Fact]
    public void A_description_of_a_condition_without_a_row_is_empty_and_logged()
    {
        Conditions((1, 0, 0));
        Assert.Equal("", C.GetConditionDesc(99));
        Assert.Equal(new[] { "[E]> not find condition id:99" }, Errors);
    }
}
