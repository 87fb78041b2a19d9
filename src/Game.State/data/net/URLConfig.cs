/*
 * Holds the server's operation names in writable static fields shared by the whole process, each
 * filled from GatewayOperations when the class is first used. Init assigns them again according to
 * GameConfig's server type, so that type must be set before the call. Reading a field without
 * calling Init still gives a usable name.
 */
using WordHome.Protocol;

/// <summary>The operation names of the game server's protocol.</summary>
public class URLConfig
{
    /// <summary>
    /// These initialisers name the same GatewayOperations members as the assignments in Init; a
    /// name changed in one place only would switch value once Init runs.
    /// </summary>
    public static string Login = GatewayOperations.Login;
    public static string SyncPlayData = GatewayOperations.SyncPlayData;
    public static string AppVersion = GatewayOperations.CheckVersion;
    public static string Signin = GatewayOperations.SignIn;
    public static string HeartBeat = GatewayOperations.HeartBeat;
    public static string GetActivityList = GatewayOperations.Activities;
    public static string ActivitySyncScore = GatewayOperations.ActivitySyncScore;
    public static string ActivityRank = GatewayOperations.ActivityRank;
    public static string DebugSwitch = GatewayOperations.DebugSwitch;
    public static string MailList = GatewayOperations.MailList;
    public static string DeleteMails = GatewayOperations.DeleteMails;
    public static string BindUser = GatewayOperations.BindUser;
    public static string ActivitiesCheck = GatewayOperations.ActivitiesCheck;
    public static string GetConst = GatewayOperations.GetConst;

    /// <summary>Sets the operation names for the configured server type; the type Ali is refused.</summary>
    public static void Init()
    {
        // There is no default case: a server type not listed here passes through silently and the
        // fields keep the values they had.
        switch (GameConfig.Instance.serverType)
        {
            // The four types share one set of names, so moving between them changes no operation
            // name.
            case GameConfig.ServerType.Ornhollow:
            case GameConfig.ServerType.Local_92:
            case GameConfig.ServerType.Local_94:
            case GameConfig.ServerType.Local_Holm:
                Login = GatewayOperations.Login;
                SyncPlayData = GatewayOperations.SyncPlayData;
                AppVersion = GatewayOperations.CheckVersion;
                Signin = GatewayOperations.SignIn;
                HeartBeat = GatewayOperations.HeartBeat;
                GetActivityList = GatewayOperations.Activities;
                ActivitySyncScore = GatewayOperations.ActivitySyncScore;
                ActivityRank = GatewayOperations.ActivityRank;
                DebugSwitch = GatewayOperations.DebugSwitch;
                MailList = GatewayOperations.MailList;
                DeleteMails = GatewayOperations.DeleteMails;
                BindUser = GatewayOperations.BindUser;
                ActivitiesCheck = GatewayOperations.ActivitiesCheck;
                GetConst = GatewayOperations.GetConst;
                break;
            // Throws before any assignment, so the names stay as they were and the exception
            // reaches Init's caller.
            case GameConfig.ServerType.Ali:
                throw new InvalidOperationException("server type 'Ali' error ,Select others");
        }
    }
}
