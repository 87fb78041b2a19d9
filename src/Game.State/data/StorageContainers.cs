using System.Text.Json;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

/// <summary>The warnings the saved containers write before they delete or reorder saved content.</summary>
internal static class StorageWarnings
{
    public const string Delete = "You are deleting some of the contents of the storage, please double check if you really want to do this";
    public const string Change = "You are changing some structures of the storage, please double check if you really want to do this";

    public static void WarnDelete() => EngineLog.Warning(Delete);
    public static void WarnChange() => EngineLog.Warning(Change);

    /// <summary>A debug line, built only while the debug flag is on.</summary>
    public static void Debug<T>(string prefix, T item)
    {
        if (!GameConfig.Instance.DebugEnable) return;
        DebugUtil.Log(prefix + item);
    }
}

/// <summary>
/// A saved list. The notifying operations below hide the plain list's ones of the same name: each moves the save's
/// change counter (and some fire the list's event). Reading is the plain list's own. A container tells of its changes
/// whoever its record's save document attached; a container outside a save only changes itself and fires its events.
/// </summary>
public class StorageList<T> : List<T>, IStorageContainer, IStorageClearable
{
    private readonly string _eventName;
    private Action? _onChanged;

    public StorageList(string eventName)
    {
        _eventName = eventName;
    }

    public string EventName => _eventName;

    void IStorageContainer.AttachChanges(Action? onChanged) => _onChanged = onChanged;

    public new void Add(T item)
    {
        base.Add(item);
        _onChanged?.Invoke();
        StorageWarnings.Debug("StorageList,Add:", item);
        EventDispatcher.TriggerEvent(_eventName, item);
    }

    public new void AddRange(IEnumerable<T> collection)
    {
        base.AddRange(collection);
        _onChanged?.Invoke();
    }

    public new void Clear()
    {
        StorageWarnings.WarnDelete();
        base.Clear();
        StorageWarnings.Debug("StorageList,Clear:", "");
        _onChanged?.Invoke();
    }

    public new void Insert(int index, T item)
    {
        base.Insert(index, item);
        _onChanged?.Invoke();
    }

    public new void InsertRange(int index, IEnumerable<T> collection)
    {
        base.InsertRange(index, collection);
        _onChanged?.Invoke();
    }

    public new bool Remove(T item)
    {
        StorageWarnings.WarnDelete();
        _onChanged?.Invoke();
        var removed = base.Remove(item);
        if (removed)
        {
            StorageWarnings.Debug("StorageList,Remove:", item);
            EventDispatcher.TriggerEvent(_eventName, item);
        }
        return removed;
    }

    public new int RemoveAll(Predicate<T> match)
    {
        StorageWarnings.WarnDelete();
        _onChanged?.Invoke();
        StorageWarnings.Debug("StorageList,RemoveAll", "");
        return base.RemoveAll(match);
    }

    public new void RemoveAt(int index)
    {
        StorageWarnings.WarnDelete();
        base.RemoveAt(index);
        _onChanged?.Invoke();
    }

    public new void RemoveRange(int index, int count)
    {
        StorageWarnings.WarnDelete();
        base.RemoveRange(index, count);
        _onChanged?.Invoke();
    }

    public new void Reverse()
    {
        StorageWarnings.WarnChange();
        base.Reverse();
        _onChanged?.Invoke();
    }

    public new void Sort(Comparison<T> comparison)
    {
        StorageWarnings.WarnChange();
        base.Sort(comparison);
        _onChanged?.Invoke();
    }

    public new void Sort()
    {
        StorageWarnings.WarnChange();
        base.Sort();
        _onChanged?.Invoke();
    }

    public new void Sort(IComparer<T>? comparer)
    {
        StorageWarnings.WarnChange();
        base.Sort(comparer);
        _onChanged?.Invoke();
    }

    /// <summary>Reads the element; writing an equal value changes nothing, another value is stored and moves the counter.</summary>
    public new T this[int index]
    {
        get => base[index];
        set
        {
            var old = base[index];
            if (StorageEquality<T>.Equal(old, value)) return;
            StorageWarnings.Debug("StorageList,[]:", value);
            base[index] = value;
            _onChanged?.Invoke();
        }
    }

