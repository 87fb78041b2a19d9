using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The notice panel "UIAnnouncement": the server's notice (title and content) at start-up. Opened with a third text,
/// the application's update address, its button reads "UPDATE" and opens that address on every press while the panel
/// stays; with an empty address it reads "I KNOW" and closes the panel. Opened with two texts the button keeps the
/// template's label and closes the panel.
/// </summary>
public class UIAnnouncement : BaseUI
{
    public const string LabelClose = "I KNOW";
    public const string LabelUpdate = "UPDATE";

    public Text? txt_Title;
    public Text? txt_Content;
    public Button? btn_Complete;
    public Text? txt_Complete;

    [NotCopied] public string title = "";
    [NotCopied] public string context = "";
    [NotCopied] public string appUrl = "";

    // the label the template gives, so that a reused panel opened with two texts shows it again
    [NotCopied] private string? _templateLabel;

    public override void OnAwake()
    {
        base.OnAwake();
        _templateLabel = txt_Complete?.text;
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        title = Arg(objs, 0);
        context = Arg(objs, 1);
        if (objs is { Length: > 2 })
        {
            appUrl = Arg(objs, 2);
            if (txt_Complete != null) txt_Complete.text = string.IsNullOrEmpty(appUrl) ? LabelClose : LabelUpdate;
        }
        else
        {
            // a notice without an address only closes, whatever this panel showed before
            appUrl = "";
            if (txt_Complete != null && _templateLabel != null) txt_Complete.text = _templateLabel;
        }
    }

    private static string Arg(object?[]? objs, int index) =>
        objs != null && index < objs.Length ? objs[index] as string ?? objs[index]?.ToString() ?? "" : "";

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (txt_Title != null) txt_Title.text = title;
        if (txt_Content != null) txt_Content.text = context;
        if (btn_Complete == null) return;
        btn_Complete.onClick.RemoveListener(OnClickComplete);
        btn_Complete.onClick.AddListener(OnClickComplete);
    }

    /// <summary>Without an address the panel hides with its animation; with one, the address opens and the panel stays.</summary>
    public void OnClickComplete()
    {
        if (string.IsNullOrEmpty(appUrl))
        {
            Hide(false);
            return;
        }
        StorePage.Open(appUrl, nameof(UIAnnouncement));
    }
}
