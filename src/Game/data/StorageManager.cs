using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Asset;

namespace Framework.Storage;

/// <summary>
/// Holds the six saved records, hands them out, counts their changes and keeps them in one JSON document under the
/// preference key "StorageData". A change moves <see cref="LocalVersion"/>; a newer version is written to the
/// preference store at most every 2 s and uploaded at most every 10 s, and both happen at once on pause and resume.
/// Closing the game saves like a pause before the process ends.
/// </summary>
public class StorageManager : D_MonoSingleton<StorageManager>
{
    /// <summary>The preference key of the save document.</summary>
    public const string storageKey = "StorageData";

    /// <summary>The prefix of the preference keys under which unreadable save documents are kept aside.</summary>
    public const string KeptAsidePrefix = "StorageData.unreadable.";

    /// <summary>Preference set while an upload of the save has not been taken by the server; the next login sends it.</summary>
    public const string UploadPendingKey = "RemoteSavePending";

    private static readonly Type[] RecordTypes =
    {
        typeof(StorageAccountInfo),
        typeof(StorageUserInfo),
        typeof(StorageActivityInfo),
        typeof(StorageTaskInfo),
        typeof(StorageRoomAwardInfo),
        typeof(StorageChapterAwardInfo),
    };

    // record class name to live record, in document order
    private List<KeyValuePair<string, StorageBase>>? storageMap;
    private Dictionary<Type, StorageBase>? _byType;

    private ulong _localVersion;
    private ulong lastSavedLocalVersion;
    private ulong lastSavedRemoteVersion;
    private float localInterval = 2f;
    private float remoteInterval = 10f;
    private float LocalTickTime;
    private float RemoteTickTime;
    private bool syncLock;

