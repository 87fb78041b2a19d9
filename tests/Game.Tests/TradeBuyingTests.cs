/*
 * Drives purchases through TradeActivityLogic and checks what each one changes in the save and
 * what is then shown. Buy decides and applies: a refusal returns false and leaves the held
 * currency as it was, a success moves price, reward and record together. ShowPurchase covers only
 * the display, so its tests call it without buying. Most cases hinge on the amount held, chosen so
 * that a single rule can explain a refusal.
 */
namespace Game.Tests;

/// <summary>
/// Buying the trade's nodes: only the current rank buys, rows of equal rank in either order; a purchase takes exactly
/// its price, grants its reward with code 36 and is one step of the save; a style owned before does not block the rows
/// after it; what follows a purchase is the reward pop-up or the style on the map.
/// </summary>
public class TradeBuyingTests : TradeTest
{
    [Fact]
    public void Only_the_current_rank_buys_even_when_later_nodes_are_affordable()
    {
        var logic = Trade(held: 100);

        // Holding 100 covers every price, so rows 4 (rank 3) and 2 (rank 2) can only be refused
        // because row 1 is still open.
        Assert.False(logic.Buy(TradeRow(4)));
        Assert.False(logic.Buy(TradeRow(2)));
        Assert.Equal(100, Held);

        Assert.True(logic.Buy(TradeRow(1)));
        Assert.False(logic.CanBuy(TradeRow(4)));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void Rows_of_equal_rank_buy_in_either_order_and_then_the_next_rank(int first, int second)
    {
        var logic = Trade(held: 100);
        Assert.True(logic.Buy(TradeRow(1)));

        Assert.True(logic.Buy(TradeRow(first)));
        // One row of rank 2 is still open, so rank 3 stays closed even though the other has been
        // bought.
        Assert.False(logic.CanBuy(TradeRow(4)));
        Assert.True(logic.Buy(TradeRow(second)));
        Assert.True(logic.Buy(TradeRow(4)));

        // The four prices are 10 + 5 + 5 + 8 = 28, whichever order the middle two took.
        Assert.Equal(100 - 28, Held);
    }

    [Fact]
    public void A_purchase_takes_exactly_the_price_and_grants_the_reward_with_code_36()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var logic = Trade(held: 10);
        Player.Level = 6;

        Assert.True(logic.Buy(TradeRow(1)));

        Assert.Equal(0, Held);
        Assert.True(Player.HasSkin(101003));
        // The record is keyed by the row's id, and its value must equal the player level set
        // above.
        Assert.Equal(6, logic.DinnerPartyData[1]);
        // Both event names are pooled, so the style's report is accepted under either as long as
        // code 36 and activity 1027 stand in the same event.
        var events = new[] { "Resources", "Goods" }.SelectMany(CalyxDesktopSdk.EventsNamed).ToList();
        Assert.Contains(events, e => e["Action"] == "36" && e["V1"] == "1027");
    }

    [Fact]
    public void A_node_bought_or_short_of_its_price_is_refused_and_nothing_changes()
    {
        var logic = Trade(held: 9);
        Assert.False(logic.Buy(TradeRow(1)));
        Assert.Equal(9, Held);
        Assert.False(logic.DinnerPartyData.ContainsKey(1));

        // 9 + 11 = 20, which leaves 10 after the purchase. That would pay for row 1 again, so the
        // second refusal comes from the row being bought, not from a lack of currency.
        Player.ChangeGoodsCount(Currency, 11, 0, null);
        Assert.True(logic.Buy(TradeRow(1)));
        Assert.False(logic.Buy(TradeRow(1)));
        Assert.Equal(10, Held);
    }

