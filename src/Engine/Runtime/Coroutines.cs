using System.Collections;

namespace Engine.Runtime;

/// <summary>Base of the things a step function can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>A wait that lasts while <see cref="keepWaiting"/> is true (checked once per frame).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits the given scaled seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes in the end phase of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>The handle of a running step function. Waiting on it waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour Host;
    internal readonly IEnumerator Root;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal object? WaitObject;
    internal bool InEndOfFrameQueue;
    internal int LastStepFrame = -1;

    internal Coroutine(MonoBehaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        Stack.Push(root);
    }

    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;
}

internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Custom, Coroutine }

/// <summary>Runs step functions: resumed after Update, end-of-frame waits after drawing.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private List<Coroutine> _endOfFrame = new();
    private readonly World _world;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Coroutine Start(MonoBehaviour host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine);
        if (host.IsDestroyed || !host.gameObject.activeInHierarchy)
        {
            EngineLog.Warning($"Coroutine couldn't be started because the game object '{host.name}' is inactive!");
            c.IsDone = true;
            return c;
        }
        host._coroutines.Add(c);
        _running.Add(c);
        Step(c); // synchronously to the first wait
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        Finish(c);
    }

    internal void StopAllOf(MonoBehaviour host)
    {
        if (host._coroutines.Count == 0) return;
        foreach (var c in host._coroutines.ToArray()) Finish(c);
    }

    private void Finish(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        // disposing runs the iterators' finally blocks, innermost first
        while (c.Stack.Count > 0)
        {
            var e = c.Stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { EngineLog.Exception(ex, $"step function of '{c.Host.name}'"); }
            }
        }
        c.Host._coroutines.Remove(c);
        _running.Remove(c);
    }

    /// <summary>Resumes the step functions whose waits are over (after Update, before LateUpdate).</summary>
    internal void RunFramePhase()
    {
        if (_running.Count == 0) return;
        var snapshot = _running.ToArray();
        foreach (var c in snapshot)
        {
            if (c.IsDone || c.Wait == WaitKind.EndOfFrame) continue;
            // a step function resumes at most once per frame: one that stepped earlier in this frame
            // (started during Update, or woken at the end of the previous frame's phase) waits for the next
            if (c.LastStepFrame == Time.frameCount) continue;
            if (IsReady(c)) Step(c);
        }
    }

    /// <summary>Resumes every step function that waits for the end of this frame.</summary>
    internal void RunEndOfFramePhase()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame;
        _endOfFrame = new List<Coroutine>();
        foreach (var c in batch)
        {
            c.InEndOfFrameQueue = false;
            if (c.IsDone) continue;
            Step(c);
        }
    }

    private bool IsReady(Coroutine c)
    {
        switch (c.Wait)
        {
            case WaitKind.None:
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                return Time.timeAsDouble >= c.WaitUntilTime - 1e-6;
            case WaitKind.RealTime:
                return Time.realtimeSinceStartupAsDouble >= c.WaitUntilTime - 1e-6;
            case WaitKind.Custom:
                try { return !((CustomYieldInstruction)c.WaitObject!).keepWaiting; }
                catch (Exception e) { EngineLog.Exception(e, $"wait of a step function on '{c.Host.name}'"); Finish(c); return false; }
            case WaitKind.Coroutine:
                return ((Coroutine)c.WaitObject!).IsDone;
            default:
                return false;
        }
    }

    private void Step(Coroutine c)
    {
        c.LastStepFrame = Time.frameCount;
        while (!c.IsDone)
        {
            if (c.Stack.Count == 0) { Finish(c); return; }
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"step function of '{c.Host.name}'");
                Finish(c);
                return;
            }
            if (c.IsDone) return; // stopped from inside
            if (!moved)
            {
                c.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (c.Stack.Count == 0) { Finish(c); return; }
                continue; // the outer iterator goes on in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    c.Wait = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    c.Wait = WaitKind.ScaledTime; c.WaitUntilTime = Time.timeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    c.Wait = WaitKind.RealTime; c.WaitUntilTime = Time.realtimeSinceStartupAsDouble + w.Seconds; return;
                case WaitForEndOfFrame:
                    c.Wait = WaitKind.EndOfFrame;
                    if (!c.InEndOfFrameQueue) { c.InEndOfFrameQueue = true; _endOfFrame.Add(c); }
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.Wait = WaitKind.Coroutine; c.WaitObject = other; return;
                case CustomYieldInstruction cy:
                    bool keep;
                    try { keep = cy.keepWaiting; }
                    catch (Exception e) { EngineLog.Exception(e, $"wait of a step function on '{c.Host.name}'"); Finish(c); return; }
                    if (!keep) { c.Wait = WaitKind.NextFrame; return; }
                    c.Wait = WaitKind.Custom; c.WaitObject = cy; return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue; // nested step functions run synchronously to their first wait too
                default:
                    c.Wait = WaitKind.NextFrame; return;
            }
        }
    }

    internal void Clear()
    {
        foreach (var c in _running.ToArray()) Finish(c);
        _endOfFrame.Clear();
    }
}
