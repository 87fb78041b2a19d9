/*
 * Times the main-thread cost of settling confirmed orders, one at a time, against a mute store.
 * PurchaseBench builds the game and a heavy save, then feeds hand-made payment results straight to
 * the purchaser, so no billing round trip is measured. Its orders share one game state, which is
 * reset at the end.
 */
using System.Diagnostics;
using com.nimbosdk.sdk;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Bench;

// The purchase flow's budget on the main thread: settling one confirmed order of a coin pack (the goods and their
// flight, the reward panel, the purchase records, the settled order id and the save handed to the writer thread) on
// a level-500 save, at most 2 ms.
public static partial class Program
{
    /// <summary>
    /// Every method is empty and no callback is ever invoked, so a settlement starts only where the
    /// bench calls DealPurchaseSuc itself.
    /// </summary>
    private sealed class SilentStore : INimboNative
    {
        public void init(string appId, string googlePublicKey, bool isDebug) { }
        public void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback) { }
        public void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback) { }
        public void reissuePurchase(ReissueCallback callback) { }
        public void confirmOrder(PaymentResult result) { }
    }

    private static void PurchaseBench()
    {
        var (root, host) = GameWithContent();
        using var _ = host;
        try
        {
            Game.GameBoot.RegisterScenes();
            var ui = UISystemBuilder.Build();
            UICommonLogic.Instance!.Init();
            FillLevel500(StorageManager.Instance);
            NimboAndroid.Native = new SilentStore();
            var flow = Purchaser.Instance;
            // First throws if the table has no matching row, which ends the run before anything is
            // timed.
            var row = Table.Store.GetAll().First(r => r.Platform == 2 && r.IsCoinSale != 1 && r.Content.Count > 0);
            var user = Purchaser.UserId();
            var n = 0;
            double Settle()
            {
                // Gives each order, warm-up included, an id not used before in this run.
                n++;
                var result = new PaymentResult
                {
                    id = "NB" + n, orderID = "SBX." + n, productID = row.ProductId, userID = user, ext = row.ProductId,
                    status = PaymentResult.VERIFY_SUCCESS, paymentType = "1",
                };
                flow.cartDic[row.ProductId!] = row;
                var t0 = Stopwatch.GetTimestamp();
                flow.DealPurchaseSuc(result);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Closing the panel and running a frame come after the clock is read, so their
                // cost stays out of the figure.
                ui.HideUI(UIModuleEnum.UIGetReward, true);
                host.Frame();
                return ms;
            }
            for (var i = 0; i < 100; i++) Settle(); // warm up
            const int orders = 500;
            var times = new double[orders];
            for (var i = 0; i < orders; i++) times[i] = Settle();
            Array.Sort(times);
            // With 500 sorted samples the median is index 250 and the 95th percentile index 475,
            // leaving 24 slower samples above it.
            Console.WriteLine($"purchase: one confirmed order settled on a level-500 save: median {times[orders / 2]:F3} ms, 95th percentile "
                + $"{times[orders * 95 / 100]:F3} ms, worst {times[^1]:F3} ms on the main thread (budget 2 ms)");
        }
        finally
        {
            ResetRegistry.ResetAll();
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }
}
