/*
 * Pins down how an activity type and id become the key of a saved level counter, and how
 * LevelManager turns that counter into progress figures. The counter holds the next level to play,
 * so levels done are one less, and the highest level comes from the sheet named by the activity's
 * configuration row. The constructor supplies one usable row, 7, one whose sheet is not listed, 8,
 * and a running theme with id 42.
 */
namespace Game.Tests;

/// <summary>The keys under which activities keep their level counters, and the counters read and set through them.</summary>
public class ActivityLevelRecordTests : LevelManagerTest
{
    public ActivityLevelRecordTests()
    {
        Config(("Word", 300), ("AccSheet", 20));
        ServerSheet("ActivityConfig", """[{"Id": 7, "LevelSheet": "AccSheet"}, {"Id": 8, "LevelSheet": "NoSuchSheet"}]""");
        ActivityManager.Instance.ThemeActivity = new RunningTheme(42);
    }

    [Theory]
    [InlineData(0, 7, 0)]
    [InlineData(2, 7, 0)]   // Halloween
    [InlineData(7, 7, 0)]   // trade
    [InlineData(3, 7, 7)]   // accumulation
    [InlineData(5, 7, 7)]   // daily challenge
    [InlineData(10, 10001, 10001)] // paid cutscene levels
    [InlineData(4, 99, 42)] // theme: the running theme, whatever id is given
    public void The_record_key_follows_the_activity_type(int type, int id, int key)
        => Assert.Equal(key, LevelManager.GetActyID(type, id));

    /// <summary>
    /// These types throw instead of falling back to some key, so a counter cannot end up in another
    /// activity's record.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(-1)]
    public void A_type_without_level_records_is_an_error(int type)
        => Assert.Throws<ArgumentOutOfRangeException>(() => LevelManager.GetActyID(type, 5));

    [Theory]
    [InlineData(7, 4, 3, 20)]     // saved next level 4: three done of 20
    [InlineData(7, null, 0, 20)]  // no entry yet
    [InlineData(7, 1, 0, 20)]
    [InlineData(8, 4, 1, 0)]      // the configuration does not list the sheet
    [InlineData(9, 4, 1, 0)]      // no configuration row
    public void The_progress_of_an_accumulation_activity_is_levels_done_over_its_highest_level(int id, int? saved, int done, int highest)
    {
        // A null leaves the record without an entry, which must read the same as a saved 1:
        // nothing done yet.
        if (saved != null) User.ActivityLevel[id] = saved.Value;
        var p = Levels.GetActivityLevelProgress(3, id);
        Assert.Equal((done, highest), (p.field1, p.field2));
        Assert.Equal(done, Levels.GetActivityLevel(3, id));
        // The Inter variant gives the level about to be entered. For id 7 with 4 saved, progress
        // is 3 of 20 and this is 4 of 20. When the sheet or row is missing, the saved 4 is ignored
        // and the pair is 2 of 0.
        var inter = Levels.GetActivityLevelProgressInter(3, id);
        Assert.Equal((done + 1, highest), (inter.field1, inter.field2));
        Assert.Equal(done + 1, Levels.GetActivityWillEnterLevel(3, id));
    }

    [Fact]
    public void Entering_an_activity_whose_sheet_is_not_listed_is_refused_with_the_log()
    {
        // Cleared first, so the check below shows that a refused entry leaves the current activity
        // untouched.
        LevelManager.CurActivityId = new Int2(0, 0);
        Levels.EnterActivityPlay(3, 8);
        // The log ends with type, level to enter and highest level; here 2 exceeds 0.
        Assert.Contains(Errors, l => l.EndsWith("activityID: 3->2/0", StringComparison.Ordinal));
        Assert.Equal((0, 0), (LevelManager.CurActivityId.field1, LevelManager.CurActivityId.field2));
        // the entry tap is still reported
        Assert.Equal(new[] { "actId=8", "state=0", "levelId=2", "totalTime=0" }, Pairs(Bi("LevelByActivity").Single()));
    }

    [Fact]
    public void The_main_level_is_the_level_to_enter_of_type_0()
    {
        Info.Level = 17;
        // Type 0 reads the player's main level and ignores the id.
        Assert.Equal(17, Levels.GetActivityWillEnterLevel(0, 123));
    }

    [Fact]
    public void Setting_an_activitys_level_stores_the_next_one_and_empties_its_progress()
    {
        // Starts with progress present, so that its emptying can be seen.
        User.ActivityLevelProgressData[7] = "{\"lastestlevel\":3}";
        Levels.AddLevelCount(3, 7, 5);
        Assert.Equal(6, User.ActivityLevel[7]);
        Assert.Equal("", User.ActivityLevelProgressData[7]);
        // An activity without an entry gets one: level 0 done stores 1, along with empty progress.
        Levels.AddLevelCount(3, 9, 0);
        Assert.Equal(1, User.ActivityLevel[9]);
        Assert.Equal("", User.ActivityLevelProgressData[9]);
        Assert.Equal((5, 20), (Levels.GetActivityLevelProgress(3, 7).field1, Levels.GetActivityLevelProgress(3, 7).field2));
    }
}
