using System.Globalization;
using System.Numerics;
using com.ambrel.sdk;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The sandbox ad that the advertising SDK's desktop stand-in draws over the whole window, above every panel and
/// mask, as a phone's ad covers the game: "Sandbox ad", the placement, the seconds left and a close button. It takes
/// every touch while it shows and goes away once the stand-in has no ad on screen.
/// </summary>
public class UISandboxAd : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/Shop/UISandboxAd";
    public const string NodeName = "UISandboxAd";

    public Text? titleText, placementText, countText;
    public Button? closeBtn;

    private AmbrelDesktopSdk? _sdk;
    private int _shownSeconds = -1;

    /// <summary>Draws the stand-in's ad on screen; nothing when there is no canvas or template (the ad still runs and closes).</summary>
    public static void Open(AmbrelDesktopSdk sdk)
    {
        var view = SandboxOverlay.Put<UISandboxAd>(TemplatePath, NodeName, "UISandboxAd: the sandbox ad cannot be drawn; it runs unseen");
        if (view == null) return;
        view._sdk = sdk;
        if (view.placementText != null && sdk.Shown is { } shown)
            view.placementText.text = (shown.Rewarded ? "Rewarded video " : "Interstitial ") + shown.Placement;
        view.closeBtn?.onClick.AddListener(view.Close);
        view.Refresh();
    }

    /// <summary>Closes the ad early (the close button).</summary>
    public void Close() => _sdk?.Close();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var shown = _sdk?.Shown;
        if (shown == null)
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        transform.SetAsLastSibling();
        var seconds = (int)MathF.Ceiling(shown.Left);
        if (seconds == _shownSeconds || countText == null) return;
        _shownSeconds = seconds;
        countText.text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(NodeName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(NodeName);
        var view = root.gameObject.AddComponent<UISandboxAd>();
        UIKit.Blocker(root, "Screen", new Color(0.08f, 0.1f, 0.16f, 1f));
        var title = UIKit.Label(root, "Title", "Sandbox ad", 72, Color.white);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(800, 110));
        view.titleText = title;
        var placement = UIKit.Label(root, "Placement", "", 34, new Color(0.75f, 0.8f, 0.9f, 1f));
        UIKit.Place(placement.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(800, 60));
        view.placementText = placement;
        var count = UIKit.Label(root, "Count", "", 120, Palette.Gold);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(400, 160));
        view.countText = count;
        var close = UIKit.Button(root, "Close", "", Palette.Coral, new Vector2(-80, -80), new Vector2(90, 90), 34, new Vector2(1, 1));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(50, 50));
        view.closeBtn = close;
        return root.gameObject;
    }
}

/// <summary>The sandbox's windows over the game: a copy of a template put on top of the UI canvas.</summary>
internal static class SandboxOverlay
{
    /// <summary>The copy's component, shown above everything; none (the warning logged) when there is no canvas or template.</summary>
    public static T? Put<T>(string templatePath, string nodeName, string whenMissing) where T : MonoBehaviour
    {
        var canvas = UIManager.Instance?.m_Canvas;
        var go = canvas == null ? null : Framework.Asset.Res.LoadResource<GameObject>(templatePath);
        var view = go?.GetComponent<T>();
        if (view == null || canvas == null)
        {
            DebugUtil.LogWarning(whenMissing);
            if (go != null) EngineObject.Destroy(go);
            return null;
        }
        go!.name = nodeName;
        go.transform.SetParent(canvas.transform, false);
        go.transform.SetAsLastSibling();
        go.SetActive(true);
        return view;
    }
}
