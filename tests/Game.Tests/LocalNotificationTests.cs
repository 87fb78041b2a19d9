using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The local notifications: the level-answer reminder on leaving a long level, the task notices, what is scheduled
/// with notifications off, and the permission prompt with its one-time reward.
/// </summary>
public class LocalNotificationTests : PlayerStateTest
{
    /// <summary>
    /// These two static hooks are shared by the whole process, so their earlier values are kept
    /// here and put back in Dispose.
    /// </summary>
    private readonly IActivityScreens _before = BaseActivityLogic.Screens;
    private readonly Action _messagingBefore = NotificationLogic.StartMessaging;
    private readonly PromptScreensRecorder _screens = new();
    private readonly NotificationLogic _logic = new();
    /// <summary>
    /// One above the table's limit of 30, so a test that leaves it alone has played long enough for
    /// the reminder.
    /// </summary>
    private int _playTime = 31;
    private int _messagingStarts;

    public LocalNotificationTests()
    {
        File.WriteAllText(Path.Combine(Root, "Table", "Task.json"), """
            [ { "Id": 11, "Type": 1, "BuildTime": 60 }, { "Id": 12, "Type": 1, "BuildTime": 0 } ]
            """);
        File.WriteAllText(Path.Combine(Root, "Table", "Language.json"), """
            [ { "Id": "levelAnswerPushTitle", "EN": "Stuck?" }, { "Id": "levelAnswerPushContent", "EN": "Try {0}" },
              { "Id": "endBuildTitle", "EN": "Done!" }, { "Id": "endBuildContent", "EN": "Come and see" } ]
            """);
        // The numbers the tests lean on: at most 2 prompts, one every 5 levels, more than 30 of
        // play, more than 600 s since the level changed, and a reminder 14400 s later.
        Write("LocalNotification", """
            [ { "Id": 1, "MaxNum": 2, "TriggerLevel": 5, "levelPlayOverTime": 30, "levelOpenOverTime": 600,
                "offlineTimePushWord": 14400, "notificationReward": "1:100:0" } ]
            """);
        Table.Clear();
        BaseActivityLogic.Screens = _screens;
        // Reads the field at each call, so a test may change _playTime after the constructor has
        // run.
        NotificationLogic.LevelPlayTime = () => _playTime;
        NotificationLogic.NotifyWord = () => "BITE";
        NotificationLogic.StartMessaging = () => _messagingStarts++;
        User.OpenNotification = true;
        _logic.Init();
    }

    public override void Dispose()
    {
        BaseActivityLogic.Screens = _before;
        NotificationLogic.StartMessaging = _messagingBefore;
        base.Dispose();
    }

    /// <summary>
    /// Gives null when no notice with this id is waiting, which is how tests see a cancelled or
    /// never scheduled one.
    /// </summary>
    private static DesktopNotice? Held(int id) => NotificationDesktopPlugin.Scheduled.FirstOrDefault(n => n.Id == id);

    /// <summary>
    /// Each report becomes "type:count" in the order sent. In these tests 5 is an opened notice, 6
    /// a task notice and 7 the answer reminder.
    /// </summary>
    private static string[] NoticeTypes => Bi("NoticeUIAction").Select(e => e["type"] + ":" + e["NoticeCount"]).ToArray();

    /// <summary>
    /// Both limits are strict: exactly 600 s since the level change or exactly 30 of play is not
    /// enough, while 601 with 31 is.
    /// </summary>
    [Theory]
    [InlineData(600, 31, false)]
    [InlineData(601, 31, true)]
    [InlineData(601, 30, false)]
    public void Leaving_a_level_schedules_the_answer_reminder_only_past_both_limits(int sinceLevelChange, int playTime, bool scheduled)
    {
        User.lastLevelOpenTime = NowSec - sinceLevelChange;
        _playTime = playTime;

        EventDispatcher.TriggerEvent(EventKey.OnOutGame);

        var reminder = Held(NotificationLogic.LevelAnswerPushId);
        Assert.Equal(scheduled, reminder != null);
        if (reminder == null) return;
        // The reminder comes 14400 s, or four hours, after leaving, and {0} in its text has been
        // filled with the hint word.
        Assert.Equal(Noon.AddSeconds(14400), reminder.FireAtUtc);
        Assert.Equal(("Stuck?", "Try BITE"), (reminder.Title, reminder.Content));
        Assert.Equal(new[] { "7:0" }, NoticeTypes);
    }

    [Fact]
    public void The_reminder_fires_while_away_and_every_return_cancels_it()
    {
        User.lastLevelOpenTime = NowSec - 601;
        EventDispatcher.TriggerEvent(EventKey.OnOutGame);
        EventDispatcher.TriggerEvent(EventKey.OnBackGame);
        Assert.Null(Held(NotificationLogic.LevelAnswerPushId));

        EventDispatcher.TriggerEvent(EventKey.OnOutGame);
        // Moves the clock to the very second the reminder is due, so it has fired before the
        // player's return is triggered.
        Clock.Advance(TimeSpan.FromSeconds(14400));
        EventDispatcher.TriggerEvent(EventKey.OnBackGame);
        var fired = Assert.Single(NotificationDesktopPlugin.TakeFired());
        Assert.Equal(NotificationLogic.LevelAnswerPushId, fired.Id);

        // Both returns send a cancel. Its second argument is true the first time, when the
        // reminder was still waiting, and false the second time, when it had already fired.
        var cancels = StandInLogs.Calls(NotificationDesktopPlugin.LogName).Where(c => c.Method == "cancel").Select(c => c.Arg(1)).ToArray();
        Assert.Equal(new[] { "true", "false" }, cancels);
    }

