/*
 * Follows the development activity fixture from its file to a client. The main test loads the
 * default fixture, starts a gateway with it, asks for the activity list and then for the
 * configuration, first as an outdated client and then as a current one. The remaining tests cover
 * fixtures that cannot be found and fixtures whose JSON lacks something. The clock is shared by
 * gateway and client, so both agree on the time.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>The development activities a server publishes: the running daily challenge and its configuration sheets.</summary>
public class DevActivityFixtureTests : TempFolderTest
{
    /// <summary>
    /// The gateway takes this clock through its options and the client through its Time callback,
    /// so signed requests and activity periods use the same time.
    /// </summary>
    private readonly TestClock _clock = new();
    private readonly GatewayClient _client = new();

    public DevActivityFixtureTests()
    {
        _client.Time = () => _clock.Seconds;
    }

    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    private static string RepoFixtures => DevActivityFixture.FixturesFolder;

    [Fact]
    public async Task The_daily_challenge_is_listed_running_and_its_configuration_reaches_a_client_of_another_version()
    {
        var fixture = DevActivityFixture.Load(DevActivityFixture.DefaultName, RepoFixtures);
        var gateway = new GatewayOptions { Clock = _clock, Accounts = new AccountOptions { PlayDataSignKey = "dv", Activities = fixture } };
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = P("none"), Gateway = gateway });

        // The activities field is a string that itself holds JSON, so it has to be parsed a second
        // time.
        var list = JsonNode.Parse((await _client.Post(server.GatewayUrl, AccountOperations.Activities))["activities"]!.GetValue<string>())!.AsArray();
        var daily = Assert.Single(list)!.AsObject();
        Assert.Equal(("501", 5, 1), (daily["activity_id"]!.GetValue<string>(), daily["activity_type"]!.GetValue<int>(), daily["activity_state"]!.GetValue<int>()));
        // The start counts as running and the end does not.
        Assert.True(daily["activity_start"]!.GetValue<long>() <= _clock.Seconds && _clock.Seconds < daily["activity_end"]!.GetValue<long>());

        // Version 0 stands for a client without the current configuration, since a fixture with
        // version 0 is refused.
        var check = await _client.Post(server.GatewayUrl, AccountOperations.ActivitiesCheck, fields: new JsonObject { ["actCreateTime"] = 0 });
        // For an outdated client state is the new version as a string; for a current one it is the
        // number 0 and no info follows.
        Assert.Equal(fixture.Version.ToString(), check["state"]!.GetValue<string>());
        // The info field is an array of numbers, one per byte, which together form a gzip stream
        // of the configuration's JSON.
        var bytes = check["info"]!.AsArray().Select(b => (byte)b!.GetValue<int>()).ToArray();
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        var document = JsonNode.Parse(new StreamReader(gzip).ReadToEnd())!.AsObject();
        var row = Assert.Single(document["master"]!.AsArray())!.AsObject();
        Assert.Equal((501, 5), (row["Id"]!.GetValue<int>(), row["ActivityType"]!.GetValue<int>()));
        Assert.False(string.IsNullOrEmpty(row["LevelSheet"]!.GetValue<string>()));
        Assert.NotEmpty(document["branch"]!["DailyChallenge_501"]!.AsArray());

        // a client that holds this version is current
        var again = await _client.Post(server.GatewayUrl, AccountOperations.ActivitiesCheck, fields: new JsonObject { ["actCreateTime"] = fixture.Version });
        Assert.Equal(0, again["state"]!.GetValue<int>());
        Assert.Null(again["info"]);
    }

    /// <summary>
    /// A bad name gives ArgumentException, whereas bad content in a fixture gives FormatException.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("no-such-fixture")]
    [InlineData("")]
    public void A_fixture_that_is_not_there_or_not_a_plain_name_is_refused(string name)
        => Assert.Throws<ArgumentException>(() => DevActivityFixture.Load(name, RepoFixtures));

    /// <summary>
    /// The rows lack a version, have version 0, lack the activities, hold an activity with nothing
    /// but an id, and lack the master sheet.
    /// </summary>
    [Theory]
    [InlineData("""{"activities": [], "master": []}""")]
    [InlineData("""{"version": 0, "activities": [], "master": []}""")]
    [InlineData("""{"version": 1, "master": []}""")]
    [InlineData("""{"version": 1, "activities": [{"activity_id": "5"}], "master": []}""")]
    [InlineData("""{"version": 1, "activities": []}""")]
    public void A_malformed_fixture_is_refused(string text)
        => Assert.Throws<FormatException>(() => DevActivityFixture.Parse(text));
}
