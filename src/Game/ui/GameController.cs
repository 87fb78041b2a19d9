/// <summary>
/// The game controller, placed in the first scene ("Login"); it lives for the whole run.
/// </summary>
public class GameController : S_MonoSingleton<GameController>
{
    public override void Initialize()
    {
        DebugUtil.Log("Game Controller Start");
    }
}
