using System.Numerics;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>One queued pop-up: the panel to show and its arguments.</summary>
public class PopData
{
    public string UIName;
    public object?[]? objs;
    /// <summary>The announcement priority; 0 for plain entries.</summary>
    public int rank;

    public PopData(string uiName, object?[]? objs, int rank = 0)
    {
        UIName = uiName;
        this.objs = objs;
        this.rank = rank;
    }
}

/// <summary>The story cutscene waiting to play on the home map, and the panel to show after it.</summary>
public class PopCutSceneData
{
    public string CutSceneName;
    public string EndShowUI;
    public Action? PreCallback;
    public Action? Callback;
    public object?[]? objs;

    public PopCutSceneData(string cutSceneName, string endShowUI, Action? preCallback, Action? callback, object?[]? objs)
    {
        CutSceneName = cutSceneName ?? "";
        EndShowUI = endShowUI ?? "";
        PreCallback = preCallback;
        Callback = callback;
        this.objs = objs;
    }
}

/// <summary>A queued flight of goods icons between two objects of the main view (paths below it).</summary>
public class PopFlyData
{
    public string From;
    public string To;
    public int GoodsId;
    public int Count;
    public Action? Callback;

    public PopFlyData(string from, string to, int goodsId, int count, Action? callback)
    {
        From = from ?? "";
        To = to ?? "";
        GoodsId = goodsId;
        Count = count;
        Callback = callback;
    }
}

/// <summary>
/// The pop-up queue: collects what features want to show on the home map and shows it one thing at a time — the
/// pending story cutscene, then the best activity announcement, then the plain entries in order, then the flower
/// flights — the next one when the previous pop-up panel has finished hiding, when the map has loaded, when the
/// pending cutscene has ended, or when a feature asks. In the level scene only the shop, the limited gift and the
/// reward pop-ups are taken.
/// </summary>
public class PopStackManager : D_MonoSingleton<PopStackManager>
{
    public const string LevelScene = "Level";
    public const string MainScene = "Main";

    /// <summary>The first flight after the start waits this long; a later chain waits <see cref="ChainWait"/>.</summary>
    public const float FirstWait = 1.8f, ChainWait = 1f;

    /// <summary>The flights' fly time, launch interval and spread.</summary>
    public const float FlyDuration = 1.5f, FlyInterval = 0.3f, FlyDelta = 1f;

    /// <summary>The panels that may show while the level scene is current.</summary>
    public static readonly IReadOnlyList<string> LevelScenePanels = new[] { "Shop/UIShop", "UILimitGift", "Tips/UIGetReward" };

    /// <summary>The plain queue, first entry shown first.</summary>
    public readonly List<PopData> PopStack = new();

    /// <summary>The activity announcements, best first; only the first is ever shown.</summary>
    public readonly List<PopData> PopActyStack = new();

    /// <summary>The flower flights, first in first out.</summary>
    public readonly Queue<PopFlyData> FlyQueue = new();

    /// <summary>The cutscene waiting to play, at most one.</summary>
    public PopCutSceneData? _popCutSceneData;

    /// <summary>While set, nothing is shown outside the level scene.</summary>
    public bool IsPause { get; set; }

    /// <summary>The game-time wait before the next flight starts.</summary>
    public float t = FirstWait;

    /// <summary>Starts a story cutscene by name; handed in by the home map. Without one, a pending cutscene counts as ended at once.</summary>
    public Action<string>? PlayCutscene;

    /// <summary>The scene the queue decides for; the scene-load manager's current scene unless a test hands one in.</summary>
    public Func<string>? SceneSource;

    private readonly Action<BaseUI> _onUIHiden = _ => { };
    private readonly Action<BaseUI> _onUIShowEnd = _ => { };
    private readonly Action _onMainViewShowEnd = () => { };
    private Action? _openOnce;
    private readonly List<BaseUI> _onShow = new();
    private readonly List<Action> _whenNothingShows = new();
    private bool _listeningCutscene;

    public override void Initialize()
    {
        IsPause = false;
        t = FirstWait;
        // neither the main view's show nor any panel's end of showing advances the queue
        EventDispatcher.AddEventListener(EventKey.UIMainViewShowEnd, _onMainViewShowEnd);
        EventDispatcher.AddEventListener(EventKey.UIShowEnd, _onUIShowEnd);
    }

    // ------------------------------------------------------------------ queueing

    /// <summary>Appends a plain entry at the end of the queue.</summary>
    public void Push(string uiName, params object?[]? objs) => PopStack.Add(new PopData(uiName, objs));

