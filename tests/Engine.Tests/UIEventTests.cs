/*
 * Drives the UI with a simulated pointer and checks what the event handlers and widgets make of
 * it. ProbeScene builds a canvas, an event system and a box whose EventProbe records the events it
 * receives; a test then adds the component it is about. Input goes in through UIAutomation or
 * through Host pointer calls followed by Host.Frame, and the assertions come after that frame,
 * because the frame is what turns the input into events. The slider and toggle tests build their
 * own widgets on the same canvas, and the last test loads the gallery scene instead.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Gallery;

namespace Engine.Tests;

public class UIEventTests : EngineTest
{
    /// <summary>
    /// Sits beside the probe on one object, so that a single click reaches both a handler that
    /// throws and one that does not.
    /// </summary>
    private sealed class Thrower : MonoBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Records the order of event dispatch and Update. Update copies Down only in a frame where the
    /// button counts as just pressed, so if the handlers ran after Update, Down would still be
    /// false at that moment and SeenInUpdate would stay false.
    /// </summary>
    private sealed class DownBeforeUpdate : MonoBehaviour, IPointerDownHandler
    {
        public bool Down, SeenInUpdate;
        public void OnPointerDown(PointerEventData eventData) => Down = true;
        protected override void Update() { if (Input.Input.GetMouseButtonDown(0)) SeenInUpdate = Down; }
    }

    /// <summary>
    /// The box is 200 by 200 around the canvas centre, so canvas points up to 100 units from the
    /// centre on either axis hit it. Components that a test adds to img share the object with the
    /// probe and receive the same events.
    /// </summary>
    private (Canvas canvas, Image img, EventProbe probe) ProbeScene()
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        var img = UIFixture.Box(canvas.transform, "Target", Vector2.Zero, new Vector2(200, 200));
        var probe = img.gameObject.AddComponent<EventProbe>();
        return (canvas, img, probe);
    }

    [Fact]
    public void A_tap_delivers_enter_down_up_click_with_the_pointer_data()
    {
        var (_, img, probe) = ProbeScene();
        var p = UIFixture.Screen(new Vector2(20, 10));
        Assert.True(UIAutomation.Click(Host, img.gameObject));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Events);
        var click = probe.Log[^1];
        // Clicking by object aims at the middle of its rect, hence the press position is the
        // screen point of the canvas centre.
        Assert.Equal(UIFixture.Screen(Vector2.Zero), click.PressPosition);
        Assert.Same(img.gameObject, click.CurrentHit);
        Assert.Same(img.gameObject, click.PressHit);

        // These are raw screen pixels, not passed through UIFixture.Screen, and the point lies
        // outside the box, so the next frame has to raise the exit.
        Host.PointerMove(new Vector2(10, 10));
        Host.Frame();
        Assert.Equal("exit", probe.Log[^1].Event);
        _ = p;
    }

    [Fact]
    public void A_drag_delivers_begin_drag_and_end_with_deltas()
    {
        var (_, img, probe) = ProbeScene();
        var start = UIFixture.Screen(Vector2.Zero);
        // The first point is the press and the last one the release. The 5 pixel move raises
        // nothing, the move to 30 raises both begin and the first drag, and the move to (40, 10)
        // raises the second drag.
        UIAutomation.Drag(Host, new[] { start, start + new Vector2(5, 0), start + new Vector2(30, 0), start + new Vector2(40, 10) });
        // the object both presses and drags, so the release over it still clicks
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Events);
        var begin = probe.Log.First(l => l.Event == "begin");
        Assert.Equal(start + new Vector2(30, 0), begin.Position); // a move of 5 pixels stays under the drag threshold
        var lastDrag = probe.Log.Last(l => l.Event == "drag");
        // Delta is the step since the previous move, (40, 10) − (30, 0), not the distance from the
        // press, which would be (40, 10).
        Assert.Equal(new Vector2(10, 10), lastDrag.Delta);
        Assert.Equal(start, lastDrag.PressPosition);
        Assert.True(lastDrag.Dragging);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_pointer_down_reaches_handlers_before_update()
    {
        var (canvas, img, probe) = ProbeScene();
        // Reaches from 250 to 350 in y, clear of the target's upper edge at 100, so the release
        // lands on a different object from the press.
        var other = UIFixture.Box(canvas.transform, "Other", new Vector2(0, 300), new Vector2(100, 100));
        var d = img.gameObject.AddComponent<DownBeforeUpdate>();
        // Move, press and release each get a frame of their own, so the event system handles them
        // as separate steps.
        Host.PointerMove(UIFixture.Screen(Vector2.Zero)); Host.Frame();
        Host.PointerDown(UIFixture.Screen(Vector2.Zero)); Host.Frame();
        Assert.True(d.SeenInUpdate);
        Host.PointerMove(UIFixture.Screen(new Vector2(0, 300))); Host.Frame();
        Host.PointerUp(UIFixture.Screen(new Vector2(0, 300))); Host.Frame();
        Assert.DoesNotContain("click", probe.Events);
        // The release still goes to the object that was pressed, although the pointer has left it;
        // only the click is withheld.
        Assert.Contains("up", probe.Events);
        _ = other;
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var (_, img, probe) = ProbeScene();
        img.gameObject.AddComponent<Thrower>();
        // The result is true even though a handler threw, so the exception must not escape from
        // the dispatch into the caller.
        Assert.True(UIAutomation.Click(Host, img.gameObject));
        Assert.Contains("click", probe.Events);
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void Executing_a_click_on_an_object_runs_its_handlers_without_a_pointer()
    {
        var (_, img, probe) = ProbeScene();
        var button = img.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Calls the click handlers directly, so the probe logs no enter, down or up. The button
        // and the probe sit on the same object and both run.
        Assert.True(ExecuteEvents.Execute(img.gameObject, new PointerEventData(EventSystem.current), ExecuteEvents.pointerClickHandler));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "click" }, probe.Events);
        Assert.Same(img.gameObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(img.gameObject));
        // With no click handler on the object there is nothing to run and the result is false,
        // here with event data that has no event system.
        Assert.False(ExecuteEvents.Execute(new GameObject("Empty"), new PointerEventData(null), ExecuteEvents.pointerClickHandler));
    }

    [Fact]
    public void Button_listeners_can_be_added_removed_and_cleared_and_only_interactable_buttons_click()
    {
        var (canvas, img, _) = ProbeScene();
        var button = img.gameObject.AddComponent<Button>();
        var calls = new List<string>();
        // A named local function, because RemoveListener has to be given a delegate equal to the
        // one that was added.
        void A() => calls.Add("a");
        button.onClick.AddListener(A);
        button.onClick.AddListener(() => calls.Add("b"));
        button.onClick.AddListener(A);
        UIAutomation.Click(Host, img.gameObject);
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        // Removes both registrations of A, not just the first: the next click adds a single "b",
        // which brings the list to four entries.
        button.onClick.RemoveListener(A);
        UIAutomation.Click(Host, img.gameObject);
        Assert.Equal(new[] { "a", "b", "a", "b" }, calls);

        button.interactable = false;
        UIAutomation.Click(Host, img.gameObject);
        Assert.Equal(4, calls.Count);
        // Switched on again so that the canvas group below is the one thing left that can block
        // the click.
        button.interactable = true;
        // The group sits on the canvas, an ancestor of the button, so its flag has to reach down
        // to a button whose own interactable is true.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        UIAutomation.Click(Host, img.gameObject);
        Assert.Equal(4, calls.Count);
        // Restored before the listeners are cleared; otherwise the count would stay at 4 whether
        // or not RemoveAllListeners worked.
        group.interactable = true;
        button.onClick.RemoveAllListeners();
        UIAutomation.Click(Host, img.gameObject);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_button_tints_and_scales_while_pressed()
    {
        var (_, img, _) = ProbeScene();
        var button = img.gameObject.AddComponent<Button>();
        button.pressedScale = 0.9f;
        var colours = button.colors;
        // Without a fade the tint reaches its final colour at once, so it can be compared exactly
        // after a single frame.
        colours.fadeDuration = 0;
        button.colors = colours;
        Host.PointerMove(UIFixture.Screen(Vector2.Zero)); Host.Frame();
        Assert.Equal(colours.highlightedColor, img.canvasRenderer.GetColor());
        Host.PointerDown(UIFixture.Screen(Vector2.Zero)); Host.Frame();
        Assert.Equal(colours.pressedColor, img.canvasRenderer.GetColor());
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), img.transform.localScale);
        Host.PointerUp(UIFixture.Screen(Vector2.Zero)); Host.Frame();
        Assert.Equal(Vector3.One, img.transform.localScale);
        button.interactable = false;
        // No frame runs in between, so the setter itself has to apply the disabled colour.
        Assert.Equal(colours.disabledColor, img.canvasRenderer.GetColor());
    }

    [Fact]
    public void Setting_a_toggle_fires_only_on_a_change_and_a_group_keeps_one_on()
    {
        var (canvas, _, _) = ProbeScene();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var img = UIFixture.Box(canvas.transform, "T" + i, new Vector2(-250 + i * 250, -400), new Vector2(100, 100));
            var t = img.gameObject.AddComponent<Toggle>();
            // The closures need a copy per pass: a for loop has one shared i, which is 3 by the
            // time the listeners run, so they would all log "3:".
            var n = i;
            t.onValueChanged.AddListener(v => log.Add($"{n}:{v}"));
            toggles.Add(t);
        }
        toggles[0].isOn = true;
        toggles[0].isOn = true;
        Assert.Equal(new[] { "0:True" }, log);
        // Allowed here because the toggle has no group yet; inside a group the last one on stays
        // on.
        toggles[0].isOn = false;
        Assert.Equal(new[] { "0:True", "0:False" }, log);

        // The toggles are all off when they join, and the log is cleared afterwards, so the
        // entries below come from the clicks alone.
        foreach (var t in toggles) t.group = group;
        log.Clear();
        UIAutomation.Click(Host, toggles[1].gameObject);
        Assert.True(toggles[1].isOn);
        UIAutomation.Click(Host, toggles[2].gameObject);
        // Clicking the third toggle turns the second one off first: its False is reported before
        // the new True.
        Assert.Equal(new[] { "1:True", "1:False", "2:True" }, log);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
        UIAutomation.Click(Host, toggles[2].gameObject); // cannot switch the last one off
        Assert.True(toggles[2].isOn);
        Assert.Equal(3, log.Count);
        group.allowSwitchOff = true;
        UIAutomation.Click(Host, toggles[2].gameObject);
        Assert.False(group.AnyTogglesOn());
        toggles[0].SetIsOnWithoutNotify(true);
        // The last entry is still the one from the click, so the silent setter added no "0:True".
        Assert.Equal("2:False", log[^1]);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_and_reports_changes_only()
    {
        var (canvas, _, _) = ProbeScene();
        var go = new GameObject("Slider", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).anchoredPosition = new Vector2(0, -300);
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 40);
        // Gives the slider a graphic that the pointer can hit.
        go.AddComponent<Image>();
        var fill = new GameObject("Fill", typeof(RectTransform)).transform as RectTransform;
        fill!.SetParent(go.transform, false);
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        slider.value = 0.5f;
        slider.value = 0.5f;
        // The second assignment of the same value raises no event, so the list holds one entry.
        Assert.Equal(new[] { 0.5f }, values);
        // The slider shows its value by moving the fill's right anchor to the normalised position,
        // 0.5 here.
        Assert.Equal(0.5f, fill.anchorMax.X);

        // The slider is 400 wide around x = 0, so its left edge is at −200.
        var left = UIFixture.Screen(new Vector2(-200, -300));
        // The offset is in screen pixels: a quarter of the width is 100 canvas units, and at 0.75
        // pixels to a unit that makes 75.
        UIAutomation.Click(Host, left + new Vector2(0.75f * 100, 0)); // a quarter along
        Assert.Equal(0.25f, slider.value, 3);
        // The full width is 300 pixels, so the last point lies 100 pixels beyond the right end and
        // the value has to stop at 1.
        UIAutomation.Drag(Host, new[] { left + new Vector2(30, 0), left + new Vector2(150, 0), left + new Vector2(400, 0) });
        Assert.Equal(1f, slider.value, 3);

        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        // 0.44 of the range 0 to 10 is 4.4, which whole numbers round to 4.
        slider.normalizedValue = 0.44f;
        Assert.Equal(4f, slider.value);
        slider.SetValueWithoutNotify(7);
        Assert.Equal(7f, slider.value);
        // The value is 7 by now, but the last one reported is still 4.
        Assert.Equal(4f, values[^1]);
    }

    [Fact]
    public void Automation_sees_visibility_like_a_player()
    {
        var (canvas, img, _) = ProbeScene();
        Assert.True(UIAutomation.IsVisible(img.gameObject));
        var group = img.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        Assert.False(UIAutomation.IsVisible(img.gameObject));
        // Each cause of hiding is undone before the next is tried, so that every false result has
        // a single reason.
        group.alpha = 1;
        img.rectTransform.anchoredPosition = new Vector2(2000, 0);
        Assert.False(UIAutomation.IsVisible(img.gameObject));
        img.rectTransform.anchoredPosition = Vector2.Zero;
        canvas.enabled = false;
        Assert.False(UIAutomation.IsVisible(img.gameObject));
        canvas.enabled = true;
        img.gameObject.SetActive(false);
        Assert.False(UIAutomation.IsVisible(img.gameObject));
        // A rect without a canvas above it is never drawn, so it counts as not visible.
        Assert.False(UIAutomation.IsVisible(new GameObject("NoCanvas", typeof(RectTransform))));
    }

    [Fact]
    public void The_gallery_shows_every_widget_and_its_buttons_work_through_the_event_system()
    {
        // Has to come before LoadScene, which asks for the scene by name.
        WidgetGallery.Register();
        SceneManager.LoadScene(WidgetGallery.SceneName);
        // Read straight after the load with no frame between, so loading must already have built
        // the gallery.
        var g = WidgetGallery.Last!;
        Host.Frame(2);
        foreach (var go in new[] { g.playButton.gameObject, g.greyButton.gameObject, g.soundToggle.gameObject, g.volume.gameObject, g.fillBar.gameObject,
                     g.radial.gameObject, g.richLatin.gameObject, g.richCjk.gameObject, g.mask.gameObject, g.hole.gameObject })
            Assert.True(UIAutomation.IsVisible(go), go.name);
        Assert.True(UIAutomation.Click(Host, g.playButton.gameObject));
        Assert.Equal("Play tapped", g.status.text);
        UIAutomation.Click(Host, g.greyButton.gameObject);
        // The greyed button ignores the click, so the text from the play button stays.
        Assert.Equal("Play tapped", g.status.text);
        Assert.True(UIAutomation.Click(Host, g.holeButton.gameObject));
        Assert.Equal("Tapped through the hole", g.status.text);
        Assert.False(UIAutomation.IsVisible(g.content.Find("Row 6")!.gameObject)); // clipped by the mask
        // Compares by the numeric order of LogType, so it takes in Error and the values above it.
        Assert.DoesNotContain(Logs, l => l.type >= LogType.Error);
    }
}
