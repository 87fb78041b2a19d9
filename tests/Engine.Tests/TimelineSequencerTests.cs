/*
 * Drives a Sequencer through a small fixed timeline and compares the log its items write with the
 * expected order of calls. Make builds that timeline from Ev and Act items, which append to the
 * shared _log whenever the sequencer triggers, updates, reverses or ends them. Tests clear _log
 * between steps so that each assertion sees one move only. The last tests turn to TimelineJson,
 * checking the reasons given for unreadable input and the settings read from a good one.
 */
using System.Text.Json;
using Engine.Runtime;
using Engine.Timeline;

namespace Engine.Tests;

/// <summary>The sequencer: items fire, run and end as the running time moves; jumps pass skippable items over.</summary>
public class TimelineSequencerTests : EngineTest
{
    /// <summary>
    /// Logs its name when triggered, with "@" and the actor's name if it was handed one, and "undo"
    /// plus the name when reversed.
    /// </summary>
    private sealed class Ev(List<string> log, string name) : TimelineEvent
    {
        public override void Trigger(GameObject? actor) => log.Add(name + (actor == null ? "" : "@" + actor.name));
        public override void Reverse(GameObject? actor) => log.Add("undo " + name);
    }

    /// <summary>
    /// Logs its start, each update with the elapsed time in at most two decimals, and its end, so
    /// the log shows how often and at what local time it ran.
    /// </summary>
    private sealed class Act(List<string> log, string name) : TimelineAction
    {
        public override void Trigger(GameObject? actor) => log.Add("start " + name);
        public override void UpdateTime(GameObject? actor, float elapsed, float delta) => log.Add($"{name} {elapsed:0.##}");
        public override void End(GameObject? actor) => log.Add("end " + name);
    }

    /// <summary>
    /// The test framework creates a new instance per test, so every test starts with an empty log.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Builds a timeline of length 4: "first" at 0, action "a" from 1 to 2, the skippable "skip" at
    /// 2.5 and "late" at 3. They are added out of order so that the sorting is tested too. The
    /// actor argument is a path that makes the group an actor group; bound sets its actor directly.
    /// </summary>
    private Sequencer Make(string? actor = null, GameObject? bound = null)
    {
        var act = new Act(_log, "a") { FireTime = 1 };
        act.SetDuration(1);
        var track = new TimelineTrack("t")
            .Add(new Ev(_log, "late") { FireTime = 3 })
            .Add(new Ev(_log, "skip") { FireTime = 2.5f, Skippable = true })
            .Add(act)
            .Add(new Ev(_log, "first") { FireTime = 0 });
        var group = new TrackGroup("g", actor).Add(track);
        if (bound != null) group.Actor = bound;
        return new Sequencer(4).Add(group);
    }

    [Fact]
    public void Items_are_kept_in_fire_time_order_and_fire_run_and_end_with_the_steps()
    {
        var t = Make();
        Assert.Equal(new[] { 0f, 1f, 2.5f, 3f }, t.Items.Select(i => i.FireTime));
        t.Update(0, 0);
        t.Update(1.5f, 1.5f);
        // This step crosses the action's end at 2 and the event at 2.5. The action gets a last
        // update at its full length, "a 1" rather than 1.7, before it ends; a skippable item still
        // fires in ordinary playing.
        t.Update(2.7f, 1.2f);
        Assert.Equal(new[] { "first", "start a", "a 0.5", "a 1", "end a", "skip" }, _log);
    }

    [Fact]
    public void A_jump_goes_through_the_milestones_and_passes_skippable_items_over()
    {
        var t = Make();
        // Milestones are the starts and ends passed on the way plus the target: 2 is the action's
        // end and 4 the target. The starting time is left out, in either direction.
        Assert.Equal(new[] { 1f, 2f, 2.5f, 3f, 4f }, t.Milestones(0, 4));
        Assert.Equal(new[] { 2.5f, 2f, 1f }, t.Milestones(3, 1));
        // The action is updated at its milestones 1 and 2, hence "a 0" and "a 1", and "skip" is
        // passed over.
        t.JumpTo(0, 4);
        Assert.Equal(new[] { "first", "start a", "a 0", "a 1", "end a", "late" }, _log);
        // back before the passed event: only what fired is reversed
        _log.Clear();
        // Going back crosses 3 and 2.5, but "skip" never fired and so has nothing to undo.
        t.JumpTo(4, 2);
        Assert.Equal(new[] { "undo late" }, _log);
    }

    [Fact]
    public void Moving_back_before_an_event_reverses_it_and_a_stop_lets_everything_fire_again_without_undoing()
    {
        var t = Make();
        t.Update(3.2f, 3.2f);
        _log.Clear();
        // Only the event at 3 lies between 3.2 and 2.8; "skip" at 2.5 stays fired.
        t.Update(2.8f, -0.4f);
        Assert.Equal(new[] { "undo late" }, _log);
        _log.Clear();
        // Stop forgets what has fired without calling Reverse, which is why "first" can fire again
        // at 0.
        t.Stop();
        Assert.Empty(_log);
        t.Update(0, 0);
        Assert.Equal(new[] { "first" }, _log);
    }

    [Fact]
    public void An_actor_group_hands_its_actor_to_each_item_and_acts_on_nothing_while_unbound()
    {
        // The path names no existing object and no actor is bound, so even the event at 0 stays
        // silent.
        var unbound = Make("/Nobody");
        unbound.Update(0, 0);
        Assert.Empty(_log);
        var emma = new GameObject("Emma");
        Make("/Emma", emma).Update(0, 0);
        Assert.Equal(new[] { "first@Emma" }, _log);
    }

