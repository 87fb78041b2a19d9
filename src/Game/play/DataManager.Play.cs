/// <summary>The data hub's accessors of the word-play facades.</summary>
public partial class DataManager
{
    /// <summary>The hint stock and prices.</summary>
    public SkillInfo skillInfo => Facade<SkillInfo>();

    /// <summary>The word-play levels.</summary>
    public LevelInfo levelInfo => Facade<LevelInfo>();
}
