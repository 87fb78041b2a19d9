using System.Globalization;

// The completed main level reported to the mobile analytics service.
public partial class CommonPlay
{
    static partial void LogCompleteLevel(int level)
        => FirebaseTool.LogFirebaseEvent("Complete_Level", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["levelNum"] = level.ToString(CultureInfo.InvariantCulture),
        });
}
