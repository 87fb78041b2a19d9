using EventUtil;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The fan page's side button: past the fan page's unlock level, shown while the fan page's visit is unpaid; a tap
/// opens "UIFbFans". Once the visit has paid ("OnFollowFbFans") it slides out.
/// </summary>
public class SideButtonFbFans : BaseSideButton
{
    [NotCopied] private bool _listening;

    private static FBFansLogic? Logic => ActivityManager.Instance.Member(ActivityManager.FbFansLogicName) as FBFansLogic;

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnFollowFbFans, OnFollowFbFans);
    }

    private void OnFollowFbFans()
    {
        if (!this.IsDestroyed) SetVisible(false, false);
    }

    public override int UnLockLevel() => Table.UnlockConfig.FbFans_Unlock_Level;

    public override bool IsEnable() => Logic?.IsButtonEnabled() ?? false;

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIFbFans);
    }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener(EventKey.OnFollowFbFans, OnFollowFbFans);
    }
}
