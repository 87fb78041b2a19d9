/*
 * Tests the main view's side buttons, first as a group and then by their own rules. Buttons builds
 * recording buttons whose level gate and feature answer are plain fields, and Pass adds the main
 * view, which gathers and hides them and then decides which to show. The user's level and any
 * change to a button must therefore be set before Pass. Slides advance only while the host runs,
 * so a test can stop in the middle of one and compare positions and recorded hooks. The last tests
 * cover the task button's affordable mark, the wheel's badge and the costume button's level.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>A side button that writes its hooks and how often it was asked whether to show.</summary>
public class RecordingSideButton : BaseSideButton
{
    public int unlock;
    public bool enable = true;
    /// <summary>
    /// Counts calls of IsEnable, so a test can show that a locked button's feature was not even
    /// asked.
    /// </summary>
    public int asked;
    /// <summary>
    /// Keeps the hooks in call order. Tests clear it after their set-up so that only the slides
    /// under test remain.
    /// </summary>
    public readonly List<string> hooks = new();

    public override bool IsEnable()
    {
        asked++;
        return enable;
    }

    public override int UnLockLevel() => unlock;
    public override void OnShowBegin() => hooks.Add("ShowBegin");
    public override void OnShowEnd() => hooks.Add("ShowEnd");
    public override void OnHideBegin() => hooks.Add("HideBegin");
    public override void OnHideEnd() => hooks.Add("HideEnd");
}

/// <summary>
/// The side buttons of the main view: the pass that decides them (level gate, feature answer, places per direction),
/// their slides from the edges and the collapse of their slots.
/// </summary>
public class SideButtonTests : TopBarTest
{
    /// <summary>
    /// Width and height differ on purpose for the checks: a slide of 1.2 times the width is 144,
    /// while the height would give 120.
    /// </summary>
    private static readonly Vector2 SlotSize = new(120, 100);

    private RectTransform _root = null!;

    /// <summary>A main view of its own under the common layer, holding the given buttons in order (still switched off).</summary>
    private List<RecordingSideButton> Buttons(params (SideButtonDirType dir, int unlock, bool enable)[] specs)
    {
        _root = UIKit.PanelRoot("View");
        _root.SetParent(UI.GetLayerParent(UILayer.COMMON), false);
        var list = new List<RecordingSideButton>();
        for (var i = 0; i < specs.Length; i++)
        {
            var slot = UIKit.Rect("Btn" + i, _root);
            UIKit.Place(slot, new Vector2(0.5f, 0.5f), new Vector2(40, 100 + 150 * i), SlotSize);
            var b = slot.gameObject.AddComponent<RecordingSideButton>();
            var main = UIKit.Rect("Main", slot);
            main.Stretch();
            // The slot and the main object have separate jobs: the slot keeps the button's place
            // in the layout and collapses, while the main object inside it slides and is switched
            // on and off.
            b.m_ContentRect = slot;
            b.m_MainObjRectTrans = main;
            (b.m_DirType, b.unlock, b.enable) = specs[i];
            list.Add(b);
        }
        return list;
    }

    /// <summary>Switches the view on (it gathers and hides its buttons) and runs its forward pass.</summary>
    private UIMainGameView Pass()
    {
        // Adding the component wakes the view, and it gathers its buttons right then; a button
        // added later would be missed.
        var view = _root.gameObject.AddComponent<UIMainGameView>();
        Assert.True(view.m_IsInit);
        view.PlayAni(true);
        return view;
    }

    /// <summary>
    /// The level must be above the unlock level, not equal to it: 3 against 3 stays hidden, 4
    /// against 3 shows. The level is checked first, so a locked button's feature is asked 0 times.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 0)]
    [InlineData(4, 3, true, 1)]
    [InlineData(1, 0, true, 1)]
    [InlineData(1, 1, false, 0)]
    public void The_pass_shows_a_button_only_above_its_unlock_level_and_asks_its_feature_only_then(int level, int unlock, bool shown, int asked)
    {
        User.Level = level;
        var b = Buttons((SideButtonDirType.Right, unlock, true))[0];
        Pass();
        Host.Seconds(0.7f);
        Assert.Equal(shown, b.MainRect.gameObject.activeSelf);
        Assert.Equal(asked, b.asked);
    }

    [Fact]
    public void Visible_buttons_take_places_per_direction_and_enter_0_1_s_apart_while_hidden_ones_take_no_place()
    {
        User.Level = 5;
        // Button 1 is refused by its feature and button 4 by its level, 5 against 9. That leaves
        // 0, 2 and 5 on the left and 3 and 6 on the right, and places are counted from 0
        // separately for each direction.
        var b = Buttons(
            (SideButtonDirType.Left_Top, 0, true), (SideButtonDirType.Left_Top, 0, false), (SideButtonDirType.Left_Top, 0, true),
            (SideButtonDirType.Right, 0, true), (SideButtonDirType.Left_Top, 9, true), (SideButtonDirType.Left_Top, 0, true),
            (SideButtonDirType.Right, 0, true));
        Pass();
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, new[] { b[0], b[2], b[5], b[3], b[6] }.Select(x => x.m_Priority));
        // a hidden button's slot keeps its width and loses its height
        Assert.Equal(new Vector2(SlotSize.X, 0), b[1].ContentRect.sizeDelta);
        Assert.False(b[4].MainRect.gameObject.activeSelf);

        // each waits its place's delay at the off-screen point before it moves
        var off = b.Select(x => x.OffScreenPoint()).ToArray();
        // After 0.15 s places 0 and 1, with delays of 0 and 0.1 s, are moving, while place 2 still
        // waits for its 0.2 s.
        Host.Seconds(0.15f);
        Assert.NotEqual(off[0], b[0].MainRect.anchoredPosition);
        Assert.NotEqual(off[2], b[2].MainRect.anchoredPosition);
        Assert.Equal(off[5], b[5].MainRect.anchoredPosition);
        Host.Seconds(0.9f);
        foreach (var x in new[] { b[0], b[2], b[5], b[3], b[6] })
        {
            Assert.Equal(Vector2.Zero, x.MainRect.anchoredPosition);
            // The two hide hooks come from the view hiding its buttons when it wakes, before the
            // pass shows them.
            Assert.Equal(new[] { "HideBegin", "HideEnd", "ShowBegin", "ShowEnd" }, x.hooks);
        }
    }

    /// <summary>
    /// The slot stands at x = 40 and is 120 wide, so a left button moves by -(40 + 120) = -160. A
    /// right one moves by 1.2 * 120 = 144. A direction outside the known ones gives no offset at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(SideButtonDirType.Left_Top, -40 - 120, 0)]
    [InlineData(SideButtonDirType.Left_Bottom, -40 - 120, 0)]
    [InlineData(SideButtonDirType.Right, 1.2f * 120, 0)]
    // a bottom button slides down by 1.2 times its slot's width, not its height
    [InlineData(SideButtonDirType.Bottom, 0, -1.2f * 120)]
    [InlineData((SideButtonDirType)7, 0, 0)]
    public void The_off_screen_point_depends_on_the_direction(SideButtonDirType dir, float x, float y)
    {
        var b = Buttons((dir, 0, true))[0];
        // No main view is added in this test, so the button has to be initialised by hand.
        b.Init();
        var p = b.OffScreenPoint();
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void Showing_during_a_slide_out_kills_it_without_its_completion_and_slides_in_from_the_off_screen_point()
    {
        var b = Buttons((SideButtonDirType.Right, 0, true))[0];
        // The second argument chooses an immediate change over a slide. This brings the button to
        // rest, and clearing the hooks then drops what the set-up recorded.
        b.SetVisible(true, true);
        b.hooks.Clear();
        b.SetVisible(false, false);
        Host.Seconds(0.2f);
        b.SetVisible(true, false);
        Assert.Equal(b.OffScreenPoint(), b.MainRect.anchoredPosition);
        Host.Seconds(1f);
        Assert.True(b.MainRect.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, b.MainRect.anchoredPosition);
        // HideEnd must be missing. A slide out ends by switching the main object off, so a
        // completion that still ran would hide the button that has just been shown.
        Assert.Equal(new[] { "HideBegin", "ShowBegin", "ShowEnd" }, b.hooks);
    }

    [Fact]
    public void Hiding_during_a_slide_in_kills_it_without_its_completion_and_slides_out_from_the_resting_point()
    {
        var b = Buttons((SideButtonDirType.Bottom, 0, true))[0];
        b.SetVisible(false, true);
        b.hooks.Clear();
        b.SetVisible(true, false);
        Host.Seconds(0.2f);
        b.SetVisible(false, false);
        // The slide out starts from the resting point, not from where the broken-off slide in had
        // got to, so the button jumps there first.
        Assert.Equal(Vector2.Zero, b.MainRect.anchoredPosition);
        Host.Seconds(1f);
        Assert.False(b.MainRect.gameObject.activeSelf);
        Assert.Equal(new[] { "ShowBegin", "HideBegin", "HideEnd" }, b.hooks);
    }

    [Fact]
    public void An_immediate_hide_collapses_the_slot_and_the_next_show_gives_back_its_size()
    {
        var b = Buttons((SideButtonDirType.Right, 0, true))[0];
        b.SetVisible(false, true);
        // The width stays and the height goes to 0, so a column closes the gap. The full size has
        // to be remembered, since the next show restores it.
        Assert.Equal(new Vector2(SlotSize.X, 0), b.ContentRect.sizeDelta);
        Assert.False(b.MainRect.gameObject.activeSelf);
        b.SetVisible(true, true);
        Assert.Equal(SlotSize, b.ContentRect.sizeDelta);
        Assert.True(b.MainRect.gameObject.activeSelf);
    }

    [Fact]
    public void The_main_views_hide_takes_every_button_away_at_once()
    {
        var b = Buttons((SideButtonDirType.Right, 0, true), (SideButtonDirType.Bottom, 0, true));
        var view = Pass();
        Host.Seconds(0.2f);
        view.PlayAni(false);
        Assert.All(b, x => Assert.False(x.MainRect.gameObject.activeSelf));
        // The extra second gives the broken-off slides time to finish if they were still running;
        // a ShowEnd would mean that one did.
        Host.Seconds(1f);
        Assert.All(b, x => Assert.DoesNotContain("ShowEnd", x.hooks));
    }

    [Fact]
    public void A_button_switched_off_when_the_view_first_wakes_is_never_managed()
    {
        var b = Buttons((SideButtonDirType.Right, 0, true), (SideButtonDirType.Right, 0, true));
        // This must happen before Pass, because the view takes only the buttons that are active
        // when it wakes. The one left out is neither listed nor asked.
        b[1].gameObject.SetActive(false);
        var view = Pass();
        Assert.Equal(new BaseSideButton[] { b[0] }, view.m_SideBtnList);
        Assert.Equal(0, b[1].asked);
    }

    /// <summary>
    /// While the task builds with time left, coins count against the speed-up price: 50 of 50 is
    /// enough, 49 is not, even with 99 stars. With no time left, or when not building, the stars
    /// decide. A speed-up price of 0 does not count as free: 999 coins with 2 of 3 stars stay
    /// unaffordable.
    /// </summary>
    [Theory]
    // speed-up price, star price, building, seconds left, coins, stars
    [InlineData(50, 3, true, 10, 50, 0, true)]
    [InlineData(50, 3, true, 10, 49, 99, false)]
    [InlineData(50, 3, true, 0, 0, 3, true)]
    [InlineData(0, 3, true, 10, 999, 2, false)]
    [InlineData(50, 3, false, 10, 0, 3, true)]
    [InlineData(50, 3, false, 10, 999, 2, false)]
    public void A_task_is_affordable_by_its_speed_up_in_coins_while_it_builds_and_by_its_stars_otherwise(
        int speedUp, int star, bool building, int left, int coins, int stars, bool affordable) =>
        Assert.Equal(affordable, SideButtonMission.IsAffordable(speedUp, star, building, left, coins, stars));

    /// <summary>
    /// With speedUpOffered false, a building task with time left is unaffordable whatever the
    /// player owns, even with 9 stars against a price of 3. The other rows give the same answers as
    /// with the speed-up on offer.
    /// </summary>
    [Theory]
    // speed-up price, star price, building, seconds left, coins, stars
    [InlineData(50, 3, true, 10, 999, 0, false)]   // a running task: its timer offers nothing to pay for
    [InlineData(0, 3, true, 10, 0, 9, false)]
    [InlineData(50, 3, true, 0, 0, 3, true)]       // a ready task: its stars, as before
    [InlineData(50, 3, false, 10, 0, 3, true)]     // a task to start: its stars
    [InlineData(50, 3, false, 10, 999, 2, false)]
    public void Without_the_speed_up_window_a_running_task_never_makes_the_mark_show(
        int speedUp, int star, bool building, int left, int coins, int stars, bool affordable) =>
        Assert.Equal(affordable, SideButtonMission.IsAffordable(speedUp, star, building, left, coins, stars, speedUpOffered: false));

    [Fact]
    public void A_speed_up_is_offered_once_the_window_a_running_tasks_timer_opens_has_a_template()
    {
        Assert.False(SideButtonMission.SpeedUpOffered());
        // Only the registration matters: the answer turns true although the template makes nothing
        // but an empty object and no window is opened.
        TemplateRegistry.Register(UIModuleEnum.UIFinishTask, _ => new GameObject(UIModuleEnum.UIFinishTask));
        Assert.True(SideButtonMission.SpeedUpOffered());
    }

    [Fact]
    public void With_the_new_task_flag_showing_the_affordable_mark_is_hidden()
    {
        var go = UIKit.Rect("TaskBtn", UI.GetLayerParent(UILayer.COMMON));
        var mission = go.gameObject.AddComponent<SideButtonMission>();
        mission.m_NewTaskFlag = UIKit.Rect("NewTask", go).gameObject;
        mission.m_AffordableMark = UIKit.Rect("Affordable", go).gameObject;
        // The new-task flag takes precedence, so the refresh has to switch the mark off while that
        // flag is active.
        mission.RefreshAffordable();
        Assert.False(mission.m_AffordableMark.activeSelf);
    }

    /// <summary>
    /// A count of 0 leaves the badge as it was, here still on from its creation. A count of 1 hides
    /// it without writing a text, and from 2 up the number is shown.
    /// </summary>
    [Theory]
    [InlineData(0, true, "")]
    [InlineData(1, false, "")]
    [InlineData(2, true, "2")]
    [InlineData(5, true, "5")]
    public void A_wheel_buttons_badge_ignores_no_award_hides_for_one_and_counts_more(int count, bool badgeOn, string text)
    {
        var go = UIKit.Rect("Wheel", UI.GetLayerParent(UILayer.COMMON));
        var wheel = go.gameObject.AddComponent<SideButtonRoomTurntable>();
        wheel.m_Badge = UIKit.Rect("Badge", go).gameObject;
        wheel.m_BadgeText = UIKit.Label(go, "Count", "", 20, Color.white);
        wheel.SetBadge(count);
        Assert.Equal(badgeOn, wheel.m_Badge.activeSelf);
        Assert.Equal(text, wheel.m_BadgeText.text);
    }

    /// <summary>
    /// The same strict rule as in the view's pass: at unlock level 10 the button is still hidden,
    /// and level 11 is the first to show it.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false)]
    [InlineData(11, 10, true)]
    public void The_costume_button_shows_above_its_unlock_level(int level, int unlock, bool shown) =>
        Assert.Equal(shown, SideButtonAvatar.IsCanShow(level, unlock));
}
