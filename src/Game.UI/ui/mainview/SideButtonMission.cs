using EventUtil;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The task button of the main view: shows the new-task flag while new tasks wait, or else the affordable-task mark
/// when some active task can be paid now; opens the task panel through its button control, from the end of its
/// slide-in until hiding starts.
/// </summary>
public class SideButtonMission : BaseSideButton
{
    /// <summary>The new-task flag and the affordable-task mark (the mark may be absent).</summary>
    public GameObject? m_NewTaskFlag, m_AffordableMark;

    [NotCopied] private bool _listening;

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_Mission;

    public override bool IsEnable() => true;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        RefreshNewTask();
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        }
        RefreshAffordable();
    }

    private void OnTaskFinished(int taskId) => RefreshNewTask();

    /// <summary>The new-task flag shows while there is a new task.</summary>
    public void RefreshNewTask()
    {
        var count = DataManager.Instance.taskInfo.GetNewTaskCount();
        if (m_NewTaskFlag != null) m_NewTaskFlag.SetActive(count > 0);
    }

    /// <summary>The mark shows, when the flag does not, while some active task is affordable.</summary>
    public void RefreshAffordable()
    {
        if (m_AffordableMark == null) return;
        var flagShowing = m_NewTaskFlag != null && m_NewTaskFlag.activeSelf;
        m_AffordableMark.SetActive(!flagShowing && AnyTaskAffordable());
    }

    /// <summary>
    /// Whether a running task's timer opens a speed-up the player can pay for: so while the speed-up window has no
    /// template, tapping the timer only closes the panel, and a building task never makes the mark show.
    /// </summary>
    public static bool SpeedUpOffered() => TemplateRegistry.IsRegistered(UIModuleEnum.UIFinishTask);

    /// <summary>Whether some active task is affordable with the player's coins and stars.</summary>
    private static bool AnyTaskAffordable()
    {
        var tasks = DataManager.Instance.taskInfo;
        var user = DataManager.Instance.userInfo;
        var speedUp = SpeedUpOffered();
        foreach (var id in tasks.GetActiveTasks())
        {
            var row = Table.Task.Get(id);
            if (row == null) continue;
            if (IsAffordable(row.SpeedUp, row.Star, tasks.TaskIsBuilding(id), tasks.TaskLeftTime(id), user.Coins, user.Stars, speedUp)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a task can be paid now: a building task with time left and a speed-up price is affordable with that many
    /// coins; any other task with its star price in stars. Where no speed-up can be offered, a building task with time
    /// left is not affordable at all: there is nothing the player could pay for it.
    /// </summary>
    public static bool IsAffordable(int speedUp, int starPrice, bool building, int leftTime, int coins, int stars, bool speedUpOffered = true)
    {
        if (building && leftTime > 0 && !speedUpOffered) return false;
        return speedUp > 0 && building && leftTime > 0 ? coins >= speedUp : stars >= starPrice;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        var button = MainRect.GetComponent<Button>() ?? MainRect.gameObject.AddComponent<Button>();
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OpenTasks);
    }

    private static void OpenTasks() => UIManager.Instance?.ShowUI(UIModuleEnum.UITask);

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        MainRect.GetComponent<Button>()?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        StopListening();
    }

    /// <summary>The panel opens only through the button control: a tap plays no sound of its own.</summary>
    public override void OnPointerClick(GameObject mainObject) { }

    public override void OnButtonDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }
}
