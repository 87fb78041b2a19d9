using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The directed hint: a click dims the screen, lifts the board and the button above the shade and marks every hidden
/// cell; a tapped marked cell is revealed and only then paid, from stock or at the price shown when the button was
/// clicked. A second click on the button while it waits cancels without payment.
/// </summary>
public class AssignHint : BaseHint
{
    public const int CoinCode = 8;

    /// <summary>How the pending directed hint is paid.</summary>
    public enum OperHintType
    {
        None = 0,
        Cost_Coin = 1,
        Cost_Count = 2,
        Cost_Ad = 3,
    }

    public GameObject? parentObj;
    public Image? buttonBg;
    public Image? shadeMask;
    public Image? iconBg;
    public Sprite? cancelSprite;
    public Sprite? normalSprite;

    [NotCopied] public bool isActive;
    [NotCopied] public OperHintType ohtype;

    /// <summary>The coin price at the click that started the choice; the tap pays this.</summary>
    [NotCopied] public int lockedPrice;

    public override int GoodId { get => Table.GoodsId.AppointedHint; set { } }

    public override void InitData(BasePlay play)
    {
        if (isActive) CancelAssignStatus();
        base.InitData(play);
        LevelManager.Instance?.SetSprite(ref normalSprite, "Skill_103Icon");
        LevelManager.Instance?.SetSprite(ref cancelSprite, "Skill_103CancelIcon");
        UpdateCount();
    }

    public override void UpdateCount() => ShowStockOrPrice(Skills.directedHintsCount, Skills.directedHintCost, PropsType.DIRECTED_HINT);

    public override void OnClickBtn(GameObject go)
    {
        if (isActive)
        {
            CancelAssignStatus();
            return;
        }
        if (playWord == null || FindOneCell() == null) return;
        if (Skills.directedHintsCount > 0) ohtype = OperHintType.Cost_Count;
        else
        {
            var price = Skills.directedHintCost;
            if (User.Coins < price)
            {
                CoinInadequate(price, CoinCode);
                return;
            }
            ohtype = OperHintType.Cost_Coin;
            lockedPrice = price;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_specific_hint_click ?? "");
        OnAssignStatus();
    }

    /// <summary>Waiting for a cell: the stock/price hidden, the cancel look, no swiping, the shade up, the hidden cells marked.</summary>
    public void OnAssignStatus()
    {
        isActive = true;
        parentObj?.SetActive(false);
        if (buttonBg != null && cancelSprite != null) buttonBg.sprite = cancelSprite;
        if (iconBg != null) iconBg.enabled = false;
        var drawer = playWord?.pan?.lineDrawer;
        if (drawer != null) drawer.CanDraw = false;
        SetHighLight(true);
        MarkCells(true);
    }

    private void MarkCells(bool state)
    {
        if (playWord == null) return;
        foreach (var c in playWord.GetAllNotShowCells()) c.AssginHintStatus(state);
    }

    /// <summary>The shade on (the board and this button lifted above it) or off (both put back).</summary>
    public void SetHighLight(bool state)
    {
        if (shadeMask != null)
        {
            shadeMask.enabled = state;
            shadeMask.gameObject.SetActive(state);
        }
        if (playWord == null) return;
        if (state)
        {
            playWord.JoinToShadeLayer(playWord.wordArea);
            playWord.JoinToShadeLayer(transform);
            if (shadeMask != null) shadeMask.color = shadeMask.color.WithAlpha(0.5f);
        }
        else
        {
            playWord.RecoverFromShadeLayer(playWord.wordArea);
            playWord.RecoverFromShadeLayer(transform);
        }
    }

    /// <summary>A marked cell tapped: the marks go, the cell is revealed from the button, the choice ends and is paid.</summary>
    public void AssignHintCellClick(Cell? c)
    {
        MarkCells(false);
        if (c != null && playWord != null && !c.hasFind)
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_specific_hint ?? "");
            c.PlayHint(StartPos);
            playWord.OneHintOperation(c);
            CancelAssignStatus();
            OnConfirm();
            return;
        }
        CancelAssignStatus();
    }

    /// <summary>Back to idle: the stock/price shown, swiping allowed, the normal look, no marks, the shade down.</summary>
    public void CancelAssignStatus()
    {
        isActive = false;
        parentObj?.SetActive(true);
        var drawer = playWord?.pan?.lineDrawer;
        // a won level keeps swiping off, as does automatic play
        if (drawer != null) drawer.CanDraw = !(playWord?.autoRunLevel ?? false) && !(playWord?.isComplete ?? false);
        if (buttonBg != null && normalSprite != null) buttonBg.sprite = normalSprite;
        if (iconBg != null) iconBg.enabled = true;
        MarkCells(false);
        SetHighLight(false);
    }

    /// <summary>Pays the revealed cell: stock, or the coins at the price of the click (not paid when the coins fell below it).</summary>
    public void OnConfirm()
    {
        switch (ohtype)
        {
            case OperHintType.Cost_Coin:
                if (User.GetGoodsCount(Table.GoodsId.Coin) < lockedPrice)
                {
                    CancelAssignStatus();
                    return;
                }
                PayCoins(lockedPrice);
                break;
            case OperHintType.Cost_Count:
                Skills.MinusDirectedHintCount(Level, 1, BIAction);
                break;
        }
    }

    /// <summary>A free use after a watched video: the choice starts, with only the board above the shade.</summary>
    public override void AdSkill()
    {
        ohtype = OperHintType.Cost_Ad;
        OnAssignStatus();
        playWord?.RecoverFromShadeLayer(transform);
    }
}
