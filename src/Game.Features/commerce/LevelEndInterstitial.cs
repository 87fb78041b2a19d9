/// <summary>
/// The level-end screen's interstitial: asked for when the device is online and the pacing rule says one is due,
/// with the level's parameter dictionary ("LevelInterval", click, level scene, the activity played).
/// </summary>
public sealed class LevelEndInterstitial : ILevelEndInterstitial
{
    public void LevelInterAd(Action onAdEnded)
    {
        if (CommonUtil.IsNetWorkInterruption() || !CommonUtil.TriggerInterstitialAd()) return;
        var d = CommonUtil.AdFormatParams(GameWin.LevelIntervalPlacement, AdStep.Click, AdScene.Level, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0,
            LevelManager.CurActivityId.field1, "", "", "");
        AdManager.Instance.ShowInterstitialAd(
            () => DebugUtil.Log("ExitLevel ad open"),
            _ =>
            {
                DebugUtil.Log("ExitLevel ad Close");
                onAdEnded();
            },
            () =>
            {
                DebugUtil.Log("ExitLevel ad Fail");
                onAdEnded();
            },
            d);
    }
}
