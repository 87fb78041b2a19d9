using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;

namespace Game.Tests;

/// <summary>A cutscene player on its own: counted pauses, stopping, skipping, segment points, replays and references.</summary>
public class CutscenePlaybackTests : GameTest
{
    private sealed class Stage : ICutsceneStage
    {
        public readonly List<string> Log = new();
        public void MoveCamera(Vector3? target, float? size, float seconds) => Log.Add($"camera {size} {seconds:0.##}");
        public void SetLook(string objId, int index) => Log.Add($"look {objId} {index}");
        public void Sparkle(string? objId, Vector3 offset, int count) => Log.Add($"sparkle {objId}");
        public Sprite? LoadSprite(string path) => null;
        public void SetProp(string name, string? look, Vector3 position) => Log.Add($"prop {name} {look}");
    }

    private readonly Stage _stage = new();
    private int _started, _finished, _paused;

    private const string Story = """
        { "duration": 4, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
            { "type": "CameraMove", "time": 0.5, "duration": 1, "args": { "size": 4 } },
            { "type": "LookChange", "time": 2, "replayable": true, "args": { "object": "Bench", "index": 2 } },
            { "type": "LookChange", "time": 2.5, "replayable": true, "skippable": true, "args": { "object": "Gnome", "index": 1 } },
            { "type": "Sparkle", "time": 3, "args": { "object": "Bench" } } ] } ] } ] }
        """;

