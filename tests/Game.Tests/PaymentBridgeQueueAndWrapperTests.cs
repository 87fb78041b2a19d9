/*
 * Checks how answers from the payment SDK reach the game. Worker threads call the callback
 * proxies, which queue the parsed results, and Host.Frame drains the queue into the static handler
 * slots of NimboSDK on the test's thread. Tests that queue an answer therefore call getInstance
 * first and run a frame before looking at the result. The remaining tests cover the JSON helper,
 * the iOS record conversion and the native calls held back before init.
 */
using com.nimbosdk.sdk;
using Engine.Runtime;
using NimboSdk.iOS;

namespace Game.Tests;

/// <summary>
/// The payment bridge: results from the SDK's threads wait for the next frame's drain and run there in arrival
/// order; the JSON wrappers; the iOS record conversion; paying before the SDK is started.
/// </summary>
public class PaymentBridgeQueueAndWrapperTests : CoreTest
{
    private static string Result(string product, string status) => new PaymentResult { productID = product, status = status }.ToJson();

    // the SDK's side answers from a thread of its own
    private static void FromWorker(Action answer) => Task.Run(answer).Wait();

    [Fact]
    public void Results_wait_for_the_drain_run_in_arrival_order_and_one_queued_during_the_drain_waits_for_the_next_frame()
    {
        NimboSDK.getInstance();
        var seen = new List<string>();
        var proxy = new PaymentCallback();
        NimboSDK.onPaymentResult = r =>
        {
            seen.Add(r.productID!);
            // FromWorker blocks until the worker has returned, so "c" is surely queued while "b"
            // is still being handled; its absence after the first frame shows that a drain takes
            // only what was waiting when it began. A lock held by the drain while it runs handlers
            // would block here.
            if (r.productID == "b") FromWorker(() => proxy.onPaymentResult(Result("c", "1")));
        };
        FromWorker(() => proxy.onPaymentResult(Result("a", "1")));
        FromWorker(() => proxy.onPaymentResult(Result("b", "1")));
        Assert.Empty(seen);
        Host.Frame();
        Assert.Equal(new[] { "a", "b" }, seen);
        Host.Frame();
        Assert.Equal(new[] { "a", "b", "c" }, seen);
    }

    [Fact]
    public void The_slot_is_read_when_the_queued_call_runs_and_a_message_for_an_empty_slot_is_dropped()
    {
        NimboSDK.getInstance();
        var proxy = new PaymentCallback();
        // The slot is looked at twice. "early" arrives while it is empty and is dropped there,
        // though a handler is set before the frame; "late" arrives under the first handler but
        // goes to the second, which holds the slot when the queue is drained.
        FromWorker(() => proxy.onOrderVerifyResult(Result("early", "0")));
        var first = new List<string>();
        var second = new List<string>();
        NimboSDK.onOrderVerifyResult = r => first.Add(r.productID!);
        FromWorker(() => proxy.onOrderVerifyResult(Result("late", "0")));
        NimboSDK.onOrderVerifyResult = r => second.Add(r.productID!);
        Host.Frame();
        Assert.Empty(first);
        Assert.Equal(new[] { "late" }, second);
    }

    /// <summary>
    /// Three keys against two values give two products and leave out "c". An empty reply still
    /// calls the handler with an empty dictionary, not null.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":["a","b","c"],"values":[{"productId":"a","price":"1"},{"productId":"b","price":"2"}]}""", "a,b")]
    [InlineData("", "")]
    [InlineData("""{"keys":[],"values":[]}""", "")]
    public void A_product_reply_pairs_keys_with_values_for_the_positions_both_have(string reply, string expected)
    {
        NimboSDK.getInstance();
        Dictionary<string, Product>? got = null;
        NimboSDK.getProductsSucceededCallback = d => got = d;
        FromWorker(() => new AndroidGetProductInfosCallback().onProductsInfo(reply));
        Host.Frame();
        Assert.Equal(expected, string.Join(",", got!.Keys));
    }

    [Fact]
    public void A_missing_subscription_list_goes_as_an_empty_target_array()
    {
        Assert.Equal("""{"target":[]}""", NimboJson.IdList(null));
        Assert.Equal("""{"target":["a","b"]}""", NimboJson.IdList(new List<string> { "a", "b" }));
    }

    [Fact]
    public void Pay_before_init_logs_not_init_and_hands_the_sdk_no_listener()
    {
        DebugFlag(true);
        var native = new RecordingNative();
        NimboAndroid.Native = native;
        // Neither call may reach the native side, so one count of 0 covers both the payment and
        // the reissue.
        NimboSDK.getInstance().pay("42", "coins", "1", 199, "coins");
        NimboSDK.getInstance().reissuePurchase();
        Assert.Contains(Lines(LogType.Info), l => l.Contains(NimboSDK.NotInitMessage, StringComparison.Ordinal));
        Assert.Equal(0, native.Calls);
        // The same payment after init raises the count to 1, which proves that the recorder was
        // connected and the earlier 0 came from the missing init.
        NimboSDK.initAndroid("104217", "key", false);
        NimboSDK.getInstance().pay("42", "coins", "1", 199, "coins");
        Assert.Equal(1, native.Calls);
    }

    /// <summary>
    /// The texts fail in different ways: no JSON at all, a price of the wrong type, and an array
    /// where an object is expected. In each case the handler still gets one result, with a null
    /// productID and an empty settlement key.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"productID":"coins","price":"abc"}""")]
    [InlineData("[1,2]")]
    public void An_order_result_that_does_not_read_is_logged_once_and_delivered_empty(string data)
    {
        NimboSDK.getInstance();
        var got = new List<PaymentResult>();
        NimboSDK.onOrderVerifyResult = got.Add;
        FromWorker(() => new PaymentCallback().onOrderVerifyResult(data));
        Host.Frame();
        Assert.Single(Lines(LogType.Error), l => l.StartsWith("NimboSDK: an order result does not read", StringComparison.Ordinal));
        Assert.Equal("", got.Single().SettlementKey);
        Assert.Null(got.Single().productID);
    }

    [Fact]
    public void The_ios_record_converts_with_empty_texts_a_zero_price_when_unreadable_and_the_expiry_as_text()
    {
        // "1.5" is not a whole number, so the price becomes 0, while "250" below converts to 250.
        // A null record gives an empty expiry, not "0".
        var r = NimboPayResultIOSBean.convertPaymentResult(new NimboPayResultIOSBean { id = "7", price = "1.5", expiryTime = 90, errorCode = "e" });
        Assert.Equal(("7", "", 0, "90", "", "e"), (r.id, r.orderID, r.price, r.expiryTime, r.errorDesc, r.errorCode));
        var empty = NimboPayResultIOSBean.convertPaymentResult(null);
        Assert.Equal(("", "", 0, ""), (empty.id, empty.status, empty.price, empty.expiryTime));
        Assert.Equal(250, NimboPayResultIOSBean.convertPaymentResult(new NimboPayResultIOSBean { price = "250" }).price);
    }

    private sealed class RecordingNative : INimboNative
    {
        /// <summary>
        /// init leaves the count alone, so initAndroid does not disturb it; each of the other
        /// native calls adds one.
        /// </summary>
        public int Calls;
        public void init(string appId, string googlePublicKey, bool isDebug) { }
        public void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback) => Calls++;
        public void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback) => Calls++;
        public void reissuePurchase(ReissueCallback callback) => Calls++;
        public void confirmOrder(PaymentResult result) => Calls++;
    }
}
