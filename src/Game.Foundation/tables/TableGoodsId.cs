namespace Framework.Tables;

/// <summary>The goods id of every kind of goods.</summary>
public class TableGoodsId : ConstTable<TableGoodsId>
{
    private int _Coin;
    private int _Star;
    private int _Flower;
    private int _Crown;
    private int _ACoin;
    private int _Card;
    private int _MultiHint;
    private int _RandomHint;
    private int _AppointedHint;
    private int _NoInterstitialAd;
    private int _ComboHint;
    private int _ActivityTrade;
    private int _DinnerParty;
    private int _ActivityTrade_2;
    private int _DinnerParty_2;
    private int _ActivityTrade_3;
    private int _ActivityTrade_4;
    private int _Skin;
    private int _Gift;
    private int _Avatar;
    private int _PaidCutScene;

    public int Coin { get { Ensure(); return _Coin; } }
    public int Star { get { Ensure(); return _Star; } }
    public int Flower { get { Ensure(); return _Flower; } }
    public int Crown { get { Ensure(); return _Crown; } }
    public int ACoin { get { Ensure(); return _ACoin; } }
    public int Card { get { Ensure(); return _Card; } }
    public int MultiHint { get { Ensure(); return _MultiHint; } }
    public int RandomHint { get { Ensure(); return _RandomHint; } }
    public int AppointedHint { get { Ensure(); return _AppointedHint; } }
    public int NoInterstitialAd { get { Ensure(); return _NoInterstitialAd; } }
    public int ComboHint { get { Ensure(); return _ComboHint; } }
    public int ActivityTrade { get { Ensure(); return _ActivityTrade; } }
    public int DinnerParty { get { Ensure(); return _DinnerParty; } }
    public int ActivityTrade_2 { get { Ensure(); return _ActivityTrade_2; } }
    public int DinnerParty_2 { get { Ensure(); return _DinnerParty_2; } }
    public int ActivityTrade_3 { get { Ensure(); return _ActivityTrade_3; } }
    public int ActivityTrade_4 { get { Ensure(); return _ActivityTrade_4; } }
    public int Skin { get { Ensure(); return _Skin; } }
    public int Gift { get { Ensure(); return _Gift; } }
    public int Avatar { get { Ensure(); return _Avatar; } }
    public int PaidCutScene { get { Ensure(); return _PaidCutScene; } }

    protected override void Read(TableRow r)
    {
        _Coin = r.Int("Coin");
        _Star = r.Int("Star");
        _Flower = r.Int("Flower");
        _Crown = r.Int("Crown");
        _ACoin = r.Int("ACoin");
        _Card = r.Int("Card");
        _MultiHint = r.Int("MultiHint");
        _RandomHint = r.Int("RandomHint");
        _AppointedHint = r.Int("AppointedHint");
        _NoInterstitialAd = r.Int("NoInterstitialAd");
        _ComboHint = r.Int("ComboHint");
        _ActivityTrade = r.Int("ActivityTrade");
        _DinnerParty = r.Int("DinnerParty");
        _ActivityTrade_2 = r.Int("ActivityTrade_2");
        _DinnerParty_2 = r.Int("DinnerParty_2");
        _ActivityTrade_3 = r.Int("ActivityTrade_3");
        _ActivityTrade_4 = r.Int("ActivityTrade_4");
        _Skin = r.Int("Skin");
        _Gift = r.Int("Gift");
        _Avatar = r.Int("Avatar");
        _PaidCutScene = r.Int("PaidCutScene");
    }
}
