using com.nimbosdk.sdk;

/// <summary>
/// The glue between the panels and the game's always-present surfaces. (First version: the store's product
/// details, which the price texts read.)
/// </summary>
public class UICommonLogic : S_MonoSingleton<UICommonLogic>
{
    /// <summary>The last product details the payment service gave, by store product id; may lack products or hold empty fields.</summary>
    public Dictionary<string, Product> m_ProductsInfo = new();
}
