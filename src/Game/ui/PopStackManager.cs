using Engine.Runtime;
using EventUtil;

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

/// <summary>
/// The pop-up queue: collects what features want to show and shows it one panel at a time, the next when the previous
/// pop-up panel has finished hiding or when a feature asks. It is the plain queue with pausing; the
/// announcements, the pending story cutscene and the flower flights do not go through it.
/// </summary>
public class PopStackManager : D_MonoSingleton<PopStackManager>
{
    public const string LevelScene = "Level";

    /// <summary>The panels that may show while the level scene is current.</summary>
    public static readonly IReadOnlyList<string> LevelScenePanels = new[] { "Shop/UIShop", "UILimitGift", "Tips/UIGetReward" };

    /// <summary>The plain queue, first entry shown first.</summary>
    public readonly List<PopData> PopStack = new();

    /// <summary>While set, nothing is shown outside the level scene.</summary>
    public bool IsPause { get; set; }

    private readonly Action<BaseUI> _onUIHiden = _ => { };
    private Action? _openOnce;

    public override void Initialize()
    {
        IsPause = false;
    }

    /// <summary>Appends a plain entry at the end of the queue.</summary>
    public void Push(string uiName, params object?[]? objs) => PopStack.Add(new PopData(uiName, objs));

    /// <summary>Inserts a plain entry at the front of the queue.</summary>
    public void EnQueue(string uiName, params object?[]? objs) => PopStack.Insert(0, new PopData(uiName, objs));

    /// <summary>Shows the next pop-up: in the level scene only the shop, the limited gift or a reward; elsewhere the first queued entry unless paused.</summary>
    public void Pop()
    {
        if (CurrentSceneName() == LevelScene)
        {
            var index = PopStack.FindIndex(p => LevelScenePanels.Contains(p.UIName));
            if (index < 0) return;
            var entry = PopStack[index];
            PopStack.RemoveAt(index);
            Show(entry);
            return;
        }
        if (IsPause) return;
        if (PopStack.Count == 0) return;
        var next = PopStack[0];
        PopStack.RemoveAt(0);
        Show(next);
    }

    private static void Show(PopData entry) => UIManager.Instance?.ShowUI(entry.UIName, entry.objs);

    /// <summary>The scene now current.</summary>
    private static string CurrentSceneName() => SceneManager.GetActiveScene()?.name ?? "";

    public void Pause() => IsPause = true;

    public void Resume()
    {
        IsPause = false;
        Pop();
    }

    /// <summary>Empties the plain queue only.</summary>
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
}
