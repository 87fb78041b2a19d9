using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>
/// A game that ends (killed, or quit in order) between the chapter's last task and the next visit of the task panel
/// pays the chapter's reward at the first visit after the restart, once: a later visit pays nothing, nor (after the
/// kill) a later start.
/// </summary>
public sealed class ChapterAwardKeptAcrossAQuitTests
{
    private const string Panel = "UISystem/MainCanvas/CommonLayer/UITask";
    private const string Box = "UISystem/MainCanvas/CommonLayer/UIGetRewardWithBox";
    private const string TaskButton = "UISystem/MainCanvas/CommonLayer/UIMainGameView/Right/TaskBtn/Main";

    private const string IntoHome = GameScripts.IntoHome + """
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        waitfor UISystem/MainCanvas/TipLayer/UITopBar/TopBar/Coin/numText 60
        wait 30

        """;

    // on level 2 the home has its task button; every task of the first chapter but the last marked finished, then the
    // last one started and ended as a player does: the chapter changes and its reward is due. The room bar is on the
    // last room with its last node paid, so none of its boxes comes between
    private const string LastTask = """
        set-level 2
        wait 30
        assert-goods 1 200
        assert-goods 5 0
        room-bar Room3 1
        finish-task 1001
        finish-task 1002
        finish-task 1003
        finish-task 1004
        finish-task 1005
        finish-task 1006
        finish-task 1007
        finish-task 1008
        finish-task 1009
        finish-task 1010
        start-task 1011
        wait 5
        end-task 1011
        assert-chapter 1

        """;

    private const string OpenPanel = $"""
        waitfor {TaskButton} 600
        wait 30
        tap {TaskButton}

        """;

    [Theory]
    [InlineData("killed")]
    [InlineData("quit")]
    public void The_reward_of_a_chapter_finished_just_before_the_game_ended_is_paid_once_after_the_restart(string end)
    {
        using var home = new TempHome();
        var store = home.Data("PlayerPrefs.sqlite");
        var first = Script(home, "first.txt", IntoHome + LastTask + (end == "killed" ? "wait 30000\n" : "wait 10\n"));
        using (var game = ChildProcess.Game(home.Path, null, "--headless", "--script", first, "--frames", "40000"))
        {
            if (end == "killed")
            {
                // killed as soon as the chapter change is on the disk, before any visit of the task panel
                Assert.True(ChildProcess.WaitFor(() => SavedChapter(store) == 1, TimeSpan.FromSeconds(180)),
                    "the chapter change never reached the disk:\n" + game.Output + game.Errors);
                Assert.False(game.HasExited, game.Output);
            }
            else
            {
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(240)), "the first run did not end");
                Assert.True(game.ExitCode == 0, game.Output + game.Errors);
            }
        }
        Assert.Equal(1, SavedChapter(store));

        // the first visit after the restart pays the reward in its box; closing it and visiting again pays nothing more
        Run(home, "second.txt", IntoHome + "assert-goods 1 200\nassert-goods 5 0\n" + OpenPanel + $"""
            waitfor {Box}/BoxPanel 300
            assert-goods 1 500
            assert-goods 5 10
            wait 60
            tap {Box}/BoxPanel
            waitfor {Box}/Main/OkBtn 120
            wait 60
            assert-text {Box}/Main/Ribbon/Title "CHAPTER AWARD"
            tap {Box}/Main/OkBtn
            waitfor {Panel}/Body/Assignment/Scroll/TaskBranchList/Task_ComingSoon 300
            wait 30
            tap {Panel}/Body/Button_Close
            wait 60
            {OpenPanel}
            waitfor {Panel}/Body/Assignment/Scroll/TaskBranchList/Task_ComingSoon 300
            wait 60
            assert-hidden {Box}
            assert-goods 1 500
            assert-goods 5 10
            wait 60

            """);

        // and a later start pays nothing either
        if (end != "killed") return;
        Run(home, "third.txt", IntoHome + OpenPanel + $"""
            waitfor {Panel}/Body/Assignment/Scroll/TaskBranchList/Task_ComingSoon 300
            wait 60
            assert-hidden {Box}
            assert-goods 1 500
            assert-goods 5 10

            """);
    }

    private static void Run(TempHome home, string name, string text)
    {
        var script = Script(home, name, text);
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--script", script, "--frames", "8000");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(300)), $"the run of {name} did not end");
        Assert.True(game.ExitCode == 0, name + ":\n" + game.Output + game.Errors);
        Assert.Contains("script passed", game.Output);
    }

    private static string Script(TempHome home, string name, string text)
    {
        var path = System.IO.Path.Combine(home.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The chapter of the renovation record in the store on the disk, or -1 when there is none yet.</summary>
    private static int SavedChapter(string store)
    {
        if (!File.Exists(store)) return -1;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'StorageData';";
            if (cmd.ExecuteScalar() is not string document) return -1;
            using var doc = JsonDocument.Parse(document);
            return doc.RootElement.TryGetProperty("StorageTaskInfo", out var task) && task.TryGetProperty("_ChapterId", out var ch)
                ? ch.GetInt32() : -1;
        }
        catch (SqliteException) { return -1; }
    }
}
