/*
 * Feeds small JSON texts to TemplateDescriptor.Create and checks what GetEnum makes of the key
 * "v", with the fallback passed as its second argument.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Enumeration settings of a panel template: by name in any case, by number, as flags, or the fallback.</summary>
public class TemplateEnumSettingTests
{
    [Flags]
    public enum Parts { None = 0, Coins = 1, Stars = 2, Flowers = 4 }

    /// <summary>
    /// Members count from 0, so the number 2 reads as Top; the fallback Common is 1 and cannot be
    /// mistaken for a zero default.
    /// </summary>
    public enum Layer { Bottom, Common, Top }

    [Theory]
    [InlineData("""{"v":"top"}""", Layer.Top)]
    [InlineData("""{"v":"Common"}""", Layer.Common)]
    [InlineData("""{"v":2}""", Layer.Top)]
    [InlineData("""{}""", Layer.Common)]
    [InlineData("""{"v":"sideways"}""", Layer.Common)]
    [InlineData("""{"v":true}""", Layer.Common)]
    public void A_layer_setting_reads_as_written_or_falls_back(string json, Layer expected)
        => Assert.Equal(expected, TemplateDescriptor.Create("b", "p", json).GetEnum("v", Layer.Common));

    /// <summary>
    /// The number 5 is 1 + 4, hence Coins and Flowers. One unknown name spoils the whole list:
    /// Stars is lost along with Gems.
    /// </summary>
    [Theory]
    [InlineData("""{"v":"Coins, Stars"}""", Parts.Coins | Parts.Stars)]
    [InlineData("""{"v":["stars","Flowers"]}""", Parts.Stars | Parts.Flowers)]
    [InlineData("""{"v":5}""", Parts.Coins | Parts.Flowers)]
    [InlineData("""{"v":["Stars","Gems"]}""", Parts.None)]
    public void A_flags_setting_joins_its_names(string json, Parts expected)
        => Assert.Equal(expected, TemplateDescriptor.Create("b", "p", json).GetEnum("v", Parts.None));
}
