using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>
/// An ordered list of items and where each stands in the current run: an event has fired or not, an action has not
/// started, runs or has ended. The track advances them to a running time; a jump may pass skippable items over.
/// </summary>
public sealed class TimelineTrack
{
    private enum Phase { Waiting, Running, Done, Passed }

    private readonly List<TimelineItem> _items = new();
    private readonly List<Phase> _phase = new();

    public TimelineTrack(string name = "") => Name = name;

    public string Name { get; }

    /// <summary>The group that holds the track; none until it is added to one.</summary>
    public TrackGroup? Group { get; internal set; }

    public IReadOnlyList<TimelineItem> Items => _items;

    /// <summary>Adds an item, keeping the items ordered by fire time (equal times keep their order of adding).</summary>
    public TimelineTrack Add(TimelineItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var at = _items.Count;
        while (at > 0 && _items[at - 1].FireTime > item.FireTime) at--;
        _items.Insert(at, item);
        _phase.Insert(at, Phase.Waiting);
        item.Track = this;
        return this;
    }

    private IReadOnlyList<GameObject?> Actors => Group?.ActorTargets ?? TrackGroup.NoActor;

    /// <summary>
    /// Brings every item to <paramref name="time"/>: events at or before it fire, actions it lies in start and update,
    /// actions it has passed end. With <paramref name="jump"/>, skippable items passed over are marked done silently.
    /// </summary>
    internal void Advance(float time, float delta, bool jump)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            switch (item)
            {
                case TimelineEvent ev:
                    if (_phase[i] == Phase.Waiting && ev.FireTime <= time)
                    {
                        // a jump passes a skippable event over without firing it
                        _phase[i] = jump && ev.Skippable ? Phase.Passed : Phase.Done;
                        if (_phase[i] == Phase.Done) foreach (var a in Actors) ev.Trigger(a);
                        if (jump) foreach (var a in Actors) ev.Skip(a);
                    }
                    else if (jump && _phase[i] == Phase.Done && ev.FireTime <= time) foreach (var a in Actors) ev.Skip(a);
                    else if (_phase[i] == Phase.Passed && ev.FireTime > time) _phase[i] = Phase.Waiting;
                    else if (_phase[i] == Phase.Done && ev.FireTime > time)
                    {
                        _phase[i] = Phase.Waiting;
                        foreach (var a in Actors) ev.Reverse(a);
                    }
                    break;
                case TimelineAction act:
                    AdvanceAction(i, act, time, delta, jump);
                    break;
            }
        }
    }

    private void AdvanceAction(int i, TimelineAction act, float time, float delta, bool jump)
    {
        if (time < act.FireTime)
        {
            // moved back before the start: the action may run again
            if (_phase[i] != Phase.Waiting) _phase[i] = Phase.Waiting;
            return;
        }
        if (_phase[i] == Phase.Waiting)
        {
            if (jump && act.Skippable)
            {
                // a jump passes a skippable action over without running it
                _phase[i] = Phase.Passed;
                return;
            }
            _phase[i] = Phase.Running;
            foreach (var a in Actors) act.Trigger(a);
        }
        if (_phase[i] != Phase.Running) return;
        var elapsed = MathF.Min(time - act.FireTime, act.Duration);
        foreach (var a in Actors) act.UpdateTime(a, elapsed, delta);
        if (time >= act.EndTime)
        {
            _phase[i] = Phase.Done;
            foreach (var a in Actors) act.End(a);
        }
    }

    internal void Pause()
    {
        for (var i = 0; i < _items.Count; i++)
            if (_phase[i] == Phase.Running && _items[i] is TimelineAction act)
                foreach (var a in Actors) act.Pause(a);
    }

    /// <summary>Every item waits again. Nothing is undone: what the items did stays.</summary>
    internal void Stop()
    {
        for (var i = 0; i < _phase.Count; i++) _phase[i] = Phase.Waiting;
    }

    /// <summary>Applies one item at once: an event fires, an action starts and ends.</summary>
    internal void Apply(TimelineItem item)
    {
        switch (item)
        {
            case TimelineEvent ev:
                foreach (var a in Actors) ev.Trigger(a);
                break;
            case TimelineAction act:
                foreach (var a in Actors)
                {
                    act.Trigger(a);
                    act.UpdateTime(a, act.Duration, act.Duration);
                    act.End(a);
                }
                break;
        }
    }
}
