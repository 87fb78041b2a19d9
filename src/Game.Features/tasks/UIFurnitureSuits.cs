using System.Globalization;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The furniture-suits window: a tile per listed suit with its progress "n/m", the pieces of the selected suit (locked
/// with the condition still to meet, or unlocked and ready to be put in place on the map), the player's level line,
/// and the offer of extra levels for premium currency, which count toward the level conditions of the selected suit.
/// Argument: [0] the suits to show, in order.
/// </summary>
public class UIFurnitureSuits : BaseUI
{
    public const string PanelName = UIModuleEnum.UIFurnitureSuits;
    public const string FestivalPanelName = UIModuleEnum.UIFurnitureSuits_1;
    public const string IconFolder = "Texture/FurnitureSuitIcon/";

    /// <summary>The festival's level set, whose levels the activity suits count.</summary>
    public const int FestivalActivityType = 2, FestivalSetId = 2;

    public RectTransform? m_SuitContent;
    public GameObject? m_SuitTemplate;
    public RectTransform? m_FurnitureContent;
    public GameObject? m_FurnitureTemplate;
    public Text? m_LevelText;
    public Button? m_PayBtn;
    public Text? m_PriceText, m_LevelNumText;
    public Button? m_CloseBtn;

    [NotCopied] public List<TableFurnitureSuits> suits = new();
    [NotCopied] public TableFurnitureSuits? curSuit;
    [NotCopied] public GameObject? curSuitGO;

    /// <summary>The offer of this opening: its price and the levels one purchase adds.</summary>
    [NotCopied] public int price, levelNum;

    [NotCopied] private readonly List<GameObject> _tiles = new();
    [NotCopied] private readonly List<GameObject> _cells = new();
    [NotCopied] private readonly List<Sprite> _icons = new();

    private static UserInfo User => DataManager.Instance.userInfo;

    public override void InitData(object?[]? objs)
    {
        suits = objs is { Length: > 0 } && objs[0] is IEnumerable<TableFurnitureSuits> list ? list.ToList() : new List<TableFurnitureSuits>();
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        m_SuitTemplate?.SetActive(false);
        m_FurnitureTemplate?.SetActive(false);
        curSuit = null;
        curSuitGO = null;
        for (var i = 0; i < suits.Count; i++)
        {
            var tile = NewTile(suits[i]);
            if (tile == null) continue;
            if (curSuit == null) SetSelect(tile, suits[i]);
            else SetCancel(tile, suits[i]);
        }
        (price, levelNum) = GetPrice(User.Level);
        if (m_PriceText != null) m_PriceText.text = Format("Skin_Drop_Title6", price);
        if (m_LevelNumText != null) m_LevelNumText.text = Format("Skin_Drop_Title9", levelNum);
        m_PayBtn?.onClick.RemoveAllListeners();
        m_PayBtn?.onClick.AddListener(OpenPurchase);
        m_CloseBtn?.onClick.RemoveAllListeners();
        m_CloseBtn?.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            Hide(false);
        });
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        foreach (var icon in _icons) GameAssets.ReleaseAsset(icon);
        _icons.Clear();
        foreach (var go in _tiles.Concat(_cells)) EngineObject.Destroy(go);
        _tiles.Clear();
        _cells.Clear();
        suits = new List<TableFurnitureSuits>();
        curSuit = null;
        curSuitGO = null;
    }

    // ------------------------------------------------------------------ suit tiles

    private GameObject? NewTile(TableFurnitureSuits suit)
    {
        if (m_SuitTemplate == null || m_SuitContent == null) return null;
        var tile = EngineObject.Instantiate(m_SuitTemplate, m_SuitContent, false);
        tile.name = "Suit_" + Text(suit.Id);
        tile.SetActive(true);
        _tiles.Add(tile);
        var icon = Load(IconFolder + suit.SuitIcon);
        var image = tile.transform.Find("Icon")?.GetComponent<Image>();
        if (image != null)
        {
            image.sprite = icon;
            image.enabled = icon != null;
        }
        var button = tile.GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            if (curSuitGO != null && curSuit != null) SetCancel(curSuitGO, curSuit);
            SetSelect(tile, suit);
        });
        return tile;
    }

    /// <summary>Draws the tile selected, makes its suit the current one and shows its pieces.</summary>
    public void SetSelect(GameObject suitGO, TableFurnitureSuits tableF)
    {
        DrawTile(suitGO, tableF, true);
        curSuit = tableF;
        curSuitGO = suitGO;
        ShowSuit(tableF);
    }

    /// <summary>Draws the tile unselected.</summary>
    public void SetCancel(GameObject suitGO, TableFurnitureSuits tableF) => DrawTile(suitGO, tableF, false);

    private static void DrawTile(GameObject tile, TableFurnitureSuits suit, bool selected)
    {
        var (n, m, fill) = FurnitureSuitProgress.Progress(suit);
        var t = tile.transform;
        SetText(t, "Name", LanguageTool.Get(suit.SuitName));
        SetText(t, "Progress", Text(n) + "/" + Text(m));
        var bar = t.Find("Bar/Fill")?.GetComponent<Image>();
        if (bar != null) bar.fillAmount = fill;
        t.Find("Select")?.gameObject.SetActive(selected);
        t.Find("Cancel")?.gameObject.SetActive(!selected);
        CommonUtil.SetImgGray(t.Find("Icon")?.GetComponent<Image>(), !selected);
    }

    // ------------------------------------------------------------------ the current suit's pieces

    /// <summary>Shows one cell per piece of the suit and the level line.</summary>
    public void ShowSuit(TableFurnitureSuits tableF) => FlashUI(tableF);

    /// <summary>Redraws the cells of the suit's pieces (locked or unlocked with the suit's extra levels) and the level line.</summary>
    public void FlashUI(TableFurnitureSuits tableF)
    {
        if (m_FurnitureContent == null || m_FurnitureTemplate == null) return;
        var count = tableF.Furniture.Length;
        while (_cells.Count < count)
        {
            var cell = EngineObject.Instantiate(m_FurnitureTemplate, m_FurnitureContent, false);
            _cells.Add(cell);
        }
        for (var i = _cells.Count - 1; i >= count; i--) _cells[i].SetActive(false);
        var extra = FurnitureSuitProgress.ExtraLevel(tableF.Id);
        var conditions = ConditionManager.Instance;
        for (var i = 0; i < count; i++)
        {
            var cell = _cells[i];
            var style = tableF.Furniture[i];
            cell.name = "Furniture_" + Text(style);
            cell.SetActive(true);
            var condition = i < tableF.Complete.Length ? tableF.Complete[i] : 0;
            DrawCell(cell.transform, style, condition, i < tableF.Complete.Length && conditions.CheckLevelCondition(condition, extra));
        }
        if (m_LevelText != null)
        {
            var level = tableF.isActivity ? LevelProgressStore.GetActivityLevel(FestivalActivityType, FestivalSetId) : User.Level;
            m_LevelText.text = extra <= 0 ? Format("UI_Furniture_CurLevel", level) : Format("UI_Furniture_CurLevel1", level, extra);
        }
    }

    private void DrawCell(Transform cell, int style, int condition, bool unlocked)
    {
        var icon = cell.Find("Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            var sprite = CommonUtil.GetSkinSprite(style);
            if (sprite != null) _icons.Add(sprite);
            icon.sprite = sprite;
            icon.enabled = sprite != null;
            CommonUtil.SetImgGray(icon, !unlocked);
        }
        cell.Find("Lock")?.gameObject.SetActive(!unlocked);
        var put = cell.Find("PutBtn")?.GetComponent<Button>();
        var check = cell.Find("Check")?.gameObject;
        put?.onClick.RemoveAllListeners();
        if (!unlocked)
        {
            put?.gameObject.SetActive(false);
            check?.SetActive(false);
            SetText(cell, "Text", ConditionManager.Instance.GetConditionDesc(condition));
            return;
        }
        var group = DataTransfer.GetSkinId(style);
        var index = DataTransfer.GetSkinIdx(style);
        var inUse = User.GetSkinIndex(group) == index;
        put?.gameObject.SetActive(!inUse);
        check?.SetActive(inUse);
        SetText(cell, "Text", LanguageTool.Get(inUse ? "Skin_Drop_Title4" : "Skin_Drop_Title1"));
        put?.onClick.AddListener(() =>
        {
            CommonUtil.PlayCommonBtnSound();
            PutInPlace(group, index);
        });
    }

    /// <summary>
    /// Puts an unlocked style in place: when every task of the group's objects is finished the window closes, the
    /// camera moves to the style, the map shows it with its appearing animation and the choice is saved; otherwise
    /// the tip tells the player to finish the tasks first.
    /// </summary>
    public void PutInPlace(int group, int index)
    {
        if (!isFinishedAllTasks(group))
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("guankatishi_01"));
            return;
        }
        Hide(true);
        MapManager.LookSkin(group, index);
        MapManager.SetSkin(group, index);
        MapManager.PlaySkinAnim(group, "appear");
        User.SetSkin(group, index);
    }

    /// <summary>Whether every task of every map object of the group is finished (true for a group without objects).</summary>
    public static bool isFinishedAllTasks(int group)
    {
        var tasks = DataManager.Instance.taskInfo;
        for (var row = Table.MapObj.Head(); row != null; row = row.Next)
        {
            if (row.SkinId != group || row.TaskIds == null) continue;
            foreach (var task in row.TaskIds)
                if (!tasks.TaskIsFinshed(task)) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ extra levels

    /// <summary>
    /// The offer at the player's level: the level count of the last range (table order) that holds the level (0 when
    /// none does), and its price, each level paid at the price of its own range.
    /// </summary>
    public static (int price, int levelNum) GetPrice(int levelProgress)
    {
        var count = 0;
        for (var row = Table.ACoinBuyLevel.Head(); row != null; row = row.Next)
            if (row.startLevel <= levelProgress && levelProgress <= row.endLevel) count = row.levelNum;
        return (GetPerPrice(levelProgress, count), count);
    }

    /// <summary>
    /// The price of <paramref name="remainLevelNum"/> levels from <paramref name="level"/> on: the levels left in the
    /// first range that holds the level at its price, the rest from the next level on; levels beyond every range cost nothing.
    /// </summary>
    public static int GetPerPrice(int level, int remainLevelNum)
    {
        long total = 0;
        while (remainLevelNum > 0)
        {
            TableACoinBuyLevel? range = null;
            for (var row = Table.ACoinBuyLevel.Head(); row != null && range == null; row = row.Next)
                if (row.startLevel <= level && level <= row.endLevel) range = row;
            if (range == null) break;
            var left = (long)range.endLevel - level + 1;
            if (left >= remainLevelNum) return (int)Math.Min(int.MaxValue, total + (long)remainLevelNum * range.price);
            total += left * range.price;
            remainLevelNum -= (int)left;
            level = range.endLevel + 1;
        }
        return (int)Math.Min(int.MaxValue, total);
    }

    private void OpenPurchase()
    {
        CommonUtil.PlayCommonBtnSound();
        var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
        tips?.SetData(Buy, () => { }, Format("Skin_Drop_Title5", price, levelNum), "Button_ok", "Button_No");
    }

    /// <summary>
    /// Buys the offer for the current suit: short of premium currency the shop opens and nothing changes; otherwise
    /// the price is taken and the suit's extra levels grow by the level count in the same step, and its pieces are redrawn.
    /// </summary>
    public void Buy()
    {
        if (curSuit == null) return;
        if (User.ACoins < price)
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 9, 3);
            return;
        }
        var action = new Dictionary<string, string>
        {
            ["Action"] = ((int)DataAction.ActCoinForLevel).ToString(CultureInfo.InvariantCulture),
            ["SuitID"] = Text(curSuit.Id),
        };
        User.ChangeGoodsCount(Table.GoodsId.ACoin, -price, -1, action);
        var extra = StorageManager.Instance.GetStorage<StorageUserInfo>().FurnitureSuitsExtraLevel;
        extra[curSuit.Id] = FurnitureSuitProgress.ExtraLevel(curSuit.Id) + levelNum;
        FlashUI(curSuit);
    }

    // ------------------------------------------------------------------ helpers

    private Sprite? Load(string path)
    {
        var sprite = GameAssets.LoadSprite(path);
        if (sprite != null) _icons.Add(sprite);
        return sprite;
    }

    private static void SetText(Transform parent, string path, string text)
    {
        var label = parent.Find(path)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    private static string Format(string textId, params object[] args) => string.Format(CultureInfo.InvariantCulture, LanguageTool.Get(textId), args);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