    /// <summary>Inserts a plain entry at the front of the queue.</summary>
    public void EnQueue(string uiName, params object?[]? objs) => PopStack.Insert(0, new PopData(uiName, objs));

    /// <summary>
    /// Adds an activity announcement of that rank; <paramref name="objs"/> must hold at least four elements, the
    /// fourth the activity's server record (its start time orders equal ranks). Fewer elements add nothing.
    /// </summary>
    public void EnActivityQueue(string uiName, int rank, params object?[]? objs)
    {
        if (objs == null || objs.Length <= 3)
        {
            DebugUtil.LogError("EnActivityQueue: the announcement {0} needs four arguments, the fourth its activity", uiName);
            return;
        }
        PopActyStack.Add(new PopData(uiName, objs, rank));
        SortAnnouncements();
    }

    /// <summary>
    /// Adds the announcement of an activity from its configuration row: no title, the row's announcement text, the
    /// "Button_ok" text, the activity's record, the callback and the row's announcement image, ranked by the row.
    /// </summary>
    public void EnActivityQueue(string uiName, GMTableActivityConfig config, ActivityItem item, Action? callback)
    {
        if (config == null)
        {
            DebugUtil.LogError("EnActivityQueue: no configuration row for the announcement {0}", uiName);
            return;
        }
        EnActivityQueue(uiName, config.Rank, "", LanguageTool.Get(config.AnnouncementText), LanguageTool.Get("Button_ok"), item, callback,
            config.AnnouncementImagePath);
    }

    /// <summary>Sorts the announcements: higher rank first, equal ranks by the earlier activity start.</summary>
    private void SortAnnouncements()
    {
        var sorted = PopActyStack.OrderByDescending(p => p.rank).ThenBy(p => StartOf(p)).ToList();
        PopActyStack.Clear();
        PopActyStack.AddRange(sorted);
    }

    private static int StartOf(PopData p)
    {
        var start = 0;
        if (p.objs != null && p.objs.Length > 3 && p.objs[3] is ActivityItem item) start = item.activity_start;
        return start;
    }

    /// <summary>Makes <paramref name="data"/> the pending cutscene, replacing any earlier one.</summary>
    public void EnQueueCutScene(PopCutSceneData? data) => _popCutSceneData = data;

    /// <summary>Appends a flower flight.</summary>
    public void EnQueueFlyData(PopFlyData data)
    {
        if (data != null) FlyQueue.Enqueue(data);
    }

    // ------------------------------------------------------------------ showing

    /// <summary>Shows the next pop-up by the queue's rules (see the class summary).</summary>
    public void Pop()
    {
        var scene = CurrentSceneName();
        if (scene == LevelScene)
        {
            var index = PopStack.FindIndex(p => LevelScenePanels.Contains(p.UIName));
            if (index < 0) return;
            var entry = PopStack[index];
            PopStack.RemoveAt(index);
            Show(entry);
            return;
        }
        if (IsPause) return;
        if (scene == MainScene && _popCutSceneData != null)
        {
            var cut = _popCutSceneData;
            if (!string.IsNullOrEmpty(cut.CutSceneName))
            {
                StartCutscene(cut);
                return;
            }
            if (!string.IsNullOrEmpty(cut.EndShowUI)) PopStack.Insert(0, new PopData(cut.EndShowUI, cut.objs));
            _popCutSceneData = null;
        }
        PopData? taken = null;
        if (PopActyStack.Count > 0)
        {
            taken = PopActyStack[0];
            PopActyStack.Clear();
        }
        else if (PopStack.Count > 0)
        {
            taken = PopStack[0];
            PopStack.RemoveAt(0);
        }
        else if (FlyQueue.Count > 0)
        {
            FlyNext();
            return;
        }
        if (taken != null) Show(taken);
    }

    private void Show(PopData entry)
    {
        var panel = UIManager.Instance?.ShowUI(entry.UIName, entry.objs);
        if (panel != null && !_onShow.Contains(panel)) _onShow.Add(panel);
    }

    // ------------------------------------------------------------------ waiting for the queue

