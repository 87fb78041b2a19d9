using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The small counter at the screen's edge: the flowers earned in the level, or a collecting activity's items. It slides
/// in when something flies to it, counts each landing up, and slides away 1.5 s after the last flight has landed.
/// </summary>
public class FlowerInfo : MonoBehaviour
{
    /// <summary>The sliding part's anchored x when shown and when hidden.</summary>
    public const float ShownX = 0, HiddenX = 165;

    public const float SlideTime = 0.3f, HideDelay = 1.5f, CountTime = 0.3f, GrowTime = 0.2f, PathBend = 100;

    /// <summary>How far the counter moves down on a tall screen.</summary>
    public const float TallScreenDrop = 70;

    /// <summary>The sliding part.</summary>
    public RectTransform? flowerObj;

    /// <summary>The counter's icon, where the flights land.</summary>
    public Image? flowerIcon;

    public Text? flowerValueTxt;

    /// <summary>The template of one flying icon.</summary>
    public GameObject? flowerEffObj;

    /// <summary>The counter's own rectangle.</summary>
    public RectTransform? m_RectTrans;

    /// <summary>The value the counter is heading for.</summary>
    [NotCopied] public int totalNum;

    /// <summary>The counter is slid in, or sliding in.</summary>
    [NotCopied] public bool m_bShow;

    /// <summary>The icons in flight.</summary>
    [NotCopied] public readonly List<GameObject> flyObjs = new();

    [NotCopied] public Tween? flowerTweener;
    [NotCopied] public Tweener? scrollNumTweener;

    protected override void Start()
    {
        if (m_RectTrans != null && Framework.Utils.Utils.IsIphoneX())
            m_RectTrans.anchoredPosition -= new Vector2(0, TallScreenDrop);
    }

    protected override void OnDestroy()
    {
        flowerTweener?.Kill();
        scrollNumTweener?.Kill();
        foreach (var fly in flyObjs)
            if (!fly.IsDestroyed) EngineObject.Destroy(fly);
        flyObjs.Clear();
    }

    /// <summary>Shows <paramref name="num"/> at once; the counter heads for it.</summary>
    public void SetFlowerValue(int num)
    {
        totalNum = num;
        if (flowerValueTxt != null) flowerValueTxt.text = num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// One icon flies from <paramref name="startPos"/> (world) to the counter in <paramref name="time"/> s, then the
    /// counter counts <paramref name="add"/> more; a hidden counter slides in first.
    /// </summary>
    public void AddFlower(float time, int add, Vector3 startPos)
    {
        if (m_bShow) FlyFlower(time, startPos, () => ScrollNumber(add));
        else MoveAppear(true, () => FlyFlower(time, startPos, () => ScrollNumber(add)));
    }

    /// <summary>
    /// Slides the counter in (at once) or out (after 1.5 s), over 0.3 s; a slide still running when showing stops where
    /// it is. <paramref name="callback"/> runs when the slide ends.
    /// </summary>
    public void MoveAppear(bool show, Action? callback)
    {
        if (show && flowerTweener != null && flowerTweener.IsActive()) flowerTweener.Kill();
        m_bShow = show;
        if (flowerObj == null)
        {
            callback?.Invoke();
            return;
        }
        var slide = flowerObj.DOAnchorPosX(show ? ShownX : HiddenX, SlideTime).SetDelay(show ? 0 : HideDelay).SetTarget(this);
        slide.OnComplete(() => callback?.Invoke());
        flowerTweener = slide;
    }

    /// <summary>A copy of the flying icon travels a bent path from <paramref name="startPos"/> to the counter's icon with a cubic ease-in.</summary>
    public void FlyFlower(float time, Vector3 startPos, Action? callback)
    {
        if (flowerEffObj == null || gameObject.IsDestroyed)
        {
            callback?.Invoke();
            return;
        }
        var fly = EngineObject.Instantiate(flowerEffObj, transform, false);
        fly.SetActive(true);
        fly.transform.localScale = Vector3.One;
        fly.transform.position = startPos;
        flyObjs.Add(fly);
        var start = fly.transform.localPosition;
        var end = flowerIcon != null ? transform.InverseTransformPoint(flowerIcon.transform.position) : Vector3.Zero;
        var middle = Framework.Utils.Utils.GetMiddlePoint(start, end, PathBend);
        fly.transform.DOScale(1, GrowTime);
        fly.transform.DOLocalPath(new[] { start, middle, end }, time).SetEase(Ease.InCubic).OnComplete(() =>
        {
            flyObjs.Remove(fly);
            if (!fly.IsDestroyed) EngineObject.Destroy(fly);
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Counts <paramref name="value"/> more: a running count-up only heads for the new total; otherwise the number punches
    /// and counts up over 0.3 s, and when it ends with no icon in flight the counter slides away.
    /// </summary>
    public void ScrollNumber(int value)
    {
        totalNum += value;
        if (scrollNumTweener != null && scrollNumTweener.IsActive())
        {
            scrollNumTweener.ChangeEndValue((float)totalNum, true);
            return;
        }
        var text = flowerValueTxt;
        var shown = 0f;
        if (text != null && text.text.Length > 0 && int.TryParse(text.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) shown = n;
        text?.transform.DOPunchScale(new Vector3(0.6f, 0.6f, 0.6f), 0.3f, 10, 0.5f).SetDelay(0.15f);
        var value0 = shown;
        scrollNumTweener = DOTween.To(() => value0, v =>
        {
            value0 = v;
            if (text != null && !text.gameObject.IsDestroyed) text.text = ((int)v).ToString(CultureInfo.InvariantCulture);
        }, (float)totalNum, CountTime).SetTarget(this);
        scrollNumTweener.OnComplete(() =>
        {
            if (text != null && !text.gameObject.IsDestroyed) text.text = totalNum.ToString(CultureInfo.InvariantCulture);
            scrollNumTweener?.Kill();
            scrollNumTweener = null;
            if (flyObjs.Count == 0 && !gameObject.IsDestroyed) MoveAppear(false, null);
        });
    }
}
