/*
 * Checks how the asset bundle configuration is loaded, searched, rebuilt and written back, and how
 * asset text and bytes are encrypted. Most configuration tests parse the JSON in Sample and query
 * the result, while the others use the shipped resource or a temporary folder. Lookups exist at
 * two levels with different rules: those of a group ignore case, those of the whole configuration
 * do not. The encryption tests set the shared static key themselves before each use.
 */
using Engine.Content;
using Framework.Asset;

namespace Game.Tests;

public class AssetBundleConfigTests : GameTest
{
    /// <summary>
    /// The random part keeps the folder apart for each test instance. It exists on disk only once a
    /// test writes to it, hence the check in Dispose.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "assetconfig-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    /// <summary>
    /// The entries differ on purpose: "UIs" is split into two parts, one of them written with a
    /// backslash and outside the base bundles, and the second group has chapter numbers that the
    /// first leaves out.
    /// </summary>
    private static AssetBundleConfig Sample() => AssetBundleConfig.FromJson("""
    {
      "appChannel": 1,
      "appVersion": "2.3.4",
      "Groups": [
        { "BaseGroup": true, "GroupName": "base_0", "bundleInfos": [
            { "Path": "Table", "BaseBundle": true, "releaseMode": 3 },
            { "Path": "UIs", "BaseBundle": true, "Multiple": true,
              "subBundleInfos": [ { "Path": "UIs/Common", "BaseBundle": true, "releaseMode": 1 }, { "Path": "UIs\\Word", "BaseBundle": false, "releaseMode": 2 } ] }
        ] },
        { "BaseGroup": false, "GroupName": "chapter_2", "preChapter": 2, "mustChapter": 3, "bundleInfos": [
            { "Path": "Maps/Chapter2", "BaseBundle": false, "releaseMode": 1 }
        ] }
      ],
      "preloadBundleConditions": [ { "chapterCondition": -1, "bundles": [ "maps/chapter2" ] } ],
      // comments and trailing commas are allowed in the authored file
    }
    """)!;

    [Fact]
    public void The_shipped_configuration_loads_from_the_built_in_resources()
    {
        Assert.True(BuiltinResources.Exists(AssetBundleConfig.AssetConfigPath));
        var cfg = AssetBundleConfig.Instance;
        // A second read has to return the same object, not load the resource again.
        Assert.Same(cfg, AssetBundleConfig.Instance);
        Assert.Equal("1.0.0", cfg.appVersion);
        Assert.True(AssetBundleVersionInfo.TryReadVersion(cfg.AssetVersion, out _));
        Assert.False(cfg.ReleaseImmediate);
        Assert.True(cfg.LocalMode);
        Assert.Contains(cfg.Groups, g => g.BaseGroup);
        // The game's content folders each have an entry.
        foreach (var folder in new[] { "Table", "LevelData", "UIs", "Texture" })
            Assert.NotNull(cfg.Groups.SelectMany(g => g.bundleInfos).FirstOrDefault(b => b.Path == folder));
    }

    [Fact]
    public void Defaults_are_used_and_logged_when_the_resource_is_missing_or_broken()
    {
        // The Settings folder exists but holds no file, so this is the missing case; the cut-off
        // JSON further down is the broken one.
        Directory.CreateDirectory(Path.Combine(_temp, "Settings"));
        BuiltinResources.Root = _temp;
        using var log = new LogCapture();
        var missing = AssetBundleConfig.Instance;
        Assert.Equal("1.0.0", missing.appVersion);
        Assert.Equal(Appchannel.ios_de, missing.appChannel);
        Assert.True(missing.CompleteAsset);
        Assert.Empty(missing.Groups);
        Assert.True(log.Has("AssetBundleConfig"));

        // Instance keeps what it loaded, so the defaults from the first half must be dropped
        // before the broken file can be read. The resource root is then set again.
        Engine.Runtime.ResetRegistry.ResetAll();
        using var log2 = new LogCapture();
        File.WriteAllText(Path.Combine(_temp, "Settings/AssetBundleConfig.json"), "{ \"appVersion\": ");
        BuiltinResources.Root = _temp;
        Assert.Equal("1.0.0", AssetBundleConfig.Instance.appVersion);
        Assert.True(log2.Has("AssetBundleConfig is not valid"));
    }

