namespace Game.Tests;

/// <summary>
/// The festival's state: its availability needs row 2 of the activity configuration, its last level brings its mail
/// and closing cutscene once on the next arrival home, and the ends of its introduction and closing cutscene mark
/// its story tasks and let the pop-up queue go on.
/// </summary>
public class FestivalEndAndIntroTests : TaskModelTest
{
    private readonly RecordedActivityScreens _screens = new();
    private readonly HalloweenActivityLogic _festival = new();

    public FestivalEndAndIntroTests() : base(
        ("Task", """
            [{"Id": 101, "Type": 1, "Chapter": 0, "Active": "", "Star": 5, "BuildTime": 0},
             {"Id": 7001, "Type": 3, "Chapter": 0, "Active": "-1", "BuildTime": 0, "EndBuild": "T_h_task01"},
             {"Id": 7002, "Type": 3, "Chapter": 0, "Active": "-1", "BuildTime": 0, "EndBuild": "T_h_task02"},
             {"Id": 7003, "Type": 3, "Chapter": 0, "Active": "-1", "BuildTime": 0, "EndBuild": "T_h_task02"}]
            """),
        ("Mail", """[{"Id": 6, "Title": "Mail_6_Title", "Reward": "1:50:0"}]"""),
        ("ActivityConfig", """[{"Id": 2, "sheet": "Halloween_2", "Condition": 0, "ActivityType": 2}]"""))
    {
        BaseActivityLogic.Screens = _screens;
        _festival.Init();
    }

    public override void Dispose()
    {
        BaseActivityLogic.Screens = IActivityScreens.None;
        HalloweenActivityLogic.CurrentScene = () => "";
        base.Dispose();
    }

    [Fact]
    public void The_last_level_brings_the_mail_and_the_closing_cutscene_once_on_the_next_arrival_home()
    {
        _festival.OnHalloweenLevelEnd();
        _festival.OnSceneFinishedLoading("Level");
        Assert.Empty(Inbox);
        _festival.OnSceneFinishedLoading("Main");
        _festival.OnSceneFinishedLoading("Main");
        Assert.Equal(new[] { 6 }, Inbox);
        Assert.Equal(new[] { "play T_h_task02" }, _screens.Calls);
        Assert.False(_festival.isWaitForCutscene);
    }

    [Theory]
    // cutscene, scene it ends in, the task marked (0: none), queue resumed
    [InlineData("T_h_task01", "Main", 7001, true)]
    [InlineData("T_h_task02", "Main", 7002, true)]  // the first task in table order that ends in it
    [InlineData("T_h_task01", "CutsceneTest", 0, false)]
    [InlineData("T_other", "Main", 0, false)]
    public void The_end_of_the_festival_cutscenes_marks_its_task_and_resumes_the_queue(string cutscene, string scene, int task, bool resumed)
    {
        HalloweenActivityLogic.CurrentScene = () => scene;
        _festival.OnCutsceneEnd(cutscene);
        foreach (var id in new[] { 7001, 7002, 7003 }) Assert.Equal(id == task, Tasks.TaskIsFinshed(id));
        Assert.Equal(resumed, _screens.Calls.Contains("resume"));
    }

    [Fact]
    public void The_introduction_counts_as_seen_once_its_task_is_finished()
    {
        Assert.False(HalloweenActivityLogic.IntroSeen);
        _festival.OnCutsceneEnd("T_h_task01");
        Assert.True(HalloweenActivityLogic.IntroSeen);
    }
}

/// <summary>The festival without row 2 of the activity configuration.</summary>
public class FestivalWithoutItsRowTests : TaskModelTest
{
    public FestivalWithoutItsRowTests() : base(("ActivityConfig", """[{"Id": 3, "sheet": "Accumulation_3", "Condition": 0, "ActivityType": 3}]""")) { }

    [Fact]
    public void Without_row_2_of_the_activity_configuration_the_festival_is_off_and_logged_once()
    {
        var festival = new HalloweenActivityLogic();
        Assert.False(festival.IsOpen);
        Assert.False(festival.TryGetActivity(out var item));
        Assert.Null(item);
        Assert.Single(Errors, l => l.Contains("has no row 2; the festival is off", StringComparison.Ordinal));
    }
}
