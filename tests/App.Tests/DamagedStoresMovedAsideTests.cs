/*
 * Plants an unusable SQLite file where the game keeps its own, runs the game for five frames, then
 * inspects the log and the files left in the folder. Sql serves both to plant and to inspect,
 * while Run returns the console output and the log file as one text. Planting has to come before
 * Run, because the stores are dealt with at the start, and inspection after it, once the process
 * has ended.
 */
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>
/// A preference store or a server database the game cannot use is moved aside at the start, so the run saves into a
/// fresh file and starts its server, and the next run finds a good file.
/// </summary>
public sealed class DamagedStoresMovedAsideTests
{
    [Fact]
    public void A_preference_store_whose_table_has_other_columns_is_moved_aside_and_the_run_saves()
    {
        using var home = new TempHome();
        var store = home.Data("PlayerPrefs.sqlite");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // The table has the expected name but lacks the key, kind and value columns. Its one row
        // is looked up later to prove that the file set aside is this one, with its data kept.
        Sql(store, "CREATE TABLE prefs (name TEXT PRIMARY KEY, setting TEXT NOT NULL); INSERT INTO prefs VALUES ('a', 'b');");

        var log = Run(home);

        Assert.Contains($"PlayerPrefs: the store '{store}' is damaged", log);
        // SQLite's -wal and -shm side files match the pattern too and would otherwise count as
        // further stores.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(store)!, "PlayerPrefs.sqlite.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal("b", Sql(aside, "SELECT setting FROM prefs WHERE name = 'a';"));
        // Ordering by cid lists the columns as they were declared, so the joined names can be
        // compared as one string.
        Assert.Equal("key,kind,value", Sql(store, "SELECT group_concat(name) FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid);"));
        Assert.NotEqual("0", Sql(store, "SELECT COUNT(*) FROM prefs;"));
    }

    /// <summary>
    /// The SQL builds the foreign and too new databases; for the damaged kind the test writes raw
    /// bytes instead.
    /// </summary>
    public static TheoryData<string, string> UnusableServerDatabases => new()
    {
        { "damaged", "" },
        { "foreign", "CREATE TABLE users (name TEXT, mail TEXT); INSERT INTO users VALUES ('n', 'm');" },
        { "too new", "PRAGMA user_version = 99;" },
    };

    [Theory]
    [MemberData(nameof(UnusableServerDatabases))]
    public void An_unusable_server_database_is_moved_aside_and_the_server_starts(string kind, string sql)
    {
        using var home = new TempHome();
        var db = home.Data("server", "gateway.db");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        // The cast keeps the low eight bits, so the bytes run 11, 48, 85 and so on, with index 7
        // giving 270 - 256 = 14. They do not form a SQLite header.
        if (kind == "damaged") File.WriteAllBytes(db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray());
        else Sql(db, sql);

        var log = Run(home);

        Assert.Contains($"the server database '{db}' is damaged", log);
        Assert.DoesNotContain("the local game server did not start", log);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(db)!, "gateway.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(Server.GatewayStore.SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), Sql(db, "PRAGMA user_version;"));
        Assert.Equal("uid,created", Sql(db, "SELECT group_concat(name) FROM (SELECT name FROM pragma_table_info('users') ORDER BY cid);"));

        // the next start finds a good database and moves nothing
        var again = Run(home);
        // This relies on each start beginning a new game.log: a log carried on from the first run
        // would still hold its message.
        Assert.DoesNotContain("is damaged", again);
    }

    /// <summary>One short headless run; its console output and its log file.</summary>
    private static string Run(TempHome home)
    {
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--frames", "5");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        var file = Path.Combine(home.Path, "state", "logs", "game.log");
        return game.Output + game.Errors + (File.Exists(file) ? File.ReadAllText(file) : "");
    }

    private static string Sql(string path, string sql)
    {
        // Without pooling, disposing the connection closes the file, so the test holds no handle
        // on it while the game moves or opens it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Gives the first column of the first row as text, which is why counts are compared with
        // strings such as "0"; a batch that returns no row gives an empty string.
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
