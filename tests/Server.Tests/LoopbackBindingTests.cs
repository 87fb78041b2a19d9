/*
 * Gives the server listening addresses through environment variables and checks that it refuses to
 * start or stays on 127.0.0.1. The in-process tests first occupy a port through HoldPort and aim
 * the variable at it, so a bind that came too early would show up as a different error.
 * EnvironmentScope changes the variables of the whole test process, so it has to stay open until
 * the server has started and be disposed afterwards. The last test runs the server as a child
 * process and judges it by exit code and output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Server.Tests;

/// <summary>The server never stays up on an address other machines can reach, whatever the environment adds.</summary>
public class LoopbackBindingTests : TempFolderTest
{
    /// <summary>
    /// The double underscore stands for a colon in configuration keys, so this arrives as
    /// Kestrel:Endpoints:Outside:Url, the form the error message is checked for.
    /// </summary>
    private const string EndpointVariable = "Kestrel__Endpoints__Outside__Url";

    /// <summary>Sets environment variables until disposed, then restores them.</summary>
    private sealed class EnvironmentScope : IDisposable
    {
        /// <summary>
        /// A null in was records that the variable did not exist before.
        /// </summary>
        private readonly List<(string name, string? was)> _saved = new();

        public EnvironmentScope(params (string name, string? value)[] vars)
        {
            foreach (var (name, value) in vars)
            {
                // The old value has to be read before the next line overwrites it, or Dispose
                // would restore the test's own value.
                _saved.Add((name, Environment.GetEnvironmentVariable(name)));
                Environment.SetEnvironmentVariable(name, value);
            }
        }

        public void Dispose()
        {
            // Setting a variable to null removes it, so one that was absent before is absent
            // again.
            foreach (var (name, was) in _saved) Environment.SetEnvironmentVariable(name, was);
        }
    }

    /// <summary>A listener on every address (IPv4 and IPv6) holding a free port: binding that port again fails as in use.</summary>
    private static TcpListener HoldPort(out int port)
    {
        var holder = new TcpListener(IPAddress.IPv6Any, 0);
        holder.Server.DualMode = true;
        holder.Start();
        // Port 0 asked the system to choose, so the real number is known only after Start.
        port = ((IPEndPoint)holder.LocalEndpoint).Port;
        return holder;
    }

    // the port of each address is held by another listener: a server that bound it before checking would fail with
    // the port in use instead of refusing it
    [Theory]
    [InlineData(EndpointVariable, "http://0.0.0.0:{0}")]
    [InlineData(EndpointVariable, "http://[::]:{0}")]
    [InlineData(EndpointVariable, "http://example.com:{0}")]
    [InlineData("ASPNETCORE_Kestrel__Endpoints__Outside__Url", "http://*:{0}")]
    public async Task An_endpoint_setting_on_another_address_is_refused_before_anything_binds(string variable, string url)
    {
        using var holder = HoldPort(out var port);
        var address = string.Format(url, port);
        using (new EnvironmentScope((variable, address)))
        {
            var e = await Assert.ThrowsAsync<ArgumentException>(() =>
                LocalServer.StartAsync(new LocalServerOptions { ContentFolder = MakeContent() }));
            Assert.Contains("127.0.0.1 only", e.Message);
            Assert.Contains("Kestrel:Endpoints:Outside:Url asks for " + address, e.Message);
            Assert.Contains("it has not started", e.Message);
        }
    }

    [Fact]
    public async Task Hosting_urls_from_the_environment_never_take_the_place_of_the_servers_address()
    {
        using var holder = HoldPort(out var port);
        // The second variable tells ASP.NET Core to prefer the hosting URLs over addresses set on
        // the server, so both together press hardest against the fixed address.
        using var env = new EnvironmentScope(("ASPNETCORE_URLS", $"http://0.0.0.0:{port}"), ("ASPNETCORE_PREFERHOSTINGURLS", "true"));
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = MakeContent() });
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        // A different port shows that the variable was not merely rewritten to loopback with its
        // port kept.
        Assert.NotEqual($"http://127.0.0.1:{port}", server.BaseUrl);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://*:5080", false)]
    public void Bound_addresses_are_told_apart(string address, bool loopback) =>
        Assert.Equal(loopback, LocalServer.IsLoopbackAddress(address));

    [Fact]
    public async Task The_standalone_server_ends_with_a_clear_error_when_the_environment_binds_every_address()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "WordHome.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--content", MakeContent(), "--port", "0", "--db", P("data/gateway.db") }) psi.ArgumentList.Add(a);
        // Changes the child's environment only. Port 0 rules out a port in use as the reason for
        // the exit.
        psi.Environment[EndpointVariable] = "http://0.0.0.0:0";
        using var p = Process.Start(psi)!;
        // Both pipes are read from before the wait: a child that fills an unread pipe blocks and
        // would never exit.
        var stderrRead = p.StandardError.ReadToEndAsync();
        var stdoutRead = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // Killing the process tree closes the pipes, which lets the pending read of stdout
            // finish for the message.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the server kept running: " + await stdoutRead);
        }
        var (stderr, stdout) = (await stderrRead, await stdoutRead);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("127.0.0.1 only", stderr);
        Assert.Contains("0.0.0.0", stderr);
        Assert.Contains("it has not started", stderr);
        Assert.DoesNotContain("local server on", stdout);
    }
}
