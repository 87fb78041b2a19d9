using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Game.Tests;

/// <summary>Currency flights into and out of the top bar: how an amount is split, when pieces launch and land, and how the number counts.</summary>
public class TopBarFlightTests : TopBarTest
{
    [Theory]
    [InlineData(25, new[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 7 })]
    [InlineData(7, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(10, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(1000, new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100 })]
    [InlineData(-25, new[] { -2, -2, -2, -2, -2, -2, -2, -2, -2, -7 })]
    [InlineData(-4, new[] { -1, -1, -1, -1 })]
    public void An_amount_flies_in_at_most_ten_pieces_that_add_up_to_it(int amount, int[] pieces)
    {
        var values = BaseTopBarItem.GetPartValueList(BaseTopBarItem.PieceCount(amount), amount);
        Assert.Equal(pieces, values);
        Assert.Equal(amount, values.Sum());
    }

    [Fact]
    public void A_grant_of_25_coins_climbs_in_steps_of_2_then_7_and_ends_at_the_saved_count()
    {
        ShowBar(TopBarType.Coin | TopBarType.Star);
        Assert.Equal("200", Shown(TopBarType.Coin));
        GrantWithFly(Coin, 25);
        Assert.Equal(225, User.Coins);
        Assert.Equal("200", Shown(TopBarType.Coin));
        var seen = new List<int> { 200 };
        for (var f = 0; f < 60; f++)
        {
            Host.Frame();
            var n = int.Parse(Shown(TopBarType.Coin));
            if (n != seen[^1]) seen.Add(n);
        }
        // pieces land 0.1 s apart, so each step shows on its own frame
        Assert.Equal(new[] { 200, 202, 204, 206, 208, 210, 212, 214, 216, 218, 225 }, seen);
        Assert.Equal(0, User.UnIncludeCoin);
        Assert.Empty(Item(TopBarType.Coin).FlyObjList);
    }
}

/// <summary>The timing and counting of flights of each item kind, spendings, lists of requests and re-aimed pieces.</summary>
public class TopBarFlightTimingTests : TopBarTest
{
    private const float Frame = 1 / 30f;

    /// <summary>The times (seconds after the grant) at which the item's shown number changed, and the numbers.</summary>
    private List<(float t, int n)> Watch(TopBarType type, float seconds)
    {
        var seen = new List<(float, int)>();
        var last = int.Parse(Shown(type));
        var start = Engine.Runtime.Time.time;
        for (var f = 0; f < seconds * 30; f++)
        {
            Host.Frame();
            var n = int.Parse(Shown(type));
            if (n != last) seen.Add((Engine.Runtime.Time.time - start, n));
            last = n;
        }
        return seen;
    }

    [Theory]
    [InlineData(Coin, TopBarType.Coin, 0.1f, 0.3f)]
    [InlineData(Flower, TopBarType.Flower, 0.1f, 0.3f)]
    [InlineData(ACoin, TopBarType.ACoin, 0.1f, 0.3f)]
    [InlineData(Star, TopBarType.Star, 0.2f, 1.2f)]
    [InlineData(Crown, TopBarType.Crown, 0.1f, 1.2f)]
    public void Pieces_launch_one_interval_apart_and_each_takes_the_kinds_fly_time(int goods, TopBarType type, float interval, float flyTime)
    {
        ShowBar(TopBarType.All);
        var before = int.Parse(Shown(type));
        GrantWithFly(goods, 3);
        var landings = Watch(type, flyTime + 3 * interval + 0.5f);
        Assert.Equal(new[] { 1, 2, 3 }, landings.Select(l => l.n - before));
        // a launch waits for a later frame and the number is written on the frame after a landing
        Assert.InRange(landings[0].t, flyTime - 1e-3f, flyTime + 3 * Frame + 1e-3f);
        for (var i = 1; i < 3; i++) Assert.InRange(landings[i].t - landings[i - 1].t, interval - Frame - 1e-3f, interval + Frame + 1e-3f);
    }

    [Fact]
    public void A_star_flight_finishes_a_tenth_of_a_second_after_its_last_piece_lands()
    {
        ShowBar(TopBarType.Star);
        var finished = -1f;
        var start = Engine.Runtime.Time.time;
        GrantWithFly(Star, 3, () => finished = Engine.Runtime.Time.time - start);
        var landings = Watch(TopBarType.Star, 2.5f);
        Assert.Equal(3, landings.Count);
        Assert.True(Item(TopBarType.Star).CallbackDic.Count == 0);
        Assert.InRange(finished - landings[^1].t, 0.1f - 2 * Frame, 0.1f + Frame + 1e-3f);
    }

    [Fact]
    public void A_virtual_spending_counts_down_as_pieces_leave_and_the_callback_takes_it_from_the_save()
    {
        User.SetGoodsCount(Star, 20);
        ShowBar(TopBarType.Star);
        Assert.Equal("20", Shown(TopBarType.Star));
        var calls = 0;
        Bar.Fly(new TopBarFlyData(new Vector3(1, -2, 0), Star, 10, isFrom: true, flyType: TopBarFlyType.Virtual, callback: () =>
        {
            calls++;
            // the counting is undone just before: the save still holds 20 and nothing waits to be shown
            Assert.Equal(0, User.UnIncludeStar);
            User.ChangeGoodsCount(Star, -10, 0, null);
        }));
        var seen = Watch(TopBarType.Star, 1.0f);
        // one star leaves every 0.2 s while the save is untouched
        Assert.Equal(new[] { 19, 18, 17, 16, 15 }, seen.Select(s => s.n));
        Assert.Equal(20, User.Stars);
        Watch(TopBarType.Star, 2.5f);
        Assert.Equal(1, calls);
        Assert.Equal(10, User.Stars);
        Assert.Equal(0, User.UnIncludeStar);
        Assert.Equal("10", Shown(TopBarType.Star));
    }

