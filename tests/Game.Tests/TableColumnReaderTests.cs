/*
 * Finds the table classes by reflection, builds one JSON row for each with a sample per column,
 * reads it through TableColumns and compares every property with its sample. Samples depend on the
 * column's position, so a column read from the wrong member shows up as a wrong value. Further
 * tests fix the column names and their order, and the refusal of a column type that has no
 * conversion.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The one column reader: every column of every table class reads from the member of its own name by the conversion
/// of its type, in the order the columns are declared.
/// </summary>
public class TableColumnReaderTests : TableTest
{
    /// <summary>
    /// Must stay declared above Tables: static fields are initialised in textual order, and
    /// building Tables calls IsTable, which needs this array.
    /// </summary>
    private static readonly Type[] Bases = { typeof(KeyedTable<,>), typeof(ConstTableBase<>) };

    /// <summary>
    /// Climbs the whole base chain, so a table that derives through an intermediate class counts
    /// too. Abstract and open generic classes are left out because no instance can be created of
    /// them.
    /// </summary>
    private static bool IsTable(Type t)
    {
        if (t.IsAbstract || t.IsGenericTypeDefinition) return false;
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && Bases.Contains(b.GetGenericTypeDefinition())) return true;
        return false;
    }

    /// <summary>
    /// Sorted by name, so the theory cases come in a stable order whatever order reflection
    /// returns.
    /// </summary>
    private static readonly Type[] Tables = typeof(Table).Assembly.GetTypes().Where(IsTable).OrderBy(t => t.Name).ToArray();

    public static TheoryData<Type> TableClasses() => new(Tables);

    /// <summary>
    /// The table type is known only at run time, so TableColumns is closed over it by reflection.
    /// </summary>
    private static IReadOnlyList<string> Names(Type t) =>
        (IReadOnlyList<string>)typeof(TableColumns<>).MakeGenericType(t).GetProperty("Names")!.GetValue(null)!;

    private static Triangle<int, int, int> Goods(int a, int b, int c) => new(a, b, c);

    /// <summary>
    /// Fills the given row object in place; nothing is returned to the caller.
    /// </summary>
    private static void Read(Type t, object row, TableRow r) =>
        typeof(TableColumns<>).MakeGenericType(t).GetMethod("Read")!.Invoke(null, new object[] { row, r });

    // A text for the n-th column that only that column holds, and the value it reads as.
    private static (string json, object value) Sample(Type type, int n) => type switch
    {
        _ when type == typeof(int) => ($"{n + 1}", n + 1),
        _ when type == typeof(float) => ($"{n}.5", n + 0.5f),
        _ when type == typeof(bool) => ("\"true\"", true),
        _ when type == typeof(string) => ($"\"v{n}\"", "v" + n),
        _ when type == typeof(int[]) => ($"\"{n},1\"", new[] { n, 1 }),
        _ when type == typeof(float[]) => ($"\"{n},0.5\"", new[] { n, 0.5f }),
        _ when type == typeof(string[]) => ($"\"a{n},b\"", new[] { "a" + n, "b" }),
        _ when type == typeof(Dictionary<int, int>) => ($"\"{n}:2\"", new Dictionary<int, int> { [n] = 2 }),
        _ when type == typeof(Dictionary<string, string>) => ($"\"k{n}:v\"", new Dictionary<string, string> { ["k" + n] = "v" }),
        _ when type == typeof(Triangle<int, int, int>) => ($"\"{n}:2:3\"", Goods(n, 2, 3)),
        _ when type == typeof(List<Triangle<int, int, int>>) => ($"\"{n}:2:3,4:5:6\"", new List<Triangle<int, int, int>> { Goods(n, 2, 3), Goods(4, 5, 6) }),
        _ => throw new ArgumentException(type.Name),
    };

    // A value written out, so that arrays, lists and dictionaries compare by their content.
    private static string Show(object? v) => v switch
    {
        null => "(none)",
        string text => text,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Triangle<int, int, int> t => $"({t.V1}:{t.V2}:{t.V3})",
        IDictionary d => string.Join(",", d.Keys.Cast<object>().Select(k => Show(k) + "=" + Show(d[k]))),
        IEnumerable e => "[" + string.Join(",", e.Cast<object>().Select(Show)) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    [Theory]
    [MemberData(nameof(TableClasses))]
    public void Every_column_reads_from_the_member_of_its_own_name(Type table)
    {
        var names = Names(table);
        var columns = names.Select(n => table.GetProperty(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!).ToList();
        // The index makes the samples differ: at position 2 an int column holds 3 and a float
        // column 2.5. An int sample is n + 1, so even the first column differs from the default 0.
        // A bool is true at every position.
        var samples = columns.Select((c, i) => Sample(c.PropertyType, i)).ToList();
        var json = "{" + string.Join(",", names.Select((n, i) => $"\"{n}\":{samples[i].json}")) + "}";
        // a constant table's getters load the table; it counts as loaded here, so they give what was read
        table.GetField("Inited", BindingFlags.Static | BindingFlags.Public | BindingFlags.FlattenHierarchy)!.SetValue(null, true);
        // Needs a parameterless constructor on each table class.
        var row = Activator.CreateInstance(table)!;
        Read(table, row, new TableRow(TableJson.Parse(json, "T"), "T", 0));
        // Each value is paired with its column name, so a failure says which column went wrong.
        for (var i = 0; i < columns.Count; i++)
            Assert.Equal((names[i], Show(samples[i].value)), (names[i], Show(columns[i].GetValue(row))));
        // A sample that a parser only partly accepts would log a line, so an empty log shows that
        // every text suited its type.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_table_class_is_checked_and_its_columns_are_its_settable_properties_in_declared_order()
    {
        // A lower bound, not an exact count: it catches a search that finds too few classes, which
        // would otherwise leave the theory passing with few cases.
        Assert.True(Tables.Length >= 90, "the table classes were not found");
        Assert.Equal(new[] { "Layout", "Reward", "ComboNum", "ComboReward", "Star" }, Names(typeof(TableWord)));
        Assert.Equal(new[] { "Layout", "Reward", "ComboNum", "ComboReward" }, Names(typeof(TableDailyTask)));
        Assert.Equal(new[] { "DE", "CHA", "EN" }, Names(typeof(TableLanguage)));
        // A table that declares no columns of its own gives an empty list, which also shows that
        // inherited properties such as Id are not counted.
        Assert.Empty(Names(typeof(TableNickNameLimit)));
        Assert.Equal("ServiceMailbox", Names(typeof(TableGameConst))[0]);
        Assert.DoesNotContain("Id", Names(typeof(TableTask)));
        Assert.DoesNotContain("Next", Names(typeof(GMTableRank)));
    }

    private sealed class TableOddColumn : IntRowTable<TableOddColumn>
    {
        /// <summary>
        /// DateTime is chosen because the reader has no conversion for it.
        /// </summary>
        public DateTime When { get; private set; }
    }

    [Fact]
    public void A_column_of_a_type_without_a_conversion_is_refused_by_name()
    {
        // The columns are worked out in static initialisation, so the refusal arrives wrapped in
        // TypeInitializationException and the useful message is in InnerException. The type is
        // named directly here, since going through the reflection helper would add another
        // wrapper.
        var e = Assert.Throws<TypeInitializationException>(() => TableColumns<TableOddColumn>.Names);
        Assert.Equal("TableOddColumn.When: a table column cannot be of type DateTime", e.InnerException!.Message);
    }
}
