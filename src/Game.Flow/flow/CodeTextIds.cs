namespace Framework.Tables;

/// <summary>
/// The text ids the game's code asks the text service for, besides those the tables name: the content check finds a
/// text for each in English, German and Chinese, and a test reads the sources to keep the list complete.
/// </summary>
public static class CodeTextIds
{
    public static readonly string[] All =
    {
        "ABDownload_Content", "ABDownload_Title", "AWARD", "DAILY AWARD", "bindFbAward", "Btn_SkipDialog", "button_Cancel", "button_Close", "Button_No",
        "Button_ok", "button_Retry", "Combo_Reward", "Condition_Level", "Condition_Level_01", "Condition_Skin",
        "Condition_Task", "Data_Choose_Content", "Data_Choose_Title", "Data_Local", "Data_Server", "Dev_LanguageKey",
        "Dictionary_Bonus", "Dictionary_NoMeaning", "Dictionary_Title", "Email_Us", "ExitGame_Hint",
        "ExtraWord_Dictionary", "ExtraWord_Title", "ExtraWordAward_Claim", "ExtraWordAward_Double",
        "ExtraWordAward_Tip", "ExtraWordAward_Title", "FinishRoom_Tip", "FinishRoom_Title", "FinishTask_Left",
        "FinishTask_Tip", "FinishTask_Title", "Game_Name", "Game_Start", "GameWin_HardAward", "GameWin_Home",
        "GameWin_Next", "GameWin_Tap", "GameWin_Title", "GM", "GO_Setting_OpenPush", "Guide_15", "Guide_16", "Hard_Level",
        "Hard_Level_Name", "HelpTip_Text", "HelpTip_Title", "Internet Not Reachable", "Loading_Login",
        "Loading_LoginEnd", "Login_CutsceneTest", "Login_Facebook", "Login_FacebookConnected", "Login_Welcome",
        "logoutFbTip", "Mail_Delete", "Mail_Empty", "Mail_Get", "Mail_List_Title", "Mail_New", "Name_wrong", "Net_Problem_Tips", "No ads", "Normal_Level", "Normal_Level_Name",
        "NotEnough_ACoin_Content02", "NotEnough_Coin_Content", "NotEnough_Coin_Content02", "NotEnough_Play",
        "NotEnough_star_Tip", "Play_ContinueCombo", "Play_Level", "PlaySetting_Help", "PlaySetting_Home",
        "PlaySetting_Music", "PlaySetting_Notify", "PlaySetting_Sound", "PlaySetting_Title", "Preview_Return",
        "Rank_No_Network", "Recharge_Title", "Reset01", "Reward_TapToOpen", "Reward_Title01", "Reward_Title02", "SetName_Title",
        "Setting_Help", "Setting_Logout", "Setting_Music", "Setting_Notification", "Setting_Off", "Setting_On",
        "Setting_Profile", "Setting_Rename", "Setting_Sound", "Setting_Title", "Shop_Soon", "Shop_Title", "suiji_02",
        "Task_Finish", "Task_Title", "TaskAds_Free", "TaskTip_New", "Thanksgiving_19", "tiaozhan_3", "Time_Day",
        "Tips_Locked", "Tips_Title", "UI_Data_Tips_Content", "UI_Data_Tips_Title", "UI_GameLogin_FBLoginError",
        "UI_GameLogin_MailFallback", "unlock_2", "Unlock_3", "unlockSkin_Content", "Update_Content", "Wait_Task",
        "Wait_Title",
        // purchases and the payment stand-in's sandbox checkout
        "Recharge_Content", "Recharge_Pending_Content", "Recharge_Success_Title", "Sandbox_Approve", "Sandbox_Checkout_Title",
        "Sandbox_Decline", "Sandbox_Lose", "Sandbox_Pending",
        // the furniture suits
        "guankatishi_01", "Skin_Drop_Title1", "Skin_Drop_Title4", "Skin_Drop_Title5", "Skin_Drop_Title6", "Skin_Drop_Title9",
        "UI_Furniture_CurLevel", "UI_Furniture_CurLevel1", "UI_Furniture_Place", "UI_FurnitureSuits_Title", "UI_GainNewFurniture_Title",
        // the skin shop, its purchase confirmation and the exchange-shop button
        "Lock_Tips", "NotEnough_Flower_Title", "NotEnough_money_Content", "NotEnough_money_Title", "skinShop_already_have",
        "skinShop_in_use", "skinShop_lock", "skinShop_owned", "SkinShop_Tab_Flower", "SkinShop_Tab_Suit", "SkinShop_Title",
        // the style chooser's video offer and the map's edit mode
        "EditSkin_Return", "Skin_WatchAd", "Video_Title",
        // the reward wheels, the roster and the album
        "Npc_Title", "Photo_Lock", "Photo_Title", "reward_id_2", "Wheel_Chapter_Title", "Wheel_Room_Title", "Wheel_Start",
        // the ball race
        "UI_Ball_Event_End", "UI_Ball_HelpTip", "UI_Ball_MustSelectOne", "UI_Ball_Notify_ButtonText", "UI_Ball_Notify_Title",
        "UI_Ball_Play", "UI_Ball_Race_Title", "UI_Ball_Select_Confirm", "UI_Ball_Select_Title",
        // the currency tips
        "CurrencyTips_ACoin", "CurrencyTips_Flower", "CurrencyTips_PiggyBank", "CurrencyTips_Star",
        // the flower ranking's panel and reward mail
        "AlreadyGetAward", "Rank_HelpTip", "Rank_Mail_Content", "Rank_Mail_Sender", "Rank_Mail_Title", "Rank_MyRank",
        // the costume list's marks
        "Avatar_Mark_Hot", "Avatar_Mark_New",
        // the daily challenge's window, day cells and announcement
        "TODAY", "tiaozhan_1", "tiaozhan_2", "tiaozhan_6", "tiaozhan_7", "tiaozhan_8",
        // the accumulation panel
        "Accumulation_Preview",
        // the paid story package's purchase panel and its reminder
        "PaidCutScene_Watch", "PaidCutScene_Remind_Title", "PaidCutScene_Remind_Content", "PaidCutScene_Remind_Btn",
        // the magic contest's stage titles, goal texts and buttons
        "Magic_Part_01", "Magic_Part_02", "Magic_Part_03", "Magic_Part_04", "Magic_Part_05", "Magic_01", "Magic_02", "Magic_03",
        "Magic_04", "Magic_05", "Magic_06", "Magic_07", "Magic_08", "Magic_09", "Magic_10", "Magic_GotoTask", "Button_play",
        // the shop's tabs and cells and the currency purchase confirmation
        "ConfirmBuy_Title", "Shop_Best", "Shop_NoAds_Active", "Shop_NoAds_Desc", "Shop_Story", "Shop_Story_Detail", "Shop_Tab_Coin",
        "Shop_Tab_Gift", "Shop_Tab_Green", "Store_NoAds",
        // the daily puzzle's calendar, its crown track, its win panel and the new-day pop-up
        "DailyPuzzle_Title", "DailyPuzzle_Play", "DailyPuzzle_Crowns", "pop_3", "NewDay_Title", "DailyPuzzle_Solved",
        "DailyPuzzle_Continue", "DailyPuzzle_Tomorrow",
        // the local notifications: the reminder, the task notice, the permission prompt and the in-window notice
        "levelAnswerPushTitle", "levelAnswerPushContent", "endBuildTitle", "endBuildContent", "LocalNotification_Title",
        "LocalNotification_Content", "LocalNotification_Yes", "LocalNotification_No", "LocalNotification_Toast_Tip",
        // the social binding, the fan page, the rating prompts and the social stand-in's sign-in window
        "bindFbErrorTip", "Facebook_Content_01", "Facebook_Content_02", "Facebook_Button", "BindFb_Title", "BindFb_Button",
        "FbFans_Title", "FbFans_Content", "FbFans_Go", "Rate_Title", "Rate_Content", "Rate_Go", "Rate_Later", "RateBack_Title",
        "RateBack_Content", "Social_Login_Title", "Social_Login_Content", "Social_Login_Approve", "Social_Login_Cancel",
        // the limited gift's panel and the festival offer's panel
        "LimitGift_Tip", "FestivalGift_Title", "FestivalGift_Content", "FestivalGift_Preview",
        // the trade panel's get button and its node states (each the id of a further text)
        "Trade_Get", "Thanksgiving_15", "Thanksgiving_16", "Thanksgiving_17",
        // the piggy bank's panel and side button
        "Piggy_Title", "Piggy_Button", "Piggy_full",
        // the sales cart's shop: its title, the recommended slot's mark, the sold-out mark and tip
        "SalesCart_Title", "SalesCart_Recommend", "SalesCart_SoldOut", "Fanmaiche_03", "Event Ended",
        // the rewarded offers: the in-level ad skill's flight and the high-value offer's panel
        "Video_Item", "PreciousAds_Title", "PreciousAds_Text", "PreciousAds_NoThanks",
        // the theme panel: a row's level, its price, the end of the levels and the reward box's title
        "Thanksgiving_02", "Thanksgiving_03", "Thanksgiving_19", "CHAPTER AWARD", "skinShop_owned",
    };
}
