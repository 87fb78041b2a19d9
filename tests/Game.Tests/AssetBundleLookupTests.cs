using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The asset-to-bundle lookup is a substring test: a bundle name K matches any asset path that has '/' right after its
/// first length(K) characters and contains K somewhere. These cases pin the rule, including where it picks a wrong bundle.
/// </summary>
public class AssetBundleLookupTests : GameTest
{
    private static AssetBundleVersionInfo With(params string[] keysInOrder)
    {
        // Each key "group:name" goes to that group; groups keep the order in which they first appear.
        var v = new AssetBundleVersionInfo { Version = "1.0.0" };
        foreach (var k in keysInOrder)
        {
            var parts = k.Split(':');
            var (group, name) = parts.Length == 2 ? (parts[0], parts[1]) : ("g", parts[0]);
            if (!v.ContainGroup(group)) v.Add(group, new AssetBundleGroupInfo(group, true));
            v.GetGroup(group)!.Add(name, new AssetBundleInfo(ReleaseMode.Common, name, Array.Empty<string>(), "h-" + name, false, 1));
        }
        return v;
    }

    [Theory]
    // The rule itself.
    [InlineData("ui/common,ui/common/big", "ui/common/big/x", "ui/common")] // the first matching key wins
    [InlineData("ui/common/big,ui/common", "ui/common/big/x", "ui/common/big")]
    [InlineData("ui/common", "ui/common", "ui/common")] // equal to a key
    [InlineData("ui/common", "ui/commonx/a", "")] // the character after the key's length is not '/'
    [InlineData("ui/common", "ui/common/", "")] // the key and '/' with nothing after it
    [InlineData("ui/common", "ui/comm", "")]
    [InlineData("ui/common", "UI/Common/x", "")] // exact comparison: callers lower-case first
    [InlineData("table", "table/task", "table")]
    [InlineData("table", "table", "table")]
    [InlineData("texture/itemicon", "texture/itemicon/coin", "texture/itemicon")]
    [InlineData("texture/itemicon", "texture/itemicons/coin", "")]
    // Pitfalls: short names match paths of other folders whose first part has the same length.
    [InlineData("ui", "fx/ui/glow", "ui")] // "fx" is two letters, and the path holds "ui" later on
    [InlineData("ui", "ab/build/x", "ui")] // "ui" inside "build" is enough
    [InlineData("map", "abc/maple/x", "map")] // "map" inside "maple"
    [InlineData("table", "texts/tablet/x", "table")] // "texts" has five letters, "tablet" holds "table"
    [InlineData("ui,fx", "fx/ui/glow", "ui")] // with "ui" first it takes the asset of "fx"
    [InlineData("fx,ui", "fx/ui/glow", "fx")] // file order decides
    [InlineData("a:ui,b:fx", "fx/ui/glow", "ui")] // groups are walked first, in their order
    [InlineData("b:fx,a:ui", "fx/ui/glow", "fx")]
    [InlineData("ui", "ui/x", "ui")]
    [InlineData("ui", "u/ui", "")] // no '/' at position 2
    public void Guess_by_asset_name(string keys, string asset, string expected)
    {
        var v = With(keys.Split(','));
        var found = v.GuessBundleByAssetName(asset);
        Assert.Equal(expected, found.AssetBundleName ?? "");
        Assert.Equal(expected.Length == 0, found.isEmpty());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_asset_name_finds_nothing(string? asset)
        => Assert.True(With("ui").GuessBundleByAssetName(asset).isEmpty());

    [Fact]
    public void The_record_found_is_a_copy()
    {
        var v = With("ui");
        var found = v.GuessBundleByAssetName("ui/x");
        found.HashString = "changed";
        Assert.Equal("h-ui", v.GuessBundleByAssetName("ui/x").HashString);
    }

    [Fact]
    public void A_group_that_is_absent_is_skipped()
    {
        var v = With("b:ui");
        var copy = new AssetBundleVersionInfo();
        copy.Add("a", null);
        copy.Add("b", v.GetGroup("b"));
        Assert.Equal("ui", copy.GuessBundleByAssetName("ui/x").AssetBundleName);
    }
}
