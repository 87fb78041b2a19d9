using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Runtime;
using EventUtil;
using Framework.Asset;

// The activity configuration's exchange with the game server ("QActivitiesCheck") and its cache on disk.
public partial class GMManager
{
    /// <summary>The cached master sheet's file name (without extension).</summary>
    public const string MasterFileName = "Master";

    public const string StateFileName = "GMState.json";

    private static long initActCreateTime;
    private static bool isInit;
    private static bool _listening;
    private static int appliedCount;
    private static HashSet<int> laterDealAcType = new();

    private static void ResetConfigState()
    {
        initActCreateTime = 0;
        isInit = false;
        _listening = false;
        appliedCount = 0;
        laterDealAcType = new HashSet<int>();
        SwitchProgress = DefaultSwitchProgress;
    }

    /// <summary>The configuration version the client holds (the server's creation time of it); 0 when none.</summary>
    public static long InitActCreateTime => initActCreateTime;

    /// <summary>The configuration was applied or the cache was loaded in this run.</summary>
    public static bool IsInit => isInit;

    /// <summary>How many configurations the server sent were applied in this run (each fired "ActivityDataInit").</summary>
    public static int AppliedCount => appliedCount;

    /// <summary>The folder of the cached configuration: the download folder + "/GMData".</summary>
    public static string DataFolder => CreateFolder(FilePathTools.persistentDataPath_Platform + "/GMData");

    /// <summary>The cached sheets' folder.</summary>
    public static string TableFolder => DataFolder + "/GMTable";

    /// <summary>The state file's folder (the file holds the configuration version).</summary>
    public static string StateFolder => DataFolder + "/GMState";

    private static readonly Action<string> DefaultSwitchProgress = step => DebugUtil.Log("GMManager: " + step);

    /// <summary>Told after each step of a switch to a new configuration (<see cref="ConfigCache"/>); the debug log by default.</summary>
    public static Action<string> SwitchProgress { get; set; } = DefaultSwitchProgress;

    private static ConfigCache Cache => new(DataFolder, step => SwitchProgress(step));

