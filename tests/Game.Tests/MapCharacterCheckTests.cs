/*
 * Runs MapCharacterCheck over a small map held in strings, damages one thing at a time and expects
 * the report to begin with the matching line. The constructor writes good tables and boots them; a
 * damage case then swaps a descriptor or adds rows, calls Points to boot again, and lets Check run
 * with delegates that read the test's own collections. The last two tests skip that map and hand a
 * skeleton and a controller straight to MapActorTemplate.Problem.
 */
using Engine.Animation;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of the map's characters: damaged points, rooms and models, and points off the walkable grid, one line each.</summary>
public class MapCharacterCheckTests : TableTest
{
    /// <summary>
    /// A rectangle is x, z, width, depth, so this ground covers x -2 to 2 and z 2 to 4, just beyond
    /// the room's floor. The new modifier hides an inherited member called Root.
    /// </summary>
    private new const string Root = """
        { "builder": "MapRoot", "settings": { "navMesh": { "agentRadius": 0.2 }, "walkable": [[-2, 2, 4, 2]] } }
        """;

    /// <summary>
    /// The floor spans x -2 to 2 and z -2 to 2, with Bench blocking its middle; point P at (1, 0,
    /// -1.5) stands clear of both the bench and the edge.
    /// </summary>
    private const string Room = """
        { "builder": "MapRoom", "settings": { "RoomId": "Room1", "position": [0, 0, 0], "floor": [-2, -2, 4, 4], "objects": [
            { "id": "Bench", "position": [0, 0, 0], "footprint": [1, 1], "looks": [0] } ] } }
        """;

    private readonly Dictionary<string, string> _descriptors = new()
    {
        [MapConst.MapRootAsset] = Root,
        [MapConst.RoomPath("Room1")] = Room,
    };

    private readonly HashSet<string> _assets = new() { "Cutscenes/R/R_Sit", MapConst.getActorPath("Emma") };

    public MapCharacterCheckTests()
    {
        Write("MapRoom", """[{"Id": "Room1", "IsOpen": true}]""");
        Write("Task", """[{"Id": 1, "Type": 1, "Chapter": 0}]""");
        Write("Role", """[{"Id": "1", "RoldId": "1", "ModelId": "Emma", "RoleTask": ""}]""");
        Points("""{"Id": "P", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "R_Sit", "PointPos": "1,0,-1.5", "PointDirect": "0,180,0"}""");
    }

    /// <summary>
    /// Replaces the whole MapPoint table, so a caller passes P again to keep it, and ends with
    /// Boot; changes to other tables are written before this call.
    /// </summary>
    private void Points(params string[] rows)
    {
        Write("MapPoint", "[" + string.Join(",", rows) + "]");
        Boot();
    }

    /// <summary>
    /// The three delegates load an asset, tell whether one exists and destroy what was loaded. A
    /// path that is neither a descriptor nor Emma's model loads as null, which is how Ghost fails.
    /// </summary>
    private List<string> Check()
    {
        MapTemplates.RegisterAll();
        return MapCharacterCheck.Run(path =>
        {
            if (_descriptors.TryGetValue(path, out var json))
            {
                var t = TemplateRegistry.GetTemplate(path, json);
                return t == null ? null : EngineObject.Instantiate(t);
            }
            return path == MapConst.getActorPath("Emma") ? MapCharacterTest.Model("Emma") : null;
        }, p => _assets.Contains(p) || _descriptors.ContainsKey(p), go => EngineObject.DestroyImmediate(go));
    }

    [Fact]
    public void The_fixture_passes()
    {
        Assert.Empty(Check());
    }

