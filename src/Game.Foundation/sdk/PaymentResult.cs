using System.Text;
using System.Text.Json;

namespace com.nimbosdk.sdk;

/// <summary>One payment or order result of the payment SDK; every field is the JSON key of the same name.</summary>
public class PaymentResult
{
    /// <summary>Paid; the order result is still to come.</summary>
    public static readonly string PAYMENT_SUCCESS = "1";

    /// <summary>The payment failed or was cancelled.</summary>
    public static readonly string PAYMENT_FAILED = "2";

    /// <summary>The order is confirmed: deliver.</summary>
    public static readonly string VERIFY_SUCCESS = "0";

    /// <summary>The order is refused.</summary>
    public static readonly string VERIFY_FAILED = "3";

    /// <summary>The order cannot be confirmed now: ask for a redelivery.</summary>
    public static readonly string VERIFY_SERVER_FAILED = "4";

    public string? id;
    public string? orderID;
    public string? productID;
    public int price;
    public string? currency;
    public string? userID;
    public string? ext;
    public string? status;
    public string? errorCode;
    public string? errorDesc;
    public string? paymentType;
    public string? expiryTime;

    public string? Id { get => id; set => id = value; }
    public string? OrderID { get => orderID; set => orderID = value; }
    public string? ProductID { get => productID; set => productID = value; }
    public int Price { get => price; set => price = value; }
    public string? Currency { get => currency; set => currency = value; }
    public string? UserID { get => userID; set => userID = value; }
    public string? Ext { get => ext; set => ext = value; }
    public string? Status { get => status; set => status = value; }
    public string? ErrorCode { get => errorCode; set => errorCode = value; }
    public string? ErrorDesc { get => errorDesc; set => errorDesc = value; }
    public string? PaymentType { get => paymentType; set => paymentType = value; }
    public string? ExpiryTime { get => expiryTime; set => expiryTime = value; }

    /// <summary>The key under which a settled order is remembered: the payment SDK's order id, else the store's.</summary>
    public string SettlementKey => !string.IsNullOrEmpty(id) ? id! : orderID ?? "";

    /// <summary>The result as one JSON object.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteString("orderID", orderID);
        w.WriteString("productID", productID);
        w.WriteNumber("price", price);
        w.WriteString("currency", currency);
        w.WriteString("userID", userID);
        w.WriteString("ext", ext);
        w.WriteString("status", status);
        w.WriteString("errorCode", errorCode);
        w.WriteString("errorDesc", errorDesc);
        w.WriteString("paymentType", paymentType);
        w.WriteString("expiryTime", expiryTime);
        w.WriteEndObject();
    }

    /// <summary>Reads one result from its JSON text; throws <see cref="FormatException"/> for a text that is not one.</summary>
    public static PaymentResult Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("the result is empty");
        try
        {
            using var doc = JsonDocument.Parse(json);
            return From(doc.RootElement);
        }
        catch (JsonException e) { throw new FormatException("the result is not JSON: " + e.Message, e); }
    }

    /// <summary>Reads one result from a JSON object; a key of the wrong kind throws <see cref="FormatException"/>.</summary>
    public static PaymentResult From(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("the result is not a JSON object");
        return new PaymentResult
        {
            id = Text(e, "id"),
            orderID = Text(e, "orderID"),
            productID = Text(e, "productID"),
            price = Number(e, "price"),
            currency = Text(e, "currency"),
            userID = Text(e, "userID"),
            ext = Text(e, "ext"),
            status = Text(e, "status"),
            errorCode = Text(e, "errorCode"),
            errorDesc = Text(e, "errorDesc"),
            paymentType = Text(e, "paymentType"),
            expiryTime = Text(e, "expiryTime"),
        };
    }

    private static string? Text(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => throw new FormatException($"\"{key}\" is not a text"),
        };
    }

    private static int Number(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        throw new FormatException($"\"{key}\" is not a whole number");
    }
}
