/// <summary>The activity record: daily-challenge days and the per-activity data records.</summary>
public class StorageActivityInfo : StorageBase
{
    /// <summary>
    /// Event name, not a saved name: the setter fires it with the old and new value, while the save
    /// document uses the field name.
    /// </summary>
    public const string StorageActivityInfo_Change_TD_ACLevel_Data = "StorageActivityInfo_Change_TD_ACLevel_Data";
    public const string StorageActivityInfo_Change_DC_Data = "StorageActivityInfo_Change_DC_Data";
    public const string StorageActivityInfo_Change_TradeIn_Data = "StorageActivityInfo_Change_TradeIn_Data";
    public const string StorageActivityInfo_Change_DinnerParty_Data = "StorageActivityInfo_Change_DinnerParty_Data";
    public const string StorageActivityInfo_Change_Thanksgiving_Data = "StorageActivityInfo_Change_Thanksgiving_Data";
    public const string StorageActivityInfo_Change_DC_LevelData = "StorageActivityInfo_Change_DC_LevelData";
    public const string StorageActivityInfo_Change_PaidCutScenePop_Data = "StorageActivityInfo_Change_PaidCutScenePop_Data";
    public const string StorageActivityInfo_Change_LimitActivity_Data = "StorageActivityInfo_Change_LimitActivity_Data";

    // saved members, in document order
    private int _TD_ACLevel_Data;
    /// <summary>
    /// Values compare by identity, so storing the same item again after editing it in place fires
    /// no event and moves no counter.
    /// </summary>
    private readonly StorageDictionary<string, Acty_DailyChallengeItemInfo> _DC_Data = new(StorageActivityInfo_Change_DC_Data);
    /// <summary>
    /// Reading a missing key gives 0 and adds nothing. On an empty map, writing 0 to key 3 adds it
    /// and fires (3, 0, 0); repeating that write does nothing.
    /// </summary>
    private readonly StorageDictionary<int, int> _TradeIn_Data = new(StorageActivityInfo_Change_TradeIn_Data);
    private readonly StorageDictionary<int, int> _DinnerParty_Data = new(StorageActivityInfo_Change_DinnerParty_Data);
    private readonly StorageDictionary<int, int> _Thanksgiving_Data = new(StorageActivityInfo_Change_Thanksgiving_Data);
    /// <summary>
    /// Keys are saved as decimal text. On loading, "12": 3 becomes key 12 with value 3, while "12":
    /// 1.5 is left out and counted as lost.
    /// </summary>
    private readonly StorageDictionary<int, int> _DC_LevelData = new(StorageActivityInfo_Change_DC_LevelData);
    private readonly StorageDictionary<int, int> _PaidCutScenePop_Data = new(StorageActivityInfo_Change_PaidCutScenePop_Data);
    private readonly StorageDictionary<string, LimitActivityData> _LimitActivity_Data = new(StorageActivityInfo_Change_LimitActivity_Data);

    // whether a change of a scalar moves the save's change counter at once (never saved)
    private readonly bool _TD_ACLevel_Data_immediately = true;

    /// <summary>
    /// Handlers of the event already see the new value, and the save is told after them. Loading
    /// sets the field directly and so bypasses this setter.
    /// </summary>
    public int TD_ACLevel_Data { get => _TD_ACLevel_Data; set => SetValue(ref _TD_ACLevel_Data, value, _TD_ACLevel_Data_immediately, StorageActivityInfo_Change_TD_ACLevel_Data); }
    /// <summary>
    /// Without a setter the instance stays the same, which keeps its attached change callback; a
    /// record reset empties it through its own Clear.
    /// </summary>
    public StorageDictionary<string, Acty_DailyChallengeItemInfo> DC_Data => _DC_Data;
    public StorageDictionary<int, int> TradeIn_Data => _TradeIn_Data;
    public StorageDictionary<int, int> DinnerParty_Data => _DinnerParty_Data;
    public StorageDictionary<int, int> Thanksgiving_Data => _Thanksgiving_Data;
    public StorageDictionary<int, int> DC_LevelData => _DC_LevelData;
    public StorageDictionary<int, int> PaidCutScenePop_Data => _PaidCutScenePop_Data;
    public StorageDictionary<string, LimitActivityData> LimitActivity_Data => _LimitActivity_Data;
}
