using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The tutorial's panel: one step of the guide at a time. A dark mask dims the screen with a hole over the step's
/// target, a circle or rectangle frame and a bobbing marker sit over the target, and a tip box with the cat and a
/// text explains the step; by kind it shows a skip button, demonstrates the swipe on the letter wheel, or waits for a
/// long press on a piece of furniture. A tap on the highlight clicks the real button beneath once and completes the
/// step. The guide manager shows it with [step id]; an open panel takes the next step.
/// </summary>
public class GuideUI : BaseUI
{
    /// <summary>What the furniture step asks of the home map; the map registers it at boot (the fixed point and the main camera without it).</summary>
    public static IGuideMapView? MapView { get; set; }

    /// <summary>Makes a panel's swipe demonstration; the word-play screen registers it at boot (no demonstration without it).</summary>
    public static Func<GuideUI, IGuideSwipeDemo>? SwipeDemoFor { get; set; }

    /// <summary>The mask's alpha while it dims the screen.</summary>
    public const float MaskAlpha = 191f / 255f;

    /// <summary>The steps that demonstrate a swipe, the one whose centre is rounded, and the one without a mask.</summary>
    public const int SwipeStepA = 1003, SwipeStepB = 1005, RoundedStep = 1007, NoMaskStep = 1012;

    public const string Tip = "tip", TipButton = "tipbtn", Hole = "hole", Skin = "skin", MultiButton = "btn_multi";

    /// <summary>The world point of the furniture a "skin" step highlights, as the map camera sees it.</summary>
    public static readonly Vector3 SkinWorldPoint = new(-4.3f, 0, -3);

    public Image? cat;
    public RectTransform? tipContent;
    public Text? tipText;
    public RectTransform? GuideButton;
    public Image? CircleImage;
    /// <summary>The circle frame's look with the mask's dim in its corners (the hole looks round), and without it (the step that dims nothing).</summary>
    public Sprite? CircleSprite, RingSprite;
    public Image? RectImage;
    public RectTransform? Finger;
    public RectTransform? tipIcon;
    public Button? skipGuideBtn;
    public Image? tipTextImage;
    [NotCopied] public Canvas? canvas;
    [NotCopied] public RectMask? rectMask;

    [NotCopied] public TableGuide? guide;
    /// <summary>The highlight was tapped once; later taps are ignored.</summary>
    [NotCopied] public bool flag;
    [NotCopied] public RectTransform? targetPos;
    [NotCopied] public Vector2 offset;
    [NotCopied] public Vector2 center;
    [NotCopied] public readonly Vector3[] corners = new Vector3[4];
    /// <summary>The child count of a "tipbtn" target; −1 = none.</summary>
    [NotCopied] public int num = -1;
    [NotCopied] public readonly List<RectTransform> tipIconList = new();
    [NotCopied] public Tween? wordTweener;
    [NotCopied] public float longPressMax = 0.8f;
    [NotCopied] public float longPressPro = 0.7f;
    /// <summary>The hold time left; −1 = idle.</summary>
    [NotCopied] public float longPressTime = -1;
    [NotCopied] public BaseUI? uiPressPro;

    /// <summary>The target was not found at set-up: the panel hides as soon as its show begins.</summary>
    [NotCopied] private bool _targetMissing;
    [NotCopied] private IGuideSwipeDemo? _swipeDemo;
    [NotCopied] private Tween? _bob;
    [NotCopied] private readonly List<Tween> _fades = new();

    private static GuideMananger Manager => GuideMananger.Instance;

    private string Kind => guide?.GuideType ?? "";

    /// <summary>This panel's swipe demonstration, made on first need; none when the word-play screen registered none.</summary>
    public IGuideSwipeDemo? SwipeDemo => _swipeDemo ??= SwipeDemoFor?.Invoke(this);

    // ------------------------------------------------------------------ life cycle

    public override void OnAwake()
    {
        cat ??= Part<Image>("TipContext/Cat");
        tipContent ??= Part<RectTransform>("TipContext");
        tipText ??= Part<Text>("TipContext/Text");
        GuideButton ??= Part<RectTransform>("GuideButton");
        CircleImage ??= Part<Image>("GuideButton/CircleImage");
        RectImage ??= Part<Image>("GuideButton/RectImage");
        Finger ??= Part<RectTransform>("Finger");
        tipIcon ??= Part<RectTransform>("TipIcon");
        skipGuideBtn ??= Part<Button>("TipGuideBtn");
        rectMask = GetComponent<RectMask>();
        skipGuideBtn?.gameObject.SetActive(false);
        tipContent?.gameObject.SetActive(false);
        tipIcon?.gameObject.SetActive(false);
        Finger?.gameObject.SetActive(false);
        // everything starts transparent; the enter animation fades it in
        foreach (var g in FadeParts()) if (g != null) g.color = g.color.WithAlpha(0);
    }

