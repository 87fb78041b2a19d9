/*
 * Shows the offer panel for rows of a small store and gift table and reads its texts, camera
 * values and visibility. The constructor writes both tables, registers the panel's template and
 * fixes the server time, all of which must be done before Open shows a panel. Purchases are
 * imitated by triggering OnPurchaseResult with a store row.
 */
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The festival offer's panel: the price with the original price and the discount, or the price alone for a discount
/// of 0.01 or less; the count-down to the festival's end or the logged error without one; its own purchase closes it.
/// </summary>
public class FestivalGiftPanelTests : RewardTest
{
    public FestivalGiftPanelTests()
    {
        // A gift's StoreId is not the store row's Id: 1003 belongs to 11003 and 1007 to 11007.
        // Prices are in cents, so 399 shows as $3.99.
        Write("Store", """
            [ { "Id": 11003, "Platform": 2, "ProductId": "festival", "Name": "Store_Gift", "Content": "1:1500:0", "Price": 399, "OriginalPrice": 499, "DisCount": 0.2, "Type": 1 },
              { "Id": 11007, "Platform": 2, "ProductId": "festival_small", "Name": "Store_Gift", "Content": "1:100:0", "Price": 99, "OriginalPrice": 100, "DisCount": 0.01, "Type": 1 } ]
            """);
        Write("FestivalLimitGift", """
            [ { "Id": 1, "StoreId": 1003, "LockName": "SideLimitHalloween", "ConditionId": 8, "ActyId": 801, "IsPreview": false, "CamPosSize": "", "ShowUIName": "UILimitGiftHalloween" },
              { "Id": 2, "StoreId": 1007, "LockName": "SideLimitHalloween", "ConditionId": 8, "ActyId": 801, "IsPreview": false, "CamPosSize": "1,2,3,4", "ShowUIName": "UILimitGiftHalloween" } ]
            """);
        // Drops tables that are already loaded, so that the next access reads the rows just
        // written.
        Table.Clear();
        UILimitFestivalGift.RegisterTemplate();
        SystemClock.SetServerTime(1_800_000_000);
    }

    /// <summary>
    /// The end time is passed as an object: a boxed int, or null for no end. The second of waiting
    /// lets the panel finish opening.
    /// </summary>
    private UILimitFestivalGift Open(int row, object? end)
    {
        var panel = (UILimitFestivalGift)UI.ShowUI(UILimitFestivalGift.PanelName, Table.FestivalLimitGift.Get(row), end)!;
        Host.Seconds(1);
        return panel;
    }

    /// <summary>
    /// Row 2 sits right on the limit of 0.01, so its original price of 100 stays hidden although it
    /// differs from 99.
    /// </summary>
    [Theory]
    [InlineData(1, "$3.99", true, "$4.99", "20%")]
    [InlineData(2, "$0.99", false, "", "")]
    public void The_price_shows_with_its_original_and_discount_only_for_a_real_discount(int row, string price, bool original, string was, string off)
    {
        var panel = Open(row, 1_800_000_000 + 3600);
        Assert.Equal(price, panel.PriceText!.text);
        Assert.Equal(original, panel.OriginalPriceText!.gameObject.activeSelf);
        Assert.Equal(original, panel.DiscountText!.transform.parent!.gameObject.activeSelf);
        if (original) Assert.Equal((was, off), (panel.OriginalPriceText.text, panel.DiscountText.text));
        Assert.True(panel.countDown!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_an_end_time_the_error_is_logged_and_the_panel_stays_open_until_its_own_purchase()
    {
        var panel = Open(2, null);
        Assert.Contains(Errors, e => e.Contains("time error"));
        // CamPosSize "1,2,3,4" splits into a position from the first three numbers and a size from
        // the fourth.
        Assert.Equal(new[] { 1f, 2f, 3f }, panel.camPos);
        Assert.Equal(4f, panel.camSize);
        // A successful purchase of another store row must leave the panel open; only row 11007,
        // the one behind this gift, closes it.
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, Table.Store.Get(11003));
        Host.Seconds(1);
        Assert.True(UI.IsUIVisible(UILimitFestivalGift.PanelName));
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, Table.Store.Get(11007));
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UILimitFestivalGift.PanelName));
    }
}
