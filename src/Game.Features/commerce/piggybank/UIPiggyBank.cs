using System.Globalization;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The piggy bank's panel: the coins collected, the bar with its step markers and the description of the step reached,
/// the count-down to the bank's end (device clock), the help button and the buy button, in colour and clickable only
/// from the bank's minimum coins on. A bank bought through the purchase flow flies its coins from the coin icon into the
/// top bar while the number counts down, and the panel closes when they have landed.
/// </summary>
public class UIPiggyBank : BaseUI
{
    public const string PanelName = UIModuleEnum.UIPiggyBank;

    /// <summary>How much higher the panel is than its middle column.</summary>
    public const float MainExtra = 125f;

    /// <summary>The count-down of the number after a purchase: its delay and its length.</summary>
    public const float CountDownDelay = 0.3f, CountDownTime = 1f;

    /// <summary>The help panel's tip type of the piggy bank.</summary>
    public const int HelpTipType = 3;

    public GameObject? m_BuyBtnObj, m_HelpBtnObj, m_ProgressObj, m_CollectCoinIcon, m_CloseBtnObj;
    public Text? m_BuyBtnText, m_DesText, m_CurrentCollectCoinText;
    public Image? m_ProgressImg;
    public RectTransform? m_PiggyRewardContent, m_MidVerticalLayout, m_MainContent;
    public UICountDown? m_CountDown;
    public SkeletonGraphic? m_SpineAni;

    [NotCopied] private bool _bound, _listening, _bought, _noBank;
    [NotCopied] private readonly List<PiggyRewardItem> _markers = new();

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static string S(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The open bank's row, or none.</summary>
    private static TablePiggyBank? OpenBank()
    {
        var id = CommonUtil.IsOpenedPiggyBank();
        return id == -1 ? null : Table.PiggyBank.Get(id);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        _bought = false;
        var bank = OpenBank();
        _noBank = bank == null;
        if (!_bound)
        {
            _bound = true;
            Bind(m_BuyBtnObj, OnBuy);
            Bind(m_HelpBtnObj, OnHelp);
            Bind(m_CloseBtnObj, () =>
            {
                CommonUtil.PlayCommonBtnSound();
                Hide(false);
            });
            if (m_BuyBtnText != null && bank != null)
                m_BuyBtnText.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LanguageTool.Get("Piggy_Button"),
                    CommonUtil.GetProductSymbolPriceStr(CommonUtil.GetStoreIdByPlatform(bank.StoreId)));
        }
        _markers.Clear();
        if (m_PiggyRewardContent != null)
            for (var i = 0; i < m_PiggyRewardContent.childCount; i++)
                if (m_PiggyRewardContent.GetChild(i).GetComponent<PiggyRewardItem>() is { } marker) _markers.Add(marker);
        // with no bank open the panel hides again once it has shown
        if (bank == null) return;
        Refresh(bank);
        TableBI.Open_Close_Shop(1, 1, 2);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (_noBank) Hide(false);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        if (!_noBank) TableBI.Open_Close_Shop(2, 1, 2);
    }

