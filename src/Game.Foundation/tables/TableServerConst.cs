namespace Framework.Tables;

/// <summary>
/// Start and end of the flower ranking in "Table/ServerConst". Not registered, so nothing in the game loads it.
/// Its text comes straight from the resource cache under the plain file name, never a channel variant, and once
/// loaded it keeps its values for the rest of the run.
/// </summary>
public class TableServerConst : ConstTableBase<TableServerConst>
{
    public string? FlowerRankStart { get { Ensure(); return field; } private set; }
    public string? FlowerRankEnd { get { Ensure(); return field; } private set; }

    protected override string GetText()
    {
        return TableTool.ReadText(FileName) ?? throw new TableLoadException(FileName + ": the text asset could not be loaded");
    }
}
