/*
 * Shows the daily puzzle's win panel over an opened puzzle and checks what it displays and where
 * its Go button leads. The constructor fixes the device clock and registers the calendar's
 * templates before any panel opens, because the date text and the calendar's day come from that
 * clock. Win opens the puzzle first and then the panel; simulated time then steps through the
 * delayed stars and the change to the calendar.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The daily puzzle's win panel on its real template: the date, the amounts, the stars a second later, and Go to the calendar over the home.</summary>
public class DailyPuzzleWinPanelTests : DailyPuzzleScreenTest
{
    public DailyPuzzleWinPanelTests()
    {
        // 23:30 on the 24th in a zone nine hours ahead of UTC
        DeviceClock.Current = new FixedDeviceClock(new DateTime(2026, 12, 24, 14, 30, 0, DateTimeKind.Utc),
            TimeZoneInfo.CreateCustomTimeZone("test +9", TimeSpan.FromHours(9), "test", "test"));
        DailyPuzzleCalendarTemplates.RegisterAll();
    }

    /// <summary>
    /// The arguments reach the panel in the order coins, flowers, stars.
    /// </summary>
    private UIDailyPuzzleWin Win(params object?[] args)
    {
        OpenDaily();
        return (UIDailyPuzzleWin)UI.ShowUI(DailyPuzzlePlay.WinPanel, args)!;
    }

    [Theory]
    [InlineData(0, 15)]
    [InlineData(120, 15)]
    public void The_panel_shows_the_local_date_the_amounts_in_a_centred_row_and_the_stars_a_second_later(int coins, int flowers)
    {
        var win = Win(coins, flowers, 2);
        Assert.Equal("DECEMBER 24", win.dateTxt!.text);
        Assert.Equal("+" + flowers, win.flowerTxt!.text);
        // The expected positions are built from the measured text widths, so the test holds for
        // whatever width the font gives.
        var fw = win.flowerTxt.preferredWidth;
        if (coins <= 0)
        {
            Assert.False(win.coinGroup!.gameObject.activeSelf);
            Assert.Equal(-(fw + 41) / 2, win.flowerGroup!.anchoredPosition.X, 3);
        }
        else
        {
            var cw = win.coinTxt!.preferredWidth;
            Assert.Equal("+120", win.coinTxt.text);
            Assert.Equal(-(cw + 41 + fw + 41 + 80) / 2, win.coinGroup!.anchoredPosition.X, 3);
            Assert.Equal(win.coinGroup.anchoredPosition.X + cw + 41 + 80, win.flowerGroup!.anchoredPosition.X, 3);
        }
        // The star row starts at zero scale and is at full size after 1.1 seconds; both checks are
        // needed to prove the delay.
        Assert.Equal(Vector3.Zero, win.starRow!.transform.localScale);
        Host.Seconds(1.1f);
        Assert.Equal(Vector3.One, win.starRow.transform.localScale);
        Assert.Equal(2, win.starRow.imgs.Count(i => i!.gameObject.activeSelf));
    }

    [Fact]
    public void Go_leaves_the_puzzle_for_the_home_with_the_calendar_open()
    {
        var win = Win(0, 10, 3);
        Host.Seconds(1.2f);
        win.goBtn!.onClick.Invoke();
        // The calendar must not exist yet 0.3 seconds after the tap; it is looked for only once
        // the change has had time to finish.
        Host.Seconds(0.3f);
        Assert.Null(UI.GetUI(UIDailyPuzzleCalendar.PanelName));
        Host.Seconds(1.5f);

        var calendar = Assert.IsType<UIDailyPuzzleCalendar>(UI.GetUI(UIDailyPuzzleCalendar.PanelName));
        Assert.True(calendar.gameObject.activeInHierarchy);
        // The panel may be destroyed or merely inactive; either way it no longer shows.
        Assert.False(EngineObject.IsAlive(win) && win.gameObject.activeInHierarchy);
        Assert.False(UI.GetUI(LevelManager.DailyPuzzlePlayPanel) is { } play && play.gameObject.activeInHierarchy);
        Assert.Equal(SceneName.MapScene, Scenes.CurrentSceneName);
        Assert.Equal("24", calendar.dayTxt!.text);
        Until(() => UI.MaskCount == 0);
    }
}
