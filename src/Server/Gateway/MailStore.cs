using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>One mail of a player's mailbox as the server keeps it.</summary>
public sealed record StoredMail(long MailId, string Title, string Content, string Attachment, long Time);

/// <summary>
/// The players' mailboxes in the gateway's database: per player the mail id, title, body, attachment text, time and
/// a deleted mark. A player's mailbox is filled once with the development mails when the player first asks for it.
/// </summary>
public sealed class MailStore
{
    private readonly GatewayStore _store;
    private readonly DevMailFixture? _fixture;

    public MailStore(GatewayStore store, DevMailFixture? fixture)
    {
        _store = store;
        _fixture = fixture;
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        Run(c, tx, """
            CREATE TABLE IF NOT EXISTS mail_box (
                mail_id INTEGER PRIMARY KEY AUTOINCREMENT,
                uid INTEGER NOT NULL REFERENCES users(uid) ON DELETE CASCADE,
                title TEXT NOT NULL,
                content TEXT NOT NULL,
                attachment TEXT NOT NULL,
                created INTEGER NOT NULL,
                deleted INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX IF NOT EXISTS mail_box_uid ON mail_box(uid);
            CREATE TABLE IF NOT EXISTS mail_filled (
                uid INTEGER PRIMARY KEY REFERENCES users(uid) ON DELETE CASCADE
            );
            """);
        tx.Commit();
    }

    /// <summary>Puts a mail into a player's mailbox; returns its id.</summary>
    public long Add(long uid, string title, string content, string attachment, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        var id = Insert(c, tx, uid, new DevMail(title, content, attachment), now);
        tx.Commit();
        return id;
    }

    /// <summary>The player's mails not marked deleted, oldest first; the development mails are given on the first call.</summary>
    public List<StoredMail> List(long uid, DateTimeOffset now)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        if (Scalar(c, tx, "SELECT uid FROM mail_filled WHERE uid = $u;", ("$u", uid)) == null)
        {
            Run(c, tx, "INSERT INTO mail_filled (uid) VALUES ($u);", ("$u", uid));
            foreach (var m in _fixture?.Mails ?? []) Insert(c, tx, uid, m, now);
        }
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT mail_id, title, content, attachment, created FROM mail_box WHERE uid = $u AND deleted = 0 ORDER BY mail_id;";
        cmd.Parameters.AddWithValue("$u", uid);
        var list = new List<StoredMail>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) list.Add(new StoredMail(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4)));
        tx.Commit();
        return list;
    }

    /// <summary>Marks the listed mails of this player deleted; ids of other players' mails and unknown ids change nothing.</summary>
    public void Delete(long uid, IReadOnlyCollection<long> ids)
    {
        using var c = _store.Open();
        using var tx = c.BeginTransaction();
        foreach (var id in ids.Distinct())
            Run(c, tx, "UPDATE mail_box SET deleted = 1 WHERE uid = $u AND mail_id = $id;", ("$u", uid), ("$id", id));
        tx.Commit();
    }

    private static long Insert(SqliteConnection c, SqliteTransaction tx, long uid, DevMail m, DateTimeOffset now)
    {
        Run(c, tx, "INSERT INTO mail_box (uid, title, content, attachment, created) VALUES ($u, $t, $c, $a, $now);",
            ("$u", uid), ("$t", m.Title), ("$c", m.Content), ("$a", m.Attachment), ("$now", now.ToUnixTimeSeconds()));
        return Scalar(c, tx, "SELECT last_insert_rowid();")!.Value;
    }

    private static long? Scalar(SqliteConnection c, SqliteTransaction tx, string sql, params (string name, object value)[] values) =>
        AccountStore.ScalarLong(c, tx, sql, values);

    private static void Run(SqliteConnection c, SqliteTransaction tx, string sql, params (string name, object value)[] values) =>
        AccountStore.Run(c, tx, sql, values);
}
