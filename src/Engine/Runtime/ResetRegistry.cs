namespace Engine.Runtime;

/// <summary>
/// Every process-wide static of the engine and the game registers a reset here, so a test
/// (or a restarted host) can get a fresh world with one call.
/// </summary>
public static class ResetRegistry
{
    private static readonly object Gate = new();
    private static readonly List<(int order, string name, Action reset)> Resets = new();

    /// <summary>Registers a reset action. Lower order runs first; the name keeps a second registration from duplicating.</summary>
    public static void Register(string name, Action reset, int order = 0)
    {
        lock (Gate)
        {
            Resets.RemoveAll(r => r.name == name);
            Resets.Add((order, name, reset));
        }
    }

    public static void ResetAll()
    {
        List<(int order, string name, Action reset)> copy;
        lock (Gate) copy = Resets.OrderBy(r => r.order).ToList();
        foreach (var r in copy)
        {
            try { r.reset(); }
            catch (Exception e) { Console.Error.WriteLine($"reset '{r.name}' failed: {e}"); }
        }
    }
}
