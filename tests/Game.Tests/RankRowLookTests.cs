/*
 * Builds one row from the panel's template without opening a panel, fills it through SetData and
 * reads back its pictures, texts and colours. The entry comes from the fixture's JSON and the
 * gift, icon and scale from the ranking logic, so Listed has to run before a reward is looked up.
 */
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>A row of the rank list as it looks: the place's badge or number and background, the own row's look, a guest's name, the gift.</summary>
public class RankRowLookTests : RankingTest
{
    private static RankItem Row() => RankPanelTemplates.Row(UIKit.Rect("List", null), "RankItem");

    /// <summary>
    /// The entry goes through JSON text, so a row gets its data as parsing a server reply would
    /// give it.
    /// </summary>
    private static RankData Data(int rank, int pid, string nick = "") =>
        System.Text.Json.JsonSerializer.Deserialize<RankData>(Entry(rank, pid, 10, nick).ToJsonString())!;

    /// <summary>
    /// Ranks 1 to 3 have a badge and a background each; from 4 on a number and a common background
    /// take over. The own row changes only the background: at rank 2 it keeps its badge.
    /// </summary>
    [Theory]
    [InlineData(1, 1001, "ui_activity1", "ui_activity9")]
    [InlineData(2, 1002, "ui_activity2", "ui_activity10")]
    [InlineData(3, 1003, "ui_activity3", "ui_activity11")]
    [InlineData(4, 1004, null, "ui_activity12")]
    [InlineData(2, Me, "ui_activity2", "ui_activity13")]
    [InlineData(40, Me, null, "ui_activity13")]
    public void A_place_shows_its_badge_or_number_and_its_background_and_the_own_row_its_own(int rank, int pid, string? badge, string background)
    {
        Listed();
        var row = Row();
        // Arguments are evaluated from left to right, so the lookup has filled icon and scale
        // before they are passed on.
        row.SetData(Data(rank, pid, "Ann"), Ranking.GetRewardByRankNum(rank, out var icon, out var scale), icon, scale);

        Assert.Equal(badge != null, row.rankIcon!.gameObject.activeSelf);
        Assert.Equal(badge == null, row.rankNumTxt!.gameObject.activeSelf);
        if (badge != null) Assert.Equal(RankItem.RankArtPath + badge, row.Shown(row.rankIcon));
        else Assert.Equal(rank.ToString(), row.rankNumTxt.text);
        Assert.Equal(RankItem.RankArtPath + background, row.Shown(row.rankBg!));
        var mine = pid == Me;
        Assert.Equal(mine ? FontStyle.Bold : FontStyle.Normal, row.playerNameTxt!.fontStyle);
        Assert.Equal(mine ? Color.white : row.normalColor, row.playerNameTxt.color);
    }

    [Fact]
    public void An_empty_nickname_shows_guest_and_the_id()
    {
        Listed();
        var row = Row();
        row.SetData(Data(5, 815), null, "", 1);
        Assert.Equal("guest_815", row.playerNameTxt!.text);
    }

    [Fact]
    public void A_rank_outside_every_range_has_no_gift_and_a_missing_gift_picture_is_logged()
    {
        Listed(rankRows: """[{"Id":1,"RankStart":1,"RankEnd":3,"Reward":"1:5:0","RewardIcon":"NoSuchGift","IconScale":1}]""");
        var row = Row();
        row.SetData(Data(60, 1060), Ranking.GetRewardByRankNum(60, out var icon, out var scale), icon, scale);
        Assert.False(row.giftIcon!.gameObject.activeSelf);

        // The same row is filled again, so the gift hidden for rank 60 has to come back for rank
        // 2, even though its picture cannot be loaded.
        row.SetData(Data(2, 1002), Ranking.GetRewardByRankNum(2, out icon, out scale), icon, scale);
        Assert.True(row.giftIcon.gameObject.activeSelf);
        Assert.Contains(Errors, e => e.Contains("the gift picture 'NoSuchGift' cannot be loaded"));
    }
}
