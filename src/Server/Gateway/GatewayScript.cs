namespace Server;

/// <summary>The two gateways of the server: the main one and its backup.</summary>
public enum GatewayKind { Main, Backup }

/// <summary>One request as it reached a gateway, recorded for tests: which gateway, the operation, headers in arrival order.</summary>
public sealed record GatewayCall(
    long Sequence,
    GatewayKind Gateway,
    string? Operation,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string Body)
{
    /// <summary>The value of a header (names compared without case), or null.</summary>
    public string? Header(string name)
    {
        foreach (var (k, v) in Headers)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}

/// <summary>What a scripted gateway does to one request instead of, or before, answering it normally.</summary>
public sealed class GatewayFault
{
    /// <summary>Wait this long before going on (ends early when the client gives up).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Wait until <see cref="GatewayScript.ReleaseHeld"/> (or the client gives up) before going on.</summary>
    public bool Hold { get; init; }

    /// <summary>Close the connection without any reply.</summary>
    public bool DropConnection { get; init; }

    /// <summary>Answer this text (status 200) instead of a JSON reply.</summary>
    public string? Garbage { get; init; }

    /// <summary>Answer with this HTTP status and no JSON reply.</summary>
    public int? HttpStatus { get; init; }

    /// <summary>Answer {"code": Code} without running the operation.</summary>
    public int? Code { get; init; }

    public static GatewayFault Delayed(TimeSpan delay) => new() { Delay = delay };
}

/// <summary>Settings of <see cref="GatewayScript.Chaos"/>: random delays within bounds, dropped connections, garbage.</summary>
public sealed class ChaosSettings
{
    public int Seed { get; init; } = 1;
    public TimeSpan MinDelay { get; init; } = TimeSpan.Zero;
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromMilliseconds(20);
    /// <summary>Share of requests delayed by <see cref="LongDelay"/> instead (past a short client timeout).</summary>
    public double LongDelayRate { get; init; }
    public TimeSpan LongDelay { get; init; } = TimeSpan.FromSeconds(1);
    public double DropRate { get; init; }
    public double GarbageRate { get; init; }
    public double ServerErrorRate { get; init; }
    /// <summary>Which gateways misbehave; null for both.</summary>
    public GatewayKind? Only { get; init; }
}

/// <summary>
/// Lets a test script the gateways: rules are tried in the order they were added and the first one that returns a
/// fault decides what happens to a request; without a matching rule the request is answered normally. Once a rule is
/// added or <see cref="Recording"/> is switched on, requests are recorded in <see cref="Calls"/>: the latest ones, at most
/// <see cref="CallLimit"/> calls and <see cref="RecordLimitBytes"/> of headers and bodies. All members are safe to use
/// from any thread.
/// </summary>
public sealed class GatewayScript
{
    public const int CallLimit = 10000;

    /// <summary>The most header and body text kept in <see cref="Calls"/>, in bytes (two a character).</summary>
    public const long RecordLimitBytes = 16L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly List<Func<GatewayCall, GatewayFault?>> _rules = new();
    private readonly List<GatewayCall> _calls = new();
    private TaskCompletionSource _release = NewRelease();
    private long _sequence;
    private int _inFlight;
    private int _maxInFlight;
    private int _held;
    private long _recordedBytes;
    private volatile bool _recording;

    /// <summary>Whether requests are kept in <see cref="Calls"/>; on once a rule is added.</summary>
    public bool Recording
    {
        get => _recording;
        set => _recording = value;
    }

    /// <summary>The header and body text kept in <see cref="Calls"/> now, in bytes.</summary>
    public long RecordedBytes { get { lock (_gate) return _recordedBytes; } }

    /// <summary>The requests received while recording, oldest first (the latest, within the limits).</summary>
    public IReadOnlyList<GatewayCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    /// <summary>Requests being handled right now, and the most there ever were at once.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    /// <summary>Requests waiting in a hold.</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>Adds a rule; return null from it to let the request through.</summary>
    public void Add(Func<GatewayCall, GatewayFault?> rule)
    {
        lock (_gate) _rules.Add(rule);
        _recording = true;
    }

    /// <summary>Forgets every rule and record and releases held requests.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _rules.Clear();
            _calls.Clear();
            _recordedBytes = 0;
            _maxInFlight = _inFlight;
        }
        ReleaseHeld();
    }

    /// <summary>Answers on the main gateway only after the delay.</summary>
    public void DelayMain(TimeSpan delay) => Add(c => c.Gateway == GatewayKind.Main ? GatewayFault.Delayed(delay) : null);

    /// <summary>Answers {"code": code} to the next <paramref name="times"/> requests of the operation (any operation when null).</summary>
    public void ReplyCode(int code, string? operation = null, int times = int.MaxValue)
    {
        var left = times;
        Add(c =>
        {
            if (operation != null && c.Operation != operation) return null;
            if (Interlocked.Decrement(ref left) < 0) return null;
            return new GatewayFault { Code = code };
        });
    }

    /// <summary>Keeps every reply back until <see cref="ReleaseHeld"/>.</summary>
    public void HoldReplies(GatewayKind? only = null) => Add(c => only == null || c.Gateway == only ? new GatewayFault { Hold = true } : null);

    /// <summary>Closes every connection without a reply.</summary>
    public void DropConnections(GatewayKind? only = null) => Add(c => only == null || c.Gateway == only ? new GatewayFault { DropConnection = true } : null);

    /// <summary>Answers every request with the text instead of JSON.</summary>
    public void AnswerGarbage(string text = "<html>not json", GatewayKind? only = null) =>
        Add(c => only == null || c.Gateway == only ? new GatewayFault { Garbage = text } : null);

    /// <summary>Makes the gateways misbehave at random, reproducibly for a seed.</summary>
    public void Chaos(ChaosSettings s)
    {
        var random = new Random(s.Seed);
        Add(c =>
        {
            if (s.Only != null && c.Gateway != s.Only) return null;
            double roll, delayRoll;
            lock (random)
            {
                roll = random.NextDouble();
                delayRoll = random.NextDouble();
            }
            if ((roll -= s.DropRate) < 0) return new GatewayFault { DropConnection = true };
            if ((roll -= s.GarbageRate) < 0) return new GatewayFault { Garbage = "\u0000{\"code\":0" };
            if ((roll -= s.ServerErrorRate) < 0) return new GatewayFault { HttpStatus = 500 };
            if ((roll -= s.LongDelayRate) < 0) return GatewayFault.Delayed(s.LongDelay);
            return GatewayFault.Delayed(s.MinDelay + (s.MaxDelay - s.MinDelay) * delayRoll);
        });
    }

    /// <summary>Lets every held request go on; later holds wait again.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource old;
        lock (_gate)
        {
            old = _release;
            _release = NewRelease();
        }
        old.TrySetResult();
    }

    // ------------------------------------------------------------------ used by the gateway

    /// <summary>The call as the rules see it; kept in <see cref="Calls"/> only while recording.</summary>
    internal GatewayCall Record(GatewayKind gateway, string? operation, IReadOnlyList<KeyValuePair<string, string>> headers, string body)
    {
        var call = new GatewayCall(Interlocked.Increment(ref _sequence), gateway, operation, headers, body);
        if (!_recording) return call;
        var kept = call;
        var size = SizeOf(call);
        if (size > RecordLimitBytes)
        {
            // a body too large to keep is recorded without its text
            kept = call with { Body = "" };
            size = SizeOf(kept);
        }
        lock (_gate)
        {
            _calls.Add(kept);
            _recordedBytes += size;
            var drop = 0;
            while (_calls.Count - drop > CallLimit || (_recordedBytes > RecordLimitBytes && _calls.Count - drop > 1))
                _recordedBytes -= SizeOf(_calls[drop++]);
            if (drop > 0) _calls.RemoveRange(0, drop);
        }
        return call;
    }

    private static long SizeOf(GatewayCall call)
    {
        long chars = call.Body.Length + (call.Operation?.Length ?? 0);
        foreach (var (k, v) in call.Headers) chars += k.Length + v.Length;
        return 2 * chars + 64;
    }

    internal GatewayFault? FaultFor(GatewayCall call)
    {
        Func<GatewayCall, GatewayFault?>[] rules;
        lock (_gate) rules = _rules.ToArray();
        foreach (var rule in rules)
        {
            var f = rule(call);
            if (f != null) return f;
        }
        return null;
    }

    internal void Enter()
    {
        var n = Interlocked.Increment(ref _inFlight);
        int max;
        while (n > (max = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, n, max) != max) { }
    }

    internal void Leave() => Interlocked.Decrement(ref _inFlight);

    internal async Task WaitHeldAsync(CancellationToken aborted)
    {
        Task release;
        lock (_gate) release = _release.Task;
        Interlocked.Increment(ref _held);
        try { await release.WaitAsync(aborted).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _held); }
    }

    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
