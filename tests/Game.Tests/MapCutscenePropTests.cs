/*
 * Drives MapCutsceneStage.SetProp on a bare map root and checks the node it keeps for a name. The
 * constructor puts the root into MapManager.viewRoot before a test runs, as SetProp is given no
 * root and its nodes are looked for under this one. The second test works on the JSON side, where
 * a prop item with an unusable name makes the whole cutscene fail to load.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Timeline;

namespace Game.Tests;

/// <summary>The props cutscenes put up on the home map: one node per name under the map's "Active" node.</summary>
public class MapCutscenePropTests : GameTest
{
    private readonly MapViewRoot _root;

    public MapCutscenePropTests()
    {
        _root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        MapManager.viewRoot = _root;
    }

    /// <summary>
    /// Find reads the slash as a step down, so this gives null if either the parent node or the
    /// prop is absent.
    /// </summary>
    private Transform? Prop(string name) => _root.transform.Find(MapCutsceneStage.PropParent + "/" + name);

    [Fact]
    public void A_prop_stands_once_per_name_a_new_look_replaces_it_and_without_a_look_it_goes()
    {
        var stage = MapCutsceneStage.Instance;
        stage.SetProp("Prop_1", "Maps/MapRoot/Prop_Scaffold", new Vector3(1, 0, 2));
        var first = Prop("Prop_1")!;
        Assert.Equal(new Vector3(1, 0, 2), first.localPosition);
        Assert.Equal("Maps/MapRoot/Prop_Scaffold", first.GetComponent<MapLookSlot>()!.LookPath);

        // a replay of the same prop keeps the node and moves it
        stage.SetProp("Prop_1", "Maps/MapRoot/Prop_Scaffold", new Vector3(3, 0, 2));
        Assert.Same(first, Prop("Prop_1"));
        Assert.Equal(new Vector3(3, 0, 2), first.localPosition);

        stage.SetProp("Prop_1", "Maps/MapRoot/RoomOld_Boxes", Vector3.Zero);
        var second = Prop("Prop_1")!;
        // A changed look means a new node under the old name, so a reference held from before is
        // no longer the prop.
        Assert.NotSame(first, second);
        Assert.Equal("Maps/MapRoot/RoomOld_Boxes", second.GetComponent<MapLookSlot>()!.LookPath);

        stage.SetProp("Prop_1", null, Vector3.Zero);
        Assert.Null(Prop("Prop_1"));
        // Removing a prop that was never set must neither throw nor leave a node.
        stage.SetProp("Prop_2", null, Vector3.Zero);
        Assert.Null(Prop("Prop_2"));
    }

    /// <summary>
    /// A slash in a name would be read as a path by a lookup like Prop above; an empty or absent
    /// name is refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Site/1", "look": "Maps/MapRoot/Prop_Scaffold" }""")]
    [InlineData("""{ "name": "", "look": "Maps/MapRoot/Prop_Scaffold" }""")]
    [InlineData("""{ "look": "Maps/MapRoot/Prop_Scaffold" }""")]
    public void A_prop_item_needs_a_name_that_is_no_path(string args)
    {
        var json = $$"""{ "duration": 1, "groups": [ { "tracks": [ { "items": [ { "type": "Prop", "time": 0, "args": {{args}} } ] } ] } ] }""";
        var errors = new List<string>();
        Assert.Null(CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(NoCutsceneStage.Instance), errors));
        Assert.NotEmpty(errors);
    }
}
