using EventUtil;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The style editor's button: opens the map's style chooser.</summary>
public class SideButtonEditSkin : BaseSideButton
{
    public override bool IsEnable() => true;

    public override void OnPointerClick(GameObject mainObject) => UIManager.Instance?.ShowUI(UIModuleEnum.UIMapSetSkin);
}

/// <summary>The costume button: shown once the player's level is above the costume unlock; opens the costume panel.</summary>
public class SideButtonAvatar : BaseSideButton
{
    public override bool IsEnable() => IsCanShow(UIMainGameView.PlayerLevel, Table.UnlockConfig.MainUI_Avatar);

    /// <summary>The costume panel is offered above its unlock level.</summary>
    public static bool IsCanShow(int level, int unlockLevel) => AvatarLogic.IsCanShow(level, unlockLevel);

    public override void OnPointerClick(GameObject mainObject) => UIManager.Instance?.ShowUI(UIModuleEnum.UIAvatar);
}

/// <summary>The button of the list of every running activity.</summary>
public class SideButtonAllActivities : BaseSideButton
{
    public override bool IsEnable() => true;

    public override void OnPointerClick(GameObject mainObject) => UIManager.Instance?.ShowUI(UIModuleEnum.UIAllActivities);
}

/// <summary>What a side button can host inside it and drive through its own show and hide (the room-unlock bar).</summary>
public interface ISideButtonContent
{
    bool IsEnable();
    void OnShowBegin();
    void OnShowEnd();
    void OnHideBegin();
    void OnHideEnd();
}

/// <summary>
/// The button that hosts the room furniture-unlock bar: shown while the bar wants to be, and passing its show and hide
/// steps on to the bar when the bar's last answer was yes. A tap plays the button sound; the bar's own controls do the rest.
/// </summary>
public class SideButtonUnlockFurnitureRewards : BaseSideButton
{
    /// <summary>The hosted bar: a component below the button that is a <see cref="ISideButtonContent"/>.</summary>
    public MonoBehaviour? m_UnlockRoom;

    /// <summary>The bar's last answer.</summary>
    public bool m_IsEnable;

    private ISideButtonContent? Bar => m_UnlockRoom as ISideButtonContent;

    public override bool IsEnable()
    {
        m_IsEnable = Bar?.IsEnable() ?? false;
        return m_IsEnable;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (m_IsEnable) Bar?.OnShowBegin();
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (m_IsEnable) Bar?.OnShowEnd();
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        if (m_IsEnable) Bar?.OnHideBegin();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (m_IsEnable) Bar?.OnHideEnd();
    }
}

/// <summary>
/// The base of the reward-wheel buttons: asking whether to show reads the due awards, sets the count badge and
/// answers no, so the main view's pass never shows them. Badge: no award changes nothing, one hides it, more show the count.
/// </summary>
public abstract class SideButtonTurntable<TAward> : BaseSideButton
{
    public GameObject? m_Badge;
    public Text? m_BadgeText;

    /// <summary>The due awards read last.</summary>
    [NotCopied] public List<TAward> m_Awards = new();

    /// <summary>The due awards now.</summary>
    protected abstract List<TAward> ReadAwards();

    public override bool IsEnable()
    {
        m_Awards = ReadAwards();
        SetBadge(m_Awards.Count);
        return false;
    }

    public void SetBadge(int count)
    {
        if (count == 0 || m_Badge == null) return;
        if (count == 1)
        {
            m_Badge.SetActive(false);
            return;
        }
        m_Badge.SetActive(true);
        if (m_BadgeText != null) m_BadgeText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The chapter-gift wheel button: re-reads its awards and slides away on every finished task; a tap opens the first award.</summary>
public class SideButtonChapterTurntable : SideButtonTurntable<int>
{
    [NotCopied] private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }

    private void OnTaskFinished(int taskId)
    {
        m_Awards = ReadAwards();
        SetVisible(false, false);
        SetBadge(m_Awards.Count);
    }

    protected override List<int> ReadAwards() => DataManager.Instance.chapterAwardInfo.GetActiveAwards();

    public override void OnPointerClick(GameObject mainObject)
    {
        if (m_Awards.Count == 0)
        {
            SetVisible(false, false);
            return;
        }
        UIManager.Instance?.ShowUI(UIModuleEnum.UIDailyNews, m_Awards[0]);
    }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }
}

/// <summary>The room-reward wheel button: a tap would open the wheel with the first due room award.</summary>
public class SideButtonRoomTurntable : SideButtonTurntable<string>
{
    protected override List<string> ReadAwards() => DataManager.Instance.roomAwardInfo.GetActiveAwards();

    public override void OnPointerClick(GameObject mainObject)
    {
        if (m_Awards.Count == 0) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UITurntable, m_Awards[0]);
    }
}
