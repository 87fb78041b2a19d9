using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The confirmation "Tips/UIConfirmBuy" of a purchase in game currency, opened with [the product picture, its name
/// (already localised), the price as a goods triple (currency goods id, amount), the action to run on confirmation].
/// The top bar shows the price's currency with its item's clicks off while the panel is up. The buy button runs the
/// action once per showing however often it is pressed (the action closes the panel); the close button hides it.
/// With fewer than four arguments it fills nothing and confirms nothing.
/// </summary>
public class UIConfirmBuy : StackBaseUI
{
    public const string PanelName = UIModuleEnum.UIConfirmBuy;

    public Image? ContentImage;
    public Text? NameText;
    public Image? CurrencyIcon;
    public Text? PriceText;
    public Button? BuyBtn;
    public Button? CloseBtn;

    /// <summary>The action of the confirmation.</summary>
    [NotCopied] public Action? callback;

    /// <summary>Already confirmed in this showing.</summary>
    [NotCopied] public bool flag;

    [NotCopied] private TopBarType _lockedItem = TopBarType.None;

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        flag = false;
        callback = null;
        if (objs is not { Length: >= 4 }) return;
        if (ContentImage != null && objs[0] is Sprite picture) ContentImage.sprite = picture;
        if (NameText != null) NameText.text = objs[1]?.ToString() ?? "";
        if (objs[2] is Triangle<int, int, int> price)
        {
            _lockedItem = CommonUtil.GetTopbarType(price.V1);
            m_TopBarType = _lockedItem;
            UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(_lockedItem, false);
            if (CurrencyIcon != null && CommonUtil.GetItemSprite(price.V1) is { } icon) CurrencyIcon.sprite = icon;
            if (PriceText != null) PriceText.text = price.V2.ToString(CultureInfo.InvariantCulture);
        }
        callback = objs[3] as Action;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        BuyBtn?.onClick.RemoveAllListeners();
        BuyBtn?.onClick.AddListener(ConfirmBuy);
        CloseBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.AddListener(() => Hide(false));
    }

    /// <summary>Runs the confirmation's action on the first press of this showing only.</summary>
    public void ConfirmBuy()
    {
        if (flag) return;
        flag = true;
        CommonUtil.PlayCommonBtnSound();
        callback?.Invoke();
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        BuyBtn?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        if (_lockedItem != TopBarType.None) UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(_lockedItem, true);
        _lockedItem = TopBarType.None;
        base.OnHideEnd();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register("UIConfirmBuy", Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIConfirmBuy>("UIConfirmBuy", d, new Vector2(560, 600), out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 86), new Vector2(400, 72), 40), "ConfirmBuy_Title", "Buy?");
        panel.CloseBtn = UIKit.CloseButton(body, 18);
        var disc = UIKit.Image(body, "Disc", UIKit.CircleSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(210, 210));
        var picture = UIKit.Image(body, "ContentImage", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(170, 170));
        picture.preserveAspect = true;
        panel.ContentImage = picture;
        var name = UIKit.Label(body, "NameText", "", 34, Palette.Wood).Fit(18);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(480, 56));
        panel.NameText = name;
        var buy = UIKit.Button(body, "BuyBtn", "", Palette.Leaf, new Vector2(0, 100), new Vector2(280, 100), 40, new Vector2(0.5f, 0));
        panel.BuyBtn = buy;
        if (buy.transform.Find("Text") is { } label) label.gameObject.SetActive(false);
        var price = UIKit.Rect("Price", buy.transform);
        UIKit.Place(price, new Vector2(0.5f, 0.5f), new Vector2(0, UIKit.ButtonEdge / 2), new Vector2(240, 70));
        UIKit.Stack<HorizontalLayoutGroup>(price, 10);
        var icon = UIKit.Image(price, "CurrencyIcon", UIKit.CircleSprite, Color.white);
        ((RectTransform)icon.transform).sizeDelta = new Vector2(56, 56);
        icon.preserveAspect = true;
        panel.CurrencyIcon = icon;
        var amount = UIKit.Label(price, "PriceText", "", 40, Color.white);
        amount.rectTransform.sizeDelta = new Vector2(140, 60);
        amount.Fit(20);
        UIKit.DropShadow(amount);
        panel.PriceText = amount;
        return panel.gameObject;
    }
}
