namespace WordHome.Protocol;

/// <summary>The operation names of the game server's gateway, sent as "name" in every request body.</summary>
public static class GatewayOperations
{
    public const string Login = "QLogin";
    public const string SyncPlayData = "QSyncPlayData";
    public const string CheckVersion = "QCheckVersion";
    public const string SignIn = "QSignIn";
    public const string HeartBeat = "QHeartBeat";
    public const string Activities = "QActivities";
    public const string ActivitySyncScore = "QActivitySyncScore";
    public const string ActivityRank = "QActivityRank";
    public const string DebugSwitch = "QDebugSwitch";
    public const string MailList = "QMailList";
    public const string DeleteMails = "QDeleteMails";
    public const string BindUser = "QBindUser";
    public const string ActivitiesCheck = "QActivitiesCheck";
    public const string GetConst = "QGetConst";
    public const string WordSearch = "QWordSearch";

    /// <summary>A liveness check that every server type answers.</summary>
    public const string Ping = "QPing";
}
