using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The ball race's side button: shown while the race runs (to its end, or to the end of its display for a player who
/// joined) with its icon and the count-down to its end; a tap opens the ball choice or the race.
/// </summary>
public class SideButtonBall : ActivitySideButton
{
    public const string IconFolder = "Texture/MainGameIcon/";

    public Image? icon;
    [NotCopied] public bool isVis;
    [NotCopied] public int endShowStamp;

    private static BallActivityLogic Ball => ActivityManager.Instance.BallActivityLogic;

    public override bool IsEnable()
    {
        isVis = false;
        var ball = Ball;
        if (!ball.IsBallGmTableInit() || !ball.GetBallActivityId(out var id)) return false;
        var row = GMTable.ActivityConfig.Get(id);
        if (row == null) return false;
        if (ServerDataManager.Instance.activityInfo.GetActivityId((int)ActivityId.Ball, out var item) == null || item == null) return false;
        var server = SystemClock.ServerTime;
        if (server > item.activity_show_end) return false;
        if (server > item.activity_end && !ball.IsSetBallInitialLevel(id)) return false;
        if (ball.GetBallMainViewIcon(out var name) && icon != null && (icon.sprite == null || icon.sprite.name != name))
            SetIcon(icon, IconFolder + name);
        endShowStamp = item.activity_show_end;
        isVis = ConditionManager.Instance.CheckCondition(row.Condition);
        return isVis;
    }

    public override void OnShowBegin()
    {
        if (countDown == null) return;
        ServerDataManager.Instance.activityInfo.GetActivityId((int)ActivityId.Ball, out var item);
        if (item != null && item.activity_end - Now >= 1) CountTo(item.activity_end, () => countDown.gameObject.SetActive(false));
        else countDown.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (IsCheckFrame) CheckShowEnd();
    }

    /// <summary>The periodic check: a shown button slides out once the end of the race's display has passed.</summary>
    public void CheckShowEnd()
    {
        if (!isVis || endShowStamp - Now > 0) return;
        isVis = false;
        SetVisible(false, false);
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        var ball = Ball;
        if (!ball.GetBallUINames(out var select, out var race)) return;
        switch (ball.ShouldShowSelectBallTip())
        {
            case 0: Open(race); break;
            case 1: Open(select); break;
        }
    }
}

/// <summary>The magic contest's side button: shown while a contest runs, with its count-down on the device clock; a tap opens the contest.</summary>
public class SideButtonMagic : ActivitySideButton
{
    public const string PanelName = "UIMagicActivity";

    [NotCopied] public bool isVis;
    [NotCopied] private int _magicId = -1;
    [NotCopied] private MagicContestLogic? _logic;

    private MagicContestLogic Logic => _logic ??= ActivityManager.Instance.MagicContestLogic;

    public override int UnLockLevel() => 1;

    public override bool IsEnable()
    {
        _magicId = Logic.GetActiveMagicId();
        isVis = _magicId != -1;
        return isVis;
    }

    public override void OnShowBegin()
    {
        countDown?.SetData(Logic.GetEndTime(_magicId), () =>
        {
            if (!isVis) return;
            isVis = false;
            SetVisible(false, false);
        }, false);
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        PlayCommonSound();
        Open(PanelName);
    }

    protected override void Update()
    {
        if (IsCheckFrame) CheckStart();
    }

    /// <summary>
    /// The periodic check: while the home's buttons rest, a hidden button slides in as soon as a contest runs (a trigger
    /// level just completed, or the next contest once the one before has ended).
    /// </summary>
    public void CheckStart()
    {
        if (MainRect.gameObject.activeSelf || !HomeButtonsRest()) return;
        if (UIMainGameView.IsShown(this, UIMainGameView.PlayerLevel)) SetVisible(true, false);
    }

    // the main view holding the button shows and has brought its buttons in
    private bool HomeButtonsRest()
        => GetComponentInParent<UIMainGameView>() is { } view && view.gameObject.activeInHierarchy && !view.IsBringingButtonsIn;
}
