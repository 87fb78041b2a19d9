using Engine.Runtime;
using Engine.Timeline;

/// <summary>The states of a cutscene; the preview states belong to authoring and never occur in the running game.</summary>
public enum CutsceneState
{
    Inactive = 0,
    Playing = 1,
    PreviewPlaying = 2,
    Scrubbing = 3,
    Paused = 4,
}

/// <summary>
/// The player of one story cutscene on top of the timeline sequencer. Beyond playing, pausing and stopping it counts
/// pauses (every pause needs its resume before the cutscene runs again), restores nothing when it stops, replays the
/// items marked replayable at once, rebinds scene references from saved hierarchy paths, keeps a frame's step from
/// jumping over a whole segment, lists the map characters it casts, and waits for walking characters.
/// </summary>
public class Cutscene : MonoBehaviour
{
    public float duration = 30f;
    public float playbackSpeed = 1f;
    public bool isSkippable = true;
    public bool isLooping;
    public bool canOptimize = true;
    public float runningTime;
    public CutsceneState state = CutsceneState.Inactive;
    public bool hasBeenOptimized;
    public bool hasBeenInitialized;
    public TrackGroup[] trackGroupCache = Array.Empty<TrackGroup>();
    /// <summary>Filled at initialisation; never applied at run time (a stop restores nothing).</summary>
    public List<string> revertCache = new();

    public event EventHandler? CutsceneStarted;
    public event EventHandler? CutsceneFinished;
    public event EventHandler? CutscenePaused;

    public string LinkCutscene = "";
    public string[] ActorIds = Array.Empty<string>();
    public string[] MapActors = Array.Empty<string>();
    public float[] timePoint = Array.Empty<float>();
    public bool updating;
    public int pauseCount;
    private List<string>? mFilterMapActors;
    public bool hasPaused;
    public int movingCount;

    private Sequencer _timeline = new(30f);

    /// <summary>Whether the current scene is the cutscene test scene; the player hands it in (the scene manager by default).</summary>
    public Func<bool> IsInTestScene = () => SceneLoadManager.Instance?.isInTestScene ?? false;

    public float Duration => duration;
    public float RunningTime => runningTime;
    public CutsceneState State => state;
    public bool IsSkippable => isSkippable;
    public bool IsLooping => isLooping;
    public bool CanOptimize => canOptimize;
    public Sequencer Timeline => _timeline;

    /// <summary>Takes the timeline and the settings of a cutscene asset.</summary>
    public void Load(CutsceneAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var d = asset.Document;
        _timeline = d.Timeline;
        duration = d.Timeline.Duration;
        playbackSpeed = d.PlaybackSpeed;
        isSkippable = d.IsSkippable;
        isLooping = d.IsLooping;
        canOptimize = d.CanOptimize;
        timePoint = asset.TimePoint;
        LinkCutscene = asset.LinkCutscene;
        ActorIds = asset.ActorIds;
        MapActors = asset.MapActors;
        mFilterMapActors = null;
        hasBeenOptimized = hasBeenInitialized = false;
        foreach (var item in _timeline.Items)
            if (item is ICutsceneItem owned) owned.Attach(this);
    }

    protected override void OnDestroy()
    {
        foreach (var item in _timeline.Items)
            if (item is ICutsceneItem owned) owned.Detach();
    }

    /// <summary>Runs every frame the cutscene object updates, whatever its state (items that wait for input watch here).</summary>
    public event Action? FrameTick;

    // the test-scene guard: in that scene only a test copy plays
    private bool Guarded => !isCloned && IsInTestScene();

    // ------------------------------------------------------------------ play, pause, stop

