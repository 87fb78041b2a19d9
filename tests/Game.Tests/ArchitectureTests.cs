using System.Xml.Linq;

namespace Game.Tests;

/// <summary>
/// The game's code depends one way. Between projects the compiler holds it: each project references only the one
/// before it (Foundation → State → UI → Features → Flow), so a name a later project declares does not compile in an
/// earlier one. Inside a project its subsystem folders keep their order too: a folder names only what an earlier
/// folder of the project declares, no partial type or partial method has parts in two folders, and every partial
/// method has its implementation. There is no list of exceptions: an early class that needs a later subsystem asks
/// through an interface, a bus event or an extension member that the later one provides.
/// </summary>
public class ArchitectureTests
{
    private static readonly Lazy<IReadOnlyList<(string project, SourceReferenceMap map)>> Maps = new(() =>
        ArchitectureOrder.Projects
            .AsParallel().AsOrdered()
            .Select(p => (p.Project, SourceReferenceMap.Read(ProjectRoot(p.Project), ArchitectureOrder.Earlier(p.Project))))
            .ToList());

    private static string ProjectRoot(string project) => Path.Combine(SourceReferenceMap.RepositoryRoot(), "src", project);

    /// <summary>Everything wrong with the order inside one project, one line each.</summary>
    private static List<string> Offences(string project, SourceReferenceMap map) =>
        Offences(project, map, folder => ArchitectureOrder.Rank(project, folder));

    private static List<string> Offences(string project, SourceReferenceMap map, Func<string, int> rank)
    {
        var found = new List<string>();
        foreach (var r in map.References)
            if (rank(r.SymbolFolder) > rank(r.FileFolder))
                found.Add($"{project}/{r.File}:{r.Line} names {r.Symbol} of the later folder {r.SymbolFolder}/");
        foreach (var t in map.SpreadTypes)
            found.Add($"{project}: the partial type {t.Symbol} has parts in several folders: {string.Join(", ", t.Files)}");
        foreach (var m in map.SpreadMethods)
            found.Add($"{project}: the partial method {m.Symbol} is declared and implemented in different folders: {string.Join(", ", m.Files)}");
        foreach (var m in map.EmptyMethods)
            found.Add($"{project}: the partial method {m.Symbol} has no implementation, so its calls do nothing ({string.Join(", ", m.Files)})");
        return found;
    }

    [Fact]
    public void Inside_each_project_no_folder_names_what_a_later_folder_declares()
    {
        var offences = Maps.Value.SelectMany(m => Offences(m.project, m.map)).ToList();
        Assert.True(offences.Count == 0,
            "The order inside a project is broken (hand the later subsystem's answer in through an interface, a bus event or an extension member):\n" +
            string.Join("\n", offences));
    }

    [Fact]
    public void Every_source_folder_has_its_place_in_its_project()
    {
        var misplaced = Maps.Value
            .SelectMany(m => m.map.Folders.Where(f => ArchitectureOrder.Rank(m.project, f.Value) == int.MaxValue)
                .Select(f => $"{m.project}/{f.Key}"))
            .ToList();
        Assert.True(misplaced.Count == 0, "Sources outside the project's subsystem folders:\n" + string.Join("\n", misplaced));
        // the game's sources live in its projects only
        var old = Path.Combine(SourceReferenceMap.RepositoryRoot(), "src", "Game");
        var stray = Directory.Exists(old)
            ? Directory.EnumerateFiles(old, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal)).ToList()
            : new List<string>();
        Assert.True(stray.Count == 0, "sources under src/Game belong to no project:\n" + string.Join("\n", stray));
    }

    [Fact]
    public void Each_project_references_only_the_one_before_it()
    {
        var projects = ArchitectureOrder.Projects.Select(p => p.Project).ToList();
        for (var i = 0; i < projects.Count; i++)
        {
            var file = Path.Combine(ProjectRoot(projects[i]), projects[i] + ".csproj");
            var referenced = XDocument.Load(file).Descendants("ProjectReference")
                .Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? ""))
                .Where(ArchitectureOrder.IsGameAssembly)
                .ToList();
            var expected = i == 0 ? new List<string>() : new List<string> { projects[i - 1] };
            Assert.True(referenced.SequenceEqual(expected),
                $"{projects[i]} references [{string.Join(", ", referenced)}], expected [{string.Join(", ", expected)}]");
        }
    }

    /// <summary>Small projects of two folders, core/ before data/, each with one way of reaching the later folder.</summary>
    public static TheoryData<string, string, string, string> PlantedBackReferences => new()
    {
        // a direct reference: core names a class of data
        { "a direct reference", "public static class Early { public static int Read() => Late.Value; }",
          "public static class Late { public const int Value = 2; }", "names Late" },
        // an empty partial part: the early folder holds a part of a later class, so the class ranks as early
        { "an empty partial part", "public partial class LevelManager { }",
          "public partial class LevelManager { public int curLevel; }", "partial type LevelManager" },
        // a hook: the early folder declares a partial method that the later folder implements
        { "a partial-method hook", "public partial class Guide { public void Go() => Hook(); partial void Hook(); }",
          "public partial class Guide { partial void Hook() { } }", "partial method Guide.Hook" },
        // a declaration without a body: its calls compile to nothing
        { "a partial method without a body", "public partial class Guide { public void Go() => Hook(); partial void Hook(); }",
          "public static class Late { }", "has no implementation" },
    };

    [Theory]
    [MemberData(nameof(PlantedBackReferences))]
    public void The_check_catches_a_planted_back_reference(string kind, string early, string late, string expected)
    {
        var root = Directory.CreateTempSubdirectory("arch");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "core"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
            File.WriteAllText(Path.Combine(root.FullName, "core", "Early.cs"), early);
            File.WriteAllText(Path.Combine(root.FullName, "data", "Late.cs"), late);
            var map = SourceReferenceMap.Read(root.FullName, Array.Empty<string>());
            var offences = Offences("planted", map, PlantedRank);
            Assert.True(offences.Any(o => o.Contains(expected, StringComparison.Ordinal)),
                $"{kind} was not caught; found:\n{string.Join("\n", offences)}");
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void The_check_lets_a_later_folder_name_an_earlier_one()
    {
        var root = Directory.CreateTempSubdirectory("arch");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "core"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
            File.WriteAllText(Path.Combine(root.FullName, "core", "Early.cs"), "public static class Early { public const int Two = 2; }");
            File.WriteAllText(Path.Combine(root.FullName, "data", "Late.cs"), "public static class Late { public static int Value = Early.Two; }");
            var map = SourceReferenceMap.Read(root.FullName, Array.Empty<string>());
            Assert.Empty(Offences("planted", map, PlantedRank));
            Assert.Contains(map.References, r => r.File == "data/Late.cs" && r.Symbol == "Early");
        }
        finally
        {
            root.Delete(true);
        }
    }

    private static int PlantedRank(string folder) => folder switch { "core" => 0, "data" => 1, _ => int.MaxValue };
}
