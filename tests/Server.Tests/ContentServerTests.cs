/*
 * Exercises the local content server over real HTTP: what it serves below /content, what it
 * refuses, and which listen addresses it takes. A test that needs files first calls PackedFolder,
 * which runs the packer inside the temporary folder, then hands the result to
 * LocalServer.StartAsync and sends requests through a Client. Unless a test names a URL itself,
 * the address is known only after the start, so requests are built from BaseUrl and ContentUrl.
 * The command line test starts no server and checks option parsing alone.
 */
using System.Net;
using System.Security.Cryptography;
using ContentPacker;
using Framework.Asset;

namespace Server.Tests;

public class ContentServerTests : TempFolderTest
{
    /// <summary>
    /// The packer adds a platform folder below OutFolder, so the folder to serve is the android
    /// one, not OutFolder itself. MakeContent has to run first because the packer reads what it
    /// writes.
    /// </summary>
    private string PackedFolder()
    {
        MakeContent();
        Packer.Run(new PackerOptions { ContentFolder = P("content"), OutFolder = P("site/StreamingAssets") });
        return P("site/StreamingAssets/android");
    }

    /// <summary>
    /// The short timeout turns a server that hangs into a failed test instead of a stalled run.
    /// </summary>
    private static HttpClient Client() => new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task The_version_file_and_every_pack_are_served_over_loopback()
    {
        var folder = PackedFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = folder });
        var baseUri = new Uri(server.BaseUrl);
        Assert.Equal("127.0.0.1", baseUri.Host);
        // Port 0 only asks the system for a free port, so BaseUrl must already carry the number
        // that was really bound.
        Assert.NotEqual(0, baseUri.Port);
        Assert.Equal(server.BaseUrl + "/content", server.ContentUrl);

        using var http = Client();
        var versionReply = await http.GetAsync(server.ContentUrl + "/Version.txt");
        Assert.Equal(HttpStatusCode.OK, versionReply.StatusCode);
        Assert.StartsWith("text/plain", versionReply.Content.Headers.ContentType!.ToString());
        var text = await versionReply.Content.ReadAsStringAsync();
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "Version.txt")), text);

        var info = AssetBundleVersionInfo.Parse(text)!;
        // Without this check an empty bundle list would skip the loop below and the test would
        // pass having fetched no pack.
        Assert.NotEmpty(info.GetAllBundles());
        foreach (var name in info.GetAllBundles())
        {
            var bytes = await http.GetByteArrayAsync(server.ContentUrl + "/" + name);
            // HashString is the lowercase hex MD5 of the pack's bytes, so hashing the downloaded
            // body proves both the listing and the transfer.
            Assert.Equal(info.GetAssetBundleInfo(name).HashString, Convert.ToHexStringLower(MD5.HashData(bytes)));
        }
    }

    [Fact]
    public async Task Missing_files_wrong_methods_and_other_paths_are_not_served()
    {
        var folder = PackedFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = folder });
        using var http = Client();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentUrl + "/no/such/bundle")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentUrl + "/texture")).StatusCode); // a folder
        // The file exists, but it is reachable only below /content; the same name at the server's
        // root must give 404.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseUrl + "/Version.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync(server.ContentUrl + "/Version.txt", new StringContent("x"))).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.DeleteAsync(server.ContentUrl + "/table")).StatusCode);
        // HEAD is the one method besides GET that is answered here. Its reply has no body, so the
        // length header is compared with the file on disk.
        var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.ContentUrl + "/table"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(new FileInfo(Path.Combine(folder, "table")).Length, head.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Each row is sent exactly as written. The rows cover plain and percent-encoded parent steps,
    /// absolute paths, a backslash, a dot file, a name in the wrong case and the bare folder.
    /// </summary>
    [Theory]
    [InlineData("/content/../secret.txt")]
    [InlineData("/content/../../secret.txt")]
    [InlineData("/content/%2e%2e/secret.txt")]
    [InlineData("/content/..%2fsecret.txt")]
    [InlineData("/content/..%2F..%2Fsecret.txt")]
    [InlineData("/content/texture/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/content/%2Fetc%2Fpasswd")]
    [InlineData("/content//etc/passwd")]
    [InlineData("/content/..\\secret.txt")]
    [InlineData("/content/.hidden")]
    [InlineData("/content/Table")]
    [InlineData("/content/")]
    public async Task Paths_that_escape_the_content_folder_are_refused(string rawPath)
    {
        var folder = PackedFolder();
        // The decoys lie one and two levels above the served folder, where the rows with one or
        // two parent steps would land. A path that got through would therefore return SECRET and
        // not just a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "secret.txt"), "SECRET");
        File.WriteAllText(P("site/secret.txt"), "SECRET");
        File.WriteAllText(Path.Combine(folder, ".hidden"), "SECRET");
        // The packed bundle is named "table", so this decoy is a second file only on a
        // case-sensitive file system; elsewhere it replaces the bundle.
        File.WriteAllText(Path.Combine(folder, "Table"), "SECRET");
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = folder });
        using var http = Client();
        // By default Uri tidies the path before sending: "/content/../secret.txt" would leave the
        // client as "/secret.txt" and the server would not see the parent step. This option keeps
        // the raw text.
        var uri = new Uri(server.BaseUrl + rawPath, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        var reply = await http.SendAsync(new HttpRequestMessage(HttpMethod.Get, uri));
        // Either status counts as a refusal, since a malformed path may be turned down before any
        // file lookup takes place.
        Assert.True(reply.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{rawPath} gave {reply.StatusCode}");
        Assert.DoesNotContain("SECRET", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_symbolic_link_inside_the_content_folder_is_not_followed()
    {
        var folder = PackedFolder();
        File.WriteAllText(P("outside.txt"), "SECRET");
        Directory.CreateDirectory(P("outside-dir"));
        File.WriteAllText(P("outside-dir/x"), "SECRET");
        File.CreateSymbolicLink(Path.Combine(folder, "link"), P("outside.txt"));
        // The linked folder covers a link in the middle of a path: in "dirlink/x" the last part is
        // an ordinary file and only its parent is a link.
        Directory.CreateSymbolicLink(Path.Combine(folder, "dirlink"), P("outside-dir"));
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = folder });
        using var http = Client();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentUrl + "/link")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentUrl + "/dirlink/x")).StatusCode);
    }

    /// <summary>
    /// A missing folder does not stop the server from starting; requests for content simply get
    /// 404.
    /// </summary>
    [Fact]
    public async Task Without_a_content_folder_nothing_is_served()
    {
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = P("missing") });
        using var http = Client();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.ContentUrl + "/Version.txt")).StatusCode);
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://192.168.1.20:5080")]
    [InlineData("http://10.0.0.1:80")]
    [InlineData("http://[::]:5080")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://example.com:5080")]
    [InlineData("http://*:5080")]
    [InlineData("https://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/sub")]
    [InlineData("not a url")]
    public async Task Only_loopback_addresses_are_accepted(string url)
    {
        // The folder "x" does not exist, but a missing folder alone is no error, so the exception
        // comes from the URL. ThrowsAsync wants exactly ArgumentException; a UriFormatException
        // from "not a url" would fail the test.
        await Assert.ThrowsAsync<ArgumentException>(async () =>
            await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = P("x"), Urls = { url } }));
    }

    [Fact]
    public async Task A_localhost_url_listens_on_127_0_0_1()
    {
        var folder = PackedFolder();
        // The port has to be known beforehand because the test compares the whole address, where
        // localhost must have become 127.0.0.1.
        var port = FreePort();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = folder, Urls = { $"http://localhost:{port}" } });
        Assert.Equal($"http://127.0.0.1:{port}", server.BaseUrl);
        using var http = Client();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}/content/Version.txt")).StatusCode);
    }

    [Fact]
    public void A_standalone_run_reads_its_options_from_the_command_line()
    {
        var o = Program.ReadOptions(new[] { "--content", P("c"), "--urls", "http://127.0.0.1:5080;http://localhost:5081" });
        Assert.Equal(P("c"), o.ContentFolder);
        Assert.Equal(new[] { "http://127.0.0.1:5080", "http://localhost:5081" }, o.Urls);
        Assert.Equal(7000, Program.ReadOptions(new[] { "--content", P("c"), "--port", "7000" }).Port);
        // ReadOptions itself rejects a non-loopback URL, a port that is not a number and an empty
        // command line, before any server is started.
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(new[] { "--content", P("c"), "--urls", "http://0.0.0.0:80" }));
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(new[] { "--content", P("c"), "--port", "abc" }));
        Assert.Throws<ArgumentException>(() => Program.ReadOptions(Array.Empty<string>()));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener must be stopped before
        // returning, or the server could not bind the same number.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
