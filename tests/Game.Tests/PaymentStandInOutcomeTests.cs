using com.nimbosdk.sdk;
using Server;

namespace Game.Tests;

/// <summary>
/// The payment SDK's desktop stand-in against the local server's sandbox store: what each outcome answers, from worker
/// threads; a lost order comes back with the redelivery until it is confirmed; product details from the catalogue.
/// </summary>
public class PaymentStandInOutcomeTests : CoreTest
{
    private readonly LocalServer _server;
    private readonly List<string> _seen = new();

    public PaymentStandInOutcomeTests()
    {
        // A constructor cannot await, so it blocks until the server is up; the store url read next
        // exists only then.
        _server = LocalServer.StartAsync(new LocalServerOptions
        {
            Store = new StoreOptions { Catalogue = () => new[] { new StoreProduct("coins_small", 199, "USD", "$", "Store_Coins_1") } },
        }).GetAwaiter().GetResult();
        GameConfig.Instance.Sandbox_Store = _server.StoreUrl;
        NimboSDK.initAndroid("104217", "store-key", false);
        NimboSDK.getInstance();
        NimboSDK.onPaymentResult = r => _seen.Add("pay:" + r.status);
        NimboSDK.onOrderVerifyResult = r => _seen.Add("order:" + r.status);
        NimboSDK.onReissueVerifyResult = list => _seen.Add("reissue:" + string.Join("/", list.Select(r => r.productID + "=" + r.status)));
        NimboDesktopStore.CurrentUser = () => "42";
    }

    public override void Dispose()
    {
        // The server stops before the base class clears its own state.
        _server.DisposeAsync().AsTask().Wait();
        base.Dispose();
    }

    private void Frames(int n) => Host.Frame(n);

    /// <summary>
    /// The first status is the payment's and the second the order's. "lose" reports a payment of 1
    /// and no order answer, which leaves the order for a reissue.
    /// </summary>
    [Theory]
    [InlineData("approve", "pay:1,order:0")]
    [InlineData("cancel", "pay:2,order:2")]
    [InlineData("fail", "pay:2,order:2")]
    [InlineData("pending", "pay:1,order:4")]
    [InlineData("refuse", "pay:1,order:3")]
    [InlineData("lose", "pay:1")]
    public void Each_outcome_answers_with_its_statuses(string outcome, string expected)
    {
        StandIns.Set(NimboDesktopStore.Key, outcome);
        NimboSDK.getInstance().pay("42", "coins_small", "1", 199, "coins_small");
        Frames(45);
        Assert.Equal(expected, string.Join(",", _seen));
    }

    [Fact]
    public void A_lost_order_is_reissued_until_the_game_confirms_it()
    {
        StandIns.Set(NimboDesktopStore.Key, NimboDesktopStore.Lose);
        NimboSDK.getInstance().pay("42", "coins_small", "1", 199, "coins_small");
        Frames(30);
        NimboSDK.getInstance().reissuePurchase();
        Frames(5);
        Assert.Equal("pay:1,reissue:coins_small=0", string.Join(",", _seen));
        // The order id is taken from the server's store because _seen keeps only the product and
        // the status.
        var order = _server.Store.Unconfirmed("42").Single().order;
        NimboAndroid.confirmOrder(new PaymentResult { orderID = order.OrderId, userID = "42" });
        Frames(5);
        Assert.Empty(_server.Store.Unconfirmed("42"));
        NimboSDK.getInstance().reissuePurchase();
        Frames(5);
        // With nothing left to confirm the reissue still answers, with an empty list, hence the
        // bare tag.
        Assert.Equal("reissue:", _seen[^1]);
    }

    [Fact]
    public void Product_details_come_from_the_catalogue_or_fail_when_told()
    {
        Dictionary<string, Product>? got = null;
        var failed = 0;
        NimboSDK.getProductsSucceededCallback = d => got = d;
        NimboSDK.getProductsFailed = () => failed++;
        // "unknown" is not in the catalogue and is left out of the reply, so one product remains;
        // its price of 199 hundredths reads "$1.99".
        NimboSDK.getInstance().getProductItemsInfo(new List<string> { "coins_small", "unknown" }, null);
        Frames(20);
        Assert.Equal("$1.99", Assert.Single(got!).Value.price);
        StandIns.Set(NimboDesktopStore.ProductsKey, "fail");
        NimboSDK.getInstance().getProductItemsInfo(new List<string> { "coins_small" }, null);
        Frames(20);
        Assert.Equal(1, failed);
    }
}
