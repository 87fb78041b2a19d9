using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordHome.Protocol;

namespace Server;

/// <summary>A notice shown with an update: its title and text.</summary>
public sealed class UpdateNotice
{
    public string Title { get; set; } = "";
    public string Content { get; set; } = "";
}

/// <summary>
/// Settings of the version check "QCheckVersion": the newest application version and how its update is offered, the
/// store page, the two notices and, optionally, where the newest packs are downloaded from.
/// </summary>
public sealed class CheckVersionOptions
{
    /// <summary>The newest application version ("1.2.0"); empty offers no application update.</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>1: clients older than <see cref="AppVersion"/> must update the application; any other value: they need not.</summary>
    public int AppUpdateType { get; set; }

    /// <summary>The store page of the application update (https, or http on this machine).</summary>
    public string AppUrl { get; set; } = "";

    /// <summary>The notice shown with a required application update.</summary>
    public UpdateNotice AppNotice { get; set; } = new();

    /// <summary>The notice shown after an asset update.</summary>
    public UpdateNotice AssetNotice { get; set; } = new();

    /// <summary>
    /// Where clients download the newest packs and "Version.txt" from (https, or http on this machine); empty: this
    /// server's own "/content" address.
    /// </summary>
    public string AssetUrl { get; set; } = "";

    /// <summary>Throws <see cref="ArgumentException"/> for an address that is not https (or http on this machine).</summary>
    public void Validate()
    {
        CheckUrl(AppUrl, "AppUrl");
        CheckUrl(AssetUrl, "AssetUrl");
        if (AppVersion.Length > 0 && !CheckVersionOperation.TryParseVersion(AppVersion, out _))
            throw new ArgumentException($"the application version '{AppVersion}' is not a version like 1.2.0");
    }

    private static void CheckUrl(string url, string what)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            throw new ArgumentException($"{what} '{url}' must be an https address (or http on this machine)");
    }
}

/// <summary>
/// The version check "QCheckVersion" (no session needed). The reply's application part comes from the settings: an
/// application update is required when <see cref="CheckVersionOptions.AppUpdateType"/> is 1 and the client's "appVer"
/// is older than <see cref="CheckVersionOptions.AppVersion"/>. The asset part offers the packs of the content folder:
/// "assetVersion" is the "Version" of its "Version.txt" (empty when the file is missing or its version is not well
/// formed), "assetUpdateType" is 1 when that version is newer than the client's "assetVer", and "assetUrl" points at
/// the folder's download address.
/// </summary>
public sealed class CheckVersionOperation
{
    public const string Operation = GatewayOperations.CheckVersion;

    private readonly string _contentFolder;
    private readonly ILogger _log;

    public CheckVersionOperation(CheckVersionOptions options, string contentFolder, ILogger log)
    {
        Options = options;
        _contentFolder = contentFolder;
        _log = log;
    }

    /// <summary>The settings in effect; read on every request, so a change applies to the next one.</summary>
    public CheckVersionOptions Options { get; }

    /// <summary>This server's content address, used when the settings name no asset URL (set once the server listens).</summary>
    public string ContentUrl { get; internal set; } = "";

    public void MapOn(GameGateway gateway) => gateway.Map(Operation, needsSession: false, Handle);

    /// <summary>The asset version of the content folder's "Version.txt"; empty when there is none or it is not well formed.</summary>
    public string ContentVersion()
    {
        if (_contentFolder.Length == 0) return "";
        var file = Path.Combine(_contentFolder, ContentFiles.VersionFileName);
        try
        {
            if (!File.Exists(file)) return "";
            using var stream = File.OpenRead(file);
            using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Version", out var v) && v.ValueKind == JsonValueKind.String
                && TryParseVersion(v.GetString(), out _))
                return v.GetString()!;
            _log.LogWarning("the content folder's version file has no well-formed version; no asset update is offered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.LogWarning("the content folder's version file cannot be read: {Message}", e.Message);
        }
        return "";
    }

    private JsonObject Handle(GatewayRequest request)
    {
        var o = Options;
        var clientApp = request.Text("appVer");
        var clientAsset = request.Text("assetVer");

        var appUpdate = o.AppUpdateType == 1 && o.AppVersion.Length > 0 && CompareOrOldest(o.AppVersion, clientApp) > 0 ? 1 : 0;
        var assetVersion = ContentVersion();
        var assetUpdate = assetVersion.Length > 0 && CompareOrOldest(assetVersion, clientAsset) > 0 ? 1 : 0;
        var assetUrl = o.AssetUrl.Length > 0 ? o.AssetUrl : _contentFolder.Length > 0 ? ContentUrl : "";

        return new JsonObject
        {
            ["code"] = ReplyCode.Ok,
            ["appUrl"] = o.AppUrl,
            ["assetUrl"] = assetUrl,
            ["assetUpdateType"] = assetUpdate,
            ["appUpdateType"] = appUpdate,
            ["appVersion"] = o.AppVersion,
            ["assetVersion"] = assetVersion,
            ["appNotice"] = Notice(o.AppNotice),
            ["assetNotice"] = Notice(o.AssetNotice),
        };
    }

    private static JsonObject Notice(UpdateNotice? n) => new()
    {
        ["noticeTitle"] = n?.Title ?? "",
        ["noticeContent"] = n?.Content ?? "",
    };

    /// <summary>Reads a version: at least three parts, the first three decimal integers (any further parts are ignored).</summary>
    public static bool TryParseVersion(string? text, out int[] parts) => ProtocolVersion.TryParse(text, out parts);

    /// <summary>Compares two versions part by part; a version that is not well formed is older than any that is.</summary>
    public static int CompareOrOldest(string? first, string? second) => ProtocolVersion.CompareOrOldest(first, second);
}
