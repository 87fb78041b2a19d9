using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The pieces of a collect activity (trade or accumulation) in a main level: which activity the level collects for,
/// where its pieces lie on the board, and what a revealed piece gives — one of the activity's currency with its
/// action record, then the activity's count. The trade is preferred when both are open and neither finished.
/// </summary>
public sealed class LevelCollectPieces : ILevelCollect, ILevelCollectResult
{
    private readonly LevelCollectActivityLogic _logic;

    public LevelCollectPieces(LevelCollectActivityLogic logic) => _logic = logic ?? throw new ArgumentNullException(nameof(logic));

    /// <summary>The activity the pieces belong to.</summary>
    public LevelCollectActivityLogic Logic => _logic;

    public int CurLevelCollectNum => _logic.CurLevelCollectNum;

    public Sprite? CurrencyIcon => _logic.CurrencyIcon;

    public void SetFly() => _logic.SetFly();

    /// <summary>One of the activity's currency with the record {"Action": its code, "V1": its id}, then the count.</summary>
    public void CollectOne()
    {
        DataManager.Instance.userInfo.ChangeGoodsCount(_logic.CurrencyType, 1, 0,
            Const.FormatAction(_logic.BIAction, _logic.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _logic.AddCollectCount(1);
    }

    /// <summary>The activity a main level collects for: the trade when open and not finished, else the accumulation likewise, else none.</summary>
    public static LevelCollectActivityLogic? Choose(LevelCollectActivityLogic trade, LevelCollectActivityLogic accumulation)
    {
        if (trade.IsOpen && !trade.IsFinish) return trade;
        if (accumulation.IsOpen && !accumulation.IsFinish) return accumulation;
        return null;
    }

    /// <summary>The board cells that may take a piece: not found and without a coin.</summary>
    public static List<Cell> FreeCells(IEnumerable<Cell> cells) => cells.Where(c => c != null && !c.hasFind && !c.bShow && !c.hasCoin).ToList();

    /// <summary>
    /// Lays the level's pieces: the entry tip once per activity record while pieces are to come, the flower counter
    /// switched to the activity's count and icon, and up to <see cref="LevelCollectActivityLogic.ToCollectNum"/>
    /// pieces on shuffled free cells. The pieces of the activity, or none when no activity is open.
    /// </summary>
    public static LevelCollectPieces? Lay(BasePlay play, LevelCollectActivityLogic? logic)
    {
        if (logic == null) return null;
        var n = logic.ToCollectNum;
        if (n > 0 && !logic.IsFinishTip)
        {
            UIManager.Instance?.ShowUI(UIEnterLevelTip.PanelName, logic.ActivityTypeID);
            logic.SetEnterLevelFinishTip();
        }
        var counter = play.flowerInfo;
        if (counter != null)
        {
            counter.SetFlowerValue(logic.CurLevelCollectNum);
            var icon = logic.CurrencyIcon;
            if (icon != null)
            {
                if (counter.flowerIcon != null) counter.flowerIcon.sprite = icon;
                var effect = counter.flowerEffObj?.GetComponentInChildren<Image>(true);
                if (effect != null) effect.sprite = icon;
            }
        }
        var cells = FreeCells(play.GetAllCells());
        cells.Shuffle();
        foreach (var cell in cells)
        {
            if (n <= 0) break;
            if (cell.hasCoin || cell.hasFind || cell.hasActy) continue;
            cell.SetActivity(logic.CurrencyIcon);
            n--;
        }
        return new LevelCollectPieces(logic);
    }
}
