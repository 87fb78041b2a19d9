using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework;
using Framework.Storage;
using WordHome.Protocol;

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
/// The login with the game server: it keeps the session every later request carries, merges the save the server holds
/// with the local one, binds the account to a social-network account and leaves it again. A reply that reports a missing
/// or expired session logs in anew.
/// <para>Who logs in: the debug user id of the preference "Setuid" (only with the debug flag on and a server type other
/// than the main one; the server must allow it too), else the bound social account (with an access token the social
/// client hands out, which the server verifies; without one the login fails), else the device as a guest.</para>
/// </summary>
public class LoginManager : D_MonoSingleton<LoginManager>
{
    /// <summary>Preference key of the bound social-network id.</summary>
    public const string FbIdKey = "fbid";

    public const string TypeGuest = "guest";
    public const string TypeFacebook = "facebook";
    public const string TypeLocal = "local";

    /// <summary>The longest wait of the social login sequence for its login, seconds.</summary>
    public const float SocialLoginBudget = 5f;

    /// <summary>The session of the last login reply that carried one; empty until then.</summary>
    public string Session = "";

    /// <summary>The login state; <see cref="LoginStatus.LOGOUT"/> until a login starts.</summary>
    public LoginStatus loginStatus = LoginStatus.LOGOUT;

    /// <summary>Requests to hand to the queue again after each successful login, oldest first.</summary>
    public Queue<HttpPacket> needSessionHttpPackets = new();

    private static ILoginScreens _screens = new LoginScreens();

    static LoginManager()
    {
        ResetRegistry.Register("LoginManager.Screens", () => _screens = new LoginScreens(), 0);
    }

    /// <summary>The panels and scene changes the login and the binding lead to; the game flow sets its own.</summary>
    public static ILoginScreens Screens
    {
        get => _screens;
        set => _screens = value ?? new LoginScreens();
    }

    /// <summary>
    /// Whether notifications are allowed and switched on, as the notifications service reports it; the login's analytics
    /// event carries it. Without that service the answer is no.
    /// </summary>
    public static Func<bool> NotificationsOn { get; set; } = () => false;

    /// <summary>The bound social-network id (preference "fbid"; empty when none).</summary>
    public string fbid
    {
        get => PlayerPrefs.GetString(FbIdKey, "");
        set => PlayerPrefs.SetString(FbIdKey, value ?? "");
    }

