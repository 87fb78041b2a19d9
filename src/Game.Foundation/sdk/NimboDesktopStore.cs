using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Engine.Runtime;
using com.nimbosdk.sdk;

/// <summary>A purchase the sandbox checkout asks the player about: the product id and its price in cents.</summary>
public sealed record SandboxCheckout(string ProductId, int Price);

/// <summary>
/// The desktop stand-in of the payment SDK's own side, backed by the local server's sandbox store
/// (<see cref="GameConfig.Sandbox_Store"/>). It calls back only from worker threads, with the SDK's JSON texts. The
/// stand-in key "PAY" says what a payment does: "interactive" (the default) asks the player in the sandbox checkout;
/// "approve" pays ("1", then "0" or the store's answer after <see cref="VerifyDelay"/> s); "cancel" ("2"); "fail" ("2"
/// with an error code and text); "pending" ("1", then "4"); "refuse" ("1", then "3"); "lose" ("1" and no order result
/// until a redelivery). A redelivery lists the user's paid orders the game has not confirmed, each verified by the store.
/// Product requests answer from the store's catalogue after <see cref="ProductDelay"/> s, or fail when "PAY_PRODUCTS"
/// is "fail". Receipts stay inside the stand-in; they are never logged.
/// </summary>
public sealed class NimboDesktopStore : INimboNative
{
    public const string Key = "PAY", ProductsKey = "PAY_PRODUCTS";
    public const string Interactive = "interactive", Approve = "approve", Cancel = "cancel", Fail = "fail", Pending = "pending", Refuse = "refuse", Lose = "lose";
    public static readonly string[] Outcomes = { Interactive, Approve, Cancel, Fail, Pending, Refuse, Lose };

    /// <summary>Game seconds from the payment step to the order result.</summary>
    public const float VerifyDelay = 0.5f;

    /// <summary>Game seconds from a product request to its answer.</summary>
    public const float ProductDelay = 0.3f;

    /// <summary>The error code and text of a failed payment.</summary>
    public const string FailCode = "-1001", FailText = "the sandbox payment was declined";

    /// <summary>The error code and text when the sandbox store cannot be reached.</summary>
    public const string UnreachableCode = "-1002", UnreachableText = "the sandbox store cannot be reached";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>How long a request waits for the embedded server to finish starting.</summary>
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(10);

    /// <summary>Shows the sandbox checkout (main thread) and hands the chosen outcome on; none pays at once.</summary>
    public static Action<SandboxCheckout, Action<string>>? Checkout;

    /// <summary>The user whose open orders a redelivery asks for.</summary>
    public static Func<string>? CurrentUser;

    /// <summary>The lost-order mode of the debug options: a paid order gets no order result until a redelivery.</summary>
    public static bool MissOrder;

    static NimboDesktopStore()
    {
        ResetRegistry.Register("NimboDesktopStore", () =>
        {
            Checkout = null;
            CurrentUser = null;
            MissOrder = false;
        }, 10);
    }

    /// <summary>What a payment does now.</summary>
    public static string Outcome => StandIns.Get(Key, Interactive, Outcomes);

    private static string StoreUrl => GameConfig.Instance.Sandbox_Store.TrimEnd('/');

    public void init(string appId, string googlePublicKey, bool isDebug)
    {
        // the stand-in needs no key: it is not kept
    }

