/*
 * Checks the new-day pop-up in two ways: opened by the story event's trigger, and shown directly
 * through the UI. The constructor registers templates and steps a frame before a panel opens.
 * Event counts accumulate within a test, so a second showing must raise them to two.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The new-day pop-up: its clip plays once per showing, its show completes when the clip ends and it hides itself.</summary>
public class NewDayPopUpTests : RewardTest
{
    public NewDayPopUpTests()
    {
        DailyPuzzleCalendarTemplates.RegisterAll();
        Host.Frame();
    }

    private int Count(string e) => Events.Count(x => x == e + ":" + UINewDay.PanelName);

    [Fact]
    public void The_story_item_opens_it_and_it_closes_itself_when_appear_has_played_once_per_showing()
    {
        new NewDayEvent().Trigger(null);
        Host.Frame();
        var panel = Assert.IsType<UINewDay>(UI.GetUI(UINewDay.PanelName));
        Assert.Equal(NewDayArt.Appear, panel.skeleton!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // Stops 0.3 s before the clip ends; the following 0.6 s then carries time past it.
        Host.Seconds(NewDayArt.Duration - 0.3f);
        Assert.Equal(0, Count(EventKey.UIShowEnd));
        Host.Seconds(0.6f);
        Assert.Equal(1, Count(EventKey.UIShowEnd));
        Assert.Equal(1, Count(EventKey.UIHideEnd));
        Assert.Null(UI.GetUI(UINewDay.PanelName));

        UI.ShowUI(UINewDay.PanelName);
        Host.Seconds(NewDayArt.Duration + 0.5f);
        Assert.Equal(2, Count(EventKey.UIShowEnd));
        Assert.Equal(2, Count(EventKey.UIHideEnd));
    }

    [Fact]
    public void Without_a_skeleton_it_hides_at_once()
    {
        var panel = (UINewDay)UI.ShowUI(UINewDay.PanelName)!;
        var runs = 0;
        // With no clip to wait for, the callback must run inside the PlayAnimation call itself,
        // before a frame is stepped.
        panel.skeleton = null;
        panel.PlayAnimation(() => runs++, true);
        Assert.Equal(1, runs);
        Host.Frame();
        Assert.Null(UI.GetUI(UINewDay.PanelName));
    }
}
