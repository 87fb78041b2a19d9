using Engine.Runtime;

/// <summary>
/// The steps of the start-up or of the restart as they ran, each with the real time it began at (for the debug views,
/// the checks and the start-up benchmark), and the guard under which each step runs: one failing feature is logged
/// and the rest goes on.
/// </summary>
public sealed class StartupSteps
{
    public readonly List<(string step, float time)> Log = new();

    /// <summary>Records that a step begins.</summary>
    public void Note(string step) => Log.Add((step, Time.realtimeSinceStartup));

    /// <summary>Records a step and runs it under the guard.</summary>
    public void Run(string name, Action action, object? context = null)
    {
        Note(name);
        Guard(action, context);
    }

    /// <summary>Runs an action; an exception is logged and goes no further.</summary>
    public static void Guard(Action action, object? context = null)
    {
        try { action(); }
        catch (Exception e) { BetaLog.Log.Exception(e, context); }
    }
}
