/*
 * Runs the content packer on small trees in a temporary folder and checks the packs, the version
 * file and the refusals. Pack wraps one run; its result lists what was written, removed and warned
 * about, while Files and Entries read back the output folder and the inside of a pack. The packs
 * land in the android folder under the output, as zip files named by their lower-case bundle, next
 * to Version.txt. A run takes account of what an earlier one left in the same output folder, so in
 * tests that pack repeatedly the order of the runs matters.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using ContentPacker;
using Framework.Asset;

namespace Server.Tests;

/// <summary>
/// MakeContent fills the folder content unless given another name. Tests that need other bundles
/// write their own few files and pass a Config that goes with them.
/// </summary>
public class ContentPackerTests : TempFolderTest
{
    /// <summary>
    /// The content history is not a parameter here, so the tests that depend on it call Packer.Run
    /// themselves.
    /// </summary>
    private PackResult Pack(string content, string outFolder, AssetBundleConfig? config = null, string? version = null, bool sequential = false)
        => Packer.Run(new PackerOptions { ContentFolder = content, OutFolder = outFolder, Config = config, Version = version, Sequential = sequential });

    private static AssetBundleConfig Config(string json) => AssetBundleConfig.FromJson(json)!;

    /// <summary>
    /// Keys are relative paths with forward slashes, so the results of two different output folders
    /// can be compared key by key.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder)
        => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void Packs_hold_the_assets_by_address_and_the_version_file_describes_each_pack()
    {
        var content = MakeContent();
        var result = Pack(content, P("out"));
        var folder = P("out/android");

        var info = AssetBundleVersionInfo.Parse(File.ReadAllText(Path.Combine(folder, "Version.txt")))!;
        Assert.Equal("1.0.0", info.Version);
        // Both sides are sorted because only the set of bundles matters here, not the order in
        // which the version file lists them.
        Assert.Equal(new[] { "table", "leveldata", "uis/functionuis", "texture/itemicon", "extra" }.OrderBy(x => x),
            info.GetAllBundles().OrderBy(x => x));
        // One and the same warning must name both the file and the bundle it concerns.
        Assert.Contains(result.Warnings, w => w.Contains("Extra/readme.txt") && w.Contains("'extra'"));
        Assert.Empty(info.preloadBundleConditions!);
        Assert.Empty(info.mustloadBundleConditions!);

        foreach (var name in info.GetAllBundles())
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, name));
            var record = info.GetAssetBundleInfo(name);
            // The hash is the MD5 of the whole pack file in lower-case hex, so any changed byte in
            // a pack changes its record.
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), record.HashString);
            // The size is in units of 1024 bytes, rounded up: 1024 bytes give 1, and 1025 give
            // (1025 + 1023) / 1024 = 2.
            Assert.Equal((bytes.Length + 1023) / 1024, record.Size);
            Assert.Equal(name, record.AssetBundleName);
            Assert.Empty(record.DependenciesBundleNames!);
        }

        var table = Entries(Path.Combine(folder, "table"));
        // Entry names keep the upper and lower case of the source path, although the pack's own
        // name is lower-case.
        Assert.Equal(new[] { "Table/GoodsId.json", "Table/LevelData/Level_En.json", "Table/Task.json" }, table.Keys);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "Table/Task.json")), table["Table/Task.json"]);

        var template = Entries(Path.Combine(folder, "uis/functionuis"));
        // The leading templates folder is not part of the address: the file below it is packed as
        // UIs/FunctionUIs/FlyItem.json, with its bytes unchanged.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "templates/UIs/FunctionUIs/FlyItem.json")), template["UIs/FunctionUIs/FlyItem.json"]);

        var art = Entries(Path.Combine(folder, "texture/itemicon"));
        Assert.Equal(new[] { "Texture/ItemIcon/Coin.png", "Texture/ItemIcon/Star.png" }, art.Keys);
        // The size is read from the packed bytes, so the entry has to be a real PNG, 64 wide and
        // 48 high.
        Assert.Equal((64, 48), PngSize(art["Texture/ItemIcon/Coin.png"]));

        // Fonts ship beside the executable, notes are no assets.
        Assert.DoesNotContain(Files(folder).Keys, k => k.Contains("font", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(table.Keys, k => k.EndsWith(".md"));
    }

    [Fact]
    public void Every_entry_has_the_same_time_stamp_and_entries_are_sorted()
    {
        MakeContent();
        Pack(P("content"), P("out"));
        using var zip = ZipFile.OpenRead(P("out/android/table"));
        // Zip times carry no time zone and the reader adds the machine's own offset. Comparing
        // only the date and time of day keeps the test independent of where it runs.
        Assert.All(zip.Entries, e => Assert.Equal(PackWriter.EntryTime.DateTime, e.LastWriteTime.DateTime));
        // The names are read straight from the archive, because Entries would sort them itself and
        // hide a wrong order.
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Fact]
    public void Every_asset_is_found_in_its_own_pack_by_the_game_lookup()
    {
        MakeContent();
        Pack(P("content"), P("out"));
        var info = AssetBundleVersionInfo.Parse(File.ReadAllText(P("out/android/Version.txt")))!;
        foreach (var name in info.GetAllBundles())
        foreach (var entry in Entries(P("out/android/" + name)).Keys)
        {
            // The lookup takes an address without extension in lower case:
            // Table/LevelData/Level_En.json becomes table/leveldata/level_en. That one must lead
            // to the pack table, although there is also a bundle called leveldata.
            var address = entry[..entry.LastIndexOf('.')].ToLowerInvariant();
            Assert.Equal(name, info.GuessBundleByAssetName(address).AssetBundleName);
        }
    }

    [Fact]
    public void Two_packings_of_the_same_tree_are_byte_identical()
    {
        MakeContent("a");
        MakeContent("b");
        Pack(P("a"), P("out1"));
        // The second run differs in its source folder, output folder and sequential mode, so none
        // of these may leave a trace in the packs or in Version.txt.
        Pack(P("b"), P("out2"), sequential: true);
        var one = Files(P("out1"));
        var two = Files(P("out2"));
        Assert.Equal(one.Keys.OrderBy(k => k), two.Keys.OrderBy(k => k));
        foreach (var k in one.Keys) Assert.True(one[k].SequenceEqual(two[k]), k + " differs");
    }

    [Fact]
    public void A_second_run_over_an_unchanged_tree_writes_nothing()
    {
        MakeContent();
        var first = Pack(P("content"), P("out"));
        // On an empty output folder each bundle counts as written. The version file is not in that
        // list; it has its own flag, checked after the second run.
        Assert.Equal(first.Bundles, first.Written.Count);
        var stamps = Directory.EnumerateFiles(P("out"), "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // The pause makes sure that a file written again would get a visibly later time stamp.
        Thread.Sleep(20);
        var second = Pack(P("content"), P("out"));
        Assert.Empty(second.Written);
        Assert.Empty(second.Removed);
        Assert.False(second.VersionFileWritten);
        Assert.Equal("1.0.0", second.VersionInfo.Version);
        foreach (var (f, t) in stamps) Assert.Equal(t, File.GetLastWriteTimeUtc(f));
    }

    [Fact]
    public void A_change_repacks_its_bundle_only_and_raises_the_patch_number()
    {
        MakeContent();
        Pack(P("content"), P("out"));
        var before = Files(P("out/android"));
        // Only the content of one table file changes, so one pack is rewritten and the version
        // goes from 1.0.0 to 1.0.1.
        Write("content/Table/Task.json", "[{\"Id\":1,\"Name\":\"Paint the gate\"}]");
        var changed = Pack(P("content"), P("out"));
        Assert.Equal(new[] { "table" }, changed.Written);
        Assert.Equal("1.0.1", changed.VersionInfo.Version);
        Assert.NotEqual(before["table"], File.ReadAllBytes(P("out/android/table")));

        // Removing a source folder is a change too: the old pack is deleted, the patch number
        // rises again to 1.0.2 and the bundle leaves the version file.
        Directory.Delete(P("content/Extra"), true);
        var removed = Pack(P("content"), P("out"));
        Assert.Equal(new[] { "extra" }, removed.Removed);
        Assert.False(File.Exists(P("out/android/extra")));
        Assert.Equal("1.0.2", removed.VersionInfo.Version);
        Assert.DoesNotContain("extra", AssetBundleVersionInfo.Parse(File.ReadAllText(P("out/android/Version.txt")))!.GetAllBundles());
    }

    [Fact]
    public void A_bundle_that_becomes_a_folder_replaces_the_old_pack()
    {
        Write("content/Maps/Room1/a.json", "{}");
        Write("content/Maps/Room2/b.json", "{}");
        // MULTI is replaced below by false, which packs Maps into the single file maps, or by
        // true, which makes one pack for each room folder.
        var single = "{\"AssetVersion\":\"1.0.0\",\"Groups\":[{\"BaseGroup\":true,\"GroupName\":\"base_0\",\"bundleInfos\":[{\"Path\":\"Maps\",\"Multiple\":MULTI}]}]}";
        Pack(P("content"), P("out"), Config(single.Replace("MULTI", "false")));
        Assert.True(File.Exists(P("out/android/maps")));
        var split = Pack(P("content"), P("out"), Config(single.Replace("MULTI", "true")));
        // The old file maps has to go before a folder of that name can be made for maps/room1 and
        // maps/room2.
        Assert.Equal(new[] { "maps" }, split.Removed);
        Assert.True(File.Exists(P("out/android/maps/room1")));
        Assert.True(File.Exists(P("out/android/maps/room2")));
    }

    /// <summary>
    /// The patch number becomes the larger of the configured number and the revision count: 0 and
    /// 42 give 42, while 50 and 42 stay 50. Without a count, or with a version that lacks three
    /// parts, the configured text comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", null, "1.0.0")]
    [InlineData("1.0.0", 42, "1.0.42")]
    [InlineData("1.2.50", 42, "1.2.50")]
    [InlineData("1.0", 42, "1.0")]
    public void The_content_history_raises_the_configured_patch_number(string configured, int? revisions, string expected)
        => Assert.Equal(expected, Packer.WithRevisions(configured, revisions));

    [Fact]
    public void A_build_of_a_longer_content_history_outranks_an_older_build_made_elsewhere()
    {
        MakeContent();
        // The two builds use separate output folders, so neither can see the other's version. Only
        // the revision counts, 7 and 8, decide that 1.0.8 outranks 1.0.7.
        var elsewhere = Packer.Run(new PackerOptions { ContentFolder = P("content"), OutFolder = P("old"), ContentRevisions = 7 });
        Assert.Equal("1.0.7", elsewhere.VersionInfo.Version);
        Write("content/Table/Task.json", "[{\"Id\":1,\"Name\":\"Paint the gate\"}]");
        var fresh = Packer.Run(new PackerOptions { ContentFolder = P("content"), OutFolder = P("new"), ContentRevisions = 8 });
        Assert.True(CommonUtil.CompareVersion(fresh.VersionInfo.Version, elsewhere.VersionInfo.Version) > 0);
        // an unchanged tree packed again keeps its version
        Assert.Equal("1.0.8", Packer.Run(new PackerOptions { ContentFolder = P("content"), OutFolder = P("new"), ContentRevisions = 8 }).VersionInfo.Version);
    }

    [Fact]
    public void The_configured_version_wins_when_newer_and_a_forced_version_always()
    {
        MakeContent();
        Pack(P("content"), P("out"));
        var newer = AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources/Settings/AssetBundleConfig.json")))!;
        newer.AssetVersion = "2.0.0";
        Assert.Equal("2.0.0", Pack(P("content"), P("out"), newer).VersionInfo.Version);
        // The output folder stands at 2.0.0 by now, so this shows that a forced version may also
        // go down. It still needs three parts, as the refused "1.0" shows.
        Assert.Equal("0.9.0", Pack(P("content"), P("out"), version: "0.9.0").VersionInfo.Version);
        Assert.Throws<PackException>(() => Pack(P("content"), P("out"), version: "1.0"));
    }

    [Fact]
    public void Group_chapters_and_configured_conditions_become_the_version_file_lists()
    {
        Write("content/Table/Task.json", "[]");
        Write("content/Maps/Chapter2/a.json", "{}");
        Write("content/Maps/Chapter3/b.json", "{}");
        // The two conditions at the end are configured directly, while chapter_2 asks for its own
        // through preChapter and mustChapter. The group chapter_3 sets neither and so adds no
        // condition of its own.
        var cfg = Config("""
        { "AssetVersion": "1.2.0",
          "Groups": [
            { "BaseGroup": true, "GroupName": "base_0", "bundleInfos": [ { "Path": "Table", "BaseBundle": true } ] },
            { "BaseGroup": false, "GroupName": "chapter_2", "preChapter": 1, "mustChapter": 2, "bundleInfos": [ { "Path": "Maps/Chapter2", "releaseMode": 2 } ] },
            { "BaseGroup": false, "GroupName": "chapter_3", "bundleInfos": [ { "Path": "Maps/Chapter3" } ] } ],
          "preloadBundleConditions": [ { "chapterCondition": -1, "bundles": [ "Maps/Chapter3" ] } ],
          "mustloadBundleConditions": [ { "chapterCondition": 0, "bundles": [ "table" ] } ] }
        """);
        var info = Pack(P("content"), P("out"), cfg).VersionInfo;
        Assert.Equal("1.2.0", info.Version);
        Assert.Equal(new[] { "base_0", "chapter_2", "chapter_3" }, info.GetGroupNames());
        Assert.Equal(new[] { "chapter_2", "chapter_3" }, info.GetNotBaseGroupNames());
        // The releaseMode 2 in the configuration reads back as Immediate, and a bundle that
        // doesn't set BaseBundle is no base bundle.
        Assert.Equal(ReleaseMode.Immediate, info.GetAssetBundleInfo("maps/chapter2").releaseMode);
        Assert.False(info.GetAssetBundleInfo("maps/chapter2").BaseBundle);
        // Configured and group conditions end up in one list ordered by chapter: -1 is configured,
        // 1 comes from preChapter. Bundle names are turned to lower case, so Maps/Chapter3 matches
        // its pack.
        Assert.Equal(new[] { (-1, "maps/chapter3"), (1, "maps/chapter2") },
            info.preloadBundleConditions!.Select(c => (c.chapterCondition, string.Join(",", c.bundles!))));
        Assert.Equal(new[] { (0, "table"), (2, "maps/chapter2") },
            info.mustloadBundleConditions!.Select(c => (c.chapterCondition, string.Join(",", c.bundles!))));
    }

    [Fact]
    public void A_condition_that_names_no_bundle_is_refused()
    {
        Write("content/Table/Task.json", "[]");
        // The condition asks for tabel, but the only bundle is table; the message quotes the
        // unknown name so that the slip can be found.
        var cfg = Config("{\"Groups\":[{\"BaseGroup\":true,\"GroupName\":\"base_0\",\"bundleInfos\":[{\"Path\":\"Table\"}]}],\"mustloadBundleConditions\":[{\"chapterCondition\":1,\"bundles\":[\"tabel\"]}]}");
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out"), cfg));
        Assert.Contains("'tabel'", e.Message);
    }

    /// <summary>
    /// Each case adds one bad file to a tree that packs well otherwise. The last column is a piece
    /// of the expected message, and a single problem must hold both it and the file's name.
    /// </summary>
    [Theory]
    [InlineData("Table/Broken.json", "{\"Id\":", "not valid JSON")]
    [InlineData("templates/UIs/X/NoBuilder.json", "{\"settings\":{}}", "\"builder\"")]
    [InlineData("templates/UIs/X/Array.json", "[1]", "template descriptor")]
    [InlineData("templates/UIs/X/BadSettings.json", "{\"builder\":\"X\",\"settings\":3}", "\"settings\"")]
    [InlineData("art/Texture/Bad/Text.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><text>Hi</text></svg>", "<text>")]
    [InlineData("art/Texture/Bad/Link.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"8\" height=\"8\"><use xlink:href=\"other.svg#a\"/></svg>", "href")]
    [InlineData("art/Texture/Bad/Broken.svg", "<svg", "well-formed")]
    [InlineData("art/Texture/Bad/NoSize.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>", "no size")]
    public void Bad_content_stops_the_packing_with_the_file_named(string rel, string text, string why)
    {
        MakeContent();
        Write("content/" + rel, text);
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out")));
        Assert.Contains(e.Problems, p => p.Contains(why) && p.Contains(Path.GetFileName(rel)));
        // The output folder was new, so a refused run must not leave a version file in it.
        Assert.False(File.Exists(P("out/android/Version.txt")));
    }

    [Fact]
    public void Two_files_for_one_address_are_refused()
    {
        MakeContent();
        // The name differs from the tree's own Coin only in case. Addresses are compared without
        // case and without the leading art folder, so the two collide.
        Write("content/art/Texture/ItemIcon/coin.png", "png");
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out")));
        Assert.Contains("Texture/ItemIcon/coin", e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_bundle_that_would_also_be_the_folder_of_another_is_refused()
    {
        Write("content/UIs/Common/a.json", "{}");
        Write("content/UIs/Top.json", "{}");
        // The first path would become the file uis/common and the second the file uis, but a disk
        // can't hold a file and a folder under the same name.
        var cfg = Config("{\"Groups\":[{\"BaseGroup\":true,\"GroupName\":\"base_0\",\"bundleInfos\":[{\"Path\":\"UIs/Common\"},{\"Path\":\"UIs\"}]}]}");
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out"), cfg));
        Assert.Contains("both a file and the folder", e.Message);
    }

    [Fact]
    public void Bundle_names_that_the_game_lookup_would_confuse_are_refused()
    {
        // "ui" comes first, so the asset fx/ui/glow (two letters, then '/', and "ui" further on) would be looked up there.
        Write("content/UI/a.json", "{}");
        Write("content/FX/ui/glow.json", "{}");
        var cfg = Config("{\"Groups\":[{\"BaseGroup\":true,\"GroupName\":\"base_0\",\"bundleInfos\":[{\"Path\":\"UI\"},{\"Path\":\"FX\"}]}]}");
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out"), cfg));
        Assert.Contains("'FX/ui/glow' is packed into 'fx' but the game would look for it in 'ui'", e.Message);

        // In the other order both are found where they are.
        var fine = Config("{\"Groups\":[{\"BaseGroup\":true,\"GroupName\":\"base_0\",\"bundleInfos\":[{\"Path\":\"FX\"},{\"Path\":\"UI\"}]}]}");
        Assert.Equal(2, Pack(P("content"), P("out"), fine).Bundles);
    }

    [Fact]
    public void A_folder_name_that_is_no_safe_bundle_name_is_refused()
    {
        Write("content/My Art/a.json", "{}");
        // The configuration has no groups, so the bundle's name is made from the folder's in lower
        // case. It keeps the space, and the run is refused.
        var e = Assert.Throws<PackException>(() => Pack(P("content"), P("out"), Config("{\"Groups\":[]}")));
        Assert.Contains("'my art'", e.Message);
    }

    [Fact]
    public void The_repository_content_packs_with_the_shipped_configuration()
    {
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Game.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'));
        Assert.NotNull(repo);
        var config = AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(repo!, "src/Game.Foundation/Resources/Settings/AssetBundleConfig.json")));
        var result = Pack(Path.Combine(repo!, "content"), P("out"), config);
        Assert.Contains("texture/itemicon", result.VersionInfo.GetAllBundles());
        // Warnings are allowed for the real content, as long as none of them contains the word
        // error.
        Assert.All(result.Warnings, w => Assert.DoesNotContain("error", w));
    }

    [Fact]
    public void SkiaSharp_managed_and_native_versions_match()
    {
        var managed = typeof(SkiaSharp.SKBitmap).Assembly.GetName().Version!;
        // The managed version is pinned, so updating the package means changing these numbers too.
        // The next check asks the native library that is actually loaded whether it fits.
        Assert.Equal((4, 148), (managed.Major, managed.Minor));
        Assert.True(SkiaSharp.SkiaSharpVersion.CheckNativeLibraryCompatible());
    }

    [Fact]
    public void The_command_line_packs_and_reports_bad_usage()
    {
        MakeContent();
        // The exit code is 0 for a finished run, 2 for bad usage such as a missing --out or an
        // unknown option, and 1 when the arguments are well formed but the content folder or the
        // configuration file doesn't exist.
        Assert.Equal(0, ContentPacker.Program.Main(new[] { "--content", P("content"), "--out", P("cli"), "--quiet" }));
        Assert.True(File.Exists(P("cli/android/Version.txt")));
        Assert.Equal(2, ContentPacker.Program.Main(new[] { "--content", P("content") }));
        Assert.Equal(2, ContentPacker.Program.Main(new[] { "--bogus" }));
        Assert.Equal(1, ContentPacker.Program.Main(new[] { "--content", P("missing"), "--out", P("cli") }));
        Assert.Equal(1, ContentPacker.Program.Main(new[] { "--content", P("content"), "--out", P("cli"), "--config", P("none.json") }));
    }

    /// <summary>
    /// Opens a pack as a zip and returns its entries by full name in ordinal order, whatever their
    /// order in the file. If a name occurred twice, the later entry would replace the earlier.
    /// </summary>
    private static SortedDictionary<string, byte[]> Entries(string pack)
    {
        using var zip = ZipFile.OpenRead(pack);
        var d = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var e in zip.Entries)
        {
            using var s = e.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            d[e.FullName] = ms.ToArray();
        }
        return d;
    }

    private static (int w, int h) PngSize(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG starts with 8 bytes of signature, then 4 of chunk length and 4 of chunk type. So
        // the width stands at 8 + 4 + 4 = 16 and the height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
