using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The in-level watch-video button: past the offers' unlock level it pays the day's series of prizes, one per
/// watched video, and shows the videos left; after the day's last video it hides until the series starts again on a
/// new UTC date. The high-value offer's button shares its place: while that offer may be shown the two swap 1.5 s
/// after the level starts, and swap back 0.5 s after the high-value video once the offer is gone.
/// </summary>
public class WatchVideo : MonoBehaviour
{
    public const string Address = "GamePlay";
    public const float OutX = -140, SlideTime = 0.3f, SwapInDelay = 1.5f, SwapBackDelay = 0.5f;

    public Button? normalAdBtn;
    public Button? preciousAdBtn;
    public Text? RemainCount;
    public GameObject? RemainCountIcon;

    [NotCopied] public BasePlay? playWord;

    /// <summary>The videos left today and the epoch second at which the day's series began.</summary>
    [NotCopied] public Int2 adRecord = new(0, 0);

    /// <summary>The prizes of the day's videos, in order.</summary>
    [NotCopied] public List<Triangle<int, int, int>> award = new();

    [NotCopied] private int _times;
    [NotCopied] private bool _listening;

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private int ActivityId => playWord?.ActivityId.field2 ?? 0;

    /// <summary>Binds the button to the level's screen and sets it up; tables that cannot be read are logged and hide it.</summary>
    public void InitData(BasePlay play)
    {
        playWord = play;
        try { Init(); }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("WatchVideo: the video offers cannot be read, the button stays hidden: {0}", e.Message);
            gameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => Bind(true);

    protected override void OnDisable() => Bind(false);

    private void Bind(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            normalAdBtn?.onClick.AddListener(PlayAdVideo);
            preciousAdBtn?.onClick.AddListener(playPreciousVideo);
        }
        else
        {
            normalAdBtn?.onClick.RemoveListener(PlayAdVideo);
            preciousAdBtn?.onClick.RemoveListener(playPreciousVideo);
        }
    }

    /// <summary>
    /// The level's start: below the unlock level (or without a reward row) the button hides and the record is not
    /// touched; otherwise the day's record is read or started, renewed on a new UTC date and shown with its count,
    /// and the high-value button is slid in when that offer may be shown.
    /// </summary>
    public void Init()
    {
        if (DataManager.Instance.userInfo.Level < Table.UnlockConfig.Ads_Unlock_Level)
        {
            gameObject.SetActive(false);
            return;
        }
        var row = Table.AdsReward.Get(1);
        if (row == null)
        {
            DebugUtil.LogError("WatchVideo: Table/AdsReward has no row 1; the button stays hidden");
            gameObject.SetActive(false);
            return;
        }
        award = row.Reward ?? new List<Triangle<int, int, int>>();
        _times = row.Times;
        var saved = Record.LevelWatchAdRecord;
        if (string.IsNullOrEmpty(saved))
        {
            gameObject.SetActive(true);
            adRecord = new Int2(_times, SystemClock.Now);
        }
        else PariseWatchAdRecord(saved);
        Check();
        UpdataWatchAdRecord();
        Place(normalAdBtn, 0);
        Place(preciousAdBtn, OutX);
        if (AdPreciousManager.Instance.check(null)) CommonUtil.DelayCall(SwapInDelay, () => Swap(normalAdBtn, preciousAdBtn));
    }

    /// <summary>Reads the saved record.</summary>
    public void PariseWatchAdRecord(string text) => adRecord = WatchAdSeries.Parse(text);

    /// <summary>A series begun on another UTC date starts again and shows the button; otherwise the button shows while videos are left.</summary>
    public void Check()
    {
        var now = SystemClock.Now;
        if (WatchAdSeries.IsNewDay(adRecord.field2, now))
        {
            adRecord = new Int2(_times, now);
            gameObject.SetActive(true);
        }
        else if (adRecord.field1 > 0) gameObject.SetActive(true);
    }

