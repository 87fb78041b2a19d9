/*
 * Drives a single map character through its states and checks where each event leads. In builds a
 * character already in the wanted start state, Do applies one named event to it, and the table of
 * rows names start, event and expected end. The remaining tests look at side effects of a
 * transition, such as the chosen point, the position and the cutscene requested from ActorMap.
 * Waiting and walking are re-examined on frames, so some events need Host.Frame before their
 * result can be seen.
 */
using System.Numerics;

namespace Game.Tests;

/// <summary>The state machine of a map character: what each event does in each state.</summary>
public class ActorStateMachineTests : MapCharacterTest
{
    private MapViewActor In(string start)
    {
        // Character 6 loads but stays in state None, so it is returned before the check that
        // compares the state's name with the start's name.
        if (start == "NoPoint")
        {
            Root.LoadActor("6", false);
            return Actor("6");
        }
        if (start == "None")
        {
            // Built from the model instead of through Root.LoadActor, so Init has not run; the id
            // and the map are set by hand because the load that would do so is skipped.
            var a = MapCharacterTest.Model("Bare").GetComponent<MapViewActor>()!;
            a.actorId = "1";
            a.Map = ActorMap;
            return a;
        }
        Root.LoadActor("1", false);
        var actor = Actor("1");
        // a cut animation keeps it waiting
        actor.animator!.Play("Wave", 1, 0f);
        // Play takes effect on the next update; the zero step makes Wave current at once, before a
        // frame could find the layer at rest and start a walk.
        actor.animator.Update(0f);
        Assert.Equal(EState.ReadyIdle, actor.state);
        // ReadyIdle has no case because the character is already in that state here.
        switch (start)
        {
            case "Walk": actor.SetState(EState.Idle); break;
            case "Arrived": actor.SetState(EState.Idle); actor.setArrive(); break;
            case "Talk": actor.CutsceneStart(Scene("T_x", "1")); break;
            case "Freeze": actor.freeze(); break;
        }
        // Confirms the preparation itself, so a failing row points at the event and not at a start
        // state that was never reached.
        Assert.Equal(start, actor.state.ToString());
        return actor;
    }

    private void Do(MapViewActor a, string ev)
    {
        switch (ev)
        {
            case "Init": a.Init(); break;
            case "frame, cut layer resting":
                // A blend of zero length returns the cut layer to Empty, which is the condition
                // for leaving ReadyIdle; the walk then begins within two frames.
                a.animator!.CrossFade("Empty", 0f, 1, 0f);
                Host.Frame(2);
                break;
            case "frame, cut layer leaving Empty":
                a.animator!.CrossFade("Empty", 0f, 1, 0f);
                a.animator.Update(0f);
                a.animator.CrossFade("Wave", 0.5f, 1, 0f);
                // A short step into a longer blend leaves Empty current with Wave as next. A test
                // of the current state alone would call this layer resting, so the blend must
                // count as busy as well.
                a.animator.Update(0.01f);
                Assert.True(a.animator.GetCurrentAnimatorStateInfo(1).IsName("Empty") && a.animator.GetNextAnimatorStateInfo(1).IsName("Wave"));
                Host.Frame();
                break;
            case "frame, cut layer busy":
                a.animator!.Play("Wave", 1, 0f);
                Host.Frame();
                break;
            case "SetLive": a.SetLive(); break;
            case "arrival": a.setArrive(); break;
            case "arrival under a main cutscene": ActorMap.IsInMain = true; a.setArrive(); break;
            case "CutsceneStart": a.CutsceneStart(Scene("T_y", "1")); break;
            case "CutsceneEnd": a.CutsceneEnd(null); break;
            case "freeze": a.freeze(); break;
            case "Idle": a.SetState(EState.Idle); break;
        }
    }

