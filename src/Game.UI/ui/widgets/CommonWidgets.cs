using System.Numerics;
using Engine.Events;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

public enum TabState
{
    Active = 0,
    Normal = 1,
    Lock = 2,
}

public enum TabSelectType
{
    Single = 0,
    Mulity = 1,
}

/// <summary>A tab: three looks (active, normal, locked), objects shown while it is active, and its events.</summary>
public class Tab : MonoBehaviour
{
    public List<GameObject?> bindObjList = new();
    public Button? btnActive;
    public Button? btnLock;
    public Button? btnNormal;
    public EngineEvent clickEvent = new();
    /// <summary>Asked before this active tab is made normal by another tab of a single-select group; false stops the switch.</summary>
    public Func<bool>? leaveFunc;
    public EngineEvent lockClickEvent = new();
    public EngineEvent reClickEvent = new();
    public TabGroup? tabGroup;
    public TabState tabState = TabState.Normal;

    protected override void Awake()
    {
        btnNormal?.onClick.AddListener(Click);
        btnActive?.onClick.AddListener(ReClick);
        btnLock?.onClick.AddListener(LockClick);
    }

    public void Click()
    {
        if (tabState == TabState.Normal) ChangeTabState(TabState.Active);
        else DebugUtil.LogError("not in Normal state but trigger Click");
    }

    public void ReClick()
    {
        if (tabState == TabState.Active) reClickEvent.Invoke();
        else DebugUtil.LogError("not in Active state but trigger ReClick");
    }

    public void LockClick()
    {
        if (tabState == TabState.Lock) lockClickEvent.Invoke();
        else DebugUtil.LogError("not in Lock state but trigger LockClick");
    }

    public void ChangeTabState(TabState state)
    {
        switch (state)
        {
            case TabState.Active:
                if (tabGroup != null && tabGroup.selectType == TabSelectType.Single)
                {
                    foreach (var other in tabGroup.allTabs)
                    {
                        if (other == null || ReferenceEquals(other, this) || other.tabState != TabState.Active) continue;
                        if (other.leaveFunc != null && !other.leaveFunc()) return;
                        other.ChangeTabState(TabState.Normal);
                    }
                }
                SetBound(true);
                if (btnActive != null) btnActive.gameObject.SetActive(true);
                else DebugUtil.LogError("set tab state Active but do not have btnActive");
                btnNormal?.gameObject.SetActive(false);
                btnLock?.gameObject.SetActive(false);
                clickEvent.Invoke();
                break;
            case TabState.Normal:
                SetBound(false);
                btnActive?.gameObject.SetActive(false);
                btnLock?.gameObject.SetActive(false);
                if (btnNormal != null) btnNormal.gameObject.SetActive(true);
                else DebugUtil.LogError("set tab state Normal but do not have btnNormal");
                break;
            case TabState.Lock:
                SetBound(false);
                btnActive?.gameObject.SetActive(false);
                btnNormal?.gameObject.SetActive(false);
                if (btnLock != null) btnLock.gameObject.SetActive(true);
                else DebugUtil.LogError("set tab state Lock but do not have btnLock");
                break;
            default:
                DebugUtil.LogError("unknown tabState");
                break;
        }
        tabState = state;
    }

    private void SetBound(bool on)
    {
        foreach (var o in bindObjList)
            if (o != null && !o.IsDestroyed) o.SetActive(on);
    }
}

/// <summary>The tabs below it (inactive ones too), single- or multi-select.</summary>
public class TabGroup : MonoBehaviour
{
    public Tab[] allTabs = Array.Empty<Tab>();
    public TabSelectType selectType = TabSelectType.Single;

    protected override void Awake()
    {
        allTabs = GetComponentsInChildren<Tab>(true);
        foreach (var t in allTabs) t.tabGroup = this;
    }
}

/// <summary>An on/off switch drawn as an image that swaps its picture on each tap.</summary>
public class Toggle1 : MonoBehaviour
{
    public Sprite? selectSprite;
    public Sprite? unselectSprite;
    public Image? img;
    public Action<bool>? OnValueChange;
    public bool m_isOn;

    /// <summary>The state; writing it changes the picture without any event.</summary>
    public bool IsOn
    {
        get => m_isOn;
        set
        {
            m_isOn = value;
            if (img != null) img.sprite = value ? selectSprite : unselectSprite;
        }
    }

