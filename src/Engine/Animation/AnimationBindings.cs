using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Animation;

/// <summary>A float property of one object, resolved from a clip's binding.</summary>
public sealed class BoundFloat
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;

    public BoundFloat(Component owner, Func<float> get, Action<float> set)
    {
        this.owner = owner;
        _get = get;
        _set = set;
    }

    /// <summary>The component whose property this is (the binding is dropped when it is destroyed).</summary>
    public Component owner { get; }
    public float Get() => _get();
    public void Set(float v) => _set(v);
}

/// <summary>An object property (a sprite) of one object, resolved from a clip's binding.</summary>
public sealed class BoundObject
{
    private readonly Func<object?> _get;
    private readonly Action<object?> _set;

    public BoundObject(Component owner, Func<object?> get, Action<object?> set)
    {
        this.owner = owner;
        _get = get;
        _set = set;
    }

    public Component owner { get; }
    public object? Get() => _get();
    public void Set(object? v) => _set(v);
}

/// <summary>
/// The properties clips can animate, by name. Transforms: "position.x/y/z" (local position), "scale.x/y/z" and
/// "scale" (all three axes), "rotation.x/y/z" (local Euler angles in degrees), "active" (above 0.5 is active); rect
/// transforms: "anchoredPosition.x/y", "sizeDelta.x/y"; "alpha" (a canvas group, else a graphic, sprite renderer or
/// sprite-clip skeleton), "color.r/g/b/a" (graphics and sprite renderers), "fillAmount" (images), and the object property
/// "sprite" (sprite renderers and images). A property name can have several candidates: the first registered component
/// type found on the object wins. Other parts may add theirs.
/// </summary>
public static class AnimationBindings
{
    private sealed class FloatEntry
    {
        public required Type Type;
        public required Func<Component, Func<float>> Get;
        public required Func<Component, Action<float>> Set;
    }

    private sealed class ObjectEntry
    {
        public required Type Type;
        public required Func<Component, Func<object?>> Get;
        public required Func<Component, Action<object?>> Set;
    }

    private static readonly Dictionary<string, List<FloatEntry>> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<ObjectEntry>> Objects = new(StringComparer.Ordinal);
    private static readonly List<Action> Extensions = new();

    static AnimationBindings()
    {
        Defaults();
        ResetRegistry.Register("AnimationBindings", Defaults, -45);
    }

    /// <summary>Registers a source of bindings that is re-run whenever the table is reset (engine parts use it).</summary>
    public static void AddDefaults(Action register)
    {
        ArgumentNullException.ThrowIfNull(register);
        if (Extensions.Contains(register)) return;
        Extensions.Add(register);
        register();
    }

