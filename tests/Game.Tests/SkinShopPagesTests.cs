/*
 * Checks what the skin shop lists, which page it puts in front, when the red dots show and where
 * the list scrolls to on return. Most tests set the player's level and owned styles first and then
 * call OpenShop, since the opening decides the front page and the dots. The rules are also tested
 * directly through SkinShopRules, without a panel. The second class replaces the flower table with
 * forty rows so that the list has to scroll, and follows the tapped index kept in the shop's logic
 * object from the tap to the return.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>The skin shop's pages: which rows the flower page lists, the tabs and their red dots, and the return to the tapped row.</summary>
public class SkinShopPagesTests : SkinShopTest
{
    [Fact]
    public void The_flower_page_lists_a_row_that_is_not_normal_only_once_its_known_style_is_owned()
    {
        var shop = OpenShop();
        // Rows 3 and 4 are not normal and stay out. Row 5 names an unknown style but is normal, so
        // it is listed.
        Assert.Equal(new[] { 1, 2, 5 }, shop.flowerData.Select(r => r.Id));
        User.ExistingSkins.Add(103003);
        // Owning this id does not bring in row 4, because no MapSkin row knows the style.
        User.ExistingSkins.Add(999002);
        shop.RebuildFlowerList();
        Assert.Equal(new[] { 1, 2, 3, 5 }, shop.flowerData.Select(r => r.Id));
    }

    [Fact]
    public void Items_show_for_sale_locked_and_owned_looks_and_a_row_naming_an_unknown_style_or_suit_is_not_for_sale()
    {
        User.ExistingSkins.Add(103003);
        var states = SkinShopRules.FlowerList(Framework.Tables.Table.SkinShop.GetAll(), User)
            .Select(r => SkinShopRules.StyleState(User, r.GoodId).Look);
        // In list order: the bed's task is finished, the rug's tasks are not, the lamp's style was
        // just added as owned, and row 5 names an unknown style.
        Assert.Equal(new[] { SkinShopItemLook.ForSale, SkinShopItemLook.Locked, SkinShopItemLook.Owned, SkinShopItemLook.Locked }, states);
        var suits = Framework.Tables.Table.SuitSkinShop.GetAll().Select(s => SkinShopRules.SuitState(User, s)).ToList();
        Assert.Equal(new SkinShopSuitState(2, 2, false, true), suits[0]);
        // The empty suit has no style that could fail a check, so both counts are 0 and both flags
        // true; the suit page shows it as open and owned.
        Assert.Equal(new SkinShopSuitState(0, 0, true, true), suits[1]);
        // One unknown style, 999003, locks the whole suit although 102003 is known.
        Assert.Equal(SkinShopItemLook.Locked, suits[2].Look);
    }

    [Theory]
    [InlineData(SkinShopType.SuitShop, SuitUnlock, SkinShopType.FlowerShop, TabState.Active, TabState.Lock)]
    [InlineData(SkinShopType.SuitShop, SuitUnlock + 1, SkinShopType.SuitShop, TabState.Normal, TabState.Active)]
    [InlineData(SkinShopType.FlowerShop, SuitUnlock + 1, SkinShopType.FlowerShop, TabState.Active, TabState.Normal)]
    [InlineData(SkinShopType.FlowerShop, SuitUnlock, SkinShopType.FlowerShop, TabState.Active, TabState.Lock)]
    public void The_tabs_open_the_page_asked_for_only_when_the_suit_tab_is_open(SkinShopType asked, int level, SkinShopType front, TabState flower, TabState suit)
    {
        Record.Level = level;
        // Five arguments are needed for the asked page to count; with four or fewer the shop opens
        // on the flower page.
        var shop = OpenShop(asked, false, false, false, false);
        Assert.Equal(front, shop._curShopType);
        Assert.Equal((flower, suit), (shop.flowerTab!.tabState, shop.suitTab!.tabState));
    }

    [Fact]
    public void A_locked_tab_tap_tells_the_levels_left()
    {
        // The tab opens above level 20, so at level 18 the first open level, 21, is 3 away.
        Record.Level = SuitUnlock - 2;
        var shop = OpenShop();
        shop.suitTab!.LockClick();
        var tip = UI.GetUI<UISkinShopItemLockTip>(UIModuleEnum.UISkinShopItemLockTip)!;
        Assert.Equal("3 more levels to unlock.", tip.contentText!.text);
    }

    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, false)]
    public void The_other_tabs_dot_shows_for_its_money_flag_while_money_dots_may_show_or_for_its_task_flag(bool money, bool moneyDots, bool task, bool shown)
    {
        // The dot follows (money && moneyDots) || task. In the second case the money flag is set
        // but money dots are off, so nothing shows; in the third the task flag alone is enough.
        DataManager.Instance.isShowSkinShopMoneyRed = moneyDots;
        Record.Level = SuitUnlock + 1;
        // The third and fifth arguments are the suit page's money and task flags. The other two
        // stay true, yet the flower dot must be hidden because its page is in front.
        var shop = OpenShop(SkinShopType.FlowerShop, true, money, true, task);
        Assert.False(shop.flowerRedImage!.activeSelf);
        Assert.Equal(shown, shop.suitRedImage!.activeSelf);
        shop.suitTab!.Click();
        Assert.False(shop.suitRedImage.activeSelf);
    }

    [Fact]
    public void The_suit_page_is_filled_when_it_first_comes_to_the_front_with_a_row_per_suit()
    {
        Record.Level = SuitUnlock + 1;
        var shop = OpenShop();
        Assert.Equal(0, shop.suitList!.NumberOfCells);
        shop.suitTab!.Click();
        Host.Frame();
        Assert.Equal(Framework.Tables.Table.SuitSkinShop.GetAll().Count(), shop.suitList.NumberOfCells);
        var looks = Enumerable.Range(0, 3).Select(i => ((SkinShopSuitRow)shop.suitList.GetCellViewAtDataIndex(i)!).items[0])
            .Select(item => (item.openGroup!.activeSelf, item.ownedMark!.activeSelf));
        // One look per suit in table order: for sale, the empty suit as open and owned, and the
        // suit with an unknown style as locked.
        Assert.Equal(new[] { (true, false), (true, true), (false, false) }, looks);
    }

    [Fact]
    public void With_four_arguments_or_fewer_the_shop_opens_on_the_flower_page_and_keeps_its_flags()
    {
        // The suit tab is open at this level, so landing on the flower page below is due to the
        // argument count and not to a lock.
        Record.Level = SuitUnlock + 1;
        var shop = OpenShop(SkinShopType.SuitShop, false, true, false, true);
        UI.HideUI(shop, true);
        shop = OpenShop(SkinShopType.SuitShop);
        Assert.Equal(SkinShopType.FlowerShop, shop._curShopType);
        // The second opening passed no flags, so these are the values left by the first.
        Assert.True(shop._isNeedACoinRed && shop._isNeedSuitTaskRed);
    }
}

/// <summary>The flower page with forty rows: the list comes back centred on the tapped row after a confirmation.</summary>
public class SkinShopReturnToRowTests : SkinShopTest
{
    private const int Rows = 40;

    /// <summary>
    /// Each row is normal and therefore listed, so the row with Id i sits at data index i - 1.
    /// </summary>
    public SkinShopReturnToRowTests() : base("[" + string.Join(",", Enumerable.Range(1, Rows).Select(i =>
        $$"""{"Id": {{i}}, "GoodId": 102002, "Price": 400, "IsNormal": true}""")) + "]") { }

    /// <summary>
    /// The scroll position that puts the middle of the cell in the middle of the viewport. A cell
    /// starting at 1200 and 100 high in a viewport of 600 gives 1200 + 50 - 300 = 950.
    /// </summary>
    private static float Centre(VirtualList list, int index)
        => list.GetScrollPositionForDataIndex(index) + list.GetCellViewSize(index) / 2 - list.ScrollRectSize / 2;

    [Fact]
    public void After_a_confirmation_the_list_comes_back_centred_on_the_tapped_row_and_a_tab_switch_starts_at_the_top()
    {
        Record.Level = SuitUnlock + 1;
        var shop = OpenShop();
        var list = shop.flowerList!;
        // Brings row 12 into view first, because the list keeps views only for some rows and the
        // tap needs a live one.
        list.JumpToDataIndex(12, 0.5f, 0.5f);
        Host.Frame();
        var row = (SkinShopRow)list.GetCellViewAtDataIndex(12)!;
        row.items[0].OnClick();
        Host.Seconds(0.5f);
        Assert.Equal(12, Logic.ClickedFlowerDataIndex);
        // Moves the list away while the panel is open, so the return to row 12 must come from the
        // stored index and not from an untouched scroll position.
        list.JumpToDataIndex(0);
        Confirm!.Cancel();
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(shop));
        Assert.Equal(Centre(list, 12), list.ScrollPosition, 1);
        // The index is used up by the return; that is why the tab switch below starts at the top.
        Assert.Equal(0, Logic.ClickedFlowerDataIndex);
        shop.suitTab!.Click();
        shop.flowerTab!.Click();
        Assert.Equal(0, list.ScrollPosition, 1);
    }

    [Fact]
    public void Opening_again_after_the_data_reloaded_centres_the_row_tapped_before()
    {
        var shop = OpenShop();
        UI.HideUI(shop, true);
        // Set directly in place of a tap, between closing and reopening, so the new opening has to
        // pick it up from the logic object.
        Logic.ClickedFlowerDataIndex = 30;
        shop = OpenShop();
        Assert.Equal(Centre(shop.flowerList!, 30), shop.flowerList!.ScrollPosition, 1);
        Assert.Equal(Rows, shop.flowerList.NumberOfCells);
        // Of the 40 rows fewer than 12 have live views, so centring on row 30 must not create a
        // view for each row before it.
        Assert.True(shop.flowerList.ActiveCellCount < 12);
    }
}
