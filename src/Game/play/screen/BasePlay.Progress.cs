// The play screen's side of the saved in-level progress: what a record restores into the screen, how the code strings
// are applied to a newly built board, and the code strings of the board as it stands.
public partial class BasePlay
{
    /// <summary>
    /// Takes a stored record when it belongs to the level now loaded and tells whether it did. A record of other wheel
    /// letters (or none) is cleared; a record of the same letters but another level number is cleared and the level
    /// starts with no flowers and no bonus words. Either way nothing of it is taken, and the level starts afresh.
    /// </summary>
    protected bool TakeProgress(LevelProgress? record)
    {
        var letters = levelLayout?.answer ?? "";
        if (record == null || record.answer.Length == 0 || record.answer != letters)
        {
            StartWithoutProgress();
            return false;
        }
        if (record.lastestlevel != GetCurLevel())
        {
            StartWithoutProgress();
            return false;
        }
        answerProgress = record.answers.ToArray();
        totalGetFlowers = record.flower;
        m_HighestCombo = record.highestCombo;
        comboTimes = record.comboTimes;
        isFinishCombo = record.isComboGift == 1;
        if (LevelManager.Instance != null) LevelManager.Instance.IsFinishExtraAward = isFinishCombo;
        if (record.extraAnswers.Count > 0)
        {
            alreadyFindExtraWordList.Clear();
            alreadyFindExtraWordList.AddRange(record.extraAnswers.Select(w => w.ToUpperInvariant()));
        }
        return true;
    }

    // A level without a record of its own starts with nothing of an earlier level: no code strings, flowers or bonus words.
    private void StartWithoutProgress()
    {
        answerProgress = Array.Empty<string>();
        totalGetFlowers = 0;
        alreadyFindExtraWordList.Clear();
        ClearLevelProgress();
    }

    /// <summary>Whether the code strings fit the board: one string per board word.</summary>
    public bool CheckLevelProgress(string[] progress) => progress.Length == allWords.Count;

    /// <summary>
    /// Applies the waiting code strings to the board built from the level: '1' opens the cell at once (no fly-in), '2'
    /// shows its coin; a string shorter than its word leaves the rest hidden and extra characters are ignored. Code
    /// strings that do not fit the board clear the progress and false is returned; true otherwise (also with none).
    /// </summary>
    protected bool ApplyProgress()
    {
        if (answerProgress.Length == 0) return true;
        if (!CheckLevelProgress(answerProgress))
        {
            DebugUtil.LogError("BasePlay: the saved progress of level {0} has {1} words for a board of {2}; the level starts from its initial state",
                GetCurLevel(), answerProgress.Length, allWords.Count);
            answerProgress = Array.Empty<string>();
            ClearLevelProgress();
            return false;
        }
        for (var w = 0; w < allWords.Count && w < answerProgress.Length; w++)
        {
            var codes = answerProgress[w] ?? "";
            var cells = allWords[w].cellList;
            for (var c = 0; c < cells.Count && c < codes.Length; c++)
            {
                if (codes[c] == LevelProgress.Open) OpenAtOnce(cells[c]);
                else if (codes[c] == LevelProgress.HiddenWithCoin && !cells[c].hasFind) cells[c].ShowCoin(true);
            }
        }
        return true;
    }

    /// <summary>A restored open cell: under the open cells, its letter shown, the open colour taken, marked found.</summary>
    private void OpenAtOnce(Cell cell)
    {
        if (cell.hasFind) return;
        if (cellShowTrans != null) cell.transform.SetParent(cellShowTrans, true);
        cell.ShowLetterText(cell.letter);
        cell.DoFadeColor();
        cell.FindCell();
    }

    /// <summary>
    /// After the board's progress is applied: the words now fully open are found and listed, the restored bonus words
    /// are listed among the words found, and the dictionary button shows when any word has been found.
    /// </summary>
    protected void ListRestoredWords()
    {
        RefreshFindWordsState();
        foreach (var w in allWords)
        {
            if (!w.hasFind) continue;
            if (!alreadyFindAnswerWordList.Contains(w.answer)) alreadyFindAnswerWordList.Add(w.answer);
            if (!alreadyFindAllWordList.Contains(w.answer)) alreadyFindAllWordList.Add(w.answer);
        }
        foreach (var extra in alreadyFindExtraWordList)
            if (!alreadyFindAllWordList.Contains(extra)) alreadyFindAllWordList.Add(extra);
        dicBtnObj?.SetActive(alreadyFindAllWordList.Count > 0);
    }

    /// <summary>The board's code strings as it stands, kept as the screen's progress.</summary>
    protected List<string> BoardCodeStrings()
    {
        var codes = LevelProgress.CodeStrings(allWords);
        answerProgress = codes.ToArray();
        return codes;
    }

    /// <summary>
    /// Restores the board from the saved code strings; a level started without them shows the coins of its coin words.
    /// Code strings that do not fit the board are dropped and the board stays as built.
    /// </summary>
    public void RestoreProgress()
    {
        var had = answerProgress.Length > 0;
        if (!ApplyProgress()) return;
        if (!had) ShowCoinWord();
        ListRestoredWords();
    }

    /// <summary>A level the player is on afresh shows a coin on every cell of its coin words.</summary>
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
