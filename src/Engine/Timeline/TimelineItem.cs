using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>
/// One entry of a timeline track: it fires at <see cref="FireTime"/>. Besides its time it carries four flags the
/// player reads: <see cref="Skippable"/> (passed over when the time jumps, never replayed), <see cref="Replayable"/>
/// (applied by a replay), <see cref="Rest"/> (a stop point for a fast forward) and <see cref="SegmentationRunTime"/>
/// (its times are segment points a frame's step may not jump over). The actor handed to the item is the scene object
/// of its track group, or none for an item of a global group.
/// </summary>
public abstract class TimelineItem
{
    /// <summary>The registered type name the item was read under.</summary>
    public string Type { get; internal set; } = "";

    public float FireTime { get; set; }
    public bool Skippable { get; set; }
    public bool Replayable { get; set; }
    public bool Rest { get; set; }
    public bool SegmentationRunTime { get; set; }

    /// <summary>The track the item belongs to; none until it is added to one.</summary>
    public TimelineTrack? Track { get; internal set; }

    /// <summary>Whether the item spans a duration (an action) rather than firing once (an event).</summary>
    public virtual bool IsAction => false;

    /// <summary>The item's length in seconds; 0 for an event.</summary>
    public virtual float Duration => 0f;

    public float EndTime => FireTime + Duration;

    /// <summary>Runs once when the timeline is first prepared, before anything fires.</summary>
    public virtual void Initialize() { }
}

/// <summary>An item that fires once at its time.</summary>
public abstract class TimelineEvent : TimelineItem
{
    /// <summary>Fires the event for one actor (none for a global item).</summary>
    public abstract void Trigger(GameObject? actor);

    /// <summary>Undoes the firing when the time moves back before the event; nothing by default.</summary>
    public virtual void Reverse(GameObject? actor) { }

    /// <summary>A jump of the time reached or passed the event (fired or passed over); nothing by default.</summary>
    public virtual void Skip(GameObject? actor) { }
}

/// <summary>An item that starts at its time, updates every step while it runs and ends after its duration.</summary>
public abstract class TimelineAction : TimelineItem
{
    private float _duration;

    public override bool IsAction => true;

    public override float Duration => _duration;

    /// <summary>Sets the length; a negative length counts as 0.</summary>
    public void SetDuration(float seconds) => _duration = MathF.Max(0f, seconds);

    public abstract void Trigger(GameObject? actor);

    /// <summary>One step while running: <paramref name="elapsed"/> seconds since the start, within 0 … duration.</summary>
    public virtual void UpdateTime(GameObject? actor, float elapsed, float delta) { }

    public abstract void End(GameObject? actor);

    /// <summary>The timeline was paused while the action ran; nothing by default.</summary>
    public virtual void Pause(GameObject? actor) { }
}
