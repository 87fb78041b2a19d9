using System.Globalization;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The tutorial guide's manager. Every step is one row of the Guide table; the manager offers the game's events
/// (a scene finished loading, a panel finished showing or hiding, a story cutscene ended, the word-play screen's
/// custom signals) to the step that is due, starts it (the guide panel, a story cutscene, or at once), completes it
/// when the guide panel or the click-pass component says so, and writes a finished group into the player's
/// finished-guide list, after which it never runs again.
/// </summary>
public class GuideMananger : D_MonoSingleton<GuideMananger>
{
    public const string GuidePanel = "GuideUI";
    public const string BubblePanel = "UIBubble";

    public const string EnterScene = "EnterScene", OpenUI = "OpenUI", HideUI = "HideUI", CutsceneEnd = "CutsceneEnd",
        Custom = "Custom", EndGuide = "EndGuide";

    /// <summary>The custom signal of a right answer swiped by the player.</summary>
    public const string SpellWordSuccess = "SpellWordSuccess";

    /// <summary>The seconds between a step's end and the panel of the "EndGuide" step that follows it.</summary>
    public const float EndGuideDelay = 0.5f;

    /// <summary>The group now running; 0 = none.</summary>
    public int CurentGoupId;

    /// <summary>Whether a tutorial group runs (started and neither finished nor dropped).</summary>
    public bool IsGroupRunning => CurentGoupId != 0;

    /// <summary>The id of the step started last; 0 = none.</summary>
    public int CurentStep;

    /// <summary>The row examined last.</summary>
    public TableGuide? curTrigger;

    /// <summary>The candidate step ids of the current matching pass.</summary>
    public List<int> waitTrigger = new();

    /// <summary>The finished-guide list as taken at <see cref="Init"/>.</summary>
    public List<int> _already = new();

    /// <summary>Whether the word a tip step highlights runs horizontally (written by the guide panel).</summary>
    public bool IsHorizontalWord;

    /// <summary>The first tutorial group; while it is not finished a level-1 player starts the whole tutorial again.</summary>
    public const int FirstGroupId = 10002;

    /// <summary>The first level's swipe guide.</summary>
    public const int SwipeGroupId = 10001;

    private bool _tableErrorLogged;

    // ------------------------------------------------------------------ life cycle

