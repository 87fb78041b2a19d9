/*
 * Checks when and how often the asynchronous asset module answers its callers. A test describes
 * packs with Text, writes them with Ship, starts the module with Boot and then makes requests.
 * Loaders advance only as the test drives frames, by Module.Update for a single pass or by Step
 * and StepUntil, so a test can tell an answer given inside the call from one given in a later
 * pass. Finished loaders go back to a pool in LoaderManager, and the bundles they brought are
 * looked up in Cache.BundleContainer.
 */
using Engine.Content;
using EngineCore;
using Framework.Asset;

namespace Game.Tests;

/// <summary>The asynchronous asset module: bundle loaders, dependencies, group preloads and the cache's asynchronous entry.</summary>
public class AssetModuleAsyncTests : PackFolderTest
{
    /// <summary>
    /// Each path becomes a .txt entry whose content names it: "Table/Task" is stored as
    /// "Table/Task.txt" with "text of Table/Task". A test can thus tell from the text which asset
    /// it received.
    /// </summary>
    private static TestPack Text(string bundle, params string[] paths)
        => new(bundle, paths.Select(p => (p + ".txt", "text of " + p)).ToArray());

    private static AssetModule Module => AssetModule.Instance;

    /// <summary>
    /// Collects the answers in order of arrival, null bundles included. Its count also shows
    /// whether a callback ran twice.
    /// </summary>
    private readonly List<(string name, AssetBundle? bundle)> _heard = new();

    private void Heard(string name, AssetBundle? bundle) => _heard.Add((name, bundle));

    [Fact]
    public void A_cached_bundle_answers_before_the_request_returns()
    {
        Ship(Text("table", "Table/Task"));
        Boot();
        // The synchronous load brings the bundle into the cache, so the request below needs no
        // loader and no frame has to be driven.
        Assert.NotNull(Res.LoadResource<TextAsset>("Table/Task"));
        Module.LoadAssetBundleAsync("table", Heard);
        Assert.Equal("table", Assert.Single(_heard).name);
        Assert.Same(Cache.BundleContainer!.GetCachedAssetBundle("table")!.assetBundle, _heard[0].bundle);
        TextAsset? got = null;
        Res.LoadResourcesAsync<TextAsset>("Table/Task", t => got = t);
        Assert.Equal("text of Table/Task", got?.text);
    }

    [Fact]
    public void Two_requests_in_one_frame_share_one_loader_and_the_bundle_joins_the_cache_once()
    {
        Ship(Text("table", "Table/Task"));
        Boot();
        var other = new List<string>();
        Module.LoadAssetBundleAsync("table", Heard);
        Module.LoadAssetBundleAsync("table", (n, _) => other.Add(n));
        // The second request joins the loader of the first instead of opening the same file again.
        Assert.Single(Module.LoaderManager!.ActiveLoaders);
        Assert.Empty(_heard);
        Assert.True(StepUntil(() => _heard.Count > 0));
        Assert.Equal(new[] { "table" }, other);
        Assert.Single(_heard);
        Assert.NotNull(_heard[0].bundle);
        Assert.Same(_heard[0].bundle, Cache.BundleContainer!.GetCachedAssetBundle("table")!.assetBundle);
        // Further frames must not repeat the answer. They also give the manager time to take the
        // finished loader off the active list and put it into the pool.
        Step(3);
        Assert.Single(_heard);
        Assert.Empty(Module.LoaderManager.ActiveLoaders);
        Assert.Equal(1, Module.LoaderManager.PooledCount<AssetBundleLoader>());
    }

    [Fact]
    public void A_bundle_is_reported_only_after_its_dependencies_have_arrived()
    {
        // The chain is a to b to c, and the requests are made in the order b, a, c. The answers
        // must still come as c, b, a, so the dependencies set the order and not the requests.
        Ship(Text("a", "a/x").DependsOn("b"), Text("b", "b/y").DependsOn("c"), Text("c", "c/z"));
        Boot();
        var order = new List<string>();
        Module.LoadAssetBundleAsync("b", (n, _) => order.Add(n));
        Module.LoadAssetBundleAsync("a", (n, _) => order.Add(n));
        Module.LoadAssetBundleAsync("c", (n, _) => order.Add(n));
        Assert.True(StepUntil(() => order.Count == 3));
        Assert.Equal(new[] { "c", "b", "a" }, order);
        // The keys are sorted before the comparison because only the set of cached bundles matters
        // here.
        Assert.Equal(new[] { "a", "b", "c" }, Cache.BundleContainer!.CachedAssetBundleDictionary.Keys.Order());
    }

