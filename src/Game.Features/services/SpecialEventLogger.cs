using EventUtil;

/// <summary>
/// Turns game milestones (levels, chapters, tasks, purchases, first-day play time, advertisements) into marketing
/// events for the attribution service, the social network and the analytics service. It sends the start-up and
/// the return-to-game time; it reports no milestone.
/// </summary>
public class SpecialEventLogger : D_MonoSingleton<SpecialEventLogger>
{
    /// <summary>Real seconds since the application started at which the game last came back to the foreground; 0 until then.</summary>
    public float enterGameTime;

    private bool _listening;

    /// <summary>Registers the listeners; once per run.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnBackGame, OnBackGame);
    }

    private void OnBackGame() => enterGameTime = Engine.Runtime.Time.realtimeSinceStartup;

    protected override void OnDestroy()
    {
        if (_listening) EventDispatcher.RemoveEventListener(EventKey.OnBackGame, OnBackGame);
        base.OnDestroy();
    }
}
