/*
 * Drives the claim path of BallActivityLogic: progress is saved first, then IsCanGet compares it
 * with a milestone's ProcessNum, and GetReward grants the goods and adds the id to
 * BallClaimRewardId. AtProgress prepares that state by joining at level 12 and raising the level
 * by the progress wanted. The last test turns to loading, where GMTable drops a bad row, logs it
 * and keeps the rest.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The ball race's milestones: taken once each, their ids saved in order, the rewards granted with the touchdown
/// action and saved together with the claim; a style arrives as that style; a milestone row that cannot be read is
/// left out with a log line.
/// </summary>
public class BallRaceMilestoneTests : BallRaceTest
{
    private void AtProgress(int progress)
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = 12 + progress;
        // IsCanGet and GetReward go by the saved progress, so raising the level is not enough
        // without this update.
        Logic.UpdPlayerProcess(false);
    }

    [Fact]
    public void Milestones_are_taken_once_each_and_saved_in_the_order_taken()
    {
        AtProgress(10);
        var coins = Player.Coins;
        Assert.True(Logic.GetReward(3));
        Assert.True(Logic.GetReward(5));
        Assert.Equal("3,5", User.BallClaimRewardId[Id]);
        Assert.False(Logic.GetReward(3));
        // Milestone 3 gives 50 coins and milestone 5 gives 300; the refused second claim adds
        // nothing.
        Assert.Equal(coins + 350, Player.Coins);
        Assert.True(Logic.IsGetReward(5));
        Assert.False(Logic.IsGetReward(1));
    }

    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(5, 1, true)]
    [InlineData(10, 5, true)]
    [InlineData(10, 7, false)]
    public void A_milestone_is_takeable_once_the_saved_progress_reaches_it(int progress, int milestone, bool takeable)
    {
        AtProgress(progress);
        Assert.Equal(takeable, Logic.IsCanGet(milestone));
        Assert.Equal(takeable, Logic.GetReward(milestone));
    }

    [Fact]
    public void A_claim_and_its_goods_reach_the_disk_in_the_same_save()
    {
        AtProgress(10);
        Save.SaveToLocal(null);
        var coins = Player.Coins;
        Assert.True(Logic.GetReward(5));
        // Read with no save call after the claim, so GetReward must have written the store itself.
        var stored = Stored!;
        Assert.Contains("\"901\":\"5\"", stored);
        Save.Refresh();
        Assert.Equal(coins + 300, Player.Coins);
        Assert.Equal("5", User.BallClaimRewardId[Id]);
    }

    [Fact]
    public void The_rewards_carry_the_touchdown_action_with_the_race_id()
    {
        var action = Const.FormatAction(DataAction.ActTouchdown, "901");
        Assert.Equal("39", action["Action"]);
        Assert.Equal("901", action["V1"]);
    }

    [Fact]
    public void A_style_reward_arrives_as_that_style()
    {
        // A style the player lacks is picked, so HasSkin can turn true only through the reward.
        // Its triple reads goods id, count, style.
        var style = Table.MapSkin.GetAll().First(s => !Player.HasSkin(s.Id)).Id;
        Race(milestones: $$"""[{"Id":1,"ProcessNum":5,"Reward":"{{Table.GoodsId.Skin}}:1:{{style}}"}]""");
        At(3600);
        Joined(12);
        Player.Level = 17;
        Logic.UpdPlayerProcess(false);
        Assert.True(Logic.GetReward(1));
        Assert.True(Player.HasSkin(style));
    }

    [Theory]
    [InlineData("""{"Id":2,"ProcessNum":"soon","Reward":"1:1:0"}""", "ProcessNum is not a whole number")]
    [InlineData("""{"Id":2,"ProcessNum":7.5,"Reward":"1:1:0"}""", "ProcessNum is not a whole number")]
    [InlineData("""{"Id":"two","ProcessNum":7,"Reward":"1:1:0"}""", "Id is not a whole number")]
    [InlineData("""{"Id":2,"ProcessNum":7,"Reward":"1:x:0"}""", "Reward '1:x:0' is not a list of goods triples")]
    [InlineData("""{"Id":1,"ProcessNum":7,"Reward":"1:1:0"}""", "its id 1 is taken by an earlier row")]
    [InlineData("\"milestone\"", "it is not an object")]
    public void A_milestone_row_that_cannot_be_read_is_left_out_with_a_log_line_and_the_others_load(string bad, string why)
    {
        // The bad row sits second between good ones, and row 4 has no Reward at all, which is
        // accepted.
        Race(milestones: """[{"Id":1,"ProcessNum":5,"Reward":"1:100:0"},""" + bad + ""","""
            + """{"Id":3,"ProcessNum":8,"Reward":"1:50:0"},{"Id":4,"ProcessNum":9}]""");
        Assert.Equal(new[] { 1, 3, 4 }, GMTable.Ball.GetAll()!.Select(r => r.Id));
        // The log names the row by its position in the sheet, 2, even where its Id is 1 or
        // unreadable.
        Assert.Equal(new[] { "GMTable/Ball row 2 cannot be read and is left out: " + why }, Errors);
        // the configuration check takes such a sheet, but not a text that is no sheet
        GMTable.Check("Ball", "[" + bad + "]");
        Assert.Throws<TableLoadException>(() => GMTable.Check("Ball", "{ not json"));
    }
}
