using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// A speech bubble over a map character's head: it follows its target on the screen every frame, sizes itself to its
/// localised text and hides 3 seconds after it opened. Every bubble opened by <see cref="ShowBubble"/> and not yet
/// hidden is in <see cref="BubblePool"/>, so that they can all be removed together. A bubble whose target is gone
/// (destroyed, or no longer shown) hides at once instead of staying where it was.
/// </summary>
public class UIBubble : BaseUI
{
    public const string PanelName = UIModuleEnum.UIBubble;
    /// <summary>Seconds a bubble stays.</summary>
    public const float LeftTimeLimite = 3f;

    /// <summary>The bubbles opened and not yet hidden, in opening order.</summary>
    public static readonly List<UIBubble> BubblePool = new();

    static UIBubble()
    {
        ResetRegistry.Register("UIBubble", () => BubblePool.Clear(), 10);
    }

    /// <summary>The camera the targets are seen through: the home map's camera, else the main camera.</summary>
    public static Camera? WorldCamera() => MapManager.viewRoot?.mapCamera?.camera ?? Camera.main;

    [NotCopied] public float leftTime;
    [NotCopied] public string context = "";
    [NotCopied] public Transform? target;
    public Text? text;
    public RectTransform? bg_rt;
    public Vector2 _offset;
    public Vector2 _text_offset;
    public Vector2 _backgroundImagePositionBak;
    /// <summary>Margin around the text.</summary>
    public float Bounder = 55f;
    /// <summary>Smallest width of the bubble image before the margin.</summary>
    public float minW = 40f;
    /// <summary>Added to half the text height for the height of the bubble body.</summary>
    public float offsetHeight = 90f;
    /// <summary>Height of the pointer before half the text height is taken off.</summary>
    public float offsetArrHeight = -43.5f;

    [NotCopied] private RectTransform? _context;
    [NotCopied] private RectTransform? _arr;
    [NotCopied] private RectTransform? _image;

    /// <summary>The bubble's own rectangle, placed on the screen each frame.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    public RectTransform? Body => _context;
    public RectTransform? Pointer => _arr;
    public RectTransform? Picture => _image;

    public override void OnAwake()
    {
        _context = transform.Find("Context") as RectTransform;
        _arr = transform.Find("Context/Arr") as RectTransform;
        _image = transform.Find("Context/Image") as RectTransform;
    }

    /// <summary>Opens a bubble with the text id over the target (none and logged without a target).</summary>
    public static UIBubble? ShowBubble(string context, Transform? _target)
    {
        if (_target is null || _target.IsDestroyed)
        {
            DebugUtil.LogError("bubble target is null, context : " + context);
            return null;
        }
        if (UIManager.Instance?.ShowUI(PanelName, context, _target) is not UIBubble bubble) return null;
        BubblePool.Add(bubble);
        bubble.leftTime = LeftTimeLimite;
        bubble.UpdateViews();
        return bubble;
    }

    /// <summary>Hides, with the hide animation, every pooled bubble that follows the target.</summary>
    public static void HideBubble(Transform? _target)
    {
        foreach (var b in BubblePool.ToList())
            if (EngineObject.IsAlive(b) && b.target is not null && ReferenceEquals(b.target, _target)) b.Hide(false);
    }

    /// <summary>Hides every pooled bubble, last to first, with the hide animation, and empties the pool at once.</summary>
    public static void DestoryAllBubble()
    {
        for (var i = BubblePool.Count - 1; i >= 0; i--)
            if (EngineObject.IsAlive(BubblePool[i])) BubblePool[i].Hide(false);
        BubblePool.Clear();
    }

    /// <summary>The text id (first argument) and the target (second).</summary>
    public override void InitData(object?[]? objs)
    {
        context = objs is { Length: > 0 } && objs[0] is string s ? s : "";
        target = objs is { Length: > 1 } ? objs[1] as Transform : null;
    }

    /// <summary>Plays the bubble sound and sizes the bubble to its text.</summary>
    public override void OnShowBegin()
    {
        SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_bubble ?? "");
        if (text == null) return;
        text.text = LanguageTool.Get(context);
        var w = text.preferredWidth;
        var h = text.preferredHeight;
        var width = text.rectTransform.rect.width;
        Layout(w, h, width);
    }

    /// <summary>Places the text, the background, the body, the pointer and the image for a text of the preferred size (w, h) in a text rectangle W wide.</summary>
    public void Layout(float w, float h, float W)
    {
        if (text != null) text.rectTransform.anchoredPosition = _text_offset;
        var inner = MathF.Min(W, w);
        if (bg_rt != null) bg_rt.sizeDelta = new Vector2(inner + Bounder, h + Bounder);
        if (_context != null) _context.anchoredPosition = new Vector2(_context.anchoredPosition.X, h / 2f + offsetHeight);
        if (_arr != null) _arr.anchoredPosition = new Vector2(_arr.anchoredPosition.X, offsetArrHeight - h / 2f);
        if (_image != null) _image.sizeDelta = new Vector2(MathF.Max(minW, inner) + Bounder, h + Bounder);
    }

    /// <summary>Puts the bubble over its target's point on the screen.</summary>
    public void UpdateViews()
    {
        var t = target;
        var cam = WorldCamera();
        var canvas = UIManager.Instance?.GetCanvas();
        if (t is null || t.IsDestroyed || cam == null || canvas == null) return;
        var screen = cam.WorldToScreenPoint(t.position);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, new Vector2(screen.X, screen.Y), canvas.worldCamera, out var local))
            rectTransform.anchoredPosition = local + _offset;
        if (bg_rt != null) bg_rt.anchoredPosition = _backgroundImagePositionBak;
    }

    // placed after every character has moved and the camera has followed, so it stands over the head of this frame
    protected override void LateUpdate()
    {
        if (target is null) return;
        if (target.IsDestroyed || !target.gameObject.activeInHierarchy)
        {
            // the character it spoke for has gone: the bubble goes with it
            target = null;
            Hide(false);
            return;
        }
        UpdateViews();
        leftTime -= Time.deltaTime;
        if (leftTime <= 0f) Hide(false);
    }

    /// <summary>A hidden bubble leaves the pool and stops following.</summary>
    public override void OnHideEnd()
    {
        BubblePool.Remove(this);
        target = null;
        base.OnHideEnd();
    }
}
