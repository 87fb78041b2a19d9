using System.Globalization;
using com.nimbosdk.sdk;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The one place where the rows of the store table are bought: coin sales, paid from the player's coins and settled at
/// once, and real-money products, paid through the payment bridge, whose results come back later one by one (the
/// payment step, the order result, or a redelivery of an order paid but never delivered). Goods are granted only for a
/// confirmed order ("0") whose product is the row's and whose user and extra data are what the purchase sent. Each
/// order is settled once: its id is kept in the save with its goods and records, so a result delivered again grants
/// nothing; the order is confirmed to the payment side only once that save is on the disk. The network-wait mask of a
/// purchase is keyed by its product id; after <see cref="MaskLimit"/> s without an order result it drops and the player
/// is told that the purchase will be delivered. Every outcome is announced as "OnPurchaseResult"(success, row).
/// </summary>
public sealed class Purchaser : D_MonoSingleton<Purchaser>
{
    /// <summary>Game seconds the network-wait mask of a purchase waits for its order result.</summary>
    public const float MaskLimit = 60f;

    /// <summary>Product id → the store row awaiting a result (none for a redelivered order of a product the table lacks).</summary>
    public readonly Dictionary<string, TableStore?> cartDic = new(StringComparer.Ordinal);

    // held completion callbacks, by store row
    private readonly Dictionary<int, Action<bool>> _callbacks = new();
    // product ids whose wait mask is up, with the game time it drops
    private readonly List<(string productId, double due)> _masks = new();
    // settled orders waiting for their save to reach the disk before they are confirmed
    private readonly List<(long snapshot, PaymentResult result)> _unconfirmed = new();

    // delivery handlers by store row: they deliver the row's goods themselves, for live and redelivered orders alike
    private static readonly Dictionary<int, Action<bool, TableStore>> Deliveries = new();
    // handlers told of a real-money order of their store row as it is placed, before the payment goes out
    private static readonly Dictionary<int, Action<TableStore>> Placements = new();

    static Purchaser()
    {
        ResetRegistry.Register("Purchaser", () =>
        {
            Deliveries.Clear();
            Placements.Clear();
            _current = null;
        }, 10);
    }

    // the purchase flow made in this run, for questions that must not make it
    private static Purchaser? _current;

    /// <summary>The products whose purchases wait for their order results; none while no purchase flow is made.</summary>
    public static IEnumerable<string> WaitingProducts() =>
        EngineObject.IsAlive(_current) ? _current!._masks.Select(m => m.productId).ToList() : Enumerable.Empty<string>();

    /// <summary>
    /// Registers the delivery of a store row: a confirmed order of the row grants none of its goods, and the handler is
    /// told the outcome (before "OnPurchaseResult"), whether the order was bought now or redelivered. For a confirmed
    /// order the handler runs as the order is settled, so what it writes goes to the disk in the order's own save.
    /// </summary>
    public static void RegisterDelivery(int storeId, Action<bool, TableStore> handler) => Deliveries[storeId] = handler;

    public static void UnregisterDelivery(int storeId) => Deliveries.Remove(storeId);

    /// <summary>
    /// Registers a handler told of each real-money order of a store row as it is placed; what it writes is saved before
    /// the payment goes out, so it is on the disk whenever the order's result comes, in this run or after a restart.
    /// </summary>
    public static void RegisterPlacement(int storeId, Action<TableStore> handler) => Placements[storeId] = handler;

    public static void UnregisterPlacement(int storeId) => Placements.Remove(storeId);

    /// <summary>The callback the latest <see cref="Buy"/> of a row holds, if any.</summary>
    public Action<bool>? HeldCallback(int storeId) => _callbacks.GetValueOrDefault(storeId);

    /// <summary>Puts the three order handlers into the payment bridge's result slots.</summary>
    public override void Initialize()
    {
        _current = this;
        NimboSDK.onPaymentResult = PurchaseCallback;
        NimboSDK.onOrderVerifyResult = OrderVerifyCallback;
        NimboSDK.onReissueVerifyResult = OnReissueVerifyResult;
    }

