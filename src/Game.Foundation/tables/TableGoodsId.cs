/*
 * Maps named kinds of goods to int ids that come from a table text, so no id is fixed in code.
 * Every getter runs the inherited Ensure() first, then returns the field that TableColumns fills
 * from the member of the same name. An id missing from the text reads as 0, with no error from the
 * row conversion.
 */
namespace Framework.Tables;

/// <summary>The goods id of every kind of goods.</summary>
public class TableGoodsId : ConstTable<TableGoodsId>
{
    public int Coin { get { Ensure(); return field; } private set; }
    public int Star { get { Ensure(); return field; } private set; }
    public int Flower { get { Ensure(); return field; } private set; }
    public int Crown { get { Ensure(); return field; } private set; }
    public int ACoin { get { Ensure(); return field; } private set; }
    public int Card { get { Ensure(); return field; } private set; }
    public int MultiHint { get { Ensure(); return field; } private set; }
    public int RandomHint { get { Ensure(); return field; } private set; }
    public int AppointedHint { get { Ensure(); return field; } private set; }
    public int NoInterstitialAd { get { Ensure(); return field; } private set; }
    public int ComboHint { get { Ensure(); return field; } private set; }
    public int ActivityTrade { get { Ensure(); return field; } private set; }
    public int DinnerParty { get { Ensure(); return field; } private set; }
    /// <summary>
    /// The suffix is part of the key: ActivityTrade and ActivityTrade_2 are read from two separate
    /// members, and neither stands in for the other when it is missing.
    /// </summary>
    public int ActivityTrade_2 { get { Ensure(); return field; } private set; }
    public int DinnerParty_2 { get { Ensure(); return field; } private set; }
    public int ActivityTrade_3 { get { Ensure(); return field; } private set; }
    public int ActivityTrade_4 { get { Ensure(); return field; } private set; }
    public int Skin { get { Ensure(); return field; } private set; }
    public int Gift { get { Ensure(); return field; } private set; }
    public int Avatar { get { Ensure(); return field; } private set; }
    public int PaidCutScene { get { Ensure(); return field; } private set; }
}