    protected override void Start()
    {
        if (img != null) UIEventListener.Get(img.gameObject).AddButtonListener(OnTap);
    }

    private void OnTap()
    {
        IsOn = !IsOn;
        OnValueChange?.Invoke(IsOn);
    }
}

/// <summary>A slider switch: the toolkit's toggle with a handle that glides to its end.</summary>
public class ToggleControl : MonoBehaviour
{
    public const float GlideTime = 0.3f;

    public Image? m_Handle;
    public Sprite? m_NormalHandleSp;
    public Sprite? m_SelectHandleSp;
    public Toggle? m_Toggle;
    public Action<bool>? Action;
    public Vector2 m_ToggleSize;

    protected override void Awake()
    {
        m_Toggle ??= GetComponent<Toggle>();
        if (m_Toggle != null && m_Handle != null)
            m_ToggleSize = m_Toggle.rectTransform.rect.size - 1.4f * m_Handle.rectTransform.rect.size;
        m_Toggle?.onValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool isOn)
    {
        if (m_Handle != null && m_NormalHandleSp != null && m_SelectHandleSp != null)
            m_Handle.sprite = isOn ? m_SelectHandleSp : m_NormalHandleSp;
        Glide(isOn);
        Action?.Invoke(isOn);
    }

    private void Glide(bool isOn) => m_Handle?.transform.DOLocalMoveX((isOn ? 0.5f : -0.5f) * m_ToggleSize.X, GlideTime);

    /// <summary>Sets the switch (its change handler runs when the value changes) and tells <see cref="Action"/>.</summary>
    public void InitToggle(bool isOn)
    {
        if (m_Toggle != null) m_Toggle.isOn = isOn;
        if (isOn) Glide(true);
        Action?.Invoke(isOn);
    }
}

/// <summary>
/// A horizontal paging scroll view: one page per active child of the content; a drag settles on the nearest page in
/// the drag's direction and the view glides there.
/// </summary>
public class CommonPageView : MonoBehaviour, IBeginDragHandler, IEndDragHandler
{
    public const string NoPageError = "Page not exist!!!";

    public ScrollRect? m_ScrollRect;
    public RectTransform? m_Content;
    public int m_nPageCount;
    public float m_fPagePercent;
    public float m_fFrontalResistance = 100;
    public float m_fSmoothing = 4;
    public List<float> m_PageList = new();
    public float m_fTargetHorizontalPosition;
    public bool m_bIsDraging;
    public int m_nPageIndex;
    public Action<int>? OnPageChanged;

    public int CurPageIndex => m_nPageIndex;

    private float Position
    {
        get => m_ScrollRect != null ? m_ScrollRect.horizontalNormalizedPosition : 0f;
        set { if (m_ScrollRect != null) m_ScrollRect.horizontalNormalizedPosition = value; }
    }

    /// <summary>Counts the pages and spaces them evenly from 0 (first) to 1 (last).</summary>
    public void InitPage()
    {
        m_ScrollRect ??= GetComponent<ScrollRect>();
        m_Content = m_ScrollRect?.content;
        m_nPageCount = 0;
        if (m_Content != null)
            for (var i = 0; i < m_Content.childCount; i++)
                if (m_Content.GetChild(i).gameObject.activeInHierarchy) m_nPageCount++;
        m_PageList.Clear();
        m_fPagePercent = m_nPageCount >= 2 ? 1f / (m_nPageCount - 1) : 0f;
        for (var i = 0; i < m_nPageCount; i++) m_PageList.Add(m_nPageCount >= 2 ? i / (float)(m_nPageCount - 1) : 0f);
    }

    protected override void Update()
    {
        if (!m_bIsDraging) Step();
    }

