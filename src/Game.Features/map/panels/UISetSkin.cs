using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The style window of a furniture group: a strip of tiles, one per listed style with its name and price; touching a
/// tile previews that style on the map, the confirm button keeps it (buying it first when it has a price and the
/// player can pay), and the cancel button puts the map back to the style the group had.
/// Arguments: [0] group (int); [1] canCancel (bool, true when absent); [2] attached groups (int array).
/// </summary>
public class UISetSkin : BaseUI
{
    public const string PanelName = UIModuleEnum.UISetSkin;


    public RectTransform? m_Strip;
    public Button? m_SureBtn;
    public Button? m_CancelBtn;
    public Button? m_ADBtn;
    public Text? m_InfoText;
    public ScrollRect? m_Scroll;

    /// <summary>The cancel button's, the confirm button's and the bottom's pictures, dressed up while the festival runs.</summary>
    public FestivalLook m_CancelLook = new(), m_SureLook = new(), m_BottomLook = new();

    /// <summary>The tint of the inert cancel button.</summary>
    public static readonly Color InertGray = new(0.7f, 0.7f, 0.7f, 1);

    /// <summary>The group whose free styles are never offered for a video.</summary>
    public const int NoAdGroup = 1001;

    /// <summary>Tile width and the gap between tiles in the strip.</summary>
    public const float TileWidth = 160, TileSpacing = 12;

    /// <summary>More listed styles than this make the strip scroll.</summary>
    public const int MaxUnscrolled = 4;

