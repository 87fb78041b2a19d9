/*
 * Checks how start-up fills the download folder from the shipped bundles. A test packs a shipped
 * set with Ship, may damage it or put an older set in the download folder, then runs the manager's
 * start-up and looks at files, version, tips and logged errors. The chapter number given to
 * Content tells the sets apart: task text with chapter 1 came from the shipped set, chapter 2 from
 * the folder's own. The folders have to be arranged before the manager starts, and Res.Init has to
 * follow it before TaskText can load the table.
 */
using Engine.Content;
using Framework.Asset;

namespace Game.Tests;

/// <summary>The start-up copy of the shipped bundles into the download folder.</summary>
public class ShippedBundleCopyTests : BundleStartupTest
{
    /// <summary>Packs a set straight into the download folder, as an earlier start left it, with a version text as given.</summary>
    private void InDownloadFolder(string version, int taskChapter)
    {
        // The packed 9.9.9 never reaches a test, because SetVersion overwrites it. Packing has to
        // come first, since SetVersion edits the version file that Pack leaves.
        Pack(Temp + "/data/DownLoad", "9.9.9", Content(taskChapter));
        SetVersion(Downloads, version);
    }

    private static void SetVersion(string folder, string version)
    {
        var file = Path.Combine(folder, AssetBundleVersionInfo.FileName);
        // "garbage" replaces the whole file with text that does not parse. Any other string
        // changes only the Version field, so "1.x.0" gives a readable file, bundle entries
        // included, whose version alone is malformed.
        if (version == "garbage")
        {
            File.WriteAllText(file, "this is not a version file");
            return;
        }
        var info = AssetBundleVersionInfo.Parse(File.ReadAllText(file))!;
        info.Version = version;
        File.WriteAllText(file, info.ToJson(true) + "\n");
    }

    private string TaskText() => Res.LoadResource<TextAsset>("Table/Task")!.text;

    [Fact]
    public void On_the_first_start_every_shipped_bundle_and_the_version_file_are_copied()
    {
        var shipped = Ship("1.0.0", Content(1));
        // With no folder beforehand, whatever the checks below find in it was put there by the
        // copy.
        Assert.False(Directory.Exists(Downloads));
        InitManager();

        Assert.False(Manager.InitFailed);
        Assert.True(Manager.FinishMovingStreaming);
        Assert.True(AssetBundleConfig.Instance.UseAssetBundle);
        foreach (var name in shipped.GetAllBundles())
            Assert.Equal(File.ReadAllBytes(Path.Combine(Shipped, name)), File.ReadAllBytes(Path.Combine(Downloads, name)));
        Assert.Equal(File.ReadAllText(Path.Combine(Shipped, "Version.txt")), ReadDownloaded("Version.txt"));
        Assert.Equal("1.0.0", Manager.GetVersion());
        Assert.Contains(Lines(Engine.Runtime.LogType.Info), l => l.EndsWith("Finish Copy Bundle with DownloadManager"));
        // the copies are verified ones: the cache reads them from the download folder
        Assert.Equal(Downloads + "/table", Manager.GetBundleFilePath("table"));
        Res.Init();
        Assert.Contains("\"Chapter\":1", TaskText());
    }

    [Theory]
    [InlineData("1.3.0", "1.2.5", true)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("1.2.5", "1.3.0", false)]
    [InlineData("1.2.5", "1.2.5", false)]
    [InlineData("1.2.5", "1.x.0", true)] // a malformed local version is the oldest
    [InlineData("1.2.5", "1.2", true)]
    [InlineData("1.2.5", "garbage", true)] // an unreadable version file counts as none
    public void The_folder_is_emptied_and_refilled_only_when_it_has_no_usable_version_file_or_the_shipped_one_is_newer(
        string shippedVersion, string folderVersion, bool copied)
    {
        // Versions compare part by part as numbers: 1.10.0 is newer than 1.9.9, though it would
        // sort before it as text. Equal versions copy nothing.
        Ship(shippedVersion, Content(1));
        InDownloadFolder(folderVersion, 2);
        Directory.CreateDirectory(Path.Combine(Downloads, "maps2"));
        // No packed set contains this file, so it survives only if the folder was not emptied.
        // That separates a real refill from bundles merely written over the old ones.
        File.WriteAllText(Path.Combine(Downloads, "maps2", "downloaded-earlier"), "x");
        InitManager();

        Assert.False(Manager.InitFailed);
        Assert.Equal(!copied, File.Exists(Path.Combine(Downloads, "maps2", "downloaded-earlier")));
        Res.Init();
        if (copied)
        {
            Assert.Equal(shippedVersion, Manager.versionInfo!.Version);
            Assert.Equal(File.ReadAllText(Path.Combine(Shipped, "Version.txt")), ReadDownloaded("Version.txt"));
            Assert.Contains("\"Chapter\":1", TaskText());
        }
        else
        {
            Assert.Equal(folderVersion, Manager.GetVersion());
            Assert.Contains("\"Chapter\":2", TaskText());
        }
    }

