using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>Sizes a background image to cover the screen, designed for the 720 × 1280 portrait reference.</summary>
public class BgScreenFit : MonoBehaviour
{
    public Vector2 m_TargetResolution = new(720, 1280);
    public RectTransform? m_RectTrans;

    protected override void Start()
    {
        m_RectTrans ??= transform as RectTransform;
        if (m_RectTrans == null) return;
        m_RectTrans.sizeDelta = FitSize(m_RectTrans.rect.size, m_TargetResolution, Screen.width, Screen.height);
    }

    /// <summary>The size a rect of <paramref name="size"/> takes on a screen of the given pixels.</summary>
    public static Vector2 FitSize(Vector2 size, Vector2 target, float screenWidth, float screenHeight)
    {
        var w = size.X;
        var h = size.Y;
        var r = screenHeight / screenWidth;
        if (r > h / w) return new Vector2(w * (target.X / target.Y) * r, target.X * r);
        return new Vector2(target.Y / r, h * (target.Y / r) / w);
    }
}

/// <summary>Stretches its object along one axis so that the reference layout fills screens of other shapes.</summary>
public class ScaleFit : MonoBehaviour
{
    protected override void Start() => transform.localScale = FitScale(Screen.width, Screen.height);

    /// <summary>The scale for a screen: wide screens (height under twice the width) stretch across, tall ones upwards.</summary>
    public static Vector3 FitScale(int screenWidth, int screenHeight)
    {
        var q = screenHeight / screenWidth;
        if (q < 2) return new Vector3(1280f / screenHeight * screenWidth / 720f, 1, 1);
        return new Vector3(1, 720f / screenWidth * screenHeight / 1280f, 1);
    }
}

/// <summary>Decides whether the gesture recogniser reports gestures that start over UI elements.</summary>
public class UICompatibility : MonoBehaviour
{
    public void SetCompatibility(bool value) => Gestures.uiCompatibility = value;
}

/// <summary>A development aid: simulates a screen notch, so panels that move their top elements down can be checked.</summary>
public static class ChinScreenSimulate
{
    public const string OverlayName = "UISimulateNotch";

    public static void OpenSimulate()
    {
        DataManager.Instance.SimulateChinScreen = true;
        var manager = UIManager.Instance;
        if (manager != null && (manager.transform is RectTransform || manager.GetCanvas() != null)) CreateSimulateUI();
    }

    /// <summary>Creates the notch overlay once: a black 328 × 80 bar at the top centre of the screen.</summary>
    public static void CreateSimulateUI()
    {
        if (GameObject.Find(OverlayName) != null) return;
        var root = new GameObject(OverlayName, typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var notch = new GameObject("Notch", typeof(RectTransform)) { layer = root.layer };
        notch.transform.SetParent(root.transform, false);
        var img = notch.AddComponent<Image>();
        img.color = Color.black;
        img.raycastTarget = false;
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(328, 80);
    }
}

/// <summary>
/// The double back press: the first press of the back key shows a hint that fades away; a second press while it is
/// still fading quits the game. The hint reads the text "ExitGame_Hint" in the player's language (the Chinese text
/// where the table cannot be read).
/// </summary>
public class ExitGame : MonoBehaviour
{
    public const string HintText = "再次按下返回键退出游戏";
    public const string HintTextId = "ExitGame_Hint";
    public const int HintFontSize = 27;
    /// <summary>Below this opacity the hint is gone and the next press starts over.</summary>
    public const float VisibleAlpha = 0.00784313725490196f;

    public Text? ExitMessageObj;
    public float fadingSpeed = 0.5f;
    public bool fading;
    public float startFadingTimep;
    public Color originalColor;
    public Color transparentColor;

    protected override void Start()
    {
        ExitMessageObj ??= GetComponent<Text>();
        if (ExitMessageObj == null) return;
        originalColor = ExitMessageObj.color;
        transparentColor = originalColor.WithAlpha(0);
        ExitMessageObj.fontSize = HintFontSize;
        ExitMessageObj.text = Hint();
        ExitMessageObj.color = transparentColor;
    }

    /// <summary>The hint in the current language.</summary>
    public static string Hint() => LanguageTool.GetOr(HintTextId, HintText);

    /// <summary>A press of the back key: quits while the hint still shows, otherwise shows the hint.</summary>
    public void OnBackPressed()
    {
        if (ExitMessageObj == null) return;
        if (startFadingTimep != 0)
        {
            Application.Quit("the back key was pressed twice");
            return;
        }
        // the language may have changed since the last hint
        ExitMessageObj.text = Hint();
        ExitMessageObj.color = originalColor;
        startFadingTimep = Time.time;
        fading = true;
    }

    protected override void Update()
    {
        if (ExitMessageObj == null) return;
        if (Input.GetKeyDown(KeyCode.Escape)) OnBackPressed();
        if (!fading) return;
        var c = Color.Lerp(originalColor, transparentColor, (Time.time - startFadingTimep) * fadingSpeed);
        ExitMessageObj.color = c;
        if (c.a < VisibleAlpha)
        {
            ExitMessageObj.color = transparentColor;
            startFadingTimep = 0;
            fading = false;
        }
    }
}