    /// <summary>Starts or resumes; a resume counts one pause down and runs again only when none is left.</summary>
    public void Play(bool pOnlyWhenPause)
    {
        if (Guarded) return;
        if (state == CutsceneState.Paused)
        {
            var before = pauseCount;
            pauseCount = Math.Max(pauseCount - 1, 0);
            if (before > 1) return;
            state = CutsceneState.Playing;
            StartUpdating();
            CutsceneStarted?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (pOnlyWhenPause) return;
        if (state == CutsceneState.Inactive)
        {
            pauseCount = 0;
            Prepare();
            state = CutsceneState.Playing;
            StartUpdating();
            CutsceneStarted?.Invoke(this, EventArgs.Empty);
            return;
        }
        CutsceneStarted?.Invoke(this, EventArgs.Empty);
    }

    private void Prepare()
    {
        if (!hasBeenOptimized)
        {
            trackGroupCache = _timeline.Groups.ToArray();
            hasBeenOptimized = true;
        }
        if (!hasBeenInitialized)
        {
            _timeline.Initialize();
            revertCache.Clear();
            hasBeenInitialized = true;
        }
    }

    private void StartUpdating()
    {
        updating = true;
        Step(Time.deltaTime);
    }

    /// <summary>Pauses; every pause is counted, whatever the state.</summary>
    public void Pause()
    {
        pauseCount += 1;
        if (state == CutsceneState.Playing) updating = false;
        if (state is CutsceneState.Playing or CutsceneState.PreviewPlaying or CutsceneState.Scrubbing) _timeline.Pause();
        state = CutsceneState.Paused;
        CutscenePaused?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Stops and reports the end; what the cutscene did stays. A looping cutscene starts again instead.</summary>
    public void Stop()
    {
        runningTime = 0;
        pauseCount = 0;
        _timeline.Stop();
        if (state == CutsceneState.Playing)
        {
            updating = false;
            if (isLooping)
            {
                state = CutsceneState.Inactive;
                Play(false);
                if (state == CutsceneState.Playing) return;
            }
        }
        state = CutsceneState.Inactive;
        CutsceneFinished?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>When skippable: jumps to the end, then stops.</summary>
    public void Skip()
    {
        if (!isSkippable) return;
        SetRunningTime(duration);
        Stop();
    }

    /// <summary>Jumps to a time through every milestone on the way; skippable items passed over do not run.</summary>
    public void SetRunningTime(float time)
    {
        if (!Guarded) _timeline.JumpTo(runningTime, time);
        runningTime = Math.Clamp(time, 0f, duration);
    }

    /// <summary>When skippable: jumps to the next rest item and pauses there, or skips when none is left.</summary>
    public void FastForward()
    {
        if (!isSkippable) return;
        var target = duration + 10f;
        foreach (var item in _timeline.Items)
            if (item.Rest && runningTime < item.FireTime && item.FireTime < target) target = item.FireTime;
        if (target > duration) Skip();
        else
        {
            SetRunningTime(target);
            Pause();
        }
    }

    /// <summary>Applies at once every item marked replayable and not skippable; time, state and events stay as they are.</summary>
    public void Replay() => _timeline.Apply(i => i.Replayable && !i.Skippable);

    // ------------------------------------------------------------------ the per-frame step

    protected override void Update()
    {
        FrameTick?.Invoke();
        if (updating && state == CutsceneState.Playing) Step(Time.deltaTime);
    }

    /// <summary>One step of <paramref name="deltaTime"/> seconds of the frame.</summary>
    public void Step(float deltaTime)
    {
        if (Guarded) return;
        var step = NextStep(timePoint, runningTime, playbackSpeed * deltaTime);
        var last = runningTime;
        runningTime = Math.Clamp(runningTime + step, 0f, duration);
        _timeline.Update(runningTime, runningTime - last);
        if (state != CutsceneState.Scrubbing && (runningTime < 0 || runningTime >= duration)) Stop();
    }

    /// <summary>
    /// The step a frame may take: one that would carry the time from inside a segment over the whole next segment
    /// ends in the middle of that next segment instead.
    /// </summary>
    public static float NextStep(IReadOnlyList<float> points, float time, float step)
    {
        for (var i = 0; i < points.Count - 2; i++)
        {
            if (points[i] <= time && time < points[i + 1] && points[i + 2] <= time + step)
                return (points[i + 1] + points[i + 2]) / 2f - time;
        }
        return step;
    }

    // ------------------------------------------------------------------ scene references and cast

    /// <summary>The parts of the cutscene that keep scene references, in order: actor groups, then their items that refer to the scene.</summary>
    public IEnumerable<ISerializeObjectField> SerializableChildren() => SerializableChildrenOf(_timeline);

    public static IEnumerable<ISerializeObjectField> SerializableChildrenOf(Sequencer timeline)
    {
        foreach (var g in timeline.Groups)
        {
            if (!g.IsGlobal) yield return g;
            foreach (var t in g.Tracks)
            foreach (var i in t.Items)
                if (i is ISerializeObjectField s) yield return s;
        }
    }

    /// <summary>Hands each scene-referring part its run of saved paths (runs end at an empty entry).</summary>
    public void LoadReference(bool clear) => LoadReference(ActorIds, SerializableChildren(), clear);

    public static void LoadReference(IReadOnlyList<string>? actorIds, IEnumerable<ISerializeObjectField> children, bool clear)
    {
        if (actorIds is not { Count: > 0 }) return;
        var cursor = 0;
        foreach (var child in children)
        {
            var paths = new List<string>();
            while (cursor < actorIds.Count && actorIds[cursor].Length > 0) paths.Add(actorIds[cursor++]);
            cursor++; // past the separator
            child.Deserialize(paths, clear);
        }
    }

    /// <summary>The role ids of the map characters the cutscene casts (built on first read).</summary>
    public List<string> filterMapActors => mFilterMapActors ??= FilterMapActors(MapActors);

    /// <summary>Entries of at most 5 characters starting with a digit, each cut at its first "_".</summary>
    public static List<string> FilterMapActors(IEnumerable<string> mapActors)
    {
        var list = new List<string>();
        foreach (var e in mapActors)
        {
            if (e.Length == 0 || e.Length > 5 || e[0] < '0' || e[0] > '9') continue;
            var cut = e.IndexOf('_');
            list.Add(cut >= 0 ? e[..cut] : e);
        }
        return list;
    }

    /// <summary>The test-copy mark: the object's name holds "Clone"; setting it appends "_Clone" once.</summary>
    public bool isCloned
    {
        get => gameObject.name.Contains("Clone", StringComparison.Ordinal);
        set
        {
            if (value && !gameObject.name.Contains("Clone", StringComparison.Ordinal)) gameObject.name += "_Clone";
        }
    }

    // ------------------------------------------------------------------ walking wait

    public void addMoving() => movingCount += 1;

    /// <summary>One walker arrived: with others still walking the cutscene halts; the last arrival lets it go on.</summary>
    public void reduceMoving()
    {
        movingCount -= 1;
        if (movingCount >= 1 && !hasPaused)
        {
            hasPaused = true;
            Pause();
        }
        if (hasPaused && movingCount <= 0)
        {
            hasPaused = false;
            Play(false);
        }
    }
}
