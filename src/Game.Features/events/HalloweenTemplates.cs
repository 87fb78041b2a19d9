/*
 * Builds the festival building for the home map from a template descriptor. RegisterAll must run
 * before the building can be made by name, as it puts Build into the template registry. Build
 * takes the common map building, hangs a signboard under the child name that
 * HalloweenActivity.Init looks up, and adds a lantern for each place the descriptor lists. The
 * signboard is drawn in code: SignboardJson writes its pictures as rows of letters and its four
 * clips as JSON, and the parsed skeleton is kept in _signboard for later buildings.
 * HalloweenActivity.Refresh picks the clip afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// The festival building's template: an activity building (picture, "POS" anchor) with its signboard, a skeleton of
/// a board whose pumpkins count up through its clips "idle0" to "idle3", and lanterns ("lanterns": their places)
/// whose two lights blink in turn.
/// </summary>
public static class HalloweenTemplates
{
    public const string BuildingBuilder = "FestivalBuilding";

    /// <summary>The signboard's skeleton, made once from its descriptor.</summary>
    private static SkeletonDataAsset? _signboard;

    public static void RegisterAll() => TemplateRegistry.Register(BuildingBuilder, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var go = MapTemplates.BuildDynamicBuilding(d);
        var sign = new GameObject(HalloweenActivity.SignboardName);
        sign.transform.SetParent(go.transform, false);
        // V3 gives null for a missing or too short "signboardPos", and the fixed place is used
        // then.
        sign.transform.localPosition = V3(d.Get<float[]>("signboardPos")) ?? new Vector3(0.9f, 0, -0.4f);
        sign.transform.localRotation = MathUtil.Euler(MapLook.DefaultPitch, 0, 0);
        var skeleton = sign.AddComponent<SkeletonAnimation>();
        // The JSON is built and parsed for the first building; later ones share the asset, while
        // the material below is new for each building.
        skeleton.skeletonDataAsset = _signboard ??= SkeletonDataAsset.CreateFromJson(SignboardJson(), "HalloweenSignboard");
        skeleton.loop = true;
        skeleton.material = new Material(Shader.Find(SwitchShader.NormalShader)!);
        // SignboardClip(0) is "idle0", the board with one pumpkin. Refresh looks clips up by the
        // same names, so SignboardClip and SignboardJson must agree on them.
        skeleton.AnimationState?.SetAnimation(0, HalloweenActivity.SignboardClip(0), true);
        var lanterns = new GameObject("Lanterns");
        lanterns.transform.SetParent(go.transform, false);
        var i = 0;
        // Without a "lanterns" entry none are made. A place with fewer than three numbers still
        // gets its lantern, at the parent's origin.
        foreach (var p in d.Get<float[][]>("lanterns") ?? Array.Empty<float[]>())
            Lantern(lanterns.transform, "Lantern" + (i++).ToString(CultureInfo.InvariantCulture), V3(p) ?? Vector3.Zero);
        return go;
    }

    /// <summary>
    /// Null for a missing array or one with fewer than three numbers, so that callers pick a
    /// fallback with ??; numbers past the third are ignored.
    /// </summary>
    private static Vector3? V3(float[]? v) => v is { Length: >= 3 } ? new Vector3(v[0], v[1], v[2]) : null;

    // a lantern on its post: a warm and an orange light that blink in turn
    private static void Lantern(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = MathUtil.Euler(MapLook.DefaultPitch, 0, 0);
        Piece(go.transform, "Post", UIKit.WhiteSprite, Color.Hex("#3A2450"), new Vector3(0, 0.3f, 0), new Vector3(0.06f, 0.6f, 1));
        Piece(go.transform, "Shade", UIKit.CircleSprite, Color.Hex("#5B3A7A"), new Vector3(0, 0.66f, 0.01f), new Vector3(0.34f, 0.34f, 1));
        var lantern = go.AddComponent<Lantern>();
        lantern.interval = 0.8f;
        lantern.group1.Add(Light(go.transform, "Warm", Color.Hex("#FFE08A"), new Vector3(-0.06f, 0.66f, -0.01f)));
        lantern.group2.Add(Light(go.transform, "Orange", Color.Hex("#F28C28"), new Vector3(0.06f, 0.66f, -0.01f)));
    }

    private static SpriteRenderer Light(Transform parent, string name, Color colour, Vector3 at)
    {
        var r = Piece(parent, name, UIKit.CircleSprite, colour, at, new Vector3(0.2f, 0.2f, 1));
        // Alpha 0 keeps the light unseen until something raises it; red, green and blue are
        // already the final ones.
        r.color = new Color(colour.r, colour.g, colour.b, 0);
        return r;
    }

    private static SpriteRenderer Piece(Transform parent, string name, Sprite sprite, Color colour, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        return r;
    }

    /// <summary>
    /// Sizes in letters. Four pumpkins of three columns, each followed by a gap, take 16 columns,
    /// and the 17th stays empty. The post rows below spell out 8 + 4 + 8, which must add up to
    /// BoardWidth.
    /// </summary>
    private const int BoardWidth = 20, BoardHeight = 12, MarksWidth = 17;

    // the signboard: a cream board on a post; the pumpkins over it show one to four, one clip each
    private static string SignboardJson()
    {
        var board = new List<string>();
        for (var y = 0; y < BoardHeight; y++)
        {
            // Rows 0 and 8 are the frame's top and bottom, 1 to 7 the cream face between two frame
            // columns, and 9 to 11 the post.
            if (y == 0 || y == 8) board.Add(new string('d', BoardWidth));
            else if (y < 8) board.Add("d" + new string('c', BoardWidth - 2) + "d");
            else board.Add(new string('.', 8) + "dddd" + new string('.', 8));
        }
        var sb = new StringBuilder();
        sb.Append("""{"name":"HalloweenSignboard","scale":0.01,"images":{""");
        sb.Append("\"board\":").Append(Image(board, 0)).Append(',');
        for (var n = 0; n < 4; n++)
        {
            var rows = new[] { new StringBuilder(), new StringBuilder(), new StringBuilder() };
            for (var x = 0; x < MarksWidth; x++)
            {
                var slot = x % 4;
                // Column x belongs to pumpkin x / 4, and slot 3 is the gap after it. For n = 1,
                // columns 0 to 2 and 4 to 6 are filled, so two pumpkins show, each with a green
                // stalk over its middle column.
                var pumpkin = x / 4 <= n && x < 16 && slot < 3;
                rows[0].Append(pumpkin && slot == 1 ? 'g' : '.');
                rows[1].Append(pumpkin ? 'o' : '.');
                rows[2].Append(pumpkin ? 'o' : '.');
            }
            sb.Append("\"marks").Append(n).Append("\":").Append(Image(rows.Select(r => r.ToString()).ToList(), 0.5f)).Append(',');
        }
        // Drops the comma after the last picture, which would make the JSON invalid.
        sb.Length--;
        // At 6 units a letter, x 6 makes up for the pumpkins filling columns 0 to 14 of 17, whose
        // middle is one column left of the picture's. y 45 is 7.5 rows above the board's foot, the
        // middle of the cream face.
        sb.Append("""},"slots":[{"name":"board","attachment":"board","x":0,"y":0},{"name":"marks","parent":"board","attachment":"marks0","x":6,"y":45}],""");
        sb.Append("\"animations\":{");
        for (var n = 0; n < 4; n++)
        {
            if (n > 0) sb.Append(',');
            // Clip n puts up picture "marks" n at time 0 and tilts the board to 2 and back within
            // 1.6 seconds; the pumpkins have the board as parent, so they swing along.
            sb.Append("\"idle").Append(n).Append("\":{\"duration\":1.6,\"slots\":{\"marks\":{\"attachment\":[[0,\"marks").Append(n)
              .Append("\"]]},\"board\":{\"rotate\":[[0,0],[0.8,2],[1.6,0]]}}}");
        }
        sb.Append("}}");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps 0.5 from being written with a decimal comma, which would break
    /// the JSON array. The letters in the rows must be palette keys, apart from '.', which has no
    /// entry and marks an empty cell.
    /// </summary>
    private static string Image(List<string> rows, float pivotY)
        => "{\"pixel\":6,\"pivot\":[0.5," + pivotY.ToString(CultureInfo.InvariantCulture) + "],\"palette\":{\"d\":\"#5A3E2B\",\"c\":\"#FBF3E4\",\"o\":\"#F28C28\",\"g\":\"#6DBE45\"},\"rows\":["
           + string.Join(",", rows.Select(r => "\"" + r + "\"")) + "]}";
}
