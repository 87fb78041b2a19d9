using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One product cell of the shop: the row's picture, the amount of its leading currency, the price (the store's
/// currency and price when known, else "$" and the table price) or the coin price of a coin sale, the bonus and more
/// labels, the corner badge of a limited gift, the no-ads and best-value marks, and for a single-purchase row the
/// count-down to its gift's end, after which the cell leaves the shop. A tap anywhere on the cell buys the row.
/// </summary>
public class ProductBase : MonoBehaviour
{
    /// <summary>Where the product pictures and the corner badges are.</summary>
    public const string IconFolder = "Texture/GiftIcon/";

    /// <summary>The letter spacing of a coin amount, in the units of the template's <see cref="LetterSpacingUnit"/>.</summary>
    public const float CoinLetterSpacing = -8;

    public Image? m_Icon;
    public Text? m_CoinText;
    public Text? m_PriceText;
    public GameObject? m_CoinSaleGo;
    public Text? m_CoinPrice;
    public Text? m_DiscountText;
    public Text? m_MoreText;
    public Image? m_DiscountBg;
    public GameObject? m_NoAdFlag;
    public GameObject? m_BestFlag;
    public Font? CoinFont, TicketFont;
    public Color TicketTextColor = Palette.Sky;
    public Color ItemTextColor = Palette.Wood;

    /// <summary>
    /// Layout units per unit of letter spacing on the coin text; 0 when the coin text carries no spacing effect (its
    /// spacing is then left alone).
    /// </summary>
    public float LetterSpacingUnit;

    [NotCopied] public bool m_IsInit;
    [NotCopied] public TableStore? m_ProductData;
    [NotCopied] public UIShop? m_Shop;
    [NotCopied] public RectTransform? m_RectTrans;

    /// <summary>The badge pictures this cell loaded, given back when it is cleared or destroyed.</summary>
    [NotCopied] public List<Sprite> m_DiscountSpriteList = new();

    [NotCopied] private Button? _clickButton;

    /// <summary>Buys a store row without a callback (the purchase flow's unless set).</summary>
    public static Action<int> BuyStoreRow { get; set; } = DefaultBuy;

    private static void DefaultBuy(int id) => Purchaser.Instance.Buy(id, null);

    static ProductBase()
    {
        ResetRegistry.Register("ProductBase", () => BuyStoreRow = DefaultBuy, 10);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _clickButton = GetComponent<Button>();
        if (_clickButton == null) return;
        _clickButton.onClick.RemoveAllListeners();
        _clickButton.onClick.AddListener(() => BtnClicked(gameObject));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _clickButton?.onClick.RemoveAllListeners();
    }

    /// <summary>Keeps the cell's own rectangle; runs once until <see cref="Clear"/>.</summary>
    public virtual void Init()
    {
        m_RectTrans = transform as RectTransform;
        m_IsInit = true;
    }

    /// <summary>Fills the cell from a store row (nothing for none).</summary>
    public virtual void SetData(TableStore? row)
    {
        if (!m_IsInit) Init();
        if (row == null) return;
        if (m_Icon != null && !string.IsNullOrEmpty(row.Icon) && GameAssets.LoadSprite(IconFolder + row.Icon) is { } icon)
        {
            m_Icon.sprite = icon;
            m_Icon.gameObject.SetActive(true);
        }
        gameObject.SetActive(true);
        m_ProductData = row;
        FillCurrency(Table.Store.Get(row.Id) ?? row);
        SetBadge(row);
        SetDiscountText();
        if (m_PriceText != null) m_PriceText.text = CommonUtil.GetProductSymbolPriceStr(row.Id);
        m_NoAdFlag?.SetActive(row.Type == (int)ProductType.NoAd);
        m_BestFlag?.SetActive(row.Best == 1);
        if (m_CoinSaleGo != null)
        {
            var coinSale = row.IsCoinSale == 1;
            m_CoinSaleGo.SetActive(coinSale);
            m_PriceText?.gameObject.SetActive(!coinSale);
            if (coinSale && m_CoinPrice != null) m_CoinPrice.text = row.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!SROptions.Current.PopAllGift && row.SaleType == (int)ProductSaleType.Single
            && GetComponentInChildren<UICountDown>(true) is { } countDown)
            countDown.SetData((int)(SystemClock.Now + UIShop.GiftRemainTime(row.Id)), LeaveShop, false);
    }

