/*
 * Row types for goods, gift boxes, store products and payer layers. Read fills each row from its
 * TableRow, column by column, and does no checks across columns or tables. Contents made of
 * several goods are packed into one text cell and parsed into lists of integer triples. Codes and
 * flags stay plain integers for the calling code to interpret.
 */
namespace Framework.Tables;

/// <summary>Goods: currencies, items, skins and the other kinds, by goods id.</summary>
public class TableGoods : IntRowTable<TableGoods>
{
    public string? Name { get; private set; }
    public string? Icon { get; private set; }
    public int Type { get; private set; }

    protected override void Read(TableRow r)
    {
        Name = r.Str("Name");
        Icon = r.Str("Icon");
        Type = r.Int("Type");
    }
}

/// <summary>Gift boxes and the goods they open into.</summary>
public class TableGift : IntRowTable<TableGift>
{
    public string? GiftIcon { get; private set; }
    public string? GiftName { get; private set; }
    /// <summary>
    /// Each entry is a triple of ints whose meaning is fixed by the code that uses it, not by this
    /// class. The list is null until Read has run.
    /// </summary>
    public List<Triangle<int, int, int>> GiftGoods { get; private set; } = null!;
    public int[] RandomGiftGoods { get; private set; } = null!;

    protected override void Read(TableRow r)
    {
        GiftIcon = r.Str("GiftIcon");
        GiftName = r.Str("GiftName");
        GiftGoods = Table.string2List_Triangle_int_int_int(r.Str("GiftGoods"));
        // Parsed as a flat int array, unlike GiftGoods, so the two columns need different cell
        // formats.
        RandomGiftGoods = Table.string2ArrayInt(r.Str("RandomGiftGoods"));
    }
}

/// <summary>Store products, one row per product and store platform.</summary>
public class TableStore : IntRowTable<TableStore>
{
    public int Platform { get; private set; }
    public string? ProductId { get; private set; }
    public string? Name { get; private set; }
    public string? Icon { get; private set; }
    /// <summary>
    /// Has the same triple type as GiftGoods in TableGift and goes through the same parser, so both
    /// columns share one cell format.
    /// </summary>
    public List<Triangle<int, int, int>> Content { get; private set; } = null!;
    public int NoAd { get; private set; }
    public int Price { get; private set; }
    public int OriginalPrice { get; private set; }
    /// <summary>
    /// The one fractional column of this table, hence r.Float in Read; Price and OriginalPrice are
    /// whole numbers.
    /// </summary>
    public float DisCount { get; private set; }
    public int Type { get; private set; }
    public int SaleType { get; private set; }
    public string? More { get; private set; }
    public string? Bonus { get; private set; }
    public int Best { get; private set; }
    public int Rank { get; private set; }
    public string? CornerIcon { get; private set; }
    public int IsCoinSale { get; private set; }
    public int ShopGoodType { get; private set; }

    /// <summary>
    /// Price, OriginalPrice and DisCount are read independently: none is computed from the others,
    /// so a change to one in the table leaves the other two as they were.
    /// </summary>
    protected override void Read(TableRow r)
    {
        Platform = r.Int("Platform");
        ProductId = r.Str("ProductId");
        Name = r.Str("Name");
        Icon = r.Str("Icon");
        Content = Table.string2List_Triangle_int_int_int(r.Str("Content"));
        NoAd = r.Int("NoAd");
        Price = r.Int("Price");
        OriginalPrice = r.Int("OriginalPrice");
        DisCount = r.Float("DisCount");
        Type = r.Int("Type");
        SaleType = r.Int("SaleType");
        More = r.Str("More");
        Bonus = r.Str("Bonus");
        Best = r.Int("Best");
        Rank = r.Int("Rank");
        CornerIcon = r.Str("CornerIcon");
        IsCoinSale = r.Int("IsCoinSale");
        ShopGoodType = r.Int("ShopGoodType");
    }
}

/// <summary>Payer layers by total spend, in hundredths of a US dollar.</summary>
public class TablePayLayer : IntRowTable<TablePayLayer>
{
    /// <summary>
    /// In the unit named above, 499 stands for 4.99 dollars. Read does not check that MinValue is
    /// at most MaxValue, nor that layers join without gaps; whether a bound itself belongs to the
    /// layer is up to the code that compares.
    /// </summary>
    public int MinValue { get; private set; }
    public int MaxValue { get; private set; }
    public string? ShowName { get; private set; }

    protected override void Read(TableRow r)
    {
        MinValue = r.Int("MinValue");
        MaxValue = r.Int("MaxValue");
        ShowName = r.Str("ShowName");
    }
}
