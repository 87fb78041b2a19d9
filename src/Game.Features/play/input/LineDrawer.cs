using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// Turns a drag across the letter wheel into a word. Each frame it follows the primary pointer: a press on the wheel
/// starts a swipe, every held frame selects or drops letters by the rings of the disc, and the release hands the word
/// to the play screen's answer check. It draws the line through the chosen letters to the finger and plays a rising
/// click per letter. All distances are in the UI camera's world units.
/// </summary>
public class LineDrawer : MonoBehaviour
{
    /// <summary>A letter is under the pointer when its centre is closer than this.</summary>
    public const float LetterHitDistance = 0.3f;

    /// <summary>The line's width.</summary>
    public const float LineWidth = 0.15f;

    /// <summary>The share of a segment cut off at each end to round the line's corners.</summary>
    public const float CornerLerp = 0.06f;

    /// <summary>The seconds an automatic swipe spends per letter.</summary>
    public const float AutoSecondsPerLetter = 0.2f;

    /// <summary>Switch for every drawer.</summary>
    public static bool canDraw = true;

    /// <summary>Set while the tutorial shows a word swipe: a plain press then starts nothing by itself.</summary>
    public static bool isGuideWord;

    static LineDrawer()
    {
        ResetRegistry.Register("LineDrawer", () => { canDraw = true; isGuideWord = false; }, 0);
    }

    public RectTransform? Finger;
    public Pan? pan;
    public AnswerPreview? answerPreview;
    public Color normalColor = Palette.Sky;
    public List<Color> LineColor = new();

    [NotCopied] public BasePlay? playWord;

    /// <summary>The wheel's letters in slot order: the wheel's own list, handed over when it is built.</summary>
    [NotCopied] public List<PanLetter> panLettersList = new();

    [NotCopied] public readonly List<PanLetter> selectLetterList = new();
    [NotCopied] public readonly List<Vector3> points = new();
    [NotCopied] public readonly List<Vector3> positions = new();
    [NotCopied] public string linkedWord = "";
    [NotCopied] public Vector3 mouseToWPos;
    [NotCopied] public float OUTERRADIUS = 1.75f;
    [NotCopied] public float INNERRADIUS = 0.75f;
    [NotCopied] public bool m_bPress;
    [NotCopied] public readonly List<PanLetter> auto = new();
    [NotCopied] public readonly List<Vector3> autoPos = new();

    /// <summary>The last word handed to the answer check, and whether the check took it.</summary>
    [NotCopied] public string lastSubmitted = "";
    [NotCopied] public bool lastAccepted;

    private bool mCanDraw = true;
    private SwipeLine? _line;
    private Tween? _autoTween;

    /// <summary>This drawer's own switch (the play screen's lock, the directed hint).</summary>
    public bool CanDraw { get => mCanDraw; set => mCanDraw = value; }

    /// <summary>The line that shows the swipe.</summary>
    public SwipeLine? LineRenderer => _line ??= GetComponent<SwipeLine>();

    /// <summary>The camera whose world units the rings and distances are measured in.</summary>
    public Camera? UICamera => UIManager.Instance?.UICamera ?? GetComponentInParent<Canvas>(true)?.worldCamera;

    protected override void Awake()
    {
        playWord = GetComponentInParent<BasePlay>(true);
    }

    protected override void Update()
    {
        if (!mCanDraw || !canDraw || pan == null || !pan.m_bCanDrag) return;
        if (Input.GetMouseButtonDown(0) && !m_bPress && !isGuideWord)
        {
            m_bPress = true;
            MouseButtonDownFunc();
        }
        if (Input.GetMouseButton(0) && m_bPress) MouseButtonFunc();
        if (Input.GetMouseButtonUp(0) && m_bPress)
        {
            m_bPress = false;
            MouseButtonUpFunc();
        }
    }

    // ------------------------------------------------------------------ a swipe

