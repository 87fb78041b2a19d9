/*
 * Runs the game briefly in a temporary home and compares the Unix modes of what it leaves there
 * with 600 for files and 700 for folders. One test checks the stores and the log by name, with a
 * wide log planted beforehand; the other walks the whole data folder, widens the download folder
 * and runs the game again. Modes are read after the child process has ended. Both tests return at
 * once on Windows, which has no such modes.
 */
namespace App.Tests;

/// <summary>The files that hold the player's data, and their folders, are readable by the player only.</summary>
public sealed class PlayerFilesOwnerOnlyTests
{
    private const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit as well, or its owner could not reach the files in it.
    /// </summary>
    private const UnixFileMode Folder700 = File600 | UnixFileMode.UserExecute;

    [Fact]
    public void The_preference_store_the_server_database_and_the_log_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var home = new TempHome();
        var logs = Path.Combine(home.Path, "state", "logs");
        // a log left by an earlier run with a wide mode is narrowed too
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "game.log"), "an earlier run\n");
        // Adds read for group and others to 600, which makes 644.
        File.SetUnixFileMode(Path.Combine(logs, "game.log"), File600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var game = ChildProcess.Game(home.Path, null, "--headless", "--frames", "5"))
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            Assert.Equal(0, game.ExitCode);
        }

        foreach (var file in new[] { home.Data("PlayerPrefs.sqlite"), home.Data("server", "gateway.db"), Path.Combine(logs, "game.log") })
        {
            Assert.True(File.Exists(file), $"missing: {file}");
            // The path is paired with the mode so that a failure names the file.
            Assert.Equal((file, File600), (file, File.GetUnixFileMode(file)));
        }
        // SQLite may remove these side files when a database is closed, so those present are
        // checked and none is required.
        foreach (var side in Directory.GetFiles(home.Data()).Concat(Directory.GetFiles(home.Data("server")))
                     .Where(f => f.EndsWith("-wal") || f.EndsWith("-shm")))
            Assert.Equal((side, File600), (side, File.GetUnixFileMode(side)));
        foreach (var folder in new[] { home.Data(), home.Data("server"), logs })
            Assert.Equal((folder, Folder700), (folder, File.GetUnixFileMode(folder)));
    }

    [Fact]
    public void The_download_folder_with_its_packs_version_file_and_cached_sheets_is_owner_only_and_an_earlier_wide_one_is_narrowed()
    {
        if (OperatingSystem.IsWindows()) return;
        using var home = new TempHome();
        Run(home);
        var downloads = home.Data("DownLoad");
        Assert.True(Directory.Exists(downloads), "no download folder");
        // These two checks prove that the run filled the folder; the walk over the modes would
        // also pass on an empty one.
        Assert.Contains(Entries(downloads), e => e.EndsWith("Version.txt"));
        Assert.Contains(Entries(downloads), e => e.EndsWith("GMState.json"));
        AssertOwnerOnly(home.Data());

        // an earlier version's modes, 755 and 644, are narrowed at the next start
        foreach (var entry in Entries(downloads).Append(downloads))
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? Folder700 | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
                : File600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The modes were widened after the first run, so only this start can have narrowed them.
        Run(home);
        AssertOwnerOnly(home.Data());
    }

    private static void Run(TempHome home)
    {
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--frames", "90");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.True(game.ExitCode == 0, game.Output + game.Errors);
    }

    /// <summary>
    /// Yields what lies below the folder at any depth but not the folder itself, so callers handle
    /// that one separately.
    /// </summary>
    private static IEnumerable<string> Entries(string folder) => Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories);

    /// <summary>
    /// GetUnixFileMode is marked as unsupported on Windows; the attribute passes that condition on
    /// to the callers, which check the system first.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnly(string folder)
    {
        Assert.Equal((folder, Folder700), (folder, File.GetUnixFileMode(folder)));
        foreach (var entry in Entries(folder))
            Assert.Equal((entry, Directory.Exists(entry) ? Folder700 : File600), (entry, File.GetUnixFileMode(entry)));
    }
}
