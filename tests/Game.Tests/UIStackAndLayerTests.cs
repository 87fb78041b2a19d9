/*
 * Checks how UIManager places panels in layers, keeps the stack of the common layer, and reuses or
 * gives back panel copies. A test writes panel descriptors with Panel, shows or pushes them, and
 * compares UIStack, the active flags and the hooks that RecordingPanel logged. Take and TakeEvents
 * empty their lists, so calling them midway limits the next check to what happened afterwards.
 * Test panels have no animation, which lets shows and hides complete within the call. The last
 * tests cover the input and network masks, which have separate counts but share one key list.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Layers, the common-layer stack, reuse or removal by the panel's settings, names and the counted masks.</summary>
public class UIStackAndLayerTests : UITest
{
    [Theory]
    [InlineData("MAP", "MapLayer")]
    [InlineData("COMMON", "CommonLayer")]
    [InlineData("TIPS", "TipLayer")]
    [InlineData("TOAST", "ToastLayer")]
    [InlineData("GUIDE", "GuideLayer")]
    public void A_panel_lives_under_the_parent_of_its_layer(string layer, string parent)
    {
        Panel("A", $"\"layer\":\"{layer}\"");
        var a = Show("A");
        Assert.Equal(parent, a.transform.parent!.name);
        Assert.Same(UI.GetLayerParent(a), a.transform.parent);
        // Without a panel the lookup falls back to the common layer.
        Assert.Equal("CommonLayer", UI.GetLayerParent((BaseUI?)null)!.name);
        Assert.Equal(layer == "COMMON", UI.IsBelongCommonLayout(a));
    }

    [Fact]
    public void The_layers_draw_in_order_and_a_shown_panel_goes_on_top_of_its_layer()
    {
        var order = new[] { "MapLayer", "CommonLayer", "TipLayer", "ToastLayer", "GuideLayer" };
        // Later siblings draw over earlier ones, so rising indexes mean that the map lies at the
        // bottom and the guide on top.
        var layers = order.Select(n => UI.GetCanvas()!.transform.Find(n)!.GetSiblingIndex()).ToList();
        Assert.Equal(layers.OrderBy(i => i), layers);
        // A is kept on hide, so the second Show moves the same object above B. The saved reference
        // can then be compared again.
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel("B");
        var a = Show("A");
        var b = Show("B");
        Assert.True(b.transform.GetSiblingIndex() > a.transform.GetSiblingIndex());
        Show("A");
        Assert.True(a.transform.GetSiblingIndex() > b.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_common_panel_pauses_the_one_below_and_resumes_it_when_it_hides()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel("B");
        Show("A");
        Show("B");
        Assert.Equal(new[] { "A", "B" }, UI.UIStack);
        // Take also clears the log, so the OnResume found later must come from hiding B.
        Assert.Contains("A.OnPause", Take());
        UI.HideUI("B", true);
        Assert.Equal(new[] { "A" }, UI.UIStack);
        Assert.Contains("A.OnResume", Take());
    }

    /// <summary>
    /// Show pauses the panel below and leaves it active, whereas Push switches off the whole stack.
    /// Hiding the pushed panel walks back down: C, then B, then A.
    /// </summary>
    [Fact]
    public void A_pushed_panel_switches_off_every_stacked_panel_and_brings_them_back_from_the_top_down()
    {
        foreach (var n in new[] { "A", "B", "C", "P" }) Panel(n, "\"hideType\":\"HIDE\"");
        var a = Show("A");
        var b = Show("B");
        var c = Show("C");
        Push("P");
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        Assert.False(c.gameObject.activeSelf);
        Take();
        UI.HideUI("P", true);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf && c.gameObject.activeSelf);
        Assert.Equal(new[] { "C.OnResume", "B.OnResume", "A.OnResume" }, Take().Where(l => l.EndsWith("OnResume")));
    }

    /// <summary>
    /// B was pushed and so had already switched A off. When P hides, the walk wakes C and then B
    /// and ends there, because A has to wait until B itself goes.
    /// </summary>
    [Fact]
    public void The_walk_back_stops_after_a_panel_that_was_itself_pushed()
    {
        foreach (var n in new[] { "A", "B", "C", "P" }) Panel(n, "\"hideType\":\"HIDE\"");
        var a = Show("A");
        Push("B");
        Show("C");
        Push("P");
        Take();
        UI.HideUI("P", true);
        Assert.Equal(new[] { "C.OnResume", "B.OnResume" }, Take().Where(l => l.EndsWith("OnResume")));
        Assert.False(a.gameObject.activeSelf);
    }

    /// <summary>
    /// The push flag is what makes a hide walk down the stack. Once N has come and gone over P the
    /// flag is cleared, so hiding P wakes B, the next one down, and A stays off.
    /// </summary>
    [Fact]
    public void A_normal_panel_over_a_pushed_one_takes_its_push_flag_away_when_it_hides()
    {
        foreach (var n in new[] { "A", "B", "P", "N" }) Panel(n, "\"hideType\":\"HIDE\"");
        var a = Show("A");
        var b = Show("B");
        var p = Push("P");
        Show("N");
        UI.HideUI("N", true);
        Assert.False(p.m_bPushFlag);
        Take();
        UI.HideUI("P", true);
        Assert.Equal(new[] { "B.OnResume" }, Take().Where(l => l.EndsWith("OnResume")));
        Assert.True(b.gameObject.activeSelf);
        Assert.False(a.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("\"layer\":\"TIPS\"", "Tip")]
    [InlineData("\"layer\":\"MAP\"", "Map")]
    [InlineData("\"layer\":\"GUIDE\"", "Guide")]
    [InlineData("", "UIMainGameView")]
    [InlineData("", "UICommonPlay")]
    public void Other_layers_and_the_ignored_names_never_enter_the_stack(string settings, string name)
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel(name, settings);
        var a = Show("A");
        // Even a push does not disturb A, because panels on other layers and the two ignored names
        // bypass the stack on showing and on hiding.
        Push(name);
        Assert.Equal(new[] { "A" }, UI.UIStack);
        Assert.True(a.gameObject.activeSelf);
        UI.HideUI(name, true);
        Assert.DoesNotContain("A.OnPause", Take());
        Assert.DoesNotContain("A.OnResume", Take());
    }

    [Fact]
    public void A_kept_panel_shown_again_while_visible_runs_its_show_again_on_the_same_object()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        Take();
        var again = Show("A");
        Assert.Same(a, again);
        // The stack holds one entry per show, so the same object stands in it twice.
        Assert.Equal(new[] { "A", "A" }, UI.UIStack);
        // InitData comes first in the log: the repeated show starts over without hiding the panel
        // beforehand.
        Assert.Equal("A.InitData", Take()[0]);
    }

    [Fact]
    public void Keep_or_destroy_on_hide_follows_the_panel_settings()
    {
        Panel("Kept", "\"hideType\":\"HIDE\"");
        Panel("Gone", "\"hideType\":\"DESTROY\"");
        var kept = Show("Kept");
        var gone = Show("Gone");
        UI.HideUI(kept, true);
        UI.HideUI(gone, true);
        Host.Frame();
        Assert.Same(kept, UI.GetUI("Kept"));
        Assert.False(kept.gameObject.activeSelf);
        Assert.False(UI.IsUIVisible("Kept"));
        Assert.True(UI.IsInstantiateUI("Kept"));
        // The destroyed panel's object goes back to the cache's inactive container, so the manager
        // no longer counts it as instantiated. The kept one stays with the manager, which leaves
        // one lent copy at the end.
        Assert.Same(Framework.Asset.Res.UnactiveContainer, gone.transform.parent);
        Assert.False(UI.IsInstantiateUI("Gone"));
        Assert.Same(kept, Show("Kept"));
        Assert.Equal(1, GameAssets.LentCount);
    }

    [Fact]
    public void Showing_a_visible_destroy_panel_hides_that_copy_at_once_and_shows_a_new_one()
    {
        // No hide type is given, and the panel is then treated like a DESTROY one: a second show
        // hides the old copy first.
        Panel("A");
        var first = Show("A");
        TakeEvents();
        var second = Show("A");
        // the copy given back is the one the cache's pool hands out again
        Assert.Equal(new[] { "UIHideBegine:A", "UIHideEnd:A", "UIShowBegine:A", "UIShowEnd:A" }, TakeEvents());
        Assert.Single(UI.UIModulesList);
        Assert.True(UI.IsUIVisible(second));
        // The first copy was given back before the second was taken, so one is on loan and not
        // two.
        Assert.Equal(1, GameAssets.LentCount);
    }

    [Fact]
    public void A_multi_instance_panel_makes_a_copy_per_show_and_names_reach_the_oldest()
    {
        Panel("M", "\"enableMuti\":true");
        var first = Show("M");
        var second = Show("M");
        Assert.NotSame(first, second);
        Assert.Same(first, UI.GetUI("M"));
        // A name stands for the oldest live copy. Hiding by name removes the first, and from then
        // on the same name reaches the second.
        UI.HideUI("M", true);
        Assert.False(UI.IsUIVisible(first));
        Assert.True(UI.IsUIVisible(second));
        Assert.Same(second, UI.GetUI("M"));
    }

    [Fact]
    public void An_activity_panel_loads_from_the_activity_folder_and_is_named_without_the_prefix()
    {
        // The path starts with "UIs/", so Panel uses it as a full asset path instead of putting it
        // under the function folder.
        Panel("UIs/ActivityUIs/Trade/UIFood", "\"hideType\":\"HIDE\"");
        var p = Show("Activity/Trade/UIFood");
        Assert.Equal("Trade/UIFood", p.m_PanelName);
        Assert.Same(p, UI.GetUI("Activity/Trade/UIFood"));
        Assert.Same(p, UI.GetUI("Trade/UIFood"));
        // GetUI accepts the name with or without the "Activity/" prefix, but HideUI matches only
        // the stored panel name, so this call leaves the panel visible.
        UI.HideUI("Activity/Trade/UIFood", true);
        Assert.True(UI.IsUIVisible(p));
        UI.HideUI("Trade/UIFood", true);
        Assert.False(UI.IsUIVisible(p));
    }

    [Fact]
    public void Hiding_twice_or_by_an_unknown_name_does_nothing()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        UI.HideUI(a, true);
        // Drops the events of the first, real hide, so the empty list below speaks for the two
        // repeated calls.
        TakeEvents();
        UI.HideUI(a, true);
        UI.HideUI("Nobody", true);
        Assert.Empty(TakeEvents());
    }

    [Fact]
    public void A_panel_hidden_below_the_top_leaves_the_stack_and_stays_hidden_when_the_top_goes()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel("B", "\"hideType\":\"HIDE\"");
        Panel("C", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        var b = Show("B");
        Show("C");
        // B leaves from the middle of the stack. When C hides later, the panel below it is A, and
        // B must not be woken.
        UI.HideUI(b, true);
        Assert.Equal(new[] { "A", "C" }, UI.UIStack);
        Take();
        UI.HideUI("C", true);
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(new[] { "A.OnResume" }, Take().Where(l => l.EndsWith("OnResume")));
        Assert.True(a.gameObject.activeSelf);
    }

    [Fact]
    public void ClearUIStack_hides_every_stacked_panel_without_waking_the_ones_below()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel("B", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        var b = Show("B");
        Take();
        UI.ClearUIStack();
        Assert.Empty(UI.UIStack);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
        // Hiding the panels one by one in the ordinary way would resume A when B goes. Clearing
        // must skip that, since A is about to be hidden as well.
        Assert.DoesNotContain("A.OnResume", Take());
    }

    [Fact]
    public void Back_hides_the_top_panel_and_makes_the_one_below_current()
    {
        Panel("A", "\"hideType\":\"HIDE\"");
        Panel("B", "\"hideType\":\"HIDE\"");
        var a = Show("A");
        var b = Show("B");
        UI.Back();
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(new[] { "A" }, UI.UIStack);
        Assert.True(a.gameObject.activeSelf);
        // Adds a name with no panel behind it. Back must drop the stale entry without failing and
        // leave A in place.
        UI.UIStack.Add("Gone");
        UI.Back();
        Assert.Equal(new[] { "A" }, UI.UIStack);
    }

    // ------------------------------------------------------------------ masks

    [Fact]
    public void The_input_mask_counts_its_raises_and_releases_only_by_a_key_it_was_given()
    {
        // Records the count after each call: "load" gives 1, the empty key gives 2, the unknown
        // key "other" changes nothing, and releasing "load" gives 1. The mask stays up until the
        // count is 0.
        var counts = new List<int>();
        UI.MaskUI(true, "load");
        counts.Add(UI.MaskCount);
        UI.MaskUI(true, "");
        counts.Add(UI.MaskCount);
        UI.MaskUI(false, "other");
        counts.Add(UI.MaskCount);
        Assert.True(UI.MaskEventPanel!.activeSelf);
        UI.MaskUI(false, "load");
        counts.Add(UI.MaskCount);
        Assert.Equal(new[] { 1, 2, 2, 1 }, counts);
        Assert.True(UI.MaskEventPanel.activeSelf);
        UI.MaskUI(false, "");
        // One release more than was raised: the count stops at 0 and does not go negative.
        UI.MaskUI(false, "");
        Assert.Equal(0, UI.MaskCount);
        Assert.False(UI.MaskEventPanel.activeSelf);
    }

    [Fact]
    public void The_network_wait_panel_shows_only_when_the_wait_outlasts_half_a_second()
    {
        // Released after 0.3 s, before the half second is up. The further wait of 1 s shows that
        // the delayed panel does not appear afterwards.
        UI.NetMask(true, "");
        Host.Seconds(0.3f);
        UI.NetMask(false, "");
        Host.Seconds(1f);
        Assert.False(UI.NetMaskEventPanel!.activeSelf);

        UI.NetMask(true, "req");
        Host.Seconds(0.6f);
        Assert.True(UI.NetMaskEventPanel.activeSelf);
        // one key list serves both masks
        UI.MaskUI(false, "req");
        // Releasing "req" through the input mask leaves the network count at 1, so the wait panel
        // needs its own release below.
        Assert.Equal(1, UI.NetMaskCount);
        UI.NetMask(false, "");
        Host.Seconds(0.6f);
        Assert.False(UI.NetMaskEventPanel.activeSelf);
    }

    [Fact]
    public void Clearing_the_input_mask_forgets_every_key_but_keeps_the_network_count()
    {
        UI.MaskUI(true, "a");
        UI.NetMask(true, "b");
        UI.clearMaskUI();
        Assert.Equal(0, UI.MaskCount);
        Assert.Equal(1, UI.NetMaskCount);
        // The shared list loses the network key "b" too, although the network count stays at 1.
        Assert.Empty(UI.MaskKeyList);
        Assert.False(UI.MaskEventPanel!.activeSelf);
    }

    [Fact]
    public void The_input_mask_takes_every_touch()
    {
        Panel("A");
        var a = Show("A");
        var body = a.transform.Find("Body")!.gameObject;
        // Taken before the mask goes up, this shows that the body receives the touch at that
        // point, so the change afterwards is due to the mask.
        Assert.Same(body, Engine.UI.UIAutomation.TopmostAt(Engine.UI.UIAutomation.ScreenPoint(body)));
        UI.MaskUI(true, "");
        Assert.Same(UI.MaskEventPanel, Engine.UI.UIAutomation.TopmostAt(Engine.UI.UIAutomation.ScreenPoint(body)));
    }
}
