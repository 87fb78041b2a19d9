/*
 * Pins how loosely typed JSON members turn into column values and which texts the parser refuses.
 * The column theories pass raw JSON text to Row, which wraps it as member v, and read it back with
 * a typed getter, so a bare 12 and a quoted "12" are separate cases. The other tests call
 * TableJson directly for repeated names, nested values, malformed text, depth and relaxed syntax.
 * An unusable value in a column gives a default, whereas a malformed document throws
 * TableLoadException.
 */
using System.Globalization;
using Framework.Tables;

namespace Game.Tests;

public class TableJsonRulesTests : TableTest
{
    /// <summary>
    /// An empty argument produces {}, so those cases test an absent column; an empty string is
    /// written as two quotes. The last argument is the zero-based row index.
    /// </summary>
    private static TableRow Row(string member) =>
        new(TableJson.Parse(member.Length == 0 ? "{}" : "{\"v\":" + member + "}", "T"), "T", 0);

    /// <summary>
    /// Fractions are cut toward zero, so -2.9 gives -2, and numbers beyond the int range are
    /// clamped: 1e12 becomes int.MaxValue. Quoted numbers may have spaces, a sign, an exponent or
    /// thousands separators. Booleans, null, NaN, other words and absent members give 0.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("3.7", 3)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" 12 \"", 12)]
    [InlineData("\"-3.9\"", -3)]
    [InlineData("\"+4\"", 4)]
    [InlineData("\"1e2\"", 100)]
    [InlineData("\"1,000\"", 1000)]
    [InlineData("\"abc\"", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("true", 0)]
    [InlineData("false", 0)]
    [InlineData("null", 0)]
    [InlineData("", 0)]
    [InlineData("1e12", int.MaxValue)]
    [InlineData("-1e12", int.MinValue)]
    [InlineData("\"NaN\"", 0)]
    public void Int_columns(string member, int expected) => Assert.Equal(expected, Row(member).Int("v"));

    /// <summary>
    /// The comparison has no tolerance, so the quoted 1e-1 must give exactly the float 0.1f. A
    /// quoted Infinity reads as 0.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("\"2.5\"", 2.5f)]
    [InlineData("\" 1e-1 \"", 0.1f)]
    [InlineData("\"x\"", 0f)]
    [InlineData("true", 0f)]
    [InlineData("null", 0f)]
    [InlineData("", 0f)]
    [InlineData("\"Infinity\"", 0f)]
    public void Float_columns(string member, float expected) => Assert.Equal(expected, Row(member).Float("v"));

    /// <summary>
    /// False comes only from the word false in any letter case, an empty string, null or an absent
    /// member. Everything else is true, including the number 0 and the word no.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("\"FALSE\"", false)]
    [InlineData("\" true \"", true)]
    [InlineData("\"\"", false)]
    [InlineData("\"0\"", true)]
    [InlineData("\"no\"", true)]
    [InlineData("null", false)]
    [InlineData("", false)]
    public void Bool_columns(string member, bool expected) => Assert.Equal(expected, Row(member).Bool("v"));

    /// <summary>
    /// Numbers are rewritten in plain form, so 5.0 gives 5 and 1e3 gives 1000, and booleans become
    /// True or False. Bare words are kept. Null and absent members stay null and are distinct from
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "x")]
    [InlineData("\"\"", "")]
    [InlineData("5", "5")]
    [InlineData("5.0", "5")]
    [InlineData("2.5", "2.5")]
    [InlineData("-7", "-7")]
    [InlineData("1e3", "1000")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("abc", "abc")]
    [InlineData("TaskIcon_7", "TaskIcon_7")]
    [InlineData("\"a\\\"b\\u0041\"", "a\"bA")]
    [InlineData("null", null)]
    [InlineData("NULL", null)]
    [InlineData("", null)]
    public void String_columns(string member, string? expected) => Assert.Equal(expected, Row(member).Str("v"));

    [Fact]
    public void Member_names_compare_exactly_and_a_repeated_name_takes_its_last_value()
    {
        var r = new TableRow(TableJson.Parse("{\"Id\":1,\"id\":2,\"Type\":3,\"Type\":4}", "T"), "T", 0);
        Assert.Equal(1, r.Int("Id"));
        Assert.Equal(4, r.Int("Type"));
        Assert.Equal(0, r.Int("type"));
    }

    [Fact]
    public void An_object_or_array_where_a_value_belongs_reads_as_missing_and_is_logged()
    {
        // Row index 2 is reported as row 3. Each message is logged by the read of its member, so
        // their order follows the two reads below.
        var r = new TableRow(TableJson.Parse("{\"a\":[1,2],\"b\":{\"x\":1}}", "Table/T"), "Table/T", 2);
        Assert.Equal(0, r.Int("a"));
        Assert.Null(r.Str("b"));
        Assert.Equal(new[]
        {
            "[E]> Table/T row 3: member a holds an array where a value belongs; it reads as missing",
            "[E]> Table/T row 3: member b holds an object where a value belongs; it reads as missing",
        }, Errors);
    }

    /// <summary>
    /// Lines and columns count from 1 and point at the offending character: in [1 2] the 2 stands
    /// at column 4. An unterminated string is reported at its opening quote, and columns start
    /// again after a line break.
    /// </summary>
    [Theory]
    [InlineData("", "T: the text is empty")]
    [InlineData("  \n ", "T: the text is empty")]
    [InlineData("5", "T: the root is neither an object nor an array")]
    [InlineData("\"x\"", "T: the root is neither an object nor an array")]
    [InlineData("word", "T: the root is neither an object nor an array")]
    [InlineData("[{\"Id\":1}", "T: unexpected end of text inside an array at line 1, column 10")]
    [InlineData("[{\"Id\":1,}]", "T: member name expected at line 1, column 10")]
    [InlineData("[{\"Id\" 1}]", "T: ':' expected after the member name at line 1, column 8")]
    [InlineData("[{\"Id\":1 \"Type\":2}]", "T: ',' or '}' expected at line 1, column 10")]
    [InlineData("[1 2]", "T: ',' or ']' expected at line 1, column 4")]
    [InlineData("[1,]", "T: unexpected ']' at line 1, column 4")]
    [InlineData("[\n  {\"Icon\":\"open", "T: unterminated string starting at line 2, column 11")]
    [InlineData("[\"a\\q\"]", "T: invalid escape '\\q' in a string at line 1, column 4")]
    [InlineData("[1] 2", "T: unexpected text after the document at line 1, column 5")]
    public void Malformed_texts_are_refused_with_where_the_reading_stopped(string text, string message)
    {
        var e = Assert.Throws<TableLoadException>(() => TableJson.ParseDocument(text, "T"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Nesting_is_bounded()
    {
        // Builds 65 nested arrays, one more than allowed, while exactly 64 must still parse. The
        // literal 64 below has to follow any change of MaxDepth.
        var deep = new string('[', TableJson.MaxDepth + 1) + new string(']', TableJson.MaxDepth + 1);
        var e = Assert.Throws<TableLoadException>(() => TableJson.Parse(deep, "T"));
        Assert.StartsWith("T: nesting deeper than 64 levels", e.Message);
        Assert.Equal(JsonKind.Array, TableJson.Parse(new string('[', 64) + new string(']', 64), "T").Kind);
    }

    [Fact]
    public void A_byte_order_mark_and_bare_member_names_are_accepted()
    {
        var v = TableJson.ParseDocument("\uFEFF{Id: 3, Name: Rose}", "T");
        var r = new TableRow(v, "T", 0);
        Assert.Equal(3, r.Int("Id"));
        Assert.Equal("Rose", r.Str("Name"));
        Assert.Equal("0.1", TableRow.NumberToText(0.1).ToString(CultureInfo.InvariantCulture));
    }
}
