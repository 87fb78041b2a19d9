namespace Game.Tests;

/// <summary>The test probes built beside this test project, started as child processes.</summary>
public static class ChildProbe
{
    /// <summary>The built probe <paramref name="name"/>: tests/NAME/bin/&lt;configuration&gt;/&lt;framework&gt;/NAME.dll, as this project's output.</summary>
    public static string Dll(string name)
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ -> tests/NAME/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var testsFolder = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsFolder, name, "bin", here.Parent!.Name, here.Name, name + ".dll");
        Assert.True(File.Exists(dll), $"probe not built: {dll}");
        return dll;
    }

    /// <summary>The dotnet host that runs this test process.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
