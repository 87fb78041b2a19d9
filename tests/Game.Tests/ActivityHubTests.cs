/*
 * Checks the activity hub at two levels. The first test swaps the registered members for recorders
 * that note each step in a shared call list, then compares that list with the expected order of
 * making, starting and refreshing. The other tests use the game's own members, which need the
 * resources, tables and save loaded first, and look at type lookup, reward eligibility and the
 * configuration step. The member register is static, so Dispose puts back what the first test
 * replaced.
 */
namespace Game.Tests;

/// <summary>The activity hub: its members made, started and refreshed in their fixed order, and what it answers about them.</summary>
public class ActivityHubTests : SaveTest
{
    /// <summary>
    /// The union of the hub's order lists plus PaidCutScene. Distinct is needed for the restore: a
    /// name visited twice would have its recorder saved as the entry to put back.
    /// </summary>
    private static readonly string[] Names =
        ActivityManager.CreateOrder.Concat(ActivityManager.InitOrder).Concat(ActivityManager.LateInitOrder)
            .Concat(ActivityManager.RefreshOrder).Append(ActivityManager.PaidCutSceneName).Distinct().ToArray();

    /// <summary>
    /// What the register held under each name before the test; null means there was no entry, and
    /// Dispose then removes the name instead of registering it again.
    /// </summary>
    private readonly Dictionary<string, ActivityHubMembers.Entry?> _registered = new();
    private readonly List<string> _calls = new();

    public override void Dispose()
    {
        // Runs for a failed test as well, so recorders do not leak into later tests. It does
        // nothing when a test replaced no members, because the dictionary is then empty.
        foreach (var (name, entry) in _registered)
            if (entry != null) ActivityHubMembers.Register(name, entry);
            else ActivityHubMembers.Remove(name);
        base.Dispose();
    }

    [Fact]
    public void Init_makes_and_starts_the_members_in_their_order_once()
    {
        var made = new HashSet<string>();
        foreach (var name in Names)
        {
            _registered[name] = ActivityHubMembers.Find(name);
            // The three callbacks make, start and refresh a member, and the name itself serves as
            // the member object. Only the first make of a name is noted, while each start and
            // refresh is, so a second round of starts would show up as extra lines.
            ActivityHubMembers.Register(name, new ActivityHubMembers.Entry(
                _ => { if (made.Add(name)) _calls.Add("make " + name); return name; },
                _ => _calls.Add("init " + name),
                _ => _calls.Add("refresh " + name)));
        }
        // The recorders must be registered before this first access, because creating the hub
        // already makes PaidCutScene.
        var hub = ActivityManager.Instance;
        Assert.Equal(new[] { "make PaidCutScene" }, _calls);
        _calls.Clear();

        hub.Init();
        hub.Init();

        // All sixteen makes come before the first start, with two exceptions: PaidCutScene was
        // made along with the hub, and RateLogic is made just before its own start.
        // TraffickingSellActivity is made but has no start. The second Init adds nothing to the
        // list.
        Assert.Equal(new[]
        {
            "make HalloweenActivity", "make ThemeActivity", "make AccumulationActivity", "make TradeActivity",
            "make TraffickingSellActivity", "make RankActivityLogic", "make MagicContestLogic", "make LimitGiftLogic",
            "make MailLogic", "make SkinShopLogic", "make NotificationLogic", "make FbFansLogic", "make bindFbLogic",
            "make DailyChallengeTipLogic", "make AvatarLogic", "make BallActivityLogic",
            "init HalloweenActivity", "init ThemeActivity", "init AccumulationActivity", "init TradeActivity",
            "init RankActivityLogic", "init PaidCutScene", "init MagicContestLogic", "init LimitGiftLogic", "init MailLogic",
            "init SkinShopLogic", "init NotificationLogic", "init FbFansLogic", "init bindFbLogic", "init DailyChallengeTipLogic",
            "make RateLogic", "init RateLogic", "init AvatarLogic", "init BallActivityLogic",
        }, _calls);

        _calls.Clear();
        hub.Refresh();
        // Refresh follows its own order, not the order of starting: MailLogic comes first, and
        // only nine members take part, among them TraffickingSellActivity, which had no start.
        Assert.Equal(new[]
        {
            "refresh MailLogic", "refresh MagicContestLogic", "refresh LimitGiftLogic", "refresh ThemeActivity",
            "refresh AccumulationActivity", "refresh TradeActivity", "refresh PaidCutScene", "refresh TraffickingSellActivity",
            "refresh AvatarLogic",
        }, _calls);
    }

