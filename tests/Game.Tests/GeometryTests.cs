/*
 * Checks small helpers for angles, curves, boxes, text endings, screen shape and file reading,
 * mostly through rows of inputs that sit on the borders where the answer changes. Most of the
 * helpers only compute from their arguments. The screen tests instead set Screen or DataManager
 * values that the helper reads, so the value has to be set before the call.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using EngineCore;
using Framework.Utils;

namespace Game.Tests;

public class GeometryTests : CoreTest
{
    /// <summary>
    /// An angle exactly halfway goes down to the lower quarter: 45 gives 0, but 45.5 gives 90.
    /// Angles outside one turn are brought into it first, so -45 counts as 315 and gives 270, and
    /// 405 counts as 45 and gives 0. 316 rounds up to a full turn, which is reported as 0.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(45.5f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(316f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(135f, 90f)]
    [InlineData(136f, 180f)]
    [InlineData(225f, 180f)]
    [InlineData(315f, 270f)]
    [InlineData(-45f, 270f)]
    [InlineData(405f, 0f)]
    [InlineData(-315f, 0f)]
    public void AmendBuildingRotation_snaps_the_vertical_axis_to_a_quarter_turn(float y, float expected)
    {
        Assert.Equal(expected, Utils.SnapQuarterTurn(y));
        var t = new GameObject("Building").transform;
        // The tilts of 20 and 10 on the other axes are there to show that only the vertical axis
        // is changed.
        t.localEulerAngles = new Vector3(20, y, 10);
        Utils.AmendBuildingRotation(t);
        var e = t.localEulerAngles;
        Assert.Equal(expected % 360, e.Y, 2);
        Assert.Equal(20, e.X, 2);
        Assert.Equal(10, e.Z, 2);
    }

    /// <summary>
    /// The offset is delta itself and does not grow with the path: from (0,0) to (2,0) the midpoint
    /// (1,0) moves by 1 to (1,1). A negative delta goes to the right. When both ends coincide there
    /// is no direction, so the midpoint comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0, 1, 1, 1)]     // along x: the control point rises to the left of the path
    [InlineData(0, 0, 0, 2, 1, -1, 1)]    // along y: to the left is -x
    [InlineData(0, 0, 2, 0, -3, 1, -3)]
    [InlineData(1, 1, 1, 1, 5, 1, 1)]     // no path: the midpoint
    public void GetMiddlePoint_moves_the_midpoint_to_the_left_of_the_path(float bx, float by, float ex, float ey, float delta, float rx, float ry)
    {
        var p = Utils.GetMiddlePoint(new Vector3(bx, by, 0), new Vector3(ex, ey, 0), delta);
        Assert.True(Vector3.Distance(new Vector3(rx, ry, 0), p) < 1e-5f, p.ToString());
    }

    [Fact]
    public void GetMiddlePoint_keeps_the_midpoint_depth_and_ignores_depth_in_the_direction()
    {
        // The ends differ only in depth, so the path has no direction in the plane. Delta 2 must
        // have no effect, and the depth is the mean of 4 and 8.
        var p = Utils.GetMiddlePoint(new Vector3(0, 0, 4), new Vector3(0, 0, 8), 2);
        Assert.Equal(new Vector3(0, 0, 6), p);
    }

    [Fact]
    public void The_Bezier_points_start_at_the_first_point_follow_the_curve_and_end_at_the_last()
    {
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(5, 10, 0);
        var p3 = new Vector3(10, 0, 0);
        var points = CommonUtil.GetBezierCurveWithThreePoints(p1, p2, p3, 10);
        // Both counts are accepted because the step of 0.1 is added up in floating point: the sum
        // may land just under or just over 1, which decides whether a point near t = 1 precedes
        // the exact last point.
        Assert.InRange(points.Count, 11, 12);
        Assert.Equal(p1, points[0]);
        Assert.Equal(p3, points[^1]);
        // B(t) = (1-t)^2 p1 + 2t(1-t) p2 + t^2 p3 at the accumulated steps
        var t = 0f;
        // Leaves out the last point, which is checked above as exactly p3, and adds up t in the
        // same way to meet the same rounding.
        for (var i = 0; i < points.Count - 1; i++, t += 0.1f)
        {
            var expected = (1 - t) * (1 - t) * p1 + 2 * t * (1 - t) * p2 + t * t * p3;
            Assert.True(Vector3.Distance(expected, points[i]) < 1e-4f, $"point {i}");
        }
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25: x is 2.5 + 2.5 and y is 0.5 * 10, giving
        // (5,5).
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), points[5]) < 1e-4f);
    }

    /// <summary>
    /// With one step the curve gives t = 0 and t = 1 and then the last point again, so 3 points;
    /// with two steps t = 0.5 is added, so 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(0, 3)]     // taken as 1
    [InlineData(-5, 3)]    // taken as 1: a negative step would never reach the end
    public void The_Bezier_point_count_follows_the_vertex_count(int vertexCount, int count)
        => Assert.Equal(count, CommonUtil.GetBezierCurveWithThreePoints(Vector3.Zero, Vector3.One, new Vector3(2, 0, 0), vertexCount).Count);

    /// <summary>
    /// One flat side is enough to fail. The border is a small tolerance, not exact zero: 0.0000001
    /// counts as flat and 0.001 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(1, 0, 1, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 1, 0.0000001f, true)]
    [InlineData(1, 1, 0.001f, false)]
    public void A_box_flat_on_any_axis_is_invalid(float x, float y, float z, bool invalid)
        => Assert.Equal(invalid, EngineCore.MathUtil.IsBoundsInvalide(new Bounds(Vector3.One, new Vector3(x, y, z))));

    /// <summary>
    /// The test works both ways: "ab" against "xab" is true because the second text ends with the
    /// first. An empty text ends anything, and null content is answered with true as well.
    /// </summary>
    [Theory]
    [InlineData("ab", "xab", true)]
    [InlineData("", "/", true)]
    [InlineData("path/", "/", true)]
    [InlineData("abc", "bc", true)]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "xc", false)]
    [InlineData("a", "b", false)]
    [InlineData("abc", "", true)]
    [InlineData(null, "x", true)]
    public void EndsWithFast_answers_whether_either_text_ends_with_the_other(string? content, string match, bool expected)
        => Assert.Equal(expected, StringUtils.EndsWithFast(content, match));

    /// <summary>
    /// Height over width decides: 2436 / 1125 is about 2.165 and passes, while 1920 / 1080 is about
    /// 1.78 and fails. A width of zero must answer false.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2340, true)]    // 2.1667
    [InlineData(1080, 2400, false)]   // 2.2222
    [InlineData(0, 2436, false)]
    public void IsIphoneX_is_a_tall_screen_of_about_19_5_to_9(int width, int height, bool tall)
    {
        Screen.width = width;
        Screen.height = height;
        Assert.Equal(tall, Utils.IsIphoneX());
    }

    [Fact]
    public void IsChinScreen_is_the_notch_simulation_flag()
    {
        Assert.False(Utils.IsChinScreen());
        DataManager.Instance.SimulateChinScreen = true;
        Assert.True(Utils.IsChinScreen());
    }

    [Fact]
    public void WWWLoadText_reads_a_local_file_and_gives_the_empty_text_for_a_missing_one()
    {
        // The random part of the name keeps parallel test runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "wordhome-www-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "line one\nline two");
        try
        {
            Assert.Equal("line one\nline two", Utils.WWWLoadText(file));
            // The same file must be readable through its file URL as well as through its plain
            // path.
            Assert.Equal("line one\nline two", Utils.WWWLoadText(Engine.Platform.PlatformPaths.ToFileUrl(file)));
        }
        finally { File.Delete(file); }
        // Runs after the cleanup, so the same path now names a missing file.
        Assert.Equal("", Utils.WWWLoadText(file));
    }
}
