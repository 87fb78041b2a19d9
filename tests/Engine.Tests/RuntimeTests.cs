/*
 * Pins down the behaviour of the engine's runtime: component lifecycle, step functions, time,
 * input order, quitting, random numbers, transforms and log redaction. Small private components
 * record what the engine calls on them, and a test then compares the record with the expected
 * order. Time moves when a test calls Host.Frame or Host.Seconds, so the frame numbers in the
 * checks are exact. World state and logs come from the EngineTest base class.
 */
using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Engine.Tests;

public class RuntimeTests : EngineTest
{
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Collects calls across several recorders as "name.call", while Calls holds those of one.
        /// It is static, so a test that sets it must put null back, or recorders in later tests
        /// would go on writing to it.
        /// </summary>
        public static List<string>? Shared;
        private void Add(string s) { Calls.Add(s); Shared?.Add($"{name}.{s}"); }
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    private class BaseBehaviour : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        protected override void Update() => Calls.Add("base");
    }

    private sealed class Derived : BaseBehaviour
    {
        protected override void Update() => Calls.Add("derived");
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// An empty component, needed because a step function is started on a component and lives with
    /// it.
    /// </summary>
    private sealed class Host_ : MonoBehaviour { }

    private sealed class PointerProbe : MonoBehaviour
    {
        public bool SawDownInUpdate;
        public bool DeliveredBeforeUpdate;
        public bool Delivered;
        public void OnPointer() => Delivered = true;
        protected override void Update()
        {
            // Copies Delivered at the moment of Update, so a delivery later in the frame cannot
            // make the check pass.
            if (Input.Input.GetMouseButtonDown(0)) { SawDownInUpdate = true; DeliveredBeforeUpdate = Delivered; }
        }
    }

    [Fact]
    public void Lifecycle_runs_in_order_with_awake_inside_add_and_start_before_first_update()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both calls have already happened when AddComponent returns, whereas Start waits for the
        // next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        Host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        go.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
        go.SetActive(true);
        Assert.Equal("OnEnable", r.Calls[^1]);
        EngineObject.Destroy(go);
        // Destroy just marks the object; the removal happens during the next frame, so code in
        // between still sees it alive.
        Assert.False(go.IsDestroyed);
        Host.Frame();
        Assert.True(go.IsDestroyed);
        // The reference itself is still set. The comparison is true because the engine type's own
        // == treats a destroyed object as null.
        Assert.True(go == null);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_and_updates_follow_creation_order()
    {
        Recorder.Shared = new List<string>();
        try
        {
            var parent = new GameObject("p");
            // The parent has to be inactive before the child is attached, or the recorder would
            // wake inside AddComponent.
            parent.SetActive(false);
            var child = new GameObject("c");
            child.transform.SetParent(parent.transform);
            var rc = child.AddComponent<Recorder>();
            Assert.Empty(rc.Calls);
            var b = new GameObject("b").AddComponent<Recorder>();
            // Here c wakes after b did, so the order checked below can only follow creation and
            // not waking.
            parent.SetActive(true);
            Assert.Equal(new[] { "Awake", "OnEnable" }, rc.Calls);
            Recorder.Shared.Clear();
            Host.Frame();
            // c was created before b, so it updates first
            var updates = Recorder.Shared.Where(s => s.EndsWith(".Update")).ToList();
            Assert.Equal(new[] { "c.Update", "b.Update" }, updates);
        }
        finally { Recorder.Shared = null; }
    }

    [Fact]
    public void Override_replaces_the_base_handler()
    {
        var d = new GameObject("d").AddComponent<Derived>();
        Host.Frame();
        // A single entry shows that the engine calls the most derived Update and does not also
        // call the base version.
        Assert.Equal(new[] { "derived" }, d.Calls);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_with_stack_and_others_still_update()
    {
        // The thrower is created first and so updates first, which means its exception would stop
        // the good component if it left the update loop.
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Recorder>();
        Host.Frame(2);
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        var ex = Logs.Where(l => l.type == LogType.Exception).ToList();
        // One exception for each of the two frames: the component stays enabled after throwing.
        Assert.Equal(2, ex.Count);
        Assert.Contains("boom", ex[0].text);
        Assert.Contains("Thrower.Update", ex[0].stack);
    }

    [Fact]
    public void Step_function_runs_synchronously_to_its_first_wait()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var steps = new List<int>();
        IEnumerator Routine() { steps.Add(1); yield return null; steps.Add(2); }
        host.StartCoroutine(Routine());
        // The first part ran inside StartCoroutine, before any frame.
        Assert.Equal(new[] { 1 }, steps);
        Host.Frame();
        Assert.Equal(new[] { 1, 2 }, steps);
    }

    private sealed class StartsInUpdate : MonoBehaviour
    {
        public readonly List<int> Resumed = new();
        protected override void Update()
        {
            if (Time.frameCount == 2) StartCoroutine(R());
        }
        private IEnumerator R() { yield return null; Resumed.Add(Time.frameCount); yield return new WaitForSeconds(0); Resumed.Add(Time.frameCount); }
    }

    [Fact]
    public void Step_function_started_during_update_resumes_in_a_later_frame()
    {
        var s = new GameObject("s").AddComponent<StartsInUpdate>();
        Host.Frame(5);
        // Started in frame 2, the routine passes its null wait in frame 3. The wait of zero
        // seconds still costs a frame, so the second entry is 4.
        Assert.Equal(new[] { 3, 4 }, s.Resumed);
    }

    [Fact]
    public void End_of_frame_waits_resume_together_in_the_same_frames_end_phase()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var frames = new List<(string, int)>();
        IEnumerator Routine(string id) { yield return new WaitForEndOfFrame(); frames.Add((id, Time.frameCount)); }
        // Uses up frame 1, so the waits below begin before frame 2 and must end within it.
        Host.Frame();
        var late = new GameObject("late").AddComponent<LateProbe>();
        host.StartCoroutine(Routine("a"));
        host.StartCoroutine(Routine("b"));
        Host.Frame();
        Assert.Equal(new[] { ("a", 2), ("b", 2) }, frames);
        // Shows that LateUpdate also ran in frame 2, the frame in which both waits ended.
        Assert.Contains(2, late.LateFrames);
    }

    private sealed class LateProbe : MonoBehaviour
    {
        public readonly List<int> LateFrames = new();
        protected override void LateUpdate() => LateFrames.Add(Time.frameCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        bool scaled = false, real = false;
        IEnumerator S() { yield return new WaitForSeconds(0.5f); scaled = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        Time.timeScale = 0;
        host.StartCoroutine(S());
        host.StartCoroutine(R());
        // One second of real time passes the 0.5 second real-time wait, while scaled time stands
        // still at scale 0.
        Host.Seconds(1f);
        Assert.True(real);
        Assert.False(scaled);
        Time.timeScale = 1;
        // The scaled wait gained nothing while frozen, so it needs its full 0.5 seconds now; 0.6
        // leaves a margin for frame steps.
        Host.Seconds(0.6f);
        Assert.True(scaled);
    }

    [Fact]
    public void Step_function_stops_when_its_host_is_deactivated_and_runs_its_finally()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var count = 0; var cleaned = false;
        IEnumerator Loop() { try { while (true) { count++; yield return null; } } finally { cleaned = true; } }
        var c = host.StartCoroutine(Loop());
        Host.Frame(2);
        host.gameObject.SetActive(false);
        // The loop has no end of its own, so the finally block can run only because the engine
        // disposes the iterator when the host is deactivated.
        Assert.True(cleaned);
        Assert.True(c.IsDone);
        var at = count;
        host.gameObject.SetActive(true);
        Host.Frame(3);
        // Reactivating the host does not revive the routine: the count stays where it was through
        // three more frames.
        Assert.Equal(at, count);
    }

    [Fact]
    public void Nested_step_functions_and_waits_on_another_step_function()
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yielding an iterator directly and yielding a started step function must both finish
        // Inner before Outer goes on. The log never gets near 100 entries, so the last wait ends
        // through frameCount reaching 6, and the eight frames run below leave room for that.
        IEnumerator Outer() { yield return Inner(); log.Add("after-inner"); yield return host.StartCoroutine(Inner()); log.Add("after-started"); yield return new WaitUntil(() => log.Count > 100 || Time.frameCount >= 6); log.Add("until"); }
        host.StartCoroutine(Outer());
        Host.Frame(8);
        Assert.Equal(new[] { "inner1", "inner2", "after-inner", "inner1", "inner2", "after-started", "until" }, log);
    }

    [Fact]
    public void Pointer_down_is_delivered_before_that_frames_update()
    {
        var probe = new GameObject("p").AddComponent<PointerProbe>();
        // The hook stands in for the event delivery of the input phase, which has to come before
        // Update in the same frame.
        Host.World.AddPhaseHook(FramePhase.Input, () => { if (Input.Input.GetMouseButtonDown(0)) probe.OnPointer(); });
        // A frame without a press first gets the probe started, so the next frame tests the order
        // of input and Update alone.
        Host.Frame();
        Host.PointerDown(new Vector2(10, 10));
        Host.Frame();
        Assert.True(probe.SawDownInUpdate);
        Assert.True(probe.DeliveredBeforeUpdate);
    }

    [Fact]
    public void Quit_runs_the_pause_path_first()
    {
        var calls = new List<string>();
        new GameObject("q").AddComponent<PauseProbe>().Calls = calls;
        Application.quitting += () => calls.Add("quitting");
        Host.Frame();
        Host.Quit();
        // Components hear of the pause before the quit, so code that saves on pause also runs on a
        // plain quit; the static event comes last.
        Assert.Equal(new[] { "pause:True", "quit", "quitting" }, calls);
    }

    private sealed class PauseProbe : MonoBehaviour
    {
        public List<string> Calls = new();
        protected override void OnApplicationPause(bool p) => Calls.Add($"pause:{p}");
        protected override void OnApplicationQuit() => Calls.Add("quit");
    }

    /// <summary>
    /// Equal bounds and reversed bounds both count as empty and give min. The range 0 to 1 holds
    /// just 0, because max is excluded.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(0, 1, 0)]
    public void Random_range_excludes_max_and_returns_min_for_empty_ranges(int min, int max, int expected)
    {
        Engine.Runtime.Random.InitState(7);
        Assert.Equal(expected, Engine.Runtime.Random.Range(min, max));
    }

    [Fact]
    public void Random_is_repeatable_for_a_seed()
    {
        Engine.Runtime.Random.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Engine.Runtime.Random.Range(0, 10)).ToArray();
        Engine.Runtime.Random.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Engine.Runtime.Random.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // Range(0, 10) can give 0 to 9. InRange includes both of its ends, hence the 9.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
    }

    [Fact]
    public void Transforms_compose_world_positions_and_keep_them_when_reparented()
    {
        var p = new GameObject("p");
        p.transform.localPosition = new Vector3(10, 0, 0);
        p.transform.localEulerAngles = new Vector3(0, 0, 90);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        // Passing false keeps the child's local values, so it takes on the parent's move, turn and
        // scale.
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(1, 0, 0);
        // The local point (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees about z to (0, 2,
        // 0) and moved by the parent's 10 to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), c.transform.position);
        // Passing true keeps the world pose, so the child's own rotation must now carry the 90
        // degrees it had from its parent.
        c.transform.SetParent(null, true);
        AssertNear(new Vector3(10, 2, 0), c.transform.position);
        AssertNear(new Vector3(0, 0, 90), c.transform.eulerAngles);
        var e = new Vector3(30, 45, 60);
        // Three different angles other than zero make a wrong axis order show up when they are
        // read back.
        c.transform.eulerAngles = e;
        AssertNear(e, c.transform.eulerAngles);
    }

    [Fact]
    public void Children_keep_order_and_find_accepts_names_with_blanks_and_parentheses()
    {
        var root = new GameObject("UISystem");
        var a = new GameObject("Main Canvas"); a.transform.SetParent(root.transform);
        var b = new GameObject("Item (1)"); b.transform.SetParent(a.transform);
        var b2 = new GameObject("Item (2)"); b2.transform.SetParent(a.transform);
        // Moves the second item ahead of the first, so the lookups below succeed by name and not
        // by position.
        b2.transform.SetAsFirstSibling();
        Assert.Equal(0, b2.transform.GetSiblingIndex());
        Assert.Same(b.transform, root.transform.Find("Main Canvas/Item (1)"));
        Assert.Same(b, GameObject.Find("UISystem/Main Canvas/Item (1)"));
        a.SetActive(false);
        // The item itself is still active, but its parent is not. GameObject.Find skips such
        // objects, while Transform.Find below still reaches them.
        Assert.Null(GameObject.Find("UISystem/Main Canvas/Item (1)"));
        Assert.NotNull(root.transform.Find("Main Canvas/Item (1)"));
    }

    [Fact]
    public void Redaction_strips_secrets_from_log_lines()
    {
        // Mixes JSON fields with key=value pairs, because the redaction must catch secrets in both
        // forms and leave neighbours such as code and x readable.
        EngineLog.Info("reply {\"code\":0,\"session\":\"abc123\",\"token\":\"t0k\"} sign=deadbeef&x=1");
        var line = Logs.Single().text;
        Assert.DoesNotContain("abc123", line);
        Assert.DoesNotContain("t0k", line);
        Assert.DoesNotContain("deadbeef", line);
        Assert.Contains("\"code\":0", line);
        Assert.Contains("x=1", line);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotations go through float trigonometry, so results are compared by distance, with 0.001
        // allowed, and not for exact equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
