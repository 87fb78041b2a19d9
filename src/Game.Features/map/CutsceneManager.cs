using EventUtil;
using Framework.Asset;

/// <summary>
/// Plays the story cutscenes of the home map by name and keeps the set of those playing. A main cutscene (name
/// starting "T_") stops every other one first, is announced with "CutsceneStart" and "CutsceneEnd", and is followed
/// by its link cutscene when it ends other than by a stop-all. Every finished cutscene object is given back; playing a
/// name that still plays ends it and starts a fresh copy. <see cref="Replay"/> applies a cutscene at once,
/// which puts back on the map what it leaves behind.
/// </summary>
public static class CutsceneManager
{
    public const string MainPrefix = "T_";

    private static string? _mainCutscene;
    private static bool _isInMain;

    /// <summary>The cutscenes playing, by the name they were played under.</summary>
    public static readonly Dictionary<string, Cutscene> PlayingCutscenes = new(StringComparer.Ordinal);

    /// <summary>What the cutscene items act on (the home map by default).</summary>
    public static ICutsceneStage Stage = MapCutsceneStage.Instance;

    /// <summary>Loads a fresh cutscene object from an asset path (object name = asset name), or none.</summary>
    public static Func<string, Cutscene?> Loader = LoadFromAsset;

    /// <summary>The asset path of a cutscene name (the map's rule by default).</summary>
    public static Func<string, string> PathOf = MapConst.getCutscenePath;

    /// <summary>Gives a finished cutscene object back.</summary>
    public static Action<Cutscene> Recycler = cs => Engine.Runtime.EngineObject.Destroy(cs.gameObject);

    static CutsceneManager()
    {
        Engine.Runtime.ResetRegistry.Register("CutsceneManager", () =>
        {
            _mainCutscene = null;
            _isInMain = false;
            PlayingCutscenes.Clear();
            _stoppingAll = false;
            Stage = MapCutsceneStage.Instance;
            Loader = LoadFromAsset;
            PathOf = MapConst.getCutscenePath;
            Recycler = cs => Engine.Runtime.EngineObject.Destroy(cs.gameObject);
        }, 10);
    }

    /// <summary>The object name of the main cutscene playing, or none.</summary>
    public static string? MainCutsene => _mainCutscene;

    /// <summary>Whether a main story cutscene plays.</summary>
    public static bool isInMain => _isInMain;

    public static void Init() { }

    public static bool IsMain(string name) => name.StartsWith(MainPrefix, StringComparison.Ordinal);

    /// <summary>The cutscene at an asset path: its text read through the resource cache, checked and made into a cutscene object.</summary>
    public static Cutscene? LoadFromAsset(string path)
    {
        var text = Res.LoadResource<Engine.Content.TextAsset>(path);
        if (text == null) return null;
        var json = text.text;
        Res.Recycle(text);
        var errors = new List<string>();
        var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(Stage), errors);
        if (asset == null)
        {
            DebugUtil.LogError("the cutscene " + path + " cannot be read: " + string.Join("; ", errors));
            return null;
        }
        var go = new Engine.Runtime.GameObject(Res.ParseAssetName(path) ?? path);
        var cs = go.AddComponent<Cutscene>();
        cs.Load(asset);
        return cs;
    }

    /// <summary>Plays a cutscene by name; none when the name is empty or the asset cannot be loaded.</summary>
    public static Cutscene? Play(string? cutName)
    {
        if (string.IsNullOrEmpty(cutName)) return null;
        var main = IsMain(cutName);
        if (main)
        {
            StopAll();
            _isInMain = true;
        }
        // a restart: the running one ends (it leaves the set and is given back), then a fresh copy starts in its place
        if (PlayingCutscenes.TryGetValue(cutName, out var running) && Engine.Runtime.EngineObject.IsAlive(running)) running.Stop();
        PlayingCutscenes.Remove(cutName);
        var cs = Loader(PathOf(cutName));
        if (cs == null)
        {
            DebugUtil.LogError("加载Play剧情失败！ " + cutName);
            if (main) _isInMain = false;
            return null;
        }
        cs.transform.position = System.Numerics.Vector3.Zero;
        if (main && (SceneLoadManager.Instance?.isInTestScene ?? false)) cs.isCloned = true;
        cs.CutsceneFinished += CutsceneFinishCallBack;
        PlayingCutscenes[cutName] = cs;
        MapManager.prepareCast(cs, main);
        cs.LoadReference(true);
        cs.Play(false);
        if (main)
        {
            _mainCutscene = cs.gameObject.name;
            EventDispatcher.TriggerEvent(EventKey.CutsceneStart, cutName);
        }
        if (MapManager.isInMap) MapManager.CutsceneStart(cs, main);
        return cs;
    }

    /// <summary>The end of a played cutscene, natural or by a stop.</summary>
    public static void CutsceneFinishCallBack(object? sender, EventArgs e)
    {
        string? name = null;
        foreach (var (k, v) in PlayingCutscenes)
            if (ReferenceEquals(v, sender)) { name = k; break; }
        if (name == null) return;
        var cs = PlayingCutscenes[name];
        var main = IsMain(cs.gameObject.name);
        if (MapManager.isInMap) MapManager.CutsceneEnd(cs, main);
        if (main)
        {
            _isInMain = false;
            _mainCutscene = null;
            EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, name);
        }
        PlayingCutscenes.Remove(name);
        cs.CutsceneFinished -= CutsceneFinishCallBack;
        Recycler(cs);
        // a stop-all is no story end: the link cutscene follows only other ends
        if (main && !_stoppingAll && !string.IsNullOrEmpty(cs.LinkCutscene)) Play(cs.LinkCutscene);
    }

    private static bool _stoppingAll;

    /// <summary>Applies a cutscene at once without playing it: only its replayable items act.</summary>
    public static void Replay(string cutName)
    {
        var cs = string.IsNullOrEmpty(cutName) ? null : Loader(PathOf(cutName));
        if (cs == null)
        {
            DebugUtil.LogError("加载Replay剧情失败！ " + cutName);
            return;
        }
        cs.LoadReference(false);
        if (MapManager.isInMap) MapManager.CutsceneStart(cs, true);
        cs.Replay();
        if (MapManager.isInMap) MapManager.CutsceneEnd(cs, true);
        Recycler(cs);
    }

    /// <summary>Stops every playing cutscene, last first, and empties the set.</summary>
    public static void StopAll()
    {
        var outer = _stoppingAll;
        _stoppingAll = true;
        try
        {
            var names = PlayingCutscenes.Keys.ToList();
            for (var i = names.Count - 1; i >= 0; i--)
            {
                // a name that has left the set before its turn is skipped; a failing stop does not keep the others playing
                if (!PlayingCutscenes.TryGetValue(names[i], out var cs) || !Engine.Runtime.EngineObject.IsAlive(cs)) continue;
                try { cs.Stop(); }
                catch (Exception e) { DebugUtil.LogError("the cutscene " + names[i] + " cannot be stopped: " + e.Message); }
            }
            PlayingCutscenes.Clear();
        }
        finally { _stoppingAll = outer; }
    }

    public static void clearAll()
    {
        StopAll();
        PlayingCutscenes.Clear();
    }

    public static bool IsPlaying(string cutname) => PlayingCutscenes.ContainsKey(cutname);

    private static Cutscene? MainPlaying()
        => _mainCutscene != null && PlayingCutscenes.TryGetValue(_mainCutscene, out var cs) && Engine.Runtime.EngineObject.IsAlive(cs) ? cs : null;

    public static void Stop() => MainPlaying()?.Stop();

    public static void Pause() => MainPlaying()?.Pause();
}
