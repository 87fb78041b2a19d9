using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The panel of a server activity as its side button and map entrance open it: the activity's title from its
/// configuration row, its announcement text and the count-down to its end, with a close button. Each activity type
/// has its own panel class and template named as the configuration's UIName gives it.
/// </summary>
public abstract class ActivityPanel : StackBaseUI
{
    public Text? txt_Title;
    public Text? txt_Content;
    public UICountDown? countDown;
    public Button? btn_Close;

    /// <summary>The server activity type the panel shows.</summary>
    public abstract int ActivityType { get; }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var list = ServerDataManager.Instance.activityInfo;
        list.GetActivityId(ActivityType, out var item);
        var row = item != null && int.TryParse(item.activity_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            ? GMTable.ActivityConfig.Get(id) : null;
        if (txt_Title != null) txt_Title.text = row?.Title ?? "";
        if (txt_Content != null) txt_Content.text = row == null ? "" : LanguageTool.Get(row.AnnouncementText ?? "");
        if (countDown != null)
        {
            if (item != null) countDown.SetData(item.activity_end, null, true);
            else countDown.gameObject.SetActive(false);
        }
        btn_Close?.onClick.RemoveAllListeners();
        btn_Close?.onClick.AddListener(() => Hide(false));
    }

    /// <summary>Registers the template of every activity panel.</summary>
    public static void RegisterTemplates()
    {
    }

    private static void Register<T>(string name) where T : ActivityPanel => TemplateRegistry.Register(name, d => Build<T>(name, d));

    private static GameObject Build<T>(string name, TemplateDescriptor d) where T : ActivityPanel
    {
        var panel = PanelSettings.BackdropDialog<T>(name, d, new Vector2(600, 560), out _, out var body);
        panel.txt_Title = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), null, "");
        var content = UIKit.Label(body, "Content", "", 30, Palette.Wood);
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(520, 200));
        content.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Wrap;
        content.Fit(18, 30);
        panel.txt_Content = content;
        panel.countDown = ActivityCountDownPill.Add(body, "TimeFrame", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(240, 56), 30);
        panel.btn_Close = UIKit.CloseButton(body, 18);
        return panel.gameObject;
    }
}
