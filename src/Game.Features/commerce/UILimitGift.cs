/*
 * Presents one limited-time gift and sends its purchase to the store. InitData resolves the gift
 * id to its table row and saved record, and OnShowBegin fills the view from them: character,
 * texts, count-down and reward slots. While the panel is open, both the count-down's callback and
 * a periodic check in Update can close it when the gift has run out. The top bar's coin button is
 * off from InitData until OnHideEnd, which also gives back the loaded character asset. Build
 * creates the view with four reward groups of one to four slots, and ShowRewards turns on the one
 * that fits.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>One reward slot of the gift panel: the goods' icon, its count and an optional plus marker before it.</summary>
public class RewardItemLimitGift : MonoBehaviour
{
    public Image? Icon;
    public Text? _numTxt;
    public GameObject? Plus;

    protected override void Awake()
    {
        // Fields that are already set are kept; the others are looked up by child name, so the
        // names given in Slot must stay "icon" and "num".
        Icon ??= transform.Find("icon")?.GetComponent<Image>();
        _numTxt ??= transform.Find("num")?.GetComponent<Text>();
        Plus?.SetActive(true);
    }

    public void SetData(Triangle<int, int, int> goods)
    {
        // Without a sprite for the goods the slot keeps the picture it had; the count is written
        // either way.
        if (Icon != null && CommonUtil.GetItemSprite(goods) is { } sprite) Icon.sprite = sprite;
        if (_numTxt != null) _numTxt.text = goods.V2.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Does nothing on the last slot of a group, for which Slot creates no plus.
    /// </summary>
    public void SetPlusIcon(bool flag) => Plus?.SetActive(flag);
}

/// <summary>
/// The pop-up panel "UILimitGift" of one limited-time gift, opened with [gift id]: the character playing its
/// animation, the product's name and icon, its rewards in the group that fits their number, the count-down to the
/// gift's end and the buy button with the store price (or the coin price of a coin sale). It reports "LimitGift" when
/// it shows (type 1) and when it hides (type 3); a purchase through it closes it without the pop-up queue going on.
/// </summary>
public class UILimitGift : StackBaseUI
{
    public const string PanelName = LimitGiftLogic.PanelName;
    public const string RolesFolder = "Roles/", GiftIconFolder = "Texture/GiftIcon/";

    // the reward rows' height on the body and the step from one slot to the next
    private const float RewardsY = -140, SlotWidth = 124, SlotGap = 14;

    public GameObject? reward1Go, reward2Go, reward3Go, reward4Go;
    public List<RewardItemLimitGift> reward1List = new(), reward2List = new(), reward3List = new(), reward4List = new();
    public SkeletonGraphic? character;
    public Text? _buttonText;
    public UICountDown? countDown;
    public GameObject? m_CoinSaleGo;
    public Text? m_CoinPrice;
    public Button? CloseBtn;

    public Text? _titleTxt;
    public Button? _button;
    public Image? _giftIcon;
    /// <summary>
    /// A trigger time of 0 means that no saved record was found, and Update closes the panel in
    /// that case.
    /// </summary>
    [NotCopied] public int _levelGiftId, _levelGiftTriggerTime, _levelGiftRemainTime;
    [NotCopied] public string _productId = "";
    /// <summary>
    /// Server for the durations in Report: when this opening began, and when the gift was opened
    /// the time before.
    /// </summary>
    [NotCopied] public int openStartTime, _lastPopTime;
    /// <summary>
    /// The character asset loaded by ShowCharacter, remembered so that ReleaseCharacter can recycle
    /// exactly that one.
    /// </summary>
    [NotCopied] private SkeletonDataAsset? _lent;

    /// <summary>Buys a store row without a callback (the purchase flow's unless set).</summary>
    public static Action<int> BuyStoreRow { get; set; } = id => Purchaser.Instance.Buy(id, null);

    static UILimitGift()
    {
        // When the registry runs its resets, a replaced BuyStoreRow goes back to the normal
        // purchase flow.
        ResetRegistry.Register("UILimitGift", () => BuyStoreRow = id => Purchaser.Instance.Buy(id, null), 10);
    }

    /// <summary>
    /// Can be null, so callers either skip the call or treat the remaining time as 0.
    /// </summary>
    private static LimitGiftLogic? Gifts => ActivityManager.Instance.LimitGiftLogic;

    /// <summary>
    /// Looked up from the current gift id on each use; null for an unknown id, which makes StoreId
    /// 0.
    /// </summary>
    private TableLevelLimitGift? Row => Table.LevelLimitGift.Get(_levelGiftId);

    private int StoreId => Row is { } row ? LimitGiftLogic.StoreIdOf(row) : 0;

    public override void OnAwake()
    {
        _titleTxt ??= Below<Text>("Body/Ribbon/titleText");
        _button ??= Below<Button>("Body/Button");
        _giftIcon ??= Below<Image>("Body/Image");
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        EnableCoins(false);
        stopPop = false;
        openStartTime = 0;
        _levelGiftTriggerTime = 0;
        _lastPopTime = 0;
        // A missing or non-integer argument gives id 0. The times above are cleared first, so a
        // gift without a row or record cannot inherit those of the previous one.
        _levelGiftId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        var row = Row;
        if (row == null) return;
        _levelGiftRemainTime = row.RemainTime;
        _productId = Table.Store.Get(StoreId)?.ProductId ?? "";
        var gifts = SavedGifts();
        if (gifts != null && gifts.TryGetValue(_levelGiftId, out var record))
        {
            // The old third field must be read before the record is replaced, since it is the
            // previous opening time. A record (1000, b, 1500) opened at 1800 gives _lastPopTime
            // 1500 and is saved as (1000, b, 1800).
            _levelGiftTriggerTime = record.field1;
            openStartTime = SystemClock.Now;
            _lastPopTime = record.field3;
            gifts[_levelGiftId] = new Int3(record.field1, record.field2, openStartTime);
        }
    }

    /// <summary>
    /// Null until the storage is initialised; InitData then goes on as if the gift had no record.
    /// </summary>
    private static StorageDictionary<int, Int3>? SavedGifts()
        => Framework.Storage.StorageManager.Instance.Inited ? Framework.Storage.StorageManager.Instance.GetStorage<StorageUserInfo>().LevelGifts : null;

    private static void EnableCoins(bool on) => UICommonLogic.Instance?.m_UITopBar?.EnableBtnClick(TopBarType.Coin, on);

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var now = SystemClock.Now;
        if (Gifts is { } logic) logic.LastPopTime = now;
        var row = Row;
        // Reported before the row is checked, so an opening with an unknown gift is counted too,
        // with enter type 0.
        Report(1);
        if (row == null) return;
        ShowCharacter(row);
        var store = Table.Store.Get(StoreId);
        _button?.gameObject.SetActive(true);
        if (_titleTxt != null) _titleTxt.text = store == null ? "" : LanguageTool.Get(store.Name);
        var coinSale = store?.IsCoinSale == 1;
        if (_buttonText != null)
        {
            // The price label and the coin block share one button, and only one of them is
            // visible. Both texts are filled regardless.
            _buttonText.gameObject.SetActive(!coinSale);
            _buttonText.text = store == null ? "" : CommonUtil.GetProductSymbolPriceStr(store.Id);
        }
        m_CoinSaleGo?.SetActive(coinSale);
        if (m_CoinPrice != null) m_CoinPrice.text = store == null ? "" : store.Price.ToString(CultureInfo.InvariantCulture);
        if (_giftIcon != null && store != null && !string.IsNullOrEmpty(store.Icon) && GameAssets.LoadSprite(GiftIconFolder + store.Icon) is { } icon)
            _giftIcon.sprite = icon;
        // The end is the saved trigger time plus the row's duration: 1000 + 3600 ends at 4600. On
        // expiry the gift leaves the showing list before the panel hides.
        countDown?.SetData(_levelGiftTriggerTime + row.RemainTime, () =>
        {
            Gifts?.RemoveShowingItem(row);
            Hide(true);
        }, false);
        if (store != null) ShowRewards(store.Content, _levelGiftId);
        UIKit.BindClick(_button, Buy);
        UIKit.BindClick(CloseBtn, () => Hide(false));
    }

    private void ShowCharacter(TableLevelLimitGift row)
    {
        if (character == null) return;
        // Gives back the asset of an earlier showing before _lent is overwritten; otherwise that
        // reference would be lost and never recycled.
        ReleaseCharacter();
        var path = RolesFolder + row.Character;
        // An empty name, an uninitialised resource system or a missing path all end in null, which
        // hides the character and logs an error while the rest of the panel still shows.
        var data = string.IsNullOrEmpty(row.Character) || !Framework.Asset.Res.Instance.IsInit || !Framework.Asset.Res.Exists(path)
            ? null : Framework.Asset.Res.LoadResource<SkeletonDataAsset>(path);
        _lent = data;
        character.gameObject.SetActive(data != null);
        if (data == null)
        {
            DebugUtil.LogError("UILimitGift: the character '" + row.Character + "' cannot be loaded; gift " + _levelGiftId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        character.skeletonDataAsset = data;
        // Rebuilds the graphic for the new asset. This has to come before SetAnimation, which
        // needs the animation state of this skeleton.
        character.Initialize(true);
        var anim = row.RoleEmoj ?? "";
        // An animation name the skeleton lacks is logged and not played; the character stays
        // visible.
        if (data.GetSkeletonData(true)?.FindAnimation(anim) == null)
            DebugUtil.LogError("not find ani " + anim + " Id= " + _levelGiftId.ToString(CultureInfo.InvariantCulture));
        else
            character.AnimationState?.SetAnimation(0, anim, true);
        var s = character.transform.localScale;
        // The scale is set outright, not multiplied by -1, so showing a flipped character
        // repeatedly does not turn it back.
        character.transform.localScale = new Vector3(row.IsFlip == 1 ? -0.6f : 0.6f, 0.6f, s.Z);
    }

    /// <summary>
    /// Shows the rewards in the group that fits them: with the coins first (or nothing), group n holds n rewards from
    /// slot 0; otherwise slot 0 stays unused, group n + 1 holds them from slot 1 and the plus marker of its first used
    /// slot goes. An unfitting number leaves the groups as they were (five or more with coins first is logged).
    /// </summary>
    public void ShowRewards(List<Triangle<int, int, int>>? content, int giftId)
    {
        if (content == null) return;
        var n = content.Count;
        var groups = new[] { reward1Go, reward2Go, reward3Go, reward4Go };
        var lists = new[] { reward1List, reward2List, reward3List, reward4List };
        int group, first;
        // Goods with V1 equal to 1 are the coins. An empty list also enters this branch, so
        // content[0] is not read and the count check rejects it.
        if (n == 0 || content[0].V1 == 1)
        {
            if (n < 1 || n > 4)
            {
                DebugUtil.LogError("error reward count : id:" + giftId.ToString(CultureInfo.InvariantCulture));
                return;
            }
            group = n;
            first = 0;
        }
        else
        {
            // Group 1 has only slot 0, which this layout leaves unused, so it goes off before the
            // count is checked. More than three goods would need a fifth slot and return here
            // without a log.
            reward1Go?.SetActive(false);
            if (n > 3) return;
            // Two goods use group 3, whose slots lie at -138, 0 and 138. Slots 1 and 2 are filled,
            // and moving the group by -(124 + 14) / 2 = -69 puts them at -69 and 69.
            group = n + 1;
            first = 1;
        }
        for (var g = 0; g < groups.Length; g++) groups[g]?.SetActive(g == group - 1);
        // with its first slot unused the group moves half a slot left, so the rewards stay in the middle
        if (groups[group - 1]?.transform is RectTransform rt) rt.anchoredPosition = new Vector2(first == 1 ? -(SlotWidth + SlotGap) / 2 : 0, RewardsY);
        var slots = lists[group - 1];
        for (var i = 0; i < n && first + i < slots.Count; i++)
        {
            // Switched on explicitly because an earlier gift without coins may have hidden slot 0
            // of this group.
            slots[first + i].gameObject.SetActive(true);
            slots[first + i].SetData(content[i]);
        }
        if (first == 1 && slots.Count > 0)
        {
            // The plus is a child of the card, so hiding slot 0 also removes the plus that would
            // stand before the first reward.
            slots[0].gameObject.SetActive(false);
            if (n == 1 && slots.Count > 1) slots[1].SetPlusIcon(false);
            else slots[0].SetPlusIcon(false);
        }
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        // Repeated here so that the coin button is off once the panel is open, even if something
        // enabled it after InitData.
        EnableCoins(false);
    }

    protected override void Update()
    {
        // Checked only every few frames, and only once the panel is fully open, so it does not
        // interfere while the panel is opening or hiding.
        if (Time.frameCount % UICountDown.CheckEveryFrames != 0 || m_CurrentStage != UILifeCircle.ShowEnd) return;
        var row = Row;
        // Also covers openings that never became valid: no id, no row or no saved trigger time.
        // Missing gift logic counts as no time left.
        if (_levelGiftId == 0 || _levelGiftTriggerTime == 0 || row == null || (Gifts?.GetRemainTime(row) ?? 0) <= 0) Hide(true);
    }

    /// <summary>The buy button: the shop's source is reset and the gift's store row bought through the purchase flow.</summary>
    public void Buy()
    {
        CommonUtil.PlayCommonBtnSound();
        Gifts?.Reset();
        var storeId = StoreId;
        // Without a table row StoreId is 0. A store row that cannot be found is logged and closes
        // the panel, so no purchase is started for it.
        if (Table.Store.Get(storeId) == null)
        {
            DebugUtil.LogError("error level gift storeId" + storeId.ToString(CultureInfo.InvariantCulture));
            Hide(false);
            return;
        }
        // The panel stays open here; this method does not wait for the result of the purchase.
        BuyStoreRow(storeId);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        // Taps during the hide must not buy or close again; OnShowBegin binds both buttons anew.
        _button?.onClick.RemoveAllListeners();
        CloseBtn?.onClick.RemoveAllListeners();
    }

    private void ReleaseCharacter()
    {
        // The reference is cleared even when nothing could be recycled, so calling this twice does
        // not give the same asset back twice.
        if (_lent != null && Framework.Asset.Res.Instance.IsInit) Framework.Asset.Res.Recycle(_lent);
        _lent = null;
    }

    public override void OnHideEnd()
    {
        // Done after the hide has finished, so the character stays visible while the panel closes.
        ReleaseCharacter();
        base.OnHideEnd();
        EnableCoins(true);
        Report(3);
    }

    private void Report(int type)
    {
        var now = SystemClock.Now;
        // The last two values are the seconds since the previous opening and since this one. With
        // 1500 and 1800 from the record, a hide at 1830 reports 330 and 30.
        TableBI.LimitGift(type, Row?.EnterType ?? 0, _levelGiftId, DataManager.Instance.userInfo.Coins, now - _lastPopTime, now - openStartTime);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UILimitGift>(PanelName, d, new Vector2(640, 1000), out _, out var body);
        // The title object must be called "titleText", the name OnAwake searches for when the
        // field is empty.
        panel._titleTxt = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(520, 90), new Vector2(500, 76), 34) { Fill = Palette.Coral, TitleName = "titleText" }, null, "");
        panel.CloseBtn = UIKit.CloseButton(body, 18);

        // the character on the left, the gift's picture on the right
        var figure = UIKit.Rect("Character", body);
        UIKit.Place(figure, new Vector2(0.5f, 1), new Vector2(-150, -300), new Vector2(260, 320));
        var skeleton = figure.gameObject.AddComponent<SkeletonGraphic>();
        // The figure is only a picture and must not catch taps.
        skeleton.raycastTarget = false;
        panel.character = skeleton;
        var glow = UIKit.Image(body, "Glow", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.35f));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 1), new Vector2(140, -250), new Vector2(230, 230));
        var icon = UIKit.Image(body, "Image", GameAssets.LoadSprite(GiftIconFolder + "GiftBox_Gold"), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(140, -250), new Vector2(190, 190));
        icon.preserveAspect = true;
        panel._giftIcon = icon;

        // the four reward groups, one row each, of 1 to 4 slots
        for (var g = 1; g <= 4; g++)
        {
            var group = UIKit.Rect("Reward" + g.ToString(CultureInfo.InvariantCulture), body);
            UIKit.Place(group, new Vector2(0.5f, 0.5f), new Vector2(0, RewardsY), new Vector2(560, 170));
            var slots = new List<RewardItemLimitGift>();
            // Group g gets exactly g slots in order from left to right; ShowRewards relies on the
            // list index matching that order.
            for (var i = 0; i < g; i++) slots.Add(Slot(group, i, g));
            // All groups start hidden, and ShowRewards later turns on a single one.
            group.gameObject.SetActive(false);
            switch (g)
            {
                case 1: panel.reward1Go = group.gameObject; panel.reward1List = slots; break;
                case 2: panel.reward2Go = group.gameObject; panel.reward2List = slots; break;
                case 3: panel.reward3Go = group.gameObject; panel.reward3List = slots; break;
                default: panel.reward4Go = group.gameObject; panel.reward4List = slots; break;
            }
        }

        var tip = UIKit.Label(body, "Tip", "A special offer, only for a little while!", 30, Palette.Wood);
        UIKit.Localise(tip, "LimitGift_Tip");
        UIKit.Place(tip.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(560, 60));
        tip.Fit(18, 30);

        panel.countDown = ActivityCountDownPill.Add(body, "CountDown", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(260, 50), 30, 18);

        var buy = UIKit.Button(body, "Button", "", Palette.Leaf, new Vector2(0, 120), new Vector2(320, 100), 42, new Vector2(0.5f, 0));
        panel._button = buy;
        panel._buttonText = buy.transform.Find("Text")!.GetComponent<Text>();
        // Lies inside the buy button, so a coin sale is bought through the same click handler as a
        // priced gift.
        var coinSale = UIKit.Rect("CoinSale", buy.transform);
        coinSale.Stretch();
        var coin = UIKit.Image(coinSale, "Coin", GameAssets.LoadSprite(TopBarTemplates.Icons[TopBarType.Coin]), Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-60, 4), new Vector2(56, 56));
        var coinPrice = UIKit.Label(coinSale, "CoinPrice", "", 40, Color.white);
        UIKit.Place(coinPrice.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(30, 4), new Vector2(160, 70));
        // Hidden until OnShowBegin finds that the store row is a coin sale.
        coinSale.gameObject.SetActive(false);
        panel.m_CoinSaleGo = coinSale.gameObject;
        panel.m_CoinPrice = coinPrice;
        return panel.gameObject;
    }

    // a slot: a white card with the goods' icon, its count below, and (before the last) a plus between it and the next
    private static RewardItemLimitGift Slot(RectTransform group, int index, int count)
    {
        const float width = SlotWidth, gap = SlotGap;
        // Centres the row on the group: the step is 124 + 14 = 138, so two slots lie at -69 and
        // 69, and four at -207, -69, 69 and 207.
        var x = (index - (count - 1) / 2f) * (width + gap);
        var card = UIKit.Image(group, "Item" + index.ToString(CultureInfo.InvariantCulture), UIKit.PanelSprite, Color.white);
        UIKit.Place(card.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width, 150));
        var icon = UIKit.Image(card.transform, "icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(84, 84));
        icon.preserveAspect = true;
        var num = UIKit.Label(card.transform, "num", "", 30, Palette.Wood);
        UIKit.Place(num.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(110, 40));
        num.Fit(16, 30);
        var item = card.gameObject.AddComponent<RewardItemLimitGift>();
        item.Icon = icon;
        item._numTxt = num;
        if (index < count - 1)
        {
            var plus = UIKit.Label(card.transform, "Plus", "+", 40, Palette.Coral);
            // Anchored to the card's right edge and moved out by half the gap, 7 units, which
            // places it between this card and the next.
            UIKit.Place(plus.rectTransform, new Vector2(1, 0.5f), new Vector2(gap / 2, 0), new Vector2(30, 50));
            item.Plus = plus.gameObject;
        }
        return item;
    }
}
