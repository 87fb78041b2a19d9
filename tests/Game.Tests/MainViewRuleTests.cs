using Engine.Runtime;

namespace Game.Tests;

/// <summary>On the home map the main view (the bottom bar while it stands in) is up exactly when no counted panel is open and no cutscene plays.</summary>
public class MainViewRuleTests : TopBarTest
{
    private const string MainView = UIHomeBar.PanelName;

    public MainViewRuleTests()
    {
        SceneTemplates.RegisterAll();
        SceneManager.Register(SceneName.MapScene, _ => { });
        SceneManager.LoadScene(SceneName.MapScene);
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
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneStart, "T_1");
        Host.Seconds(0.6f);
        Assert.False(MainViewUp);
        Assert.False(Bar.gameObject.activeSelf);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1");
        Host.Frame();
        Host.Frame();
        Assert.True(MainViewUp);
    }
}
