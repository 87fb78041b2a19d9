using System.Globalization;
using EventUtil;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The furniture-suits button of the main view. Each time the main view asks whether to show it, it counts the
/// completion conditions of every open suit whose activation condition holds, grants the styles that became due
/// (the k-th satisfied condition earns the k-th piece), announces the last one granted, lists at most three suits
/// (the festival's first, each group by its order, highest first) and shows the icon of the first listed suit's next
/// piece. A tap opens the suits window with the listed suits.
/// </summary>
public class SideButtonFurnitureSuits : BaseSideButton
{
    /// <summary>The preference that keeps the ids of the suits reported as listed, joined by ",".</summary>
    public const string SuitActiveKey = "SuitActive";

    /// <summary>The festival's suit: listed while the festival runs, whatever its progress.</summary>
    public const int HalloweenSuitId = 3;

    /// <summary>At most this many suits are listed.</summary>
    public const int MaxListed = 3;

    /// <summary>Only styles with an id above this are announced.</summary>
    public const int AnnouncedAbove = 10000;

    public Button? btn;
    public Image? Image_FurnitureIcon;
    public GameObject? NormalImage, ActivityImage;

    /// <summary>The suits listed by the last count, in order.</summary>
    [NotCopied] public List<TableFurnitureSuits>? newList;

    /// <summary>The last style granted by the latest count; 0 when none, or once announced.</summary>
    [NotCopied] public int newGainSkinId;

    /// <summary>The saved award dictionary: suit id → index of the last piece granted.</summary>
    [NotCopied] public StorageDictionary<int, int>? dic;

    [NotCopied] private Sprite? _icon;

    private static UserInfo User => DataManager.Instance.userInfo;
    private static HalloweenActivityLogic Festival => ActivityManager.Instance.HalloweenActivity;

    public override bool IsEnable()
    {
        newList = GetNewList();
        if (newGainSkinId > AnnouncedAbove)
        {
            PopStackManager.Instance.EnQueue(UIModuleEnum.UIGainNewFurniture, newGainSkinId);
            newGainSkinId = 0;
            ShowAnnouncementWhenViewShown();
        }
        if (newList == null || newList.Count == 0) return false;
        var first = newList[0];
        var awarded = dic != null && dic.TryGetValue(first.Id, out var a) ? a : -1;
        var index = awarded + 1;
        if (first.Id == HalloweenSuitId && Festival.IsOpen)
        {
            if (index >= first.Furniture.Length) index = awarded;
        }
        else if (index >= first.Furniture.Length)
        {
            DebugUtil.LogError("套装奖励节点越界,奖励节点：" + index + "  当前套装ID：" + first.Id + "套装数量：" + first.Furniture.Length);
            return false;
        }
        if (index < 0 || index >= first.Furniture.Length) return false;
        SetIcon(first.Furniture[index]);
        return true;
    }

    [NotCopied] private Action? _onViewShown;

    /// <summary>
    /// The queue shows its next pop-up when the map has loaded or a pop-up has hidden; a count on the main view's
    /// return from a window finds neither coming, so once the main view has shown, the announcement still waiting at
    /// the head of a running queue is shown then.
    /// </summary>
    private void ShowAnnouncementWhenViewShown()
    {
        if (_onViewShown != null) return;
        _onViewShown = () =>
        {
            StopWaitingForView();
            var queue = PopStackManager.Instance;
            if (queue.IsPause || queue.PopStack.Count == 0 || queue.PopStack[0].UIName != UIModuleEnum.UIGainNewFurniture) return;
            if (UIManager.Instance?.IsUIVisible(UIModuleEnum.UIGainNewFurniture) == true) return;
            queue.Pop();
        };
        EventDispatcher.AddEventListener(EventKey.UIMainViewShowEnd, _onViewShown);
    }

    private void StopWaitingForView()
    {
        if (_onViewShown == null) return;
        EventDispatcher.RemoveEventListener(EventKey.UIMainViewShowEnd, _onViewShown);
        _onViewShown = null;
    }

    public override void OnButtonDestroy() => StopWaitingForView();

