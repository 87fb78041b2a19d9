using System.Collections;
using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script steps of the tutorial guide:
/// <code>
/// guide-step ID [FRAMES]  waits (300 frames unless given) until the guide panel has finished showing step ID
/// guide-done GROUP        the group is in the finished-guide list, no step runs and the guide panel is hidden
/// guide-finish GROUP...   the groups are kept as finished, as if the player had been through them; one of them that
///                         runs is dropped and the guide panel hides
/// guide-none FRAMES       for FRAMES frames no guide step runs and the guide panel stays hidden
/// </code>
/// </summary>
public static class GuideScriptVerbs
{
    public const int WaitFrames = 300;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("guide-step", new ScriptVerb("guide-step ID [FRAMES]", 1, 2,
            (_, a) => WaitStep(Number(a[0]), a.Count > 1 ? Number(a[1]) : WaitFrames), Numbers));
        verbs.Register("guide-done", ScriptVerb.Immediate("guide-done GROUP", 1, 1, a => AssertDone(Number(a[0])), Numbers));
        verbs.Register("guide-finish", ScriptVerb.Immediate("guide-finish GROUP...", 1, 16, a => Finish(a.Select(Number)), Numbers));
        verbs.Register("guide-none", new ScriptVerb("guide-none FRAMES", 1, 1, (_, a) => WaitNone(Number(a[0])), Numbers));
        return verbs;
    }

    private static int Number(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    private static string? Numbers(IReadOnlyList<string> a) =>
        a.All(s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _)) ? null : "'" + string.Join(" ", a) + "' are not numbers";

    /// <summary>The guide panel, when it shows step <paramref name="id"/> and has finished showing.</summary>
    public static GuideUI? Showing(int id)
    {
        var panel = UIManager.Instance?.GetUI(GuideMananger.GuidePanel) as GuideUI;
        if (panel == null || !panel.gameObject.activeInHierarchy || panel.m_CurrentStage != UILifeCircle.ShowEnd) return null;
        return panel.guide?.Id == id ? panel : null;
    }

    public static IEnumerator WaitStep(int id, int frames)
    {
        for (var i = 0; i < frames && Showing(id) == null; i++) yield return null;
        if (Showing(id) != null) yield break;
        var panel = UIManager.Instance?.GetUI(GuideMananger.GuidePanel) as GuideUI;
        var now = panel == null || !panel.gameObject.activeInHierarchy ? "no guide panel shows" : "the guide panel shows step " + (panel.guide?.Id ?? 0);
        throw new AutomationException($"the guide did not show step {id} within {frames} frames ({now}, step {GuideMananger.Instance.CurentStep} runs)");
    }

    /// <summary>Watches the guide for a number of frames: any step that starts, or the guide panel showing, fails the script.</summary>
    public static IEnumerator WaitNone(int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            var guide = GuideMananger.Instance;
            if (guide.CurentStep != 0) throw new AutomationException($"the guide runs step {guide.CurentStep} of group {guide.CurentGoupId}");
            if (UIManager.Instance?.IsUIVisible(GuideMananger.GuidePanel) ?? false) throw new AutomationException("the guide panel shows");
            if (i < frames) yield return null;
        }
    }

    public static void Finish(IEnumerable<int> groups)
    {
        var guide = GuideMananger.Instance;
        foreach (var g in groups)
        {
            DataManager.Instance.userInfo.SaveGuide(g);
            if (guide.CurentGoupId == g) guide.DropGroup();
        }
        if (guide.CurentGoupId == 0) UIManager.Instance?.HideUI(GuideMananger.GuidePanel, false);
    }

    public static void AssertDone(int group)
    {
        var guide = GuideMananger.Instance;
        if (!DataManager.Instance.userInfo.AlreadyGuide.Contains(group)) throw new AutomationException($"the guide group {group} is not saved as finished");
        if (guide.CurentGoupId != 0) throw new AutomationException($"the guide group {guide.CurentGoupId} still runs (step {guide.CurentStep})");
        if (UIManager.Instance?.IsUIVisible(GuideMananger.GuidePanel) ?? false) throw new AutomationException("the guide panel still shows");
    }
}
