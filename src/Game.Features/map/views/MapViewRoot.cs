using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

/// <summary>The empty base of the map's view components.</summary>
public class MapView : MonoBehaviour { }

/// <summary>
/// The root of the home map, made from "Maps/MapRoot/MapRoot" on the first entry into the map: it loads the rooms
/// (Room1 at once, the others one after another), keeps them and their placeholders, sets and resets the furniture
/// skins of all rooms, and forwards camera requests to the map camera.
/// </summary>
public class MapViewRoot : MapView
{
    /// <summary>Run once when every room has loaded.</summary>
    public static Action? OnAllRoomLoadedCallback;

    static MapViewRoot()
    {
        ResetRegistry.Register("MapViewRoot", () => OnAllRoomLoadedCallback = null, 10);
    }

    public const string EffectPath = "UIs/GameWord/Effect/EF_quillstead_change";

    /// <summary>The loaded real rooms by room id.</summary>
    public Dictionary<string, MapViewRoom> rooms = new();

    /// <summary>The loaded placeholder rooms by room id.</summary>
    public Dictionary<string, GameObject> rooms_old = new();

    /// <summary>The characters on the map by actor id.</summary>
    public Dictionary<string, MapViewActor> actors = new();

    public MapCamera? mapCamera;

    /// <summary>The activity entrances on the map.</summary>
    public DynamicMapManager? dynamicMapManager;

