using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// A test probe built beside this test project, run as a child process: its output lines are collected as they come,
/// and disposing it kills it when it still runs and waits until its output is read to the end.
/// </summary>
public sealed class ChildProbe : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task<string> _errors;
    private readonly Func<string, bool> _awaited;
    private readonly ManualResetEventSlim _seen = new();

    private ChildProbe(string name, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, Func<string, bool> awaited)
    {
        _awaited = awaited;
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll(name));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines) _lines.Add(e.Data);
            if (_awaited(e.Data)) _seen.Set();
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the probe <paramref name="name"/> with the arguments and environment; <paramref name="awaited"/> picks the line <see cref="WaitForLine"/> waits for.</summary>
    public static ChildProbe Start(string name, IEnumerable<string> args, Func<string, bool> awaited, IReadOnlyDictionary<string, string>? environment = null)
        => new(name, args, environment, awaited);

    /// <summary>Waits until the probe has written the awaited line.</summary>
    public bool WaitForLine(TimeSpan timeout) => _seen.Wait(timeout);

    /// <summary>Waits until the probe has ended by itself.</summary>
    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>What the probe wrote to its error stream, or "no answer" while it still runs.</summary>
    public string ErrorsSoFar => _process.HasExited ? _errors.Result : "no answer";

    /// <summary>Stops the probe (killed when it still runs) and gives every line it wrote, then its error stream.</summary>
    public (List<string> Lines, string Errors) Stop()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(30000);
        _process.WaitForExit(); // drains the output
        lock (_lines) return (_lines.ToList(), _errors.Result);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        _seen.Dispose();
    }

    /// <summary>The built probe <paramref name="name"/>: tests/NAME/bin/&lt;configuration&gt;/&lt;framework&gt;/NAME.dll, as this project's output.</summary>
    private static string Dll(string name)
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ -> tests/NAME/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var testsFolder = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsFolder, name, "bin", here.Parent!.Name, here.Name, name + ".dll");
        Assert.True(File.Exists(dll), $"probe not built: {dll}");
        return dll;
    }

    // the dotnet host that runs this test process
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
