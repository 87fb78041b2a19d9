using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The desktop stand-in of the advertising SDK's rewarded video, which has no network to show one: it says what a
/// video asked for does. "reward": the video opens and is watched to its reward; "closed": it opens and is closed
/// before the reward; "nofill": none is loaded. The environment variable WORDHOME_SDK_ADS chooses, else the key "ADS"
/// of "sdk/stand-ins.json" in the data folder, else "reward"; a script step may change it while the game runs. A value
/// that is none of the three, or a file that cannot be read, is logged and leaves "reward".
/// </summary>
public static class AdStandIn
{
    public enum Outcome
    {
        Reward,
        Closed,
        NoFill,
    }

    public const string Variable = "WORDHOME_SDK_ADS";
    public const string FileName = "sdk/stand-ins.json";
    public const string Key = "ADS";

    /// <summary>Game seconds between a video opening and its end (its reward and close, or its close).</summary>
    public const float VideoSeconds = 1f;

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

    /// <summary>The outcome a text names ("reward", "closed" or "nofill", any case); none for another text.</summary>
    public static Outcome? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "reward" => Outcome.Reward,
        "closed" => Outcome.Closed,
        "nofill" => Outcome.NoFill,
        _ => null,
    };

    private static Outcome Read()
    {
        var variable = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(variable))
        {
            if (Parse(variable) is { } chosen) return chosen;
            EngineLog.Error($"{Variable}='{variable}' is not reward, closed or nofill; the stand-in's videos are watched to their reward");
            return Outcome.Reward;
        }
        var path = Path.Combine(PlatformPaths.persistentDataPath, FileName);
        if (!File.Exists(path)) return Outcome.Reward;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Key, out var value)) return Outcome.Reward;
            if (value.ValueKind == JsonValueKind.String && Parse(value.GetString()) is { } fromFile) return fromFile;
            EngineLog.Error($"{FileName}: {Key} is not reward, closed or nofill; the stand-in's videos are watched to their reward");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{FileName} cannot be read ({e.Message}); the stand-in's videos are watched to their reward");
        }
        return Outcome.Reward;
    }
}
