/*
 * Checks the top bar after each request to it: the slot and position of its items, their slides in
 * and out, the bar's on and off state, taps and the help badge. Every test drives the live bar
 * through calls such as Show, EnterMainUI or a dispatched event, then reads the objects the bar
 * moved or switched. Slides and flights advance only as Host.Seconds runs frames, so a read
 * straight after Show sees the start of a slide and a read after ShowBar sees its end. The bar,
 * the save and the settings are reached through shared instances.
 */
using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Which items the top bar shows, where they stand, and how they slide in and out.</summary>
public class TopBarLayoutTests : TopBarTest
{
    [Theory]
    [InlineData(TopBarType.All, new[] { TopBarType.Coin, TopBarType.Flower, TopBarType.Star, TopBarType.ACoin, TopBarType.Crown })]
    [InlineData(TopBarType.Coin | TopBarType.Star, new[] { TopBarType.Coin, TopBarType.Star })]
    [InlineData(TopBarType.Crown | TopBarType.Flower, new[] { TopBarType.Flower, TopBarType.Crown })]
    [InlineData(TopBarType.Star, new[] { TopBarType.Star })]
    [InlineData(TopBarType.None, new TopBarType[0])]
    public void Shown_items_take_slots_from_the_right_and_hidden_items_take_no_room(TopBarType show, TopBarType[] rightToLeft)
    {
        // ShowBar also runs 0.6 s of frames, so the half-second slides are over; before that
        // Enable would still be false and the Y position still above the strip.
        ShowBar(show, setBtn: true);
        // The walk keeps the distance from the right edge to the next free slot. Slot 1 stands at
        // the right margin, slot 3 at the margin plus the first two widths and two gaps; X is
        // negated because the items extend leftwards. The flags carry no order, so Crown | Flower
        // still puts Flower first.
        var x = Bar.m_RightSpace;
        for (var slot = 0; slot < rightToLeft.Length; slot++)
        {
            var item = Item(rightToLeft[slot]);
            Assert.Equal(slot + 1, item.ShowIndex);
            Assert.True(item.Enable);
            Assert.Equal(new Vector2(-x, -Bar.m_TopSpace), item.m_RectTrans!.anchoredPosition);
            x += item.Width + Bar.m_ItemSpace;
        }
        foreach (var item in Bar.Items.Where(i => !rightToLeft.Contains(i.ItemType)))
        {
            Assert.Equal(-1, item.ShowIndex);
            Assert.False(item.Enable);
            // hidden items wait out of view, the slide's distance above the strip
            Assert.Equal(-Bar.m_TopSpace + item.GetMoveY(), item.m_RectTrans!.anchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Items_slide_down_100_units_into_place_in_half_a_second()
    {
        Bar.Show(TopBarType.Coin, false);
        var coin = Item(TopBarType.Coin);
        // No frame has run since Show, so the coin is still at its starting point, 100 above its
        // place.
        Assert.Equal(-Bar.m_TopSpace + 100, coin.m_RectTrans!.anchoredPosition.Y, 3);
        Host.Seconds(0.25f);
        // Halfway through, the item must be strictly between both ends; the wide range leaves the
        // easing curve free.
        Assert.InRange(coin.m_RectTrans.anchoredPosition.Y, -Bar.m_TopSpace + 1, -Bar.m_TopSpace + 99);
        Assert.False(coin.Enable);
        // 0.25 + 0.3 = 0.55 s passes the half second, and only then does the item become enabled.
        Host.Seconds(0.3f);
        Assert.Equal(-Bar.m_TopSpace, coin.m_RectTrans.anchoredPosition.Y, 3);
        Assert.True(coin.Enable);

        // hidden again, it slides up by the same distance
        Bar.Show(TopBarType.Star, false);
        Host.Seconds(0.6f);
        Assert.Equal(-Bar.m_TopSpace + 100, coin.m_RectTrans.anchoredPosition.Y, 3);
        Assert.False(coin.Enable);
    }

    [Fact]
    public void On_a_notched_screen_the_strip_drops_and_items_wait_165_units_up()
    {
        DataManager.Instance.SimulateChinScreen = true;
        Assert.Equal(165, Item(TopBarType.Coin).GetMoveY());
        DataManager.Instance.SimulateChinScreen = false;
        Assert.Equal(100, Item(TopBarType.Coin).GetMoveY());
    }

    [Theory]
    [InlineData(TopBarType.None, true, true, true)]
    [InlineData(TopBarType.None, false, false, false)]
    [InlineData(TopBarType.Coin, false, true, false)]
    [InlineData(TopBarType.Coin, true, true, true)]
    public void The_bar_is_on_while_it_shows_an_item_or_the_settings_button(TopBarType type, bool setBtn, bool barOn, bool setOn)
    {
        // The bar needs one reason to be on: an item or the settings button. With None and false
        // both are missing and the whole object goes off, at once and without a frame.
        Bar.Show(type, setBtn);
        Assert.Equal(barOn, Bar.gameObject.activeSelf);
        Assert.Equal(setOn, Bar.SetBtnObj!.activeSelf);
        Assert.Equal(type, Bar.CurrentShowType);
    }

    [Fact]
    public void A_change_of_the_shown_items_hides_the_pieces_in_the_air_but_they_still_count()
    {
        ShowBar(TopBarType.Coin);
        GrantWithFly(Coin, 10);
        Host.Seconds(0.2f);
        Assert.True(Flying(TopBarType.Coin) > 0);
        // Dropping the coin from the shown set must deactivate its pieces in the same call, so the
        // count is read before any more frames run.
        Bar.Show(TopBarType.Star, false);
        Assert.Equal(0, Flying(TopBarType.Coin));
        // The flight's bookkeeping has to finish without visible pieces: nothing is left as still
        // to fly, and the text reads the starting 200 plus the granted 10.
        Host.Seconds(1.5f);
        Assert.Equal(0, User.UnIncludeCoin);
        Assert.Equal("210", Shown(TopBarType.Coin));
    }

    [Fact]
    public void Entering_the_main_view_switches_every_items_tap_on_and_the_settings_button_follows_it()
    {
        ShowBar(TopBarType.All, true);
        Bar.EnableBtnClick(TopBarType.Coin, false);
        Assert.False(Item(TopBarType.Coin).m_BgImage!.raycastTarget);
        Assert.False(((TopBarCoin)Item(TopBarType.Coin)).m_PlusImg!.activeSelf);
        Bar.EnterMainUI(false);
        Assert.False(Bar.SetBtnImage!.raycastTarget);
        Assert.False(Item(TopBarType.Coin).m_BgImage!.raycastTarget);
        // Entering the main view overrides the single switch made for the coin above, whereas
        // leaving it had kept the coin's tap off.
        Bar.EnterMainUI(true);
        Assert.True(Bar.SetBtnImage.raycastTarget);
        Assert.All(Bar.Items, i => Assert.True(i.m_BgImage!.raycastTarget));
        Assert.True(((TopBarCoin)Item(TopBarType.Coin)).m_PlusImg!.activeSelf);
    }

    [Fact]
    public void The_help_badge_shows_while_messages_are_unread()
    {
        ShowBar(TopBarType.Coin, true);
        Assert.False(Bar.newHelpMsgTip!.activeSelf);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.HelpMessageRefresh, 2);
        Assert.True(Bar.newHelpMsgTip.activeSelf);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.HelpMessageRefresh, 0);
        Assert.False(Bar.newHelpMsgTip.activeSelf);
    }

    [Fact]
    public void The_help_badge_reads_the_support_count_when_the_bar_becomes_active()
    {
        ShowBar(TopBarType.Coin, true);
        Bar.gameObject.SetActive(false);
        // The count changes while the bar is inactive and no event is sent, so only the activation
        // can bring the badge up to date.
        ZendeskSDKTool.Instance.newMessageCount = 3;
        Bar.gameObject.SetActive(true);
        Assert.True(Bar.newHelpMsgTip!.activeSelf);
        Bar.gameObject.SetActive(false);
        ZendeskSDKTool.Instance.newMessageCount = 0;
        Bar.gameObject.SetActive(true);
        Assert.False(Bar.newHelpMsgTip.activeSelf);
    }
}
