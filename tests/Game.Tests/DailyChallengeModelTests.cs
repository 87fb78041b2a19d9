/*
 * Exercises the daily challenge's model over a run with seven days of play, shown from an hour
 * before until a day after. Refresh copies the listed activity and the server time into the model,
 * and the window checks use that copied time, so several tests move the clock after a refresh to
 * tell the two apart. EnterLevel remembers a day, and each FinishLevel then adds to that day's
 * record in Activity.DC_Data, keyed by date text such as 2026-6-4. Without a remembered day, or
 * with the refreshed time outside the show window, nothing is recorded.
 */
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The daily challenge's model: its refresh from the server list, its show and play windows on the server clock of
/// the last refresh, a finished level counted for the day whose cell started it, and the rewards left to collect.
/// </summary>
public class DailyChallengeModelTests : DailyChallengeTest
{
    [Fact]
    public void A_refresh_takes_the_listed_id_the_four_times_and_the_server_clock()
    {
        var model = Model;
        model.Refresh();
        Assert.True(model.Inited);
        Assert.Equal((Id, "2026-6-4", "2026-6-5"), (model.dc_activityId, SystemClock.TimeFormate(model.startTime), SystemClock.TimeFormate(model.curTime)));
        Assert.Equal(SystemClock.SecondToDateTime(Start + 8 * Day), model.showEndTime);
    }

    [Theory]
    [InlineData("x501")]
    [InlineData("")]
    public void An_id_that_is_not_a_number_keeps_the_last_id_and_without_one_the_model_is_not_set(string id)
    {
        var model = Model;
        Listed(id);
        model.Refresh();
        // With no earlier id to fall back on, the unreadable one leaves 0 and the model unset.
        // After 501 has been read once, the same bad text leaves 501 in place and the model set.
        Assert.Equal((0, false), (model.dc_activityId, model.Inited));
        Listed("501");
        model.Refresh();
        Listed(id);
        model.SetData(ServerDataManager.Instance.activityInfo.activities[0]);
        Assert.Equal((Id, true), (model.dc_activityId, model.Inited));
        model.SetData(null);
        Assert.False(model.Inited);
    }

    [Theory]
    // offsets from the start: the show window opens an hour early and closes a day after the play window
    [InlineData(-7200, false, false)]
    [InlineData(-1800, true, false)]
    [InlineData(3 * Day, true, true)]
    [InlineData(7 * Day + 3600, true, false)]
    [InlineData(8 * Day + 1, false, false)]
    public void The_windows_are_read_at_the_server_time_of_the_last_refresh(int offset, bool show, bool play)
    {
        SystemClock.SetServerTime(Start + offset);
        var model = Model;
        model.Refresh();
        // The clock moves to the middle of the play window after the refresh. If the checks read
        // the live clock, each row would come out true for both windows.
        SystemClock.SetServerTime(Start + 3 * Day);
        Assert.Equal((show, play), (model.activeShow(), model.activePlay()));
    }

    [Fact]
    public void Without_the_days_sheet_or_a_configuration_row_the_challenge_is_neither_shown_nor_played()
    {
        var model = Model;
        model.Refresh();
        Assert.True(model.activePlay());
        GMManager.ForgetLoadedSheets();
        // Forgetting drops the configuration along with the days, so it is loaded again to leave
        // the days sheet as the one thing missing.
        GMManager.LoadSheet("ActivityConfig", """[ { "Id": 501, "ActivityType": 5, "Condition": 8 } ]""");
        Assert.False(model.activeShow());
        GMManager.LoadSheet("DailyChallenge", Days);
        // No refresh comes between these steps, so the sheets are looked up at each check and not
        // remembered from the refresh.
        Assert.True(model.activeShow());
        GMTableActivityConfig.dic.Remove(Id);
        Assert.False(model.activeShow());
    }

    [Fact]
    public void A_finished_level_counts_for_the_day_whose_cell_started_it_not_the_day_it_ends_on()
    {
        var model = Model;
        model.Refresh();
        // The clock already stands on day 2 when day 1's cell starts the level, and moves to day 3
        // before it ends; neither of those dates may gain a record.
        model.EnterLevel(DateOf(1), Row(1), 1);
        SystemClock.SetServerTime(Now + Day);
        FinishLevel();
        // The second finish counts without another EnterLevel, so the remembered day outlasts a
        // finished level.
        FinishLevel();
        Assert.Equal((2, 3), (RecordOf("2026-6-4")!.progress, RecordOf("2026-6-4")!.total));
        Assert.Null(RecordOf("2026-6-5"));
        Assert.Null(RecordOf("2026-6-6"));
        Assert.True(model.EnterDailyChallengeLevel);
    }

    [Fact]
    public void A_level_is_not_counted_when_the_last_refresh_lay_outside_the_show_window()
    {
        SystemClock.SetServerTime(Start + 8 * Day + 60);
        var model = Model;
        model.Refresh();
        model.EnterLevel(DateOf(7), Row(7), 7);
        // The clock returns to a time inside the window, so the late time taken by the refresh is
        // what refuses the level.
        SystemClock.SetServerTime(Now);
        FinishLevel();
        Assert.Empty(Activity.DC_Data);
    }

    [Fact]
    public void A_level_not_started_from_a_day_cell_counts_for_no_day()
    {
        Model.Refresh();
        FinishLevel();
        Assert.Empty(Activity.DC_Data);
        Assert.Contains(Warnings(), w => w.Contains("a level was finished with no day remembered"));
    }

    [Fact]
    public void A_counted_level_moves_the_saves_change_counter()
    {
        var model = Model;
        model.Refresh();
        model.EnterLevel(DateOf(2), Row(2), 2);
        FinishLevel();
        // Read after the first finish has made the record, so the check covers a change to an
        // existing record and not just its creation.
        var before = Framework.Storage.StorageManager.Instance.LocalVersion;
        FinishLevel();
        Assert.True(Framework.Storage.StorageManager.Instance.LocalVersion > before);
    }

    /// <summary>
    /// Progress must reach the total and the total must be above zero: 0 of 0 would pass the first
    /// test alone.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, true)]
    [InlineData(4, 3, false, true)]
    [InlineData(2, 3, false, false)]
    [InlineData(3, 3, true, false)]
    // a record that names no levels (a paid day nothing was played for) is not a reward
    [InlineData(0, 0, false, false)]
    public void A_finished_untaken_record_of_any_run_is_a_reward_to_collect(int progress, int total, bool gain, bool due)
    {
        // The date lies outside the current run, so a reward left over from an earlier one still
        // counts. The unfinished 1 of 3 record added next must not turn the answer true.
        Activity.DC_Data["2025-11-3"] = new Acty_DailyChallengeItemInfo { progress = progress, total = total, gain = gain };
        Activity.DC_Data["2026-6-4"] = new Acty_DailyChallengeItemInfo { progress = 1, total = 3 };
        Assert.Equal(due, Model.hasRewartToCollect());
    }

    /// <summary>
    /// The three rewards that begin with 1 stay separate, with 50, 120 and 200, and are neither
    /// summed nor grouped.
    /// </summary>
    [Fact]
    public void The_rewards_are_the_days_rewards_in_sheet_order()
        => Assert.Equal(new[] { "1:50:0", "102:1:0", "301:1:101003", "101:1:0", "1:120:0", "103:1:0", "1:200:0" },
            Model.AllRewards().Select(r => $"{r.V1}:{r.V2}:{r.V3}"));

    private new IEnumerable<string> Warnings() => Lines(LogType.Warning);
}
