using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The confirm dialog "Tips/UIConfirmTips": a message with an OK and a Cancel button, each with its own callback; a
/// button whose callback is missing is left out and the other one widens. The caller sets it up on the panel that
/// <c>ShowUI</c> returned, with <see cref="SetData"/>.
/// </summary>
public class UIConfirmTips : BaseUI
{
    public const float MaxContentHeight = 1280;

    public bool m_IsInit;
    public float m_ItemSpace = 15;
    public RectTransform? m_RectTrans;
    public RectTransform? m_BtnsRectTrans;
    public GameObject? m_OkBtn;
    public GameObject? m_CancelBtn;
    public RectTransform? m_OkBtnsRectTrans;
    public RectTransform? m_CancelBtnsRectTrans;
    public Text? okBtnText;
    public Text? cancelBtnText;
    public Text? m_ContentText;
    public RectTransform? m_ContentRectTrans;
    public Action? m_OkAction;
    public Action? m_CancelAction;
    public string? m_StrContent;
    public float m_NormalWidth = 203;
    public float m_SingleBtnWidth = 305;
    public float m_ContentMinHeight = 260;

    /// <summary>Takes the rectangles and wires the two buttons (once).</summary>
    public void Init()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        m_ContentRectTrans = m_ContentText?.rectTransform;
        m_OkBtnsRectTrans = m_OkBtn?.transform as RectTransform;
        m_CancelBtnsRectTrans = m_CancelBtn?.transform as RectTransform;
        if (m_OkBtn != null) UIEventListener.Get(m_OkBtn).onClick += OkBtnClick;
        if (m_CancelBtn != null) UIEventListener.Get(m_CancelBtn).onClick += CancelBtnClick;
    }

    /// <summary>
    /// Sets the dialog up: <paramref name="content"/> is shown as given (callers localise it); the two keys are text ids
    /// of the button labels. A button shows exactly when its callback is given.
    /// </summary>
    public void SetData(Action? okCallback, Action? cancelCallback, string? content, string? okBtnKey, string? cancelBtnKey)
    {
        Init();
        SetWidth(m_OkBtnsRectTrans, m_NormalWidth, null);
        SetWidth(m_CancelBtnsRectTrans, m_NormalWidth, null);
        m_OkBtn?.SetActive(okCallback != null);
        m_CancelBtn?.SetActive(cancelCallback != null);
        if (okCallback == null) SetWidth(m_CancelBtnsRectTrans, m_SingleBtnWidth, m_OkBtnsRectTrans?.sizeDelta.Y);
        if (cancelCallback == null) SetWidth(m_OkBtnsRectTrans, m_SingleBtnWidth, m_CancelBtnsRectTrans?.sizeDelta.Y);
        m_OkAction = okCallback;
        m_CancelAction = cancelCallback;
        m_StrContent = content;
        SetContent(content);
        if (okBtnText != null) okBtnText.text = LanguageTool.Get(okBtnKey);
        if (cancelBtnText != null) cancelBtnText.text = LanguageTool.Get(cancelBtnKey);
    }

    private static void SetWidth(RectTransform? rt, float width, float? height)
    {
        if (rt == null) return;
        rt.sizeDelta = new Vector2(width, height ?? rt.sizeDelta.Y);
    }

    /// <summary>Shows the message and fits the dialog around it.</summary>
    public void SetContent(string? content)
    {
        m_StrContent = content;
        if (m_ContentText != null) m_ContentText.text = content ?? "";
        ReBuildLayout();
    }

    public void RefreshLayout() => ReBuildLayout();

    /// <summary>The message area takes the text's height (260 to 1280); the body grows around it and the button row.</summary>
    public void ReBuildLayout()
    {
        if (m_ContentText == null || m_ContentRectTrans == null || m_RectTrans == null || m_BtnsRectTrans == null) return;
        var h = Math.Clamp(m_ContentText.preferredHeight, m_ContentMinHeight, MaxContentHeight);
        m_ContentRectTrans.sizeDelta = new Vector2(m_ContentRectTrans.sizeDelta.X, h);
        var body = h + (m_ItemSpace + (MathF.Abs(m_ContentRectTrans.offsetMax.Y) + m_BtnsRectTrans.offsetMin.Y)) + m_BtnsRectTrans.rect.height;
        m_RectTrans.sizeDelta = new Vector2(m_RectTrans.sizeDelta.X, body);
    }

    public void OkBtnClick(GameObject? go)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        var action = m_OkAction;
        if (action == null) return;
        action();
        Hide(false);
        m_OkAction = null;
    }

    public void CancelBtnClick(GameObject? go)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        var action = m_CancelAction;
        if (action == null) return;
        action();
        Hide(false);
        m_CancelAction = null;
    }
}

/// <summary>
/// The titled notice "UICommonTipWithTitle": a title, a text and one button, shown with [title, content, button label]
/// or [title, content, button label, callback]; the callback runs when the notice closes. It always closes at once.
/// </summary>
public class UICommonTipWithTitle : BaseUI
{
    public const string PanelName = "UICommonTipWithTitle";

    public Text? titleText;
    public Text? contentText;
    public Text? buttonText;
    public Button? btn;
    public Action? _callBack;

    public override void OnAwake()
    {
        base.OnAwake();
        titleText = Below<Text>("titleText");
        contentText = Below<Text>("contentText");
        buttonText = Below<Text>("Button/Text");
        btn = Below<Button>("Button");
        btn?.onClick.AddListener(onOk);
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        _callBack = null;
        if (objs == null) return;
        if (objs.Length > 3) _callBack = objs[3] as Action;
        if (objs.Length > 0 && titleText != null) titleText.text = objs[0]?.ToString() ?? "";
        if (objs.Length > 1 && contentText != null) contentText.text = objs[1]?.ToString() ?? "";
        if (objs.Length > 2 && buttonText != null) buttonText.text = objs[2]?.ToString() ?? "";
    }

    public void onOk() => Hide(false);

    /// <summary>Plays the button sound, runs the callback once, and hides the notice at once.</summary>
    public override void Hide(bool immediately)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        var cb = _callBack;
        _callBack = null;
        cb?.Invoke();
        UIManager.Instance?.HideUI(PanelName, true);
    }
}

/// <summary>The toast: a short text that rises over the screen and goes away.</summary>
public class TipMessage : MonoBehaviour
{
    public const float RiseDistance = 300;
    public const float RiseTime = 0.8f;

    public Text? textMessage;
    [NotCopied] public Tween? tweener;

    protected override void Awake()
    {
        textMessage = GetComponentInChildren<Text>(true);
    }

    public virtual void setTip(string? tips)
    {
        if (textMessage != null) textMessage.text = tips ?? "";
    }

    /// <summary>Rises 300 units from where it is over 0.8 s; <paramref name="callback"/> runs when the rise completes.</summary>
    public virtual void StartAnim(Action? callback)
    {
        var t = transform.DOLocalMoveY(transform.localPosition.Y + RiseDistance, RiseTime);
        t.OnComplete(() => callback?.Invoke());
        tweener = t;
    }

    /// <summary>Back to the centre, the rise stopped without completing.</summary>
    public virtual void Reset()
    {
        transform.localPosition = Vector3.Zero;
        if (tweener != null)
        {
            tweener.Kill(false);
            tweener = null;
        }
    }
}
