/*
 * Holds the unlock levels as whole numbers, one property for each thing that can be unlocked. A
 * getter calls Ensure first and then returns its backing field, so the properties may be read in
 * any order. The class has no Read of its own, unlike TableSound; filling is left to the base
 * class, and the private setters keep other classes from assigning.
 */
namespace Framework.Tables;

/// <summary>The level from which each side button, hint and feature is there; readers compare it with the level counter.</summary>
public class TableUnlockConfig : ConstTable<TableUnlockConfig>
{
    /// <summary>
    /// An int cannot be null, so a value that was never stored reads as 0 and looks the same as a
    /// stored 0.
    /// </summary>
    public int MainUI_Play { get { Ensure(); return field; } private set; }
    public int MainUI_Mission { get { Ensure(); return field; } private set; }
    public int MainUI_SignIn { get { Ensure(); return field; } private set; }
    public int MainUI_ExchangeShop { get { Ensure(); return field; } private set; }
    public int MainUI_SkinShop { get { Ensure(); return field; } private set; }
    public int MainUI_DailyChallenge { get { Ensure(); return field; } private set; }
    public int MainUI_Mail { get { Ensure(); return field; } private set; }
    public int MainUI_Award { get { Ensure(); return field; } private set; }
    public int MainUI_Activity { get { Ensure(); return field; } private set; }
    public int Hint_Open_Level { get { Ensure(); return field; } private set; }
    public int DirectHint_Open_Level { get { Ensure(); return field; } private set; }
    public int MultiHint_Open_Level { get { Ensure(); return field; } private set; }
    public int WatchVideo_Open_Level { get { Ensure(); return field; } private set; }
    /// <summary>
    /// This number is separate from MainUI_ExchangeShop above, as MainUI_Unlock_SkinShop is from
    /// MainUI_SkinShop. Changing one does not move the other.
    /// </summary>
    public int MainUI_Unlock_ExchangeShop { get { Ensure(); return field; } private set; }
    public int MainUI_Unlock_SkinShop { get { Ensure(); return field; } private set; }
    public int MainUI_Unlock_Fire { get { Ensure(); return field; } private set; }
    public int Ads_Unlock_Level { get { Ensure(); return field; } private set; }
    public int FbFans_Unlock_Level { get { Ensure(); return field; } private set; }
    public int ComboHint_Open_Level { get { Ensure(); return field; } private set; }
    public int MainUI_Avatar { get { Ensure(); return field; } private set; }
    public int MainUI_DailyPuzzle { get { Ensure(); return field; } private set; }
}