    private void Step() => Position = Lerp(Position, m_fTargetHorizontalPosition, Time.deltaTime * m_fSmoothing);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    public void OnBeginDrag(PointerEventData eventData) => m_bIsDraging = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        m_bIsDraging = false;
        if (m_PageList.Count == 0) return;
        var dx = eventData.delta.X;
        var aimed = Position + Math.Clamp(-dx / m_fFrontalResistance, -m_fPagePercent, m_fPagePercent);
        TurnToPage(NearestPage(aimed), false);
    }

    /// <summary>The page whose position is nearest to <paramref name="position"/>; the lower index on a tie.</summary>
    public int NearestPage(float position)
    {
        var best = 0;
        for (var i = 1; i < m_PageList.Count; i++)
            if (MathF.Abs(m_PageList[i] - position) < MathF.Abs(m_PageList[best] - position)) best = i;
        return best;
    }

    /// <summary>Turns to a page: at once, or gliding (from the page next to it when it is further than one page away).</summary>
    public void TurnToPage(int index, bool immediately)
    {
        if (index < 0 || index >= m_nPageCount || index >= m_PageList.Count)
        {
            DebugUtil.LogError(NoPageError);
            return;
        }
        if (immediately) Position = m_PageList[index];
        else if (Math.Abs(index - m_nPageIndex) > 1)
            Position = m_PageList[index > m_nPageIndex ? index - 1 : index + 1];
        m_nPageIndex = index;
        m_fTargetHorizontalPosition = m_PageList[index];
        OnPageChanged?.Invoke(index);
        Step();
    }

    public void NextPage()
    {
        if (m_nPageIndex < m_nPageCount - 1) m_nPageIndex++;
        TurnToPage(m_nPageIndex, false);
    }

    public void PrePage()
    {
        if (m_nPageIndex > 0) m_nPageIndex--;
        TurnToPage(m_nPageIndex, false);
    }

    public void ScrollToFirstPage()
    {
        m_nPageIndex = 0;
        TurnToPage(0, false);
    }

    /// <summary>Back to the first page at once, without telling <see cref="OnPageChanged"/>.</summary>
    public void ScrollToStartPos()
    {
        m_nPageIndex = 0;
        m_fTargetHorizontalPosition = 0;
        Position = 0;
    }
}

/// <summary>A text that shows the localised text of an id.</summary>
public class UITextLanguage : MonoBehaviour
{
    public string langKey = "";
    public Text? text;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        Refresh();
    }

    public void Refresh()
    {
        if (text != null) text.text = LanguageTool.Get(langKey);
    }

    /// <summary>The set-up step: the id is taken from the text's current content.</summary>
    public void Reset()
    {
        text ??= GetComponent<Text>();
        if (text != null) langKey = text.text;
    }
}

/// <summary>
/// A count-down text: shows the time left until an end time, checked every 15th frame while it is active, and calls
/// back when it runs out; it can also call back once at a close time.
/// </summary>
public class UICountDown : MonoBehaviour
{
    public const int CheckEveryFrames = 15;

    public Text? m_TimeText;
    public Action? m_Callback;
    public bool m_IsServerTime;
    public int m_EndTime;
    public bool m_IsEnable = true;
    public bool _isClose;
    public int _closeTime;
    public Action? _closeAction;
    /// <summary>The animation switched off when the count-down ends, when present.</summary>
    public Behaviour? anim;

    /// <summary>The current time: the server clock or the device clock; a value of 100 or less (no server time yet) gives the device clock.</summary>
    public static int Now(bool isServerTime)
    {
        var t = CommonUtil.GetTimeStamp(isServerTime);
        return t <= 100 ? SystemClock.Now : t;
    }

    public void SetData(int endTime, Action? callback, bool isServerTime)
    {
        m_IsEnable = false;
        if (Now(isServerTime) < endTime)
        {
            m_EndTime = endTime;
            m_Callback = callback;
            m_IsServerTime = isServerTime;
            m_IsEnable = true;
            SetText(endTime - Now(isServerTime));
        }
        else
        {
            if (anim != null) anim.enabled = false;
            callback?.Invoke();
        }
        gameObject.SetActive(m_IsEnable);
    }

    public void SetCloseTime(int closeTime, Action? callback)
    {
        _closeTime = closeTime;
        _closeAction = callback;
        _isClose = true;
    }

    protected override void Update()
    {
        if (Time.frameCount % CheckEveryFrames != 0) return;
        var now = Now(m_IsServerTime);
        if (m_IsEnable)
        {
            var left = m_EndTime - now;
            if (left <= 0)
            {
                m_IsEnable = false;
                gameObject.SetActive(false);
                if (anim != null) anim.enabled = false;
                m_Callback?.Invoke();
            }
            SetText(Math.Max(0, left));
        }
        if (_isClose && _closeTime - now <= 0)
        {
            _isClose = false;
            _closeAction?.Invoke();
        }
    }

    public void SetText(int seconds)
    {
        if (m_TimeText != null) m_TimeText.text = CommonUtil.SecondToTimeFormatActivity(seconds);
    }
}
