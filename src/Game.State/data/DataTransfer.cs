using Framework.Tables;

/// <summary>Conversions between a skin id with its index and the combined skin style id, and the role row valid for the story's progress.</summary>
public static class DataTransfer
{
    /// <summary>skin id × 1000 + skin index.</summary>
    public static int SkinStyleId(int skinId, int skinIdx) => skinId * 1000 + skinIdx;

    /// <summary>(style id ÷ 1000, style id mod 1000).</summary>
    public static Int2 SkinIdAndIndex(int styleId) => new(styleId / 1000, styleId % 1000);

    public static int GetSkinId(int styleId) => styleId / 1000;

    public static int GetSkinIdx(int styleId) => styleId % 1000;

    /// <summary>
    /// The role row of the character that applies now: the first row in file order with that role id whose
    /// <c>RoleTask</c> is empty or holds a pair (start task → end task) whose start task is 0 or finished and whose
    /// end task is 0 or not finished. None when no row applies.
    /// </summary>
    public static TableRole? GetRunTimeRole(string? roleId)
    {
        if (roleId == null) return null;
        for (var row = Table.Role.Head(); row != null; row = row.Next)
        {
            if (row.RoldId != roleId) continue;
            if (row.RoleTask.Count == 0) return row;
            foreach (var pair in row.RoleTask)
            {
                var started = pair.Key == 0 || TaskIsFinished(pair.Key);
                var notEnded = pair.Value == 0 || !TaskIsFinished(pair.Value);
                if (started && notEnded) return row;
            }
        }
        return null;
    }

    /// <summary>Whether a renovation task is finished; the renovation tasks register it at boot (none is, without them).</summary>
    public static Func<int, bool> TaskIsFinished { get; set; } = _ => false;
}
