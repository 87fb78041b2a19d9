using System.Globalization;
using System.Numerics;
using EventUtil;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The entry point of the home map for the rest of the game: builds the map view root on the first entry and runs
/// the entry sequence, ties the task events to the story cutscenes, decides which characters live on the map, and
/// forwards camera, furniture-style and room requests to the views.
/// </summary>
public static class MapManager
{
    /// <summary>The template of the map view root.</summary>
    public const string MapRootPath = "Maps/MapRoot/MapRoot";

    /// <summary>The map view root; none before the first entry and after a destroying exit.</summary>
    public static MapViewRoot? viewRoot;

    /// <summary>True while the running entry created the view root, false when it reused it.</summary>
    public static bool isFirst;

    /// <summary>Ids of map objects that a room's skin reset leaves alone; built at the first entry.</summary>
    public static string[] DontResetSkinObjs = Array.Empty<string>();

    private static bool _listening;

    static MapManager()
    {
        Engine.Runtime.ResetRegistry.Register("MapManager", () =>
        {
            viewRoot = null;
            isFirst = false;
            DontResetSkinObjs = Array.Empty<string>();
            _listening = false;
        }, 10);
    }

    /// <summary>Sets up the map entrance of an activity type unless it is set up.</summary>
    public static void ShowActivityEntryByActivityType(ActivityId type)
    {
        if (!DynamicMapIsInit(type)) viewRoot?.dynamicMapManager?.InitActivityType(type);
    }

    /// <summary>Takes down the map entrance of an activity type.</summary>
    public static void HideActivityEntryByActivityType(ActivityId type) => viewRoot?.dynamicMapManager?.DestroyActivityType(type);

    /// <summary>Refreshes the map entrance of an activity type when it is set up.</summary>
    public static void RefreshActivityEntryByActivityType(ActivityId type)
    {
        if (DynamicMapIsInit(type)) viewRoot?.dynamicMapManager?.RefreshActivityType(type);
    }

    /// <summary>
    /// Sets up the map entrance of every activity the player can enter now and whose finish has not played, and the
    /// festival's building while the festival runs (at each map entry and each return to the home's main view); a
    /// failing one is logged.
    /// </summary>
    public static void ShowActivityEntrances()
    {
        var entrances = viewRoot?.dynamicMapManager;
        if (entrances == null) return;
        foreach (var type in entrances.Types.ToList())
        {
            try
            {
                if (type == ActivityId.Halloween) ShowFestivalEntrance();
                else if (ActivityManager.Instance.GetActivityLogic(type)?.ShowsEntrance == true) ShowActivityEntryByActivityType(type);
            }
            catch (Exception e) { DebugUtil.LogError("MapManager: the entrance of activity type {0} cannot be set up: {1}", type, e.Message); }
        }
    }

    // the festival's building stands while the festival runs and follows its levels; it goes once the festival is over
    private static void ShowFestivalEntrance()
    {
        if (!ActivityManager.Instance.HalloweenActivity.IsOpen)
        {
            if (DynamicMapIsInit(ActivityId.Halloween)) HideActivityEntryByActivityType(ActivityId.Halloween);
            return;
        }
        if (DynamicMapIsInit(ActivityId.Halloween)) RefreshActivityEntryByActivityType(ActivityId.Halloween);
        else ShowActivityEntryByActivityType(ActivityId.Halloween);
    }

    public static bool DynamicMapIsInit(ActivityId type) => viewRoot?.dynamicMapManager?.DynamicMapisInit(type) ?? false;

    /// <summary>Whether the map view exists.</summary>
    public static bool isInMap => Engine.Runtime.EngineObject.IsAlive(viewRoot);

    public static void mapLog(string text) => DebugUtil.Log("[MapManager] " + text);

    private static UserInfo User => DataManager.Instance.userInfo;

    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    /// <summary>The build-time bubbles of the building tasks; the task screens register theirs at boot (none without them).</summary>
    public static IBuildingBubbles Bubbles { get; set; } = IBuildingBubbles.None;

