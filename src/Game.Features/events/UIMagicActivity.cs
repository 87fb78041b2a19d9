/*
 * Draws one contest stage at a time while keeping two positions apart: the stage being viewed,
 * held in _index, and the stage the contest logic reports as current. InitData fixes the contest
 * id and the first viewed stage, so it has to run before OnShowBegin draws anything. Refresh draws
 * the viewed stage and its rewards, while SetCurState sets the action buttons and count-down from
 * the current stage. The arrows therefore call only Refresh, but claiming a reward can change both
 * and runs the two in turn.
 */
using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The magic contest's panel: one stage at a time (hat, title, goal, progress bar or its finished or locked mark, the
/// reward list), arrows to the stages before and after, the current stage's button (go, receive or complete) and the
/// count-down to the contest's end, at which the panel hides itself.
/// </summary>
public class UIMagicActivity : BaseUI
{
    public const string PanelName = MagicContestLogic.PanelName;
    public const string HatArt = "Texture/Magic/ui_magic_hat_";

    public Image? imageHat;
    public Button? preBtn, nextBtn, operateBtn, receiveBtn, completeBtn, closeBtn;
    public Text? stageTitle, goalDesc, progressNum, completeText, unOpenText, operateBtnText;
    public RectTransform? slider;
    public GameObject? scrollViewObj;
    public RectTransform? rewardParent;
    public GameObject? rewardItemTemplate;
    public UICountDown? countDown;

    /// <summary>
    /// Reward rows are reused from stage to stage; the list only grows, and surplus rows are
    /// hidden.
    /// </summary>
    [NotCopied] private readonly List<GameObject> _rewardViews = new();
    /// <summary>
    /// Read once in InitData and passed to each later logic query; -1 stands for no active contest.
    /// </summary>
    [NotCopied] private int _curActiveMagicId = -1;
    /// <summary>
    /// Zero-based. Refresh stores it without a range check, so the arrow handlers clamp before
    /// calling.
    /// </summary>
    [NotCopied] private int _index;

    private static MagicContestLogic Logic => ActivityManager.Instance.MagicContestLogic;

