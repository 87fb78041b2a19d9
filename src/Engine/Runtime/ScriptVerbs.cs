using System.Collections;

namespace Engine.Runtime;

/// <summary>
/// A script step that a game adds to the script runner: how many arguments it takes, an optional check of those
/// arguments when the script is read, and the routine that runs it (every yield is one frame).
/// </summary>
public sealed class ScriptVerb
{
    /// <param name="usage">The step as a player of scripts writes it ("grant ID N"); failures of the check name it.</param>
    /// <param name="minArgs">The fewest arguments the step takes.</param>
    /// <param name="maxArgs">The most arguments the step takes.</param>
    /// <param name="run">Runs the step with its arguments; an exception fails the step with its message.</param>
    /// <param name="check">Reads the arguments when the script is read: null when they are fine, else the reason.</param>
    public ScriptVerb(string usage, int minArgs, int maxArgs, Func<Automation, IReadOnlyList<string>, IEnumerator> run,
        Func<IReadOnlyList<string>, string?>? check = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(usage);
        ArgumentNullException.ThrowIfNull(run);
        if (minArgs < 0 || maxArgs < minArgs) throw new ArgumentOutOfRangeException(nameof(maxArgs));
        Usage = usage;
        MinArgs = minArgs;
        MaxArgs = maxArgs;
        Run = run;
        Check = check;
    }

    public string Usage { get; }
    public int MinArgs { get; }
    public int MaxArgs { get; }
    public Func<Automation, IReadOnlyList<string>, IEnumerator> Run { get; }
    public Func<IReadOnlyList<string>, string?>? Check { get; }

    /// <summary>A step that does its work at once and takes no frame.</summary>
    public static ScriptVerb Immediate(string usage, int minArgs, int maxArgs, Action<IReadOnlyList<string>> run,
        Func<IReadOnlyList<string>, string?>? check = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        return new ScriptVerb(usage, minArgs, maxArgs, (_, args) => Once(run, args), check);
    }

    private static IEnumerator Once(Action<IReadOnlyList<string>> run, IReadOnlyList<string> args)
    {
        run(args);
        yield break;
    }
}

/// <summary>
/// The steps a game adds to its scripts, registered in code by name (a script names its steps; no type is ever looked
/// up by a name taken from a script), handed to <see cref="ScriptRunner.Parse"/>. The runner's own steps cannot be
/// replaced. The arguments of a registered step are blank-separated; double quotes group an argument that holds blanks.
/// </summary>
public sealed class ScriptVerbs
{
    private readonly Dictionary<string, ScriptVerb> _verbs = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the step of a lower-case name; a name of the runner's own steps is refused.</summary>
    public ScriptVerbs Register(string name, ScriptVerb verb)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(verb);
        if (name != name.ToLowerInvariant() || name.Any(char.IsWhiteSpace) || name.StartsWith('#'))
            throw new ArgumentException($"a step name is one lower-case word without '#': '{name}'", nameof(name));
        if (ScriptRunner.IsBuiltIn(name)) throw new ArgumentException($"'{name}' is a step of the script runner itself", nameof(name));
        _verbs[name] = verb;
        return this;
    }

    public bool IsRegistered(string name) => _verbs.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _verbs.Keys;

    internal ScriptVerb? Get(string name) => _verbs.TryGetValue(name, out var v) ? v : null;
}
