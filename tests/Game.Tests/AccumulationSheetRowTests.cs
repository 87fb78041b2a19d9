namespace Game.Tests;

/// <summary>
/// Bad rows of the accumulation's sheet: a row that does not read (no id), or one the nodes cannot use (no reward, an
/// amount of 0 or not above the row before, a negative quota), is logged and left out while the others stay; an empty
/// sheet has no nodes, no pieces and no finish count.
/// </summary>
public class AccumulationSheetRowTests : AccumulationTest
{
    [Theory]
    [InlineData("\"broken\"", "Accumulation row 0 has no id")]
    [InlineData("""{"Id":"two","RewardCondition":20,"LevelNum":3,"Reward":"1:1:0"}""", "Accumulation row 0 has no id")]
    [InlineData("""{"Id":2,"RewardCondition":20,"LevelNum":3}""", "Accumulation row 2 has no reward")]
    [InlineData("""{"Id":2,"RewardCondition":0,"LevelNum":3,"Reward":"1:1:0"}""", "Accumulation row 2 needs an amount above 0")]
    [InlineData("""{"Id":2,"RewardCondition":5,"LevelNum":3,"Reward":"1:1:0"}""", "Accumulation row 2 needs no more than the row before it")]
    [InlineData("""{"Id":2,"RewardCondition":20,"LevelNum":-1,"Reward":"1:1:0"}""", "Accumulation row 2 has a negative level quota")]
    public void A_bad_row_is_logged_and_left_out_and_the_rows_around_it_stay(string bad, string log)
    {
        var sheet = "[" + """{"Id":1,"RewardCondition":10,"LevelNum":4,"Reward":"1:1:0"},""" + bad
            + """,{"Id":3,"RewardCondition":30,"LevelNum":4,"Reward":"1:1:0"}]""";
        var logic = Accumulation(sheet);

        Assert.Equal(new[] { 1, 3 }, logic.Rows.Select(r => r.Id));
        Assert.Equal(30, logic.FinishNum);
        Assert.Contains(Errors, e => e.Contains(log));
    }

    [Fact]
    public void An_empty_sheet_means_no_nodes_no_pieces_and_nothing_queued()
    {
        var logic = Accumulation("[]");
        Assert.Empty(logic.Rows);
        Assert.Equal(0, logic.FinishNum);
        Assert.True(logic.ToCollectNum <= 0);
        Assert.True(logic.IsFinish);
        Assert.Null(LevelCollectPieces.Choose(new TradeActivityLogic(7), logic));
    }
}
