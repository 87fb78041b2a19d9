/*
 * Tests how map characters turn, walk and report the end of a walk. The first class drives
 * ThirdPersonCharacter, MapAgent and SwitchShader mostly by direct calls; the second runs
 * MapActorController through host frames, on a controller whose walk clip carries the movement.
 * Helpers build the objects, and both agent helpers lay the floor before they add the
 * NavMeshAgent. Loops that wait for a turn or walk to end are capped, so one that never ends fails
 * at the following assert instead of hanging the run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

namespace Game.Tests;

/// <summary>The walk of a map character: in-place turn rates, the forward amount, the agent wrapper and the shader switch.</summary>
public class CharacterTurnAndWalkTests : CoreTest
{
    /// <summary>
    /// Seconds per step. The turn expected from one call is the rate times this value: 720 degrees
    /// per second gives 24 degrees.
    /// </summary>
    private const float Dt = 1f / 30f;

    private static ThirdPersonCharacter Walker()
    {
        var go = new GameObject("Walker");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterRig.Controller();
        go.AddComponent<ActorBody>();
        var w = go.AddComponent<ThirdPersonCharacter>();
        // Turn and Move are called here without host frames, so the step length has to come from
        // this fixed source for the expected degrees to hold.
        w.FrameTime = () => Dt;
        return w;
    }

    /// <summary>
    /// Signed angle in degrees about the Y axis, from -180 to 180. From +z to +x the cross product
    /// has Y = 1 and the dot product is 0, which gives +90; toward -x it gives -90. Both atan2
    /// arguments scale alike, so the vectors need no normalising.
    /// </summary>
    private static float SignedYaw(Vector3 from, Vector3 to) => MathF.Atan2(Vector3.Cross(from, to).Y, Vector3.Dot(from, to)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(180f, 720f)]
    [InlineData(90f, 360f)]
    [InlineData(45f, 135f)]
    public void An_in_place_turn_starts_at_its_rate_and_never_passes_the_wanted_direction(float angleLeft, float degreesPerSecond)
    {
        var w = Walker();
        // the wanted direction lies angleLeft degrees to the left of the forward (+z); 180 turns left by the sign rule
        var rad = -angleLeft * MathUtil.Deg2Rad;
        // For 90 degrees left, rad is -π/2 and the direction becomes (-1, 0, 0).
        var want = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        // Straight behind, the sine is only a rounding residue and its sign would decide the side.
        // The small negative x puts the target clearly on the left.
        if (angleLeft >= 180f) want = new Vector3(-1e-4f, 0, -1);
        var before = w.transform.forward;
        w.Turn(want);
        var turned = MathF.Abs(SignedYaw(before, w.transform.forward));
        // The last argument is a tolerance of one degree. The rows expect first steps of 24, 12
        // and 4.5 degrees; the side is dropped by Abs here and checked in the loop below.
        Assert.Equal(degreesPerSecond * Dt, turned, 1f);
        var left = SignedYaw(w.transform.forward, want);
        // Follows the turn until less than 5 degrees remain, for at most 300 steps.
        for (var i = 0; i < 300 && MathF.Abs(left) >= 5f; i++)
        {
            w.Turn(want);
            var now = SignedYaw(w.transform.forward, want);
            // the rest of the turn only shrinks and keeps its side
            Assert.True(MathF.Abs(now) <= MathF.Abs(left) + 1e-3f && (MathF.Abs(now) < 1e-3f || MathF.Sign(now) == MathF.Sign(left)), $"{left} → {now}");
            left = now;
        }
        Assert.True(MathF.Abs(left) < 5f);
        // Turning in place must not feed any forward motion.
        Assert.Equal(0f, w.m_ForwardAmount);
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0f, 0f)]
    public void The_forward_amount_snaps_up_to_a_half_and_keeps_more(float forward, float fed)
    {
        var w = Walker();
        w.m_AnimSpeedMultiplier = 1.4f;
        w.Move(new Vector3(0, 0, forward), false, false);
        // An input of 0.2 is raised to 0.5, 0.7 passes unchanged and 0 stays 0, so the snap
        // applies only to a real move.
        Assert.Equal(fed, w.m_ForwardAmount, 4);
        // moving plays at the multiplier, standing at 1
        Assert.Equal(forward > 0 ? 1.4f : 1f, w.m_Animator!.speed);
    }

    [Fact]
    public void A_vanishing_move_gives_no_forward_but_still_plays_at_the_multiplier()
    {
        var w = Walker();
        w.m_AnimSpeedMultiplier = 1.4f;
        // A length of 0.0005 is small enough to count as no forward motion, yet it is not zero, so
        // the playback speed still takes the multiplier. Only the exact zero vector further down
        // brings the speed back to 1.
        w.Move(new Vector3(0, 0, 0.0005f), false, false);
        Assert.Equal(0f, w.m_ForwardAmount);
        Assert.Equal(1.4f, w.m_Animator!.speed);
        w.Move(Vector3.Zero, false, false);
        Assert.Equal(1f, w.m_Animator.speed);
    }

    private MapAgent Agent(out NavMeshAgent agent)
    {
        CharacterRig.Floor();
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(-2, 0, 0);
        agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 2f;
        agent.stoppingDistance = 0.1f;
        var m = go.AddComponent<MapAgent>();
        // The agent starts disabled, so the enabled state seen in the first walk's callback comes
        // from SetDestination.
        agent.enabled = false;
        return m;
    }

    [Fact]
    public void A_replaced_walk_reports_it_finished_before_the_new_one_starts()
    {
        var m = Agent(out var agent);
        var log = new List<string>();
        // The callback records agent.enabled at the moment it runs, which shows whether the agent
        // is still on when the replaced walk reports.
        Assert.True(m.SetDestination(new Vector3(2, 0, 0), ok => log.Add("first " + ok + " enabled " + agent.enabled)));
        Host.Frame(5);
        m.SetDestination(new Vector3(0, 0, 2), ok => log.Add("second " + ok));
        // No frame has run since the second SetDestination, so the first callback must have run
        // inside that call.
        Assert.Equal(new[] { "first True enabled True" }, log);
        for (var i = 0; i < 300 && log.Count < 2; i++) Host.Frame();
        Assert.Equal(new[] { "first True enabled True", "second True" }, log);
        Assert.False(agent.enabled);
        Assert.True(m.isStopped);
    }

    [Fact]
    public void The_agent_wrapper_does_not_arrive_while_the_velocity_is_not_exactly_zero()
    {
        var m = Agent(out var agent);
        var done = 0;
        // The target is 0.05 from the start at x = -2, inside the stopping distance of 0.1, so
        // distance alone would already count as arrival.
        m.SetDestination(new Vector3(-1.95f, 0, 0), _ => done++);
        // within the stopping distance, but still moving
        agent.velocity = new Vector3(0.001f, 0, 0);
        agent.isStopped = true;
        // Step is called by hand with no host frame between, so the two calls differ only in the
        // velocity set before them.
        m.Step();
        Assert.Equal(0, done);
        agent.velocity = Vector3.Zero;
        m.Step();
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(2, "A")]
    public void The_shader_switch_takes_the_second_shader_only_for_index_1(int index, string which)
    {
        var go = new GameObject("Model");
        var body = new GameObject("Body");
        // The renderer sits on a child, so the switch has to reach below its own object.
        body.transform.SetParent(go.transform, false);
        var sr = body.AddComponent<SpriteRenderer>();
        var a = Shader.Register("Test/A", false);
        var b = Shader.Register("Test/B", false);
        sr.sharedMaterial = new Material(Shader.Find("Sprites/Default")!);
        var sw = go.AddComponent<SwitchShader>();
        sw.shaderA = a;
        sw.shaderB = b;
        sw.SwitchTo(index);
        Assert.Same(which == "A" ? a : b, sr.sharedMaterial.shader);
        // a missing shader leaves the renderer as it is
        sw.shaderA = null;
        sw.SwitchTo(0);
        Assert.Same(which == "A" ? a : b, sr.sharedMaterial.shader);
    }
}

/// <summary>The root-motion walker: every walk's callback runs exactly once.</summary>
public class RootMotionWalkerTests : CoreTest
{
    /// <summary>
    /// Builds a looping state for each name, but links only Idle and WalkRun. Speed above 0.1
    /// starts the walk and below 0.1 ends it; at exactly 0.1 neither condition holds, so the state
    /// stays.
    /// </summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("Locomotion");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("AngularSpeed", AnimatorControllerParameterType.Float);
        c.AddParameter("Direction", AnimatorControllerParameterType.Float);
        var layer = c.AddLayer("Base Layer");
        foreach (var s in new[] { "Idle", "TurnOnSpot", "PlantNTurnLeft", "PlantNTurnRight", "WalkRun" })
        {
            var clip = new AnimationClip(s) { isLooping = true, length = 1f };
            // Only the walk moves the root: z rises from 0 to 1 over the one-second clip, one unit
            // per second.
            if (s == "WalkRun") clip.SetCurve("", "position.z", AnimationCurve.Linear(0, 0, 1, 1));
            layer.AddState(s, clip, "Locomotion").loop = true;
        }
        var idle = layer.FindState("Locomotion.Idle")!;
        var walk = layer.FindState("Locomotion.WalkRun")!;
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        return c;
    }

    private MapActorController Walker()
    {
        CharacterRig.Floor();
        var go = new GameObject("Walker");
        go.transform.position = new Vector3(-2, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 0.2f;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Locomotion();
        animator.applyRootMotion = true;
        var w = go.AddComponent<MapActorController>();
        w.speed = 1f;
        // Runs one frame on the finished object before a test gives it a destination.
        Host.Frame();
        return w;
    }

    [Fact]
    public void A_second_walk_runs_the_first_walks_callback_at_once_and_each_runs_once()
    {
        var w = Walker();
        var log = new List<string>();
        w.SetDestination(new Vector3(2, 0, 0), () => log.Add("first"));
        Host.Frame(3);
        w.SetDestination(new Vector3(0, 0, 2), () => log.Add("second"));
        // Checked before any further frame, so the first callback must have run within the second
        // SetDestination.
        Assert.Equal(new[] { "first" }, log);
        for (var i = 0; i < 900 && log.Count < 2; i++) Host.Frame();
        // Extra frames after the second arrival give a repeated callback the chance to show up in
        // the log.
        Host.Frame(30);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.True(Vector3.Distance(w.transform.position, new Vector3(0, 0, 2)) < 0.5f);
    }

    [Fact]
    public void A_walker_destroyed_mid_walk_runs_its_callback_once()
    {
        var w = Walker();
        var runs = 0;
        w.SetDestination(new Vector3(2, 0, 0), () => runs++);
        // The target is 4 units away, so the walk is still under way when the object is destroyed.
        Host.Frame(5);
        EngineObject.Destroy(w.gameObject);
        Host.Frame(3);
        Assert.Equal(1, runs);
    }
}
