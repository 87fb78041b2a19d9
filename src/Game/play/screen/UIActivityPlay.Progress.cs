using Framework.Storage;

// The saved progress of activity levels: only the newest level of the activity's set keeps one, under its record key.
public partial class UIActivityPlay
{
    public override void ReadProgressData() => TakeProgress(LevelManager.ReadActivityLevelProgress());

    /// <summary>Restores the board from the code strings, or shows the coin words of a level started without them.</summary>
    public override void LoadLevelProgress()
    {
        var had = answerProgress.Length > 0;
        if (!ApplyProgress()) return;
        if (!had) ShowCoinWord();
        ListRestoredWords();
    }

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

    /// <summary>The newest level of the set shows a coin on every cell of its coin words.</summary>
    public void ShowCoinWord()
    {
        if (!curLevelIsNewest) return;
        foreach (var w in allWords)
        {
            if (!w.isAloneWord || w.hasFind) continue;
            foreach (var c in w.cellList) c.ShowCoin(true);
        }
    }

    /// <summary>Whether the level shown is the set's next level (a missing counter reads as 0, so no level is).</summary>
    public bool IsNewestOfSet()
    {
        var layout = levelLayout;
        if (layout == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return false;
        return user!.ActivityLevel.TryGetValue(LevelManager.CurActivityId.field2, out var next) && next == layout.level;
    }
}
