using System.Reflection;

namespace Engine.Runtime;

/// <summary>The frame phases other engine parts hook into.</summary>
public enum FramePhase
{
    /// <summary>Input is read and the event system dispatches (before any Update).</summary>
    Input,
    /// <summary>After the step functions, before LateUpdate.</summary>
    PreLateUpdate,
    /// <summary>After LateUpdate (tweens run here).</summary>
    PostLateUpdate,
    /// <summary>Drawing.</summary>
    Render,
}

/// <summary>
/// The engine world: every live object, the loaded scenes, the behaviours in creation order, the step functions,
/// and the frame loop. One world at a time; the host creates it and the reset registry drops it.
/// </summary>
public sealed class World
{
    public static World? Current { get; private set; }

    public static World Require() => Current ?? throw new InvalidOperationException("no engine world: create a host first");

    static World()
    {
        ResetRegistry.Register("World", () => { Current?.Shutdown(); Current = null; }, -60);
    }

    public World(IRealClock? realClock = null)
    {
        Current?.Shutdown();
        RealTime = realClock ?? new StopwatchClock();
        Coroutines = new CoroutineScheduler(this);
        Survivors = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
        LoadedScenes.Add(ActiveScene);
        Current = this;
    }

    public IRealClock RealTime { get; }
    public CoroutineScheduler Coroutines { get; }
    public readonly List<Scene> LoadedScenes = new();
    public Scene ActiveScene { get; internal set; }
    internal Scene? BuildingScene;
    public Scene Survivors { get; }
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool InFrame { get; private set; }

    private readonly List<MonoBehaviour?> _behaviours = new();
    private readonly List<MonoBehaviour> _pendingStart = new();
    private int _nextCreationOrder;
    private bool _needsCompact;
    private readonly List<(EngineObject obj, double at)> _pendingDestroy = new();
    private readonly List<IOperationJob> _operations = new();
    private readonly Dictionary<FramePhase, List<(int order, Action action)>> _phases = new();

    /// <summary>A job advanced once per frame until it reports completion.</summary>
    public interface IOperationJob { bool Tick(); }

    public void AddOperation(IOperationJob job) => _operations.Add(job);

    /// <summary>Adds a frame hook to a phase; lower order runs first. Returns a remover.</summary>
    public Action AddPhaseHook(FramePhase phase, Action action, int order = 0)
    {
        if (!_phases.TryGetValue(phase, out var list)) _phases[phase] = list = new();
        var entry = (order, action);
        list.Add(entry);
        list.Sort((a, b) => a.order.CompareTo(b.order));
        return () => list.Remove(entry);
    }

