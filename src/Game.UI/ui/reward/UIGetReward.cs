using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The pop-up of goods just received: a title, the goods icons with their counts, and, when the goods held furniture
/// styles the player owned already, a second page with the refund for them. It grants nothing: the caller has changed
/// the goods before opening it with the same goods. Without owned styles the player reads the list and taps OK, and
/// the icons fly into the top bar; the panel hides when the last has landed. With owned styles the icons fly by
/// themselves, the refund page slides in, and OK flies the refund.
/// <para>Arguments: [goods list, title text] or [goods list, title text, owned-style list].</para>
/// </summary>
public class UIGetReward : StackBaseUI
{
    public const string PanelName = UIModuleEnum.UIGetReward;

    /// <summary>Above this many goods the list's content is moved down to <see cref="LongListOffset"/> as it shows.</summary>
    public const int LongListCount = 20;
    public const float LongListOffset = -720;

    /// <summary>How long the input stays locked after the reward page shows.</summary>
    public const float InputLockTime = 0.5f;

    /// <summary>The tilt of the first card of the refund page while other cards show behind it.</summary>
    public const float CardTilt = 8;

    /// <summary>The refund currencies: 1 coins, 2 the second currency.</summary>
    public const int RefundInCoins = 1, RefundInACoin = 2;

    public GameObject? m_RewardPanel;
    public Text? m_Title;
    public Button? m_OkBtn;
    public UICommonRewardList? m_RewardListControl;
    public ScrollRect? m_PageView;
    /// <summary>The content of the list's scroll view.</summary>
    public RectTransform? m_ScrollContent;
    public GameObject? m_SkinBg1, m_SkinBg2, m_SkinBg3;
    public Image? m_SkinIcon;
    public Image? m_ExchangeCoinIcon;
    public Text? m_ExchangeCoinText;

    [NotCopied] public List<Triangle<int, int, int>> m_RewardList = new();
    [NotCopied] public List<Triangle<int, int, int>> m_OwnedSkinList = new();
    [NotCopied] public List<UICommonRewardItem> m_OpenBoxItemList = new();
    [NotCopied] public int m_ExchangeCoin;
    [NotCopied] public int ExtraType;
    [NotCopied] public bool m_IsScrollEnd;

    /// <summary>The title as the caller gave it (or the all-styles title).</summary>
    [NotCopied] protected string m_TitleText = "";

    /// <summary>Counts the shows, so that waits begun in an earlier show do nothing in a later one.</summary>
    [NotCopied] protected int m_ShowSerial;

    [NotCopied] private Sprite? _refundSprite, _skinSprite;
    [NotCopied] private int _refundGoods;

    /// <summary>The top bar the icons fly into.</summary>
    protected static UITopBar? TopBar => UICommonLogic.Instance?.m_UITopBar;

    private static TableGoodsId Ids => Table.GoodsId;

    // ------------------------------------------------------------------ showing

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        m_ShowSerial++;
        m_ExchangeCoin = 0;
        ExtraType = 0;
        m_OwnedSkinList = new List<Triangle<int, int, int>>();
        m_RewardList = new List<Triangle<int, int, int>>();
        m_TitleText = "";
        DealData(objs);

        var flags = TopBarFlags(m_RewardList);
        if (OnlySkins(m_RewardList)) m_TitleText = LanguageTool.Get("Reward_Title01");
        if (m_Title != null) m_Title.text = m_TitleText;

        m_OpenBoxItemList = m_RewardListControl != null ? m_RewardListControl.SetData(m_RewardList) : new List<UICommonRewardItem>();
        FitList();
        if (m_RewardList.Count > LongListCount && m_ScrollContent != null) m_ScrollContent.DOAnchorPosY(LongListOffset, 0);

