// The saved progress of the main levels: only the player's newest level keeps one, in the main-level record.
public partial class CommonPlay
{
    public override void ReadProgressData() => TakeProgress(LevelManager.ReadCommonLevelProgress());

    public override void LoadLevelProgress() => RestoreProgress();

    /// <summary>Writes the main-level record of the board as it stands; a level that is not the player's newest writes nothing.</summary>
    public override void SaveLevelProgress(float f)
    {
        var layout = levelLayout;
        if (layout == null) return;
        var notify = LevelProgress.NotifyWord(allWords, alreadyFindAnswerWordList);
        if (layout.level != DataManager.Instance.userInfo.Level) return;
        var codes = BoardCodeStrings();
        LevelManager.SaveCommonLevelProgress(layout.level, totalGetFlowers, codes, alreadyFindExtraWordList, layout.answer,
            m_HighestCombo, comboTimes, notify, isFinishCombo ? 1 : 0);
    }

    /// <summary>The combo gift flag, the main-level record and the statistics of this level are cleared.</summary>
    public override void ClearLevelProgress()
    {
        base.ClearLevelProgress();
        LevelManager.ClearCommonLevelProgress();
        LevelStat.ClearStatData(ActivityId.field2);
    }
}
