using System.Globalization;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The carrier of the business-intelligence events: it adds the parameters common to all events after the event's
/// own, each only where the event does not hold that key already, and hands the event to the data SDK bridge with its
/// name also as its id.
/// </summary>
public static class AnalyticsTool
{
    public const string NoDeviceIdMessage = "BI devID ==null";

    /// <summary>The keys of the common parameters, in the order they are added.</summary>
    public static readonly IReadOnlyList<string> CommonKeys = new[]
    {
        "playerid", "debugMode", "channel", "AppVersion", "AssetVersion", "AdChannel", "CurrentLevel", "difficultyLevel", "devId",
        "curMainTaskID", "curActiveTaskIds",
    };

    /// <summary>The player state the common parameters read; the player-state subsystem supplies its own.</summary>
    public static IAnalyticsPlayerState State { get; set; } = new NoAnalyticsPlayerState();

    /// <summary>Sends the event; nothing for an empty name or an absent dictionary.</summary>
    public static void Analytics(string? name, Dictionary<string, string>? values)
    {
        if (string.IsNullOrEmpty(name) || values == null) return;
        try { AddCommonParameters(values); }
        catch (Exception e)
        {
            // a state that cannot be read leaves the rest of the common parameters out; the event still goes
            DebugUtil.LogError(name + ":" + e.Message);
        }
        CalyxSdk.getInstance().logCustomEvent(name, name, values);
    }

    /// <summary>
    /// Adds, in this order and each only when absent: "playerid", "debugMode", "channel", "AppVersion", "AssetVersion",
    /// "AdChannel" (only while the save is initialised; an absent channel as the empty text), "CurrentLevel",
    /// "difficultyLevel" (the current level's difficulty row, else 0), "devId" (left out, and "BI devID ==null" logged,
    /// when there is no device id), "curMainTaskID" and "curActiveTaskIds".
    /// </summary>
    public static void AddCommonParameters(Dictionary<string, string> values)
    {
        var state = State;
        var bundles = AssetBundleConfig.Instance;
        values.TryAdd("playerid", N(state.Uid));
        values.TryAdd("debugMode", GameConfig.Instance.DebugEnable ? "True" : "False");
        values.TryAdd("channel", bundles.AppChannel.ToString());
        values.TryAdd("AppVersion", bundles.appVersion ?? "");
        values.TryAdd("AssetVersion", state.AssetVersion ?? "");
        if (state.SaveReady) values.TryAdd("AdChannel", state.AdChannel ?? "");
        var level = state.CurrentLevel;
        values.TryAdd("CurrentLevel", N(level));
        values.TryAdd("difficultyLevel", N(Difficulty(level)));
        var device = state.DeviceId;
        if (string.IsNullOrEmpty(device)) DebugUtil.LogError(NoDeviceIdMessage);
        else values.TryAdd("devId", device);
        var tasks = state.ActiveTaskIds(out var mainTask);
        values.TryAdd("curMainTaskID", N(mainTask));
        values.TryAdd("curActiveTaskIds", TableBI.Text(tasks));
    }

    /// <summary>The level's difficulty from the level-degree table; 0 without a row, or while the table is not there to read.</summary>
    public static int Difficulty(int level)
    {
        if (!Table.Inited) return 0;
        try { return Table.LevelDegree.Get(level)?.Difficulty ?? 0; }
        catch (Exception e) when (e is InvalidOperationException or TableLoadException) { return 0; }
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the common parameters of the analytics events read of the player's state.</summary>
public interface IAnalyticsPlayerState
{
    /// <summary>The account's server user id.</summary>
    int Uid { get; }

    /// <summary>Whether the save is initialised.</summary>
    bool SaveReady { get; }

    /// <summary>The stored attribution channel.</summary>
    string? AdChannel { get; }

    /// <summary>The player's main level.</summary>
    int CurrentLevel { get; }

    /// <summary>The asset version in use.</summary>
    string AssetVersion { get; }

    /// <summary>The device id, or none.</summary>
    string? DeviceId { get; }

    /// <summary>The active tasks' ids, and the main task among them (0 when none).</summary>
    IReadOnlyList<int> ActiveTaskIds(out int mainTaskId);
}

/// <summary>The state without a save: no user, level 0, the configuration's asset version, no tasks.</summary>
public sealed class NoAnalyticsPlayerState : IAnalyticsPlayerState
{
    public int Uid => 0;
    public bool SaveReady => false;
    public string? AdChannel => null;
    public int CurrentLevel => 0;
    public string AssetVersion => AssetBundleConfig.Instance.AssetVersion;
    public string? DeviceId => Framework.DeviceHelper.GetDeviceId();

    public IReadOnlyList<int> ActiveTaskIds(out int mainTaskId)
    {
        mainTaskId = 0;
        return Array.Empty<int>();
    }
}
