using Engine.Runtime;
using Framework.Storage;
using Engine.UI;

/// <summary>
/// The bar at the bottom of the home map while the main view has no template yet: one big Play button, with the level
/// the player enters next, that starts the player's main level. It lives on the map layer, below every other panel.
/// </summary>
public class UIHomeBar : BaseUI
{
    public const string PanelName = "UIHomeBar";

    public Button? m_PlayButton;
    public Text? m_LevelText;

    private bool _entered;

    public override void OnShowBegin()
    {
        _entered = false;
        if (m_LevelText != null)
        {
            // before the save is ready the bar shows the first level
            var level = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _) ? DataManager.Instance.userInfo.Level : 1;
            m_LevelText.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (m_PlayButton != null)
        {
            m_PlayButton.onClick.RemoveListener(OnPlay);
            m_PlayButton.onClick.AddListener(OnPlay);
        }
    }

    /// <summary>Enters the level once per show; a refused entry (its toast shown) leaves the button ready again.</summary>
    public void OnPlay()
    {
        if (_entered) return;
        _entered = LevelManager.Instance?.EnterGamePlay() ?? false;
    }
}
