/*
 * Runs the style-row check over tables built from strings: one map object of group 101 and one
 * style row per case. A null problem means the row must pass; otherwise exactly one report must
 * end with the given text.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of furniture style rows: each must be a row the style chooser can list and draw.</summary>
public class StyleRowContentCheckTests : GoodsTableTest
{
    private const string Objects = """[{"Id": "Fence", "SkinId": 101, "District": "Room1", "TaskIds": "", "SkinType": "Normal"}]""";

    /// <summary>
    /// Each Id is SkinId times 1000 plus Idx, as in 101 * 1000 + 1 = 101001, and each failing row
    /// breaks a single rule.
    /// </summary>
    [Theory]
    [InlineData("""{"Id": 101000, "SkinId": 101, "Idx": 0, "Channel": 0, "Icon": "Fence_0"}""", null)]
    [InlineData("""{"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 5, "Icon": "Fence_0"}""", "channel 5 is not one the style chooser lists")]
    [InlineData("""{"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 4, "Icon": "Fence_0"}""", "an area-collection style without an area")]
    [InlineData("""{"Id": 202001, "SkinId": 202, "Idx": 1, "Channel": 0, "Icon": "Fence_0"}""", "group 202 is carried by no map object")]
    [InlineData("""{"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 1, "Icon": "Gone"}""", "icon \"Gone\" does not exist")]
    public void A_style_row_no_rule_can_list_or_draw_is_reported(string row, string? problem)
    {
        Tables(("MapObj", Objects), ("MapSkin", "[" + row + "]"));
        // Stands in for the asset lookup: an icon exists only if its path ends in "/Fence_0", so
        // "Gone" fails.
        var found = StyleRowCheck.Run(path => path.EndsWith("/Fence_0", StringComparison.Ordinal));
        if (problem == null) Assert.Empty(found);
        else Assert.EndsWith(problem, Assert.Single(found));
    }
}
