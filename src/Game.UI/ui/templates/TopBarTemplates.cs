/*
 * Builds in code the object trees of the top bar and of the icons that fly. RegisterAll hands the
 * builders to TemplateRegistry; each then takes a descriptor, which can override some settings,
 * and returns the root of a new tree. BuildTopBar adds its UITopBar component first and fills that
 * component's fields as Item and Plus make the parts. Content pictures that load as null are
 * replaced by shapes drawn through UIKit, whose cache holds them by name, so the class itself
 * keeps only constants and the icon table.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the top bar, its five fly pieces and the icon flight, registered by name: "UITopBar" (the strip
/// with the crown, second-currency, star, flower and coin items and the settings button), "TopBarFly" (one flying
/// piece; the descriptor's "goods" setting names the currency) and "FlyItem".
/// </summary>
public static class TopBarTemplates
{
    /// <summary>
    /// The icon is 8 units taller than its item, so it stands out of the pill instead of fitting
    /// inside it.
    /// </summary>
    public const float ItemHeight = 56, IconSize = 64, PieceSize = 84;
    public const int NumberFontSize = 32;

    /// <summary>The icon of each item's currency.</summary>
    public static readonly IReadOnlyDictionary<TopBarType, string> Icons = new Dictionary<TopBarType, string>
    {
        [TopBarType.Crown] = "Texture/ItemIcon/Item_4",
        [TopBarType.ACoin] = "Texture/ItemIcon/Item_5",
        [TopBarType.Star] = "Texture/ItemIcon/Item_2",
        [TopBarType.Flower] = "Texture/ItemIcon/Item_3",
        [TopBarType.Coin] = "Texture/ItemIcon/Item_1",
    };

    public const string SettingsIcon = "Texture/TopBar/Icon_Settings";
    public const string PlusIcon = "Texture/TopBar/Icon_Plus";

    /// <summary>
    /// Only names and builders are passed on here; no object is made until a builder is called with
    /// a descriptor.
    /// </summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register("UITopBar", BuildTopBar);
        TemplateRegistry.Register("TopBarFly", BuildFlyPiece);
        TemplateRegistry.Register("FlyItem", BuildFlyItem);
    }

    /// <summary>
    /// Read through UIKit's cache on each use rather than kept in a field, because a registry reset
    /// empties that cache and the sprite must then be drawn anew.
    /// </summary>
    private static Sprite PillSprite => UIKit.Sprite("ui pill", () =>
        SpriteFactory.RoundedPanel(Color.white, 26, 5, new Color(0.80f, 0.74f, 0.66f, 1), 0, name: "ui pill"));

    /// <summary>The currency's icon from the content, or a drawn stand-in while the packs are not there.</summary>
    private static Sprite IconOf(TopBarType type) =>
        GameAssets.LoadSprite(Icons[type]) ?? UIKit.Star(type == TopBarType.Flower ? Palette.Coral : type == TopBarType.ACoin ? Palette.Sky : Palette.Gold);

    // ------------------------------------------------------------------ the bar

    private static GameObject BuildTopBar(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot("UITopBar");
        var bar = root.gameObject.AddComponent<UITopBar>();
        // The component's own value is passed as the fallback, so a descriptor without the setting
        // leaves the default as it was.
        bar.m_RightSpace = d.GetFloat("rightSpace", bar.m_RightSpace);
        bar.m_TopSpace = d.GetFloat("topSpace", bar.m_TopSpace);
        bar.m_ItemSpace = d.GetFloat("itemSpace", bar.m_ItemSpace);

        var strip = UIKit.Rect("TopBar", root);
        // Anchored to both top corners with a zero width delta, the strip is as wide as the root,
        // 110 high, and hangs from the top edge.
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(0.5f, 1);
        strip.sizeDelta = new Vector2(0, 110);
        strip.anchoredPosition = Vector2.Zero;
        bar.TopBarRectTrans = strip;

        // built in table order; each item is placed by the layout
        bar.TopBarCrown = Item<TopBarCrown>(strip, "Crown", TopBarType.Crown, 25);
        bar.TopBarACoin = Item<TopBarACoin>(strip, "ACoin", TopBarType.ACoin, 10);
        bar.TopBarStar = Item<TopBarStar>(strip, "Star", TopBarType.Star, 0);
        bar.TopBarFlower = Item<TopBarFlower>(strip, "Flower", TopBarType.Flower, 10);
        bar.TopBarCoin = Item<TopBarCoin>(strip, "Coin", TopBarType.Coin, 10);
        // The badge becomes a child of its item, so both items must exist by now; the other three
        // get none.
        bar.TopBarACoin.m_PlusImg = Plus(bar.TopBarACoin);
        bar.TopBarCoin.m_PlusImg = Plus(bar.TopBarCoin);

        var set = UIKit.Rect("SetBtn", strip);
        UIKit.Place(set, new Vector2(0, 1), new Vector2(14, -4), new Vector2(72, 72), new Vector2(0, 1));
        var setBack = set.gameObject.AddComponent<Image>();
        // The back circle is the button's only touch target: the cog and the badge are made with
        // raycasts off.
        setBack.sprite = UIKit.CircleSprite;
        setBack.color = Palette.Sky;
        setBack.raycastTarget = true;
        var cog = UIKit.Image(set, "Icon", GameAssets.LoadSprite(SettingsIcon) ?? UIKit.Star(Palette.Cream), Color.white);
        UIKit.Place(cog.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var badge = UIKit.Image(set, "newHelpMsgTip", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(22, 22));
        badge.gameObject.SetActive(false);
        bar.SetBtnObj = set.gameObject;
        bar.SetBtnImage = setBack;
        bar.newHelpMsgTip = badge.gameObject;
        // The button and its message badge both start hidden, and showing the button does not show
        // the badge, which has its own active flag.
        set.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// All items start at the same top right spot. The right space counts only towards the starting
    /// width, for example 64 + 50 + 25 = 139 for the crown and 114 for the star; it is not written
    /// to the item's m_fRightSpace.
    /// </summary>
    private static T Item<T>(RectTransform strip, string name, TopBarType type, float rightSpace) where T : BaseTopBarItem
    {
        var rt = UIKit.Rect(name, strip);
        var width = IconSize + 50 + rightSpace;
        UIKit.Place(rt, new Vector2(1, 1), new Vector2(-12, -8), new Vector2(width, ItemHeight), new Vector2(1, 1));
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = PillSprite;
        back.type = Image.Type.Sliced;
        back.color = Palette.Cream;
        // The whole pill takes touches, as the icon and the number above it let them through.
        back.raycastTarget = true;
        var item = rt.gameObject.AddComponent<T>();
        item.m_BgImage = back;

        var icon = UIKit.Image(rt, "icon", IconOf(type), Color.white);
        // Reaches 8 units out on the left, so its right edge lies at -8 + 64 = 56, just where the
        // number's rect begins.
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(-8, 2), new Vector2(IconSize, IconSize), new Vector2(0, 0.5f));
        var num = UIKit.Label(rt, "numText", "0", NumberFontSize, Palette.Wood);
        // A number wider than its 50 units runs on to the right instead of wrapping.
        num.horizontalOverflow = HorizontalWrapMode.Overflow;
        UIKit.Place(num.rectTransform, new Vector2(0, 0.5f), new Vector2(IconSize - 8, 0), new Vector2(50, ItemHeight), new Vector2(0, 0.5f));
        return item;
    }

    /// <summary>The space right of the number in an item with the "+" badge: the badge sits there, clear of the digits.</summary>
    public const float PlusRightSpace = 28;

    /// <summary>The "+" badge in the item's lower right corner, with room kept for it right of the number.</summary>
    private static GameObject Plus(BaseTopBarItem item)
    {
        item.m_fRightSpace = PlusRightSpace;
        var plus = UIKit.Image(item.transform, "plus", GameAssets.LoadSprite(PlusIcon) ?? UIKit.CircleSprite, GameAssets.LoadSprite(PlusIcon) != null ? Color.white : Palette.Leaf);
        // Sticks out 4 units past the corner, so 26 of its 30 units lie inside the item, within
        // the 28 kept free.
        UIKit.Place(plus.rectTransform, new Vector2(1, 0), new Vector2(4, -4), new Vector2(30, 30), new Vector2(1, 0));
        return plus.gameObject;
    }

    // ------------------------------------------------------------------ one flying piece

    private static GameObject BuildFlyPiece(TemplateDescriptor d)
    {
        var type = d.GetEnum("goods", TopBarType.Coin);
        var root = UIKit.Rect("Fly" + type, null);
        root.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PieceSize, PieceSize));
        var img = root.gameObject.AddComponent<Image>();
        img.sprite = IconOf(type);
        // A piece in flight must not catch touches meant for what lies beneath it.
        img.raycastTarget = false;
        root.gameObject.AddComponent<FlyItemData>();
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the icon flight

    private static GameObject BuildFlyItem(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot("FlyItem");
        var fly = root.gameObject.AddComponent<FlyItem>();
        fly.PunchParam = d.GetFloat("punch", fly.PunchParam);
        var icon = UIKit.Image(root, "Icon", IconOf(TopBarType.Star), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PieceSize, PieceSize));
        // The icon object itself is handed over as the template, so it has to stay a child of this
        // root.
        fly.iconAndEffectTemplate = icon.gameObject;
        return root.gameObject;
    }
}
