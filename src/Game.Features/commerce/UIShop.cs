using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The shop window "Shop/UIShop", opened with zero, one or two integers: where it was opened from (1 when none) and
/// the tab to select (1 when none). It reports its opening and the start of its hiding to analytics with that source
/// and closes at once from its close button. It lists no products yet: it says that new offers are coming.
/// </summary>
public class UIShop : BaseUI
{
    public const string PanelName = UIModuleEnum.UIShop;

    public Button? CloseBtn;

    /// <summary>Where the shop was opened from; reported to analytics.</summary>
    [NotCopied] public int m_OpenShopType = 1;

    /// <summary>The tab asked for (1, 2, 3).</summary>
    [NotCopied] public int CurrentBookMark = -1;

    public override void InitData(object?[]? objs)
    {
        m_OpenShopType = 1;
        CurrentBookMark = 1;
        if (objs is { Length: > 0 and <= 2 } && objs[0] is int source) m_OpenShopType = source;
        if (objs is { Length: 2 } && objs[1] is int tab) CurrentBookMark = tab;
        TableBI.Open_Close_Shop(1, m_OpenShopType, 1);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (CloseBtn == null) return;
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            Hide(true);
        });
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        TableBI.Open_Close_Shop(2, m_OpenShopType, 1);
        CloseBtn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        CurrentBookMark = -1;
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register("UIShop", Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIShop>("UIShop", d, out var root);
        var body = UIKit.Panel(root, "main", new Vector2(620, 640));
        panel.m_MainObj = body.gameObject;
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(380, 86), new Vector2(360, 74), 42, TitleOnRibbon: false) { RibbonName = "TitleBg", Fill = Palette.Gold, Shadow = null }, "Shop_Title", "Shop_Title");

        var close = UIKit.Button(body, "CloseBtn", "", Palette.Coral, Vector2.Zero, new Vector2(80, 80));
        UIKit.Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(80, 80));
        var cross = UIKit.Image(close.transform, "Icon", UIKit.Cross(Color.white), Color.white);
        UIKit.Place(cross.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(46, 46));
        panel.CloseBtn = close;

        var disc = UIKit.Image(body, "Disc", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(220, 220));
        var gift = UIKit.Image(body, "Icon", GameAssets.LoadSprite(CommonUtil.GiftIconFolder + "GiftBox_Gold") ?? UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(gift.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(170, 170));
        gift.preserveAspect = true;
        var text = UIKit.Label(body, "Text_Soon", "Shop_Soon", 32, Palette.Wood);
        UIKit.Localise(text, "Shop_Soon");
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(520, 110));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.Fit(18, 32);
        return root.gameObject;
    }
}
