using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// A tip card of a ranking activity with its count-down: while the activity is shown and has started, it counts down
/// (on the server clock) to the activity's end, or to the end of its showing once the activity has ended; otherwise
/// the count-down is hidden. A tap on the backdrop closes it.
/// </summary>
public class UIHelpTip : BaseUI
{
    public const string PanelName = "UIHelpTip";

    public UICountDown? countDown;
    public GameObject? imageMask;
    public Text? helpText;
    public GameObject? parentObj;

    [NotCopied] public ActivityItem? rankActivityItem;

    public override void OnAwake()
    {
        if (imageMask != null) UIEventListener.Get(imageMask).onClick = _ => Hide(false);
    }

    public override void InitData(object?[]? objs)
    {
        rankActivityItem = objs is { Length: > 0 } && objs[0] is ActivityItem item ? item : null;
    }

    public override void OnShowBegin()
    {
        if (countDown == null) return;
        var item = rankActivityItem;
        // the device clock, in epoch seconds
        long now = SystemClock.Now;
        if (item != null && item.activity_show_end > now && item.activity_start <= now)
        {
            countDown.gameObject.SetActive(true);
            countDown.SetData(item.activity_end > now ? item.activity_end : item.activity_show_end, null, true);
        }
        else countDown.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIHelpTip>(PanelName, d, out var root);
        var mask = UIKit.Blocker(root, "ImageMask", new Color(0, 0, 0, 0.35f));
        panel.imageMask = mask.gameObject;
        var card = UIKit.Panel(root, "Parent", new Vector2(600, 420));
        panel.parentObj = card.gameObject;
        var title = UIKit.Label(card, "Title", "Ranking", 40, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(520, 60));
        UIKit.Localise(title, "HelpTip_Title");
        var text = UIKit.Label(card, "HelpText", "", 28, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 160));
        text.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Wrap;
        UIKit.Localise(text, "HelpTip_Text");
        panel.helpText = text;
        var time = UIKit.Image(card, "CountDown", UIKit.ButtonSprite, Palette.Sky);
        UIKit.Place(time.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(280, 70));
        var timeText = UIKit.Label(time.transform, "Text", "", 32, Color.white);
        timeText.rectTransform.Stretch();
        var count = time.gameObject.AddComponent<UICountDown>();
        count.m_TimeText = timeText;
        panel.countDown = count;
        return root.gameObject;
    }
}
