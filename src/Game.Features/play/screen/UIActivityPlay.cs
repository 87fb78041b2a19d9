using System.Globalization;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The play screen of activity levels ("UIActivityPlay"): the activity's level loaded by the level manager, with the
/// labels of the set's level. Only the newest level of the activity's set keeps a saved progress, under its record
/// key. The finish pays the level's flowers, coins and star award, tells the activities (the festival's last level,
/// the daily challenge), advances the set's counter and opens the end screen.
/// </summary>
public class UIActivityPlay : BasePlay
{
    /// <summary>The end screen of daily-challenge and paid-cutscene levels, and the fallback of the others.</summary>
    public const string GameWinPanel = "UIGameWin";
    public const string GameWinFallbackPanel = "UIGameWin_1";

    /// <summary>The skin the cat wears in a daily-challenge level.</summary>
    public const string DailyChallengeCatSkin = "normal";

    /// <summary>Decorations of the screen: a spider and its web.</summary>
    public Image? zhizhu;
    public Image? zhizhuwang;

    /// <summary>The cat's skin for this level: "normal" in a daily challenge, else the template's.</summary>
    [NotCopied] public string? catSkin;

    public override void Startup()
    {
        LoadLevelRes(0);
        base.Startup();
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
    }

    public override void OnInitData()
    {
        var levels = LevelManager.Instance;
        var layout = levels?.CurLevelData.levelLayout;
        levelLayout = layout != null && layout.IsValid ? layout : null;
        curLevelIsNewest = IsNewestOfSet();
        ShowActivityLabels(levels?.curLevel ?? 0);
    }

    /// <summary>The labels of the set's level: a daily challenge shows no level number, no spider and the plain cat.</summary>
    private void ShowActivityLabels(int level)
    {
        var newer = StatusBarRT_New?.Find("Content/Level")?.GetComponent<Text>();
        if (ActivityId.field1 == (int)global::ActivityId.DailyChallenge)
        {
            if (newer != null) newer.text = "";
            if (levelTxt != null) levelTxt.text = "";
            StatusBarRT?.Find("LevelLabel")?.gameObject.SetActive(false);
            zhizhu?.gameObject.SetActive(false);
            zhizhuwang?.gameObject.SetActive(false);
            catSkin = DailyChallengeCatSkin;
            var spine = catSpineController?.m_CatSpine;
            // the cat listens to the state it finds at its start, so a cat already in this skin keeps its state
            if (spine != null && spine.initialSkinName != DailyChallengeCatSkin)
            {
                spine.initialSkinName = DailyChallengeCatSkin;
                spine.Initialize(true);
            }
            return;
        }
        StatusBarRT?.Find("LevelLabel")?.gameObject.SetActive(true);
        if (newer != null) newer.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
        if (levelTxt != null) levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The level is won: the flowers, the level's coins and its star award are paid (held back from the top bar until
    /// their flights land), the activities hear of it, the set's counter grows by one and, after the end delay, the
    /// board drops and the end screen opens. The set's progress is cleared at once.
    /// </summary>
    public override void GameComplete()
    {
        if (isComplete) return;
        // only the newest level of the set has a record to clear; a replay leaves the set's record alone
        var newest = IsNewestOfSet();
        base.GameComplete();
        var user = DataManager.Instance.userInfo;
        var ids = Table.GoodsId;
        var levels = LevelManager.Instance;
        var type = ActivityId.field1;
        var key = ActivityId.field2;
        var flowers = totalGetFlowers;
        if (flowers > 0)
        {
            user.ChangeGoodsCountWithFly(ids.Flower, flowers, 0);
            user.ChangeGoodsCount(ids.Flower, flowers, 0, BIAction);
        }
        SendFlowerToRanking(flowers);
        zhizhu?.gameObject.SetActive(false);
        if (type == (int)global::ActivityId.Halloween && levels != null && GetCurLevel() == levels.GetMaxLevel(type, key))
        {
            PopStackManager.Instance.Pause();
            EventDispatcher.TriggerEvent(EventKey.OnHalloweenLevelEnd);
        }
        if (type == (int)global::ActivityId.DailyChallenge) EventDispatcher.TriggerEvent(EventKey.OnDailyChangeLevelFinish);
        var coin = CoinFigure(levels?.Reward, ids.Coin);
        if (coin != 0)
        {
            totalGetCoins += coin;
            user.ChangeGoodsCountWithFly(ids.Coin, coin, 0);
            user.ChangeGoodsCount(ids.Coin, coin, 0, BIAction);
        }
        var star = LevelManager.CurStarAward;
        if (star.V1 != 0 && star.V2 != 0)
        {
            user.ChangeGoodsCountWithFly(star.V1, star.V2, star.V3);
            user.ChangeGoodsCount(star, BIAction);
        }
        var total = LevelStat.StatLevel.TryGetValue("TotalTime", out var t) ? t.field2 : 0;
        LevelManager.SendLevelAnalytics(key, 3, GetCurLevel(), total, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ids.Flower.ToString(CultureInfo.InvariantCulture)] = flowers.ToString(CultureInfo.InvariantCulture),
            [ids.Coin.ToString(CultureInfo.InvariantCulture)] = coin.ToString(CultureInfo.InvariantCulture),
        });
        var counters = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        counters[key] = (counters.TryGetValue(key, out var next) ? next : 0) + 1;

