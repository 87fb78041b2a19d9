using EventUtil;

namespace Game.Tests;

/// <summary>A shortage of coins makes the time-limited gifts check again the gifts of the shop-entry kind.</summary>
public class GiftCheckOnCoinShortageTests : CoreTest
{
    [Fact]
    public void Each_shortage_checks_the_shop_entry_gifts_once_even_after_a_second_start()
    {
        var gifts = new LimitGiftLogic();
        gifts.Init();
        gifts.Init();
        EventDispatcher.TriggerEvent(EventKey.OnCoinInadequate, 300, 3);
        EventDispatcher.TriggerEvent(EventKey.OnCoinInadequate, 20, 7);
        Assert.Equal(2, gifts.Checks[LimitGiftLogic.CoinShortageEntry]);
        Assert.Single(gifts.Checks);
    }
}
