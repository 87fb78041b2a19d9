using Engine.Runtime;
using Game.Sdk;

/// <summary>
/// The game's wrapper of the social network's client: initialisation, sign-in with read permissions, sign-out and app
/// events. Every callback runs on the main thread. The access token goes only to the callbacks, never to a log.
/// </summary>
public static class FBTool
{
    public static readonly string[] ReadPermissions = { "public_profile", "email" };

    /// <summary>Activates the app when the client is ready; otherwise starts the client.</summary>
    public static void init()
    {
        if (SocialClient.IsInitialized)
        {
            SocialClient.ActivateApp();
            return;
        }
        SocialClient.Init(InitCallback, OnHideUnity);
    }

    private static void InitCallback()
    {
        if (!SocialClient.IsInitialized)
        {
            DebugUtil.Log("Failed to Initialize the Facebook SDK");
            return;
        }
        SocialClient.ActivateApp();
        DebugUtil.Log("Success to Initialize the Facebook SDK");
    }

    // the client's own screens hide the game: it stands still meanwhile
    private static void OnHideUnity(bool isGameShown)
    {
        DebugUtil.Log("Is game shown: " + isGameShown);
        Time.timeScale = isGameShown ? 1 : 0;
    }

    /// <summary>Signs in; the callback gets the access token and the user id, or two absent values when the sign-in did not happen.</summary>
    public static void login(Action<string?, string?> callback)
    {
        DebugUtil.Log("Facebook: login");
        SocialClient.LogInWithReadPermissions(ReadPermissions, result =>
        {
            var token = SocialClient.IsLoggedIn ? result.AccessToken : null;
            if (token != null)
            {
                DebugUtil.Log("Facebook, fb uid: " + (string.IsNullOrEmpty(token.UserId) ? "(none)" : "(set)"));
                callback?.Invoke(token.TokenString, token.UserId);
            }
            else
            {
                DebugUtil.Log("Facebook:User cancelled login");
                if (result.Error != null) DebugUtil.LogWarning("Facebook: " + result.Error);
                callback?.Invoke(null, null);
            }
        });
    }

    /// <summary>
    /// The access token of the signed-in account, renewed when it is near its end: the callback gets the token and the
    /// user id, or two absent values while signed out or when the renewal fails. The game's login uses it.
    /// </summary>
    public static void refreshAccessToken(Action<string?, string?> callback)
    {
        SocialClient.RefreshCurrentAccessToken(result =>
        {
            if (result.AccessToken != null) callback?.Invoke(result.AccessToken.TokenString, result.AccessToken.UserId);
            else
            {
                DebugUtil.LogWarning("Facebook: no access token: " + (result.Error ?? "signed out"));
                callback?.Invoke(null, null);
            }
        });
    }

    /// <summary>Signs out, then calls the callback when given.</summary>
    public static void logout(Action? callback = null)
    {
        SocialClient.LogOut();
        callback?.Invoke();
    }

    /// <summary>Logs an app event with its text parameters; dropped (with a warning) while the client is not ready.</summary>
    public static void logFbEvent(string eventName, Dictionary<string, string>? dic = null)
    {
        if (!SocialClient.IsInitialized)
        {
            DebugUtil.LogWarning("fb not ready but log event:" + eventName);
            return;
        }
        DebugUtil.LogWarning("fb ready and log event:" + eventName);
        Dictionary<string, object>? parameters = null;
        if (dic is { Count: > 0 })
        {
            parameters = new Dictionary<string, object>();
            foreach (var (k, v) in dic) parameters[k] = v;
        }
        SocialClient.LogAppEvent(eventName, null, parameters);
    }
}
