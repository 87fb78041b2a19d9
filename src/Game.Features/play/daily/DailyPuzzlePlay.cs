using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The daily puzzle's play screen ("UIDailyPuzzlePlay"), shown over the home without a scene change. An item sits
/// on the first hidden cell of the board; revealing its cell moves it along its word, and completing a word through
/// it collects it into the star bar. Solving the puzzle records the day with the stars reached, pays them as crowns
/// and opens the daily win panel. The mode keeps no in-level progress.
/// </summary>
public class DailyPuzzlePlay : BasePlay
{
    public const string WinPanel = "UIDailyPuzzleWin";
    public const string LevelProgressKey = "Daily_LevelProgress";

    /// <summary>The delay from the last word to the end animation, and from that to the win panel.</summary>
    public const float OverAnimDelay = 1.2f, WinPanelDelay = 1;

    /// <summary>The record key the screen's statistics are read under: none is stored for it.</summary>
    public const int StatisticsKey = -1;

    public DailyPuzzleProgress? dpProgress;

    /// <summary>The template of the item.</summary>
    public GameObject? eff_dp_item;

    [NotCopied] public DailyPuzzleItem? dailyPuzzleItemCom;
    [NotCopied] public Cell? item_cell;

    /// <summary>Items collected whose flight to the bar has not landed yet: they count for the day's stars.</summary>
    [NotCopied] public int itemsInFlight;

    public override void Startup()
    {
        dailyPuzzleItemCom = null;
        item_cell = null;
        itemsInFlight = 0;
        // statistics under no record key: the daily puzzle keeps none, and the main level's stay as they are
        ActivityId = new Int2(0, StatisticsKey);
        base.Startup();
        dpProgress?.SetLengthCfg(allWords.Count);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
    }

    /// <summary>The day's layout that the level manager loaded; the status bar shows the date instead of a level number.</summary>
    public override void OnInitData()
    {
        var layout = LevelManager.Instance?.CurLevelData.levelLayout;
        levelLayout = layout != null && layout.IsValid ? layout : null;
        if (layout != null && levelLayout == null) DebugUtil.LogError("DailyPuzzlePlay: the day's layout cannot be played, the board stays empty");
        curLevelIsNewest = false;
        if (levelTxt != null)
        {
            var today = DeviceClock.LocalNow;
            levelTxt.text = today.Day.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ------------------------------------------------------------------ the item

    /// <summary>Puts the item on <paramref name="cell"/> (made from its template the first time).</summary>
    public void CreateDailyPuzzleItem(Cell cell)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_dailyreward_flower ?? "");
        if (dailyPuzzleItemCom == null || dailyPuzzleItemCom.gameObject.IsDestroyed)
        {
            dailyPuzzleItemCom = null;
            if (eff_dp_item == null) return;
            var go = EngineObject.Instantiate(eff_dp_item);
            go.name = "DailyPuzzleItem";
            dailyPuzzleItemCom = go.GetComponent<DailyPuzzleItem>() ?? go.AddComponent<DailyPuzzleItem>();
        }
        dailyPuzzleItemCom.SetParent(cell.transform, cell.cellSize - 10);
        item_cell = cell;
        cell.hasItem = true;
    }

    /// <summary>The item goes to the first hidden cell in the board's cell order; with none left it is removed.</summary>
    public void RandomDailyPuzzleItemCell()
    {
        var free = allCells.FirstOrDefault(c => !c.hasFind);
        if (free != null)
        {
            CreateDailyPuzzleItem(free);
            return;
        }
        if (dailyPuzzleItemCom != null && !dailyPuzzleItemCom.gameObject.IsDestroyed) EngineObject.Destroy(dailyPuzzleItemCom.gameObject);
        dailyPuzzleItemCom = null;
        item_cell = null;
    }

    /// <summary>Revealed cells: the item's cell among them moves the item on or collects it.</summary>
    public override void MultiCellsHintHook(List<Cell> cells)
    {
        foreach (var cell in cells)
        {
            if (!cell.hasItem || item_cell == null) continue;
            cell.hasItem = false;
            FindItemNextPostion();
        }
    }

    /// <summary>
    /// Over the words through the item's cell, in board order: when any of them is complete the item is collected;
    /// otherwise it moves to the first hidden cell of the last such word that has one.
    /// </summary>
    public void FindItemNextPostion()
    {
        var at = item_cell;
        if (at == null) return;
        Cell? candidate = null;
        var complete = false;
        foreach (var w in allWords)
        {
            if (!w.cellList.Contains(at)) continue;
            var next = w.cellList.FirstOrDefault(c => !c.hasFind);
            if (next != null) candidate = next;
            if (w.hasFind || w.CheckHasFind()) complete = true;
        }
        if (complete || candidate == null) TriggerItemState();
        else CreateDailyPuzzleItem(candidate);
    }

