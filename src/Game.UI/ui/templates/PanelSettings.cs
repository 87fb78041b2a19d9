using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Reads a panel's settings from its template descriptor into the panel: the <see cref="UIDetail"/>, the top-bar
/// choice and the animation. Keys (all optional, the defaults of the records otherwise):
/// "layer", "hideType", "enableMuti", "hideMaskBg", "clickMaskBgHide", "playDefaultEntrySound", "playDefaultExitSound",
/// "topBar" (flags), "showSetBtn", "ignoreControlTopBar", "animationType", "buildInAnimation", "showAnimation",
/// "hideAnimation", "enterTime", "exitTime", "easeType", "enterEase", "exitEase".
/// </summary>
public static class PanelSettings
{
    /// <summary>A panel template's root: a full-screen rect named after the panel with the panel component and its settings.</summary>
    public static T Root<T>(string name, TemplateDescriptor d, out RectTransform root) where T : BaseUI
    {
        root = UIKit.PanelRoot(name);
        var panel = root.gameObject.AddComponent<T>();
        Apply(panel, d);
        return panel;
    }

    public static void Apply(BaseUI panel, TemplateDescriptor d)
    {
        var ui = panel.m_UIDetail ??= new UIDetail();
        ui.LayerType = d.GetEnum("layer", ui.LayerType);
        ui.HideType = d.GetEnum("hideType", ui.HideType);
        ui.m_EnableMuti = d.GetBool("enableMuti", ui.m_EnableMuti);
        ui.m_HideMaskBg = d.GetBool("hideMaskBg", ui.m_HideMaskBg);
        ui.m_ClickMaskBgHide = d.GetBool("clickMaskBgHide", ui.m_ClickMaskBgHide);
        ui.m_PlayDefaultEntrySound = d.GetBool("playDefaultEntrySound", ui.m_PlayDefaultEntrySound);
        ui.m_PlayDefaultExitSound = d.GetBool("playDefaultExitSound", ui.m_PlayDefaultExitSound);
        panel.m_TopBarType = d.GetEnum("topBar", panel.m_TopBarType);
        panel.ShowSetBtn = d.GetBool("showSetBtn", panel.ShowSetBtn);
        panel.IgnoreControlTopBar = d.GetBool("ignoreControlTopBar", panel.IgnoreControlTopBar);
        var a = panel.m_AnimationDetail ??= new UIAnimatioinDetail();
        a.m_AnimationType = d.GetEnum("animationType", a.m_AnimationType);
        a.m_BuildInAnimation = d.GetEnum("buildInAnimation", a.m_BuildInAnimation);
        a.m_ShowAnimationStyle = d.GetEnum("showAnimation", a.m_ShowAnimationStyle);
        a.m_HideAnimationStyle = d.GetEnum("hideAnimation", a.m_HideAnimationStyle);
        a.m_EnterTime = d.GetFloat("enterTime", a.m_EnterTime);
        a.m_ExitTime = d.GetFloat("exitTime", a.m_ExitTime);
        a.m_EaseType = d.GetEnum("easeType", a.m_EaseType);
        a.m_EnterEaseType = d.GetEnum("enterEase", a.m_EnterEaseType);
        a.m_ExitEaseType = d.GetEnum("exitEase", a.m_ExitEaseType);
    }
}
