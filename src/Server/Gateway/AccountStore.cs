using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>What a binding request came to.</summary>
public enum BindOutcome
{
    /// <summary>The social account is now (or already was) this player's.</summary>
    Bound,
    /// <summary>The social account belongs to another player.</summary>
    OtherPlayer,
    /// <summary>This player is bound to another social account.</summary>
    AlreadyBound,
}

/// <summary>
/// The players' accounts beside the gateway's users and sessions, in the same database: which device and which social
/// account lead to which player, the save each player uploaded, ranking scores, the sessions of debug logins, and the
/// accounts of the social-network stand-in. Every statement takes its values as parameters. Secrets (social-account
/// credentials, sessions) are kept only as SHA-256 digests.
/// </summary>
public sealed class AccountStore
{
    private readonly GatewayStore _store;

    public AccountStore(GatewayStore store)
    {
        _store = store;
        Migrate();
    }

    private void Migrate()
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        Exec(c, tx, """
            CREATE TABLE IF NOT EXISTS account_devices (
                device_id TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES users(uid) ON DELETE CASCADE,
                created INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS account_social (
                social_id TEXT PRIMARY KEY,
                credential TEXT NOT NULL UNIQUE,
                created INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS account_bindings (
                social_id TEXT PRIMARY KEY,
                uid INTEGER NOT NULL UNIQUE REFERENCES users(uid) ON DELETE CASCADE,
                created INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS account_playdata (
                uid INTEGER PRIMARY KEY REFERENCES users(uid) ON DELETE CASCADE,
                data TEXT NOT NULL,
                updated INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS account_scores (
                uid INTEGER NOT NULL REFERENCES users(uid) ON DELETE CASCADE,
                activity_id TEXT NOT NULL,
                score INTEGER NOT NULL,
                updated INTEGER NOT NULL,
                PRIMARY KEY (uid, activity_id)
            );
            CREATE TABLE IF NOT EXISTS account_debug_sessions (
                digest TEXT PRIMARY KEY,
                expires INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS account_profile (
                uid INTEGER PRIMARY KEY REFERENCES users(uid) ON DELETE CASCADE,
                engine_version TEXT,
                app_version TEXT,
                last_login INTEGER NOT NULL
            );
            """);
        tx.Commit();
    }

    // ------------------------------------------------------------------ players

    /// <summary>Whether a device has its player already.</summary>
    public bool HasGuest(string deviceId)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        return ScalarLong(c, tx, "SELECT uid FROM account_devices WHERE device_id = $id;", ("$id", deviceId)) != null;
    }

    /// <summary>The player of a device, made on its first login.</summary>
    public long GuestUser(string deviceId, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        var uid = ScalarLong(c, tx, "SELECT uid FROM account_devices WHERE device_id = $id;", ("$id", deviceId));
        if (uid == null)
        {
            uid = NewUser(c, tx, now);
            Run(c, tx, "INSERT INTO account_devices (device_id, uid, created) VALUES ($id, $uid, $now);",
                ("$id", deviceId), ("$uid", uid.Value), ("$now", now.ToUnixTimeSeconds()));
        }
        tx.Commit();
        return uid.Value;
    }

    /// <summary>The player bound to a social account; a social account without one gets a new player.</summary>
    public long SocialUser(string socialId, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        var uid = ScalarLong(c, tx, "SELECT uid FROM account_bindings WHERE social_id = $id;", ("$id", socialId));
        if (uid == null)
        {
            uid = NewUser(c, tx, now);
            Run(c, tx, "INSERT INTO account_bindings (social_id, uid, created) VALUES ($id, $uid, $now);",
                ("$id", socialId), ("$uid", uid.Value), ("$now", now.ToUnixTimeSeconds()));
        }
        tx.Commit();
        return uid.Value;
    }

    /// <summary>Binds a social account to a player, unless either is bound elsewhere.</summary>
    public BindOutcome Bind(long uid, string socialId, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        var owner = ScalarLong(c, tx, "SELECT uid FROM account_bindings WHERE social_id = $id;", ("$id", socialId));
        if (owner != null)
        {
            tx.Commit();
            return owner == uid ? BindOutcome.Bound : BindOutcome.OtherPlayer;
        }
        var bound = ScalarText(c, tx, "SELECT social_id FROM account_bindings WHERE uid = $uid;", ("$uid", uid));
        if (bound != null)
        {
            tx.Commit();
            return BindOutcome.AlreadyBound;
        }
        Run(c, tx, "INSERT INTO account_bindings (social_id, uid, created) VALUES ($id, $uid, $now);",
            ("$id", socialId), ("$uid", uid), ("$now", now.ToUnixTimeSeconds()));
        tx.Commit();
        return BindOutcome.Bound;
    }

    /// <summary>The social account bound to a player, or null.</summary>
    public string? SocialIdOf(long uid)
    {
        using var c = _store.Open();
        return ScalarText(c, null, "SELECT social_id FROM account_bindings WHERE uid = $uid;", ("$uid", uid));
    }

    /// <summary>Notes what the player's last login reported of the game and the engine.</summary>
    public void SaveProfile(long uid, string? engineVersion, string? appVersion, DateTimeOffset now)
    {
        using var c = _store.Open();
        Run(c, null, """
            INSERT INTO account_profile (uid, engine_version, app_version, last_login) VALUES ($uid, $engine, $app, $now)
            ON CONFLICT(uid) DO UPDATE SET engine_version = $engine, app_version = $app, last_login = $now;
            """, ("$uid", uid), ("$engine", (object?)engineVersion ?? DBNull.Value), ("$app", (object?)appVersion ?? DBNull.Value),
            ("$now", now.ToUnixTimeSeconds()));
    }

    /// <summary>The engine version the player's last login reported, or null.</summary>
    public string? EngineVersionOf(long uid)
    {
        using var c = _store.Open();
        return ScalarText(c, null, "SELECT engine_version FROM account_profile WHERE uid = $uid;", ("$uid", uid));
    }

    // ------------------------------------------------------------------ saves and scores

    /// <summary>The save the player uploaded last, or null.</summary>
    public string? PlayData(long uid)
    {
        using var c = _store.Open();
        return ScalarText(c, null, "SELECT data FROM account_playdata WHERE uid = $uid;", ("$uid", uid));
    }

    public void SavePlayData(long uid, string data, DateTimeOffset now)
    {
        using var c = _store.Open();
        Run(c, null, """
            INSERT INTO account_playdata (uid, data, updated) VALUES ($uid, $data, $now)
            ON CONFLICT(uid) DO UPDATE SET data = $data, updated = $now;
            """, ("$uid", uid), ("$data", data), ("$now", now.ToUnixTimeSeconds()));
    }

    /// <summary>Adds to the player's score in an activity and returns the new total.</summary>
    public long AddScore(long uid, string activityId, long score, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        Run(c, tx, """
            INSERT INTO account_scores (uid, activity_id, score, updated) VALUES ($uid, $act, $score, $now)
            ON CONFLICT(uid, activity_id) DO UPDATE SET score = score + $score, updated = $now;
            """, ("$uid", uid), ("$act", activityId), ("$score", score), ("$now", now.ToUnixTimeSeconds()));
        var total = ScalarLong(c, tx, "SELECT score FROM account_scores WHERE uid = $uid AND activity_id = $act;",
            ("$uid", uid), ("$act", activityId)) ?? 0;
        tx.Commit();
        return total;
    }

    public long Score(long uid, string activityId)
    {
        using var c = _store.Open();
        return ScalarLong(c, null, "SELECT score FROM account_scores WHERE uid = $uid AND activity_id = $act;",
            ("$uid", uid), ("$act", activityId)) ?? 0;
    }

    // ------------------------------------------------------------------ debug sessions

    /// <summary>Marks a session as opened by a debug login (as another user) until it expires.</summary>
    public void MarkDebugSession(string session, DateTimeOffset expires)
    {
        using var c = _store.Open();
        Run(c, null, "INSERT OR REPLACE INTO account_debug_sessions (digest, expires) VALUES ($d, $e);",
            ("$d", Digest(session)), ("$e", expires.ToUnixTimeSeconds()));
    }

    /// <summary>Drops the debug-login marks that have run out, as their sessions have.</summary>
    public int PurgeExpiredDebugSessions(DateTimeOffset now)
    {
        using var c = _store.Open();
        using var cmd = Command(c, null, "DELETE FROM account_debug_sessions WHERE expires <= $now;", [("$now", now.ToUnixTimeSeconds())]);
        return cmd.ExecuteNonQuery();
    }

    public bool IsDebugSession(string? session, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(session) || session.Length > 256) return false;
        using var c = _store.Open();
        return ScalarLong(c, null, "SELECT COUNT(*) FROM account_debug_sessions WHERE digest = $d AND expires > $now;",
            ("$d", Digest(session)), ("$now", now.ToUnixTimeSeconds())) > 0;
    }

    // ------------------------------------------------------------------ the social-network stand-in's accounts

    /// <summary>Makes a social account and returns its id and the credential that proves it (shown once, kept as a digest).</summary>
    public (string id, string credential) CreateSocialAccount(DateTimeOffset now)
    {
        var credential = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        using var c = _store.Open();
        for (var attempt = 0; ; attempt++)
        {
            var id = NewSocialId();
            try
            {
                Run(c, null, "INSERT INTO account_social (social_id, credential, created) VALUES ($id, $cred, $now);",
                    ("$id", id), ("$cred", Digest(credential)), ("$now", now.ToUnixTimeSeconds()));
                return (id, credential);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19 && attempt < 8)
            {
                // the id was taken: draw another
            }
        }
    }

    /// <summary>How many social accounts there are.</summary>
    public long SocialAccountCount()
    {
        using var c = _store.Open();
        return ScalarLong(c, null, "SELECT COUNT(*) FROM account_social;") ?? 0;
    }

    /// <summary>The social account a credential proves, or null.</summary>
    public string? SocialAccountOf(string? credential)
    {
        if (string.IsNullOrEmpty(credential) || credential.Length > 256) return null;
        using var c = _store.Open();
        return ScalarText(c, null, "SELECT social_id FROM account_social WHERE credential = $cred;", ("$cred", Digest(credential)));
    }

    // numbers like the ids of the social network: 16 digits starting with "10"
    private static string NewSocialId()
    {
        var sb = new StringBuilder("10", 16);
        for (var i = 0; i < 14; i++) sb.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return sb.ToString();
    }

    // ------------------------------------------------------------------ helpers

    private static long NewUser(SqliteConnection c, SqliteTransaction tx, DateTimeOffset now) =>
        ScalarLong(c, tx, "INSERT INTO users (created) VALUES ($now); SELECT last_insert_rowid();", ("$now", now.ToUnixTimeSeconds()))!.Value;

    internal static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, (string name, object value)[] values)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in values) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = Command(c, tx, sql, Array.Empty<(string, object)>());
        cmd.ExecuteNonQuery();
    }

    internal static void Run(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] values)
    {
        using var cmd = Command(c, tx, sql, values);
        cmd.ExecuteNonQuery();
    }

    internal static long? ScalarLong(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] values)
    {
        using var cmd = Command(c, tx, sql, values);
        var r = cmd.ExecuteScalar();
        return r is null or DBNull ? null : Convert.ToInt64(r, CultureInfo.InvariantCulture);
    }

    private static string? ScalarText(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object value)[] values)
    {
        using var cmd = Command(c, tx, sql, values);
        var r = cmd.ExecuteScalar();
        return r is null or DBNull ? null : Convert.ToString(r, CultureInfo.InvariantCulture);
    }
}
