/// <summary>
/// The skin shop's state shared with other features, held by the activity hub. For now it carries the style whose icon
/// is to fly to the skin-shop button once that button is on screen.
/// </summary>
public class SkinShopLogic
{
    /// <summary>The style id whose icon is to fly to the skin-shop button; 0 for none. Written by the reward panel.</summary>
    public int NeedFlySkinId;

    /// <summary>Starts the state holder; there is nothing to start.</summary>
    public void Init() { }
}
