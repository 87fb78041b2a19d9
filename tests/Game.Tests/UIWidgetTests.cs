/*
 * Builds small widgets in code and checks their state after calls, simulated taps and elapsed
 * frames. The helpers Tabs, Pages and CountDown assemble a widget and hand it back in a known
 * starting state. Widgets that read their fields on waking are built on an inactive object, filled
 * in and then activated, and this order matters. Glides need Host.Seconds to run before a position
 * is checked, while the count-down tests replace the device clock and advance it by hand, then run
 * frames so that the widget notices.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>Tabs, switches, the paging view, language texts and count-downs.</summary>
public class UIWidgetTests : UITest
{
    private Transform Layer => UI.GetLayerParent(UILayer.COMMON)!;

    // ------------------------------------------------------------------ tabs

    private (TabGroup group, Tab a, Tab b, GameObject pageA) Tabs()
    {
        var groupRt = UIKit.Rect("Tabs", Layer);
        // built switched off, so the group and the tabs wake as in a template copy: with their fields set
        groupRt.gameObject.SetActive(false);
        var group = groupRt.gameObject.AddComponent<TabGroup>();
        // Makes one tab with a button for each of its three states, all in the same place. The
        // bound page is a child of the layer, not of the tab, so it can be hidden while the tab
        // stays visible.
        Tab Make(string name, float x, out GameObject page)
        {
            var rt = UIKit.Rect(name, groupRt);
            UIKit.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(120, 80));
            page = UIKit.Rect(name + "Page", Layer).gameObject;
            var tab = rt.gameObject.AddComponent<Tab>();
            tab.bindObjList.Add(page);
            tab.btnActive = UIKit.Button(rt, "Active", name, Palette.Leaf, Vector2.Zero, new Vector2(100, 60));
            tab.btnNormal = UIKit.Button(rt, "Normal", name, Palette.Sky, Vector2.Zero, new Vector2(100, 60));
            tab.btnLock = UIKit.Button(rt, "Lock", name, Palette.Coral, Vector2.Zero, new Vector2(100, 60));
            return tab;
        }
        var a = Make("A", -150, out var pageA);
        var b = Make("B", 150, out _);
        group.selectType = TabSelectType.Single;
        // Activation wakes the group, which must then find both tabs, so they have to be children
        // of it by now.
        groupRt.gameObject.SetActive(true);
        Assert.Equal(2, group.allTabs.Length);
        // Sets the starting point the tests count on: A is active and B can be clicked.
        a.ChangeTabState(TabState.Active);
        b.ChangeTabState(TabState.Normal);
        return (group, a, b, pageA);
    }

    /// <summary>
    /// The active tab's leaveFunc is asked when another tab is clicked. A false answer leaves both
    /// states alone and keeps B's clickEvent silent; a true answer lets B take over and hides A's
    /// page. The single count at the end therefore comes from the second click.
    /// </summary>
    [Fact]
    public void A_leave_check_that_says_no_keeps_the_active_tab()
    {
        var (_, a, b, pageA) = Tabs();
        var fired = 0;
        b.clickEvent.AddListener(() => fired++);
        a.leaveFunc = () => false;
        b.Click();
        Assert.Equal(TabState.Active, a.tabState);
        Assert.Equal(TabState.Normal, b.tabState);
        Assert.Equal(0, fired);
        a.leaveFunc = () => true;
        b.Click();
        Assert.Equal(TabState.Normal, a.tabState);
        Assert.Equal(TabState.Active, b.tabState);
        Assert.False(pageA.activeSelf);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Tapping_the_active_look_re_clicks_and_a_tap_in_the_wrong_state_is_logged()
    {
        var (_, a, _, _) = Tabs();
        var re = 0;
        a.reClickEvent.AddListener(() => re++);
        UIAutomation.Click(Host, a.btnActive!.gameObject);
        Assert.Equal(1, re);
        Assert.Equal(TabState.Active, a.tabState);
        // A is active, so neither a normal click nor a lock click fits its state; both calls log
        // an error instead of throwing.
        a.Click();
        a.LockClick();
        Assert.Contains("[E]> not in Normal state but trigger Click", Errors);
        Assert.Contains("[E]> not in Lock state but trigger LockClick", Errors);
        // A state whose button is missing is reported in the log, naming the state and the field.
        a.btnNormal = null;
        a.ChangeTabState(TabState.Normal);
        Assert.Contains("[E]> set tab state Normal but do not have btnNormal", Errors);
    }

    // ------------------------------------------------------------------ switches

    [Fact]
    public void The_image_switch_flips_its_picture_and_reports_each_tap()
    {
        var img = UIKit.Image(Layer, "Switch", UIKit.WhiteSprite, Color.white, raycast: true);
        img.rectTransform.sizeDelta = new Vector2(120, 60);
        var t = img.gameObject.AddComponent<Toggle1>();
        t.img = img;
        t.selectSprite = UIKit.CircleSprite;
        t.unselectSprite = UIKit.BoxSprite;
        var seen = new List<bool>();
        t.OnValueChange = seen.Add;
        // The callback is already attached, yet the list checked at the end holds only the true
        // from the tap, so this assignment adds no entry.
        t.IsOn = false;
        Assert.Same(UIKit.BoxSprite, img.sprite);
        Host.Frame();
        UIAutomation.Click(Host, img.gameObject);
        Assert.True(t.IsOn);
        Assert.Same(UIKit.CircleSprite, img.sprite);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void The_slider_switch_glides_its_handle_to_the_chosen_end()
    {
        var rt = UIKit.Rect("Slide", Layer);
        rt.sizeDelta = new Vector2(140, 60);
        var handle = UIKit.Image(rt, "Handle", UIKit.CircleSprite, Color.white);
        handle.rectTransform.sizeDelta = new Vector2(50, 50);
        // Switched off so that ToggleControl does not wake until its handle, toggle and callback
        // have been set.
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<Toggle>();
        var c = rt.gameObject.AddComponent<ToggleControl>();
        c.m_Handle = handle;
        c.m_Toggle = rt.GetComponent<Toggle>();
        var told = new List<bool>();
        c.Action = told.Add;
        rt.gameObject.SetActive(true);
        // The travel comes to 140 - 70 = 70 units, so around the centre the handle rests at +35
        // when on and at -35 when off, as checked below.
        Assert.Equal(140 - 70f, c.m_ToggleSize.X, 3);
        c.InitToggle(true);
        // Gives the glide time to finish; straight after the call the handle may still be on its
        // way.
        Host.Seconds(0.4f);
        Assert.Equal(35f, handle.transform.localPosition.X, 2);
        c.m_Toggle!.isOn = false;
        Host.Seconds(0.4f);
        Assert.Equal(-35f, handle.transform.localPosition.X, 2);
        // Looks at the last report alone, because InitToggle may or may not have reported as well.
        Assert.False(told[^1]);
    }

    // ------------------------------------------------------------------ paging view

    private CommonPageView Pages(int count)
    {
        // Builds a strip of pages 400 units wide inside a view of the same width, so one page
        // fills the view. Page i starts at 400 * i from the left edge, for example page 3 at 1200.
        var view = UIKit.Rect("Pages", Layer);
        view.sizeDelta = new Vector2(400, 300);
        view.gameObject.AddComponent<RectMask2D>();
        var content = UIKit.Rect("Content", view);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(400 * count, 300);
        for (var i = 0; i < count; i++)
        {
            var page = UIKit.Image(content, "Page" + i, UIKit.WhiteSprite, Palette.Sky);
            UIKit.Place(page.rectTransform, new Vector2(0, 0.5f), new Vector2(400 * i, 0), new Vector2(400, 300), new Vector2(0, 0.5f));
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = true;
        scroll.vertical = false;
        // Without inertia, and clamped at the ends, the scroll view does not drift on after a
        // drag, so later movement comes from the page view.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var pv = view.gameObject.AddComponent<CommonPageView>();
        pv.m_ScrollRect = scroll;
        // Called last because it works out the page count and positions from the scroll view and
        // content set up above.
        pv.InitPage();
        return pv;
    }

    /// <summary>
    /// Page i of n lies at i / (n - 1), so five pages are 0.25 apart. A single page would divide by
    /// zero and is expected at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void Pages_lie_evenly_from_0_to_1(int count, float[] positions)
    {
        var pv = Pages(count);
        Assert.Equal(count, pv.m_nPageCount);
        Assert.Equal(positions, pv.m_PageList);
    }

    /// <summary>
    /// With one page there is nowhere to go: even a drag of -500 must leave the index and the
    /// target at 0.
    /// </summary>
    [Fact]
    public void A_single_page_takes_every_drag()
    {
        var pv = Pages(1);
        pv.OnBeginDrag(new PointerEventData(EventSystem.current));
        pv.OnEndDrag(new PointerEventData(EventSystem.current) { delta = new Vector2(-500, 0) });
        Assert.Equal(0, pv.CurPageIndex);
        Assert.Equal(0, pv.m_fTargetHorizontalPosition);
    }

    /// <summary>
    /// A negative delta moves forward. From page 0, -10 is too small to turn and -14 is enough,
    /// while -1000 still turns just one page. A drag of 1000 goes backward and is held at page 0.
    /// </summary>
    [Theory]
    [InlineData(-1000f, 1)]
    [InlineData(-10f, 0)]
    [InlineData(-14f, 1)]
    [InlineData(1000f, 0)]
    public void A_drag_released_from_the_first_page_aims_at_most_one_page_on_and_settles_on_the_nearest(float dx, int page)
    {
        var pv = Pages(5);
        // The handlers are called directly with a made-up delta, so the content itself is not
        // dragged; the page choice rests on that delta.
        pv.OnBeginDrag(new PointerEventData(EventSystem.current));
        Assert.True(pv.m_bIsDraging);
        pv.OnEndDrag(new PointerEventData(EventSystem.current) { delta = new Vector2(dx, 0) });
        Assert.False(pv.m_bIsDraging);
        Assert.Equal(page, pv.CurPageIndex);
        // Three seconds let the glide settle; with five pages, page 1 must end at 0.25.
        Host.Seconds(3f);
        Assert.Equal(pv.m_PageList[page], pv.m_ScrollRect!.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Turning_far_jumps_next_to_the_target_and_glides_the_last_page()
    {
        var pv = Pages(5);
        var told = new List<int>();
        pv.OnPageChanged = told.Add;
        pv.TurnToPage(4, false);
        var pos = pv.m_ScrollRect!.horizontalNormalizedPosition;
        // Page 3 lies at 0.75 and page 4 at 1. Without a frame run the view is already beside the
        // target, and the page change has been reported before the glide ends.
        Assert.InRange(pos, 0.75f, 0.85f);
        Assert.Equal(new[] { 4 }, told);
        Host.Seconds(3f);
        Assert.Equal(1f, pv.m_ScrollRect.horizontalNormalizedPosition, 2);
        // Valid indexes are 0 to 4, so 5 is logged as an error and the current page stays 4.
        pv.TurnToPage(5, false);
        Assert.Contains("[E]> Page not exist!!!", Errors);
        Assert.Equal(4, pv.CurPageIndex);
        pv.NextPage();
        Assert.Equal(4, pv.CurPageIndex);
        // Returns to position 0 at once, with no frame in between. No 0 appears in the reports, so
        // this jump is not announced as a page change.
        pv.ScrollToStartPos();
        Assert.Equal(0f, pv.m_ScrollRect.horizontalNormalizedPosition);
        Assert.Equal(new[] { 4, 4 }, told);
    }

    // ------------------------------------------------------------------ texts and count-downs

    [Fact]
    public void A_language_text_shows_its_id_in_the_current_language()
    {
        var label = UIKit.Label(Layer, "L", "", 30, Palette.Wood);
        // Kept inactive until langKey is set, since the text is looked up when the object becomes
        // active.
        label.gameObject.SetActive(false);
        var lang = label.gameObject.AddComponent<UITextLanguage>();
        lang.langKey = "Button_ok";
        label.gameObject.SetActive(true);
        Assert.Equal("OK", label.text);
        label.text = "Button_No";
        // Reset takes the label's present text as the new key, replacing "Button_ok"; Refresh then
        // looks that key up.
        lang.Reset();
        lang.Refresh();
        Assert.Equal("No", label.text);
    }

    /// <summary>
    /// Units below the two shown are cut off, not rounded: 90 seconds gives "0h 1m" and loses its
    /// 30 seconds, while 45 seconds gives minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(90, "0h 1m")]
    [InlineData(45, "0m 45s")]
    [InlineData(2 * 86400 + 3 * 3600, "2d 3h")]
    [InlineData(3600 + 120, "1h 2m")]
    public void The_count_down_text_uses_the_two_largest_units(int seconds, string text)
    {
        var (cd, label) = CountDown();
        cd.SetText(seconds);
        Assert.Equal(text, label.text);
    }

    /// <summary>
    /// The count-down sits on the label's own object, so when it hides itself the text disappears
    /// too.
    /// </summary>
    private (UICountDown cd, Text label) CountDown()
    {
        var label = UIKit.Label(Layer, "Time", "", 30, Palette.Wood);
        var cd = label.gameObject.AddComponent<UICountDown>();
        cd.m_TimeText = label;
        return (cd, label);
    }

    [Fact]
    public void A_count_down_whose_end_has_passed_calls_back_at_once_and_hides()
    {
        var (cd, _) = CountDown();
        var calls = 0;
        // The end lies five seconds in the past, so the callback has to run inside SetData; no
        // frame follows before the check.
        cd.SetData(SystemClock.Now - 5, () => calls++, false);
        Assert.Equal(1, calls);
        Assert.False(cd.gameObject.activeSelf);
    }

    [Fact]
    public void A_count_down_runs_out_on_a_checking_frame_and_calls_back_once()
    {
        var clock = new FixedDeviceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        // Installed before the end time is worked out, so that SystemClock.Now and the widget both
        // follow the clock advanced by hand.
        DeviceClock.Current = clock;
        var (cd, label) = CountDown();
        var calls = 0;
        cd.SetData(SystemClock.Now + 90, () => calls++, true);
        Assert.True(cd.gameObject.activeSelf);
        Assert.Equal("0h 1m", label.text);
        clock.Advance(TimeSpan.FromSeconds(50));
        // Moving the clock does not change the text by itself. The widget checks on certain
        // frames, and 15 frames are enough to reach one: 90 - 50 leaves 40 seconds.
        Host.Frame(15);
        Assert.Equal("0m 40s", label.text);
        // Now 91 of the 90 seconds have passed, so the next check ends the count-down. The 30
        // extra frames below show that it does not call back again.
        clock.Advance(TimeSpan.FromSeconds(41));
        Host.Frame(15);
        Assert.Equal(1, calls);
        Assert.False(cd.gameObject.activeSelf);
        Host.Frame(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_close_action_of_an_inactive_count_down_waits_until_it_is_active_again()
    {
        var clock = new FixedDeviceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        DeviceClock.Current = clock;
        var (cd, _) = CountDown();
        // The main end is 1000 seconds away and has no callback, so only the separate close time
        // of 10 seconds can come due in this test.
        cd.SetData(SystemClock.Now + 1000, null, false);
        var closes = 0;
        cd.SetCloseTime(SystemClock.Now + 10, () => closes++);
        cd.gameObject.SetActive(false);
        // The close time is passed while the object is inactive and gets no updates; the action is
        // kept, and runs once after reactivation.
        clock.Advance(TimeSpan.FromSeconds(20));
        Host.Frame(30);
        Assert.Equal(0, closes);
        cd.gameObject.SetActive(true);
        Host.Frame(30);
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// A server time of 0 means none has arrived, and asking for server time then gives the device
    /// time instead of 0.
    /// </summary>
    [Fact]
    public void Before_any_server_time_a_server_count_down_counts_against_the_device_clock()
    {
        Assert.Equal(0, SystemClock.ServerTime);
        Assert.Equal(SystemClock.Now, UICountDown.Now(true));
    }
}
