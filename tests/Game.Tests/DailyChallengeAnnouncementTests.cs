/*
 * Plays home entries through DailyChallengeTipLogic.TryPlayCutScene and reads the outcome from a
 * recorder put in place of the activity screens. Two clocks take part: the server time decides
 * whether the challenge is in its play window, and the device clock decides whether a new UTC day
 * allows another announcement. What lasts between entries is checked in Saved and Activity. The
 * screens and the festival check are static, so they are kept at construction and put back in
 * Dispose.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The daily challenge's announcement on the home entries: once per UTC day of the device clock, only on the home
/// while the challenge is in its play window and the festival does not run; its button opens the window; the first
/// meeting with a run of the activity puts the level counter back to its first level, once.
/// </summary>
public class DailyChallengeAnnouncementTests : DailyChallengeTest
{
    private readonly RecordingScreens _screens = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the screens from before
    /// the swap.
    /// </summary>
    private readonly IActivityScreens _before = BaseActivityLogic.Screens;
    private readonly Func<bool> _festivalBefore = DailyChallengeTipLogic.FestivalOpen;

    public DailyChallengeAnnouncementTests()
    {
        BaseActivityLogic.Screens = _screens;
    }

    public override void Dispose()
    {
        BaseActivityLogic.Screens = _before;
        DailyChallengeTipLogic.FestivalOpen = _festivalBefore;
        base.Dispose();
    }

    private static FixedDeviceClock Device => (FixedDeviceClock)DeviceClock.Current;

    /// <summary>
    /// Each entry uses a new logic object, so a once-a-day or once-a-run limit has to come from
    /// state kept outside it.
    /// </summary>
    private static void Enter(string scene = "Main") => new DailyChallengeTipLogic().TryPlayCutScene(scene);

    [Fact]
    public void The_first_home_entry_of_a_device_day_queues_the_announcement_with_its_texts_record_and_image()
    {
        Enter();
        var call = Assert.Single(_screens.Calls);
        Assert.Equal("queue UITipActivity 0", call.what);
        var args = call.args!;
        // The argument order is a contract with the window: three texts, the activity item at 3,
        // the button's action at 4 and the image path at 5.
        Assert.Equal(new object?[] { LanguageTool.Get("tiaozhan_7"), LanguageTool.Get("tiaozhan_1"), LanguageTool.Get("tiaozhan_6") }, args.Take(3));
        Assert.Same(Model.activityItem, args[3]);
        Assert.Equal("Texture/Announce/DailyChallenge", args[5]);
        Assert.Equal(Now, Saved.DailyChallengeTipTime);

        ((Action)args[4]!)();
        Assert.Equal(new[] { "show UIDailyChallengePanel", "hide UITipActivity" }, _screens.Calls.Skip(1).Select(c => c.what));
    }

    /// <summary>
    /// The rows place the device clock at 09:00 UTC: 14 hours 59 minutes later it is still the same
    /// day, and 15 hours later it is midnight.
    /// </summary>
    [Theory]
    // the device's UTC day decides, whatever the server's clock says
    [InlineData(3600, false)]
    [InlineData(14 * 3600 + 59 * 60, false)]
    [InlineData(15 * 3600, true)]
    public void A_later_entry_announces_again_only_on_a_later_UTC_day_of_the_device(int later, bool again)
    {
        Enter();
        Device.Advance(TimeSpan.FromSeconds(later));
        Enter();
        Assert.Equal(again ? 2 : 1, _screens.Calls.Count(c => c.what.StartsWith("queue", StringComparison.Ordinal)));
        if (!again) Assert.Contains(Lines(LogType.Warning), w => w.Contains("today already show daily challenge tip "));
    }

    /// <summary>
    /// Offsets count from the activity's start. The first two rows share one offset, so the scene
    /// alone makes the difference; the others lie half an hour before the play window and a minute
    /// after its seven days.
    /// </summary>
    [Theory]
    [InlineData("Level", 11 * 3600, false)]
    [InlineData("Main", 11 * 3600, true)]
    [InlineData("Main", -1800, false)]
    [InlineData("Main", 7 * Day + 60, false)]
    public void Only_the_home_in_the_play_window_announces(string scene, int offset, bool announced)
    {
        SystemClock.SetServerTime(Start + offset);
        Enter(scene);
        Assert.Equal(announced, _screens.Calls.Count == 1);
        // the model was refreshed either way
        Assert.Equal(SystemClock.ServerDateTime, Model.curTime);
    }

    [Fact]
    public void While_the_festival_runs_nothing_is_announced()
    {
        DailyChallengeTipLogic.FestivalOpen = () => true;
        Enter();
        Assert.Empty(_screens.Calls);
        // The time stays unset, so an entry held back by the festival does not use up the day's
        // announcement.
        Assert.Equal(0, Saved.DailyChallengeTipTime);
    }

    [Fact]
    public void Without_a_listed_challenge_the_entry_does_nothing()
    {
        ServerDataManager.Instance.activityInfo.activities.Clear();
        Enter();
        Assert.Empty(_screens.Calls);
        Assert.False(Activity.DC_LevelData.ContainsKey(Id));
    }

    [Fact]
    public void The_first_meeting_with_a_run_starts_its_levels_from_the_first_once()
    {
        Saved.ActivityLevel[Id] = 4;
        Saved.ActivityLevelProgressData[Id] = "{\"lastestlevel\":4}";
        Enter();
        Assert.Equal((1, ""), (Saved.ActivityLevel[Id], Saved.ActivityLevelProgressData[Id]));
        // The run's key in DC_LevelData marks it as met, which is what keeps a later entry from
        // resetting the levels again.
        Assert.Equal(0, Activity.DC_LevelData[Id]);
        Saved.ActivityLevel[Id] = 3;
        // A day passes so that the once-a-day limit cannot be what leaves the level at 3.
        Device.Advance(TimeSpan.FromDays(1));
        Enter();
        Assert.Equal(3, Saved.ActivityLevel[Id]);
    }

    /// <summary>
    /// Records the show, queue and hide calls in one list, so their relative order can be checked;
    /// the remaining methods do nothing and leave no trace.
    /// </summary>
    private sealed class RecordingScreens : IActivityScreens
    {
        public readonly List<(string what, object?[]? args)> Calls = new();
        public bool IsInMainCutscene => false;
        public void PlayCutscene(string name) { }
        public void PausePopups() { }
        public void ResumePopups() { }
        public void QueueFirst(string panel, params object?[] args) { }
        public void ShowPanel(string panel) => Calls.Add(("show " + panel, null));
        public void QueueAnnouncement(string panel, int rank, params object?[] args) => Calls.Add(($"queue {panel} {rank}", args));
        public void HidePanel(string panel, bool stopPop = false) => Calls.Add(("hide " + panel, null));
    }
}
