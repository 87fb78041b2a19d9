/// <summary>The heartbeat state the game server reports: its time and the daily sign-in state.</summary>
public class HeartBeatInfo
{
    /// <summary>The server's time in epoch seconds from the last good heartbeat reply; 0 until then.</summary>
    public int serverTime;

    /// <summary>The server's sign-in status (1 today's sign-in is open, 2 done); 0 until the first reply.</summary>
    public int signStatus;

    /// <summary>Days of the current sign-in cycle already signed; -1 until the first reply.</summary>
    public int signDays = -1;
}
