// The level-end screen's interstitial, asked of the advertisement manager while the device is online.
public partial class GameWin
{
    /// <summary>The placement of the level-end interstitial.</summary>
    public const string LevelIntervalPlacement = "LevelInterval";

    partial void LevelInterAd(Action onAdEnded)
    {
        if (CommonUtil.IsNetWorkInterruption()) return;
        AdManager.Instance.ShowInterstitial(LevelIntervalPlacement, LevelManager.CurActivityId.field1, onAdEnded);
    }
}
