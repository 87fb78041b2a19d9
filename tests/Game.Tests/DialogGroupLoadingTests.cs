using Framework.Tables;

namespace Game.Tests;

/// <summary>Which table a dialog group is read from, and the order of its lines.</summary>
public class DialogGroupLoadingTests : TableTest
{
    public DialogGroupLoadingTests()
    {
        // each table also holds rows of groups the other table owns: those are never read from here
        Write("Dialog", """
            [{"Id": 1, "GroupId": 19999, "Index": 1}, {"Id": 2, "GroupId": -5, "Index": 1},
             {"Id": 3, "GroupId": 20000, "Index": 1}, {"Id": 4, "GroupId": 30000, "Index": 1},
             {"Id": 7, "GroupId": 7, "Index": 3}, {"Id": 5, "GroupId": 7, "Index": 1}, {"Id": 6, "GroupId": 7, "Index": 2}]
            """);
        Write("Dialog_2", """
            [{"Id": 20, "GroupId": 20000, "Index": 1}, {"Id": 21, "GroupId": 29999, "Index": 1},
             {"Id": 22, "GroupId": 19999, "Index": 1}, {"Id": 23, "GroupId": 30000, "Index": 1}]
            """);
        Boot();
    }

    [Theory]
    [InlineData(19999, new[] { 1 })]
    [InlineData(-5, new[] { 2 })]
    [InlineData(20000, new[] { 20 })]
    [InlineData(29999, new[] { 21 })]
    [InlineData(30000, new int[0])]
    public void A_group_is_read_from_the_table_its_number_routes_it_to(int group, int[] ids)
    {
        Assert.Equal(ids, DialogData.getDialogList(group).Select(d => d.Id));
    }

    [Fact]
    public void A_group_keeps_table_order_when_read_and_index_order_when_shown()
    {
        Assert.Equal(new[] { 7, 5, 6 }, DialogData.getDialogList(7).Select(d => d.Id));
        Assert.Equal(new[] { 5, 6, 7 }, UIDialog.GetDialogGroup(7).Select(d => d.Id));
    }
}
