using System.Globalization;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script steps of answers and bonus words:
/// <code>
/// assert-flowers N        the open level has earned N flowers so far (answers and bonus words)
/// assert-bonus-count N    the player has found N bonus words over the whole game
/// set-bonus-count N       the player's count of bonus words found becomes N (the open level's label follows)
/// </code>
/// </summary>
public static class BonusScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("assert-flowers", ScriptVerb.Immediate("assert-flowers N", 1, 1, a => AssertFlowers(Count(a[0])), CheckCount));
        verbs.Register("assert-bonus-count", ScriptVerb.Immediate("assert-bonus-count N", 1, 1, a => AssertBonusCount(Count(a[0])), CheckCount));
        verbs.Register("set-bonus-count", ScriptVerb.Immediate("set-bonus-count N", 1, 1, a => SetBonusCount(Count(a[0])), CheckCount));
        return verbs;
    }

    private static string? CheckCount(IReadOnlyList<string> a)
        => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[0]}' is not a count";

    private static int Count(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    public static void AssertFlowers(int count)
    {
        var play = PlayScriptVerbs.OpenPlay();
        if (play.totalGetFlowers != count) throw new AutomationException($"level {play.GetCurLevel()} has earned {play.totalGetFlowers} flowers, not {count}");
    }

    public static void AssertBonusCount(int count)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        var held = DataManager.Instance.userInfo.ExtraWordCount;
        if (held != count) throw new AutomationException($"the player has found {held} bonus words, not {count}");
    }

    public static void SetBonusCount(int count)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        DataManager.Instance.userInfo.ExtraWordCount = count;
        var play = LevelManager.Instance?.CurBasePlay;
        if (play != null && !play.gameObject.IsDestroyed) play.extraBtn?.UpdateProgress();
    }
}
