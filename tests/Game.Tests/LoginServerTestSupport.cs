using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Platform;
using EventUtil;
using Framework.Storage;
using Server;

namespace Game.Tests;

/// <summary>The login's screens as a record of what they were asked to show and do.</summary>
public sealed class RecordingScreens : ILoginScreens
{
    public readonly List<string> Calls = new();

    public void ShowMessage(string text) => Calls.Add("message " + text);
    public void ShowUI(string name, params object?[] args) => Calls.Add("panel " + name + " " + string.Join(",", args));
    public void RequestActivities() => Calls.Add("activities");
    public void EnterMain() => Calls.Add("main");
    public void Restart(bool fromFB) => Calls.Add("restart " + fromFB);
    public void RefreshAfterSocialLogin() => Calls.Add("refresh");
}

/// <summary>
/// A game test with the save at hand and the local game server in-process on an ephemeral loopback port (its account
/// settings chosen by the test class), the main server type pointed at it, the login's screens recorded, and helpers
/// that step frames until something happens.
/// </summary>
public abstract class LoginServerTest : SaveTest, IAsyncLifetime
{
    protected LocalServer Server = null!;
    protected GatewayScript Script => Server.Gateway.Script;
    protected AccountStore Accounts => Server.Gateway.Accounts.Store;
    protected readonly RecordingScreens Screens = new();

    protected static LoginManager Login => LoginManager.Instance;

    protected LoginServerTest()
    {
        DebugFlag(true);
    }

    /// <summary>The account settings of this class's server.</summary>
    protected virtual void Configure(AccountOptions accounts) { }

    public async Task InitializeAsync()
    {
        var accounts = new AccountOptions { PlayDataSignKey = GameConfig.Instance.PlayDataSignKey };
        Configure(accounts);
        Server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = "",
            Gateway = new GatewayOptions { Appid = GameConfig.Instance.Appid, Accounts = accounts },
        });
        // the tests read what reached the server
        Server.Gateway.Script.Recording = true;
        var config = GameConfig.Instance;
        config.Ornhollow_Gateway = Server.GatewayUrl;
        config.Ornhollow_Backup_Gateway = Server.BackupGatewayUrl;
        LoginManager.Screens = Screens;
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>Steps frames until the condition holds or the wall-clock limit passes; true when it held.</summary>
    protected bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > seconds) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Opens the resource cache and the table registry (the player-data defaults read the tables).</summary>
    protected static void Tables()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
    }

    /// <summary>Logs in and waits for the outcome.</summary>
    protected LoginStatus LogIn()
    {
        Login.Login();
        Assert.True(RunUntil(() => Login.loginStatus != LoginStatus.LOGINING), "the login did not end");
        return Login.loginStatus;
    }

    /// <summary>The calls the server received of an operation.</summary>
    protected IReadOnlyList<GatewayCall> Calls(string operation) => Script.Calls.Where(c => c.Operation == operation).ToList();

    /// <summary>A body field of a recorded call.</summary>
    protected static JsonNode? Field(GatewayCall call, string name) => JsonNode.Parse(call.Body)![name];

    /// <summary>Signs in to the social stand-in and returns the social id and the token it got.</summary>
    protected (string id, string token) SocialSignIn()
    {
        string? token = null, id = null;
        var done = false;
        FBTool.init();
        FBTool.login((t, i) => { token = t; id = i; done = true; });
        Assert.True(RunUntil(() => done), "the social sign-in did not answer");
        Assert.False(string.IsNullOrEmpty(token));
        return (id!, token!);
    }

    /// <summary>A save document whose account record holds the version and device id; further record parts may be added.</summary>
    protected static string Document(int version, string? devId, string? nickName = null)
    {
        var account = new JsonObject { ["_StorageVersion"] = version, ["_DevId"] = devId };
        var doc = new JsonObject { ["StorageAccountInfo"] = account };
        if (nickName != null) doc["StorageUserInfo"] = new JsonObject { ["_NickName"] = nickName };
        return doc.ToJsonString();
    }

    protected static string DeviceId => Framework.DeviceHelper.GetDeviceId();

    /// <summary>Replaces the wire for the login with one reply text (other requests get {"code":0}).</summary>
    protected static void AnswerLogin(string reply) =>
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(r.Name == "QLogin" ? reply : "{\"code\":0}"));

    protected static string LoginReply(int code = 0, int pid = 7, string? type = "guest", string? id = "", string? playdata = "", string session = "s-1234567890")
    {
        var o = new JsonObject { ["code"] = code, ["session"] = session, ["pid"] = pid, ["playdata"] = playdata };
        if (type != null) o["type"] = type;
        if (id != null) o["id"] = id;
        return o.ToJsonString();
    }

    protected int LoginsSent => HttpRequestTool.Instance.Sent.Count(r => r.Name == "QLogin");
}
