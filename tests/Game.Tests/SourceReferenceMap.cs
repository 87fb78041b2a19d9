using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// Reads the game's sources with the C# compiler and lists, for every file, the game's own types and members it
/// names, each with the folder of src/Game that declares it. A partial type belongs to the earliest folder that
/// holds one of its parts; a member belongs to the folder of the file it is written in.
/// </summary>
public sealed class SourceReferenceMap
{
    /// <summary>A file naming a symbol declared in another folder.</summary>
    public sealed record Reference(string File, string FileFolder, string Symbol, string SymbolFolder, int Line);

    public IReadOnlyList<Reference> References { get; }

    /// <summary>The folder of each source file, relative to the game's root ("ui/panels/LoginPanel.cs" → "ui").</summary>
    public IReadOnlyDictionary<string, string> Folders { get; }

    private SourceReferenceMap(List<Reference> refs, Dictionary<string, string> folders)
    {
        References = refs;
        Folders = folders;
    }

    /// <summary>The repository root: the folder above the test's output that holds the solution file.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }

    public static SourceReferenceMap Read(string gameRoot)
    {
        var files = Directory.EnumerateFiles(gameRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(gameRoot, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, path: f)).ToList();
        var folders = files.ToDictionary(f => Rel(gameRoot, f), f => FolderOf(Rel(gameRoot, f)));

        var compilation = CSharpCompilation.Create("GameSources", trees.Concat(GlobalUsings(parse)), MetadataReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                allowUnsafe: true));

        var refs = new List<Reference>();
        foreach (var tree in trees)
        {
            var rel = Rel(gameRoot, tree.FilePath);
            var fileFolder = folders[rel];
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<(string, int)>();
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not SimpleNameSyntax name) continue;
                var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
                symbol = symbol.OriginalDefinition;
                var owner = OwnerFolder(symbol, gameRoot, folders);
                if (owner == null || owner == fileFolder) continue;
                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                // a member of an extension block is named after the static class that holds the block
                var type = symbol.ContainingType is { Name.Length: 0, ContainingType: { } holder } ? holder : symbol.ContainingType;
                var display = symbol is ITypeSymbol ? symbol.Name : type?.Name + "." + symbol.Name;
                if (!seen.Add((display, line))) continue;
                refs.Add(new Reference(rel, fileFolder, display, owner, line));
            }
        }
        return new SourceReferenceMap(refs, folders);
    }

    private static string? OwnerFolder(ISymbol symbol, string gameRoot, Dictionary<string, string> folders)
    {
        if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol
            or ITypeParameterSymbol or IDiscardSymbol) return null;
        if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor } ctor) symbol = ctor.ContainingType;
        var decl = symbol.DeclaringSyntaxReferences;
        if (decl.Length == 0) return null;
        string? best = null;
        foreach (var d in decl)
        {
            if (!folders.TryGetValue(Rel(gameRoot, d.SyntaxTree.FilePath), out var f)) continue;
            if (best == null || ArchitectureOrder.Rank(f) < ArchitectureOrder.Rank(best)) best = f;
        }
        return best;
    }

    private static IEnumerable<SyntaxTree> GlobalUsings(CSharpParseOptions parse)
    {
        // the implicit usings of the SDK
        const string text = "global using System; global using System.Collections.Generic; global using System.IO; " +
                            "global using System.Linq; global using System.Net.Http; global using System.Threading; " +
                            "global using System.Threading.Tasks;";
        yield return CSharpSyntaxTree.ParseText(text, parse, path: "GlobalUsings.g.cs");
    }

    private static IEnumerable<MetadataReference> MetadataReferences()
    {
        // everything the test itself runs with: the framework, the engine and the packages the game uses
        var tpa = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        return tpa.Where(p => p.Length > 0 && !Path.GetFileName(p).Equals("Game.dll", StringComparison.OrdinalIgnoreCase))
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    private static bool IsBuildOutput(string root, string file)
    {
        var rel = Rel(root, file);
        return rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal);
    }

    private static string Rel(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>The top folder of a file ("GameBoot.cs" at the root counts as the flow).</summary>
    public static string FolderOf(string rel)
    {
        var slash = rel.IndexOf('/');
        return slash < 0 ? ArchitectureOrder.Flow : rel[..slash];
    }
}

/// <summary>The order of the game's folders: a folder may name what an earlier one declares, never a later one.</summary>
public static class ArchitectureOrder
{
    public const string Flow = "flow";

    public static readonly string[] Folders =
    {
        "core", "sdk", "tables", "data", "assets", "ui", "play", "map", "tasks", "activities", "events", "commerce", "services",
        "debug", Flow,
    };

    public static int Rank(string folder)
    {
        var i = Array.IndexOf(Folders, folder);
        return i < 0 ? int.MaxValue : i;
    }
}
