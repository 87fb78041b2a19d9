using Engine.Runtime;
using Microsoft.Data.Sqlite;
using WordHome.Shared;

namespace Engine.Platform;

/// <summary>The kind of a stored preference.</summary>
internal enum PrefKind { Int = 0, Float = 1, String = 2 }

/// <summary>One preference value: immutable, so snapshots can share them.</summary>
internal readonly record struct PrefValue(PrefKind Kind, long Int, double Real, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>
/// The SQLite file behind the preference store, and its one writer thread. The main thread hands whole snapshots over;
/// the writer commits the newest one in a single transaction (older ones it has not reached yet are skipped),
/// so the file always holds one complete snapshot.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly Thread _writer;
    private readonly object _gate = new();
    private Dictionary<string, PrefValue>? _pending;
    private long _requested;
    private long _committed;
    private long _durable;
    private bool _stopping;
    private bool _writerEnded;
    // what the file holds, as far as the writer knows: the diff base of the next commit
    private Dictionary<string, PrefValue> _onDisk;

    public string FilePath { get; }

    /// <summary>The last write error (for diagnostics); null after a successful commit.</summary>
    public string? LastError { get; private set; }

    private PrefsDatabase(string path, SqliteConnection connection, Dictionary<string, PrefValue> loaded)
    {
        FilePath = path;
        _connection = connection;
        _onDisk = new Dictionary<string, PrefValue>(loaded, StringComparer.Ordinal);
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "PlayerPrefs writer" };
        _writer.Start();
    }

    /// <summary>
    /// Opens (or creates) the store file and reads every value. A file that is not a readable preference database is
    /// logged, moved aside and replaced by an empty one. Returns null (logged) when the file cannot be opened at all;
    /// such a file is left untouched.
    /// </summary>
    public static PrefsDatabase? Open(string path, out Dictionary<string, PrefValue> values)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var full = Path.GetFullPath(path);
        try
        {
            OwnerOnly.CreateFolder(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"PlayerPrefs: cannot create the folder of '{full}': {e.Message}; preferences are kept in memory only");
            return null;
        }

        for (var attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? connection = null;
            try
            {
                connection = Connect(full);
                values = Load(connection);
                return new PrefsDatabase(full, connection, values);
            }
            catch (SqliteException e) when (attempt == 0 && (e.SqliteErrorCode == SqliteCorrupt || e.SqliteErrorCode == SqliteNotADatabase))
            {
                connection?.Dispose();
                var aside = DamagedDatabase.MoveAside(full);
                EngineLog.Error($"PlayerPrefs: the store '{full}' is damaged ({e.Message}); it was moved to '{aside}' and an empty store is used");
                values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            }
            catch (InvalidDataException e) when (attempt == 0)
            {
                connection?.Dispose();
                var aside = DamagedDatabase.MoveAside(full);
                EngineLog.Error($"PlayerPrefs: the store '{full}' is damaged ({e.Message}); it was moved to '{aside}' and an empty store is used");
                values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                connection?.Dispose();
                EngineLog.Error($"PlayerPrefs: cannot open the store '{full}': {e.Message}; preferences are kept in memory only");
                values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
                return null;
            }
        }
        return null;
    }

    private static SqliteConnection Connect(string path)
    {
        // the file is made owner-only before SQLite opens it; its -wal and -shm files take the same mode
        OwnerOnly.CreateFile(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var c = new SqliteConnection(cs);
        c.Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        // FULL syncs the log on every commit: a committed snapshot survives a crash of the process and of the machine
        Exec(c, "PRAGMA synchronous=FULL;");
        Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        CheckColumns(c);
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var verdict = check.ExecuteScalar() as string;
        if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"integrity check: {verdict}");
        return c;
    }

    // a table of the same name with other columns is another program's: nothing could be saved into it
    private static void CheckColumns(SqliteConnection c)
    {
        var columns = new List<string>();
        using (var info = c.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SequenceEqual(["key", "kind", "value"], StringComparer.OrdinalIgnoreCase))
            throw new InvalidDataException($"the table 'prefs' has the columns ({string.Join(", ", columns)}) instead of (key, kind, value)");
    }

    private static Dictionary<string, PrefValue> Load(SqliteConnection c)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        var skipped = 0;
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = r.GetInt64(1);
            var isNull = r.IsDBNull(2);
            var type = isNull ? "null" : r.GetDataTypeName(2);
            switch (kind)
            {
                case (long)PrefKind.Int when type == "INTEGER":
                    var l = r.GetInt64(2);
                    if (l is >= int.MinValue and <= int.MaxValue) { values[key] = PrefValue.Of((int)l); continue; }
                    break;
                case (long)PrefKind.Float when type is "REAL" or "INTEGER":
                    values[key] = PrefValue.Of((float)r.GetDouble(2));
                    continue;
                case (long)PrefKind.String when type == "TEXT":
                    values[key] = PrefValue.Of(r.GetString(2));
                    continue;
            }
            skipped++;
        }
        if (skipped > 0) EngineLog.Error($"PlayerPrefs: {skipped} unreadable value(s) in the store were skipped");
        return values;
    }


    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---------------------------------------------------------------- writer

    /// <summary>Hands a snapshot to the writer and returns at once its number (0 when the store is closing).</summary>
    public long Enqueue(Dictionary<string, PrefValue> snapshot)
    {
        lock (_gate)
        {
            if (_stopping) return 0;
            _pending = snapshot;
            _requested++;
            Monitor.PulseAll(_gate);
            return _requested;
        }
    }

    /// <summary>Whether the snapshot of that number, or a newer one, is on the disk (a failed commit does not count).</summary>
    public bool IsDurable(long snapshot)
    {
        lock (_gate) return snapshot > 0 && _durable >= snapshot;
    }

    /// <summary>Waits until every snapshot handed over so far is committed (or failed); false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_committed < _requested && !_writerEnded)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void WriterLoop()
    {
        try
        {
            while (true)
            {
                Dictionary<string, PrefValue> snapshot;
                long generation;
                lock (_gate)
                {
                    while (_pending == null && !_stopping) Monitor.Wait(_gate);
                    if (_pending == null) return; // stopping with nothing left
                    snapshot = _pending;
                    _pending = null;
                    generation = _requested;
                }
                var written = Commit(snapshot);
                lock (_gate)
                {
                    _committed = generation;
                    if (written) _durable = generation;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                _writerEnded = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Commit(Dictionary<string, PrefValue> snapshot)
    {
        try
        {
            using var tx = _connection.BeginTransaction();
            using (var del = _connection.CreateCommand())
            {
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs WHERE key = $k;";
                var k = del.Parameters.Add("$k", SqliteType.Text);
                foreach (var key in _onDisk.Keys)
                {
                    if (snapshot.ContainsKey(key)) continue;
                    k.Value = key;
                    del.ExecuteNonQuery();
                }
            }
            using (var up = _connection.CreateCommand())
            {
                up.Transaction = tx;
                up.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
                var k = up.Parameters.Add("$k", SqliteType.Text);
                var t = up.Parameters.Add("$t", SqliteType.Integer);
                var v = up.Parameters.AddWithValue("$v", DBNull.Value);
                foreach (var (key, value) in snapshot)
                {
                    if (_onDisk.TryGetValue(key, out var old) && old == value) continue;
                    k.Value = key;
                    t.Value = (long)value.Kind;
                    v.Value = value.Kind switch
                    {
                        PrefKind.Int => value.Int,
                        PrefKind.Float => value.Real,
                        _ => value.Text ?? "",
                    };
                    up.ExecuteNonQuery();
                }
            }
            tx.Commit();
            _onDisk = snapshot;
            LastError = null;
            return true;
        }
        catch (Exception e)
        {
            // the transaction rolled back: the file still holds the previous snapshot, and the next save writes the difference again
            LastError = e.Message;
            EngineLog.Error($"PlayerPrefs: saving the preferences failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Commits what was handed over (waiting at most the timeout), stops the writer and closes the file.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(10));

    public void Close(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (!_writer.Join(timeout))
        {
            EngineLog.Error("PlayerPrefs: the writer did not finish in time; the last save may be missing");
            return; // the connection is still in use by the writer; leave it to the process end
        }
        try
        {
            // fold the log into the main file so the folder holds one self-contained file
            Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException) { }
        _connection.Dispose();
    }
}
