/// <summary>One day of the daily challenge, kept in the activity record under the day's date text.</summary>
public class Acty_DailyChallengeItemInfo
{
    /// <summary>The past-day cost was paid.</summary>
    public bool pay;

    /// <summary>The day's reward was taken.</summary>
    public bool gain;

    /// <summary>Levels finished for that day.</summary>
    public int progress;

    /// <summary>Levels of the day.</summary>
    public int total;
}
