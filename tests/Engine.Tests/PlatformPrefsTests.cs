/*
 * Exercises PlayerPrefs as a memory store and as a SQLite file, covering typed reads, saving,
 * quitting, damage, reset and a killed writer. Setters change values in memory, Save hands them to
 * a writer, and WaitForWriter, Flush, Close or a quit brings them to the file. ReadRaw looks into
 * the file through its own connection, so a test can tell stored values from those merely held in
 * memory. The kill test runs a separate probe process and then opens the store it left behind.
 */
using System.Diagnostics;
using Engine.Platform;
using Engine.Runtime;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

public class PlatformPrefsTests : PlatformTest
{
    /// <summary>
    /// The prefs folder does not exist when a test starts, so Open has to create it unless the test
    /// does so itself.
    /// </summary>
    private string StoreFile => Path.Combine(TempRoot, "prefs", "PlayerPrefs.sqlite");

    [Fact]
    public void Memory_store_is_the_default_and_a_kind_mismatch_reads_as_the_default()
    {
        Assert.False(PlayerPrefs.IsPersistent);
        PlayerPrefs.SetInt("i", 7);
        PlayerPrefs.SetFloat("f", 0.25f);
        PlayerPrefs.SetString("s", "text");
        PlayerPrefs.Save();

        Assert.Equal(7, PlayerPrefs.GetInt("i"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("f"));
        Assert.Equal("text", PlayerPrefs.GetString("s"));
        Assert.Equal(-1, PlayerPrefs.GetInt("s", -1));
        // A float is not converted for an int read: 0.25 gives the caller's default of -1, not a
        // truncated 0.
        Assert.Equal(-1, PlayerPrefs.GetInt("f", -1));
        Assert.Equal(9f, PlayerPrefs.GetFloat("i", 9f));
        Assert.Equal("none", PlayerPrefs.GetString("i", "none"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));

        PlayerPrefs.DeleteKey("i");
        Assert.False(PlayerPrefs.HasKey("i"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("s"));
    }

    [Fact]
    public void Saved_values_come_back_exactly_after_reopening_and_deletions_persist()
    {
        Assert.True(PlayerPrefs.Open(StoreFile));
        PlayerPrefs.SetInt("int", int.MinValue);
        PlayerPrefs.SetFloat("float", 0.1f);
        // Quotes, a semicolon, a comment sign and non-ASCII letters would break or alter the value
        // if it were spliced into SQL text or stored in a narrow encoding.
        PlayerPrefs.SetString("text", "Küche 厨房 \"quoted\" ';--");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetString("gone", "soon");
        PlayerPrefs.Save();
        // Waiting here puts "gone" into the file before it is deleted. Without the wait, the set
        // and the delete could meet in memory and the test would not prove that a stored row is
        // removed.
        Assert.True(PlayerPrefs.WaitForWriter());
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.SetInt("int", 42);
        PlayerPrefs.Save();
        PlayerPrefs.Close();
        // After Close this clears the memory store and not the file, so the values read after
        // reopening must come from disk.
        PlayerPrefs.DeleteAll();

        Assert.True(PlayerPrefs.Open(StoreFile));
        Assert.Equal(42, PlayerPrefs.GetInt("int"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("float"));
        Assert.Equal("Küche 厨房 \"quoted\" ';--", PlayerPrefs.GetString("text"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // The keys were set as int, float, text, empty, so this also pins the sorted order of
        // Keys.
        Assert.Equal(new[] { "empty", "float", "int", "text" }, PlayerPrefs.Keys());
    }

    [Fact]
    public void Values_set_but_never_saved_are_not_written_until_the_quit()
    {
        PlayerPrefs.Open(StoreFile);
        PlayerPrefs.SetString("a", "1");
        // Null here means that no row matches. A missing file or table would throw instead, so
        // this also shows that Open has already created both.
        Assert.Null(ReadRaw(StoreFile, "a"));

        Host.Quit(); // the quit saves and waits for the writer

        Assert.Equal("1", ReadRaw(StoreFile, "a"));
    }

    [Fact]
    public void A_damaged_store_is_logged_moved_aside_and_replaced_by_an_empty_one()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on each run, so the outcome does not depend on
        // chance.
        new System.Random(5).NextBytes(garbage);
        File.WriteAllBytes(StoreFile, garbage);

        Assert.True(PlayerPrefs.Open(StoreFile));

        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("is damaged"));
        // Single fails on no match as well as on several, so exactly one copy may have been set
        // aside.
        var aside = Directory.GetFiles(Path.GetDirectoryName(StoreFile)!, "PlayerPrefs.sqlite.damaged-*").Single();
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Empty(PlayerPrefs.Keys());

        PlayerPrefs.SetInt("after", 1);
        Assert.True(PlayerPrefs.Flush());
        // SQLite integers come back as long, hence 1L; a boxed int 1 would not be equal.
        Assert.Equal(1L, ReadRaw(StoreFile, "after"));
    }

    [Fact]
    public void The_default_store_lives_in_the_data_folder_and_a_reset_returns_to_memory()
    {
        Assert.True(PlayerPrefs.OpenDefault());
        Assert.Equal(Path.Combine(TempRoot, "data", "PlayerPrefs.sqlite"), PlayerPrefs.StorePath);
        PlayerPrefs.SetInt("x", 3);

        ResetRegistry.ResetAll();

        Assert.False(PlayerPrefs.IsPersistent);
        Assert.False(PlayerPrefs.HasKey("x"));
        // the reset saved before closing
        Assert.Equal(3L, ReadRaw(Path.Combine(TempRoot, "data", "PlayerPrefs.sqlite"), "x"));
    }

    [Fact]
    public void A_writer_killed_at_a_random_moment_leaves_every_committed_value_and_no_torn_one()
    {
        var probe = ProbeDll();
        var random = new System.Random();
        for (var round = 0; round < 3; round++)
        {
            var home = Path.Combine(TempRoot, "kill" + round);
            // The upper bound is exclusive, so the kill comes after 1 to 29 reports, plus a delay
            // of 0 to 24 ms.
            var killAfter = random.Next(1, 30);
            var lastCommitted = RunProbeAndKill(probe, home, killAfter, random.Next(0, 25));
            // Guards against a probe that hardly wrote anything: after 10 reports the last counter
            // must be at least 50.
            Assert.True(lastCommitted >= killAfter * 5, $"round {round}: the probe committed {lastCommitted}");

            PlatformPaths.Root = home;
            Assert.True(PlayerPrefs.OpenDefault());
            var counter = PlayerPrefs.GetInt("probe.counter", -1);
            // The store may be ahead of the last report read, since the probe goes on writing
            // until it is killed. Being behind would mean that a reported commit was lost.
            Assert.True(counter >= lastCommitted, $"round {round}: committed {lastCommitted} but found {counter}");
            Assert.Equal(counter * 0.5f, PlayerPrefs.GetFloat("probe.half", -1f));
            // All values must belong to the same round as the counter. For 27 the text is "27:"
            // followed by 15813 times 'b', because 27 % 26 is 1 and 27 * 7919 % 40000 is 13813. A
            // mix of two rounds would fail here or on the half value.
            Assert.Equal(ProbePayload(counter), PlayerPrefs.GetString("probe.text"));
            Assert.Equal("first", PlayerPrefs.GetString("probe.first"));
            PlayerPrefs.Close();
        }
    }

    /// <summary>The text the probe (tests/PrefsProbe) writes in round i, beside the counter i.</summary>
    private static string ProbePayload(int i) => $"{i}:" + new string((char)('a' + i % 26), 2000 + (int)((i * 7919L) % 40000));

    /// <summary>Starts the probe, reads its output until it reported <paramref name="killAfter"/> commits, kills it; returns the last commit it reported.</summary>
    private static int RunProbeAndKill(string probeDll, string home, int killAfter, int extraMs)
    {
        // UseShellExecute must be false for the redirected streams and for the changed
        // environment, which gives the probe its own home folder.
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(probeDll);
        psi.Environment[PlatformPaths.HomeVariable] = home;
        using var p = Process.Start(psi)!;
        var last = 0;
        var commits = 0;
        try
        {
            // The line limit ends the loop even if the probe keeps printing lines that are not
            // commit reports.
            for (var lines = 0; lines < 10000 && commits < killAfter; lines++)
            {
                var read = p.StandardOutput.ReadLineAsync();
                if (!read.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the probe stopped reporting");
                // A null line means that the output was closed, so the probe ended too early and
                // its error text goes into the exception.
                var line = read.Result ?? throw new InvalidOperationException("the probe ended: " + p.StandardError.ReadToEnd());
                if (!line.StartsWith("committed ", StringComparison.Ordinal)) continue;
                last = int.Parse(line["committed ".Length..]);
                commits++;
            }
            // The probe keeps running during this pause, so the kill can land in the middle of a
            // write and not just after a report.
            Thread.Sleep(extraMs);
        }
        finally
        {
            // Runs after a timeout or a parse error too, so no probe outlives the test. The wait
            // lets the process let go of the store before the caller opens it.
            p.Kill(entireProcessTree: true);
            p.WaitForExit(30000);
        }
        return last;
    }

    private static string ProbeDll()
    {
        // tests/Engine.Tests/bin/<configuration>/<framework>/ -> tests/PrefsProbe/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        // The four parents of the framework folder are the configuration, bin, Engine.Tests and
        // tests folders, in that order.
        var testsFolder = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsFolder, "PrefsProbe", "bin", configuration, framework, "PrefsProbe.dll");
        Assert.True(File.Exists(dll), $"probe not built: {dll}");
        return dll;
    }

    private static string DotnetHost()
    {
        // The host named by the environment comes first, then this process if it is dotnet itself,
        // and last a lookup of "dotnet" on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Reads one stored value straight from the file, as another process would.</summary>
    private static object? ReadRaw(string file, string key)
    {
        // Read-only mode keeps the check from creating a missing file, and without pooling the
        // file handle is released when the connection is disposed.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }
}
