using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The letter wheel: the level's letters standing in a circle on a disc. It builds the letter objects one per frame,
/// lays them on their slots, and shuffles which letter stands in which slot. A pointer-down on the wheel lets its
/// line drawer read the swipe that follows.
/// </summary>
public class Pan : MonoBehaviour, IPointerDownHandler, ICanvasRaycastFilter
{
    /// <summary>The ring the letters stand on: 3 to 5 letters, and every other count.</summary>
    public const float SmallRadius = 145, LargeRadius = 155;

    /// <summary>The letters' font size, and the smaller one of a seven-letter wheel.</summary>
    public const int FontSize = 80, SevenLetterFontSize = 75;

    /// <summary>How long a shuffle moves the letters to their new slots, in seconds.</summary>
    public const float ShuffleSeconds = 0.3f;

    /// <summary>The template the letters are made from.</summary>
    public PanLetter? panLetterClone;

    /// <summary>The template used instead in the daily challenge and the paid story levels.</summary>
    public PanLetter? panletter;

    public LineDrawer? lineDrawer;

    /// <summary>The disc: its centre and height give the rings of the swipe.</summary>
    public Image? deskBg;

    /// <summary>The letters' parent.</summary>
    public RectTransform? parent;

    public Button? ShuffleBtn;

    /// <summary>Set by a pointer-down on the wheel, cleared when the drawer clears its line.</summary>
    [NotCopied] public bool m_bCanDrag;

    /// <summary>The letters in slot order: slot i holds element i. The drawer reads this very list.</summary>
    [NotCopied] public readonly List<PanLetter> panLetterList = new();

    /// <summary>The local position of every slot.</summary>
    [NotCopied] public readonly List<Vector3> letterPosList = new();

    /// <summary>The letter order before the last shuffle.</summary>
    [NotCopied] public List<PanLetter> lastLetterList = new();

    /// <summary>The build of the current letters has finished.</summary>
    [NotCopied] public bool isBuilt;

    private bool _shuffleBound;

    /// <summary>The letters standing on the wheel, in slot order.</summary>
    public string Letters => string.Concat(panLetterList.Select(l => l.letter));

    protected override void OnEnable()
    {
        if (ShuffleBtn != null && !_shuffleBound)
        {
            ShuffleBtn.onClick.AddListener(ShufflePan);
            _shuffleBound = true;
        }
    }

    protected override void OnDisable()
    {
        if (ShuffleBtn != null && _shuffleBound) ShuffleBtn.onClick.RemoveListener(ShufflePan);
        _shuffleBound = false;
    }

    public void OnPointerDown(PointerEventData eventData) => m_bCanDrag = true;

