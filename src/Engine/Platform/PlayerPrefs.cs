using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// The preference store: int, float and string values by key. Reads and writes hit an in-memory copy;
/// <see cref="Save"/> hands a snapshot to the store's one writer thread, which commits it to the SQLite file in a single
/// transaction, so no frame waits for the disk and a crash never leaves a half-written value. A quit waits for the writer.
/// Until a file is opened (<see cref="Open"/>, <see cref="OpenDefault"/>) the store lives in memory only, which is what
/// tests get after every reset.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string DefaultFileName = "PlayerPrefs.sqlite";

    private static readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static PrefsDatabase? _database;
    private static bool _quitHooked;
    private static bool _processExitHooked;

    /// <summary>How long a quit waits for the writer at most.</summary>
    public static TimeSpan QuitWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    static PlayerPrefs()
    {
        ResetRegistry.Register("PlayerPrefs", () =>
        {
            Close();
            lock (Gate) Values.Clear();
            QuitWaitLimit = TimeSpan.FromSeconds(10);
        }, -30);
    }

    // ---------------------------------------------------------------- values

    /// <summary>The int under the key; the default when the key is missing or holds another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Int : defaultValue;
    }

    /// <summary>The float under the key; the default when the key is missing or holds another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Real : defaultValue;
    }

    /// <summary>The string under the key; the default when the key is missing or holds another kind.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? "" : defaultValue;
    }

    public static void SetInt(string key, int value) { Check(key); lock (Gate) Values[key] = PrefValue.Of(value); }
    public static void SetFloat(string key, float value) { Check(key); lock (Gate) Values[key] = PrefValue.Of(value); }
    public static void SetString(string key, string value) { Check(key); lock (Gate) Values[key] = PrefValue.Of(value ?? ""); }

    public static bool HasKey(string key) { if (key == null) return false; lock (Gate) return Values.ContainsKey(key); }
    public static void DeleteKey(string key) { if (key == null) return; lock (Gate) Values.Remove(key); }
    public static void DeleteAll() { lock (Gate) Values.Clear(); }

    /// <summary>Every key, in ordinal order (diagnostics and the debug panel).</summary>
    public static IReadOnlyList<string> Keys()
    {
        lock (Gate)
        {
            var keys = Values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    private static void Check(string key)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Hands a snapshot of every value to the writer and returns at once the snapshot's number, for
    /// <see cref="IsCommitted"/>. In memory-only mode it does nothing and returns 0.
    /// </summary>
    public static long Save()
    {
        PrefsDatabase? db;
        Dictionary<string, PrefValue> snapshot;
        lock (Gate)
        {
            db = _database;
            if (db == null) return 0;
            snapshot = new Dictionary<string, PrefValue>(Values, StringComparer.Ordinal);
        }
        return db.Enqueue(snapshot);
    }

    /// <summary>
    /// Whether the snapshot <see cref="Save"/> numbered, or a newer one, is committed to the file. In memory-only mode
    /// there is no file to wait for, and every snapshot counts as committed.
    /// </summary>
    public static bool IsCommitted(long snapshot)
    {
        PrefsDatabase? db;
        lock (Gate) db = _database;
        return db == null || db.IsDurable(snapshot);
    }

    /// <summary>Waits until every snapshot handed over so far is on the disk; false when the limit passed first.</summary>
    public static bool WaitForWriter(TimeSpan? timeout = null)
    {
        PrefsDatabase? db;
        lock (Gate) db = _database;
        return db == null || db.WaitIdle(timeout ?? QuitWaitLimit);
    }

    /// <summary>Saves and waits for the writer (the quit path).</summary>
    public static bool Flush(TimeSpan? timeout = null)
    {
        Save();
        return WaitForWriter(timeout);
    }

    // ---------------------------------------------------------------- the file

    /// <summary>True when a store file is open (otherwise values live in memory only).</summary>
    public static bool IsPersistent { get { lock (Gate) return _database != null; } }

    /// <summary>The open store file, or null in memory-only mode.</summary>
    public static string? StorePath { get { lock (Gate) return _database?.FilePath; } }

    /// <summary>The store file in the data folder.</summary>
    public static string DefaultStorePath => Path.Combine(PlatformPaths.persistentDataPath, DefaultFileName);

    /// <summary>Opens the store file in the data folder (see <see cref="Open"/>).</summary>
    public static bool OpenDefault() => Open(DefaultStorePath);

    /// <summary>
    /// Opens (or creates) the store file and replaces the in-memory values with its content. A store that was open is
    /// saved and closed first. A damaged file is logged, moved aside and replaced by an empty store; a file that cannot
    /// be opened at all leaves the store in memory-only mode (logged), returning false.
    /// </summary>
    public static bool Open(string path)
    {
        Close();
        var db = PrefsDatabase.Open(path, out var loaded);
        lock (Gate)
        {
            Values.Clear();
            foreach (var (k, v) in loaded) Values[k] = v;
            _database = db;
        }
        if (db == null) return false;
        HookQuit();
        return true;
    }

    /// <summary>Saves, waits for the writer and closes the file; the values stay in memory.</summary>
    public static void Close()
    {
        PrefsDatabase? db;
        lock (Gate) db = _database;
        if (db == null) return;
        Save();
        lock (Gate) _database = null;
        db.Close(QuitWaitLimit);
    }

    /// <summary>Leaves the file and keeps values in memory only (the state of a fresh test).</summary>
    public static void UseInMemory() => Close();

    private static void HookQuit()
    {
        // Application's own reset drops its listeners, so the hook is added again whenever a store opens
        if (_quitHooked) Application.quitting -= OnQuitting;
        Application.quitting += OnQuitting;
        _quitHooked = true;
        if (!_processExitHooked)
        {
            // a last resort for an exit that skips the orderly quit
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
            _processExitHooked = true;
        }
    }

    private static void OnQuitting()
    {
        if (!Flush()) EngineLog.Error("PlayerPrefs: the preferences could not be written before the quit");
    }
}
