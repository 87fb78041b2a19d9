using System.Collections;
using Engine.Runtime;
using Engine.Tweening;
using Framework.Tables;

/// <summary>
/// Judging a swiped word on a play screen: a new answer, an answer found before, a new bonus word, a bonus word found
/// before, or wrong; what each shows and pays, the counting of the words an answer or a hint completes, and the check
/// for the level's end with the reminder for the last word. Each outcome runs through the screen's own operations, so
/// a mode that overrides one of them is heard.
/// </summary>
public sealed class AnswerJudge(BasePlay play)
{
    /// <summary>
    /// Judges a swiped word (the letters in the order spelled) with the wheel letters that spelled it: true when it is an
    /// answer or a bonus word, new or found before. A word that is both an answer and a bonus word is an answer.
    /// </summary>
    public bool Check(string answer, List<PanLetter>? selectLetterList)
    {
        var word = (answer ?? "").ToUpperInvariant();
        LevelStat.SetShi(SystemClock.Now);
        if (play.autoRunLevel)
            return !play.alreadyFindAnswerWordList.Contains(word) && play.CheckNormalAnswer(word);
        if (play.CheckNormalAnswer(word) || play.CheckExtraAnswer(word))
        {
            play.dicBtnObj?.SetActive(true);
            return true;
        }
        play.WrongAnswer(word, selectLetterList);
        return false;
    }

    /// <summary>Every board word with this text, in layout order: a found one plays the found-before animation, a hidden one is revealed.</summary>
    public bool CheckNormal(string answer)
    {
        var matched = false;
        foreach (var w in play.allWords.Where(w => w.answer == answer).ToList())
        {
            matched = true;
            if (w.hasFind) play.ExistRightAnswer(w);
            else play.RightAnswer(w);
        }
        return matched;
    }

    /// <summary>A bonus word (any word while the bonus-word test switch is on): counted once, found-before afterwards.</summary>
    public bool CheckExtra(string answer)
    {
        var isBonus = SROptions.Current.TestExtraWord || (LevelManager.Instance?.IsBonusWord(answer) ?? false);
        if (!isBonus) return false;
        if (play.alreadyFindExtraWordList.Contains(answer))
        {
            play.ExistExtraAnswer(answer);
            return true;
        }
        play.alreadyFindExtraWordList.Add(answer);
        play.alreadyFindAllWordList.Add(answer);
        play.ExtraAnswer(answer);
        play.extraBtn?.ExtraWordSuccess();
        play.SaveLevelProgress(1);
        return true;
    }

    /// <summary>
    /// A new answer: its letters fly from the preview's letters (or the wheel's) into its cells, the cells are revealed,
    /// and the words this completes (the answer and any crossing word it finishes) are counted.
    /// </summary>
    public void Right(Word word)
    {
        play.RightAnswerAction?.Invoke(word.answer);
        var starts = play.Wheel.FlightStarts(word);
        play.answerPreview?.RightAnimation();
        SoundPlay.PlaySFX((word.isAloneWord ? Table.Sound.sfx_extra_collect : Table.Sound.sfx_match) ?? "");
        var count = word.cellList.Count;
        for (var i = 0; i < count; i++) word.cellList[i].PlayShow(i, starts[i].pos, starts[i].fontSize, count);
        var done = play.MultiCellsHint(word.cellList.ToList());
        if (!play.autoRunLevel) GuideMananger.Instance.CustomTrigger(BasePlay.SpellWordSuccessTrigger);
        play.ComboWordHandle(done);
    }

    /// <summary>Handles words just completed by an answer or a hint: each counted, the combo grown by them, progress saved, completion checked.</summary>
    public void CountCompleted(List<Word> words)
    {
        foreach (var w in words) play.RightWordHandle(w);
        if (words.Count > 0) play.StatisticsCombo(false, words.Count, true);
        play.SaveLevelProgress(1);
        play.CheckComplete();
    }

