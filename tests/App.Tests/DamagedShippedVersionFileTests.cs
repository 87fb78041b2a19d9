/*
 * Each test copies the game into a temporary home, spoils the copy's Version.txt through Damaged
 * and starts that copy headless as a child process. The theory has a script wait for the notice
 * and judges by the exit code and the output; the other test first deletes the built-in notice
 * files and judges by the error text. The copy has to exist before anything is spoiled, because
 * the damage and the deletion work on its files.
 */
namespace App.Tests;

/// <summary>
/// A shipped version file that cannot be read (cut short, random bytes, nested far too deep) ends the start-up with
/// the damaged-files notice, built from the built-in resources since the packs cannot be read; when even that notice
/// cannot be shown the game ends with a message saying why.
/// </summary>
public sealed class DamagedShippedVersionFileTests
{
    private const string NoticePath = "UISystem/MainCanvas/TipLayer/UICommonTipWithTitle(Clone)";

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("nested")]
    public void The_damaged_files_notice_shows(string damage)
    {
        using var home = new TempHome();
        var app = Damaged(home, damage);
        var script = Path.Combine(home.Path, "notice.txt");
        File.WriteAllText(script, $"waitfor \"{NoticePath}\" 300\n");
        using var game = ChildProcess.GameIn(app, home.Path, null, "--headless", "--script", script, "--frames", "400");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.True(game.ExitCode == 0, game.Output + game.Errors);
        Assert.Contains("script passed", game.Output);
        Assert.DoesNotContain("Res has not initialised", game.Output + game.Errors);
    }

    [Fact]
    public void Without_the_built_in_notice_the_game_ends_saying_why()
    {
        using var home = new TempHome();
        var app = Damaged(home, "truncated");
        var builtIn = Path.Combine(app, "Resources", "UIs");
        if (Directory.Exists(builtIn))
            foreach (var f in Directory.GetFiles(builtIn, "UICommonTipWithTitle*")) File.Delete(f);
        using var game = ChildProcess.GameIn(app, home.Path, null, "--headless", "--frames", "3000");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Contains("The game cannot start", game.Errors);
        Assert.Contains("Please reinstall the game", game.Errors);
        // The number repeats the --frames value above; if only one of them changes, this check
        // passes without proving an early end.
        Assert.DoesNotContain("after 3000 frames", game.Output);
    }

    private static string Damaged(TempHome home, string damage)
    {
        var app = Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        // Single also fails when the copy holds no version file or several, so the damage cannot
        // land on the wrong one.
        var versionFile = Assert.Single(Directory.GetFiles(Path.Combine(app, "StreamingAssets"), "Version.txt", SearchOption.AllDirectories));
        var text = File.ReadAllText(versionFile);
        switch (damage)
        {
            // A text of 1000 characters keeps its first 333, which cuts the JSON off before its
            // closing brackets.
            case "truncated": File.WriteAllText(versionFile, text[..(text.Length / 3)]); break;
            case "random":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(versionFile, bytes);
                break;
            // Takes "nested" and any unlisted name. The 5000 opening and 5000 closing brackets
            // balance, so the JSON is well formed and only its depth is at issue.
            default: File.WriteAllText(versionFile, new string('[', 5000) + new string(']', 5000)); break;
        }
        return app;
    }
}
