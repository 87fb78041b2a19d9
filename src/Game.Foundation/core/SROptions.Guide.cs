public partial class SROptions
{
    /// <summary>Preference key of the tutorial switch.</summary>
    public const string SkipGuideKey = "tmp_skip_guide";

    /// <summary>The tutorial is switched off (the preference "tmp_skip_guide" is 1, with the debug flag).</summary>
    public bool SkipGuide
    {
        get => Switch(SkipGuideKey);
        set => SetSwitch(SkipGuideKey, value);
    }
}
