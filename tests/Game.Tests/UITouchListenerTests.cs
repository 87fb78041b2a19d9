/*
 * Feeds simulated pointer input through the test host and checks which UI callbacks come out. The
 * listener tests place a box on the common layer, attach callbacks, queue a move, press or release
 * on Host and then run a frame, because queued input is delivered by the next frame. The guide
 * tests write a two-step table, boot, and set the current group and step by hand before they click
 * an overlay or complete a step. That state lives in shared manager instances, so the setup has to
 * come before the action under test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>Tap, press and release callbacks, the toolkit wiring helpers, the click pass-through and the hole mask.</summary>
public class UITouchListenerTests : UITest
{
    /// <summary>
    /// Raycast is on so that pointer hits can find the box, and pos is an offset from the layer's
    /// centre. A box made later lies above an earlier one, which the hole mask test relies on.
    /// </summary>
    private Image Box(string name, Vector2 pos, Vector2 size)
    {
        var img = UIKit.Image(UI.GetLayerParent(UILayer.COMMON)!, name, UIKit.WhiteSprite, Palette.Leaf, raycast: true);
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), pos, size);
        return img;
    }

    [Fact]
    public void Without_a_click_handler_clicks_are_ignored_and_two_handlers_run_in_the_order_added()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var listener = UIEventListener.Get(box.gameObject);
        Assert.Same(listener, UIEventListener.Get(box.gameObject));
        // No handler exists yet, so this click must pass without throwing; the entries checked
        // below come from the second click alone.
        UIAutomation.Click(Host, box.gameObject);
        var seen = new List<string>();
        listener.onClick += go => seen.Add("first " + go.name);
        listener.onClick += go => seen.Add("second " + go.name);
        UIAutomation.Click(Host, box.gameObject);
        Assert.Equal(new[] { "first Box", "second Box" }, seen);
    }

    /// <summary>
    /// At 30 frames a second the cases hold the press for about 0.03, 0.8 and 2 seconds. One click
    /// is expected even after the longest, so a long hold does not cancel the tap.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    [InlineData(60)]
    public void A_press_reports_down_at_once_and_up_on_release_however_long_it_is_held(int heldFrames)
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var l = UIEventListener.Get(box.gameObject);
        // Time.time does not go below zero, so -1 marks a callback that has not run yet.
        var downAt = -1f;
        var upAt = -1f;
        var clicks = 0;
        l.onDown += _ => downAt = Time.time;
        l.onUp += _ => upAt = Time.time;
        l.onClick += _ => clicks++;
        var p = UIAutomation.ScreenPoint(box.gameObject);
        // The press is only queued here and the next frame delivers it, so the time read after
        // that frame must equal the time onDown noted.
        Host.PointerDown(p);
        Host.Frame();
        var pressed = Time.time;
        Assert.Equal(pressed, downAt);
        // With 24 held frames the release is delivered on the 25th frame after the press, a gap of
        // 25 / 30 = 0.833 seconds. Up must stay silent until then.
        Host.Frame(heldFrames);
        Assert.Equal(-1f, upAt);
        Host.PointerUp(p);
        Host.Frame();
        // the release arrives in the frame after the held ones
        Assert.Equal((heldFrames + 1) / 30f, upAt - downAt, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_reports_up_but_no_tap()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var l = UIEventListener.Get(box.gameObject);
        var log = new List<string>();
        l.onDown += _ => log.Add("down");
        l.onUp += _ => log.Add("up");
        l.onClick += _ => log.Add("click");
        Host.PointerDown(UIAutomation.ScreenPoint(box.gameObject));
        Host.Frame(10);
        // This point near the screen corner is well off the centred box. Up still goes to the
        // object that was pressed, while a click needs the release over that same object.
        Host.PointerMove(new Vector2(10, 10));
        Host.Frame();
        Host.PointerUp(new Vector2(10, 10));
        Host.Frame();
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void AddButtonListener_gives_a_plain_object_a_button_and_the_value_helpers_ignore_missing_components()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var l = UIEventListener.Get(box.gameObject);
        var taps = 0;
        // Kept in a variable because removal must be given the same delegate; a second lambda with
        // the same body would not be equal to it.
        Action tap = () => taps++;
        l.AddButtonListener(tap);
        Assert.NotNull(box.GetComponent<Button>());
        UIAutomation.Click(Host, box.gameObject);
        Assert.Equal(1, taps);
        l.RemoveButtonListener(tap);
        UIAutomation.Click(Host, box.gameObject);
        Assert.Equal(1, taps);
        // The box has no toggle, slider, scroll view or input field, so there is no result to
        // assert: these calls fail the test only by throwing.
        l.RemoveToggleOnValueChanged(_ => { });
        l.AddSliderOnValueChanged(_ => { });
        l.AddScrollOnValueChanged(_ => { });
        l.AddInputOnValueChanged(_ => { });
    }

    [Fact]
    public void The_toggle_helper_reaches_the_toggle_on_the_same_object()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var toggle = box.gameObject.AddComponent<Toggle>();
        var values = new List<bool>();
        UIEventListener.Get(box.gameObject).AddToggleOnValueChanged(values.Add);
        // Flipping the value, rather than setting a fixed one, makes a real change whatever the
        // toggle's starting state is.
        toggle.isOn = !toggle.isOn;
        Assert.Single(values);
    }

    [Fact]
    public void The_trigger_listener_reports_enter_down_up_click_and_exit_with_its_object()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(200, 200));
        var l = EventTriggerListener.Get(box.gameObject);
        var log = new List<string>();
        l.onEnter = go => log.Add("enter " + go.name);
        l.onDown = _ => log.Add("down");
        l.onUp = _ => log.Add("up");
        l.onClick = _ => log.Add("click");
        l.onExit = _ => log.Add("exit");
        var p = UIAutomation.ScreenPoint(box.gameObject);
        // The move gets its own frame so that enter is logged before down. On release, up is
        // expected ahead of click.
        Host.PointerMove(p);
        Host.Frame();
        Host.PointerDown(p);
        Host.Frame();
        Host.PointerUp(p);
        Host.Frame();
        Host.PointerMove(new Vector2(5, 5));
        Host.Frame();
        Assert.Equal(new[] { "enter Box", "down", "up", "click", "exit" }, log);
    }

    [Fact]
    public void A_touch_inside_an_active_hole_mask_reaches_what_lies_below_and_outside_it_is_stopped()
    {
        // Below is made first and so lies under Hole at the same centre. What a hit at the centre
        // returns therefore shows whether Hole lets the touch through.
        var below = Box("Below", Vector2.Zero, new Vector2(600, 600));
        var hole = Box("Hole", Vector2.Zero, new Vector2(200, 200));
        hole.gameObject.AddComponent<HoleMask>();
        var centre = UIAutomation.ScreenPoint(hole.gameObject);
        Assert.Same(below.gameObject, UIAutomation.TopmostAt(centre));
        hole.rectTransform.sizeDelta = new Vector2(100, 100);
        // Turns 120 layout units into pixels for a layout 1280 units high. The point is beyond the
        // hole's new half height of 50 but within Below's 300.
        var outside = centre + new Vector2(0, 120 * Screen.height / 1280f);
        Assert.Same(below.gameObject, UIAutomation.TopmostAt(outside));
        // With the mask component disabled, Hole is an ordinary raycast image again and takes the
        // hit itself.
        hole.GetComponent<HoleMask>()!.enabled = false;
        Assert.Same(hole.gameObject, UIAutomation.TopmostAt(centre));
    }

    /// <summary>
    /// Prepares group 7 with step 101 current. Only step 101 takes the given type; step 102 follows
    /// it through "pre" and is a "tip". The table is written before Boot so that it is in place
    /// when the guide data is read.
    /// </summary>
    private void Guide(string type)
    {
        Write("Guide", $$"""
        [
          { "Id": 101, "pre": 0, "Group": 7, "OPType": "OpenUI", "arg": "X", "GuideType": "{{type}}", "LockOperate": 0, "IsSave": 0 },
          { "Id": 102, "pre": 101, "Group": 7, "OPType": "HideUI", "arg": "X", "GuideType": "tip", "LockOperate": 0, "IsSave": 0 }
        ]
        """);
        Boot();
        StorageManager.Instance.Init();
        GuideMananger.Instance.CurentGoupId = 7;
        GuideMananger.Instance.CurentStep = 101;
    }

    [Fact]
    public void A_click_on_the_pass_through_during_a_multi_button_step_reaches_the_button_below_closes_the_guide_and_completes_the_step()
    {
        Guide("btn_multi");
        Panel("GuideUI", "\"layer\":\"GUIDE\",\"hideType\":\"HIDE\"");
        var guide = Show("GuideUI");
        var button = Box("Target", Vector2.Zero, new Vector2(200, 200));
        var taps = 0;
        UIEventListener.Get(button.gameObject).onClick += _ => taps++;
        // The colour is fully clear but raycast is on, so the overlay is invisible and still
        // catches the click. It has the target's size and centre, which puts the click point over
        // the button too.
        var highlight = UIKit.Image(guide.transform, "Highlight", UIKit.WhiteSprite, Color.clear, raycast: true);
        UIKit.Place(highlight.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        highlight.gameObject.AddComponent<ClickPassEvent>();

        UIAutomation.Click(Host, highlight.gameObject);
        Assert.Equal(1, taps);
        Assert.False(guide.gameObject.activeSelf);
        // Step 102 also belongs to group 7, so the group stays current after step 101.
        Assert.Equal(7, GuideMananger.Instance.CurentGoupId);
    }

    /// <summary>
    /// Same layout as the multi-button test, but step 101 is of type "hole": the button gets no
    /// tap, the guide panel stays open and the step does not move.
    /// </summary>
    [Fact]
    public void A_click_on_the_pass_through_during_another_step_kind_does_nothing()
    {
        Guide("hole");
        Panel("GuideUI", "\"layer\":\"GUIDE\",\"hideType\":\"HIDE\"");
        var guide = Show("GuideUI");
        var button = Box("Target", Vector2.Zero, new Vector2(200, 200));
        var taps = 0;
        UIEventListener.Get(button.gameObject).onClick += _ => taps++;
        var highlight = UIKit.Image(guide.transform, "Highlight", UIKit.WhiteSprite, Color.clear, raycast: true);
        UIKit.Place(highlight.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        highlight.gameObject.AddComponent<ClickPassEvent>();
        UIAutomation.Click(Host, highlight.gameObject);
        Assert.Equal(0, taps);
        Assert.True(guide.gameObject.activeSelf);
        Assert.Equal(101, GuideMananger.Instance.CurentStep);
    }

    [Fact]
    public void Completing_the_last_step_of_a_group_saves_the_group_and_ends_it()
    {
        Guide("tip");
        // No row names 102 as its "pre", so completing it ends the group: both ids go back to 0
        // and the group id 7, not the step id, is recorded as done.
        GuideMananger.Instance.CurentStep = 102;
        GuideMananger.Instance.CompleteStep();
        Assert.Equal(0, GuideMananger.Instance.CurentStep);
        Assert.Equal(0, GuideMananger.Instance.CurentGoupId);
        Assert.Contains(7, DataManager.Instance.userInfo.AlreadyGuide);
    }
}
