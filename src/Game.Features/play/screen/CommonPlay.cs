using System.Globalization;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The play screen of the main levels ("UICommonPlay"): the level number on the status bar, the top bar's coins, the
/// level skin of hard and expert levels, the coins on the coin words of a level started afresh, and the first level's
/// locks. Only the player's newest level keeps a saved progress, in the main-level record.
/// <para>The end of a main level: the rewards granted at once (flowers, the coin entry of the level reward, the star),
/// the level raised, "MainLevelChange" fired and the flowers sent to the ranking; then, after the win delay, the end
/// animation and one second later the piggy-bank panel or the level-end screen. With automatic play the next level
/// starts two seconds later instead.</para>
/// </summary>
public class CommonPlay : BasePlay
{
    /// <summary>The level-end screen of main levels.</summary>
    public const string GameWinPanel = "UIGameWin";

    /// <summary>The panel that fills the piggy bank before the level-end screen.</summary>
    public const string PiggyBankCoinPanel = "PiggyBank/UIGetPiggyBankCoin";

    /// <summary>Seconds after the completion before automatic play starts the next level.</summary>
    public const float AutoNextDelay = 2f;

    /// <summary>Seconds between the end animation and the piggy-bank panel or the level-end screen.</summary>
    public const float EndScreenDelay = 1f;

    /// <summary>The coins of the level reward granted by the last completion.</summary>
    [NotCopied] public int getCoin;

    /// <summary>Where the completion sends the level's flowers for a running flower ranking; a test may hand in its own.</summary>
    public static Action<int> SendFlowerRanking = flowers => FlowerRanking?.SendFlower(flowers);

    /// <summary>The mobile analytics service's report of a completed main level; none reports nothing.</summary>
    public static ICompletedLevelReport? CompletedLevelReport { get; set; }

    /// <summary>Reports the completed level to the mobile analytics service.</summary>
    private static void LogCompleteLevel(int level) => CompletedLevelReport?.LogCompleteLevel(level);

    public override void Startup()
    {
        if (CurLevelDifficulty != null) LoadLevelRes(CurLevelDifficulty.Difficulty);
        base.Startup();
        LevelStat.SetStart(SystemClock.Now);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
        ApplyFirstLevelLocks();
    }

    /// <summary>The level the level manager has loaded, when its layout can be played; the player's level on the status bar.</summary>
    public override void OnInitData()
    {
        var levels = LevelManager.Instance;
        var layout = levels?.CurLevelData.levelLayout;
        if (layout != null && (!layout.IsValid || layout.level != levels!.curLevel))
        {
            DebugUtil.LogError("CommonPlay: level {0} has no playable layout, the board stays empty", levels!.curLevel);
            layout = null;
        }
        levelLayout = layout;
        var level = DataManager.Instance.userInfo.Level;
        curLevelIsNewest = layout != null && level == layout.level;
        if (levelTxt != null) levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        var newer = StatusBarRT_New?.Find("Content/Level")?.GetComponent<Text>();
        if (newer != null) newer.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
    }

    // ------------------------------------------------------------------ saved progress

    public override void ReadProgressData() => TakeProgress(LevelManager.ReadCommonLevelProgress());

    /// <summary>The saved board is applied, then the pieces of the collect activity the level collects for are laid.</summary>
    public override void LoadLevelProgress()
    {
        RestoreProgress();
        var hub = ActivityManager.Instance;
        ActivityLogic = LevelCollectPieces.Lay(this, LevelCollectPieces.Choose(hub.TradeActivity, hub.AccumulationActivity));
    }

    /// <summary>Leaving unfinished: the pieces collected so far fly to the map first.</summary>
    public override void ExitLevel()
    {
        (ActivityLogic as ILevelCollectResult)?.SetFly();
        base.ExitLevel();
    }

    /// <summary>Writes the main-level record of the board as it stands; a level that is not the player's newest writes nothing.</summary>
    public override void SaveLevelProgress(float f)
    {
        var layout = levelLayout;
        if (layout == null) return;
        var notify = LevelProgress.NotifyWord(allWords, alreadyFindAnswerWordList);
        if (layout.level != DataManager.Instance.userInfo.Level) return;
        var codes = BoardCodeStrings();
        LevelManager.SaveCommonLevelProgress(layout.level, totalGetFlowers, codes, alreadyFindExtraWordList, layout.answer,
            m_HighestCombo, comboTimes, notify, isFinishCombo ? 1 : 0);
    }

