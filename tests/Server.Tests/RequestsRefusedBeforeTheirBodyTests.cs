/*
 * Sends the gateway and the social sign-in requests that are wrong in their headers, body framing
 * or text, and checks the reply code, the log and the number of stored accounts. Faults that
 * HttpClient would not send go out as hand-written HTTP: Head builds the request head and Raw
 * writes it to a socket and collects the reply. Most refusals still arrive with HTTP status 200,
 * so the tests look at the code inside the JSON body. The server and the signed headers use the
 * shared test clock, which the test of the account bound moves forward.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// The gateway and the social sign-in judge a request's headers before they read its body, read a body once within
/// its limit, and answer a body that is broken as HTTP (a chunk size that is no number) on one log line without a
/// stack trace; the social sign-in takes the gateway's signed headers, refuses text that is not readable with a clear
/// code and makes new accounts within a bound.
/// </summary>
public class RequestsRefusedBeforeTheirBodyTests : GatewayClientTest
{
    /// <summary>
    /// The framing argument is one or more complete header lines with their own line ends, such as
    /// "Content-Length: 8000000\r\n"; without the final line end the next header would run into it.
    /// </summary>
    private static string Head(string path, IReadOnlyDictionary<string, string> headers, string framing)
    {
        var sb = new StringBuilder($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n{framing}");
        foreach (var (k, v) in headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        return sb.Append("\r\n").ToString();
    }

    /// <summary>Sends raw bytes and reads the reply until the server ends it (or the time is up); the status and body.</summary>
    private static async Task<(int status, string body, TimeSpan took)> Raw(LocalServer server, string request, TimeSpan within)
    {
        var uri = new Uri(server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        var clock = Stopwatch.StartNew();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // The limit covers reading only; when it runs out, Raw does not fail but returns whatever
        // has arrived.
        using var cut = new CancellationTokenSource(within);
        var reply = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var n = await stream.ReadAsync(buffer, cut.Token);
                // Zero bytes mean that the server closed the connection.
                if (n <= 0) break;
                reply.Write(buffer, 0, n);
                var text = Encoding.UTF8.GetString(reply.ToArray());
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                // The blank line that ends the headers has not arrived yet, so no length can be
                // judged.
                if (end < 0) continue;
                var length = System.Text.RegularExpressions.Regex.Match(text, "(?i)content-length: *([0-9]+)");
                // The 4 is the blank line's own length: with end at 100 and a declared length of
                // 50, the reply is complete at 154 characters. Without a declared length the loop
                // runs until the close or the time limit, since the server may keep the connection
                // open.
                if (length.Success && text.Length - end - 4 >= int.Parse(length.Groups[1].Value)) break;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        var all = Encoding.UTF8.GetString(reply.ToArray());
        // In "HTTP/1.1 200 OK" the status stands at positions 9 to 11; -1 means that no status
        // line came back.
        var status = all.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(all.AsSpan(9, 3)) : -1;
        var bodyAt = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyAt < 0 ? "" : all[(bodyAt + 4)..], clock.Elapsed);
    }

    [Theory]
    [InlineData("/gateway", "unsigned")]
    [InlineData("/gateway", "wrong application")]
    [InlineData("/gateway", "old time")]
    [InlineData("/social/login", "unsigned")]
    public async Task A_request_that_fails_its_headers_is_answered_without_waiting_for_its_8_MB_body(string path, string fault)
    {
        // The server is given a fixed application id, so that "other" counts as the wrong one.
        await using var server = await Start(o => o.Appid = GatewayClient.Appid);
        // Each case has one fault: the unsigned headers carry the right id and the current time,
        // the other two are signed with the development key and differ in id or in being an hour
        // old.
        var headers = fault switch
        {
            "unsigned" => new Dictionary<string, string> { ["appid"] = GatewayClient.Appid, ["time"] = _clock.Seconds.ToString() },
            "wrong application" => GatewayClient.Headers("other", _clock.Seconds, GatewayOptions.DevelopmentSigningKey),
            _ => GatewayClient.Headers(GatewayClient.Appid, _clock.Seconds - 3600, GatewayOptions.DevelopmentSigningKey),
        };
        // the body is announced and never sent: a server that read it first would wait for it
        var (status, body, took) = await Raw(server, Head(path, headers, "Content-Length: 8000000\r\n"), TimeSpan.FromSeconds(10));
        Assert.Equal(200, status);
        var code = GatewayClient.Code(JsonNode.Parse(body)!.AsObject());
        Assert.Equal(fault switch { "wrong application" => ReplyCode.VerifyFail, "old time" => ReplyCode.TimeError, _ => ReplyCode.SignError }, code);
        // Half of the time Raw may wait, so an answer that came only when the reading was cut off
        // cannot pass.
        Assert.True(took < TimeSpan.FromSeconds(5), $"the answer took {took.TotalSeconds:F1} s");
        Assert.Equal(0, server.Gateway.Accounts.Store.SocialAccountCount());
    }

    [Theory]
    [InlineData("declared", "", ReplyCode.Ok)]
    [InlineData("chunked", "", ReplyCode.Ok)]
    [InlineData("declared", "x", ReplyCode.JsonError)]
    [InlineData("chunked", "{}", ReplyCode.JsonError)]
    [InlineData("declared", "\"\xff\"", ReplyCode.JsonError)]
    public async Task A_large_signed_body_is_read_once_whole_or_chunked_and_judged_as_a_small_one(string framing, string after, int code)
    {
        await using var server = await Start();
        // The text in after follows a complete object, so "x" or a second "{}" makes the body
        // invalid only at its very end, after 3 MB of padding.
        var text = "{\"name\":\"QPing\",\"pad\":\"" + new string('x', 3 * 1024 * 1024) + "\"}" + after;
        // Latin-1 writes the character ff as the single byte FF, which is not valid UTF-8;
        // encoding as UTF-8 would turn it into two valid bytes.
        var bytes = Encoding.Latin1.GetBytes(text);
        using var content = framing == "declared" ? (HttpContent)new ByteArrayContent(bytes) : new StreamContent(new MemoryStream(bytes));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        if (framing == "chunked") content.Headers.ContentLength = null;
        using var msg = new HttpRequestMessage(HttpMethod.Post, server.GatewayUrl) { Content = content };
        // Makes the client send chunks instead of declaring a length, so the server learns the
        // size only by reading.
        if (framing == "chunked") msg.Headers.TransferEncodingChunked = true;
        foreach (var (k, v) in _client.Signed()) msg.Headers.TryAddWithoutValidation(k, v);
        using var http = new HttpClient();
        using var reply = await http.SendAsync(msg);
        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal(code, GatewayClient.Code(JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject()));
    }

    [Theory]
    [InlineData("/gateway")]
    [InlineData("/social/login")]
    public async Task A_chunk_size_that_is_no_number_is_answered_and_logged_on_one_line_without_a_stack_trace(string path)
    {
        var log = new KeptLog();
        await using var server = await Start(log: log);
        // "ZZ" stands where a hexadecimal chunk size belongs, so the headers pass and the fault
        // shows only when the body is read.
        var (status, body, _) = await Raw(server, Head(path, _client.Signed(), "Transfer-Encoding: chunked\r\n") + "ZZ\r\n{\"name\":\"QPing\"}\r\n0\r\n\r\n",
            TimeSpan.FromSeconds(10));
        // Either answer is accepted: a plain HTTP 400, or a 200 whose body carries the code for
        // malformed JSON.
        Assert.True(status is 200 or 400, $"status {status}");
        if (status == 200) Assert.Equal(ReplyCode.JsonError, GatewayClient.Code(JsonNode.Parse(body)!.AsObject()));
        var lines = log.Lines;
        // Looks for a trace in both places: an exception handed to the logger, and stack frames
        // written into the message text.
        Assert.DoesNotContain(lines, l => l.exception != null || l.text.Contains("\n   at ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.text.Contains("the request body could not be read", StringComparison.Ordinal));
        // the server goes on answering
        Assert.Equal(ReplyCode.Ok, GatewayClient.Code(await _client.Post(server.GatewayUrl, GameGateway.PingOperation)));
    }

    /// <summary>
    /// The escapes are well-formed JSON but name half of a surrogate pair: a first half as a value,
    /// a second half in a property name, and a second half in the middle of a text.
    /// </summary>
    [Theory]
    [InlineData("""{"credential":"\ud800"}""")]
    [InlineData("""{"credential":"ok","\udc00":1}""")]
    [InlineData("""{"credential":"a\udfffb"}""")]
    public async Task A_social_sign_in_whose_text_is_not_readable_gets_the_malformed_body_code_and_no_stack_trace(string body)
    {
        var log = new KeptLog();
        await using var server = await Start(log: log);
        var (status, text) = await _client.PostRaw(server.BaseUrl + SocialLoginEndpoint.Path, body, _client.Signed());
        Assert.Equal(200, status);
        Assert.Equal(ReplyCode.JsonError, GatewayClient.Code(JsonNode.Parse(text)!.AsObject()));
        Assert.DoesNotContain(log.Lines, l => l.exception != null);
        Assert.Equal(0, server.Gateway.Accounts.Store.SocialAccountCount());
    }

    [Fact]
    public async Task New_accounts_are_made_within_their_bound_and_the_bound_refills_with_time()
    {
        // Three a minute means one new account every 20 seconds once the bound is used up.
        await using var server = await Start(o => o.Accounts.NewAccountsPerMinute = 3);
        async Task<int> SignIn() => GatewayClient.Code(JsonNode.Parse((await _client.PostRaw(server.BaseUrl + SocialLoginEndpoint.Path, "{}", _client.Signed())).text)!.AsObject());
        async Task<int> Guest(string device) => GatewayClient.Code(await _client.Post(server.GatewayUrl, AccountOperations.Login,
            fields: new JsonObject { ["type"] = "guest", ["deviceid"] = device }));

        // The calls run in the order written and use up the bound of three; guests and social
        // sign-ins draw on the same one.
        Assert.Equal(new[] { 0, 0, 0 }, new[] { await SignIn(), await Guest("d-1"), await SignIn() });
        Assert.Equal(AccountOperations.TryLater, await SignIn());
        Assert.Equal(AccountOperations.TryLater, await Guest("d-2"));
        // a known device still logs in
        Assert.Equal(0, await Guest("d-1"));
        // Only the two accepted sign-ins are stored; the refused one left nothing, and the guest
        // is not counted as a social account.
        Assert.Equal(2, server.Gateway.Accounts.Store.SocialAccountCount());

        // 20 seconds bring back one account, which d-2 takes, so the sign-in right after it is
        // refused again.
        _clock.Now += TimeSpan.FromSeconds(20);
        Assert.Equal(0, await Guest("d-2"));
        Assert.Equal(AccountOperations.TryLater, await SignIn());
        _clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(0, await SignIn());
    }
}
