/*
 * Posts version checks to a local server and reads which updates, versions, urls and notices it
 * offers. A test usually writes Version.txt with ContentVersion, starts a server on that folder
 * with Start, and sends the client's two versions with Check. The content file can change while a
 * server runs, but the settings are fixed and validated when it starts. The last test starts no
 * server and reads the same settings from command-line arguments.
 */
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>The version check: application updates from the settings, asset updates from the content folder.</summary>
public class CheckVersionTests : TempFolderTest
{
    private readonly GatewayClient _client = new();

    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// This must stay the folder that ContentVersion writes into, or the server would look for
    /// Version.txt somewhere else.
    /// </summary>
    private string Content => P("content/android");

    private void ContentVersion(string json) => Write("content/android/Version.txt", json);

    private Task<LocalServer> Start(CheckVersionOptions? settings = null) =>
        LocalServer.StartAsync(new LocalServerOptions { ContentFolder = Content, CheckVersion = settings ?? new CheckVersionOptions() });

    /// <summary>
    /// A null version is sent as a JSON null, not left out. The code must be 0 here, so even the
    /// garbage versions in the cases below have to get a normal reply.
    /// </summary>
    private async Task<JsonObject> Check(LocalServer server, string? appVer, string? assetVer)
    {
        var fields = new JsonObject { ["appVer"] = appVer, ["assetVer"] = assetVer };
        var reply = await _client.Post(server.GatewayUrl, CheckVersionOperation.Operation, fields: fields);
        Assert.Equal(0, GatewayClient.Code(reply));
        return reply;
    }

    [Fact]
    public async Task The_reply_offers_the_content_folders_newer_packs_and_the_settings_notices()
    {
        ContentVersion("{\"Version\":\"1.0.1\",\"assetBundleGroups\":{}}");
        await using var server = await Start(new CheckVersionOptions
        {
            AppVersion = "1.0.0",
            AppUrl = "https://store.example.com/wordhome",
            AssetNotice = new UpdateNotice { Title = "New rooms", Content = "Fresh furniture arrived." },
        });
        var reply = await Check(server, "1.0.0", "1.0.0");
        // The keys are compared in sequence, so adding, dropping or reordering a field of the
        // reply fails here.
        Assert.Equal(new[] { "code", "appUrl", "assetUrl", "assetUpdateType", "appUpdateType", "appVersion", "assetVersion", "appNotice", "assetNotice" },
            reply.Select(p => p.Key));
        Assert.Equal(server.ContentUrl, reply["assetUrl"]!.GetValue<string>());
        Assert.Equal(server.BaseUrl + "/content", server.ContentUrl);
        Assert.Equal("1.0.1", reply["assetVersion"]!.GetValue<string>());
        // The folder's 1.0.1 is newer than the client's 1.0.0, so assets are offered; the
        // application is at 1.0.0 on both sides, so it is not.
        Assert.Equal(1, reply["assetUpdateType"]!.GetValue<int>());
        Assert.Equal(0, reply["appUpdateType"]!.GetValue<int>());
        Assert.Equal("https://store.example.com/wordhome", reply["appUrl"]!.GetValue<string>());
        Assert.Equal("Fresh furniture arrived.", reply["assetNotice"]!["noticeContent"]!.GetValue<string>());
        // A notice that was not configured is still present, with empty text.
        Assert.Equal("", reply["appNotice"]!["noticeTitle"]!.GetValue<string>());

        // the content is read on every request: a client already at the newest version is offered nothing
        Assert.Equal(0, (await Check(server, "1.0.0", "1.0.1"))["assetUpdateType"]!.GetValue<int>());
        // The same server and the same client version as in the check above now give 1 instead of
        // 0, because only the file changed.
        ContentVersion("{\"Version\":\"1.0.2\"}");
        Assert.Equal(1, (await Check(server, "1.0.0", "1.0.1"))["assetUpdateType"]!.GetValue<int>());
    }

    /// <summary>
    /// A version needs three numeric parts; otherwise, or without a file, it is sent empty and
    /// nothing is offered. Parts compare as numbers: 1.10.0 beats 1.9.9 because 10 &gt; 9, and a
    /// client at 1.2.10 is not taken back to 1.2.3. A client version that is missing or unreadable
    /// counts as older.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":\"1.0\"}", "1.0.0", "", 0)]
    [InlineData("{\"Version\":\"1.x.0\"}", "1.0.0", "", 0)]
    [InlineData("not json", "1.0.0", "", 0)]
    [InlineData(null, "1.0.0", "", 0)]
    [InlineData("{\"Version\":\"1.10.0\"}", "1.9.9", "1.10.0", 1)]
    [InlineData("{\"Version\":\"1.2.3\"}", "1.2.10", "1.2.3", 0)]
    [InlineData("{\"Version\":\"1.0.0\"}", "garbage", "1.0.0", 1)]
    [InlineData("{\"Version\":\"1.0.0\"}", null, "1.0.0", 1)]
    public async Task The_asset_version_is_the_content_folders_when_well_formed(string? versionFile, string? clientAsset, string expected, int update)
    {
        if (versionFile != null) ContentVersion(versionFile);
        else Directory.CreateDirectory(Content);
        await using var server = await Start();
        var reply = await Check(server, "1.0.0", clientAsset);
        Assert.Equal(expected, reply["assetVersion"]!.GetValue<string>());
        Assert.Equal(update, reply["assetUpdateType"]!.GetValue<int>());
    }

