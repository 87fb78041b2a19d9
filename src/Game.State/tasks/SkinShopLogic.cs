/// <summary>The two pages of the skin shop: single styles for flowers, whole suits for the premium coin.</summary>
public enum SkinShopType
{
    FlowerShop = 2,
    SuitShop = 3,
}

/// <summary>
/// The skin shop's state shared with other features, held by the activity hub: the rows that last opened the
/// purchase confirmation (so the shop comes back to them), the style whose icon is to fly into the exchange-shop
/// button, the sign-in's advertisement flags and the won-skin flag that lights the button's red dot. Nothing is saved.
/// </summary>
public class SkinShopLogic
{
    /// <summary>The flower-list index of the last item that opened the confirmation; 0 otherwise.</summary>
    public int ClickedFlowerDataIndex;

    /// <summary>The suit-list index of the last item that opened the confirmation; 0 otherwise.</summary>
    public int ClickedSuitDataIndex;

    /// <summary>The style id whose icon is to fly to the exchange-shop button; 0 for none. Written by the reward panel.</summary>
    public int NeedFlySkinId;

    /// <summary>
    /// A daily sign-in of this run granted its rewards, by either path (the sign-in button stays away for the run), and
    /// the sign-in window's video reward arrived (the day's reward pop-up adds the extra reward).
    /// </summary>
    public bool IsGetAdAward, IsAdSign;

    /// <summary>A skin reward was won elsewhere (daily challenge, rank activity): counts as a flower-shop red dot.</summary>
    public bool isNeedDCRed;

    /// <summary>Starts the state holder; there is nothing to start.</summary>
    public void Init() { }
}