    [NotCopied] public int group;
    [NotCopied] public bool canCancel = true;
    [NotCopied] public int[] attachIds = Array.Empty<int>();
    [NotCopied] public int defaultIdx;
    [NotCopied] public int curIndex;
    [NotCopied] public List<int> listed = new();
    [NotCopied] public long showTime;

    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        group = objs is { Length: > 0 } && objs[0] is int g ? g : 0;
        canCancel = objs is not { Length: > 1 } || objs[1] is not bool b || b;
        attachIds = objs is { Length: > 2 } && objs[2] is int[] a ? a : Array.Empty<int>();
    }

    /// <summary>The look variant of the buttons and the bottom: 0 while the festival (the Halloween activity) is shown, 1 otherwise.</summary>
    public static int LookVariant() => HalloweenActivityLogic.InServerList() ? 0 : 1;

    public override void OnShowBegin()
    {
        curIndex = defaultIdx = User.GetSkinIndex(group);
        var variant = LookVariant();
        m_SureLook.Apply(variant);
        m_BottomLook.Apply(variant);
        // a chooser that must end on a choice shows an inert gray cancel button
        m_CancelLook.Apply(canCancel ? variant : FestivalLook.Normal, canCancel ? null : InertGray);
        if (m_CancelBtn != null) m_CancelBtn.interactable = canCancel;
        showTime = SystemClock.Now;
        ShowSkins();
    }

    public override void OnShowEnd()
    {
        m_SureBtn?.onClick.RemoveListener(Sure);
        m_SureBtn?.onClick.AddListener(Sure);
        m_CancelBtn?.onClick.RemoveListener(Cancel);
        if (canCancel) m_CancelBtn?.onClick.AddListener(Cancel);
        m_ADBtn?.onClick.RemoveListener(LookAD);
        m_ADBtn?.onClick.AddListener(LookAD);
    }

    public override void OnHideBegin()
    {
        m_SureBtn?.onClick.RemoveListener(Sure);
        m_CancelBtn?.onClick.RemoveListener(Cancel);
        m_ADBtn?.onClick.RemoveListener(LookAD);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        ReleaseIcons();
        ReportClosing(CutsceneManager.MainCutsene, SystemClock.Now - showTime);
    }

    /// <summary>The closing reports: the choice outside a main story cutscene, and always the time the chooser was open.</summary>
    public void ReportClosing(string? mainCutscene, long seconds)
    {
        var from = DataTransfer.SkinStyleId(group, defaultIdx);
        var to = DataTransfer.SkinStyleId(group, curIndex);
        var inCutscene = !string.IsNullOrEmpty(mainCutscene);
        if (!inCutscene) TableBI.Long_Press(from, to);
        TableBI.UISetSkinShowHideTime(from, to, seconds, inCutscene);
    }

    // the style pictures the tiles show, given back to the resource cache when the chooser hides or draws anew
    [NotCopied] private readonly List<Sprite> _icons = new();

    private void ReleaseIcons()
    {
        foreach (var icon in _icons) GameAssets.ReleaseAsset(icon);
        _icons.Clear();
    }

    /// <summary>
    /// The listed indices of a group, ascending: the free and priced styles (index -1 never), and of the area
    /// collection styles only owned ones, one per area; a collection group lists only index 0 and owned styles.
    /// </summary>
    public static List<int> GetSkinsIdxList(int skinID, bool isCollection_Select)
    {
        var list = new List<int>();
        var areas = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
        {
            if (row.SkinId != skinID || row.Idx == -1) continue;
            var owned = User.HasSkin(row.Id);
            if (isCollection_Select && row.Idx != 0 && !owned) continue;
            if (row.Channel != 4) { list.Add(row.Idx); continue; }
            if (!owned) continue;
            var area = row.AreaId ?? "";
            if (area == "Entrance") list.Add(row.Idx);
            else if (!areas.TryGetValue(area, out var kept)) areas[area] = row.Idx;
            else areas[area] = area == "Decorate1" ? Math.Min(kept, row.Idx) : Math.Max(kept, row.Idx);
        }
        list.AddRange(areas.Values);
        list = list.Distinct().ToList();
        list.Sort();
        return list;
    }

    /// <summary>Whether the strip of that many listed styles scrolls.</summary>
    public static bool Scrolls(int listedCount) => listedCount > MaxUnscrolled;

    /// <summary>A collection group: every map object of the group is a selectable collection piece (also when it has none).</summary>
    public static bool IsCollectionGroup(int group)
    {
        var objs = MapConfig.instance.GetObjsBySkinId(group);
        return objs.All(o => MapConfig.instance.GetObjectByObjectKey(o)?.SkinType == MapViewObject.SkinTypeCollectionCanSelect);
    }

    /// <summary>Builds the strip and selects the group's current style (the first listed one when it is not listed).</summary>
    public void ShowSkins()
    {
        listed = GetSkinsIdxList(group, IsCollectionGroup(group));
        listed.RemoveAll(idx => !HasIcon(DataTransfer.SkinStyleId(group, idx)));
        if (!listed.Contains(curIndex) && listed.Count > 0)
        {
            DebugUtil.LogError("Check mapobj task and cutscene , SkinID:" + group + "     curIndex:" + curIndex + "        MainCutscene:" + (CutsceneManager.MainCutsene ?? ""));
            curIndex = listed[0];
        }
        if (m_Strip == null) return;
        ReleaseIcons();
        var scrolls = Scrolls(listed.Count);
        if (m_Scroll != null)
        {
            m_Scroll.horizontal = scrolls;
            m_Scroll.StopMovement();
        }
        // a strip that fits is centred; a longer one starts at the view's left edge and is as wide as its tiles
        m_Strip.anchorMin = m_Strip.anchorMax = m_Strip.pivot = new Vector2(scrolls ? 0 : 0.5f, 0.5f);
        m_Strip.sizeDelta = new Vector2(scrolls ? listed.Count * (TileWidth + TileSpacing) - TileSpacing : ViewWidth - 40, m_Strip.sizeDelta.Y);
        m_Strip.anchoredPosition = new Vector2(0, m_Strip.anchoredPosition.Y);
        var i = 0;
        for (; i < listed.Count; i++)
        {
            var idx = listed[i];
            var row = Table.MapSkin.Get(DataTransfer.SkinStyleId(group, idx));
            if (row == null)
            {
                DebugUtil.LogError("Table MapSkin Don't Exist ID:" + DataTransfer.SkinStyleId(group, idx));
                return;
            }
            var tile = i < m_Strip.childCount ? m_Strip.GetChild(i) : NewTile(m_Strip).transform;
            tile.name = idx.ToString(CultureInfo.InvariantCulture);
            tile.gameObject.SetActive(true);
            var rt = (RectTransform)tile;
            rt.anchorMin = rt.anchorMax = new Vector2(scrolls ? 0 : 0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(scrolls ? TilePosition(i) : (i - (listed.Count - 1) / 2f) * (TileWidth + TileSpacing), 0);
            DrawTile(tile, row);
            var button = tile.GetComponent<Button>()!;
            button.onClick.RemoveAllListeners();
            var chosen = idx;
            button.onClick.AddListener(() =>
            {
                CommonUtil.PlayCommonBtnSound();
                SelectSkin(chosen);
            });
        }
        for (var k = i; k < m_Strip.childCount; k++) m_Strip.GetChild(k).gameObject.SetActive(false);
        SelectSkin(curIndex);
    }

    /// <summary>The width of the strip's view.</summary>
    public float ViewWidth => m_Scroll != null ? ((RectTransform)m_Scroll.transform).rect.width : 740;

    /// <summary>The centre of the tile at <paramref name="i"/> from the strip's left edge.</summary>
    public static float TilePosition(int i) => TileWidth / 2 + i * (TileWidth + TileSpacing);

    /// <summary>
    /// The strip offset that brings a tile centred at <paramref name="x"/> into the view: its left edge to the view's
    /// left side or its right edge to the right side; null when all tiles are visible or the tile is wholly inside.
    /// </summary>
    public static float? KeepInView(float viewWidth, float spacing, float tileWidth, int listedCount, float offset, float x)
    {
        var visible = (int)MathF.Floor(viewWidth / (spacing + tileWidth));
        if (visible >= listedCount) return null;
        var c = MathF.Abs(offset);
        var h = tileWidth / 2;
        if (x - h < c) return h - x;
        if (x + h > c + viewWidth) return viewWidth - (x + h);
        return null;
    }

    private void KeepTileInView(int idx)
    {
        if (m_Strip == null) return;
        var at = listed.IndexOf(idx);
        if (at < 0) return;
        var to = KeepInView(ViewWidth, TileSpacing, TileWidth, listed.Count, m_Strip.anchoredPosition.X, TilePosition(at));
        if (to == null) return;
        m_Scroll?.StopMovement();
        m_Strip.DOAnchorPosX(to.Value, 0.5f);
    }

    // a style naming an icon that does not exist cannot be drawn: it is left out of the strip
    private static bool HasIcon(int style)
    {
        var row = Table.MapSkin.Get(style);
        if (row == null || string.IsNullOrEmpty(row.Icon)) return true;
        var sprite = CommonUtil.GetSkinSprite(style);
        if (sprite != null)
        {
            GameAssets.ReleaseAsset(sprite);
            return true;
        }
        DebugUtil.LogError("MapSkin " + style + ": no icon \"" + row.Icon + "\"; the style is left out");
        return false;
    }

    /// <summary>Whether the ad button replaces the confirm button for a style: a free style above the basic one, not owned.</summary>
    public static bool OffersAd(int group, TableMapSkin row)
        => !User.HasSkin(row.Id) && row.Channel == 0 && row.Idx >= 1 && group != NoAdGroup;

    private void DrawTile(Transform tile, TableMapSkin row)
    {
        var owned = User.HasSkin(row.Id);
        tile.Find("AD")?.gameObject.SetActive(!owned && row.Channel == 0 && row.Idx >= 1 && group != NoAdGroup);
        tile.Find("New")?.gameObject.SetActive(!owned && row.Channel is 1 or 2);
        var picture = tile.Find("Icon")?.GetComponent<Image>();
        if (picture != null)
        {
            var sprite = CommonUtil.GetSkinSprite(row.Id);
            if (sprite != null) _icons.Add(sprite);
            picture.sprite = sprite;
            picture.enabled = sprite != null;
        }
        var label = tile.Find("Name")?.GetComponent<Text>();
        if (label != null) label.text = LanguageTool.Get(row.Name);
        var price = tile.Find("Price")?.GetComponent<Text>();
        if (price != null)
            price.text = owned || row.Channel is not (1 or 2) ? "" :
                row.Price.ToString(CultureInfo.InvariantCulture) + (row.Channel == 1 ? " coins" : " gems");
        var img = tile.GetComponent<Image>();
        if (img != null) img.color = owned || row.Channel is 0 or 1 or 2 ? Palette.Cream : new Color(0.7f, 0.7f, 0.7f, 1);
        tile.Find("CurSelect")?.gameObject.SetActive(false);
    }

    /// <summary>Previews a listed style on the map and marks its tile.</summary>
    public void SelectSkin(int idx)
    {
        if (!listed.Contains(idx))
        {
            DebugUtil.LogError("SkinID:" + group + "  Idx:" + idx + "  not exist");
            if (listed.Count == 0) return;
            idx = listed[0];
        }
        KeepTileInView(idx);
        m_Strip?.Find(curIndex.ToString(CultureInfo.InvariantCulture))?.Find("CurSelect")?.gameObject.SetActive(false);
        m_Strip?.Find(idx.ToString(CultureInfo.InvariantCulture))?.Find("CurSelect")?.gameObject.SetActive(true);
        PlayAnim(MapViewObject.CancelSelectAnim);
        Preview(idx);
        PlayAnim(MapViewObject.SelectAnim);
        var row = Table.MapSkin.Get(DataTransfer.SkinStyleId(group, idx));
        if (row == null)
        {
            DebugUtil.LogError("Table MapSkin Don't Exist ID:" + DataTransfer.SkinStyleId(group, idx));
            return;
        }
        if (m_InfoText != null) m_InfoText.text = InfoText(row) ?? m_InfoText.text;
        var ad = OffersAd(group, row);
        m_ADBtn?.gameObject.SetActive(ad);
        m_SureBtn?.gameObject.SetActive(!ad);
        curIndex = idx;
    }

    // null leaves the text as it was (a channel no rule knows)
    private static string? InfoText(TableMapSkin row)
    {
        if (User.HasSkin(row.Id)) return LanguageTool.Get(row.Name);
        return row.Channel switch
        {
            0 or 1 => LanguageTool.Get(row.Name),
            2 => LanguageTool.Get("unlock_2"),
            3 => LanguageTool.Get("Unlock_3"),
            _ => null,
        };
    }

    private void Preview(int idx)
    {
        MapManager.SetSkins(group, attachIds, idx);
        PlayAnim(MapViewObject.ShakeAnim);
    }

    private void PlayAnim(string anim)
    {
        MapManager.PlaySkinAnims(group, attachIds, anim);
        foreach (var style in MapConfig.instance.GetBindSkinsIDBySkinID(group))
        {
            var g = DataTransfer.GetSkinId(style);
            if (User.GetSkinIndex(g) == DataTransfer.GetSkinIdx(style)) MapManager.PlaySkinAnim(g, anim);
        }
    }

    private void Apply()
    {
        User.SetSkin(group, curIndex);
        foreach (var a in attachIds) User.SetSkin(a, curIndex);
        PlayAnim("appear");
    }

    /// <summary>Keeps the previewed style: applied when owned or free, bought first when priced and affordable.</summary>
    public void Sure()
    {
        PlayAnim(MapViewObject.CancelSelectAnim);
        var style = DataTransfer.SkinStyleId(group, curIndex);
        var row = Table.MapSkin.Get(style);
        if (canCancel && curIndex == defaultIdx) { Hide(false); CommonUtil.PlayCommonBtnSound(); return; }
        if (row == null)
        {
            DebugUtil.LogError("MapSkin is Null , SkinID : " + group + "        CurIndex:" + curIndex);
            return;
        }
        if (User.HasSkin(style) || row.Channel == 0 || row.Channel == 3 && curIndex == 0)
        {
            Apply();
            Hide(false);
        }
        else if (row.Channel is 1 or 2)
        {
            var premium = row.Channel == 2;
            var balance = premium ? User.ACoins : User.Coins;
            if (balance >= row.Price)
            {
                var action = new Dictionary<string, string> { ["Action"] = ((int)DataAction.BuySkin).ToString(CultureInfo.InvariantCulture), ["skinID"] = style.ToString(CultureInfo.InvariantCulture) };
                User.ChangeGoodsCount(Table.GoodsId.Skin, 1, style, action);
                Apply();
                User.ChangeGoodsCount(premium ? Table.GoodsId.ACoin : Table.GoodsId.Coin, -row.Price, 0, new Dictionary<string, string>(action));
                UICommonLogic.Instance?.m_UITopBar?.Refresh();
                Hide(true);
            }
            else if (canCancel)
            {
                // short of money: the group goes back to the style it had and the notice offers more
                Restore();
                Hide(true);
                var price = row.Price;
                Action more = premium
                    ? () => UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 3, 3)
                    : () => EventDispatcher.TriggerEvent(EventKey.OnCoinInadequate, price, 3);
                UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"),
                    LanguageTool.Get(premium ? "NotEnough_ACoin_Content02" : "NotEnough_Coin_Content02"), LanguageTool.Get("Recharge_Title"), more);
            }
            else
            {
                // the chooser stays open on the style
                var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
                tips?.SetData(() => { }, null, LanguageTool.Get(premium ? "NotEnough_ACoin_Content02" : "NotEnough_Coin_Content02"), "Button_ok", "Button_No");
            }
        }
        else
        {
            Restore();
            Hide(true);
            UIManager.Instance?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"), LanguageTool.Get("unlockSkin_Content"),
                LanguageTool.Get("Button_ok"));
        }
        CommonUtil.PlayCommonBtnSound();
    }

    private void Restore()
    {
        if (canCancel) User.SetSkin(group, defaultIdx);
        Preview(defaultIdx);
    }

    /// <summary>Offers the previewed free style for its coin price or for a video.</summary>
    public void LookAD()
    {
        PlayAnim(MapViewObject.CancelSelectAnim);
        UIManager.Instance?.ShowUI(UIModuleEnum.UIWatchAds, group, curIndex, defaultIdx, attachIds);
        CommonUtil.WatchRewardAd(CommonUtil.AdFormatParams(UIModuleEnum.UIWatchAds, AdStep.OutsideBtn, AdScene.Furniture, 0, 0, 0, group,
            curIndex, -1, 0, 0, 0, 0, 0, "", "", ""));
        CommonUtil.PlayCommonBtnSound();
    }

    /// <summary>Puts the group's style back on the map and closes.</summary>
    public void Cancel()
    {
        PlayAnim(MapViewObject.CancelSelectAnim);
        Preview(defaultIdx);
        Hide(false);
        CommonUtil.PlayCommonBtnSound();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    /// <summary>One style tile: its name, its price and the marker of the selected tile.</summary>
    /// <summary>A style's card: its picture on top, its name under it and its price at the bottom.</summary>
    private static Button NewTile(Transform strip)
    {
        var tile = UIKit.Button(strip, "Tile", "", Palette.Cream, Vector2.Zero, new Vector2(160, 180), 30);
        tile.transform.Find("Text")?.gameObject.SetActive(false);
        var icon = UIKit.Image(tile.transform, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(120, 84), new Vector2(0.5f, 1));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var name = UIKit.Label(tile.transform, "Name", "", 24, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(150, 34), new Vector2(0.5f, 0));
        name.Fit(16, 24);
        var price = UIKit.Label(tile.transform, "Price", "", 22, Palette.Coral);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(150, 30), new Vector2(0.5f, 0));
        Marker(tile.transform, "AD", "AD", Palette.Sky, new Vector2(-52, -14));
        Marker(tile.transform, "New", "New", Palette.Coral, new Vector2(52, -14));
        var mark = UIKit.Image(tile.transform, "CurSelect", UIKit.BoxSprite, new Color(0.43f, 0.75f, 0.27f, 0.45f));
        UIKit.Around(mark.rectTransform, 0);
        return tile;
    }

    // a small badge in a tile's top corner
    private static void Marker(Transform tile, string name, string text, Color colour, Vector2 pos)
    {
        var badge = UIKit.Image(tile, name, UIKit.BoxSprite, colour);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 1), pos, new Vector2(56, 28));
        var label = UIKit.Label(badge.transform, "Text", text, 18, Color.white);
        UIKit.Around(label.rectTransform, 0);
        badge.gameObject.SetActive(false);
    }

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UISetSkin>(PanelName, d, out var root);
        var bottom = UIKit.Panel(root, "Bottom", new Vector2(740, 420), Palette.Cream);
        bottom.anchorMin = bottom.anchorMax = new Vector2(0.5f, 0);
        bottom.pivot = new Vector2(0.5f, 0);
        bottom.anchoredPosition = new Vector2(0, 20);
        var info = UIKit.Label(bottom, "Info", "", 40, Palette.Wood);
        UIKit.Place(info.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 60));
        panel.m_InfoText = info;
        // the panel clips the strip and drags it sideways when it has more tiles than fit
        bottom.gameObject.AddComponent<RectMask2D>();
        var strip = UIKit.Rect("Strip", bottom);
        UIKit.Place(strip, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(700, 180));
        panel.m_Strip = strip;
        var scroll = bottom.gameObject.AddComponent<ScrollRect>();
        scroll.content = strip;
        scroll.horizontal = false;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        panel.m_Scroll = scroll;
        panel.m_CancelBtn = UIKit.Button(bottom, "CancelBtn", "", Palette.Coral, new Vector2(-170, 70), new Vector2(280, 100), 40);
        panel.m_SureBtn = UIKit.Button(bottom, "SureBtn", "", Palette.Leaf, new Vector2(170, 70), new Vector2(280, 100), 40);
        panel.m_ADBtn = UIKit.Button(bottom, "ADBtn", "", Palette.Sky, new Vector2(170, 70), new Vector2(280, 100), 40);
        panel.m_ADBtn.gameObject.SetActive(false);
        panel.m_CancelLook = FestivalLook.Of(panel.m_CancelBtn.transform.Find("Back"), UIKit.FestivalButtonSprite(UIKit.FestivalViolet));
        panel.m_SureLook = FestivalLook.Of(panel.m_SureBtn.transform.Find("Back"), UIKit.FestivalButtonSprite(Color.Hex("#F28C28")));
        panel.m_BottomLook = FestivalLook.Of(bottom.Find("Back"), UIKit.FestivalPanelSprite);
        foreach (var (b, key) in new[] { (panel.m_CancelBtn, "Button_No"), (panel.m_SureBtn, "Button_ok"), (panel.m_ADBtn, "Skin_WatchAd") })
        {
            var rt = (RectTransform)b.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
            UIKit.Localise(b.transform.Find("Text")!.GetComponent<Text>()!, key);
        }
        panel.m_MainObj = bottom.gameObject;
        return root.gameObject;
    }
}

/// <summary>
/// A picture with a festival look and a normal one: variant 0 draws the festival's sprite in its own colours, variant 1
/// the template's sprite and tint.
/// </summary>
public sealed class FestivalLook
{
    public const int Festival = 0, Normal = 1;

    public Image? image;
    public Sprite?[] sprites = new Sprite?[2];
    public Color[] colours = { Color.white, Color.white };

    /// <summary>The looks of a template's picture: the festival sprite given, and the picture's own sprite and tint.</summary>
    public static FestivalLook Of(Transform? picture, Sprite festival)
    {
        var image = picture != null ? picture.GetComponent<Image>() : null;
        return new FestivalLook
        {
            image = image,
            sprites = new[] { festival, image?.sprite },
            colours = new[] { Color.white, image?.color ?? Color.white },
        };
    }

    /// <summary>Draws the variant; <paramref name="tint"/> replaces its colour when given.</summary>
    public void Apply(int variant, Color? tint = null)
    {
        if (image == null || variant < 0 || variant >= sprites.Length) return;
        image.sprite = sprites[variant];
        image.color = tint ?? colours[variant];
    }
}
