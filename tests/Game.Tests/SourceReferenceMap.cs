using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// Reads the sources of one of the game's projects with the C# compiler, against the built assemblies of the projects
/// before it, and lists what the order inside the project needs: every file's references to the project's own types
/// and members (each with the subsystem folder that declares it), the partial types whose parts lie in more than one
/// folder, and the partial methods that have no implementation or have it in another folder.
/// </summary>
public sealed class SourceReferenceMap
{
    /// <summary>A file naming a symbol that another folder of the same project declares.</summary>
    public sealed record Reference(string File, string FileFolder, string Symbol, string SymbolFolder, int Line);

    /// <summary>A partial type or method and the folders its parts lie in.</summary>
    public sealed record Parts(string Symbol, IReadOnlyList<string> Files);

    public IReadOnlyList<Reference> References { get; }

    /// <summary>Partial types with parts in two or more folders.</summary>
    public IReadOnlyList<Parts> SpreadTypes { get; }

    /// <summary>Partial methods declared in one folder and implemented in another.</summary>
    public IReadOnlyList<Parts> SpreadMethods { get; }

    /// <summary>Partial methods declared without an implementation: a call to one compiles to nothing.</summary>
    public IReadOnlyList<Parts> EmptyMethods { get; }

    /// <summary>The subsystem folder of each source file, by its path relative to the project ("ui/panels/LoginPanel.cs" → "ui").</summary>
    public IReadOnlyDictionary<string, string> Folders { get; }

    private SourceReferenceMap(List<Reference> refs, List<Parts> types, List<Parts> methods, List<Parts> empty,
        Dictionary<string, string> folders)
    {
        References = refs;
        SpreadTypes = types;
        SpreadMethods = methods;
        EmptyMethods = empty;
        Folders = folders;
    }

    /// <summary>The repository root: the folder above the test's output that holds the solution file.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the project whose sources lie under <paramref name="projectRoot"/>, compiled against the framework, the
    /// packages and engine the tests run with, and the game assemblies named in <paramref name="earlierAssemblies"/>
    /// (the game's other assemblies are left out, so a name only a later project declares stays unresolved).
    /// </summary>
    public static SourceReferenceMap Read(string projectRoot, IReadOnlyCollection<string> earlierAssemblies)
    {
        var files = Directory.EnumerateFiles(projectRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(projectRoot, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, path: f)).ToList();
        var folders = files.ToDictionary(f => Rel(projectRoot, f), f => FolderOf(Rel(projectRoot, f)));

        var compilation = CSharpCompilation.Create("ProjectSources", trees.Concat(GlobalUsings(parse)),
            MetadataReferences(earlierAssemblies),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));
        string? FolderOfTree(SyntaxTree t) => folders.TryGetValue(Rel(projectRoot, t.FilePath), out var f) ? f : null;

