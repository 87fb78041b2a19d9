using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Runtime;

/// <summary>The application channels the game reports.</summary>
public enum Appchannel
{
    unknown = 0,
    ios_de = 1,
    googleplay_de = 2,
}

/// <summary>
/// The bundles' configuration asset "Settings/AssetBundleConfig" from the built-in resources: the application's
/// channel and version, the asset version reported while bundles are off, and the bundle switches.
/// </summary>
public sealed class AssetBundleConfig
{
    public const string AssetConfigPath = "Settings/AssetBundleConfig";

    public Appchannel appChannel = Appchannel.ios_de;
    public string appVersion = "1.0.0";
    public string AssetVersion = "1.0.0";
    public bool EncryptAssetBundle;
    public bool UseAssetBundle;
    public bool ReleaseImmediate;
    public bool CompleteAsset = true;
    public bool SetLabel;

    private static AssetBundleConfig? _instance;

    static AssetBundleConfig()
    {
        ResetRegistry.Register("AssetBundleConfig", () => _instance = null, 0);
    }

    /// <summary>The asset, loaded on first use.</summary>
    public static AssetBundleConfig Instance => _instance ??= Load();

    /// <summary>This build always reports the Google Play channel, whatever the asset says.</summary>
    public Appchannel AppChannel
    {
        get
        {
            appChannel = Appchannel.googleplay_de;
            return appChannel;
        }
    }

    public bool LocalMode => true;
    public bool BundleMode => UseAssetBundle;

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the asset text; a missing or malformed asset gives the defaults (logged).</summary>
    public static AssetBundleConfig Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineLog.Error($"AssetBundleConfig: '{AssetConfigPath}' is missing or empty; using the defaults");
            return new AssetBundleConfig();
        }
        try
        {
            var c = JsonSerializer.Deserialize<AssetBundleConfig>(text, ReadOptions) ?? new AssetBundleConfig();
            c.appVersion ??= "1.0.0";
            c.AssetVersion ??= "1.0.0";
            return c;
        }
        catch (JsonException e)
        {
            EngineLog.Error($"AssetBundleConfig: '{AssetConfigPath}' could not be read ({e.Message}); using the defaults");
            return new AssetBundleConfig();
        }
    }

    private static AssetBundleConfig Load() => Parse(BuiltinResources.LoadText(AssetConfigPath));
}
