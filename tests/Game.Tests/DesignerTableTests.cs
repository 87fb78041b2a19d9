/*
 * Checks how designer tables turn JSON cells into typed rows, including tables that are not in the
 * registry. The tests first write the table assets, then boot the tables, then look rows up by id;
 * access before the boot throws. Much of the data is deliberately uneven, with duplicate ids,
 * numbers in text columns, broken pairs and empty cells, to pin down what is kept, what is
 * replaced by a default and what is logged.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>The designer tables outside the registry and the cells of the tutorial, dialog and word-list tables.</summary>
public class DesignerTableTests : TableTest
{
    [Fact]
    public void The_tutorial_trigger_table_loads_on_its_own_from_the_base_asset_and_is_never_emptied()
    {
        // Both rows have id 1. The lookup keeps the first, with trigger 7, and counts one entry,
        // but the second row stays reachable through the Next link of the head. The clash is
        // logged as an error.
        Write("GuidTrigger", "[{\"Id\":1,\"TriggerId\":7,\"OPType\":\"OpenUI\",\"arg\":\"UITask\"},{\"Id\":1,\"TriggerId\":8}]");
        Write("GuidTrigger_c", "[{\"Id\":1,\"TriggerId\":99}]");
        var e = Assert.Throws<InvalidOperationException>(TableGuidTrigger.Init);
        Assert.Equal(Table.NotInitialisedMessage, e.Message);
        Boot();
        // Selects channel c, for which a variant with trigger 99 was written above. The lookup
        // must still give 7 from the base asset.
        Channel("c", null);
        TableGuidTrigger.Init();
        var t = new TableGuidTrigger();
        Assert.Equal(7, t.Get(1)!.TriggerId); // no channel variant
        Assert.Equal(1, t.Count());
        Assert.Equal(8, t.Head()!.Next!.TriggerId);
        Assert.Contains("[E]> Table/GuidTrigger id duplicate :1", Errors);
        Table.Clear();
        Assert.True(TableGuidTrigger.Inited);
        Assert.Equal(0, Lent);
    }

    [Fact]
    public void The_word_lists_read_the_level_columns_and_keep_their_own_rows()
    {
        // The combo reward ends in a comma, and the empty piece after it counts as an entry, hence
        // the expected count of 2.
        Write("Word_install", "[{\"Id\":1,\"Layout\":\"{}\",\"Reward\":\"1:11:0\",\"ComboNum\":3,\"ComboReward\":\"1:5:0,\",\"Star\":\"\"}]");
        Write("DailyTask", "[{\"Id\":4,\"Layout\":\"x\",\"Star\":\"2:1:0\"}]");
        Boot();
        var w = new TableWord_install().Get(1)!;
        Assert.Equal(("{}", 3, 2), (w.Layout, w.ComboNum, w.ComboReward.Count));
        Assert.Equal((0, 0, 0), (w.Star.V1, w.Star.V2, w.Star.V3)); // an empty star cell is the all-zero triple
        Assert.Equal("Table/Word_install", TableWord_install.FileName);
        Assert.Equal("x", new TableDailyTask().Get(4)!.Layout);
        // The written row does have a Star cell, but the row type has no such property; the cell
        // is passed over and the row still loads.
        Assert.Null(typeof(TableDailyTask).GetProperty("Star"));
        Assert.False(TableWord.Inited); // each list has rows of its own
    }

    [Fact]
    public void Festival_cells_keep_their_types()
    {
        // The cells are typed against their columns on purpose: the text "5" has to become the
        // number 5, and the number 12 the text "12".
        Write("DinnerParty", "[{\"Id\":1,\"TaskID1\":\"5\",\"TaskID2\":12,\"TaskID3\":7,\"Reward\":\"202:3:0\"}]");
        Write("ThanksDaySuits", "[{\"Id\":1,\"Award\":\"1,x\"},{\"Id\":2,\"Award\":\"\"}]");
        Assert.Throws<InvalidOperationException>(() => Table.DinnerParty.Get(1));
        Boot();
        var d = Table.DinnerParty.Get(1)!;
        Assert.Equal((5, "12", 7), (d.TaskID1, d.TaskID2, d.TaskID3));
        var s = new TableThanksDaySuits();
        // A piece that is not a number becomes 0 and keeps its place, so later positions don't
        // shift. An empty cell gives an empty list, not a single 0.
        Assert.Equal(new[] { 1, 0 }, s.Get(1)!.Award);
        Assert.Empty(s.Get(2)!.Award);
    }

    [Fact]
    public void A_dialog_line_keeps_its_good_actor_pairs_and_logs_the_bad_ones()
    {
        // Pairs are split at commas and then at the colon. "bad" has no colon, so it is logged and
        // skipped, while the pairs on both sides of it are kept in their order.
        Write("Dialog", "[{\"Id\":5,\"GroupId\":101,\"RoleId\":1,\"Position\":1,\"ActorAnim\":\"Otto:Wave,bad,Mia:Jump\"}]");
        Boot();
        var line = Table.Dialog.Get(5)!;
        Assert.Equal("1", line.RoleId); // a number in a text column reads as its decimal text
        Assert.Equal(new[] { "Otto", "Mia" }, line.ActorAnim.Keys);
        Assert.Contains(Errors, e => e.Contains("string2Dic_string_string parse error"));
    }

    [Fact]
    public void The_activity_name_table_follows_the_row_contract_outside_the_registry()
    {
        Write("Activity", "[{\"Id\":3,\"ActivityName\":\"Fair\",\"Icon\":\"fair\"}]");
        Boot();
        // Not being registered means that code walking the registry won't meet this table; it is
        // reached through its own type, which loads its rows all the same.
        Assert.DoesNotContain(Table.Registered, t => t is TableActivity);
        Assert.Equal("Fair", new TableActivity().Get(3)!.ActivityName);
    }
}
