using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>
/// A game killed while the living room's end scene plays (in its opening, in its dialog, at its last line) has the task
/// finished at its next start, with the looks and living characters of the save, no dialog, pause or hidden character
/// left over, and the story goes on with the next task. The first run holds at the frame it reached and is killed there.
/// </summary>
public sealed class StorySceneKilledTests
{
    private const string ToTheLivingRoom = """
        waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
        guide-finish 10001 10002 10003 10004 10005
        finish-task 1001
        finish-task 1002
        finish-task 1003
        finish-task 1004
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        wait 30

        """;

    private const string Dialog = "UISystem/MainCanvas/CommonLayer/UIDialog";

    // the points: the scene's opening once the save's next write (every 2 s of game time) holds the finish, before its
    // dialog; its first dialog line; its last line, the scene's last item
    [Theory]
    [InlineData("wait 61")]
    [InlineData("wait-dialog-line 19 600")]
    [InlineData("wait-dialog-line 19 600\nwait 15\ntap " + Dialog + "/EventMaskBtn\nwait-dialog-line 20 600")]
    public void After_a_kill_in_the_scene_the_task_is_finished_and_the_story_goes_on(string until)
    {
        using var home = new TempHome();
        var reached = System.IO.Path.Combine(home.Path, "reached");
        var first = Script(home, "first.txt", ToTheLivingRoom + $"""
            start-task 1005
            wait-cutscene T_1005_Start 600
            end-task 1005
            {until}
            signal-file "{reached}" hold

            """);
        var second = Script(home, "second.txt", ToTheLivingRoom + $"""
            assert-task 1005 finished
            assert-look Living_Floor 0
            assert-look Living_Wall 0
            assert-cutscene T_1005_End done
            assert-hidden {Dialog}/Container
            assert-map-control on
            assert-visible MapRoot/Actors/1
            assert-visible MapRoot/Actors/2
            assert-visible MapRoot/Actors/3
            start-task 1006
            wait-cutscene T_1006_Start 600
            end-task 1006
            wait-story T_1006_End 1800
            assert-task 1006 finished
            assert-look Living_Sofa 0

            """);
        var env = new Dictionary<string, string?> { ["WORDHOME_DEV_ACTIVITIES"] = "none" };
        using (var game = ChildProcess.Game(home.Path, env, "--headless", "--script", first, "--frames", "4000000"))
        {
            Assert.True(ChildProcess.WaitFor(() => File.Exists(reached), TimeSpan.FromSeconds(300)),
                "the scene never reached the point:\n" + game.Output + game.Errors);
            Assert.True(ChildProcess.WaitFor(() => Finished(home.Data("PlayerPrefs.sqlite"), 1005), TimeSpan.FromSeconds(30)),
                "the finished task never reached the disk");
            Assert.False(game.HasExited, game.Output);
        }

        using var again = ChildProcess.Game(home.Path, env, "--headless", "--script", second, "--frames", "6000");
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(240)), "the second run did not end");
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);
    }

    private static string Script(TempHome home, string name, string text)
    {
        var path = System.IO.Path.Combine(home.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Whether the save on the disk lists the task among the finished ones.</summary>
    private static bool Finished(string store, int task)
    {
        if (!File.Exists(store)) return false;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData';";
            if (cmd.ExecuteScalar() is not string document) return false;
            using var doc = JsonDocument.Parse(document);
            return doc.RootElement.TryGetProperty("StorageTaskInfo", out var tasks) && tasks.TryGetProperty("_FinishedTask", out var done)
                && done.EnumerateArray().Any(t => t.ValueKind == JsonValueKind.Number && t.GetInt32() == task);
        }
        catch (SqliteException) { return false; }
        catch (JsonException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
