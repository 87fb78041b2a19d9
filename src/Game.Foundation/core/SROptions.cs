using Engine.Platform;

/// <summary>
/// The options object of the debug panel: cheats and switches, most of them kept as preferences. The switches that
/// other parts of the game read are inert while the debug flag is off: each then reads as off (or empty), whatever is
/// stored, and what is stored stays for when the flag is on again. Each switch reads its store at every call.
/// </summary>
public partial class SROptions
{
    /// <summary>Preference key of the user id to play as.</summary>
    public const string SetUidKey = "Setuid";

    /// <summary>The one options object; it always exists.</summary>
    public static SROptions Current { get; } = new();

    /// <summary>Whether the debug flag is on: the switches act only then.</summary>
    public static bool DebugOn => GameConfig.Instance.DebugEnable;

    /// <summary>
    /// A user id to play as (the preference "Setuid"; empty when unset, and while the debug flag is off). While it is set
    /// the save is never uploaded. Setting it saves the preferences at once.
    /// </summary>
    public string GetUId
    {
        get => DebugOn ? PlayerPrefs.GetString(SetUidKey, "") : "";
        set
        {
            PlayerPrefs.SetString(SetUidKey, value ?? "");
            PlayerPrefs.Save();
        }
    }

    /// <summary>An on/off switch kept as the preference int 1 or 0: on only with the debug flag.</summary>
    private static bool Switch(string key) => DebugOn && PlayerPrefs.GetInt(key, 0) == 1;

    /// <summary>Stores an on/off switch and saves the preferences at once.</summary>
    private static void SetSwitch(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        PlayerPrefs.Save();
    }
}
