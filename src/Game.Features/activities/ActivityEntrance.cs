using System.Numerics;
using EInput = Engine.Input.Input;
using Engine.Runtime;

/// <summary>
/// An activity's building on the home map (accumulation, theme, trade, sales cart). Set up, it moves the map camera
/// to its look point, loads its building from "Maps/DynamicMap/" + its name, floats the map panel over the building's
/// "POS" child when it has one, and opens its activity on a short tap: a release within 0.2 s of the press, without a
/// drag and without a second finger once the press is 0.2 s old; a press that begins with two fingers never starts.
/// </summary>
public class ActivityEntrance : BaseDynamicMap
{
    public const string BuildingFolder = "Maps/DynamicMap/";
    public const string MapPanel = "UIHalloweenMapImage";

    public Vector3 LookLocalPos;
    public string loadPathName = "";
    public bool isHavehUI = true;

    [NotCopied] public GameObject? entryActivityLevel;
    [NotCopied] public EventTriggerListener? listener;
    [NotCopied] public Transform? pos;
    [NotCopied] public bool ActiveIsOpen;
    [NotCopied] public bool mIsOpen;

    public float longPressMax = 0.8f;
    public float longPressPro = 0.6f;
    [NotCopied] public float longPressTime = -1;

    /// <summary>Fingers on the screen (the engine's input unless set).</summary>
    public static Func<int> TouchCount { get; set; } = () => EInput.touchCount;

    /// <summary>Where the entrance opens panels and asks the activities (the game's unless set).</summary>
    public static Action<string, object?[]> ShowPanel { get; set; } = (name, args) => UIManager.Instance?.ShowUI(name, args);
    public static Action<string> HidePanel { get; set; } = name => UIManager.Instance?.HideUI(name, false);

    static ActivityEntrance()
    {
        ResetRegistry.Register("ActivityEntrance", () =>
        {
            TouchCount = () => EInput.touchCount;
            ShowPanel = (name, args) => UIManager.Instance?.ShowUI(name, args);
            HidePanel = name => UIManager.Instance?.HideUI(name, false);
        }, 10);
    }

    public override void Configure(string building, Vector3 lookLocalPos, bool hasUI)
    {
        loadPathName = building;
        LookLocalPos = lookLocalPos;
        isHavehUI = hasUI;
    }

    /// <summary>Whether setting the entrance up moves the map camera to its look point.</summary>
    protected virtual bool MovesCamera => true;

    public override bool Init()
    {
        if (MovesCamera) MapManager.viewRoot?.LookAtPos(LookLocalPos, 0);
        ActiveIsOpen = true;
        if (entryActivityLevel != null) return true;
        var building = ResMapAssetLoader.Of(this).Load(BuildingFolder + loadPathName);
        if (building == null) return false;
        building.name = loadPathName;
        building.transform.SetParent(transform, false);
        entryActivityLevel = building;
        listener = EventTriggerListener.Get(building);
        listener.onUp += PointUp;
        listener.onDown += PointDown;
        listener.onStartDrag += StartDrag;
        if (isHavehUI)
        {
            pos = transform.Find(loadPathName + "/POS");
            if (pos == null) EngineLog.Error(">>>>>POS未找到<<<<<<");
            else ShowPanel(MapPanel, new object?[] { pos.position });
        }
        mIsOpen = true;
        return true;
    }

    public override void Destroy()
    {
        if (!ActiveIsOpen) return;
        if (entryActivityLevel != null)
        {
            if (listener != null)
            {
                listener.onUp -= PointUp;
                listener.onDown -= PointDown;
                listener.onStartDrag -= StartDrag;
            }
            ResMapAssetLoader.Of(this).Recycle(entryActivityLevel);
            entryActivityLevel = null;
            listener = null;
        }
        HidePanel(MapPanel);
        ActiveIsOpen = false;
    }

    public override void Refresh()
    {
        if (UIManager.Instance?.GetUI(MapPanel) is IMapPanelRefresh panel) panel.Fresh();
    }

    public void PointDown(GameObject go)
    {
        if (TouchCount() <= 1) longPressTime = longPressMax;
    }

    public void StartDrag(GameObject go) => longPressTime = -1;

    public void PointUp(GameObject go)
    {
        if (longPressTime > longPressPro) Open();
        longPressTime = -1;
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the tap timer.</summary>
    public void Step(float delta)
    {
        if (!mIsOpen || longPressTime <= 0) return;
        longPressTime -= delta;
        if (longPressTime < longPressPro && TouchCount() > 1) longPressTime = -1;
        else if (longPressTime < 0) longPressTime = -1;
    }

    /// <summary>Opens the entrance's activity.</summary>
    public virtual void Open()
    {
        var logic = ActivityManager.Instance.GetActivityLogic(_ActivityTypeId);
        if (logic == null)
        {
            EngineLog.Error(">>>>>>>activityLogic为null<<<<<<<<<");
            return;
        }
        logic.Show();
    }
}

/// <summary>The map panel floating over an activity building refreshes itself on request.</summary>
public interface IMapPanelRefresh
{
    void Fresh();
}
