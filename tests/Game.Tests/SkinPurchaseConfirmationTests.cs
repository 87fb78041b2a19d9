/*
 * Opens the purchase confirmation on row 1 of the flower or suit table, then confirms or cancels
 * and checks the balance, the owned styles, the analytics and the map. The map is a recorder:
 * Shown holds the style last set for each group, and Log keeps the calls in order. Balances and
 * ownership are set before OpenConfirm, which pushes the panel and lets half a second pass. Sure
 * and Cancel act at once, so most checks follow without a frame in between.
 */
namespace Game.Tests;

/// <summary>The skin purchase confirmation: the preview, what a confirm costs and grants, shortages, cancel and a double tap.</summary>
public class SkinPurchaseConfirmationTests : SkinShopTest
{
    /// <summary>
    /// The flower path: an owned style not in use costs nothing, exact flowers buy, one short opens the shortage tip
    /// and puts the map back.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true, 0)]
    [InlineData(false, 400, true, 0)]
    [InlineData(false, 399, false, 399)]
    public void A_flower_confirm_pays_the_price_or_nothing_for_an_owned_style_and_a_shortage_keeps_everything(bool owned, int flowers, bool bought, int flowersAfter)
    {
        if (owned) User.ExistingSkins.Add(102002);
        User.SetGoodsCount(Flower, flowers);
        // Taken before the panel opens, so the later check measures growth and does not depend on
        // events already recorded.
        var skinEvents = Bi("Skin").Count;
        var panel = OpenConfirm(1, SkinShopType.FlowerShop);
        Assert.Equal(2, Map.Shown[102]);
        Assert.Contains("look 102 2", Map.Log);
        panel.Sure();
        // the grant, the choice and the spend are all in the save before the next frame
        Assert.Equal(flowersAfter, User.Flowers);
        Assert.Equal(bought, User.HasSkin(102002));
        Assert.Equal(bought ? 2 : 0, User.GetSkinIndex(102));
        // Only a new grant raises a "Skin" event; choosing a style already owned adds none.
        Assert.Equal(bought && !owned ? skinEvents + 1 : skinEvents, Bi("Skin").Count);
        if (bought)
        {
            // With 400 flowers the change is -(400 - 0) = -400. The owned style is confirmed with
            // 0 flowers, so it still reports the event, with a change of 0.
            Assert.Equal($"Action=12,CollectionID=102002,ChangeNum={-(flowers - flowersAfter)}", LastBi("Resources", "Action", "CollectionID", "ChangeNum"));
            Assert.Equal($"GoodsId=102002,Consume={flowers},OldPetalNum={flowers},NewPetalNum=0", LastBi("petal_Exchange", "GoodsId", "Consume", "OldPetalNum", "NewPetalNum"));
            // AppearLength is 0 here, so there is no animation to wait for and one frame is enough
            // for the panel to go.
            Host.Frame();
            Assert.False(UI.IsUIVisible(panel));
        }
        else
        {
            Assert.Equal(0, Map.Shown[102]);
            Assert.True(UI.IsUIVisible(UIModuleEnum.UINotEnoughCurrencyTips));
            Assert.True(UI.IsUIVisible(panel) || panel.m_bPushFlag);
        }
    }

    [Fact]
    public void Short_of_flowers_with_every_level_done_a_tip_says_so_and_the_preview_stays()
    {
        // The panel reads this field through a delegate set in the base constructor, so a value
        // assigned here still takes effect.
        AllLevelsDone = true;
        User.SetGoodsCount(Flower, 399);
        var panel = OpenConfirm(1, SkinShopType.FlowerShop);
        panel.Sure();
        Assert.True(UI.IsUIVisible(UIModuleEnum.UISkinShopItemLockTip));
        Assert.False(UI.IsUIVisible(UIModuleEnum.UINotEnoughCurrencyTips));
        // Unlike the ordinary shortage, which sets the group back to 0, this branch leaves style 2
        // on the map.
        Assert.Equal(2, Map.Shown[102]);
        Assert.Equal(399, User.Flowers);
    }

    [Fact]
    public void After_the_shortage_tip_the_preview_comes_back()
    {
        User.SetGoodsCount(Flower, 10);
        var panel = OpenConfirm(1, SkinShopType.FlowerShop);
        panel.Sure();
        Assert.Equal(0, Map.Shown[102]);
        UI.HideUI(UIModuleEnum.UINotEnoughCurrencyTips, true);
        Assert.Equal(2, Map.Shown[102]);
        // The recorder logs an animation as its name and then the group, so the last map call is
        // the "select" animation on the bed.
        Assert.Equal("select 102", Map.Log[^1]);
    }

