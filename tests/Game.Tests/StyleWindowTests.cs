/*
 * Drives the style window for group 101 without any screen input, by calling its select, confirm
 * and cancel methods directly. Each test follows three states: the style drawn on the map, the
 * style saved for the group and the styles owned. Selecting changes the first alone; Sure saves or
 * refuses, and Cancel restores.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Choosing a furniture style in the style window: the listed styles, the preview, keeping, buying and cancelling.</summary>
public class StyleWindowTests : MapObjectTest
{
    private static UISetSkin Open(params object?[] args)
    {
        var w = new GameObject("UISetSkin").AddComponent<UISetSkin>();
        w.InitData(args);
        w.OnShowBegin();
        return w;
    }

    /// <summary>
    /// Reads the map object rather than the window, so the assertions see what is really drawn.
    /// </summary>
    private int Shown => O("Fence").curIndex;

    [Fact]
    public void The_window_lists_the_free_priced_and_granted_styles_but_no_hidden_row_and_no_unowned_area_style()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, UISetSkin.GetSkinsIdxList(101, false));
        User.ExistingSkins.Add(101005);
        // Granting 101005 adds index 5, while index 4 stays out of both lists. Passing true
        // narrows the list to 0 and 5, leaving out even the free style 1.
        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, UISetSkin.GetSkinsIdxList(101, false));
        Assert.Equal(new[] { 0, 5 }, UISetSkin.GetSkinsIdxList(101, true));
    }

    [Fact]
    public void A_touched_style_is_previewed_and_ok_keeps_a_free_one()
    {
        var w = Open(101);
        Assert.Equal(0, w.defaultIdx);
        w.SelectSkin(1);
        Assert.Equal(1, Shown);
        Assert.False(User.Skins.ContainsKey(101));
        w.Sure();
        Assert.Equal(1, User.Skins[101]);
        Assert.Equal(1, Info.GetObjIndex("Fence"));
    }

    /// <summary>
    /// The two amounts sit on either side of the price: 300 coins buy the style and leave 0, 299
    /// buy nothing and stay as they were.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_priced_style_is_bought_when_the_coins_are_there_and_otherwise_the_group_goes_back(int coins, bool bought)
    {
        User.GoodsCount[Coin] = coins;
        var w = Open(101);
        w.SelectSkin(2);
        Assert.Equal(2, Shown);
        w.Sure();
        Assert.Equal(bought ? 0 : coins, Info.Coins);
        Assert.Equal(bought, Info.HasSkin(101002));
        Assert.Equal(bought ? 2 : 0, Info.GetSkinIndex(101));
        Assert.Equal(bought ? 2 : 0, Shown);
    }

    [Fact]
    public void Cancel_puts_the_style_the_group_had_back_on_the_map_and_saves_nothing_new()
    {
        // The saved style is written straight to the user data, so ResetSkins has to bring the map
        // in line before the window opens.
        User.Skins[101] = 1;
        Root.ResetSkins();
        var w = Open(101);
        w.SelectSkin(3);
        Assert.Equal(3, Shown);
        w.Cancel();
        Assert.Equal(1, Shown);
        Assert.Equal(1, User.Skins[101]);
    }

    [Fact]
    public void A_granted_style_the_player_does_not_own_is_refused_and_the_group_goes_back()
    {
        var w = Open(101);
        w.SelectSkin(3);
        w.Sure();
        Assert.Equal(0, Shown);
        Assert.Equal(0, Info.GetSkinIndex(101));
    }
}
