using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The published activities in the gateway's database: the schedule (id, type and the four times, in list order) and
/// the configuration versions (the version number and the compressed "master"/"branch" document); the newest version
/// is the current one. It also reads the ranking of an activity from the scores the players uploaded.
/// </summary>
public sealed class ActivityStore
{
    /// <summary>The most entries a rank list holds.</summary>
    public const int RankListSize = 100;

    private readonly GatewayStore _store;

    public ActivityStore(GatewayStore store)
    {
        _store = store;
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        // the rival players of the published rankings; their ids are below 0, never a player's
        Run(c, tx, """
            CREATE TABLE IF NOT EXISTS activity_rivals (
                pid INTEGER PRIMARY KEY,
                activity_id TEXT NOT NULL,
                nick TEXT NOT NULL,
                head INTEGER NOT NULL,
                level INTEGER NOT NULL,
                score INTEGER NOT NULL,
                updated INTEGER NOT NULL
            );
            """);
        tx.Commit();
    }

    /// <summary>
    /// Publishes a fixture: a version above the stored one is stored and becomes current; the schedule is laid out
    /// anew around <paramref name="now"/> unless a newer version than the fixture's is stored. Returns whether the
    /// fixture's version is the current one.
    /// </summary>
    public bool Seed(DevActivityFixture fixture, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        var stored = Scalar(c, tx, "SELECT MAX(version) FROM activity_config;") ?? 0;
        if (fixture.Version < stored)
        {
            tx.Commit();
            return false;
        }
        if (fixture.Version > stored)
            Run(c, tx, "INSERT INTO activity_config (version, document, created) VALUES ($v, $d, $now);",
                ("$v", fixture.Version), ("$d", fixture.CompressedConfig), ("$now", now.ToUnixTimeSeconds()));
        Run(c, tx, "DELETE FROM activity_schedule;");
        var position = 0;
        foreach (var a in fixture.Schedule(now))
            Run(c, tx, """
                INSERT INTO activity_schedule (position, activity_id, activity_type, show_start, starts_at, ends_at, show_end)
                VALUES ($p, $id, $type, $ss, $s, $e, $se);
                """, ("$p", position++), ("$id", a.Id), ("$type", a.Type), ("$ss", a.ShowStart), ("$s", a.Start), ("$e", a.End), ("$se", a.ShowEnd));
        // the rivals reached their scores before any player of this start
        Run(c, tx, "DELETE FROM activity_rivals;");
        var pid = 0;
        foreach (var r in fixture.Rivals)
            Run(c, tx, """
                INSERT INTO activity_rivals (pid, activity_id, nick, head, level, score, updated)
                VALUES ($pid, $act, $nick, $head, $level, $score, $t);
                """, ("$pid", --pid), ("$act", r.ActivityId), ("$nick", r.NickName), ("$head", r.HeadIconId), ("$level", r.Level),
                ("$score", r.Score), ("$t", now.ToUnixTimeSeconds() - 86400));
        tx.Commit();
        return true;
    }

    /// <summary>The schedule in list order.</summary>
    public List<ScheduledActivity> Schedule()
    {
        using var c = _store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT activity_id, activity_type, show_start, starts_at, ends_at, show_end FROM activity_schedule ORDER BY position;";
        using var r = cmd.ExecuteReader();
        var list = new List<ScheduledActivity>();
        while (r.Read()) list.Add(new ScheduledActivity(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)));
        return list;
    }

    /// <summary>The current configuration: the newest version and its compressed document; none when nothing is published.</summary>
    public (long version, byte[] document)? CurrentConfig()
    {
        using var c = _store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version, document FROM activity_config ORDER BY version DESC LIMIT 1;";
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), (byte[])r.GetValue(1));
    }

    /// <summary>One entry of a ranking: the player, the player's card from the last uploaded save, and the score.</summary>
    public sealed record RankEntry(long Uid, int HeadIconId, int Level, string NickName, long Score);

    /// <summary>
    /// The best <see cref="RankListSize"/> scores of an activity, the players' and the rivals', highest first; of equal
    /// scores the one reached earlier. <paramref name="withPlayers"/> false leaves the players' scores out.
    /// </summary>
    public List<RankEntry> Ranking(string activityId, bool withPlayers = true)
    {
        using var c = _store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT uid, score, data, NULL, 0, 0, updated FROM (
                SELECT s.uid AS uid, s.score AS score, p.data AS data, s.updated AS updated
                FROM account_scores s LEFT JOIN account_playdata p ON p.uid = s.uid
                WHERE s.activity_id = $act AND $players = 1)
            UNION ALL
            SELECT pid, score, NULL, nick, head, level, updated FROM activity_rivals WHERE activity_id = $act
            ORDER BY 2 DESC, 7 ASC, 1 ASC LIMIT $n;
            """;
        cmd.Parameters.AddWithValue("$act", activityId);
        cmd.Parameters.AddWithValue("$players", withPlayers ? 1 : 0);
        cmd.Parameters.AddWithValue("$n", RankListSize);
        using var r = cmd.ExecuteReader();
        var list = new List<RankEntry>();
        while (r.Read())
        {
            var (head, level, nick) = r.IsDBNull(3) ? Card(r.IsDBNull(2) ? null : r.GetString(2)) : (r.GetInt32(4), r.GetInt32(5), r.GetString(3));
            list.Add(new RankEntry(r.GetInt64(0), head, level, nick, r.GetInt64(1)));
        }
        return list;
    }

    // the head icon, level and nickname of a save's user record; zeros and "" for what it lacks
    private static (int head, int level, string nick) Card(string? playdata)
    {
        if (string.IsNullOrEmpty(playdata)) return (0, 0, "");
        try
        {
            using var doc = JsonDocument.Parse(playdata, new JsonDocumentOptions { MaxDepth = 128 });
            if (!doc.RootElement.TryGetProperty("StorageUserInfo", out var user) || user.ValueKind != JsonValueKind.Object) return (0, 0, "");
            static int Int(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
            var nick = user.TryGetProperty("_NickName", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            return (Int(user, "_HeadIconID"), Int(user, "_Level"), nick.Length > 64 ? nick[..64] : nick);
        }
        catch (JsonException) { return (0, 0, ""); }
        catch (InvalidOperationException) { return (0, 0, ""); }
    }

    private static long? Scalar(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        var r = cmd.ExecuteScalar();
        return r is null or DBNull ? null : Convert.ToInt64(r, CultureInfo.InvariantCulture);
    }

    private static void Run(SqliteConnection c, SqliteTransaction tx, string sql, params (string name, object value)[] values)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in values) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }
}
