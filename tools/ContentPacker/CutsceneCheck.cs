using System.Text;
using System.Text.Json;

namespace ContentPacker;

/// <summary>
/// The scene objects a cutscene asset may name as actors, as the game builds them from the content: the map root and
/// its fixed parts, a character per row of the role table under "/MapRoot/Actors/", and every room of a map-room
/// descriptor with its objects and their look holders.
/// </summary>
public sealed class CutsceneScene : ICutsceneNames
{
    // what the story items may name, by kind; a kind the tree holds no source for is not checked
    private HashSet<string>? _dialogGroups, _styles, _panels, _roles, _sounds, _texts;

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

    public bool DialogGroup(int id) => _dialogGroups?.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? true;
    public bool Style(int id) => _styles?.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? true;
    public bool Panel(string name) => _panels?.Contains(name) ?? true;
    public bool Role(string id) => _roles?.Contains(ActorName(id)) ?? true;
    public bool Sound(string clip) => _sounds?.Contains(clip) ?? true;
    public bool Text(string id) => _texts?.Contains(id) ?? true;

    private static void AddField(ref HashSet<string>? set, JsonElement rows, string field)
    {
        set ??= new HashSet<string>(StringComparer.Ordinal);
        if (rows.ValueKind != JsonValueKind.Array) return;
        foreach (var row in rows.EnumerateArray())
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty(field, out var v))
                set.Add(v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText());
    }

    private static bool IsTable(SourceAsset a, string prefix)
        => a.Address.StartsWith("Table/" + prefix, StringComparison.OrdinalIgnoreCase)
           && (a.Address.Length == 6 + prefix.Length || a.Address[6 + prefix.Length] == '_');

    // the map names a character by its role id without the version after "_" ("3_1" stands as "3")
    private static string ActorName(string roleRowId) => roleRowId.IndexOf('_') is var i and >= 0 ? roleRowId[..i] : roleRowId;

    public static bool IsCutscene(SourceAsset a)
        => a.Kind == AssetKind.Json && a.Address.StartsWith(CutsceneFolder, StringComparison.OrdinalIgnoreCase);

    /// <summary>The scene of a content tree: the role table's ids and the map-room descriptors (unreadable ones add nothing).</summary>
    public static CutsceneScene FromAssets(IEnumerable<SourceAsset> assets)
    {
        var paths = new List<string>();
        var scene = new CutsceneScene();
        foreach (var a in assets)
        {
            foreach (var folder in new[] { "Audios/Sound/", "Audios/Music/", "Audios/Base/" })
                if (a.Address.StartsWith(folder, StringComparison.Ordinal)) (scene._sounds ??= new(StringComparer.Ordinal)).Add(a.Address[folder.Length..]);
            if (a.Kind == AssetKind.Template && a.Address.StartsWith("UIs/FunctionUIs/", StringComparison.Ordinal))
                (scene._panels ??= new(StringComparer.Ordinal)).Add(a.Address["UIs/FunctionUIs/".Length..]);
            try
            {
                if (a.Kind == AssetKind.Json && (IsTable(a, "Dialog") || IsTable(a, "MapSkin") || IsTable(a, "Language")))
                {
                    using var table = JsonDocument.Parse(File.ReadAllBytes(a.SourceFile));
                    if (IsTable(a, "Dialog")) AddField(ref scene._dialogGroups, table.RootElement, "GroupId");
                    else if (IsTable(a, "MapSkin")) AddField(ref scene._styles, table.RootElement, "SkinId");
                    else AddField(ref scene._texts, table.RootElement, "Id");
                }
                if (a.Kind == AssetKind.Json && a.Address.Equals("Table/Role", StringComparison.OrdinalIgnoreCase))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(a.SourceFile));
                    scene._roles ??= new HashSet<string>(StringComparer.Ordinal);
                    foreach (var row in doc.RootElement.EnumerateArray())
                    {
                        if (!row.TryGetProperty("Id", out var id)) continue;
                        var actor = ActorName(id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : id.GetRawText());
                        paths.Add("/MapRoot/Actors/" + actor);
                        scene._roles.Add(actor);
                    }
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
        foreach (var p in paths) scene._paths.Add(p);
        return scene;
    }

    /// <summary>
    /// Checks a cutscene asset (known item types, arguments that parse, actors that exist, times inside the duration)
    /// and gives the bytes to pack: the asset with "ActorIds", "MapActors" and "timePoint" computed.
    /// </summary>
    public byte[] Bake(byte[] bytes, string name)
    {
        var text = Encoding.UTF8.GetString(bytes.AsSpan(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0));
        var errors = new List<string>();
        var baked = CutsceneAsset.Bake(text, errors, Exists, this);
        if (baked == null) throw new PackException(errors.Select(e => $"{name}: the cutscene is refused: {e}").ToList());
        return Encoding.UTF8.GetBytes(baked + "\n");
    }
}
