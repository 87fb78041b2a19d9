/*
 * Starts levels through InitGame, AutoEnterGame and LoadBaseLevelData and checks which mode,
 * number and row end up loaded. The constructor supplies two small sheets and one activity before
 * any start. A sheet row carries its own number in its layout, so comparing that number tells
 * which row was really read.
 */
namespace Game.Tests;

/// <summary>What the level scene's start does with the objects of the change, and the automatic next level.</summary>
public class LevelLaunchTests : LevelManagerTest
{
    public LevelLaunchTests()
    {
        // The configuration allows 300 main levels while the sheet below has only 8 rows, so level
        // 9 is permitted but has no content.
        Config(("Word", 300), ("AccSheet", 4));
        Sheet("Word", 8);
        Sheet("AccSheet", 4);
        ServerSheet("ActivityConfig", """[{"Id": 3, "LevelSheet": "AccSheet"}]""");
    }

    [Fact]
    public void The_automatic_next_main_level_loads_the_players_new_level_without_a_scene_change()
    {
        Info.Level = 4;
        Levels.InitGame(new object?[] { PlayType.COMMON });
        Assert.Equal(4, Levels.CurLevelData.levelLayout.level);
        // The saved level moves on first, because the automatic start takes its number from there.
        Info.Level = 5;
        Levels.AutoEnterGame();
        Assert.Equal(PlayType.COMMON, Levels.playType);
        Assert.Equal(5, Levels.curLevel);
        Assert.Equal(5, Levels.CurLevelData.levelLayout.level);
    }

    [Fact]
    public void The_automatic_next_activity_level_follows_the_activity_in_play()
    {
        LevelManager.CurActivityId = new Int2(3, 3);
        User.ActivityLevel[3] = 2;
        Levels.AutoEnterGame();
        Assert.Equal(PlayType.ACTIVITY, Levels.playType);
        Assert.Equal(2, Levels.curLevel);
        Assert.Equal(2, Levels.CurLevelData.levelLayout.level);
    }

    /// <summary>
    /// The mode is accepted as the enum value, as its number or as that number in text.
    /// </summary>
    [Theory]
    [InlineData(PlayType.COMMON, PlayType.COMMON)]
    [InlineData(1, PlayType.COMMON)]
    [InlineData("1", PlayType.COMMON)]
    [InlineData(PlayType.DAILY_PUZZLE, PlayType.Null)] // the daily puzzle starts from its own panel
    public void The_first_object_names_the_play_mode(object type, PlayType loaded)
    {
        Info.Level = 3;
        Levels.InitGame(new[] { type });
        Assert.Equal(loaded, Levels.playType);
    }

    [Fact]
    public void Without_objects_the_start_is_logged_and_nothing_is_loaded()
    {
        Levels.InitGame(Array.Empty<object?>());
        // Null is treated like an empty array, so the two calls log one line each.
        Levels.InitGame(null);
        Assert.Equal(2, Errors.Count(l => l.EndsWith("error level data", StringComparison.Ordinal)));
        Assert.Equal(PlayType.Null, Levels.playType);
    }

    [Fact]
    public void Another_play_type_is_an_error_naming_it()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Levels.InitGame(new object?[] { 9 }));
        Assert.StartsWith("game type error 9", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_past_the_sheets_rows_loads_no_row_and_keeps_the_last_one()
    {
        Levels.LoadBaseLevelData(3);
        Levels.playType = PlayType.Null;
        Levels.LoadBaseLevelData(9);
        // The level number moves to 9 even though no row was found, so it no longer matches the
        // data still held from level 3.
        Assert.Equal(9, Levels.curLevel);
        Assert.Equal(3, Levels.CurLevelData.levelLayout.level);
        Assert.Contains(Errors, l => l.Contains("level 9 is not in the sheet Word", StringComparison.Ordinal));
    }
}
