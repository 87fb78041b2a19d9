using System.Globalization;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The combo rule of a play screen: accepted words grow the combo, a wrong answer breaks it. In a level with a combo
/// award the combo pays once it reaches the award's count, and a broken combo of at least one can be continued with
/// the continue-combo button until the next combo of two words clears the offer. The status bar shows the award and
/// whether it has been won. The counts are the screen's own fields.
/// </summary>
public sealed class ComboTracker(BasePlay play)
{
    /// <summary>
    /// A wrong answer (<paramref name="isBreak"/>, <paramref name="times"/> 0) breaks the combo; otherwise
    /// <paramref name="times"/> accepted words grow it, and from two words on the combo is shown.
    /// </summary>
    public void Count(bool isBreak, int times, bool isUp)
    {
        var award = LevelManager.Instance?.CurComboAward;
        if (award == null)
        {
            CountWithoutAward(isBreak, times);
            return;
        }
        if (isBreak)
        {
            if (play.m_HighestCombo >= 1 && !play.isFinishCombo && !LevelStat.IsWaitCombo() && CanContinue) OfferContinuation();
            else play.comboInfo?.BreakCombo();
            var before = play.comboTimes;
            play.comboTimes = times;
            if (before != 0) play.SaveLevelProgress(1);
        }
        else if (times >= 1)
        {
            play.comboTimes += times;
            if (play.comboTimes >= 2 && LevelStat.IsWaitCombo()) ClearContinuation();
            if (!play.isFinishCombo && play.comboTimes - 1 >= award.comboMax) WinAward(award);
            if (play.comboTimes >= 2)
            {
                if (play.comboTimes > play.m_HighestCombo) play.m_HighestCombo = play.comboTimes - 1;
                CommonUtil.DelayCall(BasePlay.ComboShowDelay, () =>
                {
                    if (IsGone()) return;
                    play.comboInfo?.ShowCombo(play.comboTimes, isUp || play.isFinishCombo);
                });
            }
        }
        CommonUtil.DelayCall(BasePlay.CatDelay, () =>
        {
            if (!IsGone()) play.catSpineController?.CommitAnswer(play.comboTimes);
        });
    }

    private void CountWithoutAward(bool isBreak, int times)
    {
        if (isBreak)
        {
            play.comboTimes = times;
            play.comboInfo?.BreakCombo();
        }
        else if (times >= 1)
        {
            play.comboTimes += times;
            if (play.comboTimes >= 2)
            {
                if (play.comboTimes > play.m_HighestCombo) play.m_HighestCombo = play.comboTimes - 1;
                CommonUtil.DelayCall(BasePlay.ComboShowDelay, () =>
                {
                    if (!IsGone()) play.comboInfo?.ShowCombo(play.comboTimes, false);
                });
            }
        }
        play.catSpineController?.CommitAnswer(play.comboTimes);
    }

    /// <summary>
    /// Whether a broken combo can be continued here: only with the continue-combo button set up for this level (the
    /// player is past its unlock level); before that a combo simply breaks, as no button could take up the offer.
    /// </summary>
    public bool CanContinue => play.skillController?.ComboHintOpen ?? false;

    /// <summary>A broken combo may be continued: the offer is saved, the caption and badge say so, the bar empties, the button offers it.</summary>
    private void OfferContinuation()
    {
        SetWaitCombo(1);
        play.comboInfo?.SetContinueTip();
        var badge = play.comboInfo?.circleComboAnim;
        if (badge != null)
        {
            badge.gameObject.SetActive(true);
            badge.Play(ComboInfo.ContinueBadgeState);
        }
        CommonUtil.DelayCall(BasePlay.ContinueResetDelay, () =>
        {
            if (!IsGone()) play.comboInfo?.ResetProgress();
        });
        play.skillController?.comboHint?.SetTip(true);
    }

    /// <summary>A new combo of two words withdraws the offer: the button shrinks away and the shuffle button comes back.</summary>
    private void ClearContinuation()
    {
        var hint = play.skillController?.comboHint;
        if (hint != null && !hint.gameObject.IsDestroyed) hint.transform.DOScale(0, 0.2f);
        SetWaitCombo(-1);
        play.SwapComboAndShuffle(false);
    }

    /// <summary>Sets the continuation state and saves the statistics at once.</summary>
    private static void SetWaitCombo(int state)
    {
        if (!LevelStat.StatLevel.ContainsKey(BasePlay.WaitComboKey)) LevelStat.StatLevel[BasePlay.WaitComboKey] = new Int2(state, -1);
        LevelStat.SetValue(BasePlay.WaitComboKey, state, -1);
    }

    /// <summary>The combo reached the award's count: it is won for this level, its flowers counted, the banner shown 2 s later.</summary>
    private void WinAward(ComboAward award)
    {
        play.isFinishCombo = true;
        var levels = LevelManager.Instance;
        if (levels != null) levels.IsFinishExtraAward = true;
        TableBI.ComboReward(play.ActivityId.field2, play.GetCurLevel());
        play.SaveLevelProgress(1);
        var words = play.allWords;
        if (words.Count > 0 && words.All(w => w.hasFind || play.alreadyFindAnswerWordList.Contains(w.answer))) play.gameWinDelay = 4;
        var first = award.award.Count > 0 ? award.award[0] : null;
        if (first != null && first.V1 == Table.GoodsId.Flower) play.totalGetFlowers += first.V2;
        CommonUtil.DelayCall(BasePlay.AwardShowDelay, () =>
        {
            if (IsGone()) return;
            play.SetAwardSuccessIcon(true);
            play.comboInfo?.ShowExtraAward(award.award);
        });
    }

    private bool IsGone() => play.gameObject.IsDestroyed;

    /// <summary>
    /// At the level's start: the status bar's award and its tick, the combo display at the restored combo, and the
    /// continue-combo button shown while a continuation of an award not yet won is pending.
    /// </summary>
    public void ShowAtStart()
    {
        if (play.StatusBarRT_New != null) play.SetExtraAward();
        play.SetAwardSuccessIcon(play.isFinishCombo);
        play.comboInfo?.Init(Math.Max(play.comboTimes - 1, 0), play.m_HighestCombo);
        var hint = play.skillController?.comboHint;
        if (LevelManager.Instance?.CurComboAward != null && hint != null)
            hint.gameObject.SetActive(CanContinue && LevelStat.IsWaitCombo() && !play.isFinishCombo);
    }

    /// <summary>The status bar's combo award: the first goods' icon and "x{count}".</summary>
    public void ShowAward()
    {
        var award = LevelManager.Instance?.CurComboAward;
        var bar = play.StatusBarRT_New;
        if (bar == null || award == null || award.award.Count == 0) return;
        var first = award.award[0];
        var icon = bar.Find("Content/Center/Award/GoodsIcon")?.GetComponent<Image>();
        if (icon != null) icon.sprite = CommonUtil.GetItemSprite(first);
        var num = bar.Find("Content/Center/Award/Num")?.GetComponent<Text>();
        if (num != null) num.text = string.Format(CultureInfo.InvariantCulture, "x{0}", first.V2);
    }

    /// <summary>The status bar's tick of a won combo award.</summary>
    public void ShowAwardWon(bool isGain) => play.StatusBarRT_New?.Find("Content/Center/Award/SuccessIcon")?.gameObject.SetActive(isGain);
}