    public override void Initialize()
    {
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowEnd, UIShowEnd);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, UIHideEnd);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, EntryScene);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, CutsceneEndHandler);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIShowEnd, UIShowEnd);
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, UIHideEnd);
        EventDispatcher.RemoveEventListener<string>(EventKey.SceneFinishedLoading, EntryScene);
        EventDispatcher.RemoveEventListener<string>(EventKey.CutsceneEnd, CutsceneEndHandler);
        base.OnDestroy();
    }

    /// <summary>
    /// Reads the finished-guide list. A player on level 1 whose list lacks the first tutorial group (and who has not switched
    /// the tutorial off) loses the saved in-level progress and the finished groups, so the tutorial runs from its start.
    /// </summary>
    public void Init()
    {
        waitTrigger = new List<int>();
        var user = DataManager.Instance.userInfo;
        var finished = user.AlreadyGuide;
        _already = finished;
        if (finished.Count == 0) DebugUtil.Log("no finish guide");
        else foreach (var id in finished) DebugUtil.Log("finish guide：" + id);
        if (!finished.Contains(FirstGroupId) && !SROptions.Current.SkipGuide && user.Level == 1)
        {
            ClearLevelProgress();
            finished.Clear();
        }
    }

    /// <summary>Drops a running group and reads the finished-guide list again (after a new login or a restart).</summary>
    public void Refresh()
    {
        CurentGoupId = 0;
        CurentStep = 0;
        IsHorizontalWord = false;
        Init();
    }

    // ------------------------------------------------------------------ the events

    public void EntryScene(string sceneName) => GuideTrigger(EnterScene, sceneName);

    public void UIShowEnd(BaseUI panel)
    {
        if (PanelTriggers(panel, out var name)) GuideTrigger(OpenUI, name);
    }

    public void UIHideEnd(BaseUI panel)
    {
        if (PanelTriggers(panel, out var name)) GuideTrigger(HideUI, name);
    }

    public void CutsceneEndHandler(string cutscene) => GuideTrigger(CutsceneEnd, cutscene);

    /// <summary>Every panel but the guide panel and the bubbles offers its showing and hiding, by its object's name.</summary>
    private static bool PanelTriggers(BaseUI? panel, out string name)
    {
        name = "";
        if (!EngineObject.IsAlive(panel)) return false;
        name = panel!.gameObject.name;
        return name != GuidePanel && name != BubblePanel && panel.m_PanelName != GuidePanel && panel.m_PanelName != BubblePanel;
    }

    /// <summary>
    /// A custom signal of the word-play screen ("SpellWordSuccess", "UICommonPlay", "ComboHints"); a right answer
    /// first reports the step it ends.
    /// </summary>
    public void CustomTrigger(string triggerArg)
    {
        if (triggerArg == SpellWordSuccess && CurentStep != 0) SendStepAnalytics(CurentStep);
        GuideTrigger(Custom, triggerArg);
    }

    // ------------------------------------------------------------------ matching

    /// <summary>
    /// Offers one event to the steps: while a group runs only its step after the current one may match; otherwise the
    /// first steps of every unfinished group, in file order. The first candidate whose trigger, argument and
    /// conditions match starts; one event starts at most one step.
    /// </summary>
    public void GuideTrigger(string triggerType, string arg)
    {
        if (SROptions.Current.SkipGuide) return;
        waitTrigger.Clear();
        var head = Head();
        if (head == null) return;
        if (CurentGoupId != 0)
        {
            for (var r = head; r != null; r = r.Next)
            {
                if (r.Group != CurentGoupId || r.pre != CurentStep) continue;
                waitTrigger.Add(r.Id);
                break;
            }
        }
        else
        {
            var finished = FinishedGroups();
            for (var r = head; r != null; r = r.Next)
                if (r.pre == 0 && !finished.Contains(r.Group)) waitTrigger.Add(r.Id);
        }
        foreach (var id in waitTrigger.ToList())
        {
            var row = Row(id);
            curTrigger = row;
            if (row == null) return;
            if (row.OPType != triggerType || !string.Equals(row.arg, arg, StringComparison.Ordinal) || !CanTrigger(id)) continue;
            CurentGoupId = row.Group;
            CurentStep = row.Id;
            HandleTrigger(id);
            return;
        }
    }

    /// <summary>The level bounds (inclusive, only when both are set) and the renovation task that must be finished.</summary>
    public bool CanTrigger(int triggerId)
    {
        var row = Row(triggerId);
        if (row == null) return false;
        if (!TableRules.GuideLevelAllows(row, DataManager.Instance.userInfo.Level)) return false;
        return row.finishTask == 0 || DataManager.Instance.taskInfo.TaskIsFinshed(row.finishTask);
    }

    /// <summary>Starts one step: its cutscene, its panel half a second later ("EndGuide"), at once ("skip"), or its panel.</summary>
    public void HandleTrigger(int guildId)
    {
        var row = Row(guildId);
        if (row == null) return;
        if (row.GuideType == "cut")
        {
            PlayCutscene(row.args ?? "");
            SendStepAnalytics(CurentStep);
            return;
        }
        if (row.OPType == EndGuide)
        {
            // the step may have been dropped meanwhile (a missing target, a new login): then nothing shows
            CommonUtil.DelayCall(EndGuideDelay, () =>
            {
                if (CurentStep == guildId) UIManager.Instance?.ShowUI(GuidePanel, guildId);
            });
            return;
        }
        if (row.GuideType == "skip")
        {
            UIManager.Instance?.HideUI(GuidePanel, false);
            CompleteStep();
            return;
        }
        UIManager.Instance?.ShowUI(GuidePanel, guildId);
    }

    // ------------------------------------------------------------------ completion

    /// <summary>
    /// Completes the running step: an input lock when the step asks for one (the next guide panel's show releases it),
    /// the step's analytics, the group's end after its last step, then an "EndGuide" step that follows it in the file.
    /// </summary>
    public void CompleteStep()
    {
        var row = Row(CurentStep);
        if (row != null && row.LockOperate == 1) UIManager.Instance?.MaskUI(true, "");
        if (CurentStep == 0) return;
        SendStepAnalytics(CurentStep);
        CompleteGroup();
        curTrigger = Row(CurentStep);
        if (curTrigger?.Next is { OPType: EndGuide }) GuideTrigger(EndGuide, CurentStep.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Saves the group when the step asks for it, and ends the group after its last step.</summary>
    public void CompleteGroup()
    {
        var row = Row(CurentStep);
        if (row == null) return;
        if (row.IsSave == 1) SaveData();
        if (row.Next == null || row.Next.pre == 0)
        {
            SaveData();
            CurentGoupId = 0;
            CurentStep = 0;
        }
    }

    /// <summary>Keeps the running group as finished in the save.</summary>
    public void SaveData()
    {
        if (CurentGoupId != 0) DataManager.Instance.userInfo.SaveGuide(CurentGoupId);
    }

    /// <summary>Drops the running group without saving it (its target is missing); its first step can start again later.</summary>
    public void DropGroup()
    {
        CurentStep = 0;
        CurentGoupId = 0;
    }

    /// <summary>The "Guild_succeed" analytics event of a step, with the step's tip as its label, and its log line.</summary>
    public void SendStepAnalytics(int stepId)
    {
        TableBI.Guild_succeed(stepId, Row(stepId)?.Tip ?? "");
        DebugUtil.Log("<color=#9400D3>GuideBI: " + stepId.ToString(CultureInfo.InvariantCulture) + "</color>");
    }

    // ------------------------------------------------------------------ the table

    /// <summary>The row of a step, or none; an unreadable table counts as empty.</summary>
    public TableGuide? Row(int id)
    {
        if (id == 0 || Head() == null) return null;
        return Table.Guide.Get(id);
    }

    /// <summary>The table's first row in file order, or none when the table is empty or cannot be read (logged once).</summary>
    private TableGuide? Head()
    {
        if (!Table.Inited) return null;
        try
        {
            return Table.Guide.Head();
        }
        catch (Exception e)
        {
            if (!_tableErrorLogged) DebugUtil.LogError("GuideMananger: the Guide table cannot be read, no tutorial step starts: " + e.Message);
            _tableErrorLogged = true;
            return null;
        }
    }

    private List<int> FinishedGroups() =>
        Framework.Storage.StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _) ? DataManager.Instance.userInfo.AlreadyGuide : _already;

    // ------------------------------------------------------------------ what the levels and the map do for the guide

    /// <summary>
    /// Forgets the progress of the main level in play, so the first level starts anew with the tutorial; the word-play
    /// levels register it at boot (nothing is forgotten without them).
    /// </summary>
    public static Action ClearLevelProgress { get; set; } = () => { };

    /// <summary>Plays a story cutscene by name; the cutscene player registers it at boot (nothing plays without it).</summary>
    public static Action<string> PlayCutscene { get; set; } = _ => { };
}