    private static UserInfo User => DataManager.Instance.userInfo;

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>The user id a payment is sent for: the account's uid, else this device's id.</summary>
    public static string UserId()
    {
        var uid = StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account) && account.Uid != 0
            ? account.Uid.ToString(CultureInfo.InvariantCulture) : "";
        return uid.Length > 0 ? uid : DeviceHelper.GetDeviceId();
    }

    // ------------------------------------------------------------------ buying

    /// <summary>
    /// Buys the store row with that id. While a callback is held for the row, a confirmed order grants none of the
    /// row's goods: the caller delivers them from the callback, which is told the outcome.
    /// </summary>
    public void Buy(int storeId, Action<bool>? callback)
    {
        if (callback != null) _callbacks[storeId] = callback;
        else _callbacks.Remove(storeId);
        var row = Table.Store.Get(storeId);
        if (row == null)
        {
            DebugUtil.Log("传入的storeID找不到：" + storeId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (CommonUtil.IsNetWorkInterruption())
        {
            DebugUtil.LogError("NetWork interruption or NimboSDK not init");
            DealPurchaseFail(null);
            return;
        }
        var productId = row.ProductId ?? "";
        cartDic[productId] = row;
        if (row.IsCoinSale == 1) CoinSale(row);
        else Pay(row, productId);
    }

    private void CoinSale(TableStore row)
    {
        var user = User;
        if (user.Coins < row.Price)
        {
            Notice("NotEnough_Coin_Content02");
            EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, false, row);
            return;
        }
        var price = row.Price.ToString(CultureInfo.InvariantCulture);
        user.ChangeGoodsCountWithFly(row.Content);
        user.ChangeGoodsCount(row.Content, new Dictionary<string, string> { ["Action"] = "5", ["Price"] = price, ["ProductId"] = row.ProductId ?? "" });
        if (row.Content.Count > 0) ShowReward(row);
        user.ChangeGoodsCount(Table.GoodsId.Coin, -row.Price, -1, new Dictionary<string, string> { ["Action"] = "24" });
        user.AddPurchaseProduct(row);
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, row);
    }

    private void Pay(TableStore row, string productId)
    {
        var userId = UserId();
        TableBI.Recharge_status(productId, "", row.Price, "-1", -1, "-1", row.Id);
        if (Placements.TryGetValue(row.Id, out var placed))
        {
            EngineLog.Guard(() => placed(row), "Purchaser placement");
            StorageManager.Instance.SaveToLocal(null);
        }
        RaiseMask(productId);
        NimboSDK.getInstance().pay(userId, productId, "1", row.Price, productId);
    }

    /// <summary>Asks the payment SDK to deliver again the orders paid but not settled.</summary>
    public void ReissuePurchase()
    {
        DebugUtil.Log("执行补单！！！");
        NimboSDK.getInstance().reissuePurchase();
    }

    // ------------------------------------------------------------------ results

    /// <summary>Every text field that is none becomes the empty text.</summary>
    public static PaymentResult CheckPaymentResult(PaymentResult result)
    {
        result.id ??= "";
        result.orderID ??= "";
        result.productID ??= "";
        result.currency ??= "";
        result.userID ??= "";
        result.ext ??= "";
        result.status ??= "";
        result.errorCode ??= "";
        result.errorDesc ??= "";
        result.paymentType ??= "";
        result.expiryTime ??= "";
        return result;
    }

    /// <summary>The cart's row for the result's product, or none.</summary>
    public TableStore? getProductByPayResult(PaymentResult? result)
    {
        if (result == null || string.IsNullOrEmpty(result.productID)) return null;
        return cartDic.GetValueOrDefault(result.productID);
    }

    /// <summary>The payment step: the mask stays after "1", falls otherwise; nothing is granted.</summary>
    public void PurchaseCallback(PaymentResult result)
    {
        CheckPaymentResult(result);
        var row = getProductByPayResult(result);
        if (row == null) return;
        if (result.status != PaymentResult.PAYMENT_SUCCESS) LowerMask(row.ProductId);
        TableBI.Recharge_status(result.productID, result.orderID, row.Price, result.status, 1, result.paymentType, row.Id);
    }

    /// <summary>The order result: settled, and after "4" a redelivery is asked for.</summary>
    public void OrderVerifyCallback(PaymentResult result)
    {
        CheckPaymentResult(result);
        var row = getProductByPayResult(result);
        if (row != null) LowerMask(row.ProductId);
        if (result.id!.Length > 0 && result.productID!.Length > 0 && row != null)
            TableBI.Recharge_status(result.productID, result.orderID, row.Price, result.status, 2, result.paymentType, row.Id);
        DealPurchaseSuc(result);
        if (result.status == PaymentResult.VERIFY_SERVER_FAILED) ReissuePurchase();
    }

    /// <summary>The redelivered orders, each put back into the cart and settled on its own.</summary>
    public void OnReissueVerifyResult(List<PaymentResult>? list)
    {
        if (list == null)
        {
            DebugUtil.Log("没有需要补单的订单！！！");
            return;
        }
        DebugUtil.Log("有" + list.Count.ToString(CultureInfo.InvariantCulture) + "单需要补单！！！");
        var n = 0;
        foreach (var result in list)
        {
            n++;
            CheckPaymentResult(result);
            var row = Table.Store.GetAll().FirstOrDefault(s => s.ProductId == result.productID);
            cartDic[result.productID!] = row;
            var nth = n.ToString(CultureInfo.InvariantCulture);
            DebugUtil.Log("第" + nth + "个补单:" + result.productID + " __状态:" + result.status);
            DebugUtil.Log("找到第" + nth + "个补单商品:" + (row?.Name ?? "空"));
            if (result.id!.Length > 0 && result.productID!.Length > 0 && row != null)
                TableBI.Recharge_status(result.productID, result.orderID, row.Price, result.status, 3, result.paymentType, row.Id);
            DealPurchaseSuc(result);
        }
    }

    /// <summary>Settles an order result: grants and records a genuine confirmed order once; anything else shows the failure.</summary>
    public void DealPurchaseSuc(PaymentResult? result)
    {
        var row = getProductByPayResult(result);
        bool outcome;
        Action<bool>? callback = null;
        if (result == null || row == null)
        {
            DebugUtil.Log("Nimbo:返回数据为空");
            // an empty result is one the bridge could not read, and logged
            if (result != null && string.IsNullOrEmpty(result.productID) && result.SettlementKey.Length > 0)
                EngineLog.Error("Purchaser: an order result names no product; nothing is granted");
            DealPurchaseFail(result);
            outcome = false;
        }
        else
        {
            LowerMask(row.ProductId);
            var key = result.SettlementKey;
            if (result.status == PaymentResult.VERIFY_SUCCESS && key.Length > 0 && Record.PaySettledOrders.Contains(key))
            {
                // delivered before: nothing more, but the payment side is told again that it is delivered
                DebugUtil.Log("Purchaser: order " + key + " is settled already");
                cartDic.Remove(result.productID!);
                Confirm(result);
                return;
            }
            callback = _callbacks.GetValueOrDefault(row.Id);
            if (result.status == PaymentResult.VERIFY_SUCCESS && Refusal(result, row, key) is { } why)
            {
                EngineLog.Error("Purchaser: the order result for " + row.ProductId + " is refused: " + why);
                DealPurchaseFail(result);
                outcome = false;
            }
            else if (result.status == PaymentResult.VERIFY_SUCCESS)
            {
                Grant(result, row, key, delegated: callback != null || Deliveries.ContainsKey(row.Id));
                outcome = true;
            }
            else
            {
                DebugUtil.Log("Nimbo:支付失败");
                DealPurchaseFail(result);
                outcome = false;
            }
            cartDic.Remove(result.productID!);
        }
        if (row != null)
        {
            _callbacks.Remove(row.Id);
            if (callback != null) EngineLog.Guard(() => callback(outcome), "Purchaser callback");
            // a confirmed order was delivered as it was settled
            if (!outcome && Deliveries.TryGetValue(row.Id, out var deliver)) EngineLog.Guard(() => deliver(false, row), "Purchaser delivery");
        }
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, outcome, row);
    }

    // why a confirmed order may not be delivered, or none
    private static string? Refusal(PaymentResult result, TableStore row, string key)
    {
        if (key.Length == 0) return "it carries no order id";
        if (result.productID != row.ProductId) return "its product is not the row's";
        if (result.userID != UserId()) return "it was paid for another user";
        if (result.ext != row.ProductId) return "its extra data is not what the purchase sent";
        return null;
    }

    private void Grant(PaymentResult result, TableStore row, string key, bool delegated)
    {
        var user = User;
        if (!delegated)
        {
            user.ChangeGoodsCountWithFly(row.Content);
            user.ChangeGoodsCount(row.Content, new Dictionary<string, string>
            {
                ["Action"] = "5",
                ["Price"] = row.Price.ToString(CultureInfo.InvariantCulture),
                ["ProductId"] = row.ProductId ?? "",
                ["orderId"] = result.id ?? "",
                ["thirdPartyOrderId"] = result.orderID ?? "",
            });
            if (row.Content.Count > 0) ShowReward(row);
        }
        if (Deliveries.TryGetValue(row.Id, out var deliver)) EngineLog.Guard(() => deliver(true, row), "Purchaser delivery");
        user.AddPurchaseProduct(row);
        if (result.paymentType == "1" && !GameConfig.Instance.DebugEnable)
            CalyxSdk.getInstance().logEventPurchase(AssetBundleConfig.Instance.AppChannel.ToString(), row.ProductId, row.Name, row.Price, row.Price, "USD",
                new Dictionary<string, string>
                {
                    ["orderId"] = result.id ?? "",
                    ["productID"] = result.productID ?? "",
                    ["thirdPartyOrderId"] = result.orderID ?? "",
                    ["level"] = user.Level.ToString(CultureInfo.InvariantCulture),
                });
        var record = Record;
        record.PayCount += row.Price;
        record.LastPayTime = SystemClock.Now;
        record.PaySettledOrders.Add(key);
        // the goods, the records and the settled id go to the disk in one save; the order is confirmed once it is there
        var storage = StorageManager.Instance;
        storage.SaveToLocal(null);
        _unconfirmed.Add((storage.LastSnapshot, result));
    }

    private void Confirm(PaymentResult result)
    {
        if (PlayerPrefs.IsCommitted(StorageManager.Instance.LastSnapshot)) NimboAndroid.confirmOrder(result);
        else _unconfirmed.Add((StorageManager.Instance.LastSnapshot, result));
    }

    /// <summary>The failure dialog; the wait mask of the result's product falls (one count when the product is unknown).</summary>
    public void DealPurchaseFail(PaymentResult? result)
    {
        var productId = result?.productID;
        if (!string.IsNullOrEmpty(productId) && _masks.Any(m => m.productId == productId)) LowerMask(productId);
        else if (_masks.Count > 0) LowerMask(_masks[0].productId);
        else UIManager.Instance?.NetMask(false, "");
        Notice("Recharge_Content");
    }

    // ------------------------------------------------------------------ masks and dialogs

    private void RaiseMask(string productId)
    {
        _masks.Add((productId, Time.unscaledTimeAsDouble + MaskLimit));
        UIManager.Instance?.NetMask(true, productId);
    }

    private void LowerMask(string? productId)
    {
        var i = _masks.FindIndex(m => m.productId == productId);
        if (i < 0) return;
        _masks.RemoveAt(i);
        UIManager.Instance?.NetMask(false, productId);
    }

    /// <summary>Whether a purchase of that product waits behind the network-wait mask.</summary>
    public bool IsWaiting(string productId) => _masks.Any(m => m.productId == productId);

    private static void ShowReward(TableStore row) =>
        UIManager.Instance?.ShowUI(UIModuleEnum.UIGetReward, row.Content, LanguageTool.Get("Recharge_Success_Title"));

    private static void Notice(string content) =>
        UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"), LanguageTool.Get(content),
            LanguageTool.Get("Button_ok"), (Action)(() => UIManager.Instance?.HideUI(UIModuleEnum.UICommonTipWithTitle, true)));

    protected override void Update()
    {
        var now = Time.unscaledTimeAsDouble;
        for (var i = 0; i < _masks.Count; i++)
        {
            if (_masks[i].due > now) continue;
            var productId = _masks[i].productId;
            DebugUtil.Log("Purchaser: no order result for " + productId + " yet; it will be delivered later");
            LowerMask(productId);
            i--;
            Notice("Recharge_Pending_Content");
        }
        for (var i = 0; i < _unconfirmed.Count; i++)
        {
            if (!PlayerPrefs.IsCommitted(_unconfirmed[i].snapshot)) continue;
            NimboAndroid.confirmOrder(_unconfirmed[i].result);
            _unconfirmed.RemoveAt(i--);
        }
    }
}
