/*
 * Drives the shared activity base through a recording subclass and a fake of its screens, so each
 * test compares the order of calls the base makes with an expected list. A test first puts a list
 * entry, a configuration row and a sheet into the game's shared tables, then sets the server
 * clock, and only then asks the logic whether it is available. A successful availability check
 * comes before any use of the saved record. The fake screens sit in a static property, set before
 * each test and put back to None after it.
 */
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The base of the server-configured activities: the availability test, the sheet name, the configuration row and the
/// saved record, the opening flows and the cutscene with a panel after it.
/// </summary>
public class ActivityBaseLogicTests : SaveTest
{
    // 2026-12-24 00:00:00 UTC; the activity is shown from +1000, open from +2000 to +3000, shown until +4000
    private const int DayStart = 1798070400;

    /// <summary>A logic of activity type 3 that records what the base asks of it.</summary>
    private sealed class Probe : BaseActivityLogic
    {
        /// <summary>
        /// Kept in call order, so a test can check the sequence as well as which hooks ran.
        /// </summary>
        public readonly List<string> Calls = new();
        public Probe() : base(3) { }
        public override void RegisterOnlyOneEvent() => Calls.Add("register");
        public override void CheckActivityData() => Calls.Add("check");
        public override void LoadData() => Calls.Add("load");
        /// <summary>
        /// Runs the base as well, since the cutscene ids and UIName checked later are filled from
        /// the configuration row. The other overrides only record, so their base work does not run
        /// here.
        /// </summary>
        public override void SetActivityConfig()
        {
            Calls.Add("config");
            base.SetActivityConfig();
        }
    }

