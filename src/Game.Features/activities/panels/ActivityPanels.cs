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
        Register<UITrade>("UITrade");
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

/// <summary>The trade activity's panel: the amount held and one node view per row in rank order.</summary>
public class UITrade : ActivityPanel
{
    public override int ActivityType => (int)ActivityId.Trade;

    [NotCopied] private readonly List<TradeItem> _items = new();
    [NotCopied] private Text? _count;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var logic = ActivityManager.Instance.TradeActivity;
        if (txt_Content == null) return;
        var body = txt_Content.transform.parent!;
        txt_Content.text = "";
        if (_count == null)
        {
            _count = UIKit.Label(body, "CurCountText", "", 32, Palette.Wood);
            UIKit.Place(_count.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(400, 40));
            var rows = logic.RankedRows;
            for (var i = 0; i < rows.Count; i++) _items.Add(Node(body, i, rows[i], logic));
        }
        Refresh();
    }

    private TradeItem Node(Transform body, int i, GMTableTrade row, TradeActivityLogic logic)
    {
        var rt = UIKit.Panel(body, "Node" + i.ToString(CultureInfo.InvariantCulture), new Vector2(520, 64), Palette.Wood.WithAlpha(0.12f));
        UIKit.Place(rt, new Vector2(0.5f, 1), new Vector2(0, -190 - 72 * i), new Vector2(520, 64));
        var item = rt.gameObject.AddComponent<TradeItem>();
        item.Icon = UIKit.Image(rt, "Icon", null, Color.white);
        UIKit.Place(item.Icon.rectTransform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(56, 56));
        var price = UIKit.Rect("PriceGo", rt);
        UIKit.Place(price, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(80, 56));
        item.PriceGo = price.gameObject;
        item.UnlockCount = UIKit.Label(price, "UnlockCount", "", 28, Palette.Wood);
        item.StateText = UIKit.Label(rt, "StateText", "", 24, Palette.Wood);
        UIKit.Place(item.StateText.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(220, 56));
        item.GetBtn = UIKit.Button(rt, "GetBtn", LanguageTool.Get("Button_ok"), Palette.Leaf, new Vector2(-70, 0), new Vector2(120, 52), 26, new Vector2(1, 0.5f));
        item.Init(this, row, logic);
        return item;
    }

    /// <summary>The amount held and every node view's state.</summary>
    public void Refresh()
    {
        var logic = ActivityManager.Instance.TradeActivity;
        if (_count != null) _count.text = logic.GetGoodsCount.ToString(CultureInfo.InvariantCulture);
        foreach (var item in _items) item.Refresh();
    }
}
