/*
 * Checks CommonUtil.IsOpenedPiggyBank, which returns the open bank's Id or -1 and, when it opens a
 * bank, stores that bank's end time in User.PiggyBankReward. The tests set the level, move a fixed
 * device clock and call it again, since a bank's opening and expiry show up through that call. The
 * first class uses two banks in sequence, the second a table with a single bank, and the third
 * rows whose coin steps cannot be used.
 */
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Which piggy bank is open: banks open, hold and expire on the device clock and follow each other in table order.</summary>
public class PiggyBankTests : GoodsTableTest
{
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Start in Unix seconds, the unit in which end times are stored.
    /// </summary>
    private static readonly int StartStamp = (int)(Start - DateTime.UnixEpoch).TotalSeconds;
    private readonly FixedDeviceClock _clock = new(Start);

    public PiggyBankTests()
    {
        DeviceClock.Current = _clock;
        // The Ids run 7 then 3 on purpose for the checks: bank 7 comes first, so the order is that
        // of the rows, not of the Ids.
        Tables(("PiggyBank", """
            [
              {"Id": 7, "StoreId": 701, "RemainTime": 3600, "TriggerLevel": 8, "RewardCoinList": "600,1200", "MinCollectCoin": 600},
              {"Id": 3, "StoreId": 702, "RemainTime": 7200, "TriggerLevel": 20, "RewardCoinList": "1000,2000", "MinCollectCoin": 1000}
            ]
            """));
    }

    private static int Open() => CommonUtil.IsOpenedPiggyBank();

    private static void Level(int level) => User.Level = level;

    private void Later(int seconds) => _clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Lists each stored bank as Id and end time in seconds after Start, so "7:3600" is bank 7
    /// ending one hour after Start.
    /// </summary>
    private static string Banks() => string.Join(",", User.PiggyBankReward.Select(p => $"{p.Key}:{p.Value - StartStamp}"));

    [Fact]
    public void No_bank_opens_below_the_first_trigger_level()
    {
        Level(7);
        Assert.Equal(-1, Open());
        Assert.Empty(User.PiggyBankReward);
        Level(8);
        Assert.Equal(7, Open());
        Assert.Equal("7:3600", Banks());
    }

    [Fact]
    public void An_open_bank_holds_its_coins_until_its_end_time_which_already_counts_as_expired()
    {
        Level(10);
        User.PiggyBankCoin = 55;
        Assert.Equal(7, Open());
        Assert.Equal(0, User.PiggyBankCoin); // opening starts empty
        User.PiggyBankCoin = 300;
        // One second before the end the bank and its 300 coins remain. The next second makes the
        // clock equal the end time, and the bank is closed and emptied.
        Later(3599);
        Assert.Equal(7, Open());
        Assert.Equal(300, User.PiggyBankCoin);
        Later(1);
        Assert.Equal(-1, Open()); // level 10 is below the next bank's 20
        Assert.Equal(0, User.PiggyBankCoin);
        // The expired bank keeps its entry, which marks it as already used.
        Assert.Equal("7:3600", Banks());
    }

    [Fact]
    public void The_next_bank_opens_once_the_level_reaches_it_and_none_after_the_last()
    {
        Level(10);
        Assert.Equal(7, Open());
        Later(4000);
        Assert.Equal(-1, Open());
        Level(20);
        // Bank 3's time runs from its opening, not from the end of bank 7: 4000 + 7200 = 11200.
        Assert.Equal(3, Open());
        Assert.Equal("7:3600,3:11200", Banks());
        User.PiggyBankCoin = 900;
        // Moves the clock to exactly 11200, the end of the last bank.
        Later(7200);
        Assert.Equal(-1, Open());
        Assert.Equal(0, User.PiggyBankCoin);
        Later(1_000_000);
        Level(500);
        Assert.Equal(-1, Open());
        Assert.Equal("7:3600,3:11200", Banks());
    }