        if (levels != null && SROptions.Current.AutoRunLevel)
        {
            CommonUtil.DelayCall(2, () =>
            {
                if (newest) ClearLevelProgress();
                levels.UnLoadLevel();
                levels.AutoEnterGame();
            });
            return;
        }
        var starAward = new Triangle<int, int, int>(star.V1, star.V2, star.V3);
        var combo = comboTimes - 1;
        CommonUtil.DelayCall(gameWinDelay, () =>
        {
            if (gameObject.IsDestroyed) return;
            comboInfo?.Release();
            OverAnim();
            CommonUtil.DelayCall(1, () => OpenEndScreen(coin, flowers, starAward, combo));
        });
        if (newest) ClearLevelProgress();
    }

    /// <summary>The level's flowers go to a running flower ranking (0 too).</summary>
    private static void SendFlowerToRanking(int flowers) => FlowerRanking?.SendFlower(flowers);

    /// <summary>
    /// The coin figure of a reward list: when the list holds a coin triple, the count of its first triple (whichever
    /// triple is the coin one); otherwise 0.
    /// </summary>
    public static int CoinFigure(List<Triangle<int, int, int>>? reward, int coinId)
        => reward != null && reward.Count > 0 && reward.Any(g => g.V1 == coinId) ? reward[0].V2 : 0;

    /// <summary>
    /// The end screen of an activity level: daily challenges and paid-cutscene levels open "UIGameWin" (level panels);
    /// the others the activity's own end screen when it names one (default path), else "UIGameWin_1" (level panels).
    /// </summary>
    public static (string name, string path) EndScreenFor(int activityType, string? ownEndScreen)
    {
        if (activityType is (int)global::ActivityId.DailyChallenge or (int)global::ActivityId.PaidCutScene_1)
            return (GameWinPanel, LevelManager.LevelUIPath);
        return string.IsNullOrEmpty(ownEndScreen) ? (GameWinFallbackPanel, LevelManager.LevelUIPath) : (ownEndScreen, "");
    }

    /// <summary>Opens the end screen with coins, flowers, star award, combo count − 1 and no difficulty; without it, back to the map (logged).</summary>
    private void OpenEndScreen(int coin, int flowers, Triangle<int, int, int> star, int combo)
    {
        var (name, path) = EndScreenFor(ActivityId.field1, LevelManager.Instance?.GetPlayUIName(1));
        if (path.Length == 0) path = LevelLauncher.PanelFolder(name);
        var ui = UIManager.Instance;
        var template = (path.Length > 0 ? path : UIManager.FunctionUIsPath) + name;
        if (ui != null && Res.Exists(template) && ui.ShowUI<BaseUI>(name, path, coin, flowers, star, combo, null) != null) return;
        DebugUtil.LogError("UIActivityPlay: the end screen {0} cannot be shown, back to the map", template);
        var levels = LevelManager.Instance;
        if (levels != null) levels.BackToMap();
        else SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    // ------------------------------------------------------------------ saved progress

    public override void ReadProgressData() => TakeProgress(LevelManager.ReadActivityLevelProgress());

    public override void LoadLevelProgress() => RestoreProgress();

    /// <summary>Writes the activity record of the board as it stands; an older level of the set writes nothing.</summary>
    public override void SaveLevelProgress(float f)
    {
        var layout = levelLayout;
        if (layout == null || !IsNewestOfSet()) return;
        var codes = BoardCodeStrings();
        LevelManager.SaveActivityLevelProgress(layout.level, totalGetFlowers, codes, alreadyFindExtraWordList, layout.answer,
            m_HighestCombo, comboTimes, isFinishCombo ? 1 : 0);
    }

    /// <summary>The combo gift flag, the activity record and the statistics of this level are cleared.</summary>
    public override void ClearLevelProgress()
    {
        base.ClearLevelProgress();
        LevelManager.ClearActivityLevelProgress();
        LevelStat.ClearStatData(ActivityId.field2);
    }

    /// <summary>Whether the level shown is the set's next level (a missing counter reads as 0, so no level is).</summary>
    public bool IsNewestOfSet()
    {
        var layout = levelLayout;
        if (layout == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return false;
        return user!.ActivityLevel.TryGetValue(LevelManager.CurActivityId.field2, out var next) && next == layout.level;
    }
}
