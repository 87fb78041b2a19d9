/// <summary>The operation names of the game server's protocol.</summary>
public class URLConfig
{
    /// <summary>
    /// These initial values equal the ones Init assigns, so the names are usable before it runs; a
    /// rename has to be made in both places, or Init puts the old string back.
    /// </summary>
    public static string Login = "QLogin";
    public static string SyncPlayData = "QSyncPlayData";
    public static string AppVersion = "QCheckVersion";
    public static string Signin = "QSignIn";
    public static string HeartBeat = "QHeartBeat";
    public static string GetActivityList = "QActivities";
    public static string ActivitySyncScore = "QActivitySyncScore";
    public static string ActivityRank = "QActivityRank";
    public static string DebugSwitch = "QDebugSwitch";
    public static string MailList = "QMailList";
    public static string DeleteMails = "QDeleteMails";
    public static string BindUser = "QBindUser";
    public static string ActivitiesCheck = "QActivitiesCheck";
    public static string GetConst = "QGetConst";

    /// <summary>Sets the operation names for the configured server type; the type Ali is refused.</summary>
    public static void Init()
    {
        // A server type without a case passes through silently and leaves the names as they stand.
        switch (GameConfig.Instance.serverType)
        {
            // These four types share one set of names. The fields are static and keep what an
            // earlier call wrote, so a type given its own case should assign the full set.
            case GameConfig.ServerType.Ornhollow:
            case GameConfig.ServerType.Local_92:
            case GameConfig.ServerType.Local_94:
            case GameConfig.ServerType.Local_Holm:
                Login = "QLogin";
                SyncPlayData = "QSyncPlayData";
                AppVersion = "QCheckVersion";
                Signin = "QSignIn";
                HeartBeat = "QHeartBeat";
                GetActivityList = "QActivities";
                ActivitySyncScore = "QActivitySyncScore";
                ActivityRank = "QActivityRank";
                DebugSwitch = "QDebugSwitch";
                MailList = "QMailList";
                DeleteMails = "QDeleteMails";
                BindUser = "QBindUser";
                ActivitiesCheck = "QActivitiesCheck";
                GetConst = "QGetConst";
                break;
            case GameConfig.ServerType.Ali:
                // Thrown before any assignment, so the names keep their previous values and the
                // exception goes to the caller of Init.
                throw new InvalidOperationException("server type 'Ali' error ,Select others");
        }
    }
}
