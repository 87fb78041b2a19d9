using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// A development fixture of the content server: a newer content version than the game ships, made from the shipped
/// "Version.txt" with the patch number raised by one and the fixture's extra bundles added (a group of their own, and
/// the fixture's preload conditions), so that a game started against it downloads them in the background. Fixtures
/// live in "Fixtures/Content/NAME/fixture.json" beside the server; the environment variable
/// <see cref="Variable"/> names the one to serve.
/// <code>
/// { "bundles": { "devpreload/rooms": 262144 },          bundle name: size of its pack in bytes
///   "preload": [ { "chapterCondition": 0, "bundles": ["devpreload/rooms"] } ],
///   "bytesPerSecond": 32768 }                            how fast the bundles are served (0: at once)
/// </code>
/// Each bundle is made as a pack (a zip without compression) of one entry of seeded filler, the same bytes on every
/// run, so its hash is stable.
/// </summary>
public sealed class DevContentFixture
{
    /// <summary>The environment variable that names the fixture to serve.</summary>
    public const string Variable = "WORDHOME_DEV_CONTENT";

    /// <summary>The largest pack a fixture may ask for: fixtures stay small.</summary>
    public const int MaxBundleBytes = 4 * 1024 * 1024;

    private const string GroupName = "devpreload_1";

    /// <summary>The folder holding the fixtures: "Fixtures/Content" beside the server's assembly.</summary>
    public static string FixturesFolder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    /// <summary>The folder the content is served from: "Version.txt" and the fixture's packs.</summary>
    public string ContentFolder { get; }

    /// <summary>The version the fixture offers.</summary>
    public string Version { get; }

    /// <summary>How fast the packs are served, in bytes per second (0: at once).</summary>
    public int BytesPerSecond { get; }

    /// <summary>The fixture's bundles with their packs' sizes in bytes.</summary>
    public IReadOnlyDictionary<string, int> Bundles { get; }

    private DevContentFixture(string folder, string version, int bytesPerSecond, IReadOnlyDictionary<string, int> bundles)
    {
        ContentFolder = folder;
        Version = version;
        BytesPerSecond = bytesPerSecond;
        Bundles = bundles;
    }

    /// <summary>A fixture name: lower-case letters, digits and '-', 1 to 40 characters, so it never leaves the fixtures folder.</summary>
    public static bool IsFixtureName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 40 && name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');

    /// <summary>
    /// Writes the fixture <paramref name="name"/> into <paramref name="outFolder"/> (emptied first): the newer
    /// "Version.txt" made from <paramref name="shippedVersionFile"/> and the fixture's packs. Throws
    /// <see cref="ArgumentException"/> for an unknown or malformed fixture and a shipped version file that cannot be read.
    /// </summary>
    public static DevContentFixture Prepare(string? name, string shippedVersionFile, string outFolder, string? fixturesFolder = null)
    {
        if (!IsFixtureName(name)) throw new ArgumentException($"'{LogText.Escape(name)}' is not a content fixture name (lower-case letters, digits and '-')");
        var file = Path.Combine(fixturesFolder ?? FixturesFolder, name!, "fixture.json");
        if (!File.Exists(file)) throw new ArgumentException($"there is no content fixture '{name}' ({file})");
        JsonObject fixture, version;
        try
        {
            fixture = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new ArgumentException($"the content fixture '{name}' is not a JSON object");
            version = JsonNode.Parse(File.ReadAllText(shippedVersionFile)) as JsonObject ?? throw new ArgumentException("the shipped version file is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the content fixture '{name}' cannot be made: {e.Message}", e);
        }

        var bundles = new Dictionary<string, int>(StringComparer.Ordinal);
        if (fixture["bundles"] is JsonObject list)
            foreach (var (bundle, size) in list)
            {
                if (!ContentFiles.IsServableName(bundle)) throw new ArgumentException($"the fixture bundle name '{LogText.Escape(bundle)}' is not a bundle name");
                var bytes = size is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
                if (bytes is < 1 or > MaxBundleBytes) throw new ArgumentException($"the fixture bundle '{bundle}' needs a size of 1 to {MaxBundleBytes} bytes");
                bundles[bundle] = bytes;
            }
        if (bundles.Count == 0) throw new ArgumentException($"the content fixture '{name}' names no bundle");
        var bps = fixture["bytesPerSecond"] is JsonValue r && r.TryGetValue<int>(out var rate) ? Math.Max(0, rate) : 0;

        var shipped = version["Version"] is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : null;
        if (!CheckVersionOperation.TryParseVersion(shipped, out var parts))
            throw new ArgumentException("the shipped version file has no well-formed version");
        var newer = $"{parts[0]}.{parts[1]}.{parts[2] + 1}";

        if (Directory.Exists(outFolder)) Directory.Delete(outFolder, true);
        Directory.CreateDirectory(outFolder);
        var groups = version["assetBundleGroups"] as JsonObject ?? new JsonObject();
        version["assetBundleGroups"] = groups;
        var group = new JsonObject { ["BaseGroup"] = false, ["GroupName"] = GroupName, ["AssetBundles"] = new JsonObject() };
        groups.Remove(GroupName);
        groups[GroupName] = group;
        foreach (var (bundle, size) in bundles)
        {
            var pack = MakePack(bundle, size);
            var path = Path.Combine(outFolder, bundle);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, pack);
            ((JsonObject)group["AssetBundles"]!)[bundle] = new JsonObject
            {
                ["releaseMode"] = 1,
                ["AssetBundleName"] = bundle,
                ["DependenciesBundleNames"] = new JsonArray(),
                ["HashString"] = Convert.ToHexString(MD5.HashData(pack)).ToLowerInvariant(),
                ["Size"] = (pack.Length + 1023) / 1024,
                ["BaseBundle"] = false,
            };
        }
        version["Version"] = newer;
        version["preloadBundleConditions"] = fixture["preload"]?.DeepClone() ?? new JsonArray();
        File.WriteAllText(Path.Combine(outFolder, ContentFiles.VersionFileName),
            version.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
        return new DevContentFixture(outFolder, newer, bps, bundles);
    }

    /// <summary>
    /// When <see cref="Variable"/> names a fixture: prepares it in <paramref name="outFolder"/> and points the options'
    /// content folder and pack rate at it; otherwise nothing (null).
    /// </summary>
    public static DevContentFixture? FromEnvironment(LocalServerOptions options, string shippedVersionFile, string outFolder)
    {
        var name = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(name)) return null;
        var fixture = Prepare(name.Trim(), shippedVersionFile, outFolder);
        options.ContentFolder = fixture.ContentFolder;
        options.ContentBytesPerSecond = fixture.BytesPerSecond;
        return fixture;
    }

    /// <summary>A pack of about <paramref name="size"/> bytes: one stored entry of filler seeded by the bundle's name.</summary>
    internal static byte[] MakePack(string bundle, int size)
    {
        var filler = new byte[Math.Max(1, size - 200)];
        var seed = BitConverter.ToInt32(SHA256.HashData(Encoding.UTF8.GetBytes(bundle)), 0);
        new Random(seed).NextBytes(filler);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry("filler.bin", CompressionLevel.NoCompression);
            entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using var s = entry.Open();
            s.Write(filler);
        }
        return ms.ToArray();
    }
}
