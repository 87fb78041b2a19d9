/*
 * Runs whole scene changes frame by frame and checks what a player or a maintainer can observe:
 * the order of the logged teardown steps, the input mask, the panels, the sounds and the
 * transition animation. The constructor starts the game at the login scene; ToMain, ToLevel and
 * BackToMain then move between scenes and return once the change has settled. A level is entered
 * from the map, so tests call ToMain before ToLevel. Times are given in seconds and turned into
 * frames at 30 per second.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// Scene changes through the scene-load manager with the game's own scenes and templates: the first scene with the
/// managers, the kept map scene, the level scene on top of it, and the transition graphic.
/// </summary>
public class SceneLoadTests : GameScenesTest
{
    private readonly SceneLoadManager _scenes;
    private readonly TransitionManager _transitions;

    public SceneLoadTests()
    {
        // Level 5 has difficulty 1 and level 6 difficulty 2, which the skin tests rely on (purple
        // and red). Level 7 has no row, so it has no skin of its own.
        Write("LevelDegree", """[{"Id": 5, "Difficulty": 1, "Reward": ""}, {"Id": 6, "Difficulty": 2, "Reward": ""}]""");
        Write("Sound", """
            {
              "sfx_common_btn": "sfx_common_btn", "sfx_common_panel_show": "sfx_common_panel_show",
              "sfx_common_panel_close": "sfx_common_panel_close", "BGM_home": "BGM_home",
              "sfx_entergame": "sfx_entergame", "sfx_transition": "sfx_transition", "BGM_play1": "BGM_play1"
            }
            """);
        WriteLevelContent();
        StartAtLogin();
        // Read only after StartAtLogin, because the managers come up with the first scene.
        _scenes = SceneLoadManager.Instance!;
        _transitions = TransitionManager.Instance!;
        Host.Frame();
    }

    /// <summary>
    /// Rounds up to whole frames: 0.55 s is 16.5 and steps 17 frames, 0.1 s steps 3.
    /// </summary>
    private void Seconds(float s) => Host.Frame((int)MathF.Ceiling(s * 30f));

    /// <summary>Steps frames until <paramref name="done"/> holds (at most <paramref name="limit"/> frames).</summary>
    private void Until(Func<bool> done, int limit = 300)
    {
        // The condition is tested before each frame, so one that already holds steps none. The
        // assertion evaluates it once more, so it must not have side effects.
        for (var i = 0; i < limit && !done(); i++) Host.Frame();
        Assert.True(done(), "the change did not end");
    }

    private void ToMain()
    {
        _scenes.LoadScene(SceneName.MapScene);
        // Waits for a mask count of 0, so this helper cannot be used by a test that holds a mask
        // of its own.
        Until(() => _scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && _scenes.m_currentSceneTransitionData == null);
        // These 21 frames outlast the uncovering animation "end2", which needs between 0.5 and 0.6
        // s, so the next step starts from a quiet screen.
        Seconds(0.7f);
    }

    private void ToLevel()
    {
        // Unlike ToMain, this does not wait for the transition data to clear; a test that needs
        // the "open" animation finished adds its own wait, such as Seconds(1.5f).
        LevelManager.Instance!.EnterGamePlay();
        Until(() => _scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0);
        // the change's last step follows the load step
        Host.Frame(2);
    }

    private void BackToMain()
    {
        LevelManager.Instance!.BackToMap();
        Until(() => _scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && _scenes.m_currentSceneTransitionData == null);
        Seconds(0.7f);
    }

    /// <summary>
    /// Lists the manager's logged steps in order, without their prefix: "[I]&gt; [SceneLoadManager]
    /// Res.Release" becomes "Res.Release". The log covers the whole test, so callers note the count
    /// first and skip that many.
    /// </summary>
    private List<string> Steps() => Infos.Where(l => l.StartsWith("[I]> [SceneLoadManager] ", StringComparison.Ordinal))
        .Select(l => l["[I]> [SceneLoadManager] ".Length..]).ToList();

    /// <summary>
    /// Single throws unless exactly one graphic exists, so read this only after a transition has
    /// created it.
    /// </summary>
    private SkeletonGraphic Graphic => _transitions.TransitionGraphicDic.Values.Single();

    [Fact]
    public void Leaving_the_map_and_leaving_a_level_tear_down_in_order()
    {
        ToMain();
        // Leaves out the steps logged on the way to the map; the lists below must match exactly,
        // so a step that is added, dropped or moved fails the test.
        var before = Steps().Count;
        ToLevel();
        Assert.Equal(new[]
        {
            "UIManager.DestroyAllUI", "PopStackManager.unRegisterUIHidenEvent", "MapManager.ExitMap", "CutsceneManager.StopAll",
            "PlayEffectManager.Init", "LevelManager.InitGame", "PopStackManager.Clear",
        }, Steps().Skip(before));
        // Counted again so that the way back is compared without the steps of the way in.
        before = Steps().Count;
        BackToMain();
        Assert.Equal(new[]
        {
            "UIManager.DestroyAllUI", "PlayEffectManager.Release", "LevelManager.UnLoadLevel", "Res.Release", "EnterMapScene",
        }, Steps().Skip(before));
    }

    [Fact]
    public void The_input_mask_is_raised_by_one_during_a_change_and_comes_back_to_what_it_was()
    {
        // Two masks are held beforehand, so the count must go from 2 to 3 and back to 2. A change
        // that simply reset it to 0 would drop masks that other code still needs.
        UI.MaskUI(true);
        UI.MaskUI(true);
        _scenes.LoadScene(SceneName.MapScene);
        Assert.Equal(3, UI.MaskCount);
        Seconds(0.3f);
        Assert.Equal(3, UI.MaskCount);
        Assert.True(UI.MaskEventPanel!.activeSelf);
        Until(() => _scenes.CurrentSceneName == SceneName.MapScene && _scenes.m_currentSceneTransitionData == null);
        Seconds(0.5f);
        Assert.Equal(2, UI.MaskCount);
    }

    [Fact]
    public void Panels_stay_for_the_wait_of_0_6_s_and_are_removed_after_it()
    {
        var tips = UI.ShowUI(UIModuleEnum.UIConfirmTips)!;
        _scenes.LoadScene(SceneName.MapScene);
        // This frame and the 17 of the next line make 18, or 0.6 s at 30 frames per second: the
        // very edge of the wait. Three more frames then take it past.
        Host.Frame();
        Seconds(0.55f);
        Assert.True(EngineObject.IsAlive(tips) && UI.UIModulesList.Contains(tips));
        Assert.DoesNotContain("UIManager.DestroyAllUI", Steps());
        Seconds(0.1f);
        Assert.Contains("UIManager.DestroyAllUI", Steps());
        // The panel leaves the list at once, but its object may last until the end of the frame,
        // hence the extra frame before the check below.
        Assert.DoesNotContain(tips, UI.UIModulesList);
        Host.Frame();
        Assert.False(EngineObject.IsAlive(tips) && tips.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Loading_the_map_while_it_is_the_active_scene_does_nothing()
    {
        ToMain();
        var steps = Steps().Count;
        _scenes.LoadScene(SceneName.MapScene);
        Assert.Equal(0, UI.MaskCount);
        // Longer than the 0.6 s wait, so a teardown that had merely been delayed would show up in
        // the steps.
        Seconds(1.5f);
        Assert.Equal(steps, Steps().Count);
        // The refused request also leaves the history alone: the last scene is still Login, not
        // MapScene.
        Assert.Equal(SceneName.Login, _scenes.LastSceneName);
    }

    [Fact]
    public void Back_from_a_level_the_kept_map_is_activated_again_and_the_stars_notice_shows_only_while_stars_came_back()
    {
        ToMain();
        // Scene and view root are held to be compared by reference later: the same objects after
        // the level mean that the map was not built anew.
        var map = SceneManager.GetSceneByName(SceneName.MapScene);
        var root = MapManager.viewRoot;
        var unloads = new List<string>();
        // Registered after the map is up, so only unload events from here on are collected.
        EventDispatcher.AddEventListener<string>(EventKey.SceneUnload, unloads.Add);

        ToLevel();
        Assert.True(SceneManager.GetSceneByName(SceneName.GamePlayScene).isLoaded);
        Assert.Same(map, SceneManager.GetSceneByName(SceneName.MapScene));
        // Set while in the level and consumed on the way back: showing the notice resets it to 0,
        // which is why the second trip below shows none.
        UI.returnedStars = 3;
        BackToMain();
        Assert.Same(map, SceneManager.GetActiveScene());
        Assert.Same(root, MapManager.viewRoot);
        Assert.False(SceneManager.GetSceneByName(SceneName.GamePlayScene).isLoaded);
        Assert.Contains(SceneName.GamePlayScene, unloads);
        // The unload event is fired for the map too, although the same map scene is active again
        // afterwards. Listeners must not take the event as proof that the scene is gone.
        Assert.Equal(SceneName.MapScene, unloads.Last(u => u != SceneName.GamePlayScene));
        var notice = UI.GetUI<UIConfirmTips>(UIModuleEnum.UIConfirmTips);
        Assert.True(UI.IsUIVisible(notice));
        Assert.Equal("The chapter was reset. Your stars have been given back!", notice!.m_ContentText!.text);
        Assert.False(notice.m_CancelBtn!.activeSelf);
        Assert.Equal(0, UI.returnedStars);

        notice.Hide(true);
        ToLevel();
        BackToMain();
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIConfirmTips));
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIMainGameView));
    }

    [Fact]
    public void The_main_views_buttons_wait_for_the_transition_to_uncover_the_home_and_then_slide_in()
    {
        Write("UnlockConfig", """{"MainUI_Play": 0, "MainUI_Mission": 2}""");
        _scenes.LoadScene(SceneName.MapScene);
        var coveredWhileShown = 0;
        // Steps single frames until the view is visible and uncovered, so that the buttons are
        // checked in each frame in which the view is up but still covered.
        for (var i = 0; i < 300 && !(UI.IsUIVisible(UIModuleEnum.UIMainGameView) && !_transitions.IsCovering); i++)
        {
            Host.Frame();
            var shown = UI.GetUI<UIMainGameView>(UIModuleEnum.UIMainGameView);
            if (shown != null && UI.IsUIVisible(shown) && _transitions.IsCovering)
            {
                coveredWhileShown++;
                // the view is up under the transition, its buttons still away
                Assert.All(shown.m_SideBtnList, b => Assert.False(b.MainRect.gameObject.activeSelf));
            }
        }
        // Without this count the test would pass even if no covered frame had ever been checked.
        Assert.True(coveredWhileShown > 0, "the home's main view showed only after the transition; the wait was not exercised");
        var view = UI.GetUI<UIMainGameView>(UIModuleEnum.UIMainGameView)!;
        var play = view.m_SideBtnList.OfType<SideButtonCommonPlay>().Single();
        Seconds(1.5f);
        Assert.True(play.MainRect.gameObject.activeSelf);
        // Zero is the resting place at the end of the slide.
        Assert.Equal(Vector2.Zero, play.MainRect.anchoredPosition);
        Assert.Equal(Vector2.Zero, play.MainRect.anchoredPosition);
    }

    [Fact]
    public void Back_from_a_level_end1_covers_until_the_map_has_loaded_and_end1_is_done_then_end2_uncovers()
    {
        ToMain();
        ToLevel();
        Seconds(1.5f);
        var played = new List<(int frame, string anim)>();
        // A frame number that cannot occur: if the load event never comes, the order check below
        // fails.
        var mapLoaded = -1;
        GameEvents.LoadingEvents.EndLoadingSceneEvent += () => mapLoaded = Time.frameCount;
        // Starts with the entry left over from entering the level, so only animations begun after
        // BackToMap are recorded.
        TrackEntry? last = _transitions.m_trackingEntity;
        LevelManager.Instance!.BackToMap();
        for (var i = 0; i < 90; i++)
        {
            Host.Frame();
            if (!ReferenceEquals(_transitions.m_trackingEntity, last))
            {
                last = _transitions.m_trackingEntity;
                played.Add((Time.frameCount, last!.Animation.Name));
            }
        }
        Assert.Equal(new[] { "end1", "end2" }, played.Select(p => p.anim));
        // The map must load after end1 has begun and no later than end2 begins. At 30 frames per
        // second 0.75 s is 22.5 frames, hence the bound of 22; the 0.6 s wait alone would allow
        // 18.
        var (end1At, _) = played[0];
        var (end2At, _) = played[1];
        Assert.True(mapLoaded > end1At && end2At >= mapLoaded, $"end1 {end1At}, map {mapLoaded}, end2 {end2At}");
        // end1 (0.75 s) has completed before end2 starts, though the kept map is ready at once after the 0.6 s wait
        Assert.True(end2At - end1At >= 22, $"end2 began {end2At - end1At} frames after end1");
        Assert.False(Graphic.gameObject.activeSelf);
        // The skin is back at the default after the return, so the level's skin does not carry
        // over into the next change.
        Assert.Equal(TransitionArt.DefaultSkin, _scenes.anim);
    }

    [Fact]
    public void Entering_a_hard_level_plays_open_in_the_level_skin_and_no_enter_animation()
    {
        ToMain();
        // Level 5 has difficulty 1 in the table written by the constructor, which selects the
        // purple skin.
        DataManager.Instance.userInfo.Level = 5;
        LevelManager.Instance!.EnterGamePlay();
        Host.Frame(2);
        Assert.Equal("open", _transitions.m_trackingEntity!.Animation.Name);
        Assert.Equal("purple", Graphic.initialSkinName);
        // Kept to be compared by reference: if another animation were played on entry, the tracked
        // entry would be a different object.
        var open = _transitions.m_trackingEntity;
        Until(() => _scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0);
        Seconds(1.2f);
        Assert.Same(open, _transitions.m_trackingEntity);
        Assert.True(_transitions.IsFinishPlaying);
        // "open" uncovers the screen itself and is not hidden afterwards
        Assert.True(Graphic.gameObject.activeSelf);

        var play = Assert.IsType<CommonPlay>(LevelManager.Instance.CurBasePlay);
        Assert.True(UI.IsUIVisible(play));
        Assert.Equal("5", play.levelTxt!.text);
        Assert.Equal(1, play.CurLevelDifficulty!.Difficulty);
        Assert.Equal(PlayType.COMMON, LevelManager.Instance.playType);
    }

    [Fact]
    public void Entering_a_level_plays_the_entry_sounds_then_the_level_music_and_shows_the_players_level()
    {
        ToMain();
        // Sounds are observed through the error lines that requests for absent audio leave behind,
        // so the lines already logged on the map are skipped.
        var asked = Errors.Count();
        ToLevel();
        var sounds = Errors.Skip(asked).Where(l => l.Contains("Audios/", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Sound [Audios/Base/sfx_entergame]", "Sound [Audios/Sound/sfx_transition]", "Music [Audios/Music/BGM_play1]" },
            sounds.Where(l => l.Contains("sfx_entergame") || l.Contains("sfx_transition") || l.Contains("BGM_play1"))
                .Select(l => l[(l.IndexOf("]> ", StringComparison.Ordinal) + 3)..l.IndexOf(" is not", StringComparison.Ordinal)]));
        // The text between "]> " and " is not" is what gets compared, for example "Sound
        // [Audios/Base/sfx_entergame]", and the order of the lines is the order of the requests.
        var play = Assert.IsType<CommonPlay>(LevelManager.Instance!.CurBasePlay);
        Assert.Equal(1, play.GetCurLevel());
        for (var i = 0; i < 10 && !play.pan!.isBuilt; i++) Host.Frame(); // the wheel stands up one letter a frame
        Assert.Equal("ATE", play.pan!.Letters);
        Assert.Equal(3, play.GetAllCells().Count);
        Assert.Equal(LevelManager.CommonPlayPanel, play.m_PanelName);
        Assert.Equal((0, 0), (play.ActivityId.field1, play.ActivityId.field2));
    }

    [Fact]
    public void Past_the_last_level_the_entry_shows_the_toast_stays_on_the_map_and_still_reports_the_tap()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        ToMain();
        DataManager.Instance.userInfo.Level = 31;
        // The refusal is the return value; no scene change is started, which the checks after the
        // 1.5 s wait confirm.
        Assert.False(LevelManager.Instance!.EnterGamePlay());
        Host.Frame();
        var toast = UI.GetUI<UISkinShopItemLockTip>(UIModuleEnum.UISkinShopItemLockTip);
        Assert.True(UI.IsUIVisible(toast));
        Assert.Equal("New levels are coming soon!", toast!.contentText!.text);
        Assert.False(toast.lockImage!.gameObject.activeSelf);
        Seconds(1.5f);
        Assert.Equal(SceneName.MapScene, _scenes.CurrentSceneName);
        Assert.Null(_scenes.m_currentSceneTransitionData);
        Assert.Equal(0, UI.MaskCount);
        Assert.Equal(PlayType.Null, LevelManager.Instance.playType);
        // Single also proves that one tap is reported only once.
        var bi = CalyxDesktopSdk.EventsNamed("LevelByActivity").Single();
        Assert.Equal(new[] { "actId=0", "state=0", "levelId=31", "totalTime=0" }, bi.Pairs.Select(p => p.Key + "=" + p.Value));
        // the next entry is refused and reported the same way
        Assert.False(LevelManager.Instance.EnterGamePlay());
        Assert.Equal(2, CalyxDesktopSdk.EventsNamed("LevelByActivity").Count);
    }

    [Fact]
    public void After_a_change_to_a_scene_other_than_the_map_the_pop_up_queue_is_empty()
    {
        ToMain();
        // Paused so that the two entries are still queued when the change begins; the
        // PopStackManager.Clear step of entering a level then has something to remove.
        PopStackManager.Instance.Pause();
        PopStackManager.Instance.Push("UISomething");
        PopStackManager.Instance.Push("UIOther", 1);
        ToLevel();
        Assert.Empty(PopStackManager.Instance.PopStack);
    }

    [Fact]
    public void A_change_without_a_transition_template_still_ends_and_gives_input_back()
    {
        // Replaces the template before the first transition needs it, so creating the graphic
        // throws. ToMain is itself the main check: a change that waited for the missing animation
        // would run into its limit of 300 frames.
        TemplateRegistry.Register(TransitionArt.Name, _ => throw new InvalidOperationException("no art"));
        ToMain();
        Assert.Empty(_transitions.TransitionGraphicDic);
        // Must read true with nothing played, because a change waits for the transition to finish.
        Assert.True(_transitions.IsFinishPlaying);
        Assert.Equal(0, UI.MaskCount);
        Assert.True(MapManager.isInMap);
    }

    /// <summary>
    /// For an activity the second value picks the skin (2 or 10), and an unlisted one such as 3
    /// changes nothing. The row with a plain 3 in place of PlayType.ACTIVITY gets the same skin for
    /// activity 2. For COMMON the level's difficulty decides.
    /// </summary>
    [Theory]
    [InlineData(new object[] { PlayType.ACTIVITY, 2, 1 }, 1, "hallow day")]
    [InlineData(new object[] { PlayType.ACTIVITY, 10, 10001 }, 1, "EnterGameAni")]
    [InlineData(new object[] { PlayType.ACTIVITY, 3, 7 }, 1, "previous")]
    [InlineData(new object[] { 3, 2 }, 1, "hallow day")]
    [InlineData(new object[] { PlayType.COMMON }, 5, "purple")]
    [InlineData(new object[] { PlayType.COMMON }, 6, "red")]
    [InlineData(new object[] { PlayType.COMMON }, 7, "previous")]
    [InlineData(new object[] { PlayType.DAILY_PUZZLE }, 5, "previous")]
    [InlineData(new object[] { PlayType.Null }, 5, "green")]
    [InlineData(new object[0], 5, "previous")]
    public void The_level_skin_follows_the_play_type(object[] objs, int level, string expected)
    {
        DataManager.Instance.userInfo.Level = level;
        // A marker value: rows that expect "previous" prove that the call left the skin untouched.
        _scenes.anim = "previous";
        _scenes.SetTransitonAnimName(objs);
        Assert.Equal(expected, _scenes.anim);
    }

    [Fact]
    public void A_played_transition_calls_back_once_when_it_completes_and_hides_itself_when_asked()
    {
        var calls = 0;
        var entry = _transitions.PlayTransition(TransitionArt.Name, "end2", () => calls++, true, "red");
        Assert.NotNull(entry);
        Assert.Equal("red", Graphic.initialSkinName);
        Assert.True(Graphic.gameObject.activeSelf);
        Assert.False(_transitions.IsFinishPlaying);
        // After 15 frames the animation is still running and 3 frames later it is done, so the
        // callback must come within frames 16 to 18.
        Seconds(0.5f);
        Assert.Equal(0, calls);
        Seconds(0.1f);
        Assert.Equal(1, calls);
        Assert.True(_transitions.IsFinishPlaying);
        Assert.False(Graphic.gameObject.activeSelf);
        // The entry is removed on completion, so a finished transition leaves no callback behind
        // to be run again.
        Assert.Empty(_transitions.TransitionDataDic);
        // without a skin name the graphic keeps the one it had
        _transitions.PlayTransition(TransitionArt.Name, "end1", null, false);
        Assert.Equal("red", Graphic.initialSkinName);
        // An unknown name gives null and leaves the manager in the finished state, although end1
        // was started just before and no frame has run since.
        Assert.Null(_transitions.PlayTransition("NoSuchTransition", "end1", null, false));
        Assert.True(_transitions.IsFinishPlaying);
    }
}
