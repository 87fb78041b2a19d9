using System.Collections;
using System.Text.Json.Nodes;
using Engine.Platform;
using WordHome.Protocol;

namespace Framework.Asset;

/// <summary>
/// The version check "QCheckVersion": asks the game server, through a gateway client, for the newest application and
/// asset versions and fills the controller's upgrade record from the reply. A failed check, or a reply with an error
/// code, leaves the record as it was. Addresses in the reply are kept only when they are absolute http or https
/// addresses (https unless on this machine), and an asset version that is not well formed is dropped, so that it
/// counts as missing.
/// </summary>
public sealed class AssetVersionCheck
{
    private readonly IGatewayClient _client;

    public AssetVersionCheck(IGatewayClient client)
    {
        _client = client;
    }

    /// <summary>Runs the check for this build's application version and the local asset version.</summary>
    public IEnumerator Run(VersionCheckResult upgradeInfo, string? appVersion, string? assetVersion)
    {
        UpdateOffered = false;
        var body = new VersionInfoBody(URLConfig.AppVersion) { appVer = appVersion, assetVer = assetVersion };
        string? replyText = null;
        string? failure = null;
        var done = false;
        _client.Send(body,
            text => { replyText = text; done = true; },
            error => { failure = error; done = true; },
            false);
        while (!done) yield return null;

        if (failure != null)
        {
            DebugUtil.LogError("appversion fail:" + failure);
            yield break;
        }
        DebugUtil.Log("appversion sucess:" + replyText);
        var reply = ServerReply.Parse(replyText);
        if (reply == null)
        {
            DebugUtil.LogError("appversion fail:" + "the reply is not a JSON object");
            yield break;
        }
        if (reply.Code != ReplyCodes.Ok)
        {
            DebugUtil.LogError("appversion fail:" + "the reply's code is " + reply.Code);
            yield break;
        }
        Fill(upgradeInfo, reply);
        UpdateOffered = upgradeInfo.appUpdateType == 1 || upgradeInfo.assetUpdateType == 1;
    }

    /// <summary>Whether the last run's reply offered an application or asset update.</summary>
    public bool UpdateOffered { get; private set; }

    /// <summary>Fills the upgrade record from a reply with code 0.</summary>
    public static void Fill(VersionCheckResult upgradeInfo, ServerReply reply)
    {
        upgradeInfo.appUrl = CheckedUrl(reply.Text("appUrl"), "appUrl");
        upgradeInfo.assetUrl = CheckedUrl(reply.Text("assetUrl"), "assetUrl");
        upgradeInfo.assetUpdateType = reply.Int("assetUpdateType");
        upgradeInfo.appUpdateType = reply.Int("appUpdateType");
        upgradeInfo.appVersion = reply.Text("appVersion") ?? "";
        var assetVersion = reply.Text("assetVersion") ?? "";
        if (assetVersion.Length > 0 && !ProtocolVersion.IsWellFormed(assetVersion))
        {
            DebugUtil.LogError("appversion: the asset version '{0}' is not well formed; it counts as missing", assetVersion);
            assetVersion = "";
        }
        upgradeInfo.assetVersion = assetVersion;

        var notice = upgradeInfo.appUpdateType == 1 ? reply.Object("appNotice")
            : upgradeInfo.assetUpdateType == 1 ? reply.Object("assetNotice")
            : null;
        if (upgradeInfo.appUpdateType == 1 || upgradeInfo.assetUpdateType == 1)
        {
            upgradeInfo.noticeTitle = TextOf(notice, "noticeTitle");
            upgradeInfo.noticeContent = TextOf(notice, "noticeContent");
        }
    }

    /// <summary>An address from the version check, kept only when it is absolute http or https (https unless on this machine).</summary>
    private static string CheckedUrl(string? url, string what)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && HttpSettings.IsSecureOrLoopback(url))
            return url;
        DebugUtil.LogError("appversion: the {0} '{1}' is not an https address (or http on this machine); it is not used", what, url);
        return "";
    }

    private static string TextOf(JsonObject? o, string key)
    {
        if (o == null || !o.TryGetPropertyValue(key, out var node) || node is not System.Text.Json.Nodes.JsonValue v) return "";
        return v.TryGetValue<string>(out var s) ? s : "";
    }
}
