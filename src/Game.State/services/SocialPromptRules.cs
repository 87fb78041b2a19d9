/// <summary>
/// When the social-account binding and the fan page are offered and when the fan-page visit pays, from plain values
/// (epoch seconds, counts, levels), so each gate reads the same in the logic, the side button and the tests.
/// </summary>
public static class SocialPromptRules
{
    /// <summary>Whether two epoch-second stamps fall on the same UTC date.</summary>
    public static bool IsSameUtcDay(int a, int b)
        => SystemClock.SecondToDateTime(a).Date == SystemClock.SecondToDateTime(b).Date;

    /// <summary>
    /// Whether the binding may be offered now: no account bound yet, the required task finished, not offered on this
    /// UTC date, and fewer offers shown than allowed. <paramref name="warning"/> names the refusal that logs one.
    /// </summary>
    public static bool BindCanShow(string? fbId, bool taskFinished, int remindTime, int shown, int maxShown, int now,
        out string? warning)
    {
        warning = null;
        if (!string.IsNullOrEmpty(fbId)) return false;
        if (!taskFinished)
        {
            warning = "bind fb not reach task";
            return false;
        }
        if (IsSameUtcDay(now, remindTime))
        {
            warning = "today already show bind fb ";
            return false;
        }
        return shown < maxShown;
    }

    /// <summary>
    /// Whether the fan page may be offered now: its reward not paid yet, the player's level above
    /// <paramref name="unlockLevel"/>, not offered on this UTC date, and fewer offers shown than allowed.
    /// </summary>
    public static bool FansCanShow(bool followed, int unlockLevel, int level, int remindTime, int shown, int maxShown,
        int now, out string? warning)
    {
        warning = null;
        if (followed) return false;
        if (unlockLevel >= level) return false;
        if (IsSameUtcDay(now, remindTime))
        {
            warning = "today already show fb fans ";
            return false;
        }
        return shown < maxShown;
    }

    /// <summary>Whether a return after being away from <paramref name="outTime"/> pays the fan-page reward: strictly longer than <paramref name="stayTime"/>.</summary>
    public static bool FansVisitPays(int now, int outTime, int stayTime) => now - outTime > stayTime;

    /// <summary>
    /// The fan-page address when it is an absolute http or https address, otherwise null with the reason in
    /// <paramref name="error"/>; only such an address is handed to the URL opener.
    /// </summary>
    public static string? SafeWebAddress(string? url, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "fan page address is empty";
            return null;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            error = "fan page address is not an absolute http or https address: " + url;
            return null;
        }
        return uri.AbsoluteUri;
    }
}
