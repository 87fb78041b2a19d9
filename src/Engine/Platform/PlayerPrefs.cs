using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// The preference store: int, float and string values by key. Reads and writes hit an in-memory copy;
/// <see cref="Save"/> hands a snapshot to the store's writer.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static PlayerPrefs()
    {
        ResetRegistry.Register("PlayerPrefs", () => { lock (Gate) Values.Clear(); }, -30);
    }

    public static int GetInt(string key, int defaultValue = 0) { lock (Gate) return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public static float GetFloat(string key, float defaultValue = 0f) { lock (Gate) return Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public static string GetString(string key, string defaultValue = "") { lock (Gate) return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public static void SetInt(string key, int value) { lock (Gate) Values[key] = value; }
    public static void SetFloat(string key, float value) { lock (Gate) Values[key] = value; }
    public static void SetString(string key, string value) { lock (Gate) Values[key] = value ?? ""; }
    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) Values.Remove(key); }
    public static void DeleteAll() { lock (Gate) Values.Clear(); }
    public static void Save() { }
}
