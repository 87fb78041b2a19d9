using Framework.Asset;

namespace Game.Tests;

/// <summary>Which bundles a patch needs: changed ones, and the must-load and preload ones of reached chapters.</summary>
public class NecessaryBundleTests : BundleStartupTest
{
    private static TestPack P(string name, string text) => new(name, (name + "/x.txt", text));

    /// <summary>
    /// Ships a, b, c, d, e (copied at start-up), then removes b to e from the download folder; the server changes a,
    /// keeps b's content, makes b depend on c and c on e, and names bundles in chapter conditions.
    /// </summary>
    private void Prepare(int chapter)
    {
        TestPacks.Write(Shipped, new[] { P("a", "a1"), P("b", "b1"), P("c", "c1"), P("d", "d1"), P("e", "e1") });
        InitManager();
        foreach (var n in new[] { "b", "c", "d", "e" }) File.Delete(Path.Combine(Downloads, n));

        var served = TestPacks.Write(Served, new[] { P("a", "a2"), P("b", "b1").DependsOn("c"), P("c", "c1").DependsOn("e"), P("d", "d1"), P("e", "e1") }, "1.0.1");
        served.mustloadBundleConditions = new List<PreloadConditionItem>
        {
            new(-1, new List<string> { "d" }),
            new(0, new List<string> { "b" }),
            new(0, new List<string> { "b", "a" }),
            new(3, new List<string> { "d" }),
        };
        served.preloadBundleConditions = new List<PreloadConditionItem>
        {
            new(-1, new List<string> { "d" }),
            new(5, new List<string> { "e", "a" }),
        };
        File.WriteAllText(Path.Combine(Served, "Version.txt"), served.ToJson(true));
        Save(chapter);
        var c = Run(Manager.UpdateVersionFile(Server.ContentUrl, new ProgressInfo()));
        Assert.True(c.IsDone);
        Assert.NotNull(Manager.serverVersionInfo);
    }

    [Fact]
    public void A_changed_bundle_needs_to_be_in_the_folder_and_missing_must_load_bundles_come_with_their_dependencies()
    {
        Prepare(chapter: 0);
        Assert.Equal(new[] { "a" }, Manager.GetChangedBundles());
        // b twice (two items name it), its dependency c and c's dependency e; d only from chapter 3, never at -1; a is there
        Assert.Equal(new[] { "b", "b", "c", "e" }, Manager.GetMustBundles());
        Assert.Equal(new[] { "a", "b", "c", "e" }, Manager.GetNecessaryBundles());
        Assert.Equal(new[] { "a", "b", "c", "e" }, Manager.mNecessaryBundles);
        // a preload item of chapter -1 always applies
        Assert.Equal(new[] { "d" }, Manager.GetPreloadBundles());
    }

    [Fact]
    public void Later_chapters_reach_further_conditions()
    {
        Prepare(chapter: 5);
        Assert.Equal(new[] { "b", "b", "d", "c", "e" }, Manager.GetMustBundles());
        Assert.Equal(new[] { "d", "e" }, Manager.GetPreloadBundles());
    }

    [Fact]
    public void Without_condition_lists_no_chapter_gated_bundle_is_needed()
    {
        TestPacks.Write(Shipped, new[] { P("a", "a1") });
        var file = Path.Combine(Shipped, "Version.txt");
        var info = AssetBundleVersionInfo.Parse(File.ReadAllText(file))!;
        info.mustloadBundleConditions = null;
        info.preloadBundleConditions = null;
        File.WriteAllText(file, info.ToJson(true));
        InitManager();
        Save();
        Assert.Empty(Manager.GetMustBundles());
        Assert.Empty(Manager.GetPreloadBundles());
        Assert.Empty(Manager.GetNecessaryBundles());
    }
}
