using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using WordHome.Protocol;

namespace Server;

/// <summary>Settings of the account operations: save signature, social tokens, debug switches, server constants.</summary>
public sealed class AccountOptions
{
    /// <summary>Environment variable that sets the save-signature constant when the options name none.</summary>
    public const string PlayDataSignKeyVariable = "WORDHOME_PLAYDATA_SIGN_KEY";

    /// <summary>The save-signature constant used when none is configured (the client's development value).</summary>
    public const string DevelopmentPlayDataSignKey = "dv";

    /// <summary>Environment variable that sets the secret of the social access tokens.</summary>
    public const string SocialSecretVariable = "WORDHOME_SOCIAL_SECRET";

    /// <summary>Environment variable that sets the debug tap code.</summary>
    public const string DebugPassVariable = "WORDHOME_DEBUG_PASS";

    /// <summary>The constant that prefixes the save text in its upload signature; null takes the environment, else the development value.</summary>
    public string? PlayDataSignKey { get; set; }

    /// <summary>The secret that signs social access tokens; null takes the environment, else <see cref="SocialTokenSecretFile"/>, else a random secret for this run.</summary>
    public string? SocialTokenSecret { get; set; }

    /// <summary>A file that keeps the social token secret across starts (made once, owner-only); the embedded server's is in the data folder.</summary>
    public string? SocialTokenSecretFile { get; set; }

    /// <summary>How long a social access token is good for.</summary>
    public TimeSpan SocialTokenLifetime { get; set; } = TimeSpan.FromHours(2);

    /// <summary>
    /// Whether this server takes debug requests: logins as another user (type "local") and the debug tap code.
    /// Off by default; only development servers turn it on.
    /// </summary>
    public bool AllowDebug { get; set; }

    /// <summary>
    /// Whether this server answers the debug tap code ("QDebugSwitch") with its pass, without taking debug logins: the
    /// game's embedded server does, with its development pass. <see cref="AllowDebug"/> implies it.
    /// </summary>
    public bool AllowDebugSwitch { get; set; }

    /// <summary>The ten-digit tap code (digits 1 to 3) that opens the debug mode; null takes the environment; none means it never opens.</summary>
    public string? DebugPass { get; set; }

    /// <summary>The tap code of the game's embedded server when the environment names none.</summary>
    public const string DevelopmentDebugPass = "1231231231";

    /// <summary>Wrong tap codes a player may send within <see cref="DebugPassWindow"/> before every further try is refused.</summary>
    public int DebugPassAttempts { get; set; } = 5;

    /// <summary>Wrong tap codes all players together may send within <see cref="DebugPassWindow"/> before every further try is refused.</summary>
    public int DebugPassAttemptsAll { get; set; } = 50;

    public TimeSpan DebugPassWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The activity list and configuration this server publishes; none publishes an empty list and no configuration.</summary>
    public DevActivityFixture? Activities { get; set; }

    /// <summary>The mails every new player's mailbox gets; none gives an empty mailbox.</summary>
    public DevMailFixture? Mail { get; set; }

    /// <summary>New accounts (guests of unknown devices, social accounts) the server makes a minute, and at most in a burst; 0 for no bound.</summary>
    public int NewAccountsPerMinute { get; set; } = 30;

    /// <summary>The server constants handed out by name ("UseZendesk", "OurEmail"); names with an empty value are left out.</summary>
    public Dictionary<string, string> Constants { get; set; } = new(StringComparer.Ordinal) { ["UseZendesk"] = "0" };

    public string EffectivePlayDataSignKey => Pick(PlayDataSignKey, PlayDataSignKeyVariable) ?? DevelopmentPlayDataSignKey;

    public string? EffectiveSocialTokenSecret => Pick(SocialTokenSecret, SocialSecretVariable);

    public string? EffectiveDebugPass => Pick(DebugPass, DebugPassVariable);

    private static string? Pick(string? setting, string variable)
    {
        if (!string.IsNullOrEmpty(setting)) return setting;
        var env = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(env) ? null : env;
    }
}

