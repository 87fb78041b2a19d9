namespace Framework.Tables;

/// <summary>Hard and expert main levels and their extra rewards.</summary>
public class TableLevelDegree : IntRowTable<TableLevelDegree>
{
    public int Difficulty { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
}

/// <summary>Sprite sets that replace the play screens' default look.</summary>
public class TableLevelResource : IntRowTable<TableLevelResource>
{
    public Dictionary<string, string> LevelResurces { get; private set; } = null!;
}

/// <summary>Reward stages for bonus words, counted across all levels.</summary>
public class TableExtraWordAward : IntRowTable<TableExtraWordAward>
{
    public int BonusNumber { get; private set; }
    public List<Triangle<int, int, int>> Award { get; private set; } = null!;
}