    [Fact]
    public void Apply_runs_the_chosen_items_at_once_and_an_action_from_start_to_end()
    {
        var t = Make();
        // The filter leaves the action and "late". The action goes straight to its full length,
        // with no "a 0" in between.
        t.Apply(i => i.FireTime >= 1 && !i.Skippable);
        Assert.Equal(new[] { "start a", "a 1", "end a", "late" }, _log);
    }

    [Fact]
    public void A_group_rebinds_its_actor_from_a_saved_path_keeping_a_bound_one_unless_told_to_clear()
    {
        var root = new GameObject("MapRoot");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform, false);
        var b = new GameObject("B");
        b.transform.SetParent(root.transform, false);
        var g = new TrackGroup("g", "/MapRoot/A");
        // The group has no actor yet, so the path is looked up even though the flag is false.
        g.Deserialize(new[] { "/MapRoot/A" }, false);
        Assert.Same(a, g.Actor);
        // With the flag false a bound actor wins over the new path; the same call with true below
        // switches to B.
        g.Deserialize(new[] { "/MapRoot/B" }, false);
        Assert.Same(a, g.Actor);
        g.Deserialize(new[] { "/MapRoot/B" }, true);
        Assert.Same(b, g.Actor);
        Assert.Equal(new[] { "/MapRoot/B" }, g.Serialize());
        // The text "null" stands for no actor, and together with clearing it leaves the group
        // unbound.
        g.Deserialize(new[] { "null" }, true);
        Assert.Null(g.Actor);
    }

    [Theory]
    [InlineData("""{"duration": 0, "groups": []}""", "\"duration\" must be above 0")]
    [InlineData("""{"duration": 2}""", "\"groups\" are missing")]
    [InlineData("""{"duration": 2, "groups": [{"actor": "Emma", "tracks": []}]}""", "hierarchy path")]
    [InlineData("""{"duration": 2, "groups": [{"tracks": [{"items": [{"type": "Ping"}]}]}]}""", "the argument \"time\" is missing")]
    [InlineData("""{"duration": 2, "groups": [{"tracks": [{"items": [{"type": "Ping", "time": 1, "duration": 1}]}]}]}""", "an event has no \"duration\"")]
    [InlineData("""{"duration": 2, "groups": [{"tracks": [{"items": [{"type": "Ping", "time": 1, "later": true}]}]}]}""", "\"later\" is not one this item takes")]
    [InlineData("""{"duration": 2, "groups": [{"tracks": [{"items": [{"type": "Ping", "time": 1, "args": {"n": 1.5}}]}]}]}""", "\"n\" is 1.5, not a whole number")]
    [InlineData("""{"duration": 2, "groups": [{"tracks": [{"items": [{"type": "LerpTransform", "time": 1}]}]}]}""", "actor item cannot sit in a global group")]
    [InlineData("""{"duration": 2, "groups": [{"actor": "/A", "tracks": [{"items": [{"type": "LerpTransform", "time": 1}]}]}]}""", "give at least one of")]
    [InlineData("""{"duration": 2, "groups": [{"actor": "/A", "tracks": [{"items": [{"type": "AnimatorParameter", "time": 1, "args": {"name": "x", "kind": "colour"}}]}]}]}""", "not one of bool, float, int, trigger")]
    [InlineData("""{"duration": 2, "groups": [}""", "not valid JSON")]
    public void A_timeline_that_cannot_be_read_is_refused_with_where_and_why(string json, string why)
    {
        // The stock items supply LerpTransform and AnimatorParameter for the cases above. Ping is
        // a global event that reads an optional whole number n, which lets the 1.5 case fail on
        // its argument.
        var registry = StockTimelineItems.AddTo(new TimelineItemRegistry(), _ => null)
            .Event("Ping", false, a => new Ev(_log, "ping" + a.Int("n", 0)));
        var errors = new List<string>();
        Assert.Null(TimelineJson.Read(json, registry, errors));
        // Looks for a fragment, since a message may also say where in the timeline the fault is.
        Assert.Contains(errors, e => e.Contains(why));
    }

    [Fact]
    public void A_readable_timeline_keeps_its_settings_and_flags()
    {
        var registry = new TimelineItemRegistry().Event("Ping", false, _ => new Ev(_log, "ping"));
        var errors = new List<string>();
        var doc = TimelineJson.Read("""
            {"duration": 5, "playbackSpeed": 2, "isSkippable": false, "isLooping": true, "timePoint": [1, 2],
             "groups": [{"name": "G", "tracks": [{"items": [{"type": "Ping", "time": 1.5, "replayable": true, "rest": true}]}]}]}
            """, registry, errors);
        Assert.Empty(errors);
        var item = doc!.Timeline.Items.Single();
        Assert.Equal((5f, 2f, false, true), (doc.Timeline.Duration, doc.PlaybackSpeed, doc.IsSkippable, doc.IsLooping));
        Assert.Equal(new[] { 1f, 2f }, doc.TimePoint);
        // Flags absent from the JSON read as false. The item's Skippable is separate from the
        // document's isSkippable.
        Assert.Equal(("Ping", 1.5f, true, true, false, false), (item.Type, item.FireTime, item.Replayable, item.Rest, item.Skippable, item.SegmentationRunTime));
    }
}
