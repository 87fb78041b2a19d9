using System.Collections;
using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The task list of the task panel: the chapter's name and bar with its glow, the gift button that previews the
/// chapter reward, the offered pay tasks and one row per startable or building task, main tasks on top. Each time it
/// is entered it plays what changed since the last visit: finished rows show their check mark and leave, the rows
/// below slide up, the bar fills, a completed chapter grants its reward in the box titled "CHAPTER AWARD", and the
/// tasks that have just opened pop in. After the last chapter a single placeholder row announces coming tasks.
/// Each task's row is a copy of the row template under the list node, named "Task_" plus the task id
/// (<see cref="LoadInitTaskBranchData"/>, <see cref="UITaskBranch.OnShow"/>), so a tutorial step can point at a node
/// inside a task's row.
/// </summary>
[GuideTargetRows(UITask.PanelName, "Body/Assignment/Scroll/TaskBranchList", UITaskBranch.TemplatePath, "Task_", IdTable = typeof(TableTask))]
public class UITaskAssignment : MonoBehaviour, ITaskYeQian
{
    public const string PayTaskTemplatePath = "UIs/FunctionUIs/UITask/PayTask_Branch";

    /// <summary>The input-block key while a completed chapter is shown.</summary>
    public const string MaskKey = "UITaskAssignment";

    /// <summary>The title of the chapter reward's box.</summary>
    public const string ChapterAwardTitle = "CHAPTER AWARD";

    /// <summary>The key of the placeholder row among the rows.</summary>
    public const int ComingSoonKey = int.MinValue;

    /// <summary>The scroll area's height with and without the pay-task section.</summary>
    public const float payTaskH = 387.21f, normalTaskH = 550f;

    /// <summary>Task id → its row; made anew each time the tab is entered.</summary>
    public static Dictionary<int, UITaskBranch> taskID_Pre = new();

    /// <summary>Pay task id → its row.</summary>
    public static Dictionary<int, UIPayTaskBranch> payTaskID_Pre = new();

    static UITaskAssignment()
    {
        ResetRegistry.Register("UITaskAssignment", () =>
        {
            taskID_Pre = new Dictionary<int, UITaskBranch>();
            payTaskID_Pre = new Dictionary<int, UIPayTaskBranch>();
        }, 0);
    }

    public Text? Text_SECTION;
    public Image? Image_16;
    public Text? Text_ProgressValue;
    public RectTransform? lightEffect;
    public Button? Button_LiBao;
    public RectTransform? TaskBranchList;
    public VerticalLayoutGroup? vertical;
    public GameObject? PayTask;
    public RectTransform? payTaskListParent;
    public RectTransform? scroll;

    [NotCopied] public List<Triangle<int, int, int>>? rewardList;
    [NotCopied] public bool isSectionComplete;
    [NotCopied] public TaskInfo? taskInfo;
    [NotCopied] public UserInfo? userInfo;
    [NotCopied] public Tween? tw;

    /// <summary>The plan of the sequence running now (for the screen's checks).</summary>
    [NotCopied] public TaskFlashPlan? Plan;

    /// <summary>Whether the sequence is running.</summary>
    [NotCopied] public bool Flashing;

    [NotCopied] private bool _listening;
    [NotCopied] private Coroutine? _flash;

    // the input block of a completed chapter is held
    [NotCopied] private bool _masked;

    public string TopContent => "Task_Title";

    // ------------------------------------------------------------------ the tab's life

