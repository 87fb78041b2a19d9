/*
 * Turns the JSON text of a skeleton descriptor into a filled SkeletonData. Parse opens the
 * document and hands its root to Read, which fills images, parts, skins, events and animations in
 * that order, because each later section looks up names the earlier ones put in. ReadImage,
 * ReadColor and ReadAnimation serve Read and report bad input by throwing; Parse turns those
 * exceptions into a logged error and a null result. No state is kept between calls, and the bounds
 * are computed last, once the setup pose can be built.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// The JSON descriptor of a sprite-clip skeleton:
/// <code>
/// { "name": "hopper", "scale": 0.01,
///   "images": { "body": { "pixel": 6, "pivot": [0.5, 0], "palette": {"g":"#F7B733","w":"#5A3E2B"},
///                         "rows": ["..gg..", ".gwwg.", "gggggg"] } },
///   "slots": [ {"name":"body", "attachment":"body", "x":0, "y":0, "rotation":0, "scaleX":1, "scaleY":1, "color":"#FFFFFF"},
///              {"name":"eye", "parent":"body", "attachment":"eye_open", "x":6, "y":30} ],
///   "skins": { "default": {"body":"body"}, "gold": {"body":"body_gold", "eye/eye_open":"eye_gold"} },
///   "events": ["step", {"name":"land", "int":1, "float":0.5, "string":"thud"}],
///   "animations": {
///     "hop": { "duration": 0.6,
///              "frames": {"slot":"body", "fps":10, "keys":["hop1","hop2","hop3"]},
///              "slots": { "body": { "translate": [[0,0,0],[0.3,0,40],[0.6,0,0]],
///                                   "scale": {"keys":[[0,1,1],[0.3,0.9,1.1]], "interpolation":"step"},
///                                   "rotate": [[0,0],[0.6,10]], "color": [[0,"#FFFFFFFF"],[0.6,"#FFFFFF00"]],
///                                   "attachment": [[0,"body"],[0.5,null]] } },
///              "events": [[0.6,"land"], {"time":0.3, "name":"step", "int":2}] } } }
/// </code>
/// Images are palette pixel art: each character of a row names a palette colour, '.' and ' ' are transparent; "pixel"
/// is the size of one art pixel in skeleton units. An image may instead name a packed picture,
/// <c>{ "sprite": "Actors/Emmas/Emma/Head", "pixel": 1 }</c>, found through the sprite source the caller hands in
/// (one skeleton unit per picture pixel, its pivot the picture's unless "pivot" is given). Parts are listed parents first, in drawing order. A skin maps
/// attachment names (or "slot/attachment") to image names; the "default" skin and then the image of the same name
/// answer for names a skin lacks. Timeline values are linear between keys unless "interpolation" is "step".
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The source text labels log messages and supplies a fallback name. On a format error the
    /// partly filled data is dropped, so a caller gets either a completely read skeleton or null.
    /// </summary>
    public static SkeletonData? Parse(string json, string source = "", Func<string, Sprite?>? sprites = null)
    {
        try
        {
            // The document is disposed on return, and JSON elements are only views into it. Read
            // therefore has to copy out strings and numbers; an element kept in the skeleton data
            // would be unusable afterwards.
            using var doc = Json.Parse(json);
            return Read(doc.RootElement, source, sprites);
        }
        catch (AnimationFormatException e)
        {
            EngineLog.Error($"skeleton data '{source}': {e.Message}");
            return null;
        }
        catch (ArgumentException e)
        {
            // The data classes check their own arguments. For example, an image whose only row is
            // "" has width 0, which the ClipImage constructor refuses with this exception type.
            EngineLog.Error($"skeleton data '{source}': {e.Message}");
            return null;
        }
    }

    private static SkeletonData Read(JsonElement root, string source, Func<string, Sprite?>? sprites)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new AnimationFormatException("the descriptor must be an object");
        // Without a "name", the file name stands in: a source of "actors/hopper.json" gives
        // "hopper".
        var data = new SkeletonData(Json.Str(root, "name", Path.GetFileNameWithoutExtension(source)));
        data.Scale = Json.Num(root, "scale", 0.01f);
        // SkeletonDataAsset.CreateFromJson takes this value over as the asset's scale, so zero or
        // a negative number is refused here.
        if (data.Scale <= 0) throw new AnimationFormatException("the scale must be positive");

        // Must come before the skins, which resolve image names against this dictionary while they
        // are read.
        foreach (var p in Json.Object(root, "images")) data.Images[p.Name] = ReadImage(p.Name, p.Value, sprites);

        foreach (var se in Json.Array(root, "slots"))
        {
            var name = Json.Str(se, "name");
            if (name.Length == 0) throw new AnimationFormatException("a part has no name");
            // The parent is searched only among the parts added so far. A parent therefore has a
            // smaller index than its children, and parent links can never form a loop.
            SlotData? parent = null;
            var parentName = Json.Str(se, "parent");
            if (parentName.Length > 0)
                parent = data.FindSlot(parentName) ?? throw new AnimationFormatException($"part '{name}' names the parent '{parentName}', which is not listed before it");
            if (data.FindSlot(name) != null) throw new AnimationFormatException($"the part '{name}' is listed twice");
            // The index given here is the part's position in the list. Timelines refer to parts by
            // that index, so reordering the list after reading would point them at other parts.
            var s = data.AddSlot(name, parent);
            s.X = Json.Num(se, "x", 0);
            s.Y = Json.Num(se, "y", 0);
            s.Rotation = Json.Num(se, "rotation", 0);
            s.ScaleX = Json.Num(se, "scaleX", 1);
            s.ScaleY = Json.Num(se, "scaleY", 1);
            s.Color = ReadColor(Json.Str(se, "color", "#FFFFFFFF"), $"part '{name}'");
            var att = Json.Str(se, "attachment");
            // An attachment name is not checked against the images here; ResolveAttachment returns
            // null for a name that neither a skin nor the images know.
            s.AttachmentName = att.Length == 0 ? null : att;
        }
        if (data.Slots.Count == 0) throw new AnimationFormatException("the skeleton has no part");

        foreach (var p in Json.Object(root, "skins"))
        {
            // AddSkin returns an existing skin of that name, so entries for a repeated name are
            // merged into one skin.
            var skin = data.AddSkin(p.Name);
            if (p.Value.ValueKind != JsonValueKind.Object) throw new AnimationFormatException($"skin '{p.Name}' must map attachment names to images");
            foreach (var a in p.Value.EnumerateObject())
            {
                var imageName = a.Value.GetString() ?? "";
                if (!data.Images.TryGetValue(imageName, out var img))
                    throw new AnimationFormatException($"skin '{p.Name}' shows the unknown image '{imageName}'");
                // Splits at the first slash: "eye/eye_open" has it at index 3, giving part "eye"
                // and attachment "eye_open", which SetAttachment joins again into the key
                // GetAttachment tries first. A name that starts with a slash is kept whole as a
                // plain key.
                var slash = a.Name.IndexOf('/');
                if (slash > 0) skin.SetAttachment(a.Name[(slash + 1)..], img, a.Name[..slash]);
                else skin.SetAttachment(a.Name, img);
            }
        }

        foreach (var ev in Json.Array(root, "events"))
        {
            // A bare string declares an event with the default values 0, 0 and an empty text.
            if (ev.ValueKind == JsonValueKind.String) { data.Events.Add(new ClipEventData(ev.GetString()!)); continue; }
            var name = Json.Str(ev, "name");
            if (name.Length == 0) throw new AnimationFormatException("an event has no name");
            data.Events.Add(new ClipEventData(name) { Int = Json.Int(ev, "int", 0), Float = Json.Num(ev, "float", 0), String = Json.Str(ev, "string") });
        }

        foreach (var p in Json.Object(root, "animations")) data.Animations.Add(ReadAnimation(data, p.Name, p.Value));

        // Needs the parts, images and default skin in place, since it builds a Skeleton from this
        // data and measures the images shown in its setup pose.
        data.ComputeBounds();
        return data;
    }

    /// <summary>
    /// Builds one image, either over a sprite or from rows of characters; when "sprite" is given,
    /// rows and palette are not read. A pixel size of zero or less becomes 1 in the ClipImage
    /// constructor.
    /// </summary>
    private static ClipImage ReadImage(string name, JsonElement e, Func<string, Sprite?>? sprites)
    {
        var spritePath = Json.Str(e, "sprite");
        if (spritePath.Length > 0)
        {
            // A missing sprite source and a source that returns null both end in this exception.
            var sprite = sprites?.Invoke(spritePath) ?? throw new AnimationFormatException($"image '{name}' shows the picture '{spritePath}', which is not found");
            var image = new ClipImage(name, sprite, Json.Num(e, "pixel", 1f));
            // Only a pivot of exactly two entries replaces the sprite's own; WithPivot makes a new
            // image because the pivot cannot be set afterwards.
            var at = Json.Array(e, "pivot").ToArray();
            return at.Length == 2 ? image.WithPivot(new Vector2(Json.Num(at[0], "pivot"), Json.Num(at[1], "pivot"))) : image;
        }
        var rows = Json.Array(e, "rows").Select(r => r.ValueKind == JsonValueKind.String ? r.GetString()! :
            throw new AnimationFormatException($"the rows of image '{name}' must be texts")).ToList();
        if (rows.Count == 0) throw new AnimationFormatException($"image '{name}' has no rows");
        var width = rows.Max(r => r.Length);
        var palette = new Dictionary<char, Color32>();
        foreach (var p in Json.Object(e, "palette"))
        {
            if (p.Name.Length != 1) throw new AnimationFormatException($"palette keys of image '{name}' must be single characters");
            palette[p.Name[0]] = ReadColor(p.Value.GetString() ?? "", $"image '{name}'");
        }
        // The widest row sets the width, and the new array is all zero, so skipped characters and
        // the missing ends of shorter rows stay transparent. Three rows of six characters take 6 *
        // 3 * 4 = 72 bytes.
        var rgba = new byte[width * rows.Count * 4];
        for (var y = 0; y < rows.Count; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var ch = rows[y][x];
                // Tested before the palette, so palette entries for these two characters have no
                // effect.
                if (ch is '.' or ' ') continue;
                if (!palette.TryGetValue(ch, out var c)) throw new AnimationFormatException($"image '{name}' uses '{ch}', which its palette lacks");
                // Four bytes per pixel, top row first: with width 6, the character at x 2, y 1
                // starts at (1 * 6 + 2) * 4 = 32.
                var i = (y * width + x) * 4;
                rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = c.a;
            }
        }
        var pivot = new Vector2(0.5f, 0.5f);
        var pv = Json.Array(e, "pivot").ToArray();
        if (pv.Length == 2) pivot = new Vector2(Json.Num(pv[0], "pivot"), Json.Num(pv[1], "pivot"));
        return new ClipImage(name, width, rows.Count, rgba, Json.Num(e, "pixel", 1f), pivot);
    }

    /// <summary>
    /// The second argument only names the owner of the colour in the error message.
    /// </summary>
    private static Color ReadColor(string text, string what)
    {
        if (!Color.TryParseHtml(text, out var c)) throw new AnimationFormatException($"'{text}' of {what} is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }

    /// <summary>
    /// Needs the parts and events already in the data, as both are looked up by name. The duration
    /// starts at 0 and is raised to the latest end among frames, timelines and events, unless the
    /// descriptor states one.
    /// </summary>
    private static ClipAnimation ReadAnimation(SkeletonData data, string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new AnimationFormatException($"animation '{name}' must be an object");
        var anim = new ClipAnimation(name, 0f);
        var what = $"animation '{name}'";

        if (Json.Has(e, "frames", out var frames))
        {
            var slotName = Json.Str(frames, "slot");
            var slot = data.FindSlot(slotName) ?? throw new AnimationFormatException($"the frames of {what} name the unknown part '{slotName}'");
            var fps = Json.Num(frames, "fps", 10f);
            if (fps <= 0) throw new AnimationFormatException($"the frames of {what} need a positive fps");
            var tl = new ClipTimeline(slot.Index, TimelineProperty.Attachment, stepped: true);
            var i = 0;
            foreach (var k in Json.Array(frames, "keys"))
            {
                tl.AddKey(i / fps, k.ValueKind == JsonValueKind.Null ? null : k.GetString());
                i++;
            }
            anim.Timelines.Add(tl);
            // Here i is the number of frames, so the last one also gets its full share of time:
            // three frames at 10 fps start at 0, 0.1 and 0.2, and end at 0.3.
            anim.Duration = Math.Max(anim.Duration, i / fps);
        }

        foreach (var sp in Json.Object(e, "slots"))
        {
            var slot = data.FindSlot(sp.Name) ?? throw new AnimationFormatException($"{what} keys the unknown part '{sp.Name}'");
            foreach (var tp in sp.Value.EnumerateObject())
            {
                var property = tp.Name.ToLowerInvariant() switch
                {
                    "translate" => TimelineProperty.Translate,
                    "rotate" => TimelineProperty.Rotate,
                    "scale" => TimelineProperty.Scale,
                    "color" => TimelineProperty.Color,
                    "attachment" => TimelineProperty.Attachment,
                    _ => throw new AnimationFormatException($"{what} keys the unknown property '{tp.Name}' of part '{sp.Name}'"),
                };
                var keys = tp.Value;
                // Attachment names cannot be blended, so these timelines are stepped whatever the
                // descriptor says.
                var stepped = property == TimelineProperty.Attachment;
                if (keys.ValueKind == JsonValueKind.Object)
                {
                    stepped |= string.Equals(Json.Str(keys, "interpolation"), "step", StringComparison.OrdinalIgnoreCase);
                    // Replaces the wrapping object by its inner list, so both notations continue
                    // through the same code.
                    if (!Json.Has(keys, "keys", out keys)) throw new AnimationFormatException($"{what} {tp.Name} of '{sp.Name}' has no keys");
                }
                if (keys.ValueKind != JsonValueKind.Array) throw new AnimationFormatException($"{what} {tp.Name} of '{sp.Name}' must be a list of keys");
                var tl = new ClipTimeline(slot.Index, property, stepped);
                foreach (var k in keys.EnumerateArray())
                {
                    // A key that is not a list becomes an empty array and fails the length check
                    // below with the same message.
                    var parts = k.ValueKind == JsonValueKind.Array ? k.EnumerateArray().ToArray() : Array.Empty<JsonElement>();
                    if (parts.Length < 2) throw new AnimationFormatException($"a key of {what} {tp.Name} of '{sp.Name}' must be [time, value ...]");
                    // Keys may be listed in any order, because AddKey inserts each by its time.
                    var t = Json.Num(parts[0], "time");
                    if (t < 0) throw new AnimationFormatException($"a key of {what} has a negative time");
                    switch (property)
                    {
                        case TimelineProperty.Attachment:
                            // A JSON null is kept as a null name, which hides the part from that
                            // time on.
                            tl.AddKey(t, parts[1].ValueKind == JsonValueKind.Null ? null : parts[1].GetString());
                            break;
                        case TimelineProperty.Color:
                            var c = ReadColor(parts[1].GetString() ?? "", what);
                            tl.AddKey(t, new Vector4(c.r, c.g, c.b, c.a));
                            break;
                        case TimelineProperty.Rotate:
                            tl.AddKey(t, new Vector4(Json.Num(parts[1], "angle"), 0, 0, 0));
                            break;
                        default:
                            // The earlier check asks for only two entries; translate and scale
                            // need a third for y.
                            if (parts.Length < 3) throw new AnimationFormatException($"a {tp.Name} key of {what} needs [time, x, y]");
                            tl.AddKey(t, new Vector4(Json.Num(parts[1], "x"), Json.Num(parts[2], "y"), 0, 0));
                            break;
                    }
                }
                anim.Timelines.Add(tl);
                anim.Duration = Math.Max(anim.Duration, tl.Duration);
            }
        }

        foreach (var ee in Json.Array(e, "events"))
        {
            float t;
            string evName;
            // Stays null for the short list form, whose event keeps the defaults ClipEvent copied
            // from its declaration.
            JsonElement? extra = null;
            if (ee.ValueKind == JsonValueKind.Array)
            {
                var parts = ee.EnumerateArray().ToArray();
                if (parts.Length < 2 || parts[1].ValueKind != JsonValueKind.String) throw new AnimationFormatException($"an event key of {what} must be [time, \"name\"]");
                t = Json.Num(parts[0], "time");
                evName = parts[1].GetString()!;
            }
            else
            {
                t = Json.Num(ee, "time", 0f);
                evName = Json.Str(ee, "name");
                extra = ee;
            }
            var ed = data.FindEvent(evName) ?? throw new AnimationFormatException($"{what} keys the unknown event '{evName}'");
            var ev = new ClipEvent(t, ed);
            if (extra is { } x)
            {
                // Fields left out fall back to the declared defaults: {"time":0.3, "name":"step",
                // "int":2} changes only the integer.
                ev.Int = Json.Int(x, "int", ed.Int);
                ev.Float = Json.Num(x, "float", ed.Float);
                ev.String = Json.Str(x, "string", ed.String);
            }
            anim.Events.Add(ev);
            anim.Duration = Math.Max(anim.Duration, t);
        }
        // Orders the events by time however they were listed. List.Sort is not stable, so events
        // with equal times have no guaranteed order among themselves.
        anim.Events.Sort((a, b) => a.Time.CompareTo(b.Time));

        // Read last so that a stated duration replaces the computed one, whether shorter or
        // longer. Keys and events beyond it stay in their lists.
        if (Json.Has(e, "duration", out var d))
        {
            var duration = Json.Num(d, "duration");
            if (duration < 0) throw new AnimationFormatException($"{what} has a negative duration");
            anim.Duration = duration;
        }
        return anim;
    }
}
