/*
 * Tests the version check from the request sent, through the reply turned into `UpgradeInfo`, to
 * the decision whether the server's version applies. Most checks ship a client version and call
 * `InitManager` before `CheckVersion`; those that want a real answer also call `Serve`. Others
 * swap the transport of `HttpRequestTool` for a scripted one, so that odd, malformed or failing
 * replies can be fed in. Values that are refused end up as empty strings, which
 * `ServerAssetVersionApplies` treats as no version. The comparison tests at the end send no
 * request.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;
using Framework.Asset;
using Server;

namespace Game.Tests;

/// <summary>The version check against the local server, and how its answers are taken.</summary>
public class VersionCheckTests : BundleStartupTest
{
    /// <summary>
    /// Takes the latest request of that name and throws if there was none. The document is not
    /// disposed here, because the returned element reads from it and would stop working.
    /// </summary>
    private static JsonElement SentBody(string operation)
    {
        var record = HttpRequestTool.Instance.Sent.Last(r => r.Name == operation);
        return JsonDocument.Parse(record.Json).RootElement;
    }

    [Fact]
    public void A_server_with_newer_packs_answers_with_its_version_its_content_address_and_the_asset_notice()
    {
        Ship("1.0.0", Content(1));
        Serve("1.0.1", Content(2));
        Server.CheckVersion.Options.AssetNotice = new UpdateNotice { Title = "New rooms", Content = "Fresh furniture." };
        InitManager();
        // The flag is static and outlives a single test, so it is cleared before `init` is called
        // again.
        CalyxSdk.isInit = false;
        CalyxSdk.init("app", "key", "md5");

        var info = CheckVersion();
        Assert.Equal(("1.0.1", 1, Server.ContentUrl), (info.assetVersion, info.assetUpdateType, info.assetUrl));
        // The server offers no application update, so these fields stay at zero and empty, and the
        // event below carries an empty `NewAppVersion`.
        Assert.Equal((0, "", ""), (info.appUpdateType, info.appUrl, info.appVersion));
        Assert.Equal(("New rooms", "Fresh furniture."), (info.noticeTitle, info.noticeContent));

        var sent = SentBody(URLConfig.AppVersion);
        Assert.Equal("1.0.0", sent.GetProperty("assetVer").GetString());
        Assert.Equal(AssetBundleConfig.Instance.appVersion, sent.GetProperty("appVer").GetString());
        var bi = Assert.Single(CalyxDesktopSdk.EventsNamed("Version_Updating"));
        Assert.Equal(("1.0.0", "", "1.0.0", "1.0.1"), (bi["OldAppVersion"], bi["NewAppVersion"], bi["OldAssetVersion"], bi["NewAssetVersion"]));
        Assert.True(Manager.ServerAssetVersionApplies(info.assetVersion));
    }

    [Fact]
    public void A_required_application_update_takes_its_notice_from_the_application_notice()
    {
        Ship("1.0.0", Content(1));
        // The same version is served as shipped, so the asset update type must come back as 0 and
        // only the application update remains.
        Serve("1.0.0", Content(1));
        var settings = Server.CheckVersion.Options;
        settings.AppUpdateType = 1;
        settings.AppVersion = "2.0.0";
        settings.AppUrl = "https://store.example.com/wordhome";
        settings.AppNotice = new UpdateNotice { Title = "Update", Content = "A new version is out." };
        // Both notices are set on purpose: the reply has room for one, and the application's must
        // win over this one.
        settings.AssetNotice = new UpdateNotice { Title = "Assets", Content = "not this one" };
        InitManager();

        var info = CheckVersion();
        Assert.Equal((1, "2.0.0", "https://store.example.com/wordhome"), (info.appUpdateType, info.appVersion, info.appUrl));
        Assert.Equal(("Update", "A new version is out."), (info.noticeTitle, info.noticeContent));
        Assert.Equal(0, info.assetUpdateType);
    }

    [Fact]
    public void The_debug_version_is_reported_by_every_request_while_the_check_sends_the_version_files()
    {
        Ship("1.0.0", Content(1));
        Serve("1.0.0", Content(1));
        InitManager();
        // The stored debug version replaces the real one in `GetVersion`, and so in the heartbeat
        // body. The check still sends 1.0.0, the version of the content the client really has.
        PlayerPrefs.SetString(AssetBundleManager.DebugAssetVersionKey, "7.7.7");
        Assert.Equal("7.7.7", Manager.GetVersion());
        Assert.Equal("7.7.7", new HeartBeatBody(URLConfig.HeartBeat).assetVer);
        CheckVersion();
        Assert.Equal("1.0.0", SentBody(URLConfig.AppVersion).GetProperty("assetVer").GetString());

        // The debug key is still stored, but with the flag off it is ignored and the shipped
        // version shows again.
        DebugFlag(false);
        Assert.Equal("1.0.0", Manager.GetVersion());
    }

    /// <summary>Answers the version check with the given reply text, without a server.</summary>
    private GameController.UpgradeInfo CheckWithReply(string replyJson)
    {
        // Only the version check gets the reply; a request of any other name fails, so it cannot
        // be answered with this text by mistake.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => r.Name == URLConfig.AppVersion ? HttpReply.Success(replyJson) : HttpReply.Failure("unexpected"));
        return CheckVersion();
    }

    /// <summary>
    /// The defaults form a valid reply offering 1.0.1, so each test changes just the field it is
    /// about.
    /// </summary>
    private static string Reply(string assetUrl = "https://cdn.example.com/c", string appUrl = "https://store.example.com/a",
        string assetVersion = "1.0.1", int code = 0) => new JsonObject
    {
        ["code"] = code,
        ["appUrl"] = appUrl,
        ["assetUrl"] = assetUrl,
        ["assetUpdateType"] = 1,
        ["appUpdateType"] = 0,
        ["appVersion"] = "1.0.0",
        ["assetVersion"] = assetVersion,
        ["assetNotice"] = new JsonObject { ["noticeTitle"] = "t", ["noticeContent"] = "c" },
    }.ToJsonString();

    [Theory]
    [InlineData("https://cdn.example.com/c", true)]
    [InlineData("http://127.0.0.1:8123/content", true)]
    [InlineData("http://localhost:8123/content", true)]
    [InlineData("http://cdn.example.com/c", false)]
    [InlineData("ftp://cdn.example.com/c", false)]
    [InlineData("file:///etc", false)]
    [InlineData("/tmp/content", false)]
    [InlineData("content", false)]
    [InlineData("javascript:alert(1)", false)]
    public void An_address_from_the_check_is_kept_only_when_it_is_https_or_http_on_this_machine(string url, bool kept)
    {
        Ship("1.0.0", Content(1));
        InitManager();
        // The same text goes into both addresses, which shows that each of them is filtered.
        var info = CheckWithReply(Reply(assetUrl: url, appUrl: url));
        Assert.Equal(kept ? url : "", info.assetUrl);
        Assert.Equal(kept ? url : "", info.appUrl);
        // Refusing an address does not discard the rest of the reply: the version is kept.
        Assert.Equal("1.0.1", info.assetVersion);
        if (!kept) Assert.Contains(Errors, e => e.Contains("is not an https address"));
    }

    /// <summary>
    /// A version needs three or four parts made of digits. "1.0" has too few, and a letter, a
    /// prefix or a minus sign spoils the others.
    /// </summary>
    [Theory]
    [InlineData("1.0", false)]
    [InlineData("1.0.x", false)]
    [InlineData("v1.0.1", false)]
    [InlineData("1.0.-1", false)]
    [InlineData("", false)]
    [InlineData("1.0.1", true)]
    [InlineData("1.0.1.4", true)]
    public void A_malformed_server_asset_version_counts_as_missing(string version, bool kept)
    {
        Ship("1.0.0", Content(1));
        InitManager();
        var info = CheckWithReply(Reply(assetVersion: version));
        Assert.Equal(kept ? version : "", info.assetVersion);
        Assert.Equal(kept, Manager.ServerAssetVersionApplies(info.assetVersion));
    }

    [Theory]
    [InlineData("error code")]
    [InlineData("not json")]
    [InlineData("failure")]
    public void A_failed_check_or_an_error_reply_leaves_the_upgrade_information_empty(string how)
    {
        Ship("1.0.0", Content(1));
        InitManager();
        // In the last arm the first `_` matches any other case, here "failure", and the second is
        // the unused request parameter. The "error code" reply is otherwise complete, so the empty
        // result proves that none of its fields are read once the code is not 0.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(how switch
        {
            "error code" => _ => HttpReply.Success(Reply(code: -1)),
            "not json" => _ => HttpReply.Success("<html>"),
            _ => _ => HttpReply.Failure("Request timeout"),
        });
        var info = CheckVersion();
        Assert.Equal(("", "", 0, 0, ""), (info.assetUrl, info.assetVersion, info.assetUpdateType, info.appUpdateType, info.noticeContent));
        Assert.Contains(Errors, e => e.Contains("appversion fail:"));
        Assert.False(Manager.ServerAssetVersionApplies(info.assetVersion));
    }

    [Fact]
    public void With_bundles_off_no_check_is_sent()
    {
        // `InitManager` is not called: with bundles off, the version comes from the configuration
        // and no version file is needed.
        AssetBundleConfig.Instance.UseAssetBundle = false;
        var info = CheckVersion();
        Assert.DoesNotContain(HttpRequestTool.Instance.Sent, r => r.Name == URLConfig.AppVersion);
        Assert.Equal("", info.assetVersion);
        Assert.Equal(AssetBundleConfig.Instance.AssetVersion, Manager.GetVersion());
    }

    /// <summary>
    /// Parts are compared as numbers: 1.2.10 is newer than 1.2.3 because 10 &gt; 3, though as text
    /// it would sort before it. An equal version applies too.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.2.10", "1.2.3", true)]
    [InlineData("1.2.3", "1.2.10", false)]
    [InlineData("1.0.0", "1.x.0", true)] // a malformed local version is the oldest
    [InlineData("1.0.0", AssetBundleManager.EmptyVersion, true)]
    [InlineData("1.x.0", "1.0.0", false)] // a malformed server version is missing
    [InlineData("", "1.0.0", false)]
    public void The_server_version_applies_unless_missing_malformed_or_older(string server, string local, bool applies)
    {
        // The debug key serves as a way to set any local version, even a malformed one; the next
        // line makes sure it took effect.
        PlayerPrefs.SetString(AssetBundleManager.DebugAssetVersionKey, local);
        Assert.Equal(local, Manager.GetVersion());
        Assert.Equal(applies, Manager.ServerAssetVersionApplies(server));
    }

    /// <summary>
    /// Only the first three parts count, so 2.0.0 equals 2.0.0.7. "1.2" is malformed and ranks
    /// below even 0.0.0, while two malformed or missing versions are equal.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2.0.0", "2.0.0.7", 0)]
    [InlineData("bad", "0.0.0", -1)]
    [InlineData("0.0.0", "1.2", 1)]
    [InlineData("bad", null, 0)]
    public void Malformed_versions_compare_below_every_well_formed_one(string? a, string? b, int expected)
    {
        Assert.Equal(expected, AssetBundleManager.CompareVersionOrOldest(a, b));
        // Swapping the arguments must flip the sign, otherwise the order would depend on which
        // side is asked first.
        Assert.Equal(-expected, AssetBundleManager.CompareVersionOrOldest(b, a));
    }
}
