using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// The guide panel's swipe demonstration on the letter wheel: the finger glides over the wheel's first three letters
/// while the wheel's line drawer draws the swipe behind it; a press on the wheel through the hole pauses it and hands
/// the line to the player, and it starts again when the player lets go without finishing the step.
/// </summary>
public partial class GuideUI
{
    /// <summary>The line drawer of the main levels' letter wheel, which the swipe demonstration drives.</summary>
    public const string LineDrawerPath = "UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer/PanArea/Line";

    [NotCopied] public LineDrawer? line;

    partial void SetGuideWord(bool on) => LineDrawer.isGuideWord = on;

    partial void SwipeDemoFrame(bool swipeStep, ref bool stop)
    {
        LineDrawer.isGuideWord = swipeStep;
        if (!swipeStep || line == null || !EngineObject.IsAlive(line)) return;
        var touching = Input.GetMouseButton(0) && line.pan != null && line.pan.m_bCanDrag;
        var playing = wordTweener.IsPlaying();
        if (!playing && !touching)
        {
            // nothing left to demonstrate: the frame's work ends here
            if (wordTweener == null || !wordTweener.IsActive())
            {
                stop = true;
                return;
            }
            SetShow(true);
            Finger?.gameObject.SetActive(true);
            _demoFresh = true;
            wordTweener.Restart();
        }
        else if (touching && playing)
        {
            SetShow(false);
            wordTweener.Pause();
            Finger?.gameObject.SetActive(false);
            line.GuideMouseButtonDownFunc();
            // the letter under the press is taken in the frame of the press, as without the guide
            line.MouseButtonFunc();
        }
    }

    partial void StartSwipeDemo()
    {
        if (guide == null || Finger == null || GuideButton == null) return;
        line = GameObject.Find(LineDrawerPath)?.GetComponent<LineDrawer>();
        if (line == null)
        {
            DebugUtil.Log("find lineDrawer script..........");
            return;
        }
        Finger.anchoredPosition = GuideButton.anchoredPosition + new Vector2(0, GuideButton.sizeDelta.Y / 2 * 0.6f);
        var letters = line.panLettersList;
        if (letters.Count < 3)
        {
            DebugUtil.LogError("GuideUI: the wheel has {0} letters, the swipe is not shown", letters.Count);
            return;
        }
        var path = new[] { letters[0].transform.position, letters[1].transform.position, letters[2].transform.position };
        var horizontal = GuideMananger.Instance.IsHorizontalWord;
        if (!horizontal) (path[0], path[1]) = (path[1], path[0]);
        if (tipText != null)
        {
            if (guide.Id == SwipeStepB) tipText.text = LanguageTool.Get(horizontal ? "Guide_15" : "Guide_16");
            else tipText.text = tipText.text + "\n" + LanguageTool.Get("Guide_16");
        }
        Finger.position = path[0];
        _demoFresh = true;
        var drawer = line;
        var finger = Finger;
        wordTweener = finger.DOPath(path, 3, PathType.Linear, PathMode.Full3D, 10)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetAutoKill(false)
            .OnUpdate(() =>
            {
                if (!EngineObject.IsAlive(drawer) || drawer.m_bPress) return;
                if (_demoFresh)
                {
                    _demoFresh = false;
                    drawer.MouseButtonDownFunc();
                }
                drawer.MouseButtonFunc(finger.position);
            })
            .OnStepComplete(() =>
            {
                if (!EngineObject.IsAlive(drawer) || drawer.m_bPress) return;
                drawer.ClearState();
                _demoFresh = true;
            });
    }

    partial void ClearDemoLine()
    {
        if (line != null && EngineObject.IsAlive(line) && !line.m_bPress) line.ClearState();
    }
}
