using System.Globalization;
using Engine.Runtime;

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
/// A row table: one row per element of the table text, keyed by <see cref="Id"/>, in file order and chained by
/// <see cref="Next"/>. The class is both the row type and the table's handle: the registry's instance is a blank
/// row through which the table is read, and the table's state is held per class.
/// </summary>
public abstract class RowTable<TSelf, TKey> : ITable
    where TSelf : RowTable<TSelf, TKey>, new()
    where TKey : notnull
{
    /// <summary>The asset name: "Table/" plus the class name without its "Table" prefix.</summary>
    public static readonly string FileName = TableNames.FileNameOf(typeof(TSelf));

    /// <summary>Every row whose id was not seen before, by id.</summary>
    public static Dictionary<TKey, TSelf> dic = new();

    /// <summary>The rows of <see cref="dic"/> in file order.</summary>
    public static List<TSelf> Items = new();

    /// <summary>The first row read, or none.</summary>
    public static TSelf? First;

    /// <summary>Whether the table is loaded.</summary>
    public static bool Inited;

    static RowTable()
    {
        ResetRegistry.Register("Table:" + typeof(TSelf).FullName, ForgetRows, 5);
    }

    /// <summary>The row that followed this one in the file, or none for the last.</summary>
    public TSelf? Next { get; private set; }

    /// <summary>The row key, read from the member "Id".</summary>
    public TKey Id { get; private set; } = default!;

    string ITable.FileName => FileName;
    bool ITable.Inited => Inited;

    /// <summary>Loads the table unless it is loaded. A load that fails leaves the table empty and unloaded.</summary>
    public void Init()
    {
        if (!Table.Inited) throw new InvalidOperationException(Table.NotInitialisedMessage);
        if (Inited) return;
        Load(TableTool.GetTxt);
    }

    /// <summary>Reads the rows from the text that <paramref name="getText"/> gives for the file name.</summary>
    protected static void Load(Func<string, string> getText)
    {
        try
        {
            var root = TableJson.ParseDocument(getText(FileName), FileName);
            TSelf? previous = null;
            var index = 0;
            foreach (var element in root.Children)
            {
                var row = new TSelf();
                try
                {
                    var r = new TableRow(element, FileName, index);
                    row.Id = row.ReadId(r);
                    row.Read(r);
                    AddItem(row);
                }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                {
                    throw new TableLoadException(string.Format(CultureInfo.InvariantCulture,
                        "{0} row {1}: {2}", FileName, index + 1, e.Message), e);
                }
                if (previous != null) previous.Next = row;
                previous = row;
                index++;
            }
        }
        catch
        {
            // Nothing of a failed attempt stays filed, so the next use starts from an empty table.
            ForgetRows();
            throw;
        }
        Inited = true;
    }

    /// <summary>Files one freshly read row; a row whose id was seen before is logged and kept out.</summary>
    public static void AddItem(TSelf row)
    {
        if (row.Id is null) throw new ArgumentException("the row has no Id");
        First ??= row;
        if (dic.ContainsKey(row.Id))
        {
            DebugUtil.LogError(FileName + " id duplicate :" + row.Id);
            return;
        }
        dic.Add(row.Id, row);
        Items.Add(row);
    }

    /// <summary>The first row of the file, or none.</summary>
    public TSelf? Head()
    {
        if (!Inited) Init();
        return First;
    }

    /// <summary>The number of distinct ids.</summary>
    public int Count()
    {
        if (!Inited) Init();
        return dic.Count;
    }

    /// <summary>The row with that id, or none.</summary>
    public TSelf? Get(TKey? id)
    {
        if (!Inited) Init();
        try
        {
            return dic.TryGetValue(id!, out var row) ? row : null;
        }
        catch (Exception e)
        {
            DebugUtil.LogError("{0} get value with key __{1}__,error:{2}", typeof(TSelf).Name, id, e.Message);
            return null;
        }
    }

    /// <summary>The table's own list of rows, one per id, in file order. Readers must not change it.</summary>
    public List<TSelf> GetAll()
    {
        if (!Inited) Init();
        return Items;
    }

    /// <summary>Forgets the rows; the next use reloads the table. Rows and lists handed out before stay as they were.</summary>
    public void Clear() => ForgetRows();

    private static void ForgetRows()
    {
        Inited = false;
        First = null;
        dic = new Dictionary<TKey, TSelf>();
        Items = new List<TSelf>();
    }

    /// <summary>Reads the row key.</summary>
    protected abstract TKey ReadId(TableRow r);

    /// <summary>Reads the columns of one row.</summary>
    protected abstract void Read(TableRow r);
}

/// <summary>A row table keyed by an integer id; a row without "Id" gets id 0.</summary>
public abstract class IntRowTable<TSelf> : RowTable<TSelf, int> where TSelf : IntRowTable<TSelf>, new()
{
    protected sealed override int ReadId(TableRow r) => r.Int("Id");
}

/// <summary>A row table keyed by a text id, compared exactly; a row without "Id" makes the load fail.</summary>
public abstract class StringRowTable<TSelf> : RowTable<TSelf, string> where TSelf : StringRowTable<TSelf>, new()
{
    protected sealed override string ReadId(TableRow r) => r.Str("Id")!;
}

/// <summary>The text asset a table class is read from: "Table/" and the class name without its "Table" prefix.</summary>
public static class TableNames
{
    public const string Prefix = "Table";

    public static string FileNameOf(Type t)
    {
        var n = t.Name;
        return "Table/" + (n.StartsWith(Prefix, StringComparison.Ordinal) ? n.Substring(Prefix.Length) : n);
    }
}
