/*
 * Drives the furniture-suits button with small JSON tables and checks the list, the grants, the
 * events and the announcement it produces. The tests set User.Level, and where needed the festival
 * or a replacement suit table, before they call the button, because its result depends on all
 * three. GetNewList is used to read which suits are listed, while IsEnable is the call after which
 * granted styles and progress are checked. Progress lives in User.FurnitureSuitsAward as the
 * zero-based index of a suit's last granted piece, and listed suit ids live in PlayerPrefs.
 */
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The furniture-suits button's count: which suits it lists, which styles it grants and announces, and that nothing
/// is granted twice, not even after a restart.
/// </summary>
public class FurnitureSuitGrantTests : TaskModelTest
{
    // conditions: 11-13 five, ten and fifteen levels passed, 14 a hundred, 20 task 101 finished, 21 always
    private const string Conditions = """
        [{"Id": 11, "ConditionType": 1, "Operation": 4, "Param": 5}, {"Id": 12, "ConditionType": 1, "Operation": 4, "Param": 10},
         {"Id": 13, "ConditionType": 1, "Operation": 4, "Param": 15}, {"Id": 14, "ConditionType": 1, "Operation": 4, "Param": 100},
         {"Id": 20, "ConditionType": 3, "Operation": 0, "Param": 101}, {"Id": 21, "ConditionType": 1, "Operation": 4, "Param": 0}]
        """;

    // 1: first and third condition hold at level 11; 3: the festival's suit, complete; 6: complete; 7: not active;
    // 8: names a style without a row; 9: its lists differ in length; 10: a closed suit; 11: names a condition without a row
    private const string Suits = """
        [{"Id": 1, "Active": 21, "Furniture": "101001,101002,101003", "Complete": "11,14,12", "SuitOrder": 1, "isOpen": true},
         {"Id": 2, "Active": 21, "Furniture": "102001,102002", "Complete": "13,14", "SuitOrder": 5, "isOpen": true},
         {"Id": 3, "Active": 21, "Furniture": "103001,103002", "Complete": "21,21", "SuitOrder": 1, "isOpen": true, "isActivity": true},
         {"Id": 4, "Active": 21, "Furniture": "102003", "Complete": "14", "SuitOrder": 9, "isOpen": true, "isActivity": true},
         {"Id": 5, "Active": 21, "Furniture": "103003", "Complete": "14", "SuitOrder": 3, "isOpen": true},
         {"Id": 6, "Active": 21, "Furniture": "9001", "Complete": "21", "SuitOrder": 7, "isOpen": true},
         {"Id": 7, "Active": 20, "Furniture": "101001", "Complete": "21", "SuitOrder": 8, "isOpen": true},
         {"Id": 8, "Active": 21, "Furniture": "199001", "Complete": "21", "SuitOrder": 8, "isOpen": true},
         {"Id": 9, "Active": 21, "Furniture": "101001", "Complete": "21,21", "SuitOrder": 0, "isOpen": true},
         {"Id": 10, "Active": 21, "Furniture": "101001", "Complete": "21", "SuitOrder": 20, "isOpen": false},
         {"Id": 11, "Active": 21, "Furniture": "101001", "Complete": "99", "SuitOrder": 8, "isOpen": true}]
        """;

    /// <summary>
    /// Splits a style id into furniture and style number by arithmetic: 101002 gives SkinId 101 and
    /// Idx 2. 199001 is absent from the ids, which is what makes suit 8 name a style without a row.
    /// </summary>
    private static string Styles => "[" + string.Join(",", new[] { 101001, 101002, 101003, 102001, 102002, 102003, 103001, 103002, 103003, 9001 }
        .Select(s => $"{{\"Id\": {s}, \"SkinId\": {s / 1000}, \"Idx\": {s % 1000}, \"Name\": \"Skin_{s}\"}}")) + "]";

    private SideButtonFurnitureSuits _button;

    /// <summary>
    /// The ActivityConfig row has the same id, 2, as the activity that FestivalRuns sends. Its
    /// condition 21 asks for zero passed levels, so it holds at level 1 as well.
    /// </summary>
    public FurnitureSuitGrantTests() : base(("Condition", Conditions), ("FurnitureSuits", Suits), ("MapSkin", Styles),
        ("MapObj", "[]"), ("ActivityConfig", """[{"Id": 2, "Condition": 21}]"""))
    {
        _button = NewButton();
        // Level 1 means no level passed: conditions 11 to 14 fail here, and a test has to raise
        // the level before suits that need them can progress.
        User.Level = 1;
    }

