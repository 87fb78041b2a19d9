using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using WordHome.Protocol;

namespace Server;

/// <summary>
/// A player's daily sign-in as the store holds it: the days of the current cycle, the UTC day signed last, the total,
/// and the id the client gave the request that signed it.
/// </summary>
public readonly record struct SignInState(int CycleDays, long LastDay, int Total, string SignId = "")
{
    /// <summary>Whether today's sign-in is still open: no sign-in on this UTC day or a later one (a clock moved back opens nothing).</summary>
    public bool OpenOn(long day) => day > LastDay;

    /// <summary>The days of the cycle as the heartbeat tells them: 0 when a finished cycle waits for its next first day.</summary>
    public int DaysShownOn(long day) => OpenOn(day) && CycleDays >= SignInStore.CycleLength ? 0 : CycleDays;
}

/// <summary>
/// The players' daily sign-ins in the gateway's database: per player the days signed in the current seven-day cycle,
/// the UTC day (of the server's clock) of the last sign-in and the total. A sign-in counts once per UTC day: the day's
/// first one moves the cycle on (after the seventh day a new cycle starts at 1), any later one that day changes nothing.
/// A later call that day with the same request id as the day's first is that request sent again (its reply was lost),
/// and is answered as the first was.
/// </summary>
public sealed class SignInStore
{
    /// <summary>The days of one cycle.</summary>
    public const int CycleLength = 7;

    private readonly GatewayStore _store;

    public SignInStore(GatewayStore store)
    {
        _store = store;
        using var c = _store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS account_signin (
                uid INTEGER PRIMARY KEY REFERENCES users(uid) ON DELETE CASCADE,
                cycle_days INTEGER NOT NULL,
                last_day INTEGER NOT NULL,
                total INTEGER NOT NULL,
                sign_id TEXT NOT NULL
            );
            """;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The UTC day number of a time: whole days since 1970-01-01.</summary>
    public static long DayOf(DateTimeOffset now) => (long)Math.Floor(now.ToUnixTimeSeconds() / 86400.0);

    /// <summary>A player's state; a player who never signed has none of the cycle done.</summary>
    public SignInState Read(long uid)
    {
        using var c = _store.Open();
        return Read(c, null, uid);
    }

    /// <summary>
    /// Signs the player in for the UTC day of <paramref name="now"/>; returns whether this call recorded it (or is the
    /// day's recorded request, by its non-empty <paramref name="signId"/>, sent again), and the state after.
    /// </summary>
    public (bool signed, SignInState state) Sign(long uid, DateTimeOffset now, string signId = "")
    {
        var today = DayOf(now);
        using var c = _store.Open();
        // taken at once for writing, so two calls of one player cannot both find the day open
        using var tx = c.BeginTransaction(deferred: false);
        var state = Read(c, tx, uid);
        if (!state.OpenOn(today))
        {
            tx.Commit();
            return (signId.Length > 0 && state.LastDay == today && string.Equals(signId, state.SignId, StringComparison.Ordinal), state);
        }
        var next = new SignInState(state.CycleDays >= CycleLength ? 1 : state.CycleDays + 1, today, state.Total + 1, signId);
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO account_signin (uid, cycle_days, last_day, total, sign_id) VALUES ($uid, $days, $day, $total, $id)
                ON CONFLICT(uid) DO UPDATE SET cycle_days = $days, last_day = $day, total = $total, sign_id = $id;
                """;
            cmd.Parameters.AddWithValue("$uid", uid);
            cmd.Parameters.AddWithValue("$days", next.CycleDays);
            cmd.Parameters.AddWithValue("$day", next.LastDay);
            cmd.Parameters.AddWithValue("$total", next.Total);
            cmd.Parameters.AddWithValue("$id", next.SignId);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return (true, next);
    }

    private static SignInState Read(SqliteConnection c, SqliteTransaction? tx, long uid)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT cycle_days, last_day, total, sign_id FROM account_signin WHERE uid = $uid;";
        cmd.Parameters.AddWithValue("$uid", uid);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new SignInState(0, long.MinValue, 0);
        // a stored count outside the cycle is read as a finished cycle, so the next sign-in starts at day 1
        var days = r.GetInt32(0);
        return new SignInState(days is < 0 or > CycleLength ? CycleLength : days, r.GetInt64(1), r.GetInt32(2), r.GetString(3));
    }
}

/// <summary>
/// The daily sign-in's gateway operation "QSignIn" and the sign-in fields of the heartbeat: "signin_status" 1 while
/// today (UTC, the server's clock) is unsigned and 2 once signed, "signin_days" the days of the cycle. The request may
/// carry "sign_id", the client's id of the request (a text of at most 128 printable characters; another is ignored).
/// </summary>
public sealed class SignInOperations
{
    public const string SignIn = GatewayOperations.SignIn;

    /// <summary>The sign-in's status values: the day signed by this call, or already signed before it.</summary>
    public const int Signed = 1, AlreadySigned = 2;

    /// <summary>The longest request id kept.</summary>
    public const int MaxSignIdLength = 128;

    public SignInStore Store { get; }

    private SignInOperations(SignInStore store) => Store = store;

    /// <summary>Adds "QSignIn" to a gateway.</summary>
    public static SignInOperations Register(GameGateway gateway)
    {
        var ops = new SignInOperations(new SignInStore(gateway.Store));
        gateway.Map(SignIn, needsSession: true, ops.OnSignIn);
        return ops;
    }

    /// <summary>The heartbeat's sign-in fields for a player now.</summary>
    public (int status, int days) HeartbeatFields(long uid, DateTimeOffset now)
    {
        var today = SignInStore.DayOf(now);
        var state = Store.Read(uid);
        return (state.OpenOn(today) ? Signed : AlreadySigned, state.DaysShownOn(today));
    }

    private JsonObject OnSignIn(GatewayRequest r)
    {
        var id = r.Text("sign_id") ?? "";
        if (id.Length > MaxSignIdLength || id.Any(char.IsControl)) id = "";
        var (signed, state) = Store.Sign(r.Uid!.Value, r.Now, id);
        return new JsonObject
        {
            ["code"] = ReplyCode.Ok,
            ["days"] = state.CycleDays,
            ["status"] = signed ? Signed : AlreadySigned,
            ["total"] = state.Total,
        };
    }
}
