using System.Globalization;
using System.Numerics;
using com.ambrel.sdk;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Engine.Rendering.Text;

/// <summary>
/// The advertising sandbox's test view: one row per placement with its kind, its state (idle, loading, loaded, failed,
/// showing), its eCPM text and the outcome the sandbox plays, refreshed every frame; a tap anywhere closes it.
/// </summary>
public class UISandboxAdTestView : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/Shop/UISandboxAdTestView";
    public const string NodeName = "UISandboxAdTestView";

    public Text? outcomeText;
    /// <summary>
    /// Build adds the labels in the order of AmbrelDesktopSdk.Placements, and Refresh pairs label
    /// and placement by index, so the two orders must stay the same.
    /// </summary>
    public readonly List<Text> rows = new();
    public Button? closeBtn;

    /// <summary>
    /// Null until Open sets it; Refresh leaves the texts alone while it is.
    /// </summary>
    private AmbrelDesktopSdk? _sdk;

    /// <summary>Shows the test view over the game; nothing (logged) when there is no canvas or template.</summary>
    public static void Open(AmbrelDesktopSdk sdk)
    {
        var view = SandboxOverlay.Put<UISandboxAdTestView>(TemplatePath, NodeName, "UISandboxAdTestView: the test view cannot be shown");
        if (view == null) return;
        view._sdk = sdk;
        view.closeBtn?.onClick.AddListener(() => EngineObject.Destroy(view.gameObject));
        // The labels are built with empty text, so filling them here avoids blank rows until the
        // next Update.
        view.Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>The text of one placement's row.</summary>
    public static string Row(AmbrelDesktopSdk sdk, string placement) =>
        placement + (placement == AmbrelDesktopSdk.Rewarded ? " rewarded" : " interstitial") + ": " + sdk.StateOf(placement).ToString().ToLowerInvariant()
        + ", eCPM " + sdk.fetchAdEcpm(placement);

    private void Refresh()
    {
        if (_sdk == null) return;
        // Bounded by both lengths, so a copy holding fewer labels than there are placements does
        // not index past its list.
        for (var i = 0; i < rows.Count && i < AmbrelDesktopSdk.Placements.Length; i++)
            rows[i].text = Row(_sdk, AmbrelDesktopSdk.Placements[i]);
        // Read from the static AdStandIn and not from _sdk, so a changed outcome shows at the next
        // refresh.
        if (outcomeText != null) outcomeText.text = "Outcome: " + AdStandIn.RewardVideo.ToString().ToLower(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(NodeName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(NodeName);
        var view = root.gameObject.AddComponent<UISandboxAdTestView>();
        var dim = UIKit.Blocker(root, "Dim", new Color(0, 0, 0, 0.45f));
        view.closeBtn = dim.gameObject.AddComponent<Button>();
        var body = UIKit.Panel(root, "Body", new Vector2(620, 420), Color.white);
        var title = UIKit.Label(body, "Title", "Sandbox ads", 44, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(560, 70));
        for (var i = 0; i < AmbrelDesktopSdk.Placements.Length; i++)
        {
            var row = UIKit.Label(body, "Placement_" + AmbrelDesktopSdk.Placements[i], "", 30, Palette.Wood, TextAnchor.MiddleLeft);
            // Row 0 sits at -150 and row 1 at -220, while the outcome line has a fixed place at
            // -310; more placements or wider spacing mean moving that line too.
            UIKit.Place(row.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -150 - 70 * i), new Vector2(560, 60));
            row.Fit(16, 30);
            view.rows.Add(row);
        }
        var outcome = UIKit.Label(body, "Outcome", "", 30, Palette.Coral, TextAnchor.MiddleLeft);
        UIKit.Place(outcome.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(560, 60));
        view.outcomeText = outcome;
        return root.gameObject;
    }
}
