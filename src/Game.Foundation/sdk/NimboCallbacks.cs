using Engine.Runtime;

namespace com.nimbosdk.sdk;

/// <summary>
/// The listener of a payment: the SDK's side calls it from its own thread with one result as JSON, first for the
/// payment step, then for the order. Each message is logged, parsed on the calling thread and queued for the main
/// thread when its slot is set; the slot is read again when the queued call runs. An order result that does not read
/// is logged and delivered as an empty result, so the purchase flow releases its wait and shows the failure.
/// </summary>
public class PaymentCallback
{
    public const string JavaInterface = "com.nimbosdk.www.callbacks.PaymentCallbackForEngine";

    public void onPaymentResult(string? data)
    {
        EngineLog.Info("engine onPaymentResult>>>  data = " + data);
        if (NimboSDK.onPaymentResult == null) return;
        if (!TryParse(data, "a payment result", out var result)) return;
        NimboSDK.Enqueue(() => NimboSDK.onPaymentResult?.Invoke(result));
    }

    public void onOrderVerifyResult(string? data)
    {
        EngineLog.Info("engine onOrderVerifyResult>>>  data = " + data);
        if (NimboSDK.onOrderVerifyResult == null) return;
        if (!TryParse(data, "an order result", out var result)) result = new PaymentResult();
        NimboSDK.Enqueue(() => NimboSDK.onOrderVerifyResult?.Invoke(result));
    }

    internal static bool TryParse(string? data, string what, out PaymentResult result)
    {
        try
        {
            result = PaymentResult.Parse(data);
            return true;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"NimboSDK: {what} does not read ({e.Message}); nothing is delivered from it");
            result = new PaymentResult();
            return false;
        }
    }
}

/// <summary>The listener of a redelivery: one list wrapper of results, parsed and queued like a payment's; a list that does not read is logged and dropped.</summary>
public class ReissueCallback
{
    public const string JavaInterface = "com.nimbosdk.www.callbacks.ReissueCallbackForEngine";

    public void onReissueVerifyResult(string? data)
    {
        EngineLog.Info("engine onReissueVerifyResult>>>  data = " + data);
        if (NimboSDK.onReissueVerifyResult == null) return;
        List<PaymentResult> list;
        try { list = NimboJson.ReadResultList(data); }
        catch (FormatException e)
        {
            EngineLog.Error($"NimboSDK: a re-issue list does not read ({e.Message}); its orders stay open for the next re-issue");
            return;
        }
        NimboSDK.Enqueue(() => NimboSDK.onReissueVerifyResult?.Invoke(list));
    }
}

/// <summary>The listener of a product request: the details as the dictionary wrapper, or a failure without a reason.</summary>
public class AndroidGetProductInfosCallback
{
    public const string JavaInterface = "com.nimbosdk.www.callbacks.EngineGetProductsCallback";

    public void onProductsInfo(string? productsJson)
    {
        Dictionary<string, Product> products;
        try { products = NimboJson.ReadProducts(productsJson); }
        catch (FormatException e)
        {
            EngineLog.Error($"NimboSDK: the product details do not read ({e.Message}); the request counts as failed");
            onFailed();
            return;
        }
        if (NimboSDK.getProductsSucceededCallback == null) return;
        NimboSDK.Enqueue(() => NimboSDK.getProductsSucceededCallback?.Invoke(products));
    }

    public void onFailed()
    {
        if (NimboSDK.getProductsFailed == null) return;
        NimboSDK.Enqueue(() => NimboSDK.getProductsFailed?.Invoke());
    }
}

/// <summary>
/// The payment SDK's own side, which the bridge calls (<see cref="NimboAndroid"/>). On the phone it is the SDK's Java
/// side; on the desktop, the sandbox stand-in. Callbacks arrive on the side's own threads.
/// </summary>
public interface INimboNative
{
    void init(string appId, string googlePublicKey, bool isDebug);

    void pay(string userid, string itemId, string itemType, int usdBasePrice, string extData, PaymentCallback callback);

    void getProductItemsInfo(string inAppJson, string subsJson, AndroidGetProductInfosCallback callback);

    void reissuePurchase(ReissueCallback callback);

    /// <summary>The desktop's own call: the order's grant is saved, so the stand-in stops offering it for redelivery.</summary>
    void confirmOrder(PaymentResult result);
}
