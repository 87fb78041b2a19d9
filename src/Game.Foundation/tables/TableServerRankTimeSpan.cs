namespace Framework.Tables;

/// <summary>Start and end of the flower ranking, as texts; read by no feature.</summary>
public class TableServerRankTimeSpan : ConstTable<TableServerRankTimeSpan>
{
    private string? _FlowerRankStart;
    private string? _FlowerRankEnd;

    public string? FlowerRankStart { get { Ensure(); return _FlowerRankStart; } }
    public string? FlowerRankEnd { get { Ensure(); return _FlowerRankEnd; } }

    protected override void Read(TableRow r)
    {
        _FlowerRankStart = r.Str("FlowerRankStart");
        _FlowerRankEnd = r.Str("FlowerRankEnd");
    }
}
