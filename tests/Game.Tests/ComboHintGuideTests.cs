using System.Globalization;
using Engine.UI;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The combo-hint guide on the real play screen with the game's own Guide table: a broken combo offers its
/// continuation, and with exactly one combo hint in stock the continue-combo button is circled; a tap on the highlight
/// uses it once, the combo goes on and the group is saved for good. Before the button's unlock level no continuation
/// is offered at all.
/// </summary>
public class ComboHintGuideTests : PlayScreenTest
{
    private const int ComboGroup = 10005, ComboStep = 1013;

    public ComboHintGuideTests()
    {
        Write("Guide", File.ReadAllText(Path.Combine(RealContent, "Table", "Guide.json")));
        GuideTemplates.RegisterAll();
        foreach (var g in new[] { 10001, 10002, 10003, 10004 }) User.SaveGuide(g);
    }

    private static SkillInfo Skills => DataManager.Instance.skillInfo;

    private GuideUI? Step(int id) =>
        UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy && g.m_CurrentStage == UILifeCircle.ShowEnd && g.guide?.Id == id ? g : null;

    /// <summary>Level 3 with a combo award of 2 and the combo hint unlocked after <paramref name="openLevel"/>: two words in a row, then a wrong one.</summary>
    private CommonPlay BreakACombo(int stock, int openLevel = 0)
    {
        Write("UnlockConfig", "{ \"ComboHint_Open_Level\": " + openLevel.ToString(CultureInfo.InvariantCulture) + " }");
        Table.UnlockConfig.Clear();
        Skills.comboHintsCount = stock;
        var play = Enter(CoinWord);
        LevelManager.Instance!.SetComboAward(2, new List<Triangle<int, int, int>> { new(1, 10, 0) });
        play.comboInfo!.Init(0, 0);
        play.ComboSkillClick(1, true);
        play.ComboSkillClick(1, true);
        Host.Seconds(2.5f);
        play.StatisticsCombo(true, 0, true);
        Host.Seconds(1.5f);
        return play;
    }

    [Theory]
    [InlineData(1, 0, true, true)]
    [InlineData(0, 0, true, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(1, 3, false, false)]
    public void The_continue_combo_button_is_circled_only_when_it_is_offered_with_exactly_one_combo_hint(int stock, int openLevel, bool offered, bool shown)
    {
        var play = BreakACombo(stock, openLevel);
        var button = play.skillController!.comboHint!;
        Assert.Equal(offered, LevelStat.IsWaitCombo());
        Assert.Equal(offered, button.gameObject.activeInHierarchy);
        Assert.Equal(shown, Step(ComboStep) != null);
        if (!shown)
        {
            Assert.Equal(0, GuideMananger.Instance.CurentStep);
            return;
        }
        var guide = Step(ComboStep)!;
        Assert.Same(button.transform, guide.targetPos);
        Assert.True(guide.CircleImage!.gameObject.activeSelf);
        Assert.Equal(LanguageTool.Get("Guide_14"), guide.tipText!.text);
        Assert.NotEqual("Guide_14", guide.tipText.text);
    }

    [Fact]
    public void A_tap_on_the_highlight_uses_the_combo_hint_once_continues_the_combo_and_saves_the_group()
    {
        var play = BreakACombo(1);
        var guide = Step(ComboStep)!;
        var coins = User.Coins;
        Assert.True(UIAutomation.Click(Host, guide.GuideButton!.gameObject));
        Assert.Equal(0, Skills.comboHintsCount);
        Assert.Equal(coins, User.Coins);
        Assert.False(LevelStat.IsWaitCombo());
        Assert.Equal(play.GetHighestCombo() + 1, play.comboTimes);
        Assert.Contains(ComboGroup, User.AlreadyGuide);
        Assert.Equal(0, GuideMananger.Instance.CurentGoupId);
        Until(() => !UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void A_player_who_finished_the_combo_hint_guide_never_sees_it_again_also_after_the_guide_is_read_anew()
    {
        User.SaveGuide(ComboGroup);
        GuideMananger.Instance.Refresh();
        var play = BreakACombo(1);
        Assert.True(play.skillController!.comboHint!.gameObject.activeInHierarchy);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Equal(0, GuideMananger.Instance.CurentStep);
        Assert.Equal(1, Skills.comboHintsCount);
    }
}
