using System.Numerics;
using Engine.Runtime;

namespace Engine.Animation;

public delegate void TrackEntryDelegate(TrackEntry trackEntry);
public delegate void TrackEntryEventDelegate(TrackEntry trackEntry, ClipEvent e);

/// <summary>Mixing times between animations of a skeleton (0 by default: a new animation replaces the old one at once).</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(string, string), float> _mix = new();

    public AnimationStateData(SkeletonData skeletonData) { SkeletonData = skeletonData; }

    public SkeletonData SkeletonData { get; }
    public float DefaultMix { get; set; }

    public void SetMix(string fromName, string toName, float duration) => _mix[(fromName, toName)] = Math.Max(0f, duration);

    public float GetMix(ClipAnimation from, ClipAnimation to) =>
        _mix.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;
}

/// <summary>
/// One animation placed on a track: how it plays (loop, speed, alpha), where it is (track time), what follows it, and
/// its own events. Its events fire before the state's events of the same kind.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(ClipAnimation animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        AnimationEnd = animation.Duration;
    }

    public ClipAnimation Animation { get; }
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds of the previous entry's track time after which this queued entry starts.</summary>
    public float Delay { get; set; }
    /// <summary>Seconds since the entry started (negative while a delayed first entry waits).</summary>
    public float TrackTime { get => (float)Time; set => Time = value; }
    internal double Time;
    public float TrackEnd { get; set; } = float.MaxValue;
    public float AnimationStart { get; set; }
    public float AnimationEnd { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>How much the entry counts in the pose (1 replaces what is below it).</summary>
    public float Alpha { get; set; } = 1f;
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>The entry this one is mixing from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>True once the animation has reached its end at least once.</summary>
    public bool IsComplete => Time >= AnimationEnd - AnimationStart - AnimatorMath.TimeEpsilon;
    /// <summary>Whether the entry still plays (false after its End).</summary>
    public bool IsActive { get; internal set; }

    /// <summary>The time inside the animation: wrapped while looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var length = AnimationEnd - AnimationStart;
            return AnimationStart + AnimatorMath.ClipTime(Time, length, Loop);
        }
    }

    internal int CompletedLoops;
    internal bool Started;
    internal bool Stepped;

    public event TrackEntryDelegate? Start, Interrupt, End, Dispose, Complete;
    public event TrackEntryEventDelegate? Event;

    internal void RaiseStart() => AnimationState.Invoke(Start, this, "Start");
    internal void RaiseInterrupt() => AnimationState.Invoke(Interrupt, this, "Interrupt");
    internal void RaiseEnd() => AnimationState.Invoke(End, this, "End");
    internal void RaiseDispose() => AnimationState.Invoke(Dispose, this, "Dispose");
    internal void RaiseComplete() => AnimationState.Invoke(Complete, this, "Complete");
    internal void RaiseEvent(ClipEvent e) => AnimationState.Invoke(Event, this, e);

    public override string ToString() => Animation.Name;
}

