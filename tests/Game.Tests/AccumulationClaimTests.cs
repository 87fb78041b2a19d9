/*
 * Checks what claiming a node changes: goods, skins, tasks, the activity record and the screen
 * calls. Tests set the amount held through Accumulation, claim with ClaimNode or record directly
 * with AddAwardNode, then compare the player's data and the recorded calls. The record maps a
 * node's id to the player's level at the claim, so a key's presence means claimed. Rows come from
 * the shared sheet, with upgrades at nodes 2 and 4.
 */
namespace Game.Tests;

/// <summary>
/// Claiming the accumulation's nodes: an ordinary node grants and shows its reward, a furniture upgrade claims the
/// earlier unclaimed upgrades with it and leaves ordinary nodes, a node already claimed or not reached is refused, the
/// last node stores the finish once, and a claim is one step of the save.
/// </summary>
public class AccumulationClaimTests : AccumulationTest
{
    [Fact]
    public void An_ordinary_node_grants_its_reward_shows_it_and_records_the_claim_with_the_level()
    {
        var logic = Accumulation(held: 12);
        Player.Level = 7;
        // Read before the claim, because the assertion below is on the difference: node 1 pays 100
        // of goods 1.
        var coins = Player.GetGoodsCount(1);

        Assert.True(logic.ClaimNode(Row(1)));

        Assert.Equal(coins + 100, Player.GetGoodsCount(1));
        Assert.Equal(7, logic.ActivityData![1]);
        Assert.Equal(12, Held);     // nothing is spent
        Assert.Contains("rewards 1:100:0", Screens.Calls);
    }

    [Fact]
    public void An_upgrade_claims_the_earlier_unclaimed_upgrades_and_leaves_the_ordinary_nodes()
    {
        // 45 reaches the nodes at 10, 20, 30 and 40 but not the one at 50, so both upgrades and
        // two ordinary nodes are claimable.
        var logic = Accumulation(held: 45);

        Assert.True(logic.ClaimNode(Row(4)));

        var d = logic.ActivityData!;
        Assert.True(d.ContainsKey(2) && d.ContainsKey(4));
        Assert.False(d.ContainsKey(1) || d.ContainsKey(3));
        Assert.True(Player.HasSkin(101003) && Player.HasSkin(103003));
        // Skin 103003 appears as value 3 under key 103, and 101003 likewise under 101.
        Assert.Equal(3, Player.Skins[103]);
        Assert.Equal(3, Player.Skins[101]);
        var tasks = DataManager.Instance.taskInfo;
        Assert.True(tasks.TaskIsFinshed(1002) && tasks.TaskIsFinshed(1004));
        // The whole list is compared: both skins are granted, but the map and the cutscene show
        // just the upgrade that was tapped, node 4.
        Assert.Equal(new[] { "map 103003", "play T_1004_End", "hide UIAccumulation stop" }, Screens.Calls);
        // the ordinary nodes stay claimable
        Assert.True(logic.CanClaim(Row(1)) && logic.CanClaim(Row(3)));
    }

    [Fact]
    public void An_upgrade_whose_earlier_upgrade_is_claimed_claims_only_itself()
    {
        var logic = Accumulation(held: 45);
        Assert.True(logic.ClaimNode(Row(2)));
        var coinsBefore = Player.GetGoodsCount(1);
        Assert.True(logic.ClaimNode(Row(4)));
        Assert.Equal(coinsBefore, Player.GetGoodsCount(1));
        // Node ids are the positive keys of the record and its bookkeeping entries are not counted
        // here, so 2 means nodes 2 and 4.
        Assert.Equal(2, logic.ActivityData!.Dic.Keys.Count(k => k > 0));
    }

    [Theory]
    [InlineData(9, 1, "Accumulation node 1 needs 10, 9 held")]
    [InlineData(12, 1, "trade 1")]
    public void A_node_not_reached_or_already_claimed_is_refused_and_logged(int held, int node, string log)
    {
        var logic = Accumulation(held: held);
        // The "trade" case needs a first, successful claim; the other case holds 9, one short of
        // node 1. Coins are read after this, so the first reward does not count.
        if (log.StartsWith("trade", StringComparison.Ordinal)) Assert.True(logic.ClaimNode(Row(node)));
        var coins = Player.GetGoodsCount(1);

        Assert.False(logic.ClaimNode(Row(node)));

        Assert.Equal(coins, Player.GetGoodsCount(1));
        Assert.Contains(Errors, e => e.Contains(log));
    }

    [Fact]
    public void Recording_a_node_twice_logs_repeated_and_the_last_node_keeps_its_first_finish_level()
    {
        var logic = Accumulation(held: 50);
        Player.Level = 9;
        // Calls the recording step directly, since ClaimNode refuses a node that is already
        // claimed.
        logic.AddAwardNode(Row(5));
        Player.Level = 11;
        logic.AddAwardNode(Row(5));

        // The second call at level 11 overwrites neither the node's entry nor the finish entry;
        // both stay at 9.
        Assert.Equal((9, 9), (logic.ActivityData![5], logic.ActivityData[LevelCollectActivityLogic.Finish]));
        Assert.Contains(Errors, e => e.Contains("5 repeated "));
        Assert.Contains(Errors, e => e.Contains("TradeIn Finish Error"));
    }

    [Fact]
    public void A_claims_reward_and_its_record_are_in_the_same_save()
    {
        var logic = Accumulation(held: 25);
        var coins = Player.GetGoodsCount(1);
        Assert.True(logic.ClaimNode(Row(1)));

        // Writes the save out and loads it back, so the assertions see what was stored. The
        // record's key joins activity type 3 and id 1024.
        Save.SetData(Save.getJson()!);

        Assert.Equal(coins + 100, DataManager.Instance.userInfo.GetGoodsCount(1));
        Assert.True(Activity.LimitActivity_Data["3_1024"].ContainsKey(1));
    }
}
