using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The game's configuration asset "Settings/GameConfig", loaded from the built-in resources on first use
/// and kept for the run, with the preference overrides that survive a clearing of the preference store.
/// </summary>
public sealed class GameConfig
{
    public const string ConfigurationControllerPath = "Settings/GameConfig";

    /// <summary>Preference key of the server-type override.</summary>
    public const string ServerTypeKey = "ServerTypeKey";

    /// <summary>Preference key of the debug flag (1 on, anything else off).</summary>
    public const string DebugEnableKey = "gbcsbdfrrvezr";

    /// <summary>Platform folder name in bundle paths.</summary>
    public const string TargetPlatformName = "android";

    /// <summary>Environment variable that sets the request-signing key (wins over the configuration file).</summary>
    public const string RequestSigningKeyVariable = "WORDHOME_CLIENT_KEY";

    /// <summary>Environment variable that sets the save-signature constant (wins over the configuration file).</summary>
    public const string PlayDataSignKeyVariable = "WORDHOME_PLAYDATA_SIGN_KEY";

    /// <summary>
    /// The request-signing key used when neither the environment nor the configuration names one. The local game
    /// server accepts it on loopback addresses only, so it is good for development and nothing else.
    /// </summary>
    public const string DevelopmentRequestSigningKey = "DevelopmentKeyLocalServerOnly000000";

    /// <summary>The save-signature constant used when none is configured; like the signing key, for the local server only.</summary>
    public const string DevelopmentPlayDataSignKey = "dv";

    /// <summary>Environment variables that set the data SDK's application keys (Android, iOS); they win over the settings.</summary>
    public const string CalyxAppKeyVariable = "WORDHOME_CALYX_BI_APPKEY";
    public const string CalyxIosAppKeyVariable = "WORDHOME_CALYX_BI_APPKEY_IOS";

    /// <summary>The data SDK's application key when none is set: the desktop stand-in of the SDK needs none, and takes this.</summary>
    public const string DevelopmentCalyxAppKey = "DevelopmentStandInOnly";

    /// <summary>Environment variable that sets the payment SDK's store key; it wins over the settings.</summary>
    public const string NimboKeyVariable = "WORDHOME_NIMBO_KEY";

    /// <summary>The payment SDK's store key when none is set: the desktop stand-in needs none, and takes this.</summary>
    public const string DevelopmentNimboKey = "DevelopmentStandInOnly";

    /// <summary>
    /// The player's own settings over the shipped ones (a built-in resource beside it that the repository ignores): the
    /// same fields as the configuration, an object's fields merged one by one, every other value replacing the shipped one.
    /// </summary>
    public const string UserSettingsPath = "Settings/GameConfig.user";

    public enum ServerType
    {
        Ornhollow = 1,
        Local_92 = 2,
        Local_94 = 3,
        Ali = 4,
        SetUid_test = 6,
        GCPLB = 7,
        Local_Holm = 8,
    }

    public string Appid = "";
    public string Pver = "";
    public string abVersion = "10.0.0";
    public string mapRootName = "Briarloop";
    public LanguageTool.LangType defaultLangType = LanguageTool.LangType.EN;
    public ServerType _serverType = ServerType.Ornhollow;

    /// <summary>
    /// The main server's gateway and its backup. Out of the box both are endpoints of the embedded server, which the
    /// app fills in when it starts it; a settings file may point them at a remote server, which must speak HTTPS.
    /// </summary>
    public string Ornhollow_Gateway = "";
    public string Ornhollow_Backup_Gateway = "";

    /// <summary>The sandbox store behind the payment SDK's desktop stand-in; the app fills it in with the embedded server's.</summary>
    public string Sandbox_Store = "";
    /// <summary>
    /// While the embedded server is starting on a worker, its start (ended once the gateways above are filled in, or
    /// once it has failed): requests wait for it before they go. Null when nothing is starting.
    /// </summary>
    [JsonIgnore] public Task? GatewayStarting;

    // development and test servers: one endpoint each, used for the retry too
    public string Local_92_Gateway = "";
    public string Local_94_Gateway = "";
    public string Local_Holm_Gateway = "";
    public string Ali_Gateway = "";
    public string GetUidata_Gateway = "";
    public string GCPLB_Gateway = "";

    public bool cutsceneTestEnable;
    public bool RewardSucess;
    public string CurrentBuildNumber = "null";

    /// <summary>The ids of the outside SDKs, read through the static members of the same names.</summary>
    public SdkSettings Sdk = new();

