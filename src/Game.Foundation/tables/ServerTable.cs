using System.Globalization;
using Engine.Runtime;

namespace Framework.Tables;

/// <summary>
/// A table the game server sends: one sheet of the activity configuration, handed over as JSON text by the
/// server-table holder. Like a row table it is both the row type and the table's handle, rows are held per class
/// (every instance, also one made later, sees the same rows), keyed by <see cref="Id"/>, in sheet order and chained
/// by <see cref="Next"/>. Unlike a row table it has no asset and no lazy load: until a sheet has been read,
/// <see cref="Head"/>, <see cref="Get"/> and <see cref="GetAll"/> give null and <see cref="Count"/> gives 0, and the
/// first sheet read stays for the run (later ones are ignored until <see cref="Clear"/>).
/// </summary>
public abstract class ServerTable<TSelf> where TSelf : ServerTable<TSelf>, new()
{
    public const string Prefix = "GMTable";

    /// <summary>"GMTable/" plus the table's name; names no file, it only begins the duplicate-id message.</summary>
    public static readonly string FileName = "GMTable/" + NameOf(typeof(TSelf));

    /// <summary>Every row whose id was not seen before, by id.</summary>
    public static Dictionary<int, TSelf> dic = new();

    /// <summary>The rows of <see cref="dic"/> in sheet order.</summary>
    public static List<TSelf> Items = new();

    /// <summary>The first row of the sheet, or none.</summary>
    public static TSelf? First;

    /// <summary>Whether a sheet has been read.</summary>
    public static bool Inited;

    /// <summary>Kept at 0.</summary>
    public static int curIndex;

    static ServerTable()
    {
        ResetRegistry.Register("GMTable:" + typeof(TSelf).FullName, ForgetRows, 5);
    }

    /// <summary>The row read after this one (also across a repeated id), or none for the last.</summary>
    public TSelf? Next { get; private set; }

    /// <summary>The row key, read from the member "Id".</summary>
    public int Id { get; private set; }

    /// <summary>
    /// Reads the rows of one sheet (the elements of a root array or the member values of a root object, in order)
    /// unless a sheet has been read already. An error of the JSON reader or of a row ends the read, reaches the
    /// caller and leaves the table empty and unloaded, so the next sheet handed over is read afresh.
    /// </summary>
    public virtual void Init(string data)
    {
        if (Inited) return;
        try
        {
            var root = TableJson.ParseDocument(data, FileName);
            TSelf? previous = null;
            var index = 0;
            foreach (var element in root.Children)
            {
                var row = new TSelf();
                try
                {
                    var r = new TableRow(element, FileName, index);
                    row.Id = r.Int("Id");
                    row.Read(r);
                }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                {
                    throw new TableLoadException(string.Format(CultureInfo.InvariantCulture,
                        "{0} row {1}: {2}", FileName, index + 1, e.Message), e);
                }
                AddItem(row);
                if (previous != null) previous.Next = row;
                previous = row;
                index++;
            }
        }
        catch
        {
            // Nothing of a failed sheet stays filed: a later sheet starts from an empty table.
            ForgetRows();
            throw;
        }
        Inited = true;
    }

    /// <summary>Files one freshly read row; a row whose id was seen before is logged and kept out.</summary>
    public static void AddItem(TSelf row)
    {
        First ??= row;
        if (dic.ContainsKey(row.Id))
        {
            DebugUtil.LogError(FileName + " id duplicate :" + row.Id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        dic.Add(row.Id, row);
        Items.Add(row);
    }

    /// <summary>The first row of the sheet; null until a sheet has been read.</summary>
    public TSelf? Head() => Inited ? First : null;

    /// <summary>The number of distinct ids; 0 until a sheet has been read.</summary>
    public int Count() => Inited ? dic.Count : 0;

    /// <summary>The row with that id; null when no row has it and until a sheet has been read.</summary>
    public TSelf? Get(int id)
    {
        if (!Inited) return null;
        try
        {
            return dic.TryGetValue(id, out var row) ? row : null;
        }
        catch (Exception e)
        {
            DebugUtil.LogError("{0} get value with key __{1}__,error:{2}", typeof(TSelf).Name, id, e.Message);
            return null;
        }
    }

    /// <summary>The table's own list of rows, one per id, in sheet order; null until a sheet has been read.</summary>
    public List<TSelf>? GetAll() => Inited ? Items : null;

    /// <summary>Forgets the rows; the next <see cref="Init"/> reads its sheet afresh.</summary>
    public void Clear() => ForgetRows();

    private static void ForgetRows()
    {
        Inited = false;
        First = null;
        dic = new Dictionary<int, TSelf>();
        Items = new List<TSelf>();
    }

    /// <summary>Reads the columns of one row, each under the JSON key named like its property.</summary>
    protected abstract void Read(TableRow r);

    private static string NameOf(Type t) =>
        t.Name.StartsWith(Prefix, StringComparison.Ordinal) ? t.Name.Substring(Prefix.Length) : t.Name;
}