    // the figures of the open bank
    private void Refresh(TablePiggyBank bank)
    {
        var record = Record;
        var steps = bank.RewardCoinList;
        var capacity = PiggyBankRules.Capacity(bank);
        m_ProgressObj?.SetActive(record.PiggyBankCoin < capacity);
        if (record.PiggyBankCoin > capacity) record.PiggyBankCoin = capacity;
        var coins = record.PiggyBankCoin;
        var reached = PiggyBankRules.ReachedStep(coins, steps);
        var width = m_PiggyRewardContent != null ? m_PiggyRewardContent.rect.width : 0;
        for (var i = 0; i < steps.Length && i < _markers.Count; i++)
        {
            _markers[i].gameObject.SetActive(true);
            _markers[i].SetData(steps[i], i == reached);
            _markers[i].SetAnchorePosX(capacity > 0 ? (float)steps[i] / capacity : 0, width);
            if (coins >= steps[i] && m_DesText != null && bank.Des is { } des && i < des.Length) m_DesText.text = LanguageTool.Get(des[i]);
        }
        for (var i = steps.Length; i < _markers.Count; i++) _markers[i].gameObject.SetActive(false);
        if (reached < 0 && m_DesText != null) m_DesText.text = "";
        if (m_CurrentCollectCoinText != null) m_CurrentCollectCoinText.text = S(coins);
        if (m_ProgressImg != null) m_ProgressImg.fillAmount = PiggyBankRules.BarFill(coins, steps);
        var end = record.PiggyBankReward.TryGetValue(bank.Id, out var e) ? e : -1;
        m_CountDown?.SetData(end, RefreshBuyButton, false);
        RefreshBuyButton();
        if (m_MidVerticalLayout != null && m_MainContent != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_MidVerticalLayout);
            var size = m_MainContent.sizeDelta;
            m_MainContent.sizeDelta = new System.Numerics.Vector2(size.X, LayoutUtility.GetPreferredHeight(m_MidVerticalLayout) + MainExtra);
        }
    }

    /// <summary>The buy button: in colour and clickable while a bank is open with at least its minimum coins.</summary>
    public void RefreshBuyButton()
    {
        if (m_BuyBtnObj == null) return;
        var bank = OpenBank();
        var on = !_bought && bank != null && Record.PiggyBankCoin >= bank.MinCollectCoin;
        if (m_BuyBtnObj.GetComponent<Button>() is { } button) button.interactable = on;
        CommonUtil.SetImgGray(m_BuyBtnObj.GetComponent<Image>(), !on);
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go == null) return;
        UIKit.BindClick(go.GetComponent<Button>(), action);
    }

    private void OnHelp()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        UIManager.Instance?.PushUI(UIModuleEnum.UICurrencyTips, (CommonSpineTipsType)HelpTipType);
    }

    private void OnBuy()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        var bank = OpenBank();
        if (bank == null || _bought) return;
        // the bank's store row is delivered by the bank's pay-out, which the purchase flow runs as it settles the order
        Purchaser.Instance.Buy(CommonUtil.GetStoreIdByPlatform(bank.StoreId), null);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
    }

    /// <summary>A bank order's success: the coins paid fly to the top bar while the number counts down, then the panel closes.</summary>
    public void OnPurchaseResult(bool ok, TableStore? row)
    {
        if (!ok || row == null || _bought || PiggyBankRules.BankOfStoreRow(row.Id) == null) return;
        var (storeId, coins) = PiggyBankDelivery.LastPaid;
        if (storeId != row.Id) return;
        _bought = true;
        RefreshBuyButton();
        var ui = UIManager.Instance;
        ui?.MaskUI(true, PanelName);
        var bar = UICommonLogic.Instance?.m_UITopBar;
        void Landed()
        {
            UIManager.Instance?.MaskUI(false, PanelName);
            if (EngineObject.IsAlive(this)) Hide(false);
        }
        var from = m_CollectCoinIcon != null ? m_CollectCoinIcon.transform.position : transform.position;
        var fly = new TopBarFlyData(from, Table.GoodsId.Coin, coins, false, TopBarFlyType.Normal, m_CollectCoinIcon, Landed);
        if (bar == null || !EngineObject.IsAlive(bar) || bar.GetTopBarItem(fly.Type) == null || coins <= 0) Landed();
        else bar.Fly(fly);
        var label = m_CurrentCollectCoinText;
        DOVirtual.Float(coins, 0, CountDownTime, v =>
        {
            if (label != null) label.text = S((int)v);
        }).SetDelay(CountDownDelay).SetTarget(this);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        DOTween.Kill(this);
    }

    public static void RegisterTemplate() => TemplateRegistry.Register("UIPiggyBank", PiggyBankTemplates.BuildPanel);
}
