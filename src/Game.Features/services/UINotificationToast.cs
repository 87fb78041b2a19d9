using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The desktop's in-window notice of a local notification that fired while the game was away: a card at the top of the
/// window with its title and text; a tap opens it (<see cref="NotificationReceiver.OnNotificationOpen"/>) and closes
/// the card, which otherwise goes after <see cref="ShowSeconds"/> seconds of unscaled game time. Opened with
/// (id, title, content).
/// </summary>
public class UINotificationToast : BaseUI
{
    public const string PanelName = "UINotificationToast";
    public const float ShowSeconds = 6f;

    public Text? m_Title, m_Content;
    public Button? m_OpenBtn;

    [NotCopied] public int noticeId;
    [NotCopied] private float _shown;

    /// <summary>Shows the newest of the notices that fired while the game was away.</summary>
    public static void Show(IReadOnlyList<DesktopNotice> fired)
    {
        if (fired.Count == 0) return;
        var last = fired[^1];
        UIManager.Instance?.ShowUI(PanelName, last.Id, last.Title, last.Content);
    }

    public override void InitData(object?[]? objs)
    {
        if (objs is not { Length: >= 3 }) return;
        noticeId = objs[0] is int id ? id : 0;
        if (m_Title != null) m_Title.text = objs[1] as string ?? "";
        if (m_Content != null) m_Content.text = objs[2] as string ?? "";
        _shown = 0;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        m_OpenBtn?.onClick.RemoveAllListeners();
        m_OpenBtn?.onClick.AddListener(Open);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        m_OpenBtn?.onClick.RemoveAllListeners();
    }

    protected override void Update()
    {
        _shown += Time.unscaledDeltaTime;
        if (_shown >= ShowSeconds) UIManager.Instance?.HideUI(PanelName, true);
    }

    /// <summary>The tap: the notification is opened and the card goes.</summary>
    public void Open()
    {
        NotificationDesktopPlugin.Opened(noticeId);
        NotificationReceiver.OnNotificationOpen(noticeId.ToString(CultureInfo.InvariantCulture));
        UIManager.Instance?.HideUI(PanelName, true);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UINotificationToast>(PanelName, d, out var root);
        var card = UIKit.Panel(root, "Card", new Vector2(660, 170));
        UIKit.Place(card, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(660, 170));
        panel.m_MainObj = card.gameObject;
        var bell = UIKit.Image(card, "Bell", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(bell.rectTransform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84));
        var bellIcon = UIKit.Image(bell.transform, "Icon", NotificationArt.Bell(Color.white), Color.white);
        UIKit.Place(bellIcon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 50));
        var title = UIKit.Label(card, "m_Title", "", 32, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(title.rectTransform, new Vector2(0, 1), new Vector2(130, -38), new Vector2(500, 44), new Vector2(0, 0.5f));
        title.Fit(18, 32);
        panel.m_Title = title;
        var content = UIKit.Label(card, "m_Content", "", 26, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(content.rectTransform, new Vector2(0, 1), new Vector2(130, -88), new Vector2(500, 44), new Vector2(0, 0.5f));
        content.Fit(16, 26);
        panel.m_Content = content;
        var tip = UIKit.Label(card, "Tip", "", 22, Palette.Sky, TextAnchor.MiddleLeft);
        UIKit.Localise(tip, "LocalNotification_Toast_Tip");
        UIKit.Place(tip.rectTransform, new Vector2(0, 1), new Vector2(130, -134), new Vector2(500, 32), new Vector2(0, 0.5f));
        var open = card.gameObject.AddComponent<Button>();
        open.targetGraphic = UIKit.TouchArea(card);
        panel.m_OpenBtn = open;
        return root.gameObject;
    }
}
