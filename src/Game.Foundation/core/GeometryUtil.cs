using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace EngineCore
{
    /// <summary>Tests on boxes.</summary>
    public static class MathUtil
    {
        /// <summary>True when the box's size along x, y or z is zero under the engine's approximate comparison.</summary>
        public static bool IsBoundsInvalide(Bounds bounds)
        {
            var size = bounds.size;
            return Engine.Runtime.MathUtil.Approximately(size.X, 0f)
                   || Engine.Runtime.MathUtil.Approximately(size.Y, 0f)
                   || Engine.Runtime.MathUtil.Approximately(size.Z, 0f);
        }
    }
}

namespace Framework.Utils
{
    /// <summary>Scene, curve, screen and sound helpers shared by the panels and effects.</summary>
    public static partial class Utils
    {
        /// <summary>
        /// Snaps the local rotation about the vertical axis to a quarter turn: the angle reduced into [0, 360) gives 0 up to
        /// 45, 90 up to 135, 180 up to 225, 270 up to 315 and 0 above. The rotations about the other two axes stay.
        /// </summary>
        public static void AmendBuildingRotation(Transform transform)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, SnapQuarterTurn(e.Y), e.Z);
        }

        /// <summary>The quarter turn an angle in degrees snaps to (see <see cref="AmendBuildingRotation"/>).</summary>
        public static float SnapQuarterTurn(float degrees)
        {
            var a = degrees % 360f;
            if (a < 0) a += 360f;
            // angles read back from a rotation carry float noise (45 may come back as 45.00001): compare at 1/1000 degree
            a = MathF.Round(a, 3);
            if (a <= 45f) return 0f;
            if (a <= 135f) return 90f;
            if (a <= 225f) return 180f;
            if (a <= 315f) return 270f;
            return 0f;
        }

        /// <summary>
        /// The control point of a curved flight from <paramref name="begin"/> to <paramref name="end"/>: the midpoint moved
        /// by <paramref name="delta"/> along the unit vector perpendicular to the path in the screen plane, to its left.
        /// When begin and end coincide in that plane the midpoint itself.
        /// </summary>
        public static Vector3 GetMiddlePoint(Vector3 begin, Vector3 end, float delta)
        {
            var m = (begin + end) * 0.5f;
            var d = end - begin;
            var n = new Vector3(-d.Y, d.X, 0f);
            var length = n.Length();
            // a vector too short to have a direction has none (the engine's normalisation gives zero there)
            if (length <= 1e-5f) return m;
            return m + n / length * delta;
        }
    }
}

/// <summary>Shared helpers of the whole game.</summary>
public static partial class CommonUtil
{
    /// <summary>
    /// Points of the quadratic Bezier curve through the control point <paramref name="point_2"/>: t runs from 0 in steps
    /// of 1 / <paramref name="vertexCount"/> (accumulated in single precision) while t ≤ 1, then <paramref name="point_3"/>
    /// closes the list. A count below 1 is taken as 1.
    /// </summary>
    public static List<Vector3> GetBezierCurveWithThreePoints(Vector3 point_1, Vector3 point_2, Vector3 point_3, int vertexCount)
    {
        // a count of 0 or less would never reach the end of the curve
        if (vertexCount < 1) vertexCount = 1;
        var points = new List<Vector3>(vertexCount + 2);
        var step = 1f / vertexCount;
        for (var t = 0f; t <= 1f; t += step)
        {
            var a = Lerp(point_1, point_2, t);
            var b = Lerp(point_2, point_3, t);
            points.Add(Lerp(a, b, t));
        }
        points.Add(point_3);
        return points;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
