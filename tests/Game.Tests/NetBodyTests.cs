/*
 * Checks the text that request bodies turn into and the pieces around it: gateway choice, signed
 * headers, reply parsing, masked log text and the rule for which addresses may be used. Bodies go
 * through ToJson and are parsed back, so field order, value kinds and nulls are checked as
 * written. Nothing is sent. Bodies, headers and URLConfig.Init read shared state such as
 * GameConfig.Instance, the login session and the debug flag, so a test sets that state before it
 * builds or calls them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game.Tests;

public class NetBodyTests : CoreTest
{
    /// <summary>
    /// The order matters: these names are appended to each kind's own names and compared as a
    /// sequence, so moving a common field breaks every kind.
    /// </summary>
    private static readonly string[] Common = { "name", "appChannel", "language", "appVer", "assetVer", "CalyxAppID", "isDebug" };

    private static JsonElement Json(Body b) => JsonDocument.Parse(b.ToJson()).RootElement;

    /// <summary>
    /// EnumerateObject yields properties in document order and keeps repeated names, which is what
    /// lets the tests check both order and single occurrence.
    /// </summary>
    private static string[] Names(Body b) => Json(b).EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Holds factories instead of finished bodies, so each body is built inside its test, after the
    /// fixture is set up and not when this static field is initialised. The own array lists, in
    /// writing order, the names expected before the common ones; it is empty for bodies that add
    /// none.
    /// </summary>
    private static readonly Dictionary<string, (Func<Body> make, string[] own)> Kinds = new()
    {
        ["plain"] = (() => new Body("QActivities"), Array.Empty<string>()),
        ["signin"] = (() => new SigninBody("QSignIn", null, "device:20513"), new[] { "sign_id" }),
        ["heartbeat"] = (() => new HeartBeatBody("QHeartBeat"), Array.Empty<string>()),
        ["score"] = (() => new ActivitySyncScoreBody("12", 30, "QActivitySyncScore"), new[] { "activity_id", "score" }),
        ["rank"] = (() => new ActivityRankingBody("12", "QActivityRank"), new[] { "activity_id" }),
        ["mail"] = (() => new MailListBody(new List<int> { 3, 4 }, "QMailList"), new[] { "mail_ids" }),
        ["check"] = (() => new ActivitiesCheckBody(1700000000123, "QActivitiesCheck"), new[] { "actCreateTime" }),
        ["consts"] = (() => new GetConstBody("UseZendesk,OurEmail", "QGetConst"), new[] { "consts" }),
        ["word"] = (() => new WordDicBody("haus", "QWordSearch"), new[] { "word" }),
        ["bind"] = (() => new BindBody("QBindUser"), new[] { "type", "id", "thirdtoken" }),
        ["debug"] = (() => new DebugSwitchBody("QDebugSwitch"), new[] { "pass" }),
        ["login"] = (() => new LoginBody("QLogin"), new[] { "type", "id", "deviceid", "thirdtoken", "appid", "time", "sign", "pver", "device" }),
    };

    /// <summary>
    /// Passes on only the keys; the test looks the factory up again, so a new entry in Kinds is
    /// covered without further changes.
    /// </summary>
    public static TheoryData<string> KindNames() => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_body_writes_its_own_fields_first_then_the_common_ones(string kind)
    {
        var (make, own) = Kinds[kind];
        var body = make();
        // For "score" the expected sequence is activity_id, score, then name, appChannel and the
        // rest of Common.
        Assert.Equal(own.Concat(Common), Names(body));
        var j = Json(body);
        Assert.Equal(body.method, j.GetProperty("name").GetString());
        Assert.Equal("googleplay_de", j.GetProperty("appChannel").GetString());
        Assert.Equal("EN", j.GetProperty("language").GetString());
        Assert.Equal(GameConfig.Calyx_AppId_Android, j.GetProperty("CalyxAppID").GetString());
        Assert.Equal("0", j.GetProperty("isDebug").GetString());
    }

    [Fact]
    public void Values_keep_their_kinds_and_empty_texts_are_null()
    {
        var score = Json(new ActivitySyncScoreBody("12", 30, "QActivitySyncScore"));
        Assert.Equal(JsonValueKind.Number, score.GetProperty("score").ValueKind);
        Assert.Equal("12", score.GetProperty("activity_id").GetString());
        // Raw text is compared, so the ids must be written as bare numbers in list order, without
        // spaces.
        Assert.Equal("[3,4]", Json(new MailListBody(new List<int> { 3, 4 }, "QMailList")).GetProperty("mail_ids").GetRawText());
        Assert.Equal(1700000000123, Json(new ActivitiesCheckBody(1700000000123, "QActivitiesCheck")).GetProperty("actCreateTime").GetInt64());
        // Only type is set. GetProperty throws on a missing name, so the unset fields must be
        // present with the value null and not left out.
        var login = Json(new LoginBody("QLogin") { type = "guest" });
        Assert.Equal(JsonValueKind.Null, login.GetProperty("id").ValueKind);
        Assert.Equal(JsonValueKind.Null, login.GetProperty("thirdtoken").ValueKind);
        // The flag must be raised before the body is built and written. It appears as the text
        // "1", not as a JSON boolean.
        DebugFlag(true);
        Assert.Equal("1", Json(new Body("QActivities")).GetProperty("isDebug").GetString());
        Assert.Contains("\"word\":\"Größe\"", new WordDicBody("Größe", "QWordSearch").ToJson());
    }

    [Fact]
    public void The_version_check_sends_its_own_asset_version_once()
    {
        // This body has an asset version of its own, which replaces the common one: it comes
        // first, and the common part must not write the name again.
        var b = new VersionInfoBody(URLConfig.AppVersion) { assetVer = "1.0.7" };
        var names = Names(b);
        Assert.Single(names, n => n == "assetVer");
        Assert.Equal("assetVer", names[0]);
        Assert.Equal("1.0.7", Json(b).GetProperty("assetVer").GetString());
    }

    [Fact]
    public void The_save_upload_is_signed_and_an_empty_save_sends_nulls()
    {
        var up = new SyncPlayDataBody("{\"a\":1}", URLConfig.SyncPlayData);
        Assert.Equal(new[] { "playdata", "sign" }.Concat(Common), Names(up));
        // The signature is the lower-case hex MD5 of the key followed directly by the save text,
        // both as UTF-8. Changing the order or the letter case changes the result.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(GameConfig.Instance.PlayDataSignKey + "{\"a\":1}")));
        Assert.Equal(expected, up.sign);
        // An empty save is not signed at all: both fields become null instead of carrying a hash
        // of the key alone.
        var empty = Json(new SyncPlayDataBody("", URLConfig.SyncPlayData));
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("playdata").ValueKind);
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("sign").ValueKind);
    }

    /// <summary>
    /// Only Ornhollow has a separate backup; the other named types return one address twice, so a
    /// retry goes to the same gateway. The cast value 5 gives two empty texts instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(GameConfig.ServerType.Ornhollow, "https://main.test/gw", "https://backup.test/gw")]
    [InlineData(GameConfig.ServerType.Local_92, "http://127.0.0.1:92/", "http://127.0.0.1:92/")]
    [InlineData(GameConfig.ServerType.Local_94, "http://127.0.0.1:94/", "http://127.0.0.1:94/")]
    [InlineData(GameConfig.ServerType.Ali, "http://127.0.0.1:4/", "http://127.0.0.1:4/")]
    [InlineData(GameConfig.ServerType.SetUid_test, "http://127.0.0.1:6/", "http://127.0.0.1:6/")]
    [InlineData(GameConfig.ServerType.GCPLB, "http://127.0.0.1:7/", "http://127.0.0.1:7/")]
    [InlineData(GameConfig.ServerType.Local_Holm, "http://127.0.0.1:8/", "http://127.0.0.1:8/")]
    [InlineData((GameConfig.ServerType)5, "", "")]
    public void The_server_type_picks_the_gateway_and_its_backup(GameConfig.ServerType type, string url, string backup)
    {
        // Every gateway gets a different address, so a type that picks the wrong setting shows up
        // in the comparison.
        var c = GameConfig.Instance;
        c.Ornhollow_Gateway = "https://main.test/gw";
        c.Ornhollow_Backup_Gateway = "https://backup.test/gw";
        c.Local_92_Gateway = "http://127.0.0.1:92/";
        c.Local_94_Gateway = "http://127.0.0.1:94/";
        c.Ali_Gateway = "http://127.0.0.1:4/";
        c.GetUidata_Gateway = "http://127.0.0.1:6/";
        c.GCPLB_Gateway = "http://127.0.0.1:7/";
        c.Local_Holm_Gateway = "http://127.0.0.1:8/";
        c.serverType = type;
        var b = new Body("QActivities");
        Assert.Equal((url, backup), (b.url, b.backupUrl));
        // An address passed in wins over the server type and leaves the backup empty, which rules
        // out a retry after a timeout.
        var explicitUrl = new Body("QActivities", "http://127.0.0.1:1/x");
        Assert.Equal(("http://127.0.0.1:1/x", ""), (explicitUrl.url, explicitUrl.backupUrl));
    }

    [Fact]
    public void Operation_names_are_set_and_the_Ali_server_type_is_refused()
    {
        Assert.Equal(new[] { "QLogin", "QSyncPlayData", "QCheckVersion", "QSignIn", "QHeartBeat", "QActivities", "QActivitySyncScore",
                "QActivityRank", "QDebugSwitch", "QMailList", "QDeleteMails", "QBindUser", "QActivitiesCheck", "QGetConst" },
            new[] { URLConfig.Login, URLConfig.SyncPlayData, URLConfig.AppVersion, URLConfig.Signin, URLConfig.HeartBeat, URLConfig.GetActivityList,
                URLConfig.ActivitySyncScore, URLConfig.ActivityRank, URLConfig.DebugSwitch, URLConfig.MailList, URLConfig.DeleteMails,
                URLConfig.BindUser, URLConfig.ActivitiesCheck, URLConfig.GetConst });
        // The first call runs with the fixture's server type and must pass, which ties the
        // exception below to the switch to Ali.
        URLConfig.Init();
        GameConfig.Instance.serverType = GameConfig.ServerType.Ali;
        var e = Assert.ThrowsAny<Exception>(URLConfig.Init);
        Assert.Equal("server type 'Ali' error ,Select others", e.Message);
    }

    [Fact]
    public void The_standard_headers_are_signed_with_the_key_and_carry_the_session_once_there_is_one()
    {
        var h = Header.GetHeader().headers;
        Assert.Equal(new[] { "appid", "time", "pver", "sign" }, h.Keys);
        Assert.Equal(GameConfig.Instance.Appid, h["appid"]);
        Assert.Equal(GameConfig.Instance.Pver, h["pver"]);
        // The time is taken from the header itself and not from the clock, so the check holds even
        // if the second changes in between.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(GameConfig.Instance.Appid + h["time"] + Header.ClientKey)));
        Assert.Equal(expected, h["sign"]);
        Assert.Equal(35, Header.ClientKey.Length);

        LoginManager.Instance.Session = "abc";
        Assert.Equal(new[] { "appid", "time", "pver", "sign", "session" }, Header.GetHeader().headers.Keys);
        // A ready dictionary is used as it is: the same object, with no standard headers or
        // signature added. Later changes to it therefore show in the header too.
        var ready = new Dictionary<string, string> { ["devId"] = "d" };
        Assert.Same(ready, Header.GetHeader(ready).headers);
    }

    /// <summary>
    /// Missing and null codes give 0, which counts as success. A code that is present but no whole
    /// number gives -1, as with "0" or 1.5, while -10100.0 is whole and reads as -10100.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0}", 0)]
    [InlineData("{\"code\":-12,\"x\":1}", -12)]
    [InlineData("{\"x\":1}", 0)]
    [InlineData("{\"code\":null}", 0)]
    [InlineData("{\"code\":\"0\"}", -1)]
    [InlineData("{\"code\":1.5}", -1)]
    [InlineData("{\"code\":-10100.0}", -10100)]
    public void A_reply_code_reads_as_an_integer_and_a_missing_one_as_0(string text, int code)
    {
        Assert.Equal(code, ServerReply.Parse(text)!.Code);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"code\":0")]
    public void A_reply_that_is_not_a_json_object_is_not_a_reply(string text)
    {
        // The same inputs go through both entry points: Parse reports a bad reply as null,
        // ParseOrThrow as a FormatException. Valid JSON such as [1,2] is refused too, because only
        // an object is a reply.
        Assert.Null(ServerReply.Parse(text));
        Assert.Throws<FormatException>(() => ServerReply.ParseOrThrow(text));
    }

    [Fact]
    public void Reply_fields_read_forgivingly()
    {
        // Scalars convert both ways: pid is the text "17" but reads as a number, and n is the
        // number 3 but reads as text. Containers do not convert, so data as text and o as an array
        // both give null.
        var r = ServerReply.Parse("{\"code\":0,\"session\":\"s\",\"pid\":\"17\",\"time\":1700000000,\"n\":3,\"data\":[{\"a\":1}],\"o\":{}}")!;
        Assert.Equal("s", r.Text("session"));
        Assert.Equal(17, r.Int("pid"));
        Assert.Equal(1700000000L, r.Long("time"));
        Assert.Equal("3", r.Text("n"));
        Assert.Equal(9, r.Int("missing", 9));
        Assert.Null(r.Text("data"));
        Assert.Single(r.Array("data")!);
        Assert.NotNull(r.Object("o"));
        Assert.Null(r.Array("o"));
    }

    [Fact]
    public void Log_texts_hide_signatures_sessions_tokens_and_the_save()
    {
        // The save is replaced by its length, counted after unescaping: {"_fcmToken":"F"} has 17
        // characters. The other sensitive values become ***, also in nested objects, and text that
        // is not JSON shrinks to its length.
        var body = NetLog.Body("{\"playdata\":\"{\\\"_fcmToken\\\":\\\"F\\\"}\",\"sign\":\"S\",\"thirdtoken\":\"T\",\"inner\":{\"session\":\"X\"},\"pass\":\"1234567890\",\"name\":\"QLogin\"}");
        Assert.Equal("{\"playdata\":\"<17 characters>\",\"sign\":\"***\",\"thirdtoken\":\"***\",\"inner\":{\"session\":\"***\"},\"pass\":\"***\",\"name\":\"QLogin\"}", body);
        Assert.Equal("<8 characters>", NetLog.Body("not json"));
        var headers = NetLog.Headers(new Dictionary<string, string> { ["appid"] = "1", ["sign"] = "S", ["session"] = "X", ["devId"] = "d" });
        Assert.Equal("{\"appid\":\"1\",\"sign\":\"***\",\"session\":\"***\",\"devId\":\"***\"}", headers);
    }

    [Fact]
    public void Log_texts_hide_the_device_id_and_the_user_id_also_inside_the_device_record()
    {
        // The device record is JSON inside a JSON string, so masking by the outer names alone
        // would let the userid through. The harmless device model must stay readable.
        var device = "{\"userid\":\"DEV-123\",\"devicemodel\":\"pc\"}";
        var json = new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = "QLogin", ["deviceid"] = "DEV-123", ["id"] = "FB-77", ["uid"] = 42, ["device"] = device,
        }.ToJsonString();
        var body = NetLog.Body(json);
        Assert.DoesNotContain("DEV-123", body);
        Assert.DoesNotContain("FB-77", body);
        // The uid is a number, so masking has to cover numbers as well as texts.
        Assert.DoesNotContain("42", body);
        Assert.Contains("QLogin", body);
        Assert.Contains("pc", body);
        // Redact works on free log text, where the id appears both in a JSON fragment and as a
        // plain key=value pair.
        Assert.DoesNotContain("DEV-123", Engine.Runtime.EngineLog.Redact("login reply {\"uid\":42,\"deviceid\":\"DEV-123\"} deviceid=DEV-123"));
        Assert.DoesNotContain("42", Engine.Runtime.EngineLog.Redact("login reply {\"uid\":42}"));
    }

    /// <summary>
    /// Loopback addresses may use plain http and the development key. Any other host needs https
    /// and a configured key. The http row for such a host has a key set, so the scheme alone
    /// explains its refusal; ftp is refused even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/gateway", false, null)]
    [InlineData("http://localhost:5080/gateway", false, null)]
    [InlineData("http://[::1]:5080/gateway", false, null)]
    [InlineData("http://game.example.invalid/gateway", true, HttpRequestTool.InsecureGatewayError)]
    [InlineData("https://game.example.invalid/gateway", false, HttpRequestTool.DevelopmentKeyError)]
    [InlineData("https://game.example.invalid/gateway", true, null)]
    [InlineData("", false, HttpRequestTool.NotConnectedError)]
    [InlineData("ftp://127.0.0.1/x", false, HttpRequestTool.BadGatewayError)]
    [InlineData("/etc/passwd", false, HttpRequestTool.BadGatewayError)]
    [InlineData("file:///etc/passwd", false, HttpRequestTool.BadGatewayError)]
    [InlineData("not a url", false, HttpRequestTool.BadGatewayError)]
    public void Requests_go_to_https_or_this_machine_and_the_development_key_only_to_this_machine(string url, bool configuredKey, string? refusal)
    {
        if (configuredKey) GameConfig.Instance.RequestSigningKeySetting = "ProductionKey0123456789abcdefghijkl";
        Assert.Equal(refusal, HttpRequestTool.Refusal(url));
    }
}
