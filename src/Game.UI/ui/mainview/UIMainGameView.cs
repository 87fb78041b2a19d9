using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Storage;
using EventUtil;

/// <summary>
/// The home map's heads-up panel: the frame of side buttons around the map over a background strip, under the top
/// bar. Each show decides which side buttons appear (unlocked by the player's level and wanted by their feature) and
/// slides them in from their edges, 0.1 s apart within each edge; each hide takes them all away at once. Its own show
/// and hide complete at once while touches are blocked for half a second of real time.
/// </summary>
public class UIMainGameView : BaseUI
{
    /// <summary>How far the groups move down on a notched screen.</summary>
    public const float ChinOffset = 65f;

    /// <summary>How long touches are blocked after each show and hide, in real seconds.</summary>
    public const float MaskTime = 0.5f;

    public bool m_IsInit;
    public RectTransform? m_RightBtnContentRectTrans;
    public RectTransform? m_LeftTopBtnContentRectTrans;
    public RectTransform? m_BackGroundRectTrans;

    /// <summary>The managed side buttons in hierarchy order.</summary>
    [NotCopied] public readonly List<BaseSideButton> m_SideBtnList = new();

    /// <summary>The player's level as the pass reads it; the first level while the save is not ready.</summary>
    public static int PlayerLevel => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _) ? DataManager.Instance.userInfo.Level : 1;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_IsInit) Setup();
    }

    /// <summary>Once, on the first enabling: the notch offset, the side buttons gathered and hidden, the top bar re-read.</summary>
    private void Setup()
    {
        if (Framework.Utils.Utils.IsChinScreen())
        {
            foreach (var rt in new[] { m_BackGroundRectTrans, m_LeftTopBtnContentRectTrans, m_RightBtnContentRectTrans })
                if (rt != null) rt.anchoredPosition += new Vector2(0, -ChinOffset);
        }
        m_SideBtnList.Clear();
        m_SideBtnList.AddRange(GetComponentsInChildren<BaseSideButton>(false));
        foreach (var button in m_SideBtnList) Guard(button, () => button.SetVisible(false, true));
        UICommonLogic.Instance?.m_UITopBar?.ForceRefresh();
        m_IsInit = true;
    }

    /// <summary>The longest the slide-in waits for a scene transition to uncover the screen, in real seconds.</summary>
    public const float TransitionWaitLimit = 3f;

    private Coroutine? _waitForTransition;

    /// <summary>Whether the side buttons are still coming in: the view waits for a transition to uncover the home, or a button slides.</summary>
    public bool IsBringingButtonsIn
    {
        get
        {
            if (_waitForTransition != null) return true;
            foreach (var button in m_SideBtnList)
                if (EngineObject.IsAlive(button) && button.m_CurrentTweener.IsActive()) return true;
            return false;
        }
    }

    /// <summary>
    /// Slides the buttons in; while a scene transition still covers the screen (the home's first show comes while the
    /// transition's covering clip plays), the slide waits until it has uncovered, so the player sees the buttons arrive.
    /// </summary>
    public override void OnShowBegin()
    {
        base.OnShowBegin();
        StopTransitionWait();
        var transitions = TransitionManager.Instance;
        if (EngineObject.IsAlive(transitions) && transitions!.IsCovering)
            _waitForTransition = StartCoroutine(SlideInAfterTransition(transitions));
        else PlayAni(true);
    }

    private IEnumerator SlideInAfterTransition(TransitionManager transitions)
    {
        var waited = 0f;
        while (EngineObject.IsAlive(transitions) && transitions.IsCovering && waited < TransitionWaitLimit)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        _waitForTransition = null;
        if (EngineObject.IsAlive(this) && gameObject.activeInHierarchy) PlayAni(true);
    }

    private void StopTransitionWait()
    {
        if (_waitForTransition == null) return;
        StopCoroutine(_waitForTransition);
        _waitForTransition = null;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        EventDispatcher.TriggerEvent(EventKey.UIMainViewShowEnd);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        StopTransitionWait();
        PlayAni(false);
    }

    /// <summary>The panel's own hide: the UI manager hides it, and the pop-up queue's plain list is emptied.</summary>
    public override void Hide(bool immediately)
    {
        base.Hide(immediately);
        PopStackManager.Instance.Clear();
    }

    /// <summary>No animation of its own: touches are blocked, the show or hide completes now, and 0.5 s of real time later touches come back.</summary>
    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        var ui = UIManager.Instance;
        ui?.MaskUI(true, "");
        callBack?.Invoke();
        CoroutineManager.Instance.StartCoroutine(LiftMask(ui));
    }

    private static IEnumerator LiftMask(UIManager? ui)
    {
        yield return new WaitForSecondsRealtime(MaskTime);
        if (EngineObject.IsAlive(ui)) ui!.MaskUI(false, "");
    }

    /// <summary>
    /// Forward: every button is decided in list order — shown when the player's level is above its unlock level and
    /// then its feature wants it — and a shown one takes the next place of its direction. Backward: all hidden at once.
    /// </summary>
    public void PlayAni(bool forward)
    {
        if (!forward)
        {
            foreach (var button in m_SideBtnList) Guard(button, () => button.SetVisible(false, true));
            return;
        }
        var counts = new Dictionary<SideButtonDirType, int>();
        var level = PlayerLevel;
        foreach (var button in m_SideBtnList)
        {
            if (!EngineObject.IsAlive(button)) continue;
            Guard(button, () =>
            {
                var shown = IsShown(button, level);
                if (shown)
                {
                    counts.TryGetValue(button.m_DirType, out var place);
                    button.m_Priority = place;
                    counts[button.m_DirType] = place + 1;
                }
                button.SetVisible(shown, false);
            });
        }
    }

    /// <summary>The pass's test: the level gate first, and only then the feature's own answer.</summary>
    public static bool IsShown(BaseSideButton button, int level) => button.UnLockLevel() < level && button.IsEnable();

    /// <summary>One failing button is logged and the others are still decided.</summary>
    private static void Guard(BaseSideButton button, Action action)
    {
        try { action(); }
        catch (Exception e) { DebugUtil.LogError("UIMainGameView: the side button {0} failed: {1}", button.name, e); }
    }
}
