/*
 * Checks which bundles a plan picks from two version files, a chapter and a list of names in the
 * download folder. Small helpers build these inputs in memory, so each test states its whole
 * situation in a few lines and compares the resulting names, mostly with their order. Changed
 * compares hashes, Must and Preload apply chapter conditions, and Necessary joins the changed and
 * the must-load bundles. A second class checks that an asset notice runs its close callback
 * exactly once, whether handlers are absent, fail or close it repeatedly.
 */
using Framework.Asset;

namespace Game.Tests;

/// <summary>The bundle plan on its own: version files, chapter and download folder handed in, no host and no disk.</summary>
public class BundlePlanTests
{
    /// <summary>
    /// Puts the bundles into one group in the order given; the order tests rely on that.
    /// </summary>
    private static AssetBundleVersionInfo Version(params (string name, string hash, string[] deps)[] bundles)
    {
        var info = new AssetBundleVersionInfo { Version = "1.0.0" };
        var group = new AssetBundleGroupInfo("base", true);
        foreach (var (name, hash, deps) in bundles)
            group.Add(name, new AssetBundleInfo(ReleaseMode.Common, name, deps, hash, true, 10));
        info.Add("base", group);
        return info;
    }

    /// <summary>
    /// Lets a bundle be written with its dependencies as trailing arguments, which a bare tuple
    /// would need as an array.
    /// </summary>
    private static (string, string, string[]) B(string name, string hash, params string[] deps) => (name, hash, deps);

    /// <summary>
    /// The chapter goes in as a function and the folder as a name test, so the plan can ask for
    /// either when it needs it.
    /// </summary>
    private static BundlePlan Plan(AssetBundleVersionInfo? latest, AssetBundleVersionInfo? startup, int chapter, params string[] inFolder)
        => new(latest, startup, () => chapter, n => inFolder.Contains(n));

    /// <summary>
    /// latest hash, start-up hash (null: not listed), whether the download folder holds it, changed. A bundle the folder
    /// lacks is never changed; the latest hash is lower-cased, the start-up hash is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("h2", "h1", true, true)]
    [InlineData("h1", "h1", true, false)]
    [InlineData("h2", "h1", false, false)]
    [InlineData("h2", null, true, true)]
    [InlineData("h2", null, false, false)]
    [InlineData("ABC", "abc", true, false)]
    [InlineData("abc", "ABC", true, true)]
    public void Changed_bundle_cases(string latestHash, string? startupHash, bool inFolder, bool changed)
    {
        var latest = Version(B("a", latestHash));
        // A null hash gives a start-up file that lists nothing, which is not the same as having no
        // start-up file; that case has its own test.
        var startup = startupHash == null ? Version() : Version(B("a", startupHash));
        var plan = Plan(latest, startup, 0, inFolder ? new[] { "a" } : Array.Empty<string>());
        Assert.Equal(changed ? new[] { "a" } : Array.Empty<string>(), plan.Changed());
    }

    [Fact]
    public void Changed_bundles_follow_the_latest_file_order_and_skip_empty_records()
    {
        var latest = Version(B("c", "3"), B("a", "2"), B("b", "1"));
        // The folder list below includes "e", so its absence from the result comes from the empty
        // record and not from a missing download.
        latest.GetGroup("base")!.AssetBundles["e"] = AssetBundleInfo.Empty;
        var startup = Version(B("a", "1"), B("b", "1"), B("c", "1"));
        // "b" has hash 1 in both files and drops out; "c" and "a" differ and come in the latest
        // file's order, not the start-up file's.
        Assert.Equal(new[] { "c", "a" }, Plan(latest, startup, 0, "a", "b", "c", "e").Changed());
    }

    [Fact]
    public void Without_a_start_up_file_every_bundle_in_the_folder_counts_as_changed()
    {
        var latest = Version(B("a", "1"), B("b", "1"));
        // "b" is left out because the folder lacks it, even with nothing to compare against.
        Assert.Equal(new[] { "a" }, Plan(latest, null, 0, "a").Changed());
    }

