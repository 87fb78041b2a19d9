using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Asset;

namespace Framework.Storage;

/// <summary>
/// The save: wires the save document (<see cref="SaveDocument"/>: the saved records and their JSON form, kept under the
/// preference key "StorageData"), the save cadence (<see cref="SaveCadence"/>) and the uploader
/// (<see cref="SaveUploader"/>). A change moves <see cref="LocalVersion"/>; a newer version is written to the
/// preference store at most every 2 s and uploaded at most every 10 s while logged in and online, and both happen at
/// once on pause and resume. Closing the game saves like a pause before the process ends.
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

    private readonly SaveDocument _document;
    private readonly SaveCadence _cadence = new();
    private readonly SaveUploader _uploader;

    private ulong _localVersion;

    public StorageManager()
    {
        _document = new SaveDocument(RecordTypes, () => LocalVersion = LocalVersion + 1);
        _uploader = new SaveUploader(RequestToolGatewayClient.Shared, Uploaded);
    }

    /// <summary>The records and their JSON form.</summary>
    public SaveDocument Document => _document;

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
    public ulong LastSavedLocalVersion => _cadence.LastWrittenVersion;

    /// <summary>The counter value captured by the last upload the server took (a reply with code 0).</summary>
    public ulong LastSavedRemoteVersion => _cadence.LastUploadedVersion;

    /// <summary>An upload is in flight.</summary>
    public bool IsSyncing => _uploader.InFlight;

    // ------------------------------------------------------------------ set-up

    /// <summary>Builds the records, reads the stored document and fires "StorageInit". Only the first call acts.</summary>
    public void Init()
    {
        if (Inited) return;
        _document.BuildRecords();
        ReadFromLocal();
        Inited = true;
        // a quit waits a moment for an upload in flight
        Application.HoldQuitWhile(() => !IsDestroyed && _uploader.InFlight);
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
        _document.BuildRecords();
        ReadFromLocal();
    }

    /// <summary>The live record of a type. Raises an error before <see cref="Init"/> or for a type that is not a record.</summary>
    public T GetStorage<T>() where T : StorageBase
    {
        if (!Inited && !_document.HasRecords)
            throw new InvalidOperationException("Storage has not been initialised,it is intialised in GameController");
        if (!_document.TryGet<T>(out var record))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Storage: ={0}= has not been initialised,You should init it before use it", typeof(T).Name));
        return record;
    }

    /// <summary>
    /// The live record of a type, for callers that may run before the save is ready: false (and no record) before
    /// <see cref="Init"/> or for a type that is not a record.
    /// </summary>
    public bool TryGetStorage<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : StorageBase
    {
        if (Inited && _document.TryGet(out record)) return true;
        record = null;
        return false;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads the stored document into the records, when there is one.</summary>
    public void ReadFromLocal()
    {
        // values lost by an earlier start that no login has compared with the server's copy yet
        _lostOnRead = PlayerPrefs.HasKey(LostOnReadKey) ? ReadLost(PlayerPrefs.GetString(LostOnReadKey)) : null;
        if (!PlayerPrefs.HasKey(storageKey))
        {
            DebugUtil.Log("No local storage data can read! ");
            return;
        }
        var text = PlayerPrefs.GetString(storageKey);
        // the document holds ids and tokens: only its size goes to the log
        DebugUtil.Log(" read storage json from local : " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        var result = _document.Merge(text, Inited);
        if (result == SaveDocument.MergeResult.Applied) return;
        _lostOnRead = (_lostOnRead ?? new List<LostValue>()).Concat(_document.LastLost).ToList();
        PlayerPrefs.SetString(LostOnReadKey, string.Join("\n", _lostOnRead.Select(v => v.Record.Length == 0 ? "*" : v.Name).Distinct()));
        KeepAside(text, result == SaveDocument.MergeResult.NotParsed);
    }

    /// <summary>The preference that names the values a stored save lost at reading, kept until a login compares it with the server's copy.</summary>
    public const string LostOnReadKey = "StorageData.lost";

    private static List<LostValue> ReadLost(string text)
    {
        var list = new List<LostValue>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line == "*") { list.Add(new LostValue("", null, "an earlier start")); continue; }
            var dot = line.IndexOf('.');
            list.Add(dot < 0 ? new LostValue(line, null, "an earlier start") : new LostValue(line[..dot], line[(dot + 1)..], "an earlier start"));
        }
        return list.Count > 0 ? list : new List<LostValue> { new("", null, "an earlier start") };
    }

    // the values the stored save lost when it was read, until the login compared it with the server's copy
    private List<LostValue>? _lostOnRead;

    /// <summary>
    /// The values the stored save could not give when it was read (a whole document that did not parse is one entry
    /// without a record name); null when it gave everything, or once the server's copy has been compared at a login.
    /// While it is set the save is not uploaded, so a save that lost anything never replaces the server's copy unseen.
    /// </summary>
    public IReadOnlyList<LostValue>? LostOnRead => _lostOnRead;

    /// <summary>
    /// At a login, with the server's copy of the save (null or empty when it holds none): a save that lost values when
    /// it was read takes the whole copy when that is further on (level, then goods), else the lost values from it; a
    /// copy the login has already taken (<paramref name="alreadyTaken"/>) stands as it is. From then on the save is
    /// uploaded again. Nothing happens for a save that was read in full.
    /// </summary>
    public void RecoverFromServerCopy(string? serverDocument, bool alreadyTaken)
    {
        var lost = _lostOnRead;
        if (lost == null) return;
        _lostOnRead = null;
        PlayerPrefs.DeleteKey(LostOnReadKey);
        if (alreadyTaken)
        {
            EngineLog.Error("StorageManager: the save lost values when it was read; the login took the server's copy");
            return;
        }
        if (string.IsNullOrEmpty(serverDocument))
        {
            EngineLog.Error("StorageManager: the save lost values when it was read and the server holds no copy; it plays on as it is");
            return;
        }
        JsonDocument server;
        try { server = JsonDocument.Parse(serverDocument, StorageJson.DocumentOptions); }
        catch (JsonException e)
        {
            EngineLog.Error("StorageManager: the save lost values when it was read and the server's copy cannot be read either (" + e.Message + "); it plays on as it is");
            return;
        }
        using (server)
        {
            if (SaveRecovery.ServerIsFurtherOn(server.RootElement, GetStorage<StorageUserInfo>()))
            {
                _document.Merge(serverDocument, true);
                EngineLog.Error("StorageManager: the save lost values when it was read; the server's copy is further on and was taken in full");
                return;
            }
            var part = SaveRecovery.LostPartOf(server.RootElement, lost);
            if (part == null)
            {
                EngineLog.Error("StorageManager: the save lost values when it was read and the server's copy holds none of them; it plays on as it is");
                return;
            }
            _document.Merge(part, false);
            EngineLog.Error("StorageManager: the save lost values when it was read; they were taken from the server's copy ("
                + string.Join(", ", lost.Select(v => v.Record.Length == 0 ? "the whole document" : v.Name)) + ")");
        }
    }

    /// <summary>Merges a document into the live records (see the reading rules of <see cref="StorageSchema.Fill"/>).</summary>
    public void SetData(string jsonData) => _document.Merge(jsonData, Inited);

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
    public string? getJson() => _document.Write();

    /// <summary>
    /// Writes the document to the preference store and hands it to the store's writer thread; without a text only when
    /// something changed since the last write.
    /// </summary>
    public void SaveToLocal(string? jsonData)
    {
        if (!_cadence.HasUnwritten(LocalVersion) && jsonData == null) return;
        jsonData ??= getJson();
        if (jsonData == null)
        {
            DebugUtil.LogError("StorageManager.SaveToLocal , Storage Local data do not exist, it is a very serious matter");
            return;
        }
        PlayerPrefs.SetString(storageKey, jsonData);
        LastSnapshot = PlayerPrefs.Save();
        _cadence.Written(LocalVersion);
    }

    /// <summary>The preference snapshot of the last write (see <see cref="PlayerPrefs.IsCommitted"/>).</summary>
    public long LastSnapshot { get; private set; }

    /// <summary>Uploads the document while logged in and online; the counter value given is recorded when the server answers.</summary>
    public void SaveToRemote(ulong dataVersion)
    {
        if (!UploadAllowed()) return;
        var json = getJson();
        if (json == null)
        {
            DebugUtil.LogError("StorageManager.SaveToRemote , Storage Local data do not exist");
            return;
        }
        PlayerPrefs.SetInt(UploadPendingKey, 1);
        _uploader.Upload(json, dataVersion);
    }

    // the server took the upload of that counter value; once it is the latest, no upload is pending any more
    private void Uploaded(ulong dataVersion)
    {
        _cadence.Uploaded(dataVersion);
        if (dataVersion >= LocalVersion && PlayerPrefs.HasKey(UploadPendingKey))
        {
            PlayerPrefs.DeleteKey(UploadPendingKey);
            PlayerPrefs.Save();
        }
    }

    // an upload needs a login, a network, a save of this player's own (not one loaded by a debug uid) and a save that
    // was read in full or has been compared with the server's copy
    private bool UploadAllowed()
    {
        if (LoginManager.Instance.loginStatus != LoginStatus.LOGINSUCESS) return false;
        if (_lostOnRead != null)
        {
            DebugUtil.Log("StorageManager: the save lost values when it was read; it is not uploaded before the server's copy was compared");
            return false;
        }
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable) return false;
        if (!string.IsNullOrEmpty(SROptions.Current.GetUId))
        {
            DebugUtil.Log("setuid data not syndata");
            return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ the tick, pause, resume and quit

    protected override void Update()
    {
        if (!Inited) return;
        var step = _cadence.Tick(Time.deltaTime, LocalVersion, _uploader.InFlight);
        if ((step & SaveCadenceStep.WriteLocal) != 0) SaveToLocal(null);
        if ((step & SaveCadenceStep.Upload) != 0) SaveToRemote(LocalVersion);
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
        if (!Inited || PlayerPrefs.GetInt(UploadPendingKey, 0) != 1 || _uploader.InFlight) return;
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
        _document.TrimRepeats();
    }

    /// <summary>
    /// Keeps local mails and the first copy of each server mail, and drops server mails already claimed (their ids
    /// stay on the read list until the server confirms their deletion).
    /// </summary>
    public void trimMail()
    {
        GetStorage<StorageUserInfo>();
        _document.TrimMail();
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
