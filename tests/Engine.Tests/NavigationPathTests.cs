/*
 * Exercises path search over small rooms built from flat boxes. Build turns one entry of Rooms
 * into navigation data and registers it with NavMesh, so the static CalculatePath searches that
 * room while the test questions the returned data directly about its cells. The theory checks
 * properties of a path instead of exact corners, so it tolerates different routes of equal worth.
 * The remaining tests cover the search bound, rebuilding the same data with an obstacle, and
 * shapes that cannot be used. The registered data and MaxSearchCost are static state, so a room
 * must be built before a search.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>Paths over small fixture rooms: where they go, that they never cross a blocked cell, and how they are straightened.</summary>
public class NavigationPathTests : EngineTest
{
    /// <summary>
    /// The position is the box's centre and w and d are full sizes: Box(0, 0, 4, 4) covers -2 to 2
    /// on both axes.
    /// </summary>
    private static NavMeshBuildSource Box(float x, float z, float w, float d, int area = 0) => new()
    {
        shape = NavMeshBuildSourceShape.Box,
        size = new Vector3(w, 0, d),
        transform = Matrix4x4.CreateTranslation(x, 0, z),
        area = area,
    };

    // rooms of 4 x 4 units; footprints are area 1
    private static readonly Dictionary<string, NavMeshBuildSource[]> Rooms = new()
    {
        ["empty"] = new[] { Box(0, 0, 4, 4) },
        ["obstacle"] = new[] { Box(0, 0, 4, 4), Box(0, 0, 1, 1, 1) },
        // two rooms one above the other, a wall between them with a door from x = 1 to 1.9
        ["door"] = new[] { Box(0, -2, 4, 4), Box(0, 2, 4, 4), Box(-0.5f, 0, 3, 0.2f, 1), Box(1.95f, 0, 0.1f, 0.2f, 1) },
        // two floors a unit apart
        ["islands"] = new[] { Box(-1.5f, 0, 2, 4), Box(2, 0, 2, 4) },
    };

    /// <summary>
    /// Builds with an agent radius of 0.25 and registers the result, which is what lets
    /// CalculatePath find the room without being handed the data. The sources are copied to a new
    /// list, so the shared Rooms entry stays as it is.
    /// </summary>
    private static NavMeshData Build(string room)
    {
        var data = new NavMeshData();
        var settings = NavMeshBuildSettings.Default;
        settings.agentRadius = 0.25f;
        Assert.True(NavMeshBuilder.UpdateNavMeshData(data, settings, Rooms[room].ToList(), new Bounds(Vector3.Zero, new Vector3(80, 20, 80))));
        NavMesh.AddNavMeshData(data);
        return data;
    }

    /// <summary>
    /// Two targets are deliberately not walkable: (0.1, 0.05) lies inside the footprint, which
    /// covers -0.5 to 0.5, and x = 3.2 lies 1.2 units beyond the floor's edge at 2. Both must still
    /// give a path, ending at a nearby cell.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int, string> Cases => new()
    {
        // room, from x/z, to x/z, the most corners (0: the search fails), what else holds
        { "empty", -1.5f, -1.5f, 1.5f, 1.5f, 2, "one segment" },
        { "obstacle", -1.5f, 0.1f, 1.5f, -0.1f, 4, "around" },
        { "door", -1.5f, -1.5f, -1.5f, 1.5f, 4, "through the door" },
        { "obstacle", -1.5f, 0f, 0.1f, 0.05f, 4, "snapped next to the footprint" },
        { "empty", 0f, 0f, 3.2f, 0.3f, 2, "snapped to the floor's edge" },
        { "islands", -1.5f, 0f, 2f, 0f, 0, "unreachable" },
        { "empty", 0.6f, -0.4f, 0.6f, -0.4f, 2, "start is the target" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_path_keeps_to_walkable_cells_and_is_straightened_by_line_of_sight(string room, float fx, float fz, float tx, float tz, int corners, string what)
    {
        var data = Build(room);
        var from = new Vector3(fx, 0, fz);
        var to = new Vector3(tx, 0, tz);
        var path = new NavMeshPath();
        var found = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        // A failed search still has to report its cost, at least 1 and within the bound, while
        // leaving no corners behind.
        if (corners == 0)
        {
            Assert.False(found, what);
            Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
            Assert.Empty(path.Corners);
            Assert.InRange(path.searchCost, 1, NavMesh.MaxSearchCost);
            return;
        }
        Assert.True(found, what);
        var c = path.Corners;
        // Two corners are the minimum even where start and target coincide, so callers can count
        // on one segment.
        Assert.InRange(c.Count, 2, corners);
        Assert.Equal(from, c[0]);
        foreach (var p in c) Assert.True(data.IsWalkable(p), $"{what}: the corner {p} lies on a blocked cell");
        for (var i = 1; i < c.Count; i++) Assert.True(data.LineOfSight(c[i - 1], c[i]), $"{what}: the segment {c[i - 1]} → {c[i]} crosses a blocked cell");
        // never longer than the grid path it was straightened from
        var grid = NavMesh.GridPoints(data, from, c[^1], path.gridCells);
        var gridLength = 0f;
        for (var i = 1; i < grid.Count; i++) gridLength += Vector3.Distance(grid[i - 1], grid[i]);
        Assert.True(path.Length <= gridLength + 1e-4f, $"{what}: {path.Length} is longer than the grid path's {gridLength}");
        // no corner that line of sight could drop
        for (var i = 1; i < c.Count - 1; i++) Assert.False(data.LineOfSight(c[i - 1], c[i + 1]), $"{what}: the corner {c[i]} could be dropped");
        // the end is the target's cell, or the walkable cell nearest to it
        var end = data.CellOf(c[^1]);
        // This holds for walkable targets too, where the nearest walkable cell is the target's
        // own. Only then must the last corner equal the target exactly, as the next check asks.
        Assert.Equal(data.NearestWalkable(to, NavMesh.SnapDistance), end);
        if (data.IsWalkable(to)) Assert.Equal(to, c[^1]);
        else Assert.True(Vector3.Distance(c[^1], to) <= NavMesh.SnapDistance, what);
        if (room == "door")
        {
            // the one crossing of the wall's line lies in the door
            var crossings = Enumerable.Range(1, c.Count - 1).Where(i => c[i - 1].Z < 0 != c[i].Z < 0)
                .Select(i => c[i - 1].X + (c[i].X - c[i - 1].X) * (0 - c[i - 1].Z) / (c[i].Z - c[i - 1].Z)).ToList();
            // Each pair of corners on opposite sides of z = 0 is interpolated to find x there:
            // from (0, -1) to (2, 1) gives 0 + 2 * 1 / 2 = 1. Exactly one crossing means the path
            // does not wander back through the wall's line.
            Assert.Single(crossings);
            Assert.InRange(crossings[0], 1f, 1.9f);
        }
    }

    [Fact]
    public void A_search_over_its_bound_fails_cleanly_and_the_next_one_still_works()
    {
        Build("door");
        // Far too small for the way through the door, so the search has to give up. The bound is
        // static and is raised again below, before the same route is tried a second time.
        NavMesh.MaxSearchCost = 20;
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(-1.5f, 0, -1.5f), new Vector3(-1.5f, 0, 1.5f), NavMesh.AllAreas, path));
        // The cost stops exactly at the bound, which tells a search that was cut off from one that
        // ran out of cells.
        Assert.Equal(20, path.searchCost);
        Assert.Empty(path.Corners);
        NavMesh.MaxSearchCost = 40000;
        Assert.True(NavMesh.CalculatePath(new Vector3(-1.5f, 0, -1.5f), new Vector3(-1.5f, 0, 1.5f), NavMesh.AllAreas, path));
    }

    [Fact]
    public void A_footprint_added_to_the_sources_blocks_its_cells_after_the_next_build()
    {
        var data = Build("empty");
        var centre = new Vector3(0.1f, 0, 0.1f);
        Assert.True(data.IsWalkable(centre));
        var sources = Rooms["empty"].ToList();
        sources.Add(Box(0, 0, 1, 1, 1));
        // Rebuilds into the same data object, so the check below shows that new sources replace
        // the old cells.
        NavMeshBuilder.UpdateNavMeshData(data, NavMeshBuildSettings.Default with { agentRadius = 0.25f }, sources, new Bounds(Vector3.Zero, new Vector3(80, 20, 80)));
        Assert.False(data.IsWalkable(centre));
        // the agent radius keeps a ring of cells around the footprint as well
        Assert.False(data.IsWalkable(new Vector3(0.6f, 0, 0.1f)));
        // The footprint ends at 0.5 and the radius adds 0.25, so cells are blocked to about 0.75:
        // 0.6 falls inside that ring and 1.1 well outside.
        Assert.True(data.IsWalkable(new Vector3(1.1f, 0, 0.1f)));
    }

    [Fact]
    public void A_damaged_shape_is_logged_and_left_out()
    {
        var data = new NavMeshData();
        // An outline of two points encloses no area, and the box below has a width that is not a
        // number. Neither may make the whole build fail.
        var bad = new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Outline, outline = new[] { Vector2.Zero, Vector2.One }, transform = Matrix4x4.Identity };
        var nan = Box(0, 0, float.NaN, 1, 1);
        Assert.True(NavMeshBuilder.UpdateNavMeshData(data, NavMeshBuildSettings.Default, new List<NavMeshBuildSource> { Box(0, 0, 4, 4), bad, nan }, new Bounds(Vector3.Zero, new Vector3(80, 20, 80))));
        Assert.Equal(2, data.rejectedSources.Count);
        Assert.Equal(2, Logs.Count(l => l.text.Contains("is damaged")));
        // The rejected box was centred here with area 1, so a walkable origin shows that it left
        // no mark on the floor.
        Assert.True(data.IsWalkable(Vector3.Zero));
    }
}
