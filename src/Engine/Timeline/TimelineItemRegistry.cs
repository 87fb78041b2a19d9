using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Timeline;

/// <summary>A timeline's text that cannot be read as one; the message says where and why.</summary>
public sealed class TimelineFormatException : Exception
{
    public TimelineFormatException(string message) : base(message) { }
}

/// <summary>
/// The arguments of one item as its asset gives them (a JSON object), read by name and type. Every read that fails
/// throws a <see cref="TimelineFormatException"/> naming the argument; <see cref="CheckAllRead"/> refuses an
/// argument the item does not know, so a misspelt name is not silently ignored.
/// </summary>
public sealed class TimelineArgs
{
    private readonly JsonElement _args;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public TimelineArgs(JsonElement args) => _args = args;

    public static TimelineArgs Empty { get; } = new(default);

    private bool TryGet(string name, out JsonElement v)
    {
        _read.Add(name);
        v = default;
        return _args.ValueKind == JsonValueKind.Object && _args.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;
    }

    private static TimelineFormatException Bad(string name, string want, JsonElement v)
        => new($"the argument \"{name}\" is {Show(v)}, not {want}");

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    public bool Has(string name) => TryGet(name, out _);

    public string String(string name) => OptString(name) ?? throw new TimelineFormatException($"the argument \"{name}\" is missing");

    public string? OptString(string name, string? fallback = null)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw Bad(name, "a text", v);
        return v.GetString();
    }

    public float Float(string name) => OptFloat(name) ?? throw new TimelineFormatException($"the argument \"{name}\" is missing");

    public float? OptFloat(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Bad(name, "a number", v);
        return f;
    }

    public float Float(string name, float fallback) => OptFloat(name) ?? fallback;

    public int Int(string name, int fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Bad(name, "a whole number", v);
        return i;
    }

    public int Int(string name) => Has(name) ? Int(name, 0) : throw new TimelineFormatException($"the argument \"{name}\" is missing");

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(name, "true or false", v),
        };
    }

    public Vector3 Vector3(string name) => OptVector3(name) ?? throw new TimelineFormatException($"the argument \"{name}\" is missing");

    /// <summary>Three numbers [x, y, z].</summary>
    public Vector3? OptVector3(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Bad(name, "three numbers [x, y, z]", v);
        var f = new float[3];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out f[i]) || !float.IsFinite(f[i])) throw Bad(name, "three numbers [x, y, z]", v);
            i++;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A list of whole numbers; empty when absent.</summary>
    public List<int> Ints(string name)
    {
        var list = new List<int>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Bad(name, "a list of whole numbers", v);
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) throw Bad(name, "a list of whole numbers", v);
            list.Add(i);
        }
        return list;
    }

    /// <summary>A list of texts; empty when absent.</summary>
    public List<string> Strings(string name)
    {
        var list = new List<string>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Bad(name, "a list of texts", v);
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw Bad(name, "a list of texts", v);
            list.Add(e.GetString() ?? "");
        }
        return list;
    }

    /// <summary>A list of plain values (texts, whole numbers, numbers, true or false), in order; empty when absent.</summary>
    public List<object> Values(string name)
    {
        var list = new List<object>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Bad(name, "a list of values", v);
        foreach (var e in v.EnumerateArray())
        {
            list.Add(e.ValueKind switch
            {
                JsonValueKind.String => e.GetString() ?? "",
                JsonValueKind.Number when e.TryGetInt32(out var i) => i,
                JsonValueKind.Number when e.TryGetSingle(out var f) && float.IsFinite(f) => f,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(name, "a list of texts, numbers, true or false", v),
            });
        }
        return list;
    }

    /// <summary>Refuses any argument no read asked for.</summary>
    public void CheckAllRead()
    {
        if (_args.ValueKind != JsonValueKind.Object) return;
        foreach (var p in _args.EnumerateObject())
            if (!_read.Contains(p.Name))
                throw new TimelineFormatException($"the argument \"{p.Name}\" is not one this item takes");
    }

    public override string ToString() => _args.ValueKind == JsonValueKind.Undefined ? "{}" : _args.GetRawText();

    internal static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>How one item type is made: an action or an event, whether it needs an actor, and its factory.</summary>
public sealed record TimelineItemKind(string Name, bool IsAction, bool NeedsActor, Func<TimelineArgs, TimelineItem> Create)
{
    /// <summary>The item's "rest" flag when its asset does not give one.</summary>
    public bool RestByDefault { get; init; }
}

/// <summary>
/// The item types a timeline asset may name, registered in code. An asset's type name is only ever a key into this
/// table; nothing is looked up by a name taken from content.
/// </summary>
public sealed class TimelineItemRegistry
{
    private readonly Dictionary<string, TimelineItemKind> _kinds = new(StringComparer.Ordinal);

    public TimelineItemRegistry Register(TimelineItemKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentException.ThrowIfNullOrWhiteSpace(kind.Name);
        _kinds[kind.Name] = kind;
        return this;
    }

    /// <summary>An event type: fires once.</summary>
    public TimelineItemRegistry Event<T>(string name, bool needsActor, Func<TimelineArgs, T> create) where T : TimelineEvent
        => Register(new TimelineItemKind(name, false, needsActor, create));

    /// <summary>An action type: spans the item's duration.</summary>
    public TimelineItemRegistry Action<T>(string name, bool needsActor, Func<TimelineArgs, T> create) where T : TimelineAction
        => Register(new TimelineItemKind(name, true, needsActor, create));

    public bool TryGet(string name, out TimelineItemKind kind) => _kinds.TryGetValue(name, out kind!);

    public IReadOnlyCollection<string> Names => _kinds.Keys;
}
