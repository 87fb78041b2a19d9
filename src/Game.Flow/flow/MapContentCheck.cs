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

    /// <summary>
    /// Runs over the shipped content: the map root and the rooms built from their descriptors, looks asked of the
    /// resource cache, and every cutscene the tables name read as the map reads it.
    /// </summary>
    public static List<string> Run()
    {
        MapTemplates.RegisterAll();
        var e = new List<string>();
        var root = Res.Exists(MapManager.MapRootPath) ? Res.LoadResource<GameObject>(MapManager.MapRootPath) : null;
        var made = root?.GetComponent<MapViewRoot>() != null;
        if (root != null) Res.Recycle(root);
        e.AddRange(CheckMapRoot(AssetText(MapManager.MapRootPath)));
        if (e.Count == 0 && !made) e.Add(MapManager.MapRootPath + ": the map root cannot be made from its descriptor");
        e.AddRange(Run(LoadRoom, path => Res.Exists(path)));
        e.AddRange(CheckCutscenes(path => Res.Exists(path), AssetText));
        e.AddRange(MapCharacterCheck.Run());
        e.AddRange(DialogContentCheck.Run());
        e.AddRange(CostumeContentCheck.Run());
        e.AddRange(StyleRowCheck.Run(path => Res.Exists(path)));
        e.AddRange(KeepsakeContentCheck.Run());
        e.AddRange(StoryContentCheck.Run());
        return e;
    }

    // the text of an asset, read from its pack apart from the resource cache (which keeps one kind of object a path)
    public static string? AssetText(string path)
    {
        var manager = AssetBundleManager.Instance;
        var bundleName = manager.GetAssetBundleNameByAssetName(path);
        var file = string.IsNullOrEmpty(bundleName) ? null : manager.GetBundleFilePath(bundleName);
        if (file == null || !File.Exists(file)) return null;
        var bundle = AssetBundle.LoadFromFile(file, bundleName, out _);
        if (bundle == null) return null;
        try { return bundle.Contains(path) ? bundle.LoadAsset<Engine.Content.TextAsset>(path)?.text : null; }
        finally { bundle.Unload(true); }
    }

    /// <summary>
    /// The map root's descriptor: readable JSON of the builder "MapRoot" whose settings have the types the builder reads
    /// (the camera's numbers and ranges, the ground pieces, the indicator ids and positions). One line per problem.
    /// </summary>
    public static List<string> CheckMapRoot(string? text)
    {
        var where = MapManager.MapRootPath;
        var e = new List<string>();
        if (text == null) { e.Add(where + ": missing"); return e; }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object
                || !root.TryGetProperty("builder", out var b) || b.ValueKind != System.Text.Json.JsonValueKind.String || b.GetString() != MapTemplates.RootBuilder)
            {
                e.Add(where + ": not a descriptor of the builder \"" + MapTemplates.RootBuilder + "\"");
                return e;
            }
            if (!root.TryGetProperty("settings", out var settings) || settings.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                e.Add(where + ": no settings object");
                return e;
            }
            void Typed<T>(string key)
            {
                if (!settings.TryGetProperty(key, out var v)) return;
                try { System.Text.Json.JsonSerializer.Deserialize<T>(v.GetRawText(), StrictJson); }
                catch (System.Text.Json.JsonException x) { e.Add(where + ": the setting \"" + key + "\" is not " + typeof(T).Name + " (" + x.Message + ")"); }
            }
            Typed<MapTemplates.CameraSettings>("camera");
            Typed<MapTemplates.PieceSettings[]>("ground");
            Typed<int[]>("indicatorIds");
            Typed<float[][]>("indicatorPositions");
        }
        catch (System.Text.Json.JsonException x) { e.Add(where + ": cannot be read: " + x.Message); }
        return e;
    }

    private static readonly System.Text.Json.JsonSerializerOptions StrictJson = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// Every cutscene a table names has its asset: a task's start and end cutscenes (in its chapter's folder), the
    /// dependency cutscenes of a task (in that task's chapter's folder), and the cutscene a guide step waits for (in
    /// the folder of any chapter that has tasks); with <paramref name="text"/>, each asset found also reads as a
    /// cutscene as the map reads it. One line per missing or unreadable cutscene.
    /// </summary>
    public static List<string> CheckCutscenes(Func<string, bool> exists, Func<string, string?>? text = null)
    {
        var e = new List<string>();
        var read = new HashSet<string>(StringComparer.Ordinal);
        void Readable(string path)
        {
            if (text == null || !read.Add(path)) return;
            var json = text(path);
            if (json == null) return;
            var errors = new List<string>();
            if (CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(NoCutsceneStage.Instance), errors) == null)
                e.Add(path + ": the cutscene cannot be read: " + string.Join("; ", errors));
        }
        var chapters = new SortedSet<int> { 0 };
        foreach (var row in Table.Task.GetAll())
        {
            chapters.Add(row.Chapter);
            foreach (var (field, name) in new[] { ("StartBuild", row.StartBuild), ("EndBuild", row.EndBuild) })
            {
                if (string.IsNullOrEmpty(name)) continue;
                var path = MapConst.getCutscenePath(name, row.Chapter);
                if (!exists(path)) e.Add("Table/Task " + row.Id.ToString(CultureInfo.InvariantCulture) + ": its " + field + " cutscene " + path + " is missing");
                else Readable(path);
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
                else Readable(path);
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
