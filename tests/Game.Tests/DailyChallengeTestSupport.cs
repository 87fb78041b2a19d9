using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The daily challenge 501 listed by the server: shown from an hour before its start on 2026-06-04 22:00 UTC, played
/// for seven days and shown a day longer; its configuration row (condition 8 always holds, levels from the sheet
/// "Acts" of four levels) and a sheet of <see cref="Days"/>; the device and server clocks at 2026-06-05 09:00 UTC, so
/// day 1 is past and day 2 is today.
/// </summary>
public abstract class DailyChallengeTest : RewardTest
{
    protected const int Now = 1780650000, Start = 1780610400, Day = 86400, Id = 501;

    protected const string Days = """
        [ { "Id": 1, "ActivityDay": 1, "LevelNum": 3, "Reward": "1:50:0", "Cost": "5:-5:0" },
          { "Id": 2, "ActivityDay": 2, "LevelNum": 3, "Reward": "102:1:0", "Cost": "5:-5:0" },
          { "Id": 3, "ActivityDay": 3, "LevelNum": 4, "Reward": "301:1:101003", "Cost": "5:-6:0" },
          { "Id": 4, "ActivityDay": 4, "LevelNum": 4, "Reward": "101:1:0", "Cost": "5:7:0" },
          { "Id": 5, "ActivityDay": 5, "LevelNum": 5, "Reward": "1:120:0", "Cost": "5:-5:0" },
          { "Id": 6, "ActivityDay": 6, "LevelNum": 5, "Reward": "103:1:0", "Cost": "5:-5:0" },
          { "Id": 7, "ActivityDay": 7, "LevelNum": 6, "Reward": "1:200:0", "Cost": "5:-5:0" } ]
        """;

    protected DailyChallengeTest()
    {
        Write("ActivityConfig", "[]");
        Write("Condition", """[ { "Id": 8, "ConditionType": 1, "Operation": 4, "Param": 0 } ]""");
        Directory.CreateDirectory(Path.Combine(Root, "Table", "LevelData"));
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "Acts"], "MaxLevel": [30, 4]}""");
        Table.Clear();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now));
        SystemClock.SetServerTime(Now);
        Listed(Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GMManager.LoadSheet("ActivityConfig", """
            [ { "Id": 501, "ActivityType": 5, "sheet": "DailyChallenge_501", "LevelSheet": "Acts", "Condition": 8,
                "Rank": 3, "UIName": "UIDailyChallengePanel", "AnnouncementImagePath": "Texture/Announce/DailyChallenge" } ]
            """);
        LoadDays(Days);
    }

    protected static void LoadDays(string sheet)
    {
        GMTable.DailyChallenge.Clear();
        GMManager.LoadSheet("DailyChallenge", sheet);
    }

    /// <summary>Lists a daily challenge with that id text and the schedule of the class summary.</summary>
    protected static ActivityItem Listed(string id)
    {
        var list = ServerDataManager.Instance.activityInfo;
        list.activities.Clear();
        var item = new ActivityItem
        {
            activity_id = id, activity_type = 5, activity_show_start = Start - 3600, activity_start = Start,
            activity_end = Start + 7 * Day, activity_show_end = Start + 8 * Day,
        };
        list.activities.Add(item);
        if (int.TryParse(id, out var n)) list.actydic[n] = item;
        return item;
    }

    protected static DailyChallengeInfo Model => DataManager.Instance.dailyChallengeInfo;

    protected static StorageActivityInfo Activity => StorageManager.Instance.GetStorage<StorageActivityInfo>();

    protected static StorageUserInfo Saved => StorageManager.Instance.GetStorage<StorageUserInfo>();

    protected static GMTableDailyChallenge Row(int day) => GMTable.DailyChallenge.GetAll()![day - 1];

    protected static DateTime DateOf(int day) => DailyChallengeDays.DateOf(SystemClock.SecondToDateTime(Start), day);

    protected static Acty_DailyChallengeItemInfo? RecordOf(string date) => Activity.DC_Data.TryGetValue(date, out var r) ? r : null;

    /// <summary>The stored save document (what a restart reads), or none.</summary>
    protected static string? StoredDocument => Engine.Platform.PlayerPrefs.HasKey(StorageManager.storageKey) ? Engine.Platform.PlayerPrefs.GetString(StorageManager.storageKey) : null;

    /// <summary>The goods changes reported with an action record of the challenge, as "goods:change:pairs".</summary>
    protected static string[] ChallengeChanges() => new[] { "Resources", "Goods", "Skin" }.SelectMany(CalyxDesktopSdk.EventsNamed)
        .Where(e => e["Action"] == "28")
        .Select(e => (e["ResType"] ?? e["GoodsId"] ?? e["SkinId"]) + ":" + (e["ChangeNum"] ?? "") + ":"
            + string.Join(",", e.OwnPairs.Where(p => p.Key is "Action" or "day" or "pay" or "levelId").Select(p => p.Key + "=" + p.Value)))
        .ToArray();

    /// <summary>Finishes one daily-challenge level, as the play screen reports it.</summary>
    protected static void FinishLevel() => EventUtil.EventDispatcher.TriggerEvent(EventKey.OnDailyChangeLevelFinish);
}