    public override void Initialize()
    {
        needSessionHttpPackets = new Queue<HttpPacket>();
        EventDispatcher.AddEventListener<HttpPacket>(EventKey.SessionExpiredOrEmpty, OnSessionExpiredOrEmpty);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveEventListener<HttpPacket>(EventKey.SessionExpiredOrEmpty, OnSessionExpiredOrEmpty);
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ login

    /// <summary>Starts a login; its outcome is read from <see cref="loginStatus"/>.</summary>
    public void Login()
    {
        loginStatus = LoginStatus.LOGINING;
        var debugId = DebugUserId();
        if (!string.IsNullOrEmpty(debugId))
        {
            SendLogin(TypeLocal, debugId, "");
            return;
        }
        var social = fbid;
        if (string.IsNullOrEmpty(social))
        {
            SendLogin(TypeGuest, null, null);
            return;
        }
        // a social login proves the account with the social client's own access token
        FBTool.refreshAccessToken((token, id) =>
        {
            if (string.IsNullOrEmpty(token) || id != social)
            {
                OnLoginError("no access token of the bound social account");
                return;
            }
            SendLogin(TypeFacebook, social, token);
        });
    }

    /// <summary>The debug user id to log in as, when the preference holds one and this build may use it; else null.</summary>
    internal static string? DebugUserId()
    {
        var id = SROptions.Current.GetUId;
        if (string.IsNullOrEmpty(id)) return null;
        var config = GameConfig.Instance;
        if (config.DebugEnable && config.serverType != GameConfig.ServerType.Ornhollow) return id;
        DebugUtil.LogWarning("Login: the debug user id is ignored (it needs the debug flag and a development server)");
        return null;
    }

    private void SendLogin(string type, string? id, string? token)
    {
        var config = GameConfig.Instance;
        var time = SystemClock.Now.ToString(CultureInfo.InvariantCulture);
        var sign = RequestSigning.HeaderSignature(config.Appid, time, Header.ClientKey);
        var devId = DeviceHelper.GetDeviceId();
        var headers = new Dictionary<string, string>
        {
            [RequestSigning.AppIdHeader] = config.Appid,
            [RequestSigning.TimeHeader] = time,
            ["devId"] = devId,
            [RequestSigning.ProtocolVersionHeader] = config.Pver,
            [RequestSigning.SignHeader] = sign,
        };
        var body = new LoginBody(URLConfig.Login)
        {
            type = type,
            id = id,
            deviceid = devId,
            thirdtoken = token,
            appid = config.Appid,
            time = time,
            sign = sign,
            pver = config.Pver,
            device = DeviceInfo.deviceInfo.ToString(),
        };
        HttpRequestTool.SendMessage(body, OnLoginReply, OnLoginError, Header.GetHeader(headers), false);
    }

    private void OnLoginError(string error)
    {
        // a reply that could not be handled comes back with its text, which holds the session: only the cause is logged
        var handled = error.IndexOf(HandlerFailureMarker, StringComparison.Ordinal);
        if (handled >= 0) error = "the reply could not be handled:" + error[(handled + HandlerFailureMarker.Length)..];
        DebugUtil.LogError("Login Fail :" + error);
        loginStatus = LoginStatus.LOGINFAIL;
    }

    private const string HandlerFailureMarker = ",but error occour in sucess handler:";

    // set by a login the server refused, cleared by a successful one
    private bool _refused, _refusalNoted;

    private void OnLoginReply(string text)
    {
        var reply = ServerReply.Parse(text);
        if (reply == null)
        {
            OnLoginError("the reply is not a JSON object");
            return;
        }
        var code = reply.Code;
        var pid = reply.Int("pid");
        var type = reply.Text("type");
        var id = reply.Text("id");
        var playdata = PlayDataOf(reply);
        // the reply carries the session and the player's id: only its outline goes to the log, the id masked as the
        // device id is
        DebugUtil.Log(string.Format(CultureInfo.InvariantCulture, "Login Sucess :code {0}, pid {1}, type {2}, playdata {3} characters",
            code, pid > 0 ? "***" : pid.ToString(CultureInfo.InvariantCulture), type ?? "(none)", playdata?.Length ?? 0));
        var session = reply.Text("session");
        if (!string.IsNullOrEmpty(session)) Session = session;
        if (code != 0 || pid < 1)
        {
            _refused = true;
            loginStatus = LoginStatus.LOGINFAIL;
            StorageManager.Instance.trimMultiple();
            return;
        }
        MergeServerData(playdata, pid, id, type);
    }

    // the save is sent as text; anything else is handed on as its JSON text, for the merge to judge
    private static string? PlayDataOf(ServerReply reply)
    {
        var node = reply.Root["playdata"];
        if (node == null) return null;
        return node is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node.ToJsonString();
    }

    /// <summary>
    /// Takes the server's save into the live records when it is newer or from another device (for the same social
    /// account only when it is newer), sets the device id, the uid and the social id, and ends the login as successful.
    /// A server save that is not a save document leaves the local one as it is.
    /// </summary>
    internal void MergeServerData(string? playdata, int pid, string? replyId, string? replyType)
    {
        var save = StorageManager.Instance;
        var taken = false;
        if (!save.Inited) DebugUtil.LogWarning("Login: the save is not ready; the server's save is not merged");
        else if (string.IsNullOrEmpty(playdata)) SetDevidAndUid(pid);
        else taken = MergeDocument(save, playdata, pid, replyId, replyType);
        // a save that lost values when it was read is compared with the server's copy before it is uploaded again
        if (save.Inited) save.RecoverFromServerCopy(playdata, taken);

        if (save.Inited) save.GetStorage<StorageAccountInfo>().FbId = replyType == TypeFacebook ? replyId : "";
        save.trimMultiple();
        var notice = NotificationsOn() ? 1 : 0;
        TableBI.Login(SystemClock.Now, notice);
        _refused = _refusalNoted = false;
        loginStatus = LoginStatus.LOGINSUCESS;
        ReSendNeedSessionHttpPacket();
        save.SendPendingUpload();
    }

    // true when the server's save was taken into the live records
    private bool MergeDocument(StorageManager save, string playdata, int pid, string? replyId, string? replyType)
    {
        int serverVersion;
        string? serverDevId;
        try
        {
            using var doc = JsonDocument.Parse(playdata, StorageJson.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(nameof(StorageAccountInfo), out var account)
                || account.ValueKind != JsonValueKind.Object)
            {
                DebugUtil.LogWarning("Login: the server's save holds no account record; the local save stays");
                return false;
            }
            serverVersion = account.TryGetProperty("_StorageVersion", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;
            serverDevId = account.TryGetProperty("_DevId", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
        }
        catch (JsonException e)
        {
            DebugUtil.LogError("Login: the server's save is not readable (" + e.Message + "); the local save stays");
            return false;
        }
        var local = save.GetStorage<StorageAccountInfo>();
        DebugUtil.Log("local storage version :" + local.StorageVersion);
        DebugUtil.Log("server storage version :" + serverVersion);
        var take = ShouldMerge(replyType, replyId, local.FbId, serverVersion, local.StorageVersion, serverDevId, local.DevId);
        if (take) save.SetData(playdata);
        SetDevidAndUid(pid);
        return take;
    }

    /// <summary>
    /// Whether the server's save is taken: for a social login of the account the save already belongs to, only when it
    /// is newer; otherwise when it is newer, comes from another device, or the local save has no device id. A server save
    /// without a device id does not count as coming from another device.
    /// </summary>
    internal static bool ShouldMerge(string? replyType, string? replyId, string? localFbId, int serverVersion, int localVersion,
        string? serverDevId, string? localDevId)
    {
        if (replyType == TypeFacebook && replyId == localFbId) return serverVersion > localVersion;
        return (serverDevId != null && serverDevId != localDevId) || serverVersion > localVersion || string.IsNullOrEmpty(localDevId);
    }

    /// <summary>Writes the current device id, and the server uid when there is one, into the account record.</summary>
    public void SetDevidAndUid(int pid)
    {
        var save = StorageManager.Instance;
        if (!save.Inited) return;
        var account = save.GetStorage<StorageAccountInfo>();
        account.DevId = DeviceHelper.GetDeviceId();
        if (pid > 0) account.Uid = pid;
    }

    /// <summary>Hands every waiting packet to the request queue again, oldest first.</summary>
    public void ReSendNeedSessionHttpPacket()
    {
        while (needSessionHttpPackets.Count > 0) HttpRequestTool.SendMessage(needSessionHttpPackets.Dequeue());
    }

    private void OnSessionExpiredOrEmpty(HttpPacket packet)
    {
        // a burst of expired replies during a login makes no second one
        if (loginStatus == LoginStatus.LOGINING) return;
        // the server refused the last login (a token that no longer verifies, for one): asking again gets the same
        // answer, so the game plays on with its local save until the next start or login
        if (_refused)
        {
            if (!_refusalNoted) DebugUtil.LogWarning("Login: the server refused the last login; its expired sessions start no new login");
            _refusalNoted = true;
            return;
        }
        loginStatus = LoginStatus.TOKEN_EXPIRED;
        Login();
    }

    // ------------------------------------------------------------------ binding and logout

    /// <summary>
    /// Signs in to the social network and binds the account to it. From the login panel a bound account goes straight to
    /// the map; the callback (may be null) runs after a successful binding.
    /// </summary>
    public void BindFB(bool isFromLogin, Action? bindSucessCallback)
    {
        TableBI.FaceBookAction(1);
        FBTool.login((token, id) =>
        {
            if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(id)) return;
            var body = new BindBody(URLConfig.BindUser) { type = TypeFacebook, id = id, thirdtoken = token };
            var uid = BindingAccountUid();
            HttpRequestTool.SendMessage(body, reply => OnBindReply(reply, id, uid, isFromLogin, bindSucessCallback),
                error =>
                {
                    DebugUtil.LogError("Bind Fail :" + error);
                    EventDispatcher.TriggerEvent(EventKey.FB_Bind_Error);
                }, null, true);
        });
    }

    // the game account a binding is asked for: its uid when the save is loaded, else 0
    private static int BindingAccountUid()
        => StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account) ? account.Uid : 0;

    private void OnBindReply(string text, string id, int uid, bool isFromLogin, Action? callback)
    {
        var reply = ServerReply.Parse(text);
        if (reply == null)
        {
            DebugUtil.LogError("Bind Fail : the binding's reply is not readable");
            EventDispatcher.TriggerEvent(EventKey.FB_Bind_Error);
            return;
        }
        // a reply for another game account, or naming another social account, was not asked for by this binding
        var repliedId = reply.Text("id");
        if (BindingAccountUid() != uid || (repliedId != null && repliedId != id))
        {
            DebugUtil.LogError("Bind Fail : the binding's reply is not for the account that asked; nothing changes");
            return;
        }
        var code = reply.Code;
        switch (code)
        {
            case 0:
                fbid = id;
                if (StorageManager.Instance.Inited) StorageManager.Instance.GetStorage<StorageAccountInfo>().FbId = id;
                if (isFromLogin)
                {
                    Screens.RequestActivities();
                    Screens.EnterMain();
                }
                callback?.Invoke();
                EventDispatcher.TriggerEvent(EventKey.FB_Bind_Sucess);
                break;
            case ReplyCodes.BoundToOtherPlayer:
                // the social account has its own game account: play that one
                DebugUtil.Log("Bind Fail :登陆 FB 账号");
                StorageManager.ClearPlayerPref();
                fbid = id;
                if (!isFromLogin)
                {
                    Screens.Restart(true);
                    break;
                }
                StorageManager.Instance.Refresh();
                StartCoroutine(SocialLoginSequence());
                break;
            case ReplyCodes.AlreadyBound:
                DebugUtil.Log("Bind Fail :已绑定");
                Screens.ShowMessage("已绑定");
                Screens.ShowUI("Tips/UIFacebookTips", FacebookTipType.Login_Fail);
                break;
            default:
                // any other answer is a refusal: nothing is bound, and the player may try again
                DebugUtil.LogError("Bind Fail : code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                EventDispatcher.TriggerEvent(EventKey.FB_Bind_Error);
                break;
        }
    }

    /// <summary>After the binding was refused from the login panel: logs in with the social account and goes to the map.</summary>
    internal IEnumerator SocialLoginSequence()
    {
        Login();
        var budget = SocialLoginBudget;
        while (loginStatus == LoginStatus.LOGINING && budget > 0)
        {
            yield return new WaitForSecondsRealtime(0.05f);
            budget -= 0.05f;
        }
        var save = StorageManager.Instance;
        if (loginStatus == LoginStatus.LOGINSUCESS)
        {
            DataManager.Instance.SetDefaultValue();
            save.RefreshAppData();
            DataManager.Instance.RefreshFacades();
            ServerDataManager.Refresh();
            Screens.RefreshAfterSocialLogin();
            Screens.RequestActivities();
            Screens.EnterMain();
            yield break;
        }
        fbid = "";
        if (save.Inited) save.GetStorage<StorageAccountInfo>().FbId = "";
        save.Refresh();
        DataManager.Instance.RefreshFacades();
        Screens.ShowUI("UISkinShopItemLockTip", LanguageTool.Get("UI_GameLogin_FBLoginError"), false);
    }

    /// <summary>Leaves the social account: signs out of the social network, clears the preference store and restarts.</summary>
    public void LogoutFB()
    {
        TableBI.FaceBookAction(2);
        FBTool.logout();
        StorageManager.ClearPlayerPref();
        Screens.Restart(true);
    }
}