    private void RunPhase(FramePhase phase)
    {
        if (!_phases.TryGetValue(phase, out var list) || list.Count == 0) return;
        // a hook may add or remove hooks: the ones of this moment run, from a borrowed copy
        var count = list.Count;
        var copy = System.Buffers.ArrayPool<(int, Action)>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { copy[i].Item2(); }
                catch (Exception e) { EngineLog.Exception(e, $"{phase} phase"); }
            }
        }
        finally { System.Buffers.ArrayPool<(int, Action)>.Shared.Return(copy, clearArray: true); }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame with the given real (unscaled) delta in seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        InFrame = true;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTimeAsDouble += unscaledDelta;
        Time.deltaTime = unscaledDelta * Time.timeScale;
        Time.timeAsDouble += Time.deltaTime;

        RunPhase(FramePhase.Input);
        RunStarts();
        RunUpdates(late: false);
        TickOperations();
        Coroutines.RunFramePhase();
        RunPhase(FramePhase.PreLateUpdate);
        RunUpdates(late: true);
        RunPhase(FramePhase.PostLateUpdate);
        RunPhase(FramePhase.Render);
        Coroutines.RunEndOfFramePhase();
        ProcessDestroys();
        if (_needsCompact) Compact();
        InFrame = false;
    }

    // the behaviours whose Start runs now, and the ones not active yet that wait on: kept between frames, so that
    // behaviours waiting inactive (pooled copies) cost no allocation each frame
    private readonly List<MonoBehaviour> _startBatch = new(), _startWaiting = new();
    private bool _runningStarts;

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // a Start that runs the starts again (rare) gets lists of its own
        var nested = _runningStarts;
        var batch = nested ? new List<MonoBehaviour>() : _startBatch;
        var waiting = nested ? new List<MonoBehaviour>() : _startWaiting;
        batch.AddRange(_pendingStart);
        _pendingStart.Clear();
        _runningStarts = true;
        try { RunStarts(batch, waiting); }
        finally
        {
            _runningStarts = nested;
            batch.Clear();
            // not yet active ones keep their place before the behaviours added by Start
            if (waiting.Count > 0) _pendingStart.InsertRange(0, waiting);
            waiting.Clear();
        }
    }

    private static void RunStarts(List<MonoBehaviour> batch, List<MonoBehaviour> waiting)
    {
        foreach (var b in batch)
        {
            if (b._started || b.IsDestroyed || b._slot < 0) continue;
            if (!b.isActiveAndEnabled) { waiting.Add(b); continue; }
            b._started = true;
            try { b.CallStart(); }
            catch (Exception e) { EngineLog.Exception(e, $"{b.GetType().Name}.Start on '{b.name}'"); }
        }
    }

    private void RunUpdates(bool late)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is null || !b._started || !b.isActiveAndEnabled) continue;
            var info = TypeInfoOf(b.GetType());
            if (late ? !info.HasLateUpdate : !info.HasUpdate) continue;
            try
            {
                if (late) b.CallLateUpdate(); else b.CallUpdate();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{b.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{b.name}'");
            }
        }
    }

    private void TickOperations()
    {
        if (_operations.Count == 0) return;
        foreach (var op in _operations.ToArray())
        {
            bool done;
            try { done = op.Tick(); }
            catch (Exception e) { EngineLog.Exception(e, "async operation"); done = true; }
            if (done) _operations.Remove(op);
        }
    }

    private void ProcessDestroys()
    {
        // destroys asked for by OnDestroy handlers of this pass still happen in this frame
        for (var pass = 0; pass < 16 && _pendingDestroy.Count > 0; pass++)
        {
            var now = Time.timeAsDouble + 1e-6;
            // the due ones leave the pending list (in their order) before any is destroyed; the list of them is kept
            var due = ListSnapshots<EngineObject>.Rent();
            var kept = 0;
            for (var i = 0; i < _pendingDestroy.Count; i++)
            {
                var p = _pendingDestroy[i];
                if (p.at <= now) due.Add(p.obj);
                else _pendingDestroy[kept++] = p;
            }
            _pendingDestroy.RemoveRange(kept, _pendingDestroy.Count - kept);
            try
            {
                if (due.Count == 0) return;
                foreach (var obj in due) DestroyNow(obj);
            }
            finally { ListSnapshots<EngineObject>.Give(due); }
        }
    }

    private void Compact()
    {
        _behaviours.RemoveAll(b => b is null);
        for (var i = 0; i < _behaviours.Count; i++) _behaviours[i]!._slot = i;
        _needsCompact = false;
    }

    private sealed class BehaviourTypeInfo { public bool HasUpdate; public bool HasLateUpdate; }
    private static readonly Dictionary<Type, BehaviourTypeInfo> TypeInfos = new();

    private static BehaviourTypeInfo TypeInfoOf(Type t)
    {
        if (TypeInfos.TryGetValue(t, out var info)) return info;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        info = new BehaviourTypeInfo
        {
            HasUpdate = t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(MonoBehaviour),
            HasLateUpdate = t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(MonoBehaviour),
        };
        TypeInfos[t] = info;
        return info;
    }

    // ---------------------------------------------------------------- objects

    internal void RegisterObject(GameObject go, Scene? scene)
    {
        var s = scene ?? BuildingScene ?? ActiveScene;
        go._scene = s;
        s._roots.Add(go);
        Transform.HierarchyChanged();
    }

    /// <summary>The scene new roots go to: the scene being built, else the active one.</summary>
    internal Scene SceneForNewRoots => BuildingScene ?? ActiveScene;

    private bool IsHome(Scene? s) => s != null && s.isLoaded && (ReferenceEquals(s, Survivors) || LoadedScenes.Contains(s));

    internal void OnReparented(GameObject go, bool wasRoot, Transform? newParent, Scene? oldScene)
    {
        if (wasRoot)
        {
            go._scene?._roots.Remove(go);
        }
        if (newParent == null)
        {
            // an object taken out of a hierarchy stays in the scene it was in
            var s = IsHome(oldScene) ? oldScene! : SceneForNewRoots;
            go._scene = s;
            s._roots.Add(go);
        }
        else
        {
            go._scene = null; // a child belongs to its root's scene
        }
    }

    /// <summary>
    /// A live object parented under a template joins it: it leaves its scene, stops receiving notifications
    /// and updates, and is no longer found by lookups.
    /// </summary>
    internal void ConvertToTemplate(GameObject go, bool wasRoot)
    {
        if (wasRoot) go._scene?._roots.Remove(go);
        go._scene = null;
        var woke = false;
        Convert(go);
        if (woke)
            EngineLog.Warning($"'{go.name}' had already woken when it was parented under a template; its behaviours stop, and copies of the template wake their own");

        void Convert(GameObject g)
        {
            var wasActive = g._activeInHierarchy;
            foreach (var c in g._components.ToArray())
            {
                if (c is not MonoBehaviour mb) continue;
                if (mb._awoken) woke = true;
                Disable(mb, stopCoroutines: true);
                Forget(mb);
            }
            g._activeInHierarchy = false;
            g._isTemplate = true;
            if (wasActive)
                foreach (var c in g._components.ToArray())
                    if (c is IActiveStateListener l) EngineLog.Guard(() => l.OnActiveStateChanged(false), "active state listener");
            foreach (var child in g.transform._children.ToArray()) Convert(child.gameObject);
        }
    }

    /// <summary>
    /// Brings a freshly copied tree to life. The tree is already linked (under a live parent, or as a root of a scene)
    /// and no longer marked as a template. Every object's active state is set first; then its behaviours are
    /// registered in tree order and woken (Awake, then OnEnable, per component, parent before children).
    /// </summary>
    internal void GoLive(GameObject root)
    {
        var parent = root.transform.parent;
        SetFlags(root, parent == null || parent.gameObject.activeInHierarchy);
        var behaviours = new List<MonoBehaviour>();
        Collect(root);
        foreach (var mb in behaviours)
        {
            mb._creationOrder = _nextCreationOrder++;
            mb._slot = _behaviours.Count;
            _behaviours.Add(mb);
            _pendingStart.Add(mb);
        }
        Wake(root);
        // objects moved elsewhere by an Awake before their turn still wake where they are now
        foreach (var mb in behaviours)
            if (!mb.IsDestroyed && !mb._awoken && mb._gameObject is { activeInHierarchy: true }) WakeAndEnable(mb);

        static void SetFlags(GameObject g, bool parentOn)
        {
            g._activeInHierarchy = parentOn && g._activeSelf;
            foreach (var c in g.transform._children) SetFlags(c.gameObject, g._activeInHierarchy);
        }

        void Collect(GameObject g)
        {
            foreach (var c in g._components) if (c is MonoBehaviour mb) behaviours.Add(mb);
            foreach (var c in g.transform._children) Collect(c.gameObject);
        }

        void Wake(GameObject g)
        {
            if (g.IsDestroyed || g._isTemplate) return;
            foreach (var c in g._components.ToArray())
                if (c is MonoBehaviour mb && !mb.IsDestroyed && g._activeInHierarchy) WakeAndEnable(mb);
            if (g._activeInHierarchy && !g.IsDestroyed)
                foreach (var c in g._components.ToArray())
                    if (c is IActiveStateListener l && !c.IsDestroyed) EngineLog.Guard(() => l.OnActiveStateChanged(true), "active state listener");
            foreach (var c in g.transform._children.ToArray()) Wake(c.gameObject);
        }
    }

    internal int RootIndex(GameObject go) => go._scene?._roots.IndexOf(go) ?? 0;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go._scene?._roots;
        if (roots == null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        Transform.HierarchyChanged();
    }

    internal void MarkSurviving(GameObject root)
    {
        if (root.transform.parent != null || root._isTemplate) return;
        if (root._scene == Survivors) return;
        root._scene?._roots.Remove(root);
        root._scene = Survivors;
        Survivors._roots.Add(root);
        Transform.HierarchyChanged();
    }

    /// <summary>All roots of every loaded scene and the surviving objects, in order.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in LoadedScenes.ToArray())
            foreach (var r in s._roots.ToArray())
                if (!r.IsDestroyed) yield return r;
        foreach (var r in Survivors._roots.ToArray())
            if (!r.IsDestroyed) yield return r;
    }

    /// <summary>
    /// Object by global path: the first segment names a root of a loaded scene or a surviving root, the rest a
    /// descendant path (names may hold blanks and parentheses). A plain name finds any object of that name.
    /// Only active objects are found unless includeInactive is set; templates are never found.
    /// </summary>
    public GameObject? FindByPath(string path, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var rootOnly = path.StartsWith('/');
        var p = path.TrimStart('/');
        var slash = p.IndexOf('/');
        var first = slash < 0 ? p : p[..slash];
        var rest = slash < 0 ? "" : p[(slash + 1)..];
        foreach (var root in AllRoots())
        {
            if (root.name != first) continue;
            var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
            if (t != null && !t.gameObject._isTemplate && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
        }
        if (rootOnly || slash >= 0) return null;
        foreach (var root in AllRoots())
        {
            var found = FindByName(root.transform, p, includeInactive);
            if (found != null) return found;
        }
        return null;

        static GameObject? FindByName(Transform t, string name, bool inactive)
        {
            var go = t.gameObject;
            if (go.IsDestroyed || go._isTemplate || !inactive && !go.activeInHierarchy) return null;
            if (go.name == name) return go;
            foreach (var c in t._children)
            {
                var f = FindByName(c, name, inactive);
                if (f != null) return f;
            }
            return null;
        }
    }

    // ---------------------------------------------------------------- activation

    internal void OnBehaviourAdded(MonoBehaviour mb)
    {
        mb._creationOrder = _nextCreationOrder++;
        mb._slot = _behaviours.Count;
        _behaviours.Add(mb);
        _pendingStart.Add(mb);
        if (mb.gameObject.activeInHierarchy) WakeAndEnable(mb);
    }

    private void WakeAndEnable(MonoBehaviour mb)
    {
        if (!mb._awoken)
        {
            mb._awoken = true;
            try { mb.CallAwake(); }
            catch (Exception e) { EngineLog.Exception(e, $"{mb.GetType().Name}.Awake on '{mb.name}'"); }
        }
        if (mb.IsDestroyed) return;
        if (mb.enabled && mb.gameObject.activeInHierarchy && !mb._enabledNotified)
        {
            mb._enabledNotified = true;
            try { mb.CallOnEnable(); }
            catch (Exception e) { EngineLog.Exception(e, $"{mb.GetType().Name}.OnEnable on '{mb.name}'"); }
        }
    }

    private void Disable(MonoBehaviour mb, bool stopCoroutines)
    {
        if (mb._enabledNotified)
        {
            mb._enabledNotified = false;
            try { mb.CallOnDisable(); }
            catch (Exception e) { EngineLog.Exception(e, $"{mb.GetType().Name}.OnDisable on '{mb.name}'"); }
        }
        if (stopCoroutines) Coroutines.StopAllOf(mb);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool wasActive)
    {
        if (b is not MonoBehaviour mb || b._gameObject == null || b._gameObject._isTemplate) return;
        if (!mb._awoken) return; // it wakes (and enables) with its object
        var now = mb.isActiveAndEnabled;
        if (now && !wasActive) WakeAndEnable(mb);
        else if (!now && wasActive) Disable(mb, stopCoroutines: false);
    }

    /// <summary>Recomputes the active-in-hierarchy state of a subtree and sends wake, enable and disable notifications.</summary>
    internal void RefreshActive(GameObject go)
    {
        if (go._isTemplate) return;
        var parentActive = go.transform.parent == null || go.transform.parent.gameObject.activeInHierarchy;
        Apply(go, parentActive);

        void Apply(GameObject g, bool parentOn)
        {
            var on = parentOn && g._activeSelf;
            var was = g._activeInHierarchy;
            if (on != was)
            {
                g._activeInHierarchy = on;
                // each pass walks a copy: a callback may add or remove components
                var comps = ListSnapshots<Component>.Take(g._components);
                try
                {
                    foreach (var c in comps)
                    {
                        if (c is not MonoBehaviour mb || mb.IsDestroyed) continue;
                        if (!on) Disable(mb, stopCoroutines: true);
                        else if (g._activeInHierarchy) WakeAndEnable(mb);
                    }
                    comps.Clear();
                    comps.AddRange(g._components);
                    foreach (var c in comps)
                    {
                        if (c is not IActiveStateListener l) continue;
                        try { l.OnActiveStateChanged(on); }
                        catch (Exception e) { EngineLog.Exception(e, "active state listener"); }
                    }
                }
                finally { ListSnapshots<Component>.Give(comps); }
            }
            // children may differ even when this object did not change, if they were reparented across active states
            var children = ListSnapshots<Transform>.Take(g.transform._children);
            try
            {
                foreach (var c in children) Apply(c.gameObject, on);
            }
            finally { ListSnapshots<Transform>.Give(children); }
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        var at = Time.timeAsDouble + Math.Max(0, delay);
        // one entry per object, due at the earliest time asked for
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            if (!ReferenceEquals(_pendingDestroy[i].obj, obj)) continue;
            if (at < _pendingDestroy[i].at) _pendingDestroy[i] = (obj, at);
            return;
        }
        if (obj is GameObject go) go._destroyScheduled = true;
        _pendingDestroy.Add((obj, at));
    }

    /// <summary>True while the object waits for a deferred destroy.</summary>
    internal bool IsDestroyPending(EngineObject obj) => _pendingDestroy.Any(p => ReferenceEquals(p.obj, obj));

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: EngineLog.Error($"Destroying the transform of '{t.name}' is not permitted; destroy the game object instead"); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // disable notifications first, the whole subtree
        NotifyDisableTree(go);
        NotifyDestroyTree(go);
        var parent = go.transform.parent;
        if (parent != null) { parent._children.Remove(go.transform); }
        else go._scene?._roots.Remove(go);
        Transform.HierarchyChanged();
        MarkDestroyedTree(go);
        if (parent != null && !parent.IsDestroyed) EngineLog.Guard(parent.NotifyChildrenChanged, "children changed");
    }

    private void NotifyDisableTree(GameObject go)
    {
        foreach (var c in go.transform._children.ToArray()) NotifyDisableTree(c.gameObject);
        foreach (var comp in go._components.ToArray())
            if (comp is MonoBehaviour mb) Disable(mb, stopCoroutines: true);
    }

    private void NotifyDestroyTree(GameObject go)
    {
        foreach (var comp in go._components.ToArray())
        {
            if (comp is MonoBehaviour mb && mb._awoken)
            {
                try { mb.CallOnDestroy(); }
                catch (Exception e) { EngineLog.Exception(e, $"{mb.GetType().Name}.OnDestroy on '{mb.name}'"); }
            }
        }
        foreach (var c in go.transform._children.ToArray()) NotifyDestroyTree(c.gameObject);
    }

    private void MarkDestroyedTree(GameObject go)
    {
        foreach (var c in go.transform._children.ToArray()) MarkDestroyedTree(c.gameObject);
        foreach (var comp in go._components)
        {
            comp.IsDestroyed = true;
            EngineLog.Guard(comp.OnDetached, "component detach");
            if (comp is MonoBehaviour mb) Forget(mb);
        }
        go._activeInHierarchy = false;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            Disable(mb, stopCoroutines: true);
            if (mb._awoken)
            {
                try { mb.CallOnDestroy(); }
                catch (Exception e) { EngineLog.Exception(e, $"{mb.GetType().Name}.OnDestroy on '{mb.name}'"); }
            }
            Forget(mb);
        }
        c.IsDestroyed = true;
        EngineLog.Guard(c.OnDetached, "component detach");
        c._gameObject?.RemoveComponentInternal(c);
    }

    private void Forget(MonoBehaviour mb)
    {
        // the slot finds it without a search; a destroyed behaviour leaves the start list at the next frame
        var i = mb._slot;
        if (i >= 0 && i < _behaviours.Count && ReferenceEquals(_behaviours[i], mb)) { _behaviours[i] = null; _needsCompact = true; }
        mb._slot = -1;
    }

    public int BehaviourCount => _behaviours.Count(b => b != null);

    // ---------------------------------------------------------------- application

    /// <summary>Sends OnApplicationPause to every awake behaviour (minimised, restored, or about to quit).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in _behaviours.ToArray())
        {
            if (b is null || !b._awoken || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            try { b.CallOnApplicationPause(paused); }
            catch (Exception e) { EngineLog.Exception(e, $"{b.GetType().Name}.OnApplicationPause on '{b.name}'"); }
        }
        Application.RaiseFocus(!paused);
    }

    /// <summary>The orderly quit: the pause path first, then OnApplicationQuit, then the quitting listeners.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        SetPaused(true);
        IsQuitting = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b is null || !b._awoken || b.IsDestroyed) continue;
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { EngineLog.Exception(e, $"{b.GetType().Name}.OnApplicationQuit on '{b.name}'"); }
        }
        Application.RaiseQuitting();
    }

    internal void Shutdown()
    {
        Coroutines.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}

/// <summary>Implemented by engine components that care when their object's active-in-hierarchy state changes.</summary>
public interface IActiveStateListener
{
    void OnActiveStateChanged(bool active);
}
