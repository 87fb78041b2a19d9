using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added to a sequence are taken out of the manager and driven by the
/// sequence; their delays become offsets on the timeline and endless loops count as one loop. Sequences ease
/// linearly unless told otherwise, and their <see cref="LoopType.Incremental"/> loops behave as
/// <see cref="LoopType.Restart"/>.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public float Length => Tween?.FullDuration ?? 0f;
    }

    private readonly List<Item> _items = new();
    private float _lastStart;
    private bool _fresh = true;

    internal Sequence()
    {
        _ease = Ease.Linear;
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t) => Add(t, _duration, false);

    /// <summary>Adds a tween at the start of the tween (or callback) last added.</summary>
    public Sequence Join(Tween t) => Add(t, _lastStart, false);

    /// <summary>Adds a tween at a given time of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween t) => Add(t, Math.Max(0f, atPosition), false);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween t) => Add(t, 0f, true);

    public Sequence AppendInterval(float interval)
    {
        if (interval > 0f && CanEdit()) _duration += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (interval <= 0f || !CanEdit()) return this;
        foreach (var i in _items) i.Start += interval;
        _lastStart += interval;
        _duration += interval;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback, false);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(Math.Max(0f, atPosition), callback, false);

    public Sequence PrependCallback(Action callback) => AddCallback(0f, callback, true);

    public Sequence JoinCallback(Action callback) => AddCallback(_lastStart, callback, false);

    private bool CanEdit()
    {
        if (!_active) { EngineLog.Warning("a killed sequence cannot take more tweens"); return false; }
        return true;
    }

    private Sequence Add(Tween? t, float at, bool prepend)
    {
        if (!CanEdit()) return this;
        if (t == null || !t._active) { EngineLog.Warning("a missing or killed tween cannot be added to a sequence"); return this; }
        if (ReferenceEquals(t, this) || t._parent != null || Contains(t, this))
        {
            EngineLog.Warning("a tween can be in one sequence only");
            return this;
        }
        if (t._loops < 0)
        {
            EngineLog.Warning("a tween with endless loops counts as one loop inside a sequence");
            t._loops = 1;
        }
        t._parent = this;
        t._delayComplete = true;
        t._playing = true;
        t._backwards = false;
        var delay = t._delay;
        t._delay = 0f;
        t._elapsedDelay = 0f;
        TweenManager.MarkDirty();
        var item = new Item { Tween = t };
        if (prepend)
        {
            var shift = delay + item.Length;
            foreach (var i in _items) i.Start += shift;
            _duration += shift;
            item.Start = delay;
            _items.Insert(0, item);
            _lastStart = 0f;
        }
        else
        {
            item.Start = at + delay;
            InsertSorted(item);
            _lastStart = at;
            _duration = Math.Max(_duration, item.Start + item.Length);
        }
        return this;
    }

    private Sequence AddCallback(float at, Action? callback, bool prepend)
    {
        if (!CanEdit() || callback == null) return this;
        var item = new Item { Callback = callback, Start = at };
        if (prepend) _items.Insert(0, item);
        else InsertSorted(item);
        _lastStart = at;
        return this;
    }

    private void InsertSorted(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private static bool Contains(Tween t, Sequence s)
    {
        if (t is not Sequence inner) return false;
        foreach (var i in inner._items)
            if (ReferenceEquals(i.Tween, s) || (i.Tween != null && Contains(i.Tween, s))) return true;
        return false;
    }

    internal override bool OnStartup()
    {
        _fresh = true;
        return true;
    }

    internal override void OnRewound() => _fresh = true;

    internal override void EnterLoop(int loop, bool forward)
    {
        if (_loopType == LoopType.Yoyo)
        {
            // the turn at the start was already passed on the way back
            _fresh = false;
            return;
        }
        // a restarting loop puts every child back where the loop begins, quietly
        if (forward)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var t = _items[i].Tween;
                if (t == null || !t._active || !t._startupDone) continue;
                t.GotoFull(0f, false, false, false);
            }
            _fresh = true;
        }
        else
        {
            foreach (var item in _items)
            {
                var t = item.Tween;
                if (t == null || !t._active) continue;
                t.GotoFull(item.Length, true, false, false);
            }
        }
    }

    internal override void Segment(int loop, float from, float to, bool callbacks)
    {
        var d = _duration;
        var la = MapLocal(loop, from);
        var lb = MapLocal(loop, to);
        if (d > 0f && (_ease != Ease.Linear || _curve != null || _customEase != null))
        {
            // the sequence's own ease warps its timeline
            la = EaseValue(la / d) * d;
            lb = EaseValue(lb / d) * d;
        }
        var forward = lb > la || (lb == la && _dirForward);
        if (forward)
        {
            var fresh = _fresh;
            _fresh = false;
            for (var i = 0; i < _items.Count; i++)
            {
                if (!_active) return;
                var item = _items[i];
                if (item.Callback != null)
                {
                    var at = item.Start;
                    if (callbacks && (at - Eps > la || (fresh && at <= la + Eps)) && at - Eps <= lb) Invoke(item.Callback, "sequence");
                    continue;
                }
                var t = item.Tween!;
                if (!t._active || lb < item.Start - Eps) continue;
                var local = Math.Clamp(lb - item.Start, 0f, item.Length);
                if (t._startupDone && IsAt(t, local, item.Length, true)) continue;
                t.GotoFull(local, true, callbacks, callbacks);
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                if (!_active) return;
                var item = _items[i];
                if (item.Callback != null)
                {
                    var at = item.Start;
                    if (callbacks && at + Eps >= lb && at + Eps < la) Invoke(item.Callback, "sequence");
                    continue;
                }
                var t = item.Tween!;
                if (!t._active || !t._startupDone) continue;
                var local = Math.Clamp(lb - item.Start, 0f, item.Length);
                if (IsAt(t, local, item.Length, false)) continue;
                t.GotoFull(local, false, callbacks, callbacks);
            }
            // back at the start: callbacks placed at 0 fire again on the next pass forward
            if (lb <= Eps) _fresh = true;
        }
    }

    /// <summary>Whether a child already stands at the given time of its own timeline.</summary>
    private static bool IsAt(Tween t, float local, float length, bool forward)
    {
        if (t._duration <= 0f) return forward ? t._complete : !t._complete;
        if (local >= length - Eps) return t._complete;
        if (t._complete) return false;
        if (local <= Eps) return t.Full <= Eps;
        return MathF.Abs(t.Full - local) <= 1e-6f;
    }

    internal override void OnKilled()
    {
        foreach (var item in _items)
        {
            var t = item.Tween;
            if (t == null || !t._active) continue;
            t._active = false;
            t._playing = false;
            t.OnKilled();
        }
    }

    /// <summary>Whether the sequence holds the tween, directly or deeper.</summary>
    internal bool Holds(Tween t)
    {
        foreach (var i in _items)
            if (ReferenceEquals(i.Tween, t) || (i.Tween is Sequence s && s.Holds(t))) return true;
        return false;
    }
}
