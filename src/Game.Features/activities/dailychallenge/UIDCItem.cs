using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// One day cell of the daily-challenge window: the day's date ("TODAY" for today), its reward, its progress bar and
/// one of the waiting mark, the taken mark, the collect button, the play button (today's with a red dot until its
/// first use) and the play-past-day button with the day's cost. The buttons are bound once, so a reused cell runs one
/// action per tap.
/// </summary>
public class UIDCItem : MonoBehaviour
{
    public const string TodayText = "TODAY", DateFormat = "{0}/{1}", ProgressFormat = "{0}/{1}";
    public const string CoinIconFormat = "Texture/ItemIcon/{0}", CoinIconName = "ui_daily_26";
    public const string PastConfirmText = "tiaozhan_8", RewardTitle = "reward_id_2";

    public GameObject? m_TodayFrame, m_PastFrame, m_CommonFrame;
    public Text? m_DateText;
    public Image? m_RewardIcon;
    public GameObject? m_CountGroup;
    public Text? m_CountText, m_DescText;
    public GameObject? m_ProgressGroup;
    public Image? m_ProgressFill;
    public Text? m_ProgressText;
    public Button? m_PlayBtn, m_PlayPastBtn, m_CollectBtn;
    public GameObject? m_PlayRedPoint, m_WaitMark, m_TakenMark;
    public Text? m_CostText;

    [NotCopied] private GMTableDailyChallenge? _row;
    [NotCopied] private DateTime _date, _today;
    [NotCopied] private int _dayIndex;
    [NotCopied] private bool _bound;

    /// <summary>The state the cell shows.</summary>
    public DailyChallengeDayState State { get; private set; }

    public int DayIndex => _dayIndex;

    private static DailyChallengeInfo Model => DataManager.Instance.dailyChallengeInfo;

    private static UserInfo User => DataManager.Instance.userInfo;

    private string DateKey => SystemClock.TimeFormate(_date);

