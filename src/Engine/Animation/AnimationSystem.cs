using Engine.Runtime;

namespace Engine.Animation;

/// <summary>Something the animation system advances once per frame.</summary>
internal interface IFrameAnimated
{
    /// <summary>Advances by the frame's time; called only while the component is active and enabled.</summary>
    void FrameTick();
    bool WantsTick { get; }
}

/// <summary>
/// Drives the animation components from the frame loop, each kind in its own slot:
/// animators after the step functions and before LateUpdate (so LateUpdate sees the animated pose), sprite-clip
/// skeletons right after them, and particles after the tweens (so emitters follow the final transforms).
/// Components join when attached and leave when detached; the hooks are put into each new world on first use.
/// </summary>
internal static class AnimationSystem
{
    internal enum Slot { Animators, Skeletons, Particles }

    private sealed class Group
    {
        public readonly List<IFrameAnimated> Items = new();
        public IFrameAnimated[] Snapshot = Array.Empty<IFrameAnimated>();
        public bool Dirty;
    }

    private static readonly Group[] Groups = { new(), new(), new() };
    private static World? _world;
    private static readonly List<Action> Unhooks = new();

    static AnimationSystem()
    {
        ResetRegistry.Register("AnimationSystem", Reset, -50);
    }

    internal static void Add(Slot slot, IFrameAnimated item)
    {
        var g = Groups[(int)slot];
        if (g.Items.Contains(item)) return;
        g.Items.Add(item);
        g.Dirty = true;
        Hook();
    }

    internal static void Remove(Slot slot, IFrameAnimated item)
    {
        var g = Groups[(int)slot];
        if (g.Items.Remove(item)) g.Dirty = true;
    }

    internal static int Count(Slot slot) => Groups[(int)slot].Items.Count;

    private static void Hook()
    {
        var w = World.Current;
        if (w == null || ReferenceEquals(w, _world)) return;
        Unhook();
        _world = w;
        Unhooks.Add(w.AddPhaseHook(FramePhase.PreLateUpdate, () => Run(Slot.Animators), 0));
        Unhooks.Add(w.AddPhaseHook(FramePhase.PreLateUpdate, () => Run(Slot.Skeletons), 10));
        Unhooks.Add(w.AddPhaseHook(FramePhase.PostLateUpdate, () => Run(Slot.Particles), 50));
    }

    private static void Unhook()
    {
        foreach (var u in Unhooks)
        {
            try { u(); } catch { /* the old world is gone */ }
        }
        Unhooks.Clear();
        _world = null;
    }

    private static void Run(Slot slot)
    {
        var g = Groups[(int)slot];
        if (g.Dirty)
        {
            g.Snapshot = g.Items.ToArray();
            g.Dirty = false;
        }
        foreach (var item in g.Snapshot)
        {
            bool wants;
            try { wants = item.WantsTick; }
            catch (Exception e) { EngineLog.Exception(e, "animation"); continue; }
            if (!wants) continue;
            try { item.FrameTick(); }
            catch (Exception e) { EngineLog.Exception(e, $"{item.GetType().Name} update"); }
        }
    }

    private static void Reset()
    {
        foreach (var g in Groups)
        {
            g.Items.Clear();
            g.Snapshot = Array.Empty<IFrameAnimated>();
            g.Dirty = false;
        }
        Unhook();
    }
}
