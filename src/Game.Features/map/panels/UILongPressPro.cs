/*
 * Displays a fill ring at a screen position and plays a sound while it is visible. InitData stores
 * the position and empties the ring, then OnShowBegin places it and starts the sound, which
 * OnHideEnd stops. Nothing here measures time: the fill changes only when SetPro is called.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The progress ring over the finger during a long press on a map object; shown with the screen position.</summary>
public class UILongPressPro : BaseUI
{
    public const string PanelName = "UILongPressPro";

    /// <summary>The ring whose fill shows the progress.</summary>
    public Image? pro;
    [NotCopied] public Vector2 screenPos;
    [NotCopied] public AudioSource? audio;

    /// <summary>The fill last set.</summary>
    [NotCopied] public float Progress;

    public override void InitData(object?[]? objs)
    {
        // Without a Vector2 as first argument the previous position stays, while the fill is reset
        // either way.
        if (objs is { Length: > 0 } && objs[0] is Vector2 p) screenPos = p;
        SetPro(0);
    }

    public override void OnShowBegin()
    {
        var canvas = UIManager.Instance?.GetCanvas();
        // Screen coordinates are converted to the canvas's local space before use; if any part of
        // the condition fails, the ring stays where it was.
        if (canvas != null && m_MainObj?.transform is RectTransform rt &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.transform, screenPos, canvas.EventCamera, out var local))
            rt.anchoredPosition = local;
        // The source is kept so that OnHideEnd can stop this very sound.
        audio = SoundPlay.PlaySFX(Table.Sound.sfx_longpress ?? "");
    }

    public override void OnHideEnd()
    {
        SoundPlay.StopSFX(audio);
        audio = null;
    }

    /// <summary>The ring's fill from 0 to 1.</summary>
    public void SetPro(float amount)
    {
        Progress = amount;
        if (pro != null) pro.fillAmount = amount;
    }

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UILongPressPro>(PanelName, d, out var root);
        var holder = UIKit.Rect("Ring", root);
        // With both anchors on one point, sizeDelta is the ring's actual size, 150 by 150.
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 0.5f);
        holder.sizeDelta = new Vector2(150, 150);
        var back = UIKit.Image(holder, "Back", UIKit.CircleSprite, new Color(0, 0, 0, 0.35f));
        UIKit.Around(back.rectTransform, 0);
        var ring = UIKit.Image(holder, "Pro", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Around(ring.rectTransform, 12);
        // fillAmount only has a visible effect on a filled image; with the radial method, 0.25
        // draws a quarter of the circle.
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillAmount = 0;
        panel.pro = ring;
        panel.m_MainObj = holder.gameObject;
        return root.gameObject;
    }
}
