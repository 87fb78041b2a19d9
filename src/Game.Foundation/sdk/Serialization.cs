using System.Text;
using System.Text.Json;

namespace com.nimbosdk.sdk;

/// <summary>The JSON wrapper of a list: an object whose one key "target" holds the list as an array.</summary>
public class Serialization<T>
{
    public List<T> target;

    public Serialization(List<T>? target) => this.target = target ?? new List<T>();

    public List<T> ToList() => target;
}

/// <summary>
/// The JSON wrapper of a dictionary: an object with two arrays, "keys" and "values", in the dictionary's order. After
/// reading, <see cref="target"/> pairs each key with the value at the same position, for every position both lists have.
/// </summary>
public class Serialization<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();
    public Dictionary<TKey, TValue> target;

    public Serialization(Dictionary<TKey, TValue>? target) => this.target = target ?? new Dictionary<TKey, TValue>();

    /// <summary>Fills <see cref="keys"/> and <see cref="values"/> from the dictionary, before writing.</summary>
    public void OnBeforeSerialize()
    {
        keys = target.Keys.ToList();
        values = target.Values.ToList();
    }

    /// <summary>Rebuilds <see cref="target"/> from the two lists, after reading; a repeated key keeps its last value.</summary>
    public void OnAfterDeserialize()
    {
        target = new Dictionary<TKey, TValue>();
        var count = Math.Min(keys.Count, values.Count);
        for (var i = 0; i < count; i++) target[keys[i]] = values[i];
    }

    public Dictionary<TKey, TValue> ToDictionary() => target;
}

/// <summary>The message texts of the payment SDK: the wrappers and records in and out of JSON.</summary>
public static class NimboJson
{
    /// <summary>A list of texts as its list wrapper ("target" holds them; none gives an empty array).</summary>
    public static string IdList(List<string>? ids) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("target");
        foreach (var id in new Serialization<string>(ids).ToList()) w.WriteStringValue(id);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>A list of results as its list wrapper.</summary>
    public static string ResultList(IEnumerable<PaymentResult> results) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("target");
        foreach (var r in results) r.Write(w);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>Products by id as the dictionary wrapper.</summary>
    public static string Products(Dictionary<string, Product> products)
    {
        var s = new Serialization<string, Product>(products);
        s.OnBeforeSerialize();
        return Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("keys");
            foreach (var k in s.keys) w.WriteStringValue(k);
            w.WriteEndArray();
            w.WriteStartArray("values");
            foreach (var v in s.values) v.Write(w);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>The ids of a list wrapper; throws <see cref="FormatException"/> for a text that is not one.</summary>
    public static List<string> ReadIdList(string? json) =>
        ReadTarget(json, e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("an id is not a text"));

    /// <summary>The results of a list wrapper; throws <see cref="FormatException"/> for a text that is not one.</summary>
    public static List<PaymentResult> ReadResultList(string? json) => ReadTarget(json, PaymentResult.From);

    /// <summary>The products of a dictionary wrapper; an absent or empty text gives an empty dictionary.</summary>
    public static Dictionary<string, Product> ReadProducts(string? json)
    {
        var s = new Serialization<string, Product>(null);
        if (string.IsNullOrWhiteSpace(json)) return s.ToDictionary();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the products are not a JSON object");
            if (root.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Array)
                s.keys = keys.EnumerateArray().Select(k => k.ValueKind == JsonValueKind.String ? k.GetString()! : k.GetRawText()).ToList();
            if (root.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Array)
                s.values = values.EnumerateArray().Select(Product.From).ToList();
        }
        catch (JsonException e) { throw new FormatException("the products are not JSON: " + e.Message, e); }
        s.OnAfterDeserialize();
        return s.ToDictionary();
    }

    private static List<T> ReadTarget<T>(string? json, Func<JsonElement, T> read)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("the list is empty");
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.Array)
                throw new FormatException("the list is not an object with a \"target\" array");
            return new Serialization<T>(target.EnumerateArray().Select(read).ToList()).ToList();
        }
        catch (JsonException e) { throw new FormatException("the list is not JSON: " + e.Message, e); }
    }

    private static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
