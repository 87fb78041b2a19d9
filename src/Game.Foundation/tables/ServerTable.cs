namespace Framework.Tables;

/// <summary>
/// A table the game server sends: one sheet of the activity configuration, handed over as JSON text by the
/// server-table holder. Unlike a designer row table it has no asset and no lazy load: until a sheet has been read,
/// <see cref="KeyedTable{TSelf,TKey}.Head"/>, <see cref="KeyedTable{TSelf,TKey}.Get"/> and <see cref="GetAll"/> give
/// null and <see cref="KeyedTable{TSelf,TKey}.Count"/> gives 0, and the first sheet read stays for the run (later
/// ones are ignored until <see cref="Clear"/>). Its name in log lines is "GMTable/" plus the table's name.
/// </summary>
public abstract class ServerTable<TSelf> : KeyedTable<TSelf, int> where TSelf : ServerTable<TSelf>, new()
{
    public const string Prefix = TableNames.ServerPrefix;

    /// <summary>Kept at 0.</summary>
    public static int curIndex;

    /// <summary>
    /// Reads the rows of one sheet unless a sheet has been read already. An error of the JSON reader or of a row
    /// ends the read, reaches the caller and leaves the table empty and unloaded, so the next sheet handed over is
    /// read afresh.
    /// </summary>
    public virtual void Init(string data)
    {
        if (Inited) return;
        LoadRows(data);
    }

    protected sealed override bool EnsureLoaded() => Inited;

    /// <summary>The table's own list of rows, one per id, in sheet order; null until a sheet has been read.</summary>
    public List<TSelf>? GetAll() => Inited ? Items : null;

    /// <summary>Forgets the rows; the next <see cref="Init"/> reads its sheet afresh.</summary>
    public void Clear() => ForgetRows();
}
