/// <summary>The swiped word's check: a new answer is revealed on the board; anything else is logged and shown as not taken.</summary>
public partial class BasePlay
{
    /// <summary>
    /// Checks a swiped word (upper case, in the order spelled) with the letters that spelled it, still selected; true
    /// when it was a new answer, which the board then reveals.
    /// </summary>
    public virtual bool CheckAnswer(string answer, List<PanLetter>? selectLetterList)
    {
        var upper = (answer ?? "").ToUpperInvariant();
        if (allWords.Any(w => w.answer == upper && !w.hasFind) && RevealAnswer(upper))
        {
            answerPreview?.RightAnimation();
            if (!autoRunLevel) GuideMananger.Instance.CustomTrigger(GuideMananger.SpellWordSuccess);
            return true;
        }
        if (alreadyFindAllWordList.Contains(upper) || allWords.Any(w => w.answer == upper))
        {
            DebugUtil.Log("CheckAnswer: {0} has been found already", upper);
            answerPreview?.ExistAnimation();
            return false;
        }
        DebugUtil.Log("CheckAnswer: {0} is not an answer of level {1}", upper, GetCurLevel());
        answerPreview?.WrongAnimation(selectLetterList);
        return false;
    }

    /// <summary>Handles words just completed by an answer or a hint: counted, the combo grown, progress saved, completion checked.</summary>
    public virtual void ComboWordHandle(List<Word> words)
    {
        foreach (var w in words)
        {
            if (!alreadyFindAnswerWordList.Contains(w.answer)) alreadyFindAnswerWordList.Add(w.answer);
            if (!alreadyFindAllWordList.Contains(w.answer)) alreadyFindAllWordList.Add(w.answer);
        }
        if (words.Count > 0) StatisticsCombo(false, words.Count, true);
        SaveLevelProgress(1);
        CheckComplete();
    }

    /// <summary>Completes the level once every word is found.</summary>
    public virtual void CheckComplete()
    {
        if (!isComplete && allWords.Count > 0 && allWords.All(w => w.hasFind)) GameComplete();
    }
}
