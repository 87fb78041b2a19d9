/*
 * Checks the star bar of the daily puzzle without a scene file. Bar() builds by hand the objects
 * that the component expects to find wired up, and each test then calls SetLengthCfg, which sets
 * the thresholds and takes up the saved progress, before it reads stars or marks. Progress arrives
 * in two ways: through AddItem, or from a count already stored in the preferences. FloatNear
 * serves the comparison of mark positions, which are rounded in the test data.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The daily puzzle's star bar: thresholds by the number of words, where its marks sit, and the stars it reaches.</summary>
public class DailyStarBarTests : PlayerStateTest
{
    /// <summary>
    /// Returns a bar with three marks, each holding a star image and a number text. The star has to
    /// be a child of its mark, because the position test reaches the mark through the star's
    /// parent.
    /// </summary>
    private static DailyPuzzleProgress Bar()
    {
        var root = new GameObject("Bar", typeof(RectTransform));
        var bar = root.AddComponent<DailyPuzzleProgress>();
        for (var i = 0; i < 3; i++)
        {
            var mark = new GameObject("Mark" + i, typeof(RectTransform));
            mark.transform.SetParent(root.transform, false);
            // The height of 12 is there to be found again: placing the marks may change x only,
            // and a reset of the whole position would show as y = 0.
            mark.transform.localPosition = new Vector3(0, 12, 0);
            var star = new GameObject("Star", typeof(RectTransform));
            star.transform.SetParent(mark.transform, false);
            bar.starBgs[i] = star.AddComponent<Image>();
            var txt = new GameObject("Num", typeof(RectTransform));
            txt.transform.SetParent(mark.transform, false);
            bar.progressTxts[i] = txt.AddComponent<Text>();
        }
        return bar;
    }

    /// <summary>
    /// The x values fit a bar 286 wide, with x = 286 * threshold / max: for 8 words the first mark
    /// sits at 286 * 2 / 8 = 71.5, for 13 words at 286 * 4 / 13 = 88. The rows for 6 and 20 words
    /// both give 3, 6, 9 out of 10, so there the maximum is not the number of words.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 4, 6, 8, 71.5f, 143f, 214.5f)]
    [InlineData(20, 3, 6, 9, 10, 85.8f, 171.6f, 257.4f)]
    [InlineData(7, 2, 4, 6, 7, 81.714f, 163.429f, 245.143f)]
    [InlineData(12, 3, 6, 9, 12, 71.5f, 143f, 214.5f)]
    [InlineData(13, 4, 8, 12, 13, 88f, 176f, 264f)]
    [InlineData(18, 5, 10, 15, 18, 79.444f, 158.889f, 238.333f)]
    [InlineData(6, 3, 6, 9, 10, 85.8f, 171.6f, 257.4f)]
    public void The_thresholds_follow_the_number_of_words_and_place_the_marks(int words, int t1, int t2, int t3, float max, float x1, float x2, float x3)
    {
        var bar = Bar();
        bar.SetLengthCfg(words);
        Assert.Equal(new[] { t1, t2, t3 }, bar.ThreeInts);
        Assert.Equal(max, bar.maxWordNums);
        var xs = bar.starBgs.Select(s => s!.transform.parent!.localPosition).ToArray();
        Assert.Equal(new[] { x1, x2, x3 }, xs.Select(p => p.X), new FloatNear(0.01f));
        Assert.All(xs, p => Assert.Equal(12, p.Y));
        Assert.Equal(new[] { t1.ToString(), t2.ToString(), t3.ToString() }, bar.progressTxts.Select(t => t!.text));
    }

    [Fact]
    public void Two_collected_items_light_the_first_mark_of_an_eight_word_level_and_the_stars_never_fall()
    {
        var bar = Bar();
        bar.SetLengthCfg(8);
        Assert.Equal(0, bar.GetStarCount());
        Assert.All(bar.starBgs, s => Assert.False(s!.gameObject.activeSelf));
        bar.AddItem(2);
        Assert.Equal(1, bar.GetStarCount());
        Assert.True(bar.starBgs[0]!.gameObject.activeSelf);
        Assert.False(bar.starBgs[1]!.gameObject.activeSelf);
        Assert.Equal(DailyPuzzleProgress.ReachedFontSize, bar.progressTxts[0]!.fontSize);
        Assert.Equal(DailyPuzzleProgress.ReachedTextColour, bar.progressTxts[0]!.color);
        // Progress is put back below the first threshold of 2 and the stars are counted again; the
        // count must stay at 1.
        bar.curProgress = 0;
        bar.SetStarsCount();
        Assert.Equal(1, bar.GetStarCount());
    }

    [Fact]
    public void The_bar_starts_from_the_days_saved_item_count()
    {
        // The count has to be stored before SetLengthCfg runs. With thresholds 2, 4 and 6, five
        // items reach the first two, hence two stars.
        PlayerPrefs.SetInt("DP20240510", 5);
        var bar = Bar();
        bar.SetLengthCfg(8);
        Assert.Equal(5, bar.curProgress);
        Assert.Equal(2, bar.GetStarCount());
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        private readonly float _tolerance;
        public FloatNear(float tolerance) => _tolerance = tolerance;
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= _tolerance;
        /// <summary>
        /// Two floats within the tolerance count as equal and so must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
