/*
 * Tests drive the reward panel, the box variant and the preview bubble through the real UI
 * manager, with small tables written by the shared base class. Some tests call a static rule on
 * its own, such as the goods order or the bubble's placement, and others show a panel and read its
 * fields. Time passes only through Host.Frame and Host.Seconds, so each wait must cover the
 * animation before the assertion after it. Coins and other currencies are booked to the user at
 * the grant, while the UnInclude counters hold them back from the top bar until their flight
 * lands.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A top-bar test with the reward panels' templates and the goods, style and map-object rows they read: coins, stars,
/// flowers, crowns and the second currency are currencies; hints, styles and avatars are not.
/// </summary>
public abstract class RewardTest : TopBarTest
{
    /// <summary>
    /// These ids must match rows of the Goods table written in the constructor. Skin and Avatar
    /// stand for a kind of goods only; which style or avatar is meant travels in the third number
    /// of the triangle.
    /// </summary>
    protected const int MultiHint = 101, RandomHint = 102, AppointedHint = 103, Skin = 301, Avatar = 303, Card = 6;

    /// <summary>
    /// Runs after the base constructor. The tables are written first, then the table cache is
    /// cleared so later reads see these rows, then the templates are registered, and one frame runs
    /// before a test shows a panel.
    /// </summary>
    protected RewardTest()
    {
        // Type 1 marks the five currencies that are sorted to the front; types 2 and 3 are not. Id
        // 999 is left out on purpose of the tests that need goods without a row.
        Write("Goods", """
            [ { "Id": 1, "Type": 1, "Icon": "Item_1" }, { "Id": 2, "Type": 1, "Icon": "Item_2" }, { "Id": 3, "Type": 1, "Icon": "Item_3" },
              { "Id": 4, "Type": 1, "Icon": "Item_4" }, { "Id": 5, "Type": 1, "Icon": "Item_5" }, { "Id": 6, "Type": 2, "Icon": "Item_6" },
              { "Id": 101, "Type": 2, "Icon": "Item_101" }, { "Id": 102, "Type": 2, "Icon": "Item_102" }, { "Id": 103, "Type": 2, "Icon": "Item_103" },
              { "Id": 301, "Type": 3, "Icon": "Item_301" }, { "Id": 303, "Type": 3, "Icon": "Item_303" } ]
            """);
        // The refund totals below are sums of these prices: Channel 1 is counted in coins and
        // Channel 2 in the second currency, while the rows of Channel 0 and 4 cost nothing. A
        // changed price changes the expected amounts.
        Write("MapSkin", """
            [ { "Id": 101000, "SkinId": 101, "Idx": 0, "Icon": "Fence_0", "Channel": 0, "Price": 0 },
              { "Id": 101002, "SkinId": 101, "Idx": 2, "Icon": "Fence_2", "Channel": 1, "Price": 300 },
              { "Id": 101003, "SkinId": 101, "Idx": 3, "Icon": "Fence_3", "Channel": 2, "Price": 20 },
              { "Id": 102003, "SkinId": 102, "Idx": 3, "Icon": "Bed_3", "Channel": 2, "Price": 25 },
              { "Id": 103003, "SkinId": 103, "Idx": 3, "Icon": "Bench_3", "Channel": 2, "Price": 30 },
              { "Id": 104001, "SkinId": 104, "Idx": 1, "Icon": "Gnome_1", "Channel": 4, "Price": 0 } ]
            """);
        // SkinToFly needs both kinds: the object of type Collection gets a mark, the Normal one
        // gets none.
        Write("MapObj", """
            [ { "Id": "Fence", "SkinId": 101, "SkinType": "Normal" }, { "Id": "Gnome", "SkinId": 104, "SkinType": "Collection" } ]
            """);
        Write("Avatar", """[ { "Id": 2, "Icon": "Avatar_2" } ]""");
        Table.Clear();
        RewardTemplates.RegisterAll();
        Host.Frame();
    }

    /// <summary>
    /// The three values are the goods id, the count and the item, which is 0 for goods that need no
    /// style or avatar id.
    /// </summary>
    protected static Triangle<int, int, int> G(int id, int count, int item = 0) => new(id, count, item);

    protected static List<Triangle<int, int, int>> Goods(params Triangle<int, int, int>[] goods) => goods.ToList();

    /// <summary>
    /// Without an owned list the panel is shown with two arguments, not with a null third one. A
    /// given list, as in the refund tests, brings in the refund page.
    /// </summary>
    protected UIGetReward ShowReward(List<Triangle<int, int, int>> goods, string title = "Gifts", List<Triangle<int, int, int>>? owned = null)
    {
        var args = owned == null ? new object?[] { goods, title } : new object?[] { goods, title, owned };
        return (UIGetReward)UI.ShowUI(UIModuleEnum.UIGetReward, args)!;
    }

    /// <summary>
    /// Texts come in the order of the item views, so a comparison checks the sorting as well as the
    /// amounts.
    /// </summary>
    protected static string[] Counts(UIGetReward panel) => panel.m_OpenBoxItemList.Select(v => v.m_NumText!.text).ToArray();
}

/// <summary>What the reward panel shows: the order of the goods, the top-bar items it asks for, its title and the long list.</summary>
public class RewardListTests : RewardTest
{
    /// <summary>
    /// The coin flag is there even for an empty list. A repeated currency sets its flag once, so
    /// Star, Star, Flower gives Coin, Star and Flower, and the hint and the style add nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Star, Star, Flower }, TopBarType.Coin | TopBarType.Star | TopBarType.Flower)]
    [InlineData(new int[0], TopBarType.Coin)]
    [InlineData(new[] { Coin, MultiHint, Skin }, TopBarType.Coin)]
    [InlineData(new[] { Crown, ACoin }, TopBarType.Coin | TopBarType.Crown | TopBarType.ACoin)]
    public void The_top_bar_shows_the_coins_and_each_rewarded_currency_once(int[] ids, TopBarType flags)
    {
        // The rule is checked alone first, then on the shown panel, so a failure tells whether the
        // rule or its use in the panel broke.
        Assert.Equal(flags, UIGetReward.TopBarFlags(ids.Select(i => G(i, 1))));
        var panel = ShowReward(ids.Select(i => G(i, 1)).ToList());
        Assert.Equal(flags, panel.m_TopBarType);
    }

    /// <summary>
    /// Id 999 is higher than the other ids and still comes last: with no row in Goods it does not
    /// count as a currency, so it keeps its place among the rest, after the hint and the style.
    /// </summary>
    [Fact]
    public void Currencies_come_first_highest_goods_id_first_and_the_rest_keep_their_order()
    {
        var hint = G(MultiHint, 2);
        var skin = G(Skin, 1, 101002);
        var unknown = G(999, 4);
        var ordered = UICommonRewardList.Order(Goods(hint, G(Coin, 50), skin, G(Flower, 40), unknown, G(Star, 3)));
        Assert.Equal(new[] { Flower, Star, Coin, MultiHint, Skin, 999 }, ordered.Select(g => g.V1));
        // The sorted list must hand on the same triangle objects, not equal copies.
        Assert.Same(hint, ordered[3]);
        Assert.Same(unknown, ordered[5]);

        // The shown panel must apply the same order: flowers 40, coins 50, then the hint that was
        // passed first.
        var panel = ShowReward(Goods(hint, G(Coin, 50), G(Flower, 40)));
        Assert.Equal(new[] { "+40", "+50", "+2" }, Counts(panel));
        var content = panel.m_ScrollContent!;
        // one row in use; the other rows and the first row's fourth view are hidden
        Assert.True(content.GetChild(0).gameObject.activeSelf);
        Assert.False(content.GetChild(0).GetChild(3).gameObject.activeSelf);
        Assert.False(content.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// The limit lies between the two cases: 20 goods leave the content at 0, and the 21st moves it
    /// to -720.
    /// </summary>
    [Theory]
    [InlineData(20, 0f)]
    [InlineData(21, -720f)]
    public void A_list_of_more_than_20_goods_moves_its_content_to_minus_720(int count, float y)
    {
        var panel = ShowReward(Enumerable.Range(0, count).Select(i => G(MultiHint, i + 1)).ToList());
        Assert.Equal(count, panel.m_OpenBoxItemList.Count);
        // The position is read only after a frame has run, since it need not be set by the end of
        // the show call.
        Host.Frame();
        Assert.Equal(y, panel.m_ScrollContent!.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// A style, an avatar and goods without a table row together still get the furniture title, so
    /// the unknown id does not stand in its way. One currency in the list is enough to keep the
    /// caller's title.
    /// </summary>
    [Fact]
    public void Only_styles_among_the_goods_take_the_new_furniture_title_whatever_the_caller_gave()
    {
        var panel = ShowReward(Goods(G(Skin, 1, 101002), G(Avatar, 1, 2), G(999, 1)), "DAILY AWARD");
        Assert.Equal(LanguageTool.Get("Reward_Title01"), panel.m_Title!.text);
        // Guards the line before it: if the language table lacked the key and the lookup gave the
        // key back, both sides would match without a real title.
        Assert.NotEqual("Reward_Title01", panel.m_Title.text);
        panel = ShowReward(Goods(G(Skin, 1, 101002), G(Coin, 5)), "DAILY AWARD");
        Assert.Equal("DAILY AWARD", panel.m_Title!.text);
    }
}

/// <summary>The refund page for styles the player owned already: the amount, its currency and the cards.</summary>
public class RewardRefundTests : RewardTest
{
    /// <summary>
    /// Worked cases: 20 + 25 = 45 in the second currency; four styles give 20 + 25 + 30 + 300 =
    /// 375, reported as type 1 although three of them are priced in the second currency, and show
    /// no card at all. Style 555555 has no row, so it adds no price but still takes a card. A free
    /// style alone leaves amount and type at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 101003, 102003 }, 45, 2, true, true, false, true)]
    [InlineData(new[] { 101000 }, 0, 0, true, false, false, false)]
    [InlineData(new[] { 101002 }, 300, 1, true, false, false, false)]
    [InlineData(new[] { 101003, 102003, 103003 }, 75, 2, true, true, true, true)]
    [InlineData(new[] { 101003, 102003, 103003, 101002 }, 375, 1, false, false, false, true)]
    [InlineData(new[] { 555555, 101003 }, 20, 2, true, true, false, true)]
    public void The_refund_adds_the_prices_of_coin_and_second_currency_styles_and_shows_a_card_for_each_up_to_three(
        int[] styles, int amount, int extraType, bool c1, bool c2, bool c3, bool tilted)
    {
        var owned = styles.Select(s => G(Skin, 1, s)).ToList();
        // The goods are a separate copy of the owned list, so the panel gets two lists with equal
        // content and not one list twice.
        var panel = ShowReward(owned.ToList(), "Gifts", owned);
        Assert.Equal(amount, panel.m_ExchangeCoin);
        Assert.Equal(extraType, panel.ExtraType);
        Assert.Equal(amount.ToString(), panel.m_ExchangeCoinText!.text);
        Assert.Equal((c1, c2, c3), (panel.m_SkinBg1!.activeSelf, panel.m_SkinBg2!.activeSelf, panel.m_SkinBg3!.activeSelf));
        // The first card tilts as soon as there are two or more styles, even when four of them
        // hide the cards; a single style stands straight.
        Assert.Equal(tilted ? UIGetReward.CardTilt : 0, panel.m_SkinBg1.transform.localEulerAngles.Z, 3);
        // The second currency's top-bar item depends on the refund's type alone here, as the goods
        // hold only styles.
        Assert.Equal(extraType == 2, (panel.m_TopBarType & TopBarType.ACoin) != 0);
        // the OK button waits unseen for the refund page
        Assert.False(panel.m_IsScrollEnd);
        Assert.Equal(0f, panel.m_OkBtn!.transform.localScale.X);
    }

    /// <summary>
    /// Follows the whole path of a refund: grant, flight of the plain goods, slide to the second
    /// page, OK, flight of the refund, hide. It then shows the panel again to prove that page,
    /// title and button were reset.
    /// </summary>
    [Fact]
    public void Owned_styles_fly_by_themselves_then_the_refund_page_slides_in_and_OK_flies_the_refund()
    {
        ShowBar(TopBarType.Coin | TopBarType.ACoin | TopBarType.Flower);
        var goods = Goods(G(Skin, 1, 101003), G(Flower, 4));
        // Giving the style beforehand makes it an owned one, so the grant below turns it into its
        // price of 20 in the second currency.
        User.ChangeGoodsCount(Skin, 1, 101003, null);
        var panel = RewardGrant.GrantAndShow(User, goods, "Gifts", null)!;
        // The user already has the money here, before any flight; the held-back counters equal the
        // amounts the bar does not show yet.
        Assert.Equal(20, User.ACoins);
        Assert.Equal(20, User.UnIncludeACoin);
        Assert.Equal(4, User.UnIncludeFlower);
        // Nobody taps during these three seconds: with owned styles the flowers fly and the page
        // turns without OK.
        Host.Seconds(3f);
        Assert.Equal(0, User.UnIncludeFlower);
        Assert.Equal(1f, panel.m_PageView!.horizontalNormalizedPosition, 2);
        Assert.Equal(1f, panel.m_OkBtn!.transform.localScale.X, 2);
        Assert.Equal(LanguageTool.Get("Reward_Title02"), panel.m_Title!.text);
        Assert.True(UI.IsUIVisible(panel));
        // This OK belongs to the refund page, so only the 20 of the second currency is still held
        // back and left to fly.
        panel.m_OkBtn.onClick.Invoke();
        Host.Seconds(2f);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIGetReward));
        Assert.Equal(0, User.UnIncludeACoin);
        Assert.Equal("20", Shown(TopBarType.ACoin));

        // the next show starts on the reward page again, with the OK button in sight
        var again = ShowReward(Goods(G(Coin, 1)));
        Host.Seconds(0.6f);
        Assert.Equal(0f, again.m_PageView!.content!.anchoredPosition.X, 3);
        Assert.Equal(1f, again.m_OkBtn!.transform.localScale.X, 3);
        Assert.Equal("Gifts", again.m_Title!.text);
    }
}

/// <summary>The OK button of the plain panel, its flights, the skin-shop mark and the list with nothing to fly.</summary>
public class RewardFlightTests : RewardTest
{
    /// <summary>
    /// The bar must lag behind the user's balance until the flights land: 200 is shown while the
    /// user already has 250, because the 50 granted coins are held back.
    /// </summary>
    [Fact]
    public void OK_flies_every_currency_into_the_top_bar_and_the_panel_hides_when_the_last_has_landed()
    {
        var panel = RewardGrant.GrantAndShow(User, Goods(G(MultiHint, 2), G(Coin, 50), G(Flower, 40)), "Gifts", null)!;
        Host.Seconds(0.6f);
        Assert.Equal("200", Shown(TopBarType.Coin));
        Assert.Equal(250, User.Coins);
        panel.m_OkBtn!.onClick.Invoke();
        // a second tap does nothing: the button's listeners are gone
        panel.m_OkBtn.onClick.Invoke();
        // After 0.3 seconds the flights are still under way, so the panel must still be there; the
        // longer wait then covers landing and hiding.
        Host.Seconds(0.3f);
        Assert.True(UI.IsUIVisible(panel));
        Host.Seconds(2.5f);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIGetReward));
        Assert.Equal("250", Shown(TopBarType.Coin));
        Assert.Equal("40", Shown(TopBarType.Flower));
        Assert.Equal(0, User.UnIncludeCoin);
        Assert.Equal(0, User.UnIncludeFlower);
    }

    /// <summary>
    /// With no view there is no landing that could start the hide, so the click itself must do it.
    /// The stage is read without running another frame.
    /// </summary>
    [Fact]
    public void A_list_with_no_item_view_in_use_closes_right_after_OK()
    {
        var panel = ShowReward(Goods());
        Assert.Empty(panel.m_OpenBoxItemList);
        Host.Seconds(0.6f);
        panel.m_OkBtn!.onClick.Invoke();
        Assert.Equal(UILifeCircle.HideBegin, panel.m_CurrentStage);
    }

    /// <summary>
    /// A mark needs a style with a row, and an object in the list of type Collection. Gnome with
    /// 104001 gives 104001; the Normal fence, style 0 and an object missing from MapObj each give
    /// 0, as does an empty list.
    /// </summary>
    [Theory]
    [InlineData(104001, "Gnome", 104001)]
    [InlineData(101002, "Fence", 0)]
    [InlineData(0, "Gnome", 0)]
    [InlineData(104001, "NoSuchObject", 0)]
    public void A_collected_style_is_marked_for_the_skin_shop_and_a_normal_one_is_not(int style, string firstObject, int marked)
    {
        Assert.Equal(marked, UIGetReward.SkinToFly(style, new[] { firstObject }));
        Assert.Equal(0, UIGetReward.SkinToFly(style, Array.Empty<string>()));
    }

    /// <summary>
    /// The box starts at the given point, not at its resting place, and the reward page stays
    /// inactive until OpenBox.
    /// </summary>
    [Fact]
    public void The_box_flies_in_waits_for_a_tap_and_opens_into_the_reward_page()
    {
        var from = new Vector3(0, -3, 0);
        var box = (UIGetRewardWithBox)UI.ShowUI(UIModuleEnum.UIGetRewardWithBox, Goods(G(Coin, 5)), from, "Gifts")!;
        Assert.False(box.m_RewardPanel!.activeSelf);
        Assert.Equal(from.Y, box.m_BoxAnimator!.transform.position.Y, 3);
        // By now the flight has ended at the panel's centre at full size, and the animator must
        // have gone on to the waiting state.
        Host.Seconds(1.2f);
        Assert.Equal(box.transform.position.Y, box.m_BoxAnimator.transform.position.Y, 2);
        Assert.Equal(1f, box.m_BoxAnimator.transform.localScale.X, 2);
        Assert.True(box.m_BoxAnimator.GetCurrentAnimatorStateInfo(0).IsName(UIGetRewardWithBox.StateWobble));
        box.OpenBox();
        // Opening blocks input with a mask. The count checked further down must be back at 0, or
        // the screen would stay blocked after the box has opened.
        Assert.True(UI.IsMaskVisible() || UI.MaskCount > 0);
        Host.Seconds(1.5f);
        Assert.False(box.m_BoxPanel!.activeSelf);
        Assert.Equal(1f, box.m_RewardPanel.transform.localScale.X, 2);
        Host.Seconds(0.6f);
        Assert.Equal(0, UI.MaskCount);
        box.m_OkBtn!.onClick.Invoke();
        Host.Seconds(2f);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIGetRewardWithBox));
    }
}

/// <summary>The preview bubble: where its body and arrow go near the screen's edges, the look of each goods, and a list too wide.</summary>
public class RewardBubbleTests : RewardTest
{
    /// <summary>
    /// In the first case the 400 wide body around -300 would reach -500, but the 720 wide screen
    /// ends at -360, so it moves by 140. Its left edge then lies 140 - 200 = -60 from the bubble,
    /// and -60 + 47 gives the arrow's -13. On the right, 60 - 51.3 gives 8.7.
    /// </summary>
    [Theory]
    // near the left edge the body moves right and the arrow stays 47 units from its left edge
    [InlineData(-300f, 400f, 720f, false, 140f, -13f, false)]
    // near the right edge it moves left, the arrow 51.3 from its right edge and mirrored unless for a task
    [InlineData(300f, 400f, 720f, false, -140f, 8.7f, true)]
    [InlineData(300f, 400f, 720f, true, -140f, 8.7f, false)]
    public void Near_an_edge_the_body_moves_back_inside_and_the_arrow_follows(float bubbleX, float needed, float visible, bool isTask,
        float bodyX, float arrowX, bool mirrored)
    {
        var p = UIReward.Place(bubbleX, 0, needed, visible, isTask);
        Assert.True(p.Fits);
        Assert.Equal(bodyX, p.BodyX, 3);
        Assert.Equal(arrowX, p.ArrowX!.Value, 3);
        Assert.Equal(mirrored, p.Mirrored);
    }

    /// <summary>
    /// A null arrow position means the arrow is left where it is. The width limit is strict: 720
    /// needed on 720 visible already fails.
    /// </summary>
    [Fact]
    public void In_the_middle_nothing_moves_and_a_body_as_wide_as_the_screen_does_not_fit()
    {
        Assert.Equal(new UIReward.Placement(true, 0, null, false), UIReward.Place(0, 0, 400, 720, false));
        Assert.False(UIReward.Place(0, 0, 720, 720, false).Fits);
    }

    /// <summary>
    /// The colour follows the single goods id and not its type: the three hints share type 2 but
    /// have three different colours.
    /// </summary>
    [Theory]
    [InlineData(Skin, 1, "x 1", 72, 72, 72)]
    [InlineData(Flower, 5, "x 5", 136, 35, 83)]
    [InlineData(AppointedHint, 2, "x 2", 72, 72, 72)]
    [InlineData(RandomHint, 3, "x 3", 190, 107, 4)]
    [InlineData(Star, 4, "x 4", 190, 107, 4)]
    [InlineData(Coin, 100, "x 100", 190, 107, 4)]
    [InlineData(MultiHint, 1, "x 1", 28, 63, 151)]
    [InlineData(Avatar, 1, "x 1", 190, 107, 4)]
    [InlineData(Card, 7, "x 7", 72, 72, 72)]
    public void Each_goods_shows_its_count_in_its_colour(int goods, int count, string text, byte r, byte g, byte b)
    {
        var look = UIReward.Look(G(goods, count, 101002));
        Assert.Equal(text, look.Text);
        // The byte colour is converted first, so both sides hold the same float values and can be
        // compared exactly.
        Assert.Equal((Color)new Color32(r, g, b, 255), look.Colour);
    }

    /// <summary>
    /// A style is owned or not, so the text ignores the count of 3, and the flag lets the caller
    /// report the wrong data.
    /// </summary>
    [Fact]
    public void A_skin_counted_other_than_once_still_shows_x_1_and_is_reported()
    {
        var look = UIReward.Look(G(Skin, 3, 101002));
        Assert.Equal("x 1", look.Text);
        Assert.True(look.WrongSkinCount);
    }

    [Fact]
    public void Goods_too_many_for_the_screen_width_build_no_items_and_log_ChapterAward_Too_Much()
    {
        var many = Enumerable.Range(0, 12).Select(i => G(Coin, i + 1)).ToList();
        var bubble = (UIReward)UI.ShowUI(UIModuleEnum.UIReward, many, Vector3.Zero, 0f)!;
        Host.Seconds(1f);
        Assert.Equal(1, ErrorCount("ChapterAward Too Much"));
        Assert.Empty(bubble.moList);

        // The first bubble is hidden at once so the second show starts from a closed one.
        UI.HideUI(bubble, true);
        var few = (UIReward)UI.ShowUI(UIModuleEnum.UIReward, Goods(G(Coin, 5), G(Flower, 2)), Vector3.Zero, 0f, true)!;
        Host.Seconds(1f);
        Assert.Equal(2, few.moList.Count);
        Assert.True(few.isTask);
        // The flowers are second, as passed: the bubble keeps the caller's order, unlike the
        // reward panel, which would put them before the coins.
        Assert.Equal("x 2", few.moList[1].GetComponentInChildren<Engine.UI.Text>(true)!.text);
    }
}
