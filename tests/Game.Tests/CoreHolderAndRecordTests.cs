/*
 * Covers small value and data types that need no running host, hence no shared test base. The
 * delegate holders SafeAction and SafeFunc are checked for order, duplicates and empty calls. The
 * remaining tests fix the key order of action parameters and the JSON field names of the number
 * tuples, which other readers of that data would depend on.
 */
using System.Text.Json;
using EngineCore;

namespace Game.Tests;

public class CoreHolderAndRecordTests
{
    private readonly List<string> _calls = new();
    private void A() => _calls.Add("A");
    private void B() => _calls.Add("B");
    private string First(string s) => "first:" + s;
    private string Second(string s) => "second:" + s;

    [Fact]
    public void Adding_A_B_then_A_again_calls_B_then_A_each_once()
    {
        SafeAction h = default;
        h += A;
        h += B;
        // Adding a held delegate again moves it to the end instead of doubling it, which gives B,
        // A and not A, B, A.
        h += A;
        h.SafeInvoke();
        Assert.Equal(new[] { "B", "A" }, _calls);
    }

    [Fact]
    public void Empty_subtracted_and_disposed_holders_are_safe()
    {
        new SafeAction().SafeInvoke();
        Assert.Null(new SafeFunc<string, string>().SafeInvoke("x"));
        // An empty holder returns the default of its result type: null for string, 0 for int.
        Assert.Equal(0, new SafeFunc<int>().SafeInvoke());

        SafeAction<int> one = default;
        one += _ => _calls.Add("kept");
        // A new lambda equals none of the held delegates, so the subtraction changes nothing.
        var same = one - (i => _calls.Add("never held"));
        same.SafeInvoke(1);
        Assert.Equal(new[] { "kept" }, _calls);

        SafeAction h = (Action)A;
        var copy = h; // a holder is a value: disposing one leaves its copy
        h.Dispose();
        Assert.True(h.IsNull);
        h.SafeInvoke();
        copy.SafeInvoke();
        Assert.Equal(new[] { "kept", "A" }, _calls);

        Action? none = null;
        // Calling this on null works because SafeInvoke is an extension method here, not a member
        // of Action.
        none.SafeInvoke();
    }

    [Fact]
    public void A_func_holder_returns_the_last_result()
    {
        SafeFunc<string, string> f = default;
        f += First;
        f += Second;
        // Both functions are held, but only the result of the one added last comes back.
        Assert.Equal("second:x", f.SafeInvoke("x"));
        f -= Second;
        Assert.Equal("first:y", f.SafeInvoke("y"));
    }

    [Fact]
    public void FormatAction_puts_Action_first_then_V1_V2_in_order()
    {
        var mail = Const.FormatAction(DataAction.Mail, "x", null, "z");
        Assert.Equal(new[] { "Action", "V1", "V2", "V3" }, mail.Keys);
        // The action goes in as its number in text form, and a null argument keeps its place, so
        // later values do not shift to a lower V key.
        Assert.Equal(new[] { "19", "x", null, "z" }, mail.Values);

        var task = Const.FormatAction(DataAction.Task);
        Assert.Equal("20", Assert.Single(task).Value);
        // Each call builds a new dictionary, so a caller changing one does not affect another.
        Assert.NotSame(task, Const.FormatAction(DataAction.Task));
        Assert.Equal("22", Const.FormatAction(DataAction.PiggyBank)["Action"]);
    }

    [Fact]
    public void Int2_text_form_and_json_fields()
    {
        Assert.Equal("field1: 3, field2: -1", new Int2(3, -1).ToString());
        var read = JsonSerializer.Deserialize<Int2>("{\"field1\": 5, \"field2\": 7}")!;
        Assert.Equal((5, 7), (read.field1, read.field2));
        Assert.Equal(0, JsonSerializer.Deserialize<Int2>("{\"field1\": 5}")!.field2);
        Assert.Equal("{\"field1\":1,\"field2\":2,\"field3\":3}", JsonSerializer.Serialize(new Int3(1, 2, 3)));
    }

    [Fact]
    public void Triangles_are_compared_by_identity_and_written_with_V1_V2_V3()
    {
        var a = new Triangle<int, int, int>(1, 100, 0);
        var b = new Triangle<int, int, int>(1, 100, 0);
        var list = new List<Triangle<int, int, int>> { a, b };
        // With equality by value IndexOf would stop at a and give 0; finding 1 shows that
        // references are compared.
        Assert.Equal(1, list.IndexOf(b));
        Assert.NotEqual(a, b);
        Assert.Equal(0, new Triangle<int, int, int>(4, 2).V3);

        Assert.Equal("{\"V1\":1,\"V2\":100,\"V3\":0}", JsonSerializer.Serialize(a));
        var back = JsonSerializer.Deserialize<Triangle<int, int, int>>("{\"V1\":7,\"V2\":1,\"V3\":3001}")!;
        Assert.Equal((7, 1, 3001), (back.V1, back.V2, back.V3));
    }
}
