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
    public ServerType _serverType = ServerType.Ornhollow;
    public bool cutsceneTestEnable;
    public bool RewardSucess;
    public string CurrentBuildNumber = "null";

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
            return c;
        }
        catch (JsonException e)
        {
            EngineLog.Error($"GameConfig: '{ConfigurationControllerPath}' could not be read ({e.Message}); using the defaults");
            return new GameConfig();
        }
    }

    private static GameConfig Load() => Parse(BuiltinResources.LoadText(ConfigurationControllerPath));
}
