/*
 * Checks the piggy bank's coins-added panel, bank panel and side button against one table row with
 * steps 600, 1200 and 1800. The constructor writes the tables, freezes the device clock, registers
 * the two panels' templates and opens bank 1, so every test starts with that bank open. A test
 * then sets the coins in the player record, shows a view, lets the host run where the view needs
 * time, and reads the view's fields or the record. Tests that need no open bank mark bank 1 as
 * bought.
 */
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The piggy bank's views: the coins-added panel (what it adds for its arguments, its five coin sounds), the bank
/// panel's figures and buy button for the coins held, and the side button's text and shake.
/// </summary>
public class PiggyBankPanelTests : TopBarTest
{
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public PiggyBankPanelTests()
    {
        Write("Sound", """{"sfx_common_getcoins": "sfx_common_getcoins", "sfx_special_panel_show": "sfx_special_panel_show", "sfx_btn_normal": "sfx_btn_normal"}""");
        Write("PiggyBank", """
            [ {"Id": 1, "StoreId": 701, "RemainTime": 3600, "TriggerLevel": 5, "RewardCoinList": "600,1200,1800", "MinCollectCoin": 600,
               "Des": "Piggy_Des_1,Piggy_Des_2,Piggy_Des_3"} ]
            """);
        Write("Store", """[ { "Id": 10701, "Platform": 2, "ProductId": "piggy_1", "Name": "Store_PiggyBank_1", "Content": "", "Price": 199, "Type": 4 } ]""");
        Framework.Tables.Table.Clear();
        DeviceClock.Current = new FixedDeviceClock(Start);
        SoundPlay.Init();
        UIGetPiggyBankCoin.RegisterTemplate();
        UIPiggyBank.RegisterTemplate();
        User.Level = 10;
        // Opens bank 1 before a test sets its coins, because opening a bank empties them. Level 10
        // is past the row's trigger level 5, and the fixed clock never reaches the end of its 3600
        // seconds.
        Assert.Equal(1, CommonUtil.IsOpenedPiggyBank());
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>
    /// Counts coin sounds through the log: each line in Errors that names the clip's path counts as
    /// one.
    /// </summary>
    private int CoinSounds() => Errors.Count(l => l.Contains("Audios/Sound/sfx_common_getcoins]", StringComparison.Ordinal));

    [Fact]
    public void The_coins_added_panel_adds_its_coins_and_drops_five_coin_sounds_from_one_second_on()
    {
        Record.PiggyBankCoin = 100;
        // Two arguments reach the panel: the coins to add, 50, and an array that stays one
        // argument. 100 held plus 50 gives 150, already in the record before a frame runs.
        UI.ShowUI(UIGetPiggyBankCoin.PanelName, 50, new object?[] { 14 });
        Assert.Equal(150, Record.PiggyBankCoin);
        Host.Seconds(0.95f);
        Assert.Equal(0, CoinSounds());
        // Brings the time to 1.40 s, so all five sounds must fall between 0.95 s and 1.40 s.
        Host.Seconds(0.45f);
        Assert.Equal(5, CoinSounds());
        Host.Seconds(2);
        Assert.Equal(5, CoinSounds());
        Assert.False(UI.IsUIVisible(UIGetPiggyBankCoin.PanelName));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_coins_added_panel_opened_with_another_argument_count_adds_nothing(int count)
    {
        Record.PiggyBankCoin = 100;
        // The array is spread into the argument list, so the panel gets one or three arguments.
        // Either count is refused with a log line, and the 100 coins stay.
        UI.ShowUI(UIGetPiggyBankCoin.PanelName, Enumerable.Repeat<object?>(50, count).ToArray());
        Assert.Equal(100, Record.PiggyBankCoin);
        Assert.Contains(Errors, l => l.Contains("UIGetPiggyBankCoin: opened with", StringComparison.Ordinal));
    }

    /// <summary>
    /// The index of the highest step not above the coins is the third value, or -1 below 600: 1300
    /// passes 1200 but not 1800, giving 1. The fill is not always coins over 1800, which would be
    /// 0.278 for 500 and 0.333 for 600.
    /// </summary>
    [Theory]
    [InlineData(500, false, -1, 0.25f)]
    [InlineData(600, true, 0, 0.3f)]
    [InlineData(1300, true, 1, 1300f / 1800)]
    public void The_bank_panel_shows_the_step_reached_the_fill_and_sells_from_the_minimum(int coins, bool buyable, int reached, float fill)
    {
        Record.PiggyBankCoin = coins;
        var panel = Assert.IsType<UIPiggyBank>(UI.ShowUI(UIPiggyBank.PanelName));
        Host.Seconds(0.5f);
        Assert.Equal(coins.ToString(), panel.m_CurrentCollectCoinText!.text);
        Assert.Equal(fill, panel.m_ProgressImg!.fillAmount, 3);
        Assert.Equal(buyable, panel.m_BuyBtnObj!.GetComponent<Button>()!.interactable);
        var markers = panel.m_PiggyRewardContent!.GetComponentsInChildren<PiggyRewardItem>(true);
        Assert.Equal(new[] { 600, 1200, 1800 }, markers.Select(m => m.m_TargetCoin));
        // With -1 no index matches, so no marker may show its flag.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == reached), markers.Select(m => m.m_RightFlag!.activeSelf));
        // Text keys count from 1 and steps from 0, so step 1 reads Piggy_Des_2.
        Assert.Equal(reached < 0 ? "" : LanguageTool.Get("Piggy_Des_" + (reached + 1)), panel.m_DesText!.text);
        Assert.StartsWith(LanguageTool.Get("Piggy_Button") + " ", panel.m_BuyBtnText!.text);
    }

    [Fact]
    public void The_bank_panel_brings_coins_above_the_capacity_down_to_it_and_hides_the_bar_when_full()
    {
        Record.PiggyBankCoin = 2500;
        var panel = Assert.IsType<UIPiggyBank>(UI.ShowUI(UIPiggyBank.PanelName));
        Host.Seconds(0.5f);
        // The record itself is cut to the last step, 1800, not just the figure on the panel.
        Assert.Equal(1800, Record.PiggyBankCoin);
        Assert.False(panel.m_ProgressObj!.activeSelf);
    }

    [Fact]
    public void Without_an_open_bank_the_bank_panel_hides_itself()
    {
        // Bought takes the place of the end time. The table has no second row, so no other bank
        // can open instead.
        Record.PiggyBankReward[1] = PiggyBankRules.Bought;
        UI.ShowUI(UIPiggyBank.PanelName);
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIPiggyBank.PanelName));
    }