    [Fact]
    public void The_appear_animation_masks_input_for_its_length_and_then_the_panel_goes()
    {
        // The recorder returns this length for the appear animation only; other animations report
        // 0.
        Map.AppearLength = 1f;
        User.SetGoodsCount(Flower, 400);
        var panel = OpenConfirm(1, SkinShopType.FlowerShop);
        panel.Sure();
        Assert.False(panel.m_MainObj!.activeSelf);
        Assert.True(UI.MaskCount > 0);
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(panel));
        // 0.5 + 0.6 = 1.1 s, just past the 1 s animation, so both the panel and the input mask
        // must be gone.
        Host.Seconds(0.6f);
        Assert.False(UI.IsUIVisible(panel));
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void A_suit_owned_in_part_spends_the_full_price_pays_the_owned_style_in_coins_and_adds_the_new_one()
    {
        User.ExistingSkins.Add(103003);
        User.SetGoodsCount(ACoin, 45);
        var panel = OpenConfirm(1, SkinShopType.SuitShop);
        Assert.Equal((3, 3), (Map.Shown[102], Map.Shown[103]));
        // These are the first three numbers of the suit's CameraPos, "1,0,2,5".
        Assert.Contains("camera 1 0 2", Map.Log);
        panel.Sure();
        Assert.Equal(0, User.ACoins);
        Assert.Equal(220, User.Coins);
        Assert.True(User.HasSkin(102003));
        Assert.Equal((3, 3), (User.GetSkinIndex(102), User.GetSkinIndex(103)));
        // Owning one of the two styles does not lower the price: the whole 45 is taken.
        Assert.Equal("Action=15,skinShopID=1,ChangeNum=-45", LastBi("Resources", "Action", "skinShopID", "ChangeNum"));
        Assert.Contains("appear 102", Map.Log);
        Assert.Contains("appear 103", Map.Log);
    }

    [Fact]
    public void A_suit_short_of_gems_opens_the_notice_and_keeps_the_preview()
    {
        User.SetGoodsCount(ACoin, 44);
        var panel = OpenConfirm(1, SkinShopType.SuitShop);
        panel.Sure();
        Assert.True(UI.IsUIVisible(UIModuleEnum.UICommonTipWithTitle));
        Assert.Equal(44, User.ACoins);
        Assert.False(User.HasSkin(102003));
        // A suit shortage keeps both styles on the map, where a flower shortage first puts the old
        // one back.
        Assert.Equal((3, 3), (Map.Shown[102], Map.Shown[103]));
        Assert.True(UI.IsUIVisible(panel));
    }

    [Theory]
    [InlineData(SkinShopType.FlowerShop)]
    [InlineData(SkinShopType.SuitShop)]
    public void Cancel_puts_every_previewed_style_back_and_buys_nothing(SkinShopType type)
    {
        User.SetSkin(103, 0);
        // More than the 45 the suit costs, so an unchanged balance comes from the cancel and not
        // from a shortage.
        User.SetGoodsCount(ACoin, 100);
        var panel = OpenConfirm(1, type);
        panel.Cancel();
        Assert.Equal(0, Map.Shown[102]);
        // The flower row previews only group 102. Group 103 may then have no entry in Shown, and
        // reading a missing key would throw.
        if (type == SkinShopType.SuitShop) Assert.Equal(0, Map.Shown[103]);
        Assert.Equal(100, User.ACoins);
        Assert.False(User.HasSkin(102002) || User.HasSkin(102003));
    }

    [Theory]
    [InlineData(SkinShopType.FlowerShop, 800, 400)]
    [InlineData(SkinShopType.SuitShop, 90, 45)]
    public void A_double_tap_on_buy_buys_once(SkinShopType type, int money, int left)
    {
        var currency = type == SkinShopType.FlowerShop ? Flower : ACoin;
        // Twice the price in both cases, so a second purchase would be affordable and would show:
        // 800 - 400 leaves 400, and 90 - 45 leaves 45.
        User.SetGoodsCount(currency, money);
        // A 1 s animation keeps the panel alive, so the second tap reaches a panel whose purchase
        // has already gone through.
        Map.AppearLength = 1f;
        var panel = OpenConfirm(1, type);
        panel.Sure();
        panel.Sure();
        Assert.Equal(left, User.GetGoodsCount(currency));
        Assert.Single(Bi("Skin_Suit_Buy"));
    }
}