    // ------------------------------------------------------------ plain storage (save reading, repeat removal)

    /// <summary>Keeps the first occurrence of every value, in order; no event, no counter move.</summary>
    internal void RemoveRepeatsPlain()
    {
        if (Count == 0) return;
        var seen = new HashSet<T>();
        base.RemoveAll(x => !seen.Add(x));
    }

    /// <summary>Removes the first equal element; no event, no counter move.</summary>
    internal bool RemovePlain(T item) => base.Remove(item);

    void IStorageContainer.WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        var write = StorageValue<T>.Write;
        for (var i = 0; i < Count; i++) write(writer, base[i]);
        writer.WriteEndArray();
    }

    int IStorageContainer.ReadJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw new InvalidOperationException($"a list is {StorageJson.KindText(element)}, not an array");
        var read = StorageValue<T>.Read;
        var skipped = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (StorageValue<T>.TryRead(read, item, out var value)) base.Add(value);
            else skipped++;
        }
        return skipped;
    }
}

/// <summary>
/// A saved dictionary. The notifying operations hide the plain map's ones; reading a missing key gives the value
/// type's default and never adds it.
/// </summary>
public class StorageDictionary<K, V> : Dictionary<K, V>, IStorageContainer, IStorageClearable where K : notnull
{
    private readonly string _eventName;
    private Action? _onChanged;

    public StorageDictionary(string eventName)
    {
        _eventName = eventName;
    }

    public string EventName => _eventName;

    void IStorageContainer.AttachChanges(Action? onChanged) => _onChanged = onChanged;

    /// <summary>Adds a new key (a present key raises the duplicate-key error before anything happens); fires (key, value).</summary>
    public new void Add(K key, V value)
    {
        base.Add(key, value);
        EventDispatcher.TriggerEvent(_eventName, key, value);
        _onChanged?.Invoke();
    }

    /// <summary>Adds the key when it is missing, as <see cref="Add"/> does; false when it was present.</summary>
    public new bool TryAdd(K key, V value)
    {
        if (ContainsKey(key)) return false;
        Add(key, value);
        return true;
    }

    public new void Clear()
    {
        StorageWarnings.WarnDelete();
        base.Clear();
        _onChanged?.Invoke();
    }

    /// <summary>Removes the key; fires (key) when it was there. The counter moves either way.</summary>
    public new bool Remove(K key)
    {
        StorageWarnings.WarnDelete();
        _onChanged?.Invoke();
        var removed = base.Remove(key);
        if (removed) EventDispatcher.TriggerEvent(_eventName, key);
        return removed;
    }

    /// <summary>Removes the key and hands out its value, as <see cref="Remove(K)"/> does.</summary>
    public new bool Remove(K key, out V value)
    {
        var found = base.TryGetValue(key, out value!);
        Remove(key);
        return found;
    }

    /// <summary>
    /// Reading gives the stored value or the default. Writing a new key adds it and fires (key, default, value);
    /// an equal value changes nothing; another value is stored and fires (key, old, new). Stores move the counter.
    /// </summary>
    public new V this[K key]
    {
        get => TryGetValue(key, out var v) ? v : default!;
        set
        {
            if (!TryGetValue(key, out var old))
            {
                base.Add(key, value);
                _onChanged?.Invoke();
                EventDispatcher.TriggerEvent(_eventName, key, default(V)!, value);
                return;
            }
            if (StorageEquality<V>.Equal(old, value)) return;
            base[key] = value;
            _onChanged?.Invoke();
            EventDispatcher.TriggerEvent(_eventName, key, old, value);
        }
    }

    void IStorageContainer.WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        var writeName = StorageKey<K>.WriteName;
        var write = StorageValue<V>.Write;
        foreach (var kv in (Dictionary<K, V>)this)
        {
            writeName(writer, kv.Key);
            write(writer, kv.Value);
        }
        writer.WriteEndObject();
    }

    int IStorageContainer.ReadJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"a dictionary is {StorageJson.KindText(element)}, not an object");
        var parse = StorageKey<K>.Parse;
        var read = StorageValue<V>.Read;
        var skipped = 0;
        foreach (var p in element.EnumerateObject())
        {
            if (StorageKey<K>.TryParse(parse, p.Name, out var key) && StorageValue<V>.TryRead(read, p.Value, out var value)) base[key] = value;
            else skipped++;
        }
        return skipped;
    }
}