    /// <summary>Begins a swipe: the line's style, nothing selected, an empty preview, the rings for this wheel.</summary>
    public void MouseButtonDownFunc()
    {
        CommonUtil.EnableMutiTouch(false);
        SetLineStyle(LineWidth, Palette.Coral);
        selectLetterList.Clear();
        points.Clear();
        LineRenderer?.SetPositions(points);
        answerPreview?.Clear();
        ReSetInnerRedis(panLettersList.Count);
    }

    /// <summary>One swipe step at the pointer.</summary>
    public void MouseButtonFunc() => MouseButtonFunc(PointerWorld());

    /// <summary>One swipe step at a world point: the first letter anywhere inside the disc, later ones only in the band between the rings.</summary>
    public void MouseButtonFunc(Vector3 v)
    {
        mouseToWPos = v;
        var l = GetNearestLetter(v, panLettersList);
        if (l != null && selectLetterList.Count == 0 && InOuterRing(v)) Select(l);
        if (l != null && InOuterRing(v) && OutInnerRing(v))
        {
            if (selectLetterList.Contains(l))
            {
                if (selectLetterList.Count >= 2 && ReferenceEquals(selectLetterList[^2], l))
                {
                    var last = selectLetterList[^1];
                    last.SetSelect(false);
                    selectLetterList.RemoveAt(selectLetterList.Count - 1);
                    if (linkedWord.Length > 0) linkedWord = linkedWord[..^1];
                    answerPreview?.SetAnswer(linkedWord);
                    PlayClickLetterSound(selectLetterList.Count);
                }
            }
            else Select(l);
        }
        DrawLine();
    }

    private void Select(PanLetter l)
    {
        l.SetSelect(true);
        selectLetterList.Add(l);
        linkedWord += l.letter;
        answerPreview?.SetAnswer(linkedWord);
        PlayClickLetterSound(selectLetterList.Count);
    }

    /// <summary>Ends a swipe: a word of two letters or more goes to the answer check; the selection and line are cleared.</summary>
    public void MouseButtonUpFunc()
    {
        if (linkedWord.Length > 1)
        {
            lastSubmitted = linkedWord;
            lastAccepted = playWord?.CheckAnswer(linkedWord, selectLetterList) ?? false;
        }
        else answerPreview?.InvalidAnimation();
        foreach (var l in selectLetterList) l.SetSelect(false);
        selectLetterList.Clear();
        ClearLine();
        linkedWord = "";
        CommonUtil.EnableMutiTouch(true);
    }

    /// <summary>Cancels a swipe; nothing is submitted.</summary>
    public void ClearState()
    {
        m_bPress = false;
        answerPreview?.InvalidAnimation();
        foreach (var l in selectLetterList) l.SetSelect(false);
        selectLetterList.Clear();
        ClearLine();
        linkedWord = "";
    }

    /// <summary>Clears the drawn line; the wheel needs a new press before the next swipe.</summary>
    public void ClearLine()
    {
        if (pan != null) pan.m_bCanDrag = false;
        positions.Clear();
        LineRenderer?.SetPositions(positions);
    }

    /// <summary>The tutorial's press: a fresh swipe that goes on with the player's pointer.</summary>
    public void GuideMouseButtonDownFunc()
    {
        CommonUtil.EnableMutiTouch(false);
        foreach (var l in selectLetterList) l.SetSelect(false);
        selectLetterList.Clear();
        ClearLine();
        linkedWord = "";
        MouseButtonDownFunc();
        if (pan != null) pan.m_bCanDrag = true;
        m_bPress = true;
    }

    // ------------------------------------------------------------------ geometry

    public void SetLineStyle(float width, Color colour)
    {
        var line = LineRenderer;
        if (line == null) return;
        line.width = width;
        line.color = normalColor; // every swipe is drawn in the drawer's own colour
    }

    /// <summary>The rings for a wheel of n letters: the outer is the disc's half height, the inner 0.65, 0.8 or 0.9 of 1.75 of it.</summary>
    public void ReSetInnerRedis(int n)
    {
        const float outer = 1.75f;
        var inner = n <= 5 ? 0.65f : n == 6 ? 0.8f : 0.9f;
        var s = DiscHalfHeight() / 1.75f;
        OUTERRADIUS = outer * s;
        INNERRADIUS = inner * s;
    }

