namespace App.Tests;

/// <summary>Without a display the game says so and what to do, and exits with code 3.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void Without_a_display_the_game_exits_3_naming_DISPLAY_and_headless(string? display)
    {
        using var home = new TempHome();
        using var game = ChildProcess.Game(home.Path, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "10");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
        Assert.Equal(3, game.ExitCode);
        Assert.Contains("DISPLAY", game.Errors);
        Assert.Contains("--headless", game.Errors);
    }
}
