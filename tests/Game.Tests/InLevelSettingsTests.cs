/*
 * Drives the in-level settings panel by simulated taps on a running play screen. Tests enter a
 * level, bring the panel up with Open and then run frames by hand, because showing, hiding and
 * leaving take time. The switches are checked on the panel and in the preferences, and
 * LevelManager's playType tells whether the level is still being played.
 */
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The settings panel opened inside a level: its switches, kept over a restart, and its way home.</summary>
public class InLevelSettingsTests : PlayScreenTest
{
    /// <summary>
    /// Needs a level already entered. The 20 frames let the panel appear before it is looked up and
    /// checked, so callers get one that is visible.
    /// </summary>
    private UIPlayGameSetting Open(BasePlay play)
    {
        UIAutomation.Click(Host, play.m_SettingBtnObj!);
        Host.Frame(20);
        var panel = UI.GetUI<UIPlayGameSetting>(BasePlay.SettingPanel);
        Assert.NotNull(panel);
        Assert.True(UI.IsUIVisible(panel));
        return panel!;
    }

    /// <summary>
    /// The tap goes to the toggle's image, the object that takes the click, and one frame follows
    /// before the result is read.
    /// </summary>
    private void Tap(Toggle1 toggle)
    {
        UIAutomation.Click(Host, toggle.img!.gameObject);
        Host.Frame();
    }

    [Fact]
    public void On_a_first_start_every_switch_is_on()
    {
        var panel = Open(Enter(FourInARow));
        // No key is stored yet, so the notify switch is on by default and not by a saved value.
        Assert.False(PlayerPrefs.HasKey(PlaySwitches.NotifyOnKey));
        Assert.True(panel.m_MusicToggle!.IsOn);
        Assert.True(panel.m_SoundToggle!.IsOn);
        Assert.True(panel.m_NotifyToggle!.IsOn);
        Assert.Same(panel.m_MusicToggle.selectSprite, panel.m_MusicToggle.img!.sprite);
    }

    [Fact]
    public void The_switches_are_kept_in_the_preferences_and_read_again_after_a_restart()
    {
        // Closing the store has to be survived, so it needs a real file. The Guid keeps runs from
        // sharing a folder.
        var store = Path.Combine(Path.GetTempPath(), "wordhome-switches-" + Guid.NewGuid().ToString("N"), "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        try
        {
            // Opened before the level is entered, so that the taps below are written to this file.
            Assert.True(PlayerPrefs.Open(store));
            var panel = Open(Enter(FourInARow));
            Tap(panel.m_MusicToggle!);
            Tap(panel.m_NotifyToggle!);
            Assert.False(panel.m_MusicToggle!.IsOn);
            Assert.Same(panel.m_MusicToggle.unselectSprite, panel.m_MusicToggle.img!.sprite);
            Assert.False(SoundPlay.isMusicOpen);
            // The fallback of 1 would mean on, so reading 0 proves the tap was stored.
            Assert.Equal(0, PlayerPrefs.GetInt(PlaySwitches.NotifyOnKey, 1));
            Assert.True(PlayerPrefs.Flush());
            // the restart: the store is closed and opened again from its file
            PlayerPrefs.Close();
            Assert.True(PlayerPrefs.Open(store));
            Assert.False(PlaySwitches.Music);
            // Sound was never tapped and must stay on beside the two switched off.
            Assert.True(PlaySwitches.Sound);
            Assert.False(PlaySwitches.Notify);
        }
        finally
        {
            // Leaves the file before its folder is deleted and gives later tests a store in memory
            // again. A folder that cannot be removed does not fail the test.
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(Path.GetDirectoryName(store)!, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Back_to_the_map_hides_the_panel_and_leaves_the_level_0_35_s_later()
    {
        var play = Enter(FourInARow);
        var panel = Open(play);
        // Steps of a hundredth of a second put the checks at 0.3 and 0.4 s, on either side of the
        // 0.35 s delay.
        Host.Step = 1f / 100;
        UIAutomation.Click(Host, panel.m_BackMapBtnObj!);
        Host.Seconds(0.3f);
        // The panel is already hiding while the level still counts as played.
        Assert.Equal(PlayType.COMMON, LevelManager.Instance!.playType);
        Assert.Equal(UILifeCircle.HideBegin, panel.m_CurrentStage);
        Host.Seconds(0.1f);
        Assert.Equal(PlayType.Null, LevelManager.Instance.playType);
        Host.Step = 1f / 30;
        // The way home is complete when the map is the current scene and no mask holds back input.
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0);
    }

    [Fact]
    public void A_tap_beside_the_panel_closes_it_and_the_level_goes_on()
    {
        var play = Enter(FourInARow);
        var panel = Open(play);
        // a corner of the backdrop, away from the panel's body
        UIAutomation.Click(Host, new System.Numerics.Vector2(20, 20));
        Host.Frame(30);
        Assert.False(UI.IsUIVisible(BasePlay.SettingPanel));
        Assert.Equal(PlayType.COMMON, LevelManager.Instance!.playType);
        Assert.True(UI.IsUIVisible(play));
    }

    [Fact]
    public void Outside_play_the_delayed_exit_does_nothing()
    {
        Enter(FourInARow);
        // Play is ended by hand, so the exit finds no level to leave and the scene must stay the
        // same.
        LevelManager.Instance!.playType = PlayType.Null;
        UIPlayGameSetting.ExitCurrentPlay();
        Host.Frame(5);
        Assert.Equal(SceneName.GamePlayScene, Scenes.CurrentSceneName);
    }
}