    // filled and read at once, on the main thread
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The wheel is round: it takes touches on its disc only, not in the corners of its square.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Engine.Rendering.Camera? eventCamera)
    {
        if (eventCamera == null || deskBg == null) return true;
        var world = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 100));
        var corners = Corners;
        deskBg.rectTransform.GetWorldCorners(corners);
        var radius = MathF.Abs(corners[1].Y - corners[0].Y) * 0.5f;
        var centre = deskBg.transform.position;
        return new Vector2(world.X - centre.X, world.Y - centre.Y).Length() <= radius;
    }

    /// <summary>
    /// The local position of slot <paramref name="index"/> of <paramref name="count"/>: slot 0 straight above the
    /// centre, the others counter-clockwise, on radius 145 for 3 to 5 letters and 155 otherwise.
    /// </summary>
    public static Vector3 CalcPanLetterPos(int index, int count)
    {
        var angle = (360f / count * index + 90f) * 0.017453292f;
        var x = Round4(MathF.Cos(angle));
        var y = Round4(MathF.Sin(angle));
        var radius = count is >= 3 and <= 5 ? SmallRadius : LargeRadius;
        return new Vector3(x * radius, y * radius, 0);
    }

    private static float Round4(float v) =>
        float.Parse(v.ToString("F4", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Builds the wheel for the letter string, one letter per frame, then one more frame before the tutorial's trigger.</summary>
    public IEnumerator InitPanLayout(string word)
    {
        isBuilt = false;
        Sprite? selectSprite = null;
        LevelManager.Instance?.SetSprite(ref selectSprite, "PanLetterIcon");
        var play = GetComponentInParent<BasePlay>(true);
        if (play != null && play.ActivityId.field1 is 5 or 10 && panletter != null) panLetterClone = panletter;
        ClearCache();
        word = (word ?? "").ToUpperInvariant();
        panLetterList.Clear();
        for (var i = 0; i < word.Length; i++)
        {
            yield return null;
            if (panLetterClone == null || parent == null) continue;
            var p = CalcPanLetterPos(i, word.Length);
            letterPosList.Add(p);
            var letter = EngineObject.Instantiate(panLetterClone, parent, false);
            letter.gameObject.name = "Letter" + i.ToString(CultureInfo.InvariantCulture);
            if (selectSprite != null && letter.selectBg != null) letter.selectBg.sprite = selectSprite;
            if (letter.letterTxt != null) letter.letterTxt.fontSize = word.Length == 7 ? SevenLetterFontSize : FontSize;
            if (word.Length == 7 && letter.selectBg != null) letter.selectBg.rectTransform.sizeDelta *= 0.9f;
            letter.transform.localScale = Vector3.One;
            letter.transform.localPosition = p;
            letter.gameObject.SetActive(true);
            letter.letter = word[i].ToString();
            if (letter.letterTxt != null) letter.letterTxt.text = letter.letter;
            letter.Init(play);
            panLetterList.Add(letter);
        }
        if (lineDrawer != null) lineDrawer.panLettersList = panLetterList;
        lastLetterList = new List<PanLetter>(word.Length);
        yield return null;
        isBuilt = true;
        GuideMananger.Instance.CustomTrigger(LevelManager.CommonPlayPanel);
    }

    /// <summary>
    /// The shuffle button: the letters change slots (never all keeping their slot) and glide there in 0.3 s. A wheel
    /// of fewer than two letters cannot change its order and stays as it is.
    /// </summary>
    public void ShufflePan()
    {
        SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_shuffle ?? "");
        lastLetterList = new List<PanLetter>(panLetterList);
        if (panLetterList.Count < 2) return;
        do
        {
            panLetterList.Shuffle(Framework.Utils.Utils.GetRandomSeed());
        } while (SameOrder(panLetterList, lastLetterList));
        for (var i = 0; i < panLetterList.Count && i < letterPosList.Count; i++)
        {
            var t = panLetterList[i].transform;
            t.DOKill();
            t.DOLocalMove(letterPosList[i], ShuffleSeconds).SetEase(Ease.Linear);
        }
    }

    private static bool SameOrder(List<PanLetter> a, List<PanLetter> b)
    {
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Destroys the letter objects and empties the wheel and the drawer's selection.</summary>
    public void ClearCache()
    {
        foreach (var l in panLetterList)
            if (l != null && !l.gameObject.IsDestroyed) EngineObject.Destroy(l.gameObject);
        panLetterList.Clear();
        letterPosList.Clear();
        lineDrawer?.selectLetterList.Clear();
    }
}

/// <summary>One wheel letter: its text and the background shown while it is selected.</summary>
public class PanLetter : MonoBehaviour
{
    public Text? letterTxt;
    public Image? selectBg;

    /// <summary>The letter, one upper-case character.</summary>
    public string letter = "";

    public Color selctColor = Color.white;
    public Color normalColor = Color.white;

    /// <summary>Added once to the text's anchored position when the letter first becomes active.</summary>
    public Vector2 OffSet;

    public Font? ChristmasNormalFont, ChristmasSelectFont;
    public int NormalFontSize;
    public List<Color> NormalColors = new();
    public List<Color> SelectColors = new();

    [NotCopied] public BasePlay? playWord;
    [NotCopied] private bool _offsetApplied;

    /// <summary>Where the text stands once its offset is applied; the wrong-word shake swings about it.</summary>
    [NotCopied] public Vector2 TextHome;

    /// <summary>Whether the letter shows selected.</summary>
    public bool IsSelected => selectBg != null && selectBg.enabled;

    protected override void OnEnable()
    {
        if (_offsetApplied || letterTxt == null) return;
        _offsetApplied = true;
        letterTxt.rectTransform.anchoredPosition += OffSet;
        TextHome = letterTxt.rectTransform.anchoredPosition;
    }

    /// <summary>Binds the letter to its play screen and gives it its first look.</summary>
    public void Init(BasePlay? play)
    {
        playWord = play;
        SetSelect(false);
        if (letterTxt == null) return;
        NormalFontSize = letterTxt.fontSize;
        if (ChristmasSelectFont != null)
        {
            letterTxt.fontSize = NormalFontSize - 5;
            if (ChristmasNormalFont != null) letterTxt.font = ChristmasNormalFont;
        }
        else letterTxt.color = normalColor;
    }

    /// <summary>Shows the letter selected or not: the background, and the text's colour or font by the level's activity.</summary>
    public void SetSelect(bool state)
    {
        if (selectBg != null) selectBg.enabled = state;
        if (letterTxt == null) return;
        var type = playWord?.ActivityId.field1 ?? 0;
        if (type is 0 or 5) letterTxt.color = Color.white;
        else if (ChristmasSelectFont != null)
        {
            var font = state ? ChristmasSelectFont : ChristmasNormalFont;
            if (font != null) letterTxt.font = font;
        }
        else letterTxt.color = state ? selctColor : normalColor;
    }

    /// <summary>Takes the colour set of the current activity (the paid story levels have their own).</summary>
    public void SetColor()
    {
        var type = LevelManager.CurActivityId.field1;
        switch (type)
        {
            case 0 or 2 or 3 or 4 or 5 or 7:
                return;
            case 10:
                if (SelectColors.Count > 0) selctColor = SelectColors[0];
                if (NormalColors.Count > 0) normalColor = NormalColors[0];
                if (letterTxt != null) letterTxt.color = normalColor;
                return;
            default:
                DebugUtil.LogError("PanLetter.SetColor: activity type {0} is out of range, the letter keeps its colours", type);
                return;
        }
    }
}
