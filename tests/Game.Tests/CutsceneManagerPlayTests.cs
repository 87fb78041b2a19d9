using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using EventUtil;

namespace Game.Tests;

/// <summary>Playing cutscenes by name: main ones stop the others, are announced, and chain their link cutscene.</summary>
public class CutsceneManagerPlayTests : GameTest
{
    private sealed class Stage : ICutsceneStage
    {
        public readonly List<string> Log = new();
        public void MoveCamera(Vector3? target, float? size, float seconds) { }
        public void SetLook(string objId, int index) => Log.Add($"look {objId} {index}");
        public void Sparkle(string? objId, Vector3 offset, int count) => Log.Add("sparkle");
        public Sprite? LoadSprite(string path) => null;
        public void SetProp(string name, string? look, Vector3 position) => Log.Add($"prop {name} {look}");
    }

    private readonly Stage _stage = new();
    private readonly List<string> _log = new();
    private readonly Dictionary<string, string> _links = new();

    public CutsceneManagerPlayTests()
    {
        CutsceneManager.Stage = _stage;
        CutsceneManager.Loader = Load;
        CutsceneManager.PathOf = n => "Cutscenes/0/" + n;
        CutsceneManager.Recycler = cs => _log.Add("recycle " + cs.gameObject.name);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneStart, OnStart);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnEnd);
    }

    public override void Dispose()
    {
        EventDispatcher.RemoveEventListener<string>(EventKey.CutsceneStart, OnStart);
        EventDispatcher.RemoveEventListener<string>(EventKey.CutsceneEnd, OnEnd);
        base.Dispose();
    }

    private void OnStart(string n) => _log.Add("CutsceneStart " + n);
    private void OnEnd(string n) => _log.Add("CutsceneEnd " + n);

    private Cutscene? Load(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        _log.Add("load " + name);
        if (name.Contains("Missing", StringComparison.Ordinal)) return null;
        var link = _links.TryGetValue(name, out var l) ? l : "";
        var json = $$"""
            { "duration": 1, "LinkCutscene": "{{link}}", "groups": [ { "tracks": [ { "items": [
                { "type": "LookChange", "time": 0.5, "replayable": true, "args": { "object": "{{name}}", "index": 1 } },
                { "type": "Sparkle", "time": 0.6 } ] } ] } ] }
            """;
        var errors = new List<string>();
        var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(_stage), errors);
        Assert.True(asset != null, string.Join("; ", errors));
        var cs = new GameObject(name).AddComponent<Cutscene>();
        cs.IsInTestScene = () => false;
        cs.Load(asset!);
        return cs;
    }

    private static void RunOut(Cutscene cs)
    {
        for (var i = 0; i < 20 && cs.State == CutsceneState.Playing; i++) cs.Step(0.1f);
    }

    [Fact]
    public void A_main_cutscene_stops_the_others_first_without_an_event_for_them_and_is_in_main_until_it_ends()
    {
        var p1 = CutsceneManager.Play("P_1")!;
        var ta = CutsceneManager.Play("T_a")!;
        Assert.Equal(new[] { "load P_1", "recycle P_1", "load T_a", "CutsceneStart T_a" }, _log);
        Assert.Equal(CutsceneState.Inactive, p1.State);
        Assert.True(CutsceneManager.isInMain);
        Assert.Equal("T_a", CutsceneManager.MainCutsene);
        Assert.False(CutsceneManager.IsPlaying("P_1"));
        RunOut(ta);
        Assert.False(CutsceneManager.isInMain);
        Assert.False(CutsceneManager.IsPlaying("T_a"));
        Assert.Equal("CutsceneEnd T_a", _log[^2]);
        Assert.Equal(new[] { "look T_a 1", "sparkle" }, _stage.Log);
    }

    [Fact]
    public void A_main_cutscene_after_another_ends_the_first_before_it_starts()
    {
        CutsceneManager.Play("T_a");
        CutsceneManager.Play("T_b");
        Assert.Equal(new[] { "load T_a", "CutsceneStart T_a", "CutsceneEnd T_a", "recycle T_a", "load T_b", "CutsceneStart T_b" }, _log);
        Assert.True(CutsceneManager.isInMain);
    }

    [Fact]
    public void A_main_cutscene_ending_on_its_own_is_announced_before_its_link_cutscene_loads()
    {
        _links["T_a"] = "T_c";
        _links["P_1"] = "T_c";
        RunOut(CutsceneManager.Play("P_1")!);
        Assert.DoesNotContain("load T_c", _log);
        _log.Clear();
        RunOut(CutsceneManager.Play("T_a")!);
        Assert.Equal(new[] { "load T_a", "CutsceneStart T_a", "CutsceneEnd T_a", "recycle T_a", "load T_c", "CutsceneStart T_c" }, _log);
        Assert.True(CutsceneManager.IsPlaying("T_c"));
    }

    [Fact]
    public void A_missing_asset_plays_nothing_and_leaves_no_main_mark_behind()
    {
        Assert.Null(CutsceneManager.Play("T_Missing"));
        Assert.False(CutsceneManager.isInMain);
        Assert.Empty(CutsceneManager.PlayingCutscenes);
        Assert.Null(CutsceneManager.Play(""));
    }

    [Fact]
    public void Replay_applies_only_the_replayable_items_and_touches_neither_the_set_nor_the_events()
    {
        CutsceneManager.Replay("T_a");
        CutsceneManager.Replay("Missing_1");
        Assert.Equal(new[] { "look T_a 1" }, _stage.Log);
        Assert.Equal(new[] { "load T_a", "recycle T_a", "load Missing_1" }, _log);
        Assert.False(CutsceneManager.isInMain);
        Assert.Empty(CutsceneManager.PlayingCutscenes);
    }

    [Fact]
    public void Stop_all_stops_every_cutscene_last_first_and_empties_the_set()
    {
        CutsceneManager.Play("P_1");
        CutsceneManager.Play("P_2");
        _log.Clear();
        CutsceneManager.StopAll();
        Assert.Equal(new[] { "recycle P_2", "recycle P_1" }, _log);
        Assert.Empty(CutsceneManager.PlayingCutscenes);
    }

    [Fact]
    public void Playing_a_name_that_still_plays_ends_it_and_starts_a_fresh_copy_in_the_set()
    {
        var first = CutsceneManager.Play("P_1")!;
        var second = CutsceneManager.Play("P_1")!;
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "load P_1", "recycle P_1", "load P_1" }, _log);
        Assert.Same(second, CutsceneManager.PlayingCutscenes["P_1"]);
        Assert.Equal(CutsceneState.Inactive, first.State);
        RunOut(second);
        Assert.False(CutsceneManager.IsPlaying("P_1"));
        Assert.Equal("recycle P_1", _log[^1]);
    }

    [Fact]
    public void Stop_all_ends_a_main_cutscene_with_its_event_but_starts_no_link_cutscene_and_skips_names_already_gone()
    {
        _links["T_a"] = "T_c";
        CutsceneManager.Play("T_a");
        CutsceneManager.Play("P_1");
        _log.Clear();
        CutsceneManager.StopAll();
        Assert.Equal(new[] { "recycle P_1", "CutsceneEnd T_a", "recycle T_a" }, _log);
        Assert.Empty(CutsceneManager.PlayingCutscenes);
        Assert.False(CutsceneManager.isInMain);
        Assert.Null(CutsceneManager.MainCutsene);

        // a main cutscene that takes over ends the one playing without its link either
        CutsceneManager.Play("T_a");
        _log.Clear();
        CutsceneManager.Play("T_b");
        Assert.DoesNotContain("load T_c", _log);
        Assert.True(CutsceneManager.isInMain);
        Assert.Equal(new[] { "T_b" }, CutsceneManager.PlayingCutscenes.Keys);
    }
}
