/*
 * Runs the real start-up in a window on a database in a temporary folder, changes the level and
 * quits at once, then reads the database file directly. Reading through a separate connection
 * proves that the value reached the disk and not just the memory of PlayerPrefs.
 */
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// <summary>Closing the game's window saves before the process ends (run under xvfb-run).</summary>
[Trait("Category", "Window")]
public sealed class SaveWindowTests : SaveTest
{
    [Fact]
    public void Closing_the_window_writes_the_last_change_to_the_disk()
    {
        var root = Path.Combine(Path.GetTempPath(), "wordhome-window-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            PlatformPaths.Root = root;
            Assert.True(PlayerPrefs.OpenDefault());
            using (var window = new WindowHost(270, 480))
            {
                GameBoot.Start();
                var changed = false;
                window.AfterFrame = _ =>
                {
                    // Skips frames until start-up is over, and makes the change once only.
                    if (changed || GameController.Instance == null || GameController.Instance.InitEnd == "") return;
                    // changed once the save is up, just before the window goes away: no tick has written it
                    User.Level = 77;
                    changed = true;
                    Application.Quit();
                };
                window.Run(maxFrames: 900);
                Assert.True(changed, "the start-up did not end within the frame limit");
            }
            // Without pooling, disposing the connection closes the file, so that the folder can be
            // deleted below.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = PlayerPrefs.DefaultStorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData'";
            // The comma after 77 keeps a value such as 770 from matching.
            Assert.Contains("\"_Level\":77,", (string)cmd.ExecuteScalar()!);
        }
        finally
        {
            // Leaves the file store before its folder is deleted, and runs even when an assertion
            // failed.
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
