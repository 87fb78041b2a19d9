/*
 * Drives the combo of a play screen through right and wrong answers and checks its counters, saved
 * state, award and display. A test first enters a level, through EnterWithAward when it needs an
 * award, then calls ComboSkillClick for right answers and StatisticsCombo(true, 0, true) for a
 * wrong one. Counters and saved data are read straight after the call, while animated parts are
 * read after Host has run some game time. The state is spread over the play screen, LevelManager
 * and LevelStat, so the level has to be entered before anything else.
 */
using Engine.Animation;
using Engine.Platform;

namespace Game.Tests;

/// <summary>How accepted and wrong answers grow, break, continue and pay the combo on the play screen.</summary>
public class ComboRuleTests : PlayScreenTest
{
    /// <summary>
    /// Gives the entered level an award of 10 flowers for a combo of comboMax. The award is set
    /// before comboInfo.Init so that the display is initialised with it in place.
    /// </summary>
    private CommonPlay EnterWithAward(int comboMax)
    {
        var play = Enter(Crossing);
        LevelManager.Instance!.SetComboAward(comboMax, new List<Triangle<int, int, int>> { new(3, 10, 0) });
        play.comboInfo!.Init(0, 0);
        return play;
    }

    /// <summary>
    /// Looks the entry up anew at each use, so it shows the state after the latest answer: (1, -1)
    /// while a broken combo waits, (-1, -1) once the offer is cleared.
    /// </summary>
    private static Int2 WaitCombo => LevelStat.StatLevel[BasePlay.WaitComboKey];

    /// <summary>
    /// The first right answer leaves the combo at 0, so n answers reach n - 1: three give 2 and
    /// miss the maximum of 3, four give 3 and win. The win delay is 4 instead of 3 when the award
    /// falls together with the last word.
    /// </summary>
    [Theory]
    [InlineData(3, false, 3)]
    [InlineData(4, false, 3)]
    [InlineData(4, true, 4)]
    public void With_combo_max_3_the_fourth_right_answer_in_a_row_wins_the_award(int answers, bool lastAnswer, float winDelay)
    {
        var play = EnterWithAward(3);
        var flowers = play.totalGetFlowers;
        // With the level's words already marked as found, the winning answer counts as the last
        // one.
        if (lastAnswer) play.alreadyFindAnswerWordList.AddRange(play.allWords.Select(w => w.answer));
        for (var i = 0; i < answers; i++) play.ComboSkillClick(1, true);
        var won = answers >= 4;
        Assert.Equal(won, play.isFinishCombo);
        Assert.Equal(won, LevelManager.Instance!.IsFinishExtraAward);
        Assert.Equal(winDelay, play.gameWinDelay);
        Assert.Equal(flowers + (won ? 10 : 0), play.totalGetFlowers);
        // The flags and flowers above change within the calls; the success icons are read after
        // 2.1 seconds of play.
        Host.Seconds(2.1f);
        Assert.Equal(won, play.comboInfo!.SuccessGo!.activeSelf);
        Assert.Equal(won, play.comboInfo.AwardSuccessIcon!.activeSelf);
        Assert.Equal(answers - 1, play.GetHighestCombo());
    }

