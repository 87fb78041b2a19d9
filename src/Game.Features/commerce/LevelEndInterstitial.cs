/// <summary>The level-end screen's interstitial, asked of the advertisement manager while the device is online.</summary>
public sealed class LevelEndInterstitial : ILevelEndInterstitial
{
    public void LevelInterAd(Action onAdEnded)
    {
        if (CommonUtil.IsNetWorkInterruption()) return;
        AdManager.Instance.ShowInterstitial(GameWin.LevelIntervalPlacement, LevelManager.CurActivityId.field1, onAdEnded);
    }
}
