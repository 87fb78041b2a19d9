using System.Collections;
using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script step of the story's dry run:
/// <code>
/// story-dry-run [CHAPTER]   plays every cutscene of the chapter's story (0) on the home map with its windows answered
///                           (see <see cref="StoryDryRun"/>), prints "story dry run: NAME: ok" or its problems for each,
///                           and fails when any cutscene has a problem
/// </code>
/// </summary>
public static class StoryDryRunScriptVerbs
{
    /// <summary>The start of each line the dry run prints.</summary>
    public const string LinePrefix = "story dry run: ";

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("story-dry-run", new ScriptVerb("story-dry-run [CHAPTER]", 0, 1,
            (_, a) => Run(a.Count > 0 ? int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture) : 0),
            a => a.Count == 0 || int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a chapter number"));
        return verbs;
    }

    private static IEnumerator Run(int chapter)
    {
        var run = new StoryDryRun();
        var frames = run.Run(chapter);
        while (frames.MoveNext()) yield return null;
        var bad = 0;
        foreach (var (name, problems) in run.Played)
        {
            var line = LinePrefix + name + ": " + (problems.Count == 0 ? "ok" : string.Join("; ", problems.Distinct()));
            Console.WriteLine(line);
            EngineLog.Life(line);
            if (problems.Count > 0) bad++;
        }
        var missing = StoryDryRun.Cutscenes(chapter).Where(n => run.ProblemsOf(n) == null).ToList();
        foreach (var name in missing) Console.WriteLine(LinePrefix + name + ": never played");
        if (bad > 0 || missing.Count > 0)
            throw new AutomationException($"the story dry run of chapter {chapter}: {bad} cutscenes with problems, {missing.Count} never played");
    }
}