    /// <summary>The stage shown.</summary>
    public int ViewedIndex => _index;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _curActiveMagicId = Logic.GetActiveMagicId();
        if (_curActiveMagicId == -1) DebugUtil.LogError("_curActiveMagicId == -1");
        // An int as the first argument opens that stage; anything else falls back to the current
        // one, which needs the contest id read just above.
        _index = objs is { Length: > 0 } && objs[0] is int i ? i : Logic.GetCurOpenIndex(_curActiveMagicId);
        UIKit.BindClick(preBtn, ClickPre);
        UIKit.BindClick(nextBtn, ClickNext);
        UIKit.BindClick(operateBtn, OnClickOperate);
        UIKit.BindClick(receiveBtn, OnReceiveReward);
        // The complete button only marks a state, so it is left without a listener.
        completeBtn?.onClick.RemoveAllListeners();
        UIKit.BindClick(closeBtn, () => Hide(false));
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        Refresh(_index);
        SetCurState();
    }

    /// <summary>Shows the stage at that position: finished, open with its progress, or locked.</summary>
    public void Refresh(int index)
    {
        _index = index;
        var logic = Logic;
        var magicId = _curActiveMagicId;
        var id = logic.GetIdByIndex(magicId, index);
        // Hat pictures are numbered from one: index 0 loads "ui_magic_hat_1". If none loads, the
        // image keeps its sprite.
        if (imageHat != null && GameAssets.LoadSprite(HatArt + (index + 1).ToString(CultureInfo.InvariantCulture)) is { } hat) imageHat.sprite = hat;
        preBtn?.gameObject.SetActive(index > 0);
        // The maximum is the last valid index, not a count, so the next arrow disappears on
        // reaching it.
        nextBtn?.gameObject.SetActive(index < logic.GetMaxIndex(magicId));
        if (stageTitle != null) stageTitle.text = logic.GetIndexTitle(index);
        if (goalDesc != null) goalDesc.text = id == -1 ? "" : logic.GetIndexGoalDesc(id);

        // Finished is tested first and excludes open, so a stage is exactly one of finished, open
        // or locked.
        var finished = logic.IsFinishIndex(magicId, index);
        var open = !finished && logic.IndexIsOpen(magicId, index);
        goalDesc?.gameObject.SetActive(finished || open);
        progressNum?.gameObject.SetActive(open);
        // The parent is switched so that the whole bar goes, not just its fill.
        slider?.parent?.gameObject.SetActive(open);
        completeText?.gameObject.SetActive(finished);
        unOpenText?.gameObject.SetActive(!finished && !open);
        // A finished stage turns the hat upside down; the zero resets it, since all stages share
        // this image.
        if (imageHat != null) imageHat.rectTransform.localEulerAngles = new Vector3(0, 0, finished ? 180 : 0);
        scrollViewObj?.SetActive(!finished);
        if (open)
        {
            logic.GetCurProcess(id, out var total, out var cur);
            if (progressNum != null) progressNum.text = cur.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
            // a goal of nothing shows a full bar
            var value = total <= 0 ? 1f : Math.Clamp((float)cur / total, 0f, 1f);
            // The right anchor sets the fill's width: 3 of 4 gives 0.75, and 7 of 5 is held at 1
            // although the text still reads "7/5".
            if (slider != null) slider.anchorMax = new Vector2(value, 1);
        }
        SetReward(index);
    }

    /// <summary>Fills the reward list with the stage's goods, making views as needed and hiding the rest.</summary>
    public void SetReward(int magicIndex)
    {
        var logic = Logic;
        var id = logic.GetIdByIndex(_curActiveMagicId, magicIndex);
        if (logic.GetStageReward(id) is not { } reward || rewardItemTemplate == null || rewardParent == null) return;
        rewardItemTemplate.SetActive(false);
        while (_rewardViews.Count < reward.Count)
            _rewardViews.Add(EngineObject.Instantiate(rewardItemTemplate, rewardParent, false));
        // Runs over all views rather than the rewards: going from four goods to two hides the last
        // two rows.
        for (var i = 0; i < _rewardViews.Count; i++)
        {
            var view = _rewardViews[i];
            view.SetActive(i < reward.Count);
            if (i >= reward.Count) continue;
            var icon = view.transform.Find("icon")?.GetComponent<Image>();
            var count = view.transform.Find("countText")?.GetComponent<Text>();
            if (icon != null && CommonUtil.GetItemSprite(reward[i]) is { } sprite) icon.sprite = sprite;
            if (count != null) count.text = "x" + reward[i].V2.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The current stage's button: complete when finished, receive when reached, otherwise go; and the count-down.</summary>
    public void SetCurState()
    {
        var logic = Logic;
        var magicId = _curActiveMagicId;
        var index = logic.GetCurOpenIndex(magicId);
        var finished = logic.IsFinishIndex(magicId, index);
        var reached = logic.IsReachGoal(magicId, index);
        var taken = logic.IsReceiveReward(logic.GetIdByIndex(magicId, index));
        // Exactly one of the three buttons shows. A stage reached but already taken, and not
        // finished, falls through to the go button.
        var receive = !finished && reached && !taken;
        completeBtn?.gameObject.SetActive(finished);
        receiveBtn?.gameObject.SetActive(receive);
        operateBtn?.gameObject.SetActive(!finished && !receive);
        if (operateBtnText != null)
        {
            var action = logic.GetCurActionType(magicId);
            if (action == MagicActionType.GoTask) operateBtnText.text = LanguageTool.Get("Magic_GotoTask");
            else if (action == MagicActionType.GoLevel) operateBtnText.text = LanguageTool.Get("Button_play");
        }
        countDown?.SetData(logic.GetEndTime(magicId), () => UIManager.Instance?.HideUI(PanelName, true), false);
    }

    public void ClickPre()
    {
        CommonUtil.PlayCommonBtnSound();
        Refresh(Math.Max(0, _index - 1));
    }

    public void ClickNext()
    {
        CommonUtil.PlayCommonBtnSound();
        Refresh(Math.Min(Logic.GetMaxIndex(_curActiveMagicId), _index + 1));
    }

    public void OnClickOperate()
    {
        CommonUtil.PlayCommonBtnSound();
        var action = Logic.GetCurActionType(_curActiveMagicId);
        UIManager.Instance?.HideUI(PanelName, false);
        // Every action other than GoTask enters the level.
        if (action == MagicActionType.GoTask) UIManager.Instance?.ShowUI(UITask.PanelName);
        else LevelManager.Instance?.EnterGamePlay();
    }

    public void OnReceiveReward()
    {
        CommonUtil.PlayCommonBtnSound();
        var logic = Logic;
        // Claims for the current stage, even when the arrows have moved the view to another.
        var reward = logic.ReceiveIndexReward(logic.GetCurOpenId(_curActiveMagicId));
        if (reward != null)
        {
            var at = imageHat != null ? imageHat.transform.position : transform.position;
            UIManager.Instance?.PushUI(UIModuleEnum.UIGetRewardWithBox, reward, at, LanguageTool.Get("AWARD"));
        }
        // The current stage is asked for again because the claim may have moved it on; the view
        // jumps there.
        Refresh(logic.GetCurOpenIndex(_curActiveMagicId));
        SetCurState();
    }
}
