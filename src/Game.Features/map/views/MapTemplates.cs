using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The builders of the home map's descriptors, registered by name: "MapRoot" (the camera rig and the ground around
/// the house), "MapRoom" (a real room: its floor shape and its map objects with their places) and "MapRoomOld"
/// (a room's placeholder: a few fixed pictures). The looks themselves are pictures the map objects load per stage.
/// </summary>
public static class MapTemplates
{
    public const string RootBuilder = "MapRoot";
    public const string RoomBuilder = "MapRoom";
    public const string OldRoomBuilder = "MapRoomOld";
    public const string ActorBuilder = "MapActor";
    public const string DynamicBuildingBuilder = "DynamicMapBuilding";

    /// <summary>Makes an activity entrance of a kind on its object; none for a kind no subsystem makes.</summary>
    public static Func<string, GameObject, BaseDynamicMap?> MakeEntrance { get; set; } = (_, _) => null;

    /// <summary>Registers the builders with the template registry and the look decoder with the resource cache (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(RootBuilder, BuildMapRoot);
        TemplateRegistry.Register(RoomBuilder, BuildRoom);
        TemplateRegistry.Register(OldRoomBuilder, BuildOldRoom);
        TemplateRegistry.Register(ActorBuilder, MapActorTemplate.Build);
        TemplateRegistry.Register(DynamicBuildingBuilder, BuildDynamicBuilding);
        MapLook.Register();
        UILongPressPro.RegisterTemplate();
        UISetSkin.RegisterTemplate();
        UIMapSetSkin.RegisterTemplate();
        UISetSkinBubble.RegisterTemplate();
        UICollectionDisplay.RegisterTemplate();
        CostumeChangeEffect.RegisterTemplate();
        NightModeCameraTemplate.Register();
    }

    /// <summary>The map camera's settings as the map root descriptor gives them.</summary>
    public sealed class CameraSettings
    {
        public float pitch { get; set; } = 45f;
        public float size { get; set; } = 5f;
        public float distance { get; set; } = 60f;
        public float[] target { get; set; } = { 0, 0, 0 };
        public string background { get; set; } = "#BFE7FA";
        public float[] camRange { get; set; } = { -5, -10, 10, 20 };
        public float[] camBorder { get; set; } = { -6, -11, 12, 22 };
        public float[] zoomRange { get; set; } = { 3.5f, 6f };
        public float[] zoomBorder { get; set; } = { 3f, 7f };
        public float zooming { get; set; } = 0.01f;
        public float[] handleSpeed { get; set; } = { 0.01f, 0.01414f };
        public float damping { get; set; } = 0.025f;
        public float springback { get; set; } = 0.15f;
        public float maxInertia { get; set; } = 0.4f;
    }

    /// <summary>A fixed picture of the map: a look asset placed at a position, upright or flat.</summary>
    public sealed class PieceSettings
    {
        public string name { get; set; } = "";
        public string look { get; set; } = "";
        public float[] position { get; set; } = { 0, 0, 0 };
        public bool flat { get; set; }
        /// <summary>How many world units a hundred of the picture's pixels cover (2: a picture drawn at half the detail, for wide ground).</summary>
        public float scale { get; set; } = 1;
    }

    /// <summary>One map object of a room: its id, where it stands, whether its looks lie flat, and the numbers it has looks for.</summary>
    public sealed class ObjectSettings
    {
        public string id { get; set; } = "";
        public float[] position { get; set; } = { 0, 0, 0 };
        public bool flat { get; set; }
        /// <summary>Width and depth on the ground (what a walkable grid leaves out), centred on the object.</summary>
        public float[] footprint { get; set; } = { 0, 0 };
        /// <summary>Instead of one footprint, several: [dx, dz, width, depth] each, around the object (a wall with a door).</summary>
        public float[][]? footprints { get; set; }
        /// <summary>The stages and styles the object has a look for.</summary>
        public int[] looks { get; set; } = Array.Empty<int>();
    }

    private static Vector3 V3(float[]? v) => v is { Length: >= 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    private static GameObject BuildMapRoot(TemplateDescriptor d)
    {
        var cam = d.Get<CameraSettings>("camera") ?? new CameraSettings();
        var go = new GameObject(MapConst.MapDefaultRoot);
        var root = go.AddComponent<MapViewRoot>();

        var world = new GameObject("world_");
        world.transform.SetParent(go.transform, false);
        foreach (var p in d.Get<PieceSettings[]>("ground") ?? Array.Empty<PieceSettings>()) Piece(world.transform, p);
        new GameObject("Active").transform.SetParent(go.transform, false);
        new GameObject("TempRoom").transform.SetParent(go.transform, false);
        var actors = new GameObject("Actors");
        actors.transform.SetParent(go.transform, false);
        root.actorParent = actors.transform;

        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(go.transform, false);
        var target = new GameObject("Target");
        target.transform.SetParent(rig.transform, false);
        target.transform.localPosition = V3(cam.target);
        var camGo = new GameObject("MapCamera");
        camGo.transform.SetParent(target.transform, false);
        camGo.transform.localRotation = MathUtil.Euler(cam.pitch, 0, 0);
        camGo.transform.localPosition = -Vector3.Transform(Vector3.UnitZ, camGo.transform.localRotation) * cam.distance;
        var camera = camGo.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = cam.size;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = cam.distance * 3;
        camera.depth = 0;
        camera.cullingMask = 1 << LayerMask.NameToLayer("Default");
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Hex(cam.background);
        camera.transparencySortMode = TransparencySortMode.Orthographic;
        // touches reach the map objects' colliders through the map camera's gestures, not the UI's event system
        var mc = rig.AddComponent<MapCamera>();
        mc.camera = camera;
        mc.target = target.transform;
        mc.camRange = Rect4(cam.camRange);
        mc.camBorder = Rect4(cam.camBorder);
        mc.ZoomRang = V2(cam.zoomRange);
        mc.ZoomBorder = V2(cam.zoomBorder);
        mc.Zooming = cam.zooming;
        mc.HandleSpeed = V2(cam.handleSpeed);
        mc.Damping = cam.damping;
        mc.Springback = cam.springback;
        mc.MaxInertia = cam.maxInertia;
        root.mapCamera = mc;
        // the walkable grid is built around the map root from the floors, the ground around the house and the footprints
        var nav = d.Get<NavSettings>("navMesh") ?? new NavSettings();
        var builder = go.AddComponent<LocalNavMeshBuilder>();
        builder.m_Tracked = go.transform;
        builder.AgentRadius = nav.agentRadius;
        if (nav.size is { Length: >= 3 }) builder.m_Size = V3(nav.size);
        root.navMeshBuilder = builder;
        var problems = new List<string>();
        foreach (var g in d.Get<float[][]>("walkable") ?? Array.Empty<float[]>())
        {
            if (Rect4Problem(g) is { } bad) { Report(problems, d.Path, "a walkable ground rectangle " + bad); continue; }
            var ground = new GameObject("Ground");
            ground.transform.SetParent(world.transform, false);
            Shape(ground, new Vector2(g[0] + g[2] / 2, g[1] + g[3] / 2), new Vector2(g[2], g[3]), 0, terrain: true);
        }
        root.descriptorProblems = problems;
        root.dynamicMapManager = go.AddComponent<DynamicMapManager>();
        var entrances = new GameObject("ActivityEntrances");
        entrances.transform.SetParent(go.transform, false);
        foreach (var e in d.Get<EntranceSettings[]>("entrances") ?? Array.Empty<EntranceSettings>()) Entrance(entrances.transform, e, d.Path);
        root.IndicatorPosId = d.Get<int[]>("indicatorIds") ?? Array.Empty<int>();
        root.IndicatorPos = (d.Get<float[][]>("indicatorPositions") ?? Array.Empty<float[]>()).Select(V3).ToArray();
        return go;
    }

    /// <summary>An activity's entrance on the map: its kind, activity type, building name, place and camera look point.</summary>
    public sealed class EntranceSettings
    {
        public string kind { get; set; } = "";
        public int type { get; set; }
        public string building { get; set; } = "";
        public float[] position { get; set; } = { 0, 0, 0 };
        public float[] look { get; set; } = { 0, 0, 0 };
        public bool hasUI { get; set; } = true;
    }

    private static void Entrance(Transform parent, EntranceSettings e, string path)
    {
        var go = new GameObject(string.IsNullOrEmpty(e.building) ? "Entrance" : e.building + "Entrance");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = V3(e.position);
        var entrance = MakeEntrance(e.kind, go);
        if (entrance == null)
        {
            AssetLog.Error((path.Length > 0 ? path : "the map root") + ": no activity entrance of the kind '" + e.kind + "'; it is left out");
            EngineObject.DestroyImmediate(go);
            return;
        }
        entrance._ActivityTypeId = (ActivityId)e.type;
        entrance.Configure(e.building, V3(e.look), e.hasUI);
    }

    /// <summary>An activity building: the picture (touchable), the "POS" anchor over it and an optional sign.</summary>
    public static GameObject BuildDynamicBuilding(TemplateDescriptor d)
    {
        var name = d.Path.Length > 0 ? d.Path[(d.Path.LastIndexOf('/') + 1)..] : "Building";
        var go = new GameObject(name);
        var slot = new GameObject("Look");
        slot.transform.SetParent(go.transform, false);
        var look = slot.AddComponent<MapLookSlot>();
        look.LookPath = d.GetString("look") ?? "";
        look.Touchable = true;
        var pos = new GameObject("POS");
        pos.transform.SetParent(go.transform, false);
        pos.transform.localPosition = V3(d.Get<float[]>("pos") ?? new[] { 0f, 2f, 0f });
        // a sign the entrance shows or hides over the building, a little nearer the camera
        if (d.GetString("sign") is { Length: > 0 } signLook)
        {
            var sign = new GameObject("Sign");
            sign.transform.SetParent(go.transform, false);
            sign.transform.localPosition = V3(d.Get<float[]>("signPos") ?? new[] { 0f, 0f, -0.05f });
            var signSlot = sign.AddComponent<MapLookSlot>();
            signSlot.LookPath = signLook;
            signSlot.Touchable = true;
        }
        return go;
    }

    private static Vector2 V2(float[]? v) => v is { Length: >= 2 } ? new Vector2(v[0], v[1]) : Vector2.Zero;

    /// <summary>The settings of the map's walkable grid.</summary>
    public sealed class NavSettings
    {
        public float agentRadius { get; set; } = 0.2f;
        public float[]? size { get; set; }
    }

    // a tagged shape on the object: a floor (area 0) or a footprint
    private static void Shape(GameObject go, Vector2 center, Vector2 size, int area, bool terrain = false)
    {
        var shape = go.AddComponent<NavMeshShape>();
        shape.center = center;
        shape.size = size;
        shape.area = area;
        go.AddComponent<NavMeshSourceTag>().terrain = terrain;
    }

    // what is wrong with [x, z, width, depth], or none
    private static string? Rect4Problem(float[]? r)
    {
        if (r is not { Length: 4 }) return "needs 4 numbers (x, z, width, depth)";
        if (r.Any(v => !float.IsFinite(v))) return "holds a number that is not finite";
        return r[2] > 0 && r[3] > 0 ? null : "needs a width and a depth above 0";
    }

    private static void Report(List<string> problems, string path, string what)
    {
        var line = (path.Length > 0 ? path : "a map descriptor") + ": " + what + "; it is left out of the walkable grid";
        problems.Add(line);
        AssetLog.Error(line);
    }

    private static Rect Rect4(float[]? v) => v is { Length: >= 4 } ? new Rect(v[0], v[1], v[2], v[3]) : new Rect(0, 0, 0, 0);

    private static void Piece(Transform parent, PieceSettings p)
    {
        var go = new GameObject(string.IsNullOrEmpty(p.name) ? "Piece" : p.name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = V3(p.position);
        if (p.scale > 0 && p.scale != 1) go.transform.localScale = new Vector3(p.scale, p.scale, p.scale);
        var slot = go.AddComponent<MapLookSlot>();
        slot.LookPath = p.look;
        slot.Flat = p.flat;
    }

    private static GameObject BuildRoom(TemplateDescriptor d)
    {
        var id = d.GetString("RoomId") ?? "";
        var go = new GameObject(id);
        go.transform.localPosition = V3(d.Get<float[]>("position"));
        var room = go.AddComponent<MapViewRoom>();
        room.RoomId = id;
        var problems = new List<string>();
        var floor = d.Has("floor") ? d.Get<float[]>("floor") : null;
        if (Rect4Problem(floor) is { } badFloor) Report(problems, d.Path, "the floor " + badFloor);
        else
        {
            room.Floor = new Rect(floor![0], floor[1], floor[2], floor[3]);
            var floorGo = new GameObject("Floor");
            floorGo.transform.SetParent(go.transform, false);
            Shape(floorGo, new Vector2(floor[0] + floor[2] / 2, floor[1] + floor[3] / 2), new Vector2(floor[2], floor[3]), 0);
        }
        var list = new List<MapViewObject?>();
        foreach (var o in d.Get<ObjectSettings[]>("objects") ?? Array.Empty<ObjectSettings>())
        {
            var obj = new GameObject(o.id);
            obj.transform.SetParent(go.transform, false);
            obj.transform.localPosition = V3(o.position);
            var skin = new GameObject("Skin");
            skin.transform.SetParent(obj.transform, false);
            var view = obj.AddComponent<MapViewObject>();
            view.ObjId = o.id;
            view.SkinParentTrans = skin.transform;
            view.Flat = o.flat;
            view.Footprint = V2(o.footprint);
            view.Looks = o.looks ?? Array.Empty<int>();
            view.Footprints = Footprints(obj, o, d.Path, problems);
            list.Add(view);
        }
        room.objects = list.ToArray();
        foreach (var l in d.Get<LightSettings[]>("lights") ?? Array.Empty<LightSettings>()) Light(go.transform, l);
        room.descriptorProblems = problems;
        return go;
    }

    /// <summary>A night light of a room: a glow picture at a place, shown only at night (tagged "NightModeLight").</summary>
    public sealed class LightSettings
    {
        public string name { get; set; } = "NightLight";
        public string glow { get; set; } = NightLight.DefaultGlow;
        public float[] position { get; set; } = { 0, 0, 0 };
        public float scale { get; set; } = 1;
    }

    private static void Light(Transform parent, LightSettings l)
    {
        var go = new GameObject(l.name) { tag = DayCycleController.NightLightTag };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = V3(l.position);
        go.transform.localScale = Vector3.One * (l.scale > 0 ? l.scale : 1);
        var glow = go.AddComponent<SpriteRenderer>();
        glow.color = new Color(1, 1, 1, 0);
        glow.sortingOrder = 1;
        // the glow adds its light to what lies below it
        if (Shader.Find("Sprites/Additive") is { } additive) glow.material = new Material(additive);
        go.AddComponent<NightLight>().GlowPath = l.glow;
    }

    // the footprint children of an object, hidden until a look shows; a damaged footprint is reported and left out
    private static GameObject?[] Footprints(GameObject obj, ObjectSettings o, string path, List<string> problems)
    {
        var rects = new List<float[]>();
        // a floor lying flat blocks nothing
        if (o.flat) return Array.Empty<GameObject?>();
        if (o.footprints != null) rects.AddRange(o.footprints.Select(r => r ?? Array.Empty<float>()));
        else if (o.footprint is { Length: 2 } f && float.IsFinite(f[0]) && float.IsFinite(f[1]) && f[0] >= 0 && f[1] >= 0)
        {
            if (f[0] > 0 && f[1] > 0) rects.Add(new[] { 0f, 0f, f[0], f[1] });
        }
        else Report(problems, path, "the footprint of " + o.id + " needs 2 numbers (width, depth) of 0 or more");
        var list = new List<GameObject?>();
        foreach (var r in rects)
        {
            if (Rect4Problem(r) is { } bad) { Report(problems, path, "a footprint of " + o.id + " " + bad.Replace("(x, z,", "(dx, dz,")); continue; }
            var fp = new GameObject("Footprint");
            fp.transform.SetParent(obj.transform, false);
            Shape(fp, new Vector2(r[0], r[1]), new Vector2(r[2], r[3]), NavMesh.NotWalkable);
            fp.SetActive(false);
            list.Add(fp);
        }
        return list.ToArray();
    }

    private static GameObject BuildOldRoom(TemplateDescriptor d)
    {
        var id = d.GetString("RoomId") ?? "";
        var go = new GameObject(id + "_old");
        go.transform.localPosition = V3(d.Get<float[]>("position"));
        foreach (var p in d.Get<PieceSettings[]>("pieces") ?? Array.Empty<PieceSettings>()) Piece(go.transform, p);
        return go;
    }
}

/// <summary>
/// The glow of a night light: its sprite renderer takes the glow picture when it first wakes and stands upright,
/// facing the map camera; it is transparent until the night fades it in.
/// </summary>
public class NightLight : MonoBehaviour
{
    public const string DefaultGlow = "Effects/NightEffect/NightLight";

    public string GlowPath = DefaultGlow;

    protected override void Start()
    {
        var glow = GetComponent<SpriteRenderer>();
        if (glow == null || glow.sprite != null || string.IsNullOrEmpty(GlowPath)) return;
        glow.sprite = Res.LoadResource<Sprite>(GlowPath);
        if (glow.sprite == null) EngineLog.Error("NightLight: the glow " + GlowPath + " cannot be loaded; the light " + gameObject.name + " stays dark");
        transform.localRotation = MathUtil.Euler(GetComponentInParent<MapViewRoot>()?.mapCamera?.Pitch ?? MapLook.DefaultPitch, 0, 0);
    }
}

/// <summary>
/// A fixed picture of the map (the ground around the house, a placeholder room's pieces): it takes its look from
/// the resource cache when it first wakes and keeps it for the life of the object.
/// </summary>
public class MapLookSlot : MonoBehaviour
{
    public string LookPath = "";
    public bool Flat;
    /// <summary>Presses on the picture reach the object above it.</summary>
    public bool Touchable;
    public GameObject? Look;

    protected override void Start()
    {
        if (Look != null || string.IsNullOrEmpty(LookPath)) return;
        var look = Res.LoadResource<GameObject>(LookPath);
        if (look == null) return;
        look.transform.SetParent(transform, false);
        look.name = Res.ParseAssetName(LookPath) ?? LookPath;
        if (Flat) MapLook.LayFlat(look);
        else MapLook.Stand(look, GetComponentInParent<MapViewRoot>()?.mapCamera?.Pitch ?? MapLook.DefaultPitch);
        if (Touchable) MapLook.AddTouchCollider(look);
        look.SetActive(true);
        Look = look;
    }
}
