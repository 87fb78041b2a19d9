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
