using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// A package cell: the title, the coin amount and one goods slot per goods that is not coins (the slots under
/// "Other" of the item content, each with its "icon" and "icon/numText"). A package never shows more goods than the
/// template has slots.
/// </summary>
public class PackageProduct : ProductBase
{
    /// <summary>One goods slot of a package cell.</summary>
    public sealed class ItemData
    {
        public GameObject MainObj = null!;
        public Image? ItemIcon;
        public Text? ItemNumText;
    }

    public Text? m_Title;
    public RectTransform? m_ItemContent;

    [NotCopied] public List<ItemData> m_ItemDataList = new();

    public override void Init()
    {
        base.Init();
        m_ItemDataList.Clear();
        if (m_ItemContent == null) return;
        Transform? other = null;
        for (var i = 0; i < m_ItemContent.childCount && other == null; i++)
            if (m_ItemContent.GetChild(i).name == "Other") other = m_ItemContent.GetChild(i);
        if (other == null) return;
        for (var i = 0; i < other.childCount; i++)
        {
            var slot = other.GetChild(i);
            m_ItemDataList.Add(new ItemData
            {
                MainObj = slot.gameObject,
                ItemIcon = slot.Find("icon")?.GetComponent<Image>(),
                ItemNumText = slot.Find("icon/numText")?.GetComponent<Text>(),
            });
        }
    }

    public override void SetData(TableStore? row)
    {
        base.SetData(row);
        if (row == null) return;
        var coin = Table.GoodsId.Coin;
        var content = row.Content ?? new List<Triangle<int, int, int>>();
        var slot = 0;
        foreach (var g in content)
        {
            if (g.V1 == coin) continue;
            if (slot >= m_ItemDataList.Count) break;
            var item = m_ItemDataList[slot++];
            item.MainObj.SetActive(true);
            if (item.ItemIcon != null)
            {
                if (CommonUtil.GetItemSprite(g) is { } sprite) item.ItemIcon.sprite = sprite;
                item.ItemIcon.SetNativeSize();
            }
            if (item.ItemNumText != null) item.ItemNumText.text = "x" + g.V2.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var shown = content.Count - (content.Any(g => g.V1 == coin) ? 1 : 0);
        for (var i = 0; i < m_ItemDataList.Count; i++) m_ItemDataList[i].MainObj.SetActive(i < shown);
        if (m_Title != null) m_Title.text = Localised(row.Name);
    }

    /// <summary>The bonus label, and the more label when the cell has one.</summary>
    public override void SetDiscountText()
    {
        if (m_ProductData == null) return;
        if (m_DiscountText != null) m_DiscountText.text = Localised(m_ProductData.Bonus);
        if (m_MoreText != null) m_MoreText.text = Localised(m_ProductData.More);
    }

    public override void Clear()
    {
        base.Clear();
        m_ItemDataList.Clear();
    }
}

/// <summary>A limited gift's product: a package cell whose label is the bonus alone, counting down to the gift's end.</summary>
public class OneTimeProduct : PackageProduct
{
    public override void SetData(TableStore? row) => base.SetData(row);

    public override void SetDiscountText()
    {
        if (m_DiscountText != null && m_ProductData != null) m_DiscountText.text = Localised(m_ProductData.Bonus);
    }
}

/// <summary>
/// The no-ads cell: while interstitial advertisements are off it shows the "activated" mark with the count-down to
/// their return instead of the buy button, and a tap buys nothing.
/// </summary>
public class NoAdProduct : ProductBase
{
    public UICountDown? m_CountDownScript;
    public GameObject? m_PriceBtnObj;
    public GameObject? m_ActivatedBtnObj;

    public override void SetData(TableStore? row)
    {
        base.SetData(row);
        RefreshFlag();
        if (m_CountDownScript == null || !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) return;
        m_CountDownScript.SetData(user.NoAdExp, RefreshFlag, true);
        if (m_CountDownScript.transform.parent is RectTransform layout) LayoutRebuilder.ForceRebuildLayoutImmediate(layout);
    }

    /// <summary>Shows the activated mark while no-ads holds, the buy button otherwise.</summary>
    public void RefreshFlag()
    {
        if (m_PriceBtnObj == null) return;
        var active = CommonUtil.IsRemovedInterstitialAd();
        m_ActivatedBtnObj?.SetActive(active);
        m_PriceBtnObj.SetActive(!active);
    }

    public override void BtnClicked(GameObject? clicked)
    {
        if (CommonUtil.IsRemovedInterstitialAd()) return;
        base.BtnClicked(clicked);
    }
}

/// <summary>
/// A paid story's cell: its price buys it and, on the home map only, its detail button opens the story's offer
/// panel; a tap elsewhere on the cell does nothing.
/// </summary>
public class CutSceneProduct : ProductBase
{
    public Button? OpenDetailPanelBtn;

    [NotCopied] private Button? _priceButton;

    private static bool OnMap() => (SceneLoadManager.Instance?.GetActiveSceneName() ?? SceneManager.GetActiveScene().name) == SceneName.MapScene;

    protected override void OnEnable()
    {
        _priceButton = m_PriceText?.GetComponent<Button>();
        if (_priceButton != null)
        {
            _priceButton.onClick.RemoveAllListeners();
            _priceButton.onClick.AddListener(() => BtnClicked(_priceButton.gameObject));
        }
        if (OpenDetailPanelBtn == null) return;
        OpenDetailPanelBtn.gameObject.SetActive(OnMap());
        OpenDetailPanelBtn.onClick.RemoveAllListeners();
        OpenDetailPanelBtn.onClick.AddListener(ClickOpenDetailPanel);
    }

    protected override void OnDisable()
    {
        _priceButton?.onClick.RemoveAllListeners();
        OpenDetailPanelBtn?.onClick.RemoveAllListeners();
    }

    /// <summary>On the home map: hides the shop with its animation and opens the story's offer panel.</summary>
    public void ClickOpenDetailPanel()
    {
        if (!OnMap() || m_ProductData == null) return;
        UIManager.Instance?.HideUI(UIShop.PanelName, false);
        UIManager.Instance?.ShowUI(UIPaidCutScene.PanelName, ActivityManager.Instance.PaidCutSceneLogic.GetPaidConfig(m_ProductData.Id));
    }
}
