/*
 * Runs a character's walk frame by frame on a small floor and checks when it arrives, turns and
 * calls back. Rig sets up the floor, the character at (-2, 0, 0) and two callbacks that write
 * "end" and "done" to a shared log, whose content and order the tests compare. A walk goes from
 * moving to an optional turn and then to both callbacks, which are used up once fired. Tests that
 * ask for a second walk must therefore clear the log and set the callbacks again. Other cases
 * cover stopping early, unreachable targets, hidden characters and obstacles.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The mover of a map character driven by frames: when a walk arrives, the final turn, and its one-shot callbacks.</summary>
public class CharacterMoverTests : CoreTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The callbacks are set here and not by SetTarget, so they are waiting even when a test never
    /// asks for a walk.
    /// </summary>
    private AICharacterControl Rig(float stoppingDistance = 0.05f)
    {
        CharacterRig.Floor();
        var c = CharacterRig.Character(new Vector3(-2, 0, 0), stoppingDistance);
        c.endDone = () => _log.Add("end");
        c.moveDone = () => _log.Add("done");
        return c;
    }

    /// <summary>
    /// Counts from 1 and gives -1 when the limit runs out. It searches the whole log, so a "done"
    /// left from an earlier walk would be taken for the new one.
    /// </summary>
    private int FramesUntilDone(AICharacterControl c, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Host.Frame();
            if (_log.Contains("done")) return i;
        }
        return -1;
    }

    /// <summary>
    /// The last column is text for failure messages and steers nothing.
    /// </summary>
    public static TheoryData<float, float?, string> Walks => new()
    {
        // stopping distance, end direction (degrees right of the walk, none for the zero vector), when it ends
        { 0.5f, null, "below twice the stopping distance" },
        { 0f, null, "within 0.001" },
        { 0f, 3f, "in the arrival frame" },
        { 0f, 90f, "after the turn" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_walk_arrives_then_turns_and_fires_end_before_done(float stoppingDistance, float? turn, string when)
    {
        var c = Rig(stoppingDistance);
        var target = new Vector3(2, 0, 0);
        // the walk goes along +x: the end direction is measured from there
        var direct = turn is { } deg ? new Vector3(MathF.Cos(deg * MathUtil.Deg2Rad), 0, -MathF.Sin(deg * MathUtil.Deg2Rad)) : Vector3.Zero;
        // For 90 degrees the end direction is about (0, 0, -1), a right turn from +x; without a
        // turn it is the zero vector.
        c.SetTarget(target, direct);
        var arrivedAt = -1;
        float distanceAtArrival = -1;
        for (var i = 1; i <= 600 && !_log.Contains("done"); i++)
        {
            Host.Frame();
            // Moving ends on arrival while the callbacks wait for the turn, so the first frame
            // without movement is noted separately from "done".
            if (arrivedAt < 0 && !c.moving)
            {
                arrivedAt = i;
                distanceAtArrival = Vector3.Distance(c.transform.position, target);
            }
        }
        Assert.Equal(new[] { "end", "done" }, _log);
        Assert.True(arrivedAt > 0, when);
        // With a stopping distance of 0.5 the walk may end between 0.499 and 1.0 from the target;
        // with 0 it must come within 0.001.
        if (stoppingDistance > 0) Assert.InRange(distanceAtArrival, stoppingDistance - 1e-3f, 2 * stoppingDistance);
        else Assert.True(distanceAtArrival < 0.001f, when);
        Assert.False(c.agent!.enabled);
        Assert.False(c.turning);
        // A null turn does not match the pattern and goes to the else branch, as do the 3 degrees,
        // where the direction is back to zero at the end. For 90 degrees a dot product above
        // 0.9999 allows less than one degree of error.
        if (turn is > 5f)
        {
            // it turned first, and the final snap faces the direction exactly
            Assert.True(Vector3.Dot(c.transform.forward, direct) > 0.9999f);
        }
        else Assert.Equal(Vector3.Zero, c.m_Direct);
    }

    [Fact]
    public void A_zero_or_near_end_direction_ends_in_the_frame_of_arrival()
    {
        // The second direction is 0.05 radians off the walk, about 2.9 degrees, which is small
        // enough to end without a turn.
        foreach (var direct in new[] { Vector3.Zero, new Vector3(MathF.Cos(0.05f), 0, MathF.Sin(0.05f)) })
        {
            _log.Clear();
            var c = Rig();
            c.SetTarget(new Vector3(2, 0, 0), direct);
            // The loop stops in the first frame without movement, so callbacks coming one frame
            // later would fail the check. A walk that never ends stops at 600 frames and fails
            // there too.
            var frame = 0;
            while (c.moving && frame++ < 600) Host.Frame();
            // the frame in which the walk ended is the frame of both callbacks
            Assert.Equal(new[] { "end", "done" }, _log);
            EngineObject.DestroyImmediate(c.gameObject);
        }
    }

    /// <summary>
    /// The columns are the way of stopping, whether a walk is under way, and the callbacks
    /// expected. StopTurning and disabling fire them even with no walk.
    /// </summary>
    public static TheoryData<string, bool, string[]> Stops => new()
    {
        { "StopMoving", true, Array.Empty<string>() },
        { "StopTurning", true, new[] { "end", "done" } },
        { "StopTurning", false, new[] { "end", "done" } },
        { "disable", true, new[] { "end", "done" } },
        { "disable", false, new[] { "end", "done" } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopping_fires_the_callbacks_once_except_for_StopMoving(string how, bool walking, string[] fired)
    {
        var c = Rig();
        if (walking)
        {
            c.SetTarget(new Vector3(2, 0, 0));
            Host.Frame(3);
        }
        switch (how)
        {
            case "StopMoving": c.StopMoving(); break;
            case "StopTurning": c.StopTurning(); break;
            default: c.enabled = false; break;
        }
        Host.Frame(3);
        Assert.Equal(fired, _log);
        Assert.False(c.moving);
        if (how == "StopMoving") Assert.True(c.agent!.enabled);
        // one-shot: nothing fires a second time
        c.StopTurning();
        // StopMoving left both callbacks waiting, so this StopTurning fires them now; in the other
        // cases they are spent and the log stays as it was.
        Assert.Equal(how == "StopMoving" ? new[] { "end", "done" } : fired, _log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placing_at_once_keeps_the_agent_as_it_was(bool enabled)
    {
        var c = Rig();
        c.agent!.enabled = enabled;
        // Starting with the agent off matters: a placement that finished by simply switching it on
        // would pass one case and fail the other.
        c.SetPositionImmediate(new Vector3(1, 0, 1));
        Assert.Equal(new Vector3(1, 0, 1), c.transform.position);
        Assert.Equal(enabled, c.agent.enabled);
    }

    [Fact]
    public void A_walk_with_no_way_to_its_target_ends_at_once_with_its_callbacks_and_a_log_line()
    {
        var c = Rig();
        // far beyond the floor: no walkable cell near it
        c.SetTarget(new Vector3(30, 0, 30));
        // One frame is enough because the walk is given up and not tried; the callbacks still
        // fire, so whoever waits for them goes on.
        Assert.Equal(1, FramesUntilDone(c));
        Assert.Equal(new[] { "end", "done" }, _log);
        Assert.Contains(Lines(LogType.Error), l => l.Contains("finds no way to (30, 0, 30)"));
        // off the walkable ground the same
        _log.Clear();
        c.transform.position = new Vector3(20, 0, 20);
        // The first walk used up both callbacks. Only this one is set again, as FramesUntilDone
        // looks for nothing else.
        c.moveDone = () => _log.Add("done");
        c.SetTarget(Vector3.Zero);
        Assert.Equal(1, FramesUntilDone(c));
        Assert.Contains(Lines(LogType.Error), l => l.Contains("stands off the walkable ground"));
    }

    [Fact]
    public void A_walk_asked_while_the_character_is_hidden_starts_when_it_shows()
    {
        var c = Rig();
        c.gameObject.SetActive(false);
        // hiding ends no walk here; the callbacks belong to the walk asked next
        _log.Clear();
        // Disabling fires waiting callbacks, so hiding may have used up the pair from Rig; both
        // are set anew for the walk below.
        c.endDone = () => _log.Add("end");
        c.moveDone = () => _log.Add("done");
        c.SetTarget(new Vector3(2, 0, 0));
        Host.Frame();
        Assert.Empty(_log);
        Assert.DoesNotContain(Lines(LogType.Error), l => l.Contains("stands off the walkable ground"));
        c.gameObject.SetActive(true);
        // More than one frame means that it really walked, since a walk without a way ends in the
        // first frame.
        Assert.True(FramesUntilDone(c) > 1);
        Assert.Equal(new[] { "end", "done" }, _log);
        Assert.True(Vector3.Distance(c.transform.position, new Vector3(2, 0, 0)) < 0.2f);
    }

    [Fact]
    public void A_walk_goes_around_a_footprint_and_never_through_it()
    {
        // The footprint lies in the way of the straight line from (-2, 0, 0) to (2, 0, 0), so the
        // walk has to bend.
        var grid = CharacterRig.Floor(10f, (0, 0, 1.5f, 3f));
        var c = CharacterRig.Character(new Vector3(-2, 0, 0));
        c.moveDone = () => _log.Add("done");
        c.SetTarget(new Vector3(2, 0, 0));
        for (var i = 0; i < 600 && !_log.Contains("done"); i++)
        {
            Host.Frame();
            // Checked after each frame, so cutting across the footprint fails at that point even
            // if the walk still arrives.
            Assert.True(grid.IsWalkable(c.transform.position), $"frame {i}: {c.transform.position} is inside the footprint");
        }
        Assert.Equal(new[] { "done" }, _log);
        Assert.True(Vector3.Distance(c.transform.position, new Vector3(2, 0, 0)) < 0.11f);
    }
}
