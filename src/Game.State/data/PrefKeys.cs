/// <summary>Preference keys of values that features keep outside the save document.</summary>
public static class PrefKeys
{
    /// <summary>
    /// The string, not the constant's name, identifies a saved value, so changing the text leaves
    /// values stored under the old key unread.
    /// </summary>
    public const string CurrentLevel = "CurrentLevel";
    public const string Star = "Star";
    public const string Coin = "Coin";
    public const string Flower = "Flower";
    /// <summary>
    /// The stored key ends in 1 but the constant's name does not, so nameof would give a different
    /// key.
    /// </summary>
    public const string Common_LevelProgress = "Common_LevelProgress1";
    public const string Daily_LevelProgress = "Daily_LevelProgress";
    public const string Common_ExtraWordProgress = "Common_ExtraWordProgress";
    public const string Daily_ExtraWordProgress = "Daily_ExtraWordProgress";
    /// <summary>
    /// The three cost keys are stored in lower case, unlike their constants' names.
    /// </summary>
    public const string Hint_Cost = "hint_cost";
    public const string DirectedHint_Cost = "directedhint_cost";
    public const string MultiHint_Cost = "multihint_cost";
    public const string PropsDiscountData = "PropsDiscountData";
    public const string MultiHint_Unlock = "MultiHint_Unlock";
    public const string SubscriptionMultiHintState = "SubscriptionMultiHintState";
    /// <summary>
    /// Spelled "Mult" in the stored key too, unlike the "Multi" of SubscriptionMultiHintState;
    /// respelling the string would orphan saved values.
    /// </summary>
    public const string SubscriptionMultHintTime = "SubscriptionMultHintTime";
}
