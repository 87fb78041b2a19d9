/// <summary>
/// A running collect activity whose items lie on the board: a revealed item cell hands its item to it. The activity
/// subsystem implements it; the play screen only holds it.
/// </summary>
public interface ILevelCollect
{
    /// <summary>The player gains one item of the activity and its collect count grows by one.</summary>
    void CollectOne();
}
