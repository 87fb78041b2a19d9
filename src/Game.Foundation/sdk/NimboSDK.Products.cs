using EngineCore;
using com.nimbosdk.sdk;

/// <summary>The payment SDK's product details: a request, answered later on the main thread through one of two callbacks.</summary>
public partial class NimboSDK
{
    /// <summary>Receives the product details by product id (empty when the store knows none); called only when set.</summary>
    public static Action<Dictionary<string, Product>>? getProductsSucceededCallback;

    /// <summary>Called when the product request failed; only when set.</summary>
    public static Action? getProductsFailed;

    /// <summary>
    /// The store's answer to a product request on the desktop, which has no store of its own: the details of the asked
    /// products, or none when the request fails. It knows no product, so the price texts keep their table prices.
    /// </summary>
    public static Func<IReadOnlyList<string>, IReadOnlyList<string>?, Dictionary<string, Product>?> ProductStore = (_, _) => new();

    /// <summary>The number of product requests made in this run (for checks).</summary>
    public static int ProductRequests { get; private set; }

    private static void ResetProducts()
    {
        getProductsSucceededCallback = null;
        getProductsFailed = null;
        ProductStore = (_, _) => new();
        ProductRequests = 0;
    }

    /// <summary>Asks the store for the details of in-app products and subscriptions; the answer arrives in a later frame.</summary>
    public void getProductItemsInfo(List<string>? inAppIds, List<string>? subsIds)
    {
        ProductRequests++;
        var ids = (inAppIds ?? new List<string>()).ToArray();
        var subs = subsIds?.ToArray();
        var store = ProductStore;
        Dictionary<string, Product>? answer;
        try { answer = store(ids, subs); }
        catch (Exception e)
        {
            DebugUtil.LogError("product request failed: " + e.Message);
            answer = null;
        }
        MainThreadDispatcher.Instance.ExecuteOnMainThread(() =>
        {
            if (answer != null) getProductsSucceededCallback?.Invoke(answer);
            else getProductsFailed?.Invoke();
        });
    }
}
