using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The ball race's side button: its checks in order (the sheets and row, the end of the display, the end of the race
/// for a player who did not join, the condition), and the end of its display on the server clock, or on the device
/// clock while no server time has arrived.
/// </summary>
public class BallRaceSideButtonTests : BallRaceTest
{
    private static SideButtonBall Button() => TestSideButton.Make<SideButtonBall>("BallBtn");

    // the race runs for three days from DayStart and is shown one day longer
    [Theory]
    [InlineData("running", 3600, false, true)]
    [InlineData("no ball sheet", 3600, false, false)]
    [InlineData("no row", 3600, false, false)]
    [InlineData("condition fails", 3600, false, false)]
    [InlineData("running", 3 * Day + 60, false, false)]
    [InlineData("running", 3 * Day + 60, true, true)]
    [InlineData("running", 4 * Day + 60, true, false)]
    public void The_button_shows_while_the_race_runs_or_for_a_joined_player_to_the_end_of_its_display(string setup, int offset, bool joined, bool shown)
    {
        switch (setup)
        {
            case "no ball sheet": Race(ballSheet: false); break;
            case "no row": Race(id: "902"); break;
            case "condition fails": Race(condition: 3); break;
            default: Race(); break;
        }
        At(3600);
        if (joined) Joined();
        At(offset);
        var button = Button();
        Assert.Equal(shown, button.IsEnable());
        Assert.Equal(shown, button.isVis);
        if (shown) Assert.Equal(DayStart + 4 * Day, button.endShowStamp);
    }

    [Theory]
    [InlineData(true, 4 * Day - 60, true)]
    [InlineData(true, 4 * Day + 60, false)]
    [InlineData(false, 4 * Day + 60, false)]
    public void The_end_of_the_display_is_taken_on_the_server_clock_or_on_the_device_clock_without_one(bool serverTime, int offset, bool stays)
    {
        Race();
        At(3600);
        var button = Button();
        Assert.True(button.IsEnable());
        button.SetVisible(true, true);
        if (serverTime) At(offset);
        else
        {
            SystemClock.SetServerTime(0);
            DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(DayStart + offset));
        }
        button.CheckShowEnd();
        Assert.Equal(stays, button.isVis);
    }
}