    [Fact]
    public void The_device_clock_decides_not_the_server_clock()
    {
        Level(10);
        // Puts the server 100,000 seconds ahead, far past the bank's 3600. Had the server clock
        // been used, the stored end time would differ.
        SystemClock.SetServerTime(StartStamp + 100_000);
        Assert.Equal(7, Open());
        Assert.Equal("7:3600", Banks());
        // The second call covers expiry, as the first covered opening: by server time the bank
        // would be over.
        Assert.Equal(7, Open());
    }

    [Fact]
    public void A_saved_bank_that_the_table_no_longer_has_opens_nothing()
    {
        Level(50);
        // Bank 42 ended ten seconds ago but has no row, so there is no place in the table to
        // continue from. Level 50 would be enough for either bank, and the 12 coins are left
        // alone.
        User.PiggyBankReward[42] = StartStamp - 10;
        User.PiggyBankCoin = 12;
        Assert.Equal(-1, Open());
        Assert.Equal(12, User.PiggyBankCoin);
    }

    [Fact]
    public void A_level_of_zero_is_repaired_to_one_before_it_is_compared()
    {
        User.Level = 0;
        // The repaired level 1 is still below bank 7's trigger level 8, so nothing opens.
        Assert.Equal(-1, Open());
        Assert.Equal(1, User.Level);
    }

    [Fact]
    public void Opening_a_bank_is_saved_through_the_player_record()
    {
        Level(9);
        var changes = new List<string>();
        // The listener gets the bank's Id, the old value and the new one. The old value is 0
        // because the bank had no entry.
        EventUtil.EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_PiggyBankReward, (k, o, n) => changes.Add($"{k}:{o}->{n - StartStamp}"));
        // Read before the bank opens, so that a higher number afterwards shows the change was
        // recorded for saving.
        var version = Framework.Storage.StorageManager.Instance.LocalVersion;
        Assert.Equal(7, Open());
        Assert.Equal(new[] { "7:0->3600" }, changes);
        Assert.True(Framework.Storage.StorageManager.Instance.LocalVersion > version);
    }
}

/// <summary>A piggy-bank table of one row.</summary>
public class SinglePiggyBankTests : GoodsTableTest
{
    [Fact]
    public void Once_the_only_bank_has_run_out_no_bank_opens_again()
    {
        var clock = new FixedDeviceClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DeviceClock.Current = clock;
        Tables(("PiggyBank", """[{"Id": 1, "RemainTime": 60, "TriggerLevel": 1, "RewardCoinList": "100,200"}]"""));
        Assert.Equal(1, CommonUtil.IsOpenedPiggyBank());
        clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(-1, CommonUtil.IsOpenedPiggyBank());
        // A month later the cycle still does not start over at the first row.
        clock.Advance(TimeSpan.FromDays(30));
        Assert.Equal(-1, CommonUtil.IsOpenedPiggyBank());
        Assert.Single(User.PiggyBankReward);
    }
}

/// <summary>Bank rows whose coin steps are unusable are skipped by the bank cycle.</summary>
public class UnusablePiggyBankRowTests : GoodsTableTest
{
    /// <summary>
    /// The steps must rise strictly, so equal neighbours such as 600,600 are refused just like
    /// falling ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("600,500")]
    [InlineData("600,600")]
    public void A_row_with_empty_or_not_ascending_steps_is_skipped_for_the_next_usable_one(string steps)
    {
        DeviceClock.Current = new FixedDeviceClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Tables(("PiggyBank", $$"""
            [ {"Id": 1, "RemainTime": 60, "TriggerLevel": 1, "RewardCoinList": "{{steps}}"},
              {"Id": 2, "RemainTime": 60, "TriggerLevel": 1, "RewardCoinList": "100,200"} ]
            """));
        Assert.Equal(2, CommonUtil.IsOpenedPiggyBank());
        // The skipped row leaves no entry of its own; only a log line tells of it.
        Assert.Equal(new[] { 2 }, User.PiggyBankReward.Keys.ToArray());
        Assert.Contains(Errors, l => l.Contains("Table/PiggyBank 1: its RewardCoinList is", StringComparison.Ordinal));
    }
}