    [Fact]
    public void A_shipped_pack_that_does_not_match_its_hash_is_not_read()
    {
        Ship("1.0.0", Content(1));
        // The bytes are added after Ship has written the version file, so the recorded hash still
        // belongs to the undamaged pack.
        File.AppendAllText(Path.Combine(Shipped, "table"), "damage");
        InitManager();
        Assert.Null(Manager.GetBundleFilePath("table"));
        Assert.Contains("[E]> The shipped pack 'table' does not match the hash of the shipped version file; it is not read", Errors);
    }

    [Fact]
    public void A_malformed_shipped_version_never_replaces_a_usable_download_folder()
    {
        Ship("1.0.0", Content(1));
        // Only the shipped side is malformed here. It must not count as newer than the folder's
        // 1.0.0, and chapter 2 below shows that the folder's own set is still read.
        SetVersion(Shipped, "new");
        InDownloadFolder("1.0.0", 2);
        InitManager();
        Assert.Equal("1.0.0", Manager.GetVersion());
        Res.Init();
        Assert.Contains("\"Chapter\":2", TaskText());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData(null)]
    public void An_empty_or_unreadable_shipped_version_file_ends_the_copy_with_a_visible_error(string? shippedText)
    {
        Ship("1.0.0", Content(1));
        var file = Path.Combine(Shipped, "Version.txt");
        // The null row covers a missing file, the other two an empty and a broken one; all must
        // end in the same error.
        if (shippedText == null) File.Delete(file);
        else File.WriteAllText(file, shippedText);

        // The run is limited to five seconds, so a copy that never finishes fails on IsDone with a
        // message instead of hanging the test run.
        var c = Run(Manager.Init(), seconds: 5);
        Assert.True(c.IsDone, "the start-up copy waited for ever");
        Assert.True(Manager.InitFailed);
        Assert.NotEmpty(Manager.InitError);
        var tip = Assert.Single(Tips);
        Assert.Equal(AssetBundleManager.DamagedFilesText, tip.Content);
        Assert.Contains("[E]> Fail to Load version file in streamingAssets ", Errors);
        // No version info is left after the failure, and GetVersion still has to answer, with
        // EmptyVersion.
        Assert.Null(Manager.versionInfo);
        Assert.Equal(AssetBundleManager.EmptyVersion, Manager.GetVersion());
    }

    [Fact]
    public void With_an_unreadable_shipped_version_file_a_usable_download_folder_is_kept()
    {
        Ship("1.0.0", Content(1));
        // The same empty version file that fails start-up on its own does no harm here, because
        // the download folder already holds a usable set: no failure flag and no tip.
        File.WriteAllText(Path.Combine(Shipped, "Version.txt"), "");
        InDownloadFolder("1.0.0", 2);
        InitManager();
        Assert.False(Manager.InitFailed);
        Assert.Empty(Tips);
        Assert.Equal("1.0.0", Manager.GetVersion());
    }

    [Fact]
    public void A_shipped_bundle_that_does_not_match_its_hash_is_not_copied()
    {
        Ship("1.0.0", Content(1));
        // Only "maps" is damaged, after its hash was recorded. "table" must still arrive, so one
        // bad bundle does not stop the copying of another.
        File.WriteAllText(Path.Combine(Shipped, "maps"), "damaged");
        InitManager();
        Assert.True(File.Exists(Path.Combine(Downloads, "table")));
        Assert.False(File.Exists(Path.Combine(Downloads, "maps")));
        Assert.Contains(Errors, e => e.Contains("does not match its hash"));
    }
}
