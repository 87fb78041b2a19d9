/*
 * Runs the background bundle download against a locally served version and checks which files
 * reach the download folder and which batch events fire. Each test calls Prepare first, which
 * publishes the version, deletes chosen local bundles and saves the chapter, then starts the load
 * and steps frames until the run ends. The constructor's listeners append to one list, so the
 * assertions see the order of the events as well as their number.
 */
using EventUtil;
using Framework.Asset;

namespace Game.Tests;

/// <summary>The background download of the preload bundles the player's chapter has reached.</summary>
public class QuietDownloadTests : BundleStartupTest
{
    private readonly List<string> _events = new();

    public QuietDownloadTests()
    {
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadStart, () => _events.Add("start"));
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadSucess, () => _events.Add("done"));
    }

    private static QuietDownLoadManager Quiet => QuietDownLoadManager.Instance;

    /// <summary>Ships and serves one version whose preload lists name the map bundle from chapter 2 and the table bundle from chapter 5.</summary>
    private void Prepare(int chapter, params string[] missing)
    {
        var config = PackConfig();
        config.preloadBundleConditions = new List<PreloadConditionItem>
        {
            new(2, new List<string> { "maps" }),
            new(5, new List<string> { "table" }),
        };
        Ship("1.0.0", Content(1), config);
        Serve("1.0.0", Content(1), config);
        InitManager();
        // Naming no bundle leaves the downloads complete, which is how a test gets a run with
        // nothing to fetch.
        foreach (var name in missing) File.Delete(Path.Combine(Downloads, name));
        Save(chapter);
        Manager.assetUrl = CheckVersion().assetUrl;
        Quiet.isAllowed = true;
    }

    [Fact]
    public void Only_the_missing_bundles_of_reached_chapters_are_fetched_checked_and_stored_then_the_run_is_forgotten()
    {
        Prepare(chapter: 3, "maps", "table");

        Quiet.StartQuietLoad();
        Assert.True(Quiet.IsRunning);
        // Both files are gone, but chapter 3 meets only the condition of 2 and not that of 5, so
        // the total is 1.
        Assert.Equal(1, Quiet.GetProgressInfo()!.totalCount);
        Assert.True(StepUntil(() => !Quiet.IsRunning));

        Assert.Equal(new[] { "start", "done" }, _events);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, "maps")), File.ReadAllBytes(Path.Combine(Downloads, "maps")));
        Assert.False(File.Exists(Path.Combine(Downloads, "table")));
        Assert.Null(Quiet.GetProgressInfo());
        Assert.Null(Quiet.assetBundleBatchLoadHelperItem);
    }

    [Fact]
    public void With_everything_present_a_run_starts_and_ends_at_once_and_a_disallowed_manager_starts_none()
    {
        Prepare(chapter: 6);
        Quiet.isAllowed = false;
        Quiet.StartQuietLoad();
        Assert.Empty(_events);

        Quiet.isAllowed = true;
        Quiet.StartQuietLoad();

        // No frame is stepped after StartQuietLoad, so both events must fire inside that call.
        Assert.Equal(new[] { "start", "done" }, _events);
        Assert.False(Quiet.IsRunning);
    }

    [Fact]
    public void A_damaged_bundle_is_never_stored_and_is_retried_a_pause_keeps_the_run_and_a_resume_fetches_what_is_missing()
    {
        AssetBundleBatchLoadHelperItem.RetrySeconds = 0.2f;
        Prepare(chapter: 3, "maps");
        var good = File.ReadAllBytes(Path.Combine(Served, "maps"));
        var damaged = (byte[])good.Clone();
        // The XOR with a non-zero value changes one byte and keeps the length, so a size
        // comparison alone would not notice the damage.
        damaged[damaged.Length / 2] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(Served, "maps"), damaged);

        Quiet.StartQuietLoad();
        // Two warnings prove at least one retry after the first failure.
        Assert.True(StepUntil(() => Lines(Engine.Runtime.LogType.Warning).Count(l => l.Contains("can not load:maps")) >= 2));
        Assert.False(File.Exists(Path.Combine(Downloads, "maps")));
        Assert.Contains(Errors, e => e.Contains("maps does not match its hash"));

        Quiet.Pause();
        Host.Frame(30);
        Assert.True(Quiet.IsRunning);
        Assert.NotNull(Quiet.GetProgressInfo());
        Assert.Equal(AssetBundleBatchLoadHelperItem.LoadingStatus.Pause, Quiet.assetBundleBatchLoadHelperItem!.loadingStatus);

        // The good file must be back before Resume, or the next attempt would fail the hash check
        // again.
        File.WriteAllBytes(Path.Combine(Served, "maps"), good);
        Quiet.Resume();
        Assert.True(StepUntil(() => !Quiet.IsRunning));
        // The second "start" comes from the resume, and "done" fires only once the bundle is
        // stored.
        Assert.Equal(new[] { "start", "start", "done" }, _events);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Downloads, "maps")));
    }
}