        var refs = new List<Reference>();
        var sync = new object();
        Parallel.ForEach(trees, tree =>
        {
            var rel = Rel(projectRoot, tree.FilePath);
            var fileFolder = folders[rel];
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<(string, int)>();
            var found = new List<Reference>();
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not SimpleNameSyntax name) continue;
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
                symbol = symbol.OriginalDefinition;
                if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol
                    or ITypeParameterSymbol or IDiscardSymbol) continue;
                if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor } ctor) symbol = ctor.ContainingType;
                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                // a member of an extension block is named after the static class that holds the block
                var holder = symbol.ContainingType is { Name.Length: 0, ContainingType: { } outer } ? outer : symbol.ContainingType;
                var display = symbol is ITypeSymbol ? symbol.Name : holder?.Name + "." + symbol.Name;
                // a member belongs to the folder of the file it is written in, a partial method to both of its parts
                var owners = symbol.DeclaringSyntaxReferences.Select(d => FolderOfTree(d.SyntaxTree)).ToList();
                if (symbol is IMethodSymbol { PartialImplementationPart: { } impl })
                    owners.AddRange(impl.DeclaringSyntaxReferences.Select(d => FolderOfTree(d.SyntaxTree)));
                foreach (var owner in owners.Distinct())
                {
                    if (owner == null || owner == fileFolder || !seen.Add((display + "@" + owner, line))) continue;
                    found.Add(new Reference(rel, fileFolder, display, owner, line));
                }
            }
            lock (sync) refs.AddRange(found);
        });

        var types = new List<Parts>();
        var spreadMethods = new List<Parts>();
        var empty = new List<Parts>();
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            var typeFiles = type.DeclaringSyntaxReferences.Select(d => Rel(projectRoot, d.SyntaxTree.FilePath)).Distinct().ToList();
            if (typeFiles.Select(f => folders.GetValueOrDefault(f)).Distinct().Count() > 1)
                types.Add(new Parts(type.ToDisplayString(), typeFiles));
            foreach (var method in type.GetMembers().OfType<IMethodSymbol>())
            {
                if (!method.IsPartialDefinition) continue;
                var display = type.Name + "." + method.Name;
                var declared = method.DeclaringSyntaxReferences.Select(d => Rel(projectRoot, d.SyntaxTree.FilePath)).ToList();
                if (method.PartialImplementationPart is not { } impl)
                {
                    empty.Add(new Parts(display, declared));
                    continue;
                }
                var both = declared.Concat(impl.DeclaringSyntaxReferences.Select(d => Rel(projectRoot, d.SyntaxTree.FilePath))).Distinct().ToList();
                if (both.Select(f => folders.GetValueOrDefault(f)).Distinct().Count() > 1) spreadMethods.Add(new Parts(display, both));
            }
        }
        refs.Sort((a, b) => string.CompareOrdinal(a.File + a.Line.ToString("D6"), b.File + b.Line.ToString("D6")));
        return new SourceReferenceMap(refs, types, spreadMethods, empty, folders);
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var nested in WithNested(t)) yield return nested;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(child)) yield return t;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var m in WithNested(n)) yield return m;
    }

    private static IEnumerable<SyntaxTree> GlobalUsings(CSharpParseOptions parse)
    {
        // the implicit usings of the SDK
        const string text = "global using System; global using System.Collections.Generic; global using System.IO; " +
                            "global using System.Linq; global using System.Net.Http; global using System.Threading; " +
                            "global using System.Threading.Tasks;";
        yield return CSharpSyntaxTree.ParseText(text, parse, path: "GlobalUsings.g.cs");
    }

    private static IEnumerable<MetadataReference> MetadataReferences(IReadOnlyCollection<string> earlierAssemblies)
    {
        // everything the test itself runs with (the framework, the engine, the packages), but of the game's own
        // assemblies only the earlier ones
        var tpa = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        foreach (var path in tpa)
        {
            if (path.Length == 0) continue;
            var name = Path.GetFileNameWithoutExtension(path);
            if (ArchitectureOrder.IsGameAssembly(name) && !earlierAssemblies.Contains(name)) continue;
            yield return MetadataReference.CreateFromFile(path);
        }
    }

    private static bool IsBuildOutput(string root, string file)
    {
        var rel = Rel(root, file);
        return rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal);
    }

    private static string Rel(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>The top folder of a file, its subsystem ("" for a file at the project's root).</summary>
    public static string FolderOf(string rel)
    {
        var slash = rel.IndexOf('/');
        return slash < 0 ? "" : rel[..slash];
    }
}

/// <summary>
/// The game's projects in the order they reference one another, and inside each its subsystem folders in the order
/// they may name one another: a folder names what an earlier folder of its project (or an earlier project) declares,
/// never what a later one does.
/// </summary>
public static class ArchitectureOrder
{
    public static readonly (string Project, string[] Folders)[] Projects =
    {
        ("Game.Foundation", new[] { "core", "sdk", "tables", "services" }),
        ("Game.State", new[] { "data", "assets", "play", "map", "tasks", "activities", "events", "commerce", "services" }),
        ("Game.UI", new[] { "ui" }),
        ("Game.Features", new[] { "play", "map", "tasks", "activities", "events", "commerce", "services", "debug" }),
        ("Game.Flow", new[] { "flow" }),
    };

    public static bool IsGameAssembly(string name) => Projects.Any(p => p.Project == name);

    /// <summary>The rank of a folder inside its project; <see cref="int.MaxValue"/> for a folder without a place.</summary>
    public static int Rank(string project, string folder)
    {
        var p = Projects.FirstOrDefault(x => x.Project == project);
        var i = p.Folders == null ? -1 : Array.IndexOf(p.Folders, folder);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>The projects before <paramref name="project"/>.</summary>
    public static IReadOnlyCollection<string> Earlier(string project) =>
        Projects.TakeWhile(p => p.Project != project).Select(p => p.Project).ToList();
}
