using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Framework.Asset;
using WordHome.Protocol;

/// <summary>
/// The base of every game-server request body: the operation's name, the common fields every request carries and
/// the gateway it goes to. Its JSON form holds the fields of its own class first, then the common fields; texts
/// without a value are written as null.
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

    // the addresses are the configured server type's gateways, read again when they were not known yet
    private readonly bool _configuredGateway;

    [JsonPropertyOrder(101)] public string? appChannel;
    [JsonPropertyOrder(102)] public string? language;
    [JsonPropertyOrder(103)] public string? appVer;
    [JsonPropertyOrder(104)] public string? assetVer;
    [JsonPropertyOrder(105)] public string? CalyxAppID;
    [JsonPropertyOrder(106)] public string? isDebug;

    /// <summary>
    /// The version of the bundles in use, which every body carries. The bundle manager reports it; without it the
    /// configured asset version is sent.
    /// </summary>
    public static Func<string> CurrentAssetVersion { get; set; } = () => AssetBundleConfig.Instance.AssetVersion;

    /// <summary>A body for the operation; without an explicit address it goes to the configured server type's gateway.</summary>
    public Body(string name, string? url = null)
    {
        method = name;
        this.name = name;
        var bundle = AssetBundleConfig.Instance;
        appChannel = bundle.AppChannel.ToString();
        language = LanguageTool.GetLangType().ToString();
        appVer = bundle.appVersion;
        assetVer = CurrentAssetVersion();
        CalyxAppID = GameConfig.Calyx_AppId_Android;
        isDebug = GameConfig.Instance.DebugEnable ? "1" : "0";
        if (!string.IsNullOrEmpty(url))
        {
            this.url = url;
            backupUrl = "";
        }
        else
        {
            _configuredGateway = true;
            ReadGateways();
        }
    }

    private void ReadGateways()
    {
        var config = GameConfig.Instance;
        (url, backupUrl) = config.GetGateways(config.serverType);
    }

    /// <summary>A body made before the configured gateways were known takes them now.</summary>
    public void TakeKnownGateway()
    {
        if (_configuredGateway && string.IsNullOrEmpty(url)) ReadGateways();
    }

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The JSON text that is posted.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), WriteOptions);
}

/// <summary>The login: who logs in and how; filled by the login.</summary>
public class LoginBody : Body
{
    /// <summary>"guest", "facebook" or "local".</summary>
    public string? type;
    /// <summary>The social-network id or the debug user id; null for a guest.</summary>
    public string? id;
    public string? deviceid;
    /// <summary>The token of a social login, the empty text for a local one, null for a guest.</summary>
    public string? thirdtoken;
    public string? appid;
    public string? time;
    public string? sign;
    public string? pver;
    /// <summary>The device description as JSON text.</summary>
    public string? device;

    public LoginBody(string name, string? url = null) : base(name, url) { }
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
        sign = RequestSigning.PlayDataSignature(GameConfig.Instance.PlayDataSignKey, playdata);
    }
}

/// <summary>The version check; its sender sets the local version file's asset version.</summary>
public class VersionInfoBody : Body
{
    /// <summary>The version of the local version file; sent in place of the common field of the same name.</summary>
    [JsonPropertyOrder(0)] public new string? assetVer;

    public VersionInfoBody(string name, string? url = null) : base(name, url) { }
}

/// <summary>The daily sign-in: the client's id of the request, the same when the request is sent again that day.</summary>
public class SigninBody : Body
{
    public string? sign_id;

    public SigninBody(string name, string? url = null, string? signId = null) : base(name, url) => sign_id = signId;
}

/// <summary>The heartbeat (no fields of its own).</summary>
public class HeartBeatBody : Body
{
    public HeartBeatBody(string name, string? url = null) : base(name, url) { }
}

/// <summary>Flowers added to a running ranking.</summary>
public class ActivitySyncScoreBody : Body
{
    public string? activity_id;
    public int score;

    public ActivitySyncScoreBody(string activity_id, int score, string name, string? url = null) : base(name, url)
    {
        this.activity_id = activity_id;
        this.score = score;
    }
}

/// <summary>The list of a ranking activity.</summary>
public class ActivityRankingBody : Body
{
    public string? activity_id;

    public ActivityRankingBody(string activity_id, string name, string? url = null) : base(name, url)
    {
        this.activity_id = activity_id;
    }
}

/// <summary>The debug tap code of the login panel; filled by its sender.</summary>
public class DebugSwitchBody : Body
{
    public string? pass;

    public DebugSwitchBody(string name, string? url = null) : base(name, url) { }
}

/// <summary>Mail ids: those already held ("QMailList") or those to delete ("QDeleteMails").</summary>
public class MailListBody : Body
{
    public List<int>? mail_ids;

    public MailListBody(List<int>? mail_ids, string name, string? url = null) : base(name, url)
    {
        this.mail_ids = mail_ids;
    }
}

/// <summary>Binding the account to a social-network account; filled by the binding.</summary>
public class BindBody : Body
{
    public string? type;
    public string? id;
    public string? thirdtoken;

    public BindBody(string name, string? url = null) : base(name, url) { }
}

/// <summary>The server activity tables check: the creation time of the cached tables.</summary>
public class ActivitiesCheckBody : Body
{
    public long actCreateTime;

    public ActivitiesCheckBody(long actCreateTime, string name, string? url = null) : base(name, url)
    {
        this.actCreateTime = actCreateTime;
    }
}

/// <summary>The server constants wanted, their names joined by ",".</summary>
public class GetConstBody : Body
{
    public string? consts;

    public GetConstBody(string consts, string name, string? url = null) : base(name, url)
    {
        this.consts = consts;
    }
}

/// <summary>A dictionary look-up.</summary>
public class WordDicBody : Body
{
    public string? word;

    public WordDicBody(string word, string name, string? url = null) : base(name, url)
    {
        this.word = word;
    }
}
