/*
 * Exercises the animator from JSON descriptor to posed object: state changes, fades, layers,
 * parameters, clip events, root motion and controller loading. Most tests attach a freshly parsed
 * controller to a new object, request a change, step the host and compare state info or transform
 * values with numbers worked out from the curves. Requests such as Play, CrossFade and SetTrigger
 * only show at the next evaluation, so a frame or an Update call must come between a request and
 * its check. A second class applies the same machinery to interface objects, driving alpha,
 * sprites and anchored position.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Runtime;

namespace Engine.Tests;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Length of one host frame in seconds. Expected values are built from it, so it must match the
    /// step that Host.Frame takes.
    /// </summary>
    private const float Step = 1f / 30f;

    // idle loops for 1 s and breathes in y scale; jump lasts 0.5 s, lifts the object and returns to idle at its end;
    // run is reached by a cross-fade or when Speed passes 0.5; Hit comes from any state.
    private const string Controller = """
    {
      "name": "Hopper",
      "parameters": [
        {"name":"Jump","type":"Trigger"},
        {"name":"Hit","type":"Trigger"},
        {"name":"Speed","type":"Float"},
        {"name":"Grounded","type":"Bool","default":true},
        {"name":"Mult","type":"Float","default":1}
      ],
      "layers": [
        {
          "name": "Base Layer",
          "default": "idle",
          "states": [
            { "name":"idle", "length":1, "loop":true,
              "curves":[{"property":"scale.y","keys":[[0,1],[0.5,1.2],[1,1]]}],
              "transitions":[
                {"to":"jump","conditions":[{"parameter":"Jump"}]},
                {"to":"run","conditions":[{"parameter":"Speed","mode":"Greater","threshold":0.5}],"duration":0.2}
              ] },
            { "name":"jump", "length":0.5,
              "curves":[{"property":"position.y","keys":[[0,0],[0.25,2],[0.5,0]]}],
              "events":[{"time":0.25,"function":"OnApex","string":"top"}],
              "transitions":[{"to":"idle","exitTime":1}] },
            { "name":"run", "length":0.8, "loop":true, "speedParameter":"Mult",
              "curves":[{"property":"scale.y","keys":[[0,2],[0.8,2]]},{"property":"position.x","keys":[[0,0],[0.8,4]]}],
              "events":[{"time":0,"function":"OnStep"}],
              "transitions":[{"to":"idle","exitTime":0.5,"conditions":[{"parameter":"Grounded","mode":"IfNot"}]}] },
            { "name":"hit", "path":"Reactions", "length":0.3,
              "transitions":[{"to":"idle","exitTime":1}] }
          ],
          "anyState":[{"to":"hit","conditions":[{"parameter":"Hit"}],"canTransitionToSelf":false}]
        },
        {
          "name": "Cut",
          "weight": 1,
          "default": "Empty",
          "states": [
            { "name":"Empty" },
            { "name":"wave", "length":1, "curves":[{"property":"rotation.z","keys":[[0,0],[1,90]]}] }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// FromJson reports a bad descriptor by returning null, so the check here makes a typing error
    /// in the JSON fail at its source and not later in a test.
    /// </summary>
    private static AnimatorController Load()
    {
        var c = AnimatorController.FromJson(Controller, "Hopper");
        Assert.NotNull(c);
        return c!;
    }

    /// <summary>
    /// Nothing has been evaluated when this returns: the default state takes its first step with
    /// the first frame or Update call.
    /// </summary>
    private (GameObject go, Animator anim) Make()
    {
        var go = new GameObject("Hopper");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = Load();
        return (go, anim);
    }

    /// <summary>
    /// Absolute tolerance, for values that add up over many float steps. Tests use Assert.Equal
    /// instead where a result has to be hit exactly.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Its private methods are called by name, from the clip events and from the root motion step.
    /// OnApex takes the event's string, while OnStep shows that a method without a parameter works
    /// too. The frame number is stored so that a test can check when an event fired, not only that
    /// it did.
    /// </summary>
    private sealed class Receiver : MonoBehaviour
    {
        public readonly List<(string name, string arg, int frame)> Calls = new();
        public Vector3 Moved;
        public Animator? Anim;
        private void OnApex(string arg) => Calls.Add(("OnApex", arg, Time.frameCount));
        private void OnStep() => Calls.Add(("OnStep", "", Time.frameCount));
        private void OnAnimatorMove() { if (Anim != null) Moved += Anim.deltaPosition; }
    }

    [Fact]
    public void A_trigger_moves_idle_to_jump_and_the_exit_time_brings_it_back()
    {
        var (go, anim) = Make();
        Host.Frame(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        // The frame that takes this transition enters jump at exactly 0 and does not advance it.
        // That is why 14 more frames give 14/15 of the clip and the 15th reaches the exit time.
        anim.SetTrigger("Jump");
        Host.Frame();
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.Equal(0.5f, info.length);

        // the trigger was used up: jump plays once and returns after its 0.5 s (15 frames)
        Host.Frame(14);
        info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Near(14f / 15f, info.normalizedTime);
        Assert.True(go.transform.localPosition.Y > 0.1f); // still airborne

        Host.Frame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // position.y is no longer animated: it returns to its value from before the first pose
        Assert.Equal(0f, go.transform.localPosition.Y);
        // A trigger that was still set would send idle into jump again during this second.
        Host.Frame(30);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void Curves_pose_the_object_and_names_match_short_path_and_full_forms()
    {
        var (go, anim) = Make();
        // The default state moves on from the very first frame, so 15 frames are a full 0.5 s,
        // unlike a state entered by a triggered transition.
        Host.Frame(15); // idle at 0.5 s: the top of the breath
        Near(1.2f, go.transform.localScale.Y);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.False(info.IsName("jump"));
        // The short hash covers the bare state name, the full one the layer name as well.
        Assert.Equal(Animator.StringToHash("idle"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.idle"), info.fullPathHash);
        Assert.True(info.loop);
        Near(0.5f, info.normalizedTime);

        // a looping state counts its loops in the integer part
        Host.Frame(30);
        Near(1.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Near(1.2f, go.transform.localScale.Y);

        // The any-state transition needs only its trigger. The state has a path of its own, so it
        // answers to three names: the bare one, the one with its path, and the one with layer and
        // path.
        anim.SetTrigger("Hit");
        Host.Frame();
        info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("hit"));
        Assert.True(info.IsName("Reactions.hit"));
        Assert.True(info.IsName("Base Layer.Reactions.hit"));
        // Outside a transition there is no next state, and the info returned has the hash of a
        // default struct.
        Assert.Equal(default(AnimatorStateInfo).fullPathHash, anim.GetNextAnimatorStateInfo(0).fullPathHash);
        Assert.False(default(AnimatorStateInfo).IsName(""));
    }

    /// <summary>
    /// Each row pairs a damp time with a number of steps: five rows at 0.2 s and two at 0.1 s, from
    /// a single step to a full second.
    /// </summary>
    public static IEnumerable<object[]> DampSteps() =>
        new[] { 1, 3, 6, 12, 30 }.Select(n => new object[] { 0.2f, n }).Concat(new[] { 2, 9 }.Select(n => new object[] { 0.1f, n }));

    [Theory]
    [MemberData(nameof(DampSteps))]
    public void A_damped_float_follows_a_critically_damped_spring(float dampTime, int steps)
    {
        var (_, anim) = Make();
        // Damping advances by the time passed in, so no host frame is needed.
        for (var i = 0; i < steps; i++) anim.SetFloat("Speed", 1f, dampTime, Step);
        // from rest: x(t) = 1 - (1 + wt) e^(-wt) with w = 2 / dampTime
        var t = steps * Step;
        var w = 2f / dampTime;
        var expected = 1f - (1f + w * t) * MathF.Exp(-w * t);
        // Six steps at a damp time of 0.2 make t = 0.2 and w = 10, so wt = 2 and the expected
        // value is 1 - 3e^-2, about 0.594. The tolerance leaves room for an approximated
        // exponential.
        Near(expected, anim.GetFloat("Speed"), 0.01f);
        Assert.InRange(anim.GetFloat("Speed"), 0f, 1f);
    }

    [Fact]
    public void Damping_never_overshoots_reaches_the_target_exactly_and_zero_damp_sets_at_once()
    {
        var (_, anim) = Make();
        var last = 0f;
        // Ninety steps are 3 s, thirty times the damp time. Each value must be no lower than the
        // one before and never above 1.
        for (var i = 0; i < 90; i++)
        {
            anim.SetFloat("Speed", 1f, 0.1f, Step);
            var v = anim.GetFloat("Speed");
            Assert.True(v >= last && v <= 1f, $"step {i}: {v} after {last}");
            last = v;
        }
        // The spring formula only approaches its target, so this exact comparison relies on the
        // damper landing on it.
        Assert.Equal(1f, last);

        // damping back down ends on exactly 0 (callers wait for "has reached 0")
        var frames = 0;
        while (anim.GetFloat("Speed") > 0f && frames++ < 300) anim.SetFloat("Speed", 0f, 0.1f, Step);
        Assert.Equal(0f, anim.GetFloat("Speed"));
        // The loop gives up after 300 steps so that a value stuck above zero fails the test and
        // does not hang it. The real limit is 60 steps, or 2 s.
        Assert.True(frames < 60, $"took {frames} steps");

        // A damp time of zero skips the smoothing, whereas a time step of zero, as in the next
        // call, leaves the value alone.
        anim.SetFloat("Speed", 0.7f, 0f, Step);
        Assert.Equal(0.7f, anim.GetFloat("Speed"));
        anim.SetFloat("Speed", 0.2f, 0.1f, 0f); // no time passes: no change
        Assert.Equal(0.7f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void A_cross_fade_reports_the_current_and_next_state_until_it_ends()
    {
        var (go, anim) = Make();
        Host.Frame();
        // The fade length is a fraction of the current state's length, so 0.5 of idle's one second
        // is 15 frames.
        anim.CrossFade("run", 0.5f, 0); // half of idle's 1 s
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle")); // takes effect at the next evaluation
        // Unlike a triggered transition, this frame already counts as the first step of both the
        // fade and the run state. Six more therefore make 7 of 15.
        Host.Frame();
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("run"));

        Host.Frame(6); // 7 of 15 frames
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("run"));
        Near(7f / 15f, anim.GetAnimatorTransitionInfo(0).normalizedTime);
        Near(7f * Step / 0.8f, anim.GetNextAnimatorStateInfo(0).normalizedTime);
        // the pose blends: idle's breath (y scale about 1.18 at 0.27 s) toward run's 2
        var idleY = 1f + 0.2f * (8f * Step / 0.5f);
        // The fade's progress is also the weight of the incoming state. Idle has run 8 steps by
        // now, one before the fade and seven during it, while run has had only seven.
        var blend = 7f / 15f;
        Near(idleY + (2f - idleY) * blend, go.transform.localScale.Y, 0.02f);

        // When the fade completes, run becomes the current state and the next slot is empty again.
        // It keeps the time it gained while fading in.
        Host.Frame(8); // 15 frames: the fade is over
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.Equal(0, anim.GetNextAnimatorStateInfo(0).fullPathHash);
        Near(2f, go.transform.localScale.Y);
    }

    [Fact]
    public void A_float_condition_starts_a_timed_transition_and_a_bool_with_exit_time_waits_for_it_each_loop()
    {
        var (_, anim) = Make();
        Host.Frame();
        // The condition is a strict Greater than 0.5, so 0.6 satisfies it.
        anim.SetFloat("Speed", 0.6f);
        Host.Frame();
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("run"));
        Host.Frame(6); // 0.2 s fade
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.False(anim.IsInTransition(0));

        // Grounded off: run may leave only from half of a loop on
        anim.SetFloat("Speed", 0f);
        // With Speed back at 0, idle has no reason to return to run once it is reached. Grounded
        // must be false for run's only transition to pass.
        anim.SetBool("Grounded", false);
        // Run has played about 0.2 s of 0.8 s, so it stands near 0.25 and the exit time of 0.5 is
        // still ahead.
        var n = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.True(n < 0.5f, $"{n}");
        // Counts the frames until run is no longer current, with a ceiling of 60 so that a
        // transition that never fires ends in a failed assertion.
        var frames = 0;
        while (anim.GetCurrentAnimatorStateInfo(0).IsName("run") && frames++ < 60) Host.Frame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // normalised 0.5 of the 0.8 s loop is 0.4 s into run; it had played 0.2 s
        Assert.InRange(frames, 4, 7);
    }

    [Fact]
    public void Play_by_name_at_a_normalised_time_applies_at_the_next_evaluation()
    {
        var (go, anim) = Make();
        anim.Play("jump", 0, 0.5f);
        // An update of zero seconds applies the queued Play and poses the object without moving
        // time, so the state is seen at exactly the requested point.
        anim.Update(0f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Near(0.5f, info.normalizedTime);
        Near(2f, go.transform.localPosition.Y); // the apex at 0.25 s

        // without a time the state playing already goes on
        Host.Frame(3);
        // Had this restarted the clip, the time would fall back to the start. Instead the 3 frames
        // before and the 1 after add up: 0.5 + 4/15, about 0.77, still short of the end.
        anim.Play("jump");
        Host.Frame();
        Near(0.5f + 4f * Step / 0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // an unknown state changes nothing and says so once
        anim.Play("nope");
        anim.Play("nope");
        Host.Frame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("jump"));
        Assert.Single(Logs, l => l.text.Contains("'nope'"));
    }

    [Fact]
    public void Layers_play_their_own_states_and_override_by_weight()
    {
        var (go, anim) = Make();
        Assert.Equal(2, anim.layerCount);
        Assert.Equal(1, anim.GetLayerIndex("Cut"));
        // The second layer begins in its own default state, which has no curves and so leaves the
        // pose to the base layer.
        Host.Frame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Empty"));

        // A zero-length fade switches at once, on layer 1 only. The frame that applies it also
        // advances the clip, so 15 frames reach 0.5 s and half of the 90 degrees.
        anim.CrossFade("wave", 0f, 1, 0f);
        Host.Frame(15);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("wave"));
        Near(45f, go.transform.localEulerAngles.Z, 0.5f);
        // The 16th frame puts the clip at 48 degrees. At weight 0.5 the layer is blended halfway
        // from the base layer's 0, which gives 24.
        anim.SetLayerWeight(1, 0.5f);
        Host.Frame();
        Near(0.5f * 48f, go.transform.localEulerAngles.Z, 0.5f);

        // Empty animates nothing, so the rotation must return to its unanimated value and not stay
        // at the last pose.
        anim.CrossFade("Empty", 0f, 1, 0f);
        Host.Frame();
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        Assert.Equal(0, anim.GetNextAnimatorStateInfo(1).shortNameHash);
        Near(0f, go.transform.localEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Speeds_multiply_and_time_scale_freezes_only_the_normal_update_mode()
    {
        var (_, anim) = Make();
        // The animator's own speed scales every step: 6 frames count as 12, or 0.4 of idle's one
        // second.
        anim.speed = 2f;
        Host.Frame(6);
        Near(12f * Step, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);

        anim.speed = 1f;
        anim.Play("run", 0, 0f);
        // Run names Mult as its speed parameter, so this value slows that state alone and is
        // reported back as its speedMultiplier.
        anim.SetFloat("Mult", 0.5f);
        Host.Frame(9); // 9 frames at half speed: 0.15 s of 0.8
        Near(0.15f / 0.8f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).speedMultiplier);

        // Frames go on but scaled time stands still, so the normalised time must stay exactly
        // equal.
        Time.timeScale = 0f;
        var before = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Host.Frame(5);
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Unscaled mode ignores the time scale but still obeys Mult: 4 frames at half speed add
        // 2/30 s, about 0.083 of the 0.8 s loop.
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        Host.Frame(4);
        Near(before + 4f * Step * 0.5f / 0.8f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Clip_events_call_the_named_methods_once_per_pass()
    {
        var (go, anim) = Make();
        // The receiver sits on the same object as the animator, where clip events are delivered.
        var r = go.AddComponent<Receiver>();
        anim.SetTrigger("Jump");
        Host.Frame(); // frame 1: jump starts
        Host.Frame(10);
        var apex = Assert.Single(r.Calls);
        Assert.Equal(("OnApex", "top"), (apex.name, apex.arg));
        Assert.Equal(1 + 8, apex.frame); // 0.25 s = the 8th frame of the jump (7.5 frames, rounded up)

        // Drops the jump's event so that the count below covers only run.
        r.Calls.Clear();
        anim.Play("run", 0, 0f);
        // Both ends count: the event at time 0 fires as the state starts, and the one at 1.6 s
        // fires on the last frame, exactly at a loop boundary.
        Host.Frame(48); // 1.6 s = two 0.8 s loops: steps at 0, 0.8 and 1.6
        Assert.Equal(3, r.Calls.Count(c => c.name == "OnStep"));
    }

    [Fact]
    public void Root_motion_moves_the_object_or_reaches_on_animator_move()
    {
        var (go, anim) = Make();
        anim.applyRootMotion = true;
        anim.Play("run", 0, 0f);
        // Half of the 0.8 s loop is half of its 4 units, so the object has moved 2. deltaPosition
        // holds only the last frame's share, 5 units per second times 1/30 s.
        Host.Frame(12); // 0.4 s of a 4 units per 0.8 s curve
        Near(2f, go.transform.position.X, 1e-3f);
        Near(4f / 0.8f * Step, anim.deltaPosition.X, 1e-4f);

        var (go2, anim2) = Make();
        var r = go2.AddComponent<Receiver>();
        // Without this reference the handler would run but add up nothing.
        r.Anim = anim2;
        anim2.applyRootMotion = true;
        anim2.Play("run", 0, 0f);
        Host.Frame(30); // 1 s: past a loop boundary
        // At the loop boundary the curve drops from 4 back to 0. The sum reaches 5 only if the
        // step across it counts as forward movement and not as a jump back.
        Near(5f, r.Moved.X, 1e-3f);
        // An object with OnAnimatorMove gets the movement handed to it, and the animator leaves
        // the transform where it was.
        Assert.Equal(0f, go2.transform.position.X); // the handler decides
    }

    [Fact]
    public void Deactivation_resets_states_unless_kept_and_copies_start_fresh()
    {
        var (go, anim) = Make();
        anim.Play("run", 0, 0.3f);
        anim.SetBool("Grounded", false);
        Host.Frame();
        // Switching off and on resets both the state and the parameters, with no frame in between:
        // idle is current and Grounded has its declared default of true.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(anim.GetBool("Grounded"));

        // The same steps with the flag set must keep run. Grounded is true again by now, so run's
        // own transition cannot be what ends it.
        anim.keepAnimatorStateOnDisable = true;
        anim.Play("run", 0, 0.3f);
        Host.Frame();
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("run"));

        // The copy shares the controller asset and takes over the flag, but not the playing state:
        // it begins in idle although its source is in run.
        var copy = EngineObject.Instantiate(go);
        var ca = copy.GetComponent<Animator>()!;
        Assert.Same(anim.runtimeAnimatorController, ca.runtimeAnimatorController);
        Assert.True(ca.keepAnimatorStateOnDisable);
        Assert.True(ca.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }


    /// <summary>
    /// Each descriptor is wrong in one way: broken syntax, no layers, a transition to a missing
    /// state, an unsupported parameter type, or a condition on an undeclared parameter. The loader
    /// must return null and log an error that names both the controller and the cause.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{"layers":[]}""", "no layer")]
    [InlineData("""{"layers":[{"states":[{"name":"a","transitions":[{"to":"b","exitTime":1}]}]}]}""", "unknown state 'b'")]
    [InlineData("""{"parameters":[{"name":"x","type":"Vector"}],"layers":[{"states":[{"name":"a"}]}]}""", "unknown type 'Vector'")]
    [InlineData("""{"layers":[{"states":[{"name":"a","transitions":[{"to":"a","conditions":[{"parameter":"q"}]}]}]}]}""", "unknown parameter 'q'")]
    public void Malformed_descriptors_are_refused_with_a_clear_error(string json, string message)
    {
        Assert.Null(AnimatorController.FromJson(json, "Broken"));
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("Broken") && l.text.Contains(message));
    }

    [Fact]
    public void Controllers_load_by_path_from_code_or_resources_and_unknown_parameters_warn()
    {
        var built = new AnimatorController("Box");
        var layer = built.AddLayer("Base Layer");
        layer.AddState("box_idle").loop = true;
        layer.AddState("box_open").length = 0.4f;
        // Registered in mixed case and loaded in lower case, so the lookup has to ignore case.
        AnimationAssets.Register("UIs/Box/BoxController", built);
        Assert.Same(built, AnimatorController.Load("uis/box/boxcontroller"));

        var dir = Directory.CreateTempSubdirectory();
        // The finally block removes the temporary folder even when an assertion in here fails.
        try
        {
            Engine.Content.BuiltinResources.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Anim"));
            File.WriteAllText(Path.Combine(dir.FullName, "Anim", "Hopper.json"), Controller);
            var loaded = AnimatorController.Load("Anim/Hopper");
            Assert.NotNull(loaded);
            // Both spellings must give the same instance, so the extension is optional and the
            // file is not parsed into a second controller.
            Assert.Same(loaded, AnimatorController.Load("Anim/Hopper.json"));
            Assert.Null(AnimatorController.Load("Anim/Missing"));
            Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("'Anim/Missing' not found"));
        }
        finally { dir.Delete(true); }

        var go = new GameObject("Box");
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = built;
        anim.Play("box_open");
        // 13 frames are 0.433 s, just past the clip's 0.4 s. The state does not loop and has no
        // transitions, so it stays current with a normalised time of at least 1.
        Host.Frame(13);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("box_open"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        // An undeclared parameter gives a warning that names it; the call itself does not throw.
        anim.SetTrigger("Nope");
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.Contains("'Nope'"));
    }
}

public class AnimatorUiTests : EngineTest
{
    [Fact]
    public void States_fade_graphics_and_switch_sprite_frames_of_ui_objects()
    {
        var frames = Enumerable.Range(0, 3).Select(i => Engine.Rendering.SpriteFactory.White()).ToArray();
        // The names registered here are those that the object curve below refers to, so both must
        // change together.
        for (var i = 0; i < frames.Length; i++) AnimationAssets.Register("Box/open_" + i, frames[i]);
        var controller = AnimatorController.FromJson("""
        { "layers": [ { "default": "box_idle", "states": [
            { "name": "box_idle", "length": 1, "loop": true },
            { "name": "box_open", "length": 0.3,
              "curves": [ {"path":"Lid", "property":"alpha", "keys":[[0,1],[0.3,0]]},
                          {"path":"Glow", "property":"alpha", "keys":[[0,0],[0.3,1]]},
                          {"property":"anchoredPosition.y", "keys":[[0,0],[0.3,30]]} ],
              "objectCurves": [ {"path":"Lid", "property":"sprite", "keys":[[0,"Box/open_0"],[0.1,"Box/open_1"],[0.2,"Box/open_2"]]} ] } ] } ] }
        """, "Box")!;
        var (_, canvas) = UIFixture.CameraCanvas();
        // Curve paths are relative to the object with the animator: Lid and Glow are its children,
        // and a curve without a path acts on the box itself.
        var box = UIFixture.Box(canvas.transform, "Box", Vector2.Zero, new Vector2(100, 100));
        var lid = UIFixture.Box(box.transform, "Lid", Vector2.Zero, new Vector2(100, 40));
        var glowGo = new GameObject("Glow", typeof(Engine.UI.RectTransform));
        glowGo.transform.SetParent(box.transform, false);
        // Glow carries both a canvas group and an image, so that the test can tell which of them
        // receives the alpha curve.
        var group = glowGo.AddComponent<Engine.UI.CanvasGroup>();
        var glowImage = glowGo.AddComponent<Engine.UI.Image>();
        var anim = box.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;

        anim.Play("box_open");
        Host.Frame(2); // 0.067 s
        Assert.Equal(1f - 2f / 9f, lid.color.a, 3);
        Assert.Same(frames[0], lid.sprite);
        Assert.Equal(2f / 9f, group.alpha, 3); // a canvas group takes the alpha before the image beside it
        Assert.Equal(1f, glowImage.color.a);
        // Four of the clip's nine frames have passed. The numeric curve is interpolated to 30 x
        // 4/9, about 13.3, while the sprite curve holds the key passed at 0.1 s until the next one
        // at 0.2 s.
        Host.Frame(2); // 0.133 s
        Assert.Same(frames[1], lid.sprite);
        Assert.Equal(40f / 3f, box.rectTransform.anchoredPosition.Y, 2);
        // Ten frames run past the 0.3 s end, where the curves hold their last keys.
        Host.Frame(6);
        Assert.Same(frames[2], lid.sprite);
        Assert.Equal(0f, lid.color.a, 4);

        // back to the idle state: what no state animates returns to how it was
        anim.Play("box_idle");
        // One frame in a state without curves must restore the alpha, the empty sprite and the
        // position that the box and its lid had before they were animated.
        Host.Frame();
        Assert.Equal(1f, lid.color.a);
        Assert.Null(lid.sprite);
        Assert.Equal(0f, box.rectTransform.anchoredPosition.Y);
    }
}
