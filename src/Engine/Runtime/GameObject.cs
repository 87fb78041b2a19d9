/*
 * Models a scene object as one transform, a component list and a cached active state, with lookups
 * over the object, its ancestors and its descendants. The public constructors lead to the private
 * one, which creates the transform, registers a live object with the World and only then adds the
 * requested components. Template objects take the same path but skip registration, and their
 * behaviours are not announced to the World. Later additions enter through AddComponent, which
 * sends ordinary components to AttachComponent and transform types to ReplaceTransform. A live
 * object needs a World before it is built, whereas SetActive and the static lookups also cope
 * without one.
 */
namespace Engine.Runtime;

/// <summary>An object in a scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    /// <summary>Part of a template tree: never wakes, updates, draws or appears in lookups.</summary>
    internal bool _isTemplate;
    internal bool _destroyScheduled;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components) : this(name, null, components) { }

    private GameObject(string name, Scene? scene, Type[] components, bool template = false)
    {
        _name = name ?? "";
        // inside a template build every new object belongs to the template being built
        _isTemplate = template || Templates.IsBuilding;
        var world = World.Require();
        // A requested transform subtype has to be known before anything is attached, because the
        // transform is created first and takes slot 0 of the list. Plain Transform does not count,
        // as the else branch creates that one anyway.
        var wantsRect = components.Any(t => typeof(Transform).IsAssignableFrom(t) && t != typeof(Transform));
        Transform tr;
        if (wantsRect)
        {
            var rt = components.First(t => typeof(Transform).IsAssignableFrom(t));
            tr = (Transform)Activator.CreateInstance(rt)!;
        }
        else tr = new Transform();
        tr._gameObject = this;
        transform = tr;
        _components.Add(tr);
        if (!_isTemplate)
        {
            world.RegisterObject(this, scene);
            // True without asking the World: a new object has no parent yet and _activeSelf starts
            // as true. A template keeps the false default.
            _activeInHierarchy = true;
        }
        tr.OnAttached();
        // Runs after registration, in argument order, so each component finds the transform and
        // the components listed before it. Transform types are skipped because AddComponent could
        // swap out the transform just made.
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>Creates an object that lives outside every scene (the root of a template tree).</summary>
    public static GameObject CreateTemplate(string name, params Type[] components) => new(name, null, components, true);

    /// <summary>Creates a template object as the last child of a template object.</summary>
    public static GameObject CreateTemplate(string name, Transform parent, params Type[] components)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Keeps live trees free of template children, which would sit in a scene without ever
        // waking or drawing.
        if (!parent.gameObject._isTemplate)
            throw new ArgumentException($"'{parent.name}' is not part of a template; create live objects with new GameObject", nameof(parent));
        var go = new GameObject(name, null, components, true);
        go.transform.SetParentCore(parent, false);
        return go;
    }

    /// <summary>An empty object outside every scene with a transform of the given type (the start of a copy).</summary>
    internal static GameObject CreateShell(string name, Type transformType)
        => new(name, null, transformType == typeof(Transform) ? Type.EmptyTypes : new[] { transformType }, true);

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; private set; }
    public GameObject gameObject => this;
    public bool IsTemplate => _isTemplate;

    /// <summary>
    /// An object without a scene of its own takes its root's, so a child follows whatever tree it
    /// hangs in; Scene.None stands in when the root has none either, so the result is not null.
    /// </summary>
    public Scene scene => _scene ?? transform.root.gameObject._scene ?? Scene.None;

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// The cached flag alone is not enough: a destroyed object may still carry true, so the
    /// destroyed and template states are tested on each read.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !_isTemplate && !IsDestroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        // The new value is stored first, since the refresh is given only the object. With no
        // current World the flag is still kept, but activeInHierarchy is not recomputed.
        World.Current?.RefreshActive(this);
    }

    internal void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        replacement._gameObject = this;
        // The state is copied while the old transform still has its owner, which is cleared only
        // below.
        replacement.CopyFrom(old);
        var idx = _components.IndexOf(old);
        // Reusing the old slot keeps the component order unchanged, so the transform stays first.
        _components[idx] = replacement;
        transform = replacement;
        old._gameObject = null;
        // References still held to the old transform now compare equal to null, so callers must
        // read the transform property again after a swap.
        old.IsDestroyed = true;
        replacement.OnAttached();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Only an exact type match returns the existing transform. Any other transform type
            // goes through ReplaceTransform, so an object has one transform at a time.
            if (type == transform.GetType()) return transform;
            var t = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(t);
            return t;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a constructed component (used by AddComponent and by Instantiate).</summary>
    internal void AttachComponent(Component c, bool wake = true)
    {
        // Owner and list entry are set before OnAttached, so that the callback can already reach
        // the object and its other components. The World hears of a behaviour last, when it is
        // fully attached; with wake false it is not told here at all.
        c._gameObject = this;
        _components.Add(c);
        c.OnAttached();
        if (wake && !_isTemplate && c is MonoBehaviour mb) World.Require().OnBehaviourAdded(mb);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>The object's components in order; a foreach over them allocates nothing.</summary>
    public ComponentList Components => new(_components);

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components can still be in the list, hence the check. The first match in list
        // order wins, and T may be an interface.
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        // For a generic T this is a plain reference test, not EngineObject's operator; that
        // suffices because GetComponent has already passed over destroyed components.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are let through because their activeInHierarchy is false by definition;
        // without the exception a search in a template would find nothing.
        if (!includeInactive && !activeInHierarchy && !_isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child is returned before one directly on the
        // second child.
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            // Looks at _activeSelf from this object downwards and not at its ancestors. An object
            // switched off hides its whole subtree, even children whose own flag is on.
            if (!inactive && !go._activeSelf) return;
            foreach (var c in go._components) if (!c.IsDestroyed && c is T t) list.Add(t);
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            // An inactive object is stepped over rather than ending the climb, so an active
            // ancestor above it can still supply the component.
            if (!includeInactive && !go.activeInHierarchy && !go._isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by global path ("UISystem/MainCanvas/Common") or by name.</summary>
    public static GameObject? Find(string path) => World.Current?.FindByPath(path);

    /// <summary>The active objects of every loaded scene and the surviving ones whose tag is <paramref name="tag"/>, in hierarchy order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        var world = World.Current;
        if (world == null || string.IsNullOrEmpty(tag)) return found.ToArray();
        foreach (var root in world.AllRoots()) Collect(root.transform, tag, found);
        return found.ToArray();

        static void Collect(Transform t, string tag, List<GameObject> found)
        {
            var go = t.gameObject;
            // Stops before the children, so a whole inactive branch is left out. A parent is added
            // before its descendants, which gives the hierarchy order.
            if (!go.activeInHierarchy) return;
            if (go.tag == tag) found.Add(go);
            for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), tag, found);
        }
    }

    /// <summary>Puts the object and all its descendants on the layer.</summary>
    public void SetLayerRecursively(int value)
    {
        layer = value;
        var t = transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetLayerRecursively(value);
    }
}

/// <summary>A read-only view of an object's components whose enumerator is a struct (no allocation per foreach).</summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    /// <summary>
    /// The object's live list, not a copy: adding or removing a component inside a foreach makes
    /// the enumerator throw, and destroyed components still in the list are not filtered out.
    /// </summary>
    private readonly List<Component> _list;
    internal ComponentList(List<Component> list) => _list = list;
    public int Count => _list.Count;
    public Component this[int index] => _list[index];
    public List<Component>.Enumerator GetEnumerator() => _list.GetEnumerator();
    /// <summary>
    /// Through the interface, as in LINQ calls, the struct enumerator is boxed, so only a direct
    /// foreach avoids the allocation.
    /// </summary>
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
