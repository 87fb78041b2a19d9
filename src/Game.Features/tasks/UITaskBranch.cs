using System.Numerics;
using EventUtil;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One row of the task list: a task of the current chapter with its icon, name, group progress and one action button
/// that follows the task's state (start for stars, the running build time, complete). The start button flies the
/// stars out of the top bar onto the row, shows "- N" rising and then starts the task; the row also plays the
/// finished task's check mark and exit, the group progress of the task that continues a group, and serves as the
/// placeholder row that announces coming tasks.
/// </summary>
public class UITaskBranch : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/UITask/Task_Branch";

    /// <summary>A row is named this and its task id ("Task_1001").</summary>
    public const string RowPrefix = "Task_";

    /// <summary>The icon shown on the start button's star.</summary>
    public const string StarIconName = "ui_task_Star1";

    public enum TaskState
    {
        Start_NoTimeBack = 0,
        Start_TimeBack = 1,
        Run_TimeBack = 2,
        Complete = 3,
        Fly = 4,
        Gou = 5,
        ComingSoon = 6,
    }

    public GameObject? Image_Main, Image_Addition;
    public Image? Image_TaskIcon;
    public Text? Text_TaskName;
    public RectTransform? Middle;
    public GameObject? TaskProgressBar;
    public Image? Image_DuTiao1;
    public Text? Text_TaskProgress;
    public GameObject? Start_NoTimeBack, Start_TimeBack, Run_TimeBack, Complete, ComingSoonObj;
    public Image? Image_Gou;
    public Text? Image_Fly;

    /// <summary>The timer text of the state element now shown (none for states without a timer).</summary>
    [NotCopied] public Text? Text_TimeBack;

    [NotCopied] public int taskID = int.MinValue;
    [NotCopied] public TaskInfo? taskInfo;
    [NotCopied] public int lastTime = int.MinValue;
    [NotCopied] public bool isTimeBack;
    [NotCopied] private bool isMoving;
    [NotCopied] public Tween? tw;
    [NotCopied] public readonly List<object> recyleList = new();
    [NotCopied] public TaskState CurrentState = TaskState.ComingSoon;
    [NotCopied] private bool _listening;
    [NotCopied] private UITaskAssignment? _host;

    /// <summary>Set while the task panel moves the rows; every button of the row ignores taps then.</summary>
    public bool IsMoving
    {
        get => isMoving;
        set => isMoving = value;
    }

    /// <summary>Shows the row for a task under the list's layout node and builds it.</summary>
    public void OnShow(int taskID, Transform? parent, UITaskAssignment? uta)
    {
        this.taskID = taskID;
        gameObject.name = RowPrefix + Num(taskID);
        taskInfo = DataManager.Instance.taskInfo;
        _host = uta;
        lastTime = int.MinValue;
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskBuilding, OnTaskEvent);
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskEvent);
        }
        if (parent != null)
        {
            transform.SetParent(parent, false);
            transform.SetAsLastSibling();
        }
        transform.localScale = Vector3.One;
        gameObject.SetActive(true);
        InitSelf();
    }

    /// <summary>Stops listening, gives the loaded sprites back and ends the running tween.</summary>
    public void OnHide()
    {
        StopListening();
        foreach (var s in recyleList) GameAssets.ReleaseAsset(s);
        recyleList.Clear();
        if (tw != null)
        {
            tw.Complete();
            tw.Kill();
            tw = null;
        }
        // the group pulse stretches a start button and plays back; cut short or completed, the button is back to its
        // size for the task this row shows next
        foreach (var e in new[] { Start_NoTimeBack, Start_TimeBack })
            if (e != null) e.transform.localScale = Vector3.One;
        isTimeBack = false;
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskBuilding, OnTaskEvent);
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskEvent);
    }

    // a task began building or ended: the panel closes so the map can play the task's cutscene
    private void OnTaskEvent(int id) => UIManager.Instance?.HideUI(UIModuleEnum.UITask, false);

    private TableTask? Row => Table.Task.Get(taskID);

    // ------------------------------------------------------------------ building

    /// <summary>Icon, name, group progress, main or branch mark, and the state with its button.</summary>
    public void InitSelf()
    {
        var row = Row;
        if (row == null)
        {
            DebugUtil.LogError("未找到task ：" + taskID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        ShowIconAndName(row);
        ShowGroupProgress(row);
        if (row.Type == 1)
        {
            Image_Main?.SetActive(true);
            Image_Addition?.SetActive(false);
            transform.SetAsFirstSibling();
        }
        else
        {
            Image_Main?.SetActive(false);
            Image_Addition?.SetActive(true);
        }
        var tasks = taskInfo!;
        var state = StateFor(tasks.TaskIsBuilding(taskID), tasks.TaskLeftTime(taskID));
        var element = OpenSpecifiedButton(state);
        isTimeBack = state is TaskState.Run_TimeBack or TaskState.Start_TimeBack;
        switch (state)
        {
            case TaskState.Run_TimeBack:
                SetTimer(element, tasks.TaskLeftTime(taskID));
                Bind(element, OnRunClick);
                break;
            case TaskState.Complete:
                Bind(element, OnCompleteClick);
                break;
            case TaskState.Start_TimeBack:
                SetTimer(element, row.BuildTime);
                SetCost(element, row.Star);
                Bind(element, OnStartClick);
                break;
            default:
                SetCost(element, row.Star);
                Bind(element, OnStartClick);
                break;
        }
        lastTime = tasks.TaskLeftTime(taskID);
    }

    /// <summary>The state a task's row starts in: building with time left runs, building without is complete; not building, a build time shows it.</summary>
    public static TaskState StateFor(bool building, int leftTime) => building
        ? leftTime > 0 ? TaskState.Run_TimeBack : TaskState.Complete
        : leftTime > 0 ? TaskState.Start_TimeBack : TaskState.Start_NoTimeBack;

    private void ShowIconAndName(TableTask row)
    {
        var path = IconPath(row.Icon);
        if (string.IsNullOrEmpty(path))
            DebugUtil.LogError("图片名称错误:" + "TaskIcon_" + "   +   " + taskID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else SetIcon(path);
        if (Text_TaskName != null) Text_TaskName.text = LanguageTool.Get(row.TaskName);
        if (Middle != null) LayoutRebuilder.ForceRebuildLayoutImmediate(Middle);
    }

    /// <summary>A name starting with "TaskIcon_" is a task icon, any other a furniture style icon.</summary>
    public static string IconPath(string? icon) => icon != null && icon.StartsWith("TaskIcon_", StringComparison.Ordinal)
        ? PathMapper.getTaskIconByName(icon)
        : PathMapper.getSkinIconByName(icon);

    private void SetIcon(string path)
    {
        var sprite = GameAssets.LoadSprite(path);
        if (sprite == null) return;
        recyleList.Add(sprite);
        if (Image_TaskIcon != null) Image_TaskIcon.sprite = sprite;
    }

    private void ShowGroupProgress(TableTask row)
    {
        if (TaskProgressBar == null) return;
        if (row.GroupPre == 0)
        {
            TaskProgressBar.SetActive(false);
            return;
        }
        var (count, finished) = GroupCount(row.GroupPre, false);
        if (count <= 1)
        {
            TaskProgressBar.SetActive(false);
            return;
        }
        TaskProgressBar.SetActive(true);
        SetProgress(finished, count);
    }

    /// <summary>The tasks of a group and how many are finished; pay tasks are left out when asked.</summary>
    public (int count, int finished) GroupCount(int group, bool withoutPayTasks)
    {
        int count = 0, finished = 0;
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        foreach (var r in Table.Task.GetAll())
        {
            if (r.GroupPre != group || (withoutPayTasks && r.Type == 5)) continue;
            count++;
            if (tasks.TaskIsFinshed(r.Id)) finished++;
        }
        return (count, finished);
    }

    private void SetProgress(int finished, int count)
    {
        if (Image_DuTiao1 != null) Image_DuTiao1.fillAmount = count == 0 ? 0 : (float)finished / count;
        if (Text_TaskProgress != null) Text_TaskProgress.text = Num(finished) + "/" + Num(count);
    }

    /// <summary>Shows the state's element and hides the others, the "- N" label and the check mark; the element shown, none for the placeholder.</summary>
    public GameObject? OpenSpecifiedButton(TaskState state)
    {
        GameObject? shown;
        switch (state)
        {
            case TaskState.Start_NoTimeBack: shown = Start_NoTimeBack; break;
            case TaskState.Start_TimeBack: shown = Start_TimeBack; break;
            case TaskState.Run_TimeBack: shown = Run_TimeBack; break;
            case TaskState.Complete: shown = Complete; break;
            case TaskState.Fly: shown = Image_Fly?.gameObject; break;
            case TaskState.Gou: shown = Image_Gou?.gameObject; break;
            case TaskState.ComingSoon: shown = null; break;
            default:
                DebugUtil.LogError("TaskState DisMatch");
                return null;
        }
        CurrentState = state;
        foreach (var e in new[] { Start_NoTimeBack, Start_TimeBack, Run_TimeBack, Complete, Image_Fly?.gameObject, Image_Gou?.gameObject })
            e?.SetActive(e == shown);
        ComingSoonObj?.SetActive(state == TaskState.ComingSoon);
        Text_TimeBack = shown?.transform.Find("Text_TimeBack")?.GetComponent<Text>();
        return shown;
    }

    private void SetTimer(GameObject? element, int seconds)
    {
        var t = element?.transform.Find("Text_TimeBack")?.GetComponent<Text>();
        if (t != null) t.text = CommonUtil.SecondToTimeFormat(seconds);
    }

    private static void SetCost(GameObject? element, int stars)
    {
        var t = element?.transform.Find("Text_Cost")?.GetComponent<Text>();
        if (t != null) t.text = Num(stars);
    }

    // each state button takes only the row's handler, and is clickable again
    private static void Bind(GameObject? element, Action<Button> handler)
    {
        var b = element?.GetComponent<Button>();
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.interactable = true;
        b.onClick.AddListener(() => handler(b));
    }

    // ------------------------------------------------------------------ each frame

    protected override void Update()
    {
        if (!isTimeBack || taskInfo == null || CurrentState != TaskState.Run_TimeBack) return;
        var left = taskInfo.TaskLeftTime(taskID);
        if (left != lastTime)
        {
            lastTime = left;
            if (Text_TimeBack != null) Text_TimeBack.text = CommonUtil.SecondToTimeFormat(left);
        }
        if (left > 0) return;
        var element = OpenSpecifiedButton(TaskState.Complete);
        Bind(element, OnCompleteClick);
        isTimeBack = false;
    }

    // ------------------------------------------------------------------ buttons

    private void OnRunClick(Button b)
    {
        if (isMoving) return;
        b.interactable = false;
        UIManager.Instance?.HideUI(UIModuleEnum.UITask, true);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIFinishTask, taskID);
    }

    private void OnCompleteClick(Button b)
    {
        if (isMoving) return;
        b.interactable = false;
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        taskInfo?.EndTask(taskID);
    }

    /// <summary>The start sequence: check the stars, fly them out of the top bar, show "- N" rising, then start the task.</summary>
    private void OnStartClick(Button b)
    {
        if (isMoving) return;
        b.interactable = false;
        var row = Row;
        var tasks = taskInfo;
        if (row == null || tasks == null) return;
        var state = CurrentState;
        var need = Math.Max(row.Star, 0);
        var user = DataManager.Instance.userInfo;
        if (user.Stars < need)
        {
            UIManager.Instance?.HideUI(UIModuleEnum.UITask, true);
            UIManager.Instance?.ShowUI(UIModuleEnum.UINotEnoughCurrencyTips, Table.GoodsId.Star, "NotEnough_star_Title");
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.MaskUI(true, "");
        var star = b.transform.Find("Image_Star");
        var target = star != null ? star.position : b.transform.position;
        var start = b.gameObject;
        void Landed() => AfterFlight(start, state, need);
        var bar = UICommonLogic.Instance?.m_UITopBar;
        if (bar == null || bar.IsDestroyed || need == 0 || bar.GetTopBarItem(TopBarType.Star) == null) Landed();
        else bar.Fly(new TopBarFlyData(target, Table.GoodsId.Star, need, true, TopBarFlyType.Virtual, null, Landed));
    }

    private void AfterFlight(GameObject startElement, TaskState state, int need)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_starbeused ?? "");
        OpenSpecifiedButton(TaskState.Fly);
        var user = DataManager.Instance.userInfo;
        user.UnIncludeStar += need;
        var timed = state == TaskState.Start_TimeBack;
        if (Image_Fly != null)
        {
            var rt = Image_Fly.rectTransform;
            var from = ((RectTransform)startElement.transform).anchoredPosition;
            rt.anchoredPosition = from;
            rt.DOAnchorPosY(from.Y + 40, timed ? 0.3f : 0.5f);
            Image_Fly.text = "- " + Num(need);
            Image_Fly.color = Image_Fly.color with { a = 1 };
            var icon = Image_Fly.transform.Find("Image_Star")?.GetComponent<Image>();
            if (icon != null)
            {
                icon.color = icon.color with { a = 1 };
                icon.DOFade(0.5f, 0.4f);
            }
            if (!timed) Image_Fly.DOFade(0.5f, 0.4f);
        }
        tw = DOVirtual.DelayedCall(timed ? 0.4f : 0.3f, () =>
        {
            tw = null;
            user.UnIncludeStar -= need;
            UIManager.Instance?.MaskUI(false, "");
            taskInfo?.StartTask(taskID, need);
        }, false);
    }

    // ------------------------------------------------------------------ animations the panel asks for

    /// <summary>The finished task's animation: the check mark fills, the row slides out to the left, and it hides.</summary>
    public System.Collections.IEnumerator EndTask()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_taskover ?? "");
        OpenSpecifiedButton(TaskState.Gou);
        if (Image_Gou != null)
        {
            Image_Gou.fillAmount = 0;
            Image_Gou.DOFillAmount(1, 0.7f);
        }
        yield return new WaitForSeconds(0.7f);
        var rt = (RectTransform)transform;
        rt.DOAnchorPosX(rt.anchoredPosition.X - ScreenWidthUnits(), 0.5f);
        yield return new WaitForSeconds(0.5f);
        OnHide();
    }

    // the screen width, in the units of the row's parent
    private float ScreenWidthUnits()
    {
        var canvas = GetComponentInParent<CanvasScaler>();
        return canvas != null ? canvas.referenceResolution.X * 1.5f : 1080;
    }

    /// <summary>The group progress of a task that continues a group in which <paramref name="finishedTasksNum"/> tasks just finished.</summary>
    public void NextStep(int finishedTaskID, int finishedTasksNum)
    {
        var row = Row;
        if (row == null || TaskProgressBar == null) return;
        TaskProgressBar.SetActive(true);
        var (count, finished) = GroupCount(row.GroupPre, true);
        if (count < 2)
        {
            TaskProgressBar.SetActive(false);
            return;
        }
        ShowIconAndName(row);
        var start = row.BuildTime <= 0 ? Start_NoTimeBack : Start_TimeBack;
        start?.SetActive(false);
        SetProgress(finished - finishedTasksNum, count);
        if (Image_DuTiao1 == null) return;
        tw = Image_DuTiao1.DOFillAmount((float)finished / count, 0.3f).OnComplete(() =>
        {
            if (Text_TaskProgress != null) Text_TaskProgress.text = Num(finished) + "/" + Num(count);
            if (start == null) return;
            var grow = start.transform.DOScaleX(2, 0.3f);
            grow.SetAutoKill(false);
            tw = grow.OnComplete(() =>
            {
                grow.OnComplete(null);
                grow.PlayBackwards();
                start.SetActive(true);
            });
        });
    }

    /// <summary>Turns the row into the placeholder that announces coming tasks.</summary>
    public void CommingSoon()
    {
        taskInfo ??= DataManager.Instance.taskInfo;
        gameObject.name = "Task_ComingSoon";
        Image_Main?.SetActive(false);
        Image_Addition?.SetActive(false);
        TaskProgressBar?.SetActive(false);
        OpenSpecifiedButton(TaskState.ComingSoon);
        isMoving = false;
        var icon = Table.GameConst.comingsoonIcon;
        if (!string.IsNullOrEmpty(icon)) SetIcon(PathMapper.getTaskIconByName(icon));
        if (Text_TaskName != null) Text_TaskName.text = LanguageTool.Get("Wait_Task");
    }

    /// <summary>Plays the state "Button" of the current state element's animator, when it has one.</summary>
    public void PlayAnimator() => CurrentElement?.GetComponent<Engine.Animation.Animator>()?.Play("Button");

    /// <summary>The state element with the button now shown (none while flying, checked off or a placeholder).</summary>
    public GameObject? CurrentElement => CurrentState switch
    {
        TaskState.Start_NoTimeBack => Start_NoTimeBack,
        TaskState.Start_TimeBack => Start_TimeBack,
        TaskState.Run_TimeBack => Run_TimeBack,
        TaskState.Complete => Complete,
        _ => null,
    };

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
