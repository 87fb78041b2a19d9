using System.Globalization;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One offer of the sales cart's shop: the first goods' icon, the offer's name, its price in its currency with the
/// crossed-out former price, and "sold out" once no stock is left. The buy button asks for confirmation when the
/// price is held, opens the shop when it is not, and tells a sold-out offer with a floating tip.
/// </summary>
public class TraffickingItem : MonoBehaviour
{
    /// <summary>The floating tip's text of a sold-out offer.</summary>
    public const string SoldOutTip = "Fanmaiche_03";

    /// <summary>The shop's open source of the cart, and its tabs for ACoin and for the other currencies.</summary>
    public const int ShopSource = 12, ACoinTab = 3, CoinTab = 1;

    public Image? Icon;
    public Text? NameText;
    public Text? OriginalPrice;
    public Text? Price;
    public Image? CurrencyIcon;
    public Button? BuyBtn;
    public Button? PreviewBtn;
    public GameObject? SellOut;
    public GameObject? Selling;

    [NotCopied] public TraffickingSellLogic? logic;
    [NotCopied] public UITraffickingSell? panel;
    [NotCopied] public GMTableTraffickingSell? info;
    [NotCopied] public bool state;
    [NotCopied] private bool _drawn;

    /// <summary>Takes its offer, draws its picture, name and prices the first time, and shows its state.</summary>
    public void Init(TraffickingSellLogic cart, UITraffickingSell owner, GMTableTraffickingSell row)
    {
        logic = cart;
        panel = owner;
        info = row;
        UIKit.BindClick(BuyBtn, Buy);
        UIKit.BindClick(PreviewBtn, Preview);
        PreviewBtn?.gameObject.SetActive(row.IsPreview && row.Content is { Count: > 0 });
        if (!_drawn)
        {
            _drawn = true;
            Draw(row);
        }
        Refresh();
    }

    private void Draw(GMTableTraffickingSell row)
    {
        var first = row.Content is { Count: > 0 } c ? c[0] : null;
        if (Icon != null && string.IsNullOrEmpty(row.Icon) && first != null && CommonUtil.GetItemSprite(first) is { } sprite) Icon.sprite = sprite;
        if (NameText != null) NameText.text = OfferName(row);
        if (CurrencyIcon != null && CommonUtil.GetItemSprite(row.Price.V1) is { } currency) CurrencyIcon.sprite = currency;
        if (Price != null) Price.text = row.Price.V2.ToString(CultureInfo.InvariantCulture);
        if (OriginalPrice != null)
        {
            var was = row.OriginalPrice?.V2 ?? row.Price.V2;
            OriginalPrice.gameObject.SetActive(was != row.Price.V2);
            OriginalPrice.text = was.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The offer's name: the text of its name id, or of the name of the first goods' style; missing, logged and empty.</summary>
    public static string OfferName(GMTableTraffickingSell row)
    {
        if (!string.IsNullOrEmpty(row.Name)) return LanguageTool.Get(row.Name);
        var first = row.Content is { Count: > 0 } c ? c[0] : null;
        var skin = first == null ? null : Table.MapSkin.Get(first.V3);
        if (skin != null) return LanguageTool.Get(skin.Name);
        DebugUtil.LogError("{0} not find", row.Id);
        return "";
    }

    /// <summary>Shows "selling" while stock is left, "sold out" once none is.</summary>
    public void Refresh()
    {
        if (logic == null || info == null) return;
        SwitchState(logic.GetRemain(info) > 0);
    }

    public void SwitchState(bool selling)
    {
        state = selling;
        Selling?.SetActive(selling);
        SellOut?.SetActive(!selling);
    }

    /// <summary>The buy button: the floating tip when sold out, the confirmation when the price is held, else the shop.</summary>
    public void Buy()
    {
        if (logic == null || info == null) return;
        var ui = UIManager.Instance;
        if (!state)
        {
            ui?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(SoldOutTip), false);
            return;
        }
        if (logic.CanAfford(info))
        {
            ui?.ShowUI(UIModuleEnum.UIConfirmBuy, Icon?.sprite, OfferName(info), info.Price, (Action)Confirm);
            return;
        }
        ui?.ShowUI(UIModuleEnum.UIShop, ShopSource, info.Price.V1 == Table.GoodsId.ACoin ? ACoinTab : CoinTab);
    }

    /// <summary>The confirmation: the purchase, every slot refreshed, the goods shown, the confirmation hidden.</summary>
    public void Confirm()
    {
        if (logic == null || info == null) return;
        var bought = logic.AddNode(info);
        panel?.Refresh();
        var ui = UIManager.Instance;
        if (bought && ui?.ShowUI(UIModuleEnum.UIGetReward, info.Content ?? new List<Triangle<int, int, int>>(), LanguageTool.Get(TraffickingSellLogic.RewardTitle)) is StackBaseUI reward)
            reward.stopPop = true;
        ui?.HideUI(UIModuleEnum.UIConfirmBuy, false);
    }

    /// <summary>The furniture preview of the offer's goods, hiding its map objects meanwhile.</summary>
    public void Preview()
    {
        if (info == null) return;
        CommonUtil.ShowPreview(info.Content, null, false, info.HideList);
    }
}
