using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// Holds every top-level tween and advances them in the world's PostLateUpdate phase (hooked lazily, once per
/// world). Tweens inside sequences are driven by their sequence instead.
/// </summary>
internal static class TweenManager
{
    internal static readonly List<Tween> Active = new();
    private static World? _world;
    private static Action? _unhook;
    private static bool _dirty;
    private static bool _updating;

    internal static Ease DefaultEase = Ease.OutQuad;
    internal static bool DefaultAutoKill = true;
    internal static LoopType DefaultLoopType = LoopType.Restart;
    internal static float GlobalTimeScale = 1f;

    private static readonly Predicate<Tween> Gone = t => !t._active || t._parent != null;

    static TweenManager()
    {
        ResetRegistry.Register("Tweening", Reset, -55);
    }

    internal static T Register<T>(T t) where T : Tween
    {
        Active.Add(t);
        Hook();
        return t;
    }

    internal static void MarkDirty() => _dirty = true;

    /// <summary>Makes sure the current world drives the tweens.</summary>
    internal static void Hook()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _world)) return;
        _unhook?.Invoke();
        _world = w;
        _unhook = w.AddPhaseHook(FramePhase.PostLateUpdate, Update);
    }

    private static void Update()
    {
        var scaled = Time.deltaTime * GlobalTimeScale;
        var unscaled = Time.unscaledDeltaTime * GlobalTimeScale;
        if (_updating) return;
        _updating = true;
        try
        {
            var n = Active.Count;
            for (var i = 0; i < n; i++)
            {
                var t = Active[i];
                if (!t._active || t._parent != null) { _dirty = true; continue; }
                if (t.target is EngineObject eo && eo.IsDestroyed)
                {
                    t.DoKill(false); // its object is gone: stop quietly
                    continue;
                }
                try { t.Tick(t._unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "tween update");
                    t.DoKill(false);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    internal static void Compact()
    {
        if (!_dirty) return;
        Active.RemoveAll(Gone);
        _dirty = false;
    }

    internal static bool Matches(Tween t, object key)
    {
        if (ReferenceEquals(t.target, key) || ReferenceEquals(t.id, key)) return true;
        if (key is EngineObject) return false; // engine objects match by identity only
        return t.id != null && t.id.Equals(key);
    }

    /// <summary>The live top-level tweens with the given target or id (a snapshot).</summary>
    internal static List<Tween> Find(object? key) => Collect(key, new List<Tween>());

    /// <summary>As <see cref="Find"/>, in a kept list to give back with <see cref="Give"/> once walked.</summary>
    internal static List<Tween> Take(object? key) => Collect(key, ListSnapshots<Tween>.Rent());

    internal static void Give(List<Tween> list) => ListSnapshots<Tween>.Give(list);

    private static List<Tween> Collect(object? key, List<Tween> list)
    {
        foreach (var t in Active)
            if (t._active && t._parent == null && (key == null || Matches(t, key))) list.Add(t);
        return list;
    }

    private static void Reset()
    {
        foreach (var t in Active)
        {
            t._active = false;
            t._playing = false;
        }
        Active.Clear();
        _dirty = false;
        _updating = false;
        try { _unhook?.Invoke(); } catch { /* the old world is gone */ }
        _unhook = null;
        _world = null;
        DefaultEase = Ease.OutQuad;
        DefaultAutoKill = true;
        DefaultLoopType = LoopType.Restart;
        GlobalTimeScale = 1f;
    }
}