    [Fact]
    public void A_list_of_requests_calls_back_once_when_all_have_finished_and_a_list_without_bar_items_at_once()
    {
        ShowBar(TopBarType.Coin);
        var calls = 0;
        User.ChangeGoodsCountWithFly(Coin, 15, 0);
        User.ChangeGoodsCount(Coin, 15, 0, null);
        var own = 0;
        Bar.Fly(new List<TopBarFlyData>
        {
            new(Vector3.Zero, Coin, 5, callback: () => own++),
            new(Vector3.Zero, Hint, 3),
            new(Vector3.Zero, Coin, 10, callback: () => own++),
        }, () => calls++);
        Host.Seconds(0.5f);
        Assert.Equal(0, calls);
        Host.Seconds(1.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0, own);
        Assert.Equal("215", Shown(TopBarType.Coin));

        Bar.Fly(new List<TopBarFlyData> { new(Vector3.Zero, Hint, 3) }, () => calls++);
        Assert.Equal(2, calls);
        Bar.Fly(new List<TopBarFlyData>(), () => calls++);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_request_for_goods_without_a_bar_item_never_calls_back()
    {
        ShowBar(TopBarType.All);
        var calls = 0;
        Bar.Fly(new TopBarFlyData(Vector3.Zero, Hint, 3, callback: () => calls++));
        Host.Seconds(3);
        Assert.Equal(0, calls);
        Assert.All(Bar.Items, i => Assert.Empty(i.FlyObjList));
    }

    [Fact]
    public void An_amount_of_zero_calls_back_at_once_and_flies_nothing()
    {
        ShowBar(TopBarType.Coin);
        var calls = 0;
        Bar.Fly(new TopBarFlyData(Vector3.Zero, Coin, 0, callback: () => calls++));
        Assert.Equal(1, calls);
        Assert.Empty(Item(TopBarType.Coin).FlyObjList);
    }

    [Fact]
    public void A_wider_number_moves_the_items_to_its_left_at_once_and_bends_the_pieces_flying_in_without_delaying_them()
    {
        User.SetGoodsCount(Coin, 9997);
        ShowBar(TopBarType.Coin | TopBarType.Star);
        var coin = Item(TopBarType.Coin);
        var star = Item(TopBarType.Star);
        var narrow = coin.Width;
        var starX = star.m_RectTrans!.anchoredPosition.X;
        var iconBefore = coin.IconTarget!.transform.position;
        GrantWithFly(Coin, 5, from: new Vector3(0, -3, 0));
        var landings = Watch(TopBarType.Coin, 1.2f);
        Assert.Equal(new[] { 9998, 9999, 10000, 10001, 10002 }, landings.Select(l => l.n));
        // five digits do not fit the narrowest number box: the item grows, the star item moves left with it
        Assert.True(coin.Width > narrow);
        Assert.True(star.m_RectTrans.anchoredPosition.X < starX);
        Assert.NotEqual(iconBefore, coin.IconTarget.transform.position);
        // every piece still landed one interval after the previous one, the last when it was due
        for (var i = 1; i < landings.Count; i++) Assert.InRange(landings[i].t - landings[i - 1].t, 0.1f - Frame - 1e-3f, 0.1f + Frame + 1e-3f);
        Assert.InRange(landings[^1].t, 0.4f + 0.3f - 1e-3f, 0.4f + 0.3f + 3 * Frame + 1e-3f);
    }

    [Fact]
    public void A_re_aimed_piece_heads_for_the_icons_new_place()
    {
        User.SetGoodsCount(Coin, 9999);
        ShowBar(TopBarType.Coin);
        var coin = Item(TopBarType.Coin);
        GrantWithFly(Coin, 3, from: new Vector3(0, -3, 0));
        // the first piece lands and the number becomes 100 while the others are in the air
        for (var f = 0; f < 30 && Shown(TopBarType.Coin) != "10000"; f++) Host.Frame();
        Assert.Equal("10000", Shown(TopBarType.Coin));
        var icon = coin.IconTarget!.transform.position;
        Assert.NotEmpty(coin.FlyTweenerDic);
        foreach (var tween in coin.FlyTweenerDic.Values)
            Assert.True(Vector3.Distance(icon, tween.Path!.PointAt(1)) < 1e-3f);
    }
}

/// <summary>A spending shown ahead of the save whose caller gave no callback.</summary>
public class TopBarVirtualWithoutCallbackTests : TopBarTest
{
    [Fact]
    public void A_virtual_spending_without_a_callback_gives_the_shown_number_back_when_it_ends()
    {
        ShowBar(TopBarType.Coin);
        Bar.Fly(new TopBarFlyData(Vector3.Zero, Coin, 20, isFrom: true, flyType: TopBarFlyType.Virtual));
        // every piece has left by 0.9 s; the last lands 0.3 s later
        Host.Seconds(1f);
        Assert.Equal("180", Shown(TopBarType.Coin));
        Host.Seconds(0.5f);
        Assert.Equal(0, User.UnIncludeCoin);
        Assert.Equal("200", Shown(TopBarType.Coin));
    }
}
