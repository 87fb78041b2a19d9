/*
 * Runs the fixture's own ranking logic against scripted lists and a set clock, with its panels
 * recorded instead of shown. The tests meet in one piece of saved state,
 * User.GetRewardActivityIdList: the claim and the mail walk add a ranking's id to it, and an id
 * found there stops a further claim, panel or mail. Listed or Sheets has to load the reward rows
 * before a reward is asked for. For the mail walk, ThreeEnded prepares the saved rankings and
 * Answer plays the server.
 */
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// The reward of an ended flower ranking: the reward row of a rank, the end panel queued once, the claim in the panel
/// (goods and mark together), and the reward mail of the ended rankings at the home's entry.
/// </summary>
public class RankRewardTests : RankingTest
{
    public RankRewardTests()
    {
        LoginManager.Instance.Session = "s-1";
    }

    /// <summary>
    /// Holds the requested ids in the order they were sent, so a test can check both which lists
    /// the walk fetched and in what sequence.
    /// </summary>
    private readonly List<string> _asked = new();

    // answers each rank-list request with the list the test gives for its id
    private void Answer(Func<string, string> listOf) =>
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r =>
        {
            var id = JsonNode.Parse(r.Json)!["activity_id"]!.GetValue<string>();
            _asked.Add(id);
            return HttpReply.Success(listOf(id));
        });

    private static List<MailData> Inbox => User.MailData.ToList();

    /// <summary>
    /// Both ends of a range count: 4 opens the row 4-10 and 50 closes the row 11-50. Ranks 51 and 0
    /// fall outside and give an empty list, an empty icon name and the scale 1. In the overlapping
    /// case the narrower row 4-4 loses to the row 1-10 before it.
    /// </summary>
    [Theory]
    [InlineData(RankRows, 4, "1:200:0", "RankReward_3", 0.9f)]
    [InlineData(RankRows, 1, "1:500:0", "RankReward_1", 1f)]
    [InlineData(RankRows, 50, "1:100:0", "RankReward_4", 0.8f)]
    [InlineData(RankRows, 51, "", "", 1f)]
    [InlineData(RankRows, 0, "", "", 1f)]
    // overlapping ranges: the earlier row wins
    [InlineData("""[{"Id":1,"RankStart":1,"RankEnd":10,"Reward":"1:9:0","RewardIcon":"a","IconScale":2},{"Id":2,"RankStart":4,"RankEnd":4,"Reward":"1:1:0","RewardIcon":"b","IconScale":3}]""", 4, "1:9:0", "a", 2f)]
    public void The_reward_of_a_rank_is_the_first_row_whose_range_holds_it(string rows, int rank, string reward, string icon, float scale)
    {
        Listed(rankRows: rows);
        var gift = Ranking.GetRewardByRankNum(rank, out var gotIcon, out var gotScale);
        Assert.Equal(reward, string.Join(",", gift.Select(g => g.V1 + ":" + g.V2 + ":" + g.V3)));
        Assert.Equal((icon, scale), (gotIcon, gotScale));
    }

    /// <summary>
    /// Sheets loads the reward rows, so rank 1 would have a row; the result is empty because no
    /// ranking is listed.
    /// </summary>
    [Fact]
    public void Without_a_ranking_the_reward_is_empty()
    {
        Sheets();
        Assert.Empty(Ranking.GetRewardByRankNum(1, out var icon, out var scale));
        Assert.Equal(("", 1f), (icon, scale));
    }

    /// <summary>
    /// The list arrives twice and the tip is then asked for directly, which gives three chances to
    /// queue the panel and must yield one at most. The id kept in RankActivityShowEndTips records
    /// that it was queued. UIRank is the UIName of the ActivityConfig rows.
    /// </summary>
    [Theory]
    // running, ended and shown, after the showing
    [InlineData(2500, true, false)]
    [InlineData(3500, true, true)]
    [InlineData(4500, true, false)]
    // a player who never appeared in the list gets the end view too
    [InlineData(3500, false, true)]
    public void The_end_panel_is_queued_once_for_an_ended_ranking_still_shown(int at, bool inList, bool queued)
    {
        Listed();
        At(at);
        Ranking.OnRankList("101", Reply(Players(5, inList ? 3 : 0)));
        Ranking.OnRankList("101", Reply(Players(5, inList ? 3 : 0)));
        Ranking.ShowRankActivityTip(ActivityType.Ranking);

        Assert.Equal(queued ? new[] { "UIRank" } : Array.Empty<string>(), Screens.Panels);
        Assert.Equal(queued, User.RankActivityShowEndTips.Contains("101"));
    }

    /// <summary>
    /// The time is the one at which the panel would otherwise be queued, so the mark alone holds it
    /// back.
    /// </summary>
    [Fact]
    public void After_the_claim_the_end_panel_is_never_queued()
    {
        Listed();
        At(3500);
        User.GetRewardActivityIdList.Add("101");
        Ranking.ShowRankActivityTip(ActivityType.Ranking);
        Assert.Empty(Screens.Panels);
    }

    /// <summary>
    /// Rank 4 pays 200. The save written before the claim shows neither goods nor mark and the one
    /// written after it shows both. The second claim passes the same gift list again, so it is the
    /// mark that refuses it.
    /// </summary>
    [Fact]
    public void The_claim_adds_the_goods_and_the_mark_in_one_save_and_a_second_claim_adds_nothing()
    {
        Listed();
        At(3500);
        var coins = DataManager.Instance.userInfo.GetGoodsCount(1);
        var gift = Ranking.GetRewardByRankNum(4, out _, out _);
        Save.SaveToLocal(Save.getJson());
        var before = Stored!;

        Ranking.GetReward(gift);
        // the next write after the claim holds the goods and the mark together
        Save.SaveToLocal(Save.getJson());
        var after = Stored!;

        Assert.Equal(coins + 200, DataManager.Instance.userInfo.GetGoodsCount(1));
        Assert.Equal((coins, false), Written(before));
        Assert.Equal((coins + 200, true), Written(after));
        Assert.False(Ranking.CanGetReward());

        Ranking.GetReward(gift);
        Assert.Equal(coins + 200, DataManager.Instance.userInfo.GetGoodsCount(1));
    }

    // the coins and the rewarded mark of ranking 101 in a written save
    private static (int coins, bool rewarded) Written(string save)
    {
        var user = JsonNode.Parse(save)!["StorageUserInfo"]!.AsObject();
        var goods = user["_GoodsCount"]?.AsObject();
        // A save without an entry for goods 1 counts as zero coins, as a save without the list of
        // rewarded ids counts as not rewarded.
        var coins = goods != null && goods.TryGetPropertyValue("1", out var c) && c != null ? c.GetValue<int>() : 0;
        var rewarded = user["_GetRewardActivityIdList"]?.AsArray().Any(n => n?.GetValue<string>() == "101") == true;
        return (coins, rewarded);
    }

    // three ended rankings saved, the first rewarded; the running one ends the walk
    private void ThreeEnded(bool withRunning)
    {
        Listed();
        // Each ended ranking gets a reward sheet file of its own, named after its id.
        foreach (var id in new[] { "102", "103", "104" }) CachedRows(id);
        User.RankActivityEndTimes["102"] = DayStart + 100;
        User.RankActivityEndTimes["103"] = DayStart + 200;
        User.RankActivityEndTimes["104"] = DayStart + 300;
        if (withRunning) User.RankActivityEndTimes["101"] = DayStart + 3000;
        User.GetRewardActivityIdList.Add("102");
    }

    /// <summary>
    /// At +2500 ranking 101 still runs until +3000. Ranking 105 ended at +400 but is entered after
    /// 101, so its absence from the requests shows that the walk stops at 101 instead of skipping
    /// it. 102 is passed over as already rewarded, and rank 4 in the other two lists earns 200
    /// each.
    /// </summary>
    [Fact]
    public void The_mail_walk_asks_the_final_lists_of_the_ended_unrewarded_rankings_and_stops_at_one_not_ended()
    {
        ThreeEnded(withRunning: true);
        User.RankActivityEndTimes["105"] = DayStart + 400;
        At(2500);
        Answer(id => Reply(Players(5, 4)));
        // The own entry is set from a list with rank 2 before the walk, whose lists say rank 4;
        // keeping the same object shows that the walk did not overwrite it.
        Ranking.OnRankList("101", Reply(Players(5, 2)));
        var mine = Ranking.MyRankData;

        Ranking.AddRewardMail("Main");
        Host.Frame(10);

        Assert.Equal(new[] { "103", "104" }, _asked);
        var mails = Inbox.Where(m => m.Id == RankActivityLogic.RewardMailId).ToList();
        Assert.Equal(2, mails.Count);
        Assert.All(mails, m => Assert.True(MailLogic.IsLocal(m)));
        Assert.Equal("1:200:0", string.Join(",", mails[0].Reward!.Select(g => g.V1 + ":" + g.V2 + ":" + g.V3)));
        Assert.Equal(new[] { "102", "103", "104" }, User.GetRewardActivityIdList);
        // the walk's lists leave the running ranking's own entry and list alone
        Assert.Same(mine, Ranking.MyRankData);
        Assert.Equal(5, Ranking.RankDataList!.Count);

        // The first walk marked 103 and 104, so a second one finds nothing to ask for and adds no
        // mail.
        _asked.Clear();
        Ranking.AddRewardMail("Main");
        Host.Frame(10);
        Assert.Empty(_asked);
        Assert.Equal(2, Inbox.Count(m => m.Id == RankActivityLogic.RewardMailId));
    }

    /// <summary>
    /// Two ways to end without a mail: the list of 103 lacks the player, and the list of 104 has
    /// them at rank 60, past the last reward range. Neither id may be marked, so only 102 stays in
    /// the list.
    /// </summary>
    [Fact]
    public void A_player_absent_from_a_final_list_gets_no_mail_and_the_ranking_stays_unrewarded()
    {
        ThreeEnded(withRunning: false);
        At(2500);
        Answer(id => id == "103" ? Reply(Players(5, 0)) : Reply(Players(60, 60)));

        Ranking.AddRewardMail("Main");
        Host.Frame(10);

        Assert.Equal(new[] { "103", "104" }, _asked);
        Assert.DoesNotContain(Inbox, m => m.Id == RankActivityLogic.RewardMailId);
        Assert.Equal(new[] { "102" }, User.GetRewardActivityIdList);
        Assert.Contains(Warnings, w => w.Contains("can not find activity reward"));
    }

    [Theory]
    [InlineData("Level", 2500)]
    [InlineData("Main", 50)]
    public void No_walk_in_another_scene_or_without_a_server_time(string scene, int serverTime)
    {
        ThreeEnded(withRunning: false);
        SystemClock.SetServerTime(serverTime);
        Answer(id => Reply(Players(5, 4)));
        Ranking.AddRewardMail(scene);
        Host.Frame(10);
        Assert.Empty(_asked);
    }
}
