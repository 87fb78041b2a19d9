// The Play button's side that asks the level manager.
public partial class SideButtonCommonPlay
{
    partial void AllLevelsDone(ref bool done) => done = LevelManager.Instance?.CompleteAllLevel() ?? true;

    partial void EnterLevel(ref bool entered) => entered = LevelManager.Instance?.EnterGamePlay() ?? false;
}
