/*
 * Covers how characters enter the map by id, how they are hidden, shown and recast around
 * cutscenes, and how their model is exchanged. Root owns the loaded characters in its actors
 * dictionary, keyed by role id, and ActorMap carries the main-cutscene flag and a log of calls. A
 * test loads characters first, then starts or prepares cutscenes and inspects state, visibility
 * and position. Load failures are judged by the collected Errors, so an unexpected message fails a
 * test as surely as a wrong state.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Timeline;

namespace Game.Tests;

/// <summary>Loading the map's characters by role id, and casting them into cutscenes.</summary>
public class ActorLoadingAndCastingTests : MapCharacterTest
{
    public ActorLoadingAndCastingTests() => DebugFlag(false);

    /// <summary>
    /// Id "1_a" is registered as "1", the part before the underscore. Rows 3 and 4 separate two
    /// failures: an asset that does not load, and one that loads without the actor component.
    /// Character 6 is kept although it never leaves None, while 7 is dropped because its point is
    /// damaged.
    /// </summary>
    [Theory]
    [InlineData("1_a", "1", "ReadyIdle", null)]
    [InlineData("a/b", null, null, null)]
    [InlineData("9", null, null, "[E]> can not find tableRole , actorId : 9")]
    [InlineData("3", null, null, "[E]> load map actor null ！！  path：Actors/Ghosts/Ghost/Ghost")]
    [InlineData("4", null, null, "[E]> GetComponent actor null ！！  path：Actors/Props/Prop/Prop")]
    [InlineData("6", "6", "None", null)]
    [InlineData("7", null, null, "[E]> Table/MapPoint E: its PointPos needs 3 numbers (x, y, z), not \"0,0\"; the point is left out")]
    public void A_character_loads_by_its_role_id_or_is_left_out_with_one_error(string id, string? registered, string? state, string? error)
    {
        Root.LoadActor(id, false);
        if (registered == null) Assert.Empty(Root.actors);
        else
        {
            var a = Assert.Single(Root.actors).Value;
            Assert.Equal(registered, Assert.Single(Root.actors).Key);
            Assert.Equal(registered, a.actorId);
            Assert.Equal(registered, a.gameObject.name);
            Assert.Same(Root.actorParent, a.transform.parent);
            Assert.Equal(state, a.state.ToString());
        }
        if (error == null) Assert.Empty(Errors);
        else Assert.Equal(new[] { error }, Errors);
        // An id that is silently refused must be refused early, before any actor asset is
        // requested from the loader.
        if (id == "a/b") Assert.DoesNotContain(Loader.Log, l => l.StartsWith("load Actors", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_point_is_left_out_and_the_character_stands_at_its_good_one()
    {
        // Repeated because a single load could land on the good point even if the damaged one were
        // still a candidate.
        for (var i = 0; i < 8; i++)
        {
            Root.LoadActor("8", false);
            Assert.Equal(new Vector3(0, 0, -2), Actor("8").transform.position);
            // Right after loading there may be no target yet, which is accepted; if there is one
            // it has to be G.
            Assert.Equal("G", Actor("8").targetPoint?.Id ?? "G");
            // wandering never picks the damaged point
            Actor("8").SetState(EState.Idle);
            Assert.Equal("G", Actor("8").targetPoint!.Id);
            Root.UnLoadActor("8");
        }
        // Eight loads give one message about F, so a damaged point is reported once and not on
        // every load.
        Assert.Single(Errors, e => e.Contains("Table/MapPoint F"));
    }

    [Fact]
    public void A_new_character_stands_at_a_living_point_facing_it()
    {
        Root.LoadActor("2", false);
        var a = Actor("2");
        Assert.Equal(new Vector3(2, 0, 0), a.transform.position);
        Assert.Equal("Otto", a.modelName);
        // The character has been placed but not sent walking, and its agent is still disabled at
        // this stage.
        Assert.False(a.actorControl!.agent!.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_walker_is_not_restarted_and_shows_only_when_asked(bool show)
    {
        Root.LoadActor("1", false);
        var a = Actor("1");
        a.SetState(EState.Idle);
        // Remembered so the second load can be shown to keep the walk's goal instead of choosing
        // another point.
        var target = a.targetPoint;
        // hidden under a main cutscene, as the map hides it
        ActorMap.IsInMain = true;
        a.gameObject.SetActive(false);
        // Loading an id that is already present returns to the same object: state and target stay,
        // and the flag alone decides whether it becomes visible.
        Root.LoadActor("1", show);
        Assert.Same(a, Actor("1"));
        Assert.Equal(EState.Walk, a.state);
        Assert.Same(target, a.targetPoint);
        Assert.Equal(show, a.gameObject.activeSelf);
    }

    [Fact]
    public void A_main_cutscene_hides_the_uncast_pausing_their_cutscenes_and_only_loading_the_living_shows_them_again()
    {
        Root.LoadActor("1", false);
        Root.LoadActor("2", false);
        var point = Scene("R_point", "2");
        point.Play(false);
        // Character 2 is put into an ordinary cutscene first, so that hiding it later has
        // something to pause.
        Root.StartCutscene(point, false);
        Assert.Equal(EState.Talk, Actor("2").state);
        var main = Scene("T_main", "1");
        // Only character 1 is cast. Character 2 is hidden, and its cutscene is paused exactly
        // once, which matters because pauses are counted.
        Root.StartCutscene(main, true);
        Assert.False(Actor("2").gameObject.activeSelf);
        Assert.Equal(CutsceneState.Paused, point.state);
        Assert.Equal(1, point.pauseCount);
        Assert.True(Actor("1").gameObject.activeSelf);
        Assert.Equal(EState.Talk, Actor("1").state);
        Assert.Same(main, Actor("1").cutscene);
        // Ending the main cutscene frees its own cast but does not bring back the others;
        // character 2 is still hidden afterwards.
        Root.EndCutscene(main, true);
        Assert.Equal(EState.ReadyIdle, Actor("1").state);
        Assert.False(Actor("2").gameObject.activeSelf);
        // This call shows character 2 and, with it, resumes the cutscene that was paused by the
        // hiding.
        MapActors.CheckLoadActor(Root, true);
        Assert.True(Actor("2").gameObject.activeSelf);
        Assert.Equal(CutsceneState.Playing, point.state);
    }

    [Fact]
    public void Hiding_the_characters_touches_only_those_in_a_cutscene()
    {
        Root.LoadActor("1", false);
        Root.LoadActor("2", false);
        // Character 2 is now in a cutscene and 1 is not, so the same call has to hide one and
        // leave the other visible.
        Actor("2").CutsceneStart(Scene("R_point", "2"));
        Root.SetActorsActive(false);
        Assert.True(Actor("1").gameObject.activeSelf);
        Assert.False(Actor("2").gameObject.activeSelf);
        Root.SetActorsActive(true);
        Assert.True(Actor("2").gameObject.activeSelf);
    }

    [Fact]
    public void A_model_change_inside_a_cutscene_keeps_place_pose_and_cutscene()
    {
        Root.LoadActor("2", false);
        var old = Actor("2");
        var cs = Scene("T_main", "2");
        Root.StartCutscene(cs, true);
        // A position away from the character's map point, (2, 0, 0), so a new model placed there
        // as if freshly loaded would be noticed.
        old.transform.position = new Vector3(0.5f, 0, -1f);
        old.transform.eulerAngles = new Vector3(0, 90, 0);
        old.animator!.Play("Wave", 1, 0f);
        // Advances the animation so that Wave is really the current state of layer 1 before the
        // model is exchanged.
        old.animator.Update(0.1f);
        Root.ChangeModel("2", "Emma");
        var now = Actor("2");
        Assert.NotSame(old, now);
        Assert.Equal("Emma", now.modelName);
        Assert.Same(cs, now.cutscene);
        Assert.Equal(EState.Talk, now.state);
        Assert.Equal(new Vector3(0.5f, 0, -1f), now.transform.position);
        Assert.Equal(90f, now.transform.eulerAngles.Y, 2);
        // A step of zero seconds lets the new animator apply its state without moving the
        // animation on, so it can be read.
        now.animator!.Update(0f);
        Assert.True(now.animator!.GetCurrentAnimatorStateInfo(1).IsName("Wave"));
        // The old model is recycled after the exchange, so callers must fetch the character again
        // instead of keeping the old reference.
        Assert.Contains("recycle 2", ActorMap.Log);
        // a change out of the cutscene leaves the character waiting to wander
        Root.ChangeModelAndSetReadyState("2", "Otto");
        Assert.Equal(EState.ReadyIdle, Actor("2").state);
        Assert.Null(Actor("2").cutscene);
    }

    [Fact]
    public void A_model_that_does_not_load_keeps_the_old_one()
    {
        Root.LoadActor("2", false);
        var old = Actor("2");
        Root.ChangeModel("2", "Ghost");
        // The new model has to be loaded before the old one is given up; otherwise a failed load
        // would leave the id without a character.
        Assert.Same(old, Actor("2"));
        Assert.Equal(new[] { "[E]> load map actor null ！！  path：Actors/Ghosts/Ghost/Ghost" }, Errors);
    }

    [Fact]
    public void An_actor_group_reaches_a_character_that_the_cast_preparation_loaded()
    {
        var json = """
            { "duration": 2, "groups": [ { "name": "Otto", "actor": "/MapRoot/Actors/2", "tracks": [ { "name": "a", "items": [
                { "type": "AnimatorCrossFade", "time": 0.5, "args": { "state": "Wave", "layer": 1 } } ] } ] } ] }
            """;
        var errors = new List<string>();
        var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(NoCutsceneStage.Instance), errors)!;
        Assert.Empty(errors);
        var cs = new GameObject("T_cast").AddComponent<Cutscene>();
        cs.Load(asset);
        // The id comes from the last part of the group's actor path: "/MapRoot/Actors/2" gives
        // "2".
        Assert.Equal(new[] { "2" }, cs.filterMapActors);
        Assert.False(Root.actors.ContainsKey("2"));
        Root.prepareCast(cs, true);
        // References are resolved after the cast is prepared, because character 2 does not exist
        // on the map until prepareCast has loaded it.
        cs.LoadReference(true);
        Assert.Same(Actor("2").gameObject, cs.Timeline.Groups.Single().Actor);
        // a cutscene that is not main loads nobody
        Root.UnLoadActor("2");
        Root.prepareCast(cs, false);
        Assert.False(Root.actors.ContainsKey("2"));
    }

    [Fact]
    public void Operations_on_a_character_not_loaded_do_nothing()
    {
        Root.UnLoadActor("1");
        Root.PlayActorAnim("1", "Wave", 0.1f, 1);
        Assert.Null(Root.GetActorHead("1"));
        Assert.Empty(Errors);
    }
}