    /// <summary>The combo gift flag, the main-level record and the statistics of this level are cleared.</summary>
    public override void ClearLevelProgress()
    {
        base.ClearLevelProgress();
        LevelManager.ClearCommonLevelProgress();
        LevelStat.ClearStatData(ActivityId.field2);
    }

    // ------------------------------------------------------------------ the first level

    /// <summary>The buttons of the first level that ignore taps: settings, dictionary, bonus words and shuffle.</summary>
    public IEnumerable<GameObject> FirstLevelLockedButtons()
    {
        var list = new List<GameObject?> { m_SettingBtnObj, m_SettingBtnObj_new, dicBtnObj, extraWordBtnObj, skillController?.shuffleRecTrans?.gameObject };
        return list.Where(g => g != null && !g.IsDestroyed)!;
    }

    /// <summary>On level 1 the locked buttons and the top bar's coin item stop taking taps; other levels keep them.</summary>
    public void ApplyFirstLevelLocks()
    {
        if (levelLayout?.level != 1) return;
        foreach (var go in FirstLevelLockedButtons())
        {
            foreach (var button in go.GetComponentsInChildren<Button>(true)) button.enabled = false;
            foreach (var graphic in go.GetComponentsInChildren<Graphic>(true)) graphic.raycastTarget = false;
        }
        UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(TopBarType.Coin, false);
    }

    // ------------------------------------------------------------------ completion

