namespace Framework.Tables;

/// <summary>The level from which each side button, hint and feature is there; readers compare it with the level counter.</summary>
public class TableUnlockConfig : ConstTable<TableUnlockConfig>
{
    private int _MainUI_Play;
    private int _MainUI_Mission;
    private int _MainUI_SignIn;
    private int _MainUI_ExchangeShop;
    private int _MainUI_SkinShop;
    private int _MainUI_DailyChallenge;
    private int _MainUI_Mail;
    private int _MainUI_Award;
    private int _MainUI_Activity;
    private int _Hint_Open_Level;
    private int _DirectHint_Open_Level;
    private int _MultiHint_Open_Level;
    private int _WatchVideo_Open_Level;
    private int _MainUI_Unlock_ExchangeShop;
    private int _MainUI_Unlock_SkinShop;
    private int _MainUI_Unlock_Fire;
    private int _Ads_Unlock_Level;
    private int _FbFans_Unlock_Level;
    private int _ComboHint_Open_Level;
    private int _MainUI_Avatar;

    public int MainUI_Play { get { Ensure(); return _MainUI_Play; } }
    public int MainUI_Mission { get { Ensure(); return _MainUI_Mission; } }
    public int MainUI_SignIn { get { Ensure(); return _MainUI_SignIn; } }
    public int MainUI_ExchangeShop { get { Ensure(); return _MainUI_ExchangeShop; } }
    public int MainUI_SkinShop { get { Ensure(); return _MainUI_SkinShop; } }
    public int MainUI_DailyChallenge { get { Ensure(); return _MainUI_DailyChallenge; } }
    public int MainUI_Mail { get { Ensure(); return _MainUI_Mail; } }
    public int MainUI_Award { get { Ensure(); return _MainUI_Award; } }
    public int MainUI_Activity { get { Ensure(); return _MainUI_Activity; } }
    public int Hint_Open_Level { get { Ensure(); return _Hint_Open_Level; } }
    public int DirectHint_Open_Level { get { Ensure(); return _DirectHint_Open_Level; } }
    public int MultiHint_Open_Level { get { Ensure(); return _MultiHint_Open_Level; } }
    public int WatchVideo_Open_Level { get { Ensure(); return _WatchVideo_Open_Level; } }
    public int MainUI_Unlock_ExchangeShop { get { Ensure(); return _MainUI_Unlock_ExchangeShop; } }
    public int MainUI_Unlock_SkinShop { get { Ensure(); return _MainUI_Unlock_SkinShop; } }
    public int MainUI_Unlock_Fire { get { Ensure(); return _MainUI_Unlock_Fire; } }
    public int Ads_Unlock_Level { get { Ensure(); return _Ads_Unlock_Level; } }
    public int FbFans_Unlock_Level { get { Ensure(); return _FbFans_Unlock_Level; } }
    public int ComboHint_Open_Level { get { Ensure(); return _ComboHint_Open_Level; } }
    public int MainUI_Avatar { get { Ensure(); return _MainUI_Avatar; } }

    protected override void Read(TableRow r)
    {
        _MainUI_Play = r.Int("MainUI_Play");
        _MainUI_Mission = r.Int("MainUI_Mission");
        _MainUI_SignIn = r.Int("MainUI_SignIn");
        _MainUI_ExchangeShop = r.Int("MainUI_ExchangeShop");
        _MainUI_SkinShop = r.Int("MainUI_SkinShop");
        _MainUI_DailyChallenge = r.Int("MainUI_DailyChallenge");
        _MainUI_Mail = r.Int("MainUI_Mail");
        _MainUI_Award = r.Int("MainUI_Award");
        _MainUI_Activity = r.Int("MainUI_Activity");
        _Hint_Open_Level = r.Int("Hint_Open_Level");
        _DirectHint_Open_Level = r.Int("DirectHint_Open_Level");
        _MultiHint_Open_Level = r.Int("MultiHint_Open_Level");
        _WatchVideo_Open_Level = r.Int("WatchVideo_Open_Level");
        _MainUI_Unlock_ExchangeShop = r.Int("MainUI_Unlock_ExchangeShop");
        _MainUI_Unlock_SkinShop = r.Int("MainUI_Unlock_SkinShop");
        _MainUI_Unlock_Fire = r.Int("MainUI_Unlock_Fire");
        _Ads_Unlock_Level = r.Int("Ads_Unlock_Level");
        _FbFans_Unlock_Level = r.Int("FbFans_Unlock_Level");
        _ComboHint_Open_Level = r.Int("ComboHint_Open_Level");
        _MainUI_Avatar = r.Int("MainUI_Avatar");
    }
}
