using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

// Judging a swiped word: a new answer, an answer found before, a new bonus word, a bonus word found before, or wrong;
// what each shows and pays, the reminder for the last word and the base of the level's completion.
public partial class BasePlay
{
    public const string ExtraWordAwardPanel = "UIShowExtraWordAward";
    public const string SpellWordSuccessTrigger = "SpellWordSuccess";

    /// <summary>The flower burst of a completed word starts this long after the word was accepted (scaled time).</summary>
    public const float FlowerBurstDelay = 0.3f;

    /// <summary>The bonus word's flight: it swells, rests, then shrinks on its way to the bonus-word button.</summary>
    public const float BonusSwellTime = 0.5f, BonusRestTime = 0.1f, BonusFlyTime = 0.7f, BonusSwellScale = 1.8f;

    /// <summary>A completed bonus stage: the button's copy flies to the middle, the gift opens, the panel follows (unscaled).</summary>
    public const float StageButtonFlyTime = 0.4f, StageButtonScale = 0.3f, StagePanelDelay = 1.2f, GiftEffectLife = 3f;

    /// <summary>With one answer left and nothing found for this long, the last word's cells pulse, one after another.</summary>
    public const float LastWordWait = 5f, LastWordStagger = 0.1f;

    /// <summary>The bonus-word button's logic: its progress label and animations.</summary>
    public ExtraBtnInfo? extraBtn;

    /// <summary>
    /// Judges a swiped word (the letters in the order spelled) with the wheel letters that spelled it: true when it is an
    /// answer or a bonus word, new or found before. A word that is both an answer and a bonus word is an answer.
    /// </summary>
    public virtual bool CheckAnswer(string answer, List<PanLetter>? selectLetterList)
    {
        var word = (answer ?? "").ToUpperInvariant();
        LevelStat.SetShi(SystemClock.Now);
        if (autoRunLevel)
            return !alreadyFindAnswerWordList.Contains(word) && CheckNormalAnswer(word);
        if (CheckNormalAnswer(word) || CheckExtraAnswer(word))
        {
            dicBtnObj?.SetActive(true);
            return true;
        }
        WrongAnswer(word, selectLetterList);
        return false;
    }

    /// <summary>Every board word with this text, in layout order: a found one plays the found-before animation, a hidden one is revealed.</summary>
    public virtual bool CheckNormalAnswer(string answer)
    {
        var matched = false;
        foreach (var w in allWords.Where(w => w.answer == answer).ToList())
        {
            matched = true;
            if (w.hasFind) ExistRightAnswer(w);
            else RightAnswer(w);
        }
        return matched;
    }

    /// <summary>A bonus word (any word while the bonus-word test switch is on): counted once, found-before afterwards.</summary>
    public virtual bool CheckExtraAnswer(string answer)
    {
        var isBonus = SROptions.Current.TestExtraWord || (LevelManager.Instance?.IsBonusWord(answer) ?? false);
        if (!isBonus) return false;
        if (alreadyFindExtraWordList.Contains(answer))
        {
            ExistExtraAnswer(answer);
            return true;
        }
        alreadyFindExtraWordList.Add(answer);
        alreadyFindAllWordList.Add(answer);
        ExtraAnswer(answer);
        extraBtn?.ExtraWordSuccess();
        SaveLevelProgress(1);
        return true;
    }

    /// <summary>
    /// A new answer: its letters fly from the preview's letters (or the wheel's) into its cells, the cells are revealed,
    /// and the words this completes (the answer and any crossing word it finishes) are counted.
    /// </summary>
    public virtual void RightAnswer(Word word)
    {
        RightAnswerAction?.Invoke(word.answer);
        var starts = FlightStarts(word);
        answerPreview?.RightAnimation();
        SoundPlay.PlaySFX((word.isAloneWord ? Table.Sound.sfx_extra_collect : Table.Sound.sfx_match) ?? "");
        var count = word.cellList.Count;
        for (var i = 0; i < count; i++) word.cellList[i].PlayShow(i, starts[i].pos, starts[i].fontSize, count);
        var done = MultiCellsHint(word.cellList.ToList());
        if (!autoRunLevel) GuideMananger.Instance.CustomTrigger(SpellWordSuccessTrigger);
        ComboWordHandle(done);
    }

