using System.Text;
using System.Text.Json;

namespace ContentPacker;

/// <summary>
/// The scene objects a cutscene asset may name as actors, as the game builds them from the content: the map root and
/// its fixed parts, a character per row of the role table under "/MapRoot/Actors/", and every room of a map-room
/// descriptor with its objects and their look holders.
/// </summary>
public sealed class CutsceneScene
{
    public const string CutsceneFolder = "Cutscenes/";
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal)
    {
        "/MapRoot", "/MapRoot/Actors", "/MapRoot/world_", "/MapRoot/Active", "/MapRoot/TempRoom",
        "/MapRoot/CameraRig", "/MapRoot/CameraRig/Target", "/MapRoot/CameraRig/Target/MapCamera",
    };

    public CutsceneScene(IEnumerable<string>? extra = null)
    {
        foreach (var p in extra ?? Array.Empty<string>()) _paths.Add(p);
    }

    public bool Exists(string path) => _paths.Contains(path);

    // the map names a character by its role id without the version after "_" ("3_1" stands as "3")
    private static string ActorName(string roleRowId) => roleRowId.IndexOf('_') is var i and >= 0 ? roleRowId[..i] : roleRowId;

    public static bool IsCutscene(SourceAsset a)
        => a.Kind == AssetKind.Json && a.Address.StartsWith(CutsceneFolder, StringComparison.OrdinalIgnoreCase);

    /// <summary>The scene of a content tree: the role table's ids and the map-room descriptors (unreadable ones add nothing).</summary>
    public static CutsceneScene FromAssets(IEnumerable<SourceAsset> assets)
    {
        var paths = new List<string>();
        foreach (var a in assets)
        {
            try
            {
                if (a.Kind == AssetKind.Json && a.Address.Equals("Table/Role", StringComparison.OrdinalIgnoreCase))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(a.SourceFile));
                    foreach (var row in doc.RootElement.EnumerateArray())
                        if (row.TryGetProperty("Id", out var id)) paths.Add("/MapRoot/Actors/" + ActorName(id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : id.GetRawText()));
                }
                else if (a.Kind == AssetKind.Template)
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(a.SourceFile));
                    var root = doc.RootElement;
                    if (!root.TryGetProperty("builder", out var b) || b.GetString() != "MapRoom" || !root.TryGetProperty("settings", out var s)) continue;
                    var room = s.TryGetProperty("RoomId", out var r) ? r.GetString() : null;
                    if (string.IsNullOrEmpty(room)) continue;
                    paths.Add("/MapRoot/" + room);
                    if (!s.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array) continue;
                    foreach (var o in objs.EnumerateArray())
                    {
                        if (!o.TryGetProperty("id", out var oid) || oid.GetString() is not { Length: > 0 } obj) continue;
                        paths.Add($"/MapRoot/{room}/{obj}");
                        paths.Add($"/MapRoot/{room}/{obj}/Skin");
                    }
                }
            }
            catch (JsonException) { } // the JSON check of that asset reports it
            catch (InvalidOperationException) { }
        }
        return new CutsceneScene(paths);
    }

    /// <summary>
    /// Checks a cutscene asset (known item types, arguments that parse, actors that exist, times inside the duration)
    /// and gives the bytes to pack: the asset with "ActorIds", "MapActors" and "timePoint" computed.
    /// </summary>
    public byte[] Bake(byte[] bytes, string name)
    {
        var text = Encoding.UTF8.GetString(bytes.AsSpan(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0));
        var errors = new List<string>();
        var baked = CutsceneAsset.Bake(text, errors, Exists);
        if (baked == null) throw new PackException(errors.Select(e => $"{name}: the cutscene is refused: {e}").ToList());
        return Encoding.UTF8.GetBytes(baked + "\n");
    }
}