    [Fact]
    public void A_building_task_schedules_its_notice_apart_from_the_fixed_ids_and_its_end_cancels_it()
    {
        // Task 12 has a BuildTime of 0 and must add nothing, which is why a single notice is
        // expected after two events.
        EventDispatcher.TriggerEvent(EventKey.TaskBuilding, 11);
        EventDispatcher.TriggerEvent(EventKey.TaskBuilding, 12);

        var notice = Assert.Single(NotificationDesktopPlugin.Scheduled);
        Assert.Equal(NotificationRules.TaskNoticeIdOffset + 11, notice.Id);
        // The notice comes 5 s after the build ends: 60 s of building gives 65 s.
        Assert.Equal(Noon.AddSeconds(65), notice.FireAtUtc);
        Assert.Equal(("Done!", "Come and see"), (notice.Title, notice.Content));
        // Notice ids are shifted by an offset, so a task numbered like a fixed notice does not
        // take over that notice's id.
        Assert.NotEqual(13424, NotificationRules.TaskNoticeId(13424));
        Assert.NotEqual(NotificationLogic.LevelAnswerPushId, NotificationRules.TaskNoticeId(NotificationLogic.LevelAnswerPushId));

        EventDispatcher.TriggerEvent(EventKey.TaskFinished, 11);
        Assert.Empty(NotificationDesktopPlugin.Scheduled);
    }

    [Fact]
    public void With_notifications_off_nothing_is_scheduled_but_both_notices_are_still_reported()
    {
        User.OpenNotification = false;
        // Past the limit on purpose: the reminder would be scheduled here if the player's switch
        // were on, so the empty list is due to the switch alone.
        User.lastLevelOpenTime = NowSec - 601;

        EventDispatcher.TriggerEvent(EventKey.TaskBuilding, 11);
        EventDispatcher.TriggerEvent(EventKey.OnOutGame);

        Assert.Empty(NotificationDesktopPlugin.Scheduled);
        // The reports follow the order of the events, the task first and then leaving the level.
        Assert.Equal(new[] { "6:0", "7:0" }, NoticeTypes);
    }

    /// <summary>
    /// With a trigger level of 5 the prompt is due at 1, 6 and 11, where level - 1 is a multiple of
    /// 5. A trigger level of 0 must not divide by zero: level 1 is still due and level 6 is not.
    /// </summary>
    [Theory]
    [InlineData(5, 1, true)]
    [InlineData(5, 2, false)]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(5, 11, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 6, false)]
    public void The_prompt_is_due_every_trigger_level_levels_from_level_1(int triggerLevel, int level, bool due)
        => Assert.Equal(due, NotificationRules.PromptDue(level, triggerLevel));

    [Fact]
    public void The_prompt_shows_on_the_map_while_the_permission_was_never_asked_and_at_most_max_num_times()
    {
        LocalNotificationManager.Instance.PlatformPermission = MyNotificationState.NotRequest;
        for (var i = 0; i < 3; i++)
        {
            // Level 6 is a due level, so each of the three rounds would ask for the prompt. MaxNum
            // is 2, so the third return to the map queues nothing.
            EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 5, 6);
            EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Level");
            EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        }

        Assert.Equal(new[] { "queue UILocalNotification", "queue UILocalNotification" }, _screens.Calls);
        Assert.Equal(2, User.NotificationPermissionRequestNum);
        // The third round's wish to show stays set, because the limit stops the showing and does
        // not clear the flag.
        Assert.True(_logic._needShow);
    }

    [Theory]
    [InlineData("notrequest", MyNotificationState.NotRequest)]
    [InlineData("refused", MyNotificationState.Refuse)]
    [InlineData("granted", MyNotificationState.AllowAndOpen)]
    public void The_desktop_permission_follows_its_stand_in_key_and_then_the_players_switch(string mode, MyNotificationState state)
    {
        StandIns.Set(NotificationDesktopPlugin.PermissionKey, mode);
        Assert.Equal(state, LocalNotificationManager.Instance.GetPermissionStatus());
        User.OpenNotification = false;
        // The player's switch matters only once the platform has granted permission: granted turns
        // into AllowButClose, while not asked and refused stay as they are.
        Assert.Equal(state == MyNotificationState.AllowAndOpen ? MyNotificationState.AllowButClose : state, LocalNotificationManager.Instance.GetPermissionStatus());
    }

    [Fact]
    public void Accepting_the_prompt_switches_notifications_on_and_pays_the_reward_once()
    {
        LocalNotificationManager.Instance.PlatformPermission = MyNotificationState.NotRequest;
        User.OpenNotification = false;
        var coins = Info.Coins;

        NotificationLogic.AcceptPrompt();
        // The second acceptance pays no coins and shows no reward screen, as
        // ReceiveNotificationAward is already set, but it does start messaging again.
        NotificationLogic.AcceptPrompt();

        Assert.Equal(coins + 100, Info.Coins);
        Assert.True(User.ReceiveNotificationAward);
        Assert.Equal(MyNotificationState.AllowAndOpen, LocalNotificationManager.Instance.GetPermissionStatus());
        Assert.Equal(new[] { "rewards AWARD" }, _screens.Calls);
        Assert.Equal(2, _messagingStarts);
    }

    [Fact]
    public void A_launch_from_a_notice_is_counted_and_an_opening_before_the_save_is_not()
    {
        // Set before a new logic is initialised, because Init is where the launching notice is
        // looked up. The constructor's own Init ran without one.
        NotificationDesktopPlugin.LaunchedFrom = 90321391;
        new NotificationLogic().Init();
        NotificationReceiver.OnNotificationOpen("90321391");

        Assert.Equal(2, User.ClickNotificationNum);
        // Each report carries the running total after its own opening, so the launch gives 5:1 and
        // the later opening 5:2.
        Assert.Equal(new[] { "5:1", "5:2" }, NoticeTypes);
    }
}
