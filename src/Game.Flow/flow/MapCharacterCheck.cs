using System.Globalization;
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks the home map's characters: every map point has a place of three numbers and a facing of three, a point's
/// cutscene has its asset, the model of every character with points builds as a map character (a skeleton with all
/// its clips and facings, a fitting controller), the map root's and rooms' descriptors have no damaged floor or
/// footprint, and every living point stands on the walkable grid the map builds. One line per problem.
/// </summary>
public static class MapCharacterCheck
{
    /// <summary>Runs over the shipped content: descriptors and models through the resource cache.</summary>
    public static List<string> Run() => Run(path => Res.Exists(path) ? Res.LoadResource<GameObject>(path) : null, path => Res.Exists(path), go => Res.Recycle(go));

    public static List<string> Run(Func<string, GameObject?> load, Func<string, bool> exists, Action<GameObject> recycle)
    {
        MapTemplates.RegisterAll();
        var e = new List<string>();
        var chapters = new SortedSet<int> { 0 };
        foreach (var t in Table.Task.GetAll()) chapters.Add(t.Chapter);
        foreach (var p in Table.MapPoint.GetAll())
        {
            if (MapPoints.Problem(p) is { } bad) e.Add(bad);
            var name = p.CutsceneId;
            if (string.IsNullOrEmpty(name)) continue;
            if (!chapters.Any(c => exists(MapConst.getCutscenePath(name, c))))
                e.Add("Table/MapPoint " + p.Id + ": its cutscene " + name + " has no asset (" + MapConst.getCutscenePath(name, 0) + ")");
        }
        foreach (var model in Models())
        {
            var path = MapConst.getActorPath(model);
            var go = exists(path) ? load(path) : null;
            if (go == null) { e.Add(path + ": the map character " + model + " does not load"); continue; }
            if (go.GetComponent<MapViewActor>() == null) e.Add(path + ": the map character " + model + " has no MapViewActor");
            recycle(go);
        }
        var grid = Grid(load, exists, recycle, e);
        foreach (var p in Table.MapPoint.GetAll())
        {
            if (MapPoints.Position(p) is not { } at || !EverLiving(p)) continue;
            if (!grid.IsWalkable(at))
                e.Add("Table/MapPoint " + p.Id + ": its place " + string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", at.X, at.Y, at.Z) + " is off the walkable grid");
        }
        return e.Distinct().ToList();
    }

    /// <summary>The walkable grid of the whole house as the map builds it (every floor, every footprint as when its look shows).</summary>
    public static NavMeshData Grid() => Grid(path => Res.Exists(path) ? Res.LoadResource<GameObject>(path) : null, path => Res.Exists(path), go => Res.Recycle(go), new List<string>());

    /// <summary>The walkable grid; the descriptors' problems are added to <paramref name="e"/>.</summary>
    public static NavMeshData Grid(Func<string, GameObject?> load, Func<string, bool> exists, Action<GameObject> recycle, List<string> e)
    {
        MapTemplates.RegisterAll();
        var shapes = new List<NavMeshBuildSource>();
        var radius = 0.2f;
        var root = exists(MapConst.MapRootAsset) ? load(MapConst.MapRootAsset) : null;
        if (root != null)
        {
            if (root.GetComponent<MapViewRoot>() is { } r)
            {
                e.AddRange(r.descriptorProblems);
                if (r.navMeshBuilder != null) radius = r.navMeshBuilder.AgentRadius;
            }
            Collect(root, shapes);
            recycle(root);
        }
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next)
        {
            var path = MapConst.RoomPath(row.Id);
            var room = exists(path) ? load(path) : null;
            if (room == null) continue;
            if (room.GetComponent<MapViewRoom>() is { } mr) e.AddRange(mr.descriptorProblems);
            Collect(room, shapes);
            recycle(room);
        }
        var grid = new NavMeshData();
        var settings = NavMeshBuildSettings.Default;
        settings.agentRadius = radius;
        NavMeshBuilder.UpdateNavMeshData(grid, settings, shapes, new Bounds(Vector3.Zero, new Vector3(400, 40, 400)));
        return grid;
    }

    // a point whose task pairs are well formed can live at some progress
    private static bool EverLiving(TableMapPoint p)
        => p.ActiveTaskIds is { Length: > 0 } a && p.UnActiveTaskIds is { } u && a.Length == u.Length;

    /// <summary>The models of the roles that have map points, once each.</summary>
    private static List<string> Models()
    {
        var actors = Table.MapPoint.GetAll().Select(p => p.ActorId).Where(a => !string.IsNullOrEmpty(a)).ToHashSet();
        var models = new List<string>();
        foreach (var role in Table.Role.GetAll())
            if (actors.Contains(role.RoldId) && !string.IsNullOrEmpty(role.ModelId) && !models.Contains(role.ModelId)) models.Add(role.ModelId);
        return models;
    }

    // every floor and footprint of a descriptor's tree, as the map places it (footprints as when a look shows)
    private static void Collect(GameObject go, List<NavMeshBuildSource> into)
    {
        foreach (var shape in go.GetComponentsInChildren<NavMeshShape>(true))
        {
            if (!shape.hasShape) continue;
            var tag = shape.GetComponent<NavMeshSourceTag>();
            into.Add(shape.ToSource(tag is { terrain: true } ? Matrix4x4.CreateTranslation(shape.transform.position) : shape.transform.localToWorldMatrix));
        }
    }
}