    private float DiscHalfHeight()
    {
        var disc = pan?.deskBg;
        if (disc == null) return 1.75f;
        var corners = Corners;
        disc.rectTransform.GetWorldCorners(corners);
        return MathF.Abs(corners[0].Y - corners[1].Y) * 0.5f;
    }

    // filled and read at once, on the main thread
    private static readonly Vector3[] Corners = new Vector3[4];

    private Vector3 DiscCentre() => pan?.deskBg != null ? pan.deskBg.transform.position : pan?.transform.position ?? Vector3.Zero;

    /// <summary>The first letter, in list order, whose centre is closer than 0.3 to the point; none when no letter is that close.</summary>
    public static PanLetter? GetNearestLetter(Vector3 v, List<PanLetter> letters)
    {
        foreach (var l in letters)
            if (l != null && !l.gameObject.IsDestroyed && Vector3.Distance(l.transform.position, v) < LetterHitDistance) return l;
        return null;
    }

    public bool InOuterRing(Vector3 v) => Vector3.Distance(DiscCentre(), v) <= OUTERRADIUS;

    public bool OutInnerRing(Vector3 v) => Vector3.Distance(DiscCentre(), v) >= INNERRADIUS;

    /// <summary>The line's corners: the selected letters, then the finger while letters are left to choose.</summary>
    public void BuildPoints()
    {
        points.Clear();
        foreach (var l in selectLetterList) points.Add(l.transform.position);
        if (selectLetterList.Count > 0 && selectLetterList.Count < panLettersList.Count) points.Add(mouseToWPos);
    }

    public void DrawLine()
    {
        BuildPoints();
        if (points.Count <= 1) return;
        GetLerpPoints(points, CornerLerp, positions);
        LineRenderer?.SetPositions(positions);
    }

    /// <summary>Each segment as its start, the points t and 1 - t of the way, and its end; one point stays one point.</summary>
    public static List<Vector3> GetLerpPoints(IReadOnlyList<Vector3> pts, float t) => GetLerpPoints(pts, t, new List<Vector3>());

    /// <summary>The same, into the list given (cleared first).</summary>
    public static List<Vector3> GetLerpPoints(IReadOnlyList<Vector3> pts, float t, List<Vector3> result)
    {
        result.Clear();
        if (pts.Count == 1) result.Add(pts[0]);
        for (var k = 0; k + 1 < pts.Count; k++)
        {
            result.Add(pts[k]);
            result.Add(Vector3.Lerp(pts[k], pts[k + 1], t));
            result.Add(Vector3.Lerp(pts[k], pts[k + 1], 1 - t));
            result.Add(pts[k + 1]);
        }
        return result;
    }

    /// <summary>The pointer in the UI camera's world.</summary>
    public Vector3 PointerWorld()
    {
        var p = Input.pointerPosition;
        var cam = UICamera;
        return cam != null ? cam.ScreenToWorldPoint(new Vector3(p, 100)) : new Vector3(p, 0);
    }

    /// <summary>The click of the n-th selected letter: clips 1 to 6, then 7 for every later letter; nothing for none.</summary>
    public static void PlayClickLetterSound(int n)
    {
        var clip = ClickClipName(n);
        if (clip != null) SoundPlay.PlaySFX(clip);
    }

    /// <summary>The sound table's clip for the n-th selected letter, or none.</summary>
    public static string? ClickClipName(int n)
    {
        if (n <= 0) return null;
        var s = Table.Sound;
        return Math.Min(n, 7) switch
        {
            1 => s.sfx_click_letter_1,
            2 => s.sfx_click_letter_2,
            3 => s.sfx_click_letter_3,
            4 => s.sfx_click_letter_4,
            5 => s.sfx_click_letter_5,
            6 => s.sfx_click_letter_6,
            _ => s.sfx_click_letter_7,
        } ?? "";
    }

