using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// Buying the theme's current row for ACoin: the price held buys exactly, too little buys nothing, the purchase
/// moves C and the level progress to the row's threshold (the levels between are skipped), an owned style pays its
/// price back in coins, only the current row sells, and the ACoin, the style and the moved progress are one save.
/// </summary>
public class ThemePurchaseTests : ThemeTest
{
    [Fact]
    public void Buying_the_row_of_threshold_10_at_p_6_makes_the_next_level_11()
    {
        var logic = Theme();
        Passed(logic, 6);
        logic.TD_ACLevel_Data = 5;
        logic.CatchUp();
        Player.ACoins = 40;
        Assert.Equal(201003, logic.Board().Current!.Row.Id);

        Assert.Equal(ThemePurchase.Bought, logic.Buy(ThemeRow(201003), true));

        Assert.Equal(10, logic.LevelProgress);
        Assert.Equal(11, NextLevel(logic));
        Assert.Equal(10, logic.TD_ACLevel_Data);
        Assert.True(Player.HasSkin(201003));
        Assert.Null(logic.Board().Current);
    }

    [Theory]
    [InlineData(10, ThemePurchase.Bought, 0)]
    [InlineData(9, ThemePurchase.TooFew, 9)]
    public void ACoin_equal_to_the_price_buys_and_one_less_buys_nothing(int held, ThemePurchase result, int left)
    {
        var logic = Theme();
        Player.ACoins = held;

        Assert.Equal(result, logic.Buy(ThemeRow(103003), false));

        Assert.Equal(left, Player.ACoins);
        Assert.Equal(result == ThemePurchase.Bought, Player.HasSkin(103003));
        Assert.Equal(result == ThemePurchase.Bought ? 1 : 0, logic.TD_ACLevel_Data);
    }

    [Fact]
    public void Only_the_current_row_sells()
    {
        var logic = Theme();
        Player.ACoins = 100;
        Assert.Equal(ThemePurchase.NotOnSale, logic.Buy(ThemeRow(203003), true));
        Assert.Equal(100, Player.ACoins);
        Assert.Equal(0, logic.TD_ACLevel_Data);
    }

    [Fact]
    public void A_bought_style_already_owned_is_paid_back_in_coins()
    {
        var logic = Theme();
        Player.ChangeGoodsCount(Table.GoodsId.Skin, 1, 103003, null);
        var coins = Player.GetGoodsCount(Table.GoodsId.Coin);
        Player.ACoins = 10;

        Assert.Equal(ThemePurchase.Bought, logic.Buy(ThemeRow(103003), false));

        Assert.Equal(coins + Table.MapSkin.Get(103003)!.Price, Player.GetGoodsCount(Table.GoodsId.Coin));
        Assert.Equal(0, Player.ACoins);
    }

    [Fact]
    public void The_bought_row_the_acoin_spent_and_the_moved_progress_are_one_save()
    {
        var logic = Theme();
        Player.ACoins = 15;
        var key = logic.LevelKey;
        Assert.Equal(ThemePurchase.Bought, logic.Buy(ThemeRow(103003), true));

        Save.SetData(Save.getJson()!);

        Assert.Equal(5, DataManager.Instance.userInfo.ACoins);
        Assert.True(DataManager.Instance.userInfo.HasSkin(103003));
        Assert.Equal(2, User.ActivityLevel[key]);
        Assert.Equal(1, Activity.LimitActivity_Data["4_1044"][BaseActivityLogic.IsFillAnim]);
    }
}
