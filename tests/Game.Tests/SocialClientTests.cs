/*
 * Exercises SocialClient, partly directly and partly through FBTool: how a sign-in is stored, when
 * the network is needed, which login addresses are accepted and when app events are logged. Tests
 * that stop the server show which answers come from the stored token alone. Results arrive through
 * callbacks, some within the call and others only after frames have been pumped.
 */
using System.Text;
using Engine.Platform;
using Engine.Runtime;
using Game.Sdk;

namespace Game.Tests;

public class SocialClientTests : LoginServerTest
{
    /// <summary>
    /// Worked out on each use, so it follows the current persistent data path.
    /// </summary>
    private static string Folder => Path.Combine(PlatformPaths.persistentDataPath, SocialClient.FolderName);

    [Fact]
    public void The_sign_in_is_kept_sealed_in_the_clients_own_files_and_survives_a_cleared_store()
    {
        var (id, token) = SocialSignIn();

        var files = Directory.GetFiles(Folder);
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // Latin1 turns each byte into one character, so a binary file can be searched for the
            // plain token and id without decoding errors.
            var text = Encoding.Latin1.GetString(File.ReadAllBytes(f));
            Assert.DoesNotContain(token, text);
            Assert.DoesNotContain(id, text);
            // Exactly owner read and write, with no group or other bits. Windows has no such
            // modes, so the check is left out there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
        }
        // the game clears its store and a new run starts: the social client still holds its sign-in
        var root = PlatformPaths.Root;
        PlayerPrefs.DeleteAll();
        ResetRegistry.ResetAll();
        // Put back after the reset, so that the client looks in the folder the sign-in was written
        // to.
        PlatformPaths.Root = root;
        Assert.Equal(id, SocialClient.CurrentAccessToken?.UserId);
        Assert.Equal(token, SocialClient.CurrentAccessToken?.TokenString);
    }

    [Fact]
    public void A_token_with_time_left_is_handed_out_without_the_network()
    {
        var (id, token) = SocialSignIn();
        Server.StopAsync().GetAwaiter().GetResult();
        string? gotToken = null, gotId = null;
        // The answer arrives before the call returns: the asserts follow with no frame in between.
        FBTool.refreshAccessToken((t, i) => { gotToken = t; gotId = i; });
        Assert.Equal(token, gotToken);
        Assert.Equal(id, gotId);
    }

    [Fact]
    public void Without_a_reachable_social_network_the_sign_in_answers_two_absent_values()
    {
        // Keeps the failing request well inside the 10 that RunUntil allows.
        HttpSettings.DefaultTimeoutSeconds = 0.5f;
        Server.StopAsync().GetAwaiter().GetResult();
        FBTool.init();
        var answered = false;
        // Both start as "x", so null afterwards was really handed over by the callback.
        string? token = "x", id = "x";
        FBTool.login((t, i) => { token = t; id = i; answered = true; });
        Assert.True(RunUntil(() => answered, 10));
        Assert.Null(token);
        Assert.Null(id);
        Assert.Contains("[I]> Facebook:User cancelled login", Lines(LogType.Info));
    }

    /// <summary>
    /// Two separate reasons to refuse: plain http to another machine, and a scheme other than http
    /// or https even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.10/social/login")]
    [InlineData("ftp://127.0.0.1/social/login")]
    public void A_sign_in_address_off_this_machine_must_be_https(string url)
    {
        SocialClient.LoginUrl = url;
        Assert.Null(SocialClient.ResolveLoginUrl());
        SocialClient.LoginUrl = null;
        Assert.Equal(Server.BaseUrl + SocialClient.LoginPath, SocialClient.ResolveLoginUrl());
    }

    [Fact]
    public void App_events_wait_for_the_client()
    {
        FBTool.logFbEvent("LevelEnd", new Dictionary<string, string> { ["level"] = "3" });
        // An event logged before init is dropped, not kept for later: after init, the list below
        // holds LevelEnd once, from the second call.
        Assert.Empty(SocialClient.LoggedEvents);
        Assert.Contains("[W]> fb not ready but log event:LevelEnd", Lines(LogType.Warning));

        FBTool.init();
        FBTool.logFbEvent("LevelEnd", new Dictionary<string, string> { ["level"] = "3" });
        FBTool.logFbEvent("Start");
        Assert.Equal(new[] { "LevelEnd", "Start" }, SocialClient.LoggedEvents.Select(e => e.Name));
        Assert.Equal("3", SocialClient.LoggedEvents[0].Parameters["level"]);
        // An event logged without parameters has an empty set, not null.
        Assert.Empty(SocialClient.LoggedEvents[1].Parameters);
    }
}
