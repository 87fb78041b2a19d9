using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>
/// Raylib is named only behind the engine's own interfaces: in the window backend folder and the audio backend file.
/// Every other source of the engine, the app, the game, the server, the tools and the tests reaches it through those interfaces.
/// </summary>
public sealed class RaylibSeamTests
{
    /// <summary>Where Raylib may be named, relative to the repository root ('/' separated; a trailing '/' takes a folder).</summary>
    private static readonly string[] Allowed =
    {
        "src/Engine/Rendering/Raylib/",
        "src/Engine/Audio/RaylibAudio.cs",
        "src/Engine/Engine.csproj", // the package reference: the engine is the one project of the game linking Raylib
        "tools/PlainWindow/", // the window benchmark's baseline: a plain Raylib-cs program, no engine code
        "tests/Engine.Tests/RaylibSeamTests.cs", // this scan, which spells out what it looks for
    };

    /// <summary>The folders scanned: every project that ships, builds or tests the game.</summary>
    private static readonly string[] Scanned = { "src", "tools", "tests" };

    // the library in any spelling: its namespace, its classes, our wrappers of it, its package (Raylib_cs, Raylib., RaylibWindow, Raylib-cs) or rlgl
    private static readonly Regex Mention = new(@"raylib|\brlgl\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    [Fact]
    public void No_source_outside_the_backends_names_raylib()
    {
        var root = RepoRoot();
        var offenders = new List<string>();
        var scanned = 0;
        foreach (var file in SourceFiles(root))
        {
            var rel = Relative(root, file);
            if (IsAllowed(rel)) continue;
            scanned++;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (Mention.IsMatch(lines[i])) offenders.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(scanned > 100, $"only {scanned} source files found under {root}");
        Assert.True(offenders.Count == 0, "Raylib named outside its backends:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void The_backends_that_may_name_raylib_are_where_the_scan_expects_them()
    {
        // a moved backend would leave the allowance pointing nowhere and the scan flagging the new place
        var root = RepoRoot();
        foreach (var allowed in Allowed)
        {
            var path = Path.Combine(root, allowed.TrimEnd('/'));
            var files = allowed.EndsWith('/') ? Directory.GetFiles(path, "*.cs") : new[] { path };
            Assert.NotEmpty(files);
            Assert.Contains(files, f => Mention.IsMatch(File.ReadAllText(f)));
        }
    }

    [Fact]
    public void Projects_above_the_engine_cannot_compile_against_raylib()
    {
        // the engine's package reference keeps the library's compile assets to itself: a game, app or tool source
        // naming Raylib fails to build instead of waiting for this scan
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "src/Engine/Engine.csproj"));
        var reference = project.Descendants("PackageReference").Single(e => (string?)e.Attribute("Include") == "Raylib-cs");
        var hidden = ((string?)reference.Attribute("PrivateAssets") ?? "").Split(';', StringSplitOptions.TrimEntries);
        Assert.Contains("compile", hidden, StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_window_benchmarks_plain_baseline_holds_no_code_of_ours()
    {
        // the baseline stands for a program written straight on Raylib-cs: no project of ours, no source brought in
        var dir = Path.Combine(RepoRoot(), "tools", "PlainWindow");
        var project = File.ReadAllText(Path.Combine(dir, "PlainWindow.csproj"));
        Assert.DoesNotContain("ProjectReference", project);
        Assert.DoesNotContain("<Compile", project);
        var sources = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Relative(dir, f).StartsWith("bin/") && !Relative(dir, f).StartsWith("obj/")).ToList();
        Assert.NotEmpty(sources);
        foreach (var f in sources)
            Assert.DoesNotMatch(@"\busing\s+(static\s+)?(Engine|Game|Framework|Server|Bench|EngineCore)\b", File.ReadAllText(f));
    }

    private static bool IsAllowed(string rel) =>
        Allowed.Any(a => a.EndsWith('/') ? rel.StartsWith(a, StringComparison.Ordinal) : rel == a);

    private static IEnumerable<string> SourceFiles(string root)
    {
        foreach (var folder in Scanned)
        {
            var dir = Path.Combine(root, folder);
            Assert.True(Directory.Exists(dir), $"missing {folder}");
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file);
                if (ext is not (".cs" or ".csproj" or ".props" or ".targets")) continue;
                var rel = Relative(root, file);
                if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                yield return file;
            }
        }
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }
}
