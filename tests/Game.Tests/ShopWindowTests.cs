/*
 * Opens the real shop panel over a small store table and checks what the player would see and what
 * is reported. The constructor writes the tables and replaces the clock, the gift time and the
 * purchase call, all of which must be in place before Open shows the panel. Tests then press
 * buttons, raise a purchase result or move the clock, let the host run some frames, and read the
 * visible cells through Shown. The gift seconds and the list of bought ids are shared between
 * those hooks and the test bodies.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The shop window on the UI host: its tabs and source, the cells it builds and gives back, package slots, the no-ads
/// cell, a limited gift's count-down and what a purchase does to the open shop.
/// </summary>
public class ShopWindowTests : TopBarTest
{
    /// <summary>
    /// Constants, because attribute arguments need compile-time values. The ids also appear in the
    /// cells' names, as in Product_20301, which is how Shown reports them.
    /// </summary>
    private const int CoinPack = 20101, GemPack = 20102, Package = 20301, BigPackage = 20302, NoAds = 20201, Gift = 20401, GiftAgain = 20402;
    private static readonly DateTime Start = new(2025, 6, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly FixedDeviceClock _clock = new(Start);
    /// <summary>
    /// Both gifts start with 600 seconds so that they are listed. An id without an entry answers 0,
    /// which keeps a single-purchase gift out of the shop.
    /// </summary>
    private readonly Dictionary<int, long> _giftSeconds = new() { [Gift] = 600, [GiftAgain] = 600 };
    private readonly List<int> _bought = new();

    public ShopWindowTests()
    {
        DeviceClock.Current = _clock;
        // InterstitialAdEXP is in seconds: 2592000 / 86400 = 30 days, the "30d 0h" that the no-ads
        // cell shows after its purchase.
        Write("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "InterstitialAdEXP": 2592000 }""");
        // ShopGoodType picks the tab: 1 for gifts and packages, 2 for coins, 3 for gems. Content
        // lists goods by id and amount, so 1:1000:0 is 1000 coins, and Price is in cents, so 799
        // shows as $7.99. The ranks are chosen so that the single-purchase gift, rank 40, can only
        // come second through its SaleType of -1.
        Write("Store", $$"""
            [{"Id": {{CoinPack}}, "Platform": 2, "ProductId": "coins", "Type": 2, "Rank": 1, "ShopGoodType": 2, "Content": "1:500:0", "Price": 199},
             {"Id": {{GemPack}}, "Platform": 2, "ProductId": "gems", "Type": 2, "Rank": 2, "ShopGoodType": 3, "Content": "5:50:0", "Price": 499},
             {"Id": {{Package}}, "Platform": 2, "ProductId": "pack", "Name": "Store_Starter", "Type": 3, "Rank": 1, "ShopGoodType": 1,
              "Content": "1:1000:0,101:2:0,102:3:0,103:1:0", "Price": 799},
             {"Id": {{BigPackage}}, "Platform": 2, "ProductId": "big", "Type": 3, "Rank": 2, "ShopGoodType": 1,
              "Content": "101:1:0,102:1:0,103:1:0,105:1:0,101:5:0", "Price": 999},
             {"Id": {{NoAds}}, "Platform": 2, "ProductId": "noads", "Type": 5, "Rank": 3, "ShopGoodType": 1, "Content": "104:1:0", "Price": 499},
             {"Id": {{Gift}}, "Platform": 2, "ProductId": "gift", "Type": 1, "SaleType": -1, "Rank": 40, "ShopGoodType": 1,
              "Content": "1:300:0,105:1:0", "Price": 199, "Bonus": "Store_Bonus_30", "CornerIcon": "Corner_Limited"},
             {"Id": {{GiftAgain}}, "Platform": 2, "ProductId": "gift2", "Type": 1, "SaleType": 1, "Rank": 41, "ShopGoodType": 1,
              "Content": "1:300:0", "Price": 199}]
            """);
        Table.Clear();
        UIShop.RegisterTemplate();
        // The lambda reads the dictionary at each call, so a test can still change a gift's
        // seconds after the constructor has run.
        UIShop.GiftRemainTime = id => _giftSeconds.GetValueOrDefault(id);
        // A purchase only notes the store id here. Its result does not follow by itself; a test
        // raises it with Purchased.
        ProductBase.BuyStoreRow = _bought.Add;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
    }

    private UIShop Open(params object?[] args)
    {
        var shop = (UIShop)UI.ShowUI(UIShop.PanelName, args)!;
        Host.Seconds(0.5f);
        return shop;
    }

    /// <summary>
    /// Lists the ids of the visible cells in child order, which is their order on the screen. Cells
    /// of the other tabs remain as inactive children and are skipped. "Product_20301" gives
    /// "20301"; a visible child without that prefix would give a wrong id or throw.
    /// </summary>
    private static string Shown(UIShop shop)
    {
        var names = new List<string>();
        for (var i = 0; i < shop.m_ProductContent!.childCount; i++)
        {
            var cell = shop.m_ProductContent.GetChild(i);
            if (cell.gameObject.activeSelf) names.Add(cell.name["Product_".Length..]);
        }
        return string.Join(",", names);
    }

    /// <summary>
    /// Joins the chosen fields of the newest event of that name, for example "state=1,Source=5". It
    /// throws if no such event was sent, which also fails the test.
    /// </summary>
    private static string LastBi(string name, params string[] keys)
    {
        var e = CalyxDesktopSdk.EventsNamed(name)[^1];
        return string.Join(",", keys.Select(k => k + "=" + e[k]));
    }

    private static void Purchased(int storeId)
    {
        // The purchase is recorded before the event goes out, so a listener that looks up the
        // user's purchases already finds this one.
        var row = Table.Store.Get(storeId)!;
        User.AddPurchaseProduct(row);
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, row);
    }

    /// <summary>
    /// The first argument is the source and the second the tab; each falls back to 1 when left out.
    /// The gift tab's order follows from the ranks: 20301 (1), the moved-up gift 20401, 20302 (2),
    /// 20201 (3), 20402 (41).
    /// </summary>
    [Theory]
    // the gift tab: the single-purchase gift product moves up behind the rank-1 package
    [InlineData(new object[0], 1, 1, "20301,20401,20302,20201,20402")]
    [InlineData(new object[] { 5 }, 5, 1, "20301,20401,20302,20201,20402")]
    [InlineData(new object[] { 12, 3 }, 12, 3, "20102")]
    [InlineData(new object[] { 9, 2 }, 9, 2, "20101")]
    public void Opening_selects_the_tab_asked_for_reports_the_source_and_gives_every_cell_back_after_hiding(object[] args, int source, int tab, string shown)
    {
        // Counted before opening, so the equal count after hiding proves that the shop returned
        // everything it borrowed.
        var lent = GameAssets.LentCount;
        var shop = Open(args);
        Assert.Equal((source, tab), (shop.m_OpenShopType, shop.CurrentBookMark));
        Assert.Equal(shown, Shown(shop));
        // All seven products get a cell whichever tab is open; a tab only decides which of them
        // are active.
        Assert.Equal(7, shop.m_ProductDic.Count);
        Assert.Equal($"state=1,Source={source},ShopType=1", LastBi("Open_Shop", "state", "Source", "ShopType"));
        shop.CloseBtn!.onClick.Invoke();
        Host.Seconds(0.5f);
        Assert.Equal($"state=2,Source={source},ShopType=1", LastBi("Open_Shop", "state", "Source", "ShopType"));
        Assert.Equal(lent, GameAssets.LentCount);
    }

    [Fact]
    public void A_tab_shows_only_its_cells_and_marks_its_button()
    {
        var shop = Open();
        shop.CoinMark!.onClick.Invoke();
        Assert.Equal((2, "20101"), (shop.CurrentBookMark, Shown(shop)));
        Assert.True(shop.CoinMark.transform.Find("Select")!.gameObject.activeSelf);
        Assert.False(shop.GiftMark!.transform.Find("Select")!.gameObject.activeSelf);
        // Leaving a tab has to undo its look as well: the gift button loses its marker and its
        // text takes the unselected colour.
        Assert.Equal(shop.cancelTextColor, shop.GiftMark.transform.Find("Text")!.GetComponent<Engine.UI.Text>()!.color);
        Assert.Equal(shop.selectImageColor, shop.CoinMark.transform.Find("icon")!.GetComponent<Engine.UI.Image>()!.color);
        shop.GreenMark!.onClick.Invoke();
        Assert.Equal((3, "20102"), (shop.CurrentBookMark, Shown(shop)));
    }

    /// <summary>
    /// The first slot shows the first entry that is not coins: 101:2:0 gives x2 in the package. In
    /// the big package the fifth entry, 101 again with an amount of 5, finds no slot and is not
    /// added to the first, which stays at x1.
    /// </summary>
    [Theory]
    // one coin triple and three goods: the coins in the currency group and exactly three slots
    [InlineData(Package, true, "1000", 3, "x2", "$7.99")]
    // five goods and no coins: no currency group, and no more slots than the template's four
    [InlineData(BigPackage, false, null, 4, "x1", "$9.99")]
    public void A_package_shows_its_coins_and_one_slot_per_other_goods(int storeId, bool coinGroup, string? coins, int slots, string firstSlot, string price)
    {
        var cell = (PackageProduct)Open().CellOf(storeId)!;
        Assert.Equal(coinGroup, cell.m_CoinText!.transform.parent!.gameObject.activeSelf);
        if (coins != null) Assert.Equal(coins, cell.m_CoinText.text);
        // The template's four slots exist in either case; those without goods are switched off,
        // not removed.
        Assert.Equal(4, cell.m_ItemDataList.Count);
        Assert.Equal(slots, cell.m_ItemDataList.Count(s => s.MainObj.activeSelf));
        Assert.Equal(firstSlot, cell.m_ItemDataList[0].ItemNumText!.text);
        Assert.Equal(price, cell.m_PriceText!.text);
    }

    [Fact]
    public void Buying_no_ads_in_the_open_shop_activates_its_cell_and_a_tap_then_buys_nothing()
    {
        var cell = (NoAdProduct)Open().CellOf(NoAds)!;
        Assert.Equal((true, false), (cell.m_PriceBtnObj!.activeSelf, cell.m_ActivatedBtnObj!.activeSelf));
        cell.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(new[] { NoAds }, _bought);
        Assert.Equal("productId=noads", LastBi("Custume_Click", "productId"));

        Purchased(NoAds);
        Assert.True(CommonUtil.IsRemovedInterstitialAd());
        Assert.Equal((false, true), (cell.m_PriceBtnObj.activeSelf, cell.m_ActivatedBtnObj.activeSelf));
        Assert.Equal("30d 0h", cell.m_CountDownScript!.m_TimeText!.text);
        // Counted after the purchase, so the second tap is shown to send no click event as well as
        // to buy nothing.
        var clicks = CalyxDesktopSdk.EventsNamed("Custume_Click").Count;
        cell.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(new[] { NoAds }, _bought);
        Assert.Equal(clicks, CalyxDesktopSdk.EventsNamed("Custume_Click").Count);
    }

    [Theory]
    [InlineData(Gift, false)]      // a single-purchase gift product leaves the open shop
    [InlineData(GiftAgain, true)]  // one sold again and again stays
    [InlineData(Package, true)]    // other bought products stay
    public void A_purchase_drops_a_bought_single_purchase_gift_from_the_open_shop(int storeId, bool stays)
    {
        var shop = Open();
        Purchased(storeId);
        // The cell is checked one frame after the result event, so its removal need not happen
        // inside the event itself.
        Host.Frame();
        Assert.Equal(stays, shop.CellOf(storeId) != null);
        Assert.Equal(stays, Shown(shop).Split(',').Contains(storeId.ToString()));
    }

    [Fact]
    public void A_gift_product_counts_down_to_its_gift_end_and_then_leaves_the_shop()
    {
        // Two seconds is the shortest time at which a single-purchase gift is still listed; with
        // one second left it would not appear at all.
        _giftSeconds[Gift] = 2;
        var shop = Open();
        var cell = shop.CellOf(Gift)!;
        Assert.True(cell.m_DiscountBg!.gameObject.activeSelf);
        Assert.Equal(LanguageTool.Get("Store_Bonus_30"), cell.m_DiscountText!.text);
        // The hook keeps answering 2 and the host runs only 1.5 seconds in all, so it is this step
        // of the device clock that takes the gift past its end.
        _clock.Advance(TimeSpan.FromSeconds(3));
        Host.Seconds(1);
        Assert.Null(shop.CellOf(Gift));
        Assert.DoesNotContain("20401", Shown(shop).Split(','));
        Assert.NotNull(shop.CellOf(GiftAgain));
    }

    [Fact]
    public void Opening_the_open_shop_again_keeps_one_set_of_cells_and_switches_to_the_tab_asked_for()
    {
        var shop = Open();
        Assert.Same(shop, Open(2, 3));
        // The child count is checked beside the dictionary because cells built a second time would
        // replace the entries under the same ids but leave 14 children.
        Assert.Equal((7, 7), (shop.m_ProductDic.Count, shop.m_ProductContent!.childCount));
        Assert.Equal((2, 3, "20102"), (shop.m_OpenShopType, shop.CurrentBookMark, Shown(shop)));
    }

    [Fact]
    public void A_store_table_that_does_not_read_opens_an_empty_shop_and_says_why()
    {
        // The text breaks off inside the first row. Table.Clear must follow, so that the shop
        // reads this text and not rows loaded earlier.
        Write("Store", "[{\"Id\": 1, ");
        Table.Clear();
        var shop = Open();
        Assert.Empty(shop.m_ProductDic);
        Assert.True(UI.IsUIVisible(shop));
        Assert.Contains(Errors, l => l.Contains("Store", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The offset is the cell's middle less half the view, kept between 0 and content less view.
    /// Gift: (298 + 568) / 2 - 390 = 43. Package: 151 - 390 is negative, so 0. The upper end is
    /// 1336 - 780 = 556. The id -1 has no cell and gives 0.
    /// </summary>
    [Theory]
    // the gift tab's cells from the top: the package (16 to 286), the gift (298 to 568), the big package, no-ads, the
    // second gift; the view is 780 high and the content 1336
    [InlineData(Gift, 43)]       // centred: its middle at 433, less half the view
    [InlineData(Package, 0)]     // near the top: the list stops at the top
    [InlineData(NoAds, 556)]     // near the end: the list stops at its end
    [InlineData(-1, 0)]
    public void Focusing_a_product_scrolls_the_list_within_its_range(int storeId, float y)
    {
        var shop = Open();
        // Starting at 120 makes the rows that expect 0 meaningful, since the list has to move to
        // get there.
        shop.m_ProductContent!.anchoredPosition = new System.Numerics.Vector2(0, 120);
        shop.FocusProduct(storeId);
        Host.Seconds(0.5f);
        Assert.Equal(y, shop.m_ProductContent.anchoredPosition.Y, 0.5f);
    }
}