    /// <summary>The request-signing key from the configuration file; empty means "use the environment or the development key".</summary>
    public string RequestSigningKeySetting = "";

    /// <summary>The save-signature constant from the configuration file; empty means "use the environment or the development value".</summary>
    public string PlayDataSignKeySetting = "";

    /// <summary>The SDK identifiers of the configuration.</summary>
    public sealed class SdkSettings
    {
        public string Calyx_AppId_Android = "";
        public string Calyx_BI_AppKey_Android = "";
        public string Calyx_AppId_IOS = "";
        public string Calyx_BI_AppKey = "";
        public string Calyx_AppKey_IOS = "";
        public string Calyx_AppKey_Android = "";
        public string Calyx_BI_SignWay = "";
        public string Nimbo_Android_Base64 = "";
    }

    public static string Calyx_AppId_Android => Instance.Sdk.Calyx_AppId_Android;
    /// <summary>The data SDK's Android key: the environment's, else the settings', else the stand-in's development value. Never logged.</summary>
    public static string Calyx_BI_AppKey_Android => Pick(CalyxAppKeyVariable, Instance.Sdk.Calyx_BI_AppKey_Android, DevelopmentCalyxAppKey);
    public static string Calyx_AppId_IOS => Instance.Sdk.Calyx_AppId_IOS;
    public static string Calyx_BI_AppKey => Pick(CalyxIosAppKeyVariable, Instance.Sdk.Calyx_BI_AppKey, DevelopmentCalyxAppKey);
    public static string Calyx_AppKey_IOS => Instance.Sdk.Calyx_AppKey_IOS;
    public static string Calyx_AppKey_Android => Instance.Sdk.Calyx_AppKey_Android;
    public static string Calyx_BI_SignWay => Instance.Sdk.Calyx_BI_SignWay;
    /// <summary>The payment SDK's store key: the environment's, else the settings', else the stand-in's development value. Never logged.</summary>
    public static string Nimbo_Android_Base64 => Pick(NimboKeyVariable, Instance.Sdk.Nimbo_Android_Base64, DevelopmentNimboKey);

    private static GameConfig? _instance;
    private static readonly object Gate = new();

    static GameConfig()
    {
        ResetRegistry.Register("GameConfig", () => { lock (Gate) _instance = null; }, 0);
    }

    public static GameConfig Instance
    {
        get
        {
            var c = _instance;
            if (c != null) return c;
            lock (Gate) return _instance ??= Load();
        }
    }

    /// <summary>The server type: the preference override when it exists, else the asset's own. Setting writes both.</summary>
    public ServerType serverType
    {
        get => PlayerPrefs.HasKey(ServerTypeKey) ? (ServerType)PlayerPrefs.GetInt(ServerTypeKey, (int)_serverType) : _serverType;
        set
        {
            _serverType = value;
            PlayerPrefs.SetInt(ServerTypeKey, (int)value);
        }
    }

    /// <summary>The debug flag: the preference int "gbcsbdfrrvezr" equals 1. Read at every access.</summary>
    public bool DebugEnable
    {
        get => PlayerPrefs.GetInt(DebugEnableKey, 0) == 1;
        set => PlayerPrefs.SetInt(DebugEnableKey, value ? 1 : 0);
    }

    /// <summary>The request-signing key: the environment's, else the configuration file's, else the development key.</summary>
    public string RequestSigningKey => Pick(RequestSigningKeyVariable, RequestSigningKeySetting, DevelopmentRequestSigningKey);

    /// <summary>The constant that prefixes the save text in its upload signature, chosen like the signing key.</summary>
    public string PlayDataSignKey => Pick(PlayDataSignKeyVariable, PlayDataSignKeySetting, DevelopmentPlayDataSignKey);

    /// <summary>True while requests are signed with the development key (accepted by the local server only).</summary>
    public bool UsesDevelopmentSigningKey => RequestSigningKey == DevelopmentRequestSigningKey;

