using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>A player's card inside a rank list entry.</summary>
public sealed class RankUserInfo
{
    public int _HeadIconID { get; set; }
    public int _Level { get; set; }
    public string? _NickName { get; set; }
    public int pid { get; set; }
}

/// <summary>One entry of a rank list: the rank, the player's card and the score.</summary>
public sealed class RankData
{
    public int rank { get; set; }
    public string? userinfo { get; set; }
    public int score { get; set; }

    /// <summary>The card read from <see cref="userinfo"/>; none when it is not a JSON object.</summary>
    public RankUserInfo? UserInfo => RankActivityLogic.GetRankUserInfo(userinfo);

    /// <summary>The name a panel shows: the nickname, or "guest_" and the player's id when it is empty.</summary>
    public string DisplayName
    {
        get
        {
            var card = UserInfo;
            return RankActivityLogic.DisplayName(card?._NickName, card?.pid ?? 0);
        }
    }
}

/// <summary>
/// The flower ranking (activity type 1). It asks for the running ranking's rank list whenever the server's activity
/// list arrives, a score upload succeeds or the rank button is tapped, and keeps the last list with the player's own
/// entry and the rank before the last change. After an upload it queues the two flowers' flight to the rank button;
/// once the ranking has ended it queues the rank panel's end view once, and at each entry into the home it mails the
/// reward of every ended ranking the player has not been rewarded for.
/// </summary>
public class RankActivityLogic
{
    public const int RankingType = ActivityInfo.RankingType;

    /// <summary>The id of the reward mail of an ended ranking.</summary>
    public const int RewardMailId = 232323;

    public const string MailTitleText = "Rank_Mail_Title";
    public const string MailSenderText = "Rank_Mail_Sender";
    public const string MailContentText = "Rank_Mail_Content";

    /// <summary>Where the flowers of an upload fly from and to in the main view (the Play button, the rank button), and what flies.</summary>
    public const string FlowerFlyFrom = "Bottom/PlayBtn";
    public const string FlowerFlyTo = "LeftBottom/RankBtn";
    public const int FlowerGoodsId = 3;
    public const int FlowerFlyCount = 2;

    /// <summary>The pop-up queue and flower flights; none outside the game.</summary>
    public static IRankScreens Screens { get; set; } = IRankScreens.None;

    private bool _listening;

    /// <summary>The current rank list in the server's order; none until the first list arrived.</summary>
    public List<RankData>? RankDataList;

    /// <summary>The player's entry of the running ranking's last list; none while the player is not in it.</summary>
    public RankData? MyRankData;

    /// <summary>The rank <see cref="MyRankData"/> held before the last non-empty list; 0 until there was one.</summary>
    public int lastRankNum;

    /// <summary>The player's rank rose and the change is still to be shown (the rank button clears it).</summary>
    public bool isNeedShowChangeEffect;

    /// <summary>A flower flight was asked for and not yet judged.</summary>
    public bool isNeedShowFlowerEffect;

    /// <summary>Whether a rank list has been processed in this run.</summary>
    public bool HasData { get; private set; }

    public ActivityType ActivityType => ActivityType.Ranking;

