/*
 * Builds an AnimatorController from a JSON text. Parse opens the document and hands its root to
 * Read, which takes the parameters first and then goes layer by layer: states with their clips,
 * the default state, and last the transitions, since these refer to states and parameters by name.
 * The helpers in Json look up and convert values and throw AnimationFormatException when a value
 * has the wrong shape. Parse turns that exception into a logged error and a null result, so a
 * malformed descriptor does not yield a half-built controller.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>A descriptor that cannot be read: the message names the place.</summary>
public sealed class AnimationFormatException : Exception
{
    public AnimationFormatException(string message) : base(message) { }
}

/// <summary>Small readers over JSON elements shared by the animation descriptors.</summary>
internal static class Json
{
    /// <summary>
    /// Hand-edited descriptors may hold comments and trailing commas. Nesting deeper than 64 levels
    /// raises a JsonException, which Parse below turns into a format error.
    /// </summary>
    internal static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// Scans the properties in document order, ignoring case, and stops at the first match. A null
    /// value counts as absent, even if a duplicate follows: {"Speed":null,"speed":2} has no speed.
    /// Callers therefore treat null and a missing key alike.
    /// </summary>
    internal static bool Has(JsonElement e, string name, out JsonElement v)
    {
        v = default;
        // An element that is not an object has no properties, so a stray number in "parameters"
        // ends as the error that a parameter has no name.
        if (e.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in e.EnumerateObject())
        {
            if (!string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (p.Value.ValueKind == JsonValueKind.Null) return false;
            v = p.Value;
            return true;
        }
        return false;
    }

    internal static string Str(JsonElement e, string name, string fallback = "")
    {
        if (!Has(e, name, out var v)) return fallback;
        // A number keeps its spelling in the descriptor, so 1.50 becomes the text "1.50". Lists
        // and objects throw instead of taking the fallback.
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? fallback,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => throw new AnimationFormatException($"'{name}' must be a text"),
        };
    }

    /// <summary>
    /// The fallback covers only a missing or null value; one that is present but unreadable throws.
    /// </summary>
    internal static float Num(JsonElement e, string name, float fallback)
    {
        if (!Has(e, name, out var v)) return fallback;
        return Num(v, name);
    }

    internal static float Num(JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        // Quoted numbers are read with the invariant culture, so "0.5" means the same on every
        // machine. Group separators ("1,000") and the texts for NaN and infinity are refused.
        if (v.ValueKind == JsonValueKind.String &&
            float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new AnimationFormatException($"'{what}' must be a number");
    }

    internal static int Int(JsonElement e, string name, int fallback)
    {
        var f = Num(e, name, fallback);
        // Fractions round to the nearest whole number and halves to the even one: 2.5 gives 2, 3.5
        // gives 4.
        return (int)MathF.Round(f);
    }

    internal static bool Bool(JsonElement e, string name, bool fallback)
    {
        if (!Has(e, name, out var v)) return fallback;
        // Besides true and false, any number but 0 is true, and the texts "true" and "false" are
        // taken in any case. The text "1" throws.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => v.GetDouble() != 0,
            JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
            _ => throw new AnimationFormatException($"'{name}' must be true or false"),
        };
    }

    /// <summary>
    /// Runs lazily: a value that is not a list throws when the walk starts, not at the call. A
    /// missing list is an empty walk. The elements belong to the JsonDocument, so they must be used
    /// before it is disposed.
    /// </summary>
    internal static IEnumerable<JsonElement> Array(JsonElement e, string name)
    {
        if (!Has(e, name, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Array) throw new AnimationFormatException($"'{name}' must be a list");
        foreach (var x in v.EnumerateArray()) yield return x;
    }

    internal static IEnumerable<JsonProperty> Object(JsonElement e, string name)
    {
        if (!Has(e, name, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Object) throw new AnimationFormatException($"'{name}' must be an object");
        foreach (var p in v.EnumerateObject()) yield return p;
    }

    /// <summary>
    /// Reads keys of a float curve: a list of [time, value] pairs or {"time","value","in","out"} objects.
    /// "linear" (the default) joins keys with straight lines, "smooth" eases in and out of each key, "step" holds each value.
    /// </summary>
    internal static AnimationCurve Curve(JsonElement keys, string interpolation, string what)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw new AnimationFormatException($"the keys of {what} must be a list");
        var list = new List<(float t, float v, float? i, float? o)>();
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.Array)
            {
                var parts = k.EnumerateArray().ToArray();
                if (parts.Length < 2) throw new AnimationFormatException($"a key of {what} needs a time and a value");
                // The null tangents mean that the interpolation mode decides them below; entries
                // after the first two are ignored.
                list.Add((Num(parts[0], "time"), Num(parts[1], "value"), null, null));
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                if (!Has(k, "time", out var t) || !Has(k, "value", out var v))
                    throw new AnimationFormatException($"a key of {what} needs a time and a value");
                // A tangent given in the descriptor overrides the one from the interpolation mode,
                // separately for each side of the key.
                float? ti = Has(k, "in", out var i) ? Num(i, "in") : null;
                float? to = Has(k, "out", out var o) ? Num(o, "out") : null;
                list.Add((Num(t, "time"), Num(v, "value"), ti, to));
            }
            else throw new AnimationFormatException($"a key of {what} must be [time, value]");
        }
        // The slopes below are taken between neighbours, so the keys must be in time order first.
        // Keys with equal times have no guaranteed order among themselves.
        list.Sort((a, b) => a.t.CompareTo(b.t));
        var mode = interpolation.ToLowerInvariant();
        if (mode is not ("" or "linear" or "smooth" or "step"))
            throw new AnimationFormatException($"unknown interpolation '{interpolation}' for {what}");
        var frames = new Keyframe[list.Count];
        for (var n = 0; n < list.Count; n++)
        {
            var (t, v, ti, to) = list[n];
            // "smooth" keeps these zeros: the curve is flat at each key, which gives the easing in
            // and out.
            float inT = 0, outT = 0;
            if (mode is "" or "linear")
            {
                // Both ends of a segment get the slope of the line between them. For keys [0,1],
                // [0.5,1.1], [1,1] the slopes are 0.2 and -0.2, so the middle key has 0.2 in and
                // -0.2 out. The outer sides of the first and last key stay 0.
                if (n > 0) inT = Slope(list[n - 1], list[n]);
                if (n < list.Count - 1) outT = Slope(list[n], list[n + 1]);
            }
            else if (mode == "step")
            {
                // Infinite tangents mark a segment that holds its value and jumps at the next key.
                inT = float.PositiveInfinity;
                outT = float.PositiveInfinity;
            }
            frames[n] = new Keyframe(t, v, ti ?? inT, to ?? outT);
        }
        return new AnimationCurve(frames);

        static float Slope((float t, float v, float? i, float? o) a, (float t, float v, float? i, float? o) b)
        {
            var dt = b.t - a.t;
            // Two keys at practically the same time would divide by zero, so their slope is 0.
            return dt <= 1e-9f ? 0f : (b.v - a.v) / dt;
        }
    }

    /// <summary>
    /// A null text is parsed as an empty one, which is not valid JSON and so ends as a format
    /// error. The caller owns the returned document and must dispose it.
    /// </summary>
    internal static JsonDocument Parse(string json)
    {
        try { return JsonDocument.Parse(json ?? "", Options); }
        catch (JsonException e) { throw new AnimationFormatException($"not valid JSON ({e.Message})"); }
    }
}

/// <summary>
/// The JSON descriptor of an animator controller:
/// <code>
/// { "parameters": [ {"name":"Jump","type":"Trigger"}, {"name":"Speed","type":"Float","default":0} ],
///   "layers": [ { "name":"Base Layer", "weight":1, "default":"idle",
///     "states": [ { "name":"idle", "length":1, "loop":true, "speed":1, "speedParameter":"", "tag":"", "path":"",
///                   "curves": [ {"path":"", "property":"scale.y", "keys":[[0,1],[0.5,1.1],[1,1]], "interpolation":"smooth"} ],
///                   "objectCurves": [ {"path":"", "property":"sprite", "keys":[[0,"idle_0"],[0.5,"idle_1"]]} ],
///                   "events": [ {"time":0.5, "function":"OnStep", "string":"", "float":0, "int":0} ],
///                   "transitions": [ {"to":"jump", "conditions":[{"parameter":"Jump","mode":"If"}],
///                                     "exitTime":0.9, "duration":0.1, "fixedDuration":true, "offset":0} ] } ],
///     "anyState": [ {"to":"hit", "conditions":[{"parameter":"Hit"}]} ] } ] }
/// </code>
/// Condition modes: If, IfNot, Greater, Less, Equals, NotEqual (with "threshold"). A transition without "exitTime" fires
/// on its conditions alone. Object keys name assets registered with <see cref="AnimationAssets"/> (sprites); names that
/// are not registered stay texts for the binding to look up.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>
    /// Returns null after logging when the descriptor is malformed; other exceptions pass through.
    /// The source is used in the log and as the default name.
    /// </summary>
    public static AnimatorController? Parse(string json, string source = "")
    {
        try
        {
            // The document is disposed on return, so Read has to copy out everything it needs; the
            // controller must not hold on to a JsonElement.
            using var doc = Json.Parse(json);
            return Read(doc.RootElement, source);
        }
        catch (AnimationFormatException e)
        {
            EngineLog.Error($"animator controller '{source}': {e.Message}");
            return null;
        }
    }

    private static AnimatorController Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new AnimationFormatException("the descriptor must be an object");
        // Without a "name" the controller is called after its source: "anims/hero.json" gives
        // "hero".
        var c = new AnimatorController(Json.Str(root, "name", Path.GetFileNameWithoutExtension(source)));
        foreach (var p in Json.Array(root, "parameters"))
        {
            var name = Json.Str(p, "name");
            if (name.Length == 0) throw new AnimationFormatException("a parameter has no name");
            var typeText = Json.Str(p, "type", "Float");
            // TryParse also accepts numeric texts, including ones that match no member, so
            // IsDefined is needed to refuse those.
            if (!Enum.TryParse<AnimatorControllerParameterType>(typeText, true, out var type) || !Enum.IsDefined(type))
                throw new AnimationFormatException($"parameter '{name}' has the unknown type '{typeText}'");
            var par = c.AddParameter(name, type);
            // A trigger takes no default; a "default" given for one is ignored.
            switch (type)
            {
                case AnimatorControllerParameterType.Float: par.defaultFloat = Json.Num(p, "default", 0); break;
                case AnimatorControllerParameterType.Int: par.defaultInt = Json.Int(p, "default", 0); break;
                case AnimatorControllerParameterType.Bool: par.defaultBool = Json.Bool(p, "default", false); break;
            }
        }
        var layerElements = Json.Array(root, "layers").ToList();
        if (layerElements.Count == 0) throw new AnimationFormatException("the controller has no layer");
        foreach (var le in layerElements)
        {
            var layer = c.AddLayer(Json.Str(le, "name", c.layers.Count == 0 ? "Base Layer" : $"Layer {c.layers.Count}"));
            // The new layer is already counted here, so a count of 1 means the first layer: it
            // defaults to full weight and later ones to 0. In the name above the count is taken
            // before adding, so the second layer is "Layer 1".
            layer.defaultWeight = Json.Num(le, "weight", c.layers.Count == 1 ? 1f : 0f);
            // A transition may lead to a state listed further down, so transitions wait here until
            // all states of the layer exist.
            var pending = new List<(AnimatorState from, JsonElement t)>();
            foreach (var se in Json.Array(le, "states"))
            {
                var name = Json.Str(se, "name");
                if (name.Length == 0) throw new AnimationFormatException($"a state of layer '{layer.name}' has no name");
                var state = layer.AddState(name, null, Json.Str(se, "path"));
                var clip = ReadClip(se, $"{layer.name}.{state.pathName}");
                if (clip != null) state.motion = clip;
                // Length and loop are set on the state only when given, and apply even when it has
                // no clip. ReadClip reads the same two keys for the clip.
                if (Json.Has(se, "length", out var len)) state.length = Json.Num(len, "length");
                if (Json.Has(se, "loop", out _)) state.loop = Json.Bool(se, "loop", false);
                state.speed = Json.Num(se, "speed", 1f);
                state.speedParameter = Json.Str(se, "speedParameter");
                state.speedParameterActive = state.speedParameter.Length > 0;
                state.tag = Json.Str(se, "tag");
                state.cycleOffset = Json.Num(se, "cycleOffset", 0f);
                foreach (var te in Json.Array(se, "transitions")) pending.Add((state, te));
            }
            var defaultName = Json.Str(le, "default");
            if (defaultName.Length > 0)
                layer.defaultState = layer.FindState(defaultName)
                    ?? throw new AnimationFormatException($"layer '{layer.name}' names the unknown default state '{defaultName}'");
            foreach (var (from, te) in pending)
            {
                var t = ReadTransition(c, layer, te, $"transition from '{from.pathName}'");
                if (t != null) from.transitions.Add(t);
            }
            foreach (var te in Json.Array(le, "anyState"))
            {
                var t = ReadTransition(c, layer, te, "transition from any state");
                if (t != null) layer.anyStateTransitions.Add(t);
            }
        }
        return c;
    }

    private static AnimationClip? ReadClip(JsonElement se, string what)
    {
        // An empty list still counts as present and gives an empty clip; a state with none of the
        // three keys gets no clip.
        var has = Json.Has(se, "curves", out _) || Json.Has(se, "objectCurves", out _) || Json.Has(se, "events", out _);
        if (!has) return null;
        var clip = new AnimationClip(Json.Str(se, "clip", Json.Str(se, "name")));
        // Without this, or with a negative value, the clip derives its length from its last key or
        // event.
        if (Json.Has(se, "length", out var len)) clip.length = Json.Num(len, "length");
        clip.isLooping = Json.Bool(se, "loop", false);
        foreach (var ce in Json.Array(se, "curves"))
        {
            var property = Json.Str(ce, "property");
            if (property.Length == 0) throw new AnimationFormatException($"a curve of {what} has no property");
            if (!Json.Has(ce, "keys", out var keys)) throw new AnimationFormatException($"the curve {property} of {what} has no keys");
            // A second curve for the same path and property replaces the first.
            clip.SetCurve(Json.Str(ce, "path"), property, Json.Curve(keys, Json.Str(ce, "interpolation"), $"{what} {property}"));
        }
        foreach (var ce in Json.Array(se, "objectCurves"))
        {
            var property = Json.Str(ce, "property", "sprite");
            var keys = new List<ObjectKeyframe>();
            foreach (var k in Json.Array(ce, "keys"))
            {
                var parts = k.ValueKind == JsonValueKind.Array ? k.EnumerateArray().ToArray() : System.Array.Empty<JsonElement>();
                if (parts.Length < 2 || parts[1].ValueKind != JsonValueKind.String)
                    throw new AnimationFormatException($"a key of {what} {property} must be [time, \"name\"]");
                // Names are looked up while reading. One that stays a text is looked up again by
                // the sprite binding whenever it is applied, so its sprite can be registered
                // later.
                keys.Add(new ObjectKeyframe(Json.Num(parts[0], "time"), AnimationAssets.ResolveObject(parts[1].GetString()!)));
            }
            clip.SetObjectCurve(Json.Str(ce, "path"), property, keys);
        }
        foreach (var ee in Json.Array(se, "events"))
        {
            var fn = Json.Str(ee, "function");
            if (fn.Length == 0) throw new AnimationFormatException($"an event of {what} has no function");
            clip.AddEvent(new AnimationEvent(Json.Num(ee, "time", 0f), fn)
            {
                stringParameter = Json.Str(ee, "string"),
                floatParameter = Json.Num(ee, "float", 0f),
                intParameter = Json.Int(ee, "int", 0),
            });
        }
        return clip;
    }

    /// <summary>
    /// Needs the layer's states and the controller's parameters to be complete, as it resolves both
    /// by name. Returns null for a transition that could not be triggered, and the callers skip it.
    /// </summary>
    private static AnimatorStateTransition? ReadTransition(AnimatorController c, AnimatorControllerLayer layer, JsonElement te, string what)
    {
        var to = Json.Str(te, "to");
        var t = new AnimatorStateTransition();
        // "exit" in any case is reserved for leaving, so a state of that name cannot be reached by
        // a transition.
        if (string.Equals(to, "exit", StringComparison.OrdinalIgnoreCase)) t.isExit = true;
        else
        {
            t.destinationState = layer.FindState(to);
            if (t.destinationState == null)
                throw new AnimationFormatException($"the {what} of layer '{layer.name}' goes to the unknown state '{to}'");
        }
        // The presence of the key switches the exit time on, so an explicit 0 differs from leaving
        // it out.
        if (Json.Has(te, "exitTime", out var et))
        {
            t.hasExitTime = true;
            t.exitTime = Json.Num(et, "exitTime");
        }
        t.duration = Math.Max(0f, Json.Num(te, "duration", 0f));
        t.hasFixedDuration = Json.Bool(te, "fixedDuration", true);
        t.offset = Json.Num(te, "offset", 0f);
        t.canTransitionToSelf = Json.Bool(te, "canTransitionToSelf", true);
        foreach (var ce in Json.Array(te, "conditions"))
        {
            var pname = Json.Str(ce, "parameter");
            // Parameter names must match exactly, including case, unlike the keys of the
            // descriptor.
            var p = c.parameters.FirstOrDefault(x => x.name == pname)
                ?? throw new AnimationFormatException($"a condition of the {what} uses the unknown parameter '{pname}'");
            // The default mode follows the parameter's type: {"parameter":"Jump"} on a trigger
            // means If, while {"parameter":"Speed"} on a float means Greater with threshold 0.
            var modeText = Json.Str(ce, "mode", p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? "If" : "Greater");
            if (!Enum.TryParse<AnimatorConditionMode>(modeText, true, out var mode) || !Enum.IsDefined(mode))
                throw new AnimationFormatException($"a condition of the {what} has the unknown mode '{modeText}'");
            t.conditions.Add(new AnimatorCondition { parameter = pname, mode = mode, threshold = Json.Num(ce, "threshold", 0f) });
        }
        // Checked once the conditions are read. This only warns, so one such transition, for
        // example {"to":"idle"}, does not cost the whole controller.
        if (!t.hasExitTime && t.conditions.Count == 0)
        {
            EngineLog.Warning($"animator controller '{c.name}': the {what} to '{to}' has neither conditions nor an exit time and is left out");
            return null;
        }
        return t;
    }
}
