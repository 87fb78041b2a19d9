/*
 * Drives the side button through the player's record, the goods counts and a few flags, then reads
 * its dot, its grey state and the panels it opens. IsEnable refreshes the button, OnShowEnd may
 * queue the unlock effect, and OnPointerClick leads either to the lock text or to the shop. The
 * task flag is static on the button class and the money flag sits in DataManager, so both are
 * shared beyond one button, and opening the shop clears them.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The exchange-shop side button: grey and the lock text below the unlock, the red-dot rules, the one unlock effect, the shop it opens.</summary>
public class ExchangeShopButtonTests : SkinShopTest
{
    /// <summary>
    /// Builds the button by hand under the COMMON layer and fills the fields that its drawing uses.
    /// </summary>
    private SideButtonExchangeShop NewButton()
    {
        var root = UIKit.Rect("ExchangeShopBtn", UI.GetLayerParent(UILayer.COMMON));
        var b = root.gameObject.AddComponent<SideButtonExchangeShop>();
        b.icon = UIKit.Image(root, "Icon", null, Color.white);
        b.face = UIKit.Image(root, "Face", null, Color.white);
        b.redIcon = new GameObject("RedDot");
        b.redIcon.transform.SetParent(root, false);
        return b;
    }

    /// <summary>
    /// Up to ShopUnlock nothing shows, even with every reason present. Above it, 400 flowers are
    /// enough for a skin and 399 are not, and turning the money dots off hides that reason. The
    /// task reason does not depend on the money dots, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(ShopUnlock, 400, true, true, true, false)]
    [InlineData(ShopUnlock + 1, 400, false, true, false, true)]
    [InlineData(ShopUnlock + 1, 400, false, false, false, false)]
    [InlineData(ShopUnlock + 1, 399, false, true, false, false)]
    [InlineData(ShopUnlock + 1, 0, true, true, false, true)]
    [InlineData(ShopUnlock + 1, 0, false, false, true, true)]
    public void The_dot_shows_above_the_unlock_for_a_new_affordable_skin_or_a_won_one_while_money_dots_may_show_or_for_a_task(
        int level, int flowers, bool won, bool moneyDots, bool task, bool shown)
    {
        Record.Level = level;
        User.SetGoodsCount(Flower, flowers);
        Logic.isNeedDCRed = won;
        DataManager.Instance.isShowSkinShopMoneyRed = moneyDots;
        SideButtonExchangeShop.isNeedFlowerTaskRed = task;
        var b = NewButton();
        // IsEnable is true for a locked button as well: locked means grey, not hidden. The call
        // comes before the dot and the grey state are read.
        Assert.True(b.IsEnable());
        Assert.Equal(shown, b.RedShown);
        Assert.Equal(level <= ShopUnlock, b.IsGray);
    }

    [Theory]
    [InlineData(11, 102002, true)]
    [InlineData(21, 202002, false)]
    [InlineData(12, 102002, false)]
    [InlineData(11, 999002, false)]
    public void A_task_makes_a_style_newsworthy_when_it_completes_the_first_object_of_the_styles_group(int task, int style, bool need)
        => Assert.Equal(need, SideButtonExchangeShop.SkinIsNeedTask(task, style));

    [Fact]
    public void The_last_task_of_a_shop_style_raises_the_task_dot_and_another_task_lowers_it()
    {
        var b = NewButton();
        // Task 21 is finished first so that 22 completes the style. The flag follows the latest
        // task given, so the unrelated 99 takes the dot away again.
        FinishTask(21);
        b.SetTaskRed(22);
        Assert.True(SideButtonExchangeShop.isNeedFlowerTaskRed);
        b.SetTaskRed(99);
        Assert.False(SideButtonExchangeShop.isNeedFlowerTaskRed);
    }

    /// <summary>
    /// Only the exact step to ShopUnlock + 1 raises the flag; a jump to ShopUnlock + 2 does not.
    /// </summary>
    [Theory]
    [InlineData(ShopUnlock + 1, true)]
    [InlineData(ShopUnlock + 2, false)]
    [InlineData(ShopUnlock, false)]
    public void Reaching_the_level_above_the_unlock_raises_the_task_dot(int level, bool raised)
    {
        Record.Level = 1;
        // The button has to exist before the level is set, since it is the button that reacts to
        // the change. The flag is static, so the instance need not be kept.
        NewButton();
        Record.Level = level;
        Assert.Equal(raised, SideButtonExchangeShop.isNeedFlowerTaskRed);
    }

    [Fact]
    public void The_unlock_effect_is_queued_once_per_save_and_draws_the_icon_lit()
    {
        var effects = 0;
        // Counts showings of the effect panel alone; the event fires for other panels too.
        EventUtil.EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowBegine, p => { if (p.m_PanelName == UIModuleEnum.UIUnlockEffect) effects++; });
        Record.Level = ShopUnlock;
        var b = NewButton();
        b.IsEnable();
        b.OnShowEnd();
        Assert.Equal(0, Record.ShopUnlockEffect);
        Record.Level = ShopUnlock + 1;
        b.IsEnable();
        b.OnShowEnd();
        // The second call must do nothing: ShopUnlockEffect in the save is already 1 and keeps the
        // effect from being queued again.
        b.OnShowEnd();
        Assert.Equal(1, Record.ShopUnlockEffect);
        Assert.Equal(1, effects);
        // The icon stays grey when the effect is queued and is lit by the time 4 s have passed.
        Assert.True(b.IsGray);
        Host.Seconds(4f);
        Assert.False(b.IsGray);
    }

    /// <summary>
    /// The number left is ShopUnlock + 1 - level, because the shop opens one level above
    /// ShopUnlock. With ShopUnlock at 12, level 9 gives 4 and level 12 gives 1.
    /// </summary>
    [Theory]
    [InlineData(9, "4 more levels to unlock.")]
    [InlineData(ShopUnlock, "1 more levels to unlock.")]
    public void A_tap_while_locked_shows_the_lock_text_with_the_levels_left_and_the_ok_button_alone(int level, string text)
    {
        Record.Level = level;
        // The click handler receives null as its event data, so it must not read from it.
        NewButton().OnPointerClick(null!);
        var tips = UI.GetUI<UIConfirmTips>(UIModuleEnum.UIConfirmTips)!;
        Assert.Equal(text, tips.m_ContentText!.text);
        Assert.True(tips.m_OkBtn!.activeSelf);
        Assert.False(tips.m_CancelBtn!.activeSelf);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UISkinShop));
    }

    [Fact]
    public void A_tap_once_unlocked_opens_the_flower_page_with_the_buttons_dots_and_clears_them()
    {
        Record.Level = SuitUnlock + 1;
        User.SetGoodsCount(Flower, 400);
        SideButtonExchangeShop.isNeedFlowerTaskRed = true;
        var b = NewButton();
        b.IsEnable();
        b.OnPointerClick(null!);
        Host.Seconds(0.5f);
        var shop = UI.GetUI<UISkinShop>(UIModuleEnum.UISkinShop)!;
        Assert.Equal(SkinShopType.FlowerShop, shop._curShopType);
        // The shop holds its own copies of the dot reasons, so they must be handed over before the
        // shared flags are cleared; otherwise the page would open without its dots.
        Assert.Equal((true, false, true, false), (shop._isNeedFlowerRed, shop._isNeedACoinRed, shop._isNeedFlowerTaskRed, shop._isNeedSuitTaskRed));
        Assert.False(DataManager.Instance.isShowSkinShopMoneyRed);
        Assert.False(SideButtonExchangeShop.isNeedFlowerTaskRed);
        Assert.Equal("state=1", LastBi("Open_Collection_Shop", "state"));
    }
}
