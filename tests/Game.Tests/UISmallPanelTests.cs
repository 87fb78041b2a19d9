/*
 * Drives the small panels through the UI manager that the UITest base builds, using simulated
 * time. A test shows a panel by its module name, advances the clock with Host.Seconds or
 * Host.Frame, and then reads the panel's public state or asks the manager whether it is still
 * visible. The display components are attached to bare objects under a layer parent, and the
 * screen-fit rules are mostly called as plain functions. The pop-up queue, the exit hint and the
 * notch overlay belong to the running game rather than to one panel, so those tests reach them
 * through singletons, static calls or the manager's children.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The freeze, unlock and notice panels, the small display components, screen fitting, the back press and the pop-up queue.</summary>
public class UISmallPanelTests : UITest
{
    /// <summary>
    /// The two waits bracket the limit: at 2.4 s the 2.5 s freeze still stands, and at 2.6 s it is
    /// gone.
    /// </summary>
    [Fact]
    public void The_freeze_panel_hides_itself_after_the_time_it_was_given_or_its_own()
    {
        UI.ShowUI(UIModuleEnum.UIFreeze, 2.5f);
        Host.Seconds(2.4f);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIFreeze));
        Host.Seconds(0.2f);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIFreeze));

        // A negative time is not taken over, so the panel's own duration of 1 s applies and it has
        // gone by 1.1 s.
        var f = (UIFreeze)UI.ShowUI(UIModuleEnum.UIFreeze, -1f)!;
        Assert.Equal(1f, f.duration);
        Host.Seconds(1.1f);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIFreeze));
    }

    [Fact]
    public void A_pop_up_that_finishes_hiding_shows_the_next_queued_one_unless_it_stops_the_queue()
    {
        // RecordingPanel calls the base show and hide hooks only with popOnHide set, and taking
        // the next pop-up happens in those base hooks. Without the setting, First would hide and
        // leave the queue untouched.
        Panel("First", "\"popOnHide\":true");
        Panel("Second", "\"popOnHide\":true");
        Panel("Third");
        PopStackManager.Instance.Push("Second");
        PopStackManager.Instance.Push("Third");
        // First is shown directly and is not in the queue, so hiding it takes Second, the earlier
        // of the two pushed names.
        var first = Show("First");
        UI.HideUI(first, true);
        Assert.True(UI.IsUIVisible("Second"));
        var second = (RecordingPanel)UI.GetUI("Second")!;
        // stopPop holds the queue after this one hide but does not empty it. Third stays queued,
        // and the explicit Pop below brings it up.
        second.stopPop = true;
        UI.HideUI(second, true);
        Assert.False(UI.IsUIVisible("Third"));
        PopStackManager.Instance.Pop();
        Assert.True(UI.IsUIVisible("Third"));
    }

    [Fact]
    public void The_queue_puts_EnQueue_first_and_shows_nothing_while_paused()
    {
        Panel("A");
        Panel("B");
        var q = PopStackManager.Instance;
        q.Push("A");
        // EnQueue goes ahead of names already pushed, so the order becomes B, A although A was
        // added first.
        q.EnQueue("B");
        q.Pause();
        q.Pop();
        Assert.Empty(UI.UIModulesList);
        // Resume shows the waiting pop-up itself; no second Pop is needed after the one that was
        // swallowed during the pause.
        q.Resume();
        Assert.True(UI.IsUIVisible("B"));
        q.Clear();
        Assert.Empty(q.PopStack);
    }

    [Fact]
    public void The_unlock_effect_flies_its_icon_then_hides_and_calls_back_after_the_hide_began()
    {
        var log = new List<string>();
        EventUtil.EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, p => log.Add("hide " + p.m_PanelName));
        var target = new Vector3(2, 4, 0);
        var landed = Vector3.Zero;
        // The icon's position is taken at the moment hiding begins, which pins down where the
        // flight ended. Reading it later would also depend on what happens to the panel after the
        // hide.
        EventUtil.EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, p =>
        {
            if (p is UIUnlockEffect e) landed = e.bigIconTransform!.position;
        });
        var fx = (UIUnlockEffect)UI.ShowUI(UIModuleEnum.UIUnlockEffect, target, (Action)(() => log.Add("callback")))!;
        // Nothing may be logged at 1.4 s, while the flight runs; by 2.6 s in total both the hide
        // and the callback must have happened, in that order.
        Host.Seconds(1.4f);
        Assert.Empty(log);
        Host.Seconds(1.2f);
        Assert.Equal(new[] { "hide UIUnlockEffect", "callback" }, log);
        Assert.Equal(target.X, landed.X, 2);
        Assert.Equal(target.Y, landed.Y, 2);
        Assert.Equal(0.24f, fx.bigIconTransform!.localScale.X, 2);
        // a copy handed out again starts from the template's place
        var again = (UIUnlockEffect)UI.ShowUI(UIModuleEnum.UIUnlockEffect, target, null)!;
        // The second show returns the same object, which was left shrunk to 0.24. A scale of 1
        // therefore proves that the state is reset on reuse, and the null argument shows that the
        // callback is optional.
        Assert.Same(fx, again);
        Assert.Equal(1f, again.bigIconTransform!.localScale.X, 3);
    }

    /// <summary>
    /// Each row gives a corner, the arrow's pivot, the arrow's anchored position and the shift of
    /// the box. The pivot follows the corner: x is 0 for left and 1 for right, y is 1 for upper and
    /// 0 for lower.
    /// </summary>
    [Theory]
    [InlineData(UIUnlockTip.Corner.UpperLeft, 0f, 1f, 8f, 10f, 0f, -28f)]
    [InlineData(UIUnlockTip.Corner.UpperRight, 1f, 1f, -38f, 10f, -430f, -28f)]
    [InlineData(UIUnlockTip.Corner.LowerLeft, 0f, 0f, 0f, -40f, 0f, 182f)]
    [InlineData(UIUnlockTip.Corner.LowerRight, 1f, 0f, -38f, -40f, -430f, 182f)]
    public void The_help_tip_puts_its_arrow_at_the_corner_and_shifts_its_box(UIUnlockTip.Corner corner, float ax, float ay, float px, float py, float sx, float sy)
    {
        var tip = (UIUnlockTip)UI.ShowUI(UIModuleEnum.UIUnlockTip, "Help", new Vector3(1, 1, 0), corner)!;
        Assert.Equal("Help", tip.helpText!.text);
        Assert.Equal(corner, tip.corner);
        Host.Frame(2);
        var box = tip.parentObj!;
        var placed = box.anchoredPosition;
        Assert.Equal(new Vector2(ax, ay), tip.CornerRect!.pivot);
        Assert.Equal(new Vector2(px, py), tip.CornerRect.anchoredPosition);
        // Moving the box onto the raw target point gives its unshifted anchored position.
        // Subtracting that from the recorded one leaves just the offset the tip applied, for
        // example (-430, -28) for the upper right corner, whatever the canvas scale makes of the
        // point (1, 1).
        box.position = new Vector3(1, 1, 0);
        Assert.Equal(new Vector2(sx, sy), placed - box.anchoredPosition);
    }

    [Fact]
    public void The_help_tip_takes_the_upper_left_corner_with_two_arguments_and_closes_from_its_button()
    {
        var tip = (UIUnlockTip)UI.ShowUI(UIModuleEnum.UIUnlockTip, "Help", new Vector3(-2, 0, 0))!;
        Assert.Equal(UIUnlockTip.Corner.UpperLeft, tip.corner);
        Host.Frame(2);
        var close = tip.parentObj!.Find("Close")!.gameObject;
        var p = UIAutomation.ScreenPoint(close);
        // Checks first that nothing covers the button at the point to be clicked. On failure the
        // message names the object that would have taken the touch.
        Assert.True(UIAutomation.TopmostAt(p) == close, $"{UIAutomation.TopmostAt(p)?.name} at {p}");
        UIAutomation.Click(Host, close);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIUnlockTip));
    }

    [Fact]
    public void A_corner_outside_the_four_is_refused()
    {
        var tip = (UIUnlockTip)UI.ShowUI(UIModuleEnum.UIUnlockTip, "Help", Vector3.Zero)!;
        // The cast makes a value that no enum member has. Place is then called directly, so the
        // exception reaches the assertion instead of surfacing inside a frame.
        tip.corner = (UIUnlockTip.Corner)9;
        Assert.Throws<ArgumentOutOfRangeException>(tip.Place);
    }

    /// <summary>
    /// The arguments are optional from the right: none gives the default text with the lock, one
    /// replaces the text, and a second decides whether the lock is shown.
    /// </summary>
    [Theory]
    [InlineData(new object[] { }, true, "Not unlocked yet")]
    [InlineData(new object[] { "No network" }, true, "No network")]
    [InlineData(new object[] { "No ads", false }, false, "No ads")]
    [InlineData(new object[] { "Locked", true }, true, "Locked")]
    public void The_rising_notice_shows_its_text_and_the_lock_as_asked_then_fades_and_hides(object[] args, bool showLock, string text)
    {
        var tip = (UISkinShopItemLockTip)UI.ShowUI(UIModuleEnum.UISkinShopItemLockTip, args)!;
        Assert.Equal(text, tip.contentText!.text);
        Assert.Equal(showLock, tip.lockImage!.gameObject.activeSelf);
        // The background follows the text, 100 units wider than its preferred width, so a longer
        // message widens the box.
        Assert.Equal(tip.contentText.preferredWidth + 100, tip.bgImage!.rectTransform.sizeDelta.X, 2);
        // At 0.65 s the notice has risen to moveY and is still up; at 1.25 s it has hidden itself
        // without any call.
        Host.Seconds(0.65f);
        Assert.Equal(tip.moveY, tip.parentObj!.localPosition.Y, 1);
        Assert.True(UI.IsUIVisible(tip));
        Host.Seconds(0.6f);
        Assert.False(UI.IsUIVisible(tip));
    }

    [Fact]
    public void The_data_choice_sets_its_flags_and_hides()
    {
        var panel = (UISelectGameData)UI.ShowUI(UIModuleEnum.UISelectGameData)!;
        Assert.False(UISelectGameData.close);
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, panel.localBtn!.gameObject);
        Assert.True(UISelectGameData.close);
        Assert.False(UISelectGameData.selectedServer);
        // The stage is HideBegin and not yet an ended hide, because the click starts an animated
        // hide and no time is advanced after it.
        Assert.Equal(UILifeCircle.HideBegin, panel.m_CurrentStage);
    }

    [Fact]
    public void The_letterbox_bars_slide_in_and_out_and_never_move_the_background()
    {
        var bars = (UIBlackBar)UI.ShowUI(UIModuleEnum.UIBlackBar)!;
        Assert.Equal(new Vector2(150, 150), bars.w);
        Host.Seconds(0.2f);
        // The bars mirror each other: shown, the upper one rests at -75 and the lower one at 75.
        // Hiding sends the upper one back to 75, outside its edge.
        Assert.Equal(-75f, bars.up!.anchoredPosition.Y, 2);
        Assert.Equal(75f, bars.down!.anchoredPosition.Y, 2);
        Assert.Equal(UILifeCircle.ShowEnd, bars.m_CurrentStage);
        Assert.False(UI.IsMaskVisible());
        // Passing false lets the slide-out play, so the end position and the inactive object can
        // be checked only after the wait.
        UI.HideUI(bars, false);
        Host.Seconds(0.2f);
        Assert.Equal(75f, bars.up.anchoredPosition.Y, 2);
        Assert.False(bars.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ display components

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void The_count_row_shows_as_many_images_as_the_count(int count, int shown)
    {
        var row = UIKit.Rect("Row", UI.GetLayerParent(UILayer.COMMON));
        var c = row.gameObject.AddComponent<UISetCount>();
        // With three images, a count of 9 lights all three and must not run past the array, while
        // 0 switches every one off.
        c.imgs = Enumerable.Range(0, 3).Select(i => UIKit.Image(row, "I" + i, UIKit.CircleSprite, Palette.Gold)).ToArray<Image?>();
        c.SetData(count);
        Assert.Equal(shown, c.imgs.Count(i => i!.gameObject.activeSelf));
    }

    [Fact]
    public void Letter_spacing_moves_each_later_character_by_its_index()
    {
        // Builds the mesh of four characters by hand, four vertices and two triangles each.
        // Character k starts at x = 20k, is 10 wide and owns vertices 4k to 4k + 3.
        var vh = new VertexHelper();
        for (var k = 0; k < 4; k++)
        {
            var x = k * 20f;
            vh.AddVert(new Vector3(x, 0, 0), Color.white, Vector2.Zero);
            vh.AddVert(new Vector3(x, 10, 0), Color.white, Vector2.Zero);
            vh.AddVert(new Vector3(x + 10, 10, 0), Color.white, Vector2.Zero);
            vh.AddVert(new Vector3(x + 10, 0, 0), Color.white, Vector2.Zero);
            vh.AddTriangle(4 * k, 4 * k + 1, 4 * k + 2);
            vh.AddTriangle(4 * k + 2, 4 * k + 3, 4 * k);
        }
        var label = UIKit.Label(UI.GetLayerParent(UILayer.COMMON)!, "L", "abcd", 30, Palette.Wood);
        var spacing = label.gameObject.AddComponent<TextSpacing>();
        spacing.SetSpaceing(-8);
        spacing.ModifyMesh(vh);
        var v = new UIVertex();
        float X(int i) { vh.PopulateUIVertex(ref v, i); return v.position.X; }
        // Character k moves by -8k: the second goes from 20 to 12 and the fourth from 60 to 36.
        // Vertex 15, the right edge of the fourth, moves by the same 24, so the letter keeps its
        // width.
        Assert.Equal(0f, X(0));
        Assert.Equal(20f - 8f, X(4));
        Assert.Equal(60f - 24f, X(12));
        Assert.Equal(70f - 24f, X(15));

        // A single character has index 0 and gets no shift, so its last vertex stays at 3.
        var one = new VertexHelper();
        for (var i = 0; i < 4; i++) one.AddVert(new Vector3(i, 0, 0), Color.white, Vector2.Zero);
        one.AddTriangle(0, 1, 2);
        one.AddTriangle(2, 3, 0);
        spacing.ModifyMesh(one);
        one.PopulateUIVertex(ref v, 3);
        Assert.Equal(3f, v.position.X);
    }

    [Fact]
    public void The_light_sweep_mends_a_duration_longer_than_its_interval_once_and_feeds_the_material()
    {
        var img = UIKit.Image(UI.GetLayerParent(UILayer.COMMON)!, "Shine", UIKit.WhiteSprite, Color.white);
        var light = img.gameObject.AddComponent<FlowLight>();
        light.material = new Material(Shader.Find("UI/Default")!);
        // The duration of 2 does not fit into an interval of 1, so the component raises the
        // interval to 2.5. Three frames with a single warning show that the mended value is kept
        // and not reported again.
        light.Duration = 2;
        light.Interval = 1;
        Host.Frame(3);
        Assert.Equal(1, Warnings.Count(l => l.Contains(FlowLight.DurationWarning, StringComparison.Ordinal)));
        Assert.Equal(2.5f, light.Interval);
        Assert.Equal(2.5f, light.material.GetFloat("_LightInterval"));
        Assert.Equal(-1f, light.material.GetFloat("_DirFactor"));
    }

    // ------------------------------------------------------------------ screen fitting and exit

    [Theory]
    [InlineData(1080, 2160, 1f, 1.125f)]
    [InlineData(1080, 2159, 1280f / 2159 * 1080 / 720, 1f)]
    [InlineData(720, 1280, 1f, 1f)]
    public void ScaleFit_stretches_across_for_wide_screens_and_upwards_for_tall_ones(int w, int h, float sx, float sy)
    {
        // The rows sit on both sides of the switch. At 1080 x 2160, height is twice the width and
        // y becomes 2160 / (1280 * 1.5) = 1.125. One pixel less in height leaves y at 1 and gives
        // x about 0.889.
        var s = ScaleFit.FitScale(w, h);
        Assert.Equal(sx, s.X, 4);
        Assert.Equal(sy, s.Y, 4);
    }

    /// <summary>
    /// The picture keeps its 720:1280 shape and grows until both sides are covered. For 1080 x 2340
    /// the height needed is 720 * 2340 / 1080 = 1560, which widens it to 877.5. For 1536 x 2048 the
    /// width needed is 960, which raises the height to about 1706.7.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 877.5f, 1560f)]
    [InlineData(720, 1280, 720f, 1280f)]
    [InlineData(1536, 2048, 960f, 1706.7f)]
    public void BgScreenFit_covers_the_screen_with_the_reference_picture(int w, int h, float fw, float fh)
    {
        var size = BgScreenFit.FitSize(new Vector2(720, 1280), new Vector2(720, 1280), w, h);
        Assert.Equal(fw, size.X, 1);
        Assert.Equal(fh, size.Y, 1);
    }

    [Fact]
    public void BgScreenFit_sizes_its_rect_when_it_starts()
    {
        // The screen size and the rect's own size must be set before the frame in which the
        // component starts, because the fit is worked out there.
        Screen.width = 1080;
        Screen.height = 2340;
        var rt = UIKit.Rect("Bg", UI.GetLayerParent(UILayer.MAP));
        rt.sizeDelta = new Vector2(720, 1280);
        rt.gameObject.AddComponent<BgScreenFit>();
        Host.Frame();
        Assert.Equal(877.5f, rt.sizeDelta.X, 2);
        Assert.Equal(1560f, rt.sizeDelta.Y, 2);
    }

    [Fact]
    public void The_simulated_notch_is_made_once()
    {
        ChinScreenSimulate.OpenSimulate();
        // The second call must find the existing overlay; otherwise the child count below would be
        // 2.
        ChinScreenSimulate.OpenSimulate();
        Assert.True(DataManager.Instance.SimulateChinScreen);
        var notch = GameObject.Find(ChinScreenSimulate.OverlayName)!;
        Assert.Equal(1, notch.transform.childCount);
        var rt = (RectTransform)notch.transform.Find("Notch")!;
        Assert.Equal(new Vector2(328, 80), rt.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 1), rt.pivot);
    }

    [Fact]
    public void The_compatibility_switch_reaches_the_gesture_recogniser()
    {
        var c = new GameObject("C").AddComponent<UICompatibility>();
        c.SetCompatibility(true);
        Assert.True(Gestures.uiCompatibility);
    }

    /// <summary>
    /// The search includes inactive objects, so the component is found even while its object is
    /// switched off.
    /// </summary>
    private ExitGame Exit => UI.GetComponentInChildren<ExitGame>(true)!;

    /// <summary>
    /// One full press of the back key. The release gets its own frame so that the next call counts
    /// as a new press and not as a key still held.
    /// </summary>
    private void Back()
    {
        Host.KeyDown(KeyCode.Escape);
        Host.Frame();
        Host.KeyUp(KeyCode.Escape);
        Host.Frame();
    }

    [Theory]
    [InlineData(LanguageTool.LangType.EN, "Press Esc again to leave the game")]
    [InlineData(LanguageTool.LangType.DE, "Drücke noch einmal Esc zum Beenden")]
    [InlineData(LanguageTool.LangType.CHN, ExitGame.HintText)]
    public void The_exit_hint_speaks_the_players_language_as_the_back_key_shows_it(LanguageTool.LangType lang, string hint)
    {
        var exit = Exit;
        // The language changes after the hint object exists, so the text has to be chosen at the
        // key press and not once at startup.
        LanguageTool.SetLangType(lang);
        Back();
        Assert.Equal(hint, exit.ExitMessageObj!.text);
        Assert.True(exit.fading);
    }

    [Fact]
    public void One_back_press_shows_the_hint_and_a_second_within_the_fade_quits()
    {
        var exit = Exit;
        Assert.Equal("Press Esc again to leave the game", exit.ExitMessageObj!.text);
        Assert.Equal(0f, exit.ExitMessageObj.color.a);
        Back();
        Assert.True(exit.fading);
        // Back has already run two frames, so the fade may have taken a little off the full alpha.
        Assert.InRange(exit.ExitMessageObj.color.a, 0.9f, 1f);
        Assert.False(Application.isQuitting);
        // 1.5 s is still inside the fade, so the second press quits. The next test waits 2.1 s, by
        // which time the fade is over and the timer is back at 0.
        Host.Seconds(1.5f);
        Back();
        Assert.True(Application.isQuitting);
        Assert.Equal("the back key was pressed twice", Application.QuitReason);
    }

    [Fact]
    public void A_back_press_after_the_hint_has_faded_shows_it_again()
    {
        var exit = Exit;
        Back();
        Host.Seconds(2.1f);
        Assert.False(exit.fading);
        Assert.Equal(0f, exit.startFadingTimep);
        Assert.Equal(0f, exit.ExitMessageObj!.color.a, 4);
        Back();
        Assert.False(Application.isQuitting);
        Assert.True(exit.fading);
    }
}
