using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The timed price discounts of the hint props, kept as one list under the preference "PropsDiscountData". A new
/// discount starts now, or where the last discount of its type ends, and lasts its minutes. Every read first drops the
/// expired entries from the list in memory. Times are the device's local clock.
/// </summary>
public class PropsDiscountInfo : IHintDiscountList
{
    public const string PrefKey = "PropsDiscountData";

    /// <summary>One discount: its prop type, its price factor and when it starts and ends.</summary>
    public sealed class PropsDiscount
    {
        public int type { get; set; }
        public float factor { get; set; }
        public DateTime start { get; set; }
        public DateTime end { get; set; }
    }

    private List<PropsDiscount> _list = new();

    private static DateTime Now => DeviceClock.LocalNow;

    /// <summary>The discounts, expired ones dropped.</summary>
    public IReadOnlyList<PropsDiscount> Discounts
    {
        get
        {
            DropExpired();
            return _list;
        }
    }

    /// <summary>Loads the saved list; keeps the current one when nothing is stored. A damaged list is logged and ignored.</summary>
    public void Init()
    {
        var text = PlayerPrefs.GetString(PrefKey, "");
        if (text.Length == 0) return;
        try
        {
            var read = JsonSerializer.Deserialize<List<PropsDiscount>>(text);
            if (read != null) _list = read.Where(d => d != null).ToList();
        }
        catch (JsonException e)
        {
            DebugUtil.LogError("PropsDiscountInfo: the saved discounts cannot be read and are ignored: {0}", e.Message);
        }
    }

    /// <summary>Empties the list and saves it.</summary>
    public void Clear()
    {
        _list.Clear();
        Save();
    }

    /// <summary>Appends a discount of the type that starts now or at the end of the type's last discount, then saves.</summary>
    public void AddPropsDiscount(PropsType type, float factor, int minutes)
    {
        DropExpired();
        var now = Now;
        var last = GetDiscountEndtimeByType(type);
        var start = last > now ? last : now;
        _list.Add(new PropsDiscount { type = (int)type, factor = factor, start = start, end = start.AddMinutes(minutes) });
        Save();
    }

    /// <summary>True when no unexpired discount of the type is left.</summary>
    public bool DiscountOverByType(PropsType type)
    {
        DropExpired();
        return !_list.Any(d => d.type == (int)type);
    }

    /// <summary>The end of the type's last discount; the smallest time when there is none.</summary>
    public DateTime GetDiscountEndtimeByType(PropsType type)
    {
        DropExpired();
        var ends = _list.Where(d => d.type == (int)type).Select(d => d.end).ToList();
        return ends.Count == 0 ? DateTime.MinValue : ends.Max();
    }

    /// <summary>The factor of the type's first unexpired discount; 1 when there is none.</summary>
    public float GetPropsDiscountByType(PropsType type)
    {
        DropExpired();
        var now = Now;
        var first = _list.FirstOrDefault(d => d.type == (int)type && d.start <= now) ?? _list.FirstOrDefault(d => d.type == (int)type);
        return first?.factor ?? 1f;
    }

    private void DropExpired()
    {
        var now = Now;
        _list.RemoveAll(d => d.end <= now);
    }

    private void Save()
    {
        PlayerPrefs.SetString(PrefKey, JsonSerializer.Serialize(_list));
        PlayerPrefs.Save();
    }
}
