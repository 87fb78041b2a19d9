using Engine.Runtime;

/// <summary>
/// The play screen's side of the saved in-level progress: what a stored record restores into the screen, how its code
/// strings are applied to a newly built board, and the code strings of the board as it stands.
/// The modes read and write their own records through it.
/// </summary>
public sealed class ProgressRecorder(BasePlay play)
{
    /// <summary>
    /// Takes a stored record when it belongs to the level now loaded and tells whether it did. A record of other wheel
    /// letters (or none) is cleared; a record of the same letters but another level number is cleared and the level
    /// starts with no flowers and no bonus words. Either way nothing of it is taken, and the level starts afresh.
    /// </summary>
    public bool Take(LevelProgress? record)
    {
        var letters = play.levelLayout?.answer ?? "";
        if (record == null || record.answer.Length == 0 || record.answer != letters)
        {
            // a record of another level's letters, as after new level content: the level starts afresh
            if (record is { answer.Length: > 0 })
                EngineLog.Info("level " + play.GetCurLevel() + ": the saved progress of the wheel " + record.answer +
                               " does not belong to the wheel " + letters + " and is dropped");
            StartWithoutProgress();
            return false;
        }
        if (record.lastestlevel != play.GetCurLevel())
        {
            EngineLog.Info("level " + play.GetCurLevel() + ": the saved progress of level " + record.lastestlevel + " is dropped");
            StartWithoutProgress();
            return false;
        }
        play.answerProgress = record.answers.ToArray();
        play.totalGetFlowers = record.flower;
        play.m_HighestCombo = record.highestCombo;
        play.comboTimes = record.comboTimes;
        play.isFinishCombo = record.isComboGift == 1;
        if (LevelManager.Instance != null) LevelManager.Instance.IsFinishExtraAward = play.isFinishCombo;
        if (record.extraAnswers.Count > 0)
        {
            play.alreadyFindExtraWordList.Clear();
            play.alreadyFindExtraWordList.AddRange(record.extraAnswers.Select(w => w.ToUpperInvariant()));
        }
        return true;
    }

    // A level without a record of its own starts with nothing of an earlier level: no code strings, flowers or bonus words.
    private void StartWithoutProgress()
    {
        play.answerProgress = Array.Empty<string>();
        play.totalGetFlowers = 0;
        play.alreadyFindExtraWordList.Clear();
        play.ClearLevelProgress();
    }

    /// <summary>Whether the code strings fit the board: one string per board word.</summary>
    public bool Fits(string[] progress) => progress.Length == play.allWords.Count;

    /// <summary>
    /// Applies the waiting code strings to the board built from the level: '1' opens the cell at once (no fly-in), '2'
    /// shows its coin; a string shorter than its word leaves the rest hidden and extra characters are ignored. Code
    /// strings that do not fit the board clear the progress and false is returned; true otherwise (also with none).
    /// </summary>
    public bool Apply()
    {
        var progress = play.answerProgress;
        if (progress.Length == 0) return true;
        if (!play.CheckLevelProgress(progress))
        {
            DebugUtil.LogError("BasePlay: the saved progress of level {0} has {1} words for a board of {2}; the level starts from its initial state",
                play.GetCurLevel(), progress.Length, play.allWords.Count);
            play.answerProgress = Array.Empty<string>();
            play.ClearLevelProgress();
            return false;
        }
        var words = play.allWords;
        for (var w = 0; w < words.Count && w < progress.Length; w++)
        {
            var codes = progress[w] ?? "";
            var cells = words[w].cellList;
            for (var c = 0; c < cells.Count && c < codes.Length; c++)
            {
                if (codes[c] == LevelProgress.Open) play.Board.OpenAtOnce(cells[c]);
                else if (codes[c] == LevelProgress.HiddenWithCoin && !cells[c].hasFind) cells[c].ShowCoin(true);
            }
        }
        return true;
    }

    /// <summary>
    /// After the board's progress is applied: the words now fully open are found and listed, the restored bonus words
    /// are listed among the words found, and the dictionary button shows when any word has been found.
    /// </summary>
    public void ListRestoredWords()
    {
        play.RefreshFindWordsState();
        var all = play.alreadyFindAllWordList;
        foreach (var w in play.allWords)
        {
            if (!w.hasFind) continue;
            if (!play.alreadyFindAnswerWordList.Contains(w.answer)) play.alreadyFindAnswerWordList.Add(w.answer);
            if (!all.Contains(w.answer)) all.Add(w.answer);
        }
        foreach (var extra in play.alreadyFindExtraWordList)
            if (!all.Contains(extra)) all.Add(extra);
        play.dicBtnObj?.SetActive(all.Count > 0);
    }

    /// <summary>The board's code strings as it stands, kept as the screen's progress.</summary>
    public List<string> CodeStrings()
    {
        var codes = LevelProgress.CodeStrings(play.allWords);
        play.answerProgress = codes.ToArray();
        return codes;
    }

    /// <summary>
    /// Restores the board from the saved code strings; a level started without them shows the coins of its coin words.
    /// Code strings that do not fit the board are dropped and the board stays as built.
    /// </summary>
    public void Restore()
    {
        var had = play.answerProgress.Length > 0;
        if (!Apply()) return;
        if (!had) play.ShowCoinWord();
        ListRestoredWords();
    }
}
