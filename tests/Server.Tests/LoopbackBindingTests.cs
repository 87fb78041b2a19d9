using System.Diagnostics;

namespace Server.Tests;

/// <summary>The server never stays up on an address other machines can reach, whatever the environment adds.</summary>
public class LoopbackBindingTests : TempFolderTest
{
    private const string EndpointVariable = "Kestrel__Endpoints__Outside__Url";

    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    public async Task An_endpoint_from_the_environment_on_every_address_stops_the_server(string url)
    {
        Environment.SetEnvironmentVariable(EndpointVariable, url);
        try
        {
            var e = await Assert.ThrowsAsync<ArgumentException>(() =>
                LocalServer.StartAsync(new LocalServerOptions { ContentFolder = MakeContent() }));
            Assert.Contains("127.0.0.1 only", e.Message);
            Assert.Contains(url.Replace(":0", ""), e.Message);
        }
        finally { Environment.SetEnvironmentVariable(EndpointVariable, null); }
        // nothing of the refused server is left behind: a normal start works
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = MakeContent("again") });
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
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
    public void The_standalone_server_ends_with_a_clear_error_when_the_environment_binds_every_address()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "WordHome.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--content", MakeContent(), "--port", "0", "--db", P("data/gateway.db") }) psi.ArgumentList.Add(a);
        psi.Environment[EndpointVariable] = "http://0.0.0.0:0";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the server kept running: " + stdout.Result);
        }
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("127.0.0.1 only", stderr.Result);
        Assert.Contains("0.0.0.0", stderr.Result);
        Assert.DoesNotContain("local server on", stdout.Result);
    }
}
