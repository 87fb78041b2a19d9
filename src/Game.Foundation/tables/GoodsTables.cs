namespace Framework.Tables;

/// <summary>Goods: currencies, items, skins and the other kinds, by goods id.</summary>
public class TableGoods : IntRowTable<TableGoods>
{
    /// <summary>The goods' name, inserted unchanged where a goal text names the goods.</summary>
    public string? Name { get; private set; }

    /// <summary>Icon sprite name under "Texture/ItemIcon/".</summary>
    public string? Icon { get; private set; }

    /// <summary>Kind of goods, one of the game constants <c>CurrencyType</c>, <c>ItemType</c> and <c>SkinType</c>.</summary>
    public int Type { get; private set; }
}

/// <summary>Gift boxes and the goods they open into.</summary>
public class TableGift : IntRowTable<TableGift>
{
    /// <summary>Icon sprite name of the box under "Texture/GiftIcon/".</summary>
    public string? GiftIcon { get; private set; }

    /// <summary>Kept, not read.</summary>
    public string? GiftName { get; private set; }

    /// <summary>The goods the box holds, in order.</summary>
    public List<Triangle<int, int, int>> GiftGoods { get; private set; } = null!;

    /// <summary>
    /// Empty: the box grants all of <see cref="GiftGoods"/>. Otherwise element 0 is how many distinct entries are
    /// drawn and element 1 + i the draw weight of entry i.
    /// </summary>
    public int[] RandomGiftGoods { get; private set; } = null!;
}

/// <summary>The kinds of store products (the store table's <c>Type</c>).</summary>
public enum ProductType
{
    /// <summary>Sold by a limited gift while one on offer has at least 2 s left.</summary>
    One_Time = 1,
    Single = 2,
    Package = 3,
    /// <summary>Never listed in the shop.</summary>
    Hide = 4,
    /// <summary>Removes interstitial advertisements for a while.</summary>
    NoAd = 5,
    /// <summary>A paid story cutscene.</summary>
    CutScene = 7,
    /// <summary>Sold from its own festival panel, never listed in the shop.</summary>
    FestivalGift = 8,
}

/// <summary>How often a store product can be bought (the store table's <c>SaleType</c>).</summary>
public enum ProductSaleType
{
    /// <summary>One purchase only.</summary>
    Single = -1,
    /// <summary>Any number of purchases.</summary>
    MutiSale = 1,
}

/// <summary>
/// Store products, one row per product and store platform. Offers name a product by its base id; the Android row
/// is the base id plus 10000. Money is in hundredths of a US dollar.
/// </summary>
public class TableStore : IntRowTable<TableStore>
{
    /// <summary>Store platform of the row; the shop and the price request take only rows of platform 2.</summary>
    public int Platform { get; private set; }

    /// <summary>The store's product id: passed to the payment service and the key of its price details.</summary>
    public string? ProductId { get; private set; }

    /// <summary>Text id of the product name.</summary>
    public string? Name { get; private set; }

    /// <summary>Product picture under "Texture/GiftIcon/".</summary>
    public string? Icon { get; private set; }

    /// <summary>Goods granted on purchase, in order.</summary>
    public List<Triangle<int, int, int>> Content { get; private set; } = null!;

    /// <summary>Kept, not read (a no-ads product is recognised by <see cref="Type"/>).</summary>
    public int NoAd { get; private set; }

    /// <summary>Price in hundredths of a US dollar; in coins when <see cref="IsCoinSale"/> is 1.</summary>
    public int Price { get; private set; }

    /// <summary>Price before the discount, in hundredths of a US dollar.</summary>
    public int OriginalPrice { get; private set; }

    /// <summary>The fraction taken off (0.3 is 30 % off); 0.01 or less is no discount.</summary>
    public float DisCount { get; private set; }

    /// <summary>Product kind, a <see cref="ProductType"/> value.</summary>
    public int Type { get; private set; }

    /// <summary>A <see cref="ProductSaleType"/> value.</summary>
    public int SaleType { get; private set; }

    /// <summary>Text id of the second discount label.</summary>
    public string? More { get; private set; }

    /// <summary>Text id of the bonus label.</summary>
    public string? Bonus { get; private set; }

    /// <summary>1 shows the best-value flag.</summary>
    public int Best { get; private set; }

    /// <summary>Sort key of the shop list, ascending.</summary>
    public int Rank { get; private set; }

    /// <summary>Corner-badge sprite under "UIs/FunctionUIs/Shop/".</summary>
    public string? CornerIcon { get; private set; }

    /// <summary>1: bought with coins for <see cref="Price"/> coins; any other value: bought with money.</summary>
    public int IsCoinSale { get; private set; }

    /// <summary>Shop tab that lists the product: 1 gifts, 2 coins, 3 the third tab.</summary>
    public int ShopGoodType { get; private set; }
}

/// <summary>Payer layers by total spend in hundredths of a US dollar: the first row with MinValue ≤ spend &lt; MaxValue applies.</summary>
public class TablePayLayer : IntRowTable<TablePayLayer>
{
    /// <summary>Lowest total spend of the layer, inclusive.</summary>
    public int MinValue { get; private set; }

    /// <summary>Upper bound of the layer's total spend, exclusive.</summary>
    public int MaxValue { get; private set; }

    /// <summary>Layer name for the advertisement analytics and the debug options.</summary>
    public string? ShowName { get; private set; }
}
