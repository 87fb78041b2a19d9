using System.Collections;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The dimmed background: an image faded in behind the topmost visible panel that wants it, which can close that panel
/// on a tap. Every update of a frame only sets the wanted state; the fade for the state wanted at the end of the frame
/// then plays.
/// </summary>
public class UIMaskPanelControl : MonoBehaviour
{
    public bool IsInit;

    /// <summary>What a tap on the background does next (run once, then cleared).</summary>
    public Action? MaskBgClickEvent;

    public Image? MaskBg;

    [NotCopied] public Tween? MaskBgTweener;

    public float ShowMaskAlpha = 0.6f;
    public float MaskBgAnimationTime = 0.4f;

    /// <summary>The background is meant to be shown.</summary>
    public bool CurrentStatus;

    /// <summary>The layer parent it was last placed under.</summary>
    public Transform? m_CurrentParent;

    /// <summary>Panels whose showing or removal does not update the background.</summary>
    public List<string> IgnoreControlMask = new() { "UIBlackBar", "UIBubble", "UIMainGameView", "UICommonPlay", "UIDailyPuzzlePlay" };

    /// <summary>The first look-up: the image of this object and the tap listener on it.</summary>
    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        MaskBg = GetComponent<Image>();
        UIEventListener.Get(gameObject).onClick += MaskBgClick;
    }

    /// <summary>Places the background behind the topmost visible panel that wants it, or hides it when none does.</summary>
    public void UpdateMaskBg(BaseUI? source)
    {
        if (source != null && IgnoreControlMask.Contains(source.m_PanelName)) return;
        Init();
        var manager = UIManager.Instance;
        BaseUI? cover = null;
        if (manager != null)
        {
            var list = manager.UIModulesList;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var p = list[i];
                if (!manager.IsUIVisible(p) || p.m_UIDetail.m_HideMaskBg) continue;
                cover = p;
                break;
            }
        }
        if (cover == null)
        {
            MaskBgClickEvent = null;
            SetEnable(false);
            return;
        }
        SetEnable(true);
        MaskBgClickEvent = cover.m_UIDetail.m_ClickMaskBgHide ? cover.OnCloseTrigger : null;
        PlaceBehind(cover);
    }

    private void PlaceBehind(BaseUI panel)
    {
        var parent = panel.transform.parent;
        if (parent == null) return;
        var p = panel.transform.GetSiblingIndex();
        var sameParent = ReferenceEquals(transform.parent, parent);
        var own = sameParent ? transform.GetSiblingIndex() : int.MaxValue;
        if (!sameParent) transform.SetParent(parent, true);
        var index = sameParent && own <= p ? p - 1 : p;
        transform.SetSiblingIndex(Math.Clamp(index, 0, Math.Max(0, p)));
        m_CurrentParent = parent;
    }

    /// <summary>Sets the wanted state; at the end of the frame the fade towards the state then wanted plays, when needed.</summary>
    public void SetEnable(bool enable)
    {
        CurrentStatus = enable;
        CoroutineManager.Instance.StartCoroutine(ApplyAtEndOfFrame());
    }

    private IEnumerator ApplyAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!EngineObject.IsAlive(this)) yield break;
        if (NeedsFade(CurrentStatus)) PlayMaskBgAnimation(CurrentStatus);
    }

    private bool NeedsFade(bool show)
    {
        if (!gameObject.activeSelf) return true;
        if (!show) return true;
        var alpha = MaskBg != null ? MaskBg.color.a : 0f;
        return MathF.Abs(alpha - ShowMaskAlpha) >= 0.05f;
    }

    /// <summary>Fades the background in (to 0.6) or out (to 0, then switched off) over 0.4 s.</summary>
    public void PlayMaskBgAnimation(bool isEnter)
    {
        var target = isEnter ? ShowMaskAlpha : 0f;
        if (MaskBgTweener.IsActive() && !MaskBgTweener.IsComplete()) MaskBgTweener.Complete(true);
        else SetAlpha(isEnter ? 0f : ShowMaskAlpha);
        if (isEnter) gameObject.SetActive(true);
        if (MaskBg == null)
        {
            if (!isEnter) gameObject.SetActive(false);
            return;
        }
        var tween = MaskBg.DOFade(target, MaskBgAnimationTime);
        if (!isEnter)
        {
            tween.OnComplete(() =>
            {
                SetAlpha(0f);
                if (EngineObject.IsAlive(this)) gameObject.SetActive(false);
            });
        }
        MaskBgTweener = tween;
    }

    private void SetAlpha(float a)
    {
        if (MaskBg == null) return;
        var c = MaskBg.color;
        c.a = a;
        MaskBg.color = c;
    }

    /// <summary>A tap on the background: runs the click event once and forgets it.</summary>
    public void MaskBgClick(GameObject? go)
    {
        var e = MaskBgClickEvent;
        if (e == null) return;
        MaskBgClickEvent = null;
        e();
    }
}
