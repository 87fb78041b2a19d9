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
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    /// <summary>While false, a scene load holds at 0.9 and does not activate (scene operations behind it wait too).</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised once when the operation completes; a handler added after completion is called at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value == null) return;
            if (isDone) EngineLog.Guard(() => value(this), "async operation completed");
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public override bool keepWaiting => !isDone;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var h = _completed;
        _completed = null;
        if (h == null) return;
        foreach (Action<AsyncOperation> d in h.GetInvocationList())
            EngineLog.Guard(() => d(this), "async operation completed");
    }
}

/// <summary>
/// The scene registry and loader: scenes are built by code from registered builders. A single load unloads every
/// loaded scene (the surviving objects stay); an additive load adds a scene and keeps the active one. Asynchronous
/// loads and unloads run one after the other, in the order they were asked for.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, (int index, Action<Scene> builder)> Builders = new(StringComparer.Ordinal);
    // scene operations of each world, in order; only the first one advances
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<SceneJob>> Queues = new();

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    static SceneManager()
    {
        ResetRegistry.Register("SceneManager", () =>
        {
            Builders.Clear();
            Queues.Clear();
            sceneLoaded = null; sceneUnloaded = null; activeSceneChanged = null;
        }, -50);
    }

    /// <summary>Registers a scene builder. The builder creates the scene's objects; they belong to the new scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = (Builders.TryGetValue(name, out var old) ? old.index : Builders.Count, builder);
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static int sceneCount => World.Require().LoadedScenes.Count;
    public static Scene GetActiveScene() => World.Require().ActiveScene;

    public static bool SetActiveScene(Scene s)
    {
        var w = World.Require();
        if (s == null || !s.isLoaded || !w.LoadedScenes.Contains(s)) return false;
        var old = w.ActiveScene;
        w.ActiveScene = s;
        if (old != s) RaiseActiveChanged(old, s);
        return true;
    }

    public static Scene GetSceneByName(string name) => World.Require().LoadedScenes.FirstOrDefault(s => s.name == name) ?? Scene.None;
    public static Scene GetSceneAt(int i) => World.Require().LoadedScenes[i];

    /// <summary>Loads a scene now: its builder runs inside the call, and "loaded" is raised after its objects woke.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var w = World.Require();
        if (!Builders.TryGetValue(name, out var b)) { EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered"); return; }
        Activate(w, name, b, mode);
    }

    /// <summary>
    /// Loads a scene over a few frames: progress climbs to 0.9, holds there while allowSceneActivation is false,
    /// then the scene is built and the operation completes. Null (with an error) for an unknown scene.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var w = World.Require();
        if (!Builders.TryGetValue(name, out var b)) { EngineLog.Error($"Scene '{name}' couldn't be loaded because it has not been registered"); return null; }
        var op = new AsyncOperation();
        Enqueue(w, new SceneLoadJob(Queue(w), op, () => Activate(w, name, b, mode)));
        return op;
    }

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (!s.isLoaded) { EngineLog.Warning($"Unloading the scene '{name}' is not possible: it is not loaded"); return null; }
        return UnloadSceneAsync(s);
    }

    /// <summary>Unloads a loaded scene in a later frame: its objects are destroyed (the surviving ones stay), then "unloaded" is raised.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        var w = World.Require();
        if (scene == null || !scene.isLoaded || !w.LoadedScenes.Contains(scene) || w.LoadedScenes.Count <= 1)
        {
            EngineLog.Warning($"Unloading the scene '{scene?.name}' is not possible");
            return null;
        }
        var op = new AsyncOperation();
        Enqueue(w, new FrameJob(Queue(w), op, 1, () => Unload(w, scene)));
        return op;
    }

    private static List<SceneJob> Queue(World w) => Queues.GetValue(w, _ => new List<SceneJob>());

    private static void Enqueue(World w, SceneJob job)
    {
        Queue(w).Add(job);
        w.AddOperation(job);
    }

    private static void RaiseActiveChanged(Scene old, Scene now)
    {
        var h = activeSceneChanged;
        if (h == null) return;
        foreach (Action<Scene, Scene> d in h.GetInvocationList()) EngineLog.Guard(() => d(old, now), "activeSceneChanged");
    }

    private static void Unload(World w, Scene scene, bool keepActive = false)
    {
        if (!scene.isLoaded || !w.LoadedScenes.Contains(scene)) return;
        foreach (var root in scene._roots.ToArray()) EngineObject.DestroyImmediate(root);
        scene.isLoaded = false;
        w.LoadedScenes.Remove(scene);
        Transform.HierarchyChanged();
        // objects made while the scene was torn down (by OnDestroy handlers) move to the new active scene
        foreach (var late in scene._roots.ToArray())
        {
            if (late.IsDestroyed) continue;
            var home = w.ActiveScene != scene && w.ActiveScene.isLoaded ? w.ActiveScene : w.LoadedScenes.FirstOrDefault();
            if (home == null) continue;
            late._scene = home;
            home._roots.Add(late);
        }
        scene._roots.Clear();
        Transform.HierarchyChanged();
        if (!keepActive && w.ActiveScene == scene && w.LoadedScenes.Count > 0) SetActiveScene(w.LoadedScenes[0]);
        var h = sceneUnloaded;
        if (h == null) return;
        foreach (Action<Scene> d in h.GetInvocationList()) EngineLog.Guard(() => d(scene), "sceneUnloaded");
    }

    private static void Activate(World w, string name, (int index, Action<Scene> builder) b, LoadSceneMode mode)
    {
        var scene = new Scene(name, b.index) { isLoaded = true };
        var previous = w.ActiveScene;
        var old = w.LoadedScenes.ToArray();
        w.LoadedScenes.Add(scene);
        Transform.HierarchyChanged();
        if (mode == LoadSceneMode.Single)
        {
            // the new scene is active while the old ones go, so anything made meanwhile has a home
            w.ActiveScene = scene;
            foreach (var s in old) Unload(w, s, keepActive: true);
        }
        // objects made by the builder belong to the new scene; an additive load keeps the active scene
        var outerBuilding = w.BuildingScene;
        w.BuildingScene = scene;
        try { b.builder(scene); }
        catch (Exception e) { EngineLog.Exception(e, $"building scene '{name}'"); }
        finally { w.BuildingScene = outerBuilding; }
        if (mode == LoadSceneMode.Single && previous != scene) RaiseActiveChanged(previous ?? Scene.None, w.ActiveScene);
        EngineLog.Life(mode == LoadSceneMode.Single ? $"scene '{name}'" : $"scene '{name}' over '{w.ActiveScene?.name}'");
        var h = sceneLoaded;
        if (h != null)
            foreach (Action<Scene, LoadSceneMode> d in h.GetInvocationList())
                EngineLog.Guard(() => d(scene, mode), "sceneLoaded");
    }

    private abstract class SceneJob : World.IOperationJob
    {
        private readonly List<SceneJob> _queue;
        protected readonly AsyncOperation Op;
        protected SceneJob(List<SceneJob> queue, AsyncOperation op) { _queue = queue; Op = op; }

        public bool Tick()
        {
            if (_queue.Count > 0 && !ReferenceEquals(_queue[0], this)) return false;
            bool done;
            try { done = Advance(); }
            catch { _queue.Remove(this); throw; }
            if (!done) return false;
            _queue.Remove(this);
            Op.Complete();
            return true;
        }

        /// <summary>One frame of work; true when finished.</summary>
        protected abstract bool Advance();
    }

    /// <summary>A scene load that reports progress over a few frames, holds at 0.9 until activation is allowed, then builds.</summary>
    private sealed class SceneLoadJob : SceneJob
    {
        private readonly Action _activate;
        private int _frames;
        public SceneLoadJob(List<SceneJob> queue, AsyncOperation op, Action activate) : base(queue, op) => _activate = activate;

        protected override bool Advance()
        {
            if (Op.progress < 0.9f) { _frames++; Op.progress = Math.Min(0.9f, _frames * 0.3f); return false; }
            if (!Op.allowSceneActivation) return false;
            _activate();
            return true;
        }
    }

    private sealed class FrameJob : SceneJob
    {
        private readonly Action _action; private int _wait;
        public FrameJob(List<SceneJob> queue, AsyncOperation op, int frames, Action action) : base(queue, op) { _wait = frames; _action = action; }

        protected override bool Advance()
        {
            if (--_wait > 0) return false;
            _action();
            return true;
        }
    }
}
