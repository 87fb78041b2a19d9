/*
 * Checks how activity replies and server sheets are taken into shared static holders and read
 * back. The activity tests fill the list held by ServerDataManager, by hand or from JSON, then
 * query it by type or through CommonUtil, which also depends on the server time set on
 * SystemClock. The sheet tests register a table with GMTable, push text through
 * GMManager.LoadSheet and look at the loaded mark afterwards. Registrations are static, so the
 * test names are removed again in Dispose.
 */
namespace Game.Tests;

/// <summary>The server's activity list, the season's main-activity window, and the server-table holder with its loaded-sheet record.</summary>
public class ActivityListTests : CoreTest
{
    /// <summary>
    /// The two names are unregistered after every test, including tests that never registered them,
    /// so Unregister has to accept an unknown name. The base class is disposed last.
    /// </summary>
    public override void Dispose()
    {
        GMTable.Unregister("Core4TestSheet");
        GMTable.Unregister("Core4BrokenSheet");
        base.Dispose();
    }

    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    private static ActivityItem Item(string? id, int type, int showStart = 0, int showEnd = 0) =>
        new() { activity_id = id, activity_type = type, activity_show_start = showStart, activity_show_end = showEnd };

    [Fact]
    public void Type_lookups_give_the_first_activity_of_the_type()
    {
        var a = Item("1203", 4);
        // Type 4 stands second and third, so a lookup that took the first entry or the last match
        // would give 7 or 1204 instead of 1203.
        List.activities.AddRange(new[] { Item("7", 1), a, Item("1204", 4) });
        Assert.Equal("1203", List.GetActivityId(4));
        Assert.Equal("1203", List.GetActivityId(4, out var item));
        Assert.Same(a, item);
        Assert.Equal(1203, List.GetActivityId_INT(4));
        Assert.Null(List.GetActivityId(9, out item));
        Assert.Null(item);
        // A missing type gives null as text but -1 as a number, so callers of the two forms test
        // for different values.
        Assert.Equal(-1, List.GetActivityId_INT(9));
    }

    [Fact]
    public void A_list_reply_fills_the_list_in_order_and_a_repeated_id_keeps_the_first_in_the_map()
    {
        DebugFlag(true);
        // The reply mixes quoted and bare numbers: "100" and 100 are both accepted, and 5.9 is cut
        // to 5, not rounded to 6. The ids "11" and 11 end up as the same text and therefore
        // collide in the map.
        List.ReadActivities("""
            [{"activity_id": "11", "activity_type": 4, "activity_show_start": "100", "activity_end": 5.9},
             {"activity_id": 11, "activity_type": "1"}, {"activity_id": "abc", "activity_type": 2, "activity_state": null}]
            """);
        Assert.Equal(new[] { "11", "11", "abc" }, List.activities.Select(a => a.activity_id));
        Assert.Equal(new[] { 4, 1, 2 }, List.activities.Select(a => a.activity_type));
        Assert.Equal((100, 5), (List.activities[0].activity_show_start, List.activities[0].activity_end));
        Assert.Same(List.activities[0], List.actydic[11]);
        Assert.Same(List.activities[2], List.actydic[0]); // an id that is no number reads as 0
        Assert.Equal(new[] { "[E]> 11 repeated" }, Lines(Engine.Runtime.LogType.Error));
        // An object instead of an array leaves the list empty, so the three entries of the earlier
        // reply do not survive an unusable one.
        List.ReadActivities("{\"a\": 1}");
        Assert.Empty(List.activities);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    [InlineData(1999, true)]
    [InlineData(2000, false)]
    public void The_main_activity_is_on_strictly_inside_its_show_window(int serverTime, bool on)
    {
        // This type 3 entry is open at all four times, so it would turn the 1000 and 2000 rows
        // true if the type were ignored.
        List.activities.Add(Item("5", 3, 0, 99999));
        List.activities.Add(Item("6", 4, 1000, 2000));
        List.activities.Add(Item("8", 4, 0, 99999)); // only the first of the type counts
        SystemClock.SetServerTime(serverTime);
        Assert.Equal(on, CommonUtil.isMainActivityOn());
    }

    [Fact]
    public void Without_a_main_activity_or_its_id_it_is_off()
    {
        // 1500 lies inside the window 1000 to 2000 used below, so the second check can fail to be
        // on only because of the null id.
        SystemClock.SetServerTime(1500);
        Assert.False(CommonUtil.isMainActivityOn());
        List.activities.Add(Item(null, 4, 1000, 2000));
        Assert.False(CommonUtil.isMainActivityOn());
    }

    [Fact]
    public void A_sheet_reaches_the_table_of_its_name_and_is_marked_loaded()
    {
        var got = new List<string>();
        var cleared = 0;
        // The third argument receives the sheet text and the fourth runs on Clear; both record
        // into locals so the test can see which calls arrived.
        GMTable.Sheet("Core4TestSheet", got, t => got.Add(t), () => cleared++);
        Assert.False(GMManager.TableIsInit("Core4TestSheet"));
        GMManager.LoadSheet("Core4TestSheet", "[{\"Id\":1}]");
        Assert.Equal(new[] { "[{\"Id\":1}]" }, got);
        Assert.True(GMManager.TableIsInit("Core4TestSheet"));
        GMTable.Init("core4testsheet", "[]"); // names are matched exactly
        Assert.Single(got);
        GMTable.Clear();
        Assert.Equal(1, cleared);
        // Clear runs the table's clear callback but keeps its registration, so the name is still
        // listed.
        Assert.Contains("Core4TestSheet", GMTable.SheetNames);
    }

    [Fact]
    public void A_sheet_no_table_knows_is_marked_loaded_without_rows()
    {
        GMManager.LoadSheet("Nobody", "[]");
        Assert.True(GMManager.TableIsInit("Nobody"));
        Assert.False(GMManager.TableIsInit("ActivityConfig"));
        Assert.False(GMManager.TableIsInit(""));
        Assert.False(GMManager.TableIsInit(null));
        Assert.Equal(new[] { "Nobody" }, GMManager.Dic.Keys);
    }

    [Fact]
    public void A_sheet_its_table_cannot_read_is_not_marked()
    {
        GMTable.Sheet("Core4BrokenSheet", 0, _ => throw new FormatException("bad sheet"), () => { });
        // The table's exception passes through LoadSheet to the caller, and the mark stays unset,
        // so a failed sheet is not mistaken for a loaded one.
        Assert.Throws<FormatException>(() => GMManager.LoadSheet("Core4BrokenSheet", "{"));
        Assert.False(GMManager.TableIsInit("Core4BrokenSheet"));
    }
}
