/*
 * Registers five item types that act on a scene object and gives each its behaviour. AddTo stores
 * one factory per type name; TimelineJson runs that factory while it reads an asset, so bad
 * arguments are refused before playback. Later the track calls Trigger for each actor of its
 * group, where Wake activates the object and a missing actor or component makes the item do
 * nothing. LerpTransformAction also keeps state between calls: Trigger records the start pose,
 * UpdateTime blends from it, and End applies the targets in full.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>
/// The sequencer's stock actor items. Each first makes its actor's object active, then:
/// <code>
/// AnimatorPlay       { "state", "layer" = -1, "normalizedTime" }                     plays a state of the actor's animator
/// AnimatorParameter  { "name", "kind": "bool" | "float" | "int" | "trigger", "value" } sets an animator parameter
/// AnimatorCrossFade  { "state", "transition" = 0.25, "layer" = -1, "offset" }         cross-fades to a state
/// SetTexture         { "texture" }                                                    shows a picture on the actor's sprite
/// LerpTransform      { "position", "rotation", "scale", "local" = true }              (action) moves the actor there over its duration
/// </code>
/// </summary>
public static class StockTimelineItems
{
    /// <summary>Adds the stock items; <paramref name="loadSprite"/> gives the picture of a texture path (none: not found).</summary>
    public static TimelineItemRegistry AddTo(TimelineItemRegistry registry, Func<string, Sprite?> loadSprite)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(loadSprite);
        // TimelineArgs refuses numbers that are not finite, so the animator gets negative infinity
        // only when the asset leaves "normalizedTime" out. An explicit 0 therefore stays distinct
        // from no value.
        registry.Event("AnimatorPlay", true, a => new AnimatorPlayEvent(a.String("state"), a.Int("layer", -1), a.Float("normalizedTime", float.NegativeInfinity)));
        registry.Event("AnimatorParameter", true, a => AnimatorParameterEvent.Read(a));
        registry.Event("AnimatorCrossFade", true, a => new AnimatorCrossFadeEvent(a.String("state"), a.Float("transition", 0.25f), a.Int("layer", -1),
            a.Float("offset", float.NegativeInfinity)));
        // The loader is handed on, not called, so the picture is looked up at each firing and a
        // wrong path does not fail the reading of the asset.
        registry.Event("SetTexture", true, a => new SetTextureEvent(a.String("texture"), loadSprite));
        registry.Action("LerpTransform", true, a => LerpTransformAction.Read(a));
        return registry;
    }

    /// <summary>
    /// Returns null for a missing or destroyed actor, which lets callers chain with ?. and skip
    /// their work. SetActive is called only on an object that is switched off.
    /// </summary>
    internal static GameObject? Wake(GameObject? actor)
    {
        if (actor == null || actor.IsDestroyed) return null;
        if (!actor.activeSelf) actor.SetActive(true);
        return actor;
    }
}

public sealed class AnimatorPlayEvent(string state, int layer, float normalizedTime) : TimelineEvent
{
    public string State => state;

    public override void Trigger(GameObject? actor)
        => StockTimelineItems.Wake(actor)?.GetComponent<Animator>()?.Play(state, layer, normalizedTime);
}

public sealed class AnimatorCrossFadeEvent(string state, float transition, int layer, float offset) : TimelineEvent
{
    public override void Trigger(GameObject? actor)
        => StockTimelineItems.Wake(actor)?.GetComponent<Animator>()?.CrossFade(state, transition, layer, offset);
}

public sealed class AnimatorParameterEvent : TimelineEvent
{
    private readonly string _name;
    private readonly string _kind;
    private readonly float _number;
    private readonly bool _flag;

    private AnimatorParameterEvent(string name, string kind, float number, bool flag)
    {
        _name = name;
        _kind = kind;
        _number = number;
        _flag = flag;
    }

    /// <summary>
    /// Picks how "value" is read from "kind". A float or int must give one, a bool without one is
    /// false, and a trigger never reads it, so a trigger that carries a "value" is refused by
    /// CheckAllRead.
    /// </summary>
    internal static AnimatorParameterEvent Read(TimelineArgs a)
    {
        var name = a.String("name");
        var kind = a.String("kind");
        return kind switch
        {
            "bool" => new AnimatorParameterEvent(name, kind, 0, a.Bool("value", false)),
            "float" => new AnimatorParameterEvent(name, kind, a.Float("value"), false),
            "int" => new AnimatorParameterEvent(name, kind, a.Int("value"), false),
            "trigger" => new AnimatorParameterEvent(name, kind, 0, false),
            _ => throw new TimelineFormatException($"the argument \"kind\" is \"{kind}\", not one of bool, float, int, trigger"),
        };
    }

    public override void Trigger(GameObject? actor)
    {
        var anim = StockTimelineItems.Wake(actor)?.GetComponent<Animator>();
        if (anim == null) return;
        switch (_kind)
        {
            case "bool": anim.SetBool(_name, _flag); break;
            case "float": anim.SetFloat(_name, _number); break;
            case "int": anim.SetInteger(_name, (int)_number); break;
            // Only "trigger" can arrive here, because the constructor is private and Read refuses
            // other kinds. A kind added to Read needs its own case above.
            default: anim.SetTrigger(_name); break;
        }
    }
}

public sealed class SetTextureEvent(string texture, Func<string, Sprite?> load) : TimelineEvent
{
    public string Texture => texture;

    public override void Trigger(GameObject? actor)
    {
        var sr = StockTimelineItems.Wake(actor)?.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        var sprite = load(texture);
        if (sprite != null) sr.sprite = sprite;
        else EngineLog.Warning($"SetTexture: the picture '{texture}' is not found; the actor keeps its own");
    }
}

/// <summary>Moves, turns (Euler degrees) and scales its actor from where it stands at the start to the targets.</summary>
public sealed class LerpTransformAction : TimelineAction
{
    private Vector3? _position, _rotation, _scale;
    private bool _local;
    private Vector3 _fromPos, _fromScale;
    private Quaternion _fromRot;

    internal static LerpTransformAction Read(TimelineArgs a)
    {
        var l = new LerpTransformAction
        {
            _position = a.OptVector3("position"),
            _rotation = a.OptVector3("rotation"),
            _scale = a.OptVector3("scale"),
            _local = a.Bool("local", true),
        };
        // Without a target the action would run and change nothing, so it is refused while
        // reading, when the error can still name the item's place.
        if (l._position == null && l._rotation == null && l._scale == null)
            throw new TimelineFormatException("give at least one of \"position\", \"rotation\" and \"scale\"");
        return l;
    }

    public override void Trigger(GameObject? actor)
    {
        var go = StockTimelineItems.Wake(actor);
        if (go == null) return;
        var t = go.transform;
        // The start must be taken in the same space that UpdateTime writes to, or the blend would
        // mix local and world coordinates. Scale is local in both cases.
        _fromPos = _local ? t.localPosition : t.position;
        _fromRot = _local ? t.localRotation : t.rotation;
        _fromScale = t.localScale;
    }

    /// <summary>
    /// Writes only the parts the asset gave, leaving the others free for whatever else moves the
    /// actor. Needs the pose recorded by Trigger.
    /// </summary>
    public override void UpdateTime(GameObject? actor, float elapsed, float delta)
    {
        if (actor == null || actor.IsDestroyed) return;
        // A zero length goes straight to the target instead of dividing by 0. With a duration of
        // 2, elapsed 0.5 gives k = 0.25, so x going from 0 to 8 stands at 2.
        var k = Duration <= 0 ? 1f : Math.Clamp(elapsed / Duration, 0f, 1f);
        var t = actor.transform;
        if (_position is { } p)
        {
            var v = Vector3.Lerp(_fromPos, p, k);
            if (_local) t.localPosition = v;
            else t.position = v;
        }
        // Slerp takes the shorter way round: a target of 270 degrees from 0 about one axis turns
        // 90 degrees backwards.
        if (_rotation is { } r)
        {
            var q = Quaternion.Slerp(_fromRot, MathUtil.Euler(r.X, r.Y, r.Z), k);
            if (_local) t.localRotation = q;
            else t.rotation = q;
        }
        if (_scale is { } s) t.localScale = Vector3.Lerp(_fromScale, s, k);
    }

    /// <summary>
    /// Passing the full duration makes k = 1, so the actor finishes on its targets whatever the
    /// last step was.
    /// </summary>
    public override void End(GameObject? actor) => UpdateTime(actor, Duration, 0f);
}
