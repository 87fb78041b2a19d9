namespace Game;

/// <summary>
/// Hands the earlier subsystems what they ask of later ones: each query interface, handler or bus listener that a
/// later subsystem provides is registered here, once per process, before the first scene loads. Both hosts reach it
/// through <see cref="GameBoot.RegisterScenes"/>; a test assembly calls it as it loads.
/// </summary>
public static class GameWiring
{
    private static int _installed;

    /// <summary>Registers every provider; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;

        // word play: the advertisement counters read the level in play, the Play button enters the main level
        UserInfo.ActivityLevels = new ActivityLevelQuery();
        SideButtonCommonPlay.EnterLevel = () => LevelManager.Instance?.EnterGamePlay() ?? false;
        // activities and events: the level catalogue reads the server's loaded sheets and the running theme activity
        LevelCatalogue.ServerSheetLoaded = GMManager.TableIsInit;
        LevelCatalogue.RunningThemeId = _ => ActivityManager.Instance.ThemeActivity.ID;
        // commerce: each hint record owns a timed discount list
        SkillInfo.DiscountListFactory = () => new PropsDiscountInfo();
        // word play screens: the flower ranking, the advertisement side and the mobile analytics service
        BasePlay.FlowerRanking = new FlowerRankingUpload();
        BasePlay.LevelAdSkill = new LevelAdSkillOffer();
        SkillController.VideoButton = new WatchVideoButton();
        GameWin.Interstitial = new LevelEndInterstitial();
        CommonPlay.CompletedLevelReport = new CompletedLevelReport();
    }
}
