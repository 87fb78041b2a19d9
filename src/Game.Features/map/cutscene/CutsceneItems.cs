using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;

/// <summary>What the cutscene items of the map act on: the map camera, the looks of map objects and effects.</summary>
public interface ICutsceneStage
{
    /// <summary>Moves the map camera's target (local position) and size over the seconds given; a missing part stays.</summary>
    void MoveCamera(Vector3? target, float? size, float seconds);

    /// <summary>Shows a stage or style on a map object.</summary>
    void SetLook(string objId, int index);

    /// <summary>Plays a burst of sparkles over a map object (or at a map position without one).</summary>
    void Sparkle(string? objId, Vector3 offset, int count);

    /// <summary>The picture at a texture path, or none.</summary>
    Sprite? LoadSprite(string path);

    /// <summary>Puts a prop (a look asset) on the map under its name at a map position, or takes it away when the look is none.</summary>
    void SetProp(string name, string? look, Vector3 position);

    /// <summary>Opens the build-time bubble of a task over its spot (nothing on a stage without a map).</summary>
    void ShowBuildingBubble(int taskId) { }
}

/// <summary>A stage that does nothing: what the content check reads cutscenes against.</summary>
public sealed class NoCutsceneStage : ICutsceneStage
{
    public static readonly NoCutsceneStage Instance = new();
    public void MoveCamera(Vector3? target, float? size, float seconds) { }
    public void SetLook(string objId, int index) { }
    public void Sparkle(string? objId, Vector3 offset, int count) { }
    public Sprite? LoadSprite(string path) => null;
    public void SetProp(string name, string? look, Vector3 position) { }
}

/// <summary>
/// The item types a cutscene asset may name: the sequencer's stock actor items and the map's global items:
/// <code>
/// CameraMove  (action) { "target": [x, y, z], "size" }   the map camera glides there over the item's duration
/// LookChange  (event)  { "object", "index" }             a map object shows that stage or style
/// Sparkle     (event)  { "object", "offset" = [0, 0.6, 0], "count" = 24 }   a burst of sparkles over the object
/// Prop        (event)  { "name", "look", "position" = [0, 0, 0] }   a prop stands on the map; without a look it goes
/// BuildingBubble (event) { "taskId" }                    the task's build-time bubble opens over its spot
/// </code>
/// </summary>
public static class CutsceneItems
{
    public static TimelineItemRegistry CreateRegistry(ICutsceneStage stage) => CreateRegistry(stage, null);

    /// <summary>The registry; with <paramref name="names"/>, items that name content refuse names it does not have.</summary>
    public static TimelineItemRegistry CreateRegistry(ICutsceneStage stage, ICutsceneNames? names)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var r = new TimelineItemRegistry();
        StockTimelineItems.AddTo(r, stage.LoadSprite);
        r.Action("CameraMove", false, a => CameraMoveAction.Read(a, stage));
        r.Event("LookChange", false, a => new LookChangeEvent(stage, a.String("object"), a.Int("index")));
        r.Event("Sparkle", false, a => new SparkleEvent(stage, a.OptString("object"), a.OptVector3("offset") ?? new Vector3(0, 0.6f, 0),
            Count(a.Int("count", 24))));
        r.Event("Prop", false, a => new PropEvent(stage, PropName(a.String("name")), a.OptString("look"), a.OptVector3("position") ?? Vector3.Zero));
        r.Event("BuildingBubble", false, a => new BuildingBubbleEvent(stage, a.Int("taskId")));
        StoryItems.AddTo(r, stage, names);
        return r;
    }

    // a prop's name becomes a node name under the map: no path separators
    private static string PropName(string name) => name.Length > 0 && name.IndexOf('/') < 0 ? name : throw new TimelineFormatException($"the prop name \"{name}\" is empty or holds a '/'");

    private static int Count(int n) => n is >= 1 and <= 500 ? n : throw new TimelineFormatException($"the argument \"count\" is {n}, not 1 … 500");
}

/// <summary>The map camera glides to a target and size over the item's duration; its end puts it there at once.</summary>
public sealed class CameraMoveAction : TimelineAction
{
    private readonly ICutsceneStage _stage;
    private readonly Vector3? _target;
    private readonly float? _size;

    private CameraMoveAction(ICutsceneStage stage, Vector3? target, float? size)
    {
        _stage = stage;
        _target = target;
        _size = size;
    }

    internal static CameraMoveAction Read(TimelineArgs a, ICutsceneStage stage)
    {
        var target = a.OptVector3("target");
        var size = a.OptFloat("size");
        if (target == null && size == null) throw new TimelineFormatException("give a \"target\", a \"size\" or both");
        if (size is <= 0) throw new TimelineFormatException("the argument \"size\" must be above 0");
        return new CameraMoveAction(stage, target, size);
    }

    public override void Trigger(GameObject? actor) => _stage.MoveCamera(_target, _size, Duration);

    public override void End(GameObject? actor) => _stage.MoveCamera(_target, _size, 0f);
}

public sealed class LookChangeEvent(ICutsceneStage stage, string objId, int index) : TimelineEvent
{
    public string ObjId => objId;

    public override void Trigger(GameObject? actor) => stage.SetLook(objId, index);
}

public sealed class SparkleEvent(ICutsceneStage stage, string? objId, Vector3 offset, int count) : TimelineEvent
{
    public string? ObjId => objId;

    public override void Trigger(GameObject? actor) => stage.Sparkle(objId, offset, count);
}

public sealed class PropEvent(ICutsceneStage stage, string name, string? look, Vector3 position) : TimelineEvent
{
    public string Name => name;

    public override void Trigger(GameObject? actor) => stage.SetProp(name, look, position);
}

public sealed class BuildingBubbleEvent(ICutsceneStage stage, int taskId) : TimelineEvent
{
    public int TaskId => taskId;

    public override void Trigger(GameObject? actor) => stage.ShowBuildingBubble(taskId);
}
