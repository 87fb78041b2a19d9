using Engine.Runtime;

/// <summary>
/// The base of every panel: the component on the root of a panel template. The UI manager creates, shows, hides and
/// removes panels and calls the life-cycle hooks below; a panel overrides the hooks it needs.
/// </summary>
public class BaseUI : MonoBehaviour
{
    /// <summary>The name the panel was created under; every look-up by name compares with it.</summary>
    public string m_PanelName = "";

    /// <summary>The object the enter and exit animations move or scale; the panel's own root when the template leaves it empty.</summary>
    public GameObject? m_MainObj;

    public UIDetail m_UIDetail = new();

    /// <summary>The top bar shows its settings button while this panel decides the top bar.</summary>
    public bool ShowSetBtn;

    /// <summary>This panel never decides the top bar.</summary>
    public bool IgnoreControlTopBar;

    /// <summary>The top-bar items to show while this panel decides the top bar.</summary>
    public TopBarType m_TopBarType;

    public UIAnimatioinDetail m_AnimationDetail = new();

    public UILifeCircle m_CurrentStage = UILifeCircle.InitData;

    /// <summary>Set by <c>PushUI</c>: while shown, every stacked panel below it is switched off.</summary>
    public bool m_bPushFlag;

    /// <summary>The panel came from the application's built-in templates; it is destroyed instead of given back.</summary>
    public bool isFromResource;

    protected override void Awake()
    {
        if (m_MainObj is null || m_MainObj.IsDestroyed) m_MainObj = gameObject;
        OnAwake();
    }

    /// <summary>Called once when the panel object wakes, right after <see cref="m_MainObj"/> has its default.</summary>
    public virtual void OnAwake() { }

    /// <summary>The component at a path below the panel's animated body, or below its root.</summary>
    protected T? Below<T>(string path) where T : class
    {
        var main = m_MainObj != null ? m_MainObj.transform : transform;
        return (main.Find(path) ?? transform.Find(path))?.GetComponent<T>();
    }

    /// <summary>Receives the arguments given to <c>ShowUI</c> or <c>PushUI</c>, before the panel is switched on.</summary>
    public virtual void InitData(object?[]? objs) { }

    /// <summary>Called right after the panel is switched on.</summary>
    public virtual void OnShowBegin() { }

    /// <summary>Called when the enter animation has completed.</summary>
    public virtual void OnShowEnd() { }

    /// <summary>Called when hiding starts, before the exit animation.</summary>
    public virtual void OnHideBegin() { }

    /// <summary>Called when the exit animation has completed, or at once for an immediate hide.</summary>
    public virtual void OnHideEnd() { }

    /// <summary>Called by the engine when the panel object is destroyed.</summary>
    protected override void OnDestroy() { }

    /// <summary>Called on the top panel of the stack when another common-layer panel enters the stack.</summary>
    public virtual void OnPause() { }

    /// <summary>Called on a stacked panel that becomes current again when the panel above it has hidden.</summary>
    public virtual void OnResume() { }

    /// <summary>Reached by a tap on the dimmed background when the panel allows it: hides the panel.</summary>
    public virtual void OnCloseTrigger() => Hide(false);

    /// <summary>Asks the UI manager to hide this panel, with its exit animation unless <paramref name="immediately"/>.</summary>
    public virtual void Hide(bool immediately)
    {
        UIManager.Instance?.HideUI(this, immediately);
    }

    /// <summary>Plays the enter or exit animation and runs the callback when it ends.</summary>
    public virtual void PlayAnimation(Action? callBack, bool isEnter)
    {
        var control = UIAnimationControl.Instance;
        if (control != null) control.PlayAnimation(this, callBack, isEnter);
        else callBack?.Invoke();
    }
}

/// <summary>
/// The base of the pop-up panels shown through the pop-up queue: when one has finished hiding, the queue shows the
/// next pop-up, unless <see cref="stopPop"/> was set after the show began.
/// </summary>
public class StackBaseUI : BaseUI
{
    /// <summary>Set (after the show has begun) when this panel's hiding must not release the queue.</summary>
    public bool stopPop;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        stopPop = false;
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (!stopPop) PopStackManager.Instance.Pop();
    }
}