    public void OnInit()
    {
        taskInfo = DataManager.Instance.taskInfo;
        userInfo = DataManager.Instance.userInfo;
        taskID_Pre = new Dictionary<int, UITaskBranch>();
        payTaskID_Pre = new Dictionary<int, UIPayTaskBranch>();
        if (Button_LiBao != null)
        {
            Button_LiBao.onClick.RemoveAllListeners();
            Button_LiBao.onClick.AddListener(OnGiftClick);
        }
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskBuilding, OnTaskEvent);
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskEvent);
        }
        LoadPayTask();
        StartFlash();
    }

    /// <summary>After the chapter reward's box closed, the list shows the current chapter.</summary>
    public void OnResume()
    {
        if (!isSectionComplete) return;
        StartFlash();
        isSectionComplete = false;
    }

    public void OnPause() { }

    public void OnHideBegin()
    {
        if (Button_LiBao != null) Button_LiBao.interactable = true;
    }

    /// <summary>Leaving the tab: the rows are hidden and given back once, the events and the gift action let go.</summary>
    public void OnHideEnd()
    {
        if (vertical != null) vertical.enabled = true;
        StopListening();
        if (_flash != null) StopCoroutine(_flash);
        _flash = null;
        Flashing = false;
        // a sequence cut short never leaves the input blocked
        Mask(false);
        foreach (var row in taskID_Pre.Values)
        {
            if (row == null || row.IsDestroyed) continue;
            row.OnHide();
            GameAssets.Recycle(row.gameObject);
        }
        foreach (var row in payTaskID_Pre.Values)
        {
            if (row == null || row.IsDestroyed) continue;
            row.OnHide();
            GameAssets.Recycle(row.gameObject);
        }
        taskID_Pre.Clear();
        payTaskID_Pre.Clear();
        tw.Kill();
        tw = null;
        Button_LiBao?.onClick.RemoveAllListeners();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskBuilding, OnTaskEvent);
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskEvent);
    }

    private void OnTaskEvent(int id) => UIManager.Instance?.HideUI(UIModuleEnum.UITask, false);

    private void OnGiftClick()
    {
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        if (tasks.GetActiveTasks().Count == 0 || rewardList == null || rewardList.Count == 0 || Button_LiBao == null) return;
        var rt = (RectTransform)Button_LiBao.transform;
        UIManager.Instance?.ShowUI(UIModuleEnum.UIReward, rewardList, Button_LiBao.transform.position, MathF.Abs(rt.rect.y), true);
    }

    // ------------------------------------------------------------------ rows

    /// <summary>The row of a task, made and shown last under the list when it has none yet.</summary>
    public UITaskBranch? LoadInitTaskBranchData(int taskID)
    {
        if (taskID_Pre.TryGetValue(taskID, out var known) && known != null && !known.IsDestroyed) return known;
        var row = NewRow();
        if (row == null) return null;
        row.OnShow(taskID, TaskBranchList, this);
        taskID_Pre[taskID] = row;
        return row;
    }

    /// <summary>Moves a row that joins the list to its place among the rows shown (task ids, top to bottom) and notes it there.</summary>
    private static void Place(UITaskBranch row, int taskId, List<int> shown)
    {
        var slot = TaskFlashPlan.SlotAmong(taskId, shown);
        row.transform.SetSiblingIndex(slot);
        shown.Insert(slot, taskId);
    }

    private static UITaskBranch? NewRow()
    {
        var go = GameAssets.InstantiateTemplate(UITaskBranch.TemplatePath);
        if (go == null) return null;
        var row = go.GetComponent<UITaskBranch>();
        if (row == null) GameAssets.Recycle(go);
        return row;
    }

    /// <summary>The row of an offered pay task; only for pay tasks without a row.</summary>
    public void LoadInitPayTaskBranchData(int taskID)
    {
        var row = Table.Task.Get(taskID);
        if (row == null || row.Type != 5 || payTaskID_Pre.ContainsKey(taskID)) return;
        var go = GameAssets.InstantiateTemplate(PayTaskTemplatePath);
        if (go == null) return;
        var pay = go.GetComponent<UIPayTaskBranch>();
        if (pay == null)
        {
            GameAssets.Recycle(go);
            return;
        }
        pay.OnShow(taskID, payTaskListParent, this);
        payTaskID_Pre[taskID] = pay;
    }

    /// <summary>The pay-task section: hidden with nothing offered; else the offered tasks, less those of a group already bought.</summary>
    public void LoadPayTask()
    {
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        var finished = tasks.GetFinishedPayTaskIDList();
        var offered = tasks.GetActivePayTaskIDList();
        if (offered.Count == 0)
        {
            PayTask?.SetActive(false);
            SetScrollHeight(normalTaskH);
            return;
        }
        PayTask?.SetActive(true);
        SetScrollHeight(payTaskH);
        for (var i = offered.Count - 1; i >= 0; i--)
        {
            var row = Table.Task.Get(offered[i]);
            if (row == null || row.GroupPre == 0) continue;
            for (var j = finished.Count - 1; j >= 0; j--)
            {
                var f = Table.Task.Get(finished[j]);
                if (f == null || f.GroupPre != row.GroupPre || f.Type != row.Type) continue;
                finished.RemoveAt(j);
                offered.RemoveAt(i);
                break;
            }
        }
        foreach (var id in offered) LoadInitPayTaskBranchData(id);
    }

    private void SetScrollHeight(float h)
    {
        if (scroll != null) scroll.sizeDelta = new Vector2(scroll.sizeDelta.X, h);
    }

    // ------------------------------------------------------------------ the flash sequence

    private void StartFlash()
    {
        if (_flash != null) StopCoroutine(_flash);
        _flash = StartCoroutine(Flash());
    }

    /// <summary>Plays what changed since the last visit, then leaves the list showing the chapter's tasks.</summary>
    public IEnumerator Flash()
    {
        Flashing = true;
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        var plan = TaskFlashPlan.From(tasks);
        Plan = plan;
        var ch = plan.Chapter;
        var award = Table.ChapterAward.Get(ch);
        rewardList = award?.Award;
        // the reward of a chapter is paid once: it is due in the save from the chapter change until it is paid
        if (plan.RewardDue)
        {
            Mask(true);
            isSectionComplete = true;
        }
        if (award != null) SetSection(LanguageTool.Get(award.ChapterName));
        else if (plan.Running.Count == 0) SetSection(LanguageTool.Get("Wait_Title"));
        else
        {
            DebugUtil.LogError("ChapterID:" + Num(ch) + ", ChapterAward Not Exist , Check The Table ChapterAward");
            SetSection("ChapterName Not Exist");
            Flashing = false;
            yield break;
        }

        var w = 0f;
        var left = 0f;
        if (Image_16 != null)
        {
            var bar = Image_16.rectTransform;
            w = MathF.Abs(bar.sizeDelta.X) - 20;
            left = bar.anchoredPosition.X - MathF.Abs(bar.rect.x);
            Image_16.fillAmount = plan.StartFill;
        }
        if (Text_ProgressValue != null) Text_ProgressValue.text = plan.StartText;
        if (lightEffect != null)
        {
            lightEffect.localScale = Vector3.One;
            lightEffect.anchoredPosition = new Vector2(plan.StartFill * w + left + 7, lightEffect.anchoredPosition.Y);
        }
        yield return null;

        // rows: the finishing ones first, then the ones that stay
        var k = plan.K;
        for (var i = 0; i < plan.Finished.Count; i++) LoadInitTaskBranchData(plan.Finished[i])?.transform.SetSiblingIndex(i);
        for (var i = 0; i < plan.Running.Count; i++)
        {
            var row = LoadInitTaskBranchData(plan.Running[i]);
            if (row == null) continue;
            row.transform.SetSiblingIndex(i + k);
            if (k > 0) row.IsMoving = true;
        }
        yield return null;

        if (k > 0 && vertical != null)
        {
            if (TaskBranchList != null) LayoutRebuilder.ForceRebuildLayoutImmediate(TaskBranchList);
            vertical.enabled = false;
        }
        foreach (var id in plan.Finished)
        {
            if (!taskID_Pre.TryGetValue(id, out var row) || row == null) continue;
            yield return StartCoroutine(row.EndTask());
            GameAssets.Recycle(row.gameObject);
            taskID_Pre.Remove(id);
        }
        yield return null;

        if (k > 0)
        {
            foreach (var id in plan.Running)
            {
                if (!taskID_Pre.TryGetValue(id, out var row) || row == null) continue;
                var rt = (RectTransform)row.transform;
                tw = rt.DOAnchorPosY(rt.anchoredPosition.Y + MathF.Abs(rt.sizeDelta.Y) * k, 0.3f);
                yield return new WaitForSeconds(0.3f);
            }
            if (vertical != null) vertical.enabled = true;
            foreach (var id in plan.Running)
                if (taskID_Pre.TryGetValue(id, out var row) && row != null) row.IsMoving = false;
        }

        if (plan.All != 0 && k > 0)
        {
            if (lightEffect != null)
            {
                lightEffect.localScale = new Vector3(2, 2, 1);
                lightEffect.DOAnchorPosX(lightEffect.anchoredPosition.X + (plan.EndFill - plan.StartFill) * w, 0.75f);
            }
            if (Image_16 != null) tw = Image_16.DOFillAmount(plan.EndFill, 0.75f);
            SoundPlay.PlaySFX(Table.Sound.sfx_progressincrease ?? "");
            yield return new WaitForSeconds(0.75f);
            if (Text_ProgressValue != null) Text_ProgressValue.text = plan.EndText;
            yield return null;
        }

        if (isSectionComplete)
        {
            GrantChapterReward(ch);
            Flashing = false;
            yield break;
        }

        yield return new WaitUntil(() => Image_16 == null || Image_16.fillAmount >= plan.EndFill - 1e-4f
            || plan.NewTasks.Count == 0 || plan.All == 0);

        if (tasks.GetActiveTasks().Count > 0)
        {
            // the rows that join take their places in the list's order, so the next visit shows the same order
            var shown = new List<int>(plan.Running);
            foreach (var (newTask, finished) in plan.Groups)
            {
                var row = LoadInitTaskBranchData(newTask);
                if (row == null) continue;
                Place(row, newTask, shown);
                row.NextStep(finished[^1], finished.Count);
            }
            for (var i = 0; i < plan.NewTasks.Count; i++)
            {
                var row = LoadInitTaskBranchData(plan.NewTasks[i]);
                if (row == null) continue;
                Place(row, plan.NewTasks[i], shown);
                row.transform.localScale = Vector3.Zero;
                tw = row.transform.DOScale(1, 0.1f).SetEase(Ease.OutBack);
                SoundPlay.PlaySFX(Table.Sound.sfx_common_taskappear ?? "");
                yield return new WaitForSeconds(0.06f);
            }
        }
        else
        {
            var row = NewRow();
            if (row != null)
            {
                if (TaskBranchList != null) row.transform.SetParent(TaskBranchList, false);
                row.transform.SetAsLastSibling();
                row.gameObject.SetActive(true);
                row.CommingSoon();
                taskID_Pre[ComingSoonKey] = row;
            }
        }
        Flashing = false;
    }

    private void Mask(bool on)
    {
        if (_masked == on) return;
        _masked = on;
        UIManager.Instance?.MaskUI(on, MaskKey);
    }

    private void SetSection(string text)
    {
        if (Text_SECTION != null) Text_SECTION.text = text;
    }

    /// <summary>
    /// Grants the completed chapter's reward once: it stops being due, and each goods of the row is paid, held back from
    /// the top bar until the box flies it in, with its action record and analytics; owned styles are paid as their
    /// price in coins.
    /// </summary>
    public void GrantChapterReward(int ch)
    {
        var ui = UIManager.Instance;
        var tasks = taskInfo ?? DataManager.Instance.taskInfo;
        if (rewardList == null)
        {
            DebugUtil.LogError("The chapter id does not match the chapter reward,ChapterID is " + Num(ch));
            tasks.ChapterAwardPaid(ch);
            Mask(false);
            OnResume();
            return;
        }
        // no longer due in the same save that holds the goods paid below
        tasks.ChapterAwardPaid(ch);
        var owned = new List<Triangle<int, int, int>>();
        var coins = CommonUtil.HandleOwnGift(rewardList, ref owned);
        var user = userInfo ?? DataManager.Instance.userInfo;
        foreach (var g in rewardList)
        {
            user.ChangeGoodsCountWithFly(g.V1, g.V2, 0);
            user.ChangeGoodsCount(g.V1, g.V2, g.V3, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Action"] = ((int)DataAction.Chapter).ToString(CultureInfo.InvariantCulture),
                ["chapterID"] = Num(ch),
            });
            TableBI.Section_Award(ch, g.V1, g.V2);
        }
        if (coins > 0) user.ChangeGoodsCountWithFly(Table.GoodsId.Coin, coins, 0);
        // a costume of the reward is put on at once, as the story gives it to her
        foreach (var g in rewardList)
            if (g.V1 == Table.GoodsId.Avatar && user.HasAvatar(g)) ActivityManager.Instance.AvatarLogic_.Wear(g.V3);
        var from = Button_LiBao != null ? Button_LiBao.transform.position : Vector3.Zero;
        ui?.PushUI(UIModuleEnum.UIGetRewardWithBox, rewardList, from, ChapterAwardTitle, owned);
        Mask(false);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
