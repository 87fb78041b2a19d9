/*
 * Floods an in-process server with seeded, mutated POST requests and holds the status codes, the
 * log and the memory against limits. The test signs in once for a session, sends 200 warm-up
 * requests, takes its memory baselines and then runs Workers copies of Send in parallel, each with
 * a Random of its own. Send builds headers and a body, mutates both, picks a URL and passes the
 * status to a callback that tallies it in shared counters. CountingLog collects the server's log
 * meanwhile. The baselines must be taken after the warm-up and before the load, because the
 * closing assertions compare differences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordHome.Protocol;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>
/// Mutated requests, reproducible for a seed, against every gateway operation and the social sign-in of the server
/// on loopback, many at once: the server never answers HTTP 500, writes no stack trace into its log, keeps its memory
/// and goes on answering. <see cref="RequestsVariable"/> runs a larger count (1,000,000 for a release) and then also
/// measures the memory after 15 s of idling.
/// </summary>
public class GatewayFuzzTests : TempFolderTest
{
    /// <summary>Environment variable with the number of requests of a longer run.</summary>
    public const string RequestsVariable = "WORDHOME_FUZZ_REQUESTS";

    /// <summary>
    /// Worker w draws from Seed + w, so the streams differ between workers. How many streams there
    /// are, and how far each one runs, depends on Workers and the request count.
    /// </summary>
    private const int Seed = 20261227;
    private const int DefaultRequests = 60_000;
    /// <summary>
    /// Twice the processor count, but at least 8: 4 processors give 8 workers, 16 give 32.
    /// </summary>
    private static readonly int Workers = Math.Max(8, Environment.ProcessorCount * 2);
    private const long MaxGrowthBytes = 64L * 1024 * 1024;
    /// <summary>
    /// Applied twice, straight after the load and again after the idle phase.
    /// </summary>
    private const long MaxResidentGrowthBytes = 50L * 1024 * 1024;

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5", "1,000" and " 12" do not parse; like 0, an
    /// unset variable or a number above int.MaxValue they give the default.
    /// </summary>
    private static int Requests =>
        int.TryParse(Environment.GetEnvironmentVariable(RequestsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : DefaultRequests;

    private readonly ITestOutputHelper _output;

    public GatewayFuzzTests(ITestOutputHelper output) => _output = output;

    private static readonly string[] Tokens =
    {
        "\\ud800", "\\udc00", "\\udfff\\ud800", "\\u0000", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true", "-",
        "1e999999", "-0.0e-400", "18446744073709551616", "NaN", "\u0000", "\ud83d\ude00", "\"name\":", "\"playdata\":\"{}\"",
        "\"type\":\"facebook\"", "\"isDebug\":\"1\"", "\"device\":\"{\\\"appver\\\":\\\"\\\\ud800\\\"}\"",
    };

    // every operation the protocol names, one that does not exist and an empty name
    private static readonly string[] Operations = typeof(GatewayOperations)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Concat(new[] { "QNoSuchOperation", "" })
        .ToArray();

    // a social sign-in: a credential or none, of any kind
    private static JsonObject SocialBody(Random r) => r.Next(6) switch
    {
        0 => new JsonObject(),
        1 => new JsonObject { ["credential"] = "c-" + r.Next(50) },
        2 => new JsonObject { ["credential"] = r.Next() },
        3 => new JsonObject { ["credential"] = new JsonArray(1, "x") },
        4 => new JsonObject { ["credential"] = new string('c', r.Next(1, 3000)) },
        _ => new JsonObject { ["credential"] = null, ["name"] = "QLogin" },
    };

    /// <summary>
    /// Builds a well-formed body: the field group is drawn independently of the operation, so an
    /// operation often gets fields meant for another. A draw of 4 matches no case and leaves the
    /// name alone.
    /// </summary>
    private static JsonObject SeedBody(Random r, string? session)
    {
        var op = Operations[r.Next(Operations.Length)];
        var body = new JsonObject { ["name"] = op };
        switch (r.Next(5))
        {
            case 0:
                body["type"] = r.Next(3) switch { 0 => "guest", 1 => "facebook", _ => "local" };
                body["deviceid"] = "fuzz-" + r.Next(200);
                // JSON text inside a text field: ToJsonString escapes the inner quotes, so the
                // value arrives as a string and not as an object.
                body["device"] = "{\"appver\":\"1.0.0\",\"enginever\":\"1.0.0\"}";
                body["id"] = r.Next(5).ToString();
                break;
            case 1:
                body["playdata"] = "{\"StorageAccountInfo\":{\"_StorageVersion\":" + r.Next(10) + "}}";
                body["sign"] = new string('a', 32);
                break;
            case 2:
                body["activityId"] = r.Next(-5, 50);
                body["score"] = r.NextDouble() * 1e6;
                body["list"] = new JsonArray(1, "two", null, new JsonObject { ["x"] = 3 });
                break;
            case 3:
                // This session travels in the body; Send decides about the session header
                // separately, so a request may carry both, either or neither.
                body["session"] = session;
                body["isDebug"] = "1";
                break;
        }
        return body;
    }

    /// <summary>
    /// Returns bytes rather than text because some results are not valid UTF-8. The nine draws are
    /// equally likely; splicing a token takes two of them, and the random, nested and long-text
    /// cases ignore the given text.
    /// </summary>
    private static byte[] Mutate(Random r, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (r.Next(9))
        {
            case 0: // flipped bytes
                // One to five single-bit flips; flipping bit 0 of '{' (0x7B) gives 'z' (0x7A). The
                // length check keeps an empty array from being indexed.
                for (var i = r.Next(1, 6); i > 0 && bytes.Length > 0; i--) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return bytes;
            case 1: // cut short
                // The upper bound of Next is exclusive, so the + 1 allows the whole body as well
                // as an empty one.
                return bytes[..r.Next(bytes.Length + 1)];
            case 2: // a token spliced in
            case 3:
            {
                var at = r.Next(text.Length + 1);
                return Encoding.UTF8.GetBytes(text[..at] + Tokens[r.Next(Tokens.Length)] + text[at..]);
            }
            case 4: // random bytes, invalid UTF-8 included
            {
                var b = new byte[r.Next(0, 512)];
                r.NextBytes(b);
                return b;
            }
            case 5: // nested deep
            {
                // Together with the enclosing object, 63 arrays make 64 levels, the default
                // maximum depth of System.Text.Json; 64 to 4,999 arrays go past it.
                var depth = r.Next(2) == 0 ? 63 : r.Next(64, 5000);
                return Encoding.UTF8.GetBytes("{\"name\":\"QPing\",\"x\":" + new string('[', depth) + new string(']', depth) + "}");
            }
            case 6: // duplicate and odd keys
                // Without its opening brace the seed body continues this object, so its own name
                // becomes a third duplicate. An empty body "{}" leaves a comma before the closing
                // brace, which is malformed JSON.
                return Encoding.UTF8.GetBytes("{\"name\":\"QPing\",\"name\":\"QLogin\",\"\":1,\"\\ud800\\udc00\":2," + text.TrimStart('{'));
            case 7: // a long text value
                return Encoding.UTF8.GetBytes("{\"name\":\"QLogin\",\"type\":\"guest\",\"deviceid\":\"" + new string('d', r.Next(100, 70_000)) + "\"}");
            default: // unchanged body (headers are mutated below)
                return bytes;
        }
    }

    /// <summary>
    /// Changes the given dictionary in place. Draws 5 to 7 match no case, so three requests in
    /// eight keep their valid headers and their bodies are not turned away for a bad signature.
    /// </summary>
    private static Dictionary<string, string> MutateHeaders(Random r, Dictionary<string, string> h)
    {
        switch (r.Next(8))
        {
            case 0: h.Remove(new[] { "appid", "time", "sign", "session", "pver" }[r.Next(5)]); break;
            case 1: h["sign"] = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()); break;
            // The sign header is left as it was computed for the real time. The 20-digit value
            // does not fit into a long.
            case 2: h["time"] = new[] { "-1", "99999999999999999999", "1e9", " 12", "" }[r.Next(5)]; break;
            case 3: h["session"] = new string('s', r.Next(0, 400)); break;
            // Non-ASCII characters need the UTF-8 header encoding set on the test's HttpClient;
            // without it the handler throws HttpRequestException, which Send would report as a
            // missing reply.
            case 4: h["appid"] = "\u00e9\u00e8" + r.Next(); break;
        }
        return h;
    }

    [Fact]
    public async Task Mutated_requests_never_get_a_server_error_leave_no_stack_trace_and_leave_the_server_answering()
    {
        var log = new CountingLog();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = P("none"),
            LogTo = log,
            Gateway = new GatewayOptions { Accounts = new AccountOptions { PlayDataSignKey = "dv" } },
        });
        using var client = new GatewayClient();
        var login = await client.Post(server.GatewayUrl, AccountOperations.Login, fields: new JsonObject
        {
            ["type"] = "guest", ["deviceid"] = "fuzz-seed",
        });
        var session = login["session"]!.GetValue<string>();
        // header values go out as UTF-8, so they may hold bytes beyond ASCII
        using var http = new HttpClient(new SocketsHttpHandler { RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8 })
        {
            // A timeout surfaces as TaskCanceledException, which Send does not catch, so a reply
            // slower than this fails the test through WhenAll instead of being listed in failures.
            Timeout = TimeSpan.FromSeconds(20),
        };

        // warm up, then measure from a settled heap
        await Send(http, server, new Random(1), session, 200, _ => { });
        // The warm-up passed an empty callback, so its 200 requests are missing from the tally on
        // purpose and the sum below covers the measured run only.
        var before = Settled();
        var workingBefore = Resident();

        var requests = Requests;
        // Indexed by status code; the Math.Min below puts any code of 599 or more into the last
        // slot.
        var statuses = new int[600];
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        // The first requests % Workers workers take one request more: 1,000 over 16 workers is 8
        // times 63 plus 8 times 62. Each worker needs its own Random, as an instance is not
        // thread-safe. ToArray starts them all here.
        var tasks = Enumerable.Range(0, Workers).Select(w => Send(http, server, new Random(Seed + w), session, requests / Workers + (w < requests % Workers ? 1 : 0), s =>
        {
            // The callback runs on several threads at once, hence the lock around the list and the
            // atomic increment for the counters.
            if (s < 0) lock (failures) failures.Add("no reply");
            else Interlocked.Increment(ref statuses[Math.Min(s, statuses.Length - 1)]);
        })).ToArray();
        await Task.WhenAll(tasks);
        clock.Stop();

        var after = Settled();
        var workingAfter = Resident();
        // a long run also idles, as a server between players would
        var idle = requests > DefaultRequests ? TimeSpan.FromSeconds(15) : TimeSpan.Zero;
        // At the default count or below there is no wait, and the idle figure is just a second
        // reading after one more collection.
        if (idle > TimeSpan.Zero) await Task.Delay(idle);
        Settled();
        var workingIdle = Resident();
        _output.WriteLine($"{requests} requests ({Workers} at once) in {clock.Elapsed.TotalSeconds:F1} s; managed heap {before / 1048576.0:F1} -> {after / 1048576.0:F1} MB; "
            + $"resident {workingBefore / 1048576.0:F1} -> {workingAfter / 1048576.0:F1} MB, after {idle.TotalSeconds:F0} s idle {workingIdle / 1048576.0:F1} MB; "
            + $"log: {log.Lines} lines, {log.StackTraces} stack traces{(log.StackTraces > 0 ? " (the first: " + log.FirstTrace + ")" : "")}; statuses "
            + string.Join(", ", statuses.Select((n, s) => (n, s)).Where(p => p.n > 0).Select(p => $"{p.s}: {p.n}")));

        Assert.Empty(failures);
        // Covers every code from 500 up, not only 500 itself.
        Assert.Equal(0, statuses.Skip(500).Sum());
        Assert.Equal(requests, statuses.Sum());
        Assert.True(log.StackTraces == 0, "stack traces in the log, the first: " + log.FirstTrace);
        Assert.True(after - before <= MaxGrowthBytes, $"the managed heap grew by {(after - before) / 1048576.0:F1} MB");
        Assert.True(workingAfter - workingBefore <= MaxResidentGrowthBytes, $"the resident memory grew by {(workingAfter - workingBefore) / 1048576.0:F1} MB");
        Assert.True(workingIdle - workingBefore <= MaxResidentGrowthBytes, $"the resident memory after idling grew by {(workingIdle - workingBefore) / 1048576.0:F1} MB");
        // Integer division keeps the limit at 60 s below 120,000 requests; 1,000,000 requests give
        // 16 times that, 960 s.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60) * Math.Max(1, requests / DefaultRequests), $"the run took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(ReplyCode.Ok, GatewayClient.Code(await client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    /// <summary>The resident memory of this process (the server runs in it), read from the system.</summary>
    internal static long Resident()
    {
        // A Process object caches its figures, so each reading uses a new, refreshed one. Client
        // and server share the process, so the client's buffers count as well.
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    /// <summary>Counts the server's log lines and those that carry a stack trace (an exception).</summary>
    private sealed class CountingLog : ILoggerProvider, ILogger
    {
        private long _lines, _traces;
        public long Lines => Interlocked.Read(ref _lines);
        public long StackTraces => Interlocked.Read(ref _traces);
        public string? FirstTrace { get; private set; }

        /// <summary>
        /// One instance serves every category, so all log lines end up in the same two counters.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            Interlocked.Increment(ref _lines);
            var text = formatter(state, exception);
            // A trace counts either as an exception object or as text holding a line that starts
            // with "   at ", the way .NET prints a stack frame.
            if (exception == null && !text.Contains("\n   at ", StringComparison.Ordinal)) return;
            // Increment returns the new value, so exactly one thread sees 1 and writes FirstTrace.
            if (Interlocked.Increment(ref _traces) == 1) FirstTrace = text + " " + exception;
        }
    }

    // a full, compacting collection that also hands freed memory back, so that the resident figure counts what is kept
    private static long Settled()
    {
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second collection frees what they released. Aggressive mode is accepted only with
        // blocking and compacting both true.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>
    /// Awaits each reply before the next request, so no more than Workers requests are open at a
    /// time. The order of draws from r defines the stream: one draw more or less changes every
    /// request after it.
    /// </summary>
    private static async Task Send(HttpClient http, LocalServer server, Random r, string session, int count, Action<int> status)
    {
        for (var i = 0; i < count; i++)
        {
            // Signing comes before the mutation, so a changed appid or time no longer matches its
            // sign.
            var headers = MutateHeaders(r, GatewayClient.Headers(GatewayClient.Appid, DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                GatewayOptions.DevelopmentSigningKey, r.Next(2) == 0 ? session : null));
            // one request in eight is a social sign-in
            var social = r.Next(8) == 0;
            var body = Mutate(r, (social ? SocialBody(r) : SeedBody(r, session)).ToJsonString());
            // Of all requests 1/8 go to the social sign-in, 7/32 to the backup gateway and 21/32
            // to the main one.
            var url = social ? server.BaseUrl + SocialLoginEndpoint.Path : r.Next(4) == 0 ? server.BackupGatewayUrl : server.GatewayUrl;
            using var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            foreach (var (k, v) in headers) msg.Headers.TryAddWithoutValidation(k, v);
            try
            {
                using var reply = await http.SendAsync(msg);
                await reply.Content.ReadAsByteArrayAsync();
                status((int)reply.StatusCode);
            }
            catch (HttpRequestException) { status(-1); }
        }
    }
}