    /// <summary>White, except the paid story levels' and the fourth activity type's own colours.</summary>
    public Color GetActivityLineColor(int type) =>
        type == 10 && LineColor.Count > 1 ? LineColor[1] : type == 4 && LineColor.Count > 0 ? LineColor[0] : Color.white;

    // ------------------------------------------------------------------ automatic play

    /// <summary>
    /// Spells a word by itself: the finger glides over the word's letters in 0.2 s per letter and the drawer follows
    /// it; an accepted word lets the play screen take the next one, a word that did not come out is tried again.
    /// </summary>
    public void AutoDrawLine(string s)
    {
        if (Finger == null) return;
        Finger.gameObject.SetActive(true);
        ClearState();
        autoPos.Clear();
        auto.Clear();
        auto.AddRange(panLettersList);
        var ss = "";
        foreach (var c in s)
        {
            var l = auto.FirstOrDefault(x => x.letter.Length == 1 && x.letter[0] == c);
            if (l == null)
            {
                UICommonLogic.Instance?.ShowMessage("ERROR");
                continue;
            }
            auto.Remove(l);
            autoPos.Add(l.transform.position);
            ss += l.letter;
        }
        if (autoPos.Count == 0) return;
        _autoTween?.Kill();
        Finger.position = autoPos[0];
        MouseButtonDownFunc();
        MouseButtonFunc(Finger.position);
        var path = autoPos.ToList();
        var passed = 0;
        var tween = DOVirtual.Float(0, 1, AutoSecondsPerLetter * ss.Length, t =>
        {
            if (Finger == null || Finger.gameObject.IsDestroyed) return;
            var at = PathPoint(path, t, out var reached);
            while (passed <= reached && passed < path.Count) MouseButtonFunc(path[passed++]);
            Finger.position = at;
            MouseButtonFunc(at);
        }).SetEase(Ease.Linear).SetDelay(0.1f).SetTarget(this);
        tween.SetAutoKill(false);
        tween.OnComplete(() =>
        {
            if (linkedWord == s && (playWord?.CheckAnswer(linkedWord, null) ?? false))
            {
                foreach (var l in selectLetterList) l.SetSelect(false);
                selectLetterList.Clear();
                ClearLine();
                linkedWord = "";
                tween.Kill();
                playWord?.AutoPlay();
                return;
            }
            UICommonLogic.Instance?.ShowMessage(ss);
            DebugUtil.LogError("=============" + ss);
            ClearState();
            MouseButtonDownFunc();
            linkedWord = "";
            passed = 0;
            tween.Restart(true);
        });
        _autoTween = tween;
    }

    /// <summary>The point t of the way along the straight path, and the index of the last corner reached.</summary>
    private static Vector3 PathPoint(List<Vector3> path, float t, out int reached)
    {
        reached = 0;
        if (path.Count == 1) return path[0];
        var lengths = new float[path.Count - 1];
        var total = 0f;
        for (var i = 0; i + 1 < path.Count; i++) total += lengths[i] = Vector3.Distance(path[i], path[i + 1]);
        var d = t * total;
        for (var i = 0; i < lengths.Length; i++)
        {
            if (d <= lengths[i] || i == lengths.Length - 1)
            {
                var f = lengths[i] > 0 ? Math.Clamp(d / lengths[i], 0, 1) : 1;
                reached = f >= 1 ? i + 1 : i;
                return Vector3.Lerp(path[i], path[i + 1], f);
            }
            d -= lengths[i];
        }
        reached = path.Count - 1;
        return path[^1];
    }

    protected override void OnDestroy()
    {
        _autoTween?.Kill();
    }
}

/// <summary>Orders strings longest first, absent ones last.</summary>
public sealed class StringLengthComparer : IComparer<object?>
{
    public int Compare(object? x, object? y)
    {
        if (x is not string a) return 1;
        if (y is not string b) return -1;
        return a.Length > b.Length ? -1 : a.Length < b.Length ? 1 : 0;
    }
}
