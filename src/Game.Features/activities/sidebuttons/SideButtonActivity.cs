using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The flower ranking's side button: shown while the ranking runs for the player (to its end, or to the end of its
/// display for a player who joined), with the count-down to its end, the player's rank as "#N" and an offline mark
/// while there is no server time, no ranking in the list or no network. Offline, the last ranking saved stands in.
/// A tap online refreshes the rank list and opens the ranking's panel; offline it starts a login, asks for the
/// activity list again when the ranking is missing and floats "Rank_No_Network".
/// </summary>
public class SideButtonActivity : ActivitySideButton
{
    public const string NoNetworkText = "Rank_No_Network";

    public GameObject? timeObj;
    public Text? myRankNum;
    public GameObject? noNetObj;

    [NotCopied] public bool isVis;
    [NotCopied] public ActivityItem? rankActivityItem;
    [NotCopied] public int endShowStamp;
    [NotCopied] public int endStamp;
    [NotCopied] public string? activityId;
    [NotCopied] private bool _listening;

    private static RankActivityLogic Ranking => ActivityManager.Instance.RankActivityLogic;

    private static StorageUserInfo? User => StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) ? u : null;

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnActivityItemsBack, GetData);
        EventDispatcher.AddEventListener<ActivityType>(EventKey.OnRankActivityDataBack, SetMyRank);
        EventDispatcher.AddEventListener(EventKey.Rank_FlowerFlyFinish, OnFlowerFlyFinish);
    }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener(EventKey.OnActivityItemsBack, GetData);
        EventDispatcher.RemoveEventListener<ActivityType>(EventKey.OnRankActivityDataBack, SetMyRank);
        EventDispatcher.RemoveEventListener(EventKey.Rank_FlowerFlyFinish, OnFlowerFlyFinish);
    }

    /// <summary>The ranking of the server list, or, before any server time, the last ranking saved.</summary>
    public void GetData()
    {
        rankActivityItem = Ranking.GetRankActivityItem();
        if (rankActivityItem != null)
        {
            endShowStamp = rankActivityItem.activity_show_end;
            endStamp = rankActivityItem.activity_end;
            activityId = rankActivityItem.activity_id;
            return;
        }
        if (SystemClock.ServerTime <= 100)
        {
            var saved = User?.RankActivityEndTimes;
            activityId = saved != null && saved.Count > 0 ? saved.Keys.Last() : null;
            endShowStamp = endStamp = activityId != null && saved!.TryGetValue(activityId, out var end) ? end : -1;
            return;
        }
        endShowStamp = endStamp = -1;
        activityId = null;
    }

    public override bool IsEnable()
    {
        isVis = false;
        if (!RankActivityLogic.IsRankGMTableInit()) return false;
        GetData();
        if (activityId == null) return false;
        var joined = User?.JoinActivity.Contains(activityId) == true;
        var limit = joined ? endShowStamp : endStamp;
        isVis = int.TryParse(activityId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && GMTable.ActivityConfig.Get(id) is { ActivityType: RankActivityLogic.RankingType } row
                && ConditionManager.Instance.CheckCondition(row.Condition)
                && limit - Now > 0;
        return isVis;
    }

    /// <summary>Whether the button shows its offline mark: no server time, no ranking in the list, or no network.</summary>
    public bool IsOfflineLook => SystemClock.ServerTime <= 100 || rankActivityItem == null
                                 || DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable;

    public override void OnShowBegin()
    {
        if (timeObj != null)
        {
            if (endShowStamp - Now <= 0) timeObj.SetActive(false);
            else
            {
                timeObj.SetActive(true);
                CountTo(endStamp, () => timeObj.SetActive(false));
            }
        }
        noNetObj?.SetActive(IsOfflineLook);
        SetMyRank(ActivityType.Ranking);
    }

    /// <summary>"#" and the rank: the previous one while a rise is still to be shown, the list's, or the saved one offline.</summary>
    public void SetMyRank(ActivityType type)
    {
        if (type != ActivityType.Ranking || myRankNum == null || !myRankNum.gameObject.activeInHierarchy) return;
        myRankNum.text = "#" + ShownRank().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rank the button shows now.</summary>
    public int ShownRank()
    {
        var ranking = Ranking;
        if (ranking.MyRankData != null) return ranking.isNeedShowChangeEffect ? ranking.lastRankNum : ranking.MyRankData.rank;
        if (rankActivityItem != null) return 0;
        return activityId != null && User?.RankActivityMyRanks.TryGetValue(activityId, out var saved) == true ? saved : 0;
    }

    private void OnFlowerFlyFinish()
    {
        Ranking.isNeedShowChangeEffect = false;
        SetMyRank(ActivityType.Ranking);
    }

    protected override void Update()
    {
        if (!isVis || activityId == null || !IsCheckFrame) return;
        var now = Now;
        if (endStamp - now <= 0) timeObj?.SetActive(false);
        if (endShowStamp - now > 0) return;
        isVis = false;
        SetVisible(false, false);
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        var login = LoginManager.Instance;
        if (login.loginStatus is not (LoginStatus.LOGINING or LoginStatus.LOGINSUCESS)) login.Login();
        var offline = !(SystemClock.ServerTime > 100 && DeviceInfoProvider.internetReachability != NetworkReachability.NotReachable
                        && rankActivityItem != null && login.loginStatus == LoginStatus.LOGINSUCESS);
        noNetObj?.SetActive(offline);
        if (offline)
        {
            if (rankActivityItem == null) ServerDataManager.Instance.activityInfo.GetAllActivity();
            UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(NoNetworkText), false);
            return;
        }
        Ranking.UpdateData();
        PlayCommonSound();
        if (Ranking.GetRankUINames(out var name)) Open(name);
    }
}
