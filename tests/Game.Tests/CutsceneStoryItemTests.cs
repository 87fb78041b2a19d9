using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;

namespace Game.Tests;

/// <summary>The walking, fading and bubble items of the story cutscenes, and the arguments the content check refuses.</summary>
public class CutsceneStoryItemTests : TableTest
{
    private sealed class Names : ICutsceneNames
    {
        public bool DialogGroup(int id) => id == 500;
        public bool Style(int id) => id == 7;
        public bool Panel(string name) => name == "UIDialog";
        public bool Role(string id) => id == "1";
        public bool Sound(string clip) => clip == "sfx_bubble";
        public bool Text(string id) => id == "story_1";
    }

    private static Cutscene Load(string items, float duration = 4f, string? ottoItems = null)
    {
        var otto = ottoItems == null ? "" : $$""", { "name": "Otto", "actor": "/Otto", "tracks": [ { "name": "T", "items": [ {{ottoItems}} ] } ] }""";
        var json = $$"""
            { "duration": {{duration}}, "groups": [ { "name": "Hero", "actor": "/Hero", "tracks": [ { "name": "T", "items": [ {{items}} ] } ] }{{otto}} ] }
            """;
        var cs = CutsceneFixture.Make(json, "T_Walk");
        return cs;
    }

    [Theory]
    // the walk's end within the span or after it: whether the cutscene waits at the span's end
    [InlineData(false, CutsceneState.Playing)]
    [InlineData(true, CutsceneState.Paused)]
    public void A_walk_longer_than_its_span_holds_the_cutscene_at_the_span_end(bool walkOutlastsSpan, CutsceneState atSpanEnd)
    {
        var hero = new GameObject("Hero");
        var ai = hero.AddComponent<AICharacterControl>();
        var cs = Load("""{ "type": "MoveToTargetAction", "time": 0, "duration": 1, "args": { "position": [2, 0, 0] } }""");
        cs.LoadReference(true);
        cs.Play(false);
        var move = cs.Timeline.Items.OfType<MoveToTargetAction>().Single();
        Assert.Equal(1, cs.movingCount);
        if (!walkOutlastsSpan) ai.StopTurning(); // arrives inside the span
        for (var i = 0; i < 12; i++) if (cs.State == CutsceneState.Playing) cs.Step(0.1f);
        Assert.Equal(atSpanEnd, cs.State);
        if (walkOutlastsSpan)
        {
            Assert.True(move.endPause);
            ai.StopTurning();
            Assert.Equal(CutsceneState.Playing, cs.State);
        }
        Assert.True(move.arrived);
    }

    [Fact]
    public void A_place_item_leaves_an_actor_without_a_character_control_where_it_stands()
    {
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(1, 0, 1);
        var cs = Load("""{ "type": "MoveToTransfromEvent", "time": 0.1, "args": { "position": [5, 0, 5] } }""");
        cs.LoadReference(true);
        cs.Play(false);
        cs.Step(0.2f);
        Assert.Equal(new Vector3(1, 0, 1), hero.transform.position);
    }

    [Fact]
    public void A_fade_from_1_to_0_over_0_3_s_is_half_way_at_0_15_s_and_exactly_0_at_the_end_on_the_children_too()
    {
        var hero = new GameObject("Hero");
        var sr = hero.AddComponent<SpriteRenderer>();
        var child = new GameObject("Hat");
        child.transform.SetParent(hero.transform, false);
        var childSr = child.AddComponent<SpriteRenderer>();
        var cs = Load("""{ "type": "FadeTransparent", "time": 0, "duration": 0.3, "args": { "From": 1, "To": 0 } }""");
        cs.LoadReference(true);
        cs.Play(false);
        cs.SetRunningTime(0f);
        cs.Step(0.15f);
        Assert.Equal(0.5f, sr.color.a, 3);
        Assert.Equal(0.5f, childSr.color.a, 3);
        cs.Step(0.2f);
        Assert.Equal(0f, sr.color.a);
        Assert.Equal(0f, childSr.color.a);
    }

    [Fact]
    public void A_bubble_with_three_texts_never_shows_its_single_text_and_keeps_its_actor_unless_cleared()
    {
        BubbleEvent.Random = new System.Random(7);
        try
        {
            var b = new BubbleEvent("", null, "single", new List<string> { "a", "b", "c" });
            for (var i = 0; i < 50; i++) Assert.NotEqual("single", b.PickText());
            Assert.Equal(new[] { "null" }, b.Serialize());
            var one = new GameObject("One");
            var two = new GameObject("Two");
            b.Deserialize(new[] { "/One" }, false);
            Assert.Equal("/One", b.Serialize().Single());
            b.Deserialize(new[] { "/Two" }, false);
            Assert.Same(one.transform, b.Actor);
            b.Deserialize(new[] { "/Two" }, true);
            Assert.Same(two.transform, b.Actor);
        }
        finally { BubbleEvent.Random = System.Random.Shared; }
    }