    [Fact]
    public void A_wrong_answer_after_combo_2_waits_to_be_continued_once_and_two_right_answers_clear_it()
    {
        var play = EnterWithAward(5);
        for (var i = 0; i < 3; i++) play.ComboSkillClick(1, true);
        Host.Seconds(2f);

        play.StatisticsCombo(true, 0, true);
        Assert.Equal((1, -1), (WaitCombo.field1, WaitCombo.field2));
        // The offer must be in the stored text right after the wrong answer, not just in the
        // memory read above.
        Assert.Contains("\"WaitCombo\"", PlayerPrefs.GetString(LevelStat.PrefKey(0), ""), StringComparison.Ordinal);
        Assert.True(LevelStat.IsWaitCombo());
        Assert.Equal(0, play.comboTimes);
        Assert.Equal(2, play.GetHighestCombo());
        var badge = play.comboInfo!.circleComboAnim!;
        // The animator needs a frame to enter the badge state before its name can be read.
        Host.Frame();
        Assert.True(badge.GetCurrentAnimatorStateInfo(0).IsName(ComboInfo.ContinueBadgeState));
        Host.Seconds(0.5f);
        Assert.Equal(LanguageTool.Get(ComboInfo.ContinueTipText), play.comboInfo.ComboShowText!.Find("Text")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.False(play.comboInfo.ComboShowText.Find("Text/Num")!.gameObject.activeSelf);
        Host.Seconds(1.8f);
        Assert.False(badge.gameObject.activeSelf);
        Assert.Equal(ComboInfo.EmptyFill, play.comboInfo.FillImage!.fillAmount, 3);

        // a second wrong answer breaks the display and offers nothing new
        play.StatisticsCombo(true, 0, true);
        Host.Seconds(0.5f);
        Assert.Equal(1, WaitCombo.field1);
        Assert.Equal(0f, play.comboInfo.ComboShowText.localScale.X, 3);

        // The offer survives the first right answer and is cleared by the second; the button's
        // scale is read 0.3 seconds later, when it has shrunk to 0.
        play.ComboSkillClick(1, true);
        Assert.True(LevelStat.IsWaitCombo());
        play.ComboSkillClick(1, true);
        Assert.Equal((-1, -1), (WaitCombo.field1, WaitCombo.field2));
        Host.Seconds(0.3f);
        Assert.Equal(0f, play.skillController!.comboHint!.transform.localScale.X, 3);
    }

    [Fact]
    public void Without_an_award_a_wrong_answer_resets_the_combo_and_offers_no_continuation()
    {
        var play = Enter(Crossing);
        Assert.False(play.comboInfo!.AwardBarObj!.activeSelf);
        for (var i = 0; i < 3; i++) play.ComboSkillClick(1, true);
        play.StatisticsCombo(true, 0, true);
        Assert.Equal(0, play.comboTimes);
        Assert.Equal(2, play.GetHighestCombo());
        Assert.False(LevelStat.IsWaitCombo());
        // Searches the stored text for a waiting entry with field1 at 1, so an entry with another
        // value would still pass.
        Assert.DoesNotContain("WaitCombo\":{\"field1\":1", PlayerPrefs.GetString(LevelStat.PrefKey(0), ""), StringComparison.Ordinal);
        Host.Seconds(0.6f);
        Assert.Equal(0f, play.comboInfo.ComboShowText!.localScale.X, 3);
    }

    /// <summary>
    /// SetCurCombo(3) stores 3 in the progress at once. The wrong answer then stores 0 when there
    /// is an award; without one the stored 3 stays, although the running combo is reset.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void A_wrong_answer_saves_the_broken_combo_only_in_a_level_with_an_award(bool award, int savedCombo)
    {
        var play = award ? EnterWithAward(5) : Enter(Crossing);
        play.SetCurCombo(3);
        Assert.Equal(3, LevelManager.ReadCommonLevelProgress()!.comboTimes);
        play.StatisticsCombo(true, 0, true);
        Assert.Equal(savedCombo, LevelManager.ReadCommonLevelProgress()!.comboTimes);
    }

    [Fact]
    public void Winning_the_award_saves_it_with_the_progress()
    {
        var play = EnterWithAward(1);
        // A single call with 2 is enough to reach a maximum of 1.
        play.ComboSkillClick(2, true);
        Assert.Equal(1, LevelManager.ReadCommonLevelProgress()!.isComboGift);
    }

    [Fact]
    public void Winning_the_award_reports_it_once_with_the_activity_and_the_level()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var play = EnterWithAward(1);
        // Events sent earlier stay in the list, so they are counted first and skipped below. The
        // second answer comes after the win and must add no further event.
        var before = CalyxDesktopSdk.EventsNamed("ComboReward").Count;
        play.ComboSkillClick(2, true);
        play.ComboSkillClick(1, true);
        var sent = CalyxDesktopSdk.EventsNamed("ComboReward").Skip(before);
        Assert.Equal(new[] { "actId=0", "level=" + play.GetCurLevel().ToString(System.Globalization.CultureInfo.InvariantCulture) },
            Assert.Single(sent).OwnPairs.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void The_continue_button_sets_the_combo_and_skills_add_to_it()
    {
        var play = EnterWithAward(5);
        // Setting 3 and adding 2 gives 5, which shows that the skill adds to the set value instead
        // of replacing it.
        play.SetCurCombo(3);
        play.ComboSkillClick(2, true);
        Assert.Equal(5, play.comboTimes);
        // With false each call raises continuousTimes by one, here to 2; with true it goes back to
        // 0.
        play.StatisticsContinuousRightAnswer(false, "EAT");
        play.StatisticsContinuousRightAnswer(false, "ATE");
        Assert.Equal(2, play.continuousTimes);
        play.StatisticsContinuousRightAnswer(true, "");
        Assert.Equal(0, play.continuousTimes);
    }
}
