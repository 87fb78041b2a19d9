/*
 * Plays the limited gift's screens on a fixed clock with two gifts on offer, 2 sold for money and
 * 8 for coins. The constructor writes their table rows and saved records before Init, which puts
 * them on show in that order. Tests then open a panel, tap a button or send a purchase event, and
 * step Host so that the screens can follow. Results are read from the panel's fields, the saved
 * records, the pop-up stack and the LimitGift analytics events.
 */
using System.Numerics;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The limited gift's panel and side button as the player meets them: the reward group that fits the rewards, the
/// coin sale's price, the analytics of each opening and closing, the queue after a purchase or a close, and the side
/// button's last second and its slot emptying.
/// </summary>
public class LimitGiftPanelTests : RewardTest
{
    private const int Now = 1_800_000_000;

    public LimitGiftPanelTests()
    {
        // IsCoinSale decides how Price is read: 500 is a number of coins for gift 8, while 299 is
        // shown as $2.99 for gift 2.
        Write("Store", """
            [ { "Id": 11002, "Platform": 2, "ProductId": "gift_2", "Name": "Store_Gift", "Content": "101:3:0,103:2:0", "Price": 299, "Type": 1, "SaleType": -1 },
              { "Id": 11008, "Platform": 2, "ProductId": "gift_8", "Name": "Store_Gift", "Content": "1:100:0", "Price": 500, "Type": 1, "SaleType": -1, "IsCoinSale": 1 } ]
            """);
        // StoreId lacks the platform's leading digit: 1002 is looked up as store row 11002, so the
        // two tables must be changed together.
        Write("LevelLimitGift", """
            [ { "Id": 2, "EnterType": 2, "GiftGroup": 2, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "3", "StoreId": "1002", "RemainTime": 3600, "Time": 3600, "RepeatCount": 2 },
              { "Id": 8, "EnterType": 3, "GiftGroup": 8, "TriggerTask": "11", "CoinRange": "0", "PrevPurchaseRange": "0", "TriggerLevel": "3", "StoreId": "1008", "RemainTime": 600, "Time": 3600, "RepeatCount": 2 } ]
            """);
        // Drops the rows already loaded, so that the tables just written are the ones read from
        // here on.
        Table.Clear();
        UILimitGift.RegisterTemplate();
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now));
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        // The fields are the trigger time, the state (-1 on offer, 1 bought) and the time of the
        // last opening, 0 for none yet. Triggered 100 seconds ago, gift 2 has 3500 seconds left
        // and gift 8 has 500, so Init puts both on show.
        Record.LevelGifts[2] = new Int3(Now - 100, -1, 0);
        Record.LevelGifts[8] = new Int3(Now - 100, -1, 0);
        Gifts.Init();
        // Empties the pop-up stack so that each test counts only what it queues itself.
        PopStackManager.Instance.Clear();
        Host.Frame();
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    /// <summary>
    /// The manager's own instance, not a new one, because the panel, the coin button and the side
    /// buttons have to act on the same list.
    /// </summary>
    private static LimitGiftLogic Gifts => ActivityManager.Instance.LimitGiftLogic!;

    private UILimitGift Open(int id)
    {
        var panel = (UILimitGift)UI.ShowUI(UILimitGift.PanelName, id)!;
        // Gives the screen time to finish opening. The device clock is fixed and does not move
        // with it, so reported times stay exact.
        Host.Seconds(1);
        return panel;
    }

    /// <summary>
    /// One string for each event, in the order sent, cut down to the three pairs that tell the
    /// openings and closings apart.
    /// </summary>
    private static string[] Reports() => CalyxDesktopSdk.EventsNamed("LimitGift")
        .Select(e => string.Join(",", e.OwnPairs.Where(p => p.Key is "type" or "intervalTime" or "showTime").Select(p => p.Key + "=" + p.Value))).ToArray();

    private static List<Triangle<int, int, int>> Goods(string text) => Table.string2List_Triangle_int_int_int(text);

    [Theory]
    // coins first: group n, from slot 0
    [InlineData("1:500:0", "group=1 slots=0 nums=500")]
    [InlineData("1:500:0,101:1:0", "group=2 slots=0,1 nums=500,1")]
    [InlineData("1:500:0,101:1:0,102:2:0", "group=3 slots=0,1,2 nums=500,1,2")]
    [InlineData("1:500:0,101:1:0,102:2:0,103:3:0", "group=4 slots=0,1,2,3 nums=500,1,2,3")]
    // other goods first: slot 0 unused, group n + 1 from slot 1
    [InlineData("101:3:0", "group=2 slots=1 nums=3")]
    [InlineData("101:3:0,102:1:0", "group=3 slots=1,2 nums=3,1")]
    [InlineData("101:3:0,102:1:0,103:2:0", "group=4 slots=1,2,3 nums=3,1,2")]
    // too many: the groups stay as they were
    [InlineData("101:3:0,102:1:0,103:2:0,105:1:0", "group=none slots= nums=")]
    [InlineData("1:1:0,101:1:0,102:1:0,103:1:0,105:1:0", "group=none slots= nums=")]
    public void The_rewards_take_the_group_that_fits_their_number_and_first_goods(string content, string shown)
    {
        var panel = Open(2);
        // Opening gift 2 has already shown a group for its own rewards. Without this reset the
        // rows that expect no group would find that one.
        foreach (var g in new[] { panel.reward1Go, panel.reward2Go, panel.reward3Go, panel.reward4Go }) g!.SetActive(false);
        // The 2 is the gift's id, which comes back in the logged error.
        panel.ShowRewards(Goods(content), 2);
        var groups = new[] { panel.reward1Go, panel.reward2Go, panel.reward3Go, panel.reward4Go };
        var lists = new[] { panel.reward1List, panel.reward2List, panel.reward3List, panel.reward4List };
        // Gives -1 when no group is active, which the next lines turn into "none" and an empty
        // slot list. For "101:3:0" it gives index 1, shown as group 2, with the reward in slot 1.
        var active = Array.FindIndex(groups, g => g!.activeSelf);
        var slots = active < 0 ? [] : lists[active].Select((s, i) => (s, i)).Where(x => x.s.gameObject.activeSelf).ToList();
        Assert.Equal(shown, $"group={(active < 0 ? "none" : (active + 1).ToString())} slots={string.Join(",", slots.Select(x => x.i))} nums={string.Join(",", slots.Select(x => x.s._numTxt!.text))}");
        if (content.Split(',').Length == 5) Assert.Contains(Errors, e => e.Contains("error reward count : id:2"));
    }

    [Fact]
    public void A_coin_sale_gift_shows_its_coin_price_and_no_money_price()
    {
        var panel = Open(8);
        Assert.True(panel.m_CoinSaleGo!.activeSelf);
        Assert.Equal("500", panel.m_CoinPrice!.text);
        Assert.False(panel._buttonText!.gameObject.activeSelf);
        // Opened after the coin sale on purpose: the money price hidden for gift 8 must be showing
        // for gift 2.
        var money = Open(2);
        Assert.Equal("$2.99", money._buttonText!.text);
        Assert.True(money._buttonText.gameObject.activeSelf);
    }

    [Fact]
    public void Each_opening_reports_the_seconds_since_the_previous_one_and_each_closing_the_seconds_it_was_open()
    {
        var panel = Open(2);
        // The opening has stored its own time, from which the next opening is measured.
        Assert.Equal(Now, Record.LevelGifts[2].field3);
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now + 50));
        panel.Hide(true);
        Host.Frame();
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now + 80));
        Open(2);
        // The record held 0 before the first opening, so its interval is the whole clock value
        // Now. The closing at Now + 50 still counts from that 0 and adds 50 seconds shown. The
        // second opening at Now + 80 counts from the first, which gives 80.
        Assert.Equal(new[]
        {
            $"type=1,intervalTime={Now},showTime=0",
            $"type=3,intervalTime={Now + 50},showTime=50",
            "type=1,intervalTime=80,showTime=0",
        }, Reports());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_purchase_closes_the_panel_without_the_next_pop_up_and_a_close_shows_it(bool bought, bool nextShown)
    {
        var panel = Open(2);
        // Gift 8 waits under the same panel name, so a visible panel after the close is the next
        // pop-up and not the old one.
        PopStackManager.Instance.Push(UILimitGift.PanelName, 8);
        if (bought) EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, Table.Store.Get(11002));
        else panel.Hide(false);
        Host.Seconds(1);
        Assert.Equal(nextShown, UI.IsUIVisible(UILimitGift.PanelName));
        // The close takes gift 8 off the stack to show it; the purchase leaves it there, waiting.
        Assert.Equal(nextShown ? 0 : 1, PopStackManager.Instance.PopStack.Count);
        Assert.Equal(bought ? 1 : -1, Record.LevelGifts[2].field2);
    }

    [Fact]
    public void The_first_tap_on_the_coins_puts_the_gifts_on_show_before_the_shop_and_later_taps_open_the_shop()
    {
        UIShop.RegisterTemplate();
        var coins = Item(TopBarType.Coin);
        coins.BtnClicked(coins.gameObject);
        Host.Seconds(1);
        // the last gift on show comes first
        Assert.Equal(8, UI.GetUI<UILimitGift>(UILimitGift.PanelName)!._levelGiftId);
        Assert.True(UI.IsUIVisible(UILimitGift.PanelName));
        // Gift 8 has left the stack to be shown, so what remains is gift 2 and then the shop,
        // opened with -1 because no outside action asked for it.
        Assert.Equal(new[] { "UILimitGift 2", "Shop/UIShop -1" },
            PopStackManager.Instance.PopStack.Select(p => p.UIName + " " + string.Join(",", p.objs ?? [])));
        Assert.True(Gifts.IsBeforeOpenShop);
        Assert.Equal(1, Gifts.ExternalAction);
        // The true closes the panel without bringing up the next pop-up; together with the cleared
        // stack it leaves nothing that could open the shop except the second tap.
        UI.HideUI(UILimitGift.PanelName, true);
        PopStackManager.Instance.Clear();
        coins.BtnClicked(coins.gameObject);
        Host.Seconds(1);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIShop));
        Assert.Empty(PopStackManager.Instance.PopStack);
        // a refresh starts over: the next tap queues the gifts again
        Gifts.Refresh();
        Assert.False(Gifts.IsBeforeOpenShop);
        Assert.Equal(-1, Gifts.ExternalAction);
        Assert.Equal(new[] { 2, 8 }, Gifts.ShowingList.Select(r => r.Id));
    }

    /// <summary>
    /// The number at the end of the name picks the place in the list of gifts on show: slot 0 takes
    /// gift 2, slot 1 gift 8.
    /// </summary>
    private static SideButtonLevelGift Button(int slot) => TestSideButton.Make<SideButtonLevelGift>("LevelGiftBtn" + slot);

    /// <summary>
    /// The gift ends at Now - 100 + 3600 = Now + 3500. At 3499 one second is left and the tap opens
    /// the panel; at 3500 none is left and the tap does nothing.
    /// </summary>
    [Theory]
    [InlineData(3499, true)]
    [InlineData(3500, false)]
    [InlineData(3600, false)]
    public void The_side_button_opens_its_gift_up_to_one_second_before_its_end(int after, bool opens)
    {
        var button = Button(0);
        Assert.True(button.IsEnable());
        Assert.Equal((2, Now - 100, 3600, "11002"), (button._levelGiftId, button._levelGiftTriggerTime, button._levelGiftRemainTime, button._productId));
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now + after));
        button.OnPointerClick(button.gameObject);
        Assert.Equal(opens, UI.IsUIVisible(UILimitGift.PanelName));
    }

    [Fact]
    public void The_side_button_goes_once_its_slot_empties()
    {
        var first = Button(0);
        var second = Button(1);
        var third = Button(2);
        Assert.False(third.IsEnable());
        // Sets each button's visibility from its slot, so that the later disappearance is a real
        // change.
        foreach (var b in new[] { first, second }) b.SetVisible(b.IsEnable(), true);
        Assert.True(second.IsVis);
        // Buying gift 2 shortens the list from 2, 8 to 8 alone. Gift 8 moves up to slot 0 and slot
        // 1 empties, so it is the second button that goes, although the first one's gift was
        // bought.
        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, true, Table.Store.Get(11002));
        Host.Seconds(1);
        Assert.False(second.IsVis);
        Assert.False(second.MainRect.gameObject.activeSelf);
        Assert.True(first.IsVis);
        Assert.Equal(8, first._levelGiftId);
    }
}
