using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace ContentPacker;

/// <summary>
/// Writes one pack: a zip file whose entries are the bundle's assets, sorted by entry name, each with the same fixed
/// time stamp and no attributes, so that the same assets always give the same bytes.
/// </summary>
public static class PackWriter
{
    /// <summary>The time stamp of every entry.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // A regular file readable by all (Unix mode 0644 in the high half), the same for every entry.
    private const int RegularFile = unchecked((int)0x81A40000);

    private static readonly HashSet<string> Stored = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".ogg", ".mp3", ".zip", ".gz" };

    public static byte[] Build(PlannedBundle bundle, float svgScale = 1f, CutsceneScene? scene = null)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, entryNameEncoding: Encoding.UTF8))
        {
            foreach (var asset in bundle.Assets.OrderBy(a => a.EntryName, StringComparer.Ordinal))
            {
                var bytes = Convert(asset, svgScale, scene);
                var level = Stored.Contains(Path.GetExtension(asset.EntryName)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(asset.EntryName, level);
                entry.LastWriteTime = EntryTime;
                entry.ExternalAttributes = RegularFile;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    /// <summary>The bytes stored for one asset: rasterised art, or the checked source bytes.</summary>
    public static byte[] Convert(SourceAsset asset, float svgScale = 1f, CutsceneScene? scene = null)
    {
        var bytes = File.ReadAllBytes(asset.SourceFile);
        switch (asset.Kind)
        {
            case AssetKind.Svg:
                return SvgRasterizer.Rasterize(bytes, asset.ExportPath, svgScale);
            case AssetKind.Template:
                CheckTemplate(bytes, asset.ExportPath);
                return bytes;
            case AssetKind.Json:
                CheckJson(bytes, asset.ExportPath);
                // a cutscene is checked against the scene and packed with its computed references and segment points
                return CutsceneScene.IsCutscene(asset) ? (scene ?? new CutsceneScene()).Bake(bytes, asset.ExportPath) : bytes;
            default:
                return bytes;
        }
    }

    private static readonly JsonDocumentOptions JsonRead = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    private static JsonDocument ParseJson(byte[] bytes, string name)
    {
        try
        {
            return JsonDocument.Parse(StripBom(bytes), JsonRead);
        }
        catch (JsonException e)
        {
            throw new PackException($"{name}: not valid JSON ({e.Message})");
        }
    }

    private static void CheckJson(byte[] bytes, string name) => ParseJson(bytes, name).Dispose();

    /// <summary>A template descriptor is a JSON object with a non-empty "builder" text and, optionally, a "settings" object.</summary>
    private static void CheckTemplate(byte[] bytes, string name)
    {
        using var doc = ParseJson(bytes, name);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new PackException($"{name}: a template descriptor is a JSON object {{\"builder\":...,\"settings\":{{...}}}}");
        if (!root.TryGetProperty("builder", out var builder) || builder.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(builder.GetString()))
            throw new PackException($"{name}: a template descriptor needs a \"builder\" name");
        if (root.TryGetProperty("settings", out var settings) && settings.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            throw new PackException($"{name}: the \"settings\" of a template descriptor are a JSON object");
    }

    private static ReadOnlyMemory<byte> StripBom(byte[] b)
        => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsMemory(3) : b;
}