    public void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback)
    {
        var outcome = Outcome;
        if (outcome == Interactive)
        {
            var checkout = Checkout;
            if (checkout != null)
            {
                checkout(new SandboxCheckout(itemId, usdBasePrice), chosen => Pay(chosen, userid, itemId, usdBasePrice, extData, callback));
                return;
            }
            outcome = Approve;
        }
        Pay(outcome, userid, itemId, usdBasePrice, extData, callback);
    }

    // runs one payment to its end, each answer from a worker thread
    private static void Pay(string outcome, string userid, string itemId, int price, string ext, PaymentCallback callback)
    {
        if (MissOrder && outcome == Approve) outcome = Lose;
        var result = new PaymentResult { productID = itemId, price = price, currency = "USD", userID = userid, ext = ext, paymentType = "1", expiryTime = "" };
        if (outcome is Cancel or Fail)
        {
            result.status = PaymentResult.PAYMENT_FAILED;
            if (outcome == Fail) (result.errorCode, result.errorDesc) = (FailCode, FailText);
            Worker("payment declined", () =>
            {
                callback.onPaymentResult(result.ToJson());
                callback.onOrderVerifyResult(result.ToJson());
            });
            return;
        }
        var clock = StandInClock.Instance;
        Worker("payment", () =>
        {
            var order = Post("orders", new { productId = itemId, userId = userid, ext, paid = outcome != Refuse });
            var receipt = Text(order, "receipt");
            if (order == null || receipt == null)
            {
                result.status = PaymentResult.PAYMENT_FAILED;
                (result.errorCode, result.errorDesc) = (UnreachableCode, UnreachableText);
                callback.onPaymentResult(result.ToJson());
                callback.onOrderVerifyResult(result.ToJson());
                return;
            }
            var orderId = Text(order, "orderId") ?? "";
            result.orderID = orderId;
            result.id = "NB" + orderId;
            result.status = PaymentResult.PAYMENT_SUCCESS;
            callback.onPaymentResult(result.ToJson());
            if (outcome == Lose) return;
            if (outcome == Pending)
            {
                result.status = PaymentResult.VERIFY_SERVER_FAILED;
                callback.onOrderVerifyResult(result.ToJson());
                return;
            }
            clock.Later(VerifyDelay, "payment order result", () =>
            {
                result.status = Verify(receipt, itemId, price, userid);
                callback.onOrderVerifyResult(result.ToJson());
            });
        });
    }

    public void reissuePurchase(ReissueCallback callback)
    {
        var user = CurrentUser?.Invoke() ?? "";
        Worker("payment re-issue", () =>
        {
            var results = new List<PaymentResult>();
            foreach (var (order, receipt) in OpenOrders(user))
            {
                var r = ResultOf(order);
                r.status = Verify(receipt, r.productID, r.price, r.userID);
                results.Add(r);
            }
            callback.onReissueVerifyResult(NimboJson.ResultList(results));
        });
    }

    public void confirmOrder(PaymentResult result)
    {
        var user = result.userID ?? "";
        var orderId = result.orderID ?? "";
        Worker("payment confirmation", () =>
        {
            foreach (var (order, receipt) in OpenOrders(user))
                if (Text(order, "orderId") == orderId)
                    Post("confirm", new { receipt });
        });
    }

    public void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback)
    {
        List<string> ids, subs;
        try
        {
            ids = NimboJson.ReadIdList(inAppJson);
            subs = NimboJson.ReadIdList(subsJson);
        }
        catch (FormatException e)
        {
            EngineLog.Error("NimboDesktopStore: a product request does not read: " + e.Message);
            Worker("product details", callback.onFailed);
            return;
        }
        var store = NimboSDK.ProductStore;
        if (store != null)
        {
            Dictionary<string, Product>? answer;
            try { answer = store(ids, subs); }
            catch (Exception e)
            {
                DebugUtil.LogError("product request failed: " + e.Message);
                answer = null;
            }
            Worker("product details", () =>
            {
                if (answer != null) callback.onProductsInfo(NimboJson.Products(answer));
                else callback.onFailed();
            });
            return;
        }
        var fail = StandIns.Get(ProductsKey, "answer", "answer", "fail") == "fail";
        if (StoreUrl.Length == 0 && GameConfig.Instance.GatewayStarting == null && !fail)
        {
            // no store to ask: the store knows no product, so the price texts keep their table prices
            Worker("product details", () => callback.onProductsInfo(""));
            return;
        }
        StandInClock.After(ProductDelay, "product details", () =>
        {
            var reply = fail ? null : Post("products", new { ids });
            if (reply == null || !reply.Value.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                callback.onFailed();
                return;
            }
            var products = new Dictionary<string, Product>();
            foreach (var p in list.EnumerateArray())
            {
                var id = Text(p, "productId") ?? "";
                var cents = p.TryGetProperty("price", out var v) && v.TryGetInt32(out var c) ? c : 0;
                var symbol = Text(p, "symbol") ?? "$";
                products[id] = new Product
                {
                    productId = id,
                    price = symbol + (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture),
                    currency = Text(p, "currency"),
                    title = Text(p, "title"),
                    desc = "",
                    currencySymbol = symbol,
                };
            }
            callback.onProductsInfo(NimboJson.Products(products));
        });
    }

    private static PaymentResult ResultOf(JsonElement order) => new()
    {
        orderID = Text(order, "orderId") ?? "",
        id = "NB" + Text(order, "orderId"),
        productID = Text(order, "productId") ?? "",
        price = order.TryGetProperty("price", out var p) && p.TryGetInt32(out var v) ? v : 0,
        currency = "USD",
        userID = Text(order, "userId") ?? "",
        ext = Text(order, "ext") ?? "",
        paymentType = "1",
        errorCode = "",
        errorDesc = "",
        expiryTime = "",
    };

    private static IEnumerable<(JsonElement order, string receipt)> OpenOrders(string user)
    {
        var reply = Post("reissue", new { userId = user });
        if (reply == null || !reply.Value.TryGetProperty("orders", out var orders) || orders.ValueKind != JsonValueKind.Array) yield break;
        foreach (var o in orders.EnumerateArray())
            if (Text(o, "receipt") is { } receipt) yield return (o, receipt);
    }

    // the store's answer, or "4" (cannot be confirmed now) when it cannot be reached
    private static string Verify(string receipt, string? productId, int price, string? userId)
    {
        var reply = Post("verify", new { receipt, productId, price, userId });
        return Text(reply, "status") ?? PaymentResult.VERIFY_SERVER_FAILED;
    }

    private static string? Text(JsonElement? e, string key) =>
        e is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // one request to the store (worker thread); none when it cannot be reached or answers with an error
    private static JsonElement? Post(string path, object body)
    {
        // the embedded server may still be starting: its store's address is known once it listens
        try { GameConfig.Instance.GatewayStarting?.Wait(StartWait); }
        catch (AggregateException) { }
        var url = StoreUrl;
        if (url.Length == 0) return null;
        try
        {
            using var reply = Http.PostAsJsonAsync(url + "/" + path, body).GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            var root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || code.GetInt32() != 0)
            {
                EngineLog.Error($"NimboDesktopStore: the sandbox store refused /{path}");
                return null;
            }
            return root;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            EngineLog.Error($"NimboDesktopStore: the sandbox store cannot be reached for /{path} ({e.Message})");
            return null;
        }
    }

    private static void Worker(string what, Action work) => OutsideWork.Run("payment stand-in: " + what, () =>
    {
        try { work(); }
        catch (Exception e) { EngineLog.Exception(e, "payment stand-in: " + what); }
        return true;
    });
}
