using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The social network's sign-in window that the social stand-in draws over the game, as the phone's own sign-in sheet
/// is: Sign in or Cancel. The answer goes back to the stand-in once. While it is open the game stands still (the
/// stand-in tells the game it is hidden). A window that cannot be drawn answers Cancel, so nobody is signed in unseen.
/// A script may answer it ahead: <see cref="AnswerNext"/> answers the open window, or the next one as it opens.
/// </summary>
public class UISocialLogin : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/Tips/UISocialLogin";
    public const string NodeName = "UISocialLogin";

    public Button? approveBtn, cancelBtn;

    [NotCopied] private Action<bool>? _answer;

    private static UISocialLogin? _open;
    private static bool? _next;

    static UISocialLogin()
    {
        ResetRegistry.Register("UISocialLogin", () => { _open = null; _next = null; }, 10);
    }

    /// <summary>Shows the window; <paramref name="answer"/> hears true for Sign in, false for Cancel, once.</summary>
    public static void Open(Action<bool> answer)
    {
        var window = SandboxOverlay.Put<UISocialLogin>(TemplatePath, NodeName, "UISocialLogin: the sign-in window cannot be shown; the sign-in is cancelled");
        if (window == null)
        {
            answer(false);
            return;
        }
        window._answer = answer;
        window.approveBtn?.onClick.AddListener(() => window.Choose(true));
        window.cancelBtn?.onClick.AddListener(() => window.Choose(false));
        _open = window;
    }

    /// <summary>Answers the open window, or the next one in the frame after it opens.</summary>
    public static void AnswerNext(bool approve)
    {
        if (EngineObject.IsAlive(_open)) _open!.Choose(approve);
        else _next = approve;
    }

    protected override void Update()
    {
        if (_next is not { } answer) return;
        _next = null;
        Choose(answer);
    }

    /// <summary>Answers the stand-in and closes the window.</summary>
    public void Choose(bool approve)
    {
        var answer = _answer;
        _answer = null;
        if (answer == null) return;
        CommonUtil.PlayCommonBtnSound();
        if (ReferenceEquals(_open, this)) _open = null;
        EngineObject.Destroy(gameObject);
        answer(approve);
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(NodeName);
        var window = root.gameObject.AddComponent<UISocialLogin>();
        UIKit.Blocker(root, "Dim", new Color(0, 0, 0, 0.45f));
        var body = UIKit.Panel(root, "Body", new Vector2(600, 560), Color.white);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 80), new Vector2(400, 70), 38), "Social_Login_Title", "Social sign-in");
        SocialArt.Badge(body, new Vector2(0, -170));
        SocialArt.Content(body, "ContentText", new Vector2(0, -10), 130).AddLocalised("Social_Login_Content");
        window.cancelBtn = UIKit.LocalisedButton(body, "Cancel", "Social_Login_Cancel", "Cancel", Palette.Coral, new Vector2(-135, 80), new Vector2(230, 96), 34, new Vector2(0.5f, 0));
        window.approveBtn = UIKit.LocalisedButton(body, "Approve", "Social_Login_Approve", "Sign in", Palette.Leaf, new Vector2(135, 80), new Vector2(230, 96), 34, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}
