using EventUtil;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The entry point of the home map for the rest of the game: makes the map view root when the player enters the map,
/// runs the entry sequence (which first repairs the renovation chapter from the finished tasks) and ends it with the
/// map's end-of-loading notices. The map has no rooms, characters, camera or story hooks.
/// </summary>
public static partial class MapManager
{
    /// <summary>The template of the map view root.</summary>
    public const string MapRootPath = "Maps/MapRoot/MapRoot";

    /// <summary>The map view root; none before the first entry and after a destroying exit.</summary>
    public static MapViewRoot? viewRoot;

    /// <summary>True while the running entry created the view root, false when it reused it.</summary>
    public static bool isFirst;

    static MapManager()
    {
        Engine.Runtime.ResetRegistry.Register("MapManager", () =>
        {
            viewRoot = null;
            isFirst = false;
        }, 10);
    }

    /// <summary>Whether the map view exists.</summary>
    public static bool isInMap => Engine.Runtime.EngineObject.IsAlive(viewRoot);

    public static void mapLog(string text) => DebugUtil.Log("[MapManager] " + text);

    /// <summary>Builds the map view on the first entry (input stays masked until it has loaded) or re-activates it.</summary>
    public static void EntryMap()
    {
        DebugUtil.Log("MapManager EntryMap");
        if (!isInMap)
        {
            ReviseTaskAndChapter();
            viewRoot = null;
            var go = Res.LoadResource<Engine.Runtime.GameObject>(MapRootPath);
            var root = go?.GetComponent<MapViewRoot>();
            if (root == null)
            {
                DebugUtil.LogError("MapManager: the map root {0} cannot be made", MapRootPath);
                if (go != null) GameAssets.Recycle(go);
                // the scene change still ends, without a map to show
                OnMainMapLoaded();
                return;
            }
            viewRoot = root;
            root.Init();
            UIManager.Instance?.MaskUI(true, "");
            isFirst = true;
            MapViewRoot.OnAllRoomLoadedCallback = OnMainMapLoaded;
            root.LoadAllRoom();
        }
        else
        {
            viewRoot!.switchOldToNew();
            isFirst = false;
            OnMainMapLoaded();
        }
        var music = MainActivityOn() ? Table.Sound.BGM_home2 : Table.Sound.BGM_home;
        SoundPlay.PlayMusic(music ?? "", true);
    }

    /// <summary>Whether the season's main activity runs, which gives the home its other music.</summary>
    private static partial bool MainActivityOn();

    /// <summary>Recomputes the renovation chapter from the finished tasks before the map is built.</summary>
    private static partial void ReviseTaskAndChapter();

    /// <summary>The map's end of loading: input back, the end-of-loading hook, "SceneFinishedLoading", then the pop-up queue.</summary>
    public static void OnMainMapLoaded()
    {
        MapViewRoot.OnAllRoomLoadedCallback = null;
        viewRoot?.SetViewActive(true);
        // only the first entry masked the input
        if (isFirst) UIManager.Instance?.MaskUI(false, "");
        GameEvents.LoadingEvents.EndLoadingSceneEvent.SafeInvoke();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, SceneLoadManager.Instance?.CurrentSceneName ?? "");
        PopStackManager.Instance.Pop();
    }

    /// <summary>Leaves the map; the view stays for the next entry unless <paramref name="isForce"/>, which destroys it.</summary>
    public static void ExitMap(bool isForce)
    {
        DebugUtil.Log("MapManager ExitMap");
        if (isInMap) viewRoot!.SetViewActive(false);
        if (!isForce) return;
        if (isInMap) viewRoot!.Destroy();
        viewRoot = null;
    }

    /// <summary>Leaves the map and destroys the view one second later (the restart).</summary>
    public static void ExitMapWithDelay()
    {
        DebugUtil.Log("MapManager ExitMap with delay");
        if (!isInMap) return;
        var root = viewRoot!;
        CommonUtil.DelayCall(1f, () =>
        {
            if (!Engine.Runtime.EngineObject.IsAlive(root)) return;
            root.SetViewActive(false);
            root.Destroy();
            if (ReferenceEquals(viewRoot, root)) viewRoot = null;
        });
    }
}
