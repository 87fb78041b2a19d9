using Engine.Runtime;

namespace Framework.Tables;

/// <summary>
/// A constant table: one JSON object whose members become the values of a single object. Each value is a column
/// (<see cref="TableColumns{TRow}"/>) whose getter loads the table on its first read:
/// <c>public int Coin { get { Ensure(); return field; } private set; }</c>. The values live in the instance that
/// loaded them (always the registry's), the loaded flag in the class, so readers go through the registry field.
/// </summary>
public abstract class ConstTableBase<TSelf> where TSelf : ConstTableBase<TSelf>
{
    /// <summary>The asset name: "Table/" plus the class name without its "Table" prefix.</summary>
    public static readonly string FileName = TableNames.FileNameOf(typeof(TSelf));

    /// <summary>Whether the values are loaded.</summary>
    public static bool Inited;

    static ConstTableBase()
    {
        ResetRegistry.Register("Table:" + typeof(TSelf).FullName, () => Inited = false, 5);
    }

    /// <summary>Loads the values unless they are loaded. A failed load changes no value and leaves the table unloaded.</summary>
    public void Init()
    {
        if (!Table.Inited) throw new InvalidOperationException(Table.NotInitialisedMessage);
        if (Inited) return;
        var root = TableJson.ParseDocument(GetText(), FileName);
        // a root array has no members, so every value takes its missing-member value
        TableColumns<TSelf>.Read((TSelf)this, new TableRow(root, FileName, -1));
        Inited = true;
    }

    /// <summary>Loads the values on the first read of a property.</summary>
    protected void Ensure()
    {
        if (!Inited) Init();
    }

    /// <summary>The table's text, from the table loader with its channel variants.</summary>
    protected virtual string GetText() => TableTool.GetTxt(FileName);
}

/// <summary>A registered constant table, which the registry empties with the others.</summary>
public abstract class ConstTable<TSelf> : ConstTableBase<TSelf>, ITable where TSelf : ConstTable<TSelf>
{
    string ITable.FileName => FileName;
    bool ITable.Inited => Inited;

    /// <summary>Marks the table unloaded; the values stay until the next load overwrites them.</summary>
    public void Clear() => Inited = false;
}
