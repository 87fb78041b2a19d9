using System.Globalization;
using System.IO.Compression;
using System.Text;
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

    private static long initActCreateTime;
    private static bool isInit;
    private static bool _listening;
    private static HashSet<int> laterDealAcType = new();

    private static void ResetConfigState()
    {
        initActCreateTime = 0;
        isInit = false;
        _listening = false;
        laterDealAcType = new HashSet<int>();
    }

    /// <summary>The configuration version the client holds (the server's creation time of it); 0 when none.</summary>
    public static long InitActCreateTime => initActCreateTime;

    /// <summary>The configuration was applied or the cache was loaded in this run.</summary>
    public static bool IsInit => isInit;

    /// <summary>The folder of the cached configuration: the download folder + "/GMData".</summary>
    public static string DataFolder => CreateFolder(FilePathTools.persistentDataPath_Platform + "/GMData");

    /// <summary>The cached sheets' folder.</summary>
    public static string TableFolder => DataFolder + "/GMTable";

    /// <summary>The state file's folder (the file holds the configuration version).</summary>
    public static string StateFolder => DataFolder + "/GMState";

    public const string StateFileName = "GMState.json";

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
                // an unreadable state file counts as missing: the server then sends the whole configuration
                DebugUtil.LogError("GMManager: the state file cannot be read, it starts again: " + e.Message);
            }
        }
        initActCreateTime = 0;
        WriteStateFile(0);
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

    private static void WriteStateFile(long version)
    {
        var text = "[{\"state\":\"" + version.ToString(CultureInfo.InvariantCulture) + "\"}]";
        WriteFile(StateFolder, StateFileName, text);
    }

    // ------------------------------------------------------------------ the reply

    private static void OnCheckReply(string x)
    {
        var reply = ServerReply.ParseOrThrow(x);
        if (reply.Root["code"] is not JsonValue code || code.GetValueKind() != JsonValueKind.Number || reply.Code != 0) return;
        var stateNode = reply.Root["state"] as JsonValue;
        var stateText = stateNode == null ? "" : stateNode.GetValueKind() == JsonValueKind.String ? stateNode.GetValue<string>() : stateNode.ToJsonString();
        DebugUtil.Log("<color=#00f>获得活动数据,数据版本时间: " + stateText + "</color>");
        var s = long.Parse(stateText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (s < 1)
        {
            if (stateNode!.GetValueKind() == JsonValueKind.Number && s == 0)
            {
                if (!isInit) ReadLockGMTableInfo(TableFolder);
                isInit = true;
                return;
            }
            DealJsInfo(Decode(reply.Root["info"]));
            return;
        }
        // decoded first: a configuration that does not decode leaves the held version and its cache as they were
        var document = Decode(reply.Root["info"]);
        RemoveSheetFiles();
        ForgetLoadedSheets();
        initActCreateTime = s;
        WriteStateFile(s);
        DealJsInfo(document);
    }

    private static void OnCheckFail(string e)
    {
        DebugUtil.LogError("错误码：" + e);
        isInit = false;
        ReadStateFile();
        ReadLockGMTableInfo(TableFolder);
    }

    // the bytes of a gzip-compressed UTF-8 JSON document
    private static JsonObject Decode(JsonNode? info)
    {
        var bytes = new List<byte>();
        if (info is JsonArray array)
        {
            foreach (var n in array)
            {
                if (n is not JsonValue v || !v.TryGetValue<int>(out var b) || b < 0 || b > 255)
                    throw new FormatException("the configuration holds a value that is not a byte");
                bytes.Add((byte)b);
            }
        }
        string text;
        using (var gzip = new GZipStream(new MemoryStream(bytes.ToArray()), CompressionMode.Decompress))
        using (var reader = new StreamReader(gzip, new UTF8Encoding(false)))
            text = reader.ReadToEnd();
        if (text.Length == 0) DebugUtil.Log("Jeson Info is Null");
        return JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the configuration is not a JSON object");
    }

    // ------------------------------------------------------------------ applying

    private static void DealJsInfo(JsonObject document)
    {
        var master = document["master"] as JsonArray ?? new JsonArray();
        var current = CurrentIds(master);
        LoadSheet("ActivityConfig", master.ToJsonString());
        WriteFile(TableFolder, MasterFileName + ".json", master.ToJsonString());
        if (document["branch"] is JsonObject branch)
        {
            foreach (var (key, rows) in branch)
            {
                if (!IsSafeSheetName(key))
                {
                    DebugUtil.LogError("GMManager: the sheet name '{0}' is refused (not a plain name)", key);
                    continue;
                }
                var json = rows?.ToJsonString() ?? "null";
                var cut = key.IndexOf('_');
                if (cut < 0) LoadSheet(key, json);
                else if (!int.TryParse(key[(cut + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var activityId))
                {
                    // the part after "_" names an activity id: a sheet without one is skipped, the rest still loads
                    EngineLog.Error("GMManager: the sheet '" + EngineLog.EscapeValue(key) + "' is skipped: the part after '_' is not an activity id");
                    continue;
                }
                else if (current.Contains(activityId)) LoadSheet(key[..cut], json);
                WriteFile(TableFolder, key + ".json", json);
            }
        }
        EventDispatcher.TriggerEvent(EventKey.ActivityDataInit);
        isInit = true;
    }

    // the current ids of the master sheet's activity types; a type the server list lacks waits for the list
    private static HashSet<int> CurrentIds(JsonArray master)
    {
        var ids = new HashSet<int>();
        var types = new List<int>();
        foreach (var row in master)
            if (row is JsonObject o && o["ActivityType"] is JsonValue v && v.TryGetValue<int>(out var t) && !types.Contains(t)) types.Add(t);
        var list = ServerDataManager.Instance.activityInfo;
        foreach (var type in types)
        {
            var id = list.GetActivityId(type);
            if (id == null) laterDealAcType.Add(type);
            else if (int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) ids.Add(n);
        }
        return ids;
    }

    /// <summary>Loads the cached sheets: the master sheet first, then the others (those of one activity id while it is current).</summary>
    private static void ReadLockGMTableInfo(string folder)
    {
        var files = FileUtil.GetFiles(folder);
        var masterFile = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == MasterFileName);
        if (masterFile == null) return;
        var masterText = File.ReadAllText(masterFile);
        LoadSheet("ActivityConfig", masterText);
        var current = JsonNode.Parse(masterText) is JsonArray master ? CurrentIds(master) : new HashSet<int>();
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name == MasterFileName) continue;
            var cut = name.IndexOf('_');
            if (cut < 0) LoadSheet(name, File.ReadAllText(file));
            else if (int.TryParse(name[(cut + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) && current.Contains(id))
                LoadSheet(name[..cut], File.ReadAllText(file));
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
                LoadSheet(name[..cut], File.ReadAllText(file));
        }
    }

    // ------------------------------------------------------------------ files

    // a sheet name from the server becomes a file name: letters, digits, '_' and '-' only
    private static bool IsSafeSheetName(string key)
        => key.Length is > 0 and <= 100 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    private static void RemoveSheetFiles()
    {
        var folder = TableFolder;
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtil.LogError("GMManager: the old sheets cannot be removed: " + e.Message);
        }
    }

    private static void WriteFile(string folder, string name, string text)
    {
        var path = folder + "/" + name;
        if (File.Exists(path)) Engine.Platform.PlatformFiles.WriteAllTextAtomic(path, text, WordHome.Shared.OwnerOnly.FileMode);
        else FileUtil.CreateFile(folder, name, text);
    }

    private static string CreateFolder(string folder)
    {
        if (!Directory.Exists(folder)) Engine.Platform.PlatformFiles.CreateOwnerOnlyFolders(folder);
        return folder;
    }
}
