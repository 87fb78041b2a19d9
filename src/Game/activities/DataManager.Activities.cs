/// <summary>The data hub's accessors of the activity facades.</summary>
public partial class DataManager
{
    /// <summary>The daily challenge.</summary>
    public DailyChallengeInfo dailyChallengeInfo => Facade<DailyChallengeInfo>();
}