    [Theory]
    [InlineData(300, "300", false)]
    [InlineData(600, "600", true)]
    [InlineData(1800, "Full", true)]
    [InlineData(2400, "Full", true)]
    public void The_side_button_shows_the_coins_up_to_full_and_shakes_from_the_minimum(int coins, string text, bool shakes)
    {
        var group = UIKit.Rect("Group", UI.transform);
        PiggyBankTemplates.AddSideButton(group);
        var button = group.GetComponentInChildren<SideButtonPiggyBank>()!;
        Record.PiggyBankCoin = coins;
        // No frame passes between setting the coins and these checks, so text and shake must be
        // current once IsEnable returns.
        Assert.True(button.IsEnable());
        Assert.Equal(text, button.m_PiggyCoinText!.text);
        Assert.Equal(shakes, button.m_ShakeAni!.enabled);
    }

    [Fact]
    public void With_no_bank_open_the_side_button_is_off_and_stands_upright()
    {
        var group = UIKit.Rect("Group", UI.transform);
        PiggyBankTemplates.AddSideButton(group);
        var button = group.GetComponentInChildren<SideButtonPiggyBank>()!;
        Record.PiggyBankCoin = 900;
        Assert.True(button.IsEnable());
        // With 900 coins the button shakes, and these frames give it time to tilt. Without them
        // the upright check at the end would prove little.
        Host.Seconds(0.2f);
        Record.PiggyBankReward[1] = PiggyBankRules.Bought;
        Assert.False(button.IsEnable());
        Assert.False(button.m_ShakeAni!.enabled);
        Assert.Equal(System.Numerics.Quaternion.Identity, button.MainRect.localRotation);
    }
}