    private T? Part<T>(string path) where T : class => transform.Find(path)?.GetComponent<T>();

    private IEnumerable<Graphic?> FadeParts() => new Graphic?[] { rectMask, CircleImage, RectImage, cat, tipText, tipTextImage };

    public override void InitData(object?[]? objs)
    {
        StopDemo();
        _targetMissing = false;
        canvas = UIManager.Instance?.GetCanvas();
        var id = objs is { Length: > 0 } ? ToInt(objs[0]) : 0;
        flag = false;
        guide = Manager.Row(id);
        if (guide == null)
        {
            DebugUtil.LogError("GuideUI: the Guide table has no step {0}, the panel closes", id);
            targetPos = null;
            _targetMissing = true;
            return;
        }
        if (rectMask != null) rectMask.IsRaycast = Kind != Hole;
        offset = string.IsNullOrEmpty(guide.OffsetPos) ? Vector2.Zero : string2Float2(guide.OffsetPos);
        if (Kind == Skin)
        {
            _bob = GuideFurnitureStep.Setup(this);
            return;
        }
        if (tipIcon != null) tipIcon.localEulerAngles = Vector3.Zero;
        // the marker is not part of the enter fades: a swipe that faded it out leaves it clear for the next step
        if (tipIcon?.Find("Icon")?.GetComponent<Image>() is { } markerImage) markerImage.color = markerImage.color.WithAlpha(1);
        GuideFurnitureStep.RemoveLongPress(this);
        SetTipContentPos();
        SetMask();
        if (string.IsNullOrEmpty(guide.args))
        {
            tipIcon?.gameObject.SetActive(false);
            rectMask?.SetTarget(null);
            targetPos = null;
            return;
        }
        var target = GameObject.Find(guide.args);
        if (target == null || target.transform is not RectTransform targetRect)
        {
            _targetMissing = true;
            targetPos = null;
            Manager.DropGroup();
            UIManager.Instance?.MaskUI(false, "");
            DebugUtil.LogError("找不到 guide target guide.args = " + guide.args);
            return;
        }
        targetPos = targetRect;
        tipIcon?.gameObject.SetActive(true);
        if (Kind == TipButton)
        {
            tipIcon?.gameObject.SetActive(false);
            num = targetPos.childCount;
            if (num >= 3)
            {
                var a = (RectTransform)targetPos.GetChild(0);
                var b = (RectTransform)targetPos.GetChild(1);
                Manager.IsHorizontalWord = MathF.Abs(a.anchoredPosition.Y - b.anchoredPosition.Y) < 0.01f;
                targetPos = (RectTransform)targetPos.GetChild(num / 2);
            }
            else if (num == 1) targetPos = (RectTransform)targetPos.GetChild(0);
            else
            {
                num = -1;
                targetPos = null;
            }
        }
        if (Kind == MultiButton)
        {
            ClearExtraMarkers();
            if (targetPos != null && targetPos.childCount > 0 && tipIcon != null)
                for (var i = 0; i < targetPos.childCount - 1; i++)
                {
                    var copy = (RectTransform)EngineObject.Instantiate(tipIcon.gameObject, transform, false).transform;
                    copy.gameObject.name = "TipIcon" + (i + 1).ToString(CultureInfo.InvariantCulture);
                    copy.gameObject.SetActive(true);
                    if (copy.Find("Icon") is RectTransform icon) Bob(icon);
                    tipIconList.Add(copy);
                }
        }
        SetGuidePos();
        if (tipIcon?.Find("Icon") is RectTransform mainIcon) _bob = Bob(mainIcon);
        PlayAnim();
    }

    public override void OnShowBegin()
    {
        DebugUtil.Log("GuideUI show step {0}", guide?.Id ?? 0);
        if (skipGuideBtn != null)
        {
            skipGuideBtn.onClick.RemoveListener(SkipClick);
            skipGuideBtn.onClick.AddListener(SkipClick);
        }
        var button = GuideButton?.GetComponent<Button>();
        if (button != null)
        {
            button.onClick.RemoveListener(GuideClick);
            button.onClick.AddListener(GuideClick);
        }
        if (_targetMissing) UIManager.Instance?.HideUI(this, false);
    }

