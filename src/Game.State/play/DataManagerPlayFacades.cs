/// <summary>The data hub's accessors of the word-play facades.</summary>
public static class DataManagerPlayFacades
{
    extension(DataManager data)
    {
        /// <summary>The hint stock and prices.</summary>
        public SkillInfo skillInfo => data.Facade<SkillInfo>();

        /// <summary>The word-play levels.</summary>
        public LevelInfo levelInfo => data.Facade<LevelInfo>();
    }
}