    /// <summary>Fills the cell for day <paramref name="dayIndex"/> of date <paramref name="dateTime"/>, seen on <paramref name="today"/>.</summary>
    public void SetData(GMTableDailyChallenge dailyChallengeItem, DateTime dateTime, DateTime today, int dayIndex)
    {
        Bind();
        _row = dailyChallengeItem;
        _date = dateTime;
        _today = today;
        _dayIndex = dayIndex;
        var record = DailyChallengeInfo.RecordOf(dateTime);
        var curDay = DailyChallengeDays.IsSameDate(dateTime, today);
        var active = DailyChallengeDays.HasCome(dateTime, today);
        var levels = dailyChallengeItem.LevelNum;
        var shown = DailyChallengeDays.ShownProgress(record, levels);
        if (m_ProgressFill != null) m_ProgressFill.fillAmount = levels > 0 ? (float)shown / levels : 0;
        if (m_ProgressText != null) m_ProgressText.text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, shown, Math.Max(levels, 0));
        ShowReward(dailyChallengeItem.Reward);
        if (m_DateText != null)
            m_DateText.text = curDay ? LanguageTool.Get(TodayText) : string.Format(CultureInfo.InvariantCulture, DateFormat, dateTime.Day, dateTime.Month);
        var finished = DailyChallengeDays.IsFinished(record, levels);
        m_TodayFrame?.SetActive(curDay);
        m_PastFrame?.SetActive(!curDay && active && !finished);
        m_CommonFrame?.SetActive(!curDay && !(active && !finished));
        if (m_CostText != null) m_CostText.text = DailyChallengeDays.CostCount(dailyChallengeItem).ToString(CultureInfo.InvariantCulture);
        RefreshButtonFunction(DailyChallengeDays.StateOf(dateTime, today, record, dailyChallengeItem));
    }

    private void ShowReward(Triangle<int, int, int>? reward)
    {
        if (m_RewardIcon != null)
        {
            var sprite = reward?.V1 == Table.GoodsId.Coin
                ? GameAssets.LoadSprite(string.Format(CultureInfo.InvariantCulture, CoinIconFormat, CoinIconName))
                : CommonUtil.GetItemSprite(reward);
            m_RewardIcon.sprite = sprite;
            m_RewardIcon.enabled = sprite != null;
        }
        var skin = CommonUtil.IsSkin(reward);
        m_CountGroup?.SetActive(!skin);
        m_DescText?.gameObject.SetActive(skin);
        if (skin && m_DescText != null) m_DescText.text = CommonUtil.GetSkinName(reward!.V3) ?? "";
        if (!skin && m_CountText != null) m_CountText.text = "x" + (reward?.V2 ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the one mark or button of the state, and the progress unless the reward was taken.</summary>
    private void RefreshButtonFunction(DailyChallengeDayState state)
    {
        State = state;
        m_WaitMark?.SetActive(state == DailyChallengeDayState.NotCome);
        m_TakenMark?.SetActive(state == DailyChallengeDayState.Taken);
        m_CollectBtn?.gameObject.SetActive(state == DailyChallengeDayState.Collect);
        m_PlayBtn?.gameObject.SetActive(state is DailyChallengeDayState.PlayToday or DailyChallengeDayState.PlayPaid);
        m_PlayRedPoint?.SetActive(state == DailyChallengeDayState.PlayToday && !Played());
        m_PlayPastBtn?.gameObject.SetActive(state == DailyChallengeDayState.PlayPast);
        m_ProgressGroup?.SetActive(state != DailyChallengeDayState.Taken);
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        m_PlayBtn?.onClick.AddListener(Play);
        m_PlayPastBtn?.onClick.AddListener(PlayPast);
        m_CollectBtn?.onClick.AddListener(Collect);
    }

    /// <summary>Whether the day's play button was used.</summary>
    public bool Played() => PlayerPrefs.GetInt(DailyChallengeInfo.PlayedKeyPrefix + DateKey) > 0;

    /// <summary>
    /// Plays the day: with the challenge listed and a level left, every panel hides, the challenge's next level opens
    /// and the model remembers the day; the day's play button has been used. With every level done the tip says so.
    /// </summary>
    public void Play()
    {
        if (_row == null || DailyChallengeInfo.ListedActivityId() is not { } id) return;
        if (DailyChallengeDays.AllLevelsDone(id))
        {
            LevelLauncher.ShowNoLevelToast();
            return;
        }
        UIManager.Instance?.HideAllUI(true);
        if (LevelManager.Instance?.EnterActivityPlay(DailyChallengeInfo.ActivityType, id) != true) return;
        Model.EnterLevel(_date, _row, _dayIndex);
        PlayerPrefs.SetInt(DailyChallengeInfo.PlayedKeyPrefix + DateKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>Asks to pay for the past day with its cost; OK pays and plays it.</summary>
    public void PlayPast()
    {
        if (_row == null) return;
        var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
        tips?.SetData(PayAndPlay, () => { }, FormatText(PastConfirmText, DailyChallengeDays.CostCount(_row)), "Button_ok", "Button_No");
    }

    /// <summary>
    /// Pays for the past day (see <see cref="DailyChallengeDays.PayPastDay"/>): short of the cost the not-enough notice
    /// leads to the shop; with every level done the tip says so; once paid, every panel hides and the day's level opens.
    /// </summary>
    public void PayAndPlay()
    {
        if (_row == null) return;
        var ui = UIManager.Instance;
        switch (DailyChallengeDays.PayPastDay(User, _date, _dayIndex, _row, out var id))
        {
            case DailyChallengePayResult.NotEnough:
                ui?.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("Tips_Title"), LanguageTool.Get("NotEnough_ACoin_Content02"),
                    LanguageTool.Get("Recharge_Title"), (Action)(() => UIManager.Instance?.ShowUI(UIModuleEnum.UIShop, 3, 3)));
                return;
            case DailyChallengePayResult.AllDone:
                LevelLauncher.ShowNoLevelToast();
                return;
            case DailyChallengePayResult.Paid:
                RefreshButtonFunction(DailyChallengeDayState.PlayPaid);
                ui?.HideAllUI(true);
                LevelManager.Instance?.EnterActivityPlay(DailyChallengeInfo.ActivityType, id);
                Model.EnterLevel(_date, _row, _dayIndex);
                return;
        }
    }

    /// <summary>
    /// Takes a finished day's reward once: the day's record is marked taken, the reward is granted with its action
    /// record and shown in the reward pop-up (which does not pull the next queued pop-up), both written to the save at
    /// once; a reward with an item id lights the exchange shop's red dots.
    /// </summary>
    public void Collect()
    {
        if (_row == null || DailyChallengeInfo.ListedActivityId() is not { } id) return;
        if (!DailyChallengeDays.TakeReward(Model, _date, _row)) return;
        var reward = new Triangle<int, int, int>(_row.Reward.V1, _row.Reward.V2, _row.Reward.V3);
        var action = DailyChallengeDays.RewardAction(_dayIndex, LevelProgressStore.GetActivityLevel(DailyChallengeInfo.ActivityType, id));
        var panel = RewardGrant.GrantAndShow(User, new List<Triangle<int, int, int>> { reward }, LanguageTool.Get(RewardTitle), action);
        if (panel != null) panel.stopPop = true;
        if (reward.V3 != 0)
        {
            ActivityManager.Instance.SkinShopLogic.isNeedDCRed = true;
            DataManager.Instance.isShowSkinShopMoneyRed = true;
        }
        StorageManager.Instance.SaveToLocal(null);
        RefreshButtonFunction(DailyChallengeDayState.Taken);
    }

    /// <summary>A text with one number put in; a text whose placeholder does not fit shows as it stands (logged).</summary>
    public static string FormatText(string textId, int value)
    {
        var text = LanguageTool.Get(textId);
        try { return string.Format(CultureInfo.InvariantCulture, text, value); }
        catch (FormatException)
        {
            EngineLog.Error("UIDCItem: the text " + textId + " does not take a number; it shows as it stands");
            return text;
        }
    }
}
