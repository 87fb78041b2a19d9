using System.Reflection;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The base of the saved records. A record keeps each saved member in a private field named "_" plus the member
/// name (its name in the save document); scalars have a companion "_immediately" flag that says whether a change
/// moves the save's change counter at once. Setters follow one rule: an equal value changes nothing; otherwise
/// the value is stored, the member's change event fires with (old, new), and an immediate member tells the save of
/// the change. A record tells whoever the save document attached (<see cref="SaveDocument"/>); a record outside a save
/// tells nobody and works on its own.
/// </summary>
public abstract class StorageBase
{
    /// <summary>Told of each change that moves the save's change counter; set by the save document that holds the record.</summary>
    internal Action? ChangeListener;

    protected void SetValue(ref int field, int value, bool immediately, string eventName)
    {
        if (field == value) return;
        var old = field;
        field = value;
        EventDispatcher.TriggerEvent(eventName, old, value);
        if (immediately) ChangeListener?.Invoke();
    }

    protected void SetValue(ref bool field, bool value, bool immediately, string eventName)
    {
        if (field == value) return;
        var old = field;
        field = value;
        EventDispatcher.TriggerEvent(eventName, old, value);
        if (immediately) ChangeListener?.Invoke();
    }

    /// <summary>Texts compare by text; two absent texts are equal, and an absent text differs from the empty one.</summary>
    protected void SetValue(ref string? field, string? value, bool immediately, string eventName)
    {
        if (string.Equals(field, value, StringComparison.Ordinal)) return;
        var old = field;
        field = value;
        EventDispatcher.TriggerEvent(eventName, old, value);
        if (immediately) ChangeListener?.Invoke();
    }

    /// <summary>
    /// Resets the record through its properties: texts to the empty text, numbers to 0, bools to false (each through
    /// its setter, so events and counter moves happen as for any write); nested records, lists, sets and dictionaries
    /// are cleared with their own clear; pairs and anything else are left alone.
    /// </summary>
    public void Clear()
    {
        foreach (var p in GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            var t = p.PropertyType;
            if (p.CanWrite && p.SetMethod != null)
            {
                if (t == typeof(string)) { p.SetValue(this, ""); continue; }
                if (t == typeof(bool)) { p.SetValue(this, false); continue; }
                if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong) || t == typeof(float) || t == typeof(double))
                {
                    p.SetValue(this, Convert.ChangeType(0, t));
                    continue;
                }
            }
            if (!p.CanRead) continue;
            if (typeof(StorageBase).IsAssignableFrom(t)) (p.GetValue(this) as StorageBase)?.Clear();
            else if (typeof(IStorageClearable).IsAssignableFrom(t)) (p.GetValue(this) as IStorageClearable)?.Clear();
        }
    }
}
