using Engine.Runtime;
using Engine.UI;

/// <summary>The first level keeps the player on the board: its side buttons and the top bar's coins take no taps.</summary>
public partial class CommonPlay
{
    /// <summary>The buttons of the first level that ignore taps: settings, dictionary, bonus words and shuffle.</summary>
    public IEnumerable<GameObject> FirstLevelLockedButtons()
    {
        var list = new List<GameObject?> { m_SettingBtnObj, m_SettingBtnObj_new, dicBtnObj, extraWordBtnObj, skillController?.shuffleRecTrans?.gameObject };
        return list.Where(g => g != null && !g.IsDestroyed)!;
    }

    /// <summary>On level 1 the locked buttons and the top bar's coin item stop taking taps; other levels keep them.</summary>
    public void ApplyFirstLevelLocks()
    {
        if (levelLayout?.level != 1) return;
        foreach (var go in FirstLevelLockedButtons())
        {
            foreach (var button in go.GetComponentsInChildren<Button>(true)) button.enabled = false;
            foreach (var graphic in go.GetComponentsInChildren<Graphic>(true)) graphic.raycastTarget = false;
        }
        UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(TopBarType.Coin, false);
    }
}
