/*
 * Checks the two steps that decide how a trade node looks. The logic's StateOf sorts a row by
 * ownership and by the currency held, without regard to its turn; TradeNodeLook.Of then combines
 * that state with whether the row is of the current rank. A node may therefore be affordable by
 * state and still be drawn as waiting.
 */
namespace Game.Tests;

/// <summary>
/// The trade node's view states: taken, short of the price or affordable; the state table of shown parts and texts,
/// where only an affordable node of the current rank reads the buy text; the state text looked up twice.
/// </summary>
public class TradeNodeStateTests : TradeTest
{
    /// <summary>
    /// NotGain out of turn gives exactly the look of Not: same parts, same waiting text. Only the
    /// current flag separates it from the buy look.
    /// </summary>
    [Theory]
    [InlineData(TradeNodeState.Not, false, true, false, false, true, TradeNodeLook.WaitText)]
    [InlineData(TradeNodeState.NotGain, true, false, true, false, true, TradeNodeLook.BuyText)]
    [InlineData(TradeNodeState.NotGain, false, true, false, false, true, TradeNodeLook.WaitText)]
    [InlineData(TradeNodeState.Gain, true, false, false, true, false, TradeNodeLook.TakenText)]
    public void Each_state_shows_its_parts_and_text(TradeNodeState state, bool current, bool not, bool notGain, bool gain, bool price, string text)
        => Assert.Equal(new TradeNodeLook(not, notGain, gain, price, text), TradeNodeLook.Of(state, current));

    [Fact]
    public void Null_changes_nothing_and_an_unknown_state_is_an_argument_error()
    {
        Assert.Null(TradeNodeLook.Of(TradeNodeState.Null, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => TradeNodeLook.Of((TradeNodeState)9, true));
    }

    [Fact]
    public void The_state_text_is_the_text_of_the_text_found_for_the_id()
    {
        // The lookup is a static delegate shared with other code, so it is put back in the finally
        // block even when the assertion fails.
        var before = LanguageTool.TextOf;
        try
        {
            // The id leads to trade_buy, and that in turn to Trade now; a single lookup would stop
            // at trade_buy.
            LanguageTool.TextOf = (id, _) => id switch { "Thanksgiving_17" => "trade_buy", "trade_buy" => "Trade now", _ => id };
            Assert.Equal("Trade now", TradeNodeLook.Of(TradeNodeState.NotGain, true)!.Value.StateText);
        }
        finally
        {
            LanguageTool.TextOf = before;
        }
    }

    [Fact]
    public void A_node_is_taken_short_or_affordable_and_only_the_current_rank_is_current()
    {
        // 9 is short of row 1's price of 10 but covers row 4's 8, so the later row is affordable
        // while not current.
        var logic = Trade(held: 9);
        Assert.Equal(TradeNodeState.Not, logic.StateOf(TradeRow(1)));
        Assert.Equal(TradeNodeState.NotGain, logic.StateOf(TradeRow(4)));
        Assert.False(logic.IsCurrentRank(TradeRow(4)));

        Player.ChangeGoodsCount(Currency, 1, 0, null);
        Assert.True(logic.Buy(TradeRow(1)));
        Assert.Equal(TradeNodeState.Gain, logic.StateOf(TradeRow(1)));
        // No currency is left here, so being of the current rank does not depend on the amount
        // held, and both rows of rank 2 qualify.
        Assert.True(logic.IsCurrentRank(TradeRow(2)) && logic.IsCurrentRank(TradeRow(3)));
    }
}
