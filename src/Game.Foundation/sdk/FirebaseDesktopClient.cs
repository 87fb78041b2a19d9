using System.Security.Cryptography;
using System.Text.Json;
using Engine.Runtime;
using Game.Sdk;
using WordHome.Shared;

/// <summary>The client's default application object, kept by the game once the client is usable.</summary>
public sealed class FirebaseDesktopApp
{
    public string Name { get; } = "[DEFAULT]";
}

/// <summary>What a remote-configuration fetch brought: the flags read from it and whether activating them changed anything.</summary>
public sealed record RemoteConfigFetch(bool Changed, IReadOnlyDictionary<string, bool> Values);

/// <summary>
/// The desktop stand-in of the analytics, crash-report, cloud-messaging and remote-configuration service's client.
/// <list type="bullet">
/// <item>The dependency check answers <see cref="Available"/> from a worker thread <see cref="ReadyDelay"/> seconds of
/// unscaled game time after it is asked, or "UnavailableOther" when the stand-in key "ANALYTICS" is "unavailable".</item>
/// <item>Every call it receives is one line of "sdk/analytics-events.jsonl" (<see cref="StandInLogs"/>): the check and its
/// answer, the log level, the defaults, fetch and activation, events ("logEvent" with the name and the parameters' JSON
/// object text), the crash-report user id, the messaging start and each token handed out (as "onTokenReceived", without
/// the token).</item>
/// <item>Messaging makes one token per data folder, kept in "sdk/messaging-token.dat", and hands it to the
/// game from a worker thread when messaging starts; the file is sealed (<see cref="SealedFile"/>) and the token is never
/// written to a log or the event file.</item>
/// <item>Remote configuration reads "sdk/remote-config.json" (one JSON object of keys to true or false) from a worker
/// thread; activation reports a change only when that file differs from the one activated last (its digest is kept in
/// "sdk/remote-config.active"). A file that is not such an object fails the fetch with a log line, so the defaults stay.</item>
/// </list>
/// </summary>
public static class FirebaseDesktopClient
{
    public const string Available = "Available", Unavailable = "UnavailableOther";

    /// <summary>The stand-in key of the dependency check's answer: "available" (the default) or "unavailable".</summary>
    public const string ModeKey = "ANALYTICS";

    public const string LogName = "analytics-events";
    public const string RemoteConfigFile = "remote-config.json", ActiveConfigFile = "remote-config.active";
    public const string TokenFile = "messaging-token.dat";

    /// <summary>Seconds of unscaled game time from the check to its answer.</summary>
    public const float ReadyDelay = 0.1f;

    /// <summary>The longest remote-configuration file read.</summary>
    public const int MaxConfigBytes = 64 * 1024;

    private static readonly RecentItems<(string name, IReadOnlyList<KeyValuePair<string, string>>? values)> _events = new(StandInLogs.KeptInMemory);
    private static readonly object TokenGate = new();

    static FirebaseDesktopClient()
    {
        ResetRegistry.Register("FirebaseDesktopClient", () =>
        {
            _events.Clear();
            TokenReceived = null;
            MessageReceived = null;
            CrashUserId = null;
            Defaults = null;
            LogLevel = null;
        }, 10);
    }

    /// <summary>Told each new messaging token (sender, token), on a worker thread.</summary>
    public static Action<object?, string?>? TokenReceived { get; private set; }

    /// <summary>Told each incoming message (sender, the message's sender).</summary>
    public static Action<object?, string?>? MessageReceived { get; private set; }

    /// <summary>The user id the crash reports carry, once given.</summary>
    public static string? CrashUserId { get; private set; }

    /// <summary>The remote-configuration defaults, once set.</summary>
    public static IReadOnlyList<KeyValuePair<string, bool>>? Defaults { get; private set; }

    public static string? LogLevel { get; private set; }

    /// <summary>The events logged in this run (the latest 1000), oldest first.</summary>
    public static IReadOnlyList<(string name, IReadOnlyList<KeyValuePair<string, string>>? values)> Events => _events.ToArray();

    private static void Receive(string method, params object?[] args) => StandInLogs.Append(LogName, method, args);

    // ------------------------------------------------------------------ start-up

    /// <summary>Checks the client's dependencies; <paramref name="done"/> hears the status on a worker thread (main thread only).</summary>
    public static void CheckAndFixDependencies(Action<string> done)
    {
        SdkStartLog.Started(SdkStartLog.Analytics);
        Receive("checkAndFixDependencies");
        var status = StandIns.Get(ModeKey, "available", "available", "unavailable") == "unavailable" ? Unavailable : Available;
        StandInClock.After(ReadyDelay, "analytics dependencies", () =>
        {
            Receive("dependencyStatus", status);
            done(status);
        });
    }

    public static void SetLogLevel(string level)
    {
        LogLevel = level;
        Receive("setLogLevel", level);
    }

