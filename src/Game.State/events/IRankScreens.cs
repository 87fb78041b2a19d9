/// <summary>
/// What the flower ranking does with the screens: the pop-up queue's panels and its flower flights. The game's
/// implementation lives with the screens; without it nothing is queued.
/// </summary>
public interface IRankScreens
{
    /// <summary>Queues nothing: the ranking without the game's screens.</summary>
    public static readonly IRankScreens None = new NoScreens();

    /// <summary>Appends a panel, opened without arguments, to the pop-up queue.</summary>
    void QueuePanel(string panel);

    /// <summary>Queues the two flowers' flight from the play button to the rank button; <paramref name="landed"/> runs when it ends.</summary>
    void QueueFlowerFlight(Action landed);

    private sealed class NoScreens : IRankScreens
    {
        public void QueuePanel(string panel) { }
        public void QueueFlowerFlight(Action landed) { }
    }
}
