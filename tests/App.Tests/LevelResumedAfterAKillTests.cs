using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>A game killed in the middle of a level opens that level's found cells again at its next start.</summary>
public sealed class LevelResumedAfterAKillTests
{
    private const string Play = "UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer";

    // level 2 (ATE): ATE down the left column, TEA across the middle row, EAT down the right column; a player on level 1
    // starts the tutorial afresh at every start, which drops the level's progress
    private const string IntoLevel2 = """
        waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
        guide-finish 10002 10003 10004 10005
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        set-level 2
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main
        waitfor UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer/StatusBar/Setting 900
        wait 60

        """;

    [Fact]
    public void A_level_half_solved_when_the_game_is_killed_is_half_solved_after_the_restart()
    {
        using var home = new TempHome();
        var first = Script(home, "first.txt", IntoLevel2 + "spell TEA\nwait 30000\n");
        var second = Script(home, "second.txt", IntoLevel2 + $"""
            assert-text "{Play}/StatusBar/LevelLabel/Num" 2
            assert-text "{Play}/WordArea/WordRect/CellShow/Cell 1 0/Letter" T
            assert-text "{Play}/WordArea/WordRect/CellShow/Cell 1 1/Letter" E
            assert-text "{Play}/WordArea/WordRect/CellShow/Cell 1 2/Letter" A
            assert-text "{Play}/WordArea/WordRect/CellNotShow/Cell 0 0/Letter" ""
            solve

            """);
        var store = home.Data("PlayerPrefs.sqlite");

        using (var game = ChildProcess.Game(home.Path, null, "--headless", "--script", first, "--frames", "40000"))
        {
            // killed as soon as the answer is on the disk, with the game still in the level
            Assert.True(ChildProcess.WaitFor(() => SavedCodeStrings(store)?.Contains("111") == true, TimeSpan.FromSeconds(120)),
                "the answer never reached the disk:\n" + game.Output + game.Errors);
            Assert.False(game.HasExited, game.Output);
        }

        using var again = ChildProcess.Game(home.Path, null, "--headless", "--script", second, "--frames", "6000");
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(240)), "the second run did not end");
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);
        Assert.Contains("script passed", again.Output);
    }

    private static string Script(TempHome home, string name, string text)
    {
        var path = System.IO.Path.Combine(home.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The code strings of the main-level record in the store on the disk, or none yet.</summary>
    private static List<string>? SavedCodeStrings(string store)
    {
        if (!File.Exists(store)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData';";
            if (cmd.ExecuteScalar() is not string document) return null;
            using var doc = JsonDocument.Parse(document);
            if (!doc.RootElement.TryGetProperty("StorageUserInfo", out var user)
                || !user.TryGetProperty("_LevelProgressData", out var record)
                || record.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(record.GetString())) return null;
            using var progress = JsonDocument.Parse(record.GetString()!);
            return progress.RootElement.GetProperty("answers").EnumerateArray().Select(a => a.GetString() ?? "").ToList();
        }
        catch (SqliteException) { return null; }
    }
}
