using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The map's loader for tests: assets are made by factories keyed by path; asynchronous loads and preloads wait in
/// a queue until <see cref="Step"/> delivers those queued so far (one frame), and every request is logged in order.
/// </summary>
public sealed class FakeMapLoader : IMapAssetLoader
{
    public readonly List<string> Log = new();
    public readonly Dictionary<string, Func<GameObject>> Assets = new(StringComparer.Ordinal);
    private readonly Queue<Action> _pending = new();

    public int Pending => _pending.Count;

    public bool MayExist(string path) => Assets.ContainsKey(path);

    public GameObject? Load(string path)
    {
        Log.Add("load " + path);
        return Make(path);
    }

    public void LoadAsync(string path, Action<GameObject?> callback)
    {
        Log.Add("async " + path);
        _pending.Enqueue(() =>
        {
            Log.Add("loaded " + path);
            callback(Make(path));
        });
    }

    public void Preload(List<string> paths, Action done)
    {
        Log.Add("preload " + string.Join(",", paths));
        _pending.Enqueue(() =>
        {
            Log.Add("preloaded");
            done();
        });
    }

    public void Recycle(GameObject go)
    {
        Log.Add("recycle " + go.name);
        go.SetActive(false);
    }

    /// <summary>Delivers what was queued before this call (what arrives in one frame).</summary>
    public void Step()
    {
        var n = _pending.Count;
        for (var i = 0; i < n; i++) _pending.Dequeue()();
    }

    public void RunAll()
    {
        for (var guard = 0; _pending.Count > 0 && guard < 100; guard++) Step();
    }

    private GameObject? Make(string path) => Assets.TryGetValue(path, out var f) ? f() : null;

    /// <summary>A real room asset with a map object per id; each object's look for stage 0 to 3 and -1 is an empty object.</summary>
    public void Room(string assetRoom, string roomId, params string[] objIds)
    {
        Assets[MapConst.RoomPath(assetRoom)] = () =>
        {
            var go = new GameObject(roomId);
            var room = go.AddComponent<MapViewRoom>();
            room.RoomId = roomId;
            var list = new List<MapViewObject?>();
            foreach (var id in objIds)
            {
                var o = new GameObject(id);
                o.transform.SetParent(go.transform, false);
                var view = o.AddComponent<MapViewObject>();
                view.ObjId = id;
                view.SkinParentTrans = o.transform;
                list.Add(view);
            }
            room.objects = list.ToArray();
            return go;
        };
        foreach (var id in objIds)
            for (var stage = -1; stage <= 3; stage++)
            {
                var name = id + "_" + stage;
                Assets[MapConst.ObjectLookPath(roomId, id, stage)] = () => new GameObject(name);
            }
    }

    /// <summary>A placeholder room asset.</summary>
    public void OldRoom(string roomId) => Assets[MapConst.OldRoomPath(roomId)] = () => new GameObject(roomId + "_old");
}

/// <summary>A map view root on the fake loader, and the map tables of a three-room house.</summary>
public abstract class MapViewTest : TaskModelTest
{
    protected readonly FakeMapLoader Loader = new();
    protected int AllLoaded;

    protected MapViewTest(params (string name, string json)[] more) : base(more) { }

    protected MapViewRoot NewRoot()
    {
        var root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        root.Loader = Loader;
        root.Init();
        MapViewRoot.OnAllRoomLoadedCallback = () => AllLoaded++;
        return root;
    }

    protected static MapViewObject Obj(MapViewRoot root, string room, string id) => root.rooms[room].GetObj(id)!;
}
