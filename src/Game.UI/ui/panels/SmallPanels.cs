using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>A queued pop-up that only blocks the screen for a while, then hides itself.</summary>
public class UIFreeze : StackBaseUI
{
    /// <summary>How long the screen stays blocked, in seconds of game time.</summary>
    public float duration = 1f;

    [NotCopied] private int _show;
    private float _templateDuration = -1;

    public override void OnAwake()
    {
        base.OnAwake();
        _templateDuration = duration;
    }

    /// <summary>
    /// With exactly one argument, a number of 0 or more replaces <see cref="duration"/> for this show; otherwise the
    /// template's duration holds (also for a copy the cache hands out again).
    /// </summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (_templateDuration >= 0) duration = _templateDuration;
        if (objs is { Length: 1 } && TryNumber(objs[0], out var t) && t >= 0) duration = t;
        var show = ++_show;
        // a later show of the same panel starts its own wait; an earlier wait must not cut it short
        CommonUtil.DelayCall(duration, () =>
        {
            if (show == _show && EngineObject.IsAlive(this)) Hide(false);
        });
    }

    internal static bool TryNumber(object? o, out float value)
    {
        switch (o)
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p): value = p; return true;
        }
        value = 0;
        return false;
    }
}

/// <summary>The unlock effect: after a wait, the big icon shrinks and flies to a point, then the panel hides and reports.</summary>
public class UIUnlockEffect : StackBaseUI
{
    public const string PanelName = "UIUnlockEffect";
    public const float IconEndScale = 0.24f;

    public float waitTime = 1.5f;
    public float flyTime = 1f;
    public Ease easeType = Ease.Linear;
    public Transform? bigIconTransform;
    public Vector3 _tarPos;
    public Action? _callback;

    private Vector3 _iconPosition;
    private Vector3 _iconScale = Vector3.One;

    public override void OnAwake()
    {
        base.OnAwake();
        if (bigIconTransform == null) return;
        _iconPosition = bigIconTransform.localPosition;
        _iconScale = bigIconTransform.localScale;
    }

    /// <summary>[target world point, callback]. The icon starts from its place in the template every time.</summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (bigIconTransform != null)
        {
            bigIconTransform.DOKill();
            bigIconTransform.localPosition = _iconPosition;
            bigIconTransform.localScale = _iconScale;
        }
        if (objs is { Length: > 0 } && objs[0] is Vector3 p) _tarPos = p;
        _callback = objs is { Length: > 1 } ? objs[1] as Action : null;
        CommonUtil.DelayCall(waitTime, Fly);
    }

    private void Fly()
    {
        if (!EngineObject.IsAlive(this) || bigIconTransform == null || bigIconTransform.IsDestroyed) return;
        bigIconTransform.DOScale(IconEndScale, flyTime).SetEase(Ease.InQuint);
        bigIconTransform.DOMove(_tarPos, flyTime).SetEase(easeType).OnComplete(() =>
        {
            UIManager.Instance?.HideUI(PanelName, false);
            _callback?.Invoke();
        });
    }
}

/// <summary>A help tip with a pointer arrow at one of its corners, placed at a world point; it stays until closed.</summary>
public class UIUnlockTip : BaseUI
{
    public const string PanelName = "UIUnlockTip";

    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public RectTransform? parentObj;
    public Text? helpText;
    public Vector3 _pos;
    public RectTransform? CornerRect;
    public Corner corner = Corner.UpperLeft;

    /// <summary>[text, world point] or [text, world point, corner].</summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs is { Length: > 0 } && helpText != null) helpText.text = objs[0]?.ToString() ?? "";
        if (objs is { Length: > 1 } && objs[1] is Vector3 p) _pos = p;
        corner = Corner.UpperLeft;
        if (objs is { Length: 3 } && objs[2] is Corner c) corner = c;
        else if (objs is { Length: 3 } && objs[2] is int ci) corner = (Corner)ci;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        StartCoroutine(PlaceNextFrame());
    }

    private IEnumerator PlaceNextFrame()
    {
        yield return null;
        Place();
    }

    /// <summary>Moves the tip box to the point, then sets the arrow and shifts the box by the corner.</summary>
    public void Place()
    {
        if (parentObj == null) return;
        parentObj.position = _pos;
        var w = parentObj.rect.width;
        var h = parentObj.rect.height;
        Vector2 anchor, arrowPos, shift;
        Vector3 rotation;
        switch (corner)
        {
            case Corner.UpperLeft: anchor = new(0, 1); arrowPos = new(8, 10); rotation = new(180, 0, 0); shift = new(0, -28); break;
            case Corner.UpperRight: anchor = new(1, 1); arrowPos = new(-38, 10); rotation = new(0, 0, 180); shift = new(-(w + 10), -28); break;
            case Corner.LowerLeft: anchor = new(0, 0); arrowPos = new(0, -40); rotation = new(0, 0, 0); shift = new(0, h + 32); break;
            case Corner.LowerRight: anchor = new(1, 0); arrowPos = new(-38, -40); rotation = new(0, 180, 0); shift = new(-(w + 10), h + 32); break;
            default: throw new ArgumentOutOfRangeException(nameof(corner), corner, "the tip's arrow has no such corner");
        }
        if (CornerRect != null)
        {
            CornerRect.pivot = anchor;
            CornerRect.anchorMin = CornerRect.anchorMax = anchor;
            CornerRect.anchoredPosition = arrowPos;
            CornerRect.localEulerAngles = rotation;
        }
        parentObj.anchoredPosition += shift;
    }

    /// <summary>The close button: hides the tip at once.</summary>
    public void OnClickHide() => UIManager.Instance?.HideUI(PanelName, true);
}

