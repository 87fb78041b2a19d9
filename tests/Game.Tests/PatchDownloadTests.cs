/*
 * Exercises the patch flow against a served folder and checks the files it leaves in Downloads.
 * CheckVersion yields the asset url, UpdateVersionFile fetches the server's Version.txt under a
 * temporary name, GetNecessaryBundles works out the packs to fetch, and UpdateAssetBundle
 * downloads them and puts the new version file in place. UpdateAssetBundle takes no list of names,
 * so the tests calling it first call GetNecessaryBundles or set mNecessaryBundles themselves.
 * Outcomes are read from the shared ProgressInfo, the log of served fetches, the tips and the
 * errors.
 */
using Engine.Content;
using Engine.Platform;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The patch download: the server's version file, the necessary bundles and their verified download.</summary>
public class PatchDownloadTests : BundleStartupTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the flags start fresh there;
    /// a test that makes several runs has to call Reset between them.
    /// </summary>
    private readonly ProgressInfo _progress = new();

    /// <summary>Ships 1.0.0, serves 1.0.1 with a changed task table and the same map, and runs the copy and the check.</summary>
    private GameController.UpgradeInfo NewerOnServer()
    {
        // The argument of Content shows up as the Chapter of task 1, so reading 1 or 2 from the
        // table tells which pack was loaded.
        Ship("1.0.0", Content(1));
        Serve("1.0.1", Content(2));
        InitManager();
        Save();
        return CheckVersion();
    }

    private void UpdateVersionFile(string url)
    {
        // IsDone says only that the coroutine ended: a failed fetch ends it too, so callers must
        // look at the progress flags for the outcome.
        var c = Run(Manager.UpdateVersionFile(url, _progress));
        Assert.True(c.IsDone);
    }

    [Fact]
    public void A_newer_pack_on_the_server_is_the_only_one_downloaded_and_then_loads_as_the_current_version()
    {
        var info = NewerOnServer();
        // The old pack is read before the patch, so the resource cache and the tables hold chapter
        // 1 and the later read of 2 shows that emptying them was enough.
        Res.Init();
        Table.Init();
        Assert.Equal(1, Table.Task.Get(1)!.Chapter);
        var mapsBefore = File.GetLastWriteTimeUtc(Path.Combine(Downloads, "maps"));

        UpdateVersionFile(info.assetUrl);
        Assert.False(_progress.fail);
        Assert.Equal("1.0.1", Manager.GetVersion()); // the server's file is the latest at once
        // Until the packs have arrived the server's file waits under the temporary name; it
        // replaces Version.txt afterwards, so an interrupted patch does not claim the new version
        // on disk.
        Assert.True(File.Exists(Path.Combine(Downloads, "Version.txt.temp")));
        Assert.Equal(new[] { "table" }, Manager.GetNecessaryBundles());

        var c = Run(Manager.UpdateAssetBundle(info.assetUrl, _progress));
        Assert.True(c.IsDone);
        Assert.True(_progress.sucess);
        Assert.False(_progress.fail);
        Assert.Equal((1, 0), (_progress.totalCount, _progress.curIndex));
        Assert.Equal(new[] { "Version.txt", "table" }, ServedFetches());
        // An unchanged write time shows that the map pack was neither fetched nor rewritten, which
        // equal contents alone would not prove.
        Assert.Equal(mapsBefore, File.GetLastWriteTimeUtc(Path.Combine(Downloads, "maps")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, "table")), File.ReadAllBytes(Path.Combine(Downloads, "table")));
        Assert.Equal(File.ReadAllText(Path.Combine(Served, "Version.txt")), ReadDownloaded("Version.txt"));
        Assert.False(File.Exists(Path.Combine(Downloads, "Version.txt.temp")));
        Assert.Equal("1.0.1", Manager.versionInfo!.Version);
        Assert.Equal("1.0.1", Manager.GetVersion());

        // after new bundles the cache and the tables are emptied, and both read the new packs
        Res.Instance.UnloadAll(true);
        Table.Clear();
        Assert.Equal(2, Table.Task.Get(1)!.Chapter);
        Assert.Contains("\"Chapter\":2", Res.LoadResource<TextAsset>("Table/Task")!.text);
        Assert.Equal(Downloads + "/table", Manager.GetBundleFilePath("table"));

        // the next start keeps the patched folder: the shipped set is older
        ResetManager();
        InitManager();
        Assert.Equal("1.0.1", Manager.GetVersion());
        Assert.True(File.Exists(Path.Combine(Downloads, "table")));
    }

    private void ResetManager()
    {
        // No frame runs between this call and the InitManager after it, so the old manager has to
        // be gone at once.
        Engine.Runtime.EngineObject.DestroyImmediate(Manager.gameObject);
    }

    [Fact]
    public void Without_an_asset_update_only_missing_must_load_bundles_of_reached_chapters_are_needed()
    {
        // The condition ties the map pack to chapter 2: with the save at chapter 1 its absence is
        // tolerated, and at chapter 2 it makes the pack necessary.
        var mustload = new List<PreloadConditionItem> { new(2, new List<string> { "maps" }) };
        Ship("1.0.0", Content(1), PackConfig(mustload));
        Serve("1.0.0", Content(1), PackConfig(mustload));
        InitManager();
        // Removed only after InitManager, whose copy has put the shipped packs into Downloads by
        // then.
        File.Delete(Path.Combine(Downloads, "maps"));
        Save(chapter: 1);
        var info = CheckVersion();
        Assert.Equal((0, "1.0.0"), (info.assetUpdateType, info.assetVersion));
        Assert.Empty(Manager.GetNecessaryBundles());

        // Only the saved chapter changes, from 1 to 2, and the same missing pack becomes necessary
        // without another version check.
        StorageManager().GetStorage<StorageTaskInfo>().ChapterId = 2;
        Assert.Equal(new[] { "maps" }, Manager.GetNecessaryBundles());
        var c = Run(Manager.UpdateAssetBundle(info.assetUrl, _progress));
        Assert.True(c.IsDone);
        Assert.True(_progress.sucess);
        Assert.Equal(new[] { "maps" }, ServedFetches());
        Assert.True(File.Exists(Path.Combine(Downloads, "maps")));
        Assert.Equal("1.0.0", Manager.GetVersion());
    }

    /// <summary>
    /// Inside this class the simple name StorageManager in an expression finds this method, so the
    /// type is written with its namespace.
    /// </summary>
    private static Framework.Storage.StorageManager StorageManager() => Framework.Storage.StorageManager.Instance;

    [Fact]
    public void A_corrupted_download_is_never_installed_and_is_retried_after_each_notice()
    {
        var info = NewerOnServer();
        var goodPack = File.ReadAllBytes(Path.Combine(Served, "table"));
        var oldPack = File.ReadAllBytes(Path.Combine(Downloads, "table"));
        var damaged = (byte[])goodPack.Clone();
        // XOR with a non-zero value is sure to change the byte while the length stays the same, so
        // the damage shows in the hash and not in the size. The clone keeps goodPack intact for
        // the last attempt.
        damaged[damaged.Length / 2] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(Served, "table"), damaged);
        UpdateVersionFile(info.assetUrl);
        // Called for the list it leaves to UpdateAssetBundle; the returned names are not needed
        // here.
        Manager.GetNecessaryBundles();

        // Started without being run to its end, because the coroutine waits for each tip to be
        // closed and the loop below does the closing.
        var c = Manager.StartCoroutine(Manager.UpdateAssetBundle(info.assetUrl, _progress));
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(StepUntil(() => Tips.Count == attempt));
            var tip = Tips[^1];
            Assert.Equal(("", "Net_Problem_Tips..", "Button_ok"), (tip.Title, tip.Content, tip.Button));
            Assert.Contains(Errors, e => e.Contains("AssetBundleManager.LoadAssetBundle fail,filePath:" + info.assetUrl + "/table"));
            Assert.Contains(Errors, e => e.Contains("does not match its hash"));
            // nothing was replaced: the old pack and the old version file are in place, no partial file is left
            Assert.Equal(oldPack, File.ReadAllBytes(Path.Combine(Downloads, "table")));
            Assert.Contains("\"Version\": \"1.0.0\"", ReadDownloaded("Version.txt"));
            Assert.DoesNotContain(Directory.GetFiles(Downloads), f => f.EndsWith(DownloadManager.TempSuffix));
            Assert.False(c.IsDone);
            Assert.False(_progress.sucess);
            Assert.Equal(0, _progress.curIndex);
            // the tip stays until closed: no new attempt meanwhile
            Host.Frame(30);
            Assert.Equal(attempt, ServedFetches().Count(f => f == "table"));
            // The good pack is served before the second tip closes, so the third fetch succeeds:
            // two damaged fetches with a tip each, then one good one, making three fetches and two
            // tips.
            if (attempt == 2) File.WriteAllBytes(Path.Combine(Served, "table"), goodPack);
            tip.Close();
        }

        Assert.True(StepUntil(() => c.IsDone));
        Assert.Equal(2, Tips.Count);
        Assert.Equal(3, ServedFetches().Count(f => f == "table"));
        Assert.True(_progress.sucess);
        Assert.Equal(goodPack, File.ReadAllBytes(Path.Combine(Downloads, "table")));
        Assert.Equal("1.0.1", Manager.versionInfo!.Version);
    }

    [Fact]
    public void A_download_waits_for_free_space_re_reading_it_every_two_seconds()
    {
        // NewerOnServer is not used because the served version file must be edited between Serve
        // and CheckVersion.
        Ship("1.0.0", Content(1));
        Serve("1.0.1", Content(2));
        // the server lists the changed pack as 200 MB
        var file = Path.Combine(Served, "Version.txt");
        var served = AssetBundleVersionInfo.Parse(File.ReadAllText(file))!;
        var rec = served.GetAssetBundleInfo("table");
        // Sizes are listed in KB, so 200 * 1024 = 204800 stands for 200 MB, whatever the real
        // length of the pack.
        rec.Size = 200 * 1024;
        // Put back into its group so that the edit reaches ToJson without relying on the lookup
        // having handed out the stored record itself.
        served.GetGroup("base_0")!.AssetBundles["table"] = rec;
        File.WriteAllText(file, served.ToJson(true));
        InitManager();
        Save();
        var info = CheckVersion();
        UpdateVersionFile(info.assetUrl);
        Assert.Equal(new[] { "table" }, Manager.GetNecessaryBundles());

        long free = 100;
        // The lambda captures the variable, not its value, so setting free to 300 later is seen at
        // the next reading. The first reading, 100 MB, is below the 200 MB needed.
        AssetBundleManager.FreeSpaceMb = () => free;
        var c = Manager.StartCoroutine(Manager.UpdateAssetBundle(info.assetUrl, _progress));
        // The tip is there before any frame has run, as the space check comes ahead of the
        // coroutine's first wait.
        var tip = Assert.Single(Tips);
        Assert.Equal(("", AssetBundleManager.NotEnoughSpaceText, "ok"), (tip.Title, tip.Content, tip.Button));
        Host.Seconds(5);
        Assert.DoesNotContain("table", ServedFetches());

        free = 300;
        // Two seconds cover one whole interval, so a reading falls within them wherever the wait
        // stood. The tip is not closed here: enough space alone lets the download go on.
        Host.Seconds(2);
        Assert.Contains("table", ServedFetches());
        Assert.True(StepUntil(() => c.IsDone));
        Assert.True(_progress.sucess);
        Assert.Single(Tips);
    }

    [Fact]
    public void An_unreadable_or_malformed_server_version_file_marks_the_run_failed_and_changes_nothing()
    {
        Ship("1.0.0", Content(1));
        Serve("1.0.1", Content(2));
        InitManager();
        Save();
        var info = CheckVersion();
        // An empty text, broken JSON, and valid JSON with a two-part version and no bundles: the
        // last shows that parsing as JSON is not enough to be accepted.
        foreach (var text in new[] { "", "{ broken", "{\"Version\":\"1.0\"}" })
        {
            File.WriteAllText(Path.Combine(Served, "Version.txt"), text);
            // Clears the flags of the previous text, which would otherwise satisfy the check on
            // fail below.
            _progress.Reset();
            UpdateVersionFile(info.assetUrl);
            Assert.True(_progress.fail && _progress.start && !_progress.sucess);
            Assert.Contains("[E]> load version file fail ,Url:" + info.assetUrl + "/Version.txt", Errors);
            Assert.Null(Manager.serverVersionInfo);
            Assert.False(File.Exists(Path.Combine(Downloads, "Version.txt.temp")));
            // With no server version held, the latest version falls back to 1.0.0 and the list of
            // necessary packs stays empty.
            Assert.Equal("1.0.0", Manager.GetVersion());
            Assert.Empty(Manager.GetNecessaryBundles());
        }
        Run(Manager.UpdateVersionFile("", _progress));
        Assert.Contains("[E]> update version but asset url doesn't exist!!", Errors);
    }

    [Fact]
    public void A_version_file_left_by_an_earlier_run_is_not_installed_later()
    {
        Ship("1.0.0", Content(1));
        InitManager();
        Save();
        // Plants a leftover that claims 1.0.5, a version neither shipped nor served, so its
        // appearance in Version.txt could come only from this file.
        File.WriteAllText(Path.Combine(Downloads, "Version.txt.temp"), File.ReadAllText(Path.Combine(Downloads, "Version.txt")).Replace("1.0.0", "1.0.5"));
        File.Delete(Path.Combine(Downloads, "maps"));
        // The list is set by hand and UpdateVersionFile is not called, so this run has fetched no
        // version file of its own to install.
        Manager.mNecessaryBundles = new List<string> { "maps" };
        Serve("1.0.0", Content(1));
        var c = Run(Manager.UpdateAssetBundle(Server.ContentUrl, _progress));
        Assert.True(c.IsDone && _progress.sucess);
        Assert.Contains("\"Version\": \"1.0.0\"", ReadDownloaded("Version.txt"));
        Assert.False(File.Exists(Path.Combine(Downloads, "Version.txt.temp")));
        Assert.Equal("1.0.0", Manager.GetVersion());
    }

    [Fact]
    public void A_name_the_version_file_does_not_list_is_left_out_instead_of_fetched_unchecked()
    {
        Ship("1.0.0", Content(1));
        InitManager();
        // Calls the loader directly, since GetNecessaryBundles would not be expected to return an
        // unlisted name. Leaving the name out still counts as success, with an error logged and no
        // fetch.
        var c = Run(AssetBundleManager.LoadAssetBundle(Server.ContentUrl, Manager.latestVersionInfo, new List<string> { "unknown/pack" }, _progress));
        Assert.True(c.IsDone && _progress.sucess);
        Assert.Empty(ServedFetches());
        Assert.Contains(Errors, e => e.Contains("'unknown/pack' is not in the version file with a hash"));
    }

    /// <summary>
    /// 1600 and 1601 stand on either side of the limit, which is inclusive: 1600 gets the suffix
    /// and 1601 does not.
    /// </summary>
    [Theory]
    [InlineData(1600, true)]
    [InlineData(1024, true)]
    [InlineData(1601, false)]
    [InlineData(8192, false)]
    public void The_background_asset_url_gets_the_light_suffix_on_devices_with_1600_MB_or_less(int memoryMb, bool low)
    {
        DeviceInfoProvider.SystemMemoryOverrideMb = memoryMb;
        var url = "https://cdn.example.com/wordhome";
        Manager.StoreBackgroundAssetUrl(url);
        var expected = low ? url + "_low" : url;
        Assert.Equal(expected, PlayerPrefs.GetString("AssetUrlKey", ""));
        Assert.Equal(expected, Manager.assetUrl);
    }

    [Fact]
    public void The_asset_url_is_read_from_its_preference_and_ignores_empty_values()
    {
        PlayerPrefs.SetString("AssetUrlKey", "https://cdn.example.com/a_low");
        Assert.Equal("https://cdn.example.com/a_low", Manager.assetUrl);
        // Assigning an empty text leaves the stored url alone, so the preference still ends in
        // a_low; the next assignment shows that a non-empty one is written through.
        Manager.assetUrl = "";
        Assert.Equal("https://cdn.example.com/a_low", PlayerPrefs.GetString("AssetUrlKey", ""));
        Manager.assetUrl = "https://cdn.example.com/b";
        Assert.Equal("https://cdn.example.com/b", PlayerPrefs.GetString("AssetUrlKey", ""));
    }
}
