using System.Globalization;
using System.Numerics;
using EventUtil;
using Engine.Rendering;
using Engine.Runtime;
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
    public Text? m_InfoText;

    [NotCopied] public int group;
    [NotCopied] public bool canCancel = true;
    [NotCopied] public int[] attachIds = Array.Empty<int>();
    [NotCopied] public int defaultIdx;
    [NotCopied] public int curIndex;
    [NotCopied] public List<int> listed = new();

    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        group = objs is { Length: > 0 } && objs[0] is int g ? g : 0;
        canCancel = objs is not { Length: > 1 } || objs[1] is not bool b || b;
        attachIds = objs is { Length: > 2 } && objs[2] is int[] a ? a : Array.Empty<int>();
    }

    public override void OnShowBegin()
    {
        curIndex = defaultIdx = User.GetSkinIndex(group);
        if (m_CancelBtn != null) m_CancelBtn.interactable = canCancel;
        ShowSkins();
    }

    public override void OnShowEnd()
    {
        m_SureBtn?.onClick.RemoveListener(Sure);
        m_SureBtn?.onClick.AddListener(Sure);
        m_CancelBtn?.onClick.RemoveListener(Cancel);
        if (canCancel) m_CancelBtn?.onClick.AddListener(Cancel);
    }

    public override void OnHideBegin()
    {
        m_SureBtn?.onClick.RemoveListener(Sure);
        m_CancelBtn?.onClick.RemoveListener(Cancel);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        ReleaseIcons();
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

    private bool IsCollectionGroup()
    {
        var objs = MapConfig.instance.GetObjsBySkinId(group);
        return objs.All(o => MapConfig.instance.GetObjectByObjectKey(o)?.SkinType == MapViewObject.SkinTypeCollectionCanSelect);
    }

    /// <summary>Builds the strip and selects the group's current style (the first listed one when it is not listed).</summary>
    public void ShowSkins()
    {
        listed = GetSkinsIdxList(group, IsCollectionGroup());
        if (!listed.Contains(curIndex) && listed.Count > 0)
        {
            DebugUtil.LogError("Check mapobj task and cutscene , SkinID:" + group + "     curIndex:" + curIndex + "        MainCutscene:" + (CutsceneManager.MainCutsene ?? ""));
            curIndex = listed[0];
        }
        if (m_Strip == null) return;
        ReleaseIcons();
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
            ((RectTransform)tile).anchoredPosition = new Vector2((i - (listed.Count - 1) / 2f) * 172, 0);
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

    private void DrawTile(Transform tile, TableMapSkin row)
    {
        var owned = User.HasSkin(row.Id);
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
        if (m_InfoText != null) m_InfoText.text = InfoText(row);
        curIndex = idx;
    }

    private static string InfoText(TableMapSkin row)
    {
        if (User.HasSkin(row.Id)) return LanguageTool.Get(row.Name);
        return row.Channel switch
        {
            0 or 1 => LanguageTool.Get(row.Name),
            2 => LanguageTool.Get("unlock_2"),
            3 => LanguageTool.Get("Unlock_3"),
            _ => "",
        };
    }

    private void Preview(int idx)
    {
        MapManager.SetSkin(group, idx);
        foreach (var a in attachIds) MapManager.SetSkin(a, idx);
        PlayAnim(MapViewObject.ShakeAnim);
    }

    private void PlayAnim(string anim)
    {
        MapManager.PlaySkinAnim(group, anim);
        foreach (var a in attachIds) MapManager.PlaySkinAnim(a, anim);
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
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 16;
        name.resizeTextMaxSize = 24;
        var price = UIKit.Label(tile.transform, "Price", "", 22, Palette.Coral);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(150, 30), new Vector2(0.5f, 0));
        var mark = UIKit.Image(tile.transform, "CurSelect", UIKit.BoxSprite, new Color(0.43f, 0.75f, 0.27f, 0.45f));
        UIKit.Around(mark.rectTransform, 0);
        return tile;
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
        var strip = UIKit.Rect("Strip", bottom);
        UIKit.Place(strip, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(700, 180));
        panel.m_Strip = strip;
        panel.m_CancelBtn = UIKit.Button(bottom, "CancelBtn", "", Palette.Coral, new Vector2(-170, 70), new Vector2(280, 100), 40);
        panel.m_SureBtn = UIKit.Button(bottom, "SureBtn", "", Palette.Leaf, new Vector2(170, 70), new Vector2(280, 100), 40);
        foreach (var (b, key) in new[] { (panel.m_CancelBtn, "Button_No"), (panel.m_SureBtn, "Button_ok") })
        {
            var rt = (RectTransform)b.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
            UIKit.Localise(b.transform.Find("Text")!.GetComponent<Text>()!, key);
        }
        panel.m_MainObj = bottom.gameObject;
        return root.gameObject;
    }
}