    /// <summary>The map root's teardown takes down every activity entrance it set up.</summary>
    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(dynamicMapManager)) dynamicMapManager!.DestroyAllActivityType();
    }
    public Transform? actorParent;
    public GameObject? actorParticle;

    /// <summary>Skin groups with a style bubble on the map, and the bubble's world position at the same index.</summary>
    public int[] IndicatorPosId = Array.Empty<int>();
    public Vector3[] IndicatorPos = Array.Empty<Vector3>();

    /// <summary>Room ids still waiting for their asynchronous load, in load order.</summary>
    public List<string> m_loadingRoomSet = new();

    [NotCopied] private IMapAssetLoader? _loader;

    /// <summary>Where rooms and placeholders come from: the resource cache unless set.</summary>
    public IMapAssetLoader Loader
    {
        get => _loader ?? ResMapAssetLoader.Instance;
        set => _loader = value;
    }

    /// <summary>How often the walkable mesh was asked to rebuild (it is rebuilt after each change that can alter the floor).</summary>
    [NotCopied] public int navMeshUpdates;

    /// <summary>What was wrong with the map root's descriptor (left out of the walkable grid).</summary>
    public List<string> descriptorProblems = new();

    /// <summary>The builder of the walkable grid; may be empty.</summary>
    public LocalNavMeshBuilder? navMeshBuilder;

    /// <summary>What the characters ask of the map (handed to each character the root loads).</summary>
    [NotCopied] public IActorMap ActorMap = MapActorWorld.Instance;

    /// <summary>The heroine's costume state, asked for her model (the activity hub's unless set).</summary>
    [NotCopied] public Func<AvatarLogic> Costumes = () => ActivityManager.Instance.AvatarLogic_;

    /// <summary>The role row of a role id that applies now (the player's progress decides unless set).</summary>
    [NotCopied] public Func<string, Framework.Tables.TableRole?> RoleOf = DataTransfer.GetRunTimeRole;

    /// <summary>Creates the dictionaries; loads the costume-change effect when there is none.</summary>
    public void Init()
    {
        actors = new Dictionary<string, MapViewActor>();
        rooms = new Dictionary<string, MapViewRoom>();
        rooms_old = new Dictionary<string, GameObject>();
        // a root taken again from the pool starts from the view the map comes with
        mapCamera?.ResetView();
        if (actorParticle == null && Loader.MayExist(EffectPath))
        {
            actorParticle = Loader.Load(EffectPath);
            if (actorParticle != null && actorParent != null) actorParticle.transform.SetParent(actorParent, true);
        }
    }

    /// <summary>The ids of the map-room table in file order, without repeats and empty ids.</summary>
    private static List<string> RoomIds()
    {
        var ids = new List<string>();
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next)
            if (!string.IsNullOrEmpty(row.Id) && !ids.Contains(row.Id)) ids.Add(row.Id);
        return ids;
    }

    /// <summary>
    /// Loads every room: Room1 at once and skinned, then the others one after another, each preloaded and skinned
    /// before the next starts. <see cref="OnAllRoomLoadedCallback"/> runs when the last one is ready.
    /// </summary>
    public void LoadAllRoom()
    {
        if (AssetBundleConfig.Instance.UseAssetBundle)
        {
            m_loadingRoomSet = RoomIds();
            m_loadingRoomSet.Remove(MapConst.FirstRoom);
            // Room1 goes first, so a chain whose loads all answer at once still finds it registered and skinned
            LoadRoom(MapConst.FirstRoom, false);
            if (rooms.TryGetValue(MapConst.FirstRoom, out var first)) first.ResetSkins();
            UpdateNavMesh(false);
            // with no other room to load, the map is complete now
            if (!LoadNextRoom()) FinishIfAllLoaded();
            return;
        }
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next) LoadRoom(row.Id, false);
        ResetSkins();
        OnAllRoomLoadedCallback?.Invoke();
    }

    /// <summary>Starts the asynchronous load of the next waiting room; false when none waits.</summary>
    public bool LoadNextRoom()
    {
        if (m_loadingRoomSet.Count == 0) return false;
        var id = m_loadingRoomSet[0];
        m_loadingRoomSet.RemoveAt(0);
        LoadRoomAsync(id, true);
        return true;
    }

    private void DropRoom(string roomId)
    {
        if (rooms_old.Remove(roomId, out var old) && EngineObject.IsAlive(old)) Loader.Recycle(old);
        if (rooms.Remove(roomId, out var room) && EngineObject.IsAlive(room)) room.Destroy();
    }

    private void Register(MapViewRoom room)
    {
        if (rooms.ContainsKey(room.RoomId)) DebugUtil.LogError("Room :[" + room.RoomId + "] already exist!!!");
        rooms[room.RoomId] = room;
    }

    private void Place(GameObject go, string name)
    {
        go.transform.SetParent(transform, false);
        go.name = name;
        go.SetActive(true);
    }

    /// <summary>Loads one room asynchronously (its placeholder when the real room does not load).</summary>
    public void LoadRoomAsync(string asyncLoadRoomId, bool updateNavMesh)
    {
        DropRoom(asyncLoadRoomId);
        var path = MapConst.RoomPath(asyncLoadRoomId);
        if (!Loader.MayExist(path))
        {
            LoadPlaceholderAsync(asyncLoadRoomId, updateNavMesh);
            return;
        }
        Request(() => Loader.LoadAsync(path, go =>
        {
            if (IsDestroyed) return;
            var room = go?.GetComponent<MapViewRoom>();
            if (go == null || room == null)
            {
                if (go != null) Loader.Recycle(go);
                LoadPlaceholderAsync(asyncLoadRoomId, updateNavMesh);
                return;
            }
            Place(go, room.RoomId);
            Register(room);
            room.AsyncLoadRoomWidgets(OnRoomLoadFinish);
            if (updateNavMesh) UpdateNavMesh(false);
        }));
    }

    private void LoadPlaceholderAsync(string roomId, bool updateNavMesh)
    {
        var oldPath = MapConst.OldRoomPath(roomId);
        if (!Loader.MayExist(oldPath))
        {
            if (updateNavMesh) UpdateNavMesh(false);
            Request(OnRoomLoadFinish);
            return;
        }
        Request(() => Loader.LoadAsync(oldPath, old =>
        {
            if (IsDestroyed) return;
            if (old != null)
            {
                Place(old, roomId + "_old");
                rooms_old[roomId] = old;
            }
            OnRoomLoadFinish();
        }));
        if (updateNavMesh) UpdateNavMesh(false);
    }

    /// <summary>One asynchronous room is ready: the chain goes on, or the map is complete.</summary>
    public void OnRoomLoadFinish()
    {
        // a load that answered inside its own request (its pack was in already) hands on in the next frame, so the
        // rooms still come one per frame and entering the map does not stall on all of them at once
        if (_requesting > 0 && isActiveAndEnabled)
        {
            StartCoroutine(NextFrame(OnRoomLoadFinish));
            return;
        }
        if (LoadNextRoom()) return;
        FinishIfAllLoaded();
    }

    [NotCopied] private int _requesting;

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    private void Request(Action request)
    {
        _requesting++;
        try { request(); }
        finally { _requesting--; }
    }

    private void FinishIfAllLoaded()
    {
        if (!IsAllRoomLoaded()) return;
        var callback = OnAllRoomLoadedCallback;
        OnAllRoomLoadedCallback = null;
        callback?.Invoke();
    }

    /// <summary>Every real room has finished its preload (placeholders do not count).</summary>
    public bool IsAllRoomLoaded()
    {
        foreach (var room in rooms.Values)
            if (!room.m_IsRoomPreloaded) return false;
        return true;
    }

    /// <summary>Loads one room at once, replacing what was loaded for that id (its placeholder when the real one does not load).</summary>
    public void LoadRoom(string roomId, bool updateNavMesh)
    {
        DropRoom(roomId);
        var path = MapConst.RoomPath(roomId);
        var go = Loader.MayExist(path) ? Loader.Load(path) : null;
        var room = go?.GetComponent<MapViewRoom>();
        if (go != null && room != null)
        {
            Place(go, room.RoomId);
            room.Init();
            Register(room);
        }
        else
        {
            if (go != null) Loader.Recycle(go);
            var oldPath = MapConst.OldRoomPath(roomId);
            var old = Loader.MayExist(oldPath) ? Loader.Load(oldPath) : null;
            if (old != null)
            {
                Place(old, roomId + "_old");
                rooms_old[roomId] = old;
            }
        }
        if (updateNavMesh) UpdateNavMesh(false);
    }

    /// <summary>On a later entry: open rooms shown as placeholders become real rooms when their assets load now.</summary>
    public void switchOldToNew()
    {
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next)
        {
            var id = row.Id;
            if (!row.IsOpen || rooms.ContainsKey(id)) continue;
            DebugUtil.Log("Switch old to new :" + id);
            var path = MapConst.RoomPath(id);
            var go = Loader.MayExist(path) ? Loader.Load(path) : null;
            var room = go?.GetComponent<MapViewRoom>();
            if (go == null || room == null)
            {
                if (go != null) Loader.Recycle(go);
                continue;
            }
            Place(go, room.RoomId);
            room.Init();
            room.ResetSkins();
            UpdateNavMesh(false);
            rooms[room.RoomId] = room;
            if (rooms_old.Remove(id, out var old) && EngineObject.IsAlive(old)) Loader.Recycle(old);
            DebugUtil.Log("Switch old to new succeed!!:" + id);
        }
    }

    /// <summary>Every object of every real room on its current stage or style, then the walkable mesh rebuilt.</summary>
    public void ResetSkins()
    {
        foreach (var room in rooms.Values) room.ResetSkins();
        UpdateNavMesh(false);
    }

    /// <summary>Shows a style on all objects of a skin group (nothing when the group's room is not a real room).</summary>
    public void SetSkin(int skinId, int skinIdx)
    {
        var roomId = MapConfig.instance.GetRoomBySkinId(skinId);
        if (rooms.TryGetValue(roomId, out var room)) room.SetSkin(skinId, skinIdx);
    }

    /// <summary>Shows a stage or style on one object.</summary>
    public void SetObjSkin(string objId, int skinIdx)
    {
        var roomId = MapConfig.instance.GetRoomByObjId(objId);
        if (rooms.TryGetValue(roomId, out var room)) room.SetObjSkin(objId, skinIdx);
        else DebugUtil.LogError("找不到 room : " + roomId + "    objId=" + objId);
    }

    /// <summary>Plays an animation on one object; its length in seconds, 0 when its room is not loaded.</summary>
    public float PlayObjAnim(string objId, string animName)
    {
        var roomId = MapConfig.instance.GetRoomByObjId(objId);
        if (rooms.TryGetValue(roomId, out var room)) return room.PlayAnim(objId, animName);
        DebugUtil.LogError("找不到 room : " + roomId + "    objId=" + objId);
        return 0f;
    }

    public void DestroyObjByObjID(string objID) => DestroyObjByObjIDs(new[] { objID });

    /// <summary>Clears the shown looks of the objects with the ids, in every real room.</summary>
    public void DestroyObjByObjIDs(IEnumerable<string> objIDs)
    {
        var ids = objIDs as ICollection<string> ?? objIDs.ToList();
        foreach (var room in rooms.Values)
            foreach (var o in room.objects)
                if (o != null && ids.Contains(o.ObjId)) o.Destroy();
    }

    /// <summary>Asks the builder for a rebuild of the walkable grid (nothing without a builder); every request is counted.</summary>
    public void UpdateNavMesh(bool asyncUpdate)
    {
        navMeshUpdates++;
        if (navMeshBuilder != null && !navMeshBuilder.IsDestroyed) navMeshBuilder.UpdateNavMesh(asyncUpdate);
    }

    public MapViewRoom? GetRoomByRoomID(string roomID) => rooms.TryGetValue(roomID, out var r) ? r : null;

    public void SetMapObjectActive(string roomID, IEnumerable<string> mapObjeceNames, bool isActive)
    {
        if (rooms.TryGetValue(roomID, out var room)) room.SetMapObjectActive(mapObjeceNames, isActive);
        else DebugUtil.LogError(roomID + " don't Exist");
    }

    /// <summary>Every real room, every placeholder, then the root's children "world_", "Active" and "TempRoom".</summary>
    public List<GameObject> GetMapAllRoomObjects()
    {
        var list = new List<GameObject>();
        foreach (var r in rooms.Values) list.Add(r.gameObject);
        list.AddRange(rooms_old.Values);
        foreach (var name in new[] { "world_", "Active", "TempRoom" })
        {
            var child = transform.Find(name);
            if (child != null) list.Add(child.gameObject);
        }
        return list;
    }

    /// <summary>Looks at character "1" (else the first character) at once with size 5; without characters the camera stays.</summary>
    public void ResetCameraPos(bool pWithAni)
    {
        MapViewActor? actor = null;
        if (!actors.TryGetValue("1", out actor))
            foreach (var a in actors.Values) { actor = a; break; }
        if (actor == null || mapCamera == null) return;
        mapCamera.LookAtPos(actor.HeadPosition, 0);
        mapCamera.SetOrthographicSize(5, 0);
    }

    public void LookAtPos(Vector3 localPos, float duration) => mapCamera?.LookAtPos(localPos, duration);
    public void SetTargetLocal(Vector3 localPos, float duration) => mapCamera?.SetTargetLocal(localPos, duration);
    public void SetCameraSize(float size, float duration) => mapCamera?.SetOrthographicSize(size, duration);

    // ------------------------------------------------------------------ characters

    /// <summary>
    /// Loads a character by role id ("3_b" loads 3; an id with "/" is ignored), or, when it is loaded, lets it wander
    /// again when frozen and shows it when <paramref name="pInitShow"/> is set. A new one stands at a living point and
    /// starts waiting to wander; without one it is registered and stays in <see cref="EState.None"/>.
    /// </summary>
    public void LoadActor(string actorId, bool pInitShow)
    {
        if (actorId.Contains('/')) return;
        var cut = actorId.IndexOf('_');
        var id = cut >= 0 ? actorId[..cut] : actorId;
        if (actors.TryGetValue(id, out var known) && EngineObject.IsAlive(known))
        {
            known.SetLive();
            known.enabled = true;
            // shown again with its cutscene going on (a hidden character's cutscene was paused)
            if (pInitShow && !known.gameObject.activeSelf) known.SetActorActive(true);
            known.repairShader();
            return;
        }
        var role = RoleOf(id);
        if (role == null)
        {
            AssetLog.Error("can not find tableRole , actorId : " + id);
            return;
        }
        var pointId = ActorMap.GetRandomPoint(id, null);
        var point = pointId == null ? null : ActorMap.GetPoint(pointId);
        if (point != null && !MapPoints.IsUsable(point))
        {
            // a damaged point is left out; a character whose points are all damaged is left out with them
            pointId = ActorMap.GetRandomPoint(id, pointId);
            point = pointId == null ? null : ActorMap.GetPoint(pointId);
            if (point != null && !MapPoints.IsUsable(point)) return;
        }
        var actor = LoadModel(ModelPath(role.RoldId ?? id, role.ModelId ?? ""));
        if (actor == null) return;
        Adopt(actor, id, role.ModelId ?? "");
        actors[id] = actor;
        if (pointId != null)
        {
            if (point != null && MapPoints.Position(point) is { } pos && MapPoints.Direction(point) is { } dir)
            {
                actor.enabled = true;
                if (actor.actorControl != null)
                {
                    actor.actorControl.SetPositionImmediate(pos);
                    actor.actorControl.SetDirectImmediate(dir);
                }
            }
            actor.Init();
        }
        actor.repairShader();
    }

    /// <summary>The model path of a role's model, or of the heroine's costume model when she wears one.</summary>
    private string ModelPath(string roleId, string modelId)
    {
        var costumes = Costumes();
        var costume = roleId == costumes.ActiveRoleId ? costumes.GetActorModel() : "";
        return MapConst.getActorPath(string.IsNullOrEmpty(costume) ? modelId : costume);
    }

    private MapViewActor? LoadModel(string path)
    {
        var go = Loader.MayExist(path) ? Loader.Load(path) : null;
        if (go == null)
        {
            AssetLog.Error("load map actor null ！！  path：" + path);
            return null;
        }
        var actor = go.GetComponent<MapViewActor>();
        if (actor != null) return actor;
        AssetLog.Error("GetComponent actor null ！！  path：" + path);
        Loader.Recycle(go);
        return null;
    }

    private void Adopt(MapViewActor actor, string id, string modelId)
    {
        if (actorParent != null) actor.transform.SetParent(actorParent, true);
        actor.gameObject.name = id;
        actor.actorId = id;
        actor.modelName = modelId;
        actor.Map = ActorMap;
    }

    /// <summary>Gives the character a new model that takes over its place, cutscene, point and cut animation.</summary>
    public void ChangeModel(string actorId, string modleId)
    {
        var actor = LoadModel(ModelPath(modleId, modleId));
        if (actor == null) return;
        actor.gameObject.SetActive(true);
        Adopt(actor, actorId, modleId);
        actor.Init();
        if (actors.TryGetValue(actorId, out var old) && EngineObject.IsAlive(old))
        {
            actor.CopyState(old);
            UnLoadActor(actorId);
        }
        actors[actorId] = actor;
    }

    /// <summary>Gives the model back and forgets the character (nothing for an id not loaded).</summary>
    public void UnLoadActor(string actorId)
    {
        if (!actors.Remove(actorId, out var actor)) return;
        if (EngineObject.IsAlive(actor)) actor.Destroy();
    }

    /// <summary>A model change that leaves the character out of any cutscene, waiting to wander.</summary>
    public void ChangeModelAndSetReadyState(string actorId, string modleId)
    {
        ChangeModel(actorId, modleId);
        if (actors.TryGetValue(actorId, out var actor) && EngineObject.IsAlive(actor)) actor.CutsceneEnd(null);
    }

    public Transform? GetActorHead(string actorId) => actors.TryGetValue(actorId, out var a) && EngineObject.IsAlive(a) ? a.GetHead() : null;

    /// <summary>Cross-fades a character's animator to a state on a layer from its start.</summary>
    public void PlayActorAnim(string actorId, string animName, float normalizedTransitionDuration, int layer)
    {
        if (actors.TryGetValue(actorId, out var a) && EngineObject.IsAlive(a))
            a.animator?.CrossFade(animName, normalizedTransitionDuration, layer, 0f);
    }

    /// <summary>Hides or shows the characters that are in a cutscene (pausing or resuming it); the others are not touched.</summary>
    public void SetActorsActive(bool active)
    {
        foreach (var a in actors.Values.ToList())
            if (EngineObject.IsAlive(a) && a.hasCutscene()) a.SetActorActive(active);
    }

    /// <summary>Every character on or off (the map is left while another scene is on top); going off also freezes them.</summary>
    public void ActiveMapActors(bool active)
    {
        foreach (var a in actors.Values.ToList())
        {
            if (!EngineObject.IsAlive(a)) continue;
            a.enabled = active;
            a.gameObject.SetActive(active);
            if (!active) a.freeze();
        }
    }

    /// <summary>Before a main cutscene plays: the characters it casts are loaded (hidden ones stay hidden).</summary>
    public void prepareCast(Cutscene cutscene, bool isMain)
    {
        if (!isMain) return;
        foreach (var id in cutscene.filterMapActors) LoadActor(id, false);
    }

    public static bool isActorInScene(Cutscene pCS, string pKey) => pCS.filterMapActors.Contains(pKey);

    /// <summary>A cutscene starts: a main one hides the characters it does not cast; every cast character takes part.</summary>
    public void StartCutscene(Cutscene cutscene, bool isMain)
    {
        if (isMain)
            foreach (var (id, a) in actors.ToList())
                if (EngineObject.IsAlive(a) && !isActorInScene(cutscene, id)) a.SetActorActive(false);
        foreach (var id in cutscene.filterMapActors)
            if (actors.TryGetValue(id, out var a) && EngineObject.IsAlive(a)) a.CutsceneStart(cutscene);
    }

    /// <summary>A cutscene ended: its cast characters leave it; the hidden ones stay hidden until the living ones are loaded again.</summary>
    public void EndCutscene(Cutscene cutscene, bool isMain)
    {
        foreach (var id in cutscene.filterMapActors)
            if (actors.TryGetValue(id, out var a) && EngineObject.IsAlive(a)) a.CutsceneEnd(cutscene);
    }

    /// <summary>Tears the map down: open rooms and placeholders, the speech bubbles, characters, then the root itself.</summary>
    public void Destroy()
    {
        for (var row = Table.MapRoom.Head(); row != null; row = row.Next)
        {
            if (!row.IsOpen) continue;
            if (rooms.TryGetValue(row.Id, out var room) && EngineObject.IsAlive(room)) room.Destroy();
            if (rooms_old.TryGetValue(row.Id, out var old) && EngineObject.IsAlive(old)) Loader.Recycle(old);
        }
        rooms.Clear();
        rooms_old.Clear();
        UIBubble.DestoryAllBubble();
        foreach (var key in actors.Keys.ToList())
            if (actors[key] != null) actors[key].Destroy();
        Loader.Recycle(gameObject);
    }
}
