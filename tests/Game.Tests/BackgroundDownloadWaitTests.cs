/*
 * Runs the quiet download against a served version and checks how it behaves when a bundle cannot
 * be fetched at once. Prepare sets up a version whose map bundle is missing locally; each test
 * then breaks one condition, the server's file or the free space, and steps frames while watching
 * logs, tips and Quiet.IsRunning.
 */
using Framework.Asset;

namespace Game.Tests;

/// <summary>The waits of the background download: after a failed bundle, and while the disk lacks the space for one.</summary>
public class BackgroundDownloadWaitTests : BundleStartupTest
{
    private static QuietDownLoadManager Quiet => QuietDownLoadManager.Instance;

    /// <summary>
    /// Missing bundles are deleted after InitManager, so the manager starts from a complete
    /// install. The chapter must be 2 or more for maps to be wanted.
    /// </summary>
    private void Prepare(int chapter, Dictionary<string, string>? content = null, params string[] missing)
    {
        var config = PackConfig();
        config.preloadBundleConditions = new List<PreloadConditionItem> { new(2, new List<string> { "maps" }) };
        Ship("1.0.0", content ?? Content(1), config);
        Serve("1.0.0", content ?? Content(1), config);
        InitManager();
        foreach (var name in missing) File.Delete(Path.Combine(Downloads, name));
        Save(chapter);
        Manager.assetUrl = CheckVersion().assetUrl;
        Quiet.isAllowed = true;
    }

    [Fact]
    public void A_bundle_the_server_lacks_is_asked_for_again_only_after_both_waits()
    {
        Prepare(3, null, "maps");
        File.Delete(Path.Combine(Served, "maps"));
        int Failures() => Errors.Count(l => l.Contains("AssetBundleGroupLoadHelperItem,file path:", StringComparison.Ordinal));

        Quiet.StartQuietLoad();
        Assert.True(StepUntil(() => Failures() == 1));
        // Counted from the first failure, the warning must come between 2.8 and 3.2 seconds, and
        // at 5.8 seconds there is still no second request: one wait precedes the warning, another
        // the retry.
        Host.Seconds(2.8f);
        Assert.DoesNotContain(Lines(Engine.Runtime.LogType.Warning), l => l.Contains("can not load:maps", StringComparison.Ordinal));
        Host.Seconds(0.4f);
        Assert.Single(Lines(Engine.Runtime.LogType.Warning), l => l.Contains("can not load:maps", StringComparison.Ordinal));
        Host.Seconds(2.6f);
        Assert.Equal(1, Failures());
        Assert.True(StepUntil(() => Failures() == 2));
        Assert.True(Quiet.IsRunning);
            }

    [Fact]
    public void Too_little_free_space_shows_one_tip_for_the_bundle_however_long_it_waits()
    {
        // a map bundle of more than a megabyte: incompressible text
        var random = new System.Random(7);
        // Base64 turns 1,600,000 bytes into 2,133,336 characters; being random, they still pack to
        // over a megabyte.
        var bytes = new byte[1_600_000];
        random.NextBytes(bytes);
        var content = Content(1);
        content["Maps/Room1/Big.json"] = "\"" + Convert.ToBase64String(bytes) + "\"";
        Prepare(3, content, "maps");
        Assert.True(Manager.GetAssetBundleInfo("maps").Size / 1024 >= 1);
        long free = 0;
        // The lambda captures the variable, so assigning free later changes what the manager
        // reads.
        AssetBundleManager.FreeSpaceMb = () => free;

        Quiet.StartQuietLoad();
        Host.Seconds(10);
        Assert.Single(Tips);
        Assert.Equal("Available space is not enough,please retry after release", Tips[0].Content);
        
        // Nothing restarts the download here: the waiting run itself must notice the space and
        // finish, without a second tip.
        free = 10_000;
        Assert.True(StepUntil(() => !Quiet.IsRunning, 60));
        Assert.Single(Tips);
    }

}
