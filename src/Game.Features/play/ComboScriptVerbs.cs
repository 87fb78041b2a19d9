using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script steps of combos:
/// <code>
/// combo-add N        the open level's combo grows by N accepted words, as the answers that complete them do
/// combo-break        the open level takes a wrong answer's combo rule (the combo breaks, or waits to be continued)
/// assert-combo N     the open level's combo count is N
/// assert-cat CLIP    the cat plays CLIP on its first track
/// </code>
/// </summary>
public static class ComboScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("combo-add", ScriptVerb.Immediate("combo-add N", 1, 1,
            a => PlayScriptVerbs.OpenPlay().ComboSkillClick(int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture), true),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? null : $"'{a[0]}' is not a number of words"));
        verbs.Register("combo-break", ScriptVerb.Immediate("combo-break", 0, 0, _ => PlayScriptVerbs.OpenPlay().StatisticsCombo(true, 0, true)));
        verbs.Register("assert-combo", ScriptVerb.Immediate("assert-combo N", 1, 1, a =>
        {
            var want = int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture);
            var got = PlayScriptVerbs.OpenPlay().comboTimes;
            if (got != want) throw new AutomationException($"the combo count is {got}, not {want}");
        }, a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a number"));
        verbs.Register("assert-cat", ScriptVerb.Immediate("assert-cat CLIP", 1, 1, a =>
        {
            var cat = PlayScriptVerbs.OpenPlay().catSpineController;
            var got = cat?.m_CatSpine?.AnimationState?.GetCurrent(0)?.Animation.Name;
            if (got != a[0]) throw new AutomationException($"the cat plays {got ?? "nothing"}, not {a[0]}");
        }));
        return verbs;
    }
}
