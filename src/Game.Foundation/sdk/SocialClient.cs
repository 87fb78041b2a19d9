using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Runtime;

namespace Game.Sdk;

/// <summary>An access token of the social network: its text, the account it belongs to and when it ends.</summary>
public sealed class SocialAccessToken
{
    public SocialAccessToken(string tokenString, string userId, DateTime expirationTime)
    {
        TokenString = tokenString;
        UserId = userId;
        ExpirationTime = expirationTime;
    }

    public string TokenString { get; }
    public string UserId { get; }
    public DateTime ExpirationTime { get; }

    /// <summary>The account id only: a token is never shown.</summary>
    public override string ToString() => "access token of " + UserId;
}

/// <summary>How a sign-in ended: a token, or an error text, or the player's cancel.</summary>
public sealed class SocialLoginResult
{
    public SocialAccessToken? AccessToken { get; init; }
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
}

/// <summary>An app event as the client logged it.</summary>
public sealed record SocialAppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// The desktop stand-in of the social network's client. The social network here is the sign-in endpoint of the game's
/// local server (POST "/social/login" beside the gateway, signed as gateway requests are), which keeps one social
/// account per installation: the first
/// sign-in makes the account and hands out its credential, later ones prove it with that credential and get a fresh
/// access token, which the game server can verify. Credential and token live in a sealed file of the client's own, outside
/// the game's preference store, so clearing the game's preferences does not sign the player out of the social network.
/// Every completion handler runs on the main thread. Tokens and credentials are never logged.
/// </summary>
public static class SocialClient
{
    /// <summary>The sign-in path of the social endpoint on the game server's host.</summary>
    public const string LoginPath = "/social/login";

    /// <summary>The folder under the data folder that holds the client's sealed sign-in.</summary>
    public const string FolderName = "social";

    private const string FileName = "session.dat";

    /// <summary>A token this close to its end is renewed before it is handed out.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(5);

    private static State? _state;
    private static bool _initialized;
    private static readonly RecentItems<SocialAppEvent> _events = new(200);

    static SocialClient()
    {
        ResetRegistry.Register("SocialClient", () =>
        {
            _state = null;
            _initialized = false;
            _events.Clear();
            LoginUrl = null;
            NextLoginCancelled = false;
            LoginPrompt = null;
            _onHideUnity = null;
            _eventLog?.Dispose();
            _eventLog = null;
        }, 0);
    }

    /// <summary>The sign-in address; when unset, <see cref="LoginPath"/> on the host of the configured server type's gateway.</summary>
    public static string? LoginUrl { get; set; }

    /// <summary>Makes the next interactive sign-in end as if the player had closed the dialog (desktop testing aid).</summary>
    public static bool NextLoginCancelled { get; set; }

    /// <summary>
    /// The sign-in dialog shown over the game: it answers true for Approve and false for Cancel. While it is open the
    /// game counts as hidden (the visibility handler hears false, then true). Unset, a sign-in is approved at once.
    /// </summary>
    public static Action<Action<bool>>? LoginPrompt { get; set; }

    /// <summary>The app events' file name in the stand-ins' folder, without ".jsonl".</summary>
    public const string EventLogName = "social-events";

    private static Action<bool>? _onHideUnity;
    private static SdkCallLog? _eventLog;

    public static bool IsInitialized => _initialized;

    /// <summary>Signed in with a token that has not ended.</summary>
    public static bool IsLoggedIn => CurrentAccessToken != null;

    /// <summary>The token of the signed-in account while it lasts, or null.</summary>
    public static SocialAccessToken? CurrentAccessToken
    {
        get
        {
            var s = Load();
            if (!s.LoggedIn || string.IsNullOrEmpty(s.Token) || string.IsNullOrEmpty(s.Id)) return null;
            var ends = DateTime.UnixEpoch.AddSeconds(s.Expires);
            return ends > DeviceClock.UtcNow ? new SocialAccessToken(s.Token, s.Id, ends) : null;
        }
    }

    /// <summary>The app events logged this run, oldest first (the last 200).</summary>
    public static IReadOnlyList<SocialAppEvent> LoggedEvents => _events.ToArray();

    // ------------------------------------------------------------------ initialisation and app events

