using System.Globalization;
using Engine.Runtime;

namespace Framework.Tables;

/// <summary>
/// A table of rows keyed by <see cref="Id"/>: the one loader and store of the designer row tables, the server tables
/// and the tutorial triggers. The class is both the row type and the table's handle: the rows are held per class, so
/// every instance, also one made later, sees the same rows, one per element of the text, in file order and chained by
/// <see cref="Next"/>. A row type declares its columns as auto-implemented properties with a setter (<see cref="TableColumns{TRow}"/>).
/// The kinds differ in where the text comes from and in what a read before the load gives (<see cref="EnsureLoaded"/>).
/// </summary>
public abstract class KeyedTable<TSelf, TKey>
    where TSelf : KeyedTable<TSelf, TKey>, new()
    where TKey : notnull
{
    /// <summary>"Table/" or "GMTable/" and the table's name: the asset of a designer table, and the start of the table's log lines.</summary>
    public static readonly string FileName = TableNames.FileNameOf(typeof(TSelf));

    /// <summary>Every row whose id was not seen before, by id.</summary>
    public static Dictionary<TKey, TSelf> dic = new();

    /// <summary>The rows of <see cref="dic"/> in file order.</summary>
    public static List<TSelf> Items = new();

    /// <summary>The first row read, or none.</summary>
    public static TSelf? First;

    /// <summary>Whether the table is loaded.</summary>
    public static bool Inited;

    private static readonly Func<TableRow, TKey> ReadId = IdReader();

    static KeyedTable()
    {
        ResetRegistry.Register("Table:" + typeof(TSelf).FullName, ForgetRows, 5);
    }

    /// <summary>The row that followed this one in the file (also across a repeated id), or none for the last.</summary>
    public TSelf? Next { get; private set; }

    /// <summary>The row key, read from the member "Id".</summary>
    public TKey Id { get; private set; } = default!;

    /// <summary>Makes the rows ready to read: a table that loads on first use loads; false while the table has no rows to give.</summary>
    protected abstract bool EnsureLoaded();

    /// <summary>The first row of the file, or none.</summary>
    public TSelf? Head() => EnsureLoaded() ? First : null;

    /// <summary>The number of distinct ids.</summary>
    public int Count() => EnsureLoaded() ? dic.Count : 0;

    /// <summary>The row with that id, or none; a lookup that fails (no id of a text-keyed table) is logged.</summary>
    public TSelf? Get(TKey? id)
    {
        if (!EnsureLoaded()) return null;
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

    /// <summary>Files one freshly read row; a row whose id was seen before is logged and kept out.</summary>
    public static void AddItem(TSelf row)
    {
        if (row.Id is null) throw new ArgumentException("the row has no Id");
        First ??= row;
        if (dic.ContainsKey(row.Id))
        {
            DebugUtil.LogError(FileName + " id duplicate :" + Convert.ToString(row.Id, CultureInfo.InvariantCulture));
            return;
        }
        dic.Add(row.Id, row);
        Items.Add(row);
    }

    /// <summary>Loads the table from its text unless it is loaded; before the registry is initialised no table loads.</summary>
    protected static void LoadOnce(Func<string> text)
    {
        if (!Table.Inited) throw new InvalidOperationException(Table.NotInitialisedMessage);
        if (Inited) return;
        LoadRows(text());
    }

    /// <summary>
    /// Reads the rows of a table text: the elements of a root array or the member values of a root object, in order.
    /// A cell that its parser refuses ends the load, named by its row; an error of the text or of a row leaves the
    /// table empty and unloaded, so the next load starts afresh.
    /// </summary>
    protected static void LoadRows(string text)
    {
        try
        {
            var root = TableJson.ParseDocument(text, FileName);
            TSelf? previous = null;
            var index = 0;
            foreach (var element in root.Children)
            {
                var row = new TSelf();
                try
                {
                    var r = new TableRow(element, FileName, index);
                    row.Id = ReadId(r);
                    TableColumns<TSelf>.Read(row, r);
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
            // Nothing of a failed attempt stays filed, so the next load starts from an empty table.
            ForgetRows();
            throw;
        }
        Inited = true;
    }

    /// <summary>Forgets the rows; rows and lists handed out before stay as they were.</summary>
    protected static void ForgetRows()
    {
        Inited = false;
        First = null;
        dic = new Dictionary<TKey, TSelf>();
        Items = new List<TSelf>();
    }

    // An int key reads as every int column (0 when missing); a text key that is missing fails the row in AddItem.
    private static Func<TableRow, TKey> IdReader()
    {
        if (typeof(TKey) == typeof(int)) return (Func<TableRow, TKey>)(object)(Func<TableRow, int>)(r => r.Int("Id"));
        if (typeof(TKey) == typeof(string)) return (Func<TableRow, TKey>)(object)(Func<TableRow, string?>)(r => r.Str("Id"));
        throw new InvalidOperationException(typeof(TSelf).Name + ": a table is keyed by an int or a string");
    }
}

/// <summary>The names of the tables: a class is named after its table with the prefix "Table", a server table with "GMTable".</summary>
public static class TableNames
{
    public const string Prefix = "Table";
    public const string ServerPrefix = "GMTable";

    /// <summary>"GMTable/" and the name without its prefix for a server table; "Table/" and the name without its prefix for any other.</summary>
    public static string FileNameOf(Type t) =>
        IsServerTable(t) ? "GMTable/" + Strip(t.Name, ServerPrefix) : "Table/" + Strip(t.Name, Prefix);

    private static string Strip(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal) ? name.Substring(prefix.Length) : name;

    private static bool IsServerTable(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(ServerTable<>)) return true;
        return false;
    }
}
