using Framework.Tables;

/// <summary>
/// The base of every word-level screen: a panel that the level manager shows for the level it has loaded, tells
/// which activity the level belongs to and how hard it is, and then starts.
/// </summary>
public class BasePlay : BaseUI
{
    /// <summary>(activity type, activity record key) of the level shown; (0, 0) for main levels.</summary>
    public Int2 ActivityId = new(0, 0);

    /// <summary>The difficulty row of a hard or expert main level; none for a normal level.</summary>
    public TableLevelDegree? CurLevelDifficulty;

    /// <summary>Builds the level on the screen from what the level manager has loaded.</summary>
    public virtual void Startup() { }
}