/// <summary>
/// Plays animations of a skeleton on numbered tracks (higher tracks pose over lower ones). SetAnimation replaces a track's
/// animation; AddAnimation queues one after the last entry of the track. Events: Start when an entry begins, Interrupt and
/// End when it is replaced or cleared (End also when a queued entry follows it), Dispose after End, Complete each time the
/// animation reaches its end (every loop, exactly after its duration of track time), and Event for keyed events.
/// Handlers may change the state; events raised meanwhile are delivered after the current one, in order.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly Queue<(TrackEntry entry, int kind, ClipEvent? e)> _queue = new();
    private bool _draining;

    public AnimationState(AnimationStateData data) { Data = data ?? throw new ArgumentNullException(nameof(data)); }

    public AnimationStateData Data { get; }
    public float TimeScale { get; set; } = 1f;
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event TrackEntryDelegate? Start, Interrupt, End, Dispose, Complete;
    public event TrackEntryEventDelegate? Event;

    private const int KStart = 0, KInterrupt = 1, KEnd = 2, KDispose = 3, KComplete = 4, KEvent = 5;

    // ------------------------------------------------------------------ tracks

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    private ClipAnimation Find(string animationName)
    {
        var a = Data.SkeletonData.FindAnimation(animationName ?? "");
        if (a != null) return a;
        // an unknown name plays as an empty animation of that name (duration 0), so callers see what was asked for
        EngineLog.Error($"skeleton '{Data.SkeletonData.Name}' has no animation '{animationName}'");
        return new ClipAnimation(animationName ?? "", 0f);
    }

    /// <summary>Plays an animation on a track now, ending the entry there (and dropping what was queued after it).</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, ClipAnimation animation, bool loop) => SetAnimationCore(trackIndex, animation, loop, 0f);

    private TrackEntry SetAnimationCore(int trackIndex, ClipAnimation animation, bool loop, float mixDuration)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        var entry = new TrackEntry(animation, trackIndex, loop) { MixDuration = Math.Max(0f, mixDuration) };
        var old = GetCurrent(trackIndex);
        Replace(trackIndex, old, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last entry of a track. A delay of 0 or less starts it when that entry ends (at the end
    /// of its current loop when it loops), plus the delay; a positive delay counts from that entry's start. On an empty
    /// track it starts now (after a positive delay).
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) => AddAnimation(trackIndex, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, ClipAnimation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            var first = SetAnimation(trackIndex, animation, loop);
            if (delay > 0f) first.Time = -delay;
            return first;
        }
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(animation, trackIndex, loop);
        if (delay <= 0f)
        {
            var duration = last.AnimationEnd - last.AnimationStart;
            var lastTime = last.Started ? last.Time : 0;
            if (duration <= 0f) delay += (float)Math.Max(0, lastTime);
            else if (last.Loop) delay += duration * (1 + (float)Math.Floor((lastTime + AnimatorMath.TimeEpsilon) / duration));
            else delay += (float)Math.Max(duration, lastTime);
            entry.MixDuration = Data.GetMix(last.Animation, animation);
            delay -= entry.MixDuration;
            if (delay < 0f) delay = 0f;
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Queues or sets an empty animation (nothing keyed) that mixes the track out over the given time.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) =>
        SetAnimationCore(trackIndex, new ClipAnimation("<empty>", 0f), false, mixDuration);

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var e = AddAnimation(trackIndex, new ClipAnimation("<empty>", 0f), false, delay);
        e.MixDuration = mixDuration;
        return e;
    }

    /// <summary>Removes a track's entry (End fires) and what was queued after it; the pose stays as it was.</summary>
    public void ClearTrack(int trackIndex)
    {
        var cur = GetCurrent(trackIndex);
        if (cur == null) return;
        _tracks[trackIndex] = null;
        for (var q = cur.Next; q != null; q = q.Next) Enqueue(q, KDispose);
        cur.Next = null;
        EndEntry(cur, interrupt: true);
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private void Replace(int trackIndex, TrackEntry? old, TrackEntry entry)
    {
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        if (old != null)
        {
            for (var q = old.Next; q != null; q = q.Next) Enqueue(q, KDispose);
            old.Next = null;
            if (entry.MixDuration <= 0f) entry.MixDuration = Data.GetMix(old.Animation, entry.Animation);
            entry.MixingFrom = entry.MixDuration > 0f ? Snapshot(old) : null;
        }
        _tracks[trackIndex] = entry;
        entry.IsActive = true;
        entry.Started = true;
        if (old != null) EndEntry(old, interrupt: true);
        Enqueue(entry, KStart);
    }

    /// <summary>The old entry keeps posing under the new one while they mix; it is ended already, so it only poses.</summary>
    private static TrackEntry Snapshot(TrackEntry old)
    {
        var s = new TrackEntry(old.Animation, old.TrackIndex, old.Loop)
        {
            Time = old.Time, TimeScale = old.TimeScale, Alpha = old.Alpha,
            AnimationStart = old.AnimationStart, AnimationEnd = old.AnimationEnd,
        };
        return s;
    }

    private void EndEntry(TrackEntry e, bool interrupt)
    {
        e.IsActive = false;
        if (interrupt) Enqueue(e, KInterrupt);
        Enqueue(e, KEnd);
        Enqueue(e, KDispose);
    }

    // ------------------------------------------------------------------ time

    /// <summary>Moves every track on by the time (scaled by the state's and each entry's time scale) and raises the events due.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0f) delta = 0f;
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var cur = _tracks[i];
            if (cur == null) continue;
            Advance(cur, delta * cur.TimeScale);
            // queued entries start once their delay has passed on the current entry's track time
            var guard = 0;
            while (cur.Next != null && cur.Time >= cur.Next.Delay - AnimatorMath.TimeEpsilon && guard++ < 64 && ReferenceEquals(_tracks[i], cur))
            {
                var next = cur.Next;
                var over = cur.Time - next.Delay;
                cur.Next = null;
                _tracks[i] = next;
                next.Started = true;
                next.IsActive = true;
                next.MixingFrom = next.MixDuration > 0f ? Snapshot(cur) : null;
                next.Time = 0;
                EndEntry(cur, interrupt: true);
                Enqueue(next, KStart);
                Advance(next, over <= 0 ? 0f : (float)over, fresh: true);
                cur = next;
            }
            if (cur.MixingFrom != null)
            {
                cur.MixTime += delta * cur.TimeScale;
                cur.MixingFrom.Time += delta * cur.MixingFrom.TimeScale;
                if (cur.MixTime >= cur.MixDuration) cur.MixingFrom = null;
            }
        }
        Drain();
    }

    private void Advance(TrackEntry e, float dt, bool fresh = false)
    {
        var t0 = e.Time;
        var first = !e.Stepped || fresh;
        e.Time += dt;
        e.Stepped = true;
        var t1 = e.Time;
        if (t1 < 0) return; // still waiting out a delay
        var length = e.AnimationEnd - e.AnimationStart;
        var from = Math.Max(0, t0);
        var includeStart = first || t0 < 0;
        AnimatorMath.ForEachCrossed(e.Animation.Events, static ev => ev.Time, from, t1, length, e.Loop, includeStart,
            (state: this, entry: e), static (ev, s) => s.state.Enqueue(s.entry, KEvent, ev));
        // completion: once per loop, exactly when the track time reaches a multiple of the duration
        var eps = AnimatorMath.TimeEpsilon;
        if (length <= 0f)
        {
            if (e.CompletedLoops == 0)
            {
                e.CompletedLoops = 1;
                Enqueue(e, KComplete);
            }
            return;
        }
        var loops = (int)Math.Min(int.MaxValue, Math.Floor((t1 + eps) / length));
        if (!e.Loop) loops = Math.Min(loops, 1);
        while (e.CompletedLoops < loops)
        {
            e.CompletedLoops++;
            Enqueue(e, KComplete);
            if (e.CompletedLoops - loops > 64) { e.CompletedLoops = loops; break; }
        }
    }

    // ------------------------------------------------------------------ pose

    /// <summary>Poses the skeleton: each track's entry over the ones below, an entry mixing in over the one it replaced.</summary>
    public bool Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var applied = false;
        foreach (var cur in _tracks)
        {
            if (cur == null || cur.Time < 0) continue;
            var alpha = cur.Alpha;
            if (cur.MixingFrom != null)
            {
                ApplyEntry(skeleton, cur.MixingFrom, cur.MixingFrom.Alpha, attachments: false);
                alpha *= cur.MixDuration <= 0 ? 1f : Math.Clamp(cur.MixTime / cur.MixDuration, 0f, 1f);
            }
            ApplyEntry(skeleton, cur, alpha, attachments: true);
            applied = true;
        }
        skeleton.UpdateWorldTransform();
        return applied;
    }

    private static void ApplyEntry(Skeleton skeleton, TrackEntry e, float alpha, bool attachments)
    {
        var t = e.AnimationTime;
        foreach (var tl in e.Animation.Timelines)
        {
            if (tl.SlotIndex < 0 || tl.SlotIndex >= skeleton.Slots.Length || tl.Times.Count == 0) continue;
            var s = skeleton.Slots[tl.SlotIndex];
            if (tl.Property == TimelineProperty.Attachment)
            {
                if (!attachments) continue;
                var k = tl.KeyAt(t);
                s.AttachmentName = k < 0 ? s.Data.AttachmentName : tl.Names[k];
                continue;
            }
            var v = tl.Evaluate(t);
            switch (tl.Property)
            {
                case TimelineProperty.Translate:
                    s.X = Mix(s.X, v.X, alpha); s.Y = Mix(s.Y, v.Y, alpha);
                    break;
                case TimelineProperty.Rotate:
                    s.Rotation = Mix(s.Rotation, v.X, alpha);
                    break;
                case TimelineProperty.Scale:
                    s.ScaleX = Mix(s.ScaleX, v.X, alpha); s.ScaleY = Mix(s.ScaleY, v.Y, alpha);
                    break;
                case TimelineProperty.Color:
                    s.R = Mix(s.R, v.X, alpha); s.G = Mix(s.G, v.Y, alpha); s.B = Mix(s.B, v.Z, alpha); s.A = Mix(s.A, v.W, alpha);
                    break;
            }
        }

        static float Mix(float from, float to, float a) => a >= 1f ? to : from + (to - from) * a;
    }

    // ------------------------------------------------------------------ events

    private void Enqueue(TrackEntry e, int kind, ClipEvent? ev = null) => _queue.Enqueue((e, kind, ev));

    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            var guard = 0;
            while (_queue.Count > 0 && guard++ < 10000)
            {
                var (e, kind, ev) = _queue.Dequeue();
                Raise(e, kind, ev);
            }
            if (_queue.Count > 0)
            {
                EngineLog.Error($"skeleton '{Data.SkeletonData.Name}': animation events keep raising each other; the rest are dropped");
                _queue.Clear();
            }
        }
        finally { _draining = false; }
    }

    private void Raise(TrackEntry e, int kind, ClipEvent? ev)
    {
        switch (kind)
        {
            case KStart: e.RaiseStart(); Invoke(Start, e, "Start"); break;
            case KInterrupt: e.RaiseInterrupt(); Invoke(Interrupt, e, "Interrupt"); break;
            case KEnd: e.RaiseEnd(); Invoke(End, e, "End"); break;
            case KDispose: e.RaiseDispose(); Invoke(Dispose, e, "Dispose"); break;
            case KComplete: e.RaiseComplete(); Invoke(Complete, e, "Complete"); break;
            case KEvent: e.RaiseEvent(ev!); Invoke(Event, e, ev!); break;
        }
    }

    /// <summary>Calls each handler in its own guard: one that throws is logged and the others still run.</summary>
    internal static void Invoke(TrackEntryDelegate? handlers, TrackEntry e, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((TrackEntryDelegate)d)(e); }
            catch (Exception x) { EngineLog.Exception(x, $"{what} handler of animation '{e.Animation.Name}'"); }
        }
    }

    internal static void Invoke(TrackEntryEventDelegate? handlers, TrackEntry e, ClipEvent ev)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((TrackEntryEventDelegate)d)(e, ev); }
            catch (Exception x) { EngineLog.Exception(x, $"event '{ev.Name}' handler of animation '{e.Animation.Name}'"); }
        }
    }
}
