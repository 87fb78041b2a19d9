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
                var frames = 0;
                window.AfterFrame = f =>
                {
                    frames = f;
                    if (f == 2) User.Level = 77; // changed just before the window goes away: no tick has written it
                };
                window.Run(maxFrames: 3);
                Assert.Equal(3, frames);
            }
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = PlayerPrefs.DefaultStorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData'";
            Assert.Contains("\"_Level\":77,", (string)cmd.ExecuteScalar()!);
        }
        finally
        {
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
