using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// The guide panel's swipe demonstration on the letter wheel: the finger glides over the wheel's first three letters
/// while the wheel's line drawer draws the swipe behind it; a press on the wheel through the hole pauses it and hands
/// the line to the player, and it starts again when the player lets go without finishing the step.
/// </summary>
public sealed class GuideSwipeDemo : IGuideSwipeDemo
{
    /// <summary>The line drawer of the main levels' letter wheel, which the swipe demonstration drives.</summary>
    public const string LineDrawerPath = "UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer/PanArea/Line";

    private readonly GuideUI _panel;

    /// <summary>The next update of the finger's path begins a new line.</summary>
    private bool _demoFresh;

    public GuideSwipeDemo(GuideUI panel) => _panel = panel;

    /// <summary>The letter wheel's line drawer the demonstration drives; none before it starts.</summary>
    public LineDrawer? Line { get; private set; }

    public void SetGuideWord(bool on) => LineDrawer.isGuideWord = on;

    public bool Frame(bool swipeStep)
    {
        LineDrawer.isGuideWord = swipeStep;
        var line = Line;
        if (!swipeStep || line == null || !EngineObject.IsAlive(line)) return false;
        var panel = _panel;
        var tween = panel.wordTweener;
        var touching = Input.GetMouseButton(0) && line.pan != null && line.pan.m_bCanDrag;
        var playing = tween.IsPlaying();
        if (!playing && !touching)
        {
            // nothing left to demonstrate: the frame's work ends here
            if (tween == null || !tween.IsActive()) return true;
            panel.SetShow(true);
            panel.Finger?.gameObject.SetActive(true);
            _demoFresh = true;
            tween.Restart();
        }
        else if (touching && playing)
        {
            panel.SetShow(false);
            tween!.Pause();
            panel.Finger?.gameObject.SetActive(false);
            line.GuideMouseButtonDownFunc();
            // the letter under the press is taken in the frame of the press, as without the guide
            line.MouseButtonFunc();
        }
        return false;
    }

    public void Start()
    {
        var panel = _panel;
        var guide = panel.guide;
        var finger = panel.Finger;
        var highlight = panel.GuideButton;
        if (guide == null || finger == null || highlight == null) return;
        var line = Line = GameObject.Find(LineDrawerPath)?.GetComponent<LineDrawer>();
        if (line == null)
        {
            DebugUtil.Log("find lineDrawer script..........");
            return;
        }
        finger.anchoredPosition = highlight.anchoredPosition + new Vector2(0, highlight.sizeDelta.Y / 2 * 0.6f);
        var letters = line.panLettersList;
        if (letters.Count < 3)
        {
            DebugUtil.LogError("GuideUI: the wheel has {0} letters, the swipe is not shown", letters.Count);
            return;
        }
        if (guide.Id == GuideUI.SwipeStepB) ChooseWordToFind(line.playWord, letters);
        var path = new[] { letters[0].transform.position, letters[1].transform.position, letters[2].transform.position };
        var horizontal = GuideMananger.Instance.IsHorizontalWord;
        if (!horizontal) (path[0], path[1]) = (path[1], path[0]);
        var tipText = panel.tipText;
        if (tipText != null)
        {
            if (guide.Id == GuideUI.SwipeStepB) tipText.text = LanguageTool.Get(horizontal ? "Guide_15" : "Guide_16");
            else tipText.text = tipText.text + "\n" + LanguageTool.Get("Guide_16");
        }
        finger.position = path[0];
        _demoFresh = true;
        panel.wordTweener = finger.DOPath(path, 3, PathType.Linear, PathMode.Full3D, 10)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetAutoKill(false)
            .OnUpdate(() =>
            {
                if (!EngineObject.IsAlive(line) || line.m_bPress) return;
                if (_demoFresh)
                {
                    _demoFresh = false;
                    line.MouseButtonDownFunc();
                }
                line.MouseButtonFunc(finger.position);
            })
            .OnStepComplete(() =>
            {
                if (!EngineObject.IsAlive(line) || line.m_bPress) return;
                line.ClearState();
                _demoFresh = true;
            });
    }

    /// <summary>
    /// The second demonstration shows a word the player has still to find. Its finger goes over the first three
    /// letters in order for the word across, with the first two swapped for the word down (the first demonstration's);
    /// the word across is shown unless it is found, then the word down when that is still to find. With neither an
    /// answer still to find the direction stays as it was.
    /// </summary>
    public static void ChooseWordToFind(BasePlay? play, IReadOnlyList<PanLetter> letters)
    {
        if (play == null || letters.Count < 3) return;
        var across = letters[0].letter + letters[1].letter + letters[2].letter;
        var down = letters[1].letter + letters[0].letter + letters[2].letter;
        bool ToFind(string word) => play.GetAllWords().Any(w => !w.hasFind && string.Equals(w.answer, word, StringComparison.OrdinalIgnoreCase));
        var manager = GuideMananger.Instance;
        if (ToFind(across)) manager.IsHorizontalWord = true;
        else if (ToFind(down)) manager.IsHorizontalWord = false;
    }

    public void ClearLine()
    {
        var line = Line;
        if (line != null && EngineObject.IsAlive(line) && !line.m_bPress) line.ClearState();
    }
}

/// <summary>The guide panel's view of the letter wheel its swipe demonstration drives.</summary>
public static class GuideUISwipeLine
{
    extension(GuideUI panel)
    {
        /// <summary>The letter wheel's line drawer of the swipe demonstration; none before it starts.</summary>
        public LineDrawer? line => (panel.SwipeDemo as GuideSwipeDemo)?.Line;
    }
}
