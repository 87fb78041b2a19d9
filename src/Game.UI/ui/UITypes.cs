using Engine.Tweening;

/// <summary>The layer a panel lives in; each has one parent object under the UI canvas.</summary>
public enum UILayer
{
    MAP = 0,
    COMMON = 1,
    TIPS = 2,
    TOAST = 3,
    GUIDE = 4,
}

/// <summary>What happens to a panel once it has finished hiding.</summary>
public enum HideType
{
    /// <summary>The panel object is removed (given back to the resource cache, or destroyed when built in).</summary>
    DESTROY = 0,
    /// <summary>The panel object is switched off and kept for reuse.</summary>
    HIDE = 1,
}

/// <summary>The life-cycle stage of a panel.</summary>
public enum UILifeCircle
{
    InitData = 0,
    ShowBegin = 1,
    ShowEnd = 2,
    HideBegin = 3,
    HideEnd = 4,
}

/// <summary>The items of the top bar a panel asks for.</summary>
[Flags]
public enum TopBarType
{
    None = 0,
    Crown = 1,
    ACoin = 2,
    Star = 4,
    Flower = 8,
    Coin = 16,
    All = 31,
}

/// <summary>The settings of one panel, given by its template.</summary>
public class UIDetail
{
    /// <summary>Every show makes a new copy of the template.</summary>
    public bool m_EnableMuti;

    /// <summary>The dimmed background is never placed behind this panel.</summary>
    public bool m_HideMaskBg;

    /// <summary>A tap on the dimmed background behind this panel calls its <c>OnCloseTrigger</c>.</summary>
    public bool m_ClickMaskBgHide;

    /// <summary>The common panel-show sound plays when the panel begins to show.</summary>
    public bool m_PlayDefaultEntrySound;

    /// <summary>The common panel-close sound plays when the panel begins to hide.</summary>
    public bool m_PlayDefaultExitSound;

    public UILayer LayerType = UILayer.COMMON;

    public HideType HideType = HideType.DESTROY;
}

public enum UIAnimationType
{
    Custom = 0,
    Built_In = 1,
}

public enum UIBuildInAnimationStyle
{
    NONE = 0,
    SCALE = 1,
}

public enum UIAnimationStyle
{
    NONE = 0,
    SCALE = 1,
    MOVE_FROM_LEFT = 2,
    MOVE_FROM_RIGHT = 3,
    MOVE_FROM_TOP = 4,
    MOVE_FROM_B0TTOM = 5,
}

/// <summary>How a custom panel animation eases: by a named easing function or by a curve.</summary>
public enum EaseType
{
    Ease = 0,
    Curve = 1,
}

/// <summary>The enter and exit animation settings of one panel, given by its template.</summary>
public class UIAnimatioinDetail
{
    public UIAnimationType m_AnimationType = UIAnimationType.Built_In;
    public UIBuildInAnimationStyle m_BuildInAnimation = UIBuildInAnimationStyle.SCALE;
    public UIAnimationStyle m_ShowAnimationStyle = UIAnimationStyle.NONE;
    public UIAnimationStyle m_HideAnimationStyle = UIAnimationStyle.NONE;
    public float m_EnterTime = 0.5f;
    public float m_ExitTime = 0.5f;
    public EaseType m_EaseType = EaseType.Ease;
    public Ease m_EnterEaseType = Ease.Linear;
    public Ease m_ExitEaseType = Ease.Linear;
    public AnimationCurve? m_EnterCurve;
    public AnimationCurve? m_ExitCurve;
}