    /// <summary>
    /// Where each letter of a word starts its flight and at what size: the preview's letter texts while the preview shows
    /// the word, otherwise the wheel letters spelling it (or the wheel's centre).
    /// </summary>
    private List<(Vector3 pos, int fontSize)> FlightStarts(Word word)
    {
        var result = new List<(Vector3, int)>(word.cellList.Count);
        var preview = answerPreview;
        var slots = preview?.txtArrays ?? Array.Empty<Text>();
        var fromPreview = preview != null && preview.answer == word.answer;
        if (fromPreview && slots.Length < word.cellList.Count)
            DebugUtil.LogError("BasePlay: the answer preview has {0} letter slots, {1} needs {2}", slots.Length, word.answer, word.cellList.Count);
        var used = new HashSet<int>();
        var wheelSize = pan?.panLetterList.FirstOrDefault()?.letterTxt?.fontSize ?? Pan.FontSize;
        for (var i = 0; i < word.cellList.Count; i++)
        {
            var slot = fromPreview && i < slots.Length ? slots[i] : null;
            if (slot != null && !slot.gameObject.IsDestroyed) result.Add((slot.transform.position, slot.fontSize));
            else result.Add((WheelLetterPosition(word.cellList[i].letter, used), wheelSize));
        }
        return result;
    }

    /// <summary>Handles words just completed by an answer or a hint: each counted, the combo grown by them, progress saved, completion checked.</summary>
    public virtual void ComboWordHandle(List<Word> words)
    {
        foreach (var w in words) RightWordHandle(w);
        if (words.Count > 0) StatisticsCombo(false, words.Count, true);
        SaveLevelProgress(1);
        CheckComplete();
    }

    /// <summary>One completed word: found lists, word statistics, its flowers, and its cells' flower burst a moment later.</summary>
    public void RightWordHandle(Word word)
    {
        alreadyFindAllWordList.Add(word.answer);
        alreadyFindAnswerWordList.Add(word.answer);
        LevelStat.StatLevelWord(word.answer, SystemClock.Now, true, alreadyFindAnswerWordList.Count, continuousTimes);
        LevelStat.SetValue("ContinuerrorAnswer", 0, -1);
        StatisticsContinuousRightAnswer(false, word.answer);
        dicBtnObj?.SetActive(true);
        totalGetFlowers += Table.GameConst.normalWordAwardFlower;
        var cells = word.cellList.ToList();
        CommonUtil.DelayCall(FlowerBurstDelay, () =>
        {
            foreach (var c in cells)
                if (c != null && !c.gameObject.IsDestroyed) c.DoPlayFlowerEffect();
        });
    }

    /// <summary>An answer found before: the preview swells, the word's cells punch along the word, the repeat sound. Nothing is counted.</summary>
    public virtual void ExistRightAnswer(Word word)
    {
        ExistAnswerAction?.Invoke(word.answer);
        answerPreview?.ExistAnimation();
        word.ExistAnimtion();
        SoundPlay.PlaySFX(Table.Sound.sfx_repeat ?? "");
    }

    /// <summary>A bonus word found before: the preview swells and the repeat sound plays.</summary>
    public virtual void ExistExtraAnswer(string answer)
    {
        ExistAnswerAction?.Invoke(answer);
        answerPreview?.ExistAnimation();
        SoundPlay.PlaySFX(Table.Sound.sfx_repeat ?? "");
    }

    /// <summary>A wrong word: the selected letters shake, the wrong sound, the error counters grow and the combo breaks.</summary>
    public virtual void WrongAnswer(string answer, List<PanLetter>? selectLetterList)
    {
        WrongAnswerAction?.Invoke(answer);
        answerPreview?.WrongAnimation(selectLetterList);
        SoundPlay.PlaySFX(Table.Sound.sfx_wrong ?? "");
        LevelStat.PlusValue("TotalError", 1, 0);
        LevelStat.PlusValue("ContinuerrorAnswer", 1, 0);
        AnalysisLevelAdSkill();
        StatisticsCombo(true, 0, true);
        StatisticsContinuousRightAnswer(true, answer);
    }

