using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The crown milestones of the daily-puzzle calendar: the track's geometry, each milestone's state, the crowns the
/// track last showed, and the claim that grants a milestone's style once, in one save with its mark.
/// </summary>
public class DailyAwardMilestoneTests : PlayerStateTest
{
    public DailyAwardMilestoneTests()
    {
        // 1: the lamp, built from the start; 2: the sofa, whose tasks are open; 3: a style of no map object
        Write("DailyAward", """
            [ { "Id": 1, "Number": 3, "DeltaNumber": 3, "Award": "301:1:103001" },
              { "Id": 2, "Number": 10, "DeltaNumber": 7, "Award": "301:1:101002" },
              { "Id": 3, "Number": 30, "DeltaNumber": 20, "Award": "301:1:999001" } ]
            """);
        Table.Clear();
    }

    private static TableDailyAward Row(int id) => Table.DailyAward.Get(id)!;

    [Theory]
    [InlineData(30, 1448)]
    [InlineData(3, 278)]
    [InlineData(0, 148)]
    public void The_tracks_content_is_43_333332_a_crown_and_148_more(int max, float width)
        => Assert.Equal(width, DailyAwardTrack.ContentWidth(max), 3);

    [Theory]
    // the start in view: the content stays at its left edge
    [InlineData(1448, 70, 0)]
    // a point past 560 is brought to 560
    [InlineData(1448, 1000, -440)]
    // never further than the content's right edge at the view's
    [InlineData(1448, 1500, -740)]
    // a content narrower than the view keeps its right edge at the view's
    [InlineData(500, 100, 208)]
    public void Focusing_brings_a_point_to_560_within_the_content(float width, float x, float contentX)
        => Assert.Equal(contentX, DailyAwardTrack.FocusContentX(width, x), 3);

    [Fact]
    public void Nodes_sit_at_the_crowns_of_their_steps_from_the_tracks_start()
    {
        var xs = DailyAwardTrack.NodeXs(Table.DailyAward.GetAll());
        Assert.Equal(new[] { 70 + 3 * 43.333332f, 70 + 10 * 43.333332f, 70 + 30 * 43.333332f }, xs);
        Assert.Equal(30, DailyAwardTrack.GetMaxNumber());
        Assert.Equal(70 + 7 * 43.333332f, DailyAwardTrack.CrownX(7));
    }

    [Theory]
    [InlineData(0, "", "0,0,0")]
    [InlineData(3, "", "1,0,0")]
    [InlineData(12, "1", "2,1,0")]
    [InlineData(99, "1,3", "2,1,2")]
    public void A_milestone_is_pending_below_its_crowns_reached_at_them_and_claimed_once_listed(int crowns, string claimed, string states)
    {
        foreach (var id in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries)) Info.DailyAwardProgress.Add(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(states, string.Join(",", DailyAwardTrack.States(crowns)));
    }

    [Fact]
    public void Two_milestones_passed_by_one_puzzle_both_open()
    {
        Assert.Equal(new[] { 0, 1 }, DailyAwardTrack.Opening(DailyAwardTrack.States(2), DailyAwardTrack.States(10)));
        Assert.Empty(DailyAwardTrack.Opening(DailyAwardTrack.States(10), DailyAwardTrack.States(12)));
    }

    [Theory]
    // no record kept: the current count, so nothing animates
    [InlineData(null, 5, 5)]
    [InlineData("2", 5, 2)]
    // capped at the top milestone
    [InlineData("40", 50, 30)]
    [InlineData(null, 50, 30)]
    public void The_track_starts_from_the_crowns_it_last_showed_or_the_current_ones(string? kept, int crowns, int last)
    {
        Info.Crowns = crowns;
        if (kept != null) EncryptedPrefs.SetString(DailyPuzzleRecords.DailyOldCrownsKey, kept);
        Assert.Equal(last, DailyAwardTrack.GetLastNumber());
        Assert.Equal(Math.Min(crowns, 30), DailyAwardTrack.GetCurNumber());
    }

    [Fact]
    public void A_damaged_record_of_the_crowns_shown_reads_as_none_with_a_log()
    {
        Info.Crowns = 7;
        PlayerPrefs.SetString(DailyPuzzleRecords.DailyOldCrownsKey, "not sealed");
        Assert.Equal(7, DailyAwardTrack.GetLastNumber());
        Assert.Contains(Lines(LogType.Error), l => l.Contains("Daily_OldCrowns", StringComparison.Ordinal));
    }

    [Fact]
    public void A_claim_grants_the_style_once_with_action_9_in_the_same_save_as_its_mark()
    {
        Info.Crowns = 5;
        var coins = Info.Coins;

        Assert.Equal(DailyAwardClaim.Granted, DailyAwardTrack.Claim(Row(1)));

        Assert.Equal(new[] { 1 }, User.DailyAwardProgress);
        Assert.Contains(103001, User.ExistingSkins);
        Assert.Equal(new[] { "Action=9" }, Bi("Skin").Select(e => "Action=" + e["Action"]).ToArray());
        // a kill now: what a restart reads holds the mark and the style together
        StorageManager.Instance.Refresh();
        Assert.Equal(new[] { 1 }, User.DailyAwardProgress);
        Assert.Contains(103001, User.ExistingSkins);

        // claimed again (a second tap, or after the restart): the owned style would pay its price, so nothing is granted
        Assert.Equal(DailyAwardClaim.AlreadyClaimed, DailyAwardTrack.Claim(Row(1)));
        Assert.Equal(coins, Info.Coins);
        Assert.Single(Bi("Skin"));
        Assert.Equal(new[] { 1 }, User.DailyAwardProgress);
    }

    [Fact]
    public void A_milestone_not_reached_or_without_furniture_on_the_map_grants_nothing_and_the_second_says_why()
    {
        Info.Crowns = 9;
        Assert.Equal(DailyAwardClaim.NotReached, DailyAwardTrack.Claim(Row(2)));
        Info.Crowns = 30;
        var version = Version;

        Assert.Equal(DailyAwardClaim.NoFurniture, DailyAwardTrack.Claim(Row(3)));

        Assert.Empty(User.DailyAwardProgress);
        Assert.DoesNotContain(999001, User.ExistingSkins);
        Assert.Equal(version, Version);
        Assert.Contains(Lines(LogType.Error), l => l.Contains("milestone 3 grants nothing", StringComparison.Ordinal));
        Assert.False(DailyAwardTrack.UnLock(Row(3).Award));
    }

    [Fact]
    public void A_milestone_is_unlocked_only_when_its_furniture_is_built()
    {
        Assert.True(DailyAwardTrack.UnLock(Row(1).Award));
        Assert.False(DailyAwardTrack.UnLock(Row(2).Award));
        var wired = UserInfo.TaskIsFinished;
        UserInfo.TaskIsFinished = t => t is 11 or 12;
        try { Assert.True(DailyAwardTrack.UnLock(Row(2).Award)); }
        finally { UserInfo.TaskIsFinished = wired; }
    }
}
