/*
 * Holds single game-wide values as properties whose backing fields are filled from a table text by
 * TableColumns rather than by literals here. Each getter calls the inherited Ensure() before it
 * returns its field, so readers need no loading step of their own. The property name is the lookup
 * key, matched exactly and with case, so renaming a property without renaming the member in the
 * text makes it read as 0 or null. The setter must stay, because a get-only property has a
 * read-only field, which the column plan skips.
 */
namespace Framework.Tables;

/// <summary>The economy and play constants: new-player stock, hint prices, flower awards, goods-type numbers and a few factors.</summary>
public class TableGameConst : ConstTable<TableGameConst>
{
    /// <summary>
    /// Null when the member is missing or null, so callers must allow for it.
    /// </summary>
    public string? ServiceMailbox { get { Ensure(); return field; } private set; }
    public int aloneLetterAwardCoin { get { Ensure(); return field; } private set; }
    public int bonusAwardCoin { get { Ensure(); return field; } private set; }
    public int normalWordAwardFlower { get { Ensure(); return field; } private set; }
    public int bonusAwardFlower { get { Ensure(); return field; } private set; }
    public int comboAwardFlowerParam { get { Ensure(); return field; } private set; }
    public int comboLimit { get { Ensure(); return field; } private set; }
    public int SpeedUp { get { Ensure(); return field; } private set; }
    public int defaultHeadIcon { get { Ensure(); return field; } private set; }
    public int defaultCoin { get { Ensure(); return field; } private set; }
    public int defaultMultiHint { get { Ensure(); return field; } private set; }
    public int defaultRandomHint { get { Ensure(); return field; } private set; }
    public int defaultAppointedHint { get { Ensure(); return field; } private set; }
    public int defaultActivityTrade { get { Ensure(); return field; } private set; }
    public int defaultDinnerParty { get { Ensure(); return field; } private set; }
    public int defaultComboHint { get { Ensure(); return field; } private set; }
    public string? comingsoonIcon { get { Ensure(); return field; } private set; }
    public int CurrencyType { get { Ensure(); return field; } private set; }
    public int ItemType { get { Ensure(); return field; } private set; }
    public int SkinType { get { Ensure(); return field; } private set; }
    public int ServeCardUse { get { Ensure(); return field; } private set; }
    public int MultiHintCoin { get { Ensure(); return field; } private set; }
    public int RandomHintCoin { get { Ensure(); return field; } private set; }
    public int AppointedHintCoin { get { Ensure(); return field; } private set; }
    public int PiggyBankNum { get { Ensure(); return field; } private set; }
    /// <summary>
    /// Float rather than int so that a fraction survives: 1.5 stays 1.5 here, while an int column
    /// would cut it to 1.
    /// </summary>
    public float ComboFlower { get { Ensure(); return field; } private set; }
    public int CardProductID { get { Ensure(); return field; } private set; }
    public int InterstitialAdEXP { get { Ensure(); return field; } private set; }
    public int OutLineNotificationTime { get { Ensure(); return field; } private set; }
    public int ComboHintCoin { get { Ensure(); return field; } private set; }
    public int defaultThanksgivingFurniture { get { Ensure(); return field; } private set; }
    public float payRatio { get { Ensure(); return field; } private set; }
}
