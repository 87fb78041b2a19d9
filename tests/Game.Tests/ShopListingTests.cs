using Engine.Platform;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Which store rows the shop lists and in what order: rank, the sale rows' move up, and every skip rule.</summary>
public class ShopListingTests : TopBarTest
{
    private readonly Dictionary<int, long> _giftSeconds = new();

    public ShopListingTests() => UIShop.GiftRemainTime = id => _giftSeconds.GetValueOrDefault(id);

    // rows written as "id:rank:saleType[:platform]"
    private static string Rows(string written) => "[" + string.Join(",", written.Split(' ').Select(r =>
    {
        var f = r.Split(':');
        var platform = f.Length > 3 ? f[3] : "2";
        return $$"""{"Id": {{f[0]}}, "Platform": {{platform}}, "Type": 2, "Rank": {{f[1]}}, "SaleType": {{f[2]}}, "Content": ""}""";
    })) + "]";

    [Theory]
    // a sale row of rank 50 stands after the rank-1 rows and ahead of rank 2; another platform's rows are left out
    [InlineData("1:2:1 2:1:1 3:50:-1 4:1:1 5:0:1:1 6:3:1", "2,4,3,1,6")]
    // two sale rows keep their rank order behind the rank-1 rows; equal ranks keep the table's order
    [InlineData("7:9:-1 8:4:-1 9:1:1 10:5:1 11:5:1", "9,8,7,10,11")]
    // no rank-1 row: the sale rows lead
    [InlineData("12:3:1 13:20:-1 14:2:1", "13,14,12")]
    public void Rows_go_by_rank_with_the_sale_rows_right_after_the_rank_one_rows(string rows, string order)
    {
        Write("Store", Rows(rows));
        Assert.Equal(order, string.Join(",", UIShop.SortRows(Table.Store.GetAll()).Select(r => r.Id)));
    }

    [Theory]
    [InlineData(2, 1, false, 0, false, true)]    // a coin pack
    [InlineData(2, 1, true, 0, false, true)]     // bought again and again
    [InlineData(3, -1, true, 0, false, true)]    // a bought single-purchase package stays
    [InlineData(4, 1, false, 0, false, false)]   // hidden
    [InlineData(8, 1, false, 0, false, false)]   // a festival gift is sold by its own panel
    [InlineData(6, 1, false, 0, false, false)]   // no template for the type
    [InlineData(5, 1, false, 0, false, true)]    // no-ads
    [InlineData(5, 1, true, 0, false, true)]     // no-ads while active
    [InlineData(1, -1, false, 2, false, true)]   // a gift with 2 s left is listed
    [InlineData(1, -1, false, 1, false, false)]  // with 1 s left it is not
    [InlineData(1, -1, false, 0, true, true)]    // the debug switch lists every gift product
    [InlineData(1, -1, true, 100, false, false)] // a bought single-purchase gift product
    [InlineData(1, 1, true, 100, false, true)]   // a gift product sold again and again
    [InlineData(7, -1, false, 0, false, false)]  // a story product that no package offers
    public void A_row_is_listed_by_its_type_its_purchase_and_its_gift_time(int type, int saleType, bool bought, long giftSeconds, bool popAllGift, bool listed)
    {
        Write("Store", $$"""[{"Id": 10030, "Platform": 2, "Type": {{type}}, "SaleType": {{saleType}}, "Content": "1:10:0"}]""");
        Write("PaidCutSceneConfig", "[]");
        if (popAllGift)
        {
            PlayerPrefs.SetInt(GameConfig.DebugEnableKey, 1);
            SROptions.Current.PopAllGift = true;
        }
        var row = Table.Store.Get(10030)!;
        if (bought) User.AddPurchaseProduct(row);
        _giftSeconds[10030] = giftSeconds;
        Assert.Equal(listed, UIShop.IsListed(row));
    }
}
