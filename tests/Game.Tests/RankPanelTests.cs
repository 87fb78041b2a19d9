/*
 * Shows the ranking panel through the UI and reads its parts back. The constructor registers the
 * templates, signs in the player Me and lists ranking 101, and each test then calls Open with a
 * clock offset, a list length and an own rank. The offset picks the view: before 3000 the running
 * list, after it the end view, and past 4000 an end view without a claim.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The flower ranking's panel as the player sees it: the own row pinned while it lies below the rows in view, the
/// end view's places and its claim, taken once.
/// </summary>
public class RankPanelTests : RewardTest
{
    /// <summary>
    /// The inherited member of this name is hidden: the lists here go to the logic that
    /// ActivityManager holds.
    /// </summary>
    private static new RankActivityLogic Logic => ActivityManager.Instance.RankActivityLogic;

    public RankPanelTests()
    {
        RankPanelTemplates.Register();
        StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid = RankingTest.Me;
        RankingTest.Listed();
    }

    /// <summary>
    /// Clock first, then the list, then the panel, so that it opens on a known time and list.
    /// </summary>
    private UIRankActivity Open(int at, int entries, int myRank)
    {
        RankingTest.At(at);
        Logic.OnRankList("101", RankingTest.Reply(RankingTest.Players(entries, myRank)));
        var panel = (UIRankActivity)UI.ShowUI(RankPanelTemplates.PanelName)!;
        Host.Frame(3);
        return panel;
    }

    /// <summary>
    /// Data indexes start at 0, so rank 57 is index 56. Scrolled by 46.5 rows, the ten-row view
    /// spans 46.5 to 56.5 and shows half of index 56, so the pin goes; at 45.5 it ends at 55.5,
    /// index 55 is the last and the pin returns.
    /// </summary>
    [Fact]
    public void The_own_row_at_rank_57_is_pinned_below_ten_rows_in_view_and_unpinned_once_index_56_is_the_last_in_view()
    {
        var panel = Open(2500, 100, 57);
        var list = panel._scroller!;
        // ten rows in view
        UIKit.Place((RectTransform)list.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 10 * UIRankActivity.CellSize));
        panel.Refresh(ActivityType.Ranking);
        Host.Frame(2);
        Assert.Equal(9, list.EndDataIndex);
        Assert.True(panel.MyRankItem!.gameObject.activeSelf);
        Assert.Equal(57, panel.MyRankItem._data!.rank);
        Assert.True(panel.Ranking!.gameObject.activeSelf);
        Assert.False(panel.Finish!.gameObject.activeSelf);

        list.ScrollPosition = 46.5f * UIRankActivity.CellSize;
        panel.ChangeMyRankDisplay(list, Vector2.Zero, list.ScrollPosition);
        Assert.Equal(56, list.EndDataIndex);
        Assert.False(panel.MyRankItem.gameObject.activeSelf);

        list.ScrollPosition = 45.5f * UIRankActivity.CellSize;
        panel.ChangeMyRankDisplay(list, Vector2.Zero, list.ScrollPosition);
        Assert.True(panel.MyRankItem.gameObject.activeSelf);
    }

    [Fact]
    public void The_list_shows_its_entries_in_rank_order_in_rows_90_tall()
    {
        var panel = Open(2500, 12, 4);
        var rows = panel._scroller!.ActiveCellViews.OfType<RankItem>().Where(r => r.gameObject.activeSelf).ToList();
        Assert.True(rows.Count >= 5);
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r._data!.rank));
        Assert.Equal("Cell 0", rows[0].name);
        Assert.Equal(12, panel.GetNumberOfCells(panel._scroller));
        Assert.Equal(90, panel.GetCellViewSize(panel._scroller, 3));
    }

    /// <summary>
    /// Rank 1 is player 1001 and rank 2 the own player, both without a nickname, hence the guest
    /// names. Rank 2 has a reward row, hence the claim button.
    /// </summary>
    [Fact]
    public void Two_entries_hide_the_third_place_and_the_end_view_offers_the_claim_of_the_own_rank()
    {
        var panel = Open(3500, 2, 2);
        var finish = panel.Finish!;
        Assert.True(finish.gameObject.activeSelf);
        Assert.False(panel.Ranking!.gameObject.activeSelf);
        Assert.Equal(new[] { true, true, false }, finish.top3ShowObjList.Select(o => o.activeSelf));
        Assert.Equal("guest_1001", finish.top3Shows[0].nameText!.text);
        Assert.Equal("guest_" + RankingTest.Me, finish.top3Shows[1].nameText!.text);
        Assert.Equal("My rank: 2", finish.myRankText!.text);
        Assert.True(finish.getButton!.gameObject.activeSelf);
        Assert.False(finish.closeButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// Rank 2 falls in the row for ranks 2 to 3, which pays 300. The second tap calls the handler
    /// directly, because the button is hidden by then.
    /// </summary>
    [Fact]
    public void The_claim_pays_once_and_a_second_tap_shows_already_claimed()
    {
        var panel = Open(3500, 5, 2);
        var coins = User.GetGoodsCount(Coin);

        panel.Finish!.OnClickGet();
        Host.Frame(2);
        Assert.Equal(coins + 300, User.GetGoodsCount(Coin));
        Assert.False(panel.Finish.getButton!.gameObject.activeSelf);
        Assert.True(panel.Finish.closeButton!.gameObject.activeSelf);

        panel.Finish.OnClickGet();
        Host.Frame(2);
        Assert.Equal(coins + 300, User.GetGoodsCount(Coin));
        Assert.Equal("You have already claimed this reward.", UICommonLogic.Instance!.message!.textMessage!.text);
    }

    /// <summary>
    /// Seventy entries keep rank 60 inside the list, so the second case turns on the reward ranges,
    /// which end at 50, and not on absence.
    /// </summary>
    [Theory]
    // after the showing the end view closes only, even unclaimed
    [InlineData(4500, 2)]
    // a rank outside every reward range
    [InlineData(3500, 60)]
    public void Without_a_reward_to_take_the_end_view_shows_only_the_close_button(int at, int myRank)
    {
        var panel = Open(at, 70, myRank);
        Assert.True(panel.Finish!.gameObject.activeSelf);
        Assert.False(panel.Finish.getButton!.gameObject.activeSelf);
        Assert.True(panel.Finish.closeButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// The clock moves from 100 seconds before the end to one second past it with no new list and
    /// no reopening, so the panel has to notice by itself within sixteen frames.
    /// </summary>
    [Fact]
    public void An_open_panel_switches_to_the_end_view_once_the_end_passes()
    {
        var panel = Open(2900, 5, 2);
        Assert.True(panel.Ranking!.gameObject.activeSelf);
        RankingTest.At(3001);
        Host.Frame(16);
        Assert.True(panel._isSetFinish);
        Assert.True(panel.Finish!.gameObject.activeSelf);
        Assert.False(panel.Ranking.gameObject.activeSelf);
    }
}
