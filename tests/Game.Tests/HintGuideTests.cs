using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The hint guide of level 2 on the real play screen with the game's own Guide table: the bulb circled once the wheel
/// is built, a tap on the highlight using the real button once, input held until the next tip has shown, and the
/// group saved by that tip's button for good.
/// </summary>
public class HintGuideTests : PlayScreenTest
{
    private const int HintGroup = 10002, HintStep = 1007, HintTip = 1008, TaskGroup = 10003;

    public HintGuideTests()
    {
        Write("Guide", File.ReadAllText(Path.Combine(RealContent, "Table", "Guide.json")));
        GuideTemplates.RegisterAll();
    }

    /// <summary>A player past the first level and the first task's guide, with the starting three hints.</summary>
    private void PastTheFirstLevel()
    {
        User.SaveGuide(GuideMananger.SwipeGroupId);
        User.SaveGuide(TaskGroup);
        DataManager.Instance.skillInfo.hintsCount = 3;
    }

    private GuideUI? Step(int id) =>
        UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy && g.m_CurrentStage == UILifeCircle.ShowEnd && g.guide?.Id == id ? g : null;

    private GuideUI WaitStep(int id)
    {
        Until(() => Step(id) != null);
        return Step(id)!;
    }

    [Theory]
    [InlineData(FourInARow, true)]
    [InlineData(CoinWord, false)]
    [InlineData(SevenLetters, false)]
    public void The_bulb_is_circled_once_the_wheel_is_built_only_on_level_2(int level, bool shown)
    {
        PastTheFirstLevel();
        var play = Enter(level);
        Host.Seconds(1.5f);
        Assert.Equal(shown, Step(HintStep) != null);
        if (!shown)
        {
            Assert.Equal(0, GuideMananger.Instance.CurentStep);
            return;
        }
        var guide = Step(HintStep)!;
        Assert.True(play.pan!.isBuilt);
        Assert.Same(play.skillController!.normalHint!.transform, guide.targetPos);
        Assert.True(guide.CircleImage!.gameObject.activeSelf);
        Assert.False(guide.skipGuideBtn!.gameObject.activeSelf);
        Assert.Equal(LanguageTool.Get("Guide_7"), guide.tipText!.text);
        Assert.NotEqual("Guide_7", guide.tipText.text);
    }

    [Fact]
    public void A_tap_on_the_highlight_uses_one_hint_and_input_waits_for_the_tip_whose_button_saves_the_group()
    {
        PastTheFirstLevel();
        var play = Enter(FourInARow);
        var guide = WaitStep(HintStep);
        var coins = User.Coins;
        var bulb = play.skillController!.normalHint!.gameObject;

        // the highlight takes the tap, nothing above it, and the real button is used once
        Assert.True(UIAutomation.Click(Host, guide.GuideButton!.gameObject));
        Assert.Equal(2, DataManager.Instance.skillInfo.hintsCount);
        Assert.Equal(coins, User.Coins);
        Assert.Single(play.allCells, c => c.hasFind);

        // until the tip has shown, the screen takes no input: the bulb cannot be used again
        Assert.True(UI.MaskCount > 0);
        Host.Seconds(0.35f);
        Assert.False(UIAutomation.Click(Host, bulb));
        Assert.Equal(2, DataManager.Instance.skillInfo.hintsCount);

        var tip = WaitStep(HintTip);
        Assert.Equal(0, UI.MaskCount);
        Assert.Equal(LanguageTool.Get("Guide_8"), tip.tipText!.text);
        Assert.DoesNotContain(HintGroup, User.AlreadyGuide);
        Assert.True(UIAutomation.Click(Host, tip.skipGuideBtn!.gameObject));
        Until(() => !UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Contains(HintGroup, User.AlreadyGuide);
        Assert.Equal(0, GuideMananger.Instance.CurentGoupId);
        Assert.Equal(2, DataManager.Instance.skillInfo.hintsCount);

        // the bulb answers the player directly again
        Assert.True(UIAutomation.Click(Host, bulb));
        Assert.Equal(1, DataManager.Instance.skillInfo.hintsCount);
    }

    [Fact]
    public void A_player_who_finished_the_hint_guide_never_sees_it_again_also_after_the_guide_is_read_anew()
    {
        PastTheFirstLevel();
        User.SaveGuide(HintGroup);
        GuideMananger.Instance.Refresh();
        Enter(FourInARow);
        Host.Seconds(2);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Equal(0, GuideMananger.Instance.CurentStep);
        Assert.Equal(3, DataManager.Instance.skillInfo.hintsCount);
    }
}
