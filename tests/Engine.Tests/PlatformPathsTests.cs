/*
 * Checks how PlatformPaths picks its data, log, cache and asset folders from an explicit Root,
 * from the variable named by HomeVariable, or from the XDG variables with HOME behind them. The
 * base class points Root at a private temp folder, so the tests of the environment clear it first.
 * Environment variables belong to the whole process, so those tests record the old values and
 * restore them in a finally block.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

public class PlatformPathsTests : PlatformTest
{
    [Fact]
    public void A_host_root_holds_data_state_and_cache_and_the_reset_drops_it()
    {
        Assert.Equal(Path.Combine(TempRoot, "data"), PlatformPaths.persistentDataPath);
        Assert.Equal(Path.Combine(TempRoot, "state", "logs"), PlatformPaths.logPath);
        Assert.Equal(Path.Combine(TempRoot, "cache"), PlatformPaths.temporaryCachePath);
        // The streaming assets stay beside the program and do not follow Root.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), PlatformPaths.streamingAssetsPath);

        ResetRegistry.ResetAll();
        Assert.Null(PlatformPaths.Root);
    }

    [Fact]
    public void The_environment_decides_without_a_host_root()
    {
        // An unset variable is recorded as null, and setting null later removes it again, so the
        // restore also brings back absence.
        var saved = new[] { PlatformPaths.HomeVariable, "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "HOME" }
            .ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            PlatformPaths.Root = null;
            Environment.SetEnvironmentVariable(PlatformPaths.HomeVariable, null);
            Environment.SetEnvironmentVariable("HOME", "/home/player");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "relative/state"); // relative values are ignored
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", null);
            Assert.Equal("/xdg/data/WordHome", PlatformPaths.persistentDataPath);
            Assert.Equal("/home/player/.local/state/WordHome/logs", PlatformPaths.logPath);
            Assert.Equal("/home/player/.cache/WordHome", PlatformPaths.temporaryCachePath);

            // HomeVariable wins although XDG_DATA_HOME still holds /xdg/data, and its folders
            // carry no WordHome segment.
            Environment.SetEnvironmentVariable(PlatformPaths.HomeVariable, "/srv/wordhome");
            Assert.Equal("/srv/wordhome/data", PlatformPaths.persistentDataPath);
            Assert.Equal("/srv/wordhome/state/logs", PlatformPaths.logPath);
            Assert.Equal("/srv/wordhome/cache", PlatformPaths.temporaryCachePath);
            Assert.Equal("/srv/wordhome/data/PlayerPrefs.sqlite", PlayerPrefs.DefaultStorePath);
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Theory]
    [InlineData("relative/home")]
    [InlineData("./home")]
    [InlineData("../up/home")]
    public void A_relative_relocation_is_taken_from_the_current_folder_and_never_falls_back(string value)
    {
        var saved = new[] { PlatformPaths.HomeVariable, "XDG_DATA_HOME" }.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            PlatformPaths.Root = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
            Environment.SetEnvironmentVariable(PlatformPaths.HomeVariable, value);
            // From a current folder of /work, "../up/home" becomes /up/home. XDG_DATA_HOME is set
            // to a usable value above, so a fallback to it would show as a wrong path.
            var expected = Path.GetFullPath(value, Directory.GetCurrentDirectory());
            Assert.Equal(Path.Combine(expected, "data"), PlatformPaths.persistentDataPath);
            Assert.Equal(Path.Combine(expected, "state", "logs"), PlatformPaths.logPath);

            // made absolute for child processes
            Assert.Equal(value, PlatformPaths.AnchorHomeVariable());
            Assert.Equal(expected, Environment.GetEnvironmentVariable(PlatformPaths.HomeVariable));
            // The first call returned the old relative value because it rewrote the variable. Now
            // the variable is absolute, so the second call changes nothing and returns null.
            Assert.Null(PlatformPaths.AnchorHomeVariable());
            Assert.Equal(Path.Combine(expected, "data"), PlatformPaths.persistentDataPath);
        }
        finally
        {
            foreach (var (name, v) in saved) Environment.SetEnvironmentVariable(name, v);
        }
    }

    [Fact]
    public void File_urls_of_paths_with_blanks_are_escaped()
    {
        Assert.Equal("file:///tmp/Stream%20Assets/Version.txt", PlatformPaths.ToFileUrl("/tmp/Stream Assets/Version.txt"));
    }
}
