using System.Globalization;
using Framework.Tables;

/// <summary>
/// The home map's story cutscenes: a task's start cutscene when it starts building and its end cutscene when it ends,
/// the replay of the running constructions' start cutscenes, the next main task's dependency cutscenes, and the
/// camera and the room photo around a main cutscene.
/// </summary>
public static class MapCutscenes
{
    /// <summary>The dependency cutscenes now loaded and replayed.</summary>
    public static readonly List<Cutscene> Loaded = new();

    private static bool InTestScene => MapManager.InTestScene;

    /// <summary>The task's start cutscene plays, when it has one.</summary>
    public static void PlayStart(int taskId)
    {
        var name = Table.Task.Get(taskId)?.StartBuild;
        if (!string.IsNullOrEmpty(name)) CutsceneManager.Play(name);
    }

    /// <summary>The task's end cutscene plays, when it has one.</summary>
    public static void PlayEnd(int taskId)
    {
        var name = Table.Task.Get(taskId)?.EndBuild;
        if (!string.IsNullOrEmpty(name)) CutsceneManager.Play(name);
    }

    /// <summary>Replays the start cutscene of each building task, to put back on the map what it shows.</summary>
    public static void ReplayStarts(IEnumerable<int> building)
    {
        foreach (var taskId in building)
        {
            CutsceneManager.StopAll();
            var start = Table.Task.Get(taskId)?.StartBuild;
            if (!string.IsNullOrEmpty(start)) CutsceneManager.Replay(start);
        }
    }

    /// <summary>Loads and replays the dependency cutscenes of the next main task (nothing in the cutscene test scene).</summary>
    public static void LoadDependencies()
    {
        if (InTestScene) return;
        var row = Table.TaskDependency.Get(DataManager.Instance.taskInfo.NextMainTaskID.ToString(CultureInfo.InvariantCulture));
        if (row?.depCutId is not { Length: > 0 } names) return;
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            var cs = CutsceneManager.Loader(MapConst.getCutscenePath(name));
            if (cs == null)
            {
                DebugUtil.LogError("加载Dependency剧情失败！ " + name);
                continue;
            }
            cs.LoadReference(false);
            cs.Replay();
            Loaded.Add(cs);
        }
    }

    /// <summary>Stops and gives back the dependency cutscenes (nothing in the cutscene test scene).</summary>
    public static void ClearDependencies()
    {
        if (InTestScene) return;
        foreach (var cs in Loaded)
        {
            if (!Engine.Runtime.EngineObject.IsAlive(cs)) continue;
            cs.Stop();
            CutsceneManager.Recycler(cs);
        }
        Loaded.Clear();
    }

    /// <summary>How long the camera takes back to the player's framing when a main cutscene ends.</summary>
    public const float FramingReturnSeconds = 0.5f;

    /// <summary>
    /// A cutscene starts on the map: a main one keeps the player's framing, locks the camera against touches and zooms
    /// it to 5.5 over 0.5 s.
    /// </summary>
    public static void OnStart(MapViewRoot? root, bool isMain)
    {
        if (!isMain) return;
        var cam = root?.mapCamera;
        if (cam == null) return;
        cam.HoldFraming();
        cam.canControl = false;
        cam.SetOrthographicSize(5.5f, 0.5f);
    }

    /// <summary>
    /// A cutscene ended on the map: after a main one the dependency cutscenes are reloaded, the camera glides back to
    /// the framing the player had before it and answers touches again, the characters follow the progress, and a room
    /// the story has just completed shows its photo.
    /// </summary>
    public static void OnEnd(MapViewRoot? root, bool isMain)
    {
        if (!isMain) return;
        ClearDependencies();
        LoadDependencies();
        var cam = root?.mapCamera;
        if (cam != null)
        {
            cam.ReturnToHeldFraming(FramingReturnSeconds);
            cam.canControl = true;
        }
        root?.UpdateNavMesh(false);
        MapManager.CheckLoadActor(true);
        var room = DataManager.Instance.roomAwardInfo.getFinishedRoomId();
        if (!string.IsNullOrEmpty(room)) UIManager.Instance?.ShowUI(UIModuleEnum.UIFinishRoom, room);
    }
}