    /// <summary>The screens, recorded.</summary>
    private sealed class Screens : IActivityScreens
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set by a test to make the base believe a main cutscene is running; it reads the value
        /// through IsInMainCutscene.
        /// </summary>
        public bool InMain;
        public bool IsInMainCutscene => InMain;
        public void PlayCutscene(string name) => Calls.Add("play " + name);
        public void PausePopups() => Calls.Add("pause");
        public void ResumePopups() => Calls.Add("resume");
        /// <summary>
        /// Each argument is appended after a space, so UIFreeze with 1.5 becomes "first UIFreeze
        /// 1.5" and a panel without arguments leaves no trailing space.
        /// </summary>
        public void QueueFirst(string panel, params object?[] args) => Calls.Add("first " + panel + string.Concat(args.Select(a => " " + a)));
        public void ShowPanel(string panel) => Calls.Add("show " + panel);
    }

    /// <summary>
    /// xUnit builds a new test class instance for each case, so the recorded calls start empty
    /// every time.
    /// </summary>
    private readonly Screens _screens = new();

    public ActivityBaseLogicTests()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        // The property is static and shared by every logic, so the fake must be in place before a
        // test opens anything.
        BaseActivityLogic.Screens = _screens;
    }

    public override void Dispose()
    {
        // Without this the static property would still point at this test's fake after the test
        // has ended.
        BaseActivityLogic.Screens = IActivityScreens.None;
        base.Dispose();
    }

    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    // task 1001 of the shipped tables has an end cutscene; condition 8 always holds, condition 3 needs 30 levels
    private static void Configured(string? id = "1024", bool master = true, string sheet = "Accumulation_1024", bool sheetLoaded = true,
        int condition = 8, int preTask = 1001, int lastTask = 1001)
    {
        // A null id leaves the server's list without an entry, while the master row below is still
        // loaded. That isolates the very first step of the availability test.
        if (id != null)
        {
            var item = new ActivityItem
            {
                activity_id = id, activity_type = 3, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
                activity_end = DayStart + 3000, activity_show_end = DayStart + 4000,
            };
            List.activities.Add(item);
            // The entry goes into both the list and the dictionary keyed by its numeric id, so
            // that a lookup through either finds it.
            List.actydic[item.activity_id_int] = item;
        }
        // With two dollar signs, single braces are plain JSON and double braces insert a value, so
        // the object needs no escaping.
        if (master)
            GMManager.LoadSheet("ActivityConfig", $$"""[{"Id":1024,"ActivityType":3,"sheet":"{{sheet}}","Condition":{{condition}},"PreTaskId":{{preTask}},"LastTaskId":{{lastTask}},"UIName":"UIAccumulation","CurrencyID":16}]""");
        // The sheet is loaded under its name without the id, as "Accumulation_1024" is cut to
        // "Accumulation" before the lookup.
        if (sheetLoaded) GMManager.LoadSheet("Accumulation", "[]");
    }

    /// <summary>
    /// Offsets are seconds from DayStart: 1500 falls in the preview, 2500 in the open time, 3500
    /// after the end and 4500 past the show window.
    /// </summary>
    private static void At(int offset) => SystemClock.SetServerTime(DayStart + offset);

    /// <summary>
    /// The expected id tells how far the test got: it stays 0 when no usable list entry is found,
    /// and is already 1024 when a later step fails.
    /// </summary>
    [Theory]
    [InlineData("none", 0, "")]
    [InlineData("id 12x", 0, "")]
    [InlineData("no master", 1024, "")]
    [InlineData("own sheet missing", 1024, "")]
    [InlineData("condition fails", 1024, "")]
    [InlineData("no row", 1024, "")]
    [InlineData("outside the show window", 1024, "")]
    [InlineData("available", 1024, "config register")]
    public void The_availability_test_fails_at_the_first_failing_step_and_configures_on_the_first_success(string setup, int id, string calls)
    {
        switch (setup)
        {
            case "none": Configured(id: null); break;
            case "id 12x": Configured(id: "12x"); break;
            case "no master": Configured(master: false); break;
            case "own sheet missing": Configured(sheetLoaded: false); break;
            case "condition fails": Configured(condition: 3); break;
            // Clears the rows and then loads an empty sheet, so the table counts as loaded but has
            // no row 1024. This differs from "no master", where it is not loaded at all.
            case "no row": Configured(); GMTable.ActivityConfig.Clear(); GMManager.LoadSheet("ActivityConfig", "[]"); break;
            default: Configured(); break;
        }
        At(setup == "outside the show window" ? 5000 : 2500);
        var logic = new Probe();

        // A non-empty call list doubles as the expected success, because the hooks run only when
        // the test passes.
        Assert.Equal(calls.Length > 0, logic.TryGetActivity(out var item));
        Assert.Equal(id, logic.ID);
        Assert.Equal(calls.Length > 0, item != null);
        Assert.Equal(calls, string.Join(" ", logic.Calls));
        // a second success configures nothing again
        logic.TryGetActivity(out _);
        // Were the setup repeated, this would read "config register config register"; the failing
        // cases must still have recorded nothing.
        Assert.Equal(calls, string.Join(" ", logic.Calls));
    }

    /// <summary>
    /// Outside the open time a player may enter only after joining, and only while the activity is
    /// shown: at 1500 and 3500 the joined flag decides, at 2500 it does not matter, and at 4500
    /// even a joined player is kept out.
    /// </summary>
    [Theory]
    [InlineData(1500, false, true, false, true, false)]
    [InlineData(1500, true, true, false, true, true)]
    [InlineData(2500, false, true, true, false, true)]
    [InlineData(3500, false, true, false, true, false)]
    [InlineData(3500, true, true, false, true, true)]
    [InlineData(4500, true, false, false, false, false)]
    public void Shown_open_and_enterable_across_preview_open_ended_and_hidden(int offset, bool joined, bool show, bool open, bool showEndOpen, bool enter)
    {
        Configured();
        At(2500);
        var logic = new Probe();
        // Read at +2500 first, so the activity is configured and its record exists before the
        // joined mark is written and the clock moves.
        Assert.True(logic.IsShow);
        if (joined) logic.ActivityData![BaseActivityLogic.FirstEnter] = 5;
        At(offset);
        Assert.Equal((show, open, showEndOpen, enter), (logic.IsShow, logic.IsOpen, logic.IsShowEndOpen, logic.IsEnter));
    }

    /// <summary>
    /// The cut is at the last underscore, so "Daily_Challenge_1024" keeps its inner one. No
    /// underscore, or one at the very start, leaves no name and gives an empty string with an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("Accumulation_1024", "Accumulation", false)]
    [InlineData("Daily_Challenge_1024", "Daily_Challenge", false)]
    [InlineData("Accumulation", "", true)]
    [InlineData("_1024", "", true)]
    public void The_sheet_name_is_the_rows_sheet_up_to_its_last_underscore(string sheet, string name, bool error)
    {
        Configured(sheet: sheet);
        var logic = new Probe();
        logic.TryGetActivity(out _);
        Assert.Equal(name, logic.GetSheetName());
        // Distinct folds repeats, so the test fixes the text of the error but not how often it is
        // logged.
        Assert.Equal(error ? new[] { "[E]> 1024 sheet error" } : Array.Empty<string>(), Errors.Where(e => e.Contains("sheet error")).Distinct());
    }

    [Fact]
    public void The_saved_record_is_kept_under_type_and_id_and_every_write_moves_the_save_version()
    {
        Configured();
        At(2500);
        var logic = new Probe();
        Assert.True(logic.IsShow);
        // Taken after IsShow, so that whatever creating the record does to the version is not
        // counted with the two writes below.
        var version = StorageManager.Instance.LocalVersion;

        logic.ActivityData![BaseActivityLogic.FirstEnter] = 25;
        logic.ActivityData.Add(LevelCollectActivityLogic.CurLevelCollect, 2);

        // The indexer and Add each move the version by one.
        Assert.Equal(version + 2, StorageManager.Instance.LocalVersion);
        Assert.Same(logic.ActivityData, Activity.LimitActivity_Data["3_1024"]);
        Assert.Contains("\"3_1024\":{\"ActivityType\":3,\"ID\":1024,", Save.getJson());
        // The saved keys are the numbers behind the constants: FirstEnter is written as -1 and
        // CurLevelCollect as -5.
        Assert.Contains("\"Dic\":{\"-1\":25,\"-5\":2}", Save.getJson());
        Assert.Equal((1001, 1001, "UIAccumulation"), (logic.PreCutScene, logic.FinishCutScene, logic.UIName));
    }

    [Fact]
    public void One_damaged_saved_record_starts_its_activity_anew_and_the_others_keep_theirs()
    {
        // The first record holds text where a number belongs, the second is sound; reading must
        // drop one without losing the other.
        Save.SetData("""{"StorageActivityInfo":{"_LimitActivity_Data":{"3_1024":{"ActivityType":3,"ID":1024,"Dic":{"-1":"x"}},"4_7":{"ActivityType":4,"ID":7,"Dic":{"-1":3}}}}}""");
        Assert.Equal(3, Activity.LimitActivity_Data["4_7"][BaseActivityLogic.FirstEnter]);
        Assert.Single(Lines(LogType.Error), e => e.Contains("activity data record cannot be read"));

        Configured();
        At(2500);
        var logic = new Probe();
        Assert.True(logic.IsShow);
        // An empty Dic shows that nothing of the damaged record was carried into the new one.
        Assert.Empty(logic.ActivityData!.Dic);
        Assert.Equal((3, 1024), (logic.ActivityData.ActivityType, logic.ActivityData.ID));
    }

    /// <summary>
    /// Prepares an activity at +2500 and moves the clock to the wanted offset last, so the record
    /// exists and the joined mark is set before the opening is judged.
    /// </summary>
    private Probe Opened(int offset, bool joined = false, bool loggedIn = true)
    {
        Configured();
        At(2500);
        var logic = new Probe();
        Assert.True(logic.IsShow);
        if (joined) logic.ActivityData![BaseActivityLogic.FirstEnter] = 5;
        if (loggedIn) LoggedIn();
        At(offset);
        return logic;
    }

    /// <summary>
    /// PreTaskId and LastTaskId are both 1001 by default, so introduction and finish play the same
    /// cutscene; the tests tell them apart by the marks left in the record.
    /// </summary>
    private static string EndCutscene => Framework.Tables.Table.Task.Get(1001)!.EndBuild!;

    [Fact]
    public void The_first_opening_joins_and_plays_the_introduction_with_the_panel_queued_in_front()
    {
        var logic = Opened(2500);
        DataManager.Instance.userInfo.Level = 12;
        logic.Show();
        Assert.Equal(new[] { "pause", "first UIAccumulation", "play " + EndCutscene }, _screens.Calls);
        // Joining stores the player's level at that moment, which is why the level is set to 12
        // before Show.
        Assert.Equal(12, logic.ActivityData![BaseActivityLogic.FirstEnter]);
        Assert.True(logic.ActivityData.ContainsKey(BaseActivityLogic.PopEveryday));
    }

    [Theory]
    [InlineData(2500)]
    [InlineData(1500)]
    public void A_joined_player_gets_the_panel_while_the_activity_has_not_ended(int offset)
    {
        var logic = Opened(offset, joined: true);
        logic.Show();
        Assert.Equal(new[] { "show UIAccumulation" }, _screens.Calls);
        // The finish mark must stay unset here, or the finish would count as played before the
        // activity ended.
        Assert.False(logic.ActivityData!.ContainsKey(BaseActivityLogic.LastCutSceneSymbol));
    }

    [Fact]
    public void After_the_end_the_finish_plays_once_with_its_mark_and_mail_then_the_panel()
    {
        var logic = Opened(3500, joined: true);
        var mails = User.MailData.Count;
        logic.Show();
        // The second opening finds the mark left by the first and only shows the panel, giving the
        // fourth call below.
        logic.Show();
        Assert.Equal(new[] { "pause", "first UIAccumulation", "play " + EndCutscene, "show UIAccumulation" }, _screens.Calls);
        Assert.True(logic.ActivityData!.ContainsKey(BaseActivityLogic.LastCutSceneSymbol));
        var taskMail = Framework.Tables.Table.Task.Get(1001)!.TaskMail;
        // The mail depends on the shipped task row: one for both openings together if TaskMail is
        // not 0, otherwise none.
        Assert.Equal(mails + (taskMail != 0 ? 1 : 0), User.MailData.Count);
    }

    /// <summary>
    /// Each row breaks one condition of the finish; the player still gets the panel, and the finish
    /// is not marked as played.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_login_or_during_a_main_cutscene_there_is_no_finish(bool loggedIn, bool inMain)
    {
        var logic = Opened(3500, joined: true, loggedIn: loggedIn);
        _screens.InMain = inMain;
        logic.Show();
        Assert.Equal(new[] { "show UIAccumulation" }, _screens.Calls);
        Assert.False(logic.ActivityData!.ContainsKey(BaseActivityLogic.LastCutSceneSymbol));
    }

    /// <summary>
    /// Without a cutscene, a panel is followed by a UIFreeze carrying the duration, and popups
    /// resume only if auto is true. With a cutscene, popups are paused and not resumed within the
    /// call, even with auto true. With neither, nothing happens.
    /// </summary>
    [Theory]
    [InlineData("", "UIPanel", 1.5f, true, "first UIPanel|first UIFreeze 1.5|resume")]
    [InlineData("", "UIPanel", 2f, false, "first UIPanel|first UIFreeze 2")]
    [InlineData("T_1", "UIPanel", 0f, true, "pause|first UIPanel|play T_1")]
    [InlineData("T_1", "", 0f, true, "pause|play T_1")]
    [InlineData("", "", 0f, true, "")]
    public void A_cutscene_with_a_panel_after_it(string cutscene, string panel, float duration, bool auto, string calls)
    {
        var logic = new Probe();
        logic.PlayCutScene(cutscene, panel, duration, auto, false);
        // Joined with a bar because the recorded calls contain spaces themselves.
        Assert.Equal(calls, string.Join("|", _screens.Calls));
    }
}
