using System.Text;
using Engine.Runtime;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Server.Tests;

/// <summary>A temporary folder with a small content tree, removed after the test; statics are reset around it.</summary>
public abstract class TempFolderTest : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "server-tests-" + Guid.NewGuid().ToString("N"));

    protected TempFolderTest()
    {
        ResetRegistry.ResetAll();
        Directory.CreateDirectory(Root);
    }

    public virtual void Dispose()
    {
        ResetRegistry.ResetAll();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    protected string P(string rel) => Path.Combine(Root, rel);

    protected string Write(string rel, string text)
    {
        var p = P(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text, new UTF8Encoding(false));
        return p;
    }

    public const string CoinSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="48" viewBox="0 0 64 48">
          <circle cx="32" cy="24" r="20" fill="#F7B733"/>
        </svg>
        """;

    /// <summary>Tables, level data, art, a template, fonts (not packed) and a folder the configuration does not name.</summary>
    protected string MakeContent(string name = "content")
    {
        Write(name + "/Table/Task.json", "[{\"Id\":1,\"Name\":\"Paint the fence\"}]");
        Write(name + "/Table/GoodsId.json", "{\"Coin\":16}");
        Write(name + "/Table/notes.md", "not an asset");
        Write(name + "/Table/LevelData/Level_En.json", "{\"Language\":\"En\"}");
        Write(name + "/LevelData/bonus.json", "[\"ab\"]");
        Write(name + "/art/Texture/ItemIcon/Coin.svg", CoinSvg);
        Write(name + "/art/Texture/ItemIcon/Star.svg", CoinSvg.Replace("#F7B733", "#4FA3E0"));
        Write(name + "/templates/UIs/FunctionUIs/FlyItem.json", "{\"builder\":\"FlyItem\",\"settings\":{\"layer\":2}}");
        Write(name + "/fonts/Round.ttf", "font bytes");
        Write(name + "/Extra/readme.txt", "loose");
        Write(name + "/README.md", "about the content");
        return P(name);
    }
}

/// <summary>A gateway test: a client whose clock is the test's, and a local server started on that clock.</summary>
public abstract class GatewayClientTest : TempFolderTest
{
    protected readonly TestClock _clock = new();
    protected readonly GatewayClient _client = new();

    protected GatewayClientTest()
    {
        _client.Time = () => _clock.Seconds;
    }

    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Starts a server with no content on the test's clock; <paramref name="configure"/> may change the gateway's options,
    /// and <paramref name="log"/> keeps its log lines instead of the console.
    /// </summary>
    protected Task<LocalServer> Start(Action<GatewayOptions>? configure = null, KeptLog? log = null)
    {
        var gateway = new GatewayOptions { Clock = _clock };
        configure?.Invoke(gateway);
        return LocalServer.StartAsync(new LocalServerOptions
        {
            ContentFolder = P("none"), Gateway = gateway, LogTo = log,
            MinimumLogLevel = log == null ? Microsoft.Extensions.Logging.LogLevel.Warning : Microsoft.Extensions.Logging.LogLevel.Information,
        });
    }
}

/// <summary>The server's log lines as a test sees them: level, text, and the exception when one came with the line.</summary>
public sealed class KeptLog : Microsoft.Extensions.Logging.ILoggerProvider, Microsoft.Extensions.Logging.ILogger
{
    private readonly List<(Microsoft.Extensions.Logging.LogLevel level, string text, Exception? exception)> _lines = new();

    public IReadOnlyList<(Microsoft.Extensions.Logging.LogLevel level, string text, Exception? exception)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => this;
    public void Dispose() { }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        lock (_lines) _lines.Add((logLevel, formatter(state, exception), exception));
    }
}