    private readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);

    /// <summary>Set once <see cref="Init"/> has built and read the records.</summary>
    public bool Inited { get; private set; }

    /// <summary>
    /// The change counter (0 at every start). Writing it stores the value and raises the account record's
    /// <see cref="StorageAccountInfo.StorageVersion"/> by one.
    /// </summary>
    public ulong LocalVersion
    {
        get => _localVersion;
        set
        {
            _localVersion = value;
            var account = GetStorage<StorageAccountInfo>();
            account.StorageVersion = account.StorageVersion + 1;
        }
    }

    /// <summary>The counter value of the last write to the preference store.</summary>
    public ulong LastSavedLocalVersion => lastSavedLocalVersion;

    /// <summary>The counter value captured by the last upload the server took (a reply with code 0).</summary>
    public ulong LastSavedRemoteVersion => lastSavedRemoteVersion;

    /// <summary>An upload is in flight.</summary>
    public bool IsSyncing => syncLock;

    /// <summary>One change: the counter moves by one.</summary>
    internal static void Bump()
    {
        var m = Instance;
        m.LocalVersion = m.LocalVersion + 1;
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>Builds the records, reads the stored document and fires "StorageInit". Only the first call acts.</summary>
    public void Init()
    {
        if (Inited) return;
        BuildRecords();
        ReadFromLocal();
        Inited = true;
        // a quit waits a moment for an upload in flight
        Application.HoldQuitWhile(() => !IsDestroyed && syncLock);
        Framework.Tables.TableTool.PlayerChannel = PlayerChannel;
        EventDispatcher.TriggerEvent(EventKey.StorageInit);
    }

    // the advertising channel the tables pick their variants by, once the save is loaded
    private static (string? channel, string? channelId)? PlayerChannel()
    {
        if (!Instance.TryGetStorage<StorageAccountInfo>(out var account)) return null;
        return (account.adChannel, account.adChannelID);
    }

    /// <summary>Replaces every record by a new one and reads the stored document again. Earlier records are no longer saved.</summary>
    public void Refresh()
    {
        BuildRecords();
        ReadFromLocal();
    }

    private void BuildRecords()
    {
        var map = new List<KeyValuePair<string, StorageBase>>(RecordTypes.Length);
        var byType = new Dictionary<Type, StorageBase>(RecordTypes.Length);
        foreach (var t in RecordTypes)
        {
            var record = (StorageBase)Activator.CreateInstance(t)!;
            map.Add(new KeyValuePair<string, StorageBase>(t.Name, record));
            byType[t] = record;
        }
        storageMap = map;
        _byType = byType;
    }

    /// <summary>The live record of a type. Raises an error before <see cref="Init"/> or for a type that is not a record.</summary>
    public T GetStorage<T>() where T : StorageBase
    {
        if (!Inited && _byType == null)
            throw new InvalidOperationException("Storage has not been initialised,it is intialised in GameController");
        if (_byType == null || !_byType.TryGetValue(typeof(T), out var record))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Storage: ={0}= has not been initialised,You should init it before use it", typeof(T).Name));
        return (T)record;
    }

    /// <summary>
    /// The live record of a type, for callers that may run before the save is ready: false (and no record) before
    /// <see cref="Init"/> or for a type that is not a record.
    /// </summary>
    public bool TryGetStorage<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : StorageBase
    {
        if (Inited && _byType != null && _byType.TryGetValue(typeof(T), out var found))
        {
            record = (T)found;
            return true;
        }
        record = null;
        return false;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads the stored document into the records, when there is one.</summary>
    public void ReadFromLocal()
    {
        if (!PlayerPrefs.HasKey(storageKey))
        {
            DebugUtil.Log("No local storage data can read! ");
            return;
        }
        var text = PlayerPrefs.GetString(storageKey);
        // the document holds ids and tokens: only its size goes to the log
        DebugUtil.Log(" read storage json from local : " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        var result = Merge(text);
        if (result == MergeResult.Applied) return;
        KeepAside(text, result == MergeResult.NotParsed);
    }

    /// <summary>Merges a document into the live records (see the reading rules of <see cref="StorageSchema.Fill"/>).</summary>
    public void SetData(string jsonData) => Merge(jsonData);

    private enum MergeResult { Applied, PartlyApplied, NotParsed }

    private MergeResult Merge(string? jsonData)
    {
        if (storageMap == null) throw new InvalidOperationException("Storage has not been initialised,it is intialised in GameController");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(jsonData ?? "", StorageJson.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new JsonException("the document is " + StorageJson.KindText(doc.RootElement) + ", not an object");
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            DebugUtil.LogError("Storage deserialization error,Can't load data from local");
            DebugUtil.LogError(e.StackTrace ?? e.Message);
            return MergeResult.NotParsed;
        }

        var result = MergeResult.Applied;
        using (doc)
        {
            if (Inited)
            {
                var user = GetStorage<StorageUserInfo>();
                user.ReadServerMail.Clear();
                user.MailData.Clear();
            }
            var root = doc.RootElement;
            foreach (var (name, record) in storageMap)
            {
                if (!root.TryGetProperty(name, out var part)) continue;
                try
                {
                    StorageSchema.For(record.GetType()).Fill(record, part);
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or NotSupportedException)
                {
                    result = MergeResult.PartlyApplied;
                    DebugUtil.LogError("StorageManager.FromJson,  initialise Storage error , it is a very serious matter");
                    // the part holds ids and tokens: only its size goes to the log
                    DebugUtil.LogError("StorageManager.FromJson, Initialise Storage:{0}, storage string:{1} ",
                        name, part.GetRawText().Length.ToString(CultureInfo.InvariantCulture) + " characters");
                    DebugUtil.LogError(e.Message);
                    DebugUtil.LogError(e.StackTrace ?? "");
                }
            }
        }
        EventDispatcher.TriggerEvent(EventKey.DataRefresh);
        DebugUtil.Log("=========local UId:" + (GetStorage<StorageAccountInfo>().Uid > 0 ? "(set)" : "(none)"));
        return result;
    }

    /// <summary>
    /// Keeps an unreadable stored document under a new preference key, never overwriting one kept before. A document
    /// that does not parse is moved away (the game starts from the defaults); one that parsed but did not fit in full
    /// is copied (the readable part stays in play and is written back with the next change).
    /// </summary>
    private static void KeepAside(string text, bool notParsed)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (notParsed) PlayerPrefs.DeleteKey(storageKey);
            EngineLog.Error("StorageManager: the stored save was empty; the game starts from the defaults");
            return;
        }
        var stamp = DeviceClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var key = KeptAsidePrefix + stamp;
        for (var n = 2; PlayerPrefs.HasKey(key); n++) key = KeptAsidePrefix + stamp + "." + n.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(key, text);
        if (notParsed) PlayerPrefs.DeleteKey(storageKey);
        PlayerPrefs.Save();
        EngineLog.Error(notParsed
            ? $"StorageManager: the stored save ({text.Length} characters) could not be read; it was kept aside under the preference key '{key}' and the game starts from the defaults"
            : $"StorageManager: part of the stored save ({text.Length} characters) could not be read; a copy was kept aside under the preference key '{key}' and the rest is in play");
    }

    // ------------------------------------------------------------------ writing

    /// <summary>The save document of the live records, or null (logged) when there are none.</summary>
    public string? getJson()
    {
        var map = storageMap;
        if (map == null)
        {
            DebugUtil.LogError("StorageManager.ToJson   StorageManager storageMap is null , it is a very serious matter");
            return null;
        }
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, StorageJson.WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (name, record) in map)
            {
                w.WritePropertyName(name);
                StorageSchema.For(record.GetType()).Write(w, record);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the document to the preference store and hands it to the store's writer thread; without a text only when
    /// something changed since the last write.
    /// </summary>
    public void SaveToLocal(string? jsonData)
    {
        if (LocalVersion == lastSavedLocalVersion && jsonData == null) return;
        jsonData ??= getJson();
        if (jsonData == null)
        {
            DebugUtil.LogError("StorageManager.SaveToLocal , Storage Local data do not exist, it is a very serious matter");
            return;
        }
        PlayerPrefs.SetString(storageKey, jsonData);
        PlayerPrefs.Save();
        lastSavedLocalVersion = LocalVersion;
    }

    /// <summary>Uploads the document while logged in and online; the counter value given is recorded when the server answers.</summary>
    public void SaveToRemote(ulong dataVersion)
    {
        if (LoginManager.Instance.loginStatus != LoginStatus.LOGINSUCESS) return;
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable) return;
        if (!string.IsNullOrEmpty(SROptions.Current.GetUId))
        {
            DebugUtil.Log("setuid data not syndata");
            return;
        }
        var json = getJson();
        if (json == null)
        {
            DebugUtil.LogError("StorageManager.SaveToRemote , Storage Local data do not exist");
            return;
        }
        var body = new SyncPlayDataBody(json, URLConfig.SyncPlayData);
        syncLock = true;
        PlayerPrefs.SetInt(UploadPendingKey, 1);
        HttpRequestTool.SendMessage(body,
            reply =>
            {
                syncLock = false;
                // only a reply with code 0 means the server took the save; any other is tried again by a later tick
                var code = ServerReply.Parse(reply)?.Code ?? (int)HttpResponseCode.UnKnown;
                if (code != 0)
                {
                    DebugUtil.LogError("SaveToRemote Fail :code " + code.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                lastSavedRemoteVersion = dataVersion;
                DebugUtil.Log("SaveToRemote Sucess :" + (reply?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " characters");
                if (dataVersion >= LocalVersion && PlayerPrefs.HasKey(UploadPendingKey))
                {
                    PlayerPrefs.DeleteKey(UploadPendingKey);
                    PlayerPrefs.Save();
                }
            },
            error =>
            {
                DebugUtil.LogError("SaveToRemote Fail :" + error);
                syncLock = false;
            },
            null, true);
    }

    // ------------------------------------------------------------------ the tick, pause, resume and quit

    protected override void Update()
    {
        if (!Inited) return;
        var step = Time.deltaTime;
        LocalTickTime += step;
        if (LocalTickTime > localInterval && LocalVersion > lastSavedLocalVersion)
        {
            LocalTickTime = 0;
            SaveToLocal(null);
        }
        RemoteTickTime += step;
        if (RemoteTickTime > remoteInterval && LocalVersion > lastSavedRemoteVersion && !syncLock)
        {
            RemoteTickTime = 0;
            SaveToRemote(LocalVersion);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!Inited) return;
        SaveToLocal(null);
        SaveToRemote(LocalVersion);
    }

    // Closing the game runs the pause first; this catches what changed after it (or a quit while already paused).
    // The preference store's own quit hook then waits for its writer, so the document is on the disk when the process ends.
    protected override void OnApplicationQuit()
    {
        if (!Inited) return;
        SaveToLocal(null);
        // an upload not taken yet is remembered on the disk for the next login
        if (PlayerPrefs.HasKey(UploadPendingKey)) PlayerPrefs.Save();
    }

    /// <summary>After a login: an upload the server had not taken when the game last ended (or failed) is sent now.</summary>
    public void SendPendingUpload()
    {
        if (!Inited || PlayerPrefs.GetInt(UploadPendingKey, 0) != 1 || syncLock) return;
        DebugUtil.Log("StorageManager: the save upload that did not finish is sent again");
        SaveToRemote(LocalVersion);
    }

    // ------------------------------------------------------------------ application data, repeats and the mailbox

    /// <summary>Writes the application version and the device model into the account record.</summary>
    public void RefreshAppData()
    {
        if (!Inited) return;
        var account = GetStorage<StorageAccountInfo>();
        account.AppVersion = AssetBundleConfig.Instance.appVersion;
        account.DevModel = DeviceInfoProvider.deviceModel;
    }

    /// <summary>Drops repeated values from the id lists (keeping the first of each), then cleans the mailbox.</summary>
    public void trimMultiple()
    {
        if (!Inited) return;
        var user = GetStorage<StorageUserInfo>();
        user.ExistingSkins.RemoveRepeatsPlain();
        user.AlreadyGuide.RemoveRepeatsPlain();
        user.DailyAwardProgress.RemoveRepeatsPlain();
        user.Purchased.RemoveRepeatsPlain();
        user.GetRewardActivityIdList.RemoveRepeatsPlain();
        user.MagicContestGetReward.RemoveRepeatsPlain();
        user.JoinActivity.RemoveRepeatsPlain();
        user.hasShowAnn.RemoveRepeatsPlain();
        user.ReadServerMail.RemoveRepeatsPlain();
        user.rateTriggerTime.RemoveRepeatsPlain();
        user.RankActivityShowStartTips.RemoveRepeatsPlain();
        user.RankActivityShowEndTips.RemoveRepeatsPlain();
        user.ExistAvatar.RemoveRepeatsPlain();
        user.ExistPaidCutScene.RemoveRepeatsPlain();
        user.BallShowSelectBallTip.RemoveRepeatsPlain();
        user.BallShowNotifyTip.RemoveRepeatsPlain();
        user.BallPlayEndCutScene.RemoveRepeatsPlain();
        user.BallAddExtraProcessForSpecialRobot.RemoveRepeatsPlain();
        var task = GetStorage<StorageTaskInfo>();
        task.FinishedTask.RemoveRepeatsPlain();
        task.FinishedPayTask.RemoveRepeatsPlain();
        GetStorage<StorageRoomAwardInfo>().FinishedAward.RemoveRepeatsPlain();
        GetStorage<StorageChapterAwardInfo>().FinishedAward.RemoveRepeatsPlain();
        trimMail();
    }

    /// <summary>
    /// Keeps local mails and the first copy of each server mail, drops server mails already read (forgetting their
    /// ids in the read list), and puts the kept mails back.
    /// </summary>
    public void trimMail()
    {
        var user = GetStorage<StorageUserInfo>();
        var keep = new List<MailData>();
        var keptServerIds = new HashSet<int>();
        var forget = new List<int>();
        foreach (var mail in user.MailData)
        {
            if (mail == null) continue;
            if (mail.ServerId == -1) { keep.Add(mail); continue; }
            if (keptServerIds.Contains(mail.ServerId)) continue;
            if (user.ReadServerMail.Contains(mail.ServerId))
            {
                forget.Add(mail.ServerId);
                continue;
            }
            keptServerIds.Add(mail.ServerId);
            keep.Add(mail);
        }
        foreach (var id in forget) user.ReadServerMail.RemovePlain(id);
        user.MailData.Clear();
        user.MailData.AddRange(keep);
    }

    // ------------------------------------------------------------------ clearing

    /// <summary>Empties the preference store but keeps the debug flag and the server type. The live records stay.</summary>
    public static void ClearPlayerPref()
    {
        var config = GameConfig.Instance;
        var debug = config.DebugEnable;
        var serverType = config.serverType;
        PlayerPrefs.DeleteAll();
        config.DebugEnable = debug;
        config.serverType = serverType;
        PlayerPrefs.Save();
    }

    /// <summary>Deletes the stored document.</summary>
    public static void Clear()
    {
        if (Instance.Inited) PlayerPrefs.DeleteKey(storageKey);
    }
}
