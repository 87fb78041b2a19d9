/*
 * Shows the daily-puzzle calendar under a settable device clock and checks its day view, month
 * grid and crown track. Day results go in through LevelManager, the crown total sits in User, and
 * the count last shown is kept under DailyOldCrownsKey in EncryptedPrefs. When the total is above
 * a kept count, the track animates the difference over the following frames while UI.MaskCount is
 * above zero. Tests therefore seed all of this before Open and choose how long Open runs, to look
 * either during the animation or after it.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The daily-puzzle calendar on its real template: today's view and the month grid in the device's local dates, the
/// crown track's layout and the animation of crowns earned since the last show.
/// </summary>
public class DailyPuzzleCalendarPanelTests : RewardTest
{
    // 2026-12-24 10:00 UTC, a Thursday
    private static readonly DateTime Morning = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates the class anew for each test, so a zone or time changed on this clock stays
    /// within that test.
    /// </summary>
    private readonly FixedDeviceClock _clock = new(Morning);

    /// <summary>
    /// Sets milestones at 3, 5 and 13 crowns; each DeltaNumber is the step from the one before: 3,
    /// then 2, then 8.
    /// </summary>
    public DailyPuzzleCalendarPanelTests()
    {
        // the fence (101) and the gnome (104) are on the map from the start; the bench's group (103) has no map object
        Write("DailyAward", """
            [ { "Id": 1, "Number": 3, "DeltaNumber": 3, "Award": "301:1:101003" },
              { "Id": 2, "Number": 5, "DeltaNumber": 2, "Award": "301:1:103003" },
              { "Id": 3, "Number": 13, "DeltaNumber": 8, "Award": "301:1:104001" } ]
            """);
        Table.Clear();
        DeviceClock.Current = _clock;
        DailyPuzzleCalendarTemplates.RegisterAll();
        Host.Frame();
    }

    /// <summary>
    /// The default second is enough for a show without animation; shorter times stop while the bar
    /// is still filling.
    /// </summary>
    private UIDailyPuzzleCalendar Open(float seconds = 1)
    {
        var panel = (UIDailyPuzzleCalendar)UI.ShowUI(UIDailyPuzzleCalendar.PanelName)!;
        Host.Seconds(seconds);
        return panel;
    }

    /// <summary>
    /// Reads the cells in sibling order, which is date order. A day's index is the number of
    /// leading days plus the day minus one.
    /// </summary>
    private static UIDayOfMonth[] Cells(UIDailyPuzzleCalendar p)
        => Enumerable.Range(0, p.grid!.childCount).Select(i => p.grid.GetChild(i).GetComponent<UIDayOfMonth>()!).ToArray();

    private static bool On(Component? c) => c != null && c.gameObject.activeSelf;
    private static bool On(GameObject? g) => g != null && g.activeSelf;

    [Fact]
    public void Today_shows_its_date_and_play_and_the_grid_its_month_with_stars_up_to_today()
    {
        // One record inside the shown month and one in the leading days, to tell apart which of
        // them shows its stars.
        LevelManager.SaveDailyPuzzleProgress(2026, 12, 2, 2);
        LevelManager.SaveDailyPuzzleProgress(2026, 11, 30, 3);
        var p = Open();

        Assert.Equal("THU   Dec 2026", p.weekTxt!.text);
        Assert.Equal("24", p.dayTxt!.text);
        Assert.True(On(p.playBtn));
        Assert.False(On(p.todayStars));
        Assert.Equal("Dec 2026", p.monthTxt!.text);
        var cells = Cells(p);
        // Six full weeks of seven.
        Assert.Equal(42, cells.Length);
        // December 2026 starts on a Tuesday: two days of November lead, the second with its three stars hidden
        Assert.Equal(new[] { "29", "30", "1", "2" }, cells.Take(4).Select(c => c.dayTxt!.text));
        Assert.False(On(cells[1].stars));
        Assert.Equal(UIDayOfMonth.OtherMonthColour, cells[1].dayTxt!.color);
        Assert.True(On(cells[3].stars));
        Assert.Equal(2, cells[3].stars!.imgs.Count(On));
        // Two leading days plus 23 is the 24th; index 2 + 24 further down is tomorrow, which shows
        // no stars.
        var today = cells[2 + 23];
        Assert.True(On(today.highLight));
        Assert.Equal(Engine.Rendering.Color.white, today.dayTxt!.color);
        Assert.Single(cells, c => On(c.highLight));
        Assert.False(On(cells[2 + 24].stars));
    }

    [Fact]
    public void Paging_rebuilds_the_grid_and_play_still_judges_today()
    {
        var p = Open();
        p.SetChangeState();
        Assert.True(p.pageState && On(p.monthView) && !On(p.curDayView));
        p.OnNextMonthClick();
        Host.Frame();
        Assert.Equal("Jan 2027", p.monthTxt!.text);
        // 1 January 2027 is a Friday, so with weeks starting on Sunday the grid leads with five
        // December days, from the 27th.
        Assert.Equal("27", Cells(p)[0].dayTxt!.text);
        p.OnLastMonthClick();
        p.OnLastMonthClick();
        Assert.Equal("Nov 2026", p.monthTxt.text);
        // November has a 24th too, so the highlight has to compare the month as well as the day.
        Assert.DoesNotContain(Cells(p), c => On(c.highLight));

        // Solves the same day number in the month on view, so play would stop here if it judged by
        // the shown month.
        LevelManager.SaveDailyPuzzleProgress(2026, 11, 24, 3);
        p.OnPlayClick();
        // November's 24th is not today: today's puzzle still waits, so play goes on and the calendar hides
        Assert.False(On(p));
        // Gives the hiding time to finish; a mask still held after that would keep blocking input.
        Host.Seconds(1.5f);
        Assert.Equal(0, UI.MaskCount);
    }

    [Fact]
    public void With_todays_puzzle_solved_its_stars_stand_in_for_play_and_play_does_nothing()
    {
        LevelManager.SaveDailyPuzzleProgress(2026, 12, 24, 2);
        // the two crowns it paid fill the track first
        var p = Open(2);
        Assert.False(On(p.playBtn));
        Assert.True(On(p.todayStars));
        Assert.Equal(2, p.todayStars!.imgs.Count(On));
        p.OnPlayClick();
        Assert.True(On(p));
        Assert.Equal(0, UI.MaskCount);
    }

    [Theory]
    // 23:59:59 local, then two seconds later: the local date and so today's record change at local midnight
    [InlineData(9, "2026-12-24T14:59:59Z")]
    [InlineData(-5, "2026-12-25T04:59:59Z")]
    public void The_day_changes_at_local_midnight_whatever_the_zone(int hours, string utc)
    {
        // Both cases read 23:59:59 on the 24th locally: 14:59:59 UTC plus nine hours, and 04:59:59
        // UTC on the 25th minus five.
        _clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test " + hours, TimeSpan.FromHours(hours), "test", "test");
        // AdjustToUniversal keeps the time in UTC; without it Parse would convert to the zone of
        // the machine running the test.
        _clock.UtcNow = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        LevelManager.SaveDailyPuzzleProgress(2026, 12, 24, 3);
        var p = Open();
        Assert.Equal("24", p.dayTxt!.text);
        Assert.True(LevelManager.DailyTodayComplete());
        Assert.False(On(p.playBtn));
        UI.HideUI(p, true);
        Host.Frame();

        // Now 00:00:01 on the 25th locally, while the UTC date has not changed in either case. The
        // panel was hidden first so that Open shows it afresh with the new date.
        _clock.Advance(TimeSpan.FromSeconds(2));
        p = Open();
        Assert.Equal("25", p.dayTxt!.text);
        Assert.False(LevelManager.DailyTodayComplete());
        Assert.True(On(p.playBtn));
        Assert.Single(Cells(p), c => On(c.highLight) && c.dayTxt!.text == "25");
    }

    [Fact]
    public void A_damaged_day_record_reads_as_unsolved_with_a_log_and_leaves_the_other_days_alone()
    {
        LevelManager.SaveDailyPuzzleProgress(2026, 12, 24, 3);
        LevelManager.SaveDailyPuzzleProgress(2026, 12, 23, 2);
        var crowns = User.Crowns;
        // Written straight to PlayerPrefs, past the code that saves a day, so the reader meets
        // values it cannot accept for both the completion and the stars.
        PlayerPrefs.SetString("DailyComplete2026:12:24", "bm90IHNlYWxlZA==");
        PlayerPrefs.SetString("Daily_DayStar2026:12:24", "garbage");

        var p = Open();

        Assert.True(On(p.playBtn));
        Assert.Equal(0, LevelManager.DailyPuzzleEveryDayStar(2026, 12, 24));
        Assert.True(LevelManager.DailyPuzzleEveryDayComplete(2026, 12, 23));
        // Index 2 + 22 is the 23rd, whose record was left alone.
        Assert.Equal(2, Cells(p)[2 + 22].stars!.imgs.Count(On));
        // Crowns are held apart from the day records, so an unreadable day takes none back.
        Assert.Equal(crowns, User.Crowns);
        Assert.Contains(Lines(LogType.Error), l => l.Contains("DailyComplete2026:12:24", StringComparison.Ordinal));
    }

    [Fact]
    public void The_track_lays_out_nodes_bar_and_cursor_and_without_a_kept_count_nothing_animates()
    {
        User.Crowns = 4;
        var p = Open();
        var a = p.award!;

        // One crown is 43.333332 wide and the track starts at x = 70. The nodes stand at about
        // 200, 286.7 and 633.3, the cursor for 4 crowns at about 243.3, and the content is about
        // 711.3 wide.
        Assert.Equal(new Vector2(13 * 43.333332f + 148, 275), a.content!.sizeDelta);
        Assert.Equal(new[] { 70 + 3 * 43.333332f, 70 + 5 * 43.333332f, 70 + 13 * 43.333332f }, a.nodes.Select(n => ((RectTransform)n.transform).anchoredPosition.X));
        Assert.All(a.nodes, n => Assert.Equal(-45, ((RectTransform)n.transform).anchoredPosition.Y));
        Assert.Equal(new Vector2(70, -45), a.bar!.anchoredPosition);
        Assert.Equal(4 / 13f, a.fill!.fillAmount, 4);
        Assert.Equal("4", a.cursorTxt!.text);
        Assert.Equal(new Vector2(4 * 43.333332f + 70, -30), a.cursor!.anchoredPosition);
        Assert.Null(a.fillTween);
        Assert.Equal(0, UI.MaskCount);
        // This show does not create the kept count either.
        Assert.False(EncryptedPrefs.HasKey(DailyPuzzleRecords.DailyOldCrownsKey));
        // reached with its furniture: the style icon and the glow; pending without furniture: the hidden-reward icon;
        // pending with furniture: the style icon and the count
        var (fence, bench, gnome) = (a.nodes[0], a.nodes[1], a.nodes[2]);
        Assert.True(On(fence.icon) && On(fence.glow) && On(fence.lightObj) && !On(fence.countTxt) && !On(fence.check) && !On(fence.hiddenIcon));
        Assert.True(On(bench.hiddenIcon) && !On(bench.icon) && !On(bench.glow) && On(bench.countTxt));
        Assert.Equal("5", bench.countTxt!.text);
        Assert.True(On(gnome.icon) && !On(gnome.lightObj) && On(gnome.countTxt));
        Assert.Equal("13", gnome.countTxt!.text);
    }

    [Fact]
    public void Crowns_earned_since_the_last_show_fill_the_bar_open_the_milestones_they_reach_and_are_kept()
    {
        User.Crowns = 6;
        // From 1 to 6 the bar passes the milestones at 3 and 5 but not the one at 13.
        EncryptedPrefs.SetString(DailyPuzzleRecords.DailyOldCrownsKey, "1");
        var p = Open(0.5f);
        var a = p.award!;
        Assert.NotNull(a.fillTween);
        Assert.True(UI.MaskCount > 0);
        // Six crowns already cover this milestone, yet it stays pending until the moving bar gets
        // there.
        Assert.Equal(DailyAwardTrack.Pending, a.nodes[0].awardState!.state);
        var shown = new List<string>();
        // Samples the cursor on each frame, so an overshoot in the middle would be caught as well
        // as a wrong final value.
        for (var i = 0; i < 60; i++)
        {
            Host.Frame();
            shown.Add(a.cursorTxt!.text);
        }
        // the cursor counts up to six and no further
        Assert.Equal("6", shown[^1]);
        Assert.True(shown.Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).Max() <= 6);
        Assert.Equal(new[] { DailyAwardTrack.Reached, DailyAwardTrack.Reached, DailyAwardTrack.Pending }, a.nodes.Select(n => n.awardState!.state));
        Assert.True(On(a.nodes[0].glow) && On(a.nodes[1].glow));
        Assert.Equal(6 / 13f, a.fill!.fillAmount, 4);
        // The kept count has caught up with the total, which is why the next show has nothing to
        // animate.
        Assert.Equal("6", EncryptedPrefs.GetString(DailyPuzzleRecords.DailyOldCrownsKey));
        Assert.Equal(0, UI.MaskCount);

        // shown again: nothing left to animate
        UI.HideUI(p, true);
        Host.Frame();
        p = Open(0.2f);
        Assert.Null(p.award!.fillTween);
        Assert.Equal("6", p.award.cursorTxt!.text);
    }

    [Fact]
    public void Crowns_above_the_top_milestone_fill_the_bar_and_the_cursor_stops_at_the_top()
    {
        User.Crowns = 40;
        // The animation runs from 10 to the top milestone at 13, not to 40.
        EncryptedPrefs.SetString(DailyPuzzleRecords.DailyOldCrownsKey, "10");
        var p = Open(0.5f);
        var a = p.award!;
        var shown = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            Host.Frame();
            shown.Add(int.Parse(a.cursorTxt!.text, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(13, shown[^1]);
        Assert.True(shown.Max() <= 13);
        Assert.Equal(1, a.fill!.fillAmount, 4);
        Assert.Equal(new Vector2(13 * 43.333332f + 70, -30), a.cursor!.anchoredPosition);
        Assert.All(a.nodes, n => Assert.Equal(DailyAwardTrack.Reached, n.awardState!.state));
        // The real total is kept, not the capped 13.
        Assert.Equal("40", EncryptedPrefs.GetString(DailyPuzzleRecords.DailyOldCrownsKey));
    }

    [Fact]
    public void Tapping_a_reached_milestone_grants_it_once_hides_the_calendar_and_opens_the_style_chooser()
    {
        User.Crowns = 4;
        Panel("UISetSkin");
        var p = Open();
        var fence = p.award!.nodes[0];

        fence.OnIconClick();
        Host.Frame();

        Assert.False(On(p));
        // Holds the Id of the claimed DailyAward row, not its crown number.
        Assert.Equal(new[] { 1 }, User.DailyAwardProgress);
        Assert.Contains(101003, User.ExistingSkins);
        var chooser = (RecordingPanel)UI.GetUI("UISetSkin")!;
        Assert.True(On(chooser));
        // The chooser is opened for the fence, 101, the furniture that the granted style 101003
        // belongs to.
        Assert.Equal(new object?[] { 101 }, chooser.lastArgs);

        // a pending milestone's icon takes no claim
        UI.HideUI(chooser, true);
        p = Open();
        // This milestone needs 13 crowns and the player has 4, so the claimed list must stay as it
        // was.
        p.award!.nodes[2].OnIconClick();
        Assert.Equal(new[] { 1 }, User.DailyAwardProgress);
        Assert.True(On(p.award.nodes[0].check));
    }
}
