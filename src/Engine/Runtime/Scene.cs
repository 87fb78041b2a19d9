namespace Engine.Runtime;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    public static readonly Scene None = new("", -1) { isLoaded = false };

    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }
    public int buildIndex { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public bool IsValid() => isLoaded && this != None;
    public int rootCount => _roots.Count;
    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();
    public override string ToString() => name;
}

/// <summary>An operation that completes over several frames (scene loads, unloads, resource requests).</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    /// <summary>While false, a scene load holds at 0.9 and does not activate.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var h = completed;
        completed = null;
        if (h != null) EngineLog.Guard(() => h(this), "async operation completed");
    }
}

/// <summary>The scene registry and loader: scenes are built by code from registered builders.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, (int index, Action<Scene> builder)> Builders = new(StringComparer.Ordinal);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    static SceneManager()
    {
        ResetRegistry.Register("SceneManager", () =>
        {
            Builders.Clear();
            sceneLoaded = null; sceneUnloaded = null; activeSceneChanged = null;
        }, -50);
    }

    /// <summary>Registers a scene builder. The builder creates the scene's objects; they belong to the new scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        Builders[name] = (Builders.TryGetValue(name, out var old) ? old.index : Builders.Count, builder);
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static int sceneCount => World.Require().LoadedScenes.Count;
    public static Scene GetActiveScene() => World.Require().ActiveScene;
    public static bool SetActiveScene(Scene s)
    {
        var w = World.Require();
        if (!s.isLoaded || !w.LoadedScenes.Contains(s)) return false;
        var old = w.ActiveScene;
        w.ActiveScene = s;
        if (old != s) { var h = activeSceneChanged; if (h != null) EngineLog.Guard(() => h(old, s), "activeSceneChanged"); }
        return true;
    }
    public static Scene GetSceneByName(string name) => World.Require().LoadedScenes.FirstOrDefault(s => s.name == name) ?? Scene.None;
    public static Scene GetSceneAt(int i) => World.Require().LoadedScenes[i];

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var w = World.Require();
        if (!Builders.TryGetValue(name, out var b)) { EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered"); return; }
        Activate(w, name, b, mode);
    }

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var w = World.Require();
        if (!Builders.TryGetValue(name, out var b)) { EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered"); return null; }
        var op = new AsyncOperation();
        w.AddOperation(new SceneLoadJob(op, () => Activate(w, name, b, mode)));
        return op;
    }

    public static AsyncOperation? UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        var w = World.Require();
        if (!scene.isLoaded || w.LoadedScenes.Count <= 1 && w.LoadedScenes.Contains(scene))
        {
            EngineLog.Warning($"Unloading the scene '{scene.name}' is not possible");
            return null;
        }
        var op = new AsyncOperation();
        w.AddOperation(new FrameJob(op, 1, () => Unload(w, scene)));
        return op;
    }

    private static void Unload(World w, Scene scene)
    {
        if (!scene.isLoaded) return;
        foreach (var root in scene._roots.ToArray()) EngineObject.DestroyImmediate(root);
        scene.isLoaded = false;
        w.LoadedScenes.Remove(scene);
        if (w.ActiveScene == scene && w.LoadedScenes.Count > 0) SetActiveScene(w.LoadedScenes[0]);
        var h = sceneUnloaded;
        if (h != null) EngineLog.Guard(() => h(scene), "sceneUnloaded");
    }

    private static void Activate(World w, string name, (int index, Action<Scene> builder) b, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in w.LoadedScenes.ToArray()) Unload(w, s);
        var scene = new Scene(name, b.index) { isLoaded = true };
        w.LoadedScenes.Add(scene);
        var previous = w.ActiveScene;
        // objects made by the builder belong to the new scene
        w.ActiveScene = scene;
        w.BuildingScene = scene;
        try { b.builder(scene); }
        catch (Exception e) { EngineLog.Exception(e, $"building scene '{name}'"); }
        finally { w.BuildingScene = null; }
        if (mode == LoadSceneMode.Additive && previous != null && previous.isLoaded) w.ActiveScene = previous;
        else if (previous != scene) { var h2 = activeSceneChanged; if (h2 != null) EngineLog.Guard(() => h2(previous ?? Scene.None, scene), "activeSceneChanged"); }
        var h = sceneLoaded;
        if (h != null)
            foreach (Action<Scene, LoadSceneMode> d in h.GetInvocationList())
                EngineLog.Guard(() => d(scene, mode), "sceneLoaded");
    }

    /// <summary>A scene load that reports progress over a few frames, holds at 0.9 until activation is allowed, then builds.</summary>
    private sealed class SceneLoadJob : World.IOperationJob
    {
        private readonly AsyncOperation _op;
        private readonly Action _activate;
        private int _frames;
        public SceneLoadJob(AsyncOperation op, Action activate) { _op = op; _activate = activate; }
        public bool Tick()
        {
            _frames++;
            if (_op.progress < 0.9f) { _op.progress = Math.Min(0.9f, _frames * 0.3f); return false; }
            if (!_op.allowSceneActivation) return false;
            _activate();
            _op.Complete();
            return true;
        }
    }

    private sealed class FrameJob : World.IOperationJob
    {
        private readonly AsyncOperation _op; private readonly Action _action; private int _wait;
        public FrameJob(AsyncOperation op, int frames, Action action) { _op = op; _wait = frames; _action = action; }
        public bool Tick()
        {
            if (--_wait > 0) return false;
            _action();
            _op.Complete();
            return true;
        }
    }
}