    /// <summary>Reads the sealed sign-in, then calls the completion handler; the visibility handler hears the sign-in dialog.</summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        SdkStartLog.Started(SdkStartLog.Social);
        _onHideUnity = onHideUnity;
        Load();
        _initialized = true;
        onInitComplete?.Invoke();
    }

    /// <summary>Counts an app activation (nothing to send on the desktop).</summary>
    public static void ActivateApp() { }

    public static void LogAppEvent(string name, float? valueToSum, Dictionary<string, object>? parameters)
    {
        _events.Add(new SocialAppEvent(name, valueToSum, parameters ?? new Dictionary<string, object>()));
        var pairs = new JsonObject();
        var token = Load().Token;
        if (parameters != null)
            foreach (var (key, value) in parameters)
            {
                var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                // the access token never reaches the event file, whatever parameter carries it
                pairs[key] = string.IsNullOrEmpty(token) ? text : text.Replace(token, "[redacted]", StringComparison.Ordinal);
            }
        // each text also passes the call log's redaction
        (_eventLog ??= new SdkCallLog(StandIns.Folder, EventLogName)).Append("LogAppEvent", name, valueToSum, pairs.ToJsonString());
    }

    /// <summary>Writes the queued app events to their file (tests and the quit).</summary>
    public static void FlushEvents() => _eventLog?.Flush();

    // ------------------------------------------------------------------ signing in and out

    /// <summary>Signs in with read permissions: renews the account of this installation, or makes one on the first sign-in.</summary>
    public static void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        var prompt = LoginPrompt;
        if (prompt == null)
        {
            Decide(true);
            return;
        }
        _onHideUnity?.Invoke(false);
        prompt(approved =>
        {
            _onHideUnity?.Invoke(true);
            Decide(approved);
        });

        void Decide(bool approved)
        {
            if (!approved || NextLoginCancelled)
            {
                NextLoginCancelled = false;
                callback(new SocialLoginResult { Cancelled = true });
                return;
            }
            SignIn(Load().Credential, retryWithNewAccount: true, callback);
        }
    }

    /// <summary>Hands out the current token, renewed first when it is near its end; an error while signed out.</summary>
    public static void RefreshCurrentAccessToken(Action<SocialLoginResult> callback)
    {
        var s = Load();
        if (!s.LoggedIn || string.IsNullOrEmpty(s.Credential))
        {
            callback(new SocialLoginResult { Error = "not signed in" });
            return;
        }
        var current = CurrentAccessToken;
        if (current != null && current.ExpirationTime - DeviceClock.UtcNow > RenewBefore)
        {
            callback(new SocialLoginResult { AccessToken = current });
            return;
        }
        // a renewal keeps the account: an unknown credential is an error here, never a new account
        SignIn(s.Credential, retryWithNewAccount: false, callback);
    }

    /// <summary>Signs out: the token is dropped, the installation's account stays for the next sign-in.</summary>
    public static void LogOut()
    {
        var s = Load();
        s.LoggedIn = false;
        s.Token = null;
        s.Expires = 0;
        Save(s);
    }

    private static void SignIn(string? credential, bool retryWithNewAccount, Action<SocialLoginResult> callback)
    {
        var url = ResolveLoginUrl();
        if (url == null)
        {
            callback(new SocialLoginResult { Error = "no social sign-in address" });
            return;
        }
        var body = new JsonObject();
        if (!string.IsNullOrEmpty(credential)) body["credential"] = credential;
        var request = HttpRequest.Post(url, body.ToJsonString(), SignedHeaders());
        request.completed += r =>
        {
            var result = Read(r, credential, out var unknownCredential);
            r.Dispose();
            if (unknownCredential && retryWithNewAccount)
            {
                EngineLog.Warning("SocialClient: the social network no longer knows this installation's account; signing in with a new one");
                SignIn(null, retryWithNewAccount: false, callback);
                return;
            }
            callback(result);
        };
    }

    private static SocialLoginResult Read(HttpRequest r, string? sentCredential, out bool unknownCredential)
    {
        unknownCredential = false;
        if (r.result != HttpResult.Success) return new SocialLoginResult { Error = r.error ?? "network error" };
        JsonObject? reply;
        try { reply = JsonNode.Parse(r.text) as JsonObject; }
        catch (JsonException) { reply = null; }
        if (reply == null) return new SocialLoginResult { Error = "the social network's reply is not JSON" };
        var code = reply["code"] is JsonValue cv && cv.TryGetValue<int>(out var c) ? c : -1;
        var id = Text(reply, "id");
        var token = Text(reply, "token");
        var expires = reply["expires"] is JsonValue ev && ev.TryGetValue<long>(out var e) ? e : 0;
        var fresh = Text(reply, "credential");
        if (code != 0 || string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token) || expires <= 0)
            return new SocialLoginResult { Error = "the social network refused the sign-in (code " + code.ToString(CultureInfo.InvariantCulture) + ")" };
        var s = Load();
        if (!string.IsNullOrEmpty(sentCredential) && !string.IsNullOrEmpty(fresh))
        {
            // a new account although a credential was sent: the old one is gone
            unknownCredential = true;
            if (s.Credential == sentCredential) { s.Credential = null; s.Id = null; }
        }
        if (unknownCredential) { Save(s); return new SocialLoginResult { Error = "the social account of this installation is unknown" }; }
        if (!string.IsNullOrEmpty(fresh)) s.Credential = fresh;
        s.Id = id;
        s.Token = token;
        s.Expires = expires;
        s.LoggedIn = true;
        Save(s);
        return new SocialLoginResult { AccessToken = new SocialAccessToken(token, id, DateTime.UnixEpoch.AddSeconds(expires)) };
    }

    // the sign-in is signed as a gateway request is: the application id, the time and their signature
    private static Dictionary<string, string> SignedHeaders()
    {
        var config = GameConfig.Instance;
        var time = SystemClock.Now.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            [WordHome.Protocol.RequestSigning.AppIdHeader] = config.Appid,
            [WordHome.Protocol.RequestSigning.TimeHeader] = time,
            [WordHome.Protocol.RequestSigning.ProtocolVersionHeader] = config.Pver,
            [WordHome.Protocol.RequestSigning.SignHeader] = WordHome.Protocol.RequestSigning.HeaderSignature(config.Appid, time, config.RequestSigningKey),
        };
    }

    private static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The sign-in address: the set one, or <see cref="LoginPath"/> on the host of the gateway; null when neither is usable.</summary>
    internal static string? ResolveLoginUrl()
    {
        var url = LoginUrl;
        if (string.IsNullOrEmpty(url))
        {
            var config = GameConfig.Instance;
            var (gateway, _) = config.GetGateways(config.serverType);
            if (string.IsNullOrEmpty(gateway) || !Uri.TryCreate(gateway, UriKind.Absolute, out var g)) return null;
            url = new Uri(g, LoginPath).AbsoluteUri;
        }
        // a token must not travel in the clear off this machine
        return HttpSettings.IsSecureOrLoopback(url) ? url : null;
    }

    // ------------------------------------------------------------------ the sealed sign-in

    private sealed class State
    {
        public string? Id;
        public string? Credential;
        public string? Token;
        public long Expires;
        public bool LoggedIn;
    }

    private static SealedFile File => new(Path.Combine(PlatformPaths.persistentDataPath, FolderName), FileName);

    private static State Load()
    {
        if (_state != null) return _state;
        var s = new State();
        var text = File.Read();
        if (text != null)
        {
            try
            {
                if (JsonNode.Parse(text) is JsonObject o)
                {
                    s.Id = Text(o, "id");
                    s.Credential = Text(o, "credential");
                    s.Token = Text(o, "token");
                    s.Expires = o["expires"] is JsonValue ev && ev.TryGetValue<long>(out var e) ? e : 0;
                    s.LoggedIn = o["loggedIn"] is JsonValue lv && lv.TryGetValue<bool>(out var l) && l;
                }
            }
            catch (JsonException)
            {
                EngineLog.Error("SocialClient: the stored sign-in is not readable; signed out");
            }
        }
        return _state = s;
    }

    private static void Save(State s)
    {
        _state = s;
        var o = new JsonObject
        {
            ["id"] = s.Id,
            ["credential"] = s.Credential,
            ["token"] = s.Token,
            ["expires"] = s.Expires,
            ["loggedIn"] = s.LoggedIn,
        };
        File.Write(o.ToJsonString());
    }
}
