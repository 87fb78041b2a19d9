/// <summary>The board's hint operations.</summary>
public partial class BasePlay
{
    /// <summary>Swaps the continue-combo and shuffle buttons' places in the hint column; false puts the shuffle button back.</summary>
    public virtual void SwapComboAndShuffle(bool showCombo) { }
}