    /// <summary>Whether a pop-up the queue showed is still on show (its hiding has not ended).</summary>
    public bool IsShowing
    {
        get
        {
            _onShow.RemoveAll(p => !EngineObject.IsAlive(p) || p.m_CurrentStage == UILifeCircle.HideEnd);
            return _onShow.Count > 0;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> in a later frame's update, the first in which no pop-up the queue showed is on
    /// show, so a panel opened beside the queue neither covers a queued pop-up nor takes the place of the one it shows
    /// next.
    /// </summary>
    public void WhenNothingShows(Action action)
    {
        if (action != null) _whenNothingShows.Add(action);
    }

    protected override void Update()
    {
        if (_whenNothingShows.Count == 0 || IsShowing) return;
        var due = _whenNothingShows.ToArray();
        _whenNothingShows.Clear();
        foreach (var action in due) action();
    }

    /// <summary>Whether the home map's scene is current.</summary>
    public bool OnHome => CurrentSceneName() == MainScene;

    /// <summary>The scene now current.</summary>
    private string CurrentSceneName()
    {
        if (SceneSource != null) return SceneSource();
        return SceneLoadManager.Instance?.CurrentSceneName ?? SceneManager.GetActiveScene()?.name ?? "";
    }

    public void Pause() => IsPause = true;

    public void Resume()
    {
        IsPause = false;
        Pop();
    }

    /// <summary>Empties the plain queue only (announcements, flights and the pending cutscene stay).</summary>
    public void Clear() => PopStack.Clear();

    public void RegisterUIHidenEvent() => EventDispatcher.AddEventListener(EventKey.UIHideEnd, _onUIHiden);

    public void unRegisterUIHidenEvent() => EventDispatcher.RemoveEventListener(EventKey.UIHideEnd, _onUIHiden);

    /// <summary>Pops once when the main view has next finished showing.</summary>
    public void RegisterOpenEvent()
    {
        if (_openOnce != null) return;
        _openOnce = () =>
        {
            EventDispatcher.RemoveEventListener(EventKey.UIMainViewShowEnd, _openOnce!);
            _openOnce = null;
            Pop();
        };
        EventDispatcher.AddEventListener(EventKey.UIMainViewShowEnd, _openOnce);
    }

    // ------------------------------------------------------------------ the pending cutscene

    private void StartCutscene(PopCutSceneData cut)
    {
        IsPause = true;
        cut.PreCallback?.Invoke();
        if (!_listeningCutscene)
        {
            _listeningCutscene = true;
            EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
        }
        if (PlayCutscene == null)
        {
            // nothing can play it: it ends at once, so its end panel and the rest of the queue are not held back
            DebugUtil.LogError("PopStackManager: no cutscene player for {0}; its end is taken at once", cut.CutSceneName);
            OnCutsceneEnd(cut.CutSceneName);
            return;
        }
        PlayCutscene(cut.CutSceneName);
    }

    /// <summary>The pending cutscene of that name has ended: its callback, its end panel first in the queue, unpaused, the next pop-up.</summary>
    public void OnCutsceneEnd(string name)
    {
        var cut = _popCutSceneData;
        if (cut == null || string.IsNullOrEmpty(name) || cut.CutSceneName != name) return;
        cut.Callback?.Invoke();
        if (!string.IsNullOrEmpty(cut.EndShowUI)) PopStack.Insert(0, new PopData(cut.EndShowUI, cut.objs));
        _popCutSceneData = null;
        IsPause = false;
        Pop();
    }

    // ------------------------------------------------------------------ flower flights

    /// <summary>Starts or continues the flight chain: the next flight after <see cref="t"/> seconds, or the end of the chain.</summary>
    private void FlyNext()
    {
        if (FlyQueue.Count == 0)
        {
            t = ChainWait;
            IsPause = false;
            Pop();
            return;
        }
        var data = FlyQueue.Dequeue();
        var wait = t;
        CommonUtil.DelayCall(wait, () => Fly(data));
    }

    private void Fly(PopFlyData data)
    {
        t = 0;
        var ui = UIManager.Instance;
        var view = ui?.GetUI(UIModuleEnum.UIMainGameView);
        if (ui == null || view == null)
        {
            DebugUtil.LogError("PopStackManager: no main view for the flight of goods {0}; the chain stops", data.GoodsId);
            return;
        }
        var from = view.transform.Find(data.From);
        var to = view.transform.Find(data.To);
        var go = GameAssets.InstantiateTemplate(FlyItem.TemplatePath);
        var fly = go?.GetComponent<FlyItem>();
        if (go == null || fly == null)
        {
            DebugUtil.LogError("PopStackManager: the flight of goods {0} has no fly template; the chain goes on", data.GoodsId);
            if (go != null) GameAssets.Recycle(go);
            Landed(data);
            return;
        }
        var layer = ui.GetLayerParent(UILayer.TIPS);
        if (layer != null) go.transform.SetParent(layer, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var start = from != null ? from.position : view.transform.position;
        fly.Fly(data.GoodsId, start, to, data.Count, FlyDuration, FlyInterval, FlyDelta, () => Landed(data), true);
    }

    private void Landed(PopFlyData data)
    {
        data.Callback?.Invoke();
        FlyNext();
    }
}
