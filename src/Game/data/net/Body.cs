using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Framework.Asset;

/// <summary>
/// The base of every game-server request body: the operation's name, the common fields every request carries and
/// the gateway it goes to. Its JSON form holds the fields of its own class first, then the common fields.
/// </summary>
public class Body
{
    /// <summary>The operation name (not sent).</summary>
    [JsonIgnore] public string? method;

    [JsonPropertyOrder(100)] public string? name;

    /// <summary>Where the request is posted (not sent).</summary>
    [JsonIgnore] public string? url;

    /// <summary>Where the one retry after a timeout goes (not sent).</summary>
    [JsonIgnore] public string? backupUrl;

    [JsonPropertyOrder(101)] public string? appChannel;
    [JsonPropertyOrder(102)] public string? language;
    [JsonPropertyOrder(103)] public string? appVer;
    [JsonPropertyOrder(104)] public string? assetVer;
    [JsonPropertyOrder(105)] public string? CalyxAppID;
    [JsonPropertyOrder(106)] public string? isDebug;

    /// <summary>A body for the operation; without an explicit address it goes to the configured server type's gateway.</summary>
    public Body(string name, string? url = null)
    {
        method = name;
        this.name = name;
        var bundle = AssetBundleConfig.Instance;
        appChannel = bundle.AppChannel.ToString();
        language = LanguageTool.GetLangType().ToString();
        appVer = bundle.appVersion;
        assetVer = bundle.AssetVersion;
        CalyxAppID = GameConfig.Calyx_AppId_Android;
        isDebug = GameConfig.Instance.DebugEnable ? "1" : "0";
        if (!string.IsNullOrEmpty(url))
        {
            this.url = url;
            backupUrl = "";
        }
        else
        {
            var config = GameConfig.Instance;
            (this.url, backupUrl) = config.GetGateways(config.serverType);
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The JSON text that is posted.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), WriteOptions);

    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 bytes of a text.</summary>
    internal static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}

/// <summary>The save upload: the whole save document and its signature.</summary>
public class SyncPlayDataBody : Body
{
    /// <summary>The save document; null when it is empty.</summary>
    public string? playdata;

    /// <summary>MD5 of the save-signature constant followed by the document; null when the document is empty.</summary>
    public string? sign;

    public SyncPlayDataBody(string? playdata, string name, string? url = null) : base(name, url)
    {
        if (string.IsNullOrEmpty(playdata)) return;
        this.playdata = playdata;
        sign = Md5Hex(GameConfig.Instance.PlayDataSignKey + playdata);
    }
}
