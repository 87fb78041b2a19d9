namespace Framework.Tables;

/// <summary>What the registry needs of every registered table.</summary>
public interface ITable
{
    /// <summary>The asset name, "Table/" plus the table's name.</summary>
    string FileName { get; }

    /// <summary>Whether the table is loaded.</summary>
    bool Inited { get; }

    /// <summary>Loads the table unless it is loaded.</summary>
    void Init();

    /// <summary>Returns the table to unloaded; it reloads on its next use.</summary>
    void Clear();
}

/// <summary>
/// A table whose rows come from a text asset: it loads on its first read, and a read before the registry is
/// initialised fails (the error of <see cref="KeyedTable{TSelf,TKey}.LoadOnce"/>).
/// </summary>
public abstract class AssetTable<TSelf, TKey> : KeyedTable<TSelf, TKey>
    where TSelf : AssetTable<TSelf, TKey>, new()
    where TKey : notnull
{
    /// <summary>Loads the table unless it is loaded.</summary>
    protected abstract void Load();

    protected sealed override bool EnsureLoaded()
    {
        if (!Inited) Load();
        return true;
    }

    /// <summary>The table's own list of rows, one per id, in file order. Readers must not change it.</summary>
    public List<TSelf> GetAll()
    {
        EnsureLoaded();
        return Items;
    }
}

/// <summary>
/// A designer row table of the registry: its rows come from the text asset "Table/" plus its name, with the channel
/// variants of <see cref="TableTool.GetTxt"/>, read through the registry's instance, a blank row.
/// </summary>
public abstract class RowTable<TSelf, TKey> : AssetTable<TSelf, TKey>, ITable
    where TSelf : RowTable<TSelf, TKey>, new()
    where TKey : notnull
{
    string ITable.FileName => FileName;
    bool ITable.Inited => Inited;

    /// <summary>Loads the table unless it is loaded. A load that fails leaves the table empty and unloaded.</summary>
    public void Init() => LoadOnce(() => TableTool.GetTxt(FileName));

    protected sealed override void Load() => Init();

    /// <summary>Forgets the rows; the next use reloads the table. Rows and lists handed out before stay as they were.</summary>
    public void Clear() => ForgetRows();
}

/// <summary>A row table keyed by an integer id; a row without "Id" gets id 0.</summary>
public abstract class IntRowTable<TSelf> : RowTable<TSelf, int> where TSelf : IntRowTable<TSelf>, new();

/// <summary>A row table keyed by a text id, compared exactly; a row without "Id" makes the load fail.</summary>
public abstract class StringRowTable<TSelf> : RowTable<TSelf, string> where TSelf : StringRowTable<TSelf>, new();
