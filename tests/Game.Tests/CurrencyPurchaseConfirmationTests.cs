/*
 * Opens the purchase confirmation with varying arguments and counts how often its action runs.
 * Open pushes the panel and waits half a second for it to appear; hiding needs the same wait
 * before the panel is shown again or the top bar is read.
 */
namespace Game.Tests;

/// <summary>The confirmation of a purchase in game currency: what it shows, its top-bar item, and one confirmation per showing.</summary>
public class CurrencyPurchaseConfirmationTests : TopBarTest
{
    private int _confirmed;

    public CurrencyPurchaseConfirmationTests() => UIConfirmBuy.RegisterTemplate();

    private UIConfirmBuy Open(params object?[] args)
    {
        var panel = (UIConfirmBuy)UI.PushUI(UIConfirmBuy.PanelName, args)!;
        Host.Seconds(0.5f);
        return panel;
    }

    /// <summary>
    /// The panel takes four arguments in this order: icon, name, price and action. The price
    /// carries the currency first and the amount, 30, second.
    /// </summary>
    private object?[] Args(int currency = ACoin) => new object?[]
    {
        UIKit.CircleSprite, "Garden lamp", new Triangle<int, int, int>(currency, 30, 0), (Action)(() => _confirmed++),
    };

    [Fact]
    public void Pressing_confirm_twice_runs_the_action_once_and_a_new_showing_confirms_again()
    {
        var panel = Open(Args());
        Assert.Equal(("Garden lamp", "30"), (panel.NameText!.text, panel.PriceText!.text));
        // Two clicks and a direct call share one guard, so the count stays at 1 until the panel is
        // shown anew.
        panel.BuyBtn!.onClick.Invoke();
        panel.BuyBtn.onClick.Invoke();
        panel.ConfirmBuy();
        Assert.Equal(1, _confirmed);
        panel.Hide(true);
        Host.Seconds(0.5f);
        Open(Args()).ConfirmBuy();
        Assert.Equal(2, _confirmed);
    }

    [Theory]
    [InlineData(ACoin, TopBarType.ACoin)]
    [InlineData(Coin, TopBarType.Coin)]
    public void The_top_bar_shows_the_price_currency_with_its_item_unclickable_until_the_panel_hides(int currency, TopBarType item)
    {
        var panel = Open(Args(currency));
        Assert.Equal(item, panel.m_TopBarType);
        Assert.False(Item(item).m_BgImage!.raycastTarget);
        panel.Hide(true);
        Host.Seconds(0.5f);
        Assert.True(Item(item).m_BgImage!.raycastTarget);
    }

    [Fact]
    public void With_fewer_than_four_arguments_it_fills_nothing_and_confirms_nothing()
    {
        // The action is missing, and even the name that was passed stays unfilled.
        var panel = Open(UIKit.CircleSprite, "Garden lamp", new Triangle<int, int, int>(ACoin, 30, 0));
        panel.ConfirmBuy();
        Assert.Equal((0, ""), (_confirmed, panel.NameText!.text));
    }
}
