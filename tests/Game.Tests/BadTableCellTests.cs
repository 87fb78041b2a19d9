/*
 * Loads tables holding cells of the wrong type and compares both the values read and the complete
 * error list. Because the whole list is compared, a bad cell absent from it is one that falls back
 * silently. Objects and arrays in a cell are logged and read as missing, while unparsable text or
 * a boolean in a number column gives 0 without a line.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A bad cell in each kind of table (a designer row table, a sheet of the game server, the tutorial tables): the error
/// line it logs, in column order, and the neutral value it reads as; the row itself is kept.
/// </summary>
public class BadTableCellTests : TableTest
{
    private static (int, int, int) Triple(Triangle<int, int, int> t) => (t.V1, t.V2, t.V3);

    [Fact]
    public void In_a_row_table()
    {
        // Type and Star fall back to 0 unlogged. In CamPosSize only the bad element is lost: 1,x,3
        // reads as 1, 0, 3.
        Write("Task", "[{\"Id\":1,\"Type\":\"main\",\"Active\":{\"a\":1},\"Icon\":[1],\"Star\":true,\"CamPosSize\":\"1,x,3\"},{\"Id\":2,\"Type\":4}]");
        // The broken triple 1:x:0 is logged but kept as (1, 0, 0), and the entry after it still
        // parses.
        Write("SigninAward", "[{\"Id\":1,\"Award\":\"1:x:0,2:5:0\",\"OpenAd\":\"no\",\"extraReward\":[]}]");
        Boot();
        var t = Table.Task.Get(1)!;
        Assert.Equal((0, 0, (string?)null, 0), (t.Type, t.Active.Length, t.Icon, t.Star));
        Assert.Equal(new[] { 1f, 0f, 3f }, t.CamPosSize);
        Assert.Equal(4, Table.Task.Get(2)!.Type);
        var s = Table.SigninAward.Get(1)!;
        Assert.Equal(new[] { (1, 0, 0), (2, 5, 0) }, s.Award.Select(Triple));
        Assert.True(s.OpenAd); // any text but true or false reads true
        Assert.Empty(s.extraReward);
        // The row in a message is the position in the table counted from 1, not the Id.
        Assert.Equal(new[]
        {
            "[E]> Table/Task row 1: member Active holds an object where a value belongs; it reads as missing",
            "[E]> Table/Task row 1: member Icon holds an array where a value belongs; it reads as missing",
            "[E]> Table.string2Triangle_int_int_int parse error ,string format invalid: 1:x:0",
            "[E]> Table/SigninAward row 1: member extraReward holds an array where a value belongs; it reads as missing",
        }, Errors);
    }

    [Fact]
    public void In_a_server_sheet()
    {
        // The sheet is passed in directly as JSON, so no Boot is needed. The bad row comes second,
        // which makes its messages say row 2 although its Id is 4.
        GMTable.Init("Trade", "[{\"Id\":3},{\"Id\":4,\"RewardCondition\":\"lots\",\"Reward\":\"1:x:0\",\"Name\":{\"n\":1},\"Rank\":\"2.5\",\"TaskID3\":true,\"IsShowDetail\":[true]}]");
        var r = GMTable.Trade.Get(4)!;
        // LevelNum is absent from the row and reads 0 like the unparsable RewardCondition; the
        // text 2.5 loses its fraction and gives 2.
        Assert.Equal((0, 0, (string?)null, 2, 0, false), (r.RewardCondition, r.LevelNum, r.Name, r.Rank, r.TaskID3, r.IsShowDetail));
        Assert.Equal((1, 0, 0), Triple(r.Reward));
        Assert.Equal(2, GMTable.Trade.Count());
        Assert.Equal(new[]
        {
            "[E]> Table.string2Triangle_int_int_int parse error ,string format invalid: 1:x:0",
            "[E]> GMTable/Trade row 2: member Name holds an object where a value belongs; it reads as missing",
            "[E]> GMTable/Trade row 2: member IsShowDetail holds an array where a value belongs; it reads as missing",
        }, Errors);
    }

    [Fact]
    public void In_the_tutorial_tables()
    {
        // The number 5 in the text column arg reads as the text 5, and maxLevel 9.9 is cut to 9,
        // not rounded to 10. Neither is logged.
        Write("GuidTrigger", "[{\"Id\":2,\"TriggerId\":\"seven\",\"OPType\":{\"a\":1},\"arg\":5,\"minLevel\":[3],\"maxLevel\":\"9.9\"}]");
        Write("Guide", "[{\"Id\":1,\"Group\":\"g\",\"MaskRate\":\"half\",\"LockOperate\":{\"x\":1},\"IsSave\":\"1\"}]");
        Boot();
        // This table has its own Init, called once its file is written and Boot has run; Guide is
        // reached through Table instead.
        TableGuidTrigger.Init();
        var t = new TableGuidTrigger().Get(2)!;
        Assert.Equal((0, (string?)null, "5", 0, 9, 0), (t.TriggerId, t.OPType, t.arg, t.minLevel, t.maxLevel, t.finishTask));
        var g = Table.Guide.Get(1)!;
        Assert.Equal((0, 0f, 0, 1), (g.Group, g.MaskRate, g.LockOperate, g.IsSave));
        // TriggerId, Group and MaskRate hold plain text that is no number, so they read 0 and add
        // no line here.
        Assert.Equal(new[]
        {
            "[E]> Table/GuidTrigger row 1: member OPType holds an object where a value belongs; it reads as missing",
            "[E]> Table/GuidTrigger row 1: member minLevel holds an array where a value belongs; it reads as missing",
            "[E]> Table/Guide row 1: member LockOperate holds an object where a value belongs; it reads as missing",
        }, Errors);
    }
}
