/*
 * Runs the guide panel in a booted game and checks what it lights, what it dims and which taps it
 * lets past. Start does the common work: it writes the guide table, boots, puts three buttons on
 * the common layer, fires the trigger "Go" and returns the panel. Tests then read sizes and
 * positions from the panel, or send taps through the host and look at the tap counters and the
 * guide's current step. A target that Start does not make must exist before Start fires the
 * trigger, or the step is handled as one with a missing target. Some tests call the size, clamping
 * and mask code directly, with no guide running.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The guide panel over a step's target: the dimmed mask and its hole, the highlight's size and place, taps on the
/// highlight, through the hole and on the skip button, a missing target, the step without a mask, and the long press
/// of the furniture step.
/// </summary>
public class GuideHighlightAndMaskTests : UITest
{
    /// <summary>
    /// Must match the name and the layer that Box uses for "Target" in Start, since the step looks
    /// its target up by this path.
    /// </summary>
    private const string TargetPath = "UISystem/MainCanvas/CommonLayer/Target";

    private static GuideMananger Guide => GuideMananger.Instance;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both counts start at zero
    /// without a reset.
    /// </summary>
    private int _targetTaps, _otherTaps;

    /// <summary>
    /// The defaults give a step of group 7 that starts on the custom trigger "Go". The rate is
    /// printed with the invariant culture because a decimal comma would break the JSON. The strings
    /// go in unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    private static string Row(int id, int pre, string type, string args, int maskType = 2, float rate = 1, string offset = "", string op = "Custom", string arg = "Go") =>
        $$"""{ "Id": {{id}}, "pre": {{pre}}, "Group": 7, "OPType": "{{op}}", "arg": "{{arg}}", "GuideType": "{{type}}", "minLevel": 0, "maxLevel": 0, "finishTask": 0, "Tip": "Guide_1", "MaskType": {{maskType}}, "MaskRate": {{rate.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "TipPos": "0:0.2", "OffsetPos": "{{offset}}", "args": "{{args}}", "IsSave": 0, "LockOperate": 0 }""";

    /// <summary>
    /// The position is measured from the layer's centre, as both the anchor and the tests' expected
    /// coordinates assume. The image takes raycasts, without which a tap would not reach the
    /// button.
    /// </summary>
    private Button Box(string name, Vector2 pos, Vector2 size, Action onTap)
    {
        var img = UIKit.Image(UI.GetLayerParent(UILayer.COMMON)!, name, UIKit.WhiteSprite, Palette.Leaf, raycast: true);
        UIKit.Place(img.rectTransform, new Vector2(0.5f, 0.5f), pos, size);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onTap);
        return b;
    }

    /// <summary>The guide of one group: the given step first, a second step waiting after it; the target and another button on screen.</summary>
    private GuideUI Start(string firstRow, params string[] more)
    {
        // The first row's trigger is fired below. Row 199 waits for "Later", which no test fires,
        // so it never becomes the current step here.
        Write("Guide", "[" + string.Join(",", new[] { firstRow }.Concat(more).Append(Row(199, 0, "tip", "", arg: "Later")).ToArray()) + "]");
        Write("MapSkin", "[]");
        Boot();
        StorageManager.Instance.Init();
        GuideTemplates.RegisterAll();
        UILongPressPro.RegisterTemplate();
        Box("Target", new Vector2(0, -200), new Vector2(200, 120), () => _targetTaps++);
        Box("Other", new Vector2(0, 400), new Vector2(200, 120), () => _otherTaps++);
        // a button as the bulb stands: its centre 60 units in from the window's right edge
        Box("Edge", new Vector2(300, -300), new Vector2(110, 110), () => { });
        Host.Frame();
        Guide.CustomTrigger("Go");
        Host.Seconds(0.5f);
        // The type assertion also fails on null, so a caller gets a real panel. It may already be
        // closed, as it is when the target is missing.
        return Assert.IsType<GuideUI>(UI.GetUI(GuideMananger.GuidePanel));
    }

    /// <summary>
    /// The path must exist at the time of the call, because the lookup result is used without a
    /// null check.
    /// </summary>
    private Vector2 ScreenOf(string path) => UIAutomation.ScreenPoint(GameObject.Find(path)!);

    /// <summary>
    /// Press and release each get a frame of their own, so the input code sees two separate events
    /// at one point.
    /// </summary>
    private void TapAt(Vector2 p)
    {
        Host.PointerDown(p);
        Host.Frame();
        Host.PointerUp(p);
        Host.Frame();
    }

    /// <summary>
    /// Exactly two parts are needed: one or three give the zero vector as a whole. A part that is
    /// no number counts as 0 by itself, so "x:5" still keeps its 5.
    /// </summary>
    [Theory]
    [InlineData("0:0.2", 0, 0.2f)]
    [InlineData("-3:4.5", -3, 4.5f)]
    [InlineData("1:2:3", 0, 0)]
    [InlineData("7", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("x:5", 0, 5)]
    public void Two_numbers_joined_by_a_colon_make_a_vector_and_anything_else_none(string text, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), GuideUI.string2Float2(text));
    }

    /// <summary>
    /// Three cells are lit with two gaps of 18: 3 * 80 + 2 * 18 = 276 across, 3 * 90 + 2 * 18 = 306
    /// down. A count of 2 gives the same size as 3, and -1 gives zero. The rate enlarges just the
    /// single cell here (80 * 1.5 = 120); the three-cell sizes come back unscaled.
    /// </summary>
    [Theory]
    [InlineData(1, true, 80, 90, 1.5f, 120, 135)]
    [InlineData(3, true, 80, 90, 1.5f, 276, 90)]
    [InlineData(3, false, 80, 90, 1.5f, 80, 306)]
    [InlineData(2, true, 80, 90, 1, 276, 90)]
    [InlineData(-1, true, 80, 90, 1, 0, 0)]
    public void A_tip_word_covers_one_cell_or_three_cells_with_their_gaps_along_its_direction(int num, bool horizontal, float w, float h, float rate, float ew, float eh)
    {
        Assert.Equal(new Vector2(ew, eh), GuideUI.CalculateMaskSize(new Vector2(w, h), num, horizontal, rate));
    }

    [Fact]
    public void A_word_of_three_cells_in_a_row_is_lit_wide_around_its_middle_cell_and_one_in_a_column_tall()
    {
        var row = UIKit.Rect("Word", UI.GetLayerParent(UILayer.COMMON)!);
        var column = UIKit.Rect("Down", UI.GetLayerParent(UILayer.COMMON)!);
        // The cells stand 92 and 102 apart, which leaves real gaps of 12. The expected sizes still
        // use 18, so the lit size follows from the size of a cell and not from where the cells
        // stand.
        for (var i = 0; i < 3; i++)
        {
            UIKit.Place(UIKit.Rect("C" + i, row), new Vector2(0.5f, 0.5f), new Vector2(i * 92, 0), new Vector2(80, 90));
            UIKit.Place(UIKit.Rect("C" + i, column), new Vector2(0.5f, 0.5f), new Vector2(0, -i * 102), new Vector2(80, 90));
        }
        // For a word the panel applies the rate on top of the calculated size, hence 276 by 90
        // times 1.2. The second step names 101 as its predecessor and waits for "Next", so one
        // panel shows the row first and the column after it.
        var panel = Start(Row(101, 0, "tipbtn", "UISystem/MainCanvas/CommonLayer/Word", rate: 1.2f), Row(102, 101, "tipbtn", "UISystem/MainCanvas/CommonLayer/Down", rate: 1.2f, arg: "Next"));
        Assert.True(Guide.IsHorizontalWord);
        Assert.Equal(new Vector2(276, 90) * 1.2f, panel.GuideButton!.sizeDelta);
        Assert.Equal("C1", panel.targetPos!.name);
        Guide.CustomTrigger("Next");
        Host.Frame();
        Assert.False(Guide.IsHorizontalWord);
        Assert.Equal(new Vector2(80, 306) * 1.2f, panel.GuideButton!.sizeDelta);
    }

    [Fact]
    public void A_row_of_buttons_is_lit_as_one_with_a_marker_on_each_button()
    {
        var bar = UIKit.Rect("Bar", UI.GetLayerParent(UILayer.COMMON)!);
        // Buttons 100 wide and 115 apart leave gaps of 15, so the lit width is 3 * 100 + 2 * 15 =
        // 330. The expected height is 70 although the buttons are 80 tall, so it is not taken from
        // them.
        for (var i = 0; i < 3; i++) UIKit.Place(UIKit.Rect("B" + i, bar), new Vector2(0.5f, 0.5f), new Vector2(i * 115, 0), new Vector2(100, 80));
        var panel = Start(Row(101, 0, "btn_multi", "UISystem/MainCanvas/CommonLayer/Bar"));
        Assert.Equal(new Vector2(100 * 3 + 15 * 2, 70), panel.GuideButton!.sizeDelta);
        Assert.Equal(2, panel.tipIconList.Count);
        Assert.All(panel.tipIconList, m => Assert.True(m.gameObject.activeSelf));
    }

    [Fact]
    public void A_circle_step_lights_a_square_as_wide_as_the_targets_longer_side_scaled_by_its_rate_and_shifted_by_its_offset()
    {
        // The target is 200 by 120, so the longer side gives 200 * 1.5 = 300 both ways. The offset
        // lifts the highlight from -200 to -160, while the marker keeps to the target's own
        // centre.
        var panel = Start(Row(101, 0, "btn", TargetPath, maskType: 1, rate: 1.5f, offset: "0:40"));
        Assert.Equal(new Vector2(300, 300), panel.GuideButton!.sizeDelta);
        Assert.Equal(new Vector2(0, -160), panel.GuideButton.anchoredPosition, new Vector2Comparer(0.5f));
        Assert.Equal(new Vector2(0, -200), panel.tipIcon!.anchoredPosition, new Vector2Comparer(0.5f));
        Assert.True(panel.CircleImage!.gameObject.activeSelf);
        Assert.False(panel.RectImage!.gameObject.activeSelf);
    }

    [Fact]
    public void A_circle_around_a_button_at_the_windows_edge_moves_in_so_its_whole_ring_shows_and_still_holds_the_button()
    {
        // lit at 1.2, as the bulb's step is
        var panel = Start(Row(101, 0, "btn", "UISystem/MainCanvas/CommonLayer/Edge", maskType: 1, rate: 1.2f));
        var area = ((RectTransform)panel.transform).rect;
        var ring = panel.GuideButton!;
        Assert.Equal(new Vector2(132, 132), ring.sizeDelta);
        Assert.True(ring.anchoredPosition.X + ring.sizeDelta.X / 2 <= area.xMax - GuideUI.HighlightEdgeMargin + 0.01f, $"ring right {ring.anchoredPosition.X + 66}, edge {area.xMax}");
        // the button still lies inside the ring, and the marker stays over the button
        Assert.True(ring.anchoredPosition.X - 66 <= 300 - 55 && ring.anchoredPosition.X + 66 >= 300 + 55);
        Assert.Equal(-300, ring.anchoredPosition.Y, 1);
        Assert.Equal(new Vector2(300, -300), panel.tipIcon!.anchoredPosition, new Vector2Comparer(0.5f));
    }

    /// <summary>
    /// The limit for a centre is the edge less the margin less half the side. To the right that is
    /// 360 - 4 - 50 = 306, and at the bottom -640 + 4 + 50 = -586. Each axis is handled alone: a
    /// side of 800 cannot fit in 720, so x stays at 100, while y still fits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 0, 0)]        // well inside: unchanged
    [InlineData(320, 0, 100, 306, 0)]    // past the right edge: moved in, 4 from the edge
    [InlineData(-350, -630, 100, -306, -586)]
    [InlineData(100, 0, 800, 100, 0)]    // wider than the window: left where it is along x
    public void A_highlight_keeps_inside_the_window_by_moving_no_further_than_needed(float x, float y, float side, float ex, float ey)
    {
        var area = new Engine.Rendering.Rect(-360, -640, 720, 1280);
        var at = GuideHighlight.KeepInside(new Vector2(x, y), new Vector2(side, side), area, 4);
        Assert.Equal(new Vector2(ex, ey), at, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_tip_steps_button_stands_under_its_box_within_the_boxs_width()
    {
        var panel = Start(Row(101, 0, "tip", ""));
        var box = panel.tipContent!;
        var button = (RectTransform)panel.skipGuideBtn!.transform;
        var area = ((RectTransform)panel.transform).rect;
        // Anchored positions are read as centres here, so half a size is added or taken off to
        // reach an edge.
        Assert.True(button.anchoredPosition.X + button.sizeDelta.X / 2 <= box.anchoredPosition.X + box.sizeDelta.X / 2);
        Assert.True(button.anchoredPosition.X + button.sizeDelta.X / 2 < area.xMax);
        Assert.True(button.anchoredPosition.Y + button.sizeDelta.Y / 2 <= box.anchoredPosition.Y - box.sizeDelta.Y / 2);
    }

    [Fact]
    public void The_mask_is_a_frame_of_eight_corners_around_its_hole_and_a_plain_rectangle_without_one()
    {
        var layer = UI.GetLayerParent(UILayer.COMMON)!;
        var maskRect = UIKit.Rect("Mask", layer);
        UIKit.Place(maskRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        var mask = maskRect.gameObject.AddComponent<RectMask>();
        var hole = UIKit.Rect("Hole", layer);
        UIKit.Place(hole, new Vector2(0.5f, 0.5f), new Vector2(50, -100), new Vector2(200, 100));
        // With no target there is nothing to cut out, so the four outer corners are enough.
        mask.SetTarget(null);
        Assert.Equal(4, mask.GetMeshVertices().Count);
        mask.SetTarget(hole);
        var v = mask.GetMeshVertices().Select(x => new Vector2(x.position.X, x.position.Y)).ToList();
        // The order counts as well as the values: first the outer corners clockwise from the top
        // left, then those of the hole in the same way. The hole's centre (50, -100) and size 200
        // by 100 give x from -50 to 150 and y from -50 to -150.
        Assert.Equal(new[]
        {
            new Vector2(-360, 640), new Vector2(360, 640), new Vector2(360, -640), new Vector2(-360, -640),
            new Vector2(-50, -50), new Vector2(150, -50), new Vector2(150, -150), new Vector2(-50, -150),
        }, v, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void The_mask_lets_a_touch_through_its_hole_only_while_it_does_not_take_every_touch()
    {
        var layer = UI.GetLayerParent(UILayer.COMMON)!;
        var maskRect = UIKit.Rect("Mask", layer);
        maskRect.Stretch();
        var mask = maskRect.gameObject.AddComponent<RectMask>();
        var hole = UIKit.Rect("Hole", layer);
        UIKit.Place(hole, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var cam = UI.UICamera;
        var inside = UIAutomation.ScreenPoint(hole.gameObject);
        var outside = inside + new Vector2(0, 300);
        // True means that the mask takes the touch, false that it goes on to what lies beneath.
        // Without a target the mask takes the touch at this point too.
        Assert.True(mask.IsRaycastLocationValid(inside, cam));
        mask.SetTarget(hole);
        // The hole opens only with both a target set and IsRaycast off. Turning IsRaycast on again
        // closes it although the target is still set.
        mask.IsRaycast = false;
        Assert.False(mask.IsRaycastLocationValid(inside, cam));
        Assert.True(mask.IsRaycastLocationValid(outside, cam));
        mask.IsRaycast = true;
        Assert.True(mask.IsRaycastLocationValid(inside, cam));
    }

    [Fact]
    public void A_tap_on_a_plain_steps_highlight_clicks_the_button_beneath_once_even_when_tapped_twice()
    {
        var panel = Start(Row(101, 0, "btn", TargetPath), Row(102, 101, "tip", "", arg: "Next"));
        Assert.Equal(GuideUI.MaskAlpha, panel.rectMask!.color.a, 3);
        var p = UIAutomation.ScreenPoint(panel.GuideButton!.gameObject);
        TapAt(p);
        // The second tap comes before the panel has had time to close, so this shows that the
        // highlight answers one tap only.
        TapAt(p);
        Assert.Equal(1, _targetTaps);
        Host.Seconds(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        // The finished step remains the current one, because step 102 waits for its own trigger.
        Assert.Equal(101, Guide.CurentStep);
        Assert.Equal(7, Guide.CurentGoupId);
    }

    [Fact]
    public void A_plain_step_takes_taps_outside_its_highlight()
    {
        Start(Row(101, 0, "btn", TargetPath));
        TapAt(ScreenOf("UISystem/MainCanvas/CommonLayer/Other"));
        Assert.Equal(0, _otherTaps);
        Assert.Equal(101, Guide.CurentStep);
    }

    [Fact]
    public void A_hole_step_lets_taps_through_its_hole_to_the_button_beneath_and_stops_taps_elsewhere()
    {
        var panel = Start(Row(101, 0, "hole", TargetPath));
        TapAt(ScreenOf(TargetPath));
        Assert.Equal(1, _targetTaps);
        TapAt(ScreenOf("UISystem/MainCanvas/CommonLayer/Other"));
        Assert.Equal(0, _otherTaps);
        // Called directly, the highlight's click handler must neither click the target again nor
        // end the step, since on a hole step the tap reaches the button by itself.
        panel.GuideClick();
        Assert.Equal(1, _targetTaps);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(101, Guide.CurentStep);
    }

    [Fact]
    public void A_tip_step_dims_everything_and_is_left_only_with_its_skip_button()
    {
        var panel = Start(Row(101, 0, "tip", ""), Row(102, 101, "tip", "", arg: "Next"));
        Assert.False(panel.GuideButton!.gameObject.activeSelf);
        Assert.True(panel.tipContent!.gameObject.activeSelf);
        TapAt(ScreenOf(TargetPath));
        Assert.Equal(0, _targetTaps);
        Assert.True(panel.gameObject.activeSelf);
        TapAt(UIAutomation.ScreenPoint(panel.skipGuideBtn!.gameObject));
        Host.Seconds(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        // Step 102 has 101 as its predecessor, so its start shows that the skip button really
        // finished 101 and did not just hide the panel.
        Guide.CustomTrigger("Next");
        Assert.Equal(102, Guide.CurentStep);
    }

    [Fact]
    public void A_missing_target_closes_the_panel_drops_the_group_releases_one_lock_and_logs()
    {
        // Two locks are taken so that the count of 1 further down tells one release apart from a
        // full reset.
        UI.MaskUI(true, "");
        UI.MaskUI(true, "");
        var panel = Start(Row(101, 0, "btn", "UISystem/MainCanvas/CommonLayer/Nowhere"));
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal((0, 0), (Guide.CurentGoupId, Guide.CurentStep));
        Assert.Equal(1, UI.MaskCount);
        Assert.Equal(1, ErrorCount("找不到 guide target guide.args = UISystem/MainCanvas/CommonLayer/Nowhere"));
        // The group must not be recorded as done, or the second trigger below could not start it
        // again.
        Assert.DoesNotContain(7, DataManager.Instance.userInfo.AlreadyGuide);
        // the group starts again from its first step once its target is there
        Box("Nowhere", new Vector2(0, 0), new Vector2(100, 100), () => { });
        Host.Seconds(0.5f);
        Guide.CustomTrigger("Go");
        Host.Seconds(0.5f);
        Assert.Equal(101, Guide.CurentStep);
        Assert.True(panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_step_without_a_mask_dims_nothing_and_lets_taps_outside_its_highlight_through()
    {
        // The row equals that of a plain button step in all but its Id, so 1012 alone selects the
        // step without a mask.
        var panel = Start(Row(1012, 0, "btn", TargetPath));
        Assert.False(panel.rectMask!.enabled);
        Assert.Equal(0, panel.rectMask.color.a);
        TapAt(ScreenOf("UISystem/MainCanvas/CommonLayer/Other"));
        Assert.Equal(1, _otherTaps);
    }

    [Fact]
    public void Holding_the_furniture_shows_the_progress_after_a_tenth_of_a_second_and_completes_the_step_after_eight_tenths()
    {
        var panel = Start(Row(101, 0, "skin", "101"));
        // The hold is driven by hand with exact times. It lasts 0.8 s: 0.1 s without a sign, then
        // 0.7 s of progress. After 0.09 s 0.71 is left and no ring shows; after 0.11 s 0.69 is
        // left; after 0.46 s 0.34 is left; the last tick passes zero and completes the step.
        panel.PointDown(panel.gameObject);
        panel.LongPressTick(0.09f);
        Assert.Null(panel.uiPressPro);
        panel.LongPressTick(0.02f);
        var ring = Assert.IsType<UILongPressPro>(panel.uiPressPro);
        Assert.Equal((0.7f - 0.69f) / 0.7f, ring.Progress, 3);
        panel.LongPressTick(0.35f);
        Assert.Equal((0.7f - 0.34f) / 0.7f, ring.Progress, 3);
        Assert.Equal(101, Guide.CurentStep);
        panel.LongPressTick(0.35f);
        Assert.Null(panel.uiPressPro);
        // -1 stands for no hold in progress, both after completion and after letting go.
        Assert.Equal(-1, panel.longPressTime);
        Assert.Contains(7, DataManager.Instance.userInfo.AlreadyGuide);
    }

    [Fact]
    public void Letting_go_of_the_furniture_early_cancels_the_hold_and_hides_the_progress()
    {
        var panel = Start(Row(101, 0, "skin", "101"));
        panel.PointDown(panel.gameObject);
        panel.LongPressTick(0.5f);
        var ring = Assert.IsType<UILongPressPro>(panel.uiPressPro);
        panel.PointUp(panel.gameObject);
        Assert.Null(panel.uiPressPro);
        Assert.Equal(-1, panel.longPressTime);
        // With the first 0.5 s this would make 1.0 s, more than the hold needs, so the step would
        // complete if letting go had not stopped the count.
        panel.LongPressTick(0.5f);
        Assert.Equal(101, Guide.CurentStep);
        Host.Frame(5);
        Assert.False(UI.IsUIVisible(ring));
    }

    /// <summary>
    /// Compares each axis on its own against the tolerance, for positions that have been through
    /// float arithmetic.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and must then share a hash code, which a hash
        /// of the coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
