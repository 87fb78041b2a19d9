/*
 * Builds the home map for several benchmarks and measures its path searches and grid rebuilds.
 * HomeMap comes first: it loads the map, makes it MapManager's view root and runs frames while the
 * rooms load. AddWalkers then puts characters on that map and returns two closures over one
 * running distance, the first to be called every frame and the second to read the sum. Navigation
 * uses the map without added furniture, draws its points from one seeded generator and times each
 * search and rebuild separately.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Navigation;
using Engine.Runtime;
using Framework.Asset;

namespace Bench;

/// <summary>The home map as the benchmarks load it, its walking characters, and the walkable grid's search and rebuild.</summary>
public static class MapCharactersBench
{
    /// <summary>The shipped map with its three rooms, topped up with copies of their furniture to <paramref name="total"/> map objects.</summary>
    public static (MapViewRoot map, int objects, int shipped) HomeMap(HeadlessHost host, int total)
    {
        EngineCore.AssetModule.Instance.Init();
        MapTemplates.RegisterAll();
        var go = Res.LoadResource<GameObject>(MapConst.MapRootAsset)!;
        go.SetActive(true);
        var map = go.GetComponent<MapViewRoot>()!;
        MapManager.viewRoot = map;
        map.Init();
        map.LoadAllRoom();
        // Room loading needs both the asset module's update and a frame on each turn; the wait is
        // capped at 600 turns.
        for (var i = 0; i < 600 && (map.rooms.Count < 3 || !map.IsAllRoomLoaded()); i++)
        {
            EngineCore.AssetModule.Instance.Update();
            host.Frame();
        }
        var objects = map.rooms.Values.Sum(r => r.objects.Length);
        var shipped = objects;
        var furniture = new[] { ("Room2", "Living_Sofa"), ("Room2", "Living_Lamp"), ("Room3", "Kitchen_Table"), ("Room3", "Kitchen_Stove"), ("Room1", "Garden_Bench") };
        // The fixed seed puts the copies in the same places on every run, which keeps results
        // comparable.
        var rnd = new System.Random(5);
        // The running count picks both furniture and skin: from 12 shipped objects to a total of
        // 15, the copies take entries 2, 3 and 4 with skins 0, 1 and 2. A total at or below the
        // shipped count, such as 0, adds nothing.
        while (objects < total)
        {
            var (roomId, objId) = furniture[objects % furniture.Length];
            var room = map.rooms[roomId];
            var copy = new GameObject(objId + "_copy" + objects);
            copy.transform.SetParent(room.transform, false);
            // The floor is a flat rectangle whose y runs along the world's z, so its height
            // spreads the copies in depth. The position is local to the room.
            copy.transform.localPosition = new Vector3(room.Floor.x + (float)rnd.NextDouble() * room.Floor.width, 0, room.Floor.y + (float)rnd.NextDouble() * room.Floor.height);
            var view = copy.AddComponent<MapViewObject>();
            view.ObjId = objId;
            view.Init();
            view.SetSkin(objects % 4);
            objects++;
        }
        map.ResetSkins();
        return (map, objects, shipped);
    }

    /// <summary>Loads the characters, which then wander between their living points; sampling each frame adds up the ground they cover.</summary>
    public static (Action sample, Func<float> walked) AddWalkers(MapViewRoot map, params string[] ids)
    {
        // Each character's position at the last sample; it starts at the loading place, so the
        // first sample adds only ground covered since then.
        var last = new Dictionary<string, Vector3>();
        foreach (var id in ids)
        {
            map.LoadActor(id, true);
            // No frame runs between the load and this check, so the character must be registered
            // by the time LoadActor returns.
            if (!map.actors.TryGetValue(id, out var a)) throw new InvalidOperationException("the character " + id + " did not load");
            last[id] = a.transform.position;
        }
        var walked = 0f;
        void Sample()
        {
            foreach (var id in ids)
            {
                var p = map.actors[id].transform.position;
                // Adds the straight line between two samples, so skipped frames cut corners: 3
                // units along x and then 4 along z give 7 if sampled at the turn, but 5 if not.
                walked += Vector3.Distance(p, last[id]);
                last[id] = p;
            }
        }
        return (Sample, () => walked);
    }

    /// <summary>
    /// Path searches over the shipped house (the worst of 1,000 random pairs inside its largest room, and between its
    /// garden and its living room through the garden gate) and rebuilds of the whole house's grid.
    /// </summary>
    public static void Navigation(Func<(string root, HeadlessHost host)> game)
    {
        var (root, host) = game();
        using var _ = host;
        var (map, _, _) = HomeMap(host, 0);
        var grid = map.navMeshBuilder!.m_NavMesh!;
        var rooms = map.rooms.Values.OrderByDescending(r => r.Floor.width * r.Floor.height).ToList();
        var largest = rooms[0];
        var rnd = new System.Random(7);
        // Draws points over the room's floor until one is walkable, since furniture or other gaps
        // may cover the first. After 1000 misses it throws, so a blocked room can't loop forever.
        Vector3 In(MapViewRoom r)
        {
            for (var i = 0; i < 1000; i++)
            {
                var p = new Vector3(r.Floor.x + (float)rnd.NextDouble() * r.Floor.width, 0, r.Floor.y + (float)rnd.NextDouble() * r.Floor.height);
                if (grid.IsWalkable(p)) return p;
            }
            throw new InvalidOperationException("no walkable cell in " + r.RoomId);
        }
        // Reused by all the searches; searchCost has to be read before the next one.
        var path = new NavMeshPath();
        (double worst, double mean, int failed, int longest) Searches(Func<(Vector3, Vector3)> pair)
        {
            for (var i = 0; i < 50; i++) { var (a, b) = pair(); NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path); } // warm up
            double worst = 0, sum = 0;
            var failed = 0;
            var longest = 0;
            for (var i = 0; i < 1000; i++)
            {
                // Drawn before the clock starts, because finding walkable points may take many
                // tries and is not part of the search.
                var (a, b) = pair();
                var t = Stopwatch.GetTimestamp();
                // A failed search is counted but still timed, so it enters the worst and the mean
                // as well.
                if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path)) failed++;
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                worst = Math.Max(worst, ms);
                sum += ms;
                longest = Math.Max(longest, path.searchCost);
            }
            return (worst, sum / 1000, failed, longest);
        }
        var garden = map.rooms["Room1"];
        var living = map.rooms["Room2"];
        // Both calls draw from the same generator, so swapping them or changing the number of
        // searches gives different pairs and figures that no longer compare with earlier runs.
        var inRoom = Searches(() => (In(largest), In(largest)));
        var across = Searches(() => (In(garden), In(living)));
        Console.WriteLine($"nav: grid {grid.columns}x{grid.rows} cells ({grid.walkableCount} walkable) of {grid.cellSize} units");
        Console.WriteLine($"nav: path in the largest room ({largest.RoomId}): worst {inRoom.worst:F3} ms, mean {inRoom.mean:F4} ms of 1000 random pairs, {inRoom.failed} failed, up to {inRoom.longest} cells expanded (budget 1 ms)");
        Console.WriteLine($"nav: path across the house (garden to living room through the gate): worst {across.worst:F3} ms, mean {across.mean:F4} ms of 1000 random pairs, {across.failed} failed, up to {across.longest} cells expanded (budget 1 ms)");
        double rebuildWorst = 0, rebuildSum = 0;
        // Twenty untimed rebuilds come first, so the cost of first calls stays out of the worst
        // and the mean of the 200 that follow.
        for (var i = 0; i < 20; i++) map.UpdateNavMesh(false);
        for (var i = 0; i < 200; i++)
        {
            var t = Stopwatch.GetTimestamp();
            map.UpdateNavMesh(false);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            rebuildWorst = Math.Max(rebuildWorst, ms);
            rebuildSum += ms;
        }
        Console.WriteLine($"nav: rebuilding the whole house's grid from {map.navMeshBuilder.m_Sources.Count} sources: worst {rebuildWorst:F3} ms, mean {rebuildSum / 200:F3} ms of 200 (budget 2 ms)");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
