using System.Globalization;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks that the home map's content draws everything the map tables name: every room of the room table has its
/// descriptor, every map object stands in the descriptor of its room with a look for every number the game can ask
/// of it (each unfinished-task stage "-n" … "-1", the finished stage 0, and every style of its skin group), and every
/// look a descriptor lists exists. One line per problem; the map is fit to ship when none is returned.
/// </summary>
public static class MapContentCheck
{
    /// <summary>One room as its descriptor builds it: its id and, per object, the numbers it has looks for.</summary>
    public sealed record RoomContent(string RoomId, IReadOnlyList<(string ObjId, int[] Looks)> Objects);

    /// <summary>
    /// The numbers the game can show an object with: minus the count of its unfinished tasks down to 0 (0 alone for an
    /// object without tasks), then the index of every style of its skin group, in ascending order.
    /// </summary>
    public static SortedSet<int> NeededLooks(TableMapObj row)
    {
        var needed = new SortedSet<int> { 0 };
        for (var n = 1; n <= (row.TaskIds?.Length ?? 0); n++) needed.Add(-n);
        if (row.SkinId > 0)
            for (var s = Table.MapSkin.Head(); s != null; s = s.Next)
                if (s.SkinId == row.SkinId) needed.Add(s.Idx);
        return needed;
    }

    /// <summary>Runs over the shipped content: rooms built from their descriptors, looks asked of the resource cache.</summary>
    public static List<string> Run()
    {
        MapTemplates.RegisterAll();
        var e = Run(LoadRoom, path => Res.Exists(path));
        e.AddRange(CheckCutscenes(path => Res.Exists(path)));
        e.AddRange(MapCharacterCheck.Run());
        return e;
    }

    /// <summary>
    /// Every cutscene a table names has its asset: a task's start and end cutscenes (in its chapter's folder), the
    /// dependency cutscenes of a task (in that task's chapter's folder), and the cutscene a guide step waits for (in
    /// the folder of any chapter that has tasks). One line per missing cutscene.
    /// </summary>
    public static List<string> CheckCutscenes(Func<string, bool> exists)
    {
        var e = new List<string>();
        var chapters = new SortedSet<int> { 0 };
        foreach (var row in Table.Task.GetAll())
        {
            chapters.Add(row.Chapter);
            foreach (var (field, name) in new[] { ("StartBuild", row.StartBuild), ("EndBuild", row.EndBuild) })
            {
                if (string.IsNullOrEmpty(name)) continue;
                var path = MapConst.getCutscenePath(name, row.Chapter);
                if (!exists(path)) e.Add("Table/Task " + row.Id.ToString(CultureInfo.InvariantCulture) + ": its " + field + " cutscene " + path + " is missing");
            }
        }
        foreach (var row in Table.TaskDependency.GetAll())
        {
            var chapter = int.TryParse(row.Id, NumberStyles.None, CultureInfo.InvariantCulture, out var taskId) ? Table.Task.Get(taskId)?.Chapter ?? 0 : 0;
            foreach (var name in row.depCutId ?? Array.Empty<string>())
            {
                if (string.IsNullOrEmpty(name)) continue;
                var path = MapConst.getCutscenePath(name, chapter);
                if (!exists(path)) e.Add("Table/TaskDependency " + row.Id + ": its dependency cutscene " + path + " is missing");
            }
        }
        foreach (var row in Table.Guide.GetAll())
        {
            if (row.OPType != "CutsceneEnd" || string.IsNullOrEmpty(row.arg)) continue;
            var name = row.arg;
            if (!chapters.Any(c => exists(MapConst.getCutscenePath(name, c))))
                e.Add("Table/Guide " + row.Id.ToString(CultureInfo.InvariantCulture) + ": the cutscene " + name + " it waits for has no asset under " + MapConst.MapCutscenePath);
        }
        return e;
    }

    /// <summary>Runs with the rooms and looks the callers hand in (a room that cannot be read is null).</summary>
    public static List<string> Run(Func<string, RoomContent?> room, Func<string, bool> lookExists)
    {
        var e = new List<string>();
        var rooms = new Dictionary<string, RoomContent?>();
        RoomContent? Room(string id)
        {
            if (!rooms.TryGetValue(id, out var r))
            {
                r = room(id);
                rooms[id] = r;
                if (r == null) e.Add("Maps/" + id + ": the room of Table/MapRoom has no descriptor " + MapConst.RoomPath(id));
                else if (r.RoomId != id) e.Add(MapConst.RoomPath(id) + ": the descriptor names the room '" + r.RoomId + "'");
            }
            return r;
        }
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next)
            if (!string.IsNullOrEmpty(row.Id)) Room(row.Id);

        var listed = new HashSet<string>();
        foreach (var obj in Table.MapObj.GetAll())
        {
            var roomId = obj.District?.Trim() ?? "";
            var where = "Table/MapObj " + obj.Id;
            if (roomId.Length == 0) { e.Add(where + ": the object names no room"); continue; }
            if (Table.MapRoom.Get(roomId) == null) e.Add(where + ": its room " + roomId + " has no row in Table/MapRoom");
            var r = Room(roomId);
            if (r == null) continue;
            var slot = r.Objects.FirstOrDefault(o => o.ObjId == obj.Id);
            if (slot.ObjId == null) { e.Add(where + ": the descriptor " + MapConst.RoomPath(roomId) + " does not place it"); continue; }
            listed.Add(obj.Id);
            foreach (var n in NeededLooks(obj))
            {
                if (!slot.Looks.Contains(n)) e.Add(where + ": the descriptor " + MapConst.RoomPath(roomId) + " lists no look for " + Kind(n));
                else if (!lookExists(MapConst.ObjectLookPath(roomId, obj.Id, n))) e.Add(where + ": the look " + MapConst.ObjectLookPath(roomId, obj.Id, n) + " for " + Kind(n) + " is missing");
            }
        }
        foreach (var (id, r) in rooms)
        {
            if (r == null) continue;
            foreach (var (objId, looks) in r.Objects)
            {
                if (!listed.Contains(objId) && Table.MapObj.Get(objId) == null) e.Add(MapConst.RoomPath(id) + ": the object " + objId + " has no row in Table/MapObj");
                foreach (var n in looks)
                    if (!lookExists(MapConst.ObjectLookPath(id, objId, n))) e.Add(MapConst.RoomPath(id) + ": the listed look " + MapConst.ObjectLookPath(id, objId, n) + " is missing");
            }
        }
        return e.Distinct().ToList();
    }

    private static string Kind(int n) => n < 0
        ? "stage " + n.ToString(CultureInfo.InvariantCulture) + " (before its task)"
        : n == 0 ? "stage 0 (after its tasks)" : "style " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds a room from its descriptor as the map does and reads its objects; null when it does not build as a room.</summary>
    private static RoomContent? LoadRoom(string roomId)
    {
        var path = MapConst.RoomPath(roomId);
        if (!Res.Exists(path)) return null;
        var go = Res.LoadResource<GameObject>(path);
        if (go == null) return null;
        try
        {
            var room = go.GetComponent<MapViewRoom>();
            if (room == null) return null;
            return new RoomContent(room.RoomId, room.objects.Where(o => o != null).Select(o => (o!.ObjId, o.Looks)).ToList());
        }
        finally { Res.Recycle(go); }
    }
}
