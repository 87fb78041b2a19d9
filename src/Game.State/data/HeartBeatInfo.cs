using EventUtil;

/// <summary>The heartbeat state the game server reports: its time and the daily sign-in state.</summary>
public class HeartBeatInfo
{
    /// <summary>The server's time in epoch seconds from the last good heartbeat reply; 0 until then.</summary>
    public int serverTime;

    /// <summary>The server's sign-in status (1 today's sign-in is open, 2 done); 0 until the first reply.</summary>
    public int signStatus;

    /// <summary>Days of the current sign-in cycle already signed; -1 until the first reply.</summary>
    public int signDays = -1;

    /// <summary>Sends one heartbeat, when there is a session; a good reply sets the three fields and raises "HeartBeat".</summary>
    public void HeartBeat()
    {
        if (string.IsNullOrEmpty(LoginManager.Instance.Session)) return;
        HttpRequestTool.SendMessage(new HeartBeatBody(URLConfig.HeartBeat), OnReply,
            error => DebugUtil.LogError("HeartBeat Fail :" + error), null, true);
    }

    private void OnReply(string text)
    {
        DebugUtil.Log("HeartBeat Sucess :" + text);
        var reply = ServerReply.Parse(text);
        if (reply == null || reply.Code != 0) return;
        var time = reply.Long("time", -1);
        if (time <= 0 || time > int.MaxValue)
        {
            // a reply without a usable time would move the clock to 1970: the previous state stays
            DebugUtil.LogError("HeartBeat: the reply carries no usable server time; ignored");
            return;
        }
        serverTime = (int)time;
        signStatus = reply.Int("signin_status", signStatus);
        signDays = reply.Int("signin_days", signDays);
        EventDispatcher.TriggerEvent(EventKey.HeartBeat);
    }
}