    [Fact]
    public void A_missing_bundle_file_reports_nothing_in_the_pass_that_starts_its_loader()
    {
        Ship(Text("a", "a/x").DependsOn("b"), Text("b", "b/y"));
        // The file is removed after Ship, so the bundle is still listed but cannot be opened. This
        // differs from a name that is not listed at all.
        File.Delete(Path.Combine(Shipped, "a"));
        Boot();
        Module.LoadAssetBundleAsync("a", Heard);
        // The failure is known only once the loader runs, so nothing may be heard before the first
        // Update.
        Assert.Empty(_heard);
        Module.Update();
        Assert.Equal(("a", (AssetBundle?)null), Assert.Single(_heard));
        Step(2);
        Assert.Empty(Cache.BundleContainer!.CachedAssetBundleDictionary); // its dependency was never asked for
    }

    [Theory]
    [InlineData("")]
    [InlineData("notlisted")]
    public void A_bundle_without_a_name_or_an_entry_in_the_version_file_reports_nothing_at_once(string name)
    {
        Ship(Text("a", "a/x"));
        Boot();
        Module.LoadAssetBundleAsync(name, Heard);
        Module.Update();
        // A single answer after the Update means the pass adds no second one to it.
        Assert.Equal((name, (AssetBundle?)null), Assert.Single(_heard));
    }

    [Fact]
    public void A_late_request_to_a_loader_that_found_nothing_is_answered_at_once_and_a_reused_loader_carries_no_old_callback()
    {
        Ship(Text("a", "a/x"), Text("b", "b/y"));
        File.Delete(Path.Combine(Shipped, "a"));
        Boot();
        Module.LoadAssetBundleAsync("a", Heard);
        Module.Update(); // the loader reports "no bundle" and waits to be recycled
        var late = new List<(string, AssetBundle?)>();
        // This request falls between the loader's report and its recycling. The loader will not
        // report again, so the new callback has to be answered on joining or it would wait for
        // ever.
        Module.LoadAssetBundleAsync("a", (n, bn) => late.Add((n, bn)));
        Assert.Equal(("a", (AssetBundle?)null), Assert.Single(late));
        Module.Update(); // recycled
        Assert.Equal(1, Module.LoaderManager!.PooledCount<AssetBundleLoader>());

        // the pooled loader now serves b: only b's requester hears of b
        var forB = new List<string>();
        Module.LoadAssetBundleAsync("b", (n, _) => forB.Add(n));
        Assert.True(StepUntil(() => forB.Count > 0));
        // If the callbacks were not cleared on recycling, the two requesters of a would now hear
        // of b as well.
        Assert.Single(_heard);
        Assert.Single(late);
        Assert.Equal(new[] { "b" }, forB);
    }

    [Fact]
    public void Loaders_of_a_dependency_cycle_do_not_wait_for_each_other()
    {
        // Each bundle needs the other, so waiting strictly for dependencies would never end. The
        // load must still deliver a real bundle, hence the null check in the callback, and the
        // cycle must be logged as an error.
        Ship(Text("a", "a/x").DependsOn("b"), Text("b", "b/y").DependsOn("a"));
        Boot();
        var done = new List<string>();
        Module.LoadAssetBundleAsync("a", (n, bn) => { if (bn != null) done.Add(n); });
        Assert.True(StepUntil(() => done.Count == 1, 500));
        Assert.Contains(Errors, e => e.Contains("Dependency cycle in the version file"));
    }

