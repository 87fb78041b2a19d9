/// <summary>The hint prices' discounts: the timed discount list of the purchases side.</summary>
public partial class SkillInfo
{
    /// <summary>The timed discounts of the three discountable hints.</summary>
    public readonly PropsDiscountInfo propsDisInfo = new();

    private partial void LoadDiscounts() => propsDisInfo.Init();
    private partial bool DiscountOver(PropsType type) => propsDisInfo.DiscountOverByType(type);
    private partial float DiscountFactor(PropsType type) => propsDisInfo.GetPropsDiscountByType(type);
    private partial DateTime DiscountEnd(PropsType type) => propsDisInfo.GetDiscountEndtimeByType(type);
    private partial void AddDiscount(PropsType type, float factor, int minutes) => propsDisInfo.AddPropsDiscount(type, factor, minutes);
    private partial void ClearDiscounts() => propsDisInfo.Clear();
}