    public override void GameComplete()
    {
        if (isComplete) return;
        base.GameComplete();
        var user = DataManager.Instance.userInfo;
        var ids = Table.GoodsId;
        var collect = ActivityLogic as ILevelCollectResult;
        collect?.SetFly();
        var collected = collect?.CurLevelCollectNum ?? 0;
        var icon = collect?.CurrencyIcon;
        var flowers = totalGetFlowers;
        var level = GetCurLevel();
        LogCompleteLevel(level);
        if (flowers > 0)
        {
            user.ChangeGoodsCountWithFly(ids.Flower, flowers, 0);
            user.ChangeGoodsCount(ids.Flower, flowers, -1, BIAction);
        }
        if (SROptions.Current.SkipLevel)
        {
            var coins = GetAloneWordCoin();
            AddCoin(coins);
            user.ChangeGoodsCount(ids.Coin, coins, -1, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Action"] = ((int)DataAction.LevelInnerCoinWord).ToString(CultureInfo.InvariantCulture),
                ["LevelId"] = user.Level.ToString(CultureInfo.InvariantCulture),
            });
            user.ChangeGoodsCountWithFly(ids.Coin, coins, 0);
        }
        var levels = LevelManager.Instance;
        getCoin = LevelCoin(levels?.Reward, ids.Coin);
        if (getCoin != 0)
        {
            AddCoin(getCoin);
            user.ChangeGoodsCountWithFly(ids.Coin, getCoin, 0);
            user.ChangeGoodsCount(ids.Coin, getCoin, -1, BIAction);
        }
        var star = LevelManager.CurStarAward;
        if (star != null && star.V1 != 0)
        {
            user.ChangeGoodsCountWithFly(star.V1, star.V2, star.V3);
            user.ChangeGoodsCount(star.V1, star.V2, -1, BIAction);
        }
        var totalTime = LevelStat.StatLevel.TryGetValue("TotalTime", out var t) ? t.field2 : 0;
        LevelManager.SendLevelAnalytics(LevelManager.CurActivityId.field2, 3, level, totalTime, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ids.Flower.ToString(CultureInfo.InvariantCulture)] = flowers.ToString(CultureInfo.InvariantCulture),
            [ids.Coin.ToString(CultureInfo.InvariantCulture)] = getCoin.ToString(CultureInfo.InvariantCulture),
        });
        user.Level += 1;
        EngineLog.Life(string.Format(CultureInfo.InvariantCulture, "level {0} won: {1} flowers, {2} coins", level, flowers, getCoin));
        EventDispatcher.TriggerEvent(EventKey.MainLevelChange, user.Level - 1, user.Level);
        SendFlowerRanking(flowers);
        ScheduleAfterComplete(collected, icon);
        // the main record is emptied and the statistics cleared at once, so a restart begins the next level afresh
        ClearLevelProgress();
    }

    /// <summary>
    /// The level reward's coins: when some entry of the list is coins, the count of the list's first entry (whichever
    /// entry the coins are); otherwise 0. No other entry is granted at the end of a level.
    /// </summary>
    public static int LevelCoin(IReadOnlyList<Triangle<int, int, int>>? reward, int coinId)
    {
        if (reward == null || reward.Count == 0 || reward[0] == null) return 0;
        return reward.Any(r => r != null && r.V1 == coinId) ? reward[0].V2 : 0;
    }

    private void ScheduleAfterComplete(int collected, Sprite? icon)
    {
        if (autoRunLevel)
        {
            comboInfo?.BreakCombo();
            CommonUtil.DelayCall(AutoNextDelay, () =>
            {
                var levels = LevelManager.Instance;
                LevelManager.ClearCommonLevelProgress();
                // no end screen flies the rewards in: the top bar shows them at once
                DataManager.Instance.userInfo.ClearUncludeCurrency();
                if (levels == null) return;
                levels.UnLoadLevel();
                levels.AutoEnterGame();
            });
            return;
        }
        CommonUtil.DelayCall(gameWinDelay, () =>
        {
            if (gameObject.IsDestroyed) return;
            skillController?.comboHint?.SetTip(false);
            comboInfo?.Release();
            OverAnim();
            CommonUtil.DelayCall(EndScreenDelay, () => ShowEndScreen(BuildEndScreenArgs(collected, icon)));
        });
    }

    /// <summary>The level-end screen's arguments, read now: coins, flowers, star award, combo figure, difficulty, items, icon.</summary>
    public object?[] BuildEndScreenArgs(int collected, Sprite? icon)
        => new object?[] { getCoin, totalGetFlowers, LevelManager.CurStarAward, comboTimes - 1, CurLevelDifficulty, collected, icon };

    /// <summary>
    /// The piggy-bank panel when a bank is open and not full (it fills the bank with the level's coins times the game's
    /// factor, up to its capacity, and then opens the level-end screen), else the level-end screen at once.
    /// </summary>
    public static void ShowEndScreen(object?[] args)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        var coins = args.Length > 0 && args[0] is int c ? c : 0;
        int added;
        try { added = PiggyBankAdded(coins); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("CommonPlay: the piggy bank cannot be read, the level-end screen opens directly: {0}", e.Message);
            added = -1;
        }
        if (added >= 0 && ui.ShowUI<BaseUI>(PiggyBankCoinPanel, added, args) != null) return;
        ui.ShowUI<BaseUI>(GameWinPanel, LevelManager.LevelUIPath, args);
    }

    /// <summary>The coins the open piggy bank takes from a level of <paramref name="coins"/>; −1 when none is open or it is full.</summary>
    public static int PiggyBankAdded(int coins)
    {
        var id = CommonUtil.IsOpenedPiggyBank();
        if (id == -1) return -1;
        var row = Table.PiggyBank.Get(id);
        if (row == null) return -1;
        var list = row.RewardCoinList;
        var capacity = list is { Length: > 0 } ? list[^1] : 0;
        var saved = StorageManager.Instance.GetStorage<StorageUserInfo>().PiggyBankCoin;
        return PiggyBankAdded(saved, capacity, coins, Table.GameConst.PiggyBankNum);
    }

    /// <summary>What a bank of <paramref name="capacity"/> holding <paramref name="saved"/> takes of coins × factor; −1 when full.</summary>
    public static int PiggyBankAdded(int saved, int capacity, int coins, int factor)
    {
        if (saved >= capacity) return -1;
        var wanted = (long)saved + (long)coins * factor;
        return (int)(Math.Clamp(wanted, saved, capacity) - saved);
    }
}
