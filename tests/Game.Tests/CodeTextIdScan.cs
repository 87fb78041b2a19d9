using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// The text ids the game's code hands to the text service, read from the sources with the compiler. A sink is the id
/// argument of <c>LanguageTool.Get</c>, <c>GetOr</c> or <c>getTXT</c>; its value is followed back: a constant (also a
/// const field, or each side of a conditional, "??" or a switch), a parameter (every call's argument for it), a field
/// or property (every value assigned to it, object initialisers included, and what its getter and those of its
/// overrides and implementations give back), a local (its initialiser and assignments) or a call of a method without
/// parameters (what it and its overrides give back).
/// Values that come from elsewhere (table rows, replies, text built at run time) are not the code's ids and are
/// left to the checks of the tables they come from.
/// </summary>
public sealed class CodeTextIdScan
{
    /// <summary>Each id found, with the first place (file and line) that uses it.</summary>
    public IReadOnlyDictionary<string, string> Ids { get; }

    private CodeTextIdScan(Dictionary<string, string> ids) => Ids = ids;

    private static readonly string[] SinkMethods = { "Get", "GetOr", "getTXT" };

    /// <summary>Reads every source of the game's projects as one compilation against the engine and the packages.</summary>
    public static CodeTextIdScan Read()
    {
        var root = SourceReferenceMap.RepositoryRoot();
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = ArchitectureOrder.Projects
            .SelectMany(p => Directory.EnumerateFiles(Path.Combine(root, "src", p.Project), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, path: Path.GetRelativePath(root, f)))
            .ToList();
        trees.Add(CSharpSyntaxTree.ParseText("global using System; global using System.Collections.Generic; global using System.IO; " +
            "global using System.Linq; global using System.Threading; global using System.Threading.Tasks;", parse, path: "GlobalUsings.g.cs"));
        var references = (((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")) ?? "").Split(Path.PathSeparator)
            .Where(p => p.Length > 0 && !ArchitectureOrder.IsGameAssembly(Path.GetFileNameWithoutExtension(p)))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("GameSources", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        return new Walker(compilation).Run();
    }

    private sealed class Walker(CSharpCompilation compilation)
    {
        private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);
        private readonly Dictionary<SyntaxTree, SemanticModel> _models = new();
        private readonly HashSet<ISymbol> _followed = new(SymbolEqualityComparer.Default);
        // every call, assignment and declarator of the sources, with the symbol it reaches, gathered once
        // a reduced extension call leaves the receiver out of its argument list: its arguments stand one place earlier
        private readonly List<(ArgumentListSyntax? args, IMethodSymbol method, int shift)> _calls = new();
        private readonly List<(ExpressionSyntax value, ISymbol target)> _assignments = new();

        private SemanticModel Model(SyntaxTree t)
        {
            if (!_models.TryGetValue(t, out var m)) _models[t] = m = compilation.GetSemanticModel(t);
            return m;
        }

        public CodeTextIdScan Run()
        {
            var sinks = new List<ExpressionSyntax>();
            foreach (var tree in compilation.SyntaxTrees)
            {
                var model = Model(tree);
                foreach (var node in tree.GetRoot().DescendantNodes())
                {
                    switch (node)
                    {
                        case InvocationExpressionSyntax inv when model.GetSymbolInfo(inv).Symbol is IMethodSymbol m:
                            var method = m.ReducedFrom ?? m;
                            _calls.Add((inv.ArgumentList, method.OriginalDefinition, m.ReducedFrom != null ? 1 : 0));
                            if (IsSink(method) && inv.ArgumentList.Arguments.Count > 0) sinks.Add(inv.ArgumentList.Arguments[0].Expression);
                            break;
                        case ObjectCreationExpressionSyntax oc when model.GetSymbolInfo(oc).Symbol is IMethodSymbol ctor:
                            _calls.Add((oc.ArgumentList, ctor.OriginalDefinition, 0));
                            break;
                        case AssignmentExpressionSyntax { RawKind: (int)SyntaxKind.SimpleAssignmentExpression } a
                            when model.GetSymbolInfo(a.Left).Symbol is { } target:
                            _assignments.Add((a.Right, target.OriginalDefinition));
                            break;
                        case VariableDeclaratorSyntax { Initializer: { } init } v when model.GetDeclaredSymbol(v) is { } declared:
                            _assignments.Add((init.Value, declared.OriginalDefinition));
                            break;
                        case PropertyDeclarationSyntax { Initializer: { } pinit } p when model.GetDeclaredSymbol(p) is { } prop:
                            _assignments.Add((pinit.Value, prop.OriginalDefinition));
                            break;
                    }
                }
            }
            foreach (var s in sinks) Follow(s, 0);
            return new CodeTextIdScan(_ids);
        }

        private static bool IsSink(IMethodSymbol m)
        {
            var holder = m.ContainingType is { Name.Length: 0, ContainingType: { } outer } ? outer : m.ContainingType;
            if (holder == null || !SinkMethods.Contains(m.Name)) return false;
            // LanguageTool itself, or the extension block that adds the table readers to it
            return holder.Name is "LanguageTool" or "LanguageToolTables" && m.Parameters.Length > 0
                && m.Parameters[0].Type.SpecialType == SpecialType.System_String;
        }

        private void Follow(ExpressionSyntax e, int depth)
        {
            if (depth > 6) return;
            var model = Model(e.SyntaxTree);
            var constant = model.GetConstantValue(e);
            if (constant is { HasValue: true, Value: string s })
            {
                Add(s, e, null);
                return;
            }
            switch (e)
            {
                case ParenthesizedExpressionSyntax p: Follow(p.Expression, depth); return;
                case ConditionalExpressionSyntax c: Follow(c.WhenTrue, depth); Follow(c.WhenFalse, depth); return;
                case BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } b: Follow(b.Left, depth); Follow(b.Right, depth); return;
                case PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } n: Follow(n.Operand, depth); return;
                case SwitchExpressionSyntax sw:
                    foreach (var arm in sw.Arms) Follow(arm.Expression, depth);
                    return;
            }
            var symbol = model.GetSymbolInfo(e).Symbol?.OriginalDefinition;
            // only the game's own members carry its ids: an engine text's content is no id
            if (symbol == null || !symbol.Locations.Any(l => l.IsInSource) || !_followed.Add(symbol)) return;
            switch (symbol)
            {
                case IParameterSymbol { ContainingSymbol: IMethodSymbol owner } parameter:
                    FollowArguments(owner.OriginalDefinition, parameter, depth);
                    break;
                case IFieldSymbol or IPropertySymbol or ILocalSymbol:
                    foreach (var (value, target) in _assignments)
                        if (SymbolEqualityComparer.Default.Equals(target, symbol)) Follow(value, depth + 1);
                    if (symbol is IPropertySymbol property)
                        foreach (var member in WithImplementations(property)) FollowReturns(member, depth + 1);
                    break;
                // a method without parameters that gives an id back; one that works on its arguments (a cell reader,
                // a formatter) gives the values it is handed, which are not the code's ids
                case IMethodSymbol { Parameters.Length: 0 } method:
                    foreach (var member in WithImplementations(method)) FollowReturns(member, depth + 1);
                    break;
            }
        }

        /// <summary>A member and every member of the sources that overrides or implements it.</summary>
        private IEnumerable<ISymbol> WithImplementations(ISymbol member)
        {
            yield return member;
            if (!member.IsAbstract && !member.IsVirtual && member.ContainingType?.TypeKind != TypeKind.Interface) yield break;
            foreach (var type in compilation.GetSymbolsWithName(_ => true, SymbolFilter.Type).OfType<INamedTypeSymbol>())
                foreach (var candidate in type.GetMembers(member.Name))
                {
                    if (SymbolEqualityComparer.Default.Equals(candidate, member)) continue;
                    var overridden = candidate switch
                    {
                        IPropertySymbol p => (ISymbol?)p.OverriddenProperty,
                        IMethodSymbol m => m.OverriddenMethod,
                        _ => null,
                    };
                    for (var o = overridden; o != null; o = o is IPropertySymbol op ? op.OverriddenProperty : (o as IMethodSymbol)?.OverriddenMethod)
                        if (SymbolEqualityComparer.Default.Equals(o.OriginalDefinition, member)) { yield return candidate; break; }
                    if (member.ContainingType?.TypeKind == TypeKind.Interface
                        && SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(member), candidate))
                        yield return candidate;
                }
        }

        /// <summary>What a property's getter or a method gives back: its expression body and its return statements.</summary>
        private void FollowReturns(ISymbol member, int depth)
        {
            foreach (var r in member.DeclaringSyntaxReferences)
            {
                var node = r.GetSyntax();
                var bodies = node switch
                {
                    PropertyDeclarationSyntax p => new SyntaxNode?[] { p.ExpressionBody?.Expression }
                        .Concat(p.AccessorList?.Accessors.Where(a => a.Keyword.IsKind(SyntaxKind.GetKeyword))
                            .SelectMany(a => new SyntaxNode?[] { a.ExpressionBody?.Expression, a.Body }) ?? Enumerable.Empty<SyntaxNode?>()),
                    MethodDeclarationSyntax m => new SyntaxNode?[] { m.ExpressionBody?.Expression, m.Body },
                    _ => Array.Empty<SyntaxNode?>(),
                };
                foreach (var body in bodies)
                {
                    if (body is ExpressionSyntax e) Follow(e, depth);
                    else if (body != null)
                        foreach (var ret in body.DescendantNodes().OfType<ReturnStatementSyntax>())
                            if (ret.Expression != null) Follow(ret.Expression, depth);
                }
            }
        }

        /// <summary>Every call's argument for the parameter (by name or by position); a default value counts as one.</summary>
        private void FollowArguments(IMethodSymbol owner, IParameterSymbol parameter, int depth)
        {
            if (parameter.HasExplicitDefaultValue && parameter.ExplicitDefaultValue is string d) Add(d, null, owner.Locations.FirstOrDefault());
            foreach (var (list, method, shift) in _calls)
            {
                if (list == null || !SymbolEqualityComparer.Default.Equals(method, owner)) continue;
                var args = list.Arguments;
                var arg = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.Text == parameter.Name)?.Expression;
                var index = parameter.Ordinal - shift;
                if (arg == null && index >= 0 && index < args.Count && args[index].NameColon == null) arg = args[index].Expression;
                if (arg != null) Follow(arg, depth + 1);
            }
        }

        private void Add(string id, ExpressionSyntax? at, Location? where = null)
        {
            if (id.Length == 0) return;
            var loc = at?.GetLocation() ?? where;
            var place = loc == null ? "?" : loc.SourceTree?.FilePath + ":" + (loc.GetLineSpan().StartLinePosition.Line + 1);
            _ids.TryAdd(id, place);
        }
    }
}
