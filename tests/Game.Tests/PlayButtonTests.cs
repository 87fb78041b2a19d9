/*
 * Drives the home's Play button through its real scene: the constructor writes level tables and
 * starts at the login scene, and ToMain sets the player's level, loads the map and returns the
 * button. The tests then call its pointer handlers directly and read the chosen look, the running
 * animation, the reported events and the current scene. The level must be set before the map
 * loads, since the button is read as that load left it.
 */
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The home's Play button: the level's look (normal, hard or expert), its bounce on press, and its tap that enters the
/// player's level once per show.
/// </summary>
public class PlayButtonTests : GameScenesTest
{
    private readonly SceneLoadManager _scenes;

    public PlayButtonTests()
    {
        // Level 5 has difficulty 1, level 6 has 2 and level 7 has 3. Levels without a row, such as
        // 1, get the normal look.
        Write("LevelDegree", """[{"Id": 5, "Difficulty": 1, "Reward": ""}, {"Id": 6, "Difficulty": 2, "Reward": ""}, {"Id": 7, "Difficulty": 3, "Reward": ""}]""");
        Write("UnlockConfig", """{ "MainUI_Play": 0, "MainUI_Mission": 2, "MainUI_Avatar": 10 }""");
        WriteLevelContent();
        StartAtLogin();
        _scenes = SceneLoadManager.Instance!;
        Host.Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds, at most the limit, then fails the test if it still
    /// does not.
    /// </summary>
    private void Until(Func<bool> done, int limit = 300)
    {
        for (var i = 0; i < limit && !done(); i++) Host.Frame();
        Assert.True(done(), "the change did not end");
    }

    private SideButtonCommonPlay ToMain(int level)
    {
        DataManager.Instance.userInfo.Level = level;
        _scenes.LoadScene(SceneName.MapScene);
        // The scene's name alone is not enough: the masks must be gone and the transition data
        // cleared before the button is used.
        Until(() => _scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && _scenes.m_currentSceneTransitionData == null);
        Host.Frame(30);
        return UI.GetUI(UIModuleEnum.UIMainGameView)!.GetComponentInChildren<SideButtonCommonPlay>(true)!;
    }

    /// <summary>
    /// Hard and expert share the hard object and differ by skin. Difficulty 3 falls back to the
    /// hard skin.
    /// </summary>
    [Theory]
    [InlineData(1, false, "normal")]
    [InlineData(5, true, "hard")]
    [InlineData(6, true, "expert")]
    [InlineData(7, true, "hard")]
    public void The_button_shows_the_level_on_the_look_its_difficulty_row_asks_for(int level, bool hard, string skin)
    {
        var play = ToMain(level);
        Assert.True(play.MainRect.gameObject.activeInHierarchy);
        Assert.Same(hard ? play.hard : play.normal, play.current);
        Assert.Equal(!hard, play.normal!.gameObject.activeSelf);
        Assert.Equal(hard, play.hard!.gameObject.activeSelf);
        Assert.Equal(skin, play.current!.initialSkinName);
        Assert.Equal(skin, play.current.Skeleton!.Skin?.Name);
        Assert.Equal(level.ToString(), play.current.GetComponentInChildren<Text>()!.text);
    }

    [Theory]
    [InlineData(1, "trans02")]
    [InlineData(5, "touch01")]
    public void A_press_bounces_the_button_and_the_normal_look_then_breathes(int level, string after)
    {
        var play = ToMain(level);
        play.OnPointerDown(play.MainRect.gameObject);
        var state = play.current!.AnimationState!;
        Assert.Equal("touch01", state.GetCurrent(0)!.Animation.Name);
        // a second press while it bounces does not start it again
        var entry = state.GetCurrent(0);
        play.OnPointerDown(play.MainRect.gameObject);
        Assert.Same(entry, state.GetCurrent(0));
        // Twenty frames outlast the bounce. The normal look has moved on to trans02, while the
        // hard look still has touch01 as its current entry.
        Host.Frame(20);
        Assert.Equal(after, state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Two_taps_during_one_show_enter_the_level_once()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var play = ToMain(1);
        play.OnPointerClick(play.MainRect.gameObject);
        // No frame runs between the taps, so the second arrives before the scene change can take
        // the button away.
        play.OnPointerClick(play.MainRect.gameObject);
        Assert.Single(CalyxDesktopSdk.EventsNamed("LevelByActivity"));
        Until(() => _scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0);
    }

    [Fact]
    public void Past_the_last_level_a_tap_shows_the_coming_soon_tip_without_a_lock_and_stays_home()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var play = ToMain(31);
        play.OnPointerClick(play.MainRect.gameObject);
        Host.Frame();
        var tip = UI.GetUI<UISkinShopItemLockTip>(UIModuleEnum.UISkinShopItemLockTip);
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal("New levels are coming soon!", tip!.contentText!.text);
        Assert.False(tip.lockImage!.gameObject.activeSelf);
        // Neither a level event nor a scene change may follow, so the tap ended at the tip.
        Assert.Empty(CalyxDesktopSdk.EventsNamed("LevelByActivity"));
        Assert.Equal(SceneName.MapScene, _scenes.CurrentSceneName);
    }
}
