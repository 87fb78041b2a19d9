/*
 * Runs HTTP requests against a server on the loopback address and against local files. A request
 * does its work outside the world, but its completion is delivered while frames run, so most tests
 * pump frames until isDone and then read result, error and content. Abort and a reset are the
 * exceptions that finish a request at once. The error texts are compared exactly, which makes them
 * part of the interface. RunningCount and OutsideWork show whether anything was left behind.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

public class PlatformHttpTests : PlatformTest
{
    [Fact]
    public void A_post_answered_after_its_time_limit_ends_with_exactly_Request_timeout()
    {
        // The answer comes after 3 s against a limit of 0.3 s, a gap wide enough that a slow
        // machine does not change the outcome.
        using var server = LoopbackServer.Answering(200, "OK", "{\"code\":0}", delayMs: 3000);
        HttpSettings.DefaultTimeoutSeconds = 0.3f;

        var request = HttpRequest.Post(server.Url("/gateway"), "{\"name\":\"QLogin\"}");

        Assert.True(PumpUntil(() => request.isDone));
        Assert.Equal("Request timeout", request.error);
        Assert.Equal(HttpResult.ConnectionError, request.result);
        // No status line arrived in time, so the code stays 0 and the result counts as a
        // connection error, not a protocol error.
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void A_posts_time_limit_counts_on_the_worlds_clock_not_on_the_wall_clock()
    {
        using var server = LoopbackServer.Answering(200, "OK", "{\"code\":0}", delayMs: 10000);
        // frames not held for the request: the world's clock runs far ahead of the wall clock
        Host.Pacing = HeadlessPacing.Caller;
        HttpSettings.DefaultTimeoutSeconds = 1f;

        var request = HttpRequest.Post(server.Url("/gateway"), "{\"name\":\"QLogin\"}");
        // Frames last 1/30 s, so 29 of them make 0.97 s, just under the limit of 1 s, and two more
        // make 1.03 s. The server's 10 s delay rules out a real answer in between.
        Host.Frame(29);
        Assert.False(request.isDone);
        Host.Frame(2);

        Assert.True(request.isDone);
        Assert.Equal("Request timeout", request.error);
        // A timed-out request must also give up its place among the pending outside work, or that
        // work would still be counted.
        Assert.Equal(0, OutsideWork.PendingCount);
    }

    [Fact]
    public void A_post_sends_its_body_and_headers_and_completes_on_the_main_thread_inside_a_step_function()
    {
        using var server = LoopbackServer.Answering(200, "OK", "{\"code\":0,\"msg\":\"hé\"}");
        // Two entries are unfit to send: one has an empty value and one a line break in its name,
        // which could split the header block. The post must go out without failing over them.
        var headers = new Dictionary<string, string> { ["appid"] = "wordhome", ["session"] = "s-123", ["empty"] = "", ["bad\r\nname"] = "x" };
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        string? reply = null;
        HttpRequest? request = null;

        IEnumerator Send()
        {
            request = HttpRequest.Post(server.Url("/gateway"), "{\"name\":\"QLogin\"}", headers);
            request.completed += _ => completedOn = Environment.CurrentManagedThreadId;
            Assert.False(request.isDone); // completion only ever happens in a frame
            // The step function sleeps here until the request is done, so reply is filled in only
            // after completion.
            yield return request;
            reply = request.text;
        }

        var host = new GameObject("host").AddComponent<StepHost>();
        host.StartCoroutine(Send());

        Assert.True(PumpUntil(() => reply != null));
        Assert.Equal("{\"code\":0,\"msg\":\"hé\"}", reply);
        Assert.Equal(200, request!.responseCode);
        Assert.Null(request.error);
        Assert.Equal(1f, request.downloadProgress);
        // Listeners may touch game objects, so they have to run on the thread that drives the
        // frames and not on a network thread.
        Assert.Equal(mainThread, completedOn);
        var received = server.Received.Single();
        Assert.StartsWith("POST /gateway ", received.RequestLine);
        Assert.Equal("{\"name\":\"QLogin\"}", received.BodyText);
        Assert.Equal("wordhome", received.Headers["appid"]);
        Assert.Equal("s-123", received.Headers["session"]);
        // The caller gave no content type, so this one is the default for a post.
        Assert.StartsWith("application/json", received.Headers["Content-Type"]);
        Assert.False(received.Headers.ContainsKey("empty"));
        // neither the body nor a header value reaches the log
        Assert.DoesNotContain(Logs, l => l.text.Contains("QLogin") || l.text.Contains("s-123"));
    }

    [Fact]
    public void An_http_error_status_gives_the_status_line_as_error_and_keeps_the_body()
    {
        using var server = LoopbackServer.Answering(404, "Not Found", "no such pack");

        var request = HttpRequest.Get(server.Url("/packs/ui"));

        Assert.True(PumpUntil(() => request.isDone));
        Assert.Equal(HttpResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        // The error repeats the server's status line, while the body stays readable so that
        // callers can show or parse it.
        Assert.Equal("HTTP/1.1 404 Not Found", request.error);
        Assert.Equal("no such pack", request.text);
    }

    [Fact]
    public void A_refused_connection_gives_a_readable_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener straight away leaves a
        // port number on which nothing answers.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = HttpRequest.Get($"http://127.0.0.1:{port}/Version.txt");

        Assert.True(PumpUntil(() => request.isDone));
        Assert.Equal("Cannot connect to destination host", request.error);
        Assert.True(request.isNetworkError);
    }

    [Fact]
    public void A_get_reports_progress_each_frame_and_abort_ends_it_at_once()
    {
        const int total = 1_000_000;
        // Announces 1,000,000 bytes but sends 100,000 and then holds the connection open, so
        // progress settles at 0.1 and the request cannot finish by itself.
        using var server = new LoopbackServer(async (_, stream, token) =>
        {
            var head = $"HTTP/1.1 200 OK\r\nContent-Length: {total}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(new byte[100_000], token);
            await stream.FlushAsync(token);
            await Task.Delay(TimeSpan.FromSeconds(20), token); // the rest never comes
        });
        var request = HttpRequest.Get(server.Url("/big.bundle"));
        var completions = 0;
        request.completed += _ => completions++;

        Assert.True(PumpUntil(() => request.downloadedBytes >= 100_000));
        Assert.InRange(request.downloadProgress, 0.09f, 0.11f);
        Assert.False(request.isDone);

        request.Abort();

        // No frame runs between the abort and this check: it finishes the request and calls the
        // listener within the call itself.
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.Equal(1, completions);
        // The cancelled transfer may still end in the background; running more frames shows that
        // this does not complete the request a second time.
        Host.Frame(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, HttpRequest.RunningCount);
    }

    /// <summary>
    /// The first value picks the form of the address in the test below, the second is the expected
    /// error, null where the file must be read.
    /// </summary>
    public static TheoryData<string, string?> LocalAddresses => new()
    {
        { "file", null },
        { "plain", null },
        { "missing", "File not found" },
        { "relative", "Malformed URL" },
        { "ftp", "Unsupported Protocol" },
    };

    [Theory]
    [MemberData(nameof(LocalAddresses))]
    public void Local_files_are_fetched_through_the_same_interface(string form, string? expectedError)
    {
        // The space in the folder name makes the file URL case prove that escaping and unescaping
        // match.
        var file = Path.Combine(TempRoot, "Stream Assets", "Version.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var content = "\uFEFF{\"Version\":\"1.2.5\"}";
        // The encoder adds no byte order mark of its own, so the file holds exactly the one that
        // starts the content.
        File.WriteAllText(file, content, new UTF8Encoding(false));
        var url = form switch
        {
            "file" => PlatformPaths.ToFileUrl(file),
            "plain" => file,
            "missing" => Path.Combine(TempRoot, "nothing.txt"),
            "relative" => "StreamingAssets/Version.txt",
            _ => "ftp://127.0.0.1/Version.txt",
        };

        var request = HttpRequest.Get(url);

        Assert.True(PumpUntil(() => request.isDone));
        Assert.Equal(expectedError, request.error);
        if (expectedError != null) return;
        Assert.Equal(200, request.responseCode);
        // The text loses the byte order mark, which would upset a JSON parser, while the bytes
        // below keep the file exactly as stored.
        Assert.Equal("{\"Version\":\"1.2.5\"}", request.text);
        Assert.Equal(File.ReadAllBytes(file), request.bytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void Requests_complete_again_in_a_new_world_after_a_reset()
    {
        using var server = LoopbackServer.Answering(200, "OK", "one");
        var first = HttpRequest.Get(server.Url());
        Assert.True(PumpUntil(() => first.isDone));

        ResetRegistry.ResetAll();
        PlatformPaths.Root = TempRoot;
        // The reset ends the old world, so a new host has to supply the frames in which the second
        // request can complete.
        using var host = new HeadlessHost();
        var second = HttpRequest.Get(server.Url());
        // The sleep gives the network real time between frames; 1000 rounds allow about 10 s
        // before the test fails.
        for (var i = 0; i < 1000 && !second.isDone; i++) { host.Frame(); Thread.Sleep(10); }

        Assert.True(second.isDone);
        Assert.Equal("one", second.text);
    }

    [Fact]
    public void A_reset_cancels_running_requests_without_calling_their_listeners()
    {
        using var server = LoopbackServer.Answering(200, "OK", "late", delayMs: 20000);
        var request = HttpRequest.Get(server.Url());
        var called = false;
        request.completed += _ => called = true;

        ResetRegistry.ResetAll();

        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        // Abort calls the listeners, but a reset must not: they belong to the world that is being
        // taken down.
        Assert.False(called);
        Assert.Equal(0, HttpRequest.RunningCount);
    }

    /// <summary>
    /// Empty on purpose: a coroutine needs a component to run on.
    /// </summary>
    private sealed class StepHost : MonoBehaviour { }
}
