using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The fan-page offer, held by the activity hub: on entering "Main" it queues "UIFbFans" once a UTC day while
/// <see cref="IsCanShow"/> holds; after the go button, a return from the background strictly later than
/// <c>TableFbFans.StayTime</c> pays <c>FollowAward</c> once and fires "OnFollowFbFans". One return decides.
/// </summary>
public class FBFansLogic
{
    public const string Panel = "UIFbFans", MainScene = "Main";

    /// <summary>The go button was pressed since the last return.</summary>
    public bool isClickFbFansBtn;

    /// <summary>When the game last went to the background after the go button (epoch seconds).</summary>
    public int outTimeStamp;

    /// <summary>Seconds away at the last return after the go button.</summary>
    public int stayTime;

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Starts listening to the home entries and to the game leaving and coming back.</summary>
    public void Init()
    {
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, OnSceneLoaded);
        EventDispatcher.AddEventListener(EventKey.OnOutGame, OnOutGame);
        EventDispatcher.AddEventListener(EventKey.OnBackGame, OnBackGame);
    }

    /// <summary>Whether the fan page may be offered now (once a UTC day, up to the table's count).</summary>
    public bool IsCanShow()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return false;
        var row = Table.FbFans.Head();
        if (row == null) return false;
        var ok = SocialPromptRules.FansCanShow(user.FollowFbFans, Table.UnlockConfig.FbFans_Unlock_Level, user.Level,
            user.FbFansRemindTime, user.FbFansShowNum, row.ShowNum, SystemClock.Now, out var warning);
        if (warning != null) DebugUtil.LogWarning(warning);
        return ok;
    }

    /// <summary>
    /// Whether the fan page's side button is offered: while the visit is unpaid and the player is past the unlock
    /// level. The daily and count limits pace only the automatic offer, so the button is there on the day of the offer
    /// and slides out when the visit pays.
    /// </summary>
    public bool IsButtonEnabled()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) || Table.FbFans.Head() == null) return false;
        return SocialPromptRules.FansCanShow(user.FollowFbFans, Table.UnlockConfig.FbFans_Unlock_Level, user.Level, 0, 0, 1, SystemClock.Now, out _);
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName != MainScene || !IsCanShow()) return;
        var user = StorageManager.Instance.GetStorage<StorageUserInfo>();
        user.FbFansRemindTime = SystemClock.Now;
        user.FbFansShowNum++;
        Screens.QueueLast(Panel);
    }

    /// <summary>The go button of "UIFbFans" was pressed: the next return decides the reward.</summary>
    public void ClickGo() => isClickFbFansBtn = true;

    /// <summary>The go button of "UIFbFans": logs it, marks the press and opens the fan page in the browser.</summary>
    public void GoToFanPage()
    {
        DebugUtil.Log("fbFans click go button");
        ClickGo();
        PromptPages.OpenFanPage(Table.FbFans.Head()?.FbFansUrl);
    }

    /// <summary>The game went to the background.</summary>
    public void OnOutGame()
    {
        if (isClickFbFansBtn) outTimeStamp = SystemClock.Now;
    }

    /// <summary>The game came back: pays when it stayed away strictly longer than the stay time after the go button.</summary>
    public void OnBackGame()
    {
        if (!isClickFbFansBtn) return;
        isClickFbFansBtn = false;
        var now = SystemClock.Now;
        stayTime = now - outTimeStamp;
        var row = Table.FbFans.Head();
        if (row == null || !SocialPromptRules.FansVisitPays(now, outTimeStamp, row.StayTime)) return;
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) || user.FollowFbFans) return;
        // the mark and the goods change in one main-thread step, so the next save holds both or neither
        user.FollowFbFans = true;
        var action = Const.FormatAction(DataAction.FbConcern);
        foreach (var goods in row.FollowAward) DataManager.Instance.userInfo.ChangeGoodsCount(goods, action);
        Screens.HidePanel(Panel);
        Screens.ShowRewards(row.FollowAward, "AWARD");
        EventDispatcher.TriggerEvent(EventKey.OnFollowFbFans);
    }
}