    // the leading currency of the row's goods: coins, tickets or cards (the last such triple wins)
    private void FillCurrency(TableStore row)
    {
        var ids = Table.GoodsId;
        var found = false;
        foreach (var g in row.Content ?? new List<Triangle<int, int, int>>())
        {
            if (g.V1 == ids.Coin) SetCoinText(g.V2, ids.Coin);
            else if (g.V1 == ids.ACoin)
            {
                SetCoinText(g.V2, ids.ACoin);
                m_Icon?.SetNativeSize();
            }
            else if (g.V1 == ids.Card)
            {
                SetCoinText(g.V2, ids.Card);
                if (m_Icon != null)
                {
                    m_Icon.SetNativeSize();
                    m_Icon.rectTransform.sizeDelta *= 0.8f;
                }
            }
            else continue;
            found = true;
        }
        m_CoinText?.transform.parent?.gameObject.SetActive(found);
    }

    // the corner badge: only a one-time gift with a bonus shows one
    private void SetBadge(TableStore row)
    {
        if (m_DiscountBg == null) return;
        var show = row.Type == (int)ProductType.One_Time && !string.IsNullOrEmpty(row.Bonus);
        m_DiscountBg.gameObject.SetActive(show);
        if (!show || string.IsNullOrEmpty(row.CornerIcon)) return;
        var badge = GameAssets.LoadSprite(UIShop.CellFolder + row.CornerIcon);
        if (badge == null) return;
        m_DiscountBg.sprite = badge;
        m_DiscountSpriteList.Add(badge);
    }

    // the count-down of a single-purchase row ran out: the cell leaves the shop
    private void LeaveShop()
    {
        if (m_Shop != null && m_ProductData != null && m_Shop.m_ProductDic.ContainsKey(m_ProductData)) m_Shop.RemoveProdocut(m_ProductData);
    }

    /// <summary>The amount of the leading currency, in that currency's font and colour.</summary>
    public virtual void SetCoinText(int num, int goodsId)
    {
        if (m_CoinText == null) return;
        var ids = Table.GoodsId;
        var number = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (goodsId == ids.ACoin) Style(TicketFont, TicketTextColor, 0);
        else if (goodsId == ids.Coin) Style(CoinFont, Color.white, CoinLetterSpacing);
        else if (goodsId == ids.Card) Style(TicketFont, ItemTextColor, 0);
        m_CoinText.text = goodsId == ids.Card ? "x" + number : number;
    }

    private void Style(Font? font, Color colour, float spacing)
    {
        if (font != null) m_CoinText!.font = font;
        m_CoinText!.color = colour;
        if (LetterSpacingUnit != 0) m_CoinText.letterSpacing = spacing * LetterSpacingUnit;
    }

    /// <summary>The bonus and more labels, joined by one blank.</summary>
    public virtual void SetDiscountText()
    {
        if (m_DiscountText == null || m_ProductData == null) return;
        m_DiscountText.text = string.Format("{0} {1}", Localised(m_ProductData.Bonus), Localised(m_ProductData.More)).Trim();
    }

    /// <summary>The text of a text id, or the empty text for none.</summary>
    protected static string Localised(string? id) => string.IsNullOrEmpty(id) ? "" : LanguageTool.Get(id);

    /// <summary>Reports the tap and buys the row.</summary>
    public virtual void BtnClicked(GameObject? clicked)
    {
        if (m_ProductData == null) return;
        TableBI.Custume_Click(m_ProductData.ProductId);
        BuyStoreRow(m_ProductData.Id);
    }

    /// <summary>Gives back the badge pictures; the next fill runs <see cref="Init"/> again.</summary>
    public virtual void Clear()
    {
        ReleaseBadges();
        m_IsInit = false;
    }

    private void ReleaseBadges()
    {
        foreach (var s in m_DiscountSpriteList) GameAssets.ReleaseAsset(s);
        m_DiscountSpriteList.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseBadges();
        base.OnDestroy();
    }

    /// <summary>Fills the cell again from its row.</summary>
    public void Refresh() => SetData(m_ProductData);

    /// <summary>The cell's anchored position.</summary>
    public Vector2 GetAnchorePos() => (m_RectTrans ?? transform as RectTransform)?.anchoredPosition ?? Vector2.Zero;
}
