using Engine.Rendering;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// What the festival's map pieces show: the signboard's clip by the festival levels passed, the lanterns' two lights
/// blinking in turn, and the collection card's fallback for a style whose descriptions do not give a text and an
/// animation.
/// </summary>
public class FestivalBuildingLookTests : TableTest
{
    [Theory]
    [InlineData(0, "idle0")]
    [InlineData(15, "idle0")]
    [InlineData(16, "idle1")]
    [InlineData(30, "idle1")]
    [InlineData(31, "idle2")]
    [InlineData(45, "idle2")]
    [InlineData(46, "idle3")]
    public void The_signboard_follows_the_festival_levels_passed(int passed, string clip)
        => Assert.Equal(clip, HalloweenActivity.SignboardClip(passed));

    [Fact]
    public void The_lanterns_two_lights_fade_in_turn_over_each_interval()
    {
        var go = new GameObject("Lantern");
        var lantern = go.AddComponent<Lantern>();
        var (warm, orange) = (go.AddComponent<SpriteRenderer>(), new GameObject("o").AddComponent<SpriteRenderer>());
        warm.color = orange.color = new Color(1, 1, 1, 0);
        lantern.group1.Add(warm);
        lantern.group2.Add(orange);
        lantern.interval = 1;
        lantern.Begin();
        var seen = new List<(float, float)>();
        for (var i = 0; i < 5; i++)
        {
            lantern.Step(0.5f);
            seen.Add((MathF.Round(warm.color.a, 2), MathF.Round(orange.color.a, 2)));
        }
        // the first light up over the first second, then down while the second comes up, then the other way again
        Assert.Equal(new[] { (0.5f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (0.5f, 0.5f) }, seen);
    }

    [Theory]
    [InlineData("Desc_Lamp,Lamp_Show", "Desc_Lamp", "Lamp_Show")]
    [InlineData("Desc_Lamp", "Please Check Map Table", "")]
    [InlineData("", "Please Check Map Table", "")]
    [InlineData("a,b,c", "Please Check Map Table", "")]
    public void A_collection_card_needs_exactly_a_text_and_an_animation(string descriptions, string content, string anim)
    {
        Write("MapSkin", $$"""[{"Id": 104000, "SkinId": 104, "Idx": 0, "Name": "Skin_104000", "Descriptions": "{{descriptions}}"}]""");
        Boot();
        Assert.Equal((content, anim), UICollectionDisplay.Describe(Table.MapSkin.Get(104000)));
    }
}