    /// <summary>
    /// A new bonus word: its flowers, the lifetime count (and the stage award it completes), and the preview's letters
    /// flying to the bonus-word button while the screen is locked. A completed stage then opens its reward panel.
    /// </summary>
    public virtual void ExtraAnswer(string answer)
    {
        ExtraAnswerAction?.Invoke(answer);
        answerPreview?.RightAnimation();
        SoundPlay.PlaySFX(Table.Sound.sfx_bouns_win ?? "");
        LockScreen(true);
        totalGetFlowers += Table.GameConst.bonusAwardFlower;
        var award = LevelManager.AddExtraWordCount();
        // the stage's reward is the player's from now on (the save already counts past the stage); the panel that
        // follows only flies it home, so a game closed before the claim keeps it
        if (award != null) UIShowExtraWordAward.Grant(award);
        SendBonusWords(DataManager.Instance.userInfo.ExtraWordCount, answer);

        var bubble = answerPreview?.content;
        var target = extraWordBtnObj != null ? extraWordBtnObj.transform.position : transform.position;
        if (bubble == null || bubble.IsDestroyed)
        {
            CommonUtil.DelayCall(BonusSwellTime + BonusRestTime + BonusFlyTime, () => BonusWordLanded(award));
            return;
        }
        var copy = Framework.Utils.Utils.CloneGameObject(bubble, transform);
        copy.name = "BonusWordFly";
        bubble.SetActive(false);
        foreach (var child in copy.transform)
        {
            var shadow = child.gameObject.GetComponent<Shadow>() ?? child.gameObject.AddComponent<Shadow>();
            shadow.effectDistance = new Vector2(5, -5);
            shadow.effectColor = new Color(0, 0, 0, 0.5f);
        }
        var t = copy.transform;
        DOTween.Sequence()
            .Append(t.DOScale(BonusSwellScale, BonusSwellTime))
            .AppendInterval(BonusRestTime)
            .Append(t.DOScale(0, BonusFlyTime))
            .Join(t.DOMove(target, BonusFlyTime))
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!copy.IsDestroyed) EngineObject.Destroy(copy);
                BonusWordLanded(award);
            });
    }

    /// <summary>The bonus word reached its button: unlocked at once, or the stage award's gift opens first.</summary>
    private void BonusWordLanded(List<Triangle<int, int, int>>? award)
    {
        if (gameObject.IsDestroyed) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_addScore ?? "");
        if (award == null)
        {
            LockScreen(false);
            return;
        }
        var centre = transform.position;
        var button = extraWordBtnObj;
        if (button == null || button.IsDestroyed)
        {
            CommonUtil.DelayCall(StageButtonFlyTime, () => OpenGift(award, centre));
            return;
        }
        var copy = Framework.Utils.Utils.CloneGameObject(button, transform);
        copy.name = "BonusStageFly";
        var t = copy.transform;
        DOTween.Sequence()
            .Append(t.DOScale(StageButtonScale, StageButtonFlyTime))
            .Join(t.DOMove(centre, StageButtonFlyTime))
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!copy.IsDestroyed) EngineObject.Destroy(copy);
                OpenGift(award, centre);
            });
    }

    private void OpenGift(List<Triangle<int, int, int>> award, Vector3 centre)
    {
        if (gameObject.IsDestroyed) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_open ?? "");
        if (giftBoxEffObj != null && !giftBoxEffObj.IsDestroyed)
        {
            var gift = EngineObject.Instantiate(giftBoxEffObj, transform, true);
            gift.SetActive(true);
            gift.transform.position = centre;
            DOVirtual.DelayedCall(GiftEffectLife, () =>
            {
                if (!gift.IsDestroyed) EngineObject.Destroy(gift);
            }, false);
        }
        DOVirtual.DelayedCall(StagePanelDelay, () =>
        {
            if (gameObject.IsDestroyed) return;
            LockScreen(false);
            var panel = UIManager.Instance?.ShowUI<UIShowExtraWordAward>(ExtraWordAwardPanel, LevelManager.LevelUIPath);
            if (panel == null) return;
            panel.SetData(award, extraBtn);
            panel.granted = true;
        }, true);
    }

    /// <summary>Completes the level once every word is found, else starts the reminder for the last word.</summary>
    public virtual void CheckComplete()
    {
        if (isComplete || allWords.Count == 0) return;
        if (allWords.Any(w => !w.hasFind))
        {
            if (gameObject.activeInHierarchy) StartCoroutine(CheckLastWord());
        }
        else GameComplete();
    }

    /// <summary>With exactly one answer left: after 5 s the cells of every word still hidden pulse, 0.1 s apart.</summary>
    public IEnumerator CheckLastWord()
    {
        if (allWords.Count != alreadyFindAnswerWordList.Count + 1) yield break;
        yield return new WaitForSeconds(LastWordWait);
        foreach (var w in allWords)
        {
            if (w.hasFind) continue;
            for (var i = 0; i < w.cellList.Count; i++)
            {
                var cell = w.cellList[i];
                DOVirtual.DelayedCall(i * LastWordStagger, () =>
                {
                    if (!cell.gameObject.IsDestroyed) cell.LastWordEff();
                }, true);
            }
        }
    }

    /// <summary>The completion's analytics: the level and its wrong answers.</summary>
    private void SendCompleteAnalytics()
    {
        SendTryWordNum(GetCurLevel(), LevelStat.TotalErrorAnswer(), LevelManager.CurActivityId.field2);
    }

    // ------------------------------------------------------------------ analytics (sent by the services layer)

    static partial void SendBonusWords(int count, string word);

    static partial void SendTryWordNum(int level, int tries, int activityId);
}
