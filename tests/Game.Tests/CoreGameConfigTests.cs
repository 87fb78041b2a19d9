/*
 * Checks how GameConfig is built from JSON text and how stored preferences take precedence over
 * it. Text that cannot be parsed still gives a usable object with defaults, plus one logged error.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

public class CoreGameConfigTests : CoreTest
{
    [Fact]
    public void The_built_in_configuration_is_loaded_once_and_kept()
    {
        var c = GameConfig.Instance;
        Assert.Same(c, GameConfig.Instance);
        Assert.Equal("10.0.0", c.abVersion);
        Assert.Equal("Briarloop", c.mapRootName);
        Assert.Equal(GameConfig.ServerType.Ornhollow, c.serverType);
        // The map root name is also the default after a failed parse, so the empty log is what
        // rules out that fallback.
        Assert.Empty(Logs);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    public void A_broken_configuration_gives_the_defaults_with_an_error(string text)
    {
        var c = GameConfig.Parse(text);
        Assert.Equal("Briarloop", c.mapRootName);
        Assert.Equal("", c.Appid);
        Assert.Single(Lines(LogType.Error));
    }

    [Fact]
    public void The_preference_overrides()
    {
        var c = GameConfig.Parse("{\"_serverType\": \"Local_94\", \"Appid\": \"77\"}");
        Assert.Equal("77", c.Appid);
        Assert.Equal(GameConfig.ServerType.Local_94, c.serverType);
        c.serverType = GameConfig.ServerType.Ali;
        // The enum is stored as its number, 4 for Ali, and a configuration parsed afterwards from
        // an empty object takes its server type from there.
        Assert.Equal(4, PlayerPrefs.GetInt("ServerTypeKey"));
        Assert.Equal(GameConfig.ServerType.Ali, GameConfig.Parse("{}").serverType);

        Assert.False(c.DebugEnable);
        c.DebugEnable = true;
        Assert.Equal(1, PlayerPrefs.GetInt("gbcsbdfrrvezr"));
        c.DebugEnable = false;
        Assert.Equal(0, PlayerPrefs.GetInt("gbcsbdfrrvezr"));
    }
}
