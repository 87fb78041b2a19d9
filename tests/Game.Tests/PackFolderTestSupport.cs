using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Runtime;
using EngineCore;
using Framework.Asset;

namespace Game.Tests;

/// <summary>One pack of a test set: its bundle name, entries (entry name to bytes), dependencies and release mode.</summary>
public sealed class TestPack
{
    public TestPack(string name, params (string entry, string text)[] entries)
    {
        Name = name;
        foreach (var (e, t) in entries) Entries[e] = Encoding.UTF8.GetBytes(t);
    }

    public string Name { get; }
    public SortedDictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);
    public string[] Dependencies { get; set; } = Array.Empty<string>();
    public ReleaseMode Mode { get; set; } = ReleaseMode.Common;

    public TestPack With(string entry, byte[] bytes)
    {
        Entries[entry] = bytes;
        return this;
    }

    public TestPack DependsOn(params string[] names)
    {
        Dependencies = names;
        return this;
    }
}

/// <summary>
/// Writes packs and their "Version.txt" for tests: one zip per bundle (entries by path, sorted) and a version file
/// whose hashes are the packs' MD5. Unlike the content packer it checks nothing, so broken tables can be packed.
/// </summary>
public static class TestPacks
{
    /// <summary>Writes the packs into a platform folder and returns the version file written beside them.</summary>
    public static AssetBundleVersionInfo Write(string platformFolder, IEnumerable<TestPack> packs, string version = "1.0.0")
    {
        Directory.CreateDirectory(platformFolder);
        var info = new AssetBundleVersionInfo { Version = version };
        var group = new AssetBundleGroupInfo("base_0", true);
        foreach (var p in packs)
        {
            var bytes = Zip(p.Entries);
            var file = Path.Combine(platformFolder, p.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            group.Add(p.Name, new AssetBundleInfo(p.Mode, p.Name, p.Dependencies, Md5(bytes), true, (bytes.Length + 1023) / 1024));
        }
        info.Add("base_0", group);
        info.preloadBundleConditions = new List<PreloadConditionItem>();
        info.mustloadBundleConditions = new List<PreloadConditionItem>();
        File.WriteAllText(Path.Combine(platformFolder, AssetBundleVersionInfo.FileName), info.ToJson(true) + "\n");
        return info;
    }

    /// <summary>Packs every top-level folder of a source folder (dot folders skipped) as the bundle of its name in lower case.</summary>
    public static AssetBundleVersionInfo FromFolder(string source, string platformFolder, string version = "1.0.0")
    {
        var packs = new List<TestPack>();
        foreach (var dir in Directory.GetDirectories(source).OrderBy(d => d, StringComparer.Ordinal))
        {
            var top = Path.GetFileName(dir);
            if (top.StartsWith('.')) continue;
            var pack = new TestPack(top.ToLowerInvariant());
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
                pack.With(top + "/" + Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes(f));
            if (pack.Entries.Count > 0) packs.Add(pack);
        }
        return Write(platformFolder, packs, version);
    }

    public static byte[] Zip(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var e = zip.CreateEntry(name, CompressionLevel.Fastest);
                e.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = e.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The shipped packs the test build made from content/ (beside the test assembly).</summary>
    public static string ShippedStreamingAssets => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>
    /// A PNG of the given pixels (RGBA8, top row first) with the given colour type (6 RGBA, 2 RGB, 0 grey, 3 palette,
    /// 4 grey and alpha), bit depth 8, one filter per row cycling through all five, optionally Adam7-interlaced.
    /// </summary>
    public static byte[] Png(int w, int h, byte[] rgba, int colorType = 6, bool interlace = false, byte[]? palette = null, byte[]? trns = null,
        int idatChunks = 1)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        byte[] Sample(int x, int y)
        {
            var o = (y * w + x) * 4;
            return colorType switch
            {
                0 => new[] { rgba[o] },
                2 => new[] { rgba[o], rgba[o + 1], rgba[o + 2] },
                3 => new[] { rgba[o] }, // the red byte holds the palette index
                4 => new[] { rgba[o], rgba[o + 3] },
                _ => new[] { rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3] },
            };
        }
        var raw = new MemoryStream();
        var filterNo = 0;
        void Pass(int x0, int y0, int dx, int dy)
        {
            var pw = (w - x0 + dx - 1) / dx;
            var ph = (h - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0) return;
            var prev = new byte[pw * channels];
            for (var yy = 0; yy < ph; yy++)
            {
                var row = new byte[pw * channels];
                for (var xx = 0; xx < pw; xx++) Sample(x0 + xx * dx, y0 + yy * dy).CopyTo(row, xx * channels);
                var f = filterNo++ % 5;
                raw.WriteByte((byte)f);
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                    var pred = f switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    raw.WriteByte((byte)(row[i] - pred));
                }
                prev = row;
            }
        }
        if (!interlace) Pass(0, 0, 1, 1);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
                Pass(x0, y0, dx, dy);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)(interlace ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (trns != null) Chunk(png, "tRNS", trns);
        // the compressed data in as many IDAT chunks as asked, split at even points
        var data = z.ToArray();
        for (var k = 0; k < idatChunks; k++)
        {
            int from = data.Length * k / idatChunks, to = data.Length * (k + 1) / idatChunks;
            Chunk(png, "IDAT", data[from..to]);
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(crcInput, 0);
        data.CopyTo(crcInput, 4);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngDecoder.Crc32(crcInput));
        s.Write(crc);
    }
}

/// <summary>
/// A game test with its own folders: packs written into a temporary shipped folder, an empty download folder, the
/// debug flag on and every log line recorded. <see cref="Boot"/> readies the cache and the asset module as the game
/// controller does.
/// </summary>
public abstract class PackFolderTest : CoreTest
{
    protected readonly string Temp;

    protected PackFolderTest()
    {
        Temp = Path.Combine(Path.GetTempPath(), "wordhome-assets2-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Temp);
        FilePathTools.SetRoots(Temp + "/data", Temp + "/StreamingAssets", Temp);
        DebugFlag(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected static string Shipped => FilePathTools.streamingAssetsPath_Platform;
    protected static string Downloads => FilePathTools.persistentDataPath_Platform;

    /// <summary>Writes the shipped packs and their version file.</summary>
    protected AssetBundleVersionInfo Ship(params TestPack[] packs) => TestPacks.Write(Shipped, packs);

    /// <summary>Readies the asset module and the cache, as the game controller does when it wakes.</summary>
    protected static void Boot()
    {
        AssetModule.Instance.Init();
        Res.Init();
    }

    /// <summary>One frame in which the asset module takes its step, as the game controller drives it.</summary>
    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            AssetModule.Instance.Update();
            Host.Frame();
        }
    }

    /// <summary>Steps frames until the condition holds (work on other threads may need a moment); false after the limit.</summary>
    protected bool StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
            if (i > 20) Thread.Sleep(1);
        }
        return done();
    }

    protected IEnumerable<string> Errors => Lines(LogType.Error);

    protected static Res Cache => Res.Instance;
}
