using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>
/// A set of tracks, either global (its items act on no object) or bound to one actor, a scene object named by its
/// hierarchy path (<see cref="ActorPath"/>) and found again when the timeline is loaded (<see cref="Actor"/>).
/// </summary>
public sealed class TrackGroup : ISerializeObjectField
{
    internal static readonly GameObject?[] NoActor = { null };

    private readonly List<TimelineTrack> _tracks = new();
    private GameObject?[] _targets;

    public TrackGroup(string name = "", string? actorPath = null)
    {
        Name = name;
        ActorPath = string.IsNullOrEmpty(actorPath) ? null : actorPath;
        _targets = IsGlobal ? NoActor : Array.Empty<GameObject?>();
    }

    public string Name { get; }

    /// <summary>The hierarchy path of the actor ("/MapRoot/Actors/1"); none for a global group.</summary>
    public string? ActorPath { get; }

    public bool IsGlobal => ActorPath == null;

    /// <summary>The bound actor; an actor group whose object was not found acts on nothing.</summary>
    public GameObject? Actor
    {
        get => _targets.Length == 1 ? _targets[0] : null;
        set => _targets = IsGlobal ? NoActor : value == null ? Array.Empty<GameObject?>() : new GameObject?[] { value };
    }

    /// <summary>What the items are handed: one none for a global group, the actor (or nothing) for an actor group.</summary>
    internal IReadOnlyList<GameObject?> ActorTargets => IsGlobal ? NoActor : _targets;

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>An actor group's reference: its actor's path (the authored one while unbound); nothing for a global group.</summary>
    public List<string> Serialize()
    {
        if (IsGlobal) return new List<string>();
        return new List<string> { Actor != null ? SceneReference.PathOf(Actor) : ActorPath! };
    }

    /// <summary>Binds the actor from the first path; a global group takes nothing.</summary>
    public void Deserialize(IReadOnlyList<string> paths, bool clear)
    {
        if (IsGlobal) return;
        if (!clear && Actor != null) return;
        Actor = paths.Count > 0 ? SceneReference.Find(paths[0]) : null;
    }

    public TrackGroup Add(TimelineTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        track.Group = this;
        return this;
    }
}
