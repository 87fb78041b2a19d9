/*
 * Asks ContentFiles for paths it must refuse and compares the single log line with the escaped
 * form expected. ListLogger keeps the formatted messages in memory, so the test sees the text as a
 * log would print it.
 */
using Microsoft.Extensions.Logging;

namespace Server.Tests;

/// <summary>The server writes a refused content path into its log with its control characters escaped.</summary>
public sealed class RefusedContentPathLogTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wordhome-content-" + Guid.NewGuid().ToString("N")[..10]);

    public RefusedContentPathLogTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Backslashes are doubled as well, so a path containing a backslash and the letter n stays
    /// distinct from one containing a line break.
    /// </summary>
    [Theory]
    [InlineData("x\r\ninfo: Server.Content[0] forged line", "x\\r\\ninfo: Server.Content[0] forged line")]
    [InlineData("bad\u001b[2Jname", "bad\\u001b[2Jname")]
    [InlineData("..\\..\\etc\npasswd", "..\\\\..\\\\etc\\npasswd")]
    public void A_refused_path_is_logged_on_one_line(string path, string logged)
    {
        var log = new ListLogger();
        Assert.Null(new ContentFiles(_root, log).Resolve(path));
        var line = Assert.Single(log.Lines);
        Assert.Equal($"refused content path '{logged}'", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
    }

    private sealed class ListLogger : ILogger
    {
        public List<string> Lines { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts every level, so the test does not depend on the level the refusal is logged at.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
