using com.nimbosdk.sdk;

/// <summary>The payment SDK's product details: a request, answered later on the main thread through one of two callbacks.</summary>
public partial class NimboSDK
{
    /// <summary>Receives the product details by product id (empty when the store knows none); called only when set.</summary>
    public static Action<Dictionary<string, Product>>? getProductsSucceededCallback;

    /// <summary>Called when the product request failed; only when set.</summary>
    public static Action? getProductsFailed;

    /// <summary>
    /// The desktop stand-in's answer to a product request when it is set (checks): the details of the asked products,
    /// or none when the request fails. Unset, the stand-in answers from the sandbox store's catalogue.
    /// </summary>
    public static Func<IReadOnlyList<string>, IReadOnlyList<string>?, Dictionary<string, Product>?>? ProductStore;

    /// <summary>The number of product requests made in this run (for checks).</summary>
    public static int ProductRequests { get; private set; }

    private static void ResetProducts()
    {
        getProductsSucceededCallback = null;
        getProductsFailed = null;
        ProductStore = null;
        ProductRequests = 0;
    }

    /// <summary>Asks the store for the details of in-app products and subscriptions, without the availability check; the answer arrives in a later frame.</summary>
    public void getProductItemsInfo(List<string>? inAppIds, List<string>? subsIds)
    {
        ProductRequests++;
        NimboAndroid.getProductItemsInfo(inAppIds, subsIds);
    }
}