        m_IsScrollEnd = m_OwnedSkinList.Count == 0;
        if (m_OkBtn != null)
        {
            m_OkBtn.transform.localScale = m_IsScrollEnd ? Vector3.One : new Vector3(0, 0.6f, 1);
            m_OkBtn.onClick.RemoveAllListeners();
            if (m_IsScrollEnd) m_OkBtn.onClick.AddListener(GetRewardBtnClick);
            else m_OkBtn.onClick.AddListener(ExchangeCoinBtnClick);
        }

        m_ExchangeCoin = Refund(m_OwnedSkinList, out var extra);
        ExtraType = extra;
        if (ExtraType == RefundInACoin) flags |= TopBarType.ACoin;
        SetRefundIcon();
        m_TopBarType = flags;
        SetRefundPage();
    }

    /// <summary>Reads the arguments: with fewer than two nothing; else the goods and the title, and with exactly three the owned styles.</summary>
    protected virtual void DealData(object?[]? objs)
    {
        if (objs == null || objs.Length < 2) return;
        m_RewardList = AsGoods(objs[0]);
        m_TitleText = objs[1]?.ToString() ?? "";
        if (objs.Length == 3 && objs[2] != null) m_OwnedSkinList.AddRange(AsGoods(objs[2]));
    }

    protected static List<Triangle<int, int, int>> AsGoods(object? o) => o switch
    {
        List<Triangle<int, int, int>> list => list.Where(t => t != null).ToList(),
        IEnumerable<Triangle<int, int, int>> seq => seq.Where(t => t != null).ToList(),
        _ => new List<Triangle<int, int, int>>(),
    };

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (m_ScrollContent != null) m_ScrollContent.anchoredPosition = Vector2.Zero;
        if (m_PageView != null)
        {
            m_PageView.DOKill();
            m_PageView.StopMovement();
            // the reward page in front: the pages start at the view's left edge (the view may still be scaled to
            // nothing here, which leaves no bounds to place by)
            if (m_PageView.content is { } pages) pages.anchoredPosition = new Vector2(0, pages.anchoredPosition.Y);
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_show ?? "");
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        FlyItems();
    }

    public override void OnHideEnd()
    {
        GameAssets.ReleaseAsset(_refundSprite);
        GameAssets.ReleaseAsset(_skinSprite);
        _refundSprite = _skinSprite = null;
        _refundGoods = 0;
        base.OnHideEnd();
    }

    /// <summary>
    /// The automatic part of the show: the reward page with the input locked for half a second; with owned styles the
    /// icons then fly by themselves and the refund page slides in.
    /// </summary>
    public virtual void FlyItems()
    {
        if (m_RewardPanel != null) m_RewardPanel.SetActive(true);
        var ui = UIManager.Instance;
        ui?.MaskUI(true);
        var show = m_ShowSerial;
        CommonUtil.DelayCall(InputLockTime, () =>
        {
            ui?.MaskUI(false);
            if (show != m_ShowSerial || !EngineObject.IsAlive(this) || m_IsScrollEnd) return;
            PlayAnimation(() => ShowRefundPage(show));
        });
    }

    private void ShowRefundPage(int show)
    {
        if (show != m_ShowSerial || !EngineObject.IsAlive(this)) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_show ?? "");
        if (m_PageView != null)
        {
            m_PageView.DOHorizontalNormalizedPos(1, 0.5f).OnComplete(() =>
            {
                if (m_OkBtn != null && !m_OkBtn.IsDestroyed) m_OkBtn.transform.DOScale(1, 0.3f).SetEase(Ease.OutBack);
            });
        }
        else if (m_OkBtn != null) m_OkBtn.transform.DOScale(1, 0.3f).SetEase(Ease.OutBack);
        CommonUtil.DelayCall(0.3f, () =>
        {
            if (show == m_ShowSerial && EngineObject.IsAlive(this) && m_Title != null) m_Title.text = LanguageTool.Get("Reward_Title02");
        });
    }

    /// <summary>
    /// After the item views were filled: each flies into the game's top bar, and the list's content is as tall as its
    /// shown rows, at least as tall as its view (so a short list sits in the middle).
    /// </summary>
    protected void FitList()
    {
        var bar = TopBar;
        foreach (var item in m_OpenBoxItemList) item.Bar = bar;
        var content = m_ScrollContent;
        if (content == null) return;
        var view = content.parent as RectTransform;
        // the shown rows' heights and the gaps between them (the panel may still be off, so no layout pass is asked)
        var column = content.GetComponent<VerticalLayoutGroup>();
        float need = column != null ? column.padding.vertical : 0;
        var rows = 0;
        for (var i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform row || !row.gameObject.activeSelf) continue;
            need += row.sizeDelta.Y;
            rows++;
        }
        if (rows > 1 && column != null) need += column.spacing * (rows - 1);
        var height = MathF.Max(need, view != null ? view.rect.height : 0);
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    // ------------------------------------------------------------------ the OK button

    /// <summary>OK without owned styles: marks a collected style for the skin shop, then the icons fly and the panel hides.</summary>
    public void GetRewardBtnClick()
    {
        m_OkBtn?.onClick.RemoveAllListeners();
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        var skin = m_RewardList.FirstOrDefault(t => t.V1 == Ids.Skin);
        if (skin != null) MarkSkinForShop(skin.V3);
        var show = m_ShowSerial;
        PlayAnimation(() =>
        {
            if (show == m_ShowSerial && EngineObject.IsAlive(this)) Hide(false);
        });
    }

    /// <summary>
    /// Marks the style for the skin-shop button's arrival animation when it belongs to collected map objects (the first
    /// object of its style group is not of the "Normal" kind) and is a real style (not 0).
    /// </summary>
    private static void MarkSkinForShop(int skinStyleId)
    {
        var id = SkinToFly(skinStyleId, MapConfig.instance.GetObjsBySkinId(DataTransfer.GetSkinId(skinStyleId)));
        if (id != 0) ActivityManager.Instance.SkinShopLogic.NeedFlySkinId = id;
    }

    /// <summary>The normal kind of map object; styles of any other kind are collected ones.</summary>
    public const string NormalObjectKind = "Normal";

    /// <summary>
    /// The style to fly to the skin-shop button, or 0: the style when it is not 0 and the first object of its group has a
    /// map-object row whose kind is not "Normal".
    /// </summary>
    public static int SkinToFly(int skinStyleId, IReadOnlyList<string>? groupObjects)
    {
        if (skinStyleId == 0 || groupObjects == null || groupObjects.Count == 0) return 0;
        var row = Table.MapObj.Get(groupObjects[0]);
        return row != null && row.SkinType != NormalObjectKind ? skinStyleId : 0;
    }

    /// <summary>OK with owned styles: the refund flies from its icon into the top bar, then the panel hides.</summary>
    public void ExchangeCoinBtnClick()
    {
        m_OkBtn?.onClick.RemoveAllListeners();
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        SetRefundIcon();
        var show = m_ShowSerial;
        void Done()
        {
            if (show == m_ShowSerial && EngineObject.IsAlive(this)) Hide(false);
        }
        var goods = RefundGoods(ExtraType);
        var bar = TopBar;
        if (bar == null || bar.IsDestroyed || bar.GetTopBarItem(CommonUtil.GetTopbarType(goods)) == null)
        {
            Done();
            return;
        }
        var from = m_ExchangeCoinIcon != null ? m_ExchangeCoinIcon.transform.position : transform.position;
        bar.Fly(new TopBarFlyData(from, goods, m_ExchangeCoin, false, TopBarFlyType.Normal, null, Done));
    }

    /// <summary>
    /// Every item view in use flies; the callback runs once when the last has ended (at once when no view is in use,
    /// so a list with nothing to show closes right after OK).
    /// </summary>
    public void PlayAnimation(Action? callback)
    {
        var views = m_OpenBoxItemList.Where(v => v != null && !v.IsDestroyed).ToList();
        var left = views.Count;
        if (left == 0)
        {
            callback?.Invoke();
            return;
        }
        void One()
        {
            if (--left == 0) callback?.Invoke();
        }
        foreach (var v in views) v.PlayAnimation(One);
    }

    // ------------------------------------------------------------------ rules

    /// <summary>The top-bar items the goods fly into: always the coins, and the item of every other goods once.</summary>
    public static TopBarType TopBarFlags(IEnumerable<Triangle<int, int, int>>? goods)
    {
        var flags = TopBarType.Coin;
        if (goods == null) return flags;
        var coin = Ids.Coin;
        foreach (var g in goods)
            if (g != null && g.V1 != coin) flags |= CommonUtil.GetTopbarType(g.V1);
        return flags;
    }

    /// <summary>No goods with a goods row is of another type than the style type (an empty list too).</summary>
    public static bool OnlySkins(IEnumerable<Triangle<int, int, int>>? goods)
    {
        var skinType = Table.GameConst.SkinType;
        return goods == null || !goods.Any(g => g != null && Table.Goods.Get(g.V1) is { } row && row.Type != skinType);
    }

    /// <summary>
    /// The refund of owned styles: the price of each style sold for coins (channel 1) or the second currency
    /// (channel 2), added up; <paramref name="extraType"/> is the channel of the last priced style (0 when none).
    /// Styles without a row, and styles of any other channel, add nothing.
    /// </summary>
    public static int Refund(IEnumerable<Triangle<int, int, int>>? owned, out int extraType)
    {
        extraType = 0;
        var total = 0;
        if (owned == null) return 0;
        foreach (var skin in owned)
        {
            if (skin == null) continue;
            var row = Table.MapSkin.Get(skin.V3);
            if (row == null) continue;
            if (row.Channel == RefundInACoin)
            {
                total += row.Price;
                extraType = RefundInACoin;
            }
            else if (row.Channel == RefundInCoins)
            {
                total += row.Price;
                extraType = RefundInCoins;
            }
        }
        return total;
    }

    /// <summary>The goods a refund is paid in: the second currency for channel 2, else coins.</summary>
    public static int RefundGoods(int extraType) => extraType == RefundInACoin ? Ids.ACoin : Ids.Coin;

    /// <summary>Which refund cards show for a number of owned styles, and whether the first one is tilted.</summary>
    public static (bool card1, bool card2, bool card3, bool tilted) Cards(int owned) => owned switch
    {
        1 => (true, false, false, false),
        2 => (true, true, false, true),
        3 => (true, true, true, true),
        _ => (false, false, false, true),
    };

    private void SetRefundIcon()
    {
        var goods = RefundGoods(ExtraType);
        if (m_ExchangeCoinIcon == null || goods == _refundGoods && _refundSprite != null) return;
        var sprite = CommonUtil.GetItemSprite(goods);
        if (sprite == null) return;
        GameAssets.ReleaseAsset(_refundSprite);
        _refundSprite = sprite;
        _refundGoods = goods;
        m_ExchangeCoinIcon.sprite = sprite;
    }

    private void SetRefundPage()
    {
        if (m_ExchangeCoinText != null) m_ExchangeCoinText.text = m_ExchangeCoin.ToString(CultureInfo.InvariantCulture);
        var (c1, c2, c3, tilted) = Cards(m_OwnedSkinList.Count);
        if (m_SkinBg1 != null)
        {
            m_SkinBg1.SetActive(c1);
            m_SkinBg1.transform.localEulerAngles = new Vector3(0, 0, tilted ? CardTilt : 0);
        }
        m_SkinBg2?.SetActive(c2);
        m_SkinBg3?.SetActive(c3);
        if (m_OwnedSkinList.Count == 0 || m_SkinIcon == null) return;
        var sprite = CommonUtil.GetItemSprite(m_OwnedSkinList[0]);
        if (sprite == null) return;
        GameAssets.ReleaseAsset(_skinSprite);
        _skinSprite = sprite;
        m_SkinIcon.sprite = sprite;
    }
}