    [Fact]
    public void Without_a_latest_file_nothing_is_needed()
    {
        var plan = Plan(null, Version(B("a", "1")), 9, "a");
        Assert.Empty(plan.Changed());
        Assert.Empty(plan.Must());
        Assert.Empty(plan.Preload());
        Assert.Empty(plan.Necessary());
    }

    [Fact]
    public void Necessary_is_the_changed_then_the_missing_must_load_bundles_each_once()
    {
        var latest = Version(B("a", "2"), B("b", "1", "c"), B("c", "1"));
        latest.mustloadBundleConditions = new List<PreloadConditionItem>
        {
            new(0, new List<string> { "B" }),
            new(0, new List<string> { "b", "a" }),
            new(-1, new List<string> { "d" }),
            new(4, new List<string> { "x" }),
        };
        // At chapter 2 both items of chapter 0 apply. "B" is matched as "b", and "b" comes up
        // again in the second item, so Must lists it twice, followed by its dependency "c". "a" is
        // already in the folder and is not missing. "d" and "x" are not in the latest file and do
        // not appear. Necessary starts with "a", whose hash went from 1 to 2, then adds "b" and
        // "c" once each.
        var plan = Plan(latest, Version(B("a", "1")), 2, "a");
        Assert.Equal(new[] { "b", "b", "c" }, plan.Must());
        Assert.Equal(new[] { "a", "b", "c" }, plan.Necessary());
    }

    [Theory]
    [InlineData(0, new[] { "p" })]
    [InlineData(5, new[] { "p", "q" })]
    public void A_preload_item_of_a_negative_chapter_always_applies_and_others_from_their_chapter_on(int chapter, string[] expected)
    {
        var latest = Version(B("p", "1"), B("q", "1"));
        latest.preloadBundleConditions = new List<PreloadConditionItem>
        {
            new(-1, new List<string> { "p" }),
            new(5, new List<string> { "q" }),
        };
        // Chapter 5 meets the item of chapter 5, so the limit is inclusive. The folder is empty
        // here, so both bundles are still to be loaded.
        Assert.Equal(expected, Plan(latest, latest, chapter).Preload());
    }

    [Fact]
    public void The_chapter_is_asked_only_for_chapter_lists()
    {
        var asked = false;
        var latest = Version(B("a", "2"));
        // The chapter function leaves a mark when called, which shows that Changed gets by without
        // it.
        var plan = new BundlePlan(latest, Version(B("a", "1")), () => { asked = true; return 0; }, _ => true);
        Assert.Equal(new[] { "a" }, plan.Changed());
        Assert.False(asked);
    }
}

/// <summary>The asset notices as an event: nobody listening, a failing listener and repeated closing.</summary>
public class AssetNoticeTests : CoreTest
{
    [Fact]
    public void A_notice_nobody_handles_closes_at_once()
    {
        var closed = 0;
        // With no listener Raise returns false and closes the notice itself, so the close callback
        // still runs.
        Assert.False(AssetNotices.Raise(new AssetNotice("", "x", "ok", () => closed++)));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_failing_handler_closes_the_notice_and_every_handler_still_hears_it()
    {
        var closed = 0;
        var heard = new List<string>();
        // The failing handler is added first, so the second hears the notice only if the exception
        // is caught for each handler separately. The second does not close it, so the one close
        // comes from the failure.
        AssetNotices.Raised += _ => throw new InvalidOperationException("broken panel");
        AssetNotices.Raised += n => heard.Add(n.Content);
        AssetNotices.Raise(new AssetNotice("", "x", "ok", () => closed++));
        Assert.Equal(new[] { "x" }, heard);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_notice_closes_once_however_often_it_is_closed()
    {
        var closed = 0;
        var notice = new AssetNotice("", "x", "ok", () => closed++);
        notice.Close();
        // The second call must leave the callback alone; the count below stays at 1.
        notice.Close();
        Assert.True(notice.Closed);
        Assert.Equal(1, closed);
    }
}