    [Theory]
    [InlineData("point", "Table/MapPoint Q: its PointPos needs 3 numbers (x, y, z), not \"1,0\"")]
    [InlineData("facing", "Table/MapPoint Q: its PointDirect needs 3 numbers (Euler angles), not \"0,180\"")]
    [InlineData("cutscene", "Table/MapPoint Q: its cutscene R_Missing has no asset (Cutscenes/R/R_Missing)")]
    [InlineData("in the footprint", "Table/MapPoint Q: its place (0, 0, 0) is off the walkable grid")]
    [InlineData("beyond the floor", "Table/MapPoint Q: its place (5, 0, 5) is off the walkable grid")]
    [InlineData("model", "Actors/Ghosts/Ghost/Ghost: the map character Ghost does not load")]
    [InlineData("floor", "Maps/Room1/Room1: the floor needs 4 numbers (x, z, width, depth); it is left out of the walkable grid")]
    [InlineData("footprint", "Maps/Room1/Room1: the footprint of Bench needs 2 numbers (width, depth) of 0 or more; it is left out of the walkable grid")]
    [InlineData("ground", "Maps/MapRoot/MapRoot: a walkable ground rectangle needs a width and a depth above 0; it is left out of the walkable grid")]
    public void Each_damage_fails_the_check_with_one_line(string damage, string line)
    {
        // With its defaults this gives a sound point at (1, 0, 1), on the floor and off the bench,
        // so a case that changes one argument has one fault to report.
        string Point(string pos = "1,0,1", string dir = "0,90,0", string cut = "R_Sit", string actor = "1")
            => $$"""{"Id": "Q", "ActorId": "{{actor}}", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "{{cut}}", "PointPos": "{{pos}}", "PointDirect": "{{dir}}"}""";
        var p = damage switch
        {
            "point" => Point(pos: "1,0"),
            "facing" => Point(dir: "0,180"),
            "cutscene" => Point(cut: "R_Missing"),
            "in the footprint" => Point(pos: "0,0,0"),
            "beyond the floor" => Point(pos: "5,0,5"),
            "model" => Point(actor: "7"),
            _ => Point(),
        };
        if (damage == "model") Write("Role", """[{"Id": "1", "RoldId": "1", "ModelId": "Emma", "RoleTask": ""}, {"Id": "7", "RoldId": "7", "ModelId": "Ghost", "RoleTask": ""}]""");
        // Three numbers instead of four drop the floor. What remains is the ground at z 2 to 4, so
        // P at z -1.5 and Q at z 1 both fall off the grid and add lines after the first.
        if (damage == "floor") _descriptors[MapConst.RoomPath("Room1")] = Room.Replace("[-2, -2, 4, 4]", "[-2, -2, 4]");
        if (damage == "footprint") _descriptors[MapConst.RoomPath("Room1")] = Room.Replace("[1, 1]", "[1, -1]");
        if (damage == "ground") _descriptors[MapConst.MapRootAsset] = Root.Replace("[-2, 2, 4, 2]", "[-2, 2, 0, 2]");
        Points("""{"Id": "P", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "R_Sit", "PointPos": "1,0,-1.5", "PointDirect": "0,180,0"}""", p);
        var result = Check();
        Assert.Equal(line, result[0]);
        // without its floor the room's points are off the grid as well
        if (damage == "floor") Assert.All(result.Skip(1), l => Assert.EndsWith("is off the walkable grid", l));
        else Assert.Single(result);
    }

    private static string Skeleton(IEnumerable<string> clips)
        => "{ \"images\": { \"dot\": { \"rows\": [\"x\"], \"palette\": { \"x\": \"#FFFFFF\" } } }, \"slots\": [ { \"name\": \"body\", \"attachment\": \"dot\" } ], \"animations\": { "
           + string.Join(", ", clips.Select(c => $"\"{c}\": {{ \"duration\": 1 }}")) + " } }";

    /// <summary>
    /// Crosses the base states with the facings, giving names such as Walk_Left, then adds Wave, a
    /// state without facings on the controller's second layer.
    /// </summary>
    private static IEnumerable<string> AllClips()
        => MapActorLook.BaseStates.SelectMany(s => Enum.GetValues<ActorFacing>().Select(f => MapActorLook.ClipName(s, f))).Append("Wave");

    [Theory]
    [InlineData(null, null)]
    [InlineData("Walk_Left", "its skeleton has no clip Walk_Left")]
    [InlineData("Idle_Back", "its skeleton has no clip Idle_Back")]
    [InlineData("Wave", "its skeleton has no clip Wave")]
    public void A_model_whose_skeleton_lacks_a_clip_or_a_facing_is_refused(string? missing, string? problem)
    {
        // A null missing differs from every name, so the filter keeps all clips and the expected
        // problem is null.
        var data = SkeletonJson.Parse(Skeleton(AllClips().Where(c => c != missing)))!;
        Assert.Equal(problem, MapActorTemplate.Problem(data, CharacterRig.Controller()));
    }

    [Fact]
    public void A_controller_without_the_cut_layer_is_refused()
    {
        var data = SkeletonJson.Parse(Skeleton(AllClips()))!;
        var c = CharacterRig.Controller();
        // Index 1 is the Cut layer with Empty and Wave. The skeleton has its full set of clips, so
        // the missing layer is the one thing left to refuse.
        c.layers.RemoveAt(1);
        Assert.Equal("its controller has no state \"Empty\" on layer 1", MapActorTemplate.Problem(data, c));
    }
}
