using System.Collections;
using System.Globalization;
using Engine.Runtime;
using Framework.Storage;

/// <summary>
/// The script steps of word play:
/// <code>
/// reveal WORD     the open level reveals the answer WORD as a right swipe does; the step ends when its letters have landed
/// complete        the open level is won on the spot and plays its end animation; the step ends when the board has dropped
/// set-level N     the player's main level becomes N (the next entry plays it)
/// </code>
/// </summary>
public static class PlayScriptVerbs
{
    /// <summary>The longest a step waits for the screen, in frames.</summary>
    public const int WaitFrames = 300;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("reveal", new ScriptVerb("reveal WORD", 1, 1, (_, a) => Reveal(a[0])));
        verbs.Register("complete", new ScriptVerb("complete", 0, 0, (_, _) => Complete()));
        verbs.Register("set-level", ScriptVerb.Immediate("set-level N", 1, 1, a => SetLevel(int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture)),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? null : $"'{a[0]}' is not a level number"));
        return verbs;
    }

    /// <summary>The play screen of the level in play, once its board is ready.</summary>
    public static BasePlay OpenPlay()
    {
        var play = LevelManager.Instance?.CurBasePlay;
        if (play == null || play.gameObject.IsDestroyed || !play.gameObject.activeInHierarchy) throw new AutomationException("no level is open");
        if (!play.isBoardReady) throw new AutomationException("the level's board is not ready yet");
        return play;
    }

    public static IEnumerator Reveal(string word)
    {
        var play = OpenPlay();
        var upper = word.ToUpperInvariant();
        var target = play.GetAllWords().FirstOrDefault(w => w.answer == upper);
        if (target == null) throw new AutomationException($"{upper} is not an answer of level {play.GetCurLevel()}");
        if (!play.RevealAnswer(upper)) throw new AutomationException($"{upper} has been found already");
        for (var i = 0; i < WaitFrames && target.cellList.Any(c => !c.bShow); i++) yield return null;
        if (target.cellList.Any(c => !c.bShow)) throw new AutomationException($"the letters of {upper} did not land");
    }

    public static IEnumerator Complete()
    {
        var play = OpenPlay();
        play.GameComplete();
        play.OverAnim();
        for (var i = 0; i < WaitFrames && play.GetAllCells().Any(c => c.gameObject.activeSelf); i++) yield return null;
        if (play.GetAllCells().Any(c => c.gameObject.activeSelf)) throw new AutomationException("the board did not drop");
    }

    public static void SetLevel(int level)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        DataManager.Instance.userInfo.Level = level;
    }
}
