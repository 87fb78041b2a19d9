using Engine.Animation;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The new-day pop-up "UINewDay": a one-shot skeletal clip "appear" with its sound. The panel's entrance is the clip;
/// when it ends the show completes and the panel hides itself. Without a skeleton the panel hides at once.
/// </summary>
public class UINewDay : BaseUI
{
    public const string PanelName = UIModuleEnum.UINewDay;

    public SkeletonGraphic? skeleton;

    public string animAppear = "appear";
    [NotCopied] public Action? animCallback;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        SoundPlay.PlaySFX(Table.Sound.sfx_newday ?? "");
        if (skeleton != null && skeleton.skeletonDataAsset != null) skeleton.Initialize(true);
    }

    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        var state = skeleton != null && skeleton.IsValid ? skeleton.AnimationState : null;
        if (state == null)
        {
            callBack?.Invoke();
            Hide(true);
            return;
        }
        if (!isEnter)
        {
            callBack?.Invoke();
            return;
        }
        animCallback = callBack;
        var entry = state.SetAnimation(0, animAppear, false);
        entry.Complete += AnimFinishCallBack;
    }

    /// <summary>The clip has ended: the stored continuation runs once, then the panel hides.</summary>
    public void AnimFinishCallBack(TrackEntry entry)
    {
        if (animCallback == null) return;
        var callBack = animCallback;
        animCallback = null;
        callBack();
        Hide(false);
    }
}