    public static FirebaseDesktopApp DefaultInstance() => new();

    // ------------------------------------------------------------------ messaging

    /// <summary>
    /// Starts messaging with its two handlers (a second start replaces them) and hands the installation's token to
    /// <see cref="TokenReceived"/> from a worker thread, on the next frame (main thread only).
    /// </summary>
    public static void StartMessaging(Action<object?, string?> tokenReceived, Action<object?, string?> messageReceived)
    {
        TokenReceived = tokenReceived;
        MessageReceived = messageReceived;
        Receive("messaging.tokenRegistrationOnInitEnabled", true);
        StandInClock.After(0, "messaging token", () =>
        {
            var token = Token();
            if (token == null) return;
            Receive("onTokenReceived");
            TokenReceived?.Invoke(null, token);
        });
    }

    /// <summary>Delivers an incoming message from <paramref name="from"/> as the client does, on the calling thread.</summary>
    public static void SendMessage(string from)
    {
        Receive("onMessageReceived", from);
        MessageReceived?.Invoke(null, from);
    }

    /// <summary>The installation's token: read from its sealed file, or made and sealed there; none when the file cannot be written.</summary>
    internal static string? Token()
    {
        lock (TokenGate)
        {
            var file = new SealedFile(StandIns.Folder, TokenFile);
            var kept = file.Read();
            if (kept is { Length: 64 } && kept.All(Uri.IsHexDigit)) return kept;
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            if (!file.Write(token))
            {
                EngineLog.Error("FirebaseDesktopClient: the messaging token cannot be kept; none is handed out");
                return null;
            }
            return token;
        }
    }

    // ------------------------------------------------------------------ remote configuration

    public static void SetDefaults(IReadOnlyList<KeyValuePair<string, bool>> defaults)
    {
        Defaults = defaults;
        Receive("remoteConfig.setDefaults", JsonSerializer.Serialize(defaults.ToDictionary(p => p.Key, p => p.Value)));
    }

    /// <summary>
    /// Fetches and activates the remote configuration; <paramref name="done"/> hears the result on a worker thread on
    /// the next frame, or none when the fetch failed (main thread only).
    /// </summary>
    public static void FetchAndActivate(Action<RemoteConfigFetch?> done)
    {
        Receive("remoteConfig.fetch");
        StandInClock.After(0, "remote config", () =>
        {
            var fetched = Fetch();
            if (fetched == null) Receive("remoteConfig.fetchFailed");
            else Receive("remoteConfig.activate", fetched.Changed);
            done(fetched);
        });
    }

    private static RemoteConfigFetch? Fetch()
    {
        var path = StandIns.PathOf(RemoteConfigFile);
        var active = StandIns.PathOf(ActiveConfigFile);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new RemoteConfigFetch(false, new Dictionary<string, bool>());
            if (info.Length > MaxConfigBytes)
            {
                EngineLog.Error($"FirebaseDesktopClient: {path} is larger than {MaxConfigBytes} bytes; the remote configuration keeps its defaults");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"FirebaseDesktopClient: {path} cannot be read ({e.Message}); the remote configuration keeps its defaults");
            return null;
        }
        var values = ReadFlags(text, path);
        if (values == null) return null;
        var digest = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        var changed = true;
        try
        {
            changed = !File.Exists(active) || File.ReadAllText(active).Trim() != digest;
            if (changed)
            {
                OwnerOnly.CreateFolder(StandIns.Folder);
                File.WriteAllText(active, digest);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"FirebaseDesktopClient: {active} cannot be used ({e.Message}); the activation counts as a change");
        }
        return new RemoteConfigFetch(changed, values);
    }

    /// <summary>The flags of a remote-configuration text; none (logged) when it is not a JSON object.</summary>
    internal static Dictionary<string, bool>? ReadFlags(string text, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"FirebaseDesktopClient: {path} is not a JSON object of keys and flags; the remote configuration keeps its defaults");
                return null;
            }
            var values = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.String => p.Value.GetString() is "true" or "True" or "1",
                    JsonValueKind.Number => p.Value.TryGetInt32(out var n) && n != 0,
                    _ => false,
                };
            return values;
        }
        catch (JsonException e)
        {
            EngineLog.Error($"FirebaseDesktopClient: {path} is not JSON ({e.Message}); the remote configuration keeps its defaults");
            return null;
        }
    }

    // ------------------------------------------------------------------ events and crash reports

    /// <summary>An analytics event with its parameters in their order (none for an event by name alone).</summary>
    public static void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? values)
    {
        _events.Add((name, values));
        var json = new System.Text.Json.Nodes.JsonObject();
        if (values != null)
            foreach (var (k, v) in values) json[k] = v;
        Receive("logEvent", name, json.ToJsonString());
    }

    public static void SetCrashUserId(string uid)
    {
        CrashUserId = uid;
        Receive("crashlytics.setUserId", uid);
    }
}
