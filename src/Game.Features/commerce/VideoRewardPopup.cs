using EventUtil;
using Framework.Tables;

/// <summary>
/// The reward pop-up of a watched video, titled with "Video_Title". Shown over a level, the level's coin bar comes
/// back when the pop-up has hidden (no panel over a level decides the top bar).
/// </summary>
public static class VideoRewardPopup
{
    /// <summary>Shows the goods; <paramref name="onOk"/> runs on its OK, or at once when no pop-up could be shown.</summary>
    public static UIGetReward? Show(List<Triangle<int, int, int>> reward, Action? onOk = null)
    {
        var popup = UIManager.Instance?.ShowUI(UIModuleEnum.UIGetReward, reward, LanguageTool.Get(AdPreciousManager.RewardTitle)) as UIGetReward;
        if (onOk != null)
        {
            if (popup?.m_OkBtn != null) popup.m_OkBtn.onClick.AddListener(() => onOk());
            else onOk();
        }
        if (popup != null && InLevel)
        {
            void Hidden(BaseUI panel)
            {
                if (panel != popup) return;
                EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, Hidden);
                // the top bar follows the panels at the end of this frame; the coins come back after that
                CommonUtil.DelayCall(0, () =>
                {
                    if (InLevel) UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
                });
            }
            EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, Hidden);
        }
        return popup;
    }

    private static bool InLevel => LevelManager.Instance?.CurBasePlay is { } play && !play.IsDestroyed && play.gameObject.activeInHierarchy;
}