    [Fact]
    public void Two_walkers_halt_the_cutscene_at_the_first_arrival_and_it_goes_on_at_the_last()
    {
        var hero = new GameObject("Hero").AddComponent<AICharacterControl>();
        var otto = new GameObject("Otto").AddComponent<AICharacterControl>();
        const string walk = """{ "type": "MoveToTargetAction", "time": 0, "duration": 3, "args": { "position": [2, 0, 0] } }""";
        var cs = Load(walk, 4f, walk);
        cs.LoadReference(true);
        cs.Play(false);
        Assert.Equal(2, cs.movingCount);
        hero.StopTurning();
        Assert.Equal(CutsceneState.Paused, cs.State);
        otto.StopTurning();
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(0, cs.pauseCount);
    }

    [Fact]
    public void A_destination_walk_passed_over_by_a_jump_places_the_character_and_lets_the_cutscene_go_on()
    {
        var hero = new GameObject("Hero");
        hero.AddComponent<MapAgent>();
        var cs = Load("""{ "type": "SetDestinationEvent", "time": 0.5, "args": { "position": [3, 0, 1], "rotation": [0, 90, 0], "willPause": true } }""");
        cs.LoadReference(true);
        cs.Play(false);
        cs.Step(0.6f);
        Assert.Equal(CutsceneState.Paused, cs.State);
        cs.SetRunningTime(2f);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(new Vector3(3, 0, 1), hero.transform.position);
    }

    [Theory]
    // the line that tells of it is written with the debug flag on and off
    [InlineData(true)]
    [InlineData(false)]
    public void A_holding_walk_that_finds_no_way_puts_the_character_at_its_target_and_never_holds_the_cutscene(bool debugFlag)
    {
        DebugFlag(debugFlag);
        // the target stands beyond a wall across the whole floor
        CharacterRig.Floor(10f, (0, 1, 10, 0.5f));
        var hero = CharacterRig.Character(new Vector3(0, 0, -3)).gameObject;
        hero.name = "Hero";
        hero.AddComponent<MapAgent>();
        var cs = Load("""{ "type": "SetDestinationEvent", "time": 0.5, "args": { "position": [2, 0, 3], "rotation": [0, 90, 0], "willPause": true } }""");
        cs.LoadReference(true);
        cs.Play(false);
        cs.Step(0.6f);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(0, cs.pauseCount);
        Assert.Equal(new Vector3(2, 0, 3), hero.transform.position);
        Assert.Contains(Errors, e => e.Contains("SetDestinationEvent: Hero finds no way to", StringComparison.Ordinal));
    }

