/*
 * Saves solved days through LevelManager and reads them back, both through its own readers and
 * directly from the preference store. Each save writes a completion mark and a star count under a
 * key built from the date, notes the crown total held before, and then adds the stars to the
 * crowns. The last test covers the separate switch that opens the daily puzzle.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The daily puzzle's per-day records in the encrypted preference store and the crowns a solved day pays.</summary>
public class DailyPuzzleRecordTests : PlayerStateTest
{
    [Fact]
    public void Finishing_a_day_records_it_encrypted_keeps_the_old_crowns_and_adds_the_stars()
    {
        Info.Crowns = 7;
        LevelManager.SaveDailyPuzzleProgress(2024, 12, 31, 3);
        Assert.Equal("true", EncryptedPrefs.GetString("DailyComplete2024:12:31"));
        Assert.Equal("3", EncryptedPrefs.GetString("Daily_DayStar2024:12:31"));
        // The old total is taken before the stars are added: 7 is stored, then 7 + 3 = 10 becomes
        // the new balance.
        Assert.Equal("7", EncryptedPrefs.GetString("Daily_OldCrowns"));
        // the store holds them enciphered
        Assert.NotEqual("true", PlayerPrefs.GetString("DailyComplete2024:12:31", ""));
        Assert.NotEqual("3", PlayerPrefs.GetString("Daily_DayStar2024:12:31", ""));
        Assert.Equal(10, Info.Crowns);
        Assert.True(LevelManager.DailyPuzzleEveryDayComplete(2024, 12, 31));
        Assert.Equal(3, LevelManager.DailyPuzzleEveryDayStar(2024, 12, 31));
        Assert.Equal(7, LevelManager.DailyOldCrowns());
    }

    [Fact]
    public void A_day_never_played_reads_as_not_solved_with_no_stars_and_single_digits_get_two()
    {
        Assert.False(LevelManager.DailyPuzzleEveryDayComplete(2024, 5, 5));
        Assert.Equal(0, LevelManager.DailyPuzzleEveryDayStar(2024, 5, 5));
        LevelManager.SaveDailyPuzzleProgress(2024, 5, 5, 0);
        // Month and day are padded to two digits in the key, so 5 May is stored under 05:05. A
        // reader that built the key without the padding would miss the record.
        Assert.True(PlayerPrefs.HasKey("DailyComplete2024:05:05"));
        Assert.True(LevelManager.DailyPuzzleEveryDayComplete(2024, 5, 5));
        Assert.False(LevelManager.DailyPuzzleEveryDayComplete(2024, 5, 6));
    }

    [Fact]
    public void Solving_the_same_day_again_overwrites_its_stars_and_pays_them_again()
    {
        LevelManager.SaveDailyPuzzleProgress(2024, 5, 10, 2);
        LevelManager.SaveDailyPuzzleProgress(2024, 5, 10, 1);
        Assert.Equal(1, LevelManager.DailyPuzzleEveryDayStar(2024, 5, 10));
        // Both saves pay, 2 + 1 = 3, while the day keeps only the last star count; the old total
        // of 2 is the balance just before the second save.
        Assert.Equal(3, Info.Crowns);
        Assert.Equal(2, LevelManager.DailyOldCrowns());
        // the clock's date is today
        Assert.True(LevelManager.DailyTodayComplete());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_daily_puzzle_is_open_unless_its_switch_says_otherwise(int? stored, bool open)
    {
        // Null leaves the key unwritten, which covers a player whose store has no switch yet; that
        // reads as open, just as 0 does.
        if (stored != null) PlayerPrefs.SetInt("DailyOpen", stored.Value);
        Assert.Equal(open, LevelManager.DailyOpen());
    }
}
