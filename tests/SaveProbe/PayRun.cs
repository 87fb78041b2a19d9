using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using com.nimbosdk.sdk;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace SaveProbe;

/// <summary>
/// The purchase run of the probe ("pay MODE"), against a payment side that keeps its open orders in a file of the data
/// folder, as a store keeps them across the game's restarts:
/// <code>
/// pay die-at-settle    buys store row 10101; the moment its confirmed order is settled, the process kills itself
/// pay die-at-commit    the same, but it kills itself once the save holding the order is on the disk and confirmed
/// pay die-at-pay       (with "piggy-") the same, but it kills itself as the bank has paid, before the order's save
/// pay reissue          asks for a redelivery, prints "coins N" once it is settled, and ends
/// </code>
/// With "gift-" before the mode the purchase is the product of the limited gift 4, put on show first, and the redelivery
/// also prints "gift STATE SHOWN" (its saved state and whether it is still on show). With "piggy-" the purchase breaks
/// the first piggy bank, opened with 700 coins first, and the redelivery also prints "piggy COINS MARK" (the bank's
/// coins and its saved end time, -1 once bought).
/// Each mode prints "ready" when the game is up.
/// </summary>
public static class PayRun
{
    public const int StoreId = 10101, GiftId = 4, GiftStoreId = 11004, PiggyId = 1, PiggyCoins = 700;

    public static int Run(string mode, HeadlessHost host)
    {
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var store = new FileStore(Path.Combine(PlatformPaths.persistentDataPath, "probe-orders.json"));
        NimboAndroid.Native = store;
        NimboSDK.initAndroid("104217", "probe-key", false);
        var flow = Purchaser.Instance;
        var user = DataManager.Instance.userInfo;
        var gift = mode.StartsWith("gift-", StringComparison.Ordinal);
        if (gift) mode = mode["gift-".Length..];
        var piggy = mode.StartsWith("piggy-", StringComparison.Ordinal);
        if (piggy) mode = mode["piggy-".Length..];
        PiggyBankDelivery.Register();
        var storeId = gift ? GiftStoreId : piggy ? CommonUtil.GetStoreIdByPlatform(Table.PiggyBank.Get(PiggyId)!.StoreId) : StoreId;
        var gifts = ActivityManager.Instance.LimitGiftLogic!;
        var record = StorageManager.Instance.GetStorage<StorageUserInfo>();
        if (gift && mode != "reissue")
        {
            // the gift was offered a while before the purchase: its record is on the disk already
            record.LevelGifts[GiftId] = new Int3(SystemClock.Now, LimitGiftLogic.Offered, 0);
            StorageManager.Instance.SaveToLocal(null);
            PlayerPrefs.WaitForWriter();
            gifts.Refresh();
        }
        gifts.Init();
        if (piggy && mode != "reissue")
        {
            // the bank was opened and filled a while before the purchase: its record is on the disk already
            user.Level = Table.PiggyBank.Get(PiggyId)!.TriggerLevel;
            if (CommonUtil.IsOpenedPiggyBank() != PiggyId) throw new InvalidOperationException("the first piggy bank did not open");
            record.PiggyBankCoin = PiggyCoins;
            StorageManager.Instance.SaveToLocal(null);
            PlayerPrefs.WaitForWriter();
        }
        var settled = false;
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, (_, _) => settled = true);
        Console.WriteLine("ready " + user.Coins.ToString(CultureInfo.InvariantCulture));
        if (mode == "reissue")
        {
            flow.ReissuePurchase();
            for (var i = 0; i < 300 && store.Reissues == 0; i++) host.Frame();
            for (var i = 0; i < 30; i++) host.Frame();
            PlayerPrefs.WaitForWriter();
            Console.WriteLine("coins " + user.Coins.ToString(CultureInfo.InvariantCulture));
            if (piggy)
                Console.WriteLine("piggy " + record.PiggyBankCoin.ToString(CultureInfo.InvariantCulture) + " "
                    + (record.PiggyBankReward.TryGetValue(PiggyId, out var mark) ? mark.ToString(CultureInfo.InvariantCulture) : "none"));
            if (gift)
                Console.WriteLine("gift " + (record.LevelGifts.TryGetValue(GiftId, out var r) ? r.field2.ToString(CultureInfo.InvariantCulture) : "none")
                    + " " + gifts.ShowingList.Any(g => g.Id == GiftId).ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        var row = Table.Store.Get(storeId)!;
        flow.Buy(storeId, null);
        var order = new PaymentResult
        {
            id = "NB-probe-1", orderID = "SBX.probe-1", productID = row.ProductId, price = row.Price, userID = Purchaser.UserId(),
            ext = row.ProductId, status = PaymentResult.VERIFY_SUCCESS, paymentType = "1",
        };
        store.Open(order);
        if (mode == "die-at-pay")
            // the bank has paid in memory, and the order's save has not been made
            Purchaser.RegisterDelivery(storeId, (ok, paid) =>
            {
                PiggyBankDelivery.Deliver(ok, paid);
                Console.WriteLine("paid");
                Console.Out.Flush();
                Process.GetCurrentProcess().Kill();
            });
        if (mode == "die-at-settle")
            EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, (_, _) =>
            {
                Console.WriteLine("settled");
                Console.Out.Flush();
                Process.GetCurrentProcess().Kill();
            });
        Task.Run(() => store.Last!.onOrderVerifyResult(order.ToJson())).Wait();
        for (var i = 0; i < 300 && !settled; i++) host.Frame();
        PlayerPrefs.WaitForWriter();
        for (var i = 0; i < 300 && store.Confirmed == 0; i++) host.Frame();
        Console.WriteLine("committed " + store.Confirmed.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        return 1;
    }

    /// <summary>A payment side whose paid, unconfirmed orders live in a JSON file; a redelivery offers them as confirmed.</summary>
    private sealed class FileStore(string path) : INimboNative
    {
        public PaymentCallback? Last;
        public int Reissues, Confirmed;

        public void Open(PaymentResult order) => File.WriteAllText(path, NimboJson.ResultList(Read().Append(order)));

        private List<PaymentResult> Read() => File.Exists(path) ? NimboJson.ReadResultList(File.ReadAllText(path)) : new List<PaymentResult>();

        public void init(string appId, string googlePublicKey, bool isDebug) { }
        public void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback) => Last = callback;
        public void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback) { }

        public void reissuePurchase(ReissueCallback callback)
        {
            var json = NimboJson.ResultList(Read());
            Task.Run(() => callback.onReissueVerifyResult(json)).Wait();
            Reissues++;
        }

        public void confirmOrder(PaymentResult result)
        {
            File.WriteAllText(path, NimboJson.ResultList(Read().Where(o => o.SettlementKey != result.SettlementKey)));
            Interlocked.Increment(ref Confirmed);
        }
    }
}
