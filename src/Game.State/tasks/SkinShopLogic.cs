/// <summary>
/// The skin shop's state shared with other features, held by the activity hub: the style whose icon is to fly to the
/// skin-shop button once that button is on screen, and the daily sign-in's flags of this run.
/// </summary>
public class SkinShopLogic
{
    /// <summary>The style id whose icon is to fly to the skin-shop button; 0 for none. Written by the reward panel.</summary>
    public int NeedFlySkinId;

    /// <summary>A sign-in of this run has granted its rewards (by either path): the sign-in button stays away for the run.</summary>
    public bool IsGetAdAward;

    /// <summary>The sign-in window's video reward has arrived: the day's reward pop-up adds the extra reward.</summary>
    public bool IsAdSign;

    /// <summary>Starts the state holder; there is nothing to start.</summary>
    public void Init() { }
}
