/// <summary>The combo rule: how accepted and wrong answers grow and break the combo.</summary>
public partial class BasePlay
{
    /// <summary>
    /// A wrong answer (<paramref name="isBreak"/>) resets the combo; <paramref name="times"/> accepted words grow it and,
    /// from two words on, the combo is shown.
    /// </summary>
    public virtual void StatisticsCombo(bool isBreak, int times, bool isUp)
    {
        if (isBreak)
        {
            comboTimes = times;
            comboInfo?.BreakCombo();
        }
        else if (times >= 1)
        {
            comboTimes += times;
            if (comboTimes >= 2)
            {
                if (comboTimes > m_HighestCombo) m_HighestCombo = comboTimes - 1;
                comboInfo?.ShowCombo(comboTimes, false);
            }
        }
        catSpineController?.CommitAnswer(comboTimes);
    }

    /// <summary>Adds <paramref name="time"/> accepted words to the combo.</summary>
    public void ComboSkillClick(int time, bool isUp) => StatisticsCombo(false, time, isUp);

    /// <summary>Sets the combo count and saves the progress.</summary>
    public void SetCurCombo(int combo)
    {
        comboTimes = combo;
        SaveLevelProgress(1);
    }

    /// <summary>Counts the words completed since the last wrong answer.</summary>
    public void StatisticsContinuousRightAnswer(bool isBreak, string answer) => continuousTimes = isBreak ? 0 : continuousTimes + 1;
}
