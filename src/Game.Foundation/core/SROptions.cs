using Engine.Platform;

/// <summary>The options object of the debug panel: cheats and switches, most of them kept as preferences.</summary>
public partial class SROptions
{
    /// <summary>Preference key of the user id to play as.</summary>
    public const string SetUidKey = "Setuid";

    /// <summary>The one options object; it always exists.</summary>
    public static SROptions Current { get; } = new();

    /// <summary>A user id to play as (the preference "Setuid"; empty when unset). While it is set the save is never uploaded.</summary>
    public string GetUId
    {
        get => PlayerPrefs.GetString(SetUidKey, "");
        set => PlayerPrefs.SetString(SetUidKey, value ?? "");
    }
}
