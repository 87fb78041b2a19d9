using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The activity announcement "UITipActivity", a queued pop-up: a title, a text, one button whose action the caller
/// gives (the action also hides the panel), an image and the count-down to the activity's end. It is opened with
/// (title, text, button label, the activity's record or none, the action, the image's path); with fewer than five
/// arguments nothing is set, and the image only with all six. Without a record the count-down's frame is hidden.
/// </summary>
public class UITipActivity : StackBaseUI
{
    public const string PanelName = "UITipActivity";

    public Text? txt_Title;
    public Text? txt_Content;
    public Button? btn_Ok;
    public Text? txt_Ok;
    public Image? img_Show;
    public UICountDown? countDown;
    public GameObject? timeFrame;

    [NotCopied] public Action? okAction;
    [NotCopied] public Sprite? sprite;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (objs == null || objs.Length < 5) return;
        if (txt_Title != null)
        {
            txt_Title.text = objs[0] as string ?? "";
            // an announcement without a title shows no ribbon
            if (txt_Title.transform.parent is { name: "Ribbon" } ribbon) ribbon.gameObject.SetActive(txt_Title.text.Length > 0);
        }
        if (txt_Content != null) txt_Content.text = objs[1] as string ?? "";
        if (txt_Ok != null) txt_Ok.text = objs[2] as string ?? "";
        if (objs[3] is ActivityItem item)
        {
            timeFrame?.SetActive(true);
            countDown?.SetData(item.activity_end, null, true);
        }
        else timeFrame?.SetActive(false);
        okAction = objs[4] as Action;
        if (objs.Length == 6) SetImage(objs[5] as string);
    }

    private void SetImage(string? path)
    {
        if (img_Show == null || string.IsNullOrEmpty(path)) return;
        sprite = Res.LoadResource<Sprite>(path);
        if (sprite == null)
        {
            EngineLog.Error("UITipActivity: the announcement image '" + path + "' cannot be loaded; the announcement shows without it");
            img_Show.gameObject.SetActive(false);
            return;
        }
        img_Show.gameObject.SetActive(true);
        img_Show.sprite = sprite;
        img_Show.SetNativeSize();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        btn_Ok?.onClick.RemoveAllListeners();
        btn_Ok?.onClick.AddListener(OnOk);
    }

    private void OnOk() => okAction?.Invoke();

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        if (sprite != null)
        {
            Res.Recycle(sprite);
            sprite = null;
        }
        btn_Ok?.onClick.RemoveAllListeners();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UITipActivity>(PanelName, d, new Vector2(600, 760), out _, out var body);
        panel.txt_Title = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), null, "");
        var image = UIKit.Image(body, "Image", null, Color.white);
        UIKit.Place(image.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(440, 220));
        panel.img_Show = image;
        var content = UIKit.Label(body, "Content", "", 30, Palette.Wood);
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 160));
        content.horizontalOverflow = Engine.Rendering.Text.HorizontalWrapMode.Wrap;
        content.Fit(18, 30);
        panel.txt_Content = content;
        var count = ActivityCountDownPill.Add(body, "TimeFrame", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(240, 56), 30);
        panel.timeFrame = count.gameObject;
        panel.countDown = count;
        var ok = UIKit.Button(body, "OkBtn", "OK", Palette.Leaf, new Vector2(0, 90), new Vector2(300, 96), 36, new Vector2(0.5f, 0));
        panel.btn_Ok = ok;
        panel.txt_Ok = ok.GetComponentInChildren<Text>();
        return panel.gameObject;
    }
}
