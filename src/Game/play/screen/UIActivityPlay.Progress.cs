using Framework.Storage;

// The saved progress of activity levels: only the newest level of the activity's set keeps one, under its record key.
public partial class UIActivityPlay
{
    public override void ReadProgressData() => TakeProgress(LevelManager.ReadActivityLevelProgress());

    public override void LoadLevelProgress() => RestoreProgress();

    /// <summary>Writes the activity record of the board as it stands; an older level of the set writes nothing.</summary>
    public override void SaveLevelProgress(float f)
    {
        var layout = levelLayout;
        if (layout == null || !IsNewestOfSet()) return;
        var codes = BoardCodeStrings();
        LevelManager.SaveActivityLevelProgress(layout.level, totalGetFlowers, codes, alreadyFindExtraWordList, layout.answer,
            m_HighestCombo, comboTimes, isFinishCombo ? 1 : 0);
    }

    /// <summary>The combo gift flag, the activity record and the statistics of this level are cleared.</summary>
    public override void ClearLevelProgress()
    {
        base.ClearLevelProgress();
        LevelManager.ClearActivityLevelProgress();
        LevelStat.ClearStatData(ActivityId.field2);
    }

    /// <summary>Whether the level shown is the set's next level (a missing counter reads as 0, so no level is).</summary>
    public bool IsNewestOfSet()
    {
        var layout = levelLayout;
        if (layout == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return false;
        return user!.ActivityLevel.TryGetValue(LevelManager.CurActivityId.field2, out var next) && next == layout.level;
    }
}
