/*
 * Runs small text scripts through ScriptRunner on the headless Host and checks what the result
 * says: whether it passed, the line and reason of a failure, and the frames used. Screen builds a
 * node tree and installs the static Automation.ScreenPointOf delegate, which gives taps and swipes
 * their points. InputRecorder and Spawner are components that watch or change that world while the
 * script's steps advance frames. Verbs builds a table of extra steps, which has to be handed to
 * Parse for a script to use them.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests;

public class ScriptRunnerTests : EngineTest
{
    /// <summary>Records what the game's input showed it, frame by frame.</summary>
    private sealed class InputRecorder : MonoBehaviour
    {
        public readonly List<Vector2> Downs = new();
        public readonly List<Vector2> Ups = new();
        public readonly List<Vector2> Held = new();
        public string Typed = "";

        protected override void Update()
        {
            // The three checks are independent, so one frame can add to several lists. Held gains
            // an entry for each frame the button is reported down, which makes it a trace of the
            // pointer's path, while Downs and Ups mark only the two ends.
            if (Input.Input.GetMouseButtonDown(0)) Downs.Add(Input.Input.pointerPosition);
            if (Input.Input.GetMouseButtonUp(0)) Ups.Add(Input.Input.pointerPosition);
            if (Input.Input.GetMouseButton(0)) Held.Add(Input.Input.pointerPosition);
            // Appending frame by frame gives the same text whether the characters arrive together
            // or spread over several frames.
            Typed += Input.Input.inputString;
        }
    }

    /// <summary>Makes a node appear after some frames.</summary>
    private sealed class Spawner : MonoBehaviour
    {
        public int After;
        public string Name = "";
        private int _frames;

        protected override void Update()
        {
            // The count is raised before the comparison, so After = 6 spawns during the sixth
            // Update, and the inequality keeps later frames from spawning again. An After left at
            // 0 is not matched, because the first value compared is 1.
            if (++_frames != After) return;
            var go = new GameObject(Name);
            // The new node hangs under the spawner's own node, so a spawner on the root yields the
            // path "UISystem/Panel 2".
            go.transform.SetParent(transform, false);
        }
    }

    /// <summary>A screen: nodes at fixed points, the way the UI's resolver would answer for rectangles.</summary>
    private static GameObject Screen(params (string name, float x, float y)[] nodes)
    {
        var root = new GameObject("UISystem");
        var canvas = new GameObject("Main Canvas");
        canvas.transform.SetParent(root.transform, false);
        foreach (var (n, x, y) in nodes)
        {
            var go = new GameObject(n);
            go.transform.SetParent(canvas.transform, false);
            go.transform.localPosition = new Vector3(x, y, 0);
        }
        // Only a direct child of "Main Canvas" gets a point; a node without a parent, or under
        // another one, gets null. Root and canvas are left at the origin, so the world position
        // equals the x and y passed in. The delegate is static, so a second call to Screen
        // replaces it.
        Automation.ScreenPointOf = go => go.transform.parent?.name == "Main Canvas"
            ? new Vector2(go.transform.position.X, go.transform.position.Y)
            : null;
        return root;
    }

    [Fact]
    public void A_failing_assert_reports_its_line_and_the_reason()
    {
        Screen(("Button (1)", 10, 10));
        var script = ScriptRunner.Parse("""
            # opening the shop
            wait 2

            assert-visible UISystem/Main Canvas/Button (1)
            assert-visible UISystem/Main Canvas/Shop Panel
            wait 5
            """);
        var r = script.Run(Host);
        Assert.False(r.Passed);
        Assert.Equal(5, r.Line);
        Assert.Equal("assert-visible UISystem/Main Canvas/Shop Panel", r.Step);
        Assert.Contains("'UISystem/Main Canvas/Shop Panel' is not visible", r.Reason);
        Assert.Equal(2, r.Frames);                  // the later wait never ran
        Assert.Contains("line 5", r.ToString());
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("line 5"));
    }

    [Theory]
    [InlineData("wait 1\njump 3", 2, "unknown step 'jump'")]
    [InlineData("wait soon", 1, "wait needs a whole number of frames")]
    [InlineData("# c\nswipe \"A B\"", 2, "swipe needs at least two paths")]
    [InlineData("swipe \"A B C", 1, "a quote is not closed")]
    [InlineData("tap", 1, "tap needs a path")]
    public void A_line_that_cannot_be_read_fails_before_anything_runs(string text, int line, string reason)
    {
        var start = Time.frameCount;
        // Parse does not throw on these texts; the error comes out through Run's result.
        var r = ScriptRunner.Parse(text).Run(Host);
        Assert.False(r.Passed);
        Assert.Equal(line, r.Line);
        Assert.Equal(reason, r.Reason);
        // The first case is the telling one: its "wait 1" is valid and would cost a frame, yet the
        // count stands still because of the bad second line.
        Assert.Equal(start, Time.frameCount);
    }

    [Fact]
    public void A_passing_script_waits_taps_swipes_and_types_through_the_real_input()
    {
        var root = Screen(("Letter A", 100, 100), ("Letter B", 200, 100), ("Letter C", 200, 300), ("Hidden", 0, 0));
        // The script asserts this inactive node hidden as well as a path that names no node; both
        // count as hidden.
        GameObject.Find("UISystem/Main Canvas/Hidden")!.SetActive(false);
        var rec = root.AddComponent<InputRecorder>();
        var spawner = root.AddComponent<Spawner>();
        // The script's "wait 3" ends before the sixth Update, so waitfor starts while the panel is
        // still missing and has to step frames until it appears, well inside its limit of 10.
        spawner.After = 6;
        spawner.Name = "Panel 2";
        var start = Time.frameCount;

        var r = ScriptRunner.Parse("""
            wait 3
            waitfor "UISystem/Panel 2" 10
            assert-visible UISystem/Panel 2
            assert-hidden UISystem/Main Canvas/Hidden
            assert-hidden UISystem/Main Canvas/Nothing Here
            tap UISystem/Main Canvas/Letter A
            swipe "UISystem/Main Canvas/Letter A" "UISystem/Main Canvas/Letter B" "UISystem/Main Canvas/Letter C"
            type hello world
            """).Run(Host);

        Assert.True(r.Passed, r.ToString());
        // Compared with the engine's own counter, so the test does not fix how many frames a tap,
        // a swipe or typing takes.
        Assert.Equal(Time.frameCount - start, r.Frames);
        Assert.Equal(new[] { new Vector2(100, 100), new Vector2(100, 100) }, rec.Downs);       // the tap, then the swipe
        Assert.Equal(new[] { new Vector2(100, 100), new Vector2(200, 300) }, rec.Ups);
        Assert.Contains(new Vector2(200, 100), rec.Held);                                      // through the middle letter
        Assert.Equal("hello world", rec.Typed);
    }

    [Fact]
    public void Waits_and_taps_fail_with_clear_reasons()
    {
        Screen(("Button", 5, 5));
        var orphan = new GameObject("Orphan");
        Assert.Equal("'Never' did not appear within 5 frames", ScriptRunner.Parse("waitfor Never 5").Run(Host).Reason);
        // Orphan exists and is active, but it has no parent, so the resolver returns null for it.
        Assert.Equal("cannot tap 'Orphan': it has no point on the screen", ScriptRunner.Parse("tap Orphan").Run(Host).Reason);
        // A node called Button does exist under the canvas; the whole path has to match, not just
        // its last name.
        Assert.Equal("no node at 'Missing/Button'", ScriptRunner.Parse("tap Missing/Button").Run(Host).Reason);
        orphan.SetActive(false);
        // Orphan still has no screen point, so this also fixes which reason wins: inactivity is
        // reported first.
        Assert.Equal("'Orphan' is inactive", ScriptRunner.Parse("tap Orphan").Run(Host).Reason);

        Automation.ScreenPointOf = null;  // no resolver: nothing can be tapped
        Assert.StartsWith("cannot tap", ScriptRunner.Parse("tap UISystem/Main Canvas/Button").Run(Host).Reason);
    }

    [Fact]
    public void An_unquoted_waitfor_path_keeps_its_blanks_and_a_trailing_number_is_the_limit()
    {
        // An unquoted last word that is a number is taken as the limit and the rest is joined as
        // the path. Quotes keep "Map/Level 2" whole, and the limit then falls back to 300.
        var s = ScriptRunner.Parse("waitfor Map/Level Node 12\nwaitfor \"Map/Level 2\"\nwaitfor Map/Level 2");
        Assert.Equal(new[] { "Map/Level Node", "12" }, s.Steps[0].Args);
        Assert.Equal(new[] { "Map/Level 2", "300" }, s.Steps[1].Args);
        Assert.Equal(new[] { "Map/Level", "2" }, s.Steps[2].Args);
    }

    [Fact]
    public void The_automation_helper_steps_until_a_condition_or_fails_naming_it()
    {
        var a = new Automation(Host);
        var start = Time.frameCount;
        // The condition first holds four frames on, so Until stops there and not at its limit of
        // 10. The failing call below then uses up all 3 of its frames, which gives start + 7 at
        // the end.
        a.Until(() => Time.frameCount >= start + 4, 10);
        Assert.Equal(start + 4, Time.frameCount);
        var e = Assert.Throws<AutomationException>(() => a.Until(() => false, 3, "the shop opening"));
        Assert.Equal("the shop opening did not hold within 3 frames", e.Message);
        Assert.Equal(start + 7, Time.frameCount);
    }

    [Fact]
    public void A_frame_limit_stops_a_long_script()
    {
        var r = ScriptRunner.Parse("wait 2\nwait 100").Run(Host, maxFrames: 10);
        Assert.False(r.Passed);
        Assert.Equal(2, r.Line);
        Assert.Contains("frame limit of 10", r.Reason);
    }

    /// <summary>A table with a step that counts frames and one that fails on a bad argument.</summary>
    private static ScriptVerbs Verbs(List<string> seen)
    {
        System.Collections.IEnumerator Spin(Automation a, IReadOnlyList<string> args)
        {
            // Parse cannot fail on a script's text here, because the check registered with the
            // step has already refused a first argument that is not a number.
            var n = int.Parse(args[0]);
            for (var i = 0; i < n; i++)
            {
                seen.Add(args[1] + i);
                yield return null;
            }
        }
        // The two 2s are the fewest and the most arguments allowed; outside them the reason quotes
        // the usage text. The last argument checks the values and returns null when they are fine,
        // otherwise the reason to report.
        return new ScriptVerbs()
            .Register("spin", new ScriptVerb("spin N LABEL", 2, 2, Spin, a => int.TryParse(a[0], out _) ? null : $"'{a[0]}' is not a number"))
            .Register("boom", ScriptVerb.Immediate("boom", 0, 0, _ => throw new AutomationException("it went off")));
    }

    [Fact]
    public void A_registered_step_runs_with_its_arguments_and_each_yield_is_one_frame()
    {
        var seen = new List<string>();
        var r = ScriptRunner.Parse("wait 1\nspin 3 \"a b\"\nwait 1", "s", Verbs(seen)).Run(Host);
        Assert.True(r.Passed, r.ToString());
        Assert.Equal(new[] { "a b0", "a b1", "a b2" }, seen);
        // One frame for each wait and one for each of spin's three yields: 1 + 3 + 1. The quoted
        // "a b" reaches the step as a single argument.
        Assert.Equal(5, r.Frames);
    }

    [Theory]
    [InlineData("spin x y", 1, "'x' is not a number")]
    [InlineData("wait 1\nspin 3", 2, "spin takes: spin N LABEL")]
    [InlineData("spin 1 a b", 1, "spin takes: spin N LABEL")]
    [InlineData("boom", 1, "it went off")]
    public void A_registered_step_with_bad_arguments_or_a_failure_stops_the_script_at_its_line(string text, int line, string reason)
    {
        var r = ScriptRunner.Parse(text, "s", Verbs(new List<string>())).Run(Host);
        Assert.False(r.Passed);
        Assert.Equal(line, r.Line);
        Assert.Equal(reason, r.Reason);
    }

    [Fact]
    public void Steps_are_known_only_to_the_runner_they_are_handed_to_and_the_runners_own_cannot_be_replaced()
    {
        // No table is handed over here, so a step registered for another runner is unknown.
        Assert.Equal("unknown step 'spin'", ScriptRunner.Parse("spin 1 a").Run(Host).Reason);
        var verbs = new ScriptVerbs();
        Assert.Throws<ArgumentException>(() => verbs.Register("wait", ScriptVerb.Immediate("wait", 0, 0, _ => { })));
        Assert.Throws<ArgumentException>(() => verbs.Register("Grant", ScriptVerb.Immediate("Grant", 0, 0, _ => { })));
        // The refused registration left nothing in the table.
        Assert.False(verbs.IsRegistered("wait"));
    }
}
