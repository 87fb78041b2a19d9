using EventUtil;

/// <summary>
/// The time-limited gifts, held by the activity hub. It offers no gift yet: the hub makes, starts and refreshes it,
/// and a shortage of coins ("OnCoinInadequate") makes it check again the gifts of the shop-entry kind.
/// </summary>
public class LimitGiftLogic
{
    /// <summary>The gift entry kind a shortage of coins checks.</summary>
    public const int CoinShortageEntry = 3;

    /// <summary>How many times the gifts of each entry kind were checked since the logic started.</summary>
    public Dictionary<int, int> Checks { get; } = new();

    /// <summary>Starts the gift logic (the activity hub, at the end of the start-up): it hears shortages of coins.</summary>
    public void Init()
    {
        EventDispatcher.RemoveEventListener<int, int>(EventKey.OnCoinInadequate, OnCoinInadequate);
        EventDispatcher.AddEventListener<int, int>(EventKey.OnCoinInadequate, OnCoinInadequate);
    }

    private void OnCoinInadequate(int price, int code) => CheckGifts(CoinShortageEntry);

    /// <summary>Checks again which gifts of the entry kind are due; with no gift rows yet, none is.</summary>
    public void CheckGifts(int entryType) => Checks[entryType] = Checks.GetValueOrDefault(entryType) + 1;

    /// <summary>
    /// Seconds left of the gift on show whose store row is <paramref name="storeId"/>; 0 when none is on show.
    /// </summary>
    public long GetRemainTime(int storeId) => 0;

    /// <summary>After the save was reloaded; the gift logic keeps nothing of its own yet.</summary>
    public void Refresh() { }

    /// <summary>Tells the hub how it makes, starts and refreshes the gift logic.</summary>
    public static void Register()
        => ActivityHubMembers.Register(ActivityManager.LimitGiftLogicName, () => new LimitGiftLogic(), m => m.Init(), m => m.Refresh());
}
