namespace App.Tests;

/// <summary>
/// A pack in the download folder whose bytes no longer match its hash is checked before its first use in a run, moved
/// aside and read from the shipped copy instead, so that the game still starts and plays.
/// </summary>
public sealed class DamagedDownloadedPackTests
{
    [Fact]
    public void A_damaged_downloaded_pack_is_set_aside_and_the_shipped_copy_is_played()
    {
        using var home = new TempHome();
        using (var first = ChildProcess.Game(home.Path, null, "--headless", "--frames", "60"))
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)), "the first run did not end");
        var pack = Assert.Single(Directory.GetFiles(home.Data("DownLoad"), "table", SearchOption.AllDirectories));
        var bytes = new byte[2048];
        new Random(11).NextBytes(bytes);
        File.WriteAllBytes(pack, bytes);

        var script = Path.Combine(home.Path, "start.txt");
        File.WriteAllText(script, string.Join('\n',
            "waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000",
            "wait 30",
            "tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn",
            "waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900") + "\n");
        using var second = ChildProcess.Game(home.Path, null, "--headless", "--script", script, "--frames", "4000");
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(120)), "the second run did not end");
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        Assert.True(File.Exists(pack + ".damaged"), "the damaged pack was not moved aside");
        Assert.False(File.Exists(pack) && File.ReadAllBytes(pack).SequenceEqual(bytes), "the damaged pack is still in place");
    }
}
