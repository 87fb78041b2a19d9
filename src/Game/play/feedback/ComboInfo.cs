using Engine.Runtime;

/// <summary>The combo display of the play screen: the combo caption, its badge and pop-ups, and the bar toward the combo award.</summary>
public class ComboInfo : MonoBehaviour
{
    /// <summary>Shows combo number <paramref name="combo"/> − 1 for an answer that left the count at <paramref name="combo"/>.</summary>
    public virtual void ShowCombo(int combo, bool isUp) { }

    /// <summary>A wrong answer broke the combo.</summary>
    public virtual void BreakCombo() { }

    /// <summary>A broken combo can still be continued: the caption shows the continue tip.</summary>
    public virtual void SetContinueTip() { }

    /// <summary>The bar toward the combo award starts again from empty.</summary>
    public virtual void ResetProgress() { }

    /// <summary>The combo award has been won: the banner with the award's first goods.</summary>
    public virtual void ShowExtraAward(List<Triangle<int, int, int>> award) { }

    /// <summary>Removes what the display still shows.</summary>
    public virtual void Release() { }
}
