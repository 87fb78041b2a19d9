using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>How a side button sits in its layout: alone, or in a layout container rebuilt when its slot changes.</summary>
public enum SideButtonType
{
    Single = 0,
    Group = 1,
}

/// <summary>The edge of the main view a side button slides in from.</summary>
public enum SideButtonDirType
{
    Left_Top = 0,
    Left_Bottom = 1,
    Right = 2,
    Bottom = 3,
}

/// <summary>
/// The base of every side button of the main view: shows and hides its main object with a slide from its edge,
/// collapses its layout slot while hidden, gates on the player's level (read by the main view's pass) and hands the
/// pointer's click, press and release to the subclass.
/// </summary>
public abstract class BaseSideButton : MonoBehaviour
{
    /// <summary>The delay of a slide-in per place among the visible buttons of one direction, and one slide's length.</summary>
    public const float PriorityDelay = 0.1f, SlideTime = 0.5f;

    /// <summary>The part of the slot's width a right or bottom button slides beyond its resting point.</summary>
    public const float SlideFactor = 1.2f;

    public bool m_bIsInit;
    public SideButtonType m_SideButtonType = SideButtonType.Single;
    /// <summary>The button's place among the visible buttons of its direction; delays its slide-in.</summary>
    public int m_Priority;
    public RectTransform? m_ParentRectTrans;
    public RectTransform? m_ContentRect;
    public RectTransform? m_MainObjRectTrans;
    public SideButtonDirType m_DirType = SideButtonDirType.Right;
    public Vector2 m_ContentSize;
    public Vector2 m_StartAnchorePos;
    [NotCopied] public Tween? m_CurrentTweener;

    /// <summary>Whether the button's feature wants the button shown now (may refresh its badge or data while answering).</summary>
    public abstract bool IsEnable();

    /// <summary>The player's level must be above this for the main view's pass to show the button.</summary>
    public virtual int UnLockLevel() => 0;

    /// <summary>Showing starts: the main object is active, the slide-in has not begun.</summary>
    public virtual void OnShowBegin() { }

    /// <summary>The slide-in has ended (at once for an immediate show).</summary>
    public virtual void OnShowEnd() { }

    /// <summary>Hiding starts.</summary>
    public virtual void OnHideBegin() { }

    /// <summary>The main object is off and the slot collapsed.</summary>
    public virtual void OnHideEnd() { }

    /// <summary>A tap on the main object: the normal button sound.</summary>
    public virtual void OnPointerClick(GameObject mainObject) => SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");

    public virtual void OnPointerDown(GameObject mainObject) { }

    public virtual void OnPointerUp(GameObject mainObject) { }

    /// <summary>The button is destroyed: subclasses remove the listeners they added at creation.</summary>
    public virtual void OnButtonDestroy() { }

    protected override void OnDestroy()
    {
        m_CurrentTweener?.Kill();
        m_CurrentTweener = null;
        OnButtonDestroy();
    }

    /// <summary>The visible object that slides and takes the pointer.</summary>
    public RectTransform MainRect => m_MainObjRectTrans ?? (RectTransform)transform;

    /// <summary>The slot in the layout (the main object when the template gives none).</summary>
    public RectTransform ContentRect => m_ContentRect ?? MainRect;

    /// <summary>Once: the main object's default, the slot's size and the resting point remembered, the pointer hooks.</summary>
    public void Init()
    {
        if (m_bIsInit) return;
        m_bIsInit = true;
        m_MainObjRectTrans ??= transform as RectTransform;
        m_ContentSize = ContentRect.sizeDelta;
        m_StartAnchorePos = MainRect.anchoredPosition;
        var listener = UIEventListener.Get(MainRect.gameObject);
        listener.onClick = go => OnPointerClick(go);
        listener.onDown = go => OnPointerDown(go);
        listener.onUp = go => OnPointerUp(go);
    }

    /// <summary>Shows or hides the button, with its slide unless <paramref name="immediately"/>.</summary>
    public void SetVisible(bool isVis, bool immediately)
    {
        Init();
        if (isVis)
        {
            ContentRect.sizeDelta = m_ContentSize;
            MainRect.gameObject.SetActive(true);
            RebuildGroup();
            OnShowBegin();
            if (immediately)
            {
                KillSlide();
                MainRect.anchoredPosition = m_StartAnchorePos;
                OnShowEnd();
            }
            else PlayAnimation(true, OnShowEnd);
            return;
        }
        OnHideBegin();
        if (immediately)
        {
            KillSlide();
            MainRect.anchoredPosition = m_StartAnchorePos;
            FinishHide();
        }
        else PlayAnimation(false, FinishHide);
    }

    private void FinishHide()
    {
        MainRect.gameObject.SetActive(false);
        ContentRect.sizeDelta = new Vector2(m_ContentSize.X, 0);
        OnHideEnd();
        RebuildGroup();
    }

    private void RebuildGroup()
    {
        if (m_SideButtonType == SideButtonType.Group && m_ParentRectTrans != null) LayoutRebuilder.ForceRebuildLayoutImmediate(m_ParentRectTrans);
    }

    private void KillSlide()
    {
        if (m_CurrentTweener.IsActive()) m_CurrentTweener!.Kill();
        m_CurrentTweener = null;
    }

    /// <summary>
    /// The slide: in from the off-screen point after <see cref="m_Priority"/> × 0.1 s with an out-back ease, or out
    /// from the resting point with an out-cubic ease; 0.5 s. A slide still running is killed without its completion.
    /// </summary>
    public void PlayAnimation(bool isEnter, Action? callback)
    {
        KillSlide();
        var main = MainRect;
        if (!isEnter) main.anchoredPosition = m_StartAnchorePos;
        var off = OffScreenPoint();
        Tween tween;
        if (isEnter)
        {
            main.anchoredPosition = off;
            tween = main.DOAnchorPos(m_StartAnchorePos, SlideTime).SetEase(Ease.OutBack).SetDelay(m_Priority * PriorityDelay);
        }
        else tween = main.DOAnchorPos(off, SlideTime).SetEase(Ease.OutCubic);
        tween.OnComplete(() =>
        {
            m_CurrentTweener = null;
            callback?.Invoke();
        });
        m_CurrentTweener = tween;
    }

    /// <summary>Where the main object rests off screen for its direction.</summary>
    public Vector2 OffScreenPoint()
    {
        var rest = m_StartAnchorePos;
        var slot = ContentRect;
        return m_DirType switch
        {
            SideButtonDirType.Left_Top or SideButtonDirType.Left_Bottom => new Vector2(-slot.anchoredPosition.X - MainRect.rect.width, rest.Y),
            SideButtonDirType.Right => new Vector2(rest.X + SlideFactor * slot.rect.width, rest.Y),
            SideButtonDirType.Bottom => new Vector2(rest.X, rest.Y - SlideFactor * slot.rect.width),
            _ => rest,
        };
    }

    /// <summary>Makes the slot the first of its container and slides the button in.</summary>
    public void ReActive()
    {
        ContentRect.SetAsFirstSibling();
        SetVisible(true, false);
    }
}
