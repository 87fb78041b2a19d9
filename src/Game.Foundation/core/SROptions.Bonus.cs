public partial class SROptions
{
    /// <summary>Preference key of the bonus-word test switch.</summary>
    public const string TestExtraWordKey = "tmp_extra";

    /// <summary>Every swiped word that is not an answer counts as a bonus word (the preference "tmp_extra" is 1, with the debug flag).</summary>
    public bool TestExtraWord
    {
        get => Switch(TestExtraWordKey);
        set => SetSwitch(TestExtraWordKey, value);
    }
}
