using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The list of goods icons inside the reward panels: rows of item views under <see cref="m_ItemContent"/>. The goods
/// are ordered currencies first (highest goods id first), the rest as given; item view i shows goods i, the others
/// hide, and a row with no shown item hides with them.
/// </summary>
public class UICommonRewardList : MonoBehaviour
{
    /// <summary>The parent of the rows; each row's children are the item views.</summary>
    public RectTransform? m_ItemContent;

    /// <summary>Every item view found under the rows on first use, in hierarchy order.</summary>
    [NotCopied] public readonly List<UICommonRewardItem> m_ItemList = new();

    /// <summary>The item views that show goods now, in order.</summary>
    [NotCopied] public readonly List<UICommonRewardItem> m_RetItemList = new();

    [NotCopied] public bool m_bIsInit;

    /// <summary>Shows the goods and returns the item views in use (a new list; the views beyond the goods hide).</summary>
    public List<UICommonRewardItem> SetData(List<Triangle<int, int, int>>? list)
    {
        Collect();
        var goods = Order(list);
        m_RetItemList.Clear();
        for (var i = 0; i < m_ItemList.Count; i++)
        {
            var view = m_ItemList[i];
            if (view == null || view.IsDestroyed) continue;
            if (i < goods.Count)
            {
                view.SetVisible(true);
                view.SetData(goods[i]);
                m_RetItemList.Add(view);
            }
            else
            {
                view.SetData(null);
            }
        }
        RefreshRows();
        if (m_ItemContent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(m_ItemContent);
        return new List<UICommonRewardItem>(m_RetItemList);
    }

    /// <summary>The item views under the rows that are active now, collected once.</summary>
    private void Collect()
    {
        if (m_bIsInit) return;
        m_bIsInit = true;
        m_ItemList.Clear();
        if (m_ItemContent == null) return;
        foreach (var view in m_ItemContent.GetComponentsInChildren<UICommonRewardItem>(false)) m_ItemList.Add(view);
    }

    /// <summary>A row shows while one of its own children is active.</summary>
    private void RefreshRows()
    {
        if (m_ItemContent == null) return;
        for (var r = 0; r < m_ItemContent.childCount; r++)
        {
            var row = m_ItemContent.GetChild(r);
            var any = false;
            for (var c = 0; c < row.childCount && !any; c++) any = row.GetChild(c).gameObject.activeSelf;
            row.gameObject.SetActive(any);
        }
    }

    /// <summary>
    /// The goods in showing order: key = the goods id for a currency (its goods row's type is the currency type), 0
    /// otherwise (also without a goods row); descending by key, equal keys in their given order.
    /// </summary>
    public static List<Triangle<int, int, int>> Order(List<Triangle<int, int, int>>? list)
    {
        if (list == null) return new List<Triangle<int, int, int>>();
        var currency = Table.GameConst.CurrencyType;
        int Key(Triangle<int, int, int>? t) => t != null && Table.Goods.Get(t.V1) is { } row && row.Type == currency ? t.V1 : 0;
        // OrderByDescending is stable: goods with equal keys keep their order
        return list.Where(t => t != null).OrderByDescending(Key).ToList();
    }
}

/// <summary>
/// One goods icon with its count ("+N") in a reward list. It flies its icon into the top bar when its goods has a
/// top-bar item; other goods (skins, hints, avatars ...) have nothing to fly.
/// </summary>
public class UICommonRewardItem : MonoBehaviour
{
    /// <summary>The room left right of the count text.</summary>
    public const float TextPad = 5;

    public Image? m_Icon;
    public Text? m_NumText;
    public RectTransform? m_NumTextRectTrans;

    /// <summary>The goods shown, or none.</summary>
    [NotCopied] public Triangle<int, int, int>? m_CurrentData;

    /// <summary>The icon was loaded from the resource cache and is given back when the item goes off.</summary>
    [NotCopied] public bool m_IsLoadSprite;

    [NotCopied] public bool m_IsInit;

    /// <summary>The top bar the icon flies into; the game's own unless a test hands another.</summary>
    [NotCopied] public UITopBar? Bar;

    [NotCopied] private Sprite? _loaded;

    private void Init()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        m_Icon ??= transform.Find("Icon")?.GetComponent<Image>();
        m_NumText ??= transform.Find("NumText")?.GetComponent<Text>();
        m_NumTextRectTrans ??= m_NumText?.rectTransform;
    }

    /// <summary>Shows the goods (none: the item hides and forgets its goods).</summary>
    public void SetData(Triangle<int, int, int>? t)
    {
        Init();
        if (t == null)
        {
            m_CurrentData = null;
            gameObject.SetActive(false);
            return;
        }
        m_CurrentData = t;
        transform.localScale = Vector3.One;
        ReleaseSprite();
        var sprite = CommonUtil.GetItemSprite(t);
        if (m_Icon != null && sprite != null) m_Icon.sprite = sprite;
        _loaded = sprite;
        m_IsLoadSprite = sprite != null;
        if (m_NumText != null)
        {
            m_NumText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", t.V2);
            if (m_NumTextRectTrans != null)
                m_NumTextRectTrans.sizeDelta = new Vector2(m_NumText.preferredWidth + TextPad, m_NumTextRectTrans.sizeDelta.Y);
        }
    }

    public void SetVisible(bool isVisible) => gameObject.SetActive(isVisible);

    /// <summary>
    /// Flies the icon into the top bar for goods with a top-bar item (the callback when it has landed); for any other
    /// goods, or with no bar item to land in, the callback runs at once.
    /// </summary>
    public void PlayAnimation(Action? callback)
    {
        var t = m_CurrentData;
        var bar = Bar ?? UICommonLogic.Instance?.m_UITopBar;
        var type = t == null ? TopBarType.None : CommonUtil.GetTopbarType(t.V1);
        if (t == null || type == TopBarType.None || bar == null || bar.IsDestroyed || bar.GetTopBarItem(type) == null)
        {
            callback?.Invoke();
            return;
        }
        var from = m_Icon != null ? m_Icon.transform.position : transform.position;
        bar.Fly(new TopBarFlyData(from, t.V1, t.V2, false, TopBarFlyType.Normal, m_Icon != null ? m_Icon.gameObject : null, callback));
    }

    /// <summary>Runs the callback.</summary>
    public void AnimationComplete(Action? callback) => callback?.Invoke();

    protected override void OnDisable() => ReleaseSprite();

    protected override void OnDestroy() => ReleaseSprite();

    private void ReleaseSprite()
    {
        if (!m_IsLoadSprite) return;
        m_IsLoadSprite = false;
        GameAssets.ReleaseAsset(_loaded);
        _loaded = null;
    }
}
