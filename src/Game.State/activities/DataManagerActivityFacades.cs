/// <summary>The data hub's accessors of the activity facades, read as members of <see cref="DataManager"/>.</summary>
public static class DataManagerActivityFacades
{
    extension(DataManager data)
    {
        /// <summary>The daily challenge.</summary>
        public DailyChallengeInfo dailyChallengeInfo => data.Facade<DailyChallengeInfo>();
    }
}
