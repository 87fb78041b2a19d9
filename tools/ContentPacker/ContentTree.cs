namespace ContentPacker;

/// <summary>What a source file becomes in a pack.</summary>
public enum AssetKind
{
    /// <summary>SVG art, rasterised to PNG.</summary>
    Svg,
    /// <summary>A template descriptor: a JSON object with "builder" and "settings".</summary>
    Template,
    /// <summary>A JSON text asset (tables, level data): checked, then stored byte for byte.</summary>
    Json,
    /// <summary>Any other file, stored byte for byte.</summary>
    Raw,
}

/// <summary>One source file and the asset it becomes.</summary>
public sealed class SourceAsset
{
    /// <summary>The file's path in the export tree, with its source extension ("Texture/ItemIcon/Coin.svg").</summary>
    public required string ExportPath { get; init; }
    /// <summary>The asset's address: the export path without extension ("Texture/ItemIcon/Coin").</summary>
    public required string Address { get; init; }
    /// <summary>The name of the entry in the pack: the address plus the stored file's extension ("Texture/ItemIcon/Coin.png").</summary>
    public required string EntryName { get; init; }
    public required string SourceFile { get; init; }
    public required AssetKind Kind { get; init; }

    public override string ToString() => ExportPath;
}

/// <summary>
/// How the content folder maps onto the export tree whose paths are the asset addresses. Folders directly under the
/// content folder keep their name ("Table/Task.json" is the asset "Table/Task"); a mounted folder ("art", "templates",
/// "audio") is merged into the tree without its own name ("art/Texture/ItemIcon/Coin.svg" is "Texture/ItemIcon/Coin");
/// skipped folders ("fonts", which ship beside the executable) and files directly in the content folder are not packed.
/// </summary>
public sealed class ContentLayout
{
    public List<string> Mounts { get; init; } = new() { "art", "templates", "audio" };
    public List<string> Skipped { get; init; } = new() { "fonts" };
    /// <summary>The mounted folder whose JSON files are template descriptors.</summary>
    public string TemplateMount { get; init; } = "templates";

    public static ContentLayout Default => new();

    private static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = false,
        ReturnSpecialDirectories = false,
        MatchType = MatchType.Simple,
    };

    private static readonly EnumerationOptions TopLevel = new()
    {
        RecurseSubdirectories = false,
        AttributesToSkip = FileAttributes.ReparsePoint,
        ReturnSpecialDirectories = false,
    };

    /// <summary>Files that are never assets: hidden files, editor sidecar files and notes.</summary>
    public static bool IsIgnoredFile(string name)
        => name.StartsWith('.') || name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)
           || name.EndsWith(".md", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Lists the assets of a content folder, sorted by export path. Two files with the same address (compared without
    /// regard to case, e.g. "Coin.svg" and "coin.png") are an error.
    /// </summary>
    public List<SourceAsset> Scan(string contentRoot, List<string> errors)
    {
        var assets = new List<SourceAsset>();
        var root = Path.GetFullPath(contentRoot);
        foreach (var dir in Directory.EnumerateDirectories(root, "*", TopLevel).OrderBy(d => d, StringComparer.Ordinal))
        {
            var top = Path.GetFileName(dir);
            if (top.StartsWith('.') || Contains(Skipped, top)) continue;
            var mounted = Contains(Mounts, top);
            var isTemplates = string.Equals(top, TemplateMount, StringComparison.OrdinalIgnoreCase);
            foreach (var file in Directory.EnumerateFiles(dir, "*", Walk))
            {
                var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (rel.Split('/').Any(IsIgnoredFile)) continue;
                var exportPath = mounted ? rel : top + "/" + rel;
                assets.Add(Describe(exportPath, file, isTemplates));
            }
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.ExportPath, b.ExportPath));

        var byAddress = new Dictionary<string, SourceAsset>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in assets)
        {
            if (byAddress.TryGetValue(a.Address, out var other))
                errors.Add($"two source files give the asset '{a.Address}': {Rel(root, other.SourceFile)} and {Rel(root, a.SourceFile)}");
            else byAddress[a.Address] = a;
        }
        return assets;
    }

    private static SourceAsset Describe(string exportPath, string file, bool inTemplates)
    {
        var ext = Path.GetExtension(exportPath);
        var address = ext.Length > 0 && exportPath.Length > ext.Length ? exportPath[..^ext.Length] : exportPath;
        var lower = ext.ToLowerInvariant();
        var kind = lower switch
        {
            ".svg" => AssetKind.Svg,
            ".json" when inTemplates => AssetKind.Template,
            ".json" => AssetKind.Json,
            _ => AssetKind.Raw,
        };
        var entry = kind == AssetKind.Svg ? address + ".png" : exportPath;
        return new SourceAsset { ExportPath = exportPath, Address = address, EntryName = entry, SourceFile = file, Kind = kind };
    }

    private static bool Contains(List<string> names, string name) => names.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    private static string Rel(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
