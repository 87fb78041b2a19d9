using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The paid story's building on the home map (entrance type 10), placed and refreshed by the paid-story offer. It is
/// open while the offer's condition holds for its package and the package is not owned or still has active pay tasks.
/// Its sign shows while the package is not owned; a short tap opens the purchase panel "UIPaidCutScene" with the
/// package, or, once owned, enters the package's levels. Finishing the package's last active pay task takes it down.
/// </summary>
public class ChristmasActivity : ActivityEntrance
{
    public int paidID = 1;
    public int BaseNum = PaidCutSceneLogic.BaseNum;

    /// <summary>The sign over the building (the package on offer) inside the building object.</summary>
    public const string SignName = "Sign";

    [NotCopied] public bool isAddEventListener = true;
    [NotCopied] private bool _listensToTasks;

    private TablePaidCutSceneConfig? Package => Table.PaidCutSceneConfig.Get(paidID);

    private bool Owned => DataManager.Instance.userInfo.IsExistPaidCutScene(paidID);

    /// <summary>The offer's condition holds for the package, and it is not owned or has pay tasks left to do.</summary>
    public bool IsOpen()
    {
        var row = Package;
        if (row == null || !PaidCutSceneLogic.CheckCondition(row)) return false;
        return !Owned || DataManager.Instance.taskInfo.GetActivePayTaskIDList().Count > 0;
    }

    public override bool Init()
    {
        if (isAddEventListener)
        {
            isAddEventListener = false;
            EventDispatcher.AddEventListener<int>(EventKey.BuyPaidSceneSuccess, OnBuyPaidSceneSuccess);
        }
        mIsOpen = IsOpen();
        if (!mIsOpen) return false;
        if (!_listensToTasks)
        {
            _listensToTasks = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        }
        if (!base.Init()) return false;
        Refresh();
        return true;
    }

    public override void Destroy()
    {
        if (!ActiveIsOpen) return;
        base.Destroy();
        EventDispatcher.RemoveEventListener<int>(EventKey.BuyPaidSceneSuccess, OnBuyPaidSceneSuccess);
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        _listensToTasks = false;
        isAddEventListener = true;
    }

    /// <summary>The badge over the building (shown again when it is not up) with fresh numbers; the sign shows while the package is not owned.</summary>
    public override void Refresh()
    {
        if (isHavehUI && pos != null && UIManager.Instance is { } ui && !ui.IsUIVisible(MapPanel)) ShowPanel(MapPanel, new object?[] { pos.position });
        base.Refresh();
        if (entryActivityLevel == null) return;
        entryActivityLevel.transform.Find(SignName)?.gameObject.SetActive(!Owned);
    }

    private void OnBuyPaidSceneSuccess(int id)
    {
        isAddEventListener = false;
        if (UIManager.Instance?.GetUI(MapPanel) is UIHalloweenMapImage badge) badge.ChangeBool(true);
        Refresh();
    }

    private void OnTaskFinished(int taskId)
    {
        var row = Package;
        if (row == null || !row.Tasks.Contains(taskId)) return;
        if (DataManager.Instance.taskInfo.GetActivePayTaskIDList().Count == 0)
        {
            Destroy();
            MapManager.viewRoot?.dynamicMapManager?.DestroyActivityType(_ActivityTypeId);
        }
        mIsOpen = IsOpen();
    }

    /// <summary>Enters the package's levels once owned; otherwise opens its purchase panel.</summary>
    public override void Open() => OpenPackage(Owned, (int)_ActivityTypeId, paidID, BaseNum);

    /// <summary>
    /// What a tap on the paid story's building or badge does: an owned package enters its levels (the activity type's
    /// level set <paramref name="baseNum"/> + the package), any other opens the package's purchase panel.
    /// </summary>
    public static void OpenPackage(bool owned, int activityTypeId, int paidID, int baseNum)
    {
        if (owned)
        {
            LevelManager.Instance?.EnterActivityPlay(activityTypeId, baseNum + paidID);
            return;
        }
        var row = Table.PaidCutSceneConfig.Get(paidID);
        if (row == null)
        {
            EngineLog.Error("ChristmasActivity: the story package " + paidID + " has no row; the building opens nothing");
            return;
        }
        ShowPanel(PaidCutSceneLogic.PurchasePanel, new object?[] { row });
    }
}
