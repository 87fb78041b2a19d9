using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>
/// A rank-list reply decoded: its byte list written compact or with blanks, bytes that are no byte values, no gzip or
/// no JSON list, an empty text, lists past the caps; the player found by id, the join and the saved rank; the rise.
/// </summary>
public class RankListDecodingTests : RankingTest
{
    [Fact]
    public void The_compact_and_the_spaced_byte_list_give_one_result()
    {
        var text = Players(3, 2).ToJsonString();
        Assert.True(RankListReply.TryDecode(Reply(text), out var compact, out _, out _));
        Assert.True(RankListReply.TryDecode(Reply(text, spaced: true), out var spaced, out _, out _));
        Assert.Equal(compact.Select(e => (e.rank, e.score, e.userinfo)), spaced.Select(e => (e.rank, e.score, e.userinfo)));
        Assert.Equal(3, compact.Count);
    }

    public static TheoryData<string> Malformed => new()
    {
        // a value that is no byte
        """{"code":0,"rank_list":[31,300,8]}""",
        // bytes that are no gzip stream
        """{"code":0,"rank_list":[1,2,3,4]}""",
        // a gzip of an object, no list
        Reply("{}"),
        // a gzip of broken JSON
        Reply("[{\"rank\":1,"),
        // no rank_list
        """{"code":0}""",
        // more entries than the cap
        Reply("[" + string.Join(",", Enumerable.Repeat("{\"rank\":1}", RankListReply.MaxEntries + 1)) + "]"),
        // a text that inflates past the cap
        Reply("[" + new string(' ', RankListReply.MaxTextBytes) + "]"),
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_reply_is_dropped_with_one_log_line_no_event_and_no_change(string reply)
    {
        Listed();
        Ranking.OnRankList("101", Reply(Players(3, 2)));
        Events.Clear();
        var before = Ranking.RankDataList;
        var errorsBefore = Errors.Count();

        Ranking.OnRankList("101", reply);

        Assert.Same(before, Ranking.RankDataList);
        Assert.Equal(2, Ranking.MyRankData!.rank);
        Assert.Equal(0, DataBack);
        Assert.Equal(errorsBefore + 1, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("the rank list cannot be read"));
    }

    [Fact]
    public void An_empty_text_is_an_empty_list_that_is_logged_keeps_the_own_entry_and_still_fires_the_event()
    {
        Listed();
        Ranking.OnRankList("101", Reply(Players(3, 2)));
        var mine = Ranking.MyRankData;

        Ranking.OnRankList("101", Reply(""));

        Assert.Empty(Ranking.RankDataList!);
        Assert.Same(mine, Ranking.MyRankData);
        Assert.Equal(0, Ranking.lastRankNum);
        Assert.Equal(2, DataBack);
        Assert.True(Ranking.HasData);
        Assert.Contains(Errors, e => e.Contains("rank list can not be null,something wrong!"));
    }

    [Fact]
    public void The_player_found_by_id_at_rank_2_is_the_own_entry_joined_and_saved_under_the_id()
    {
        Listed();
        Ranking.OnRankList("101", Reply(Players(3, 2)));

        Assert.Equal((2, Me), (Ranking.MyRankData!.rank, Ranking.MyRankData.UserInfo!.pid));
        Assert.Equal(new[] { "101" }, User.JoinActivity);
        Assert.Equal(2, User.RankActivityMyRanks["101"]);
        Assert.Equal(1, DataBack);
    }

    [Fact]
    public void A_list_without_the_player_sets_no_entry_no_join_and_no_saved_rank_but_has_data()
    {
        Listed();
        Ranking.OnRankList("101", Reply(Players(3, 0)));
        Assert.Null(Ranking.MyRankData);
        Assert.Empty(User.JoinActivity);
        Assert.False(User.RankActivityMyRanks.ContainsKey("101"));
        Assert.True(Ranking.HasData);
        Assert.Equal(1, DataBack);
    }

    [Theory]
    // the first list that holds the player never shows a rise
    [InlineData(0, 5, false)]
    [InlineData(6, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(4, 5, false)]
    public void Only_a_smaller_rank_than_the_last_one_is_a_rise_reported_once(int before, int after, bool rise)
    {
        Listed();
        if (before > 0) Ranking.OnRankList("101", Reply(Players(10, before)));
        BiMark();

        Ranking.OnRankList("101", Reply(Players(10, after)));

        Assert.Equal(rise, Ranking.isNeedShowChangeEffect);
        Assert.Equal(before, Ranking.lastRankNum);
        Assert.Equal(rise ? 1 : 0, BiSent("RisingRanking"));
    }

    [Fact]
    public void An_empty_list_keeps_the_own_entry_and_the_last_rank()
    {
        Listed();
        Ranking.OnRankList("101", Reply(Players(10, 6)));
        Ranking.OnRankList("101", Reply(Players(10, 4)));

        Ranking.OnRankList("101", Reply(new JsonArray()));

        Assert.Equal((4, 6), (Ranking.MyRankData!.rank, Ranking.lastRankNum));
        Assert.Empty(Ranking.RankDataList!);
        Assert.Equal(3, DataBack);
    }
}