    /// <summary>
    /// Collects the item: a copy flies from it to the bar's icon, where it adds one item and shrinks away; the item
    /// then goes to the next hidden cell.
    /// </summary>
    public void TriggerItemState()
    {
        var item = dailyPuzzleItemCom;
        if (item != null && !item.gameObject.IsDestroyed)
        {
            var parent = flyParentTrans ?? transform;
            var copy = EngineObject.Instantiate(item.gameObject, parent, true);
            copy.name = "DailyPuzzleItemFly";
            copy.transform.SetAsLastSibling();
            copy.transform.position = item.transform.position;
            SoundPlay.PlaySFX(Table.Sound.sfx_dailyreward_gift ?? "");
            var fly = copy.GetComponent<DailyPuzzleItem>()!;
            var icon = dpProgress?.itemIcon;
            itemsInFlight++;
            if (icon == null)
            {
                Land(copy);
            }
            else
            {
                fly.MoveTarget(icon.transform, () => Land(copy));
            }
        }
        RandomDailyPuzzleItemCell();
    }

    private void Land(GameObject copy)
    {
        itemsInFlight = Math.Max(0, itemsInFlight - 1);
        if (gameObject.IsDestroyed) return;
        dpProgress?.AddItem(1);
        if (copy.IsDestroyed) return;
        copy.transform.DOScale(0, 1).OnComplete(() =>
        {
            if (!copy.IsDestroyed) EngineObject.Destroy(copy);
        });
    }

    /// <summary>The stars the day earns: the bar's count with the items still flying to it.</summary>
    public int StarsReached()
    {
        if (dpProgress == null) return 0;
        return Math.Max(dpProgress.GetStarCount(), dpProgress.StarsFor(dpProgress.curProgress + itemsInFlight));
    }

    // ------------------------------------------------------------------ progress (none is kept)

    /// <summary>No in-level progress: the item goes to the first hidden cell and the words take their found state.</summary>
    public override void LoadLevelProgress()
    {
        RandomDailyPuzzleItemCell();
        RefreshFindWordsState();
    }

    public override void SaveLevelProgress(float f) { }

    public override void ClearLevelProgress()
    {
        base.ClearLevelProgress();
        PlayerPrefs.DeleteKey(LevelProgressKey);
    }

    // ------------------------------------------------------------------ end and exit

    /// <summary>
    /// Solved: the day is recorded with its stars (paid as crowns), input is masked, 1.2 s later the board drops and
    /// 1 s after that the win panel opens with the coins, flowers and stars.
    /// </summary>
    public override void GameComplete()
    {
        if (isComplete) return;
        base.GameComplete();
        var stars = StarsReached();
        var today = DeviceClock.LocalNow;
        LevelManager.SaveDailyPuzzleProgress(today.Year, today.Month, today.Day, stars);
        UIManager.Instance?.MaskUI(true, "");
        CommonUtil.DelayCall(OverAnimDelay, () =>
        {
            if (!gameObject.IsDestroyed) OverAnim();
            CommonUtil.DelayCall(WinPanelDelay, () =>
            {
                UIManager.Instance?.MaskUI(false, "");
                ShowWinPanel(totalGetCoins, totalGetFlowers, stars);
            });
        });
    }

    /// <summary>Opens the daily win panel; without it the player is taken back to the home (logged).</summary>
    private void ShowWinPanel(int coins, int flowers, int stars)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (ui.ShowUI(WinPanel, coins, flowers, stars) != null) return;
        DebugUtil.LogError("DailyPuzzlePlay: the panel {0} cannot be shown, back to the home", WinPanel);
        LeaveToHome();
    }

    /// <summary>Leaves the daily puzzle for the home it was opened over: the screen closes and the map view comes back.</summary>
    public override void ExitLevel()
    {
        LevelStat.QuitLevelStat();
        DataManager.Instance.userInfo.ClearUncludeCurrency();
        LeaveToHome();
    }

    /// <summary>Closes the daily screen and shows the home again, with its music.</summary>
    public static void LeaveToHome()
    {
        UIManager.Instance?.HideUI(LevelManager.DailyPuzzlePlayPanel, true);
        var levels = LevelManager.Instance;
        if (levels != null) levels.playType = PlayType.Null;
        SoundPlay.PlayMusic(Table.Sound.BGM_home ?? "", true);
        SceneLoadManager.Instance?.EnterMapScene(false);
    }
}
