using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// What the desktop stand-in of the advertising SDK (<see cref="com.ambrel.sdk.AmbrelDesktopSdk"/>) does with its ads.
/// "reward": an ad loads, and a shown one counts down to its end (a rewarded one pays its reward there) and closes;
/// "closed": a shown ad closes itself half-way, before any reward; "nofill": the loads find no ad; "display-fail": ads
/// load, but showing one fails; "load-fail": the loads fail with an error. The environment variable WORDHOME_SDK_ADS
/// chooses, else the key "ADS" of "sdk/stand-ins.json" in the data folder, else "reward"; a script step may change it
/// while the game runs. A value that is none of the five, or a file that cannot be read, is logged and leaves "reward".
/// </summary>
public static class AdStandIn
{
    public enum Outcome
    {
        Reward,
        Closed,
        NoFill,
        DisplayFail,
        LoadFail,
    }

    public const string Variable = "WORDHOME_SDK_ADS";
    public const string FileName = "sdk/stand-ins.json";
    public const string Key = "ADS";

    /// <summary>Game seconds a shown rewarded ad counts down before its reward and close.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>Game seconds a shown interstitial counts down before it closes.</summary>
    public const float InterstitialSeconds = 3f;

    /// <summary>The texts of the outcomes, in the order of <see cref="Outcome"/>.</summary>
    public const string Names = "reward|closed|nofill|display-fail|load-fail";

    private static Outcome? _outcome;

    static AdStandIn()
    {
        ResetRegistry.Register("AdStandIn", () => _outcome = null, 0);
    }

    /// <summary>What a rewarded video asked for now does.</summary>
    public static Outcome RewardVideo
    {
        get => _outcome ??= Read();
        set => _outcome = value;
    }

    /// <summary>Forgets the outcome, so the next video reads the variable and the file again.</summary>
    internal static void Forget() => _outcome = null;

    /// <summary>The outcome a text names (one of <see cref="Names"/>, any case); none for another text.</summary>
    public static Outcome? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "reward" => Outcome.Reward,
        "closed" => Outcome.Closed,
        "nofill" => Outcome.NoFill,
        "display-fail" => Outcome.DisplayFail,
        "load-fail" => Outcome.LoadFail,
        _ => null,
    };

    private static Outcome Read()
    {
        var variable = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(variable))
        {
            if (Parse(variable) is { } chosen) return chosen;
            EngineLog.Error($"{Variable}='{variable}' is not one of {Names}; the stand-in's ads are watched to their reward");
            return Outcome.Reward;
        }
        var path = Path.Combine(PlatformPaths.persistentDataPath, FileName);
        if (!File.Exists(path)) return Outcome.Reward;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Key, out var value)) return Outcome.Reward;
            if (value.ValueKind == JsonValueKind.String && Parse(value.GetString()) is { } fromFile) return fromFile;
            EngineLog.Error($"{FileName}: {Key} is not one of {Names}; the stand-in's ads are watched to their reward");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{FileName} cannot be read ({e.Message}); the stand-in's videos are watched to their reward");
        }
        return Outcome.Reward;
    }
}
