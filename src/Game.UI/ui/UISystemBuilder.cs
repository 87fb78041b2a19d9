using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Builds the UI manager's scene objects in the first scene: the UI camera (orthographic, 10 world units high), the
/// main canvas with its five layer parents, the dimmed background, the back-press hint, the network-wait and input
/// blockers, and the event system; then the UI manager, the animation control and the common UI logic on the root.
/// </summary>
public static class UISystemBuilder
{
    public const string RootName = "UISystem";

    /// <summary>The dimmed background's colour at full opacity (it shows at 0.6).</summary>
    public static readonly Color DimColour = new(0.13f, 0.09f, 0.06f, 0f);

    public static UIManager Build()
    {
        if (UIManager.Instance != null) return UIManager.Instance;
        var ui = UICanvasSetup.CreateCameraCanvas(null, RootName);
        var system = ui.System;
        var cam = ui.Camera;
        var canvas = ui.Canvas;
        var canvasGo = canvas.gameObject;
        var root = canvasGo.transform;

        foreach (var layer in new[] { UILayer.MAP, UILayer.COMMON, UILayer.TIPS, UILayer.TOAST, UILayer.GUIDE })
            UIKit.Rect(UIManager.LayerNames[layer], root).Stretch();

        var dim = UIKit.Blocker(root.Find(UIManager.LayerNames[UILayer.COMMON])!, "MaskBg", DimColour);
        dim.gameObject.SetActive(false);
        dim.gameObject.AddComponent<UIMaskPanelControl>();

        var hint = UIKit.Label(root, "ExitMessage", "", ExitGame.HintFontSize, Palette.Wood);
        UIKit.Place(hint.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(680, 60));
        // the game's face draws the Latin hints and falls back to the CJK face for the Chinese one
        var outline = hint.gameObject.AddComponent<Outline>();
        outline.effectColor = Palette.Cream;
        outline.effectDistance = new Vector2(2, -2);
        hint.gameObject.AddComponent<ExitGame>().ExitMessageObj = hint;

        var net = UIKit.Blocker(root, "NetMaskEventPanel", new Color(0, 0, 0, 0.15f));
        var spinner = UIKit.Rect("Waiting", net.transform);
        UIKit.Place(spinner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 60));
        for (var i = 0; i < 3; i++)
        {
            var dot = UIKit.Image(spinner, "Dot" + i, UIKit.CircleSprite, Palette.Gold);
            UIKit.Place(dot.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-50 + 50 * i, 0), new Vector2(32, 32));
        }
        net.gameObject.SetActive(false);
        var mask = UIKit.Blocker(root, "MaskEventPanel");
        mask.gameObject.SetActive(false);

        if (EventSystem.current == null)
        {
            var es = new GameObject("EventSystem");
            es.transform.SetParent(system.transform, false);
            es.AddComponent<EventSystem>();
        }

        system.AddComponent<UIAnimationControl>();
        system.AddComponent<UICommonLogic>();
        return system.AddComponent<UIManager>();
    }
}