    [Fact]
    public void The_games_members_are_made_once_and_the_activity_types_map_to_their_logics()
    {
        // the members read their tables when they start, as at the end of the game's start-up
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        var hub = ActivityManager.Instance;
        hub.Init();

        Assert.Same(hub.AccumulationActivity, hub.GetActivityLogic(ActivityId.Accumulation));
        Assert.Same(hub.ThemeActivity, hub.GetActivityLogic(ActivityId.Theme));
        Assert.Same(hub.TradeActivity, hub.GetActivityLogic(ActivityId.Trade));
        Assert.Same(hub.TraffickingSellActivity, hub.GetActivityLogic(ActivityId.TraffickingSell));
        // A daily challenge is a valid activity type without a logic object, so callers of
        // GetActivityLogic have to expect null.
        Assert.Null(hub.GetActivityLogic(ActivityId.DailyChallenge));
        Assert.Same(hub.RankActivityLogic, hub.Member(ActivityManager.RankActivityLogicName));
        // RateLogic is appended because Init makes it during the starting phase; MailLogic is left
        // out of the check.
        foreach (var name in ActivityManager.CreateOrder.Where(n => n != ActivityManager.MailLogicName).Append(ActivityManager.RateLogicName))
            Assert.NotNull(hub.Member(name));
        Assert.Equal((4, 3, 7, 11), (hub.ThemeActivity.ActivityTypeID, hub.AccumulationActivity.ActivityTypeID,
            hub.TradeActivity.ActivityTypeID, hub.TraffickingSellActivity.ActivityTypeID));
    }

    [Fact]
    public void A_rankings_reward_can_be_taken_until_its_id_is_on_the_taken_list()
    {
        Save.Init();
        Assert.True(ActivityManager.CanGetReward("1203"));
        // Eligibility depends on the exact id: adding 1203 blocks 1203 and leaves 1204 open.
        User.GetRewardActivityIdList.Add("1203");
        Assert.False(ActivityManager.CanGetReward("1203"));
        Assert.True(ActivityManager.CanGetReward("1204"));
    }

    [Fact]
    public void After_a_configuration_each_available_activity_reads_its_row_and_saved_record()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        var now = SystemClock.Now;
        // The server clock is set to the same moment the records are built around, so with a start
        // 5 s earlier and an end 100 s later all four activities are open.
        SystemClock.SetServerTime(now);
        var list = ServerDataManager.Instance.activityInfo;
        list.ReadActivities(string.Join(",", new[] { (301, 3), (401, 4), (701, 7), (1101, 11) }
            .Select(a => $"{{\"activity_id\":\"{a.Item1}\",\"activity_type\":{a.Item2},\"activity_show_start\":{now - 10},\"activity_start\":{now - 5},\"activity_end\":{now + 100},\"activity_show_end\":{now + 200}}}"))
            .Insert(0, "[") + "]");
        var hub = ActivityManager.Instance;
        hub.Init();
        // Starting the hub does not configure the activities, even with the server list already
        // read; the row arrives only with the ActivityDataInit event below.
        Assert.Null(hub.AccumulationActivity.Config);

        // condition 8 of the shipped table always holds
        GMManager.LoadSheet("ActivityConfig", "[" + string.Join(",", new[] { (301, 3, "Accumulation"), (401, 4, "Theme"), (701, 7, "Trade"), (1101, 11, "TraffickingSell") }
            .Select(r => $"{{\"Id\":{r.Item1},\"ActivityType\":{r.Item2},\"sheet\":\"{r.Item3}_{r.Item1}\",\"Condition\":8,\"UIName\":\"UI{r.Item3}\"}}")) + "]");
        // Each activity's own sheet is loaded empty, so the values checked below cannot come from
        // sheet rows.
        foreach (var sheet in new[] { "Accumulation", "Theme", "Trade", "TraffickingSell" }) GMManager.LoadSheet(sheet, "[]");
        EventUtil.EventDispatcher.TriggerEvent(EventKey.ActivityDataInit);

        foreach (var logic in new BaseActivityLogic[] { hub.AccumulationActivity, hub.ThemeActivity, hub.TradeActivity, hub.TraffickingSellActivity })
        {
            Assert.Equal(logic.ID, logic.Config!.Id);
            // The saved record is keyed by type and id, such as 3_301 for the accumulation
            // activity, and the logic must hold that very object so that its changes reach the
            // save.
            Assert.Same(Activity.LimitActivity_Data[logic.ActivityTypeID + "_" + logic.ID], logic.ActivityData);
        }
        // the activities that prepare their values on configuration have written their defaults
        foreach (var logic in new BaseActivityLogic[] { hub.AccumulationActivity, hub.ThemeActivity, hub.TradeActivity })
            Assert.Equal(-1, logic.ActivityData![BaseActivityLogic.SymbolPeriod]);
        Assert.Equal("UIAccumulation", hub.AccumulationActivity.UIName);
    }
}
