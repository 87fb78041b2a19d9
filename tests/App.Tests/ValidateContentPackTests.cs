/*
 * Runs --validate-content on copies of the built game to show which pack files it judges. One test
 * damages the shipped table pack and expects exit code 1; the other puts a broken pack in the
 * download folder and expects a clean pass, because the shipped pack is intact.
 */
namespace App.Tests;

/// <summary>
/// --validate-content checks the build's own packs against the hashes of their version file, and never reads a
/// downloaded copy in their place.
/// </summary>
public sealed class ValidateContentPackTests
{
    [Fact]
    public void A_shipped_pack_whose_bytes_do_not_match_its_hash_fails_the_check()
    {
        using var home = new TempHome();
        var app = Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        var pack = Assert.Single(Directory.GetFiles(Path.Combine(app, "StreamingAssets"), "table", SearchOption.AllDirectories));
        // The extra bytes change the file's hash while Version.txt keeps the old one, so exactly
        // one pack is in error.
        File.AppendAllText(pack, "damage");
        using var check = ChildProcess.GameIn(app, home.Path, null, "--validate-content");
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(90)), "the check did not end");
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("pack 'table': its hash", check.Output);
        Assert.Contains("packs: 1 errors", check.Output);
    }

    [Fact]
    public void Without_WORDHOME_HOME_a_stale_downloaded_copy_is_not_what_is_checked()
    {
        using var home = new TempHome();
        // an earlier run's download folder whose tables are broken, listed with the build's hashes
        var app = Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        var shipped = Path.GetDirectoryName(Assert.Single(Directory.GetFiles(Path.Combine(app, "StreamingAssets"), "Version.txt", SearchOption.AllDirectories)))!;
        // The download folder carries the same last folder name as the shipped one, so the stale
        // copy lies where a download of this build would.
        var downloads = Path.Combine(home.Path, "xdg", "WordHome", "DownLoad", Path.GetFileName(shipped));
        Directory.CreateDirectory(downloads);
        File.Copy(Path.Combine(shipped, "Version.txt"), Path.Combine(downloads, "Version.txt"));
        File.WriteAllText(Path.Combine(downloads, "table"), "stale and broken");
        // The null entry stands for a run without WORDHOME_HOME; XDG_DATA_HOME then leads to the
        // folder prepared above.
        var env = new Dictionary<string, string?> { ["WORDHOME_HOME"] = null, ["XDG_DATA_HOME"] = Path.Combine(home.Path, "xdg") };
        using var check = ChildProcess.GameIn(app, home.Path, env, "--validate-content");
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(90)), "the check did not end");
        // A check that read the stale file would meet text in place of a pack, so exit code 0
        // shows that the shipped one was used.
        Assert.True(check.ExitCode == 0, check.Output + check.Errors);
        Assert.Contains("packs: 0 errors", check.Output);
        Assert.Contains("tables: ", check.Output);
        Assert.Contains(", 0 errors", check.Output);
    }
}
