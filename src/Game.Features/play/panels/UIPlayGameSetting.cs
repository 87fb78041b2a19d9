using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The player's switches inside a level: music and sound (the sound facade's own preferences) and the in-level
/// notification switch (preference "NotifyOn", 1 on, 0 off, on when absent). Every change is written to the
/// preference store at once, so it survives a restart.
/// </summary>
public static class PlaySwitches
{
    public const string NotifyOnKey = "NotifyOn";

    public static bool Music
    {
        get => SoundPlay.isMusicOpen;
        set => SoundPlay.isMusicOpen = value;
    }

    public static bool Sound
    {
        get => SoundPlay.isSoundOpen;
        set => SoundPlay.isSoundOpen = value;
    }

    public static bool Notify
    {
        get => PlayerPrefs.GetInt(NotifyOnKey, 1) == 1;
        set => PlayerPrefs.SetInt(NotifyOnKey, value ? 1 : 0);
    }

    /// <summary>Hands the changed switches to the preference store's writer.</summary>
    public static void Save() => PlayerPrefs.Save();
}

/// <summary>
/// The settings panel opened from the play screen: the music, sound and notification switches, the how-to-play
/// pages and the way back to the home map (the level is left 0.35 s after the press).
/// </summary>
public class UIPlayGameSetting : BaseUI
{
    public const string HelpPanel = "UIGamePlayHelp";

    /// <summary>How long after the back press the level is left (scaled game time).</summary>
    public const float ExitDelay = 0.35f;

    public Toggle1? m_MusicToggle;
    public Toggle1? m_SoundToggle;
    public Toggle1? m_NotifyToggle;
    public Button? m_HelpBtn;
    public GameObject? m_BackMapBtnObj;
    public Button? m_CloseBtn;
    public RectTransform? m_BodyRect;

    /// <summary>The panel body's height with the how-to-play button; without it the body is one button row shorter.</summary>
    public const float BodyHeight = 780, ButtonRow = 120;

    protected override void Start()
    {
        if (m_MusicToggle != null)
        {
            m_MusicToggle.IsOn = PlaySwitches.Music;
            m_MusicToggle.OnValueChange = on => { PlaySwitches.Music = on; PlaySwitches.Save(); };
        }
        if (m_SoundToggle != null)
        {
            m_SoundToggle.IsOn = PlaySwitches.Sound;
            m_SoundToggle.OnValueChange = on => { PlaySwitches.Sound = on; PlaySwitches.Save(); };
        }
        if (m_NotifyToggle != null)
        {
            m_NotifyToggle.IsOn = PlaySwitches.Notify;
            m_NotifyToggle.OnValueChange = on => { PlaySwitches.Notify = on; PlaySwitches.Save(); };
        }
        if (m_HelpBtn != null)
        {
            // the pages exist only when their panel ships; without it the button stays away
            var hasHelp = Framework.Asset.Res.Exists(LevelManager.LevelUIPath + HelpPanel);
            m_HelpBtn.gameObject.SetActive(hasHelp);
            if (!hasHelp && m_BodyRect != null) m_BodyRect.sizeDelta = new System.Numerics.Vector2(m_BodyRect.sizeDelta.X, BodyHeight - ButtonRow);
            m_HelpBtn.onClick.AddListener(() => UIManager.Instance?.ShowUI<BaseUI>(HelpPanel, LevelManager.LevelUIPath));
        }
        if (m_BackMapBtnObj != null) Click(m_BackMapBtnObj, BackToMap);
        if (m_MainObj != null) Click(m_MainObj, Close);
        m_CloseBtn?.onClick.AddListener(Close);
    }

    private static void Click(GameObject go, Action action)
    {
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    private void Close()
    {
        Hide(false);
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
    }

    /// <summary>The button sound, the panel hides, and 0.35 s later the current play screen leaves the level.</summary>
    public void BackToMap()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        Hide(false);
        CommonUtil.DelayCall(ExitDelay, ExitCurrentPlay);
    }

    /// <summary>The play screen of the level manager's play type leaves the level; nothing outside play.</summary>
    public static void ExitCurrentPlay()
    {
        var levels = LevelManager.Instance;
        if (levels == null) return;
        var ui = UIManager.Instance;
        BasePlay? play = levels.playType switch
        {
            PlayType.COMMON => ui?.GetUI(LevelManager.CommonPlayPanel) as BasePlay,
            PlayType.DAILY_PUZZLE => ui?.GetUI(LevelManager.DailyPuzzlePlayPanel) as BasePlay,
            PlayType.ACTIVITY => levels.CurBasePlay,
            _ => null,
        };
        if (play == null || play.gameObject.IsDestroyed) return;
        play.ExitLevel();
    }
}
