// The skin shop's shared state, held by the activity hub.
public partial class ActivityManager
{
    /// <summary>The skin shop's state that other features read and write.</summary>
    public SkinShopLogic SkinShopLogic { get; } = new();
}
