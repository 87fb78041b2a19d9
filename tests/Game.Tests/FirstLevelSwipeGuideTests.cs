using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The first level's swipe guide on the real play screen with the game's own Guide table: its tip, the wheel lit in
/// a hole while a finger swipes a word, the player's word ending the step, and the group saved for good.
/// </summary>
public class FirstLevelSwipeGuideTests : PlayScreenTest
{
    public FirstLevelSwipeGuideTests()
    {
        Write("Guide", File.ReadAllText(Path.Combine(RealContent, "Table", "Guide.json")));
        GuideTemplates.RegisterAll();
    }

    private GuideUI? Step(int id) =>
        UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy && g.m_CurrentStage == UILifeCircle.ShowEnd && g.guide?.Id == id ? g : null;

    private GuideUI WaitStep(int id)
    {
        Until(() => Step(id) != null);
        return Step(id)!;
    }

    [Fact]
    public void The_guide_leads_a_new_player_through_two_swiped_words_and_is_saved_when_they_are_found()
    {
        var play = Enter(Crossing);
        var a = new Automation(Host);
        var tip = WaitStep(1001);
        Assert.Equal(LanguageTool.Get("Guide_1"), tip.tipText!.text);
        Assert.False(tip.GuideButton!.gameObject.activeSelf);
        UIAutomation.Click(Host, tip.skipGuideBtn!.gameObject);
        Host.Seconds(0.4f);
        Assert.Null(Step(1003));

        var swipe = WaitStep(1003);
        Assert.False(swipe.rectMask!.IsRaycast);
        Assert.Same(play.pan!.deskBg!.rectTransform, swipe.targetPos);
        Assert.True(swipe.Finger!.gameObject.activeSelf);
        Assert.True(LineDrawer.isGuideWord);
        Assert.Contains(LanguageTool.Get("Guide_16"), swipe.tipText!.text, StringComparison.Ordinal);
        // the finger swipes the wheel's first letters with the first two swapped, and the line drawer follows it
        var first = play.pan.panLetterList[1].letter;
        Until(() => play.pan.lineDrawer!.linkedWord.Length >= 2);
        Assert.StartsWith(first, play.pan.lineDrawer!.linkedWord, StringComparison.Ordinal);

        a.Run(PlayScriptVerbs.Spell(a, "eat"));
        Assert.Contains("EAT", play.alreadyFindAnswerWordList);
        var second = WaitStep(1004);
        Assert.Equal(LanguageTool.Get("Guide_4"), second.tipText!.text);
        UIAutomation.Click(Host, second.skipGuideBtn!.gameObject);
        WaitStep(1005);
        a.Run(PlayScriptVerbs.Spell(a, "ate"));
        Until(() => !UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Contains(GuideMananger.SwipeGroupId, User.AlreadyGuide);
        Assert.Equal(0, GuideMananger.Instance.CurentGoupId);
        Assert.False(LineDrawer.isGuideWord);
        Assert.Equal("", play.pan.lineDrawer.linkedWord);
    }

    [Theory]
    [InlineData("OWN", "WON", "Guide_15")]  // the player follows the first demonstration: the second shows the word across
    [InlineData("NOW", "WON", "Guide_15")]
    [InlineData("WON", "OWN", "Guide_16")]  // the word across is found: the second shows the word down again
    public void The_second_demonstration_of_the_first_level_draws_a_word_still_to_find(string firstWord, string shown, string tip)
    {
        // the game's own first level: WON across the bottom row, NOW and OWN down its sides
        Write("LevelData/En/Word", File.ReadAllText(Path.Combine(RealContent, "Table", "LevelData", "En", "Word.json")));
        var play = Enter(1);
        var a = new Automation(Host);
        UIAutomation.Click(Host, WaitStep(1001).skipGuideBtn!.gameObject);
        WaitStep(1003);
        var drawer = play.pan!.lineDrawer!;
        Until(() => drawer.linkedWord.Length == 3);
        Assert.Equal("OWN", drawer.linkedWord);
        a.Run(PlayScriptVerbs.Spell(a, firstWord));
        UIAutomation.Click(Host, WaitStep(1004).skipGuideBtn!.gameObject);
        var second = WaitStep(1005);
        Until(() => drawer.linkedWord.Length == 3);
        Assert.Equal(shown, drawer.linkedWord);
        Assert.DoesNotContain(shown, play.alreadyFindAnswerWordList);
        Assert.Equal(LanguageTool.Get(tip), second.tipText!.text);
        // the word the finger draws runs the way the tip says on the board
        var word = play.GetAllWords().Single(w => w.answer == shown);
        Assert.Equal(tip == "Guide_15", word.cellList.Select(c => c.transform.localPosition.Y).Distinct().Count() == 1);
    }

    [Fact]
    public void A_swipe_that_is_no_answer_leaves_the_step_and_the_finger_swipes_again()
    {
        var play = Enter(Crossing);
        var a = new Automation(Host);
        UIAutomation.Click(Host, WaitStep(1001).skipGuideBtn!.gameObject);
        var swipe = WaitStep(1003);
        a.Run(PlayScriptVerbs.Spell(a, "ta"));
        Host.Frame(3);
        Assert.Equal(1003, GuideMananger.Instance.CurentStep);
        Assert.True(swipe.Finger!.gameObject.activeSelf);
        Assert.True(swipe.wordTweener.IsPlaying());
        Assert.Empty(play.alreadyFindAnswerWordList);
    }

    [Fact]
    public void A_player_who_finished_the_swipe_guide_never_sees_it_again_also_after_the_guide_is_read_anew()
    {
        User.SaveGuide(GuideMananger.SwipeGroupId);
        User.SaveGuide(GuideMananger.FirstGroupId);
        GuideMananger.Instance.Refresh();
        Enter(Crossing);
        Host.Seconds(2);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Equal(0, GuideMananger.Instance.CurentStep);
    }

    [Fact]
    public void On_later_levels_the_swipe_guide_does_not_start()
    {
        Enter(FourInARow);
        Host.Seconds(2);
        Assert.NotEqual(GuideMananger.SwipeGroupId, GuideMananger.Instance.CurentGoupId);
    }
}
