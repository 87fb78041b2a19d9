using Engine.Runtime;

namespace Framework.Tables;

/// <summary>
/// A row of the server-pushed master sheet "ActivityConfig": which activity an id is, and the condition that gates it.
/// (First version: the columns the flower ranking reads; the rows arrive with the server activity configuration.)
/// </summary>
public class GMTableActivityConfig
{
    public int Id;
    public int ActivityType;
    public int Condition;

    /// <summary>The rows by id.</summary>
    public static readonly Dictionary<int, GMTableActivityConfig> dic = new();

    static GMTableActivityConfig()
    {
        ResetRegistry.Register("GMTableActivityConfig", () => dic.Clear(), 5);
    }

    /// <summary>The row of an id, or none.</summary>
    public static GMTableActivityConfig? Get(int id) => dic.TryGetValue(id, out var row) ? row : null;
}
