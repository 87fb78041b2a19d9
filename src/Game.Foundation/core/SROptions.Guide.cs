using Engine.Platform;

public partial class SROptions
{
    /// <summary>Preference key of the tutorial switch.</summary>
    public const string SkipGuideKey = "tmp_skip_guide";

    /// <summary>The tutorial is switched off (the preference "tmp_skip_guide" is 1).</summary>
    public bool SkipGuide
    {
        get => PlayerPrefs.GetInt(SkipGuideKey, 0) == 1;
        set => PlayerPrefs.SetInt(SkipGuideKey, value ? 1 : 0);
    }
}
