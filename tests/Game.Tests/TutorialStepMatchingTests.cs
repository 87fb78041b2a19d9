/*
 * Drives the tutorial manager with a small Guide table that each test supplies as rows. Steps
 * writes the tables, boots, initialises the storage, registers the templates and then calls
 * Guide.Init, so it has to run before events are raised. The tests raise events through
 * CustomTrigger or EventDispatcher and read the outcome from CurentGoupId, CurentStep, the saved
 * groups in User and the guide panel. A row's pre names the step that must run before it, with 0
 * for a group's first step; 0 in the manager's two fields means that no group is running.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// Which tutorial step an event starts (file order, one group at a time, level and task conditions, the panels that
/// never count), how steps complete and groups are saved, the "EndGuide" delay, the input lock, and the first-run reset.
/// </summary>
public class TutorialStepMatchingTests : UITest
{
    private static GuideMananger Guide => GuideMananger.Instance;

    private static UserInfo User => DataManager.Instance.userInfo;

    /// <summary>A row of the Guide table; a "tip" step without target unless told otherwise.</summary>
    private static string Row(int id, int pre, int group, string op, string arg, string type = "tip", int min = 0, int max = 0,
        int task = 0, int save = 0, int lockInput = 0, string args = "") =>
        $$"""{ "Id": {{id}}, "pre": {{pre}}, "Group": {{group}}, "OPType": "{{op}}", "arg": "{{arg}}", "GuideType": "{{type}}", "minLevel": {{min}}, "maxLevel": {{max}}, "finishTask": {{task}}, "Tip": "Guide_1", "MaskType": 1, "MaskRate": 1, "TipPos": "0:0.2", "OffsetPos": "", "args": "{{args}}", "IsSave": {{save}}, "LockOperate": {{lockInput}} }""";

    /// <summary>
    /// The rows keep their argument order in the JSON array, so a caller sets the file order by the
    /// order it passes them. Player level, saved groups, finished tasks and the skip switch are set
    /// after this call, because it boots the game and initialises the storage.
    /// </summary>
    private void Steps(params string[] rows)
    {
        Write("Guide", "[" + string.Join(",", rows) + "]");
        Write("Task", "[]");
        Boot();
        StorageManager.Instance.Init();
        GuideTemplates.RegisterAll();
        // the start-up sequence wakes the manager, which starts listening to the game's events
        Guide.Init();
    }

    /// <summary>
    /// The panel is put together by hand and not opened through UI.ShowUI, so the test itself
    /// decides when its show and hide events are raised.
    /// </summary>
    private static BaseUI PanelNamed(string name)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<BaseUI>();
        p.m_PanelName = name;
        return p;
    }

    /// <summary>
    /// Null covers a missing panel, one of another type and one that exists but is inactive, so a
    /// null result means that no guide is visible, not that none was created.
    /// </summary>
    private GuideUI? Shown => UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy ? g : null;

    [Fact]
    public void Of_two_groups_whose_first_steps_match_one_event_only_the_first_in_file_order_starts()
    {
        // Group 8 is placed first although its ids are higher. Sorting by id or by group would
        // start 101 and fail the test.
        Steps(Row(201, 0, 8, "Custom", "Go"), Row(101, 0, 7, "Custom", "Go"));
        Guide.CustomTrigger("Go");
        Assert.Equal((8, 201), (Guide.CurentGoupId, Guide.CurentStep));
        Assert.Equal(201, Shown?.guide?.Id);
    }

    [Fact]
    public void While_a_group_runs_only_its_next_step_can_start_and_another_groups_first_step_waits()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "Custom", "Next"), Row(201, 0, 8, "Custom", "Other"));
        Guide.CustomTrigger("Go");
        // This event matches the first step of group 8, yet group 7 is running, so both fields
        // stay at (7, 101).
        Guide.CustomTrigger("Other");
        Assert.Equal((7, 101), (Guide.CurentGoupId, Guide.CurentStep));
        Guide.CustomTrigger("Next");
        Assert.Equal(102, Guide.CurentStep);
    }

    [Fact]
    public void A_finished_group_never_starts_again()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(201, 0, 8, "Custom", "Go"));
        // Group 7 is marked as finished before the event, so the search passes over 101 and takes
        // the next match in file order, 201.
        User.SaveGuide(7);
        Guide.CustomTrigger("Go");
        Assert.Equal(201, Guide.CurentStep);
    }

    /// <summary>
    /// With bounds 2 to 4, levels 2 and 4 start the step while 1 and 5 do not. A bound of 0
    /// switches off the whole check, not just its own side: level 9 starts with bounds 0 to 4
    /// although it lies above 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 4, false)]
    [InlineData(2, 2, 4, true)]
    [InlineData(4, 2, 4, true)]
    [InlineData(5, 2, 4, false)]
    [InlineData(9, 0, 4, true)]
    [InlineData(9, 2, 0, true)]
    public void Level_bounds_hold_inclusively_and_only_when_both_are_set(int level, int min, int max, bool starts)
    {
        Steps(Row(101, 0, 7, "Custom", "Go", min: min, max: max));
        User.Level = level;
        Guide.CustomTrigger("Go");
        Assert.Equal(starts ? 101 : 0, Guide.CurentStep);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_needs_a_finished_task_waits_for_it(bool finished)
    {
        Steps(Row(101, 0, 7, "Custom", "Go", task: 5));
        // The finished task goes in after the storage is ready and before the event, since the
        // condition has to hold at the moment the event is matched.
        if (finished) StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(5);
        Guide.CustomTrigger("Go");
        Assert.Equal(finished ? 101 : 0, Guide.CurentStep);
    }

    [Theory]
    [InlineData("UIBubble", false)]
    [InlineData("GuideUI", false)]
    [InlineData("UITask", true)]
    public void Every_panel_but_the_guide_panel_and_the_bubbles_offers_its_show_and_hide(string panel, bool starts)
    {
        Steps(Row(101, 0, 7, "OpenUI", panel), Row(102, 101, 7, "HideUI", panel));
        var p = PanelNamed(panel);
        EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIShowEnd, p);
        Assert.Equal(starts ? 101 : 0, Guide.CurentStep);
        // For the excluded panels step 101 did not start, so the state is set by hand. Without it
        // the hide event would find no running predecessor for 102, and the test would pass even
        // if such panels were offered on hiding.
        Guide.CurentGoupId = 7;
        Guide.CurentStep = 101;
        EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIHideEnd, p);
        Assert.Equal(starts ? 102 : 101, Guide.CurentStep);
    }

    [Fact]
    public void A_scene_and_a_cutscene_start_the_steps_that_wait_for_them_by_exact_name()
    {
        Steps(Row(101, 0, 7, "EnterScene", "Main"), Row(102, 101, 7, "CutsceneEnd", "T_1001_End"));
        // The name differs from the row's argument only in the case of its first letter, which
        // shows that the comparison is case-sensitive.
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "main");
        Assert.Equal(0, Guide.CurentStep);
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1001_End");
        Assert.Equal(102, Guide.CurentStep);
    }

    [Fact]
    public void A_step_marked_for_saving_saves_its_group_while_the_group_goes_on()
    {
        Steps(Row(101, 0, 7, "Custom", "Go", save: 1), Row(102, 101, 7, "Custom", "Next"));
        Guide.CustomTrigger("Go");
        // Completing 101 saves group 7 but does not end it. A saved group is barred from starting,
        // not from going on, which is why 102 can still follow.
        Guide.CompleteStep();
        Assert.Contains(7, User.AlreadyGuide);
        Assert.Equal((7, 101), (Guide.CurentGoupId, Guide.CurentStep));
        Guide.CustomTrigger("Next");
        Assert.Equal(102, Guide.CurentStep);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_groups_last_step_saves_it_and_ends_it_whether_a_new_group_or_the_tables_end_follows(bool anotherGroupFollows)
    {
        var rows = new List<string> { Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "Custom", "Next") };
        // With this row the group ends where the group number changes from 7 to 8; without it 102
        // is the table's last row and nothing follows. Both endings must be recognised.
        if (anotherGroupFollows) rows.Add(Row(201, 0, 8, "Custom", "Later"));
        Steps(rows.ToArray());
        Guide.CustomTrigger("Go");
        Guide.CompleteStep();
        // Neither row is marked for saving, so finishing 101 leaves the group unsaved. Finishing
        // 102 then saves it and sets both fields back to 0.
        Assert.DoesNotContain(7, User.AlreadyGuide);
        Guide.CustomTrigger("Next");
        Guide.CompleteStep();
        Assert.Contains(7, User.AlreadyGuide);
        Assert.Equal((0, 0), (Guide.CurentGoupId, Guide.CurentStep));
        Guide.CustomTrigger("Go");
        Assert.Equal(0, Guide.CurentStep);
    }

    [Fact]
    public void A_skip_step_at_a_groups_end_ends_and_saves_it_at_once_and_the_next_group_can_start()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "Custom", "Done", type: "skip"), Row(201, 0, 8, "Custom", "Later"));
        Guide.CustomTrigger("Go");
        // No CompleteStep call follows: matching a step of type "skip" is enough to save the group
        // and free the manager for group 8.
        Guide.CustomTrigger("Done");
        Assert.Contains(7, User.AlreadyGuide);
        Assert.Equal(0, Guide.CurentGoupId);
        Guide.CustomTrigger("Later");
        Assert.Equal(201, Guide.CurentStep);
    }

    [Fact]
    public void An_end_guide_step_follows_its_predecessor_and_shows_its_panel_half_a_second_later()
    {
        // The argument "101" names the step whose completion starts 102. Row 103 keeps 102 from
        // being the group's last step.
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "EndGuide", "101"), Row(103, 102, 7, "Custom", "Next"));
        Guide.CustomTrigger("Go");
        Host.Seconds(0.5f);
        // The panel of 101 is hidden at once, so a later non-null Shown can come only from step
        // 102.
        UI.HideUI(GuideMananger.GuidePanel, true);
        Guide.CompleteStep();
        Assert.Equal(102, Guide.CurentStep);
        // The step number moves on inside CompleteStep, but the panel waits: 0.4 seconds is short
        // of the half second, and 0.4 + 0.2 is past it.
        Host.Seconds(0.4f);
        Assert.Null(Shown);
        Host.Seconds(0.2f);
        Assert.Equal(102, Shown?.guide?.Id);
    }

    [Fact]
    public void A_locking_step_blocks_input_until_the_next_guide_panel_has_finished_showing()
    {
        Steps(Row(101, 0, 7, "Custom", "Go", lockInput: 1), Row(102, 101, 7, "EndGuide", "101"), Row(103, 102, 7, "Custom", "Next"));
        Guide.CustomTrigger("Go");
        Host.Seconds(0.5f);
        UI.HideUI(GuideMananger.GuidePanel, true);
        Guide.CompleteStep();
        Assert.Equal(1, UI.MaskCount);
        // At 0.6 seconds the delay of 0.5 is over but the new panel is still being shown, so the
        // lock must hold. At 1.0 the show has ended and the mask count is back to 0.
        Host.Seconds(0.6f);
        Assert.Equal(1, UI.MaskCount);
        Host.Seconds(0.4f);
        Assert.Equal(102, Shown?.guide?.Id);
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void A_right_answer_reports_the_running_step_before_it_is_matched()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "Custom", GuideMananger.SpellWordSuccess));
        Guide.CustomTrigger("Go");
        Guide.CustomTrigger(GuideMananger.SpellWordSuccess);
        Assert.Equal(102, Guide.CurentStep);
        // The log names 101, although 102 is the running step by now, so the report must be made
        // before the event is matched. Swapping the two would report 102.
        Assert.Contains(Infos, l => l.Contains("GuideBI: 101", StringComparison.Ordinal));
    }

    [Fact]
    public void Refresh_drops_a_running_group_so_its_first_step_can_start_again()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"), Row(102, 101, 7, "Custom", "Next"));
        User.Level = 3;
        Guide.CustomTrigger("Go");
        Guide.IsHorizontalWord = true;
        // Group 7 was not saved, so once the running state is cleared nothing keeps its first step
        // from starting again.
        Guide.Refresh();
        Assert.Equal((0, 0, false), (Guide.CurentGoupId, Guide.CurentStep, Guide.IsHorizontalWord));
        Guide.CustomTrigger("Go");
        Assert.Equal(101, Guide.CurentStep);
    }

    [Fact]
    public void With_the_tutorial_switched_off_no_step_starts()
    {
        Steps(Row(101, 0, 7, "Custom", "Go"));
        // The switch is thrown after Guide.Init, so it has to be looked at when the event arrives
        // and not just at start-up.
        SROptions.Current.SkipGuide = true;
        Guide.CustomTrigger("Go");
        Assert.Equal(0, Guide.CurentStep);
    }

    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(1, false, true, false)]
    public void A_level_one_player_without_the_first_group_and_with_the_tutorial_on_starts_it_all_again(int level, bool hasFirst, bool skip, bool resets)
    {
        Steps(Row(101, 0, 7, "Custom", "Go"));
        User.Level = level;
        User.SaveGuide(7);
        if (hasFirst) User.SaveGuide(GuideMananger.FirstGroupId);
        SROptions.Current.SkipGuide = skip;
        // Steps has already called Init once; this second call meets the prepared player. Saved
        // group 7 is the evidence: it disappears only in the first case, where level 1, a missing
        // first group and an enabled tutorial come together.
        Guide.Init();
        Assert.Equal(!resets, User.AlreadyGuide.Contains(7));
    }

    [Fact]
    public void Without_a_readable_guide_table_no_step_starts_and_the_error_is_logged_once()
    {
        // The text is not valid JSON, so the table fails to load. Two triggers follow, and the
        // single error line shows that the failed read is not reported again.
        Write("Guide", "{ broken");
        Boot();
        StorageManager.Instance.Init();
        Guide.CustomTrigger("Go");
        Guide.CustomTrigger("Go");
        Assert.Equal(0, Guide.CurentStep);
        Assert.Equal(1, ErrorCount("GuideMananger: the Guide table cannot be read"));
    }
}
