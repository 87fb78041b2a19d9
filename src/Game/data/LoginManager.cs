/// <summary>Where the login with the game server stands.</summary>
public enum LoginStatus
{
    LOGOUT = 0,
    LOGINING = 1,
    LOGINSUCESS = 2,
    LOGINFAIL = 3,
    TOKEN_EXPIRED = 4,
}

/// <summary>
/// The login with the game server: its state and the session that requests carry. The save uploads only while
/// the login has succeeded.
/// </summary>
public class LoginManager : D_MonoSingleton<LoginManager>
{
    /// <summary>The session of the last login reply that carried one; empty until then.</summary>
    public string Session = "";

    /// <summary>The login state; <see cref="LoginStatus.LOGOUT"/> until a login starts.</summary>
    public LoginStatus loginStatus = LoginStatus.LOGOUT;
}