/// <summary>
/// The gateway operations of the player's account and its running state: login ("QLogin"), save upload
/// ("QSyncPlayData"), heartbeat ("QHeartBeat", with the daily sign-in of <see cref="SignInOperations"/>), server constants ("QGetConst"), ranking scores ("QActivitySyncScore"),
/// the debug tap code ("QDebugSwitch"), social binding ("QBindUser"); the published activities (<see cref="ActivityOperations"/>) and the mailboxes
/// (<see cref="MailOperations"/>) are registered with them. Social logins and bindings
/// are accepted only with an access token this server issued for that social id; debug logins only while
/// <see cref="AccountOptions.AllowDebug"/> is on.
/// </summary>
public sealed class AccountOperations
{
    public const string Login = GatewayOperations.Login;
    public const string SyncPlayData = GatewayOperations.SyncPlayData;
    public const string HeartBeat = GatewayOperations.HeartBeat;
    public const string GetConst = GatewayOperations.GetConst;
    public const string ActivitySyncScore = GatewayOperations.ActivitySyncScore;
    public const string DebugSwitch = GatewayOperations.DebugSwitch;
    public const string BindUser = GatewayOperations.BindUser;
    public const string Activities = GatewayOperations.Activities;
    public const string MailList = GatewayOperations.MailList;
    public const string ActivitiesCheck = GatewayOperations.ActivitiesCheck;

    /// <summary>Binding: this player is already bound to another social account.</summary>
    public const int AlreadyBound = ReplyCodes.AlreadyBound;

    /// <summary>Binding: the social account belongs to another player (the client logs in with it instead).</summary>
    public const int BoundToOtherPlayer = ReplyCodes.BoundToOtherPlayer;

    /// <summary>A save upload that is not taken: no save, a wrong signature, not a save document, or from a debug login.</summary>
    public const int PlayDataRejected = ReplyCodes.PlayDataRejected;

    /// <summary>A field of the request is missing or out of range (a code that does not end the session).</summary>
    public const int BadArgument = ReplyCodes.BadArgument;

    /// <summary>No new account now (<see cref="AccountOptions.NewAccountsPerMinute"/>); the request may be sent again later.</summary>
    public const int TryLater = ReplyCodes.TryLater;

    public const int MaxIdLength = 128;
    public const int MaxActivityIdLength = 64;
    public const long MaxScore = 1_000_000;

    private readonly GameGateway _gateway;
    private readonly AccountOptions _options;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<long, (int failures, DateTimeOffset since)> _passTries = new();

    // the wrong tap codes of all players together; new guest accounts do not buy more tries
    private const long AllPlayers = -1;

    public AccountStore Store { get; }
    public SocialTokens Tokens { get; }
    public SocialLoginEndpoint Social { get; }

    /// <summary>The daily sign-in's operation and store.</summary>
    public SignInOperations SignIns { get; private set; } = null!;

    /// <summary>The published activities' operations and store.</summary>
    public ActivityOperations ActivityOps { get; private set; } = null!;

    /// <summary>The players' mailboxes' operations and store.</summary>
    public MailOperations MailOps { get; private set; } = null!;
    /// <summary>The bound on new accounts, shared by guest logins and social sign-ins.</summary>
    public NewAccountBound NewAccounts { get; }

    private AccountOperations(GameGateway gateway, ILogger log)
    {
        _gateway = gateway;
        _options = gateway.Options.Accounts ?? new AccountOptions();
        _log = log;
        Store = new AccountStore(gateway.Store);
        // debug-login marks that ran out while the server was down
        Store.PurgeExpiredDebugSessions(gateway.Now);
        var secret = _options.EffectiveSocialTokenSecret;
        if (secret == null && !string.IsNullOrEmpty(_options.SocialTokenSecretFile))
            secret = SocialSecretFile.LoadOrCreate(_options.SocialTokenSecretFile, log);
        Tokens = new SocialTokens(secret, _options.SocialTokenLifetime);
        NewAccounts = new NewAccountBound(_options.NewAccountsPerMinute);
        Social = new SocialLoginEndpoint(gateway, Store, Tokens, NewAccounts, log);
    }

    /// <summary>Adds the account operations to a gateway.</summary>
    public static AccountOperations Register(GameGateway gateway, ILogger? log = null)
    {
        var ops = new AccountOperations(gateway, log ?? NullLogger.Instance);
        gateway.Map(Login, needsSession: false, ops.OnLogin);
        gateway.Map(SyncPlayData, needsSession: true, ops.OnSyncPlayData);
        gateway.Map(HeartBeat, needsSession: true, ops.OnHeartBeat);
        // the game asks for these before it has logged in; neither is about one player
        gateway.Map(GetConst, needsSession: false, ops.OnGetConst);
        gateway.Map(ActivitySyncScore, needsSession: true, ops.OnActivitySyncScore);
        gateway.Map(DebugSwitch, needsSession: true, ops.OnDebugSwitch);
        gateway.Map(BindUser, needsSession: true, ops.OnBindUser);
        ops.SignIns = SignInOperations.Register(gateway);
        ops.MailOps = MailOperations.Register(gateway, ops._options.Mail);
        ops.ActivityOps = ActivityOperations.Register(gateway, ops._options.Activities, log ?? NullLogger.Instance);
        return ops;
    }

    // ------------------------------------------------------------------ login

