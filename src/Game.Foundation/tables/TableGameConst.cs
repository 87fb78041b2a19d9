namespace Framework.Tables;

/// <summary>The economy and play constants: new-player stock, hint prices, flower awards, goods-type numbers and a few factors.</summary>
public class TableGameConst : ConstTable<TableGameConst>
{
    private string? _ServiceMailbox;
    private int _aloneLetterAwardCoin;
    private int _bonusAwardCoin;
    private int _normalWordAwardFlower;
    private int _bonusAwardFlower;
    private int _comboAwardFlowerParam;
    private int _comboLimit;
    private int _SpeedUp;
    private int _defaultHeadIcon;
    private int _defaultCoin;
    private int _defaultMultiHint;
    private int _defaultRandomHint;
    private int _defaultAppointedHint;
    private int _defaultActivityTrade;
    private int _defaultDinnerParty;
    private int _defaultComboHint;
    private string? _comingsoonIcon;
    private int _CurrencyType;
    private int _ItemType;
    private int _SkinType;
    private int _ServeCardUse;
    private int _MultiHintCoin;
    private int _RandomHintCoin;
    private int _AppointedHintCoin;
    private int _PiggyBankNum;
    private float _ComboFlower;
    private int _CardProductID;
    private int _InterstitialAdEXP;
    private int _OutLineNotificationTime;
    private int _ComboHintCoin;
    private int _defaultThanksgivingFurniture;
    private float _payRatio;

    public string? ServiceMailbox { get { Ensure(); return _ServiceMailbox; } }
    public int aloneLetterAwardCoin { get { Ensure(); return _aloneLetterAwardCoin; } }
    public int bonusAwardCoin { get { Ensure(); return _bonusAwardCoin; } }
    public int normalWordAwardFlower { get { Ensure(); return _normalWordAwardFlower; } }
    public int bonusAwardFlower { get { Ensure(); return _bonusAwardFlower; } }
    public int comboAwardFlowerParam { get { Ensure(); return _comboAwardFlowerParam; } }
    public int comboLimit { get { Ensure(); return _comboLimit; } }
    public int SpeedUp { get { Ensure(); return _SpeedUp; } }
    public int defaultHeadIcon { get { Ensure(); return _defaultHeadIcon; } }
    public int defaultCoin { get { Ensure(); return _defaultCoin; } }
    public int defaultMultiHint { get { Ensure(); return _defaultMultiHint; } }
    public int defaultRandomHint { get { Ensure(); return _defaultRandomHint; } }
    public int defaultAppointedHint { get { Ensure(); return _defaultAppointedHint; } }
    public int defaultActivityTrade { get { Ensure(); return _defaultActivityTrade; } }
    public int defaultDinnerParty { get { Ensure(); return _defaultDinnerParty; } }
    public int defaultComboHint { get { Ensure(); return _defaultComboHint; } }
    public string? comingsoonIcon { get { Ensure(); return _comingsoonIcon; } }
    public int CurrencyType { get { Ensure(); return _CurrencyType; } }
    public int ItemType { get { Ensure(); return _ItemType; } }
    public int SkinType { get { Ensure(); return _SkinType; } }
    public int ServeCardUse { get { Ensure(); return _ServeCardUse; } }
    public int MultiHintCoin { get { Ensure(); return _MultiHintCoin; } }
    public int RandomHintCoin { get { Ensure(); return _RandomHintCoin; } }
    public int AppointedHintCoin { get { Ensure(); return _AppointedHintCoin; } }
    public int PiggyBankNum { get { Ensure(); return _PiggyBankNum; } }
    public float ComboFlower { get { Ensure(); return _ComboFlower; } }
    public int CardProductID { get { Ensure(); return _CardProductID; } }
    public int InterstitialAdEXP { get { Ensure(); return _InterstitialAdEXP; } }
    public int OutLineNotificationTime { get { Ensure(); return _OutLineNotificationTime; } }
    public int ComboHintCoin { get { Ensure(); return _ComboHintCoin; } }
    public int defaultThanksgivingFurniture { get { Ensure(); return _defaultThanksgivingFurniture; } }
    public float payRatio { get { Ensure(); return _payRatio; } }

    protected override void Read(TableRow r)
    {
        _ServiceMailbox = r.Str("ServiceMailbox");
        _aloneLetterAwardCoin = r.Int("aloneLetterAwardCoin");
        _bonusAwardCoin = r.Int("bonusAwardCoin");
        _normalWordAwardFlower = r.Int("normalWordAwardFlower");
        _bonusAwardFlower = r.Int("bonusAwardFlower");
        _comboAwardFlowerParam = r.Int("comboAwardFlowerParam");
        _comboLimit = r.Int("comboLimit");
        _SpeedUp = r.Int("SpeedUp");
        _defaultHeadIcon = r.Int("defaultHeadIcon");
        _defaultCoin = r.Int("defaultCoin");
        _defaultMultiHint = r.Int("defaultMultiHint");
        _defaultRandomHint = r.Int("defaultRandomHint");
        _defaultAppointedHint = r.Int("defaultAppointedHint");
        _defaultActivityTrade = r.Int("defaultActivityTrade");
        _defaultDinnerParty = r.Int("defaultDinnerParty");
        _defaultComboHint = r.Int("defaultComboHint");
        _comingsoonIcon = r.Str("comingsoonIcon");
        _CurrencyType = r.Int("CurrencyType");
        _ItemType = r.Int("ItemType");
        _SkinType = r.Int("SkinType");
        _ServeCardUse = r.Int("ServeCardUse");
        _MultiHintCoin = r.Int("MultiHintCoin");
        _RandomHintCoin = r.Int("RandomHintCoin");
        _AppointedHintCoin = r.Int("AppointedHintCoin");
        _PiggyBankNum = r.Int("PiggyBankNum");
        _ComboFlower = r.Float("ComboFlower");
        _CardProductID = r.Int("CardProductID");
        _InterstitialAdEXP = r.Int("InterstitialAdEXP");
        _OutLineNotificationTime = r.Int("OutLineNotificationTime");
        _ComboHintCoin = r.Int("ComboHintCoin");
        _defaultThanksgivingFurniture = r.Int("defaultThanksgivingFurniture");
        _payRatio = r.Float("payRatio");
    }
}
