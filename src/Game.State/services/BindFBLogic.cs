using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The social-account binding offer, held by the activity hub: after a cutscene or the closing of the task panel it
/// queues "UIBindFaceBook" once a UTC day while <see cref="IsCanShow"/> holds; "FB_Bind_Sucess" pays
/// <c>TableBindFb.BindAward</c>, "FB_Bind_Error" offers a retry.
/// </summary>
public class BindFBLogic
{
    public const string Panel = "UIBindFaceBook", ConfirmPanel = "Tips/UIConfirmTips";
    public const string ErrorText = "bindFbErrorTip", RetryText = "button_Retry", CloseText = "button_Close";
    public const string AwardText = "bindFbAward";

    /// <summary>Starts the binding with the account manager; the game's account manager once wired.</summary>
    public static Action StartBind { get; set; } = () => LoginManager.Instance.BindFB(false, null);

    /// <summary>
    /// Opens the confirm dialog (text id, ok text id, cancel text id, ok, cancel); without the game's screens it logs
    /// the text and offers nothing.
    /// </summary>
    public static Action<string, string, string, Action, Action> Confirm { get; set; }
        = (text, _, _, _, _) => DebugUtil.LogWarning("no confirm dialog for " + text);

    private static IActivityScreens Screens => BaseActivityLogic.Screens;

    /// <summary>Starts listening to the cutscene ends, the task panel's closing and the binding's outcome.</summary>
    public void Init()
    {
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, _ => ShowBindFbUI());
        EventDispatcher.AddEventListener(EventKey.OnHideTaskManual, OnTaskPanelClosed);
        EventDispatcher.AddEventListener(EventKey.FB_Bind_Sucess, OnBindSuccess);
        EventDispatcher.AddEventListener(EventKey.FB_Bind_Error, OnBindError);
    }

    /// <summary>Whether the binding may be offered now.</summary>
    public bool IsCanShow()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)
            || !StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account)) return false;
        var row = Table.BindFb.Head();
        if (row == null) return false;
        var ok = SocialPromptRules.BindCanShow(account.FbId, DataManager.Instance.taskInfo.TaskIsFinshed(row.TaskLimit),
            user.BindFbRemindTime, user.BindFBShowNum, row.ShowNum, SystemClock.Now, out var warning);
        if (warning != null) DebugUtil.LogWarning(warning);
        return ok;
    }

    /// <summary>Whether the offer was shown on today's UTC date.</summary>
    public bool IsTriggerToday()
    {
        var last = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user.BindFbRemindTime : 0;
        if (!SocialPromptRules.IsSameUtcDay(SystemClock.Now, last)) return false;
        DebugUtil.LogWarning("today already show bind fb ");
        return true;
    }

    /// <summary>Queues the offer when it may be shown, counting it; it shows with the queue's next pop-up.</summary>
    public void ShowBindFbUI() => Offer(false);

    // the player closed the task panel on the home: nothing else is coming that would let the queue go on, so the
    // offer asks for it
    private void OnTaskPanelClosed() => Offer(true);

    private void Offer(bool showNow)
    {
        if (!IsCanShow()) return;
        var user = StorageManager.Instance.GetStorage<StorageUserInfo>();
        user.BindFbRemindTime = SystemClock.Now;
        user.BindFBShowNum++;
        if (showNow) Screens.QueueLastAndShow(Panel);
        else Screens.QueueLast(Panel);
    }

    private void OnBindSuccess()
    {
        Screens.HidePanel(Panel);
        var row = Table.BindFb.Head();
        if (row == null) return;
        var action = Const.FormatAction(DataAction.FbBind);
        foreach (var goods in row.BindAward) DataManager.Instance.userInfo.ChangeGoodsCount(goods, action);
        Screens.ShowRewards(row.BindAward, "AWARD");
    }

    private void OnBindError()
        => Confirm(ErrorText, RetryText, CloseText, () => StartBind(), () => Screens.HidePanel(ConfirmPanel));
}
