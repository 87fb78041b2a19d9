using Engine.Tweening;
using Framework.Tables;

/// <summary>
/// The combo rule: accepted words grow the combo, a wrong answer breaks it. In a level with a combo award the combo
/// pays once it reaches the award's count, and a broken combo of at least one can be continued with the continue-combo
/// button until the next combo of two words clears the offer.
/// </summary>
public partial class BasePlay
{
    /// <summary>The level statistics entry of a pending continuation (first value 1 while pending, −1 otherwise).</summary>
    public const string WaitComboKey = "WaitCombo";

    /// <summary>Seconds before the combo shows, before the cat reacts in a level with an award, before the award shows.</summary>
    public const float ComboShowDelay = 0.5f, CatDelay = 2f, AwardShowDelay = 2f, ContinueResetDelay = 1f;

    /// <summary>
    /// A wrong answer (<paramref name="isBreak"/>, <paramref name="times"/> 0) breaks the combo; otherwise
    /// <paramref name="times"/> accepted words grow it, and from two words on the combo is shown.
    /// </summary>
    public virtual void StatisticsCombo(bool isBreak, int times, bool isUp)
    {
        var award = LevelManager.Instance?.CurComboAward;
        if (award == null)
        {
            StatisticsComboWithoutAward(isBreak, times);
            return;
        }
        if (isBreak)
        {
            if (m_HighestCombo >= 1 && !isFinishCombo && !LevelStat.IsWaitCombo() && CanContinueCombo) OfferContinuation();
            else comboInfo?.BreakCombo();
            var before = comboTimes;
            comboTimes = times;
            if (before != 0) SaveLevelProgress(1);
        }
        else if (times >= 1)
        {
            comboTimes += times;
            if (comboTimes >= 2 && LevelStat.IsWaitCombo()) ClearContinuation();
            if (!isFinishCombo && comboTimes - 1 >= award.comboMax) WinComboAward(award);
            if (comboTimes >= 2)
            {
                if (comboTimes > m_HighestCombo) m_HighestCombo = comboTimes - 1;
                CommonUtil.DelayCall(ComboShowDelay, () =>
                {
                    if (IsGone()) return;
                    comboInfo?.ShowCombo(comboTimes, isUp || isFinishCombo);
                });
            }
        }
        CommonUtil.DelayCall(CatDelay, () =>
        {
            if (!IsGone()) catSpineController?.CommitAnswer(comboTimes);
        });
    }

    private void StatisticsComboWithoutAward(bool isBreak, int times)
    {
        if (isBreak)
        {
            comboTimes = times;
            comboInfo?.BreakCombo();
        }
        else if (times >= 1)
        {
            comboTimes += times;
            if (comboTimes >= 2)
            {
                if (comboTimes > m_HighestCombo) m_HighestCombo = comboTimes - 1;
                CommonUtil.DelayCall(ComboShowDelay, () =>
                {
                    if (!IsGone()) comboInfo?.ShowCombo(comboTimes, false);
                });
            }
        }
        catSpineController?.CommitAnswer(comboTimes);
    }

    /// <summary>
    /// Whether a broken combo can be continued here: only with the continue-combo button set up for this level (the
    /// player is past its unlock level); before that a combo simply breaks, as no button could take up the offer.
    /// </summary>
    public bool CanContinueCombo => skillController?.ComboHintOpen ?? false;

    /// <summary>A broken combo may be continued: the offer is saved, the caption and badge say so, the bar empties, the button offers it.</summary>
    private void OfferContinuation()
    {
        SetWaitCombo(1);
        comboInfo?.SetContinueTip();
        var badge = comboInfo?.circleComboAnim;
        if (badge != null)
        {
            badge.gameObject.SetActive(true);
            badge.Play(ComboInfo.ContinueBadgeState);
        }
        CommonUtil.DelayCall(ContinueResetDelay, () =>
        {
            if (!IsGone()) comboInfo?.ResetProgress();
        });
        skillController?.comboHint?.SetTip(true);
    }

    /// <summary>A new combo of two words withdraws the offer: the button shrinks away and the shuffle button comes back.</summary>
    private void ClearContinuation()
    {
        var hint = skillController?.comboHint;
        if (hint != null && !hint.gameObject.IsDestroyed) hint.transform.DOScale(0, 0.2f);
        SetWaitCombo(-1);
        SwapComboAndShuffle(false);
    }

    /// <summary>Sets the continuation state and saves the statistics at once.</summary>
    private static void SetWaitCombo(int state)
    {
        if (!LevelStat.StatLevel.ContainsKey(WaitComboKey)) LevelStat.StatLevel[WaitComboKey] = new Int2(state, -1);
        LevelStat.SetValue(WaitComboKey, state, -1);
    }

    /// <summary>The combo reached the award's count: it is won for this level, its flowers counted, the banner shown 2 s later.</summary>
    private void WinComboAward(ComboAward award)
    {
        isFinishCombo = true;
        var levels = LevelManager.Instance;
        if (levels != null) levels.IsFinishExtraAward = true;
        SendComboReward(ActivityId.field2, GetCurLevel());
        SaveLevelProgress(1);
        if (allWords.Count > 0 && allWords.All(w => w.hasFind || alreadyFindAnswerWordList.Contains(w.answer))) gameWinDelay = 4;
        var first = award.award.Count > 0 ? award.award[0] : null;
        if (first != null && first.V1 == Table.GoodsId.Flower) totalGetFlowers += first.V2;
        CommonUtil.DelayCall(AwardShowDelay, () =>
        {
            if (IsGone()) return;
            SetAwardSuccessIcon(true);
            comboInfo?.ShowExtraAward(award.award);
        });
    }

    /// <summary>Sends the analytics event "ComboReward" (activity id, level number).</summary>
    static partial void SendComboReward(int activityId, int level);

    private bool IsGone() => gameObject.IsDestroyed;

    /// <summary>Adds <paramref name="time"/> accepted words to the combo.</summary>
    public void ComboSkillClick(int time, bool isUp) => StatisticsCombo(false, time, isUp);

    /// <summary>Sets the combo count and saves the progress.</summary>
    public void SetCurCombo(int combo)
    {
        comboTimes = combo;
        SaveLevelProgress(1);
    }

    /// <summary>Counts the words completed since the last wrong answer.</summary>
    public void StatisticsContinuousRightAnswer(bool isBreak, string answer) => continuousTimes = isBreak ? 0 : continuousTimes + 1;
}
