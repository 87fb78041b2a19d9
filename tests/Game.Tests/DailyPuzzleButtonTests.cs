/*
 * Checks the daily-puzzle button through UIMainGameView.IsShown, which weighs the player's level
 * against the unlock table and a stored switch, and then through a tap. The constructor writes the
 * unlock level and registers a panel for the calendar, so the tap has something to open.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The daily puzzle's button on the home: shown above its unlock level while the daily puzzle is open, it opens the calendar.</summary>
public class DailyPuzzleButtonTests : TopBarTest
{
    public DailyPuzzleButtonTests()
    {
        Write("UnlockConfig", """{ "MainUI_DailyPuzzle": 4 }""");
        Panel(UIModuleEnum.UIDailyPuzzleCalendar);
    }

    /// <summary>
    /// The level must exceed 4. With no stored switch, or 0, the puzzle is open; 1 closes it even
    /// at level 9.
    /// </summary>
    [Theory]
    [InlineData(4, null, false)]
    [InlineData(5, null, true)]
    [InlineData(5, 0, true)]
    [InlineData(9, 1, false)]
    public void The_button_shows_above_its_unlock_level_while_the_daily_puzzle_is_open(int level, int? switched, bool shown)
    {
        if (switched != null) PlayerPrefs.SetInt(DailyPuzzleRecords.DailyOpenKey, switched.Value);
        var button = new GameObject("DailyPuzzleBtn").AddComponent<SideButtonDailyPuzzle>();
        Assert.Equal(shown, UIMainGameView.IsShown(button, level));
    }

    [Fact]
    public void A_tap_opens_the_calendar()
    {
        var button = new GameObject("DailyPuzzleBtn").AddComponent<SideButtonDailyPuzzle>();
        button.OnPointerClick(button.gameObject);
        Host.Frame();
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIDailyPuzzleCalendar));
    }
}
