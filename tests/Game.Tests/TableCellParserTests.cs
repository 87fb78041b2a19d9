/*
 * Pins down how the text of one table cell becomes arrays, pairs, dictionaries and triples. The
 * parsers differ in how they treat bad input: some put 0 in its place, some skip the piece and log
 * a line, and the int dictionary throws. The Show helpers turn each result into one string, so
 * that a case can state its expected content inline.
 */
using Framework.Tables;

namespace Game.Tests;

public class TableCellParserTests : TableTest
{
    private static string Show(IEnumerable<int> a) => string.Join("|", a);
    /// <summary>
    /// The invariant culture keeps the decimal point a point on machines whose locale writes a
    /// comma.
    /// </summary>
    private static string Show(IEnumerable<float> a) => string.Join("|", a.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    private static string Show(Triangle<int, int, int> t) => $"{t.V1}:{t.V2}:{t.V3}";
    private static string Show(Dictionary<int, int> d) => string.Join(",", d.Select(p => $"{p.Key}={p.Value}"));
    private static string Show(Dictionary<string, string> d) => string.Join(",", d.Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// A null or empty cell gives no elements, not one empty element. Otherwise each comma
    /// separates two pieces, so "," gives two empty strings, and spaces are kept.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "")]
    [InlineData("", 0, "")]
    [InlineData("a", 1, "a")]
    [InlineData("a,b", 2, "a|b")]
    [InlineData("1,,2", 3, "1||2")]
    [InlineData(" a , b", 2, " a | b")]
    [InlineData(",", 2, "|")]
    public void ArrayString(string? cell, int length, string expected)
    {
        var a = Table.string2ArrayString(cell);
        Assert.Equal(length, a.Length);
        Assert.Equal(expected, string.Join("|", a));
    }

    /// <summary>
    /// A piece that is no whole number reads as 0 and keeps its place, so later elements don't
    /// shift: "3,x,5" gives 3, 0, 5. 2147483648 is one above the int range and becomes 0, while
    /// -2147483648 still fits.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("1,2,3", "1|2|3")]
    [InlineData("3,x,5", "3|0|5")]
    [InlineData("1,", "1|0")]
    [InlineData(" 7 ,-2,+4", "7|-2|4")]
    [InlineData("1.5,2147483648,-2147483648,1e2", "0|0|-2147483648|0")]
    public void ArrayInt(string? cell, string expected) => Assert.Equal(expected, Show(Table.string2ArrayInt(cell)));

    /// <summary>
    /// Exponents are accepted here, unlike in the int array: "-1.5e1" is -15. 1e39 is beyond the
    /// float range and gives 0, as does NaN.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("0.5,2,3", "0.5|2|3")]
    [InlineData(" -1.5e1 ,x,", "-15|0|0")]
    [InlineData("1e39,NaN", "0|0")]
    public void ArrayFloat(string? cell, string expected) => Assert.Equal(expected, Show(Table.string2ArrayFloat(cell)));

    /// <summary>
    /// Exactly two pieces are required, so "7" and "1:2:3" both give 0 and 0. With two pieces, a
    /// bad half becomes 0 without touching the other.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("4:9", 4, 9)]
    [InlineData(" 4 : -9 ", 4, -9)]
    [InlineData("1:2:3", 0, 0)]
    [InlineData("7", 0, 0)]
    [InlineData("1:x", 1, 0)]
    [InlineData("x:2", 0, 2)]
    public void Int2(string? cell, int a, int b)
    {
        var p = Table.string2Int2(cell);
        Assert.Equal((a, b), (p.field1, p.field2));
    }

    /// <summary>
    /// A pair without a colon is skipped and logged, and the rest is kept; a trailing comma counts
    /// as such a pair. The last of two equal keys wins, and a third part is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, "", 0)]
    [InlineData("", "", 0)]
    [InlineData("1:10,2:20", "1=10,2=20", 0)]
    [InlineData("1:2,3", "1=2", 1)]
    [InlineData("1:2,1:5", "1=5", 0)]
    [InlineData("1:2:9", "1=2", 0)]
    [InlineData(" 1 : 2 ", "1=2", 0)]
    [InlineData("1:2,", "1=2", 1)]
    public void Dic_int_int(string? cell, string expected, int errorLines)
    {
        Assert.Equal(expected, Show(Table.string2Dic_int_int(cell)));
        // The logged line quotes the whole cell, not the faulty piece.
        Assert.Equal(Enumerable.Repeat("[E]> Table.string2Dic_int_int parse error ,string format invalid: " + cell, errorLines), Errors);
    }

    /// <summary>
    /// A pair that has its colon but a bad number throws instead of being skipped. Assert.Throws
    /// wants the exact type, so even the out-of-range 99999999999 must surface as FormatException,
    /// not OverflowException.
    /// </summary>
    [Theory]
    [InlineData("1:x")]
    [InlineData("x:1")]
    [InlineData("1:")]
    [InlineData("1:99999999999")]
    public void Dic_int_int_raises_on_a_key_or_value_that_is_no_whole_number(string cell)
    {
        Assert.Throws<FormatException>(() => Table.string2Dic_int_int(cell));
    }

    /// <summary>
    /// Unlike the int dictionary, this one keeps spaces and treats an empty key or value as a bad
    /// pair: "a:" is dropped with one log line.
    /// </summary>
    [Theory]
    [InlineData(null, "", 0)]
    [InlineData("a:b,c:d", "a=b,c=d", 0)]
    [InlineData("a:b,a:c", "a=c", 0)]
    [InlineData("a:", "", 1)]
    [InlineData(":b", "", 1)]
    [InlineData("a", "", 1)]
    [InlineData("PanBG:bg_1,Skill_101Icon,TopBar:bar", "PanBG=bg_1,TopBar=bar", 1)]
    [InlineData("a:b:c", "a=b", 0)]
    [InlineData(" a : b ", " a = b ", 0)]
    public void Dic_string_string(string? cell, string expected, int errorLines)
    {
        Assert.Equal(expected, Show(Table.string2Dic_string_string(cell)));
        Assert.Equal(Enumerable.Repeat("[E]> Table.string2Dic_string_string parse error ,string format invalid: " + cell, errorLines), Errors);
    }

    /// <summary>
    /// Missing trailing parts are 0 without a log line, but a part that is present and unreadable,
    /// even an empty one, is 0 with one line each: "x:y:3" logs twice. Parts after the third are
    /// not looked at, so "1:2:3:x" logs nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "0:0:0", 0)]
    [InlineData("", "0:0:0", 0)]
    [InlineData("7", "7:0:0", 0)]
    [InlineData("7:20", "7:20:0", 0)]
    [InlineData("7:20:0", "7:20:0", 0)]
    [InlineData("x:20:3", "0:20:3", 1)]
    [InlineData("x:y:3", "0:0:3", 2)]
    [InlineData("1:2:3:4", "1:2:3", 0)]
    [InlineData("1:2:3:x", "1:2:3", 0)]
    [InlineData(" 301 : 1 : 12003 ", "301:1:12003", 0)]
    [InlineData("1::3", "1:0:3", 1)]
    public void Triangle(string? cell, string expected, int errorLines)
    {
        Assert.Equal(expected, Show(Table.string2Triangle_int_int_int(cell)));
        Assert.Equal(Enumerable.Repeat("[E]> Table.string2Triangle_int_int_int parse error ,string format invalid: " + cell, errorLines), Errors);
    }

    /// <summary>
    /// An empty cell gives an empty list, but an empty piece inside a cell still gives a 0:0:0
    /// entry, so "1:2:3," has two.
    /// </summary>
    [Theory]
    [InlineData(null, "", 0)]
    [InlineData("", "", 0)]
    [InlineData("7:20:0,5:1:0", "7:20:0|5:1:0", 0)]
    [InlineData("1:2:3,", "1:2:3|0:0:0", 0)]
    [InlineData(",", "0:0:0|0:0:0", 0)]
    [InlineData("1:2:3,x:5", "1:2:3|0:5:0", 1)]
    public void List_Triangle(string? cell, string expected, int errorLines)
    {
        Assert.Equal(expected, string.Join("|", Table.string2List_Triangle_int_int_int(cell).Select(Show)));
        // a bad piece is reported with the piece's own text by the triple parser
        Assert.Equal(errorLines, Errors.Count(l => l.StartsWith("[E]> Table.string2Triangle_int_int_int parse error ,string format invalid: ")));
        // The total equals the triple parser's count, so the list parser must add no line of its
        // own.
        Assert.Equal(errorLines, Errors.Count());
    }

    /// <summary>
    /// Holds for a null cell too: a caller that changes its result must not alter what another
    /// caller got.
    /// </summary>
    [Fact]
    public void Each_call_returns_a_new_object()
    {
        Assert.NotSame(Table.string2ArrayInt("1"), Table.string2ArrayInt("1"));
        Assert.NotSame(Table.string2List_Triangle_int_int_int("1:1:1"), Table.string2List_Triangle_int_int_int("1:1:1"));
        Assert.NotSame(Table.string2Dic_int_int(null), Table.string2Dic_int_int(null));
    }
}
