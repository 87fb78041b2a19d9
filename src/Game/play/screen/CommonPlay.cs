using System.Globalization;

/// <summary>
/// The play screen of the main levels ("UICommonPlay"): the level number on the status bar, the top bar's coins, the
/// level skin of hard and expert levels, and the coins on the coin words of a level started afresh.
/// </summary>
public partial class CommonPlay : BasePlay
{
    public override void Startup()
    {
        if (CurLevelDifficulty != null) LoadLevelRes(CurLevelDifficulty.Difficulty);
        base.Startup();
        LevelStat.SetStart(SystemClock.Now);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
        ApplyFirstLevelLocks();
    }

    /// <summary>The level the level manager has loaded, when its layout can be played; the player's level on the status bar.</summary>
    public override void OnInitData()
    {
        var levels = LevelManager.Instance;
        var layout = levels?.CurLevelData.levelLayout;
        if (layout != null && (!layout.IsValid || layout.level != levels!.curLevel))
        {
            DebugUtil.LogError("CommonPlay: level {0} has no playable layout, the board stays empty", levels!.curLevel);
            layout = null;
        }
        levelLayout = layout;
        var level = DataManager.Instance.userInfo.Level;
        curLevelIsNewest = layout != null && level == layout.level;
        if (levelTxt != null) levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        var newer = StatusBarRT_New?.Find("Content/Level")?.GetComponent<Engine.UI.Text>();
        if (newer != null) newer.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
    }
}

/// <summary>The play screen of activity levels ("UIActivityPlay"): the activity's level loaded by the level manager.</summary>
public partial class UIActivityPlay : BasePlay
{
    public override void Startup()
    {
        LoadLevelRes(0);
        base.Startup();
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
    }

    public override void OnInitData()
    {
        var levels = LevelManager.Instance;
        var layout = levels?.CurLevelData.levelLayout;
        levelLayout = layout != null && layout.IsValid ? layout : null;
        curLevelIsNewest = IsNewestOfSet();
        if (levelTxt != null) levelTxt.text = (levels?.curLevel ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