    public override void OnShowEnd()
    {
        UIManager.Instance?.MaskUI(false, "");
    }

    public override void OnHideBegin()
    {
        Finger?.gameObject.SetActive(false);
        if (tipIconList.Count > 0)
        {
            tipIcon?.gameObject.SetActive(false);
            foreach (var t in tipIconList) if (EngineObject.IsAlive(t)) t.gameObject.SetActive(false);
        }
        skipGuideBtn?.onClick.RemoveListener(SkipClick);
        GuideButton?.GetComponent<Button>()?.onClick.RemoveListener(GuideClick);
    }

    public override void OnHideEnd()
    {
        StopDemo();
        SwipeDemo?.SetGuideWord(false);
        longPressTime = -1;
        DebugUtil.Log("GuideUI hide step {0}", guide?.Id ?? 0);
    }

    protected override void OnDestroy()
    {
        StopDemo();
        _bob?.Kill();
        KillFades();
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        if (guide == null || m_CurrentStage is UILifeCircle.HideBegin or UILifeCircle.HideEnd) return;
        if (SwipeDemo?.Frame(guide.Id is SwipeStepA or SwipeStepB) == true) return;
        if (Kind != Skin) SetGuidePos();
        else GuideFurnitureStep.Follow(this);
        LongPressTick(Time.deltaTime);
    }

    // ------------------------------------------------------------------ set-up parts

