using Framework.Asset;

/// <summary>The map's side of the cutscenes: playing and replaying by name, the dependency cutscenes, and the start and end of a cutscene on the map.</summary>
public static partial class MapManager
{
    /// <summary>The dependency cutscenes now loaded and replayed.</summary>
    public static readonly List<Cutscene> depCutscenes = new();

    static partial void PlayCutscene(string name) => CutsceneManager.Play(name);

    static partial void ReplayCutscene(string name) => CutsceneManager.Replay(name);

    static partial void LoadDependencyCutscenes(IReadOnlyList<(string name, string path)> cutscenes)
    {
        foreach (var (name, path) in cutscenes)
        {
            var cs = CutsceneManager.Loader(path);
            if (cs == null)
            {
                DebugUtil.LogError("加载Dependency剧情失败！ " + name);
                continue;
            }
            cs.LoadReference(false);
            cs.Replay();
            depCutscenes.Add(cs);
        }
    }

    static partial void ClearDependencyCutscenes()
    {
        foreach (var cs in depCutscenes)
        {
            if (!Engine.Runtime.EngineObject.IsAlive(cs)) continue;
            cs.Stop();
            CutsceneManager.Recycler(cs);
        }
        depCutscenes.Clear();
    }

    /// <summary>Before a cutscene starts: the characters a main cutscene casts are loaded by the characters' views.</summary>
    public static void prepareCast(Cutscene cutscene, bool isMain) { }

    /// <summary>A cutscene starts on the map: a main one locks the camera against touches and zooms it to 5.5 over 0.5 s.</summary>
    public static void CutsceneStart(Cutscene cutscene, bool isMain)
    {
        if (!isMain) return;
        var cam = viewRoot?.mapCamera;
        if (cam == null) return;
        cam.canControl = false;
        cam.SetOrthographicSize(5.5f, 0.5f);
    }

    /// <summary>A cutscene ended on the map: after a main one the dependency cutscenes are reloaded and the camera answers touches again.</summary>
    public static void CutsceneEnd(Cutscene cutscene, bool isMain)
    {
        if (!isMain) return;
        clearDepCutscenes();
        loadDepCutscenes();
        var cam = viewRoot?.mapCamera;
        if (cam != null) cam.canControl = true;
        viewRoot?.UpdateNavMesh(false);
        CheckLoadActor();
        CelebrateFinishedRoom();
    }

    /// <summary>After a main cutscene: a room the story has just completed shows its photo (filled where the rewards live).</summary>
    static partial void CelebrateFinishedRoom();
}
