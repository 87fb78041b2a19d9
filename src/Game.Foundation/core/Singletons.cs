using System.Numerics;
using Engine.Runtime;

/// <summary>
/// Base of the managers placed in a scene. The first copy that wakes becomes the instance and survives
/// every scene change; a later copy removes its own object. <see cref="Instance"/> never creates anything.
/// </summary>
public abstract class S_MonoSingleton<T> : MonoBehaviour where T : S_MonoSingleton<T>
{
    private static T? instance;

    static S_MonoSingleton()
    {
        ResetRegistry.Register("S_MonoSingleton:" + typeof(T).FullName, () => instance = null, 10);
    }

    /// <summary>The instance, or none before the first copy has woken (and again after it is destroyed).</summary>
    public static T? Instance => instance;

    /// <summary>The one-time set-up hook, run when the instance wakes.</summary>
    public virtual void Initialize() { }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            // A second copy: its whole object goes. It is switched off at once so that nothing of it
            // runs before the destroy takes effect at the end of the frame.
            var go = gameObject;
            go.SetActive(false);
            Destroy(go);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = (T)this;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>
/// Base of the managers that need no scene: the first read of <see cref="Instance"/> creates a new object
/// named "MonoSingleton:" plus the full type name, kept across scene changes.
/// </summary>
public abstract class D_MonoSingleton<T> : MonoBehaviour where T : D_MonoSingleton<T>
{
    private static T? instance;

    static D_MonoSingleton()
    {
        ResetRegistry.Register("D_MonoSingleton:" + typeof(T).FullName, () => instance = null, 10);
    }

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            instance = null;
            var go = new GameObject("MonoSingleton:" + typeof(T).FullName);
            DontDestroyOnLoad(go);
            var t = go.transform;
            t.localPosition = Vector3.Zero;
            t.localEulerAngles = Vector3.Zero;
            t.localScale = Vector3.One;
            // attaching wakes the behaviour, which runs Initialize; only then is it stored
            var created = go.AddComponent<T>();
            instance = created;
            return created;
        }
    }

    /// <summary>The one-time set-up hook, run when the instance wakes. It must not read its own class's Instance.</summary>
    public virtual void Initialize() { }

    protected override void Awake()
    {
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>Base of plain singleton objects, made with the default constructor on first access.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    static Singleton()
    {
        ResetRegistry.Register("Singleton:" + typeof(T).FullName, () => instance = null, 10);
    }

    public static T Instance => instance ??= new T();

    /// <summary>Forgets the instance; the next read of <see cref="Instance"/> constructs a new one.</summary>
    public virtual void Destroy()
    {
        instance = null;
    }
}

/// <summary>
/// A behaviour singleton that looks for an existing copy in the loaded scenes before it creates one.
/// It is not kept across scene changes.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    private static T? m_Instance;

    static MonoSingleton()
    {
        ResetRegistry.Register("MonoSingleton:" + typeof(T).FullName, () => m_Instance = null, 10);
    }

    public static T instance
    {
        get
        {
            if (EngineObject.IsAlive(m_Instance)) return m_Instance!;
            m_Instance = null;
            foreach (var root in World.Require().AllRoots())
            {
                var found = root.GetComponentInChildren<T>(true);
                if (found != null) { m_Instance = found; return found; }
            }
            var go = new GameObject("Singleton of " + typeof(T).FullName);
            var created = go.AddComponent<T>();
            m_Instance = created;
            created.Init();
            return created;
        }
    }

    public virtual void Init() { }

    protected override void Awake()
    {
        if (m_Instance is null) m_Instance = (T)this;
    }

    protected override void OnApplicationQuit()
    {
        m_Instance = null;
    }
}
