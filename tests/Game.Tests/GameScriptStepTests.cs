/*
 * Runs short text scripts through the game's own verbs and checks their effect on the save and on
 * the top bar. ShowBar comes first, since the items on the bar decide whether a grant flies or
 * goes straight into the save. Run parses and executes the whole text, and the result carries
 * success, or the line and reason of the failing step.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The game's script steps: granting goods into the top bar and checking goods and texts.</summary>
public class GameScriptStepTests : TopBarTest
{
    /// <summary>
    /// Must stay a constant, because the InlineData attributes below build their arguments from it.
    /// </summary>
    private const string CoinText = "UISystem/MainCanvas/TipLayer/UITopBar/TopBar/Coin/numText";

    private ScriptResult Run(string text) => ScriptRunner.Parse(text, "s", GameScriptVerbs.Create()).Run(Host, 600);

    /// <summary>
    /// The save grows from 200 to 225 at once while the bar still reads 200; only after the wait
    /// has the number caught up.
    /// </summary>
    [Fact]
    public void A_grant_flies_into_the_bar_and_the_steps_check_the_save_and_the_number()
    {
        ShowBar(TopBarType.Coin);
        var r = Run($"""
            assert-goods 1 200
            grant 1 25
            assert-goods 1 225
            assert-text {CoinText} 200
            wait 45
            assert-text {CoinText} 225
            grant 101 2
            assert-goods 101 2
            """);
        Assert.True(r.Passed, r.ToString());
        // The amount not yet shown must be back at zero, or the bar would stay behind the save.
        Assert.Equal(0, User.UnIncludeCoin);
    }

    /// <summary>
    /// The bar holds only coins, so goods 2 has nowhere to fly to: no flying object may be made and
    /// no amount left pending.
    /// </summary>
    [Fact]
    public void A_grant_of_a_currency_the_bar_does_not_show_goes_straight_into_the_save()
    {
        ShowBar(TopBarType.Coin);
        Assert.True(Run("grant 2 7\nassert-goods 2 7").Passed);
        Assert.Equal(0, User.UnIncludeStar);
        Assert.Empty(Item(TopBarType.Star).FlyObjList);
    }

    [Theory]
    [InlineData("assert-goods 1 5", 1, "the save holds 200 of goods 1, not 5")]
    [InlineData("assert-text " + CoinText + " 7", 1, CoinText + " reads '200', not '7'")]
    [InlineData("assert-text UISystem/Nothing 7", 1, "no node at UISystem/Nothing")]
    [InlineData("wait 1\ngrant coins 5", 2, "'coins' is not a goods id")]
    [InlineData("grant 1 many", 1, "'many' is not a whole number")]
    [InlineData("grant 1", 1, "grant takes: grant ID N")]
    [InlineData("grant 1:5 2:x", 1, "'2:x' is not goods written ID:N or ID:N:ITEM")]
    [InlineData("grant-box 1 5", 1, "'1' is not goods written ID:N or ID:N:ITEM")]
    [InlineData("show UINoSuchPanel", 1, "no panel named UINoSuchPanel")]
    [InlineData("show", 1, "show takes: show PANEL")]
    public void A_failing_or_malformed_step_names_its_line_and_reason(string text, int line, string reason)
    {
        ShowBar(TopBarType.Coin);
        var r = Run(text);
        Assert.False(r.Passed);
        Assert.Equal(line, r.Line);
        Assert.Equal(reason, r.Reason);
    }
}
