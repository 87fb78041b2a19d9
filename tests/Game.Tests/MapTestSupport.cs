using Engine.Rendering;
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

/// <summary>Panels as the map objects open them, logged in order; the ring panel is a real component.</summary>
public sealed class RecordingMapPanels : IMapObjectPanels
{
    public readonly List<string> Log = new();
    public readonly HashSet<string> Visible = new();

    public bool IsVisible(string name) => Visible.Contains(name);

    public BaseUI? Show(string name, params object?[] args)
    {
        Log.Add("show " + name + (args.Length > 0 ? " " + string.Join(",", args) : ""));
        if (name != UILongPressPro.PanelName) return null;
        return new GameObject(name).AddComponent<UILongPressPro>();
    }

    public void Hide(BaseUI panel, bool immediately) => Log.Add("hide " + panel.name + (immediately ? " at once" : ""));
}

/// <summary>
/// A room of map objects on the fake loader: one of each touch kind, their tasks finished unless a test says otherwise,
/// the panels recorded and the finger count set by the test.
/// </summary>
public abstract class MapObjectTest : MapViewTest
{
    protected const string Objects = """
        [{"Id": "Fence", "SkinId": 101, "District": "Room1", "TaskIds": "101", "SkinType": "Normal", "ShakeStrength": 0.3},
         {"Id": "Shelf", "SkinId": 107, "District": "Room1", "TaskIds": "101", "SkinType": "Normal", "ShakeStrength": 0.3},
         {"Id": "Vase", "SkinId": 105, "District": "Room1", "TaskIds": "101", "SkinType": "Collection_CanSelect", "ShakeStrength": 0.2},
         {"Id": "Urn", "SkinId": 108, "District": "Room1", "TaskIds": "101", "SkinType": "Collection_CanSelect", "ShakeStrength": 0.2},
         {"Id": "Gnome", "SkinId": 104, "District": "Room1", "TaskIds": "", "SkinType": "Collection", "ShakeStrength": 0.5},
         {"Id": "Lawn", "SkinId": 0, "District": "Room1", "TaskIds": "101", "SkinType": "Don'tSetSkin", "ShakeStrength": 0},
         {"Id": "Rug", "SkinId": 106, "District": "Room1", "TaskIds": "104", "SkinType": "Normal", "ShakeStrength": -0.5}]
        """;

    protected const string Skins = """
        [{"Id": 101000, "SkinId": 101, "Idx": 0, "Channel": 0}, {"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 0},
         {"Id": 101002, "SkinId": 101, "Idx": 2, "Channel": 1, "Price": 300}, {"Id": 101003, "SkinId": 101, "Idx": 3, "Channel": 3},
         {"Id": 101005, "SkinId": 101, "Idx": 5, "Channel": 4, "AreaId": "Decorate1"}, {"Id": 101009, "SkinId": 101, "Idx": -1},
         {"Id": 105000, "SkinId": 105, "Idx": 0}, {"Id": 104000, "SkinId": 104, "Idx": 0},
         {"Id": 106000, "SkinId": 106, "Idx": 0}]
        """;

    protected readonly RecordingMapPanels Panels = new();
    protected int Fingers = 1;
    protected new readonly MapViewRoot Root;

    protected MapObjectTest() : base(("MapObj", Objects), ("MapSkin", Skins), ("MapRoom", """[{"Id": "Room1", "IsOpen": true}]"""),
        ("Sound", """{"sfx_common_btn": "sfx_common_btn", "sfx_longpress": "sfx_longpress"}"""))
    {
        Finished(101);
        MapViewObject.Panels = Panels;
        MapViewObject.TouchCount = () => Fingers;
        MapViewObject.PointerPosition = () => new System.Numerics.Vector2(200, 300);
        Loader.Room("Room1", "Room1", "Fence", "Shelf", "Vase", "Urn", "Gnome", "Lawn", "Rug");
        Root = NewRoot();
        Root.LoadRoom("Room1", false);
        Root.ResetSkins();
        MapManager.viewRoot = Root;
    }

    protected MapViewObject O(string id) => Obj(Root, "Room1", id);
}

/// <summary>
/// A map camera rig on the headless host (540×960): a target under a rig, an orthographic camera pitched at
/// <see cref="Pitch"/> hanging 60 units behind it, and the home map's ranges. "Box", whose child "Look" holds a box
/// collider, stands under the screen's centre with an event trigger that logs what reaches it.
/// </summary>
public abstract class MapCameraTest : GameTest
{
    protected const float Pitch = 45f;
    protected readonly MapCamera Cam;
    protected readonly Transform Target;
    protected readonly GameObject Box;
    protected readonly List<string> Reached = new();
    protected readonly List<float> SizeEvents = new();

    protected MapCameraTest()
    {
        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        var target = new GameObject("Target");
        target.transform.SetParent(rig.transform, false);
        Target = target.transform;
        var camGo = new GameObject("MapCamera");
        camGo.transform.SetParent(target.transform, false);
        camGo.transform.localRotation = MathUtil.Euler(Pitch, 0, 0);
        camGo.transform.localPosition = -System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, camGo.transform.localRotation) * 60;
        var camera = camGo.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5.5f;
        camera.farClipPlane = 180;
        Cam = rig.AddComponent<MapCamera>();
        Cam.camera = camera;
        Cam.target = Target;
        Cam.camRange = new Rect(-3.6f, -7.2f, 7.2f, 25f);
        Cam.camBorder = new Rect(-4.5f, -9.2f, 9f, 29f);
        Cam.ZoomRang = new System.Numerics.Vector2(3.5f, 6f);
        Cam.ZoomBorder = new System.Numerics.Vector2(3f, 7f);
        Cam.Zooming = 0.01f;
        Cam.HandleSpeed = new System.Numerics.Vector2(0.01f, 0.01414f);
        Cam.Damping = 0.025f;
        Cam.Springback = 0.15f;
        Cam.MaxInertia = 0.4f;
        rig.SetActive(true);

        Box = new GameObject("Box");
        var child = new GameObject("Look");
        child.transform.SetParent(Box.transform, false);
        child.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1, 1, 1);
        var trigger = EventTriggerListener.Get(Box);
        trigger.onDown = _ => Reached.Add("down");
        trigger.onUp = _ => Reached.Add("up");
        trigger.onStartDrag = _ => Reached.Add("begin drag");
        GameEvents.CameraEvents.OnMainCameraSizeChangedEvent += s => SizeEvents.Add(s);
        Host.Frame();
    }

    protected static System.Numerics.Vector2 Centre => new(270, 480);

    /// <summary>A screen point away from the box.</summary>
    protected static System.Numerics.Vector2 Empty => new(100, 200);

    /// <summary>Presses at a point, moves by the offset in equal steps over the frames, and lets go there.</summary>
    protected void DragBy(System.Numerics.Vector2 from, System.Numerics.Vector2 offset, int frames = 4, bool secondFinger = false)
    {
        Host.SecondFinger(secondFinger);
        Host.PointerDown(from);
        Host.Frame();
        for (var i = 1; i <= frames; i++)
        {
            Host.PointerMove(from + offset * (i / (float)frames));
            Host.Frame();
        }
        Host.PointerUp(from + offset);
        Host.Frame();
        Host.SecondFinger(false);
    }
}
