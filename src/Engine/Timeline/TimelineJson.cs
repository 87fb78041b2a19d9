/*
 * Turns the JSON text of a timeline asset into a Sequencer with its groups, tracks and items, plus
 * the player settings. Control goes down from Read through ReadRoot and ReadGroup to ReadItem,
 * which makes the item with the factory registered for its type. The levels share one error list:
 * a refused group, track or item adds a line saying where it is and is left out, while its
 * siblings are still read. Read then compares the error count with the count at its start and
 * hands out the document only if nothing was added.
 */
using System.Text.Json;

namespace Engine.Timeline;

/// <summary>A timeline read from its asset, with the player settings the asset gives beside it.</summary>
public sealed class TimelineDocument
{
    public required Sequencer Timeline { get; init; }
    public float PlaybackSpeed { get; init; } = 1f;
    public bool IsSkippable { get; init; } = true;
    public bool IsLooping { get; init; }
    public bool CanOptimize { get; init; } = true;
    /// <summary>The sorted segment points the asset stores.</summary>
    public float[] TimePoint { get; init; } = Array.Empty<float>();
    /// <summary>The whole asset, for the fields a player of its own reads.</summary>
    public JsonElement Root { get; init; }
}

/// <summary>
/// Reads a timeline asset:
/// <code>
/// { "duration": 6, "playbackSpeed": 1, "isSkippable": true, "isLooping": false, "canOptimize": true,
///   "timePoint": [1.5, 3],
///   "groups": [ { "name": "Global", "tracks": [ { "name": "Camera", "items": [
///       { "type": "CameraMove", "time": 0, "duration": 1.5, "replayable": true, "args": { ... } } ] } ] },
///     { "name": "Emma", "actor": "/MapRoot/Actors/1", "tracks": [ ... ] } ] }
/// </code>
/// A group with "actor" binds its tracks to the scene object at that hierarchy path. Every problem is collected with
/// where it is ("groups[0].tracks[1].items[2] (CameraMove): ..."): an unknown item type, an argument that does not
/// parse, an actor item in a global group, an actor path that <c>actorExists</c> refuses, or a time outside the
/// duration. With any problem no timeline is made.
/// </summary>
public static class TimelineJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// Returns null when this call adds an error. The list is appended to and not cleared, so one
    /// list can gather the problems of several assets. Without actorExists, actor paths are checked
    /// for their form only.
    /// </summary>
    public static TimelineDocument? Read(string json, TimelineItemRegistry registry, List<string> errors, Func<string, bool>? actorExists = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(errors);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", Options); }
        catch (JsonException e)
        {
            errors.Add("not valid JSON (" + e.Message + ")");
            return null;
        }
        using (doc)
        {
            // The clone outlives the parsed document, which is disposed on leaving this block.
            // Root and the argument objects handed to the factories would otherwise refer to
            // released memory.
            var root = doc.RootElement.Clone();
            var before = errors.Count;
            var doc2 = ReadRoot(root, registry, errors, actorExists);
            // ReadRoot can return a document that lacks the refused parts, so the error count
            // decides and not its result. Errors already in the list before the call do not
            // matter.
            return errors.Count > before ? null : doc2;
        }
    }

    private static TimelineDocument? ReadRoot(JsonElement root, TimelineItemRegistry registry, List<string> errors, Func<string, bool>? actorExists)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("a timeline is a JSON object with \"duration\" and \"groups\"");
            return null;
        }
        // There is no CheckAllRead for the top level: further fields are allowed there and reach
        // the player through Root.
        var top = new TimelineArgs(root);
        float duration = 30f, speed = 1f;
        bool skippable = true, looping = false, optimize = true;
        float[] points = Array.Empty<float>();
        // These settings stop at the first problem, and the groups are then not read. The duration
        // has to be known first, since each item's times are checked against it.
        try
        {
            duration = top.Float("duration", 30f);
            if (duration <= 0) throw new TimelineFormatException("the \"duration\" must be above 0");
            speed = top.Float("playbackSpeed", 1f);
            skippable = top.Bool("isSkippable", true);
            looping = top.Bool("isLooping", false);
            optimize = top.Bool("canOptimize", true);
            points = Floats(root, "timePoint");
        }
        catch (TimelineFormatException e)
        {
            errors.Add(e.Message);
            return null;
        }
        var timeline = new Sequencer(duration);
        if (!root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
        {
            errors.Add("the \"groups\" are missing (a list of track groups)");
            return null;
        }
        var gi = 0;
        foreach (var g in groups.EnumerateArray())
        {
            // The index advances for refused groups too, so the place in a message matches the
            // position in the asset. Tracks and items count the same way.
            var where = $"groups[{gi++}]";
            var group = ReadGroup(g, where, duration, registry, errors, actorExists);
            if (group != null) timeline.Add(group);
        }
        return new TimelineDocument
        {
            Timeline = timeline,
            PlaybackSpeed = speed,
            IsSkippable = skippable,
            IsLooping = looping,
            CanOptimize = optimize,
            TimePoint = points,
            Root = root,
        };
    }

    /// <summary>
    /// Absent or null gives an empty array. One bad element refuses the whole list, so [1.5, "3"]
    /// is an error and not a list of one. The points keep the asset's order.
    /// </summary>
    private static float[] Floats(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return Array.Empty<float>();
        if (v.ValueKind != JsonValueKind.Array) throw new TimelineFormatException($"the \"{name}\" is a list of numbers");
        var list = new List<float>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new TimelineFormatException($"the \"{name}\" is a list of numbers");
            list.Add(f);
        }
        return list.ToArray();
    }

    private static TrackGroup? ReadGroup(JsonElement g, string where, float duration, TimelineItemRegistry registry, List<string> errors,
        Func<string, bool>? actorExists)
    {
        if (g.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where + ": a track group is a JSON object");
            return null;
        }
        // A name that is missing or not a text is read as an empty one without an error.
        var name = g.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        string? actor = null;
        // A null "actor" counts as absent.
        if (g.TryGetProperty("actor", out var a) && a.ValueKind != JsonValueKind.Null)
        {
            // The path needs at least one character after the slash: "/MapRoot" passes, while "/"
            // and "MapRoot" are refused.
            if (a.ValueKind != JsonValueKind.String || a.GetString() is not { Length: > 1 } path || !path.StartsWith('/'))
            {
                errors.Add(where + ": the \"actor\" is a hierarchy path starting with \"/\"");
                return null;
            }
            actor = path;
            // An unknown actor is recorded but reading goes on, so problems in the group's items
            // show up in the same run.
            if (actorExists != null && !actorExists(path)) errors.Add($"{where}: the actor \"{path}\" does not exist");
        }
        var group = new TrackGroup(name, actor);
        if (!g.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
        {
            errors.Add(where + ": the \"tracks\" are missing (a list of tracks)");
            return null;
        }
        var ti = 0;
        foreach (var t in tracks.EnumerateArray())
        {
            var tw = $"{where}.tracks[{ti++}]";
            if (t.ValueKind != JsonValueKind.Object || !t.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                errors.Add(tw + ": a track is a JSON object with a list of \"items\"");
                // Only this track is dropped; the tracks after it are still checked.
                continue;
            }
            var tname = t.TryGetProperty("name", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString() ?? "" : "";
            var track = new TimelineTrack(tname);
            var ii = 0;
            foreach (var it in items.EnumerateArray())
            {
                var item = ReadItem(it, $"{tw}.items[{ii++}]", duration, group.IsGlobal, registry, errors);
                if (item != null) track.Add(item);
            }
            group.Add(track);
        }
        return group;
    }

    /// <summary>
    /// Reads the item's own fields first, then lets the factory read "args". Returns null after
    /// adding one error, so a second problem in the same item shows only once the first is gone.
    /// </summary>
    private static TimelineItem? ReadItem(JsonElement it, string where, float duration, bool global, TimelineItemRegistry registry, List<string> errors)
    {
        if (it.ValueKind != JsonValueKind.Object || !it.TryGetProperty("type", out var tp) || tp.ValueKind != JsonValueKind.String)
        {
            errors.Add(where + ": an item is a JSON object with a \"type\"");
            return null;
        }
        var type = tp.GetString() ?? "";
        if (!registry.TryGet(type, out var kind))
        {
            errors.Add($"{where}: the item type \"{type}\" is unknown");
            return null;
        }
        where += " (" + type + ")";
        // Separate from the reader for "args" below, so each level has its own set of known names
        // and a misplaced argument is refused.
        var head = new TimelineArgs(it);
        try
        {
            var time = head.Float("time");
            var length = kind.IsAction ? head.Float("duration", 0f) : 0f;
            // Asking for "duration" also marks it as read, so an event gets this message and not
            // the general one from CheckAllRead.
            if (head.Has("duration") && !kind.IsAction) throw new TimelineFormatException("an event has no \"duration\"");
            var flags = (head.Bool("skippable", false), head.Bool("replayable", false), head.Bool("rest", kind.RestByDefault), head.Bool("segmentationRunTime", false));
            it.TryGetProperty("args", out var argsElement);
            // The results are dropped on purpose: asking marks the names as known, and without
            // these reads CheckAllRead would refuse "args", "type" and "name". The last one also
            // insists that a "name" is a text.
            _ = head.Has("args");
            _ = head.Has("type");
            _ = head.OptString("name");
            head.CheckAllRead();
            // Both ends are allowed, so an item may fire at 0 or exactly at the duration.
            if (time < 0 || time > duration) throw new TimelineFormatException($"the time {TimelineArgs.Num(time)} lies outside the duration 0 … {TimelineArgs.Num(duration)}");
            if (length < 0) throw new TimelineFormatException("the \"duration\" must not be negative");
            // The small margin absorbs rounding in the float sum. In a timeline of 6 seconds, 4.5
            // + 1.5 fits and an end at 6.00005 still passes, but 6.001 is refused.
            if (time + length > duration + 1e-4f)
                throw new TimelineFormatException($"the end {TimelineArgs.Num(time + length)} lies outside the duration 0 … {TimelineArgs.Num(duration)}");
            if (kind.NeedsActor && global) throw new TimelineFormatException("an actor item cannot sit in a global group (give the group an \"actor\")");
            if (argsElement.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.Object))
                throw new TimelineFormatException("the \"args\" are a JSON object");
            // Absent or null "args" become an empty reader: optional arguments take their
            // fallbacks and required ones are reported as missing.
            var args = new TimelineArgs(argsElement.ValueKind == JsonValueKind.Object ? argsElement : default);
            var item = kind.Create(args);
            // Must follow Create, because the factory's reads define which names are known. A
            // factory that put off reading an argument would have it refused here.
            args.CheckAllRead();
            item.Type = type;
            // The time has to be set before ReadGroup adds the item, since the track sorts by it
            // on adding and does not sort again.
            item.FireTime = time;
            (item.Skippable, item.Replayable, item.Rest, item.SegmentationRunTime) = flags;
            if (item is TimelineAction act) act.SetDuration(length);
            return item;
        }
        catch (TimelineFormatException e)
        {
            // Only this exception type becomes an error line, so a factory must use it to report
            // bad arguments; any other leaves Read.
            errors.Add(where + ": " + e.Message);
            return null;
        }
    }
}