    [Fact]
    public void The_price_the_reward_the_record_and_the_task_are_in_the_same_save()
    {
        var logic = Trade(held: 15);
        var coins = Player.GetGoodsCount(1);
        Assert.True(logic.Buy(TradeRow(1)));
        Assert.True(logic.Buy(TradeRow(2)));

        // Loading the save's own JSON back in means the checks below see only what was serialised.
        // The 15 held pays for rows 1 and 2, and row 2 brings the 100 coins and task 1002.
        Save.SetData(Save.getJson()!);

        Assert.Equal(0, DataManager.Instance.userInfo.GetGoodsCount(Currency));
        Assert.Equal(coins + 100, DataManager.Instance.userInfo.GetGoodsCount(1));
        Assert.True(Activity.LimitActivity_Data["7_1027"].ContainsKey(2));
        Assert.True(DataManager.Instance.taskInfo.TaskIsFinshed(1002));
    }

    [Fact]
    public void A_style_owned_before_counts_as_taken_and_does_not_block_the_later_rows()
    {
        // The style is granted before the trade is set up. Row 1 then counts as taken although it
        // was never paid for, rank 2 becomes current, and the 10 held can buy row 3 directly.
        Player.ChangeGoodsCount(Framework.Tables.Table.GoodsId.Skin, 1, 101003, null);
        var logic = Trade(held: 10);

        Assert.True(logic.IsExist(TradeRow(1)));
        Assert.False(logic.Buy(TradeRow(1)));
        Assert.Equal(2, logic.GetCurToCollect()!.Id);
        Assert.True(logic.Buy(TradeRow(3)));
    }

    [Fact]
    public void After_the_last_purchase_the_current_row_is_the_last()
    {
        var logic = Trade(held: 28);
        foreach (var id in new[] { 1, 2, 3, 4 }) Assert.True(logic.Buy(TradeRow(id)));

        // With nothing left to buy the current row stays on the last one instead of becoming null,
        // so callers must ask CanBuy and not rely on a row being returned.
        Assert.Equal(4, logic.GetCurToCollect()!.Id);
        Assert.False(logic.CanBuy(TradeRow(4)));
    }

    [Theory]
    [InlineData(4, 103, 3)]     // shown on the map: chosen with the purchase
    [InlineData(1, 101, -1)]    // shown in the reward pop-up: owned, not chosen
    public void A_style_shown_on_the_map_after_its_purchase_is_chosen_in_the_same_step(int node, int group, int chosen)
    {
        var logic = Trade(held: 100);
        if (node == 4) foreach (var id in new[] { 1, 2, 3 }) Assert.True(logic.Buy(TradeRow(id)));
        // Read after the preparatory purchases, so only the tested purchase can change it. An
        // expected -1 means the choice must stay at this value, which is itself -1 if the group
        // has none.
        var before = Player.Skins.ContainsKey(group) ? Player.Skins[group] : -1;

        Assert.True(logic.Buy(TradeRow(node)));

        Assert.True(Player.HasSkin(TradeRow(node).Reward.V3));
        Assert.Equal(chosen == -1 ? before : chosen, Player.Skins.ContainsKey(group) ? Player.Skins[group] : -1);
    }

    [Fact]
    public void A_purchase_without_a_map_cutscene_shows_the_reward_pop_up_with_nothing_queued_after_it()
    {
        var logic = Trade(held: 10);
        logic.ShowPurchase(TradeRow(1));
        Assert.Equal(new[] { "rewards 301:1:101003 stop" }, Screens.Calls);
    }

    [Fact]
    public void A_purchase_with_a_map_cutscene_queues_the_panel_behind_the_freeze_hides_it_and_shows_the_style_under_the_camera()
    {
        var logic = Trade(held: 10);
        // Row 4 names a map cutscene in TaskID2, where row 1 has an empty one. Panel and freeze
        // are both put at the front, so the freeze, queued second, ends up ahead of the panel.
        logic.ShowPurchase(TradeRow(4));
        Assert.Equal(new[] { "first UITrade", "first UIFreeze", "hide UITrade", "map 103003", "look 103003" }, Screens.Calls);
    }
}