    [Fact]
    public void A_preload_reports_each_arrival_as_a_share_and_finishes_in_a_later_pass()
    {
        Ship(Text("a", "a/x"), Text("b", "b/y"), Text("c", "c/z"));
        Boot();
        var progress = new List<float>();
        var finished = 0;
        var progressAtFinish = -1;
        // The list names a twice, but the shares count distinct bundles: 1/3, 2/3 and 3/3. The
        // finish callback stores how many progress calls came before it, which must be all three.
        Module.PreloadAssetBundles(new List<string> { "a", "b", "a", "c" }, p => progress.Add(p), () => { finished++; progressAtFinish = progress.Count; });
        Assert.True(StepUntil(() => finished > 0));
        Assert.Equal(new[] { 0.33f, 0.67f, 1f }, progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal(3, progressAtFinish);
        Assert.Equal(1, finished);
        Assert.Equal(3, Cache.BundleContainer!.CachedAssetBundleDictionary.Count);
    }

    [Fact]
    public void A_preload_of_cached_bundles_finishes_in_the_second_pass_and_an_empty_one_in_the_next()
    {
        Ship(Text("a", "a/x"));
        Boot();
        // This puts a into the cache, so the first preload below has nothing left to load.
        Res.LoadResource<TextAsset>("a/x");
        var finished = new List<string>();
        Module.PreloadAssetBundles(new List<string> { "a" }, _ => { }, () => finished.Add("cached"));
        Module.PreloadAssetBundles(new List<string>(), p => finished.Add("progress " + p), () => finished.Add("empty"));
        Module.Update();
        // Even with nothing to load, neither finish callback runs in the first pass; callers can
        // rely on it coming after the preload call has returned.
        Assert.Empty(finished);
        Module.Update();
        // The empty preload reports no progress, since a "progress" entry would show up in this
        // list.
        Assert.Equal(new[] { "cached", "empty" }, finished.Order());
    }

    [Fact]
    public void An_asynchronous_load_through_the_cache_arrives_in_a_later_frame_and_is_lent_like_any_other()
    {
        Ship(Text("texture/itemicon", "Texture/ItemIcon/Coin"), Text("table", "Table/Task"));
        Boot();
        TextAsset? got = null;
        var calls = 0;
        Res.LoadResourcesAsync<TextAsset>("Texture/ItemIcon/Coin", t => { got = t; calls++; });
        Assert.Equal(0, calls);
        var nothing = 0;
        Res.LoadResourcesAsync<TextAsset>("Nowhere/x", t => { if (t == null) nothing++; });
        // A path that belongs to no bundle is answered with null before the call returns, without
        // waiting for a frame.
        Assert.Equal(1, nothing);
        Assert.True(StepUntil(() => calls > 0));
        Assert.Equal("text of Texture/ItemIcon/Coin", got!.text);
        // An object that arrives asynchronously counts as lent, just like one loaded
        // synchronously, so the receiver has to recycle it to bring the count back to 0.
        Assert.Equal(1, Cache.LentCount);
        Assert.True(Res.Recycle(got));
        Assert.Equal(0, Cache.LentCount);
    }

    [Fact]
    public void A_group_preload_by_asset_paths_brings_each_bundle_once_and_later_loads_find_them_cached()
    {
        Ship(Text("maps/room1", "Maps/Room1/Sofa", "Maps/Room1/Lamp"), Text("maps/room2", "Maps/Room2/Bed"), Text("table", "Table/Task"));
        Boot();
        // The table bundle is cached beforehand so that the preload can leave it out. It is also
        // the third bundle in the count further down.
        Res.LoadResource<TextAsset>("Table/Task");
        var finished = 0;
        Module.PreloadAssetBelongAssetBundleGroup(new List<string> { "Maps/Room1/Sofa", "Maps/Room1/Lamp", "Maps/Room2/Bed", "Table/Task", "Nowhere/x" },
            () => finished++);
        // Table/Task already has its record (under its full path), and Nowhere/x has no bundle: both are left out
        var preloader = Assert.IsType<AssetBundleGroupPreloader>(Assert.Single(Module.LoaderManager!.ActiveLoaders));
        Assert.Equal(new[] { "maps/room1", "maps/room2" }, preloader.PreloadAssetBundleList);
        Assert.True(StepUntil(() => finished > 0));
        Assert.Equal(3, Cache.BundleContainer!.CachedAssetBundleDictionary.Count);
        var calls = 0;
        Res.LoadResourcesAsync<TextAsset>("Maps/Room2/Bed", t => { if (t != null) calls++; });
        Assert.Equal(1, calls); // the bundle is cached: the answer comes before the call returns
    }

    [Fact]
    public void One_asset_loads_asynchronously_into_its_bundle_record_under_its_full_path()
    {
        Ship(Text("maps/room1", "Maps/Room1/Sofa"));
        Boot();
        var got = new List<(string, object?)>();
        Module.GetAssetAsync<TextAsset>("Maps/Room1/Sofa", (p, o) => got.Add((p, o)));
        Assert.True(StepUntil(() => got.Count > 0));
        var (path, obj) = Assert.Single(got);
        Assert.Equal("Maps/Room1/Sofa", path);
        Assert.Equal("text of Maps/Room1/Sofa", Assert.IsType<TextAsset>(obj).text);
        Assert.NotNull(AssetAdapter.GetCachedAssetObject("Maps/Room1/Sofa"));
        // The second request finds the object in the bundle's record: the count rises to 2 without
        // another step, and it is the same instance.
        Module.GetAssetAsync<TextAsset>("Maps/Room1/Sofa", (p, o) => got.Add((p, o)));
        Assert.Equal(2, got.Count);
        Assert.Same(obj, got[1].Item2);
    }

    [Fact]
    public void The_twenty_first_finished_loader_of_a_class_is_dropped()
    {
        // One loader more than the pool is meant to keep, each for a different bundle so that none
        // of them is shared.
        var packs = Enumerable.Range(0, 21).Select(i => Text("b" + i, $"b{i}/x")).ToArray();
        Ship(packs);
        foreach (var p in packs) File.Delete(Path.Combine(Shipped, p.Name)); // missing files finish in one pass
        Boot();
        foreach (var p in packs) Module.LoadAssetBundleAsync(p.Name, Heard);
        Assert.Equal(21, Module.LoaderManager!.ActiveLoaders.Count);
        // Two passes are needed: in the first the loaders report that they found nothing, in the
        // second they are recycled.
        Module.Update();
        Module.Update();
        Assert.Equal(21, _heard.Count);
        Assert.Empty(Module.LoaderManager.ActiveLoaders);
        Assert.Equal(AssetLoaderManager.ASSET_LOADER_POOL_COUNT, Module.LoaderManager.PooledCount<AssetBundleLoader>());
    }
}
