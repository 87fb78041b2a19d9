using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Timeline;

/// <summary>
/// A cutscene asset read: its timeline and settings (see <see cref="TimelineJson"/>) and the fields of the cutscene
/// player: "LinkCutscene", "ActorIds" (the saved scene references), "MapActors" (the map characters referred to).
/// Also the authoring steps that compute "ActorIds", "MapActors" and "timePoint" from the timeline.
/// </summary>
public sealed class CutsceneAsset
{
    public const string MapActorPrefix = "/MapRoot/Actors/";

    public required TimelineDocument Document { get; init; }
    public string LinkCutscene { get; init; } = "";
    public string[] ActorIds { get; init; } = Array.Empty<string>();
    public string[] MapActors { get; init; } = Array.Empty<string>();
    public float[] TimePoint { get; init; } = Array.Empty<float>();

    /// <summary>Reads an asset; none with the problems added to <paramref name="errors"/>.</summary>
    public static CutsceneAsset? Read(string json, TimelineItemRegistry registry, List<string> errors, Func<string, bool>? actorExists = null)
    {
        var before = errors.Count;
        var doc = TimelineJson.Read(json, registry, errors, actorExists);
        if (doc == null) return null;
        var root = doc.Root;
        string link = "";
        string[] ids = Array.Empty<string>(), actors = Array.Empty<string>();
        if (root.TryGetProperty("LinkCutscene", out var l) && l.ValueKind != JsonValueKind.Null)
        {
            if (l.ValueKind != JsonValueKind.String) errors.Add("the \"LinkCutscene\" is a cutscene name");
            else link = l.GetString() ?? "";
        }
        ids = Strings(root, "ActorIds", errors);
        actors = Strings(root, "MapActors", errors);
        if (errors.Count > before) return null;
        // an asset not baked by the content packer gets the computed fields here, so loose and packed content agree
        if (ids.Length == 0) ids = SaveReference(Cutscene.SerializableChildrenOf(doc.Timeline));
        if (actors.Length == 0) actors = ComputeMapActors(ids);
        var points = doc.TimePoint.Length > 0 ? doc.TimePoint : CalTimePoint(doc.Timeline);
        return new CutsceneAsset { Document = doc, LinkCutscene = link, ActorIds = ids, MapActors = actors, TimePoint = points };
    }

    private static string[] Strings(JsonElement root, string name, List<string> errors)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return Array.Empty<string>();
        if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
        {
            errors.Add($"the \"{name}\" is a list of texts");
            return Array.Empty<string>();
        }
        return v.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
    }

    // ------------------------------------------------------------------ authoring

    /// <summary>
    /// The saved scene references: for each scene-referring part in order, its paths then one empty separator; a part
    /// whose paths are only "null" keeps its entry of <paramref name="old"/> when it had one.
    /// </summary>
    public static string[] SaveReference(IEnumerable<ISerializeObjectField> children, IReadOnlyList<string>? old = null)
    {
        var oldRuns = Runs(old ?? Array.Empty<string>());
        var list = new List<string>();
        var n = 0;
        foreach (var c in children)
        {
            var paths = c.Serialize();
            if (paths.Count > 0 && paths.All(p => p == SceneReference.Null) && n < oldRuns.Count && oldRuns[n].Count > 0) paths = oldRuns[n];
            list.AddRange(paths);
            list.Add("");
            n++;
        }
        return list.ToArray();
    }

    private static List<List<string>> Runs(IReadOnlyList<string> ids)
    {
        var runs = new List<List<string>> { new() };
        foreach (var id in ids)
        {
            if (id.Length == 0) runs.Add(new List<string>());
            else runs[^1].Add(id);
        }
        return runs;
    }

    /// <summary>The entries under the map root's actor parent, without that prefix and without repeats.</summary>
    public static string[] ComputeMapActors(IEnumerable<string> actorIds)
        => actorIds.Where(a => a.StartsWith(MapActorPrefix, StringComparison.Ordinal))
            .Select(a => a[MapActorPrefix.Length..]).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>The fire times of segmentation items and the end times of those that are actions, without repeats, ascending.</summary>
    public static float[] CalTimePoint(Sequencer timeline)
    {
        var set = new SortedSet<float>();
        foreach (var i in timeline.Items)
        {
            if (!i.SegmentationRunTime) continue;
            set.Add(i.FireTime);
            if (i.IsAction) set.Add(i.EndTime);
        }
        return set.ToArray();
    }

    /// <summary>
    /// Checks an asset as the content packer does and gives its text with "ActorIds", "MapActors" and "timePoint"
    /// computed from the timeline; none with the problems added to <paramref name="errors"/>.
    /// </summary>
    public static string? Bake(string json, List<string> errors, Func<string, bool>? actorExists, ICutsceneNames? names = null)
    {
        var registry = CutsceneItems.CreateRegistry(NoCutsceneStage.Instance, names);
        var asset = Read(json, registry, errors, actorExists);
        if (asset == null) return null;
        var ids = SaveReference(Cutscene.SerializableChildrenOf(asset.Document.Timeline), asset.ActorIds);
        var node = JsonNode.Parse(json)!.AsObject();
        node["ActorIds"] = new JsonArray(ids.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());
        node["MapActors"] = new JsonArray(ComputeMapActors(ids).Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());
        node["timePoint"] = new JsonArray(CalTimePoint(asset.Document.Timeline).Select(f => (JsonNode?)JsonValue.Create(Math.Round((double)f, 4))).ToArray());
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
