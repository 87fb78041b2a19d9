using System.Globalization;
using System.Text.Json;

namespace Engine.Runtime;

/// <summary>
/// Building templates in code. While a build is open, every <c>new GameObject</c> is a template object (outside every
/// scene, never woken, never updated, drawn or found), and Instantiate without a parent makes template copies,
/// so a builder can compose a template from others.
/// </summary>
public static class Templates
{
    private static int _buildDepth;

    static Templates()
    {
        ResetRegistry.Register("Templates", () => _buildDepth = 0, -55);
    }

    /// <summary>True while a template is being built.</summary>
    public static bool IsBuilding => _buildDepth > 0;

    /// <summary>Opens a template build until the returned scope is disposed.</summary>
    public static BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope();
    }

    /// <summary>Runs a builder with a template build open and returns what it built.</summary>
    public static GameObject Build(Func<GameObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        using (BeginBuild()) return builder();
    }

    public sealed class BuildScope : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            if (_buildDepth > 0) _buildDepth--;
        }
    }
}

/// <summary>
/// What a template asset holds: the name of the builder that makes its object tree and the builder's settings,
/// as a small JSON text: <c>{"builder":"UIMainView","settings":{"layer":"COMMON"}}</c>.
/// </summary>
public sealed class TemplateDescriptor
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
    };

    private TemplateDescriptor(string builder, string path, JsonElement settings)
    {
        Builder = builder;
        Path = path;
        Settings = settings;
    }

    /// <summary>The builder's name, as registered in <see cref="TemplateRegistry"/>.</summary>
    public string Builder { get; }

    /// <summary>The asset path the descriptor was read for (empty when made in code).</summary>
    public string Path { get; }

    /// <summary>The builder's settings: always a JSON object (empty when the descriptor has none).</summary>
    public JsonElement Settings { get; }

    /// <summary>A descriptor made in code.</summary>
    public static TemplateDescriptor Create(string builder, string path = "", string settingsJson = "{}")
    {
        var d = Parse($"{{\"builder\":{JsonSerializer.Serialize(builder)},\"settings\":{settingsJson}}}", path);
        return d ?? throw new ArgumentException($"the settings of '{builder}' are not a JSON object", nameof(settingsJson));
    }

    /// <summary>Reads a descriptor; a malformed one is logged as an error and gives null.</summary>
    public static TemplateDescriptor? Parse(string? text, string path = "")
    {
        if (TryParse(text, path, out var d, out var error)) return d;
        EngineLog.Error($"Template descriptor '{path}' is malformed: {error}");
        return null;
    }

    public static bool TryParse(string? text, string path, out TemplateDescriptor? descriptor, out string error)
    {
        descriptor = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ParseOptions); }
        catch (JsonException e) { error = $"not valid JSON ({e.Message})"; return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the descriptor is not a JSON object"; return false; }
            if (!root.TryGetProperty("builder", out var b) || b.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(b.GetString()))
            {
                error = "\"builder\" is missing or not a non-empty text";
                return false;
            }
            JsonElement settings;
            if (root.TryGetProperty("settings", out var s) && s.ValueKind != JsonValueKind.Null)
            {
                if (s.ValueKind != JsonValueKind.Object) { error = "\"settings\" is not a JSON object"; return false; }
                settings = s.Clone();
            }
            else settings = EmptySettings();
            descriptor = new TemplateDescriptor(b.GetString()!.Trim(), path ?? "", settings);
            error = "";
            return true;
        }
    }

    private static JsonElement EmptySettings()
    {
        using var d = JsonDocument.Parse("{}");
        return d.RootElement.Clone();
    }

    public bool Has(string key) => Settings.TryGetProperty(key, out _);

    public string? GetString(string key, string? fallback = null)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        return Mismatch(key, "a text", fallback);
    }

    public int GetInt(string key, int fallback = 0)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        return Mismatch(key, "a whole number", fallback);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) return (float)d;
        return Mismatch(key, "a number", fallback);
    }

    public bool GetBool(string key, bool fallback = false)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Mismatch(key, "true or false", fallback);
    }

    /// <summary>An enumeration value given by name (any case), by number, or for flags as "A, B" or ["A","B"].</summary>
    public TEnum GetEnum<TEnum>(string key, TEnum fallback = default) where TEnum : struct, Enum
        => EnumValue(key, typeof(TEnum), fallback) is TEnum e ? e : fallback;

    // the reading is not generic: the generic enumeration calls are compiled at their first use for each enumeration
    // (tens of milliseconds in the frame of the first panel built), the non-generic ones are compiled ahead of time
    private object? EnumValue(string key, Type type, object fallback)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetInt64(out var n):
                return Enum.ToObject(type, n);
            case JsonValueKind.String when Enum.TryParse(type, v.GetString(), true, out var e):
                return e;
            case JsonValueKind.Array:
                long bits = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || !Enum.TryParse(type, item.GetString(), true, out var part))
                        return Mismatch(key, $"names of {type.Name}", fallback);
                    bits |= Convert.ToInt64(part, CultureInfo.InvariantCulture);
                }
                return Enum.ToObject(type, bits);
        }
        return Mismatch(key, $"a name of {type.Name}", fallback);
    }

    /// <summary>A setting read into a value of type T (records, lists, plain classes: fields and properties by name).</summary>
    public T? Get<T>(string key, T? fallback = default)
    {
        if (!Settings.TryGetProperty(key, out var v)) return fallback;
        try { return v.Deserialize<T>(ReadOptions) ?? fallback; }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return Mismatch(key, $"a {typeof(T).Name} ({e.Message})", fallback);
        }
    }

    private T Mismatch<T>(string key, string expected, T fallback)
    {
        EngineLog.Warning($"Template '{Path}': setting \"{key}\" is not {expected}; using {fallback?.ToString() ?? "nothing"}");
        return fallback;
    }

    public override string ToString() => $"{Builder} {Settings.GetRawText()}";
}

