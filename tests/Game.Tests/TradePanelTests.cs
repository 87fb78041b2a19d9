/*
 * Tests the trade's panel, its nodes and the small details view as components on bare game
 * objects. Panel attaches the logic and fills the rows, and Node ties a row to that panel and
 * logic, so a tap on a node can buy through the logic and move the panel on. A purchase has two
 * phases: currency and next row change at once, while the node's state and the reward wait for the
 * flight that Host.Seconds runs.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The trade's panel: its rows in rank order with the row to buy next (kept inside the list past the last purchase),
/// the styles its preview shows, and a node's purchase: refused out of turn, otherwise the price spent at once, the
/// panel's amount and next row moved on, and the reward shown after the flight, input held until then.
/// </summary>
public class TradePanelTests : TradeTest
{
    private static UITrade Panel(TradeActivityLogic logic)
    {
        var panel = new GameObject("UITrade").AddComponent<UITrade>();
        // The logic is set before InitData, which fills the panel's rows from this trade.
        panel.Logic = logic;
        panel.InitData(null);
        return panel;
    }

    [Fact]
    public void The_rows_are_in_rank_order_and_past_the_last_purchase_the_row_to_buy_is_the_last()
    {
        var logic = Trade(held: 28);
        var panel = Panel(logic);
        Assert.Equal(new[] { 1, 2, 3, 4 }, panel.Rows.Select(r => r.Id));
        Assert.Equal(0, panel.ToCollectIndex);

        foreach (var id in new[] { 1, 2, 3, 4 }) Assert.True(logic.Buy(TradeRow(id)));
        // These purchases went straight to the logic, past the panel, so it is filled again to
        // pick them up.
        panel.InitData(null);
        // Index 7 lies beyond the four rows; it must come back as 3, the zero-based place of row
        // 4, and not fail.
        panel.ToCollectIndex = 7;

        Assert.Equal(4, panel.GetCurToCollect()!.Id);
        Assert.Equal(3, panel.ToCollectIndex);
    }

    [Fact]
    public void A_style_owned_before_does_not_hold_the_panel_at_its_row()
    {
        Player.ChangeGoodsCount(Framework.Tables.Table.GoodsId.Skin, 1, 101003, null);
        var panel = Panel(Trade(held: 5));
        Assert.Equal(2, panel.GetCurToCollect()!.Id);
    }

    [Theory]
    [InlineData("", new[] { 101, 103 })]
    [InlineData("301:1:101002,301:1:102003", new[] { 101, 103, 102 })]
    public void The_preview_shows_the_rows_styles_then_the_joining_gifts_with_the_first_style_of_a_group_kept(string preGoodSkin, int[] groups)
    {
        var styles = UITrade.PreviewStyles(Trade(preGoodSkin: preGoodSkin));
        Assert.Equal(groups, styles.Keys);
        // Group 101 is offered twice in the second case, as 101003 by row 1 and as 101002 by a
        // joining gift. The rows come first, so style 3 stays and the gift adds only group 102.
        Assert.Equal(3, styles[101]);
    }

    [Fact]
    public void Without_styles_the_preview_has_nothing_to_show()
    {
        // The only reward is coins, which have no style, so the preview is empty rather than null.
        var sheet = """[{"Id":1,"RewardCondition":10,"LevelNum":3,"Reward":"1:100:0","Rank":1,"TaskID2":"","TaskID3":0}]""";
        Assert.Empty(UITrade.PreviewStyles(Trade(sheet)));
    }

    private static TradeItem Node(UITrade panel, TradeActivityLogic logic, int id)
    {
        var node = new GameObject("Node" + id).AddComponent<TradeItem>();
        node.Init(panel, TradeRow(id), logic);
        return node;
    }

    [Fact]
    public void A_node_out_of_turn_does_not_buy_though_affordable()
    {
        var logic = Trade(held: 100);
        var panel = Panel(logic);
        var later = Node(panel, logic, 4);
        // The state says affordable, since 100 covers the price of 8; the refusal has to come from
        // the tap, because rank 1 is still open.
        Assert.Equal(TradeNodeState.NotGain, later.state);

        later.OnClickGain();

        Assert.Equal(100, Held);
        // A refused tap must not leave the node busy, or later taps on it would be ignored.
        Assert.False(later.busy);
        Assert.Empty(Screens.Calls);
    }

    [Fact]
    public void A_purchase_spends_at_once_moves_the_panel_on_and_shows_the_reward_after_the_flight_with_a_second_tap_ignored()
    {
        var logic = Trade(held: 12);
        var panel = Panel(logic);
        var node = Node(panel, logic, 1);

        node.OnClickGain();
        // The second tap arrives while the first purchase is still in flight and must neither
        // spend nor queue a second reward.
        node.OnClickGain();

        // Read before any time passes: 12 - 10 = 2 is already spent and the panel already points
        // at its second row, although the node is still busy.
        Assert.Equal(2, Held);
        Assert.Equal(1, panel.ToCollectIndex);
        Assert.True(node.busy);
        Host.Seconds(0.7f);
        Assert.Equal(TradeNodeState.Gain, node.state);
        Assert.Equal(new[] { "rewards 301:1:101003 stop" }, Screens.Calls);
        Assert.False(node.busy);
    }

    [Theory]
    [InlineData(true, "Coin purse", "A purse.", "Coin purse", "A purse.")]
    [InlineData(false, 12, null, "", "")]     // arguments of another kind leave their parts empty
    public void The_details_show_their_icon_title_and_text_and_leave_a_part_of_another_kind_empty(bool sprite, object? title, object? text, string shownTitle, string shownText)
    {
        var detail = new GameObject("UIFoodDetail").AddComponent<UIFoodDetail>();
        detail.Icon = new GameObject("Icon").AddComponent<Engine.UI.Image>();
        detail.Title = new GameObject("Title").AddComponent<Engine.UI.Text>();
        detail.Content = new GameObject("Content").AddComponent<Engine.UI.Text>();
        var icon = sprite ? UIKit.CircleSprite : null;

        // The arguments are read by position as icon, title and text. A string in the icon's place
        // or a number in the title's is not converted: the image is switched off and the text
        // stays empty.
        detail.InitData(new object?[] { sprite ? icon : "icon", title, text });

        Assert.Same(icon, detail.Icon.sprite);
        Assert.Equal(sprite, detail.Icon.enabled);
        Assert.Equal(shownTitle, detail.Title.text);
        Assert.Equal(shownText, detail.Content.text);
    }
}