    /// <summary>Whether the season's main activity runs, which gives the home its other music; the activities register it at boot (the home's own music without them).</summary>
    public static Func<bool> MainActivityOn { get; set; } = () => false;

    /// <summary>Asks for the paid orders not yet delivered to be delivered again; run when the map is first entered.</summary>
    public static Action ReissuePurchases { get; set; } = () => { };

    /// <summary>Recomputes the renovation chapter from the finished tasks before the map is built.</summary>
    private static void ReviseTaskAndChapter()
    {
        var tasks = Tasks;
        DebugUtil.Log("in chapter:" + tasks.ChapterId.ToString(CultureInfo.InvariantCulture));
        TaskInfo.ReviseTaskAndChapter();
        DebugUtil.Log("out chapter:" + tasks.ChapterId.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ entry and exit

    /// <summary>Builds the map view on the first entry (input stays masked until its rooms have loaded) or re-activates it.</summary>
    public static void EntryMap()
    {
        DebugUtil.Log("MapManager EntryMap");
        if (!isInMap)
        {
            try { ReissuePurchases(); }
            catch (Exception e) { DebugUtil.LogError("MapManager: the undelivered purchases cannot be asked for: " + e.Message); }
            ReviseTaskAndChapter();
            viewRoot = null;
            var go = Res.LoadResource<Engine.Runtime.GameObject>(MapRootPath);
            var root = go?.GetComponent<MapViewRoot>();
            if (root == null)
            {
                DebugUtil.LogError("MapManager: the map root {0} cannot be made", MapRootPath);
                Framework.Asset.DamagedContent.Report(MapRootPath, "the map root cannot be made");
                if (go != null) GameAssets.Recycle(go);
                // the scene change still ends, without a map to show
                OnMainMapLoaded();
                return;
            }
            go!.name = MapConst.MapDefaultRoot;
            go.SetActive(true);
            viewRoot = root;
            root.Init();
            // a new map root starts in the day, with a night camera of its own
            try { DayCycleController.Instance.CreateNightModeCamera(); }
            catch (Exception e) { DebugUtil.LogError("MapManager: the night camera cannot be made: " + e.Message); }
            if (root.mapCamera != null)
            {
                root.mapCamera.enabled = true;
                root.mapCamera.canControl = false;
            }
            UIManager.Instance?.MaskUI(true, "");
            isFirst = true;
            MapViewRoot.OnAllRoomLoadedCallback = OnMainMapLoaded;
            try { GetDontResetSkinObj(); }
            catch (Exception e) { DebugUtil.LogError("MapManager: the kept looks cannot be worked out: " + e.Message); }
            try { root.LoadAllRoom(); }
            catch (Exception e)
            {
                // a map table that cannot be read must not keep the input masked: the entry ends with what has loaded
                DebugUtil.LogError("MapManager: the rooms cannot be loaded: " + e.Message);
                if (MapViewRoot.OnAllRoomLoadedCallback != null) OnMainMapLoaded();
            }
        }
        else
        {
            try { viewRoot!.switchOldToNew(); }
            catch (Exception e) { DebugUtil.LogError("MapManager: the rooms cannot be updated: " + e.Message); }
            isFirst = false;
            // the scene loader opens the main view right after this call, at the end of the frame: the transition may
            // uncover the home at once, but "SceneFinishedLoading" waits until the home shows with its buttons, so what
            // listens for it (a tutorial step on a main-view button, the pop-up queue) finds the home as the player sees it
            PlaceOnMapNow();
            GameEvents.LoadingEvents.EndLoadingSceneEvent.SafeInvoke();
            CoroutineManager.Instance.StartCoroutine(ReportLoadedWhenHomeShows(viewRoot, true));
        }
        PlayHomeMusic();
    }

    /// <summary>The longest wait, in real seconds, for the main view to bring its buttons in before "SceneFinishedLoading".</summary>
    public const float HomeShowLimit = 4f;

    private static System.Collections.IEnumerator ReportLoadedWhenHomeShows(MapViewRoot? root, bool afterMainViewOpens)
    {
        if (afterMainViewOpens)
        {
            // past this frame's end, where the main view opens
            yield return Engine.Runtime.WaitForEndOfFrame.Instance;
            yield return null;
        }
        for (var waited = 0f; waited < HomeShowLimit && MainViewBringsButtonsIn(); waited += Engine.Runtime.Time.unscaledDeltaTime)
            yield return null;
        // left again meanwhile (a level entered at once): this entry has nothing more to report
        if (!isInMap || !ReferenceEquals(root, viewRoot) || SceneLoadManager.Instance?.CurrentSceneName == SceneName.GamePlayScene) yield break;
        ReportLoaded();
    }

    /// <summary>Whether the main view shows and is still waiting for a transition to uncover the home or sliding its buttons in.</summary>
    private static bool MainViewBringsButtonsIn()
    {
        var ui = UIManager.Instance;
        return ui?.GetUI(UIModuleEnum.UIMainGameView) is UIMainGameView view && ui.IsUIVisible(view) && view.IsBringingButtonsIn;
    }

    /// <summary>The home music, looping: the main event activity's tune while it is on, else the plain one.</summary>
    public static void PlayHomeMusic()
    {
        var music = MainActivityOn() ? Table.Sound.BGM_home2 : Table.Sound.BGM_home;
        SoundPlay.PlayMusic(music ?? "", true);
    }

    /// <summary>
    /// The end of an entry: task listeners on, characters placed, the camera on the first ready building task (or
    /// reset), the building tasks' start cutscenes replayed, input back, then "SceneFinishedLoading" and the pop-up queue.
    /// </summary>
    public static void OnMainMapLoaded()
    {
        PlaceOnMapNow();
        // the scene change's transition uncovers the home at once; the rest of the notices wait for the home's buttons
        GameEvents.LoadingEvents.EndLoadingSceneEvent.SafeInvoke();
        if (MainViewBringsButtonsIn()) CoroutineManager.Instance.StartCoroutine(ReportLoadedWhenHomeShows(viewRoot, false));
        else ReportLoaded();
    }

    /// <summary>The entry's set-up: task listeners on, characters placed, the camera and the building tasks' cutscenes, input back.</summary>
    private static void PlaceOnMapNow()
    {
        MapViewRoot.OnAllRoomLoadedCallback = null;
        ListenToTasks(true);
        var root = viewRoot;
        if (root != null && root.mapCamera != null) root.mapCamera.enabled = true;
        if (root != null)
        {
            try { PlaceOnMap(root); }
            catch (Exception e) { DebugUtil.LogError("MapManager: the map cannot be set up: " + e.Message); }
            if (root.mapCamera != null) root.mapCamera.canControl = true;
        }
        // only the first entry masked the input
        if (isFirst) UIManager.Instance?.MaskUI(false, "");
    }

    /// <summary>The entry's end: "SceneFinishedLoading", then the pop-up queue.</summary>
    private static void ReportLoaded()
    {
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, SceneLoadManager.Instance?.CurrentSceneName ?? "");
        HomePopQueue.PopAfterTutorial();
    }

    /// <summary>Characters, camera, dependency cutscenes and the replay of the running constructions.</summary>
    private static void PlaceOnMap(MapViewRoot root)
    {
        CheckLoadActor();
        ShowActivityEntrances();
        var building = Tasks.GetBuildingTasks();
        PlaceCamera(root, building);
        clearDepCutscenes();
        loadDepCutscenes();
        if (InTestScene) return;
        MapCutscenes.ReplayStarts(building);
    }

    /// <summary>The camera goes to the first building task that is ready to be finished; without one it is reset.</summary>
    public static void PlaceCamera(MapViewRoot root, IReadOnlyList<int> building) => PlaceCamera(root, building, id => Tasks.TaskLeftTime(id));

    /// <summary>The camera placement with the building tasks' time left given.</summary>
    public static void PlaceCamera(MapViewRoot root, IReadOnlyList<int> building, Func<int, int> leftTime)
    {
        var ready = 0;
        foreach (var id in building)
        {
            if (leftTime(id) != 0) continue;
            ready = id;
            break;
        }
        if (ready == 0)
        {
            root.ResetCameraPos(isFirst);
            return;
        }
        var v = Table.Task.Get(ready)?.CamPosSize;
        if (v is { Length: 4 })
        {
            root.LookAtPos(new Vector3(v[0], v[1], v[2]), 0);
            root.SetCameraSize(v[3], 0);
        }
        else DebugUtil.LogError("a TaskID:" + ready.ToString(CultureInfo.InvariantCulture) + "  CamPosSize . length != 4");
    }

    /// <summary>Whether the cutscene test scene runs, which keeps the map's own cutscenes out.</summary>
    internal static bool InTestScene => SceneLoadManager.Instance?.isInTestScene ?? false;

    private static void ListenToTasks(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, TaskFinishedCallback);
            EventDispatcher.AddEventListener<int>(EventKey.TaskBuilding, TaskBuildingCallback);
            EventDispatcher.AddEventListener(EventKey.UIMainViewShowEnd, ShowActivityEntrances);
        }
        else
        {
            EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, TaskFinishedCallback);
            EventDispatcher.RemoveEventListener<int>(EventKey.TaskBuilding, TaskBuildingCallback);
            EventDispatcher.RemoveEventListener(EventKey.UIMainViewShowEnd, ShowActivityEntrances);
        }
    }

    /// <summary>Leaves the map; the view stays for the next entry unless <paramref name="isForce"/>, which destroys it.</summary>
    public static void ExitMap(bool isForce)
    {
        DebugUtil.Log("MapManager ExitMap");
        ListenToTasks(false);
        if (isInMap)
        {
            viewRoot!.ActiveMapActors(false);
            if (viewRoot.mapCamera != null) viewRoot.mapCamera.enabled = false;
        }
        if (!isForce) return;
        clearDepCutscenes();
        Bubbles.DestoryAllBubble();
        if (isInMap) viewRoot!.Destroy();
        viewRoot = null;
    }

    /// <summary>Leaves the map and destroys the view one second later (the restart).</summary>
    public static void ExitMapWithDelay()
    {
        DebugUtil.Log("MapManager ExitMap with delay");
        ListenToTasks(false);
        if (!isInMap) return;
        clearDepCutscenes();
        Bubbles.DestoryAllBubble();
        var root = viewRoot!;
        root.ActiveMapActors(false);
        CommonUtil.DelayCall(1f, () =>
        {
            if (!Engine.Runtime.EngineObject.IsAlive(root)) return;
            if (root.mapCamera != null) root.mapCamera.enabled = false;
            root.Destroy();
            if (ReferenceEquals(viewRoot, root)) viewRoot = null;
        });
    }

    /// <summary>Loads the pack that holds the map root, then calls back (when given) once it is in.</summary>
    public static void PreloadMainMap(Action? onPreloadedCallback)
    {
        var bundle = EngineCore.AssetAdapter.AssetAdapterEvents.GetAssetBelongBundleName.SafeInvoke(MapRootPath);
        if (string.IsNullOrEmpty(bundle))
        {
            onPreloadedCallback?.Invoke();
            return;
        }
        EngineCore.AssetModule.Instance.LoadAssetBundleAsync(bundle, (_, _) => onPreloadedCallback?.Invoke());
    }

    // ------------------------------------------------------------------ camera

    public static float camSize => viewRoot?.mapCamera?.OrthographicSize ?? 0f;
    public static Vector3 camPos => viewRoot?.mapCamera?.targetPosition ?? Vector3.Zero;
    public static Vector3 camLocalPos => viewRoot?.mapCamera?.targetLocalPos ?? Vector3.Zero;
    public static void LookAtPos(Vector3 pos, float duration) => viewRoot?.LookAtPos(pos, duration);
    public static void SetCamSize(float size, float duration) => viewRoot?.SetCameraSize(size, duration);
    public static void SetLookLocalPos(Vector3 pos, float duration) => viewRoot?.SetTargetLocal(pos, duration);

    /// <summary>The current size over the camera's default size.</summary>
    public static float GetMapScale()
    {
        var cam = viewRoot?.mapCamera;
        if (cam == null || cam.DefaultOrthographicSize <= 0) return 1f;
        return cam.OrthographicSize / cam.DefaultOrthographicSize;
    }

    /// <summary>Moves the camera to a style's view over 0.3 s (nothing without a style row).</summary>
    public static void LookSkin(int skinId, int idx)
    {
        var row = Table.MapSkin.Get(DataTransfer.SkinStyleId(skinId, idx));
        if (row?.CamPosSize is not { Length: >= 4 } v) return;
        SetLookLocalPos(new Vector3(v[0], v[1], v[2]), 0.3f);
        SetCamSize(v[3], 0.3f);
    }

    // ------------------------------------------------------------------ styles and objects

    /// <summary>The stage or style an object shows now.</summary>
    public static int GetObjIndex(string objId) => User.GetObjIndex(objId);

    /// <summary>A furniture-style goods triple shows its style; any other triple does nothing.</summary>
    public static void SetSkin(Triangle<int, int, int>? skin)
    {
        if (skin == null || skin.V1 != Table.GoodsId.Skin) return;
        var split = DataTransfer.SkinIdAndIndex(skin.V3);
        SetSkin(split.field1, split.field2);
    }

    /// <summary>Shows a style with its bound styles, dropping the bound looks other styles of the group had pulled along.</summary>
    public static void SetSkin(int skinId, int skinIdx)
    {
        var root = viewRoot;
        if (root == null) return;
        root.SetSkin(skinId, skinIdx);
        var cfg = MapConfig.instance;
        var bound = cfg.GetBindSkinsIDBySkinID(skinId);
        var drop = new List<string>();
        for (var row = Table.MapSkin.Head(); row != null; row = row.Next)
        {
            if (row.SkinId != skinId || row.Idx == skinIdx || row.BindSkins is not { Length: > 0 }) continue;
            foreach (var style in row.BindSkins)
            {
                var group = DataTransfer.GetSkinId(style);
                foreach (var objId in cfg.GetObjsBySkinId(group))
                    if (bound.Contains(DataTransfer.SkinStyleId(group, User.GetObjIndex(objId)))) drop.Add(objId);
            }
        }
        root.DestroyObjByObjIDs(drop);
        var own = Table.MapSkin.Get(DataTransfer.SkinStyleId(skinId, skinIdx));
        if (own?.BindSkins is not { Length: > 0 }) return;
        foreach (var style in own.BindSkins)
        {
            if (!User.HasSkin(style)) continue;
            var split = DataTransfer.SkinIdAndIndex(style);
            root.SetSkin(split.field1, split.field2);
        }
    }

    public static void SetObjSkin(string objId, int skinIdx) => viewRoot?.SetObjSkin(objId, skinIdx);

    /// <summary>Plays an animation on every object of a style group; the longest length, 0 when none.</summary>
    public static float PlaySkinAnim(int skinId, string animName)
    {
        var longest = 0f;
        foreach (var objId in MapConfig.instance.GetObjsBySkinId(skinId))
            longest = MathF.Max(longest, PlayObjAnim(objId, animName));
        return longest;
    }

    public static float PlayObjAnim(string objId, string animName) => viewRoot?.PlayObjAnim(objId, animName) ?? 0f;

    /// <summary>Loads one room at once and puts every object on its current look.</summary>
    public static void LoadRoom(string roomId)
    {
        if (viewRoot == null) return;
        viewRoot.LoadRoom(roomId, false);
        viewRoot.ResetSkins();
    }

    public static void SetMapObjectActive(string roomID, IEnumerable<string> mapobjList, bool isActive)
        => viewRoot?.SetMapObjectActive(roomID, mapobjList, isActive);

    /// <summary>
    /// Rebuilds <see cref="DontResetSkinObjs"/>: for every owned style with bound styles whose group shows another
    /// index, the objects of each bound group that shows that bound style keep their look on a skin reset.
    /// </summary>
    public static void GetDontResetSkinObj()
    {
        var list = new List<string>();
        var cfg = MapConfig.instance;
        foreach (var (style, binds) in cfg.GetAllMapSkinID_BindSkinsIDDic())
        {
            var split = DataTransfer.SkinIdAndIndex(style);
            if (!User.HasSkin(style) || User.GetSkinIndex(split.field1) == split.field2) continue;
            foreach (var b in binds)
            {
                var bs = DataTransfer.SkinIdAndIndex(b);
                if (User.GetSkinIndex(bs.field1) == bs.field2) list.AddRange(cfg.GetObjsBySkinId(bs.field1));
            }
        }
        DontResetSkinObjs = list.ToArray();
    }

    /// <summary>Shows the index on the map for a group and each group attached to it, without saving.</summary>
    public static void SetSkins(int group, IEnumerable<int> attached, int idx)
    {
        SetSkin(group, idx);
        foreach (var a in attached) SetSkin(a, idx);
    }

    /// <summary>Plays the animation on the map objects of a group and of each group attached to it.</summary>
    public static void PlaySkinAnims(int group, IEnumerable<int> attached, string anim)
    {
        PlaySkinAnim(group, anim);
        foreach (var a in attached) PlaySkinAnim(a, anim);
    }

    /// <summary>Opens a style bubble for every group with a bubble place whose style the player may choose, last place first.</summary>
    public static List<BaseUI> ShowSkinBubbleWorldPos()
    {
        var panels = new List<BaseUI>();
        var root = viewRoot;
        if (root == null) return panels;
        for (var i = root.IndicatorPosId.Length - 1; i >= 0; i--)
        {
            var group = root.IndicatorPosId[i];
            if (!User.CanSelectSkin(group)) continue;
            var pos = i < root.IndicatorPos.Length ? root.IndicatorPos[i] : Vector3.Zero;
            var panel = UIManager.Instance?.ShowUI("UISetSkinBubble", group, pos);
            if (panel != null) panels.Add(panel);
        }
        return panels;
    }

    // ------------------------------------------------------------------ characters

    /// <summary>The living-point rule with the task state given.</summary>
    public static bool IsLivingPoint(TableMapPoint point, Func<int, bool> finished, Func<int, bool> building)
        => MapActors.IsLivingPoint(point, finished, building);

    /// <summary>Whether the point is live for the current task progress.</summary>
    public static bool IsLivingPoint(TableMapPoint point) => MapActors.IsLivingPoint(point);

    /// <summary>The distinct actors of the living points, in the table order of each actor's first living point.</summary>
    public static List<string> LivingActors() => MapActors.LivingActors();

    /// <summary>A random living point of the actor, avoiding <paramref name="lastPoint"/> when there is another; none without one.</summary>
    public static string? GetRandomPoint(string actorId, string? lastPoint) => MapActors.GetRandomPoint(actorId, lastPoint);

    /// <summary>Hides the characters without a living point and loads the living ones (shown when this entry reused the map).</summary>
    public static void CheckLoadActor() => MapActors.CheckLoadActor(viewRoot, !isFirst);

    /// <summary>The same, showing the living characters also on the first entry (after a main cutscene hid them).</summary>
    public static void CheckLoadActor(bool pInitShow) => MapActors.CheckLoadActor(viewRoot, pInitShow);

    /// <summary>Hides or shows the characters that are in a cutscene; hiding them also closes every speech bubble.</summary>
    public static void SetActorsActive(bool active)
    {
        viewRoot?.SetActorsActive(active);
        if (!active) UIBubble.DestoryAllBubble();
    }

    public static void showAllActors(bool pShow) => MapActors.showAllActors(viewRoot, pShow);
    public static void ChangeModel(string actorId, string modleId) => viewRoot?.ChangeModel(actorId, modleId);
    public static void ChangeModelAndSetReadyState(string actorId, string modleId) => MapActors.ChangeModelAndSetReadyState(viewRoot, actorId, modleId);
    public static void UnloadActor(string actorId) => viewRoot?.UnLoadActor(actorId);

    public static void PlayActorAnim(string actorId, string animName, float normalizedTransitionDuration, int layer)
        => viewRoot?.PlayActorAnim(actorId, animName, normalizedTransitionDuration, layer);

    public static Engine.Runtime.Transform? GetActorHead(string actorId) => viewRoot?.GetActorHead(actorId);
    public static void makeActorWander(string pActorId) => MapActors.makeActorWander(viewRoot, pActorId);

    /// <summary>The character (loaded first when it is not) freezes, stands at the place facing the Euler angles and says the text id in a bubble over its head.</summary>
    public static void makeActorSpeakAtPos(string pActorId, Vector3 pPos, Vector3 pDir, string pContext)
        => UIBubble.ShowBubble(pContext, MapActors.makeActorSpeakAtPos(viewRoot, pActorId, pPos, pDir));

    /// <summary>A speech bubble with the text id over the character's head; a character without a head is logged and nothing shows.</summary>
    public static void ShowActorBubble(string actorId, string context)
    {
        var head = GetActorHead(actorId);
        if (head != null) UIBubble.ShowBubble(context, head);
        else DebugUtil.LogError("UIBubble 找不到 actor:" + actorId + "   bubble:" + context);
    }
    public static void PlayActorParticle(string roleId) => MapActors.PlayActorParticle(viewRoot, roleId);

    /// <summary>Opens the build-time bubble of a task over its spot on the map (a task without a row is logged).</summary>
    public static void ShowBuildingBubble(int taskId)
    {
        if (Table.Task.Get(taskId) == null)
        {
            DebugUtil.LogError("ShowBuildingBubble: can not find task:" + taskId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Bubbles.ShowBubble(taskId, MapConfig.instance.GetTaskWorldPos(taskId));
    }

    public static Vector3 GetActorPos(string roleId)
        => viewRoot != null && viewRoot.actors.TryGetValue(roleId, out var a) && a != null ? a.transform.position : Vector3.Zero;

    // ------------------------------------------------------------------ cutscenes

    /// <summary>The dependency cutscenes now loaded and replayed.</summary>
    public static List<Cutscene> depCutscenes => MapCutscenes.Loaded;

    /// <summary>Loads the dependency cutscenes of the next main task (nothing in the cutscene test scene).</summary>
    public static void loadDepCutscenes() => MapCutscenes.LoadDependencies();

    /// <summary>Stops and gives back the dependency cutscenes (nothing in the cutscene test scene).</summary>
    public static void clearDepCutscenes() => MapCutscenes.ClearDependencies();

    /// <summary>"TaskBuilding": the task's start cutscene plays.</summary>
    public static void TaskBuildingCallback(int taskId) => MapCutscenes.PlayStart(taskId);

    /// <summary>"TaskFinished": the task's end cutscene plays.</summary>
    public static void TaskFinishedCallback(int taskId) => MapCutscenes.PlayEnd(taskId);

    /// <summary>Before a cutscene starts: the characters a main cutscene casts are loaded (nothing without a map).</summary>
    public static void prepareCast(Cutscene cutscene, bool isMain) => viewRoot?.prepareCast(cutscene, isMain);

    /// <summary>A cutscene starts on the map: a main one hides the characters it does not cast, closes the speech bubbles, locks the camera against touches and zooms it to 5.5 over 0.5 s; the cast take part.</summary>
    public static void CutsceneStart(Cutscene cutscene, bool isMain)
    {
        viewRoot?.StartCutscene(cutscene, isMain);
        if (isMain) UIBubble.DestoryAllBubble();
        MapCutscenes.OnStart(viewRoot, isMain);
    }

    /// <summary>A cutscene ended on the map: the cast leave it; after a main one the dependency cutscenes are reloaded, the camera answers touches again, the living characters are back and a room the story has just completed shows its photo.</summary>
    public static void CutsceneEnd(Cutscene cutscene, bool isMain)
    {
        viewRoot?.EndCutscene(cutscene, isMain);
        MapCutscenes.OnEnd(viewRoot, isMain);
    }
}
