/// <summary>The account record: who the save belongs to, what wrote it, how often it changed, and the attribution and messaging ids.</summary>
public class StorageAccountInfo : StorageBase
{
    /// <summary>
    /// Each of these names goes to SetValue as the last argument from the property with the same
    /// suffix, so a new saved member needs four matching parts: name, field, flag and property. The
    /// text repeats the constant's own name, including the lower-case start of adChannel and
    /// fcmToken. As const values they are copied into assemblies that use them, which must be
    /// rebuilt if a text changes.
    /// </summary>
    public const string StorageAccountInfo_Change_Uid = "StorageAccountInfo_Change_Uid";
    public const string StorageAccountInfo_Change_FbId = "StorageAccountInfo_Change_FbId";
    public const string StorageAccountInfo_Change_DevId = "StorageAccountInfo_Change_DevId";
    public const string StorageAccountInfo_Change_DevModel = "StorageAccountInfo_Change_DevModel";
    public const string StorageAccountInfo_Change_AppVersion = "StorageAccountInfo_Change_AppVersion";
    public const string StorageAccountInfo_Change_StorageVersion = "StorageAccountInfo_Change_StorageVersion";
    public const string StorageAccountInfo_Change_StorageId = "StorageAccountInfo_Change_StorageId";
    public const string StorageAccountInfo_Change_OtherData = "StorageAccountInfo_Change_OtherData";
    public const string StorageAccountInfo_Change_InstallTime = "StorageAccountInfo_Change_InstallTime";
    public const string StorageAccountInfo_Change_OnlineDay = "StorageAccountInfo_Change_OnlineDay";
    public const string StorageAccountInfo_Change_adChannel = "StorageAccountInfo_Change_adChannel";
    public const string StorageAccountInfo_Change_adChannelID = "StorageAccountInfo_Change_adChannelID";
    public const string StorageAccountInfo_Change_adPlatform = "StorageAccountInfo_Change_adPlatform";
    public const string StorageAccountInfo_Change_fcmToken = "StorageAccountInfo_Change_fcmToken";

    // saved members, in document order
    private int _Uid;
    /// <summary>
    /// Text members start as null and numbers as 0 in the new record that SaveDocument.BuildRecords
    /// creates. A stored value that cannot be read leaves the field as it was and is listed in
    /// SaveDocument.LastLost.
    /// </summary>
    private string? _FbId;
    private string? _DevId;
    private string? _DevModel;
    private string? _AppVersion;
    private int _StorageVersion;
    private int _StorageId;
    private string? _OtherData;
    private int _InstallTime;
    private int _OnlineDay;
    private string? _adChannel;
    private string? _adChannelID;
    private string? _adPlatform;
    private string? _fcmToken;

    // whether a change of a scalar moves the save's change counter at once (never saved)
    private readonly bool _Uid_immediately = false;
    /// <summary>
    /// With false, a new value does not by itself give SaveCadence.Tick a higher version to act on.
    /// It still reaches the store with the next write another change causes, because
    /// SaveDocument.Write puts out whole records.
    /// </summary>
    private readonly bool _FbId_immediately = false;
    private readonly bool _DevId_immediately = false;
    private readonly bool _DevModel_immediately = false;
    private readonly bool _AppVersion_immediately = false;
    private readonly bool _StorageVersion_immediately = false;
    private readonly bool _StorageId_immediately = false;
    /// <summary>
    /// From here on the flags are true, so one change is enough to make a save due. If version 7
    /// was written last and a new fcmToken moves the counter to 8, Tick asks for a local write once
    /// its clock is past 2 s, and for an upload once the other is past 10 s and none is in flight.
    /// </summary>
    private readonly bool _OtherData_immediately = true;
    private readonly bool _InstallTime_immediately = true;
    private readonly bool _OnlineDay_immediately = true;
    private readonly bool _adChannel_immediately = true;
    private readonly bool _adChannelID_immediately = true;
    private readonly bool _adPlatform_immediately = true;
    private readonly bool _fcmToken_immediately = true;

    /// <summary>
    /// The setter hands the field over by reference, so SetValue does the storing together with the
    /// flag and the change name; assigning _Uid directly would skip both. SaveDocument.Merge treats
    /// only a Uid above 0 as set, so the initial 0 means no account, and it logs just "(set)" or
    /// "(none)".
    /// </summary>
    public int Uid { get => _Uid; set => SetValue(ref _Uid, value, _Uid_immediately, StorageAccountInfo_Change_Uid); }
    public string? FbId { get => _FbId; set => SetValue(ref _FbId, value, _FbId_immediately, StorageAccountInfo_Change_FbId); }
    public string? DevId { get => _DevId; set => SetValue(ref _DevId, value, _DevId_immediately, StorageAccountInfo_Change_DevId); }
    public string? DevModel { get => _DevModel; set => SetValue(ref _DevModel, value, _DevModel_immediately, StorageAccountInfo_Change_DevModel); }
    public string? AppVersion { get => _AppVersion; set => SetValue(ref _AppVersion, value, _AppVersion_immediately, StorageAccountInfo_Change_AppVersion); }
    public int StorageVersion { get => _StorageVersion; set => SetValue(ref _StorageVersion, value, _StorageVersion_immediately, StorageAccountInfo_Change_StorageVersion); }
    public int StorageId { get => _StorageId; set => SetValue(ref _StorageId, value, _StorageId_immediately, StorageAccountInfo_Change_StorageId); }
    /// <summary>
    /// First setter whose flag is true: assigning it in a frequent loop would keep the save due at
    /// each interval.
    /// </summary>
    public string? OtherData { get => _OtherData; set => SetValue(ref _OtherData, value, _OtherData_immediately, StorageAccountInfo_Change_OtherData); }
    public int InstallTime { get => _InstallTime; set => SetValue(ref _InstallTime, value, _InstallTime_immediately, StorageAccountInfo_Change_InstallTime); }
    public int OnlineDay { get => _OnlineDay; set => SetValue(ref _OnlineDay, value, _OnlineDay_immediately, StorageAccountInfo_Change_OnlineDay); }
    public string? adChannel { get => _adChannel; set => SetValue(ref _adChannel, value, _adChannel_immediately, StorageAccountInfo_Change_adChannel); }
    public string? adChannelID { get => _adChannelID; set => SetValue(ref _adChannelID, value, _adChannelID_immediately, StorageAccountInfo_Change_adChannelID); }
    public string? adPlatform { get => _adPlatform; set => SetValue(ref _adPlatform, value, _adPlatform_immediately, StorageAccountInfo_Change_adPlatform); }
    /// <summary>
    /// Keep this value out of log lines: for a record with unreadable values, Merge logs only the
    /// character count of its JSON because it can hold ids and tokens.
    /// </summary>
    public string? fcmToken { get => _fcmToken; set => SetValue(ref _fcmToken, value, _fcmToken_immediately, StorageAccountInfo_Change_fcmToken); }
}
