namespace com.nimbosdk.sdk;

/// <summary>The payment service's product record, as the payment bridge hands it over.</summary>
public class Product
{
    /// <summary>The store's product id.</summary>
    public string? productId;

    /// <summary>The store's localised price text, for example "4,99 €".</summary>
    public string? price;

    /// <summary>The currency code, for example "EUR".</summary>
    public string? currency;

    public string? title;
    public string? desc;

    /// <summary>The currency symbol the store reported.</summary>
    public string? CurrencySymbol;
}