    private Cutscene Make(string json = Story, Action<Cutscene>? setUp = null)
    {
        var errors = new List<string>();
        var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(_stage), errors);
        Assert.True(asset != null, string.Join("; ", errors));
        var cs = new GameObject("T_Test").AddComponent<Cutscene>();
        cs.IsInTestScene = () => false;
        cs.Load(asset!);
        setUp?.Invoke(cs);
        cs.CutsceneStarted += (_, _) => _started++;
        cs.CutsceneFinished += (_, _) => _finished++;
        cs.CutscenePaused += (_, _) => _paused++;
        return cs;
    }

    [Theory]
    // pauses, then resumes: the state and how often "started" fired after the first play
    [InlineData(1, 1, CutsceneState.Playing, 1)]
    [InlineData(2, 1, CutsceneState.Paused, 0)]
    [InlineData(2, 2, CutsceneState.Playing, 1)]
    [InlineData(3, 2, CutsceneState.Paused, 0)]
    public void Pauses_are_counted_and_only_the_last_resume_plays_again(int pauses, int resumes, CutsceneState state, int startedAgain)
    {
        var cs = Make();
        cs.Play(false);
        _started = 0;
        for (var i = 0; i < pauses; i++) cs.Pause();
        for (var i = 0; i < resumes; i++) cs.Play(false);
        Assert.Equal(state, cs.State);
        Assert.Equal(startedAgain, _started);
        Assert.Equal(pauses, _paused);
        Assert.Equal(state == CutsceneState.Playing, cs.updating);
    }

    [Fact]
    public void Play_only_when_paused_does_nothing_on_an_inactive_or_playing_cutscene_and_counts_down_a_paused_one()
    {
        var cs = Make();
        cs.Play(true);
        Assert.Equal((CutsceneState.Inactive, 0), (cs.State, _started));
        cs.Play(false);
        cs.Play(true);
        Assert.Equal((CutsceneState.Playing, 1), (cs.State, _started));
        // a second plain play of a playing cutscene only fires "started" again
        cs.Play(false);
        Assert.Equal((CutsceneState.Playing, 2), (cs.State, _started));
        cs.Pause();
        cs.Play(true);
        Assert.Equal((CutsceneState.Playing, 3), (cs.State, _started));
    }

    [Fact]
    public void Pausing_an_inactive_cutscene_makes_it_paused()
    {
        var cs = Make();
        cs.Pause();
        Assert.Equal((CutsceneState.Paused, 1, 1), (cs.State, cs.pauseCount, _paused));
    }

    [Theory]
    [InlineData(new[] { 1.0f, 1.2f, 3.0f }, 1.1f, 2.5f, 2.1f)] // over the whole next segment: its middle
    [InlineData(new[] { 1.0f, 1.2f, 3.0f }, 1.1f, 0.5f, 1.6f)] // into the next segment only: unchanged
    [InlineData(new[] { 1.0f, 1.2f, 3.0f }, 0.5f, 3.0f, 3.5f)] // not inside a segment: unchanged
    [InlineData(new[] { 1.0f, 2.0f }, 1.5f, 5.0f, 6.5f)]         // fewer than three points: never limited
    public void A_step_does_not_jump_over_a_whole_segment(float[] points, float time, float step, float next)
        => Assert.Equal(next, time + Cutscene.NextStep(points, time, step), 4);

    [Fact]
    public void The_per_frame_step_honours_the_segment_points_and_the_playback_speed()
    {
        var cs = Make(setUp: c => c.timePoint = new[] { 1.0f, 1.2f, 3.0f });
        cs.Play(false);
        cs.runningTime = 1.1f;
        cs.Step(2.5f);
        Assert.Equal(2.1f, cs.RunningTime, 4);
        cs.playbackSpeed = 2;
        cs.Step(0.25f);
        Assert.Equal(2.6f, cs.RunningTime, 4);
    }

    [Fact]
    public void Stop_on_an_inactive_cutscene_reports_the_end_once()
    {
        var cs = Make();
        cs.Stop();
        Assert.Equal((1, CutsceneState.Inactive), (_finished, cs.State));
    }

    [Fact]
    public void Skip_of_an_unskippable_cutscene_does_nothing()
    {
        var cs = Make();
        cs.isSkippable = false;
        cs.Play(false);
        cs.Step(0.6f);
        var log = _stage.Log.Count;
        cs.Skip();
        cs.FastForward();
        Assert.Equal((CutsceneState.Playing, 0.6f, 0), (cs.State, cs.RunningTime, _finished));
        Assert.Equal(log, _stage.Log.Count);
    }

    [Fact]
    public void A_natural_end_reports_once_and_restores_nothing()
    {
        var cs = Make();
        cs.Play(false);
        for (var i = 0; i < 50 && cs.State == CutsceneState.Playing; i++) cs.Step(0.1f);
        Assert.Equal(CutsceneState.Inactive, cs.State);
        Assert.Equal(1, _finished);
        Assert.Equal(new[] { "camera 4 1", "camera 4 0", "look Bench 2", "look Gnome 1", "sparkle Bench" }, _stage.Log);
        Assert.Equal(0, cs.RunningTime);
    }

    [Fact]
    public void Skip_jumps_to_the_end_passing_skippable_items_over()
    {
        var cs = Make();
        cs.Play(false);
        cs.Skip();
        Assert.Equal(new[] { "camera 4 1", "camera 4 0", "look Bench 2", "sparkle Bench" }, _stage.Log);
        Assert.Equal((1, CutsceneState.Inactive), (_finished, cs.State));
    }

    [Fact]
    public void A_looping_cutscene_starts_again_at_its_end_without_reporting_it()
    {
        var cs = Make();
        cs.isLooping = true;
        cs.Play(false);
        cs.Step(5f);
        Assert.Equal((CutsceneState.Playing, 0), (cs.State, _finished));
    }

    [Fact]
    public void Replay_applies_only_the_replayable_items_that_are_not_skippable_and_leaves_the_player_alone()
    {
        var cs = Make();
        cs.Replay();
        Assert.Equal(new[] { "look Bench 2" }, _stage.Log);
        Assert.Equal((CutsceneState.Inactive, 0f, 0, 0), (cs.State, cs.RunningTime, _started, _finished));
    }

    [Theory]
    [InlineData(new[] { "1", "12_a", "123456", "x1" }, new[] { "1", "12" })]
    [InlineData(new[] { "", "3_b_c", "45678", "9x" }, new[] { "3", "45678", "9x" })]
    [InlineData(new string[0], new string[0])]
    public void The_cast_is_the_short_entries_that_start_with_a_digit_cut_at_their_first_underscore(string[] mapActors, string[] cast)
    {
        var cs = Make(setUp: c => c.MapActors = mapActors);
        Assert.Equal(cast, cs.filterMapActors);
    }

    private sealed class Holder : ISerializeObjectField
    {
        public List<string>? Got;
        public List<string> Serialize() => new();
        public void Deserialize(IReadOnlyList<string> paths, bool clear) => Got = paths.ToList();
    }

    [Fact]
    public void Saved_references_are_handed_out_in_runs_ending_at_an_empty_entry()
    {
        var a = new Holder();
        var b = new Holder();
        Cutscene.LoadReference(new[] { "/A", "", "", "/B" }, new[] { a, b }, true);
        Assert.Equal(new[] { "/A" }, a.Got);
        Assert.Empty(b.Got!);
    }

    [Fact]
    public void An_actor_group_binds_the_scene_object_of_its_saved_path()
    {
        var room = new GameObject("Room9");
        var gnome = new GameObject("Gnome");
        gnome.transform.SetParent(room.transform, false);
        var cs = Make("""
            { "duration": 2, "groups": [ { "name": "G", "actor": "/Room9/Gnome", "tracks": [ { "items": [
                { "type": "LerpTransform", "time": 0, "duration": 1, "args": { "position": [0, 2, 0] } } ] } ] } ] }
            """);
        Assert.Equal(new[] { "/Room9/Gnome", "" }, cs.ActorIds);
        cs.LoadReference(true);
        Assert.Same(gnome, cs.Timeline.Groups[0].Actor);
        cs.Play(false);
        cs.Step(0.5f);
        Assert.Equal(1f, gnome.transform.localPosition.Y, 3);
        cs.Step(1f);
        Assert.Equal(2f, gnome.transform.localPosition.Y, 3);
    }

    [Fact]
    public void With_two_walkers_the_cutscene_halts_at_the_first_arrival_and_goes_on_after_the_last()
    {
        var cs = Make();
        cs.Play(false);
        cs.addMoving();
        cs.addMoving();
        cs.reduceMoving();
        Assert.Equal(CutsceneState.Paused, cs.State);
        cs.reduceMoving();
        Assert.Equal((CutsceneState.Playing, false), (cs.State, cs.hasPaused));
    }

    [Fact]
    public void The_test_copy_mark_is_read_from_the_name_and_appended_once()
    {
        var cs = Make();
        Assert.False(cs.isCloned);
        cs.isCloned = true;
        cs.isCloned = true;
        Assert.Equal("T_Test_Clone", cs.gameObject.name);
        cs.isCloned = false;
        Assert.True(cs.isCloned);
    }

    [Fact]
    public void In_the_test_scene_only_a_test_copy_plays()
    {
        var cs = Make();
        cs.IsInTestScene = () => true;
        cs.Play(false);
        Assert.Equal(CutsceneState.Inactive, cs.State);
        cs.isCloned = true;
        cs.Play(false);
        Assert.Equal(CutsceneState.Playing, cs.State);
    }
}
