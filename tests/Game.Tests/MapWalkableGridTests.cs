/*
 * Builds a room from a JSON descriptor, runs a navigation builder over it and probes the resulting
 * grid at chosen points. Build turns the text into a live room and hands back the problems found
 * while reading it; Rebuild runs the builder synchronously and returns its grid. The grid follows
 * the footprints only when the builder runs again, so a test changes the room first, rebuilds,
 * then probes. The last tests use a builder without a room, for its snapped box and its progress
 * value.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The map's walkable grid: built from the rooms' floors and footprints, rebuilt after a look change, inside a snapped box.</summary>
public class MapWalkableGridTests : MapViewTest
{
    /// <summary>
    /// Floor is x, z, width, depth, so it spans -2 to 2 both ways. The wall's two pieces are
    /// offsets from its position at z 1.5: they cover x -2 to -0.5 and 0.5 to 2, leaving a door
    /// between.
    /// </summary>
    private const string Room = """
        { "builder": "MapRoom", "settings": { "RoomId": "Room1", "position": [0, 0, 0], "floor": [-2, -2, 4, 4], "objects": [
            { "id": "Lawn", "position": [0, 0, 2], "flat": true, "footprint": [4, 4], "looks": [0] },
            { "id": "Bench", "position": [0, 0, 0], "footprint": [1, 1], "looks": [-1, 0] },
            { "id": "Wall", "position": [0, 0, 1.5], "footprints": [[-1.25, 0, 1.5, 0.2], [1.25, 0, 1.5, 0.2]], "looks": [0] } ] } }
        """;

    private MapViewRoom Build(string json, out List<string> errors)
    {
        MapTemplates.RegisterAll();
        var t = TemplateRegistry.GetTemplate("Maps/Room1/Room1", json)!;
        var go = EngineObject.Instantiate(t);
        go.SetActive(true);
        var room = go.GetComponent<MapViewRoom>()!;
        errors = room.descriptorProblems;
        return room;
    }

    private static NavMeshData Rebuild(LocalNavMeshBuilder b)
    {
        // False builds at once, so the grid can be read on the next line without running frames.
        b.UpdateNavMesh(false);
        return b.m_NavMesh!;
    }

    [Fact]
    public void A_look_that_shows_adds_its_footprint_to_the_grid_at_the_next_rebuild()
    {
        var room = Build(Room, out var errors);
        Assert.Empty(errors);
        var builder = new GameObject("Builder").AddComponent<LocalNavMeshBuilder>();
        builder.AgentRadius = 0.1f;
        var bench = room.GetObj("Bench")!;
        var grid = Rebuild(builder);
        Assert.True(grid.IsWalkable(new Vector3(0.1f, 0, 0.1f)));
        // No look is loaded here, so the test sets the look and switches the footprints on itself.
        bench.curSkin = new GameObject("look");
        foreach (var f in bench.Footprints) f!.SetActive(true);
        Assert.True(grid.IsWalkable(new Vector3(0.1f, 0, 0.1f)), "the grid changes only when rebuilt");
        // The returned grid is ignored because the rebuild updates the one already held in grid.
        Rebuild(builder);
        Assert.False(grid.IsWalkable(new Vector3(0.1f, 0, 0.1f)));
        // the flat lawn blocks nothing; the wall leaves its door open
        Assert.True(grid.IsWalkable(new Vector3(-1.5f, 0, -1.5f)));
        foreach (var f in room.GetObj("Wall")!.Footprints) f!.SetActive(true);
        Rebuild(builder);
        Assert.False(grid.IsWalkable(new Vector3(-1.2f, 0, 1.5f)));
        Assert.True(grid.IsWalkable(new Vector3(0.05f, 0, 1.55f)));
    }

    [Theory]
    [InlineData("\"floor\": [-2, -2, 4]", "the floor needs 4 numbers")]
    [InlineData("\"floor\": [-2, -2, 0, 4]", "the floor needs a width and a depth above 0")]
    [InlineData("\"footprint\": [1]", "the footprint of Bench needs 2 numbers")]
    [InlineData("\"footprints\": [[0, 0, -1, 1]]", "a footprint of Bench needs a width and a depth above 0")]
    public void A_damaged_floor_or_footprint_is_reported_with_the_file_and_left_out(string damage, string problem)
    {
        // Only one of the two replacements changes anything; the other swaps a text for itself.
        // The prefix "foot matches both footprint and footprints, and [1, 1] occurs only on the
        // bench, so the lawn stays intact.
        var json = Room.Replace("\"floor\": [-2, -2, 4, 4]", damage.StartsWith("\"floor\"", StringComparison.Ordinal) ? damage : "\"floor\": [-2, -2, 4, 4]")
            .Replace("\"footprint\": [1, 1]", damage.StartsWith("\"foot", StringComparison.Ordinal) ? damage : "\"footprint\": [1, 1]");
        Build(json, out var errors);
        var line = Assert.Single(errors);
        Assert.StartsWith("Maps/Room1/Room1: " + problem, line);
        Assert.EndsWith("it is left out of the walkable grid", line);
        Assert.Contains("[E]> " + line, Errors);
    }

    [Fact]
    public void The_build_box_snaps_its_centre_down_to_tenths_of_its_size()
    {
        var builder = new GameObject("Builder").AddComponent<LocalNavMeshBuilder>();
        var tracked = new GameObject("Tracked");
        tracked.transform.position = new Vector3(13, 3, -5);
        builder.m_Tracked = tracked.transform;
        var box = builder.QuantizedBounds();
        // Steps are a tenth of the size: 8, 2 and 8. So 13 goes down to 8, 3 to 2, and -5 to -8,
        // not towards zero.
        Assert.Equal(new Vector3(8, 2, -8), box.center);
        Assert.Equal(new Vector3(80, 20, 80), box.size);
        // a tracked point that is gone leaves the builder's own position
        EngineObject.DestroyImmediate(tracked);
        builder.transform.position = new Vector3(1, 1, 1);
        Assert.Equal(Vector3.Zero, builder.QuantizedBounds().center);
    }

    [Fact]
    public void The_progress_is_minus_one_until_an_asynchronous_build_starts()
    {
        var builder = new GameObject("Builder").AddComponent<LocalNavMeshBuilder>();
        Assert.Equal(-1f, builder.UpdateProgress);
        builder.UpdateNavMesh(false);
        Assert.Equal(-1f, builder.UpdateProgress);
        builder.UpdateNavMesh(true);
        // The value is read straight after the call, with no frame run in between.
        Assert.Equal(1f, builder.UpdateProgress);
        // one grid for the builder's life
        var data = builder.m_NavMesh;
        builder.UpdateNavMesh(false);
        Assert.Same(data, builder.m_NavMesh);
    }
}
