/// <summary>The server-data hub's activity list, sign-in and mail clients.</summary>
public partial class ServerDataManager
{
    /// <summary>
    /// Null until the matching property is first read, which creates the client and stores it here,
    /// so later reads share its state.
    /// </summary>
    private ActivityInfo? _activityInfo;
    private SigninIno? _signinInfo;
    private ServerMailInfo? _serverMailInfo;

    public ActivityInfo activityInfo => _activityInfo ??= new ActivityInfo();
    public SigninIno signinInfo => _signinInfo ??= new SigninIno();
    public ServerMailInfo serverMailInfo => _serverMailInfo ??= new ServerMailInfo();

    partial void RequestActivityList() => activityInfo.GetAllActivity();

    /// <summary>
    /// Going through the property means a clear before any request creates the client first, never
    /// meeting null.
    /// </summary>
    partial void ClearActivityList() => activityInfo.Clear();

    partial void CheckActivityState() => activityInfo.CheckActivityState();
}
