using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The hint that reveals up to six cells at once, one per unfound word first.</summary>
public class MultiHint : BaseHint
{
    public const int CoinCode = 6;

    /// <summary>How many cells one use reveals.</summary>
    public const int CellCount = 6;

    public Image? lockImg;
    public Color lockColor = new(0.6f, 0.6f, 0.6f, 1);

    public override int GoodId { get => Table.GoodsId.MultiHint; set { } }

    public override void InitData(BasePlay play)
    {
        base.InitData(play);
        var image = GetComponent<Image>();
        if (Skills.multiHintUnlock)
        {
            lockImg?.gameObject.SetActive(false);
            if (image != null) image.color = Color.white;
            UpdateCount();
            return;
        }
        lockImg?.gameObject.SetActive(true);
        if (image != null) image.color = lockColor;
        costObj?.SetActive(false);
        countObj?.SetActive(false);
        TimeObj?.SetActive(false);
    }

    public override void UpdateCount() => ShowStockOrPrice(Skills.multiHintsCount, Skills.multiHintCost, PropsType.MULTI_HINT);

    /// <summary>Uses one multi hint from stock, or pays its price; locked, or with no hidden cell left, nothing happens.</summary>
    public override void OnClickBtn(GameObject go)
    {
        if (!Skills.multiHintUnlock || playWord == null || FindOneCell() == null) return;
        if (Skills.multiHintsCount > 0)
        {
            Skills.MinusMultiHintCount(Level, 1, BIAction);
            PlayCellEffect();
            return;
        }
        var price = Skills.multiHintCost;
        if (User.Coins < price)
        {
            CoinInadequate(price, CoinCode);
            return;
        }
        User.ChangeGoodsCount(Table.GoodsId.Coin, -price, -1, action);
        PlayCellEffect();
        BI(Level, GoodId, 1);
    }

    /// <summary>A free use after a watched video: the reveal without payment.</summary>
    public override void AdSkill() => PlayCellEffect();

    /// <summary>The chosen cells are revealed from the button, in the order chosen.</summary>
    public void PlayCellEffect()
    {
        if (playWord == null) return;
        var cells = FindMultiCells(CellCount);
        if (cells.Count > 0)
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_mult_hint ?? "");
            foreach (var c in cells) c.PlayHint(StartPos);
        }
        playWord.MultiHintOperation(cells);
    }
}
