/*
 * Plays words on a running play screen and checks what each one earns, which sound it asks for and
 * how long the wheel stays locked. The constructor writes the tables the judging reads; a test
 * then enters the Crossing level through EnterWithBonus. It passes words either through Judge,
 * which waits until the wheel can draw again, or straight to CheckAnswer when the state right
 * after the call matters. Time moves only as the host runs frames, so the waits pin down when
 * locks, flights and panels end. A second class checks the arithmetic and labels of the bonus
 * stages without a play screen.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// Swiped words judged on the play screen: new and repeated answers and bonus words, wrong words, crossing words
/// completed by one answer, the bonus flight's lock, the stage reward and the last-word reminder. Answers earn 2
/// flowers, bonus words 1; the bonus stages are 5 and 10 words (25 and 50 coins). Sounds show as the facade's
/// "not exist" lines, as the test content holds no clips.
/// </summary>
public class AnswerJudgingTests : PlayScreenTest
{
    /// <summary>
    /// The order matters: the rows are written first, then the tables are cleared so that they are
    /// read from the new content, and the sound player starts last because it depends on the Sound
    /// table.
    /// </summary>
    public AnswerJudgingTests()
    {
        Write("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "aloneLetterAwardCoin": 5, "normalWordAwardFlower": 2, "bonusAwardFlower": 1 }""");
        Write("ExtraWordAward", """[ { "Id": 1, "BonusNumber": 5, "Award": "1:25:0" }, { "Id": 2, "BonusNumber": 10, "Award": "1:50:0" } ]""");
        Write("Sound", """
            {
              "sfx_common_btn": "sfx_common_btn", "BGM_play1": "BGM_play1", "sfx_match": "match", "sfx_repeat": "repeat",
              "sfx_wrong": "wrong", "sfx_bouns_win": "bonus_win", "sfx_addScore": "add_score", "sfx_extra_collect": "coin_word",
              "sfx_common_gift_open": "gift_open", "sfx_lastword": "last_word"
            }
            """);
        Table.GameConst.Clear();
        Table.ExtraWordAward.Clear();
        Table.Sound.Clear();
        SoundPlay.Init();
    }

    /// <summary>
    /// Clips that tell how a word was judged. Other sounds, such as add_score, can be logged around
    /// them, so the tests look for the first clip of this set.
    /// </summary>
    private static readonly string[] JudgingClips = { "match", "repeat", "wrong", "bonus_win", "coin_word" };

    /// <summary>
    /// Cuts the clip name out of each logged error, from the end of the prefix to the last bracket:
    /// a line starting "[E]&gt; Sound [Audios/Sound/match]" gives "match". The names are the values
    /// of the Sound table, not its keys.
    /// </summary>
    private List<string> Clips() => Errors
        .Where(l => l.StartsWith("[E]> Sound [Audios/Sound/", StringComparison.Ordinal))
        .Select(l => l["[E]> Sound [Audios/Sound/".Length..l.LastIndexOf(']')])
        .ToList();

    /// <summary>
    /// The bonus words are added to the live level's list after entering, so a test chooses them
    /// without changing the level. The 1.2 seconds then pass before the first word is judged.
    /// </summary>
    private CommonPlay EnterWithBonus(params string[] bonusWords)
    {
        var play = Enter(Crossing);
        LevelManager.Instance!.ExtraWordsList.AddRange(bonusWords);
        Host.Seconds(1.2f);
        return play;
    }

    /// <summary>
    /// Waits for the wheel to unlock, so a following word does not fall into the lock of this one.
    /// Tests that look at the lock itself call CheckAnswer directly.
    /// </summary>
    private void Judge(BasePlay play, string word)
    {
        play.CheckAnswer(word, null);
        Until(() => play.pan!.lineDrawer!.CanDraw);
    }

    private static int Stat(string key) => LevelStat.StatLevel[key].field1;

    /// <summary>
    /// The repeat rows expect the same flowers, bonus count and combo as the first find alone: a
    /// repeat still returns true but earns nothing and leaves the combo as it was. A bonus word
    /// pays 1 flower and does not start a combo.
    /// </summary>
    [Theory]
    //          before        word   result  clip         flowers bonus errors  combo
    [InlineData(new string[0], "EAT", true, "match", 2, 0, 0, 0, 1)]
    [InlineData(new[] { "EAT" }, "EAT", true, "repeat", 2, 0, 0, 0, 1)]
    [InlineData(new string[0], "ETA", true, "bonus_win", 1, 1, 0, 0, 0)]
    [InlineData(new[] { "ETA" }, "ETA", true, "repeat", 1, 1, 0, 0, 0)]
    [InlineData(new string[0], "TAE", false, "wrong", 0, 0, 1, 1, 0)]
    public void Each_outcome_plays_its_sound_and_counts_what_it_earns(string[] before, string word, bool result, string clip,
        int flowers, int bonus, int totalError, int errorsInARow, int combo)
    {
        var play = EnterWithBonus("ETA");
        foreach (var w in before) Judge(play, w);
        // Marks how many clips the earlier words caused, so that only sounds after this point are
        // searched.
        var heard = Clips().Count;

        Assert.Equal(result, play.CheckAnswer(word, null));

        Assert.Equal(clip, Clips().Skip(heard).First(c => JudgingClips.Contains(c)));
        Assert.Equal(flowers, play.totalGetFlowers);
        Assert.Equal(bonus, User.ExtraWordCount);
        Assert.Equal(totalError, Stat("TotalError"));
        Assert.Equal(errorsInARow, Stat("ContinuerrorAnswer"));
        Assert.Equal(combo, play.comboTimes);
    }

    [Fact]
    public void A_right_word_resets_the_wrong_answers_in_a_row_but_not_the_total()
    {
        // Two wrong words bring both counters to 2; the right word then sets only the run back to
        // 0 and starts continuousTimes at 1.
        var play = EnterWithBonus();
        Judge(play, "TAE");
        Judge(play, "TTA");
        Judge(play, "EAT");
        Assert.Equal(2, Stat("TotalError"));
        Assert.Equal(0, Stat("ContinuerrorAnswer"));
        Assert.Equal(1, play.continuousTimes);
    }

    [Fact]
    public void A_word_that_is_both_an_answer_and_a_bonus_word_is_an_answer()
    {
        // EAT is put in the bonus list as well as being an answer of the level. The answer check
        // has to win on the first swipe and on the repeat, or the word would be counted as a
        // bonus.
        var play = EnterWithBonus("EAT");
        Assert.True(play.CheckAnswer("EAT", null));
        Assert.Equal(new[] { "EAT" }, play.alreadyFindAnswerWordList);
        Assert.Empty(play.alreadyFindExtraWordList);
        Assert.Equal(0, User.ExtraWordCount);
        var heard = Clips().Count;
        Assert.True(play.CheckAnswer("EAT", null));
        Assert.Equal("repeat", Clips().Skip(heard).First(c => JudgingClips.Contains(c)));
        Assert.Empty(play.alreadyFindExtraWordList);
    }

    [Fact]
    public void One_answer_that_finishes_a_crossing_word_pays_for_both_and_grows_the_combo_by_two()
    {
        var play = EnterWithBonus();
        // a hint opened the lower cells of ATE; EAT's A finishes it
        play.MultiCellsHint(new List<Cell> { At(play, 1, 1), At(play, 2, 1) });
        Assert.True(play.CheckAnswer("EAT", null));
        Assert.Equal(new[] { "EAT", "ATE" }, play.alreadyFindAnswerWordList);
        // Two words at 2 flowers each, although only one was swiped.
        Assert.Equal(4, play.totalGetFlowers);
        Assert.Equal(2, play.comboTimes);
    }

    [Fact]
    public void The_last_answer_completes_the_level()
    {
        var play = EnterWithBonus();
        Judge(play, "EAT");
        Judge(play, "ATE");
        Assert.False(play.isComplete);
        // Checked with no wait afterwards, so the level must be marked complete within the call.
        // Three answers at 2 flowers make 6.
        play.CheckAnswer("TEA", null);
        Assert.True(play.isComplete);
        Assert.Equal(6, play.totalGetFlowers);
    }

    [Fact]
    public void A_bonus_word_locks_the_wheel_while_it_flies_to_its_button()
    {
        var play = EnterWithBonus("ETA");
        play.CheckAnswer("ETA", null);
        var drawer = play.pan!.lineDrawer!;
        Assert.False(drawer.CanDraw);
        Assert.True(play.forbidenMask!.enabled);
        // Together with the 0.2 seconds below, this places the end of the lock between 1.2 and 1.4
        // seconds after the answer.
        Host.Seconds(1.2f);
        Assert.False(drawer.CanDraw);
        Assert.NotNull(play.transform.Find("BonusWordFly"));
        Host.Seconds(0.2f);
        Assert.True(drawer.CanDraw);
        Assert.False(play.forbidenMask.enabled);
        // The flying object is looked for again only after one more frame, while the lock is
        // already open before it.
        Host.Frame();
        Assert.Null(play.transform.Find("BonusWordFly"));
        Assert.Equal("<color=#84A600>1</color>/5", play.extraBtn!.progressTxt!.text);
    }

    [Fact]
    public void A_completed_stage_pays_at_once_keeps_the_wheel_locked_until_its_reward_panel_opens_and_claim_flies_the_coins_home()
    {
        var play = EnterWithBonus("ETA");
        // Starts one word short, so the next bonus word is the fifth and completes the first
        // stage.
        User.ExtraWordCount = 4;
        var coins = User.GetGoodsCount(1);
        play.CheckAnswer("ETA", null);
        Assert.Equal(5, User.ExtraWordCount);
        // the stage's coins are saved at once, so a game closed before the claim keeps them
        Assert.Equal(coins + 25, User.GetGoodsCount(1));
        // 1.3 s of flight, 0.4 s for the button's copy, 1.2 s after the gift opens
        Host.Seconds(2.8f);
        Assert.False(play.pan!.lineDrawer!.CanDraw);
        Assert.False(UI.IsUIVisible(UIShowExtraWordAward.PanelName));
        // The steps add up to 2.9 seconds, so the panel is still closed at 2.8 and open at 3.0.
        Host.Seconds(0.2f);
        Assert.True(play.pan.lineDrawer.CanDraw);
        var panel = Assert.IsType<UIShowExtraWordAward>(UI.GetUI(UIShowExtraWordAward.PanelName));
        Assert.True(UI.IsUIVisible(panel));
        Assert.Equal("+25", panel.claimBtnObj!.transform.Find("CoinTxt")!.GetComponent<Engine.UI.Text>()!.text);
        // The button has moved on to the next stage: 5 words in total read as 0 of 10, while the
        // saved count stays 5.
        Assert.Equal("<color=#84A600>0</color>/10", play.extraBtn!.progressTxt!.text);

        panel.Claim();
        // The claim must not pay a second time; it only shows coins already in the balance. The
        // panel stays visible at first and closes some frames later, and no mask may be left
        // behind.
        Assert.Equal(coins + 25, User.GetGoodsCount(1));
        Assert.True(UI.IsUIVisible(panel));
        Until(() => !UI.IsUIVisible(UIShowExtraWordAward.PanelName));
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void With_one_answer_left_its_cells_pulse_after_five_seconds_one_after_another()
    {
        var play = EnterWithBonus();
        Judge(play, "EAT");
        Judge(play, "ATE");
        var tea = play.GetAllWords()[2].cellList;
        // Stops just short of five seconds, when no cell may pulse yet. At 5.1 the first cell
        // pulses but the third does not, and by 5.35 all of them do, which shows the stagger
        // between cells.
        Host.Seconds(4.8f);
        Assert.All(tea, c => Assert.Null(c.lastWordEffObj));
        Host.Seconds(0.3f);
        Assert.NotNull(tea[0].lastWordEffObj);
        Assert.Null(tea[2].lastWordEffObj);
        Host.Seconds(0.25f);
        Assert.All(tea, c => Assert.NotNull(c.lastWordEffObj));
    }

    [Fact]
    public void The_bonus_list_numbers_the_levels_bonus_words_and_offers_the_dictionary_once_any_word_is_found()
    {
        var play = EnterWithBonus("ETA", "TA");
        // Opened before any word is found: no lines and no dictionary button. The panel is hidden
        // before it is shown again with the grown lists.
        var panel = Assert.IsType<UIExtraWord>(UI.ShowUI<UIExtraWord>(UIExtraWord.PanelName, LevelManager.LevelUIPath,
            play.alreadyFindExtraWordList, play.alreadyFindAllWordList));
        Assert.Empty(Lines(panel));
        Assert.False(panel.dicBtnObj!.activeSelf);
        UI.HideUI(panel, true);
        Host.Frame();

        Judge(play, "EAT");
        Judge(play, "TA");
        Judge(play, "ETA");
        panel = Assert.IsType<UIExtraWord>(UI.ShowUI<UIExtraWord>(UIExtraWord.PanelName, LevelManager.LevelUIPath,
            play.alreadyFindExtraWordList, play.alreadyFindAllWordList));
        // Numbered in the order found, not in the level's order, which has ETA first. The answer
        // EAT is not listed. Two of five words fill the bar to 0.4.
        Assert.Equal(new[] { "1.TA", "2.ETA" }, Lines(panel));
        Assert.True(panel.dicBtnObj!.activeSelf);
        Assert.Equal("<color=#84A600>2</color>/5", panel.progressTxt!.text);
        Assert.Equal(0.4f, panel.progressImg!.fillAmount, 0.0001f);
    }

    /// <summary>
    /// Reads the visible rows only: the template row, destroyed rows and inactive rows are left
    /// out, so rows from an earlier opening do not count.
    /// </summary>
    private static List<string> Lines(UIExtraWord panel) => panel.wordsContent!.GetComponentsInChildren<Engine.UI.Text>(false)
        .Where(t => t != panel.wordTxtClone && !t.gameObject.IsDestroyed && t.gameObject.activeSelf).Select(t => t.text).ToList();

    [Fact]
    public void The_bonus_stages_are_cumulative_the_fifth_and_fifteenth_words_pay()
    {
        var paid = new Dictionary<int, int>();
        // The second stage needs 10 words beyond the first 5, so it pays at 15. Word 16 shows that
        // a count past the last stage pays nothing more and is still counted.
        for (var n = 1; n <= 16; n++)
        {
            var award = LevelManager.AddExtraWordCount();
            if (award != null) paid[n] = award.Single().V2;
        }
        Assert.Equal(new Dictionary<int, int> { [5] = 25, [15] = 50 }, paid);
        Assert.Equal(16, User.ExtraWordCount);
    }
}

/// <summary>The bonus stage reading: the stage the count is in and the progress within it, with its label and bar.</summary>
public class BonusStageReadingTests
{
    /// <summary>
    /// With stages of 5, 10 and 15 the totals to reach are 5, 15 and 30. A count of 7 is past the
    /// first, leaving 7 - 5 = 2 of 10, and 14 leaves 9 of 10. A count exactly on a boundary starts
    /// the next stage at 0. At 30 the label's parts would give 30 / 5 = 6, so the fill is held at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 2, 0.2f)]
    [InlineData(5, 10, 0, 0f)]
    [InlineData(30, 5, 30, 1f)]   // every stage passed: the first stage's size and the whole count
    [InlineData(0, 5, 0, 0f)]
    [InlineData(14, 10, 9, 0.9f)]
    public void The_count_reads_as_progress_within_its_stage(int count, int stageNum, int deltaMod, float fill)
    {
        Assert.Equal((stageNum, deltaMod), UIExtraWord.StageInfo(new[] { 5, 10, 15 }, count));
        Assert.Equal(fill, UIExtraWord.StageFill(deltaMod, stageNum), 0.0001f);
    }

    [Fact]
    public void The_label_shows_the_progress_in_green_over_the_stage()
        => Assert.Equal("<color=#84A600>2</color>/10", UIExtraWord.ProgressLabel(2, 10));

    /// <summary>
    /// Zero gives the bare plus sign with no digit.
    /// </summary>
    [Theory]
    [InlineData(50, "+50")]
    [InlineData(0, "+")]
    [InlineData(1200, "+1200")]
    public void Reward_counts_read_as_a_plus_and_the_digits(int count, string text)
        => Assert.Equal(text, UIShowExtraWordAward.CountText(count));
}
