using Engine.Platform;

public partial class SROptions
{
    public const string PopAllGiftKey = "PopAllGift";
    public const string SkipLevelKey = "tmp_skip_level";
    public const string DGOpenPaidKey = "tmp_DGOpenPaid";
    public const string DebugAssetVersionKey = "DebugAssetVersion";

    private static bool _autoRunLevel;

    static SROptions()
    {
        Engine.Runtime.ResetRegistry.Register("SROptions", () => _autoRunLevel = false, 10);
    }

    /// <summary>
    /// The level manager's self-playing flag, which <see cref="AutoRunLevel"/> reads and writes (not kept over a
    /// restart); without the level play it is a flag of this object.
    /// </summary>
    public static Func<bool> ReadAutoRunLevel = () => _autoRunLevel;

    public static Action<bool> WriteAutoRunLevel = on => _autoRunLevel = on;

    /// <summary>The shop lists the limited-time gifts whatever their remaining time (the preference "PopAllGift").</summary>
    public bool PopAllGift
    {
        get => Switch(PopAllGiftKey);
        set => SetSwitch(PopAllGiftKey, value);
    }

    /// <summary>A tap on the level's background completes it, with the coins of its stand-alone words (the preference "tmp_skip_level").</summary>
    public bool SkipLevel
    {
        get => Switch(SkipLevelKey);
        set => SetSwitch(SkipLevelKey, value);
    }

    /// <summary>Every paid story-cutscene offer passes its availability test (the preference "tmp_DGOpenPaid").</summary>
    public bool DGOpenPaid
    {
        get => Switch(DGOpenPaidKey);
        set => SetSwitch(DGOpenPaidKey, value);
    }

    /// <summary>A level that starts plays itself while the player's input stays locked.</summary>
    public bool AutoRunLevel
    {
        get => DebugOn && ReadAutoRunLevel();
        set => WriteAutoRunLevel(value);
    }

    /// <summary>The asset version the game shows and sends in place of its own (the preference "DebugAssetVersion"; empty when unset or without the flag). Setting it does not save.</summary>
    public string DebugAssetVersion
    {
        get => DebugOn ? PlayerPrefs.GetString(DebugAssetVersionKey, "") : "";
        set => PlayerPrefs.SetString(DebugAssetVersionKey, value ?? "");
    }

    /// <summary>Switches the debug flag off, saves the preferences and quits; the switches stay stored.</summary>
    public void CloseCheat()
    {
        GameConfig.Instance.DebugEnable = false;
        PlayerPrefs.Save();
        ApplicationHelper.ApplicationQuit();
    }
}
