using System.Text.Json.Nodes;
using Server;
using WordHome.Protocol;

namespace App.Tests;

/// <summary>
/// A reply the game server holds back for two seconds of real time comes, in a headless run stepped as fast as the CPU
/// allows, after the same script steps as in a run paced at the real frame rate: the steps before it run without it,
/// the step that waits for it sees it within the frames a paced run needs, and the request does not time out. The game
/// runs as a child process whose gateways are pointed at a server in this process that delays the dictionary look-up.
/// </summary>
public sealed class SlowReplyFrameOrderTests
{
    private const string Start = "UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn";
    private const string PlayBtn = "UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main";
    private const string Play = "UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer";
    private const string Panel = "UISystem/MainCanvas/CommonLayer/UIDictionarys";
    private static readonly TimeSpan Held = TimeSpan.FromSeconds(2);

    // two words of level 2 found, then the dictionary button, whose panel opens with the reply of the look-up
    private const string Script = $"""
        waitfor {Start} 3000
        guide-finish 10002 10003 10004 10005
        wait 30
        tap {Start}
        waitfor {PlayBtn} 900
        set-level 2
        wait 30
        tap {PlayBtn}
        waitfor {Play}/StatusBar/Setting 900
        wait 40
        reveal TEA
        reveal EAT
        wait 20
        show-node {Play}/Skills/DictionaryBtn
        tap {Play}/Skills/DictionaryBtn
        # the reply comes 2 s after the request: 45 frames (1.5 s of game time) on, the panel still waits for it
        wait 45
        assert-hidden {Panel}
        # it comes after 15 frames more in a run paced on an idle machine; the wait leaves room for a loaded one, whose
        # reply and panel can lag the real clock by seconds
        waitfor "{Panel}/Bg/Body/WordGrid/Content/Page1/1. TEA" 150
        assert-contains {Panel}/Bg/Body/ExplainBg/ExplainTxt ">eat<"

        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_held_back_reply_comes_after_the_same_steps_paced_or_not(bool realtime)
    {
        using var home = new TempHome();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = "",
            Gateway = new GatewayOptions { Appid = "10417", DatabasePath = Path.Combine(home.Path, "server.db") },
        });
        server.Gateway.Script.Add(c => c.Operation == GatewayOperations.WordSearch ? GatewayFault.Delayed(Held) : null);
        var app = GameUsing(home, server);
        var script = Path.Combine(home.Path, "dictionary.txt");
        File.WriteAllText(script, Script);
        var args = new List<string> { "--headless", "--script", script, "--frames", "3000" };
        if (realtime) args.Insert(1, "--realtime");

        using var game = ChildProcess.GameIn(app, home.Path, null, args.ToArray());

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end\n" + game.Output + game.Errors);
        Assert.True(game.ExitCode == 0, game.Output + game.Errors);
        Assert.Contains("script passed", game.Output);
        Assert.DoesNotContain("QWordSearch failed", game.Output + game.Errors);
        // the look-up went out once and was the one held back
        Assert.Single(server.Gateway.Script.Calls, c => c.Operation == GatewayOperations.WordSearch);
    }

    /// <summary>A copy of the built game whose configuration names the server's gateways (so it starts none of its own).</summary>
    private static string GameUsing(TempHome home, LocalServer server)
    {
        var app = Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        var file = Path.Combine(app, "Resources", "Settings", "GameConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal("10417", (string?)config["Appid"]);
        config["Ornhollow_Gateway"] = server.GatewayUrl;
        config["Ornhollow_Backup_Gateway"] = server.BackupGatewayUrl;
        File.WriteAllText(file, config.ToJsonString());
        return app;
    }
}
