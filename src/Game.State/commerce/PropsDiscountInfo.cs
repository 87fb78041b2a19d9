using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The timed price discounts of the hint props, kept as one list in the encrypted preference "PropsDiscountData".
/// Within a type the discounts run one after another: a new one ends its minutes after the end of the type's last
/// one (or after now), so the type's first entry is the one in force and its last one ends the chain. Every query
/// first drops the entries that have ended (an end at now has ended); the drop reaches the store with the next add
/// or clear. Times are the device's local clock.
/// </summary>
public class PropsDiscountInfo : IHintDiscountList
{
    public const string PrefKey = "PropsDiscountData";

    public List<PropsDiscountData> propsDiscountList = new();

    private static DateTime Now => DeviceClock.LocalNow;

    /// <summary>Loads the stored list; keeps the list in memory when nothing is stored. A damaged list is logged and counts as none.</summary>
    public void Init()
    {
        if (!PlayerPrefs.HasKey(PrefKey)) return;
        var read = Framework.Utils.Utils.DeserializeObjectFromPrefs<List<PropsDiscountData>>(PrefKey);
        if (read == null)
        {
            DebugUtil.LogError("PropsDiscountInfo: the saved discounts cannot be read and are ignored");
            return;
        }
        propsDiscountList = read.Where(d => d != null && Enum.IsDefined(d.type)).ToList();
    }

    /// <summary>Empties the list and saves it.</summary>
    public void Clear()
    {
        propsDiscountList.Clear();
        SavePropsDiscountList();
    }

    /// <summary>Writes the whole list to the encrypted preference.</summary>
    public void SavePropsDiscountList()
    {
        Framework.Utils.Utils.SerializeObjectToPrefs(PrefKey, propsDiscountList);
        PlayerPrefs.Save();
    }

    /// <summary>Appends a discount that ends its minutes after the end of the type's last one, or after now; then saves.</summary>
    public void AddPropsDiscount(PropsType type, float discount, int minutes)
    {
        var last = GetPropsDiscountListByType(type).LastOrDefault();
        var entry = new PropsDiscountData(type, discount, minutes);
        entry.endTime = (last?.endTime ?? Now).AddMinutes(minutes);
        propsDiscountList.Add(entry);
        SavePropsDiscountList();
    }

    /// <summary>Drops every ended entry (without saving), then the type's remaining entries in order.</summary>
    public List<PropsDiscountData> GetPropsDiscountListByType(PropsType type)
    {
        CheckOutofdateState();
        return propsDiscountList.Where(d => d.type == type).ToList();
    }

    /// <summary>The type's discount in force, or none.</summary>
    public PropsDiscountData? GetCurPropsDiscountByType(PropsType type) => GetPropsDiscountListByType(type).FirstOrDefault();

    /// <summary>The type's last discount, which ends its chain, or none.</summary>
    public PropsDiscountData? GetLastPropsDiscountByType(PropsType type) => GetPropsDiscountListByType(type).LastOrDefault();

    /// <summary>True when no discount of the type remains.</summary>
    public bool DiscountOverByType(PropsType type) => GetCurPropsDiscountByType(type) == null;

    /// <summary>The end of the type's chain; the smallest time when there is none.</summary>
    public DateTime GetDiscountEndtimeByType(PropsType type) => GetLastPropsDiscountByType(type)?.endTime ?? DateTime.MinValue;

    /// <summary>The price factor of the discount in force; 1 when there is none.</summary>
    public float GetPropsDiscountByType(PropsType type) => GetCurPropsDiscountByType(type)?.discount ?? 1f;

    /// <summary>Drops every entry whose end is at or before now.</summary>
    public void CheckOutofdateState()
    {
        var now = Now;
        propsDiscountList.RemoveAll(d => d.endTime <= now);
    }
}