/// <summary>The older timed tip: shown at a world point, it hides "UIUnlockTip" 1.5 s later.</summary>
public class UnlockTip : BaseUI
{
    public const float ShowTime = 1.5f;

    public RectTransform? parentObj;
    public Text? helpText;
    public Vector3 _pos;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs is { Length: > 0 } && helpText != null) helpText.text = objs[0]?.ToString() ?? "";
        if (objs is { Length: > 1 } && objs[1] is Vector3 p)
        {
            _pos = p;
            if (parentObj != null) parentObj.position = p;
        }
        CommonUtil.DelayCall(ShowTime, () => UIManager.Instance?.HideUI(UIUnlockTip.PanelName, true));
    }
}

/// <summary>A short notice that rises and fades away (locked items, no network, no ads ...), with an optional lock icon.</summary>
public class UISkinShopItemLockTip : BaseUI
{
    public const string PanelName = "UISkinShopItemLockTip";
    public const float BackMargin = 100;
    /// <summary>How far the text moves right while the lock shows.</summary>
    public const float LockRoom = 14;

    public float moveY = 120;
    public float durationMove = 0.6f;
    public float durationFade = 0.5f;
    public Text? contentText;
    public Image? bgImage;
    public Image? lockImage;
    public RectTransform? parentObj;

    [NotCopied] private Sequence? _sequence;

    /// <summary>[], [text] or [text, show the lock icon].</summary>
    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        var showLock = true;
        if (objs is { Length: > 0 } && contentText != null) contentText.text = objs[0]?.ToString() ?? "";
        if (objs is { Length: > 1 }) showLock = objs[1] is true;
        if (lockImage != null)
        {
            lockImage.gameObject.SetActive(showLock);
            lockImage.color = Color.white;
        }
        // the text makes room for the lock in the background's left margin, and is centred without it
        if (contentText != null)
        {
            var rt = contentText.rectTransform;
            rt.anchoredPosition = new Vector2(showLock && lockImage != null ? LockRoom : 0, rt.anchoredPosition.Y);
        }
        if (bgImage != null) bgImage.color = Color.white;
        if (contentText != null) contentText.color = contentText.color.WithAlpha(1f);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (parentObj == null) return;
        parentObj.localPosition = Vector3.Zero;
        if (bgImage != null && contentText != null)
        {
            var rt = bgImage.rectTransform;
            rt.sizeDelta = new Vector2(contentText.preferredWidth + BackMargin, rt.sizeDelta.Y);
        }
        _sequence?.Kill();
        var seq = DOTween.Sequence();
        seq.Append(parentObj.DOLocalMoveY(moveY, durationMove));
        var fades = new List<Tween>();
        if (bgImage != null) fades.Add(bgImage.DOFade(0, durationFade));
        if (contentText != null) fades.Add(contentText.DOFade(0, durationFade));
        if (lockImage != null) fades.Add(lockImage.DOFade(0, durationFade));
        for (var i = 0; i < fades.Count; i++)
        {
            if (i == 0) seq.Append(fades[i]);
            else seq.Join(fades[i]);
        }
        seq.AppendCallback(() => UIManager.Instance?.HideUI(PanelName, true));
        _sequence = seq;
    }
}

/// <summary>A choice between the server's and the local game data. Nothing opens it and nothing reads the flags.</summary>
public class UISelectGameData : BaseUI
{
    public const string PanelName = "Tips/UISelectGameData";

    public Button? serverBtn;
    public Button? localBtn;
    public static bool selectedServer;
    public static bool close;

    public override void OnAwake()
    {
        base.OnAwake();
        selectedServer = false;
        close = false;
        var main = m_MainObj != null ? m_MainObj.transform : transform;
        serverBtn ??= (main.Find("Server") ?? transform.Find("Server"))?.GetComponent<Button>();
        localBtn ??= (main.Find("Local") ?? transform.Find("Local"))?.GetComponent<Button>();
        serverBtn?.onClick.AddListener(() => Choose(true));
        localBtn?.onClick.AddListener(() => Choose(false));
    }

    private static void Choose(bool server)
    {
        UIManager.Instance?.HideUI(PanelName, false);
        selectedServer = server;
        close = true;
    }
}

/// <summary>The letterbox bars: an upper and a lower bar that slide in and out.</summary>
public class UIBlackBar : BaseUI
{
    public RectTransform? up;
    public RectTransform? down;
    public float animTime = 0.1f;
    /// <summary>The heights of the upper and the lower bar.</summary>
    public Vector2 w;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        w = new Vector2(up != null ? up.rect.height : 0, down != null ? down.rect.height : 0);
    }

    /// <summary>The bars slide in (or out) over <see cref="animTime"/>; the callback runs when the upper bar arrives.</summary>
    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        if (up == null || down == null)
        {
            callBack?.Invoke();
            return;
        }
        up.DOAnchorPosY(isEnter ? -w.X / 2 : w.X / 2, animTime).OnComplete(() => callBack?.Invoke());
        down.DOAnchorPosY(isEnter ? w.Y / 2 : -w.Y / 2, animTime);
    }
}
