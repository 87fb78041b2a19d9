/*
 * Builds two-second, one-track cutscenes from JSON text, steps them by hand past the time of their
 * item, and checks whether the item pauses them and what lets them go on. Story and Item compose
 * the text, Play loads it through CutsceneFixture and starts it, and Run advances it. A window an
 * item is to open must be registered with Panel before the story is stepped, because an item whose
 * window does not open holds nothing. The tap-wait tests replace the static
 * WaitingForOperationEvent.Pressing, which outlives a test, so they put it back in a finally
 * block.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Story items that open a window and hold their cutscene until it has finished hiding, and the wait for a tap.</summary>
public class CutsceneWindowWaitTests : UITest
{
    /// <summary>
    /// The tail closes items, track, tracks, group, groups and root in that order, so it has to
    /// change together with the opening literal.
    /// </summary>
    private static string Story(params string[] items) => """
        { "duration": 2, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
        """ + string.Join(",", items) + "] } ] } ] }";

    /// <summary>
    /// The invariant culture keeps 0.5 from being written as 0,5 on a machine with decimal commas,
    /// which would break the JSON.
    /// </summary>
    private static string Item(string type, string args, float time = 0.5f) => $$"""{ "type": "{{type}}", "time": {{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "args": {{{args}}} }""";

    private Cutscene Play(string json)
    {
        var cs = CutsceneFixture.Make(json, "T_Story");
        cs.Play(false);
        return cs;
    }

    /// <summary>
    /// Steps only while the story is Playing, so one that an item has paused stays at that moment
    /// and the remaining turns do nothing. A run of 0.6 goes just past an item at 0.5.
    /// </summary>
    private static void Run(Cutscene cs, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
            if (cs.State == CutsceneState.Playing) cs.Step(0.1f);
    }

    /// <summary>
    /// The handed-over values are not plain copies: the skin row expects False where CanCancel is
    /// true, and the photo row expects a 1 that its arguments do not name.
    /// </summary>
    [Theory]
    // item, its arguments, the window it opens, the arguments it hands over (joined), whether it holds
    [InlineData("SetSkinEvent", "\"SkinId\": 7, \"CanCancel\": true, \"attchIds\": [3, 4]", "UISetSkin", "7|False|3,4", true)]
    [InlineData("PopPhotoEvent", "\"PhotoId\": 9", "UIPopPhoto", "9|1", true)]
    [InlineData("SetNameEvent", "", "UISetName", "", true)]
    [InlineData("ShowUIEvent", "\"UIName\": \"UITestWindow\", \"args\": [\"a\", 2], \"isPause\": true", "UITestWindow", "a|2", true)]
    [InlineData("ShowUIEvent", "\"UIName\": \"UITestWindow\", \"args\": [], \"isPause\": false", "UITestWindow", "", false)]
    public void A_window_item_holds_its_cutscene_until_that_window_has_hidden(string type, string args, string window, string handed, bool holds)
    {
        Panel(window);
        Panel("UIOther");
        var cs = Play(Story(Item(type, args)));
        Run(cs, 0.6f);
        var panel = (RecordingPanel)UI.GetUI(window)!;
        // A list argument is joined with commas inside the outer join with bars, giving
        // 7|False|3,4. Strings are kept out of that branch because they are enumerable too and
        // would be split into characters.
        Assert.Equal(handed, string.Join("|", (panel.lastArgs ?? Array.Empty<object?>()).Select(a => a is System.Collections.IEnumerable e and not string ? string.Join(",", e.Cast<object>()) : a?.ToString())));
        Assert.Equal(holds ? CutsceneState.Paused : CutsceneState.Playing, cs.State);
        // an unrelated window's hiding resumes nothing
        UI.HideUI(Show("UIOther"), true);
        Assert.Equal(holds ? CutsceneState.Paused : CutsceneState.Playing, cs.State);
        UI.HideUI(panel, true);
        Assert.Equal(CutsceneState.Playing, cs.State);
        // Zero is required of both kinds of row: a holding item gives back the pause it took, and
        // one that held nothing must not give back a pause it never took.
        Assert.Equal(0, cs.pauseCount);
    }

    [Fact]
    public void Two_windows_opened_before_the_first_closes_hold_two_pauses()
    {
        Panel("UIPopPhoto", "\"enableMuti\": true");
        var cs = Play(Story(Item("PopPhotoEvent", "\"PhotoId\": 1", 0.5f), Item("PopPhotoEvent", "\"PhotoId\": 2", 0.5f)));
        Run(cs, 0.6f);
        // Both windows share one name, so they are taken from the module list. With only one open,
        // panels[0] and panels[^1] would be the same window and the test would prove nothing.
        var panels = UI.UIModulesList.Where(p => p.m_PanelName == "UIPopPhoto").ToList();
        Assert.Equal(2, cs.pauseCount);
        UI.HideUI(panels[0], true);
        // One of the two pauses is still held here; the story plays again when the second hiding
        // releases the last one.
        Assert.Equal(CutsceneState.Paused, cs.State);
        UI.HideUI(panels[^1], true);
        Assert.Equal(CutsceneState.Playing, cs.State);
    }

    [Fact]
    public void The_new_mail_item_goes_on_only_after_the_mail_detail_has_hidden()
    {
        Panel("UIReceiveNewMail");
        Panel("UIMailDetail");
        var cs = Play(Story(Item("ReceiveNewMailEvent", "\"MailID\": 5")));
        Run(cs, 0.6f);
        UI.HideUI(UI.GetUI("UIReceiveNewMail"), true);
        // The hiding of the first window does not end the wait. The test then shows the mail
        // detail itself, and that window's hiding is what resumes the story.
        Assert.Equal(CutsceneState.Paused, cs.State);
        UI.HideUI(Show("UIMailDetail"), true);
        Assert.Equal(CutsceneState.Playing, cs.State);
    }

    [Theory]
    [InlineData("PopPhotoEvent", "\"PhotoId\": 1")]
    [InlineData("ShowUIEvent", "\"UIName\": \"UINoSuchPanel\", \"isPause\": true")]
    public void A_window_that_does_not_open_is_logged_and_holds_nothing(string type, string args)
    {
        // No Panel call comes first, so the named window cannot open.
        var cs = Play(Story(Item(type, args)));
        Run(cs, 0.6f);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.True(Errors.Any(e => e.Contains(type, StringComparison.Ordinal) || e.Contains("UINoSuchPanel", StringComparison.Ordinal)), string.Join("\n", Errors));
    }

    [Fact]
    public void The_chapter_award_item_with_nothing_to_claim_logs_and_never_pauses()
    {
        Write("Task", "[]");
        Write("ChapterAward", "[]");
        Framework.Tables.Table.Clear();
        Framework.Storage.StorageManager.Instance.Init();
        var cs = Play(Story(Item("ChapterAwardEvent", "")));
        Run(cs, 0.6f);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(1, ErrorCount("当前没有可领取的章节奖励"));
    }

    [Theory]
    // pressing already when it fires, pressing from the next frame, never pressing
    [InlineData(true, 0, true)]
    [InlineData(false, 1, true)]
    [InlineData(false, -1, false)]
    public void The_tap_wait_holds_until_the_first_frame_with_a_press(bool pressedAtFire, int pressFromFrame, bool resumes)
    {
        var pressing = pressedAtFire;
        WaitingForOperationEvent.Pressing = () => pressing;
        try
        {
            var cs = Play(Story(Item("WaitingForOperationEvent", "")));
            Run(cs, 0.6f);
            // A press already down when the item fires does not skip the pause; the story is
            // released by a later Tick that sees a press.
            Assert.Equal(CutsceneState.Paused, cs.State);
            var wait = cs.Timeline.Items.OfType<WaitingForOperationEvent>().Single();
            for (var f = 0; f < 3; f++)
            {
                // A start frame of 1 lets the first Tick see no press and the second see one; -1
                // never equals f, so that row stays unpressed.
                if (f == pressFromFrame) pressing = true;
                wait.Tick();
            }
            Assert.Equal(resumes ? CutsceneState.Playing : CutsceneState.Paused, cs.State);
        }
        finally { WaitingForOperationEvent.Pressing = () => Engine.Input.Input.touchCount > 0 || Engine.Input.Input.anyKey; }
    }

    [Fact]
    public void The_tap_wait_is_where_fast_forward_stops_and_a_reverse_clears_it()
    {
        WaitingForOperationEvent.Pressing = () => true;
        try
        {
            var cs = Play(Story(Item("WaitingForOperationEvent", "", 1.2f)));
            cs.FastForward();
            // The story lasts 2 seconds, so halting at 1.2 comes from the item and not from the
            // end, even with a press held down.
            Assert.Equal(1.2f, cs.RunningTime, 3);
            var wait = cs.Timeline.Items.OfType<WaitingForOperationEvent>().Single();
            Assert.True(wait.Rest);
            // Set by hand so that Reverse has a mark to clear, whatever the fast forward left
            // behind.
            wait.triggered = true;
            wait.Reverse(null);
            Assert.False(wait.triggered);
        }
        finally { WaitingForOperationEvent.Pressing = () => Engine.Input.Input.touchCount > 0 || Engine.Input.Input.anyKey; }
    }
}
