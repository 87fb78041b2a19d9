using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The advertisement discount as one task row or pay-task row offers it: when the shared budget allows a discount and
/// a discount row matches the task, the row's buy button moves down and the advertisement button shows "Free" or the
/// lowered price; a tap asks for a rewarded video, whose reward lowers the next purchase of that row and presses its
/// buy button. The rules and the budget are <see cref="TaskAdsDiscount"/>'s; both kinds of row use this one offer.
/// </summary>
public sealed class TaskAdsOffer
{
    /// <summary>Shows a rewarded video with a reward callback and the parameter dictionary; the advertisement manager registers it at boot (no video without it).</summary>
    public static Action<Action, Dictionary<string, string>> ShowRewardAd { get; set; } =
        (_, _) => DebugUtil.LogError("TaskAdsOffer: no advertisement manager shows rewarded videos");

    /// <summary>The toast shown when the advertisement button is tapped without a network.</summary>
    public const string NoInternetText = "Internet Not Reachable";

    /// <summary>The analytics address of the task offers.</summary>
    public const string Address = "Task";

    public bool isAdsActive;
    public TableTaskAds? taskAdsData;
    public int adsTaskID;
    public Button? buttonAfterAds;
    public int deductStars;
    public Dictionary<string, string>? AdValues;

    // a video was asked for and its reward has not come yet: a reward counts only then, and only once
    private bool _awaitingReward;

    /// <summary>The advertisement button and its text on the row; either may be absent.</summary>
    public Button? Ads_Btn;
    public Text? adsDeductText;

    /// <summary>
    /// The offer while the row is filled: with a discount available and a matching row, the buy button (whose element
    /// is <paramref name="buyElement"/>) moves to <paramref name="offeredY"/> and the advertisement button shows its
    /// label and reports itself shown; otherwise the buy element stays at <paramref name="plainY"/> without the button.
    /// </summary>
    public void checkAds(Button? buyButton, RectTransform? buyElement, int pTaskID, float offeredY, float plainY, Action onTap)
    {
        var row = TaskAdsDiscount.Offered(pTaskID);
        var task = Table.Task.Get(pTaskID);
        if (row == null || task == null || buyButton == null)
        {
            isAdsActive = false;
            taskAdsData = null;
            SetY(buyElement, plainY);
            Ads_Btn?.gameObject.SetActive(false);
            return;
        }
        isAdsActive = true;
        taskAdsData = row;
        adsTaskID = pTaskID;
        buttonAfterAds = buyButton;
        SetY(buyElement, offeredY);
        if (Ads_Btn != null)
        {
            Ads_Btn.gameObject.SetActive(true);
            Ads_Btn.interactable = true;
            Ads_Btn.onClick.RemoveAllListeners();
            Ads_Btn.onClick.AddListener(onTap);
        }
        if (adsDeductText != null) adsDeductText.text = TaskAdsDiscount.OfferText(row, task.Star);
        AdValues = CommonUtil.AdFormatParams(Address, AdStep.ShowBtn, AdScene.Task, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, "", "",
            pTaskID.ToString(CultureInfo.InvariantCulture));
        CommonUtil.WatchRewardAd(AdValues);
    }

    private static void SetY(RectTransform? rt, float y)
    {
        if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    /// <summary>
    /// The advertisement button: too little of the currency for the lowered price closes the task panel for the
    /// shortage tip; without a network a toast says so; otherwise a rewarded video is asked for.
    /// </summary>
    public void playAds(int goodsId, int money)
    {
        var row = taskAdsData;
        var task = Table.Task.Get(adsTaskID);
        if (row == null || task == null) return;
        var discount = TaskAdsDiscount.Discount(row, task.Star);
        var rest = Math.Max(task.Star - discount, 0);
        if (money < rest)
        {
            UIManager.Instance?.HideUI(UIModuleEnum.UITask, true);
            UIManager.Instance?.ShowUI(UIModuleEnum.UINotEnoughCurrencyTips, goodsId, "NotEnough_star_Title");
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable)
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(NoInternetText));
            return;
        }
        var values = AdValues ??= CommonUtil.AdFormatParams(Address, AdStep.Click, AdScene.Task, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, "", "",
            adsTaskID.ToString(CultureInfo.InvariantCulture));
        values[AdParams.step] = ((int)AdStep.Click).ToString(CultureInfo.InvariantCulture);
        CommonUtil.WatchRewardAd(values);
        _awaitingReward = true;
        ShowRewardAd(() => OnReward(discount), values);
    }

    /// <summary>
    /// The video was watched: the discount applies to the row's next purchase, the buy button is pressed with it, and
    /// the budget records the discount used. A second reward for the same video changes nothing.
    /// </summary>
    public void OnReward(int discount)
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        DebugUtil.Log("sign ad success ");
        deductStars = discount;
        buttonAfterAds?.onClick.Invoke();
        TaskAdsDiscount.UseOne();
    }

    /// <summary>
    /// After a purchase of the row (with or without a discount): one made without a discount on offer pays off an owed
    /// purchase; the offer is cleared and the advertisement button hidden.
    /// </summary>
    public void resetAds()
    {
        TaskAdsDiscount.AfterPurchase(isAdsActive);
        isAdsActive = false;
        buttonAfterAds = null;
        if (adsDeductText != null) adsDeductText.text = "";
        adsTaskID = 0;
        deductStars = 0;
        Ads_Btn?.gameObject.SetActive(false);
    }

    /// <summary>The row is given back: a reward still to come for it changes nothing.</summary>
    public void Forget()
    {
        _awaitingReward = false;
        buttonAfterAds = null;
    }

    /// <summary>Hides the advertisement button (the row shows another state).</summary>
    public void HideButton() => Ads_Btn?.gameObject.SetActive(false);
}
