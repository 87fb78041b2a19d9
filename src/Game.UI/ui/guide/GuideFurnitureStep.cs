using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The guide panel's furniture step ("skin"): the map camera moves to the step's skin group, the highlight follows
/// the furniture on screen, and a hold of 0.8 s on it (with the progress ring from 0.1 s on) completes the step and
/// opens the style chooser.
/// </summary>
public static class GuideFurnitureStep
{
    /// <summary>Sets the panel up for the step; the marker's bobbing, when the marker has an icon.</summary>
    public static Tween? Setup(GuideUI panel)
    {
        var guide = panel.guide;
        if (guide == null) return null;
        GuideUI.MapView?.LookSkin(GuideUI.ToInt(guide.args));
        if (panel.tipText != null) panel.tipText.text = LanguageTool.Get(guide.Tip);
        panel.tipContent?.gameObject.SetActive(true);
        panel.skipGuideBtn?.gameObject.SetActive(false);
        var size = new Vector2(100, 100) * guide.MaskRate;
        var highlight = panel.GuideButton;
        if (highlight != null)
        {
            highlight.sizeDelta = size;
            highlight.anchoredPosition = Framework.Utils.Utils.IsIphoneX()
                ? new Vector2(-0.15f * Screen.width, 0.1f * ((Screen.height - 170) / 2))
                : new Vector2(-0.175f * Screen.width, 0.2f * (Screen.height / 2));
        }
        panel.SetTipContentPos();
        panel.targetPos = null;
        var tipIcon = panel.tipIcon;
        if (tipIcon != null && highlight != null)
        {
            tipIcon.gameObject.SetActive(true);
            tipIcon.sizeDelta = highlight.sizeDelta;
            tipIcon.anchoredPosition = highlight.anchoredPosition;
            tipIcon.localEulerAngles = new Vector3(0, 0, -45);
        }
        panel.SetMask();
        panel.rectMask?.SetTarget(highlight);
        Tween? bob = null;
        if (tipIcon?.Find("Icon") is RectTransform icon) bob = GuideUI.Bob(icon);
        if (highlight != null)
        {
            var l = UIEventListener.Get(highlight.gameObject);
            l.onDown = panel.PointDown;
            l.onUp = panel.PointUp;
        }
        return bob;
    }

    /// <summary>Each frame of the step: the highlight follows the furniture's point on screen.</summary>
    public static void Follow(GuideUI panel)
    {
        var guide = panel.guide;
        var highlight = panel.GuideButton;
        if (guide == null || highlight == null) return;
        var cam = GuideUI.MapView?.MapCamera ?? Camera.main;
        var canvas = panel.canvas;
        if (cam != null && canvas != null)
        {
            // the furniture of the step's skin group where the map has it, else the fixed point
            var point = GuideUI.SkinWorldPoint;
            if (GuideUI.MapView is { } map && map.TryGetSkinPoint(GuideUI.ToInt(guide.args), out var onMap)) point = onMap;
            var screen = cam.WorldToScreenPoint(point);
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, new Vector2(screen.X, screen.Y), canvas.worldCamera, out var local))
                highlight.anchoredPosition = local;
        }
        highlight.sizeDelta = new Vector2(100, 100) * guide.MaskRate;
        panel.SetTipContentPos();
        if (panel.tipIcon != null)
        {
            panel.tipIcon.anchoredPosition = highlight.anchoredPosition;
            panel.tipIcon.localEulerAngles = new Vector3(0, 0, -45);
        }
        panel.rectMask?.SetTarget(highlight);
    }

    /// <summary>Unbinds the hold from the highlight; the hold is idle.</summary>
    public static void RemoveLongPress(GuideUI panel)
    {
        if (panel.GuideButton?.GetComponent<UIEventListener>() is { } l)
        {
            l.onDown = null;
            l.onUp = null;
        }
        panel.longPressTime = -1;
    }

    /// <summary>
    /// The hold on the furniture: after 0.1 s the progress panel shows at the pointer and fills over the next 0.7 s;
    /// when the 0.8 s are over the step completes and the style chooser opens.
    /// </summary>
    public static void Tick(GuideUI panel, float dt)
    {
        if (panel.longPressTime <= 0) return;
        panel.longPressTime -= dt;
        if (panel.uiPressPro == null && panel.longPressTime < panel.longPressPro)
            panel.uiPressPro = UIManager.Instance?.ShowUI(GuideUI.LongPressPanel, Input.pointerPosition);
        if (panel.uiPressPro != null)
            GuideUI.MapView?.SetPressProgress(panel.uiPressPro, (panel.longPressPro - panel.longPressTime) / panel.longPressPro);
        if (panel.longPressTime < 0)
        {
            panel.longPressTime = -1;
            HidePressPro(panel);
            // the step is over: the panel leaves so its tip and marker do not stand over the style chooser
            UIManager.Instance?.HideUI(GuideMananger.GuidePanel, false);
            GuideMananger.Instance.CompleteStep();
            UIManager.Instance?.ShowUI(GuideUI.SetSkinPanel, GuideUI.ToInt(panel.guide?.args));
        }
    }

    /// <summary>Hides the progress panel, when it shows.</summary>
    public static void HidePressPro(GuideUI panel)
    {
        if (panel.uiPressPro != null) UIManager.Instance?.HideUI(panel.uiPressPro, false);
        panel.uiPressPro = null;
    }
}
