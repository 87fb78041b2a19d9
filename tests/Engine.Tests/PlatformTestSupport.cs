/*
 * Supplies the base class for tests that touch platform folders and a small HTTP server for tests
 * that need a network peer. PlatformTest gives each test its own temp folder as PlatformPaths.Root
 * and deletes it afterwards. LoopbackServer accepts connections in the background, and each one is
 * served by its own task, which parses one request, records it and calls the handler. Disposing
 * the server cancels the shared token, which ends the accept loop and pending reads, and then
 * waits a limited time for open connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>A fresh world plus a private folder that stands in for every platform folder.</summary>
public abstract class PlatformTest : EngineTest
{
    protected readonly string TempRoot;

    protected PlatformTest()
    {
        TempRoot = Path.Combine(Path.GetTempPath(), "wordhome-tests-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(TempRoot);
        PlatformPaths.Root = TempRoot;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still in use or protected must not fail a test that has passed, so the folder is
        // then left behind.
        try { Directory.Delete(TempRoot, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs frames, with a short real pause between them, until the condition holds; bounded.</summary>
    protected bool PumpUntil(Func<bool> condition, int maxFrames = 1000)
    {
        // The defaults allow at least ten seconds of real time, 1000 pauses of 10 ms, which gives
        // background work a chance to finish between frames.
        for (var i = 0; i < maxFrames; i++)
        {
            Host.Frame();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        // Looks once more, because the condition may have become true during the last pause.
        return condition();
    }
}

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with an ephemeral port. Each connection's request is read (head and body) and handed to
/// the handler, which writes whatever raw reply the test wants.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<ReceivedRequest, NetworkStream, CancellationToken, Task> _handler;
    private readonly List<Task> _connections = new();
    /// <summary>
    /// Connection tasks add to this list under a lock on the list itself, so code that reads it
    /// while requests may arrive needs the same lock.
    /// </summary>
    public readonly List<ReceivedRequest> Received = new();

    public LoopbackServer(Func<ReceivedRequest, NetworkStream, CancellationToken, Task> handler)
    {
        _handler = handler;
        // Port 0 lets the system choose a free port. The number is known once the listener has
        // started, so Port is read after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";
    public CancellationToken Stopping => _stop.Token;

    /// <summary>A server that answers every request with the status, body and optional delay.</summary>
    public static LoopbackServer Answering(int status, string reason, string body, int delayMs = 0) =>
        new(async (_, stream, token) =>
        {
            // The token cuts the delay short when the server is disposed.
            if (delayMs > 0) await Task.Delay(delayMs, token);
            await WriteReply(stream, status, reason, Encoding.UTF8.GetBytes(body), token);
        });

    public static async Task WriteReply(NetworkStream stream, int status, string reason, byte[] body, CancellationToken token)
    {
        // Content-Length counts encoded bytes and not characters: a body of "é" has length 2 in
        // UTF-8. The connection is announced as closing because Serve handles one request and then
        // disposes the client.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of this loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_connections) _connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, _stop.Token);
                if (request == null) return;
                lock (Received) Received.Add(request);
                await _handler(request, stream, _stop.Token);
            }
            catch (Exception) { /* the client went away or the server stopped */ }
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headEnd;
        // The search runs over the whole buffer after each read, because the blank line that ends
        // the head can be split between two reads.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(one, token);
            if (n <= 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            // Gives up on a head that has not ended within 1,048,576 bytes; the caller then closes
            // the connection without recording a request.
            if (buffer.Count > 1 << 20) return null;
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // A repeated header keeps its last value, and lookups ignore case. Lines without a
            // name before the colon are skipped.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A missing or unreadable length counts as 0, so nothing more is read, but body bytes that
        // came with the head are kept.
        var length = headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out var l) ? l : 0;
        // Skips the four bytes of the blank line: for "GET / HTTP/1.1" the head ends at 14 and the
        // body starts at 18.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(one, token);
            // A client that closes early leaves a body shorter than announced, which is still
            // passed on.
            if (n <= 0) break;
            body.AddRange(one.AsSpan(0, n).ToArray());
        }
        return new ReceivedRequest(lines[0], headers, body.ToArray());
    }

    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Task[] open;
        // The tasks are copied so that the wait below does not hold the lock the accept loop
        // needs.
        lock (_connections) open = _connections.ToArray();
        try { Task.WaitAll(open, TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

public sealed record ReceivedRequest(string RequestLine, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
