using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// How each desktop stand-in of a phone SDK behaves, by key ("DATA_LOG", "ADS", ...). A key's mode comes from, in
/// this order: a script step that switched it while the game runs (<see cref="Set"/>), the environment variable
/// "WORDHOME_SDK_" + key, the settings file "sdk/stand-ins.json" of the data folder (one JSON object of key → text),
/// and the default the stand-in asks with. The file is read once per run, at the first question; a file that does not
/// read, or a value that is not one the stand-in knows, is logged and its default used.
/// </summary>
public static class StandIns
{
    /// <summary>The folder of the stand-ins' files in the data folder.</summary>
    public const string FolderName = "sdk";

    /// <summary>The settings file in <see cref="FolderName"/>.</summary>
    public const string FileName = "stand-ins.json";

    /// <summary>The environment variable of a key is this prefix followed by the key.</summary>
    public const string VariablePrefix = "WORDHOME_SDK_";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Switched = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?> FromEnvironment = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _fromFile;
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    static StandIns()
    {
        ResetRegistry.Register("StandIns", () =>
        {
            lock (Gate)
            {
                Switched.Clear();
                FromEnvironment.Clear();
                Refused.Clear();
                _fromFile = null;
            }
            Changed = null;
        }, -20);
    }

    /// <summary>Told the key and its new mode when a script step switches one.</summary>
    public static event Action<string, string>? Changed;

    /// <summary>The stand-ins' folder in the data folder.</summary>
    public static string Folder => Path.Combine(PlatformPaths.persistentDataPath, FolderName);

    /// <summary>A file of the stand-ins' folder.</summary>
    public static string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>The mode of a key, or <paramref name="fallback"/> when nothing names one.</summary>
    public static string Get(string key, string fallback) => Get(key, fallback, Array.Empty<string>());

    /// <summary>
    /// The mode of a key; one that is not among <paramref name="allowed"/> (when any are given) is logged once and
    /// <paramref name="fallback"/> taken instead.
    /// </summary>
    public static string Get(string key, string fallback, params string[] allowed)
    {
        CheckKey(key);
        string? value;
        string from;
        lock (Gate)
        {
            if (Switched.TryGetValue(key, out value)) from = "a script step";
            else if ((value = Environment(key)) != null) from = VariablePrefix + key;
            else if (File().TryGetValue(key, out value)) from = FileName;
            else return fallback;
        }
        if (allowed.Length == 0 || Array.IndexOf(allowed, value) >= 0) return value;
        bool first;
        lock (Gate) first = Refused.Add(key + "=" + value);
        if (first)
            EngineLog.Error($"StandIns: {from} sets {key} to {EngineLog.EscapeValue(value)}, which is not one of {string.Join("|", allowed)}; {fallback} is used");
        return fallback;
    }

    /// <summary>Switches a key's mode while the game runs (a script step); none returns it to the environment, file or default.</summary>
    public static void Set(string key, string? value)
    {
        CheckKey(key);
        lock (Gate)
        {
            if (value == null) Switched.Remove(key);
            else Switched[key] = value;
        }
        var changed = Changed;
        if (changed != null) EngineLog.Guard(() => changed(key, value ?? ""), "StandIns.Changed");
    }

    /// <summary>Whether a text is a key: capital letters, digits and underscores.</summary>
    public static bool IsKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var c in key)
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_')) return false;
        return true;
    }

    private static void CheckKey(string key)
    {
        if (!IsKey(key)) throw new ArgumentException($"'{key}' is not a stand-in key (capital letters, digits, underscores)", nameof(key));
    }

    private static string? Environment(string key)
    {
        if (FromEnvironment.TryGetValue(key, out var v)) return v;
        v = System.Environment.GetEnvironmentVariable(VariablePrefix + key);
        if (string.IsNullOrWhiteSpace(v)) v = null;
        else v = v.Trim();
        FromEnvironment[key] = v;
        return v;
    }

    private static Dictionary<string, string> File() => _fromFile ??= ReadFile(PathOf(FileName));

    /// <summary>The pairs of a settings file; empty (logged) when it is missing parts or does not read.</summary>
    internal static Dictionary<string, string> ReadFile(string path)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        string? text;
        try
        {
            if (!System.IO.File.Exists(path)) return pairs;
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"StandIns: {path} cannot be read ({e.Message}); every stand-in takes its default");
            return pairs;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"StandIns: {path} is not a JSON object of keys and modes; every stand-in takes its default");
                return pairs;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => null,
                };
                if (!IsKey(p.Name) || value == null)
                {
                    EngineLog.Error($"StandIns: {path}: {EngineLog.EscapeValue(p.Name)} is not a key with a text; it is left out");
                    continue;
                }
                pairs[p.Name] = value.Trim();
            }
        }
        catch (JsonException e)
        {
            EngineLog.Error($"StandIns: {path} is not JSON ({e.Message}); every stand-in takes its default");
            pairs.Clear();
        }
        return pairs;
    }
}
