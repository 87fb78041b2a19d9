/*
 * Checks the letter wheel at two levels. The first class calls the slot geometry, line smoothing,
 * string comparer and shake curve directly, with no screen. The second enters a real level through
 * its own Enter, which waits for the wheel to finish building, and then reads the wheel's letters,
 * rings and order after a shuffle. Its tests share the play object's pan, whose letter list is
 * also the one the line drawer holds.
 */
using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Where the wheel's slots are, and the line's smoothed corners.</summary>
public class LetterWheelSlotTests
{
    /// <summary>
    /// The expected positions follow from a full turn divided by the letter count. Index 1 of 4 is
    /// 90 degrees counter-clockwise from the top, giving (-145, 0), and index 3 of 6 is 180
    /// degrees, giving (0, -155).
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, 145)]
    [InlineData(1, 4, -145, 0)]
    [InlineData(2, 4, 0, -145)]
    [InlineData(3, 4, 145, 0)]
    [InlineData(0, 3, 0, 145)]
    [InlineData(0, 5, 0, 145)]
    [InlineData(0, 6, 0, 155)]
    [InlineData(0, 7, 0, 155)]
    [InlineData(0, 2, 0, 155)]
    [InlineData(3, 6, 0, -155)]
    public void Slot_0_is_on_top_the_rest_go_counter_clockwise_on_radius_145_for_3_to_5_letters_and_155_otherwise(int index, int count, float x, float y)
    {
        var p = Pan.CalcPanLetterPos(index, count);
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(y, p.Y, 0.001f);
        Assert.Equal(0, p.Z);
    }

    [Fact]
    public void The_rounding_makes_the_top_slot_exactly_centred()
    {
        // These comparisons have no tolerance on purpose: a float sine or cosine at a right angle
        // usually leaves a tiny remainder, which would fail here if the positions were not
        // rounded.
        Assert.Equal(0f, Pan.CalcPanLetterPos(0, 4).X);
        Assert.Equal(0f, Pan.CalcPanLetterPos(1, 4).Y);
    }

    [Fact]
    public void Each_segment_gives_its_ends_and_the_points_six_percent_in_from_them()
    {
        // Each segment yields four points, so the shared corner (100, 0, 0) comes out twice. Six
        // percent of the first segment's length of 100 gives 6 and 94, and of the second's 50
        // gives 3 and 47.
        var pts = new[] { Vector3.Zero, new Vector3(100, 0, 0), new Vector3(100, 50, 0) };
        var lerp = LineDrawer.GetLerpPoints(pts, 0.06f);
        Assert.Equal(new[]
        {
            Vector3.Zero, new Vector3(6, 0, 0), new Vector3(94, 0, 0), new Vector3(100, 0, 0),
            new Vector3(100, 0, 0), new Vector3(100, 3, 0), new Vector3(100, 47, 0), new Vector3(100, 50, 0),
        }, lerp.Select(v => new Vector3(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), 0)));
        // A single point has no segment and comes back as it is, and an empty input gives an empty
        // result.
        Assert.Equal(new[] { Vector3.One }, LineDrawer.GetLerpPoints(new[] { Vector3.One }, 0.06f));
        Assert.Empty(LineDrawer.GetLerpPoints(Array.Empty<Vector3>(), 0.06f));
    }

    /// <summary>
    /// A positive result puts x after y, so "ab" against "abc" gives 1. Equal lengths give 0
    /// whatever the letters, so the comparer alone doesn't order such words.
    /// </summary>
    [Theory]
    [InlineData("ab", "abc", 1)]
    [InlineData("abc", "ab", -1)]
    [InlineData("ab", "cd", 0)]
    [InlineData(null, "a", 1)]
    [InlineData("a", null, -1)]
    public void Longer_strings_sort_first_and_absent_ones_last(string? x, string? y, int expected)
    {
        Assert.Equal(expected, new StringLengthComparer().Compare(x, y));
    }

    [Fact]
    public void The_wrong_word_shake_swings_three_legs_and_ends_where_it_began()
    {
        // The offset reaches its extremes at 0.05 s to the negative side and 0.15 s to the
        // positive side, then nears the negative one again. The sample at 0.2499 s lies just short
        // of that last extreme, hence the wider tolerance.
        Assert.Equal(0, AnswerPreview.ShakeOffset(0));
        Assert.Equal(-AnswerPreview.ShakeDistance, AnswerPreview.ShakeOffset(0.05f), 0.01f);
        Assert.Equal(AnswerPreview.ShakeDistance, AnswerPreview.ShakeOffset(0.15f), 0.01f);
        Assert.Equal(-AnswerPreview.ShakeDistance, AnswerPreview.ShakeOffset(0.2499f), 0.1f);
        Assert.Equal(0, AnswerPreview.ShakeOffset(AnswerPreview.ShakeSeconds));
    }
}