    private static SideButtonFurnitureSuits NewButton() => new GameObject("FurnitureSuitsBtn").AddComponent<SideButtonFurnitureSuits>();

    /// <summary>
    /// Puts the present moment inside both the visible window (100 before to 1000 after) and the
    /// running window (50 before to 500 after). A test calls it before asking for the list again,
    /// since the list depends on it.
    /// </summary>
    private static void FestivalRuns()
    {
        var now = SystemClock.Now;
        // The server clock gets the same value that the window below is computed from, so the two
        // cannot disagree.
        SystemClock.SetServerTime(now);
        ServerDataManager.Instance.activityInfo.ReadActivities("[{\"activity_id\":\"2\",\"activity_type\":2,\"activity_show_start\":" + (now - 100)
            + ",\"activity_start\":" + (now - 50) + ",\"activity_end\":" + (now + 500) + ",\"activity_show_end\":" + (now + 1000) + "}]");
    }

    /// <summary>
    /// Reduces grant events to their first three pairs, such as "type=2 suitId=1
    /// furnitureId=101001", so that two counts can be compared as plain text. Events of type=1,
    /// which report a listing, are filtered out.
    /// </summary>
    private static string[] Grants() => Bi("Suit").Select(e => string.Join(" ", Pairs(e).Take(3))).Where(p => p.StartsWith("type=2", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// At level 1 the unfinished candidates are 4, 2, 5, 1 and 9 with orders 9, 5, 3, 1 and 0, so
    /// the limit of three cuts off 1 and 9. With the festival, complete suit 3 comes in ahead of 2
    /// despite its order of 1, because festival suits go first. Suit 10 has the highest order, 20,
    /// but is closed.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 4, 2, 5 })]
    [InlineData(true, new[] { 4, 3, 2 })]
    public void The_list_takes_the_festival_suits_then_the_others_each_by_order_highest_first_and_keeps_three(bool festival, int[] listed)
    {
        if (festival) FestivalRuns();
        Assert.Equal(listed, _button.GetNewList()!.Select(s => s.Id));
        Assert.Contains("[E]> FurnitureSuit 8: style 199001 has no row in Table/MapSkin; the suit is skipped", Errors);
        Assert.Contains("[E]> FurnitureSuit 11: condition 99 has no row in Table/Condition; the suit is skipped", Errors);
        Assert.False(User.FurnitureSuitsAward.ContainsKey(8));
        Assert.False(User.FurnitureSuitsAward.ContainsKey(11));
        Assert.False(User.FurnitureSuitsAward.ContainsKey(9)); // lists of different lengths: kept, never counted
    }

    /// <summary>
    /// At level 200 suits 1, 2, 4 and 5 are complete too and leave the list. Suit 9 stays because
    /// its uneven lists are never counted, so it cannot become complete.
    /// </summary>
    [Fact]
    public void A_complete_ordinary_suit_drops_out_and_the_festival_suit_stays_only_while_the_festival_runs()
    {
        User.Level = 200;
        Assert.Equal(new[] { 9 }, _button.GetNewList()!.Select(s => s.Id));
        FestivalRuns();
        Assert.Equal(new[] { 3, 9 }, _button.GetNewList()!.Select(s => s.Id));
        // the festival suit is complete: the button shows with its last piece as the icon
        Assert.True(_button.IsEnable());
        // Suit 3 has two pieces and both are earned, so the next index would be 2, past the end.
        // The missing log line shows that the index was held at the last piece.
        Assert.DoesNotContain(Errors, e => e.Contains("套装奖励节点越界", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pieces follow the number of satisfied conditions, not their positions. Suit 1 asks for 11,
    /// 14 and 12; the first and third hold, which makes two, so pieces one and two are granted and
    /// 101003 is not.
    /// </summary>
    [Fact]
    public void The_kth_satisfied_condition_earns_the_kth_piece_with_the_suit_action_and_a_second_count_grants_nothing()
    {
        User.Level = 11; // ten levels passed: conditions 11 and 12 of suit 1 hold, 14 does not
        _button.IsEnable();
        Assert.Contains(101001, User.ExistingSkins);
        Assert.Contains(101002, User.ExistingSkins);
        Assert.DoesNotContain(101003, User.ExistingSkins);
        // Two pieces granted are stored as 1, the index of the second one.
        Assert.Equal(1, User.FurnitureSuitsAward[1]);
        Assert.Contains(Bi("Skin"), e => Pairs(e).SequenceEqual(new[] { "Action=26", "SuitID=1", "FurnitureID=101002", "SkinId=101002" }));
        var grants = Grants();
        Assert.Contains("type=2 suitId=1 furnitureId=101001", grants);
        Assert.Contains("type=2 suitId=1 furnitureId=101002", grants);

        // Nothing has changed since the first count, so the stored index must stop any further
        // grant event.
        _button.IsEnable();
        Assert.Equal(grants, Grants());
    }

    /// <summary>
    /// Suit 3 and suit 6 are complete at either level and grant in the same count, yet the queue
    /// holds one entry. The style expected at level 200 is the third piece of suit 1, so that suit
    /// is counted after the others that grant.
    /// </summary>
    [Theory]
    [InlineData(11, 101002)]  // two pieces of suit 1: only the second is announced
    [InlineData(200, 101003)] // the last grant of the whole count, over several suits
    public void Only_the_last_grant_of_a_count_is_announced(int level, int announced)
    {
        User.Level = level;
        _button.IsEnable();
        var queue = PopStackManager.Instance.PopStack;
        Assert.Single(queue);
        Assert.Equal(UIModuleEnum.UIGainNewFurniture, queue[0].UIName);
        Assert.Equal(new object?[] { announced }, queue[0].objs);
        // The pending style is back at 0 once it has been queued; a value left here could be
        // announced again by a later count.
        Assert.Equal(0, _button.newGainSkinId);
    }

    [Fact]
    public void A_style_id_of_10000_or_less_is_granted_but_never_announced()
    {
        // Suit 6 must be alone in the table: suit 3 is complete at level 1 too, and its styles
        // above 10000 would put an announcement in the queue.
        Write("FurnitureSuits", """[{"Id": 6, "Active": 21, "Furniture": "9001", "Complete": "21", "SuitOrder": 7, "isOpen": true}]""");
        _button.IsEnable();
        Assert.Contains(9001, User.ExistingSkins);
        Assert.Empty(PopStackManager.Instance.PopStack);
    }

    [Fact]
    public void A_style_granted_by_a_count_is_not_granted_again_after_a_restart()
    {
        User.Level = 11;
        _button.IsEnable();
        var grants = Grants();
        StorageManager.Instance.SaveToLocal(null);
        StorageManager.Instance.Refresh();
        // A fresh button has no memory of the first count, so only the reloaded save can prevent a
        // second grant.
        NewButton().IsEnable();
        Assert.Equal(grants, Grants());
        Assert.Equal(1, User.FurnitureSuitsAward[1]);
    }

    /// <summary>
    /// With the festival the list is 4, 3, 2, but only 3 is new, so it is appended to the kept ids
    /// and reported once. The kept text therefore follows first listing, not the current order.
    /// </summary>
    [Fact]
    public void A_suit_is_reported_as_listed_the_first_time_it_is_listed_and_its_id_is_kept()
    {
        _button.GetNewList();
        Assert.Equal("4,2,5", PlayerPrefs.GetString(SideButtonFurnitureSuits.SuitActiveKey, ""));
        FestivalRuns();
        _button.GetNewList();
        _button.GetNewList();
        Assert.Equal("4,2,5,3", PlayerPrefs.GetString(SideButtonFurnitureSuits.SuitActiveKey, ""));
        Assert.Equal(new[] { "4", "2", "5", "3" }, Bi("Suit").Where(e => Pairs(e)[0] == "type=1").Select(e => Pairs(e)[1]["suitId=".Length..]));
    }

    [Fact]
    public void A_first_suit_with_no_piece_left_hides_the_button_with_a_log()
    {
        Write("FurnitureSuits", """[{"Id": 9, "Active": 21, "Furniture": "101001", "Complete": "21,21", "SuitOrder": 0, "isOpen": true}]""");
        // Index 0 says the only piece is already granted, so the next index is 1, outside a list
        // of one. That is the number the expected log line carries.
        User.FurnitureSuitsAward[9] = 0;
        Assert.False(_button.IsEnable());
        Assert.Contains(Errors, e => e.StartsWith("[E]> 套装奖励节点越界,奖励节点：1  当前套装ID：9", StringComparison.Ordinal));
    }
}
