using Framework.Storage;

/// <summary>
/// The saved values of one server-configured activity, kept in the activity record under "{type}_{id}". Every write
/// stores the value and moves the save's change counter once.
/// </summary>
public class LimitActivityData
{
    public int ActivityType;
    public int ID;

    private readonly Dictionary<int, int> _dic = new();

    /// <summary>Always true; kept for the activity logics that set it.</summary>
    public bool SyncForce = true;

    public LimitActivityData() { }

    public LimitActivityData(int activityType, int id)
    {
        ActivityType = activityType;
        ID = id;
    }

    /// <summary>The values (read only; writes go through the indexer or <see cref="Add"/>).</summary>
    public IReadOnlyDictionary<int, int> Dic => _dic;

    public bool ContainsKey(int key) => _dic.ContainsKey(key);

    /// <summary>The value under the key; 0 when absent. Setting stores it and moves the save's counter.</summary>
    public int this[int key]
    {
        get => _dic.TryGetValue(key, out var v) ? v : 0;
        set => Add(key, value);
    }

    /// <summary>Stores or replaces the value, then moves the save's counter once.</summary>
    public void Add(int key, int v)
    {
        _dic[key] = v;
        var manager = StorageManager.Instance;
        manager.LocalVersion = manager.LocalVersion + 1;
        DebugUtil.Log("<color=#ff0> LocalVersion: {0}</color>", manager.LocalVersion);
    }

    /// <summary>The values themselves, for the save's writer.</summary>
    internal Dictionary<int, int> Map => _dic;

    /// <summary>Fills a value while a save document is read: no counter move.</summary>
    internal void SetPlain(int key, int v) => _dic[key] = v;
}
