/*
 * Drives the home map's main view through the real UI manager, scene manager and pop-up queue. The
 * constructor loads the map scene, registers Shop as a counted panel and Toast as one on another
 * layer, then shows the main view, so each test starts with it up. Tests change the panel count,
 * send cutscene events or queue pop-ups, then advance the host frame by frame, because the rule is
 * applied while frames run and not inside the call that shows a panel. The later tests use the
 * shared PopStackManager instance, whose scene comes from the SceneSource delegate they set.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>On the home map the main view is up exactly when no counted panel is open and no cutscene plays.</summary>
public class MainViewRuleTests : TopBarTest
{
    private const string MainView = UIModuleEnum.UIMainGameView;

    public MainViewRuleTests()
    {
        Write("UnlockConfig", """{ "MainUI_Play": 0, "MainUI_Mission": 2, "MainUI_Avatar": 10 }""");
        Write("LevelDegree", "[]");
        // Templates and the scene's loader must be registered before LoadScene asks for the map
        // scene.
        SceneTemplates.RegisterAll();
        SceneManager.Register(SceneName.MapScene, _ => { });
        SceneManager.LoadScene(SceneName.MapScene);
        // Shop names no layer and so counts against the main view. Toast sits on the TOAST layer
        // and is the uncounted counterpart.
        Panel("Shop", "\"topBar\":[\"Coin\"]");
        Panel("Toast", "\"layer\":\"TOAST\"");
        Host.Frame();
        Logic.ShowMainGameView();
        Host.Frame();
        Host.Frame();
    }

    private bool MainViewUp => UI.IsUIVisible(MainView);

    [Fact]
    public void A_counted_panel_closes_the_main_view_at_the_end_of_the_frame_and_closing_it_reopens_it_with_its_top_bar()
    {
        Assert.True(MainViewUp);
        Assert.Equal(TopBarType.Star | TopBarType.Flower | TopBarType.Coin, Bar.CurrentShowType);
        // The view is still up straight after Show, since the count has changed but the end of the
        // frame has not come. Once it closes, the top bar falls from three flags to the Coin that
        // Shop's own topBar setting asks for.
        var shop = Show("Shop");
        Assert.True(MainViewUp);
        Host.Frame();
        Host.Seconds(0.6f);
        Assert.False(MainViewUp);
        Assert.Equal(TopBarType.Coin, Bar.CurrentShowType);
        UI.HideUI(shop, true);
        Host.Frame();
        Host.Frame();
        Assert.True(MainViewUp);
        Assert.Equal(TopBarType.Star | TopBarType.Flower | TopBarType.Coin, Bar.CurrentShowType);
    }

    /// <summary>
    /// The count goes 0, 1, 0 before the frame ends, so the check at its end sees 0 and has nothing
    /// to close.
    /// </summary>
    [Fact]
    public void Opening_and_closing_a_panel_in_one_frame_leaves_the_main_view_up()
    {
        var shop = Show("Shop");
        UI.HideUI(shop, true);
        Host.Frame();
        Host.Seconds(0.6f);
        Assert.True(MainViewUp);
        Assert.Equal(0, Logic.MainUIOpenBlock);
    }

    [Fact]
    public void Panels_of_other_layers_never_close_the_main_view()
    {
        Show("Toast");
        Host.Seconds(0.6f);
        Assert.True(MainViewUp);
        Assert.Equal(0, Logic.MainUIOpenBlock);
    }

    [Fact]
    public void A_cutscene_closes_the_main_view_and_its_end_reopens_it()
    {
        // No panel is open here, so the event alone takes the view down. Unlike with Shop, which
        // keeps a Coin bar, the whole top bar object is switched off.
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneStart, "T_1");
        Host.Seconds(0.6f);
        Assert.False(MainViewUp);
        Assert.False(Bar.gameObject.activeSelf);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1");
        Host.Frame();
        Host.Frame();
        Assert.True(MainViewUp);
    }

    [Fact]
    public void The_count_never_falls_below_zero_and_hiding_or_removing_every_panel_resets_it()
    {
        // Both calls start from a count of 0. Were it to reach -2, the next panel would only raise
        // it to -1 and the main view would wrongly stay up.
        Logic.SubMainUIOpenBlock();
        Logic.SubMainUIOpenBlock();
        Assert.Equal(0, Logic.MainUIOpenBlock);
        Host.Seconds(0.6f);
        Assert.True(MainViewUp);
        // Two adds separate a reset from a decrement: HideAllUI must bring 2 straight to 0, not to
        // 1.
        Logic.AddMainUIOpenBlock();
        Logic.AddMainUIOpenBlock();
        UI.HideAllUI(true);
        Assert.Equal(0, Logic.MainUIOpenBlock);
        Logic.AddMainUIOpenBlock();
        UI.DestroyAllUI();
        Assert.Equal(0, Logic.MainUIOpenBlock);
    }

    [Fact]
    public void In_the_level_scene_the_main_view_is_never_toggled()
    {
        // Shop is still counted in this scene, as the final count of 1 shows, but the count is not
        // acted on, so the view remains up beneath it.
        SceneManager.Register(SceneName.GamePlayScene, _ => { });
        SceneManager.LoadScene(SceneName.GamePlayScene);
        Host.Frame();
        Show("Shop");
        Host.Seconds(0.6f);
        Assert.True(MainViewUp);
        Assert.Equal(1, Logic.MainUIOpenBlock);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void Touches_are_blocked_for_half_a_second_of_real_time_after_each_show_and_hide_whatever_the_time_scale(float timeScale)
    {
        // Lets the touch masks raised by the constructor's own show run out, so the counts below
        // belong to this test.
        Host.Seconds(0.6f);
        Assert.Equal(0, UI.MaskCount);
        Time.timeScale = timeScale;
        try
        {
            var shop = Show("Shop");
            // Shop's show and the main view's hide fall in the same frame, yet only one mask is
            // counted.
            Host.Frame();
            Assert.False(MainViewUp);
            Assert.Equal(1, UI.MaskCount);
            // Thirteen frames of 1/30 s make 0.43 s, still under the half second. The three after
            // them bring it to 0.53 s and the mask is gone. With a time scale of 0 a scaled timer
            // would never end, and with 4 it would end after about 0.13 s.
            Host.Frame(13, 1 / 30f);
            Assert.Equal(1, UI.MaskCount);
            Host.Frame(3, 1 / 30f);
            Assert.Equal(0, UI.MaskCount);

            UI.HideUI(shop, true);
            Host.Frame();
            Assert.True(MainViewUp);
            Assert.Equal(1, UI.MaskCount);
            Host.Frame(16, 1 / 30f);
            Assert.Equal(0, UI.MaskCount);
        }
        finally
        {
            // The time scale is static, so a failed assertion must not leave it changed for later
            // tests.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void The_main_views_own_hide_empties_the_pop_up_queue_and_a_hide_by_name_does_not()
    {
        // The hide by name comes first, while the entry is still queued. The same entry then shows
        // that the view's own Hide clears the queue.
        PopStackManager.Instance.Push("Shop");
        UI.HideUI(MainView, true);
        Assert.False(MainViewUp);
        Assert.Single(PopStackManager.Instance.PopStack);
        UI.ShowUI(MainView);
        UI.GetUI(MainView)!.Hide(true);
        Assert.False(MainViewUp);
        Assert.Empty(PopStackManager.Instance.PopStack);
    }

    [Fact]
    public void Finishing_its_show_fires_the_main_view_event_which_pops_once_for_a_registered_opening()
    {
        // The listener is added after the constructor's show, so counting starts at zero. The
        // event fires inside ShowUI, which is why no frame is run before the assertions.
        var fired = 0;
        EventUtil.EventDispatcher.AddEventListener(EventKey.UIMainViewShowEnd, () => fired++);
        PopStackManager.Instance.SceneSource = () => SceneName.MapScene;
        PopStackManager.Instance.Push("Toast");
        // Registering makes the next main view event pop the queue, which brings up Toast. The
        // second show still fires the event.
        PopStackManager.Instance.RegisterOpenEvent();
        UI.HideUI(MainView, true);
        UI.ShowUI(MainView);
        Assert.Equal(1, fired);
        Assert.True(UI.IsUIVisible("Toast"));
        UI.HideUI(MainView, true);
        UI.ShowUI(MainView);
        Assert.Equal(2, fired);
    }

    /// <summary>Whether a flight of icons is in the air now.</summary>
    private bool Flying() => UI.GetLayerParent(UILayer.TIPS)!.GetComponentsInChildren<FlyItem>(false).Length > 0;

    [Fact]
    public void Flower_flights_wait_1_8_s_first_then_follow_each_other_at_once_and_a_later_chain_waits_1_s()
    {
        var q = PopStackManager.Instance;
        q.SceneSource = () => SceneName.MapScene;
        var landed = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by its iterations, so each callback needs its own
            // copy. Without it every landing would record 3.
            var n = i;
            q.EnQueueFlyData(new PopFlyData("Bottom/PlayBtn", "Right/TaskBtn", Flower, 2, () => landed.Add(n)));
        }
        q.Pause();
        q.IsPause = false;
        q.Pop();
        // The checks at 1.7 s and 1.9 s enclose the 1.8 s wait. While the chain runs, t is 0, so
        // the next flight starts within two frames of a landing. Once the queue is drained t is 1,
        // the wait for the next chain.
        Host.Seconds(1.7f);
        Assert.False(Flying());
        Host.Seconds(0.2f);
        Assert.True(Flying());
        Assert.Equal(0f, q.t);
        // The frame limit turns a flight that never lands into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 300 && landed.Count < 1; i++) Host.Frame();
        Assert.Equal(new[] { 0 }, landed);
        Host.Frame(2);
        Assert.True(Flying());
        for (var i = 0; i < 400 && landed.Count < 3; i++) Host.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, landed);
        Assert.Equal(1f, q.t);
        Assert.False(q.IsPause);

        // These idle seconds do not count towards the new wait, which runs from Pop: nothing flies
        // 0.9 s after it, and something does at 1.1 s.
        Host.Seconds(3f);
        q.EnQueueFlyData(new PopFlyData("Bottom/PlayBtn", "Right/TaskBtn", Flower, 1, null));
        q.Pop();
        Host.Seconds(0.9f);
        Assert.False(Flying());
        Host.Seconds(0.2f);
        Assert.True(Flying());
    }

    [Fact]
    public void A_flight_without_the_main_view_is_dropped_and_the_chain_stops()
    {
        var q = PopStackManager.Instance;
        q.SceneSource = () => SceneName.MapScene;
        var landed = 0;
        q.EnQueueFlyData(new PopFlyData("Bottom/PlayBtn", "Right/TaskBtn", Flower, 1, () => landed++));
        q.EnQueueFlyData(new PopFlyData("Bottom/PlayBtn", "Right/TaskBtn", Flower, 1, () => landed++));
        // With the main view gone the first flight is taken from the queue and dropped without its
        // landing callback. The chain does not go on to the second, so one entry remains after 5
        // s, well beyond the first wait.
        UI.DestroyAllUI();
        q.Pop();
        Host.Seconds(5f);
        Assert.Equal(0, landed);
        Assert.Single(q.FlyQueue);
    }
}