    [Theory]
    // where the character's own walk to a living point heads when the story sends it elsewhere: away from the story's
    // target, or past it
    [InlineData(-3f, -3f)]
    [InlineData(3f, 1f)]
    public void A_holding_walk_takes_over_a_character_already_walking_and_arrives_at_its_target(float ownX, float ownZ)
    {
        CharacterRig.Floor(10f);
        var control = CharacterRig.Character(new Vector3(0, 0, -3));
        var hero = control.gameObject;
        hero.name = "Hero";
        hero.AddComponent<MapAgent>();
        control.SetTarget(new Vector3(ownX, 0, ownZ));
        Host.Seconds(0.3f);
        var cs = Load("""{ "type": "SetDestinationEvent", "time": 0.1, "args": { "position": [1, 0, -1], "rotation": [0, 90, 0], "willPause": true } }""", duration: 30f);
        cs.LoadReference(true);
        cs.Play(false);
        var walk = cs.Timeline.Items.OfType<SetDestinationEvent>().Single();
        Host.Seconds(5f);
        Assert.True(walk.arrived);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.DoesNotContain(Errors, e => e.Contains("has not arrived", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(new Vector3(1, 0, -1), hero.transform.position) < 1e-3f);
        // the character's own walk is over: nothing walks it on afterwards
        Host.Seconds(2f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, -1), hero.transform.position) < 1e-3f);
    }

    [Theory]
    // the line that tells of it is written with the debug flag on and off
    [InlineData(true)]
    [InlineData(false)]
    public void A_holding_walk_whose_character_never_arrives_lets_the_cutscene_go_on_after_its_longest_hold(bool debugFlag)
    {
        DebugFlag(debugFlag);
        var hero = new GameObject("Hero");
        hero.AddComponent<MapAgent>();
        var cs = Load("""{ "type": "SetDestinationEvent", "time": 0.5, "args": { "position": [3, 0, 1], "rotation": [0, 90, 0], "willPause": true } }""");
        cs.LoadReference(true);
        cs.Play(false);
        Host.Seconds(1f);
        Assert.Equal(CutsceneState.Paused, cs.State);
        Host.Seconds(SetDestinationEvent.MaxHoldSeconds - 2f);
        Assert.Equal(CutsceneState.Paused, cs.State);
        Host.Seconds(2f);
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(new Vector3(3, 0, 1), hero.transform.position);
        Assert.Contains(Errors, e => e.Contains("SetDestinationEvent: Hero has not arrived at", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bounded_destination_walk_stands_at_its_target_at_the_span_end_and_never_pauses()
    {
        var hero = new GameObject("Hero");
        hero.AddComponent<MapAgent>();
        var cs = Load("""{ "type": "SetDestinationAction", "time": 0, "duration": 1, "args": { "position": [3, 0, 1] } }""");
        cs.LoadReference(true);
        cs.Play(false);
        for (var i = 0; i < 12; i++)
        {
            cs.Step(0.1f);
            Assert.Equal(CutsceneState.Playing, cs.State);
        }
        Assert.Equal(new Vector3(3, 0, 1), hero.transform.position);
    }

    [Fact]
    public void A_fade_runs_on_the_fadeable_look_and_logs_a_renderer_without_a_tint_colour()
    {
        var hero = new GameObject("Hero");
        var sr = hero.AddComponent<SpriteRenderer>();
        sr.material = new Material(Shader.Find(SwitchShader.NormalShader)!);
        var sw = hero.AddComponent<SwitchShader>();
        sw.shaderA = Shader.Find(SwitchShader.NormalShader);
        sw.shaderB = Shader.Find(SwitchShader.FadeableShader);
        sw.renderer = sr;
        var dust = new GameObject("Dust");
        dust.transform.SetParent(hero.transform, false);
        dust.AddComponent<ParticleSystem>().material = new Material(Shader.Find(FadeTransparent.NoColorShader)!);
        var cs = Load("""{ "type": "FadeTransparent", "time": 0, "duration": 0.3, "args": { "From": 1, "To": 0 } }""");
        cs.LoadReference(true);
        cs.Play(false);
        Assert.Equal(SwitchShader.FadeableShader, sr.material.shader.name);
        cs.Step(0.4f);
        Assert.Equal(SwitchShader.NormalShader, sr.material.shader.name);
        Assert.Contains(Infos, l => l.Contains("Cutscene[T_Walk]/Hero/Dust FadeTransparent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skeleton_clip_on_a_skeleton_without_state_logs_the_cutscene()
    {
        var hero = new GameObject("Hero");
        hero.AddComponent<SkeletonAnimation>();
        var cs = Load("""{ "type": "SkeletonAnimationPlayEvent", "time": 0.1, "args": { "animName": "Idle", "loop": true } }""");
        cs.LoadReference(true);
        cs.Play(false);
        cs.Step(0.2f);
        Assert.Contains(Errors, l => l.Contains("skeleton 1 state is null , T_Walk", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("DialogEvent", "\"DialogId\": \"x\"", "DialogId")]
    [InlineData("DialogEvent", "\"DialogId\": 501", "DialogId")]
    [InlineData("SetSkinEvent", "\"SkinId\": 8", "SkinId")]
    [InlineData("ShowUIEvent", "\"UIName\": \"../Secret\"", "UIName")]
    [InlineData("ShowUIEvent", "\"UIName\": \"UIUnknown\"", "UIName")]
    [InlineData("ResetModelEvent", "\"actorId\": \"9\"", "actorId")]
    [InlineData("PlaySoundAtPointAudioEvent", "\"Clip\": \"sfx_none\"", "Clip")]
    [InlineData("InterludeEvent", "\"content\": \"story_9\"", "content")]
    [InlineData("BlackScreenEvent", "\"fadeTime\": -1", "fadeTime")]
    [InlineData("BubbleEvent", "\"ContextRange\": \"one\"", "ContextRange")]
    public void The_content_check_refuses_an_argument_that_does_not_parse_or_names_nothing(string type, string args, string arg)
    {
        var duration = type == "InterludeEvent" ? ", \"duration\": 1" : "";
        var json = $$"""
            { "duration": 4, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
              { "type": "{{type}}", "time": 0{{duration}}, "args": { {{args}} } } ] } ] } ] }
            """;
        var errors = new List<string>();
        Assert.Null(CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(NoCutsceneStage.Instance, new Names()), errors));
        var e = Assert.Single(errors);
        Assert.Contains("(" + type + ")", e);
        Assert.Contains("\"" + arg + "\"", e);
    }
}
