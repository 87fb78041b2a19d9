using EventUtil;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The daily sign-in's button, the only way into the sign-in window: shown while the server offers today's sign-in
/// and no sign-in of this run has paid; it slides out when a sign-in pays and whenever it becomes active with nothing
/// to sign. A tap opens the window when the network is reachable and a server time is known, else the untitled
/// network notice.
/// </summary>
public class SideButtonDailySignIn : BaseSideButton
{
    public const string NoticeTextId = "Net_Problem_Tips", NoticeButtonId = "Button_ok";

    [NotCopied] private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnAddSignReward, OnSignReward);
    }

    private void OnSignReward() => SetVisible(false, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_bIsInit && !CanSign()) SetVisible(false, false);
    }

    private static bool CanSign() => ServerDataManager.Instance.signinInfo.canSign();

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_SignIn;

    public override bool IsEnable() => !ActivityManager.Instance.SkinShopLogic.IsGetAdAward && CanSign();

    public override void OnPointerClick(GameObject mainObject)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        var ui = UIManager.Instance;
        if (ui == null) return;
        var reachable = DeviceInfoProvider.internetReachability != NetworkReachability.NotReachable;
        if ((reachable && SystemClock.ServerTime >= 100) || ui.IsUIVisible(UIModuleEnum.UICommonTipWithTitle))
        {
            ui.ShowUI(UIModuleEnum.UIDailySign);
            return;
        }
        ui.ShowUI(UIModuleEnum.UICommonTipWithTitle, "", LanguageTool.Get(NoticeTextId), LanguageTool.Get(NoticeButtonId));
    }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener(EventKey.OnAddSignReward, OnSignReward);
    }
}