    /// <summary>One completed word: found lists, word statistics, its flowers, and its cells' flower burst a moment later.</summary>
    public void CountWord(Word word)
    {
        play.alreadyFindAllWordList.Add(word.answer);
        play.alreadyFindAnswerWordList.Add(word.answer);
        LevelStat.StatLevelWord(word.answer, SystemClock.Now, true, play.alreadyFindAnswerWordList.Count, play.continuousTimes);
        LevelStat.SetValue("ContinuerrorAnswer", 0, -1);
        play.StatisticsContinuousRightAnswer(false, word.answer);
        play.dicBtnObj?.SetActive(true);
        play.totalGetFlowers += Table.GameConst.normalWordAwardFlower;
        var cells = word.cellList.ToList();
        CommonUtil.DelayCall(BasePlay.FlowerBurstDelay, () =>
        {
            foreach (var c in cells)
                if (c != null && !c.gameObject.IsDestroyed) c.DoPlayFlowerEffect();
        });
    }

    /// <summary>An answer found before: the preview swells, the word's cells punch along the word, the repeat sound. Nothing is counted.</summary>
    public void ExistRight(Word word)
    {
        play.ExistAnswerAction?.Invoke(word.answer);
        play.answerPreview?.ExistAnimation();
        word.ExistAnimtion();
        SoundPlay.PlaySFX(Table.Sound.sfx_repeat ?? "");
    }

    /// <summary>A bonus word found before: the preview swells and the repeat sound plays.</summary>
    public void ExistExtra(string answer)
    {
        play.ExistAnswerAction?.Invoke(answer);
        play.answerPreview?.ExistAnimation();
        SoundPlay.PlaySFX(Table.Sound.sfx_repeat ?? "");
    }

    /// <summary>A wrong word: the selected letters shake, the wrong sound, the error counters grow and the combo breaks.</summary>
    public void Wrong(string answer, List<PanLetter>? selectLetterList)
    {
        play.WrongAnswerAction?.Invoke(answer);
        play.answerPreview?.WrongAnimation(selectLetterList);
        SoundPlay.PlaySFX(Table.Sound.sfx_wrong ?? "");
        LevelStat.PlusValue("TotalError", 1, 0);
        LevelStat.PlusValue("ContinuerrorAnswer", 1, 0);
        play.AnalysisLevelAdSkill();
        play.StatisticsCombo(true, 0, true);
        play.StatisticsContinuousRightAnswer(true, answer);
    }

    /// <summary>
    /// A new bonus word: its flowers, the lifetime count (and the stage award it completes), and the preview's letters
    /// flying to the bonus-word button while the screen is locked. A completed stage then opens its reward panel.
    /// </summary>
    public void Extra(string answer)
    {
        play.ExtraAnswerAction?.Invoke(answer);
        play.answerPreview?.RightAnimation();
        SoundPlay.PlaySFX(Table.Sound.sfx_bouns_win ?? "");
        play.LockScreen(true);
        play.totalGetFlowers += Table.GameConst.bonusAwardFlower;
        var award = LevelManager.AddExtraWordCount();
        // the stage's reward is the player's from now on (the save already counts past the stage); the panel that
        // follows only flies it home, so a game closed before the claim keeps it
        if (award != null) UIShowExtraWordAward.Grant(award);
        TableBI.BonusWords(DataManager.Instance.userInfo.ExtraWordCount, answer);
        play.BonusFlight.Fly(award);
    }

    /// <summary>Completes the level once every word is found, else starts the reminder for the last word.</summary>
    public void CheckComplete()
    {
        if (play.isComplete || play.allWords.Count == 0) return;
        if (play.Board.AnyHidden())
        {
            if (play.gameObject.activeInHierarchy) play.StartCoroutine(play.CheckLastWord());
        }
        else play.GameComplete();
    }

    /// <summary>With exactly one answer left: after 5 s the cells of every word still hidden pulse, 0.1 s apart.</summary>
    public IEnumerator LastWordReminder()
    {
        if (play.allWords.Count != play.alreadyFindAnswerWordList.Count + 1) yield break;
        yield return new WaitForSeconds(BasePlay.LastWordWait);
        foreach (var w in play.allWords)
        {
            if (w.hasFind) continue;
            for (var i = 0; i < w.cellList.Count; i++)
            {
                var cell = w.cellList[i];
                DOVirtual.DelayedCall(i * BasePlay.LastWordStagger, () =>
                {
                    if (!cell.gameObject.IsDestroyed) cell.LastWordEff();
                }, true);
            }
        }
    }
}
