namespace Engine.Timeline;

/// <summary>
/// The sequencer: track groups of tracks of items over <see cref="Duration"/> seconds. It keeps no clock of its own;
/// its player hands it the running time each step (<see cref="Update"/>) or jumps it (<see cref="JumpTo"/>), and
/// it fires, runs and ends the items accordingly. Stopping puts every item back to waiting without undoing anything.
/// </summary>
public sealed class Sequencer
{
    private readonly List<TrackGroup> _groups = new();

    public Sequencer(float duration) => Duration = MathF.Max(0f, duration);

    public float Duration { get; }

    public IReadOnlyList<TrackGroup> Groups => _groups;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    public Sequencer Add(TrackGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _groups.Add(group);
        return this;
    }

    /// <summary>Every item, group by group, track by track, in track order.</summary>
    public IEnumerable<TimelineItem> Items
    {
        get
        {
            foreach (var g in _groups)
            foreach (var t in g.Tracks)
            foreach (var i in t.Items)
                yield return i;
        }
    }

    /// <summary>Prepares every item once.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var i in Items) i.Initialize();
    }

    /// <summary>One step to <paramref name="time"/>, <paramref name="delta"/> seconds after the last.</summary>
    public void Update(float time, float delta)
    {
        foreach (var g in _groups)
        foreach (var t in g.Tracks)
            t.Advance(time, delta, jump: false);
    }

    /// <summary>
    /// Jumps from <paramref name="from"/> to <paramref name="to"/> through every milestone between them (fire and end
    /// times, then <paramref name="to"/> itself), in the direction of the jump; skippable items passed are not run.
    /// </summary>
    public void JumpTo(float from, float to)
    {
        var last = from;
        foreach (var m in Milestones(from, to))
        {
            foreach (var g in _groups)
            foreach (var t in g.Tracks)
                t.Advance(m, m - last, jump: true);
            last = m;
        }
    }

    /// <summary>
    /// The item times strictly between <paramref name="from"/> and <paramref name="to"/>, plus <paramref name="to"/>,
    /// without repeats, ascending (descending for a jump back).
    /// </summary>
    public List<float> Milestones(float from, float to)
    {
        var set = new SortedSet<float> { to };
        var lo = MathF.Min(from, to);
        var hi = MathF.Max(from, to);
        foreach (var i in Items)
        {
            if (i.FireTime > lo && i.FireTime < hi) set.Add(i.FireTime);
            if (i.IsAction && i.EndTime > lo && i.EndTime < hi) set.Add(i.EndTime);
        }
        var list = set.ToList();
        if (to < from) list.Reverse();
        return list;
    }

    public void Pause()
    {
        foreach (var g in _groups)
        foreach (var t in g.Tracks)
            t.Pause();
    }

    public void Stop()
    {
        foreach (var g in _groups)
        foreach (var t in g.Tracks)
            t.Stop();
    }

    /// <summary>Applies at once, in order, every item the filter takes; the run state of the tracks is untouched.</summary>
    public void Apply(Func<TimelineItem, bool> filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        foreach (var g in _groups)
        foreach (var t in g.Tracks)
        foreach (var i in t.Items)
            if (filter(i)) t.Apply(i);
    }
}
