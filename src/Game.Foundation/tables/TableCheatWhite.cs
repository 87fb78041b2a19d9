namespace Framework.Tables;

/// <summary>White-listed ids with a description; read by no feature.</summary>
public class TableCheatWhite : StringRowTable<TableCheatWhite>
{
    public string? Description { get; private set; }
}
