using System.Globalization;
using Engine.Platform;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>The rules of the marketing milestones, apart from the clocks, the save and the services.</summary>
public static class SpecialEventRules
{
    /// <summary>Seconds after the installation past which a purchase no longer reports <see cref="SpecialEventKey.AddToCart"/>.</summary>
    public const int FirstWeekSeconds = 604799;

    /// <summary>Seconds after the installation past which the first-day play time is no longer counted.</summary>
    public const int FirstDaySeconds = 86399;

    /// <summary>The milestone of completing a main level (the level before the change), or none.</summary>
    public static SpecialEventKey? LevelCompleted(int oldLevel) => oldLevel switch
    {
        10 => SpecialEventKey.CompleteLV10,
        20 => SpecialEventKey.AchievedLevel,
        30 => SpecialEventKey.CompleteLV30,
        50 => SpecialEventKey.ContentView,
        70 => SpecialEventKey.TutorialCompletion,
        _ => null,
    };

    /// <summary>The milestone of a finished task, or none.</summary>
    public static SpecialEventKey? TaskFinished(int taskId) => taskId switch
    {
        10005 => SpecialEventKey.FinishTask5,
        10010 => SpecialEventKey.FinishTask10,
        10015 => SpecialEventKey.AchievementUnlocked,
        10020 => SpecialEventKey.FinishTask20,
        _ => null,
    };

    /// <summary>A purchase's value: the pay ratio times the price, in single precision, in the general format.</summary>
    public static string PayRatioValue(float payRatio, int price)
    {
        var value = payRatio * price;
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a purchase at <paramref name="now"/> is within the first week after the installation.</summary>
    public static bool InFirstWeek(int now, int installTime) => now - installTime <= FirstWeekSeconds;

    /// <summary>
    /// One pause of the first day: the whole minutes played (the seconds of this stretch plus those stored), which of
    /// the two milestones it reaches (the 30 minutes only below 60), and the seconds to store (whole minutes).
    /// </summary>
    public static (int storeSeconds, bool report30, bool report60) FirstDayPause(float stretchSeconds, int storedSeconds, bool sent30)
    {
        var minutes = (stretchSeconds + storedSeconds) / 60f;
        var report30 = minutes >= 30 && minutes < 60 && !sent30;
        var report60 = minutes >= 60;
        return ((int)minutes * 60, report30, report60);
    }

    /// <summary>The milestones reported once per player; the others are reported at each occurrence.</summary>
    public static bool OncePerPlayer(SpecialEventKey key) => key is not (SpecialEventKey.AddToCart or SpecialEventKey.AddPaymentInfo
        or SpecialEventKey.PayAction or SpecialEventKey.AdView1 or SpecialEventKey.AdRewardClick or SpecialEventKey.AdRewardShow
        or SpecialEventKey.AdRewardFinish or SpecialEventKey.AdIntersitialShow);
}

/// <summary>
/// Turns game milestones (levels, the second chapter, tasks, purchases, first-day play time, advertisements) into
/// marketing events for the attribution service, the social network and the analytics service, with the outside names
/// of <see cref="SpecialEventConfig"/>. A milestone reported once per player is marked as sent in the preferences
/// (saved at once) before it goes out, so a restart or a purchase delivered again never reports it twice.
/// </summary>
public class SpecialEventLogger : D_MonoSingleton<SpecialEventLogger>
{
    public const string FirstDayOnlineTimeKey = "firstDayOnlineTime";
    public const string SentFirstDay30Key = "isSendFirstDayOnlineTime30", SentFirstDay60Key = "isSendFirstDayOnlineTime60";

    /// <summary>The preference of a once-per-player milestone's sent mark is this prefix and the milestone's name.</summary>
    public const string SentMarkPrefix = "specialEventSent_";

    /// <summary>Real seconds since the application started at which the game last came back to the foreground; 0 until then.</summary>
    public float enterGameTime;

    private bool _listening;