/// <summary>
/// Template builders by name, registered in code (a descriptor names its builder; no type is ever looked up by a name
/// taken from content), and the templates built from descriptors, once per asset path.
/// </summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Func<TemplateDescriptor, GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Cache = new(StringComparer.OrdinalIgnoreCase);

    static TemplateRegistry()
    {
        ResetRegistry.Register("TemplateRegistry", () => { Builders.Clear(); Cache.Clear(); }, -55);
    }

    /// <summary>Registers (or replaces) the builder of a name. The builder runs with a template build open.</summary>
    public static void Register(string builderName, Func<TemplateDescriptor, GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(builderName);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[builderName] = builder;
    }

    /// <summary>Registers (or replaces) every builder of a table, by name.</summary>
    public static void Register(IEnumerable<KeyValuePair<string, Func<TemplateDescriptor, GameObject>>> builders)
    {
        foreach (var (name, builder) in builders) Register(name, builder);
    }

    public static bool IsRegistered(string builderName) => Builders.ContainsKey(builderName);

    public static IReadOnlyCollection<string> BuilderNames => Builders.Keys;

    /// <summary>
    /// The template of an asset path: built from its descriptor text the first time, then the same object.
    /// A malformed descriptor, an unknown builder or a failing builder is logged as an error and gives null.
    /// </summary>
    public static GameObject? GetTemplate(string path, string descriptorText)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Cache.TryGetValue(path, out var cached))
        {
            if (!cached.IsDestroyed) return cached;
            Cache.Remove(path);
        }
        var d = TemplateDescriptor.Parse(descriptorText, path);
        if (d == null) return null;
        var t = Build(d);
        if (t != null) Cache[path] = t;
        return t;
    }

    /// <summary>The cached template of a path, if it was built.</summary>
    public static GameObject? GetCached(string path) =>
        Cache.TryGetValue(path, out var t) && !t.IsDestroyed ? t : null;

    /// <summary>Forgets (and destroys) the cached template of a path.</summary>
    public static void Forget(string path)
    {
        if (!Cache.Remove(path, out var t)) return;
        if (World.Current != null) EngineObject.DestroyImmediate(t);
    }

    /// <summary>Builds a template from a descriptor, without caching. Errors are logged and give null.</summary>
    public static GameObject? Build(TemplateDescriptor descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        var where = descriptor.Path.Length > 0 ? $"template '{descriptor.Path}'" : $"a template of '{descriptor.Builder}'";
        if (!Builders.TryGetValue(descriptor.Builder, out var builder))
        {
            EngineLog.Error($"Cannot build {where}: no template builder is registered under the name '{descriptor.Builder}'");
            return null;
        }
        GameObject? root;
        try
        {
            using (Templates.BeginBuild()) root = builder(descriptor);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"building {where} with '{descriptor.Builder}'");
            return null;
        }
        if (root is null || root.IsDestroyed)
        {
            EngineLog.Error($"Cannot build {where}: the builder '{descriptor.Builder}' returned nothing");
            return null;
        }
        if (!root.IsTemplate)
        {
            EngineLog.Error($"Cannot build {where}: the builder '{descriptor.Builder}' returned the live object '{root.name}' instead of a template");
            return null;
        }
        // like any asset, the template is named after its path
        if (descriptor.Path.Length > 0)
        {
            var slash = descriptor.Path.LastIndexOf('/');
            root.name = slash >= 0 ? descriptor.Path[(slash + 1)..] : descriptor.Path;
        }
        return root;
    }
}
