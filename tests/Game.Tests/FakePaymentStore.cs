/*
 * Stands in for the native payment side and never answers by itself: a test takes a callback from
 * Paid or LastReissue and invokes it when it likes.
 */
using com.nimbosdk.sdk;

namespace Game.Tests;

/// <summary>A payment side that keeps the callbacks of every payment and re-issue, for the test to answer.</summary>
internal sealed class FakeStore : INimboNative
{
    public readonly List<PaymentCallback> Paid = new();
    public readonly List<string> Confirmed = new();
    public ReissueCallback? LastReissue;
    public int Reissues;
    /// <summary>
    /// Throws if no payment has been made yet.
    /// </summary>
    public PaymentCallback Last => Paid[^1];
    public void init(string appId, string googlePublicKey, bool isDebug) { }
    public void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback) => Paid.Add(callback);
    public void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback) { }
    public void reissuePurchase(ReissueCallback callback) { Reissues++; LastReissue = callback; }
    /// <summary>
    /// Locked so that confirmations from several threads do not corrupt the list.
    /// </summary>
    public void confirmOrder(PaymentResult result) { lock (Confirmed) Confirmed.Add(result.SettlementKey); }
}
