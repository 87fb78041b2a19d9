using System.Text.Json;

namespace App.Tests;

/// <summary>
/// A pay task bought in crowns while the game is killed: every save on the disk holds the purchase whole (the price
/// taken, the task finished, its mail) or not at all, and the game started again never charges for it a second time.
/// </summary>
public sealed class PayTaskBoughtWholeAfterAKillTests
{
    private const string Pay = "UISystem/MainCanvas/CommonLayer/UITask/Body/Assignment/PayTask/payTaskListParent";

    private const string IntoHome = """
        waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
        guide-finish 10001 10002 10003 10004 10005
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        wait 30
        set-level 2

        """;

    /// <summary>What one save on the disk says of the purchase: the crowns, whether the task is bought, whether its mail came.</summary>
    private sealed record Purchase(int Crowns, bool Bought, bool Mail)
    {
        public bool Whole => Crowns == 7 && Bought && Mail;
        public bool None => Crowns == 10 && !Bought && !Mail;
    }

    [Fact]
    public void A_pay_task_killed_during_its_purchase_is_bought_whole_or_not_at_all_and_never_charged_twice()
    {
        using var home = new TempHome();
        var first = Script(home, "first.txt", IntoHome + $"""
            own-paid-cutscene 1
            grant 4 10
            wait 120
            show UITask
            waitfor {Pay}/PayTask_5001/Start_NoTimeBack 300
            wait 60
            tap {Pay}/PayTask_5001/Start_NoTimeBack
            wait 30000

            """);
        var second = Script(home, "second.txt", IntoHome + $"""
            wait 60
            assert-task 5001 finished
            assert-goods 4 7
            show UITask
            waitfor {Pay}/PayTask_5002/Start_NoTimeBack 300
            wait 30
            assert-hidden {Pay}/PayTask_5001
            assert-goods 4 7

            """);
        var store = home.Data("PlayerPrefs.sqlite");
        var seen = new List<Purchase>();

        using (var game = ChildProcess.Game(home.Path, null, "--headless", "--script", first, "--frames", "40000"))
        {
            // every save the game writes is read until the purchase is on the disk; then the game is killed
            var done = ChildProcess.WaitFor(() =>
            {
                var p = Saved(store);
                if (p != null && (seen.Count == 0 || seen[^1] != p)) seen.Add(p);
                return p?.Bought == true;
            }, TimeSpan.FromSeconds(120));
            Assert.True(done, "the purchase never reached the disk:\n" + game.Output + game.Errors);
            Assert.False(game.HasExited, game.Output);
        }
        Assert.Contains(seen, p => p.None);
        Assert.All(seen, p => Assert.True(p.Whole || p.None, "a half purchase on the disk: " + p));
        Assert.True(Saved(store)!.Whole);

        using var again = ChildProcess.Game(home.Path, null, "--headless", "--script", second, "--frames", "6000");
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(240)), "the second run did not end");
        Assert.True(again.ExitCode == 0, again.Output + again.Errors);
        Assert.Contains("script passed", again.Output);
        Assert.True(Saved(store)!.Whole);
    }

    private static string Script(TempHome home, string name, string text)
    {
        var path = System.IO.Path.Combine(home.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The purchase as the save on the disk has it, or none before the crowns are there.</summary>
    private static Purchase? Saved(string store)
    {
        if (StoreOnDisk.Scalar(store, "SELECT value FROM prefs WHERE key = 'StorageData';") is not string document) return null;
        using var doc = JsonDocument.Parse(document);
        var user = doc.RootElement.GetProperty("StorageUserInfo");
        if (!user.GetProperty("_GoodsCount").TryGetProperty("4", out var crowns)) return null;
        var bought = doc.RootElement.GetProperty("StorageTaskInfo").GetProperty("_FinishedPayTask").EnumerateArray().Any(t => t.GetInt32() == 5001);
        var mail = user.TryGetProperty("_MailData", out var mails) && mails.EnumerateArray().Any(m => m.GetProperty("Id").GetInt32() == 5001);
        return new Purchase(crowns.GetInt32(), bought, mail);
    }
}
