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
/// spell WORD [HOLD]  swipes the wheel letters that spell WORD with the pointer, through the event system, holds still on
///                  the last letter for HOLD frames (none unless given) and lets go; fails when the wheel lacks a letter
///                  or the swipe spelled something else; a new answer's letters land before the step ends; a wheel
///                  locked for a moment (a bonus word's flight) is waited for
/// solve            spells every answer not yet found, in layout order
/// guide-demo WORD [FRAMES]  waits (300 frames unless given) until the tutorial's swipe demonstration has drawn WORD
///                  on the wheel; fails naming the words it drew instead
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
        verbs.Register("spell", new ScriptVerb("spell WORD [HOLD]", 1, 2,
            (a, args) => Spell(a, args[0], args.Count > 1 ? int.Parse(args[1], NumberStyles.None, CultureInfo.InvariantCulture) : 0),
            a => a.Count < 2 || int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a number of frames"));
        verbs.Register("solve", new ScriptVerb("solve", 0, 0, (a, _) => Solve(a)));
        verbs.Register("guide-demo", new ScriptVerb("guide-demo WORD [FRAMES]", 1, 2,
            (_, a) => GuideDemo(a[0], a.Count > 1 ? int.Parse(a[1], NumberStyles.None, CultureInfo.InvariantCulture) : WaitFrames),
            a => a.Count < 2 || int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a number of frames"));
        verbs.Register("complete", new ScriptVerb("complete", 0, 0, (_, _) => Complete()));
        verbs.Register("set-level", ScriptVerb.Immediate("set-level N", 1, 1, a => SetLevel(int.Parse(a[0], NumberStyles.None, CultureInfo.InvariantCulture)),
            a => int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? null : $"'{a[0]}' is not a level number"));
        return verbs;
    }

    /// <summary>The play screen of the level in play, once its board is ready.</summary>
    public static BasePlay OpenPlay()
    {
        var levels = LevelManager.Instance;
        // the daily puzzle lies over the home and is not the level manager's current screen
        var play = levels?.playType == PlayType.DAILY_PUZZLE
            ? UIManager.Instance?.GetUI(LevelManager.DailyPuzzlePlayPanel) as BasePlay
            : levels?.CurBasePlay;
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

    /// <summary>
    /// The wheel letters that spell the word, each letter used once, in the order spelled; fails naming the letter the
    /// wheel lacks.
    /// </summary>
    public static List<PanLetter> LettersFor(Pan pan, string word)
    {
        var upper = word.ToUpperInvariant();
        var free = pan.panLetterList.ToList();
        var chosen = new List<PanLetter>();
        foreach (var c in upper)
        {
            var l = free.FirstOrDefault(x => x.letter.Length == 1 && x.letter[0] == c)
                    ?? throw new AutomationException(chosen.Any(x => x.letter[0] == c) || pan.Letters.Contains(c)
                        ? $"the wheel {pan.Letters} has no second {c} for {upper}"
                        : $"the wheel {pan.Letters} has no {c} for {upper}");
            free.Remove(l);
            chosen.Add(l);
        }
        return chosen;
    }

    public static IEnumerator Spell(Automation a, string word, int holdFrames = 0)
    {
        var play = OpenPlay();
        var pan = play.pan ?? throw new AutomationException("the level has no letter wheel");
        var drawer = pan.lineDrawer ?? throw new AutomationException("the letter wheel takes no swipes");
        for (var i = 0; i < WaitFrames && !pan.isBuilt; i++) yield return null;
        if (!pan.isBuilt) throw new AutomationException("the letter wheel was not built");
        // a bonus word's flight locks the wheel for a moment: the swipe waits until it takes swipes again
        for (var i = 0; i < WaitFrames && !drawer.CanDraw; i++) yield return null;
        if (!drawer.CanDraw) throw new AutomationException("the letter wheel stays locked");
        var upper = word.ToUpperInvariant();
        var letters = LettersFor(pan, upper);
        var cam = drawer.UICamera ?? throw new AutomationException("the play screen has no UI camera");
        var points = letters.Select(l =>
        {
            var p = cam.WorldToScreenPoint(l.transform.position);
            return new System.Numerics.Vector2(p.X, p.Y);
        }).ToList();
        if (points.Count == 1) points.Add(points[0]);
        // moving onto the point the pointer already stands on holds it still there
        for (var held = 0; held < holdFrames; held += Math.Max(1, a.FramesPerSegment)) points.Add(points[^1]);
        var target = play.GetAllWords().FirstOrDefault(w => w.answer == upper && !w.hasFind);
        drawer.lastSubmitted = "";
        var swipe = a.SwipeAtRoutine(points);
        while (swipe.MoveNext()) yield return swipe.Current;
        if (upper.Length > 1 && drawer.lastSubmitted != upper)
            throw new AutomationException(drawer.lastSubmitted.Length == 0
                ? $"the swipe over {upper} submitted nothing"
                : $"the swipe over {upper} spelled {drawer.lastSubmitted}");
        if (target == null) yield break;
        for (var i = 0; i < WaitFrames && target.cellList.Any(c => !c.bShow); i++) yield return null;
        if (target.cellList.Any(c => !c.bShow)) throw new AutomationException($"the letters of {upper} did not land");
    }

    public static IEnumerator Solve(Automation a)
    {
        var play = OpenPlay();
        foreach (var w in play.GetAllWords().ToList())
        {
            if (w.hasFind) continue;
            var spell = Spell(a, w.answer);
            while (spell.MoveNext()) yield return spell.Current;
        }
    }

    public static IEnumerator Complete()
    {
        var play = OpenPlay();
        play.GameComplete();
        play.OverAnim();
        for (var i = 0; i < WaitFrames && play.GetAllCells().Any(c => c.gameObject.activeSelf); i++) yield return null;
        if (play.GetAllCells().Any(c => c.gameObject.activeSelf)) throw new AutomationException("the board did not drop");
    }

    /// <summary>Waits until the guide's swipe demonstration has drawn the whole of <paramref name="word"/> on the wheel.</summary>
    public static IEnumerator GuideDemo(string word, int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i <= frames; i++)
        {
            var guide = UIManager.Instance?.GetUI(GuideMananger.GuidePanel) as GuideUI;
            var line = guide?.line;
            var drawing = guide != null && guide.gameObject.activeInHierarchy && guide.Finger != null && guide.Finger.gameObject.activeInHierarchy;
            if (drawing && line != null && line.linkedWord.Length > 0)
            {
                if (string.Equals(line.linkedWord, word, StringComparison.OrdinalIgnoreCase)) yield break;
                if (line.linkedWord.Length >= word.Length && !seen.Contains(line.linkedWord)) seen.Add(line.linkedWord);
            }
            if (i < frames) yield return null;
        }
        throw new AutomationException($"the swipe demonstration did not draw {word} within {frames} frames"
            + (seen.Count > 0 ? " (it drew " + string.Join(", ", seen) + ")" : " (it drew nothing)"));
    }

    public static void SetLevel(int level)
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        DataManager.Instance.userInfo.Level = level;
    }
}