    private static void Defaults()
    {
        Floats.Clear();
        Objects.Clear();
        for (var axis = 0; axis < 3; axis++)
        {
            var a = axis;
            var letter = "xyz"[a];
            RegisterFloat<Transform>($"position.{letter}", t => Get(t.localPosition, a), (t, v) => t.localPosition = With(t.localPosition, a, v));
            RegisterFloat<Transform>($"localPosition.{letter}", t => Get(t.localPosition, a), (t, v) => t.localPosition = With(t.localPosition, a, v));
            RegisterFloat<Transform>($"scale.{letter}", t => Get(t.localScale, a), (t, v) => t.localScale = With(t.localScale, a, v));
            RegisterFloat<Transform>($"localScale.{letter}", t => Get(t.localScale, a), (t, v) => t.localScale = With(t.localScale, a, v));
            RegisterFloat<Transform>($"rotation.{letter}", t => Get(t.localEulerAngles, a), (t, v) => t.localEulerAngles = With(t.localEulerAngles, a, v));
            RegisterFloat<Transform>($"localEulerAngles.{letter}", t => Get(t.localEulerAngles, a), (t, v) => t.localEulerAngles = With(t.localEulerAngles, a, v));
        }
        RegisterFloat<Transform>("scale", t => t.localScale.X, (t, v) => t.localScale = new Vector3(v, v, v));
        RegisterFloat<Transform>("active", t => t.gameObject.activeSelf ? 1f : 0f, (t, v) => t.gameObject.SetActive(v > 0.5f));
        RegisterFloat<RectTransform>("anchoredPosition.x", t => t.anchoredPosition.X, (t, v) => t.anchoredPosition = new Vector2(v, t.anchoredPosition.Y));
        RegisterFloat<RectTransform>("anchoredPosition.y", t => t.anchoredPosition.Y, (t, v) => t.anchoredPosition = new Vector2(t.anchoredPosition.X, v));
        RegisterFloat<RectTransform>("sizeDelta.x", t => t.sizeDelta.X, (t, v) => t.sizeDelta = new Vector2(v, t.sizeDelta.Y));
        RegisterFloat<RectTransform>("sizeDelta.y", t => t.sizeDelta.Y, (t, v) => t.sizeDelta = new Vector2(t.sizeDelta.X, v));

        // alpha: a canvas group fades its whole tree; otherwise the graphic's or sprite's own colour
        RegisterFloat<CanvasGroup>("alpha", g => g.alpha, (g, v) => g.alpha = v);
        RegisterFloat<Graphic>("alpha", g => g.color.a, (g, v) => g.color = g.color.WithAlpha(v));
        RegisterFloat<SpriteRenderer>("alpha", r => r.color.a, (r, v) => r.color = r.color.WithAlpha(v));
        RegisterFloat<SkeletonAnimation>("alpha", r => r.color.a, (r, v) => r.color = r.color.WithAlpha(v));
        for (var ch = 0; ch < 4; ch++)
        {
            var c = ch;
            var letter = "rgba"[c];
            RegisterFloat<Graphic>($"color.{letter}", g => Channel(g.color, c), (g, v) => g.color = WithChannel(g.color, c, v));
            RegisterFloat<SpriteRenderer>($"color.{letter}", r => Channel(r.color, c), (r, v) => r.color = WithChannel(r.color, c, v));
        }
        RegisterFloat<Image>("fillAmount", i => i.fillAmount, (i, v) => i.fillAmount = v);

        // sprite frames: a sprite, or the name of a sprite registered with the animation assets
        RegisterObject<SpriteRenderer>("sprite", r => r.sprite, (r, v) => r.sprite = AsSprite(v, r.sprite));
        RegisterObject<Image>("sprite", i => i.sprite, (i, v) => i.sprite = AsSprite(v, i.sprite));
        foreach (var ext in Extensions) ext();
    }

    private static float Channel(Color c, int i) => i == 0 ? c.r : i == 1 ? c.g : i == 2 ? c.b : c.a;

    private static Color WithChannel(Color c, int i, float v)
    {
        if (i == 0) c.r = v; else if (i == 1) c.g = v; else if (i == 2) c.b = v; else c.a = v;
        return c;
    }

    private static Sprite? AsSprite(object? value, Sprite? current)
    {
        switch (value)
        {
            case null: return null;
            case Sprite s: return s;
            case string name:
                if (AnimationAssets.ResolveObject(name) is Sprite found) return found;
                EngineLog.Warning($"animated sprite '{name}' is not registered");
                return current;
            default: return current;
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Adds a float property of a component type. Later registrations of the same type replace earlier ones.</summary>
    public static void RegisterFloat<T>(string property, Func<T, float> get, Action<T, float> set) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (!Floats.TryGetValue(property, out var list)) Floats[property] = list = new();
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add(new FloatEntry
        {
            Type = typeof(T),
            Get = c => () => get((T)c),
            Set = c => v => set((T)c, v),
        });
    }

    /// <summary>Adds an object property (a sprite frame, for example) of a component type.</summary>
    public static void RegisterObject<T>(string property, Func<T, object?> get, Action<T, object?> set) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (!Objects.TryGetValue(property, out var list)) Objects[property] = list = new();
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add(new ObjectEntry
        {
            Type = typeof(T),
            Get = c => () => get((T)c),
            Set = c => v => set((T)c, v),
        });
    }

    public static bool IsKnownFloat(string property) => Floats.ContainsKey(property);
    public static bool IsKnownObject(string property) => Objects.ContainsKey(property);

    /// <summary>The object at a path below the root ("" is the root itself), or null.</summary>
    public static GameObject? FindTarget(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root.gameObject;
        return root.Find(path)?.gameObject;
    }

    /// <summary>The float property on the object, or null when no registered component type of it is there.</summary>
    public static BoundFloat? ResolveFloat(GameObject target, string property)
    {
        if (!Floats.TryGetValue(property, out var list)) return null;
        foreach (var e in list)
        {
            var c = target.GetComponent(e.Type);
            if (c != null) return new BoundFloat(c, e.Get(c), e.Set(c));
        }
        return null;
    }

    public static BoundObject? ResolveObject(GameObject target, string property)
    {
        if (!Objects.TryGetValue(property, out var list)) return null;
        foreach (var e in list)
        {
            var c = target.GetComponent(e.Type);
            if (c != null) return new BoundObject(c, e.Get(c), e.Set(c));
        }
        return null;
    }
}
