/*
 * Drives ServerDataManager.SendFlower against a scripted transport and reads the outcome from the
 * requests sent, the flights queued and the events recorded. The constructor logs in and lists a
 * running ranking, and each test then picks the server's answer with ScoreReply before it sends.
 * Flights never land by themselves here: the test calls their callbacks.
 */
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// A won level's flowers sent to the running ranking: no flowers only refresh the list, a refused upload is only
/// logged, a successful one asks for the list again and queues the two flowers' flight, whose end fires
/// "Rank_FlowerFlyFinish".
/// </summary>
public class FlowerUploadTests : RankingTest
{
    public FlowerUploadTests()
    {
        // Time 2500 lies inside the ranking's run; the last test moves to 3000, where the same
        // call sends nothing.
        LoginManager.Instance.Session = "s-1";
        LoggedIn();
        Ranking.Init();
        Listed();
        At(2500);
    }

    private static int Sent(string name) => HttpRequestTool.Instance.Sent.Count(r => r.Name == name);

    /// <summary>
    /// Requests other than the score upload get a player list, so a refresh after the upload can
    /// succeed.
    /// </summary>
    private static void ScoreReply(int code) =>
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(r.Name == "QActivitySyncScore"
            ? new JsonObject { ["code"] = code, ["score"] = 12 }.ToJsonString()
            : Reply(Players(3, 2))));

    [Fact]
    public void No_flowers_send_no_score_and_only_refresh_the_list()
    {
        ScoreReply(0);
        ServerDataManager.Instance.SendFlower(0);
        Host.Frame(10);
        Assert.Equal((0, 1), (Sent("QActivitySyncScore"), Sent("QActivityRank")));
        Assert.Empty(Screens.Flights);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void Only_an_upload_answered_with_code_0_refreshes_the_list_and_flies_the_flowers(int code, bool flies)
    {
        Listen(EventKey.Rank_FlowerFlyFinish);
        ScoreReply(code);

        ServerDataManager.Instance.SendFlower(12);
        Host.Frame(10);

        // Single also proves that the upload went out exactly once, and GetValue pins the JSON
        // types: the id is a string, the score a number.
        var body = JsonNode.Parse(HttpRequestTool.Instance.Sent.Single(r => r.Name == "QActivitySyncScore").Json)!;
        Assert.Equal(("101", 12), (body["activity_id"]!.GetValue<string>(), body["score"]!.GetValue<int>()));
        Assert.Equal(flies ? 1 : 0, Screens.Flights.Count);
        Assert.Equal(flies ? 1 : 0, Sent("QActivityRank"));
        if (!flies) Assert.Contains(Errors, e => e.Contains("Flower Send Fail,activity id:101"));
        // Landing is played by hand, because the event belongs to the flight's end and not to the
        // server's answer.
        foreach (var landed in Screens.Flights) landed();
        Assert.Equal(flies ? 1 : 0, Events.Count(e => e == EventKey.Rank_FlowerFlyFinish + "()"));
    }

    [Fact]
    public void After_the_end_no_flowers_are_sent()
    {
        ScoreReply(0);
        At(3000);
        ServerDataManager.Instance.SendFlower(12);
        Host.Frame(10);
        Assert.Equal((0, 0), (Sent("QActivitySyncScore"), Sent("QActivityRank")));
    }
}
