namespace Engine.Runtime;

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? GetType().Name; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class { c = GetComponent<T>(); return c != null; }
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called right after a copy is made by Instantiate, on the copy, before it wakes. References are already remapped.</summary>
    protected internal virtual void OnCopied() { }

    /// <summary>Called when the component is attached, before Awake (engine components use it to register themselves).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is removed or its object destroyed, after OnDestroy.</summary>
    protected internal virtual void OnDetached() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            var wasActive = isActiveAndEnabled;
            _enabled = value;
            World.Current?.OnBehaviourEnabledChanged(this, wasActive);
        }
    }

    internal void SetEnabledRaw(bool v) => _enabled = v;

    public bool isActiveAndEnabled => _enabled && _gameObject != null && !IsDestroyed && _gameObject.activeInHierarchy;
}

/// <summary>
/// The base of scripted behaviours. Each notification is a virtual method: an override replaces the
/// base's handler unless it calls base.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledNotified;
    internal int _creationOrder;
    internal int _slot = -1; // index in the world's behaviour list
    internal readonly List<Coroutine> _coroutines = new();

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    protected virtual void OnApplicationPause(bool paused) { }
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a step function on this behaviour. It runs synchronously to its first wait.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Require().Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null) return;
        World.Current?.Coroutines.Stop(routine);
    }

    public void StopCoroutine(System.Collections.IEnumerator? routine)
    {
        if (routine == null) return;
        foreach (var c in _coroutines.ToArray())
            if (c.Root == routine) World.Current?.Coroutines.Stop(c);
    }

    public void StopAllCoroutines()
    {
        foreach (var c in _coroutines.ToArray()) World.Current?.Coroutines.Stop(c);
    }

    /// <summary>Calls an action after a delay in scaled seconds, as long as this behaviour lives and is active.</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static System.Collections.IEnumerator InvokeRoutine(Action action, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        action();
    }

    public static void print(object message) => EngineLog.Info(message?.ToString() ?? "null");
}
