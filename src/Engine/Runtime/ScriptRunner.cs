using System.Collections;
using System.Globalization;
using System.Text;

namespace Engine.Runtime;

/// <summary>One line of a script.</summary>
public sealed record ScriptStep(int Line, string Command, IReadOnlyList<string> Args, string Text);

/// <summary>How a script ended: passed, or the line that failed and why.</summary>
public sealed record ScriptResult(bool Passed, int Line, string Step, string Reason, int Frames)
{
    public override string ToString() => Passed ? $"script passed after {Frames} frames" : $"script failed at line {Line} ({Step}): {Reason}";
}

/// <summary>
/// Runs a text file of automation steps, one per line:
/// <code>
/// # comment
/// wait N                  N frames
/// waitfor PATH [frames]   until an active node is at PATH (default limit 300 frames)
/// tap PATH                pointer down and up on the node's point
/// swipe PATH1 PATH2 ...   press on the first node, move through the centres of the others, release on the last
/// type TEXT               the rest of the line as typed text
/// assert-visible PATH
/// assert-hidden PATH
/// </code>
/// A path is the rest of the line (names may hold blanks); in a swipe the paths are separated by blanks, so a
/// path with blanks is written in double quotes. A quoted path also keeps a trailing number in a waitfor from
/// being read as the frame limit. A failing line stops the script with its line number and the reason.
/// A game adds steps of its own with a table of <see cref="ScriptVerbs"/> handed to <see cref="Parse"/> or
/// <see cref="Load"/>; their arguments are blank-separated, with double quotes around one that holds blanks, and
/// they are checked when the script is read.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly string[] Commands = { "wait", "waitfor", "tap", "swipe", "type", "assert-visible", "assert-hidden" };

    /// <summary>Whether the name is one of the runner's own steps.</summary>
    public static bool IsBuiltIn(string name) => Commands.Contains(name);

    private readonly List<ScriptStep> _steps;
    private readonly ScriptResult? _parseFailure;

    private readonly ScriptVerbs? _verbs;

    private ScriptRunner(string name, List<ScriptStep> steps, ScriptResult? parseFailure, ScriptVerbs? verbs)
    {
        _verbs = verbs;
        Name = name;
        _steps = steps;
        _parseFailure = parseFailure;
    }

    public string Name { get; }
    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>Set when the script has ended.</summary>
    public ScriptResult? Result { get; private set; }

    public bool Finished => Result != null;

    /// <summary>Reads a script file (IO errors propagate to the caller).</summary>
    public static ScriptRunner Load(string file, ScriptVerbs? verbs = null) => Parse(File.ReadAllText(file), Path.GetFileName(file), verbs);

    /// <summary>Reads a script; a line that cannot be read makes the script fail at that line before anything runs.</summary>
    public static ScriptRunner Parse(string text, string name = "script", ScriptVerbs? verbs = null)
    {
        var steps = new List<ScriptStep>();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var n = i + 1;
            if (!TryParseLine(n, line, verbs, out var step, out var error))
                return new ScriptRunner(name, steps, new ScriptResult(false, n, line, error, 0), verbs);
            steps.Add(step!);
        }
        return new ScriptRunner(name, steps, null, verbs);
    }

    private static bool TryParseLine(int n, string line, ScriptVerbs? verbs, out ScriptStep? step, out string error)
    {
        step = null;
        error = "";
        var space = line.IndexOfAny(new[] { ' ', '\t' });
        var command = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        List<string> args;
        if (!Commands.Contains(command))
        {
            var verb = verbs?.Get(command);
            if (verb == null) { error = $"unknown step '{command}'"; return false; }
            if (!TrySplit(rest, out args, out error)) return false;
            if (args.Count < verb.MinArgs || args.Count > verb.MaxArgs) { error = $"{command} takes: {verb.Usage}"; return false; }
            string? problem;
            try { problem = verb.Check?.Invoke(args); }
            catch (Exception e) { problem = $"{e.GetType().Name}: {e.Message}"; }
            if (problem != null) { error = problem; return false; }
            step = new ScriptStep(n, command, args, line);
            return true;
        }
        switch (command)
        {
            case "wait":
                if (!TryFrames(rest, out var frames)) { error = "wait needs a whole number of frames"; return false; }
                args = new List<string> { frames.ToString(CultureInfo.InvariantCulture) };
                break;
            case "waitfor":
            {
                if (!TrySplit(rest, out var tokens, out error)) return false;
                if (tokens.Count == 0) { error = "waitfor needs a path"; return false; }
                var limit = Automation.DefaultWaitFrames;
                string path;
                if (rest.StartsWith('"'))
                {
                    if (tokens.Count > 2 || tokens.Count == 2 && !TryFrames(tokens[1], out limit)) { error = "waitfor takes a path and an optional number of frames"; return false; }
                    path = tokens[0];
                }
                else
                {
                    // an unquoted path is the whole rest, except a trailing number after a blank
                    var lastSpace = rest.LastIndexOfAny(new[] { ' ', '\t' });
                    if (lastSpace > 0 && TryFrames(rest[(lastSpace + 1)..], out var l)) { limit = l; path = rest[..lastSpace].TrimEnd(); }
                    else path = rest;
                }
                args = new List<string> { path, limit.ToString(CultureInfo.InvariantCulture) };
                break;
            }
            case "swipe":
                if (!TrySplit(rest, out args, out error)) return false;
                if (args.Count < 2) { error = "swipe needs at least two paths"; return false; }
                break;
            case "type":
                args = new List<string> { Unquote(rest) };
                break;
            default: // tap, assert-visible, assert-hidden: one path
                var p = Unquote(rest);
                if (p.Length == 0) { error = $"{command} needs a path"; return false; }
                args = new List<string> { p };
                break;
        }
        step = new ScriptStep(n, command, args, line);
        return true;
    }

    private static bool TryFrames(string s, out int frames) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 0;

    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>Blank-separated tokens; double quotes group a token with blanks.</summary>
    private static bool TrySplit(string s, out List<string> tokens, out string error)
    {
        tokens = new List<string>();
        error = "";
        var sb = new StringBuilder();
        var quoted = false;
        var has = false;
        foreach (var c in s)
        {
            if (c == '"') { quoted = !quoted; has = true; continue; }
            if (!quoted && (c == ' ' || c == '\t'))
            {
                if (has) { tokens.Add(sb.ToString()); sb.Clear(); has = false; }
                continue;
            }
            sb.Append(c);
            has = true;
        }
        if (quoted) { error = "a quote is not closed"; return false; }
        if (has) tokens.Add(sb.ToString());
        return true;
    }

    // ------------------------------------------------------------------ running

    /// <summary>
    /// Runs the whole script on a headless host, stepping its frames; maxFrames (0: none) caps the run. Each frame's CPU
    /// time is counted in <see cref="Times"/>, under the section <see cref="Section"/> names for it.
    /// </summary>
    public ScriptResult Run(HeadlessHost host, int maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(host);
        Times = new FrameTimes();
        return Run(new Automation(host), (_, _) =>
        {
            var section = Section?.Invoke();
            var ms = FrameTimes.Measure(() => host.Frame());
            Times.Add(ms, Time.frameCount, section);
        }, maxFrames);
    }

    /// <summary>The CPU time of the frames of the last headless run.</summary>
    public FrameTimes Times { get; private set; } = new();

    /// <summary>Names the section the next frame belongs to (none: it counts only in the whole run).</summary>
    public Func<string?>? Section { get; set; }

    /// <summary>Runs the whole script on a headless host whose frames the caller steps (paced, for example).</summary>
    public ScriptResult Run(HeadlessHost host, Action frame, int maxFrames = 0) => Run(new Automation(host), (_, _) => frame(), maxFrames);

    private ScriptResult Run(Automation automation, Action<int, float?> frame, int maxFrames)
    {
        var frames = 0;
        var routine = Execute(automation);
        while (routine.MoveNext())
        {
            if (Application.isQuitting)
            {
                // a signal or the game itself ended the run
                var at = _current;
                Result = new ScriptResult(false, at?.Line ?? 0, at?.Text ?? "", "the game quit before the script ended", frames);
                break;
            }
            if (maxFrames > 0 && frames >= maxFrames)
            {
                var at = _current;
                Result = new ScriptResult(false, at?.Line ?? 0, at?.Text ?? "", $"the frame limit of {maxFrames} was reached", frames);
                break;
            }
            frame(1, null);
            frames++;
        }
        return Result!;
    }

    private ScriptStep? _current;
    private int _frames;

    /// <summary>
    /// The script as one routine: each yield is one frame for the host to run. When it ends, <see cref="Result"/> is set.
    /// </summary>
    public IEnumerator Execute(Automation automation)
    {
        ArgumentNullException.ThrowIfNull(automation);
        _frames = 0;
        Result = null;
        if (_parseFailure != null)
        {
            Result = _parseFailure;
            Report();
            yield break;
        }
        foreach (var step in _steps)
        {
            _current = step;
            EngineLog.Info($"{Name}:{step.Line}: {step.Text}");
            IEnumerator? routine = null;
            string? failure = null;
            try { routine = Start(automation, step); }
            catch (Exception e) { failure = Reason(e); }
            while (failure == null)
            {
                bool more;
                try { more = routine!.MoveNext(); }
                catch (Exception e) { failure = Reason(e); break; }
                if (!more) break;
                _frames++;
                yield return null;
            }
            if (failure != null)
            {
                Result = new ScriptResult(false, step.Line, step.Text, failure, _frames);
                Report();
                yield break;
            }
        }
        _current = null;
        Result = new ScriptResult(true, 0, "", "", _frames);
        Report();
    }

    private void Report()
    {
        if (Result is { Passed: false } r) EngineLog.Error($"{Name}: {r}");
        else EngineLog.Info($"{Name}: {Result}");
    }

    private static string Reason(Exception e) => e is AutomationException ? e.Message : $"{e.GetType().Name}: {e.Message}";

    private IEnumerator Start(Automation a, ScriptStep s)
    {
        var args = s.Args;
        return s.Command switch
        {
            "wait" => a.WaitRoutine(int.Parse(args[0], CultureInfo.InvariantCulture)),
            "waitfor" => a.WaitForRoutine(args[0], int.Parse(args[1], CultureInfo.InvariantCulture)),
            "tap" => a.TapRoutine(args[0]),
            "swipe" => a.SwipeRoutine(args.ToArray()),
            "type" => a.TypeRoutine(args[0]),
            "assert-visible" => a.AssertVisibleRoutine(args[0]),
            "assert-hidden" => a.AssertHiddenRoutine(args[0]),
            _ => _verbs?.Get(s.Command)?.Run(a, args) ?? throw new AutomationException($"unknown step '{s.Command}'"),
        };
    }
}
