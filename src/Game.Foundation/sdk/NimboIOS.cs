using System.Globalization;
using System.Text;
using com.nimbosdk.sdk;

namespace NimboSdk.iOS;

/// <summary>A product record of the iOS payment SDK; its text form is its JSON.</summary>
public class NimboIOSProductBean
{
    public string? productId, price, currency, title, desc, currencySymbol;

    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
            new Product { productId = productId, price = price, currency = currency, title = title, desc = desc, currencySymbol = currencySymbol }.Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>A restored product of the iOS payment SDK.</summary>
public class NimboIOSRestoreProductBrean
{
    public string? productID;
}

/// <summary>A payment result of the iOS payment SDK.</summary>
public class NimboPayResultIOSBean
{
    public string? id, orderID, productID, userID, ext, status, errorCode, price, currency, paymentType;
    public int expiryTime;

    /// <summary>
    /// The record as a <see cref="PaymentResult"/>: missing texts become empty, the error text is always empty, a price
    /// that does not read as a whole number is 0 and the expiry time is its decimal text; no record gives an empty result.
    /// </summary>
    public static PaymentResult convertPaymentResult(NimboPayResultIOSBean? bean)
    {
        if (bean == null)
            return new PaymentResult
            {
                id = "", orderID = "", productID = "", currency = "", userID = "", ext = "", status = "", errorCode = "",
                errorDesc = "", paymentType = "", expiryTime = "",
            };
        return new PaymentResult
        {
            id = bean.id ?? "",
            orderID = bean.orderID ?? "",
            productID = bean.productID ?? "",
            price = int.TryParse(bean.price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0,
            currency = bean.currency ?? "",
            userID = bean.userID ?? "",
            ext = bean.ext ?? "",
            status = bean.status ?? "",
            errorCode = bean.errorCode ?? "",
            errorDesc = "",
            paymentType = bean.paymentType ?? "",
            expiryTime = bean.expiryTime.ToString(CultureInfo.InvariantCulture),
        };
    }

    public override string ToString() =>
        "\n id = " + id + "\n orderID = " + orderID + "\n productID = " + productID + "\n userID = " + userID + "\n ext = " + ext
        + "\n status = " + status + "\n errorCode = " + errorCode + "\n price = " + price + "\n currency = " + currency
        + "\n paymentType = " + paymentType + "\n expiryTime = " + expiryTime.ToString(CultureInfo.InvariantCulture);
}