    /// <summary>
    /// An arrival counts only in Walk, and not under a main cutscene. SetLive starts a walk from
    /// Freeze but leaves ReadyIdle, Walk and Talk as they are, and CutsceneStart leads to Talk even
    /// from Freeze. With no point to go to, Idle ends in Freeze.
    /// </summary>
    [Theory]
    [InlineData("None", "Init", "ReadyIdle")]
    [InlineData("ReadyIdle", "frame, cut layer resting", "Walk")]
    [InlineData("ReadyIdle", "frame, cut layer busy", "ReadyIdle")]
    [InlineData("ReadyIdle", "frame, cut layer leaving Empty", "ReadyIdle")]
    [InlineData("ReadyIdle", "SetLive", "ReadyIdle")]
    [InlineData("Walk", "arrival", "Arrived")]
    [InlineData("Walk", "arrival under a main cutscene", "Walk")]
    [InlineData("Walk", "SetLive", "Walk")]
    [InlineData("Walk", "freeze", "Freeze")]
    [InlineData("Walk", "CutsceneStart", "Talk")]
    [InlineData("Arrived", "CutsceneStart", "Talk")]
    [InlineData("Arrived", "CutsceneEnd", "ReadyIdle")]
    [InlineData("Arrived", "arrival", "Arrived")]
    [InlineData("Talk", "CutsceneEnd", "ReadyIdle")]
    [InlineData("Talk", "SetLive", "Talk")]
    [InlineData("Talk", "freeze", "Freeze")]
    [InlineData("Freeze", "SetLive", "Walk")]
    [InlineData("Freeze", "CutsceneStart", "Talk")]
    [InlineData("Freeze", "arrival", "Freeze")]
    [InlineData("NoPoint", "Idle", "Freeze")]
    public void An_event_moves_a_character_from_one_state_to_the_next(string start, string ev, string end)
    {
        var a = In(start);
        Do(a, ev);
        Assert.Equal(end, a.state.ToString());
        // Freezing out of Talk must also let go of the cutscene, otherwise the character would
        // remain tied to it.
        if (end == "Freeze") Assert.False(a.hasCutscene());
        if (end == "Walk") Assert.NotNull(a.targetPoint);
    }

    [Fact]
    public void Arriving_snaps_to_the_point_faces_it_and_plays_its_cutscene_while_staying_arrived()
    {
        var a = In("Walk");
        // Kept before arriving, so the position, the direction and the cutscene are compared with
        // the point that was walked to.
        var point = a.targetPoint!;
        a.setArrive();
        Assert.Equal(EState.Arrived, a.state);
        Assert.Equal(MapPoints.Position(point), a.transform.position);
        Assert.Equal(MapPoints.Direction(point)!.Value.Y, a.transform.localEulerAngles.Y, 2);
        Assert.Equal("play " + point.CutsceneId, ActorMap.Log.Single(l => l.StartsWith("play", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_single_living_point_is_chosen_again()
    {
        Root.LoadActor("5", false);
        var a = Actor("5");
        // Freezing and reviving forces a new choice of point. The last point is normally avoided,
        // as the next test shows, but with D as the single candidate it has to be taken again
        // instead of leaving the character without a goal.
        a.freeze();
        a.SetLive();
        Assert.Equal("D", a.targetPoint!.Id);
        a.freeze();
        a.SetLive();
        Assert.Equal("D", a.targetPoint!.Id);
        Assert.Equal(EState.Walk, a.state);
    }

    [Fact]
    public void Two_living_points_alternate()
    {
        var a = In("Walk");
        var first = a.targetPoint!.Id;
        a.freeze();
        a.SetLive();
        Assert.NotEqual(first, a.targetPoint!.Id);
    }

    [Fact]
    public void A_walk_that_ended_under_a_main_cutscene_arrives_once_the_cutscene_is_over()
    {
        var a = In("Walk");
        ActorMap.IsInMain = true;
        a.setArrive();
        // The finished walk is held back: three frames under the main cutscene change nothing.
        Host.Frame(3);
        Assert.Equal(EState.Walk, a.state);
        ActorMap.IsInMain = false;
        // One frame after the flag falls the arrival is made up for without another setArrive
        // call, and the point's cutscene is requested once, not once per held frame.
        Host.Frame();
        Assert.Equal(EState.Arrived, a.state);
        Assert.Single(ActorMap.Log, l => l.StartsWith("play", StringComparison.Ordinal));
    }
}
