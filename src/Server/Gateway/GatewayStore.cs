using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordHome.Shared;

namespace Server;

/// <summary>
/// The game server's storage in SQLite: players and their sessions. A file database runs in WAL mode; without a path
/// the database lives in memory for the life of the store (tests, throw-away runs). Every statement takes its values
/// as parameters. Sessions are kept as SHA-256 digests, so the file never holds a usable session. The file and its
/// folder are owner-only (600 and 700 on Unix). A file that is damaged, is another program's database or was written by
/// a newer server is logged, moved aside and replaced by an empty database, so the server starts.
/// </summary>
public sealed class GatewayStore : IDisposable
{
    public const int SchemaVersion = 2;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;
    // keeps a memory database alive between connections
    private readonly SqliteConnection? _keepAlive;

    /// <summary>The database file, or "" for a memory database.</summary>
    public string Path { get; }

    public GatewayStore(string? path, ILogger? log = null)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Path = "";
            _connectionString = SqliteDatabases.Memory("gateway", out var keepAlive);
            _keepAlive = keepAlive;
        }
        else
        {
            Path = System.IO.Path.GetFullPath(path);
            _connectionString = SqliteDatabases.File(Path, pooling: true);
        }
        if (Path.Length == 0)
        {
            Migrate();
            return;
        }
        try
        {
            Migrate();
        }
        catch (Exception e) when (e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            ClearPool();
            var aside = DamagedDatabase.MoveAside(Path);
            log?.LogError("the server database '{Path}' is damaged ({Message}); it was moved to '{Aside}' and an empty database is used",
                Path, e.Message, aside);
            OwnerOnly.CreateFile(Path);
            Migrate();
        }
    }

    /// <summary>A new open connection with the store's settings (the account operations keep their tables here too).</summary>
    internal SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;";
        cmd.ExecuteNonQuery();
        return c;
    }

    private void Migrate()
    {
        using var c = Open();
        if (Path.Length > 0) Exec(c, "PRAGMA journal_mode = WAL;");
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version;"));
        if (version > SchemaVersion)
            throw new InvalidDataException($"it was written by a newer server (schema {version})");
        if (Path.Length > 0)
        {
            var verdict = Scalar(c, "PRAGMA quick_check;") as string;
            if (!string.Equals(verdict, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check: {verdict}");
        }
        using var tx = c.BeginTransaction();
        if (version < 1)
        {
            Exec(c, """
                CREATE TABLE IF NOT EXISTS users (
                    uid INTEGER PRIMARY KEY AUTOINCREMENT,
                    created INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS sessions (
                    digest TEXT PRIMARY KEY,
                    uid INTEGER NOT NULL REFERENCES users(uid) ON DELETE CASCADE,
                    created INTEGER NOT NULL,
                    expires INTEGER NOT NULL
                );
                CREATE INDEX IF NOT EXISTS sessions_uid ON sessions(uid);
                """, tx);
        }
        if (version < 2)
        {
            // the published activities: their schedule and the configuration versions
            Exec(c, """
                CREATE TABLE IF NOT EXISTS activity_schedule (
                    position INTEGER PRIMARY KEY,
                    activity_id TEXT NOT NULL,
                    activity_type INTEGER NOT NULL,
                    show_start INTEGER NOT NULL,
                    starts_at INTEGER NOT NULL,
                    ends_at INTEGER NOT NULL,
                    show_end INTEGER NOT NULL
                );
                CREATE TABLE IF NOT EXISTS activity_config (
                    version INTEGER PRIMARY KEY,
                    document BLOB NOT NULL,
                    created INTEGER NOT NULL
                );
                """, tx);
        }
        Exec(c, $"PRAGMA user_version = {SchemaVersion};", tx);
        tx.Commit();
        // tables of the same names with other columns are another program's: nothing could be stored in them
        CheckColumns(c, "users", "uid", "created");
        CheckColumns(c, "sessions", "digest", "uid", "created", "expires");
        CheckColumns(c, "activity_schedule", "position", "activity_id", "activity_type", "show_start", "starts_at", "ends_at", "show_end");
        CheckColumns(c, "activity_config", "version", "document", "created");
    }

    private static void CheckColumns(SqliteConnection c, string table, params string[] expected)
    {
        var columns = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid;";
            cmd.Parameters.AddWithValue("$table", table);
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SequenceEqual(expected, StringComparer.OrdinalIgnoreCase))
            throw new InvalidDataException($"the table '{table}' has the columns ({string.Join(", ", columns)}) instead of ({string.Join(", ", expected)})");
    }


    private void ClearPool()
    {
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    /// <summary>Adds a player and returns the new user id (1 or more).</summary>
    public long CreateUser(DateTimeOffset now)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO users (created) VALUES ($created); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$created", now.ToUnixTimeSeconds());
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    public bool UserExists(long uid)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM users WHERE uid = $uid;";
        cmd.Parameters.AddWithValue("$uid", uid);
        return Convert.ToInt64(cmd.ExecuteScalar()) > 0;
    }

    /// <summary>Opens a session for the player, valid for the given time, and returns it (64 hexadecimal digits).</summary>
    public string CreateSession(long uid, DateTimeOffset now, TimeSpan lifetime)
    {
        var session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO sessions (digest, uid, created, expires) VALUES ($digest, $uid, $created, $expires);";
        cmd.Parameters.AddWithValue("$digest", Digest(session));
        cmd.Parameters.AddWithValue("$uid", uid);
        cmd.Parameters.AddWithValue("$created", now.ToUnixTimeSeconds());
        cmd.Parameters.AddWithValue("$expires", (now + lifetime).ToUnixTimeSeconds());
        cmd.ExecuteNonQuery();
        return session;
    }

    /// <summary>The player of a session that exists and has not expired; null otherwise.</summary>
    public long? FindSession(string? session, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(session) || session.Length > 256) return null;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT uid FROM sessions WHERE digest = $digest AND expires > $now;";
        cmd.Parameters.AddWithValue("$digest", Digest(session));
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeSeconds());
        var r = cmd.ExecuteScalar();
        return r is null or DBNull ? null : Convert.ToInt64(r);
    }

    /// <summary>Ends a session at once.</summary>
    public void ExpireSession(string session)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM sessions WHERE digest = $digest;";
        cmd.Parameters.AddWithValue("$digest", Digest(session));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Drops the sessions that have run out.</summary>
    public int PurgeExpiredSessions(DateTimeOffset now)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM sessions WHERE expires <= $now;";
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeSeconds());
        return cmd.ExecuteNonQuery();
    }

    private static string Digest(string session) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(session)));

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        _keepAlive?.Dispose();
        if (Path.Length > 0)
        {
            using var c = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(c);
        }
    }
}
