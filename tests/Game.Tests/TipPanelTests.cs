/*
 * Opens two small panels through the UI manager and checks what their opening argument selects.
 * The entry notice gets an activity type and switches on the child whose name matches it, while
 * the ranking tip gets an ActivityItem and picks an end time by comparing its times with the
 * device clock.
 */
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The collecting activity's level-entry notice and the ranking tip's count-down.</summary>
public class TipPanelTests : PlayScreenTest
{
    [Theory]
    [InlineData(3, "3")]
    [InlineData(7, "7")]
    [InlineData(9, null)]
    public void The_entry_notice_shows_the_variant_of_the_activity_type_and_its_button_hides_it(int type, string? shown)
    {
        var tip = UI.ShowUI<UIEnterLevelTip>(UIEnterLevelTip.PanelName, UIManager.ActivityUIsPath, type);
        Assert.NotNull(tip);
        // Type 9 matches no child, so all of them must be off, yet the button still has to work.
        foreach (var child in tip!.parent!.Children) Assert.Equal(child.name == shown, child.gameObject.activeSelf);
        var called = 0;
        tip.callback = () => called++;
        Host.Frame(20);
        Assert.True(UIAutomation.Click(Host, tip.btn!.gameObject));
        Host.Frame();
        Assert.False(UI.IsUIVisible(UIEnterLevelTip.PanelName));
        Assert.Equal(1, called);
    }

    [Theory]
    // running: to the activity's end; ended but still shown: to the end of its showing; not started or gone: hidden
    [InlineData(1000, 900, 1500, 2000, 1500)]
    [InlineData(1600, 900, 1500, 2000, 2000)]
    [InlineData(800, 900, 1500, 2000, null)]
    [InlineData(2100, 900, 1500, 2000, null)]
    public void The_ranking_tip_counts_down_to_the_end_that_is_still_ahead(long now, int start, int end, int showEnd, int? countTo)
    {
        UIHelpTip.RegisterTemplate();
        var item = new ActivityItem { activity_start = start, activity_end = end, activity_show_end = showEnd };
        var tip = UI.GetUI<UIHelpTip>(UIHelpTip.PanelName);
        Assert.Null(tip);
        var clock = DeviceClock.Current;
        // The clock is shared, so it is replaced only while the panel opens and put back even if
        // that throws. The end time is therefore chosen during ShowUI.
        DeviceClock.Current = new FixedDeviceClock(DateTime.UnixEpoch.AddSeconds(now));
        try { tip = UI.ShowUI<UIHelpTip>(UIHelpTip.PanelName, item); }
        finally { DeviceClock.Current = clock; }
        Assert.NotNull(tip);
        Assert.Same(item, tip!.rankActivityItem);
        Assert.Equal(countTo != null, tip.countDown!.gameObject.activeSelf);
        // At 1600 the end at 1500 has passed, so the target is 2000.
        if (countTo != null) Assert.Equal(countTo.Value, tip.countDown.m_EndTime);
    }
}
