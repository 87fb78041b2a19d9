/// <summary>
/// The player-data hub: the entry to the player-state facades and the run-time flags that are not saved.
/// </summary>
public class DataManager : D_MonoSingleton<DataManager>
{
    /// <summary>Set while the simulated screen notch is switched on (a development tool); false at start.</summary>
    public bool SimulateChinScreen;
}
