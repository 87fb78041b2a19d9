/*
 * Fills the user's ad-skill record or writes a bonus table, calls LoadLevelCfg and looks at what
 * the load left behind. The record's day is the stamp in field3 of the AdSkillDayKey entry, in
 * seconds since the Unix epoch.
 */
namespace Game.Tests;

/// <summary>What the level manager prepares at start-up: the day's in-level ad-skill record and the bonus-word list.</summary>
public class LevelStartupTests : LevelManagerTest
{
    private static int Epoch(DateTime utc) => (int)(utc - DateTime.UnixEpoch).TotalSeconds;

    [Theory]
    [InlineData("2024-05-10T00:00:01", false)] // earlier the same UTC day
    [InlineData("2024-05-10T23:59:59", false)]
    [InlineData("2024-05-09T23:59:59", true)]  // the UTC day before
    [InlineData("2023-05-10T12:00:00", true)]  // the same date a year before
    public void The_ad_skill_record_is_emptied_on_another_utc_day_only(string stamp, bool emptied)
    {
        var then = Epoch(DateTime.SpecifyKind(DateTime.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));
        User.LevelAdSkillRecord.Add(LevelManager.AdSkillDayKey, new Int3(0, 0, then));
        User.LevelAdSkillRecord.Add("Skill_101", new Int3(2, 3, then));

        Levels.LoadLevelCfg();

        var record = User.LevelAdSkillRecord;
        // Emptying leaves 1 entry, not 0, because the day entry is written anew with the present
        // time; otherwise both entries and the old stamp stay.
        Assert.Equal(emptied ? 1 : 2, record.Count);
        Assert.Equal(emptied ? NowSec : then, record[LevelManager.AdSkillDayKey].field3);
        Assert.Equal(emptied, !record.ContainsKey("Skill_101"));
    }

    [Fact]
    public void A_record_without_a_day_stamp_gets_todays()
    {
        // A missing stamp does not count as another day, so the skill entry survives.
        User.LevelAdSkillRecord.Add("Skill_101", new Int3(2, 3, 0));
        Levels.LoadLevelCfg();
        Assert.Equal(NowSec, User.LevelAdSkillRecord[LevelManager.AdSkillDayKey].field3);
        Assert.True(User.LevelAdSkillRecord.ContainsKey("Skill_101"));
    }

    [Fact]
    public void The_bonus_words_are_read_once_upper_cased_without_repeats_and_compared_exactly()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Table", "Bonus"));
        // The words tea and TEA fall together, the number 7 is skipped, and the order of first
        // appearance is kept.
        Write("Bonus/Bonus", """["tea", "Eat", "TEA", 7, "ate"]""");
        Levels.LoadLevelCfg();
        Assert.Equal(new[] { "TEA", "EAT", "ATE" }, Levels.ExtraWordsList);
        Assert.True(Levels.IsBonusWord("EAT"));
        Assert.False(Levels.IsBonusWord("eat"));
        Assert.False(Levels.IsBonusWord(null));

        // A new table on the disk makes no difference: the list is already filled, so the second
        // load leaves its 3 words.
        Write("Bonus/Bonus", """["other"]""");
        Levels.LoadLevelCfg();
        Assert.Equal(3, Levels.ExtraWordsList.Count);
    }
}