    /// <summary>
    /// Counts and grants, then answers the suits to list: the open festival suits, then the other open suits, each
    /// group by <see cref="TableFurnitureSuits.SuitOrder"/> highest first, without those whose activation condition
    /// fails and those complete (the festival's suit instead stays while the festival runs), the first three.
    /// None when the table is empty.
    /// </summary>
    public List<TableFurnitureSuits>? GetNewList()
    {
        dic = StorageManager.Instance.GetStorage<StorageUserInfo>().FurnitureSuitsAward;
        var rows = Table.FurnitureSuits.GetAll();
        if (rows.Count == 0) return null;
        var candidates = rows.Where(s => s.isOpen && s.isActivity).OrderByDescending(s => s.SuitOrder)
            .Concat(rows.Where(s => s.isOpen && !s.isActivity).OrderByDescending(s => s.SuitOrder));
        var conditions = ConditionManager.Instance;
        bool? festival = null;
        var kept = new List<TableFurnitureSuits>();
        foreach (var suit in candidates)
        {
            if (!conditions.CheckCondition(suit.Active)) continue;
            if (!FurnitureSuitProgress.RowsExist(suit)) continue;
            if (!FurnitureSuitProgress.LengthsMatch(suit))
            {
                kept.Add(suit);
                continue;
            }
            var n = FurnitureSuitProgress.Satisfied(suit);
            Grant(suit, n);
            if (suit.Id == HalloweenSuitId)
            {
                festival ??= Festival.IsOpen;
                if (festival.Value) kept.Add(suit);
            }
            else if (n < suit.Complete.Length) kept.Add(suit);
        }
        if (kept.Count > MaxListed) kept.RemoveRange(MaxListed, kept.Count - MaxListed);
        ReportListed(kept);
        return kept;
    }

    /// <summary>Grants the pieces from the one after the last granted up to the n-th, in order, then records the n-th as granted.</summary>
    private void Grant(TableFurnitureSuits suit, int n)
    {
        var d = dic!;
        if (!d.TryGetValue(suit.Id, out var b))
        {
            b = -1;
            d[suit.Id] = -1;
        }
        if (b >= n - 1) return;
        var user = User;
        var ids = Table.GoodsId;
        for (var k = b + 1; k <= n - 1; k++)
        {
            var skin = suit.Furniture[k];
            var action = new Dictionary<string, string>
            {
                ["Action"] = ((int)DataAction.ShopSuit).ToString(CultureInfo.InvariantCulture),
                ["SuitID"] = suit.Id.ToString(CultureInfo.InvariantCulture),
                ["FurnitureID"] = skin.ToString(CultureInfo.InvariantCulture),
            };
            user.ChangeGoodsCount(ids.Skin, 1, skin, action);
            newGainSkinId = skin;
            TableBI.Suit(2, suit.Id, skin, user.Coins, user.Flowers, user.Stars, user.GetGoodsCount(ids.ActivityTrade));
        }
        d[suit.Id] = n - 1;
    }

    /// <summary>
    /// Reports each listed suit not yet reported as listed ("Suit" type 1) and appends its id to the preference, so
    /// that a suit is reported the first time it is listed and only then.
    /// </summary>
    private static void ReportListed(List<TableFurnitureSuits> kept)
    {
        var stored = PlayerPrefs.GetString(SuitActiveKey, "");
        var known = new HashSet<string>(stored.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        List<string>? added = null;
        foreach (var suit in kept)
        {
            var id = suit.Id.ToString(CultureInfo.InvariantCulture);
            if (!known.Add(id)) continue;
            (added ??= new List<string>()).Add(id);
            var user = User;
            TableBI.Suit(1, suit.Id, 0, user.Coins, user.Flowers, user.Stars, user.GetGoodsCount(Table.GoodsId.ActivityTrade));
        }
        if (added == null) return;
        PlayerPrefs.SetString(SuitActiveKey, stored.Length == 0 ? string.Join(",", added) : stored + "," + string.Join(",", added));
    }

    private void SetIcon(int style)
    {
        // each load holds the picture once more, so the one shown before is given back even when it is the same
        var sprite = CommonUtil.GetSkinSprite(style);
        GameAssets.ReleaseAsset(_icon);
        _icon = sprite;
        if (Image_FurnitureIcon == null) return;
        Image_FurnitureIcon.sprite = sprite;
        Image_FurnitureIcon.enabled = sprite != null;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var festival = Festival.TryGetActivity(out _);
        if (btn != null)
        {
            var list = newList ?? new List<TableFurnitureSuits>();
            btn.onClick.RemoveAllListeners();
            btn.onClick.AddListener(() => UIManager.Instance?.ShowUI(festival ? UIModuleEnum.UIFurnitureSuits_1 : UIModuleEnum.UIFurnitureSuits, list));
        }
        ActivityImage?.SetActive(festival);
        NormalImage?.SetActive(!festival);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        btn?.onClick.RemoveAllListeners();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        GameAssets.ReleaseAsset(_icon);
        _icon = null;
        if (Image_FurnitureIcon == null) return;
        Image_FurnitureIcon.sprite = null;
        Image_FurnitureIcon.enabled = false;
    }
}
