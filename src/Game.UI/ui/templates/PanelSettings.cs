using Engine.Rendering;
using System.Numerics;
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

    /// <summary>
    /// A dialog's template root (<see cref="Root{T}"/>) with its body: a cream panel of <paramref name="size"/> in the
    /// middle of the screen ("Body"), which is the panel's main object.
    /// </summary>
    public static T Dialog<T>(string name, TemplateDescriptor d, Vector2 size, out RectTransform root, out RectTransform body) where T : BaseUI
    {
        var panel = Root<T>(name, d, out root);
        body = UIKit.Panel(root, "Body", size);
        panel.m_MainObj = body.gameObject;
        return panel;
    }

    /// <summary>
    /// A dialog over a full-screen backdrop that takes every touch ("Bg", the panel's main object), with its cream body
    /// of <paramref name="size"/> on it ("Body"), which keeps the touches that land on it from reaching the backdrop.
    /// </summary>
    public static T BackdropDialog<T>(string name, TemplateDescriptor d, Vector2 size, out RectTransform root, out RectTransform body) where T : BaseUI
    {
        var panel = Root<T>(name, d, out root);
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, Color.clear, true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;
        body = UIKit.Panel(main.transform, "Body", size);
        UIKit.TouchArea(body);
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
