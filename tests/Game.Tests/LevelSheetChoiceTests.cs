/*
 * Sets up small configuration tables and calls the level manager to see which sheet, row, skin and
 * panel it settles on. A main level goes through LaunchCommonGame and an activity through
 * LaunchActivityGame; both leave their outcome in shared state such as curLevel and levelSprites,
 * and UnLoadLevel empties the sprites again. CurActivityId is set by hand before an activity is
 * launched or a panel name is asked for.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>Which sheet and row a level comes from, what the loaded row leaves in the manager, its skin and the panel names.</summary>
public class LevelSheetChoiceTests : LevelManagerTest
{
    public LevelSheetChoiceTests()
    {
        // Level 5 is the hard one. Resource row 1 holds the hard skin, and row 300 belongs to
        // activity key 3, since that row is the key times 100.
        Write("LevelDegree", """[{"Id": 5, "Difficulty": 1, "Reward": ""}]""");
        Write("LevelResource", """
            [{"Id": 1, "LevelResurces": "PanBG:Hard_PanBG,CelIcon:Hard_Cell"},
             {"Id": 300, "LevelResurces": "PanBG:PanBG,WordAreaBG:WordAreaBG"}]
            """);
        Write("PaidCutSceneConfig", """[{"Id": 1, "Tasks": "", "Skins": "", "TransitionAnim": "", "LevelUI": "UIPaidPlay,UIPaidWin"}]""");
        Sheet("Word", 8);
        Sheet("Word_abc", 6);
        Sheet("AccSheet", 4);
        ServerSheet("ActivityConfig", """[{"Id": 3, "LevelSheet": "AccSheet", "LevelUI": "UIAccPlay"}, {"Id": 4, "LevelSheet": "AccSheet"}, {"Id": 201, "LevelSheet": "AccSheet"}]""");
    }

    /// <summary>
    /// Platform abc asks for Word_abc. If the configuration does not list that name, the manager
    /// logs it and falls back to Word, so the highest level is 300 instead of 200. An empty or null
    /// platform goes to Word with no such log entry.
    /// </summary>
    [Theory]
    [InlineData("abc", true, "Word_abc", null)]
    [InlineData("abc", false, "Word", "_abc not find")]
    [InlineData("", true, "Word", null)]
    [InlineData(null, true, "Word", null)]
    public void The_attribution_platform_chooses_its_own_main_sheet_when_the_configuration_lists_it(string? platform, bool listed, string sheet, string? log)
    {
        if (listed) Config(("Word", 300), ("Word_abc", 200));
        else Config(("Word", 300));
        Account.adPlatform = platform;

        Assert.Equal(sheet, Levels.GetLevelGroup()!.ID);
        Assert.Equal(listed && platform == "abc" ? 200 : 300, Levels.GetMaxLevel(0, 0));
        if (log == null) Assert.DoesNotContain(Errors, l => l.Contains("not find", StringComparison.Ordinal));
        else Assert.Contains(Errors, l => l.EndsWith(log, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_configuration_there_is_no_sheet_and_no_highest_level()
    {
        Assert.Null(Levels.GetLevelGroup());
        Assert.Equal(-1, Levels.GetMaxLevel(0, 0));
        Assert.Contains(Errors, l => l.EndsWith("LevelConfig not find", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loaded_row_leaves_its_layout_rewards_star_and_combo_gift_and_a_second_load_changes_only_the_level()
    {
        Config(("Word", 300));
        Levels.LoadBaseLevelData(4);
        Assert.Equal(PlayType.COMMON, Levels.playType);
        Assert.Equal(4, Levels.curLevel);
        Assert.Equal(4, Levels.CurLevelData.levelLayout.level);
        Assert.Equal(1, Levels.CurComboAward!.comboMax);
        Assert.Equal((1, 4, 0), (Levels.Reward[0].V1, Levels.Reward[0].V2, Levels.Reward[0].V3));
        Assert.Equal(4, LevelManager.CurStarAward.V2);

        // playType is still COMMON, so the row already loaded is kept and the number alone moves
        // to 6: layout, combo gift and star award remain those of row 4.
        Levels.LoadBaseLevelData(6);
        Assert.Equal(6, Levels.curLevel);
        Assert.Equal(4, Levels.CurLevelData.levelLayout.level);
        Assert.Equal(1, Levels.CurComboAward!.comboMax);
        Assert.Equal(4, LevelManager.CurStarAward.V2);

        // With playType back at Null nothing counts as loaded, so the same call now reads row 6.
        Levels.playType = PlayType.Null;
        Levels.LoadBaseLevelData(6);
        Assert.Equal(6, Levels.CurLevelData.levelLayout.level);
        Assert.Null(Levels.CurComboAward); // 6 % 3 = 0: no combo gift
    }

    [Fact]
    public void A_hard_main_level_takes_its_skin_from_the_hard_level_folder()
    {
        Config(("Word", 300));
        Info.Level = 5;
        Levels.LaunchCommonGame();
        // Each resource entry is key:file. The key names the sprite in levelSprites and the file
        // is joined to the folder, so PanBG:Hard_PanBG loads Texture/LevelHard/Hard_PanBG as
        // PanBG.
        Assert.Equal(new[] { "Texture/LevelHard/Hard_PanBG", "Texture/LevelHard/Hard_Cell" }, SpritePaths);
        Assert.Equal(new[] { "PanBG", "CelIcon" }, Levels.levelSprites.Keys);
        Assert.Contains("Texture/LevelHard/", Infos);
    }

    [Fact]
    public void A_normal_main_level_has_no_skin()
    {
        Config(("Word", 300));
        Info.Level = 4;
        Levels.LaunchCommonGame();
        Assert.Empty(SpritePaths);
        Assert.Equal(4, Levels.curLevel);
    }

    [Fact]
    public void An_accumulation_level_takes_the_skin_row_of_its_key_times_100_from_its_activity_folder()
    {
        Config(("Word", 300), ("AccSheet", 4));
        LevelManager.CurActivityId = new Int2(3, 3);
        Levels.LaunchActivityGame(3, 3);
        Assert.Equal(new[] { "Texture/Activity/Accumulation/PanBG", "Texture/Activity/Accumulation/WordAreaBG" }, SpritePaths);
        // With no counter set in this test, the launch stores 1 for the activity and starts there.
        Assert.Equal(1, User.ActivityLevel[3]);
        Assert.Equal(PlayType.ACTIVITY, Levels.playType);
        Assert.Equal(1, Levels.curLevel);
    }

    [Fact]
    public void A_halloween_level_counts_under_its_record_key_0_like_its_progress()
    {
        Config(("Word", 300), ("AccSheet", 4));
        // The count of 3 is placed under 0, the second field of CurActivityId, while 201 serves to
        // find the configuration row. A lookup under 201 would miss the 3.
        User.ActivityLevel[0] = 3;
        LevelManager.CurActivityId = new Int2(2, 0);
        Levels.LaunchActivityGame(2, 201);
        Assert.Equal(3, Levels.curLevel);
        Assert.False(User.ActivityLevel.ContainsKey(201));
        Assert.Equal(3, Levels.GetActivityWillEnterLevel(2, 201));
    }

    [Fact]
    public void Unloading_gives_the_sprites_back_and_remembers_the_activity_played()
    {
        Config(("Word", 300), ("AccSheet", 4));
        LevelManager.CurActivityId = new Int2(3, 3);
        Levels.LaunchActivityGame(3, 3);
        Levels.IsFinishExtraAward = true;
        Levels.UnLoadLevel();
        Assert.Empty(Levels.levelSprites);
        Assert.False(Levels.IsFinishExtraAward);
        Assert.Null(Levels.CurLevelGroup);
        Assert.Equal((3, 3), (LevelManager.LastActivityId.field1, LevelManager.LastActivityId.field2));
        Assert.NotSame(LevelManager.CurActivityId, LevelManager.LastActivityId);
    }

    [Fact]
    public void A_skin_sprite_replaces_the_picture_only_when_the_level_has_one_under_that_key()
    {
        Config(("Word", 300));
        Info.Level = 5;
        Levels.LaunchCommonGame();
        var own = SpriteFactory.White("own");
        var image = new GameObject("img").AddComponent<Image>();
        image.sprite = own;
        Levels.SetSprite(image, "TopBar");
        // TopBar is not among the level 5 sprites, so the picture stays as it was; the field
        // overload treats an empty key likewise.
        Assert.Same(own, image.sprite);
        Levels.SetSprite(image, "PanBG");
        Assert.Same(Levels.levelSprites["PanBG"], image.sprite);
        Sprite? field = own;
        Levels.SetSprite(ref field, "");
        Assert.Same(own, field);
        Levels.SetSprite(ref field, "CelIcon");
        Assert.Same(Levels.levelSprites["CelIcon"], field);
    }

    /// <summary>
    /// The index picks a name from the row's comma-separated LevelUI: key 10001 leads to paid row
    /// 1, where 0 is UIPaidPlay, 1 is UIPaidWin and 2 runs past the end. A missing row, a missing
    /// list or an index past the end gives an empty name, not an error.
    /// </summary>
    [Theory]
    [InlineData(10, 10001, 0, "UIPaidPlay")] // paid cutscene row = key - 10000
    [InlineData(10, 10001, 1, "UIPaidWin")]
    [InlineData(10, 10001, 2, "")]
    [InlineData(10, 10002, 0, "")]           // no paid cutscene row 2
    [InlineData(3, 3, 0, "UIAccPlay")]
    [InlineData(3, 3, 1, "")]
    [InlineData(3, 4, 0, "")]                // the row lists no panels
    [InlineData(3, 5, 0, "")]                // no configuration row
    public void The_play_panel_of_an_activity_comes_from_its_row(int type, int key, int index, string name)
    {
        LevelManager.CurActivityId = new Int2(type, key);
        Assert.Equal(name, Levels.GetPlayUIName(index));
    }

    [Fact]
    public void Before_the_activity_configuration_has_arrived_activities_have_no_panel_of_their_own()
    {
        // The activity sheet was set up in the constructor, so it has to be forgotten to get the
        // state before arrival. With the sheet present, the same id and index give UIAccPlay.
        GMManager.ForgetLoadedSheets();
        LevelManager.CurActivityId = new Int2(3, 3);
        Assert.Equal("", Levels.GetPlayUIName(0));
    }

    /// <summary>
    /// Type 10 answers with a fixed sheet and needs no ActivityConfig row, whereas type 3 with no
    /// row, as for id 99, gives null.
    /// </summary>
    [Theory]
    [InlineData(10, 1, "ChristmasPayWord")]
    [InlineData(3, 3, "AccSheet")]
    [InlineData(3, 99, null)]
    public void The_sheet_of_an_activity_is_its_configuration_rows_sheet_except_for_paid_cutscenes(int type, int id, string? sheet)
        => Assert.Equal(sheet, Levels.GetLevelSheet(type, id));
}
