using Engine.Runtime;

/// <summary>An activity's entrance on the home map, tagged with its activity type; the map's registry sets it up, takes it down and refreshes it.</summary>
public abstract class BaseDynamicMap : MonoBehaviour
{
    /// <summary>The activity type the entrance belongs to.</summary>
    public ActivityId _ActivityTypeId;

    /// <summary>Sets the entrance up; true when it is now shown.</summary>
    public abstract bool Init();

    /// <summary>Takes the entrance down.</summary>
    public abstract void Destroy();

    /// <summary>Brings the entrance to its activity's current state.</summary>
    public abstract void Refresh();

    /// <summary>The settings the map root gives: the building's name, the camera's look point, whether the map panel floats over it.</summary>
    public virtual void Configure(string building, System.Numerics.Vector3 lookLocalPos, bool hasUI) { }
}

/// <summary>
/// The registry of the activity entrances under the map root: finds them by activity type (a later duplicate replaces
/// an earlier one, logged), sets them up, takes them down and refreshes them per type, and remembers per type whether
/// the last set-up succeeded. An entrance taken down counts as not set up, so showing its type again sets it up again
/// and refreshing skips it meanwhile. Taking all down forgets the entrances, so the next request finds them again.
/// </summary>
public class DynamicMapManager : MonoBehaviour
{
    [NotCopied] public Dictionary<ActivityId, BaseDynamicMap> dic = new();
    [NotCopied] public Dictionary<ActivityId, bool> initDic = new();
    [NotCopied] public bool isInit;

    protected override void Start() => Build();

    private void Build()
    {
        dic = new Dictionary<ActivityId, BaseDynamicMap>();
        foreach (var entry in GetComponentsInChildren<BaseDynamicMap>(false))
        {
            var type = entry._ActivityTypeId;
            if (type == ActivityId.Null) EngineLog.Error("ActivityTypeID == Null,请设置ActivityTypeID :" + entry.gameObject.name);
            if (dic.TryGetValue(type, out var known)) EngineLog.Error(" ActivityTypeID 重复  请检查: " + known.gameObject.name + " , " + entry.gameObject.name);
            dic[type] = entry;
        }
        isInit = true;
    }

    private BaseDynamicMap? Find(ActivityId type, string what)
    {
        if (!isInit) Build();
        if (dic.TryGetValue(type, out var entry)) return entry;
        EngineLog.Error(" " + what + " : ActivityID :" + type + " don't Match ");
        return null;
    }

    public void InitActivityType(ActivityId type)
    {
        if (Find(type, "Init") is { } entry) initDic[type] = entry.Init();
    }

    public void DestroyActivityType(ActivityId type)
    {
        if (Find(type, "Destroy") is not { } entry) return;
        entry.Destroy();
        if (initDic.ContainsKey(type)) initDic[type] = false;
    }

    public void RefreshActivityType(ActivityId type) => Find(type, "Refresh")?.Refresh();

    public void InitAllActivityType()
    {
        if (!isInit) Build();
        foreach (var type in dic.Keys.ToList()) InitActivityType(type);
    }

    public void DestroyAllActivityType()
    {
        foreach (var (type, entry) in dic)
        {
            if (!initDic.TryGetValue(type, out var shown) || !shown) continue;
            if (EngineObject.IsAlive(entry)) entry.Destroy();
            initDic[type] = false;
        }
        isInit = false;
    }

    public void RefreshAllActivityType()
    {
        if (!isInit) Build();
        foreach (var entry in dic.Values) entry.Refresh();
    }

    /// <summary>The activity types that have an entrance.</summary>
    public IReadOnlyCollection<ActivityId> Types
    {
        get
        {
            if (!isInit) Build();
            return dic.Keys;
        }
    }

    public bool DynamicMapisInit(ActivityId type) => initDic.TryGetValue(type, out var shown) && shown;
}