    /// <summary>Saves the record; the button hides when no video is left, else shows the count.</summary>
    public void UpdataWatchAdRecord()
    {
        Record.LevelWatchAdRecord = WatchAdSeries.Format(adRecord);
        if (adRecord.field1 <= 0) gameObject.SetActive(false);
        else if (RemainCount != null) RemainCount.text = adRecord.field1.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The watch-video button: the prize of this video is shown for a video, then paid by its reward.</summary>
    public void PlayAdVideo()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable)
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(AdPreciousManager.NoInternetText));
            return;
        }
        if (adRecord.field1 <= 0) return;
        var prize = OPenGiftBox(false);
        if (prize == null) return;
        var values = CommonUtil.AdFormatParams(Address, AdStep.Click, AdScene.Level, 0, prize.V1, prize.V2, 0, 0,
            _times - adRecord.field1 + 1, 0, 0, 0, 0, ActivityId, "", "", "");
        CommonUtil.WatchRewardAd(values);
        RewardedVideo.Play(values, () =>
        {
            if (adRecord.field1 <= 0) return;
            var paid = OPenGiftBox(false);
            adRecord.field1 -= 1;
            UpdataWatchAdRecord();
            if (paid != null) Grant(paid);
        });
    }

    /// <summary>
    /// The prize of the next video (entry times - left, clamped to the list); with <paramref name="isSend"/> it is
    /// also granted, held back on the top bar for its fly effect, and shown in the reward pop-up.
    /// </summary>
    public Triangle<int, int, int>? OPenGiftBox(bool isSend)
    {
        var index = WatchAdSeries.PrizeIndex(_times, adRecord.field1, award.Count);
        if (index < 0) return null;
        var prize = award[index];
        if (isSend) Grant(prize);
        return prize;
    }

    private static void Grant(Triangle<int, int, int> prize)
    {
        var user = DataManager.Instance.userInfo;
        user.ChangeGoodsCount(prize.V1, prize.V2, prize.V3, Const.FormatAction(DataAction.Ad));
        user.ChangeGoodsCountWithFly(prize.V1, prize.V2, prize.V3);
        VideoRewardPopup.Show(new List<Triangle<int, int, int>> { prize });
    }

    /// <summary>The high-value button: its video, after which the plain button comes back once the offer is gone.</summary>
    public void playPreciousVideo()
    {
        var values = AdPreciousManager.Params(Address, AdStep.Click, ActivityId);
        CommonUtil.WatchRewardAd(values);
        AdPreciousManager.Instance.playPreciousVideo(values, () =>
        {
            if (AdPreciousManager.Instance.check(null)) return;
            CommonUtil.DelayCall(SwapBackDelay, () => Swap(preciousAdBtn, normalAdBtn));
        });
    }

    // slides one button out, then the other in; nothing once the button's level screen has gone
    private void Swap(Button? outButton, Button? inButton)
    {
        if (this.IsDestroyed || !gameObject.activeInHierarchy) return;
        var outRt = outButton?.transform as RectTransform;
        var inRt = inButton?.transform as RectTransform;
        if (outRt == null || inRt == null) return;
        outRt.DOKill();
        inRt.DOKill();
        outRt.DOAnchorPosX(OutX, SlideTime).OnComplete(() =>
        {
            if (!inRt.gameObject.IsDestroyed) inRt.DOAnchorPosX(0, SlideTime);
        });
    }

    private static void Place(Button? button, float x)
    {
        if (button?.transform is not RectTransform rt) return;
        rt.DOKill();
        rt.anchoredPosition = new System.Numerics.Vector2(x, rt.anchoredPosition.Y);
    }
}

/// <summary>The hint group's watch-video button: the component on its video button's rectangle, when it has one.</summary>
public static class SkillControllerWatchVideo
{
    extension(SkillController skills)
    {
        /// <summary>The in-level watch-video button.</summary>
        public WatchVideo? watchVideo => skills.viedoRecTrans != null ? skills.viedoRecTrans.GetComponent<WatchVideo>() : null;
    }
}

/// <summary>Sets the watch-video button up for the level's screen; a group without one hides the video button's place.</summary>
public sealed class WatchVideoButton : IWatchVideoButton
{
    public void InitWatchVideo(SkillController skills, BasePlay screen)
    {
        var button = skills.watchVideo;
        if (button != null) button.InitData(screen);
        else skills.viedoRecTrans?.gameObject.SetActive(false);
    }
}