    private static string Pick(string variable, string? setting, string development)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(env)) return env;
        return string.IsNullOrEmpty(setting) ? development : setting;
    }

    /// <summary>
    /// The gateway and backup gateway of a server type. The main server has two endpoints; every other type one,
    /// used for both. An unknown type, an unset gateway or one that is not usable gives empty texts (a usable gateway
    /// is an absolute http or https address; the main server's must be https unless it is on this machine).
    /// </summary>
    public (string url, string backupUrl) GetGateways(ServerType type)
    {
        string main, backup;
        switch (type)
        {
            case ServerType.Ornhollow: main = Ornhollow_Gateway; backup = Ornhollow_Backup_Gateway; break;
            case ServerType.Local_92: main = backup = Local_92_Gateway; break;
            case ServerType.Local_94: main = backup = Local_94_Gateway; break;
            case ServerType.Ali: main = backup = Ali_Gateway; break;
            case ServerType.SetUid_test: main = backup = GetUidata_Gateway; break;
            case ServerType.GCPLB: main = backup = GCPLB_Gateway; break;
            case ServerType.Local_Holm: main = backup = Local_Holm_Gateway; break;
            default: return ("", "");
        }
        var needsTls = type == ServerType.Ornhollow;
        return (Usable(main, type, needsTls), Usable(backup, type, needsTls));
    }

    private static string Usable(string? url, ServerType type, bool needsTls)
    {
        if (string.IsNullOrWhiteSpace(url)) return "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Error($"GameConfig: the gateway of server type {type} is not an http or https address; it is not used");
            return "";
        }
        if (needsTls && uri.Scheme != Uri.UriSchemeHttps && !IsLoopback(uri))
        {
            EngineLog.Error($"GameConfig: the gateway of server type {type} must use https unless it is on this machine; it is not used");
            return "";
        }
        return url;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the configuration text; a missing or malformed asset gives the defaults (logged).</summary>
    public static GameConfig Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"GameConfig: '{ConfigurationControllerPath}' is missing or empty; using the defaults");
            return new GameConfig();
        }
        try
        {
            var c = JsonSerializer.Deserialize<GameConfig>(text, ReadOptions) ?? new GameConfig();
            c.Appid ??= "";
            c.Pver ??= "";
            c.abVersion ??= "";
            c.mapRootName ??= "";
            c.CurrentBuildNumber ??= "";
            c.Ornhollow_Gateway ??= "";
            c.Ornhollow_Backup_Gateway ??= "";
            c.Local_92_Gateway ??= "";
            c.Local_94_Gateway ??= "";
            c.Local_Holm_Gateway ??= "";
            c.Ali_Gateway ??= "";
            c.GetUidata_Gateway ??= "";
            c.GCPLB_Gateway ??= "";
            c.RequestSigningKeySetting ??= "";
            c.PlayDataSignKeySetting ??= "";
            c.Sdk ??= new SdkSettings();
            return c;
        }
        catch (JsonException e)
        {
            EngineLog.Error($"GameConfig: '{ConfigurationControllerPath}' could not be read ({e.Message}); using the defaults");
            return new GameConfig();
        }
    }

    private static GameConfig Load()
    {
        var text = BuiltinResources.LoadText(ConfigurationControllerPath);
        var user = BuiltinResources.Exists(UserSettingsPath) ? BuiltinResources.LoadText(UserSettingsPath) : null;
        return Parse(user == null ? text : Overlay(text, user));
    }

    /// <summary>
    /// The configuration text with the user's settings laid over it (objects merged field by field, other values
    /// replaced). User settings that are not a JSON object are logged and left out.
    /// </summary>
    public static string? Overlay(string? shipped, string user)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        System.Text.Json.Nodes.JsonObject? over;
        try { over = System.Text.Json.Nodes.JsonNode.Parse(user, documentOptions: options) as System.Text.Json.Nodes.JsonObject; }
        catch (JsonException) { over = null; }
        if (over == null)
        {
            EngineLog.Error($"GameConfig: '{UserSettingsPath}' is not a JSON object; only the shipped settings are used");
            return shipped;
        }
        System.Text.Json.Nodes.JsonObject? root;
        try { root = System.Text.Json.Nodes.JsonNode.Parse(shipped ?? "{}", documentOptions: options) as System.Text.Json.Nodes.JsonObject; }
        catch (JsonException) { return shipped; }
        if (root == null) return shipped;
        Merge(root, over);
        return root.ToJsonString();

        static void Merge(System.Text.Json.Nodes.JsonObject into, System.Text.Json.Nodes.JsonObject from)
        {
            foreach (var (key, value) in from.ToList())
            {
                if (value is System.Text.Json.Nodes.JsonObject inner && into[key] is System.Text.Json.Nodes.JsonObject target) Merge(target, inner);
                else into[key] = value?.DeepClone();
            }
        }
    }
}
