// The saved progress of the main levels: only the player's newest level keeps one, in the main-level record.
public partial class CommonPlay
{
    public override void ReadProgressData() => TakeProgress(LevelManager.ReadCommonLevelProgress());

    /// <summary>
    /// Restores the board from the code strings; a level started without them shows the coins of its coin words. Code
    /// strings that do not fit the board are dropped and the board stays as built.
    /// </summary>
    public override void LoadLevelProgress()
    {
        var had = answerProgress.Length > 0;
        if (!ApplyProgress()) return;
        if (!had) ShowCoinWord();
        ListRestoredWords();
    }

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

    /// <summary>A level started afresh shows a coin on every cell of its coin words.</summary>
    public void ShowCoinWord()
    {
        if (!curLevelIsNewest) return;
        foreach (var w in allWords)
        {
            if (!w.isAloneWord || w.hasFind) continue;
            foreach (var c in w.cellList) c.ShowCoin(true);
        }
    }
}