    /// <summary>
    /// At start-up (after the save and the server-data hub): listens for the map's loading and the activity list, reads
    /// the configuration version from the state file and asks the server whether the configuration changed.
    /// </summary>
    public void Init()
    {
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneFinishedLoading);
            EventDispatcher.AddEventListener(EventKey.OnActivityItemsBack, ReadTableInfoForLaterDealType);
        }
        RecoverCache();
        ReadStateFile();
        SendCheck();
    }

    private static void OnSceneFinishedLoading(string sceneName)
    {
        if (sceneName == "Main") SendCheck();
    }

    private static void SendCheck()
    {
        HttpRequestTool.SendMessage(new ActivitiesCheckBody(initActCreateTime, URLConfig.ActivitiesCheck), OnCheckReply, OnCheckFail, null, true);
    }

    // ------------------------------------------------------------------ the state file

    private static void ReadStateFile()
    {
        var path = StateFolder + "/" + StateFileName;
        if (File.Exists(path))
        {
            try
            {
                initActCreateTime = ParseState(File.ReadAllText(path));
                return;
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                // an unreadable state file counts as missing: the server then sends the whole configuration, and the
                // cached sheets stay until it has been written in full
                BadInput("the state file cannot be read, the configuration is asked for anew: " + e.Message);
            }
        }
        initActCreateTime = 0;
        ConfigCache.WriteState(StateFolder, 0);
    }

    // the value of "state" in the array's objects; every value must be a 64-bit integer (as text or number)
    private static long ParseState(string text)
    {
        var root = JsonNode.Parse(text) as JsonArray ?? throw new FormatException("the state file is not an array");
        long? state = null;
        foreach (var item in root)
        {
            if (item is not JsonObject o) throw new FormatException("the state file holds something that is not an object");
            foreach (var (key, value) in o)
            {
                var n = value is JsonValue v ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString() : "";
                if (!long.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                    throw new FormatException("the state file holds a value that is not an integer");
                if (key == "state") state = parsed;
            }
        }
        return state ?? 0;
    }

    // ------------------------------------------------------------------ the reply

    /// <summary>
    /// The reply to "QActivitiesCheck": state 0 (a number) loads the cache once per run; a new version is decoded and
    /// checked whole, its sheets cached as one switch, then applied; a reply that cannot be used takes the failure
    /// path, which keeps the version held and its cache.
    /// </summary>
    public static void OnCheckReply(string x)
    {
        var reply = ServerReply.ParseOrThrow(x);
        if (!ActivityInfo.IsSuccess(reply.Root)) return;
        var stateNode = reply.Root["state"] as JsonValue;
        var stateText = stateNode == null ? "" : stateNode.GetValueKind() == JsonValueKind.String ? stateNode.GetValue<string>() : stateNode.ToJsonString();
        DebugUtil.Log("<color=#00f>获得活动数据,数据版本时间: " + stateText + "</color>");
        ActivityConfiguration configuration;
        try
        {
            if (!long.TryParse(stateText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                throw new FormatException("the reply's state is not a version number");
            if (s < 1 && stateNode!.GetValueKind() == JsonValueKind.Number && s == 0)
            {
                if (!isInit) ReadLockGMTableInfo();
                isInit = true;
                return;
            }
            configuration = ActivityConfiguration.Decode(reply.Root["info"]);
            configuration.CheckSheets(GMTable.Check);
            if (s >= 1)
            {
                // the new sheets replace the cache as one switch, and only then the state file names the new version
                Cache.Switch(configuration.Files, s);
                ForgetLoadedSheets();
                initActCreateTime = s;
            }
        }
        catch (Exception e) when (IsBadInput(e))
        {
            BadInput("错误码：the activity configuration is refused (" + e.Message + "); version "
                     + initActCreateTime.ToString(CultureInfo.InvariantCulture) + " and its cached sheets stay");
            FallBackToCache();
            return;
        }
        DealJsInfo(configuration);
    }

    private static void OnCheckFail(string e)
    {
        DebugUtil.LogError("错误码：" + e);
        FallBackToCache();
    }

    private static void FallBackToCache()
    {
        isInit = false;
        ReadStateFile();
        ReadLockGMTableInfo();
    }

    // a switch cut short is finished or undone before the cache is read
    private static void RecoverCache()
    {
        try { Cache.Recover(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BadInput("the cached sheets cannot be put in order: " + e.Message);
        }
    }

    private static bool IsBadInput(Exception e)
        => e is JsonException or FormatException or InvalidDataException or OverflowException or InvalidOperationException
            or ArgumentException or Framework.Tables.TableLoadException or IOException or UnauthorizedAccessException;

    /// <summary>A bad-input line: logged whatever the debug flag.</summary>
    private static void BadInput(string text) => EngineLog.Error(DebugUtil.ErrorPrefix + "GMManager: " + text);

    // ------------------------------------------------------------------ applying

    // the master sheet, then each branch entry: one without an activity id always, one of an id while it is current
    private static void DealJsInfo(ActivityConfiguration configuration)
    {
        var current = CurrentIds(configuration.MasterTypes);
        LoadSheet("ActivityConfig", configuration.MasterJson);
        foreach (var entry in configuration.Branch)
        {
            if (entry.ActivityId == null) LoadSheet(entry.Key, entry.Json);
            else if (current.Contains(entry.ActivityId.Value)) LoadSheet(entry.Sheet, entry.Json);
        }
        appliedCount++;
        EventDispatcher.TriggerEvent(EventKey.ActivityDataInit);
        isInit = true;
    }

    // the current ids of the master sheet's activity types; a type the server list lacks waits for the list
    private static HashSet<int> CurrentIds(IEnumerable<int> types)
    {
        var ids = new HashSet<int>();
        var list = ServerDataManager.Instance.activityInfo;
        foreach (var type in types)
        {
            var id = list.GetActivityId(type);
            if (id == null) laterDealAcType.Add(type);
            else if (int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) ids.Add(n);
        }
        return ids;
    }

    /// <summary>
    /// Loads the cached sheets: the master sheet first, then the others (those of one activity id while it is
    /// current). A cached sheet that cannot be read is logged and left out; without a readable master nothing loads.
    /// </summary>
    private static void ReadLockGMTableInfo()
    {
        RecoverCache();
        var files = FileUtil.GetFiles(TableFolder);
        var masterFile = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == MasterFileName);
        if (masterFile == null) return;
        if (!TryLoadCached(masterFile, "ActivityConfig", out var masterText)) return;
        var current = CurrentIds(ActivityConfiguration.TypesOf(JsonNode.Parse(masterText) as JsonArray));
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name == MasterFileName) continue;
            var cut = name.IndexOf('_');
            if (cut < 0) TryLoadCached(file, name, out _);
            else if (int.TryParse(name[(cut + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && current.Contains(id))
                TryLoadCached(file, name[..cut], out _);
        }
    }

    // one cached sheet into its table; a file that cannot be read or holds no rows the table takes is logged
    private static bool TryLoadCached(string file, string sheet, out string text)
    {
        text = "";
        try
        {
            text = File.ReadAllText(file);
            GMTable.Check(sheet, text);
            using (JsonDocument.Parse(text)) { }
            LoadSheet(sheet, text);
            return true;
        }
        catch (Exception e) when (IsBadInput(e))
        {
            BadInput("the cached sheet '" + EngineLog.EscapeValue(Path.GetFileName(file)) + "' cannot be read and is left out: " + e.Message);
            return false;
        }
    }

    /// <summary>When the activity list arrives: the cached sheets of the types that were waiting for their ids.</summary>
    private static void ReadTableInfoForLaterDealType()
    {
        if (laterDealAcType.Count == 0) return;
        var list = ServerDataManager.Instance.activityInfo;
        var ids = new HashSet<int>();
        foreach (var type in laterDealAcType)
        {
            var id = list.GetActivityId(type);
            if (id != null && int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) ids.Add(n);
        }
        foreach (var file in FileUtil.GetFiles(TableFolder))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var cut = name.IndexOf('_');
            if (name == MasterFileName || cut < 0) continue;
            if (int.TryParse(name[(cut + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && ids.Contains(id))
                TryLoadCached(file, name[..cut], out _);
        }
    }

    /// <summary>
    /// The rows of the cached sheet of one activity id, the caller's own (not the table's): the first cached file, in
    /// the folder's listing order, whose name after its last "_" is the id; none when there is no such file or it
    /// cannot be read.
    /// </summary>
    public static IReadOnlyList<Framework.Tables.GMTableRank>? ReadRankDataByActivityId(int activityId)
    {
        var idText = activityId.ToString(CultureInfo.InvariantCulture);
        foreach (var file in FileUtil.GetFiles(TableFolder))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var cut = name.LastIndexOf('_');
            if (cut < 0 || name[(cut + 1)..] != idText) continue;
            try
            {
                return Framework.Tables.GMTableRank.ReadRows(File.ReadAllText(file));
            }
            catch (Exception e) when (IsBadInput(e))
            {
                BadInput("the cached sheet '" + EngineLog.EscapeValue(Path.GetFileName(file)) + "' cannot be read: " + e.Message);
                return null;
            }
        }
        return null;
    }

    private static string CreateFolder(string folder)
    {
        if (!Directory.Exists(folder)) Engine.Platform.PlatformFiles.CreateOwnerOnlyFolders(folder);
        return folder;
    }
}