    /// <summary>Two numbers joined by ":"; anything but exactly two parts gives (0, 0), a part that does not parse counts 0.</summary>
    public static Vector2 string2Float2(string? text)
    {
        var parts = (text ?? "").Split(':');
        if (parts.Length != 2) return Vector2.Zero;
        float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x);
        float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y);
        return new Vector2(x, y);
    }

    /// <summary>The tip text and its box at (0, second number × half the screen height in whole pixels); no tip hides the box.</summary>
    public void SetTipContentPos()
    {
        if (tipContent == null || guide == null) return;
        if (string.IsNullOrEmpty(guide.Tip))
        {
            tipContent.gameObject.SetActive(false);
            return;
        }
        if (tipText != null) tipText.text = LanguageTool.Get(guide.Tip);
        tipContent.gameObject.SetActive(true);
        var pos = string2Float2(guide.TipPos);
        tipContent.anchoredPosition = new Vector2(0, pos.Y * (Screen.height / 2));
        PlaceSkipButton();
    }

    /// <summary>How far inside the window a highlight's frame stays; how far the skip button stands in from the tip box's right end and under it.</summary>
    public const float HighlightEdgeMargin = 4, SkipInset = 24, SkipGap = 12;

    /// <summary>The skip button stands under the tip box at its right end, within the box's width (and so the window's).</summary>
    private void PlaceSkipButton()
    {
        if (skipGuideBtn?.transform is not RectTransform skip || tipContent == null) return;
        var size = tipContent.sizeDelta;
        var button = skip.sizeDelta;
        skip.anchoredPosition = tipContent.anchoredPosition + new Vector2(size.X / 2 - SkipInset - button.X / 2, -size.Y / 2 - SkipGap - button.Y / 2);
    }

    /// <summary>Keeps the tip box inside the panel, its top limit 170 units lower; its depth stays.</summary>
    public void ClampToWindow()
    {
        if (tipContent == null || transform is not RectTransform own) return;
        var pos = tipContent.localPosition;
        var area = own.rect;
        var box = tipContent.rect;
        var minX = area.xMin - box.xMin;
        var maxX = area.xMax - box.xMax;
        var minY = area.yMin - box.yMin;
        var maxY = area.yMax - box.yMax - 170;
        tipContent.localPosition = new Vector3(MathF.Max(minX, MathF.Min(maxX, pos.X)), MathF.Max(minY, MathF.Min(maxY, pos.Y)), pos.Z);
    }

    /// <summary>Which of skip button, highlight, marker and frames the step's kind shows.</summary>
    public void SetMask()
    {
        if (guide == null) return;
        if (Kind == Tip)
        {
            skipGuideBtn?.gameObject.SetActive(true);
            GuideButton?.gameObject.SetActive(false);
            tipIcon?.gameObject.SetActive(false);
            rectMask?.SetTarget(null);
            return;
        }
        if (Kind == TipButton)
        {
            GuideButton?.gameObject.SetActive(true);
            skipGuideBtn?.gameObject.SetActive(true);
        }
        else
        {
            skipGuideBtn?.gameObject.SetActive(false);
            GuideButton?.gameObject.SetActive(true);
        }
        CircleImage?.gameObject.SetActive(guide.MaskType == 1);
        // with nothing dimmed around it, the circle's corners stay clear too
        if (CircleImage != null && CircleSprite != null && RingSprite != null) CircleImage.sprite = guide.Id == NoMaskStep ? RingSprite : CircleSprite;
        RectImage?.gameObject.SetActive(guide.MaskType == 2);
    }

    /// <summary>
    /// Places the highlight, the hole and the marker over the target: at its centre in the canvas (plus the step's
    /// offset for the highlight), sized by the mask type and kind, scaled by the step's rate.
    /// </summary>
    public void SetGuidePos()
    {
        if (guide == null || GuideButton == null || !GuideButton.gameObject.activeSelf || !EngineObject.IsAlive(targetPos)) return;
        var target = targetPos!;
        var multi = Kind == MultiButton && target.childCount >= 2;
        if (multi)
        {
            var first = (RectTransform)target.GetChild(0);
            var last = (RectTransform)target.GetChild(target.childCount - 1);
            var a = GuideHighlight.CanvasCentre(canvas, first, corners);
            var b = GuideHighlight.CanvasCentre(canvas, last, corners);
            if (tipIcon != null) tipIcon.anchoredPosition = a;
            for (var i = 0; i < tipIconList.Count && i + 1 < target.childCount; i++)
                tipIconList[i].anchoredPosition = GuideHighlight.CanvasCentre(canvas, (RectTransform)target.GetChild(i + 1), corners);
            center = (a + b) / 2;
        }
        else
        {
            center = GuideHighlight.CanvasCentre(canvas, target, corners);
            if (guide.Id == RoundedStep) center = new Vector2(MathF.Round(center.X, MidpointRounding.ToEven), MathF.Round(center.Y, MidpointRounding.ToEven));
        }
        var size = HighlightSize(guide, target, num, Manager.IsHorizontalWord);
        GuideButton.sizeDelta = size * guide.MaskRate;
        // a target at the window's edge keeps its whole ring on screen: the highlight moves in by what would be cut
        GuideButton.anchoredPosition = transform is RectTransform own
            ? GuideHighlight.KeepInside(center + offset, GuideButton.sizeDelta, own.rect, HighlightEdgeMargin)
            : center + offset;
        rectMask?.SetTarget(GuideButton);
        if (Kind != MultiButton && tipIcon != null)
        {
            tipIcon.sizeDelta = GuideButton.sizeDelta;
            tipIcon.anchoredPosition = center;
        }
    }

    /// <summary>The highlight's size before the step's rate: a square for a circle, the word for "tipbtn", the row for "btn_multi", else the target's.</summary>
    public static Vector2 HighlightSize(TableGuide step, RectTransform target, int num, bool horizontal)
        => GuideHighlight.Size(step, target, num, horizontal);

    /// <summary>The word a "tipbtn" step covers from its chosen cell: one cell by the rate, or three cells with their gaps.</summary>
    public static Vector2 CalculateMaskSize(Vector2 cell, int num, bool horizontal, float rate)
        => GuideHighlight.WordSize(cell, num, horizontal, rate);

    /// <summary>The marker's bobbing: a punch of 10 units down, repeated without end.</summary>
    internal static Tween Bob(RectTransform icon)
    {
        icon.DOKill();
        return icon.DOPunchAnchorPos(new Vector2(0, -10), 1, 1, 0.5f, true).SetLoops(-1);
    }

    private void ClearExtraMarkers()
    {
        foreach (var t in tipIconList)
            if (EngineObject.IsAlive(t))
            {
                t.DOKill();
                if (t.Find("Icon") is RectTransform icon) icon.DOKill();
                EngineObject.Destroy(t.gameObject);
            }
        tipIconList.Clear();
    }

    internal static int ToInt(object? o) => o switch
    {
        int i => i,
        long l => (int)l,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
        _ => 0,
    };

    // ------------------------------------------------------------------ the swipe demonstration

    /// <summary>
    /// Steps 1003 and 1005: the finger glides over the wheel's first three letters (the first two swapped for a word
    /// down) every 3 s and the line drawer draws the swipe behind it, until the player touches the wheel.
    /// </summary>
    public void PlayAnim()
    {
        if (guide == null || guide.Id is not (SwipeStepA or SwipeStepB) || Finger == null || GuideButton == null) return;
        Finger.gameObject.SetActive(true);
        SwipeDemo?.Start();
    }

    /// <summary>Ends the demonstration and clears what it drew (the player's own swipe is left alone).</summary>
    private void StopDemo()
    {
        if (wordTweener != null)
        {
            wordTweener.Kill();
            wordTweener = null;
            SwipeDemo?.ClearLine();
        }
        Finger?.gameObject.SetActive(false);
    }

    /// <summary>Shows (fading in, the mask to 191/255) or hides (fading out, the mask nearly clear) the tip and highlight around a swipe.</summary>
    public void SetShow(bool show)
    {
        tipIcon?.gameObject.SetActive(show);
        KillFades();
        var to = show ? 1f : 0f;
        foreach (var g in new Graphic?[] { tipTextImage, tipText, tipIcon?.Find("Icon")?.GetComponent<Image>(), CircleImage, RectImage, cat })
            Fade(g, to, 0.2f);
        Fade(rectMask, show ? MaskAlpha : 0.01f, 0.2f);
        if (show && tipText != null) tipText.text = LanguageTool.Get(Manager.IsHorizontalWord ? "Guide_15" : "Guide_16");
    }

    private Tween? Fade(Graphic? g, float to, float seconds)
    {
        if (g == null) return null;
        var t = g.DOFade(to, seconds);
        _fades.Add(t);
        return t;
    }

    private void KillFades()
    {
        foreach (var t in _fades) t.Kill();
        _fades.Clear();
    }

    // ------------------------------------------------------------------ enter and exit

    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        // a panel whose hiding began while it was being shown only plays its exit
        if (isEnter && m_CurrentStage is UILifeCircle.HideBegin or UILifeCircle.HideEnd) return;
        KillFades();
        if (isEnter)
        {
            var noMask = guide?.Id == NoMaskStep;
            if (rectMask != null)
            {
                rectMask.enabled = !noMask;
                if (Kind == MultiButton || noMask) rectMask.color = rectMask.color.WithAlpha(0);
                else Fade(rectMask, MaskAlpha, 0.3f);
            }
            Fade(CircleImage, 1, 0.3f);
            Fade(RectImage, 1, 0.3f);
            Fade(tipTextImage, 1, 0.2f);
            Fade(tipText, 1, 0.2f);
            var done = Fade(cat, 1, 0.3f);
            if (done != null) done.OnComplete(() => callBack?.Invoke());
            else callBack?.Invoke();
            return;
        }
        Fade(cat, 0, 0.2f);
        Fade(tipText, 0, 0.3f);
        Fade(rectMask, 0, 0.3f);
        Fade(CircleImage, 0, 0.3f);
        Fade(RectImage, 0, 0.3f);
        var end = Fade(tipTextImage, 0, 0.3f);
        if (end != null) end.OnComplete(() => callBack?.Invoke());
        else callBack?.Invoke();
    }

    // ------------------------------------------------------------------ taps

    /// <summary>The highlight's tap: once per step, the target's button is clicked and the step completes (not for "hole", "skin" and "btn_multi").</summary>
    public void GuideClick()
    {
        if (flag) return;
        flag = true;
        if (Kind is Hole or Skin or MultiButton || !EngineObject.IsAlive(targetPos)) return;
        var button = targetPos!.GetComponent<Button>();
        if (button == null) return;
        UIManager.Instance?.HideUI(GuideMananger.GuidePanel, false);
        ExecuteEvents.Execute(button.gameObject, new PointerEventData(EventSystem.current), ExecuteEvents.pointerClickHandler);
        Manager.CompleteStep();
    }

    /// <summary>The skip button: the panel hides and the step completes.</summary>
    public void SkipClick()
    {
        UIManager.Instance?.HideUI(GuideMananger.GuidePanel, false);
        Manager.CompleteStep();
    }

    // ------------------------------------------------------------------ the furniture step

    public void PointDown(GameObject _) => longPressTime = longPressMax;

    public void PointUp(GameObject _)
    {
        longPressTime = -1;
        GuideFurnitureStep.HidePressPro(this);
    }

    /// <summary>
    /// The hold on the furniture: after 0.1 s the progress panel shows at the pointer and fills over the next 0.7 s;
    /// when the 0.8 s are over the step completes and the style chooser opens.
    /// </summary>
    public void LongPressTick(float dt) => GuideFurnitureStep.Tick(this, dt);

    public const string LongPressPanel = "UILongPressPro", SetSkinPanel = "UISetSkin";
}
