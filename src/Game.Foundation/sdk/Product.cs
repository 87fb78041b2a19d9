using System.Text.Json;

namespace com.nimbosdk.sdk;

/// <summary>The payment service's product record, as the payment bridge hands it over; every field is a JSON key of the same name.</summary>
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
    public string? currencySymbol;

    public string? ProductId { get => productId; set => productId = value; }
    public string? Price { get => price; set => price = value; }
    public string? Currency { get => currency; set => currency = value; }
    public string? Title { get => title; set => title = value; }
    public string? Desc { get => desc; set => desc = value; }
    public string? CurrencySymbol { get => currencySymbol; set => currencySymbol = value; }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("productId", productId);
        w.WriteString("price", price);
        w.WriteString("currency", currency);
        w.WriteString("title", title);
        w.WriteString("desc", desc);
        w.WriteString("currencySymbol", currencySymbol);
        w.WriteEndObject();
    }

    /// <summary>Reads a product from a JSON object (texts or numbers; other kinds read as none).</summary>
    public static Product From(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a product is not a JSON object");
        return new Product
        {
            productId = Text(e, "productId"),
            price = Text(e, "price"),
            currency = Text(e, "currency"),
            title = Text(e, "title"),
            desc = Text(e, "desc"),
            currencySymbol = Text(e, "currencySymbol"),
        };

        static string? Text(JsonElement e, string key) =>
            !e.TryGetProperty(key, out var v) ? null : v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number => v.GetRawText(),
                _ => null,
            };
    }
}