    private JsonObject OnLogin(GatewayRequest r)
    {
        var type = r.Text("type");
        var deviceId = r.Text("deviceid");
        if (string.IsNullOrEmpty(deviceId) || deviceId.Length > MaxIdLength)
            return GameGateway.Error(ReplyCode.DataError, "the login carries no device id");
        long uid;
        string id;
        var debug = false;
        switch (type)
        {
            case "guest":
                if (!Store.HasGuest(deviceId) && !NewAccounts.TryTake(r.Now))
                {
                    _log.LogWarning("login: no new guest account now (more than {PerMinute} a minute)", NewAccounts.PerMinute);
                    return GameGateway.Error(TryLater, "no new accounts now; try again later");
                }
                uid = Store.GuestUser(deviceId, r.Now);
                id = "";
                break;
            case "facebook":
            {
                var socialId = r.Text("id");
                if (string.IsNullOrEmpty(socialId) || socialId.Length > MaxIdLength || !Tokens.Verify(r.Text("thirdtoken"), socialId, r.Now))
                    return GameGateway.Error(ReplyCode.VerifyFail, "the social account could not be verified");
                uid = Store.SocialUser(socialId, r.Now);
                id = socialId;
                break;
            }
            case "local":
            {
                if (!_options.AllowDebug || r.Text("isDebug") != "1")
                {
                    _log.LogWarning("refused a debug login: this server does not take debug requests");
                    return GameGateway.Error(ReplyCode.VerifyFail, "debug logins are not accepted");
                }
                var text = r.Text("id");
                if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uid) || uid < 1 || !_gateway.Store.UserExists(uid))
                    return GameGateway.Error(BadArgument, "no such user");
                id = text!;
                debug = true;
                break;
            }
            default:
                return GameGateway.Error(ReplyCode.DataError, "unknown login type");
        }
        var session = _gateway.OpenSession(uid);
        if (debug)
        {
            Store.PurgeExpiredDebugSessions(r.Now);
            Store.MarkDebugSession(session, r.Now + _gateway.Options.SessionLifetime);
        }
        var (engine, app) = ReadDevice(r.Text("device"));
        Store.SaveProfile(uid, engine, app, r.Now);
        return new JsonObject
        {
            ["code"] = ReplyCode.Ok,
            ["session"] = session,
            ["pid"] = uid,
            ["type"] = type,
            ["id"] = id,
            ["playdata"] = Store.PlayData(uid) ?? "",
        };
    }

    /// <summary>The engine and application versions of the login's device record (JSON text); nulls when unreadable.</summary>
    internal static (string? engine, string? app) ReadDevice(string? device)
    {
        if (string.IsNullOrEmpty(device) || device.Length > 16 * 1024) return (null, null);
        try
        {
            using var doc = JsonDocument.Parse(device, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, null);
            static string? Field(JsonElement o, string name) =>
                o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? Trim(v.GetString()) : null;
            return (Field(doc.RootElement, "enginever"), Field(doc.RootElement, "appver"));
        }
        catch (JsonException) { return (null, null); }
        // a lone surrogate escape in a version: the record is ignored
        catch (InvalidOperationException) { return (null, null); }
    }

    private static string? Trim(string? s) => s == null ? null : s.Length > 64 ? s[..64] : s;

    // ------------------------------------------------------------------ save upload

    private JsonObject OnSyncPlayData(GatewayRequest r)
    {
        if (Store.IsDebugSession(r.Session, r.Now))
            return GameGateway.Error(PlayDataRejected, "saves are not taken from a debug login");
        var playdata = r.Text("playdata");
        var sign = r.Text("sign");
        if (string.IsNullOrEmpty(playdata) || string.IsNullOrEmpty(sign))
            return GameGateway.Error(PlayDataRejected, "the upload carries no save");
        if (!RequestSigning.SignatureEquals(RequestSigning.PlayDataSignature(_options.EffectivePlayDataSignKey, playdata), sign))
            return GameGateway.Error(PlayDataRejected, "the save's signature does not match");
        if (!IsSaveDocument(playdata))
            return GameGateway.Error(PlayDataRejected, "the upload is not a save document");
        Store.SavePlayData(r.Uid!.Value, playdata, r.Now);
        return new JsonObject { ["code"] = ReplyCode.Ok };
    }

    /// <summary>A JSON object holding the account record as an object.</summary>
    internal static bool IsSaveDocument(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 128 });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("StorageAccountInfo", out var account)
                   && account.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    // ------------------------------------------------------------------ heartbeat, constants, lists

    // the server's time and the player's daily sign-in
    private JsonObject OnHeartBeat(GatewayRequest r)
    {
        var (status, days) = SignIns.HeartbeatFields(r.Uid!.Value, r.Now);
        return new JsonObject
        {
            ["code"] = ReplyCode.Ok,
            ["time"] = r.Now.ToUnixTimeSeconds(),
            ["signin_status"] = status,
            ["signin_days"] = days,
        };
    }

    private JsonObject OnGetConst(GatewayRequest r)
    {
        var data = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = (r.Text("consts") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names.Take(64))
        {
            if (!seen.Add(name)) continue;
            if (_options.Constants.TryGetValue(name, out var value) && !string.IsNullOrEmpty(value))
                data.Add(new JsonObject { ["const"] = name, ["value"] = value });
        }
        return new JsonObject { ["code"] = ReplyCode.Ok, ["data"] = data };
    }

    // This server sends no server mail.
    // ------------------------------------------------------------------ ranking scores

    private JsonObject OnActivitySyncScore(GatewayRequest r)
    {
        var activity = r.Text("activity_id");
        if (string.IsNullOrEmpty(activity) || activity.Length > MaxActivityIdLength || activity.Any(char.IsControl))
            return GameGateway.Error(BadArgument, "no activity id");
        if (!r.Body.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number
            || !s.TryGetInt64(out var score) || score < 0 || score > MaxScore)
            return GameGateway.Error(BadArgument, "the score is not a whole number in range");
        if (!ActivityOps.IsRanking(activity))
            return GameGateway.Error(BadArgument, "no ranking activity has that id");
        var total = Store.AddScore(r.Uid!.Value, activity, score, r.Now);
        return new JsonObject { ["code"] = ReplyCode.Ok, ["score"] = total };
    }

    // ------------------------------------------------------------------ debug tap code

    /// <summary>The length of a tap code.</summary>
    public const int DebugPassLength = 10;

    /// <summary>Whether a text is a tap code: ten digits, each 1, 2 or 3.</summary>
    public static bool IsTapCode(string? pass) => pass is { Length: DebugPassLength } && pass.All(c => c is >= '1' and <= '3');

    private JsonObject OnDebugSwitch(GatewayRequest r)
    {
        var uid = r.Uid!.Value;
        var pass = r.Text("pass");
        if (!IsTapCode(pass)) return GameGateway.Error(BadArgument, "the pass is not ten digits from 1 to 3");
        var code = _options.EffectiveDebugPass;
        var open = false;
        if ((_options.AllowDebug || _options.AllowDebugSwitch) && IsTapCode(code) && !Blocked(uid, r.Now))
        {
            open = CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(code!), Encoding.UTF8.GetBytes(pass!));
            if (open) _passTries.TryRemove(uid, out _);
            else
            {
                Failed(uid, r.Now);
                Failed(AllPlayers, r.Now);
            }
        }
        if (open) _log.LogInformation("debug mode opened for a player");
        return new JsonObject { ["code"] = ReplyCode.Ok, ["switch"] = open ? 1 : 0 };
    }

    private bool Blocked(long uid, DateTimeOffset now) =>
        Blocked(uid, _options.DebugPassAttempts, now) || Blocked(AllPlayers, _options.DebugPassAttemptsAll, now);

    private bool Blocked(long key, int attempts, DateTimeOffset now) =>
        _passTries.TryGetValue(key, out var t) && now - t.since < _options.DebugPassWindow && t.failures >= attempts;

    private void Failed(long uid, DateTimeOffset now) =>
        _passTries.AddOrUpdate(uid, _ => (1, now), (_, t) => now - t.since >= _options.DebugPassWindow ? (1, now) : (t.failures + 1, t.since));

    // ------------------------------------------------------------------ binding

    private JsonObject OnBindUser(GatewayRequest r)
    {
        if (r.Text("type") != "facebook") return GameGateway.Error(BadArgument, "only social-network accounts can be bound");
        var socialId = r.Text("id");
        if (string.IsNullOrEmpty(socialId) || socialId.Length > MaxIdLength || !Tokens.Verify(r.Text("thirdtoken"), socialId, r.Now))
            return GameGateway.Error(ReplyCode.VerifyFail, "the social account could not be verified");
        if (Store.IsDebugSession(r.Session, r.Now))
            return GameGateway.Error(ReplyCode.VerifyFail, "a debug login cannot bind accounts");
        return Store.Bind(r.Uid!.Value, socialId, r.Now) switch
        {
            BindOutcome.Bound => new JsonObject { ["code"] = ReplyCode.Ok, ["id"] = socialId },
            BindOutcome.OtherPlayer => GameGateway.Error(BoundToOtherPlayer, "the social account belongs to another player"),
            _ => GameGateway.Error(AlreadyBound, "this player is bound to another social account"),
        };
    }
}
