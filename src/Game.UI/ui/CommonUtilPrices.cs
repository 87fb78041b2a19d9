using System.Globalization;
using com.nimbosdk.sdk;
using Framework.Tables;

/// <summary>
/// Store prices, read as members of <see cref="CommonUtil"/>: the payment service's product details the common UI logic
/// keeps, else the store table's.
/// </summary>
public static class CommonUtilPrices
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    extension(CommonUtil)
    {
        /// <summary>The store's currency code for the product; "USD" when there is no store row or no usable product record.</summary>
        public static string GetProductCurrency(int productId)
            => ProductField(productId, p => p.currency) ?? "USD";

        /// <summary>The store's currency symbol for the product; "$" when there is no store row or no usable product record.</summary>
        public static string GetProductSymbol(int productId)
            => ProductField(productId, p => p.CurrencySymbol) ?? "$";

        /// <summary>The store's price text of the product, else the table price in dollars; the empty text when there is no store row.</summary>
        public static string GetProductPrice(int productId)
        {
            var row = Table.Store.Get(productId);
            if (row == null) return "";
            return ProductField(productId, p => p.price) ?? CommonUtil.FloatText(row.Price / 100f);
        }

        /// <summary>The symbol followed directly by the price ($4.99); a store price text that begins with the symbol already is shown as it is.</summary>
        public static string GetProductSymbolPriceStr(int productId)
        {
            var symbol = GetProductSymbol(productId);
            var price = GetProductPrice(productId);
            return symbol.Length > 0 && price.StartsWith(symbol, StringComparison.Ordinal) ? price : string.Format(Inv, "{0}{1}", symbol, price);
        }

        /// <summary>
        /// The price before the discount, or the empty text when none is shown; <paramref name="discount"/> receives
        /// the discount as a percentage text ("30%"). The table's own pre-discount price is used while the shown price
        /// is the table's; a store price is divided by (1 − discount) when it reads as a number. An id without a store
        /// row gives the empty text and "0%".
        /// </summary>
        public static string GetProductOriginalPrice(int productId, out string discount)
        {
            var current = GetProductPrice(productId);
            // a store price text may begin with its currency symbol; the number follows it
            var symbol = GetProductSymbol(productId);
            if (symbol.Length > 0 && current.StartsWith(symbol, StringComparison.Ordinal)) current = current[symbol.Length..];
            var row = Table.Store.Get(productId);
            if (row == null)
            {
                discount = string.Format(Inv, "{0}%", CommonUtil.FloatText(0f));
                return "";
            }
            discount = string.Format(Inv, "{0}%", CommonUtil.FloatText(row.DisCount * 100f));
            if (row.DisCount <= 0.01f) return "";
            if (CommonUtil.FloatText(row.Price / 100f) == current.Trim()) return CommonUtil.FloatText(row.OriginalPrice / 100f);
            if (float.TryParse(current, NumberStyles.Float, Inv, out var shown) && float.IsFinite(shown) && row.DisCount < 1f)
                return (shown / (1f - row.DisCount)).ToString("F", Inv);
            DebugUtil.LogError("{0}=>{1} error", productId, current);
            return "";
        }

        /// <summary>The symbol followed by the price before the discount; the empty text when there is none.</summary>
        public static string GetProductSymbolOriginalPriceStr(int productId, out string discount)
        {
            var original = GetProductOriginalPrice(productId, out discount);
            return original.Length == 0 ? "" : GetProductSymbol(productId) + original;
        }

        // A non-empty field of the product record of the store row's product id, or none.
        private static string? ProductField(int productId, Func<Product, string?> field)
        {
            var row = Table.Store.Get(productId);
            if (row?.ProductId == null) return null;
            var infos = UICommonLogic.Instance?.m_ProductsInfo;
            if (infos == null || !infos.TryGetValue(row.ProductId, out var product) || product == null) return null;
            var value = field(product);
            return string.IsNullOrEmpty(value) ? null : value;
        }
    }
}
