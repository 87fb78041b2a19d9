/*
 * Runs purchases from Flow.Buy to the granted goods, with FakeStore in place of the native payment
 * side. A test buys, then answers with a PaymentResult as JSON through PaymentStep, OrderResult or
 * Reissued, which raise the callback on a worker thread and pump one frame so that the flow
 * handles it. The first two answer the store's last purchase and the third its last reissue
 * request, so one of those must come first. The outcome is read from the save, the events in
 * _results, the calls noted by _store, the analytics and the dialog on screen.
 */
using com.nimbosdk.sdk;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The purchase flow against a fake payment side that answers from a worker thread, the frames pumped by hand: what
/// each status does, the analytics, held callbacks and delivery handlers, exactly-once settlement, refused results and
/// results that do not read, coin sales and the wait mask's time limit.
/// </summary>
public class PurchaseSettlementTests : RewardTest
{
    /// <summary>
    /// Row ids of the store table written in the constructor. CoinSale is paid in coins, and Piggy
    /// has an empty Content, so its delivery is left to a handler.
    /// </summary>
    private const int Small = 10101, Big = 10102, CoinSale = 10801, Piggy = 10701;
    private readonly FakeStore _store = new();
    private readonly List<string> _results = new();

    public PurchaseSettlementTests()
    {
        // Content starts with a goods id and an amount: "1:500:0" gives 500 coins, so a player who
        // begins with 200 holds 700 after one small purchase.
        Write("Store", """
            [ { "Id": 10101, "Platform": 2, "ProductId": "coins_small", "Name": "Store_Coins_1", "Content": "1:500:0", "Price": 199, "Type": 2 },
              { "Id": 10102, "Platform": 2, "ProductId": "coins_big", "Name": "Store_Coins_2", "Content": "1:1400:0", "Price": 499, "Type": 2 },
              { "Id": 10801, "Platform": 2, "ProductId": "hints_coins", "Name": "Store_Tickets", "Content": "101:5:0", "Price": 150, "Type": 2, "IsCoinSale": 1 },
              { "Id": 10701, "Platform": 2, "ProductId": "piggy", "Name": "Store_PiggyBank_1", "Content": "", "Price": 199, "Type": 4 } ]
            """);
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        NimboAndroid.Native = _store;
        NimboSDK.initAndroid("104217", "store-key", false);
        // Matches the default user "42" of Order; a result for another user is refused.
        Account.Uid = 42;
        DebugFlag(false);
        // A result without a table row is noted as "none".
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, (ok, row) => _results.Add($"{ok}:{row?.Id.ToString() ?? "none"}"));
        // The first use of Instance creates the flow and the frame lets it start. The logs are
        // cleared afterwards, so that tests can count error lines from zero.
        _ = Purchaser.Instance;
        Host.Frame();
        lock (Logs) Logs.Clear();
    }

    private static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();
    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    private static Purchaser Flow => Purchaser.Instance;
    private static int Coins => User.Coins;

    /// <summary>
    /// The defaults describe an order that matches a purchase: the same user, and the product
    /// repeated as extra data. The second order id follows from the first, NB1 giving SBX.1. The
    /// price is 199 for whatever product is named.
    /// </summary>
    private static PaymentResult Order(string product, string status, string id = "NB1", string user = "42", string? ext = null, string paymentType = "1") => new()
    {
        id = id, orderID = id.Replace("NB", "SBX."), productID = product, price = 199, currency = "USD", userID = user, ext = ext ?? product,
        status = status, paymentType = paymentType,
    };

    /// <summary>
    /// Waits for the worker, so the answer has been handed over before the caller pumps a frame,
    /// and an exception thrown in the callback fails the test.
    /// </summary>
    private static void FromWorker(Action answer) => Task.Run(answer).Wait();

    private void PaymentStep(PaymentResult r) { FromWorker(() => _store.Last.onPaymentResult(r.ToJson())); Host.Frame(); }

    private void OrderResult(PaymentResult r) { FromWorker(() => _store.Last.onOrderVerifyResult(r.ToJson())); Host.Frame(); }

    /// <summary>
    /// Needs a reissue request beforehand, made by ReissuePurchase or by the flow itself after an
    /// order result of status 4.
    /// </summary>
    private void Reissued(params PaymentResult[] list)
    {
        FromWorker(() => _store.LastReissue!.onReissueVerifyResult(NimboJson.ResultList(list)));
        Host.Frame();
    }

    /// <summary>
    /// Null when the dialog does not exist or is hidden, so the text of an earlier, closed dialog
    /// does not count.
    /// </summary>
    private string? Tip() => UI.GetUI<UICommonTipWithTitle>(UICommonTipWithTitle.PanelName) is { } t && t.gameObject.activeInHierarchy ? t.contentText?.text : null;

    private bool RewardShown => UI.GetUI(UIModuleEnum.UIGetReward) is { } p && p.gameObject.activeInHierarchy;

    private static string[] RechargeBi() => CalyxDesktopSdk.EventsNamed("Recharge_info").Select(e => string.Join(",", e.OwnPairs.Select(p => p.Key + "=" + p.Value))).ToArray();

    // ------------------------------------------------------------------ the statuses

    [Theory]
    [InlineData("1", false, true, false)]
    [InlineData("0", true, false, false)]
    [InlineData("3", false, false, false)]
    [InlineData("4", false, false, true)]
    [InlineData("2", false, false, false)]
    public void An_order_result_grants_only_on_0_and_a_4_asks_for_a_reissue(string status, bool granted, bool stillWaiting, bool reissue)
    {
        var coins = Coins;
        Flow.Buy(Small, null);
        Assert.True(Flow.IsWaiting("coins_small"));
        // Status 1 comes from the payment step, which grants nothing and keeps the purchase
        // waiting; the other statuses come as order results and end the wait.
        if (status == "1") PaymentStep(Order("coins_small", "1"));
        else OrderResult(Order("coins_small", status));
        Assert.Equal(coins + (granted ? 500 : 0), Coins);
        Assert.Equal(stillWaiting, Flow.IsWaiting("coins_small"));
        Assert.Equal(reissue ? 1 : 0, _store.Reissues);
        Assert.Equal(granted ? 199 : 0, Record.PayCount);
        Assert.Equal(granted, RewardShown);
        // The payment step alone raises no purchase event; the order results raise one, with False
        // unless goods were granted.
        Assert.Equal(status == "1" ? Array.Empty<string>() : new[] { $"{granted}:{Small}" }, _results);
        if (status is "3" or "4" or "2") Assert.Equal(LanguageTool.Get("Recharge_Content"), Tip());
    }

    [Fact]
    public void A_confirmed_order_is_recorded_with_the_device_clock_and_announced_once()
    {
        Flow.Buy(Small, null);
        PaymentStep(Order("coins_small", "1"));
        Assert.Empty(_results);
        OrderResult(Order("coins_small", "0"));
        Assert.Equal(new[] { $"True:{Small}" }, _results);
        Assert.Equal(SystemClock.Now, Record.LastPayTime);
        Assert.Contains("coins_small", Record.Purchased);
        Assert.Single(Record.PayHistory);
        // The settled order's id goes into the save, where a later delivery of the same order can
        // be recognised.
        Assert.Equal(new[] { "NB1" }, Record.PaySettledOrders);
    }

    [Fact]
    public void The_analytics_follow_the_purchase_from_its_start_through_the_payment_the_order_and_a_reissue()
    {
        Flow.Buy(Small, null);
        PaymentStep(Order("coins_small", "1"));
        OrderResult(Order("coins_small", "4"));
        // No call of ReissuePurchase is needed here, because the status 4 before it has already
        // asked for the reissue.
        Reissued(Order("coins_small", "0"));
        // callType tells the stage: -1 for the start, 1 for the payment step, 2 for the order
        // result and 3 for the reissue. At the start there is no order id yet and the status is -1
        // as well.
        Assert.Equal(new[]
        {
            "productId=coins_small,orderId=,price=199,status=-1,callType=-1,official=-1,itemId=10101",
            "productId=coins_small,orderId=SBX.1,price=199,status=1,callType=1,official=1,itemId=10101",
            "productId=coins_small,orderId=SBX.1,price=199,status=4,callType=2,official=1,itemId=10101",
            "productId=coins_small,orderId=SBX.1,price=199,status=0,callType=3,official=1,itemId=10101",
        }, RechargeBi());
        Assert.Equal(new[] { $"False:{Small}", $"True:{Small}" }, _results);
    }

    [Theory]
    [InlineData("1", false, true)]
    [InlineData("2", false, false)]
    [InlineData("1", true, false)]
    public void The_data_sdk_hears_of_a_sale_only_for_payment_type_1_with_the_debug_flag_off(string paymentType, bool debug, bool reported)
    {
        DebugFlag(debug);
        Flow.Buy(Small, null);
        OrderResult(Order("coins_small", "0", paymentType: paymentType));
        // The goods arrive in all three cases; the payment type and the debug flag decide just the
        // report.
        Assert.Equal(500, Coins - 200);
        var calls = CalyxDesktopSdk.LoggedCalls().Where(c => c.Method == "logEventPurchase").ToList();
        if (!reported)
        {
            Assert.Empty(calls);
            return;
        }
        Assert.Equal(new[] { "googleplay_de", "coins_small", "Store_Coins_1", "199", "199", "USD",
            "{\"orderId\":\"NB1\",\"productID\":\"coins_small\",\"thirdPartyOrderId\":\"SBX.1\",\"level\":\"" + User.Level + "\"}" }, Assert.Single(calls).Args);
    }

    // ------------------------------------------------------------------ callbacks and deliveries

    [Fact]
    public void A_held_callback_suppresses_the_goods_and_runs_before_the_result_and_two_rows_keep_their_own()
    {
        var order = new List<string>();
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, (ok, row) => order.Add("event " + row?.Id));
        Flow.Buy(Small, ok => order.Add("small " + ok));
        Flow.Buy(Big, ok => order.Add("big " + ok));
        // Answered in the opposite order to the buying, to show that a callback is found by its
        // row and not by its turn.
        OrderResult(Order("coins_big", "0", id: "NB2"));
        OrderResult(Order("coins_small", "0", id: "NB1"));
        Assert.Equal(new[] { "big True", $"event {Big}", "small True", $"event {Small}" }, order);
        // The coins stay at 200 because a purchase with a callback leaves the delivery to that
        // callback.
        Assert.Equal(200, Coins);
        // The big order's result carried a price of 199 too, so the 499 counted here comes from
        // the table row.
        Assert.Equal(199 + 499, Record.PayCount);
        Assert.Null(Flow.HeldCallback(Small));
    }

    [Fact]
    public void A_delivery_handler_delivers_live_and_reissued_orders_of_its_row()
    {
        var delivered = new List<string>();
        // Registered by row id and kept after use: the live order and the reissued one, which has
        // its own order id, both reach it.
        Purchaser.RegisterDelivery(Piggy, (ok, row) => delivered.Add($"{ok}:{row.Id}"));
        Flow.Buy(Piggy, null);
        OrderResult(Order("piggy", "0", id: "NB1"));
        Flow.ReissuePurchase();
        Reissued(Order("piggy", "0", id: "NB2"));
        Assert.Equal(new[] { $"True:{Piggy}", $"True:{Piggy}" }, delivered);
        Assert.Equal(2 * 199, Record.PayCount);
    }

    [Fact]
    public void A_reissued_order_of_a_product_the_table_lacks_shows_the_failure()
    {
        Flow.ReissuePurchase();
        // With no row to find for the product, the event carries null and is noted as
        // "False:none".
        Reissued(Order("coins_gone", "0"));
        Assert.Equal(LanguageTool.Get("Recharge_Content"), Tip());
        Assert.Equal(new[] { "False:none" }, _results);
        Assert.Equal(200, Coins);
    }

    // ------------------------------------------------------------------ exactly once

    [Fact]
    public void The_same_order_from_the_live_result_and_two_reissues_after_a_restart_grants_once_and_is_confirmed_each_time()
    {
        Flow.Buy(Small, null);
        OrderResult(Order("coins_small", "0"));
        Flow.ReissuePurchase();
        Reissued(Order("coins_small", "0"));
        Assert.Equal(new[] { "NB1", "NB1" }, _store.Confirmed);
        // a restart: the save read again from the preferences, a new purchase flow with an empty cart
        StorageManager.Instance.SaveToLocal(null);
        StorageManager.Instance.Refresh();
        // The frame after it completes the destruction; Flow asks for Instance anew at each use,
        // so the next call gets a fresh purchase flow that knows the order just from the save.
        EngineObject.Destroy(Flow.gameObject);
        Host.Frame();
        Flow.ReissuePurchase();
        Reissued(Order("coins_small", "0"));
        Flow.ReissuePurchase();
        Reissued(Order("coins_small", "0"));
        // 200 + 500 once, although the order came four times: one live result and three reissues.
        // The repeats grant nothing and raise no event, yet they are confirmed as well.
        Assert.Equal(700, Coins);
        Assert.Equal(199, Record.PayCount);
        Assert.Equal(new[] { $"True:{Small}" }, _results);
        Assert.Equal(4, _store.Confirmed.Count);
    }

    [Fact]
    public void An_order_is_confirmed_only_after_the_save_holding_it_is_on_the_disk()
    {
        PlayerPrefs.Open(Path.Combine(PlatformPaths.persistentDataPath, "prefs.sqlite"));
        Flow.Buy(Small, null);
        // Sent without OrderResult, whose frame could already confirm the order; Drain handles the
        // result on its own, so the moment before the save is written can be checked.
        FromWorker(() => _store.Last.onOrderVerifyResult(Order("coins_small", "0").ToJson()));
        NimboSDK.Drain();
        Assert.Empty(_store.Confirmed);
        // Once the writer is done, the next frame sends the confirmation. An order is thus not
        // confirmed while its goods exist in memory alone.
        PlayerPrefs.WaitForWriter();
        Host.Frame();
        Assert.Equal(new[] { "NB1" }, _store.Confirmed);
    }

    [Theory]
    [InlineData("another product", "coins_big", "42", null)]
    [InlineData("another user", "coins_small", "7", null)]
    [InlineData("other extra data", "coins_small", "42", "coins_big")]
    [InlineData("no order id", "coins_small", "42", null)]
    public void A_confirmed_result_that_does_not_match_the_purchase_is_refused_and_logged(string what, string product, string user, string? ext)
    {
        Flow.Buy(Small, null);
        // Puts coins_big in the cart under the small row, so the result for another product does
        // find an entry and has to be refused because it does not match that row.
        Flow.cartDic["coins_big"] = Table.Store.Get(Small);
        var r = Order(product, "0", id: what == "no order id" ? "" : "NB1", user: user, ext: ext);
        if (what == "no order id") r.orderID = "";
        OrderResult(r);
        Assert.Equal(200, Coins);
        Assert.Empty(Record.PaySettledOrders);
        Assert.Single(Lines(LogType.Error), l => l.Contains("is refused", StringComparison.Ordinal));
        Assert.Equal(LanguageTool.Get("Recharge_Content"), Tip());
    }

    /// <summary>
    /// One text that is not JSON, one without a productID and one whose price is not a number.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"id":"NB1","status":"0","price":199}""")]
    [InlineData("""{"id":"NB1","productID":"coins_small","status":"0","price":"lots"}""")]
    public void A_result_that_does_not_read_grants_nothing_releases_the_mask_and_the_order_stays_deliverable(string json)
    {
        Flow.Buy(Small, null);
        FromWorker(() => _store.Last.onOrderVerifyResult(json));
        Host.Frame();
        Assert.Equal(200, Coins);
        Assert.False(Flow.IsWaiting("coins_small"));
        Assert.Equal(0, UI.NetMaskCount);
        Assert.Single(Lines(LogType.Error));
        // The unreadable result did not mark NB1 as settled, so the reissue of the same order
        // still grants: 200 + 500 = 700.
        Flow.ReissuePurchase();
        Reissued(Order("coins_small", "0"));
        Assert.Equal(700, Coins);
    }

    // ------------------------------------------------------------------ coin sales and the mask

    [Theory]
    [InlineData(150, true, 0)]
    [InlineData(149, false, 149)]
    public void A_coin_sale_needs_the_whole_price(int coins, bool sold, int left)
    {
        // Exactly the price is enough and leaves 0; one coin less sells nothing and takes nothing.
        // Both outcomes raise the purchase event, and the payment side is not asked.
        User.SetGoodsCount(Coin, coins);
        Flow.Buy(CoinSale, null);
        Assert.Equal(left, Coins);
        Assert.Equal(sold ? 5 : 0, User.GetGoodsCount(101));
        Assert.Equal(new[] { $"{sold}:{CoinSale}" }, _results);
        Assert.Equal(sold ? null : LanguageTool.Get("NotEnough_Coin_Content02"), Tip());
        Assert.Empty(_store.Paid);
    }

    [Fact]
    public void Offline_a_coin_sale_fails_with_the_failure_dialog_and_no_event()
    {
        // The 200 coins would cover the price of 150, so the missing connection alone stops this
        // sale.
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;
        Flow.Buy(CoinSale, null);
        Assert.Equal(200, Coins);
        Assert.Empty(_results);
        Assert.Equal(LanguageTool.Get("Recharge_Content"), Tip());
    }

    [Fact]
    public void A_mask_without_an_order_result_drops_after_a_minute_and_says_the_purchase_will_be_delivered()
    {
        Flow.Buy(Small, null);
        PaymentStep(Order("coins_small", "1"));
        // The limit is in seconds and counted at 30 frames each. The first run stops about ten
        // frames short of it, and the 20 frames after it go past.
        Host.Frame((int)(Purchaser.MaskLimit * 30) - 10);
        Assert.True(Flow.IsWaiting("coins_small"));
        Host.Frame(20);
        Assert.False(Flow.IsWaiting("coins_small"));
        Assert.Equal(0, UI.NetMaskCount);
        Assert.Equal(LanguageTool.Get("Recharge_Pending_Content"), Tip());
        // Dropping the mask does not cancel the order: a later reissue still delivers the 500
        // coins.
        Flow.ReissuePurchase();
        Reissued(Order("coins_small", "0"));
        Assert.Equal(700, Coins);
    }
}
