using System.Globalization;
using EventUtil;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>The backgrounds of a shop item: a flower style's row and a suit's card, each for sale or owned, and locked.</summary>
public static class SkinShopArt
{
    public const string OpenBack = "UIs/FunctionUIs/SkinShop/ui_shop_133";
    public const string LockedBack = "UIs/FunctionUIs/SkinShop/ui_shop_144";
    public const string SuitOpenBack = "UIs/FunctionUIs/SkinShop/ui_shop_suit";
    public const string SuitLockedBack = "UIs/FunctionUIs/SkinShop/ui_shop_suit_lock";
    public const string SuitIconFolder = "Texture/GiftIcon/";

    /// <summary>The background sprite of a flower style's look (kept by the resource cache for the run).</summary>
    public static Sprite? Back(bool locked) => GameAssets.LoadSprite(locked ? LockedBack : OpenBack);

    /// <summary>The background sprite of a suit's look.</summary>
    public static Sprite? SuitBack(bool locked) => GameAssets.LoadSprite(locked ? SuitLockedBack : SuitOpenBack);
}

/// <summary>An item of a shop row: shows one list entry, or hides itself for none.</summary>
public interface ISkinShopItem<TData> where TData : class
{
    void SetData(TData? data, int index);
}

/// <summary>
/// A row of a shop page: its items show the list entries from its first data index on (one per item), an item past
/// the end hides itself; a refresh shows the kept list again. The row is named "Row" and its first data index.
/// </summary>
public abstract class SkinShopRowOf<TData, TItem> : VirtualListCell
    where TData : class
    where TItem : MonoBehaviour, ISkinShopItem<TData>
{
    public TItem[] items = Array.Empty<TItem>();

    [NotCopied] public IReadOnlyList<TData>? list;
    [NotCopied] public int firstIndex;

    public void SetData(IReadOnlyList<TData> data, int first)
    {
        list = data;
        firstIndex = first;
        name = "Row" + first.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < items.Length; i++)
        {
            var index = first + i;
            items[i].SetData(index < data.Count ? data[index] : null, index);
        }
    }

    public override void RefreshCellView()
    {
        if (list != null) SetData(list, firstIndex);
    }
}

/// <summary>
/// What every shop item has: a background the item's look changes and a button over the whole item whose tap goes to
/// <see cref="OnClick"/>; the data index it shows.
/// </summary>
public abstract class SkinShopItemFace : MonoBehaviour
{
    public Image? bg;
    public Button? button;

    [NotCopied] public int dataIndex;

    protected override void Awake()
    {
        base.Awake();
        button?.onClick.AddListener(OnClick);
    }

    public abstract void OnClick();
}

/// <summary>A row of the flower page.</summary>
public class SkinShopRow : SkinShopRowOf<TableSkinShop, SkinShopItem>;

/// <summary>A row of the suit page.</summary>
public class SkinShopSuitRow : SkinShopRowOf<TableSuitSkinShop, SkinShopSuitItem>;

/// <summary>
/// A style for flowers: owned (name, in-use mark when in use), for sale (name and price) or locked (hint and lock,
/// the icon tinted). A tap opens the purchase confirmation for a style the player can switch to or buy, or else a
/// short tip; every tap tells the shop to refresh the flower page.
/// </summary>
public class SkinShopItem : SkinShopItemFace, ISkinShopItem<TableSkinShop>
{
    public Image? icon, lockImage;
    public Text? nameText, priceText, hintText;
    public GameObject? priceGroup, useMark;
    public Color lockColor = new(0.55f, 0.5f, 0.45f, 1);

    [NotCopied] public TableSkinShop? row;
    [NotCopied] public SkinShopStyleState state;

    private static UserInfo User => DataManager.Instance.userInfo;

