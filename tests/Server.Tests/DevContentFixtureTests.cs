/*
 * Checks the fixture that turns a shipped pack into a newer version with extra preload bundles.
 * Shipped packs small test content as version 1.2.9 and Fixture writes a fixture description;
 * DevContentFixture.Prepare combines both into an output folder, which the tests read directly or
 * serve through LocalServer. Bad names and bad descriptions must both end in ArgumentException.
 */
using System.Security.Cryptography;
using ContentPacker;
using Framework.Asset;

namespace Server.Tests;

/// <summary>The development content fixture: a newer version made from the shipped one with extra preload bundles, served slowly.</summary>
public class DevContentFixtureTests : TempFolderTest
{
    /// <summary>
    /// Packs anew on each call and returns the path of the version file, not the folder. The first
    /// test calls it more than once, so its hash comparison also needs a repeated pack to give the
    /// same hashes.
    /// </summary>
    private string Shipped()
    {
        MakeContent();
        Packer.Run(new PackerOptions { ContentFolder = P("content"), OutFolder = P("site/StreamingAssets"), Version = "1.2.9" });
        return P("site/StreamingAssets/android/Version.txt");
    }

    /// <summary>
    /// Returns the folder that holds the fixtures, because Prepare is given the name separately and
    /// looks it up there.
    /// </summary>
    private string Fixture(string name, string json)
    {
        Write("fixtures/" + name + "/fixture.json", json);
        return P("fixtures");
    }

    private const string Newer = """
        { "bundles": { "devpreload/rooms": 5000 },
          "preload": [ { "chapterCondition": 2, "bundles": ["devpreload/rooms"] } ],
          "bytesPerSecond": 2000 }
        """;

    [Fact]
    public void The_fixture_raises_the_patch_number_keeps_the_shipped_bundles_and_adds_its_own_as_preloads()
    {
        var shipped = AssetBundleVersionInfo.Parse(File.ReadAllText(Shipped()))!;
        var fixture = DevContentFixture.Prepare("newer", Shipped(), P("out"), Fixture("newer", Newer));

        // The last part is raised as a number, so 1.2.9 becomes 1.2.10 and does not carry over to
        // 1.3.0.
        Assert.Equal("1.2.10", fixture.Version);
        Assert.Equal(2000, fixture.BytesPerSecond);
        var served = AssetBundleVersionInfo.Parse(File.ReadAllText(P("out/Version.txt")))!;
        Assert.Equal("1.2.10", served.Version);
        foreach (var name in shipped.GetAllBundles())
            Assert.Equal(shipped.GetAssetBundleInfo(name).HashString, served.GetAssetBundleInfo(name).HashString);
        var rooms = served.GetAssetBundleInfo("devpreload/rooms");
        var pack = File.ReadAllBytes(P("out/devpreload/rooms"));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(pack)), rooms.HashString);
        // Size is in units of 1024 bytes, rounded up: 1024 bytes give 2047 / 1024 = 1, and 1025
        // bytes give 2048 / 1024 = 2.
        Assert.Equal((pack.Length + 1023) / 1024, rooms.Size);
        var preload = Assert.Single(served.preloadBundleConditions!);
        Assert.Equal(2, preload.chapterCondition);
        Assert.Equal(new[] { "devpreload/rooms" }, preload.bundles);
        // the same bytes every time
        DevContentFixture.Prepare("newer", Shipped(), P("again"), P("fixtures"));
        Assert.Equal(pack, File.ReadAllBytes(P("again/devpreload/rooms")));
    }

    /// <summary>
    /// A valid fixture called "newer" is present, so the first two rows are refused for how the
    /// name is written and only "missing" for having no folder.
    /// </summary>
    [Theory]
    [InlineData("../newer")]
    [InlineData("Newer")]
    [InlineData("")]
    [InlineData("missing")]
    public void Only_a_fixture_of_the_fixtures_folder_is_taken(string name)
    {
        var folder = Fixture("newer", Newer);
        Assert.Throws<ArgumentException>(() => DevContentFixture.Prepare(name, Shipped(), P("out"), folder));
    }

    /// <summary>
    /// The rows are no bundles, a size of zero, a size too large, a name that leaves the folder, a
    /// root that is not an object, and JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "bundles": {} }""")]
    [InlineData("""{ "bundles": { "devpreload/rooms": 0 } }""")]
    [InlineData("""{ "bundles": { "devpreload/rooms": 99999999 } }""")]
    [InlineData("""{ "bundles": { "../rooms": 100 } }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "bundles": """)]
    public void A_malformed_fixture_is_refused_with_a_reason(string json)
    {
        var folder = Fixture("bad", json);
        // Throws accepts only this exact type, so a JsonException from the cut-off text must not
        // come through as it is.
        var e = Assert.Throws<ArgumentException>(() => DevContentFixture.Prepare("bad", Shipped(), P("out"), folder));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public async Task Packs_sent_at_a_bounded_rate_arrive_whole_and_the_version_file_is_not_held_back()
    {
        var fixture = DevContentFixture.Prepare("newer", Shipped(), P("out"), Fixture("newer", Newer));
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = fixture.ContentFolder,
            ContentBytesPerSecond = 50_000,
        });
        // GetAsync reads the whole body before it returns, so the timeout has to cover the slowed
        // transfer as well.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        var reply = await http.GetAsync(server.ContentUrl + "/devpreload/rooms");
        var bytes = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(File.ReadAllBytes(P("out/devpreload/rooms")), bytes);
        Assert.Equal(bytes.Length, reply.Content.Headers.ContentLength);
        Assert.Equal(File.ReadAllText(P("out/Version.txt")), await http.GetStringAsync(server.ContentUrl + "/Version.txt"));
    }
}