    /// <summary>
    /// Reading the property also writes the field: it starts as ios_de from the file and is
    /// googleplay_de after the first read. The order of the three checks therefore matters.
    /// </summary>
    [Fact]
    public void AppChannel_always_reports_google_play_and_keeps_it()
    {
        var cfg = Sample();
        Assert.Equal(Appchannel.ios_de, cfg.appChannel);
        Assert.Equal(Appchannel.googleplay_de, cfg.AppChannel);
        Assert.Equal(Appchannel.googleplay_de, cfg.appChannel);
    }

    [Fact]
    public void Group_lookups_ignore_case_and_visit_split_bundles_first()
    {
        var g = Sample().Groups[0];
        Assert.Same(g.bundleInfos[0], g.GetBundleInfo("table"));
        Assert.Equal(ReleaseMode.Persistent, g.GetReleaseMode("TABLE"));
        // A path the group does not know reads as Common and as not a base bundle, with no
        // exception.
        Assert.Equal(ReleaseMode.Common, g.GetReleaseMode("not/there"));
        Assert.False(g.IsBaseBundle("not/there"));
        Assert.Equal("UIs/Common", g.GetBundleInfo("uis/common")!.Path);
        Assert.Equal(ReleaseMode.Immediate, g.GetReleaseMode("UIs/Word")); // split paths are compared normalised
        Assert.False(g.IsBaseBundle("UIs/Word"));
        Assert.Null(g.GetBundleInfo(null));
        // The parts of a split entry come before the entry itself, and paths are returned as
        // written, backslash included. OnlyBase drops the Word part, which is not a base bundle,
        // but keeps its parent.
        Assert.Equal(new[] { "Table", "UIs/Common", "UIs\\Word", "UIs" }, g.GetBundlePaths(GetBundleMethod.All));
        Assert.Equal(new[] { "Table", "UIs/Common", "UIs" }, g.GetBundlePaths(GetBundleMethod.OnlyBase));
    }

    [Fact]
    public void Configuration_lookups_compare_exactly_in_group_entry_and_split_order()
    {
        var cfg = Sample();
        // The same path in lower case finds nothing here, unlike in a group.
        Assert.Equal("UIs/Common", cfg.GetAssetBundleInfo("UIs/Common")!.Path);
        Assert.Null(cfg.GetAssetBundleInfo("uis/common"));
        Assert.Null(cfg.GetAssetBundleInfo(""));
        Assert.Equal("Maps/Chapter2", cfg.GetAssetBundleInfo("Maps/Chapter2")!.Path);

        // A matching split part is preferred to its parent; "UIs/Other/Thing" matches no part and
        // falls back to "UIs". A name equal to the bundle path also matches.
        Assert.Equal("UIs/Common", cfg.GuessBundleByAssetName("UIs/Common/Button")!.Path);
        Assert.Equal("UIs", cfg.GuessBundleByAssetName("UIs/Other/Thing")!.Path);
        Assert.Equal("Table", cfg.GuessBundleByAssetName("Table/Task")!.Path);
        Assert.Null(cfg.GuessBundleByAssetName("table/task"));
        Assert.Null(cfg.GuessBundleByAssetName(null));
        Assert.Equal("Maps/Chapter2", cfg.GuessBundleByAssetName("Maps/Chapter2")!.Path);
    }

    [Fact]
    public void Split_entries_are_rebuilt_from_the_export_folder_without_repeats()
    {
        FilePathTools.SetRoots(_temp + "/persist", _temp + "/sa", _temp);
        Write("Export/UIs/Common/a.png");
        Write("Export/UIs/Word/b.png");
        Write("Export/UIs/Word/b.png.meta");
        Write("Export/UIs/Loose.json");
        Write("Export/UIs/Loose.json.meta");
        var cfg = Sample();
        // Run twice because the second pass finds the parts of the first already there and must
        // not add them again.
        cfg.update();
        cfg.update();
        var entry = cfg.Groups[0].bundleInfos[1];
        Assert.True(entry.multipleView);
        // Each folder becomes one part however many files it holds, a loose file becomes its own
        // part, and the .meta files are ignored. Word was not a base bundle in the sample but is
        // one now, like the entry it belongs to.
        Assert.Equal(new[] { "UIs/Common", "UIs/Word", "UIs/Loose.json" }, entry.subBundleInfos.Select(s => s.Path));
        Assert.All(entry.subBundleInfos, s => Assert.True(s.BaseBundle));

        // Switching the split off and updating empties the list, so old parts do not linger.
        entry.Multiple = false;
        entry.update();
        Assert.False(entry.multipleView);
        Assert.Empty(entry.subBundleInfos);
    }

