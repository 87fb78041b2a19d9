using System.Text.Json;
using Engine.Content;
using Engine.Runtime;

/// <summary>The marketing milestones; the settings asset names each by its member name.</summary>
public enum SpecialEventKey
{
    AchievedLevel = 0,
    AchievementUnlocked = 1,
    AddToWishlist = 2,
    Search = 3,
    ContentView = 4,
    Rate = 5,
    TutorialCompletion = 6,
    AddToCart = 7,
    AddPaymentInfo = 8,
    SpentCredits = 9,
    AdView1 = 10,
    AdRewardClick = 11,
    AdRewardShow = 12,
    AdRewardFinish = 13,
    AdIntersitialShow = 14,
    FirstPay = 15,
    PayAction = 16,
    CompleteLV10 = 17,
    CompleteLV30 = 18,
    FinishTask5 = 19,
    FinishTask10 = 20,
    FinishTask20 = 21,
}

/// <summary>One milestone of the settings asset with its event name for each of the three outside services.</summary>
public class SpecialEvent
{
    public string key = "";
    public string description = "";
    public string appsflyerEvent = "";
    public string facebookEvent = "";
    public string firebaseEvent = "";

    /// <summary>Reports the milestone with the same pairs to the attribution service, the social network and the analytics service, in this order.</summary>
    public void log(Dictionary<string, string>? values)
    {
        DebugUtil.Log("log special event:" + key);
        values ??= new Dictionary<string, string>();
        AttributionDesktopClient.trackRichEvent(appsflyerEvent, values);
        FBTool.logFbEvent(facebookEvent, values);
        FirebaseTool.LogFirebaseEvent(firebaseEvent, values);
    }
}

/// <summary>
/// The settings asset "Settings/SpecialEventConfig" of the built-in resources: the parameter name of a purchase's value
/// and the milestones' outside event names. Loaded on first use and then held; a missing or unreadable asset is logged
/// and leaves no milestone to report.
/// </summary>
public class SpecialEventConfig
{
    public const string AssetPath = "Settings/SpecialEventConfig";

    private static SpecialEventConfig? _instance;

    public string payRatioKey = "pay_ratio";
    public List<SpecialEvent> specialEvents = new();

    static SpecialEventConfig()
    {
        ResetRegistry.Register("SpecialEventConfig", () => _instance = null, 10);
    }

    public static SpecialEventConfig Instance => _instance ??= Load(BuiltinResources.LoadText(AssetPath));

    /// <summary>The first milestone entry with that key, or none.</summary>
    public SpecialEvent? getEvent(string key) => specialEvents.FirstOrDefault(e => e.key == key);

    /// <summary>The asset read from its JSON text; empty (logged) when there is none or it does not read.</summary>
    public static SpecialEventConfig Load(string? text)
    {
        if (text == null)
        {
            EngineLog.Error("SpecialEventConfig: the built-in resource " + AssetPath + " is missing; no marketing event is reported");
            return new SpecialEventConfig();
        }
        try
        {
            var config = JsonSerializer.Deserialize<SpecialEventConfig>(text, new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip });
            if (config == null) throw new JsonException("no object");
            config.specialEvents = config.specialEvents?.Where(e => e != null).ToList() ?? new List<SpecialEvent>();
            if (string.IsNullOrEmpty(config.payRatioKey)) config.payRatioKey = "pay_ratio";
            return config;
        }
        catch (JsonException e)
        {
            EngineLog.Error("SpecialEventConfig: " + AssetPath + " does not read (" + e.Message + "); no marketing event is reported");
            return new SpecialEventConfig();
        }
    }
}
