using Engine.Platform;

/// <summary>
/// The web pages the social and rating prompts open: the fan page (only an absolute http or https address, through
/// the engine's URL opener, never a shell) and the store's page of the game, which the "STORE_PAGE" stand-in setting
/// opens ("open") or only logs ("log").
/// </summary>
public static class PromptPages
{
    public const string StorePackage = "com.ornhollow.Tamberly";
    public const string StoreAddress = "https://play.google.com/store/apps/details?id=" + StorePackage;
    public const string StorePageKey = "STORE_PAGE";

    /// <summary>Opens the fan page; false with a logged error when the address is not an absolute web address.</summary>
    public static bool OpenFanPage(string? url)
    {
        var safe = SocialPromptRules.SafeWebAddress(url, out var error);
        if (safe == null)
        {
            DebugUtil.LogError("fbFans: " + error);
            return false;
        }
        return UrlOpener.Open(safe);
    }

    /// <summary>Opens the store's page of the game, or logs its address when the stand-in says "log".</summary>
    public static bool OpenStorePage()
    {
        if (StandIns.Get(StorePageKey, "open", "open", "log") == "log")
        {
            DebugUtil.Log("store page: " + StoreAddress);
            return true;
        }
        return UrlOpener.Open(StoreAddress);
    }
}
