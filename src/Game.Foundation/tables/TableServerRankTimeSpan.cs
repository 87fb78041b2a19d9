namespace Framework.Tables;

/// <summary>Start and end of the flower ranking, as texts; read by no feature.</summary>
public class TableServerRankTimeSpan : ConstTable<TableServerRankTimeSpan>
{
    public string? FlowerRankStart { get { Ensure(); return field; } private set; }
    public string? FlowerRankEnd { get { Ensure(); return field; } private set; }
}