    private static StorageUserInfo? User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) ? u : null;

    private static int AccountUid => StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var a) ? a.Uid : 0;

    private static bool Online => DeviceInfoProvider.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Listens for the activity list, successful uploads, processed lists and scene loads, for the whole run.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnActivityItemsBack, UpdateData);
        EventDispatcher.AddEventListener(EventKey.Rank_SendFlower_Success, OnSendFlowerSuccess);
        EventDispatcher.AddEventListener<ActivityType>(EventKey.OnRankActivityDataBack, ShowRankActivityTip);
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, AddRewardMail);
    }

    /// <summary>The first activity of the server list of the ranking type, or none.</summary>
    public ActivityItem? GetRankActivityItem()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(RankingType, out var item);
        return item;
    }

    /// <summary>Whether the sheets "ActivityConfig" and "Rank" are both loaded.</summary>
    public static bool IsRankGMTableInit() => GMManager.TableIsInit("ActivityConfig") && GMManager.TableIsInit("Rank");

    /// <summary>The rank panel's name: the ranking's configuration UIName when it holds exactly one name.</summary>
    public bool GetRankUINames(out string rankActivityUIName)
    {
        rankActivityUIName = "";
        if (!IsRankGMTableInit()) return false;
        var id = ServerDataManager.Instance.activityInfo.GetActivityId(RankingType);
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return false;
        var parts = (GMTable.ActivityConfig.Get(n)?.UIName ?? "").Split(',');
        if (parts.Length != 1 || parts[0].Length == 0) return false;
        rankActivityUIName = parts[0];
        return true;
    }

    /// <summary>The name a panel shows for a card: the nickname, or "guest_" and the id when it is empty.</summary>
    public static string DisplayName(string? nickName, int pid) =>
        string.IsNullOrEmpty(nickName) ? "guest_" + pid.ToString(CultureInfo.InvariantCulture) : nickName;

    // ------------------------------------------------------------------ the running ranking's list

    /// <summary>Keeps the running ranking's end time under its id and asks for its rank list.</summary>
    public void UpdateData()
    {
        var info = ServerDataManager.Instance.activityInfo;
        var id = info.GetActivityId(RankingType, out var item);
        if (id == null || item == null) return;
        if (User is { } user) user.RankActivityEndTimes[id] = item.activity_end;
        info.GetRankingList(id, (reply, ok) =>
        {
            if (!ok) DebugUtil.LogError("get rank activity data error");
            else OnRankList(id, reply);
        });
    }

    /// <summary>
    /// Takes a rank list reply of the running ranking: the list, the player's entry (the previous rank kept), the
    /// join, a rise and the saved rank, then "OnRankActivityDataBack". A reply that cannot be decoded is logged once
    /// and changes nothing.
    /// </summary>
    public void OnRankList(string activityId, string reply)
    {
        if (!RankListReply.TryDecode(reply, out var list, out var wasEmpty, out var error))
        {
            Engine.Runtime.EngineLog.Error("get rank activity data error: the rank list cannot be read (" + error + ")");
            return;
        }
        if (wasEmpty) DebugUtil.LogError("rank list can not be null,something wrong!");
        RankDataList = list;
        if (list.Count > 0)
        {
            if (MyRankData != null) lastRankNum = MyRankData.rank;
            MyRankData = FindPlayer(list);
            if (MyRankData != null && User is { } user)
            {
                if (!user.JoinActivity.Contains(activityId)) user.JoinActivity.Add(activityId);
                if (lastRankNum != 0 && MyRankData.rank < lastRankNum)
                {
                    isNeedShowChangeEffect = true;
                    TableBI.RisingRanking();
                }
                user.RankActivityMyRanks[activityId] = MyRankData.rank;
            }
        }
        HasData = true;
        EventDispatcher.TriggerEvent(EventKey.OnRankActivityDataBack, ActivityType.Ranking);
    }

    /// <summary>The player's entry of a list: the first whose card has the account's id.</summary>
    public static RankData? FindPlayer(List<RankData> list)
    {
        var uid = AccountUid;
        return list.FirstOrDefault(e => e.UserInfo?.pid == uid);
    }

    // ------------------------------------------------------------------ uploads and the flower flight

    /// <summary>After a successful upload: asks for the list again and queues the flowers' flight unless it is not to be shown.</summary>
    public void OnSendFlowerSuccess()
    {
        UpdateData();
        isNeedShowFlowerEffect = true;
        if (IsNotShowFly()) return;
        Screens.QueueFlowerFlight(() => EventDispatcher.TriggerEvent(EventKey.Rank_FlowerFlyFinish));
    }

    /// <summary>
    /// Whether no flower flight is to be shown: none was asked for, or (the request now judged) the ranking is not
    /// running, its id is not a number, its row is missing or no ranking, or its condition does not hold.
    /// </summary>
    public bool IsNotShowFly()
    {
        if (!isNeedShowFlowerEffect) return true;
        isNeedShowFlowerEffect = false;
        var item = GetRankActivityItem();
        var now = SystemClock.ServerTime;
        if (item == null || now < item.activity_start || now >= item.activity_end) return true;
        if (!int.TryParse(item.activity_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return true;
        var row = GMTable.ActivityConfig.Get(id);
        if (row == null || row.ActivityType != RankingType) return true;
        return !ConditionManager.Instance.CheckCondition(row.Condition);
    }

    // ------------------------------------------------------------------ the end view and the reward

    /// <summary>
    /// Queues the rank panel once for an ended ranking still shown, with a server time and a network, whose end panel
    /// was never queued and whose reward was never taken; the player need not be in the list.
    /// </summary>
    public void ShowRankActivityTip(ActivityType activityType)
    {
        if (activityType != ActivityType.Ranking || !IsRankGMTableInit()) return;
        var item = GetRankActivityItem();
        var now = SystemClock.ServerTime;
        if (item == null || now <= 100 || !Online) return;
        if (item.activity_end - now > 0 || item.activity_show_end - now <= 0) return;
        if (User is not { } user || user.RankActivityShowEndTips.Contains(item.activity_id) || user.GetRewardActivityIdList.Contains(item.activity_id)) return;
        if (!GetRankUINames(out var panel)) return;
        Screens.QueuePanel(panel);
        user.RankActivityShowEndTips.Add(item.activity_id);
    }

    /// <summary>Whether the running ranking's reward can still be taken: a ranking is listed and its id is not rewarded.</summary>
    public bool CanGetReward()
    {
        var id = ServerDataManager.Instance.activityInfo.GetActivityId(RankingType);
        return id != null && ActivityManager.CanGetReward(id);
    }

    /// <summary>
    /// The reward of a rank: the first row of the loaded "Rank" sheet whose range holds it (the row's own list), its
    /// gift picture and scale; an empty list, no picture and scale 1 without a ranking, a loaded sheet or a match.
    /// </summary>
    public List<Triangle<int, int, int>> GetRewardByRankNum(int rankNum, out string icon, out float iconScale)
    {
        icon = "";
        iconScale = 1;
        if (GetRankActivityItem() == null) return new List<Triangle<int, int, int>>();
        var row = MatchRank(GMTable.Rank.GetAll(), rankNum);
        if (row == null) return new List<Triangle<int, int, int>>();
        icon = row.RewardIcon ?? "";
        iconScale = row.IconScale;
        return row.Reward ?? new List<Triangle<int, int, int>>();
    }

    /// <summary>The first row, in sheet order, whose inclusive range holds the rank; none without rows or a match.</summary>
    public static GMTableRank? MatchRank(IReadOnlyList<GMTableRank>? rows, int rank)
    {
        if (rows == null) return null;
        foreach (var row in rows)
            if (row != null && row.RankStart <= rank && rank <= row.RankEnd) return row;
        return null;
    }

    /// <summary>
    /// Grants the reward the player claims in the panel: the gain flies to the top bar, the goods are added as a
    /// ranking reward and the ranking is marked rewarded, all in this call so one save holds the goods and the mark.
    /// </summary>
    public void GetReward(List<Triangle<int, int, int>>? gift)
    {
        var id = ServerDataManager.Instance.activityInfo.GetActivityId(RankingType);
        if (id == null || User is not { } user) return;
        if (user.GetRewardActivityIdList.Contains(id)) return;
        var userInfo = DataManager.Instance.userInfo;
        userInfo.ChangeGoodsCountWithFly(gift);
        userInfo.ChangeGoodsCount(gift, Const.FormatAction(DataAction.Rank, id));
        user.GetRewardActivityIdList.Add(id);
    }

    // ------------------------------------------------------------------ the reward mail

    /// <summary>
    /// At each entry into the home, with a server time and a network: walks the saved rankings in order, skipping the
    /// rewarded ones and stopping at one not ended (or the current one still shown), and asks for the final list of
    /// each other one, whose reply mails the reward.
    /// </summary>
    public void AddRewardMail(string sceneName)
    {
        if (sceneName != "Main") return;
        if (SystemClock.ServerTime <= 100)
        {
            DebugUtil.LogWarning("can not connect server can not send mail reward");
            return;
        }
        if (!Online)
        {
            DebugUtil.LogWarning(" no net work....");
            return;
        }
        if (User is not { } user) return;
        var current = GetRankActivityItem();
        var info = ServerDataManager.Instance.activityInfo;
        foreach (var (id, end) in user.RankActivityEndTimes.ToList())
        {
            if (user.GetRewardActivityIdList.Contains(id))
            {
                DebugUtil.LogWarning("already get reward");
                continue;
            }
            var now = SystemClock.ServerTime;
            if (end > now)
            {
                DebugUtil.LogWarning("not end");
                break;
            }
            if (current != null && current.activity_id == id && now < current.activity_show_end)
            {
                DebugUtil.LogWarning("not end too");
                break;
            }
            info.GetRankingList(id, (reply, ok) =>
            {
                if (!ok) DebugUtil.LogError("get rank activity data error");
                else OnFinalList(id, reply);
            });
        }
    }

    /// <summary>
    /// The final list of an ended ranking: when the player is in it and a reward row holds the rank, the ranking is
    /// marked rewarded and its reward mail added. The running ranking's list and own entry stay as they are.
    /// </summary>
    public void OnFinalList(string activityId, string reply)
    {
        if (!RankListReply.TryDecode(reply, out var list, out _, out var error))
        {
            Engine.Runtime.EngineLog.Error("get rank activity data error: the final rank list of " + activityId + " cannot be read (" + error + ")");
            return;
        }
        if (list.Count == 0) return;
        var mine = FindPlayer(list);
        if (mine == null) return;
        if (!int.TryParse(activityId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        var rows = GMManager.ReadRankDataByActivityId(id);
        if (rows == null)
        {
            DebugUtil.LogError("readRankDataByActivityId is null");
            return;
        }
        if (rows.Count == 0) DebugUtil.LogError("gm table rank is null can not send reward mail");
        var row = MatchRank(rows, mine.rank);
        if (row == null)
        {
            DebugUtil.LogWarning("can not find activity reward");
            return;
        }
        if (User is not { } user || user.GetRewardActivityIdList.Contains(activityId)) return;
        user.GetRewardActivityIdList.Add(activityId);
        MailLogic.AddNewMail(new MailData
        {
            Id = RewardMailId,
            // the mailbox shows a mail's texts by their ids, in the language of the moment
            Title = MailTitleText,
            Sender = MailSenderText,
            Content = MailContentText,
            Reward = row.Reward?.ToList(),
        });
    }

    /// <summary>A card from its JSON text; none when the text is no card.</summary>
    public static RankUserInfo? GetRankUserInfo(string? userInfoStr)
    {
        if (string.IsNullOrEmpty(userInfoStr)) return null;
        try { return JsonSerializer.Deserialize<RankUserInfo>(userInfoStr); }
        catch (JsonException) { return null; }
    }

    /// <summary>The bytes of a comma-separated list of unsigned decimal bytes; none when a piece is no byte.</summary>
    public static byte[]? GetBytes(string s) => RankListReply.GetBytes(s);
}

/// <summary>The kinds of ranked activity whose data the rank events carry.</summary>
public enum ActivityType
{
    Ranking = 1,
}
