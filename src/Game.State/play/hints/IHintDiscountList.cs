/// <summary>
/// The timed price discounts of the hint items as the hint record reads them: loading the saved list, whether a
/// discount of a type is over, the factor in force, the end of the type's chain, adding one and removing them all.
/// </summary>
public interface IHintDiscountList
{
    /// <summary>Loads the saved list.</summary>
    void Init();

    /// <summary>True when no unexpired discount of the type is left.</summary>
    bool DiscountOverByType(PropsType type);

    /// <summary>The factor of the type's discount in force; 1 when there is none.</summary>
    float GetPropsDiscountByType(PropsType type);

    /// <summary>The end of the type's last discount; the smallest time when there is none.</summary>
    DateTime GetDiscountEndtimeByType(PropsType type);

    /// <summary>Chains a discount of the type after its last one and saves the list.</summary>
    void AddPropsDiscount(PropsType type, float factor, int minutes);

    /// <summary>Removes every discount and saves the empty list.</summary>
    void Clear();
}

/// <summary>The discount list of a game without purchases: no discount ever runs.</summary>
public sealed class NoHintDiscounts : IHintDiscountList
{
    public void Init() { }
    public bool DiscountOverByType(PropsType type) => true;
    public float GetPropsDiscountByType(PropsType type) => 1f;
    public DateTime GetDiscountEndtimeByType(PropsType type) => DateTime.MinValue;
    public void AddPropsDiscount(PropsType type, float factor, int minutes) { }
    public void Clear() { }
}
