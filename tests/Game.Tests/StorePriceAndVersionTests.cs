/*
 * Checks the price, version and encoding helpers against a small Store table, with prices in
 * cents, and against product details that a test may add on top. Each test starts under a
 * comma-decimal culture, so a helper that formats or parses with the current culture gives a wrong
 * text here. The culture is put back on disposal. Product details are matched to table rows by
 * product id, so a test has to use the ids written in the constructor.
 */
using System.Globalization;
using com.nimbosdk.sdk;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Price texts from the store table and the store's product details, store ids, versions and encodings.</summary>
public class StorePriceAndVersionTests : TableTest
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public StorePriceAndVersionTests()
    {
        // prices are written the same under a comma-decimal culture
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Only the clone can be altered; the invariant culture itself is read-only and would
        // throw.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        Write("Store", """
            [
              {"Id": 10101, "Platform": 2, "ProductId": "coins_1", "Price": 499, "OriginalPrice": 499, "DisCount": 0},
              {"Id": 10102, "Platform": 2, "ProductId": "coins_2", "Price": 1000, "OriginalPrice": 1000, "DisCount": 0.01},
              {"Id": 10103, "Platform": 2, "ProductId": "starter", "Price": 299, "OriginalPrice": 599, "DisCount": 0.3},
              {"Id": 10104, "Platform": 2, "ProductId": "welcome", "Price": 199, "OriginalPrice": 285, "DisCount": 0.3},
              {"Id": 10105, "Platform": 2, "Price": 99, "OriginalPrice": 149, "DisCount": 0.35}
            ]
            """);
        // The Store text has to be written before the tables are booted, or the rows above would
        // not be found.
        Boot();
    }

    public override void Dispose()
    {
        // Restored before the base clean-up, so that the comma culture does not leak into whatever
        // runs next on this thread.
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private static void Products(params Product[] products)
    {
        // The details live on a component, which a test creates only when it calls this helper;
        // without the call the table prices apply.
        var logic = new GameObject("UICommonLogic").AddComponent<UICommonLogic>();
        foreach (var p in products) logic.m_ProductsInfo[p.productId!] = p;
    }

    [Fact]
    public void Without_product_details_the_table_price_is_shown_in_dollars()
    {
        Assert.Equal("4.99", CommonUtil.GetProductPrice(10101));
        Assert.Equal("$4.99", CommonUtil.GetProductSymbolPriceStr(10101));
        Assert.Equal("USD", CommonUtil.GetProductCurrency(10101));
        // 1000 cents read "10" and not "10.00": a table price drops its trailing zeros.
        Assert.Equal("10", CommonUtil.GetProductPrice(10102));
        Assert.Equal("0.99", CommonUtil.GetProductPrice(10105)); // no product id at all
    }

    [Fact]
    public void Product_details_replace_the_table_price_field_by_field()
    {
        Products(
            new Product { productId = "coins_1", price = "4,99 €", currency = "EUR", CurrencySymbol = "€" },
            new Product { productId = "coins_2", price = "", currency = null, CurrencySymbol = "" });
        Assert.Equal("4,99 €", CommonUtil.GetProductPrice(10101));
        Assert.Equal("EUR", CommonUtil.GetProductCurrency(10101));
        // The symbol is put in front because the price text begins with "4"; the euro sign at its
        // end is not looked at, so it shows twice.
        Assert.Equal("€4,99 €", CommonUtil.GetProductSymbolPriceStr(10101));
        // a record with empty fields falls back to the table and the defaults
        Assert.Equal("$10", CommonUtil.GetProductSymbolPriceStr(10102));
        Assert.Equal("USD", CommonUtil.GetProductCurrency(10102));
    }

    [Fact]
    public void A_store_price_that_begins_with_its_symbol_shows_the_symbol_once()
    {
        Products(new Product { productId = "coins_1", price = "$2.99", currency = "USD", CurrencySymbol = "$" });
        Assert.Equal("$2.99", CommonUtil.GetProductSymbolPriceStr(10101));
    }

    [Fact]
    public void An_id_without_a_store_row_has_no_price_and_the_default_currency()
    {
        Assert.Equal("", CommonUtil.GetProductPrice(999));
        Assert.Equal("$", CommonUtil.GetProductSymbol(999));
        Assert.Equal("USD", CommonUtil.GetProductCurrency(999));
        // Without a row the out value is still set, to "0%", so callers can show it without a null
        // check.
        Assert.Equal("", CommonUtil.GetProductOriginalPrice(999, out var discount));
        Assert.Equal("0%", discount);
    }

    [Fact]
    public void The_price_before_the_discount_and_the_discount_text()
    {
        // 0.3 off reads 30%, not 30.000002%
        Assert.Equal("5.99", CommonUtil.GetProductOriginalPrice(10103, out var discount));
        Assert.Equal("30%", discount);
        Assert.Equal("$5.99", CommonUtil.GetProductSymbolOriginalPriceStr(10103, out _));
        Assert.Equal("1.49", CommonUtil.GetProductOriginalPrice(10105, out discount));
        Assert.Equal("35%", discount);
        // 0.01 off or less shows no price before the discount
        Assert.Equal("", CommonUtil.GetProductOriginalPrice(10102, out discount));
        Assert.Equal("1%", discount);
        Assert.Equal("", CommonUtil.GetProductSymbolOriginalPriceStr(10102, out _));
    }

    [Fact]
    public void A_store_price_is_raised_by_the_discount_when_it_reads_as_a_number_and_is_logged_when_not()
    {
        Products(
            new Product { productId = "welcome", price = "1.75", CurrencySymbol = "£" },
            new Product { productId = "starter", price = "4,99 €", CurrencySymbol = "€" });
        // 1.75 / (1 - 0.3) = 2.50, with two decimals kept. The table's 285 would have read 2.85,
        // so the store's price takes precedence.
        Assert.Equal("2.50", CommonUtil.GetProductOriginalPrice(10104, out var discount));
        Assert.Equal("30%", discount);
        Assert.Equal("£2.50", CommonUtil.GetProductSymbolOriginalPriceStr(10104, out _));
        // "4,99 €" does not parse as a number, so the earlier price is empty instead of falling
        // back to the table's 5.99; the discount text comes from the row and stays.
        Assert.Equal("", CommonUtil.GetProductOriginalPrice(10103, out discount));
        Assert.Equal("30%", discount);
        Assert.Contains(Errors, e => e.EndsWith("10103=>4,99 € error"));
    }

    [Fact]
    public void A_store_price_that_begins_with_its_symbol_is_read_from_the_number_after_it()
    {
        Products(
            new Product { productId = "welcome", price = "£1.75", CurrencySymbol = "£" },
            new Product { productId = "starter", price = "$2.99", CurrencySymbol = "$" });
        // The leading pound sign is cut off before parsing, then 1.75 / 0.7 = 2.50 gets the symbol
        // again.
        Assert.Equal("£2.50", CommonUtil.GetProductSymbolOriginalPriceStr(10104, out _));
        // The store price equals the row's 299 cents, and the result is the row's OriginalPrice of
        // 599, not 2.99 / 0.7 = 4.27.
        Assert.Equal("$5.99", CommonUtil.GetProductSymbolOriginalPriceStr(10103, out _));
    }

    /// <summary>
    /// Android rows lie 10000 above the base id, so 7 becomes 10007. The platform name is matched
    /// without regard to case, and another name or null leaves the id unchanged.
    /// </summary>
    [Theory]
    [InlineData("Android", 105, 10105)]
    [InlineData("android", 7, 10007)]
    [InlineData("IPhonePlayer", 105, 105)]
    [InlineData(null, 105, 105)]
    public void Store_rows_per_platform(string? platform, int baseId, int expected)
        => Assert.Equal(expected, CommonUtil.GetStoreIdByPlatform(platform, baseId));

    [Fact]
    public void This_build_reports_itself_as_Android_to_the_store()
    {
        Assert.Equal(10105, CommonUtil.GetStoreIdByPlatform(105));
        Assert.True(CommonUtil.isAndroid());
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.9, which a text comparison would reverse. A
    /// fourth part is ignored, a negative part counts as negative, and 99999999999 does not fit an
    /// int and reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.9.9", "1.10.0", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.02.3", "1.2.3", 0)]
    [InlineData("1.2.3.9", "1.2.3", 0)]
    [InlineData("2.0.0", "2.0.0.7", 0)]
    [InlineData("0.0.1", "0.0.0", 1)]
    [InlineData("3.0.0", "2.99.99", 1)]
    [InlineData("1.0.-1", "1.0.0", -1)]
    // the texts come from the server: missing parts and parts that are no whole number read as 0
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2", "1.1.9", 1)]
    [InlineData("1", "0.9.9", 1)]
    [InlineData("1.x.0", "1.0.0", 0)]
    [InlineData("1.x.0", "0.0.1", 1)]
    [InlineData("", "0.0.0", 0)]
    [InlineData(null, "0.0.1", -1)]
    [InlineData(" 1.0.0", "1.0.0", 0)]
    [InlineData("1.0.99999999999", "1.0.0", 0)]
    [InlineData("abc", "1.2", -1)]
    [InlineData("...", "", 0)]
    public void CompareVersion_compares_three_numbers(string? a, string? b, int expected)
    {
        Assert.Equal(expected, CommonUtil.CompareVersion(a, b));
        // Swapping the arguments must flip the sign, so each row also covers its mirror case.
        Assert.Equal(-expected, CommonUtil.CompareVersion(b, a));
    }

    /// <summary>
    /// The first two parts are kept as text, so "1.02.9" keeps its 02, and a fourth part is
    /// dropped. An unreadable third part counts as 0 and becomes 1. With fewer than three parts, or
    /// a third part already at the int maximum, the text comes back unchanged and an error is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("10.0.7", "10.0.8", false)]
    [InlineData("1.2.3.4", "1.2.4", false)]
    [InlineData("1.02.9", "1.02.10", false)]
    [InlineData("1.2.x", "1.2.1", false)]
    [InlineData("1.2.2147483647", "1.2.2147483647", true)]
    [InlineData("1.2", "1.2", true)]
    [InlineData("", "", true)]
    public void SubAssetVersionIncrease_raises_the_third_number(string before, string after, bool logged)
    {
        Assert.Equal(after, CommonUtil.SubAssetVersionIncrease(before));
        Assert.Equal(logged, Errors.Any(e => e.Contains("Asset version formate error ")));
    }

    [Fact]
    public void Text_encodings()
    {
        Assert.Null(CommonUtil.ToBytes(""));
        Assert.Null(CommonUtil.ToBytes(null));
        // UTF-8 writes ü as the two bytes C3 BC, so two characters give three bytes.
        Assert.Equal(new byte[] { 0x4B, 0xC3, 0xBC }, CommonUtil.ToBytes("Kü"));
        Assert.Equal("", CommonUtil.ToBase64String(""));
        Assert.Equal("S8O8Y2hl", CommonUtil.ToBase64String("Küche"));
        Assert.Equal("Küche", CommonUtil.UnBase64String("S8O8Y2hl"));
        Assert.Equal("", CommonUtil.UnBase64String(null));
        // Text that is no valid Base64 gives an empty string; the format exception does not reach
        // the caller.
        Assert.Equal("", CommonUtil.UnBase64String("not base64!"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CommonUtil.EncryptWithMD5("abc"));
        // The id is the text before the first colon, or the whole text when there is none.
        Assert.Equal("12", CommonUtil.ParseId("12:3:4"));
        Assert.Equal("12", CommonUtil.ParseId("12"));
    }

    [Fact]
    public void The_server_time_stamp_is_0_until_a_server_reply_arrives()
    {
        Assert.Equal(0, CommonUtil.GetTimeStamp(true));
        SystemClock.SetServerTime(1_700_000_000);
        Assert.Equal(1_700_000_000, CommonUtil.GetTimeStamp(true));
    }

    [Fact]
    public void The_network_check_follows_the_platform()
    {
        // The reachability is static state shared beyond this test, which ends on a reachable
        // value.
        Engine.Platform.DeviceInfoProvider.internetReachability = Engine.Platform.NetworkReachability.NotReachable;
        Assert.True(CommonUtil.IsNetWorkInterruption());
        Engine.Platform.DeviceInfoProvider.internetReachability = Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.False(CommonUtil.IsNetWorkInterruption());
    }
}
