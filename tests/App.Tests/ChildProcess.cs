using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace App.Tests;

/// <summary>The game or the standalone server run as a child process, with its output collected and signals sent to it.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();

    private ChildProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the game (WordHome.dll) with this data folder and these arguments.</summary>
    public static ChildProcess Game(string home, IDictionary<string, string?>? env = null, params string[] args) =>
        Start(Built("src", "App", "WordHome.dll"), home, env, args);

    /// <summary>Starts a copy of the game from another folder (one made by <see cref="CopyOfGame"/>).</summary>
    public static ChildProcess GameIn(string folder, string home, IDictionary<string, string?>? env = null, params string[] args) =>
        Start(System.IO.Path.Combine(folder, "WordHome.dll"), home, env, args);

    /// <summary>Copies the built game's folder (with its shipped packs and built-in resources) to <paramref name="folder"/>.</summary>
    public static void CopyOfGame(string folder)
    {
        var from = System.IO.Path.GetDirectoryName(Built("src", "App", "WordHome.dll"))!;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(System.IO.Path.Combine(folder, System.IO.Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, System.IO.Path.Combine(folder, System.IO.Path.GetRelativePath(from, file)), true);
    }

    /// <summary>Starts the standalone server (WordHome.Server.dll).</summary>
    public static ChildProcess Server(string home, params string[] args) =>
        Start(Built("src", "Server", "WordHome.Server.dll"), home, null, args);

    private static ChildProcess Start(string dll, string home, IDictionary<string, string?>? env, string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost());
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["WORDHOME_HOME"] = home;
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return new ChildProcess(psi);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public string Output { get { lock (_out) return _out.ToString(); } }
    public string Errors { get { lock (_err) return _err.ToString(); } }

    public void Signal(PosixSignal signal)
    {
        var number = signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentException("signal") };
        Assert.Equal(0, kill(_process.Id, number));
    }

    /// <summary>Waits for the exit; false when the child still runs after the time given.</summary>
    public bool WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within)) return false;
        _process.WaitForExit(); // the last output lines
        return true;
    }

    /// <summary>Waits until the condition holds or the time is up.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>A built assembly: tests/App.Tests/bin/&lt;configuration&gt;/&lt;framework&gt;/ -> src/X/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string Built(string top, string project, string file)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, top, project, "bin", configuration, framework, file);
        Assert.True(File.Exists(dll), $"not built: {dll}");
        return dll;
    }

    public static string RepoRoot()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        return here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>Steps of scripts the tests play in the game.</summary>
public static class GameScripts
{
    /// <summary>From the start to the home, with the first chapter's tutorials kept as finished.</summary>
    public const string IntoHome = """
        waitfor UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn 3000
        guide-finish 10001 10002 10003 10004 10005
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn

        """;
}

/// <summary>A data folder of its own under the temporary folder, removed afterwards.</summary>
public sealed class TempHome : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wordhome-app-" + Guid.NewGuid().ToString("N")[..10]);

    public TempHome() => Directory.CreateDirectory(Path);

    public string Data(params string[] parts) => System.IO.Path.Combine(new[] { Path, "data" }.Concat(parts).ToArray());

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
