namespace Framework.Tables;

/// <summary>Furniture suits earned piece by piece by reaching levels.</summary>
public class TableFurnitureSuits : IntRowTable<TableFurnitureSuits>
{
    public int Active { get; private set; }
    public string? SuitIcon { get; private set; }
    public string? SuitName { get; private set; }
    public int[] Furniture { get; private set; } = null!;
    public int[] Complete { get; private set; } = null!;
    public int SuitOrder { get; private set; }
    public bool isOpen { get; private set; }
    public bool isActivity { get; private set; }
}

/// <summary>Single styles sold for flowers in the skin shop.</summary>
public class TableSkinShop : IntRowTable<TableSkinShop>
{
    public int GoodId { get; private set; }
    public int Price { get; private set; }
    public string? UnlocKey { get; private set; }
    public bool IsNormal { get; private set; }
}

/// <summary>Whole suits sold for the second coin currency in the skin shop.</summary>
public class TableSuitSkinShop : IntRowTable<TableSuitSkinShop>
{
    public int[] GoodId { get; private set; } = null!;
    public int Price { get; private set; }
    public float[] CameraPos { get; private set; } = null!;
    public string? SuitName { get; private set; }
    public string? UnlockDesc { get; private set; }
    public string? UnlockIcon { get; private set; }
    public string? ProcessDesc { get; private set; }
}