/// <summary>The wheel built on the play screen: its letters and their looks, the rings, the shuffle.</summary>
public class LetterWheelTests : PlayScreenTest
{
    /// <summary>Into the level until its wheel has been built, one letter a frame.</summary>
    private new CommonPlay Enter(int level)
    {
        // Hides the base Enter, which returns before the wheel is known to be complete. Without
        // the wait, a test could read a partly filled panLetterList.
        var play = base.Enter(level);
        Until(() => play.pan!.isBuilt);
        return play;
    }

    [Theory]
    [InlineData(Crossing, "EAT", 80, 1f)]
    [InlineData(FourInARow, "SEAT", 80, 1f)]
    [InlineData(SevenLetters, "PAYPLHI", 75, 0.9f)]
    public void The_letters_stand_on_their_slots_and_seven_letters_are_smaller(int level, string letters, int font, float bgScale)
    {
        var play = Enter(level);
        var pan = play.pan!;
        Assert.Equal(letters, pan.Letters);
        // The wheel and the line drawer must hold the same list object, so that a change of order
        // in one is seen by the other.
        Assert.Same(pan.panLetterList, pan.lineDrawer!.panLettersList);
        var template = pan.panLetterClone!.selectBg!.rectTransform.sizeDelta;
        for (var i = 0; i < letters.Length; i++)
        {
            var l = pan.panLetterList[i];
            Assert.Equal(Pan.CalcPanLetterPos(i, letters.Length), l.transform.localPosition);
            Assert.Equal(font, l.letterTxt!.fontSize);
            Assert.Equal(template * bgScale, l.selectBg!.rectTransform.sizeDelta);
            Assert.False(l.IsSelected);
            Assert.Equal(letters[i].ToString(), l.letterTxt.text);
        }
    }

    /// <summary>
    /// The level stays a three-letter one in each row; only the count given to ReSetInnerRedis
    /// changes. For 6 letters the inner radius is 0.8 / 1.75, about 0.457 of the half height.
    /// </summary>
    [Theory]
    [InlineData(3, 0.65f)]
    [InlineData(5, 0.65f)]
    [InlineData(6, 0.8f)]
    [InlineData(7, 0.9f)]
    [InlineData(8, 0.9f)]
    public void The_outer_ring_is_the_discs_half_height_and_the_inner_ring_a_share_of_it_by_letter_count(int n, float inner)
    {
        var play = Enter(Crossing);
        var drawer = play.pan!.lineDrawer!;
        var corners = new Vector3[4];
        play.pan.deskBg!.rectTransform.GetWorldCorners(corners);
        var half = MathF.Abs(corners[1].Y - corners[0].Y) / 2;
        drawer.ReSetInnerRedis(n);
        Assert.Equal(half, drawer.OUTERRADIUS, 0.0001f);
        Assert.Equal(inner / 1.75f * half, drawer.INNERRADIUS, 0.0001f);
    }

    [Fact]
    public void A_shuffle_always_changes_the_order_and_the_letters_glide_to_their_new_slots_in_three_tenths_of_a_second()
    {
        var play = Enter(Crossing);
        var pan = play.pan!;
        // One shuffle could differ by luck. If the old order were allowed, three letters would
        // fall back into it about one time in six, so twenty rounds would pass only about 3 % of
        // the time.
        for (var round = 0; round < 20; round++)
        {
            pan.ShufflePan();
            Assert.Equal(3, pan.panLetterList.Count);
            Assert.Contains(Enumerable.Range(0, 3), i => !ReferenceEquals(pan.panLetterList[i], pan.lastLetterList[i]));
        }
        // The rounds above run without a frame between them, so this also shows that the letters
        // settle by the last order, not an earlier one.
        Host.Seconds(0.3f);
        Host.Frame();
        for (var i = 0; i < 3; i++) Assert.True(Vector3.Distance(pan.letterPosList[i], pan.panLetterList[i].transform.localPosition) < 0.01f);
    }

    [Fact]
    public void A_shuffle_of_a_single_letter_ends_and_keeps_it()
    {
        var play = Enter(Crossing);
        var pan = play.pan!;
        var kept = pan.panLetterList[0];
        pan.panLetterList.RemoveRange(1, pan.panLetterList.Count - 1);
        // One letter has no other order to find, so a shuffle that repeats until the order differs
        // would never return here.
        pan.ShufflePan();
        Assert.Same(kept, Assert.Single(pan.panLetterList));
    }

    [Fact]
    public void The_shuffle_button_shuffles_the_wheel()
    {
        var play = Enter(FourInARow);
        var pan = play.pan!;
        // Takes a copy, since a shuffle that reorders the list in place would otherwise leave the
        // test comparing the list with itself.
        var before = pan.panLetterList.ToList();
        Host.Seconds(1.2f);
        new Automation(Host).TapAt(ScreenOf(play, pan.ShuffleBtn!.transform.position));
        Assert.False(before.SequenceEqual(pan.panLetterList));
    }

    internal static Vector2 ScreenOf(BasePlay play, Vector3 world)
    {
        // Taps are given in screen coordinates, so the world position goes through the line
        // drawer's own UI camera and its depth is dropped.
        var p = play.pan!.lineDrawer!.UICamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