    /// <summary>Registers the listeners; once per run.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
        EventDispatcher.AddEventListener(EventKey.OnOutGame, OnOutGame);
        EventDispatcher.AddEventListener(EventKey.OnBackGame, OnBackGame);
        EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnMainLevelChange);
        EventDispatcher.AddEventListener<int>(EventKey.ChapterChange, OnChapterChange);
        EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        EventDispatcher.AddEventListener(EventKey.OnAdView1, OnAdView1);
        EventDispatcher.AddEventListener(EventKey.OnAdRewardClick, OnAdRewardClick);
        EventDispatcher.AddEventListener(EventKey.OnAdRewardShow, OnAdRewardShow);
        EventDispatcher.AddEventListener(EventKey.OnAdRewardFinish, OnAdRewardFinish);
        EventDispatcher.AddEventListener(EventKey.OnAdIntersitialShow, OnAdIntersitialShow);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EventDispatcher.RemoveEventListener<bool, TableStore?>(EventKey.OnPurchaseResult, OnPurchaseResult);
            EventDispatcher.RemoveEventListener(EventKey.OnOutGame, OnOutGame);
            EventDispatcher.RemoveEventListener(EventKey.OnBackGame, OnBackGame);
            EventDispatcher.RemoveEventListener<int, int>(EventKey.MainLevelChange, OnMainLevelChange);
            EventDispatcher.RemoveEventListener<int>(EventKey.ChapterChange, OnChapterChange);
            EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
            EventDispatcher.RemoveEventListener(EventKey.OnAdView1, OnAdView1);
            EventDispatcher.RemoveEventListener(EventKey.OnAdRewardClick, OnAdRewardClick);
            EventDispatcher.RemoveEventListener(EventKey.OnAdRewardShow, OnAdRewardShow);
            EventDispatcher.RemoveEventListener(EventKey.OnAdRewardFinish, OnAdRewardFinish);
            EventDispatcher.RemoveEventListener(EventKey.OnAdIntersitialShow, OnAdIntersitialShow);
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Reports a milestone to the three services; a once-per-player one that was already sent is left out, and one
    /// missing from the asset is logged and reported nowhere.
    /// </summary>
    public static void logEvent(SpecialEventKey key, Dictionary<string, string>? values = null)
    {
        var name = key.ToString();
        var entry = SpecialEventConfig.Instance.getEvent(name);
        if (entry == null)
        {
            DebugUtil.LogError("can't find special evnet:" + name);
            return;
        }
        if (SpecialEventRules.OncePerPlayer(key))
        {
            if (PlayerPrefs.GetInt(SentMarkPrefix + name, 0) == 1) return;
            PlayerPrefs.SetInt(SentMarkPrefix + name, 1);
            PlayerPrefs.Save();
        }
        entry.log(values);
    }

    private void OnMainLevelChange(int oldLevel, int newLevel)
    {
        if (SpecialEventRules.LevelCompleted(oldLevel) is { } key) logEvent(key);
    }

    private void OnChapterChange(int chapter)
    {
        if (chapter == 2) logEvent(SpecialEventKey.Search);
    }

    private void OnTaskFinished(int taskId)
    {
        if (SpecialEventRules.TaskFinished(taskId) is { } key) logEvent(key);
    }

    private void OnAdView1() => logEvent(SpecialEventKey.AdView1);
    private void OnAdRewardClick() => logEvent(SpecialEventKey.AdRewardClick);
    private void OnAdRewardShow() => logEvent(SpecialEventKey.AdRewardShow);
    private void OnAdRewardFinish() => logEvent(SpecialEventKey.AdRewardFinish);
    private void OnAdIntersitialShow() => logEvent(SpecialEventKey.AdIntersitialShow);

    private void OnPurchaseResult(bool success, TableStore? store)
    {
        if (!success)
        {
            logEvent(SpecialEventKey.AddPaymentInfo);
            return;
        }
        if (!StorageManager.Instance.Inited) return;
        var data = DataManager.Instance;
        if (data.userInfo.PayHistory.Count == 1) logEvent(SpecialEventKey.FirstPay);
        logEvent(SpecialEventKey.PayAction, new Dictionary<string, string>
        {
            [SpecialEventConfig.Instance.payRatioKey] = SpecialEventRules.PayRatioValue(Table.GameConst.payRatio, store?.Price ?? 0),
        });
        if (!SpecialEventRules.InFirstWeek(SystemClock.Now, StorageManager.Instance.GetStorage<StorageAccountInfo>().InstallTime))
        {
            DebugUtil.LogWarning("安装7日以上, 不再上报");
            return;
        }
        logEvent(SpecialEventKey.AddToCart);
    }

    private void OnBackGame() => enterGameTime = Engine.Runtime.Time.realtimeSinceStartup;

    private void OnOutGame()
    {
        if (!StorageManager.Instance.Inited) return;
        if (SystemClock.Now - StorageManager.Instance.GetStorage<StorageAccountInfo>().InstallTime > SpecialEventRules.FirstDaySeconds)
        {
            DebugUtil.LogWarning("大于一天, 不统计在线时长信息");
            return;
        }
        if (PlayerPrefs.GetInt(SentFirstDay60Key, 0) == 1)
        {
            DebugUtil.LogWarning("已经发送完毕, 不再发送");
            return;
        }
        var (store, report30, report60) = SpecialEventRules.FirstDayPause(Engine.Runtime.Time.realtimeSinceStartup - enterGameTime,
            PlayerPrefs.GetInt(FirstDayOnlineTimeKey, 0), PlayerPrefs.GetInt(SentFirstDay30Key, 0) == 1);
        if (report30)
        {
            PlayerPrefs.SetInt(SentFirstDay30Key, 1);
            logEvent(SpecialEventKey.AddToWishlist);
        }
        if (report60)
        {
            PlayerPrefs.SetInt(SentFirstDay60Key, 1);
            logEvent(SpecialEventKey.SpentCredits);
            PlayerPrefs.Save();
            return;
        }
        PlayerPrefs.SetInt(FirstDayOnlineTimeKey, store);
        PlayerPrefs.Save();
    }
}
