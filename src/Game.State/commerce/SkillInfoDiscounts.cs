/// <summary>The hint record's accessor of its timed discount list, the purchases side's <see cref="PropsDiscountInfo"/>.</summary>
public static class SkillInfoDiscounts
{
    extension(SkillInfo skill)
    {
        /// <summary>The timed discounts of the three discountable hints.</summary>
        public PropsDiscountInfo propsDisInfo => (PropsDiscountInfo)skill.Discounts;
    }
}