    /// <summary>
    /// The update needs type 1, a configured version and an older client, all three. 1.10.0 is
    /// newer than 1.2.0 because 10 &gt; 2, and an unreadable client version counts as older.
    /// </summary>
    [Theory]
    [InlineData(1, "1.2.0", "1.1.9", 1)]
    [InlineData(1, "1.2.0", "1.2.0", 0)]
    [InlineData(1, "1.2.0", "1.10.0", 0)]
    [InlineData(1, "1.2.0", "bad", 1)]
    [InlineData(0, "1.2.0", "1.0.0", 0)]
    [InlineData(1, "", "1.0.0", 0)]
    public async Task An_application_update_is_required_only_when_the_settings_force_it_for_older_clients(int type, string newest, string client, int expected)
    {
        ContentVersion("{\"Version\":\"1.0.0\"}");
        await using var server = await Start(new CheckVersionOptions
        {
            AppUpdateType = type,
            AppVersion = newest,
            AppNotice = new UpdateNotice { Title = "Update", Content = "Please update." },
        });
        var reply = await Check(server, client, "1.0.0");
        Assert.Equal(expected, reply["appUpdateType"]!.GetValue<int>());
        // The version and the notice are sent in every one of these cases, including those where
        // no update is required.
        Assert.Equal(newest, reply["appVersion"]!.GetValue<string>());
        Assert.Equal("Please update.", reply["appNotice"]!["noticeContent"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_configured_asset_url_replaces_the_servers_own_and_must_be_https()
    {
        ContentVersion("{\"Version\":\"1.0.0\"}");
        await using (var server = await Start(new CheckVersionOptions { AssetUrl = "https://cdn.example.com/wordhome" }))
            Assert.Equal("https://cdn.example.com/wordhome", (await Check(server, "1.0.0", "1.0.0"))["assetUrl"]!.GetValue<string>());

        // Both urls are checked when the server starts, so a wrong setting fails the start and not
        // a later request. A relative path and other schemes are refused like plain http.
        foreach (var bad in new[] { "http://cdn.example.com/wordhome", "ftp://cdn.example.com/x", "content", "file:///tmp/x" })
        {
            await Assert.ThrowsAsync<ArgumentException>(() => Start(new CheckVersionOptions { AssetUrl = bad }));
            await Assert.ThrowsAsync<ArgumentException>(() => Start(new CheckVersionOptions { AppUrl = bad }));
        }
        // A configured version needs three parts, although an empty one is accepted, as the cases
        // above show.
        await Assert.ThrowsAsync<ArgumentException>(() => Start(new CheckVersionOptions { AppVersion = "2.0" }));
    }

    [Fact]
    public async Task Without_a_content_folder_no_asset_url_or_version_is_offered()
    {
        // Start would fill in the test's content folder, so this server is started directly with
        // an empty one.
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = "" });
        var reply = await Check(server, "1.0.0", "1.0.0");
        Assert.Equal("", reply["assetUrl"]!.GetValue<string>());
        Assert.Equal("", reply["assetVersion"]!.GetValue<string>());
    }

    [Fact]
    public void A_standalone_run_reads_the_version_check_settings()
    {
        var o = Program.ReadOptions(new[]
        {
            "--content", P("c"),
            "--LocalServer:CheckVersion:AppVersion=1.3.0",
            "--LocalServer:CheckVersion:AppUpdateType=1",
            "--LocalServer:CheckVersion:AppUrl=https://store.example.com/app",
            "--LocalServer:CheckVersion:AssetUrl=https://cdn.example.com/packs/",
            "--LocalServer:CheckVersion:AppNotice:Title=Update",
            "--LocalServer:CheckVersion:AssetNotice:Content=New rooms",
        });
        var c = o.CheckVersion;
        // The asset url was given with a slash at its end and comes back without it.
        Assert.Equal(("1.3.0", 1, "https://store.example.com/app", "https://cdn.example.com/packs"), (c.AppVersion, c.AppUpdateType, c.AppUrl, c.AssetUrl));
        // Parts of a notice that were not given read as empty text, not null.
        Assert.Equal(("Update", "", "", "New rooms"), (c.AppNotice.Title, c.AppNotice.Content, c.AssetNotice.Title, c.AssetNotice.Content));
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(new[] { "--content", P("c"), "--LocalServer:CheckVersion:AssetUrl=http://cdn.example.com" }));
        // A type that is no number is refused with the same exception as a bad url, while the
        // options are being read.
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(new[] { "--content", P("c"), "--LocalServer:CheckVersion:AppUpdateType=x" }));
    }
}
