using Engine.Runtime;
using Framework.Tables;

/// <summary>The hint that reveals the first hidden cell of the board (the first unfinished word of the layout first).</summary>
public class NormalHint : BaseHint
{
    public const int CoinCode = 7;

    public override int GoodId { get => Table.GoodsId.RandomHint; set { } }

    public override void InitData(BasePlay play)
    {
        base.InitData(play);
        UpdateCount();
    }

    public override void UpdateCount() => ShowStockOrPrice(Skills.hintsCount, Skills.hintCost, PropsType.HINT);

    /// <summary>Uses one hint from stock, or pays its price; with no hidden cell left nothing is used.</summary>
    public override void OnClickBtn(GameObject go)
    {
        if (playWord == null || FindOneCell() == null) return;
        if (Skills.hintsCount > 0)
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_subworld_open ?? "");
            Skills.MinusHintCount(Level, 1, BIAction);
            PlayCellEffect();
            return;
        }
        var price = Skills.hintCost;
        if (User.Coins < price)
        {
            CoinInadequate(price, CoinCode);
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_subworld_open ?? "");
        User.ChangeGoodsCount(Table.GoodsId.Coin, -price, -1, action);
        PlayCellEffect();
        BI(Level, GoodId, 1);
    }

    /// <summary>A free use after a watched video: the reveal without payment.</summary>
    public override void AdSkill() => PlayCellEffect();

    /// <summary>The first hidden cell is revealed from the button.</summary>
    public void PlayCellEffect()
    {
        var c = FindOneCell();
        if (c == null || playWord == null) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_usehint ?? "");
        c.PlayHint(StartPos);
        playWord.OneHintOperation(c);
    }
}
