using System.Globalization;

/// <summary>The completed main level reported to the mobile analytics service ("Complete_Level" with the level number).</summary>
public sealed class CompletedLevelReport : ICompletedLevelReport
{
    public void LogCompleteLevel(int level)
        => FirebaseTool.LogFirebaseEvent("Complete_Level", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["levelNum"] = level.ToString(CultureInfo.InvariantCulture),
        });
}
