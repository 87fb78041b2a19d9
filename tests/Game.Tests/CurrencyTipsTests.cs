/*
 * Opens the currency tip from the top bar or by pushing it directly, then reads which animation is
 * active, what it plays and how opaque it is. Time is advanced between the readings, since the tip
 * changes state while it fades.
 */
namespace Game.Tests;

/// <summary>
/// The currency help tip: the top bar's star and flower items open it for their currency, only that currency's
/// animation shows, held on "nothing" while it fades in and then playing "appear"; a tap hides it.
/// </summary>
public class CurrencyTipsTests : TopBarTest
{
    public CurrencyTipsTests()
    {
        UICurrencyTips.RegisterTemplate();
    }

    private UICurrencyTips Tip() => Assert.IsType<UICurrencyTips>(UI.GetUI(UICurrencyTips.PanelName));

    private static string? Playing(UICurrencyTips tip) => tip.m_CurrentSpineAni?.AnimationState?.GetCurrent(0)?.Animation.Name;

    [Theory]
    [InlineData(TopBarType.Star, "m_StarSpineAni")]
    [InlineData(TopBarType.Flower, "m_FlowerSpineAni")]
    public void A_top_bar_currency_opens_its_tip(TopBarType item, string animation)
    {
        ShowBar(item);
        Item(item).BtnClicked(Item(item).gameObject);
        Host.Seconds(0.5f);
        var tip = Tip();
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal(animation, tip.m_CurrentSpineAni!.name);
        // Every currency has its own animation object in the dictionary; exactly one may be
        // active, or two would overlap.
        Assert.Single(tip.m_EmptySpineDic.Values, a => a.gameObject.activeSelf);
    }

    [Fact]
    public void The_piggy_bank_tip_fades_in_on_nothing_then_plays_appear_and_a_tap_hides_it()
    {
        UI.PushUI(UIModuleEnum.UICurrencyTips, CommonSpineTipsType.PiggyBank);
        var tip = Tip();
        Assert.Equal(CommonSpineTipsType.PiggyBank, tip.m_CurrencyType);
        Assert.Same(tip.m_PiggyBankSpineAni, tip.m_CurrentSpineAni);
        Assert.Equal(new[] { tip.m_PiggyBankSpineAni }, tip.m_EmptySpineDic.Values.Where(a => a.gameObject.activeSelf));
        Assert.Equal(UICurrencyTips.Nothing, Playing(tip));
        // Read before any frame has run, so the fade has barely begun. By about 0.15 s later the
        // animation is fully opaque and has switched to appear.
        Assert.True(tip.m_CurrentSpineAni!.color.a < 0.5f);
        Host.Frame();
        Assert.Equal(UICurrencyTips.Nothing, Playing(tip));
        Host.Seconds(0.15f);
        Assert.Equal(UICurrencyTips.Appear, Playing(tip));
        Assert.Equal(1f, tip.m_CurrentSpineAni.color.a, 3);

        tip.m_ClickArea!.onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(tip));
        // Hiding puts the animation back on nothing with alpha 0, the state from which the next
        // fade starts.
        Assert.Equal(UICurrencyTips.Nothing, Playing(tip));
        Assert.Equal(0f, tip.m_CurrentSpineAni.color.a, 3);
    }

    [Fact]
    public void Without_an_argument_the_last_currency_shows_again()
    {
        UI.PushUI(UIModuleEnum.UICurrencyTips, CommonSpineTipsType.Flower);
        Tip().m_ClickArea!.onClick.Invoke();
        Host.Seconds(1);
        // The currency survives hiding, so pushing the tip without an argument keeps Flower from
        // the first showing.
        UI.PushUI(UIModuleEnum.UICurrencyTips);
        Assert.Equal(CommonSpineTipsType.Flower, Tip().m_CurrencyType);
    }
}
