/// <summary>The tutorial's analytics.</summary>
public partial class GuideMananger
{
    /// <summary>
    /// Forwards a tutorial step's id and tip unchanged to TableBI.
    /// </summary>
    private static partial void SendGuideAnalytics(int stepId, string tip) => TableBI.Guild_succeed(stepId, tip);
}