/// <summary>A saved set. No record holds one; it is offered with the same notifying rules as the list.</summary>
public class StorageHashSet<T> : HashSet<T>, IStorageContainer, IStorageClearable
{
    private readonly string _eventName;
    private Action? _onChanged;

    public StorageHashSet(string eventName)
    {
        _eventName = eventName;
    }

    public string EventName => _eventName;

    void IStorageContainer.AttachChanges(Action? onChanged) => _onChanged = onChanged;

    /// <summary>Adds the item (nothing changes when present); fires (item) and moves the counter either way.</summary>
    public new void Add(T item)
    {
        base.Add(item);
        StorageWarnings.Debug("StorageHashSet,Add:", item);
        EventDispatcher.TriggerEvent(_eventName, item);
        _onChanged?.Invoke();
    }

    public new void Clear()
    {
        base.Clear();
        StorageWarnings.Debug("StorageHashSet,Clear", "");
        _onChanged?.Invoke();
    }

    public new bool Remove(T item)
    {
        _onChanged?.Invoke();
        var removed = base.Remove(item);
        if (removed)
        {
            StorageWarnings.Debug("StorageHashSet,Remove:", item);
            EventDispatcher.TriggerEvent(_eventName, item);
        }
        return removed;
    }

    void IStorageContainer.WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        var write = StorageValue<T>.Write;
        foreach (var x in (HashSet<T>)this) write(writer, x);
        writer.WriteEndArray();
    }

    int IStorageContainer.ReadJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw new InvalidOperationException($"a set is {StorageJson.KindText(element)}, not an array");
        var read = StorageValue<T>.Read;
        var skipped = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (StorageValue<T>.TryRead(read, item, out var value)) base.Add(value);
            else skipped++;
        }
        return skipped;
    }
}

/// <summary>A saved key and value. Every write stores (without comparing), moves the counter and fires (old, new).</summary>
public class StoragePair<K, V> : IStorageContainer
{
    private readonly string _eventName;
    private Action? _onChanged;
    private K _key = default!;
    private V _value = default!;

    public StoragePair(string eventName)
    {
        _eventName = eventName;
    }

    public string EventName => _eventName;

    void IStorageContainer.AttachChanges(Action? onChanged) => _onChanged = onChanged;

    public K Key
    {
        get => _key;
        set
        {
            var old = _key;
            _key = value;
            _onChanged?.Invoke();
            EventDispatcher.TriggerEvent(_eventName, old, value);
        }
    }

    public V Value
    {
        get => _value;
        set
        {
            var old = _value;
            _value = value;
            _onChanged?.Invoke();
            EventDispatcher.TriggerEvent(_eventName, old, value);
        }
    }

    void IStorageContainer.WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("_key");
        StorageValue<K>.Write(writer, _key);
        writer.WritePropertyName("_value");
        StorageValue<V>.Write(writer, _value);
        writer.WriteEndObject();
    }

    int IStorageContainer.ReadJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"a pair is {StorageJson.KindText(element)}, not an object");
        var skipped = 0;
        if (element.TryGetProperty("_key", out var k) && k.ValueKind != JsonValueKind.Null)
        {
            if (StorageValue<K>.TryRead(StorageValue<K>.Read, k, out var key)) _key = key;
            else skipped++;
        }
        if (element.TryGetProperty("_value", out var v) && v.ValueKind != JsonValueKind.Null)
        {
            if (StorageValue<V>.TryRead(StorageValue<V>.Read, v, out var value)) _value = value;
            else skipped++;
        }
        return skipped;
    }
}

/// <summary>A simple key lock: a key may be held several times and is free once every hold is released.</summary>
public class Locker<T>
{
    private readonly List<T> lockKeys = new();

    public void Lock(T key) => lockKeys.Add(key);

    public void UnLock(T key) => lockKeys.Remove(key);

    public bool IsLock(T key) => lockKeys.Contains(key);
}
