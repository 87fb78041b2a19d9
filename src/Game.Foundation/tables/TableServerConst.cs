using Engine.Content;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Start and end of the flower ranking in "Table/ServerConst". Not registered, so nothing in the game loads it.
/// Its text comes straight from the resource cache under the plain file name, never a channel variant, and once
/// loaded it keeps its values for the rest of the run.
/// </summary>
public class TableServerConst : ConstTableBase<TableServerConst>
{
    private string? _FlowerRankStart;
    private string? _FlowerRankEnd;

    public string? FlowerRankStart { get { Ensure(); return _FlowerRankStart; } }
    public string? FlowerRankEnd { get { Ensure(); return _FlowerRankEnd; } }

    protected override string GetText()
    {
        return TableTool.ReadText(FileName) ?? throw new TableLoadException(FileName + ": the text asset could not be loaded");
    }

    protected override void Read(TableRow r)
    {
        _FlowerRankStart = r.Str("FlowerRankStart");
        _FlowerRankEnd = r.Str("FlowerRankEnd");
    }
}
