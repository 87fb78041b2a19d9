/*
 * Checks the order in which a panel's hooks run and its events fire when it is shown, hidden,
 * interrupted or destroyed. RecordingPanel logs its hooks as "A.OnShowBegin" and the like, and
 * events stand in the same log with a leading "!". Take returns the log and empties it, so each
 * assertion sees just what happened since the previous Take. Adding a name to
 * RecordingPanel.ThrowFrom makes that hook throw, which is how the failure cases are built.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The panel life cycle: hooks and events in order, animations, guards, and everything hidden or removed at once.</summary>
public class UILifeCycleTests : UITest
{
    [Fact]
    public void Show_and_hide_run_the_hooks_and_events_in_order_with_the_animations_between()
    {
        Panel("A", "\"animationType\":\"Built_In\",\"buildInAnimation\":\"SCALE\"");
        var a = Show("A", 7);
        Assert.Equal(new[] { "A.InitData", "A.OnShowBegin", "!UIShowBegine:A" }, Take());
        Assert.Equal(new object?[] { 7 }, a.lastArgs);
        Assert.Equal(UILifeCircle.ShowBegin, a.m_CurrentStage);
        // The scale animation lasts half a second: nothing may be logged at 0.45, and the end must
        // be there at 0.55.
        Host.Seconds(0.45f);
        Assert.Empty(Take());
        Host.Seconds(0.1f);
        Assert.Equal(new[] { "A.OnShowEnd", "!UIShowEnd:A" }, Take());

        UI.HideUI(a, false);
        // The beginnings are mirrored: a show runs its hook before its event, a hide fires its
        // event before its hook. Both ends run the hook first.
        Assert.Equal(new[] { "!UIHideBegine:A", "A.OnHideBegin" }, Take());
        Assert.True(a.gameObject.activeSelf);
        Host.Seconds(0.55f);
        Assert.Equal(new[] { "A.OnHideEnd", "!UIHideEnd:A" }, Take());
        Assert.False(a.gameObject.activeSelf);
        // Without "hideType":"HIDE" a hidden panel leaves the list, so looking it up gives null.
        Assert.Null(UI.GetUI("A"));
    }

    [Fact]
    public void A_panel_without_animation_ends_its_show_inside_the_call()
    {
        Panel("A");
        Show("A");
        Assert.Equal(new[] { "A.InitData", "A.OnShowBegin", "!UIShowBegine:A", "A.OnShowEnd", "!UIShowEnd:A" }, Take());
        UI.HideUI("A", true);
        Assert.Equal(new[] { "!UIHideBegine:A", "A.OnHideBegin", "A.OnHideEnd", "!UIHideEnd:A" }, Take());
    }

    [Fact]
    public void Hiding_during_the_enter_animation_never_ends_that_show_and_a_show_during_the_exit_never_ends_that_hide()
    {
        Panel("A", "\"hideType\":\"HIDE\",\"animationType\":\"Built_In\",\"buildInAnimation\":\"SCALE\"");
        var a = Show("A");
        // The hide comes 0.2 seconds into a half-second show. The full second that follows would
        // be enough for a leftover enter animation to report its end.
        Host.Seconds(0.2f);
        UI.HideUI(a, false);
        Host.Seconds(1f);
        Assert.DoesNotContain("!UIShowEnd:A", TakeEvents());

        var again = Show("A");
        Assert.Same(a, again);
        Host.Seconds(0.2f);
        Show("A");
        UI.HideUI(a, false);
        Host.Seconds(0.2f);
        // Clears the log so that what is checked below stems from the last Show, which interrupts
        // an exit 0.2 seconds old.
        Take();
        Show("A");
        Host.Seconds(1f);
        var log = Take();
        Assert.DoesNotContain("A.OnHideEnd", log);
        Assert.Contains("!UIShowEnd:A", log);
        Assert.True(a.gameObject.activeSelf);
    }

    [Fact]
    public void A_failing_show_hook_is_logged_in_three_lines_and_the_life_cycle_goes_on()
    {
        Panel("A", "\"layer\":\"COMMON\"");
        RecordingPanel.ThrowFrom.Add("A.OnShowBegin");
        var a = Show("A");
        // The failing hook still appears, as it is logged before it throws, and the later steps
        // come in their usual order.
        Assert.Equal(new[] { "A.InitData", "A.OnShowBegin", "!UIShowBegine:A", "A.OnShowEnd", "!UIShowEnd:A" }, Take());
        Assert.Equal(UILifeCircle.ShowEnd, a.m_CurrentStage);
        Assert.Equal(new[] { "A" }, UI.UIStack);
        var lines = Errors.SkipWhile(l => !l.StartsWith("=========OnShowBegin Begin", StringComparison.Ordinal)).Take(3).ToList();
        Assert.Equal("=========OnShowBegin Begin========= (A)", lines[0]);
        Assert.StartsWith("Exception==>> System.InvalidOperationException: OnShowBegin failed on purpose", lines[1]);
        Assert.Equal("=========OnShowBegin End=========:", lines[2]);
    }

    [Fact]
    public void A_failing_InitData_leaves_the_show_and_the_panel_stays_listed_and_inactive()
    {
        Panel("A");
        RecordingPanel.ThrowFrom.Add("A.InitData");
        // InitData is not guarded like the other hooks: its exception leaves ShowUI. The panel is
        // listed by then but not yet active, and no show event has been fired.
        Assert.Throws<InvalidOperationException>(() => UI.ShowUI("A"));
        var a = (RecordingPanel)UI.GetUI("A")!;
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal(UILifeCircle.InitData, a.m_CurrentStage);
        Assert.DoesNotContain("!UIShowBegine:A", Take());
    }

    [Fact]
    public void HideAllUI_starts_every_hide_once_then_fires_its_event()
    {
        Panel("A");
        Panel("B", "\"hideType\":\"HIDE\"");
        Show("A");
        Show("B");
        Take();
        UI.HideAllUI(true);
        Assert.Equal(new[]
        {
            "!UIHideBegine:A", "A.OnHideBegin", "A.OnHideEnd", "!UIHideEnd:A",
            "!UIHideBegine:B", "B.OnHideBegin", "B.OnHideEnd", "!UIHideEnd:B",
            "!HideAllUI",
        }, Take());
        // A is removed by its hide, while B, with hide type HIDE, stays in the list for another
        // show. That leaves one entry.
        Assert.Single(UI.UIModulesList);
    }

    [Fact]
    public void HideAllUI_also_hides_a_pop_up_shown_while_it_runs()
    {
        Panel("A", "\"popOnHide\":true");
        Panel("Next");
        Show("A");
        // The pushed panel waits for A to hide, so it opens in the middle of HideAllUI. One pass
        // over the panels listed at the start would miss it; the closing event must still come
        // last.
        PopStackManager.Instance.Push("Next");
        Take();
        UI.HideAllUI(true);
        var log = Take();
        Assert.Contains("Next.OnShowBegin", log);
        Assert.Contains("!UIHideEnd:Next", log);
        Assert.Equal("!HideAllUI", log[^1]);
        Assert.Empty(UI.UIModulesList);
    }

    [Fact]
    public void DestroyAllUI_calls_the_hide_hooks_of_visible_panels_directly_and_fires_UIDestroyAll()
    {
        Panel("A");
        Panel("B", "\"hideType\":\"HIDE\"");
        Show("A");
        var b = Show("B");
        UI.HideUI(b, true);
        Take();
        UI.DestroyAllUI();
        // B was hidden beforehand, so its hooks do not run again. A's hooks run without the usual
        // hide events, and a single event for the whole tear-down follows.
        Assert.Equal(new[] { "A.OnHideBegin", "A.OnHideEnd", "!UIDestroyAll" }, Take());
        Assert.Empty(UI.UIModulesList);
        Assert.Empty(UI.UIStack);
        Host.Frame();
        Assert.Equal(0, GameAssets.LentCount);
    }

    [Fact]
    public void One_panel_failing_while_all_are_destroyed_cannot_stop_the_rest_or_leave_input_masked()
    {
        Panel("A");
        Panel("B");
        var a = Show("A");
        var b = Show("B");
        // One panel fails at the end of its hide and the other at the beginning, so both hook
        // calls need their own guard.
        RecordingPanel.ThrowFrom.Add("A.OnHideEnd");
        RecordingPanel.ThrowFrom.Add("B.OnHideBegin");

        // the scene loader masks input around the tear-down
        UI.MaskUI(true, "SceneLoad");
        UI.DestroyAllUI();
        // If an exception escaped DestroyAllUI, this call would be skipped and the mask count
        // would stay at 1, leaving input blocked.
        UI.MaskUI(false, "SceneLoad");

        Assert.Equal(0, UI.MaskCount);
        Assert.False(UI.MaskEventPanel!.activeSelf);
        Assert.Contains("!UIDestroyAll", Take());
        Assert.Empty(UI.UIModulesList);
        Assert.Equal(0, GameAssets.LentCount);
        // Both panels are back under the container for inactive objects, so a failing hook did not
        // stop their return.
        Assert.Same(Framework.Asset.Res.UnactiveContainer, a.transform.parent);
        Assert.Same(Framework.Asset.Res.UnactiveContainer, b.transform.parent);
        Assert.Contains("=========OnHideEnd Begin========= (A)", Errors);
        Assert.Contains("=========OnHideBegin Begin========= (B)", Errors);
    }

    [Fact]
    public void A_name_without_a_template_shows_nothing_and_says_so()
    {
        // A missing template gives null and a logged error instead of an exception, and nothing is
        // listed or announced.
        Assert.Null(UI.ShowUI("NoSuchPanel"));
        Assert.Empty(TakeEvents());
        Assert.Empty(UI.UIModulesList);
        Assert.Contains(Errors, l => l.Contains("the panel NoSuchPanel has no template at UIs/FunctionUIs/NoSuchPanel", StringComparison.Ordinal));
    }
}
