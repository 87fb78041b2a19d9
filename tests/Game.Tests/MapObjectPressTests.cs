/*
 * Checks the press clock of a MapViewObject and the panels it opens. PointDown shakes the object
 * and may arm a long press, TickPress moves the clock on, and PointUp or StartDrag ends it. A
 * release within 0.1 s is a tap, from 0.1 s the ring can show, and at 0.8 s the long press fires.
 * Results are read from the panel log, so tests that press twice clear it or compare it as a
 * whole. The last tests cover the shake, which runs separately from the long press.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>What a press on a map object does over time: shake, the ring, the style window, the collection card.</summary>
public class MapObjectPressTests : MapObjectTest
{
    /// <summary>Presses, lets the press clock run for the seconds in steps of a frame, then releases.</summary>
    private void Press(MapViewObject o, float seconds, bool release = true)
    {
        o.PointDown(o.gameObject);
        // The small margin keeps float rounding from adding a tick: 0.05 s gives exactly three
        // ticks of 1/60 s and not a fourth.
        for (var t = 0f; t < seconds - 1e-4f; t += 1f / 60) o.TickPress(1f / 60);
        if (release) o.PointUp(o.gameObject);
    }

    [Theory]
    // id, ring shown, long press opens the style window, a tap under 0.1 s opens the card
    [InlineData("Fence", true, true, false)]          // Normal, style selectable
    [InlineData("Shelf", false, false, false)]        // Normal, no style row: not armed
    [InlineData("Vase", true, true, true)]            // Collection_CanSelect, selectable
    [InlineData("Urn", true, false, true)]            // Collection_CanSelect, not selectable
    [InlineData("Gnome", false, false, true)]         // Collection
    [InlineData("Lawn", false, false, true)]          // Don'tSetSkin
    public void Each_skin_kind_shows_the_ring_opens_the_style_window_or_the_card_as_its_table_row_says(string id, bool ring, bool setSkin, bool card)
    {
        var o = O(id);
        Press(o, 0.05f);
        Assert.Equal(card, Panels.Log.Any(l => l.StartsWith("show UICollectionDisplay", StringComparison.Ordinal)));
        // The tap's entries are removed so that the checks below see only the long press.
        Panels.Log.Clear();

        // 0.85 s lies just past the 0.8 s limit, so an armed press has fired by now, while the
        // finger is still down.
        Press(o, 0.85f, release: false);
        Assert.Equal(ring, Panels.Log.Contains("show UILongPressPro <200, 300>"));
        Assert.Equal(setSkin, Panels.Log.Contains("show UISetSkin " + MapConfig.instance.GetSkinByObjectKey(id)));
        o.PointUp(o.gameObject);
        // The release comes too late for a tap, so even the objects that have a card must not open
        // it here.
        Assert.DoesNotContain(Panels.Log, l => l.StartsWith("show UICollectionDisplay", StringComparison.Ordinal));
    }

    [Fact]
    public void The_press_is_armed_then_rings_from_a_tenth_of_a_second_filling_over_the_rest_then_fires_once()
    {
        var o = O("Fence");
        o.PointDown(o.gameObject);
        Assert.Equal(0.8f, o.longPressTime, 4);
        o.TickPress(0.09f);
        // The clock stands at 0.09 s, still inside the time of a tap.
        Assert.Null(o.uiPressPro);
        o.TickPress(0.02f);
        var ring = o.uiPressPro;
        Assert.NotNull(ring);
        // The ring fills over the 0.7 s between 0.1 and 0.8: at 0.11 s that is 0.01 / 0.7, and at
        // 0.46 s it is 0.36 / 0.7.
        Assert.Equal(0.01f / 0.7f, ring!.Progress, 3);
        o.TickPress(0.35f);
        Assert.Equal(0.36f / 0.7f, ring.Progress, 3);
        o.TickPress(0.35f);
        // The clock has reached 0.81 s; -1 means that no press is running, which is why the
        // further tick and the release below open nothing.
        Assert.Equal(-1, o.longPressTime);
        Assert.Null(o.uiPressPro);
        Assert.Equal(new[] { "show UILongPressPro <200, 300>", "hide UILongPressPro", "show UISetSkin 101" }, Panels.Log);
        o.TickPress(1f);
        o.PointUp(o.gameObject);
        Assert.Single(Panels.Log, l => l.StartsWith("show UISetSkin", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.05, true)]
    [InlineData(0.15, false)]
    public void A_tap_on_a_collection_object_opens_its_card_only_when_released_within_a_tenth_of_a_second(double seconds, bool opens)
    {
        Press(O("Gnome"), (float)seconds);
        // The whole log is compared, so the longer press must not show a ring for this object
        // either.
        Assert.Equal(opens ? new[] { "show UICollectionDisplay 104000" } : Array.Empty<string>(), Panels.Log);
    }

    [Fact]
    public void A_drag_cancels_the_press_and_hides_the_ring()
    {
        var o = O("Fence");
        // At 0.3 s the ring is already up, so the drag has something to hide.
        Press(o, 0.3f, release: false);
        o.StartDrag(o.gameObject);
        o.TickPress(1f);
        Assert.Equal(new[] { "show UILongPressPro <200, 300>", "hide UILongPressPro" }, Panels.Log);
        Assert.Equal(-1, o.longPressTime);
    }

    [Fact]
    public void A_second_finger_when_the_ring_would_show_cancels_the_press_without_a_window()
    {
        var o = O("Fence");
        o.PointDown(o.gameObject);
        // The second finger comes after PointDown, so the press is armed first and the finger
        // count has to be read again when the ring is due.
        Fingers = 2;
        o.TickPress(0.2f);
        o.TickPress(1f);
        Assert.Empty(Panels.Log);
        Assert.Equal(-1, o.longPressTime);
    }

    [Fact]
    public void A_press_with_two_fingers_down_only_shakes()
    {
        Fingers = 2;
        var o = O("Fence");
        o.PointDown(o.gameObject);
        // Accepts 0 as well as -1, since an object that was never armed need not hold the
        // cancelled value.
        Assert.True(o.longPressTime <= 0);
        Assert.NotNull(o.shakeTweener);
    }

    [Fact]
    public void An_object_still_being_built_shakes_but_opens_nothing()
    {
        var o = O("Rug");
        // Confirms that no stage is shown yet; the short and the long press below then cover both
        // the card and the style window.
        Assert.True(o.curIndex < 0);
        Press(o, 0.05f);
        Press(o, 1f);
        Assert.Empty(Panels.Log);
    }

    [Theory]
    [InlineData(UIModuleEnum.UIMapSetSkin)]
    [InlineData(UIModuleEnum.UIPreviewFurniture)]
    public void Presses_are_ignored_while_the_edit_mode_or_the_preview_is_open(string panel)
    {
        // The panel must be open before the press, because PointDown is what checks it; not even
        // the shake starts.
        Panels.Visible.Add(panel);
        var o = O("Fence");
        o.PointDown(o.gameObject);
        Assert.Null(o.shakeTweener);
        Assert.True(o.longPressTime <= 0);
    }

    [Fact]
    public void Destroy_hides_the_ring_at_once_and_the_object_no_longer_hears_touches()
    {
        var o = O("Fence");
        Press(o, 0.3f, release: false);
        o.Destroy();
        // The hide is the "at once" kind, unlike the one logged after a drag or a fired press.
        Assert.Equal("hide UILongPressPro at once", Panels.Log[^1]);
        // A C# event delegate becomes null when its last handler is removed, so null counts as no
        // handlers.
        var heard = o.listener!.onDown?.GetInvocationList().Length ?? 0;
        Assert.Equal(0, heard);
    }

    [Theory]
    [InlineData("Fence", 0.3f)]   // positive strength: a 0.3 s scale shake
    [InlineData("Lawn", 0f)]      // zero: no reaction
    public void A_shake_by_strength_and_a_second_shake_while_one_runs_is_ignored(string id, float first)
    {
        var o = O(id);
        Assert.Equal(first, o.PlayAnimShake(), 4);
        // Fence gives 0 because its first shake is still running, Lawn because it has no reaction
        // at all.
        Assert.Equal(0f, o.PlayAnimShake(), 4);
    }

    [Fact]
    public void A_shake_ends_with_the_look_at_its_own_scale_and_then_shakes_again()
    {
        var o = O("Fence");
        o.PlayAnimShake();
        Host.Frame(15);
        Assert.Null(o.shakeTweener);
        // The scale must return to exactly one; a remainder would add up from shake to shake.
        Assert.Equal(System.Numerics.Vector3.One, o.curSkin!.transform.localScale);
        Assert.Equal(0.3f, o.PlayAnimShake(), 4);
    }
}