    [Fact]
    public void Split_entries_can_be_built_from_a_list_of_export_files()
    {
        var entry = new MultiBundleInfo("Texture", true, ReleaseMode.Immediate) { Multiple = true };
        // Only the first folder below the entry counts, so "Texture/Deep/x/y.png" gives
        // "Texture/Deep". The lower-case "texture" path joins the same folder as Coin.svg, the
        // Table file is left out, and folders come ahead of loose files. The parts take the
        // entry's release mode.
        entry.update(new[] { "Texture/ItemIcon/Coin.svg", "texture/ItemIcon/Star.svg", "Texture/Bg.svg", "Table/Task.json", "Texture/Deep/x/y.png" });
        Assert.Equal(new[] { "Texture/Deep", "Texture/ItemIcon", "Texture/Bg.svg" }, entry.subBundleInfos.Select(s => s.Path));
        Assert.All(entry.subBundleInfos, s => Assert.Equal(ReleaseMode.Immediate, s.releaseMode));
    }

    [Fact]
    public void Conditions_and_chapters_of_the_build_set_up_are_read()
    {
        var cfg = Sample();
        Assert.Equal(-1, cfg.preloadBundleConditions[0].chapterCondition);
        Assert.Equal(new[] { "maps/chapter2" }, cfg.preloadBundleConditions[0].bundles);
        // A condition list absent from the JSON reads as empty, not null, and absent chapter
        // numbers read as -1.
        Assert.Empty(cfg.mustloadBundleConditions);
        Assert.Equal((2, 3), (cfg.Groups[1].preChapter, cfg.Groups[1].mustChapter));
        Assert.Equal((-1, -1), (cfg.Groups[0].preChapter, cfg.Groups[0].mustChapter));
    }

    [Fact]
    public void The_configuration_writes_back_to_the_same_values()
    {
        var cfg = Sample();
        var back = AssetBundleConfig.FromJson(cfg.ToJson())!;
        // Comparing the written text covers every value that ToJson writes, not just the version.
        Assert.Equal(cfg.ToJson(), back.ToJson());
        Assert.Equal("2.3.4", back.appVersion);
    }

    /// <summary>
    /// Creates the parent folders too. The content is a filler, as the tests look at paths only.
    /// </summary>
    private void Write(string rel)
    {
        var p = Path.Combine(_temp, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, "x");
    }
}

public class AssetEncryptDecryptTests : GameTest
{
    /// <summary>
    /// A missing key and one of the wrong length both make encryption return null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void Without_a_key_nothing_is_encrypted_and_the_lack_is_logged()
    {
        EncryptDecrypt.Key = null;
        using var log = new LogCapture();
        Assert.Null(EncryptDecrypt.Encrypt("text"));
        Assert.True(log.Has("no 16-character key"));
        EncryptDecrypt.Key = "short";
        Assert.Null(EncryptDecrypt.EncryptBytes(new byte[] { 1 }));
    }

    [Fact]
    public void Text_and_bytes_go_through_and_back_with_a_16_character_key()
    {
        EncryptDecrypt.Key = "0123456789abcdef";
        var cipher = EncryptDecrypt.Encrypt("Hallo Welt");
        Assert.NotNull(cipher);
        // The 10 bytes of the text are padded to one block of 16.
        Assert.Equal(16, Convert.FromBase64String(cipher!).Length); // one padded block
        Assert.Equal("Hallo Welt", EncryptDecrypt.Decrypt(cipher));
        Assert.Null(EncryptDecrypt.Encrypt(""));
        Assert.Null(EncryptDecrypt.Decrypt("not base64!"));
        // Input that cannot be decrypted gives null: text that is not base64 above, and here 3
        // bytes, which are no whole block.
        Assert.Null(EncryptDecrypt.DecryptBytes(new byte[] { 1, 2, 3 }));
        // 40 bytes are two full blocks and a half, so the round trip also covers several blocks
        // and the removal of padding.
        var data = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        Assert.Equal(data, EncryptDecrypt.DecryptBytes(EncryptDecrypt.EncryptBytes(data)));
    }
}