    public void SetData(TableSkinShop? data, int index)
    {
        row = data;
        dataIndex = index;
        gameObject.SetActive(data != null);
        if (data == null) return;
        state = SkinShopRules.StyleState(User, data.GoodId);
        var look = state.Look;
        var skin = Table.MapSkin.Get(data.GoodId);
        if (bg != null) bg.sprite = SkinShopArt.Back(look == SkinShopItemLook.Locked);
        if (nameText != null)
        {
            nameText.text = skin != null ? LanguageTool.Get(skin.Name) : "";
            nameText.gameObject.SetActive(look != SkinShopItemLook.Locked);
        }
        if (icon != null)
        {
            var sprite = CommonUtil.GetSkinSprite(data.GoodId);
            icon.sprite = sprite;
            icon.enabled = sprite != null;
            icon.color = look == SkinShopItemLook.Locked ? lockColor : Color.white;
        }
        if (priceText != null) priceText.text = data.Price.ToString(CultureInfo.InvariantCulture);
        priceGroup?.SetActive(look == SkinShopItemLook.ForSale);
        if (hintText != null)
        {
            hintText.text = LanguageTool.Get(data.UnlocKey);
            hintText.gameObject.SetActive(look == SkinShopItemLook.Locked);
        }
        lockImage?.gameObject.SetActive(look == SkinShopItemLook.Locked);
        useMark?.SetActive(look == SkinShopItemLook.Owned && state.InUse);
    }

    public override void OnClick()
    {
        if (row == null) return;
        CommonUtil.PlayCommonBtnSound();
        var ui = UIManager.Instance;
        if (!state.Unlocked) ui?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(row.UnlocKey), true);
        else if (state.Owned && state.InUse) ui?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("skinShop_already_have"), false);
        else
        {
            ActivityManager.Instance.SkinShopLogic.ClickedFlowerDataIndex = dataIndex;
            ui?.PushUI(UIModuleEnum.UIConfirmPurchaseSkin, row.Id, SkinShopType.FlowerShop);
        }
        EventDispatcher.TriggerEvent(EventKey.OnSkinShopDataChange, SkinShopType.FlowerShop);
    }
}

/// <summary>
/// A suit for the premium coin: unlocked (icon, name, price while not owned, the owned mark when owned) or locked
/// (what unlocks it and how many of its styles are unlocked). A tap opens the purchase confirmation for an unlocked
/// suit not yet owned, or else a short tip.
/// </summary>
public class SkinShopSuitItem : SkinShopItemFace, ISkinShopItem<TableSuitSkinShop>
{
    public Image? openIcon, lockIcon, progressFill;
    public Text? nameText, priceText, unlockText, progressText, processText;
    public GameObject? openGroup, lockGroup, priceGroup, ownedMark;

    [NotCopied] public TableSuitSkinShop? row;
    [NotCopied] public SkinShopSuitState state;

    public void SetData(TableSuitSkinShop? data, int index)
    {
        row = data;
        dataIndex = index;
        gameObject.SetActive(data != null);
        if (data == null) return;
        state = SkinShopRules.SuitState(DataManager.Instance.userInfo, data);
        var locked = !state.Unlocked;
        if (bg != null) bg.sprite = SkinShopArt.SuitBack(locked);
        openGroup?.SetActive(!locked);
        lockGroup?.SetActive(locked);
        if (nameText != null) nameText.text = LanguageTool.Get(data.SuitName);
        var sprite = string.IsNullOrEmpty(data.UnlockIcon) ? null : GameAssets.LoadSprite(SkinShopArt.SuitIconFolder + data.UnlockIcon);
        foreach (var image in new[] { openIcon, lockIcon })
        {
            if (image == null) continue;
            image.sprite = sprite;
            image.enabled = sprite != null;
        }
        if (priceText != null) priceText.text = data.Price.ToString(CultureInfo.InvariantCulture);
        priceGroup?.SetActive(!state.Owned);
        ownedMark?.SetActive(state.Owned);
        if (unlockText != null) unlockText.text = LanguageTool.Get(data.UnlockDesc);
        if (progressText != null)
            progressText.text = state.UnlockedCount.ToString(CultureInfo.InvariantCulture) + " / " + state.Total.ToString(CultureInfo.InvariantCulture);
        if (processText != null) processText.text = LanguageTool.Get(data.ProcessDesc);
        if (progressFill != null) progressFill.fillAmount = state.Total == 0 ? 0 : (float)state.UnlockedCount / state.Total;
    }

    public override void OnClick()
    {
        if (row == null) return;
        CommonUtil.PlayCommonBtnSound();
        var ui = UIManager.Instance;
        if (!state.Unlocked) ui?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("skinShop_lock"), true);
        else if (state.Owned) ui?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("skinShop_already_have"), false);
        else
        {
            ActivityManager.Instance.SkinShopLogic.ClickedSuitDataIndex = dataIndex;
            ui?.PushUI(UIModuleEnum.UIConfirmPurchaseSkin, row.Id, SkinShopType.SuitShop);
        }
    }
}
