using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A path through points, linear or Catmull-Rom, measured so that it can be followed at constant speed.
/// Curved segments are measured in <c>resolution</c> pieces each.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly float[] _sampleDist;   // cumulative length at each sample
    private readonly float[] _pointDist;    // cumulative length at each point

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.Linear, int resolution = 10)
    {
        _points = points.Count == 0 ? new[] { Vector3.Zero } : points.ToArray();
        _type = type;
        _resolution = type == PathType.Linear ? 1 : Math.Clamp(resolution, 1, 100);
        var segments = Math.Max(0, _points.Length - 1);
        _sampleDist = new float[segments * _resolution + 1];
        _pointDist = new float[_points.Length];
        var total = 0f;
        var prev = _points[0];
        for (var s = 0; s < segments; s++)
        {
            _pointDist[s] = total;
            for (var k = 1; k <= _resolution; k++)
            {
                var p = Evaluate(s, (float)k / _resolution);
                total += Vector3.Distance(prev, p);
                _sampleDist[s * _resolution + k] = total;
                prev = p;
            }
        }
        _pointDist[^1] = total;
        Length = total;
    }

    public IReadOnlyList<Vector3> Points => _points;
    public PathType Type => _type;
    public float Length { get; }

    /// <summary>The point at a fraction of the path's length (clamped to the ends).</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_points.Length == 1) return _points[0];
        if (fraction <= 0f) return _points[0];
        if (fraction >= 1f || Length <= 0f) return fraction >= 1f ? _points[^1] : _points[0];
        var d = fraction * Length;
        var lo = 0;
        var hi = _sampleDist.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_sampleDist[mid] < d) lo = mid; else hi = mid;
        }
        var span = _sampleDist[hi] - _sampleDist[lo];
        var f = span > 0f ? (d - _sampleDist[lo]) / span : 0f;
        var seg = lo / _resolution;
        var u = ((lo % _resolution) + f) / _resolution;
        return Evaluate(seg, u);
    }

    /// <summary>The index of the last point passed at a fraction of the length.</summary>
    public int PointIndexAt(float fraction)
    {
        if (fraction >= 1f) return _points.Length - 1;
        var d = Math.Max(0f, fraction) * Length;
        var i = 0;
        while (i + 1 < _points.Length - 1 && _pointDist[i + 1] <= d + 1e-6f) i++;
        if (_points.Length > 1 && Length > 0f && d >= Length - 1e-6f) i = _points.Length - 1;
        return i;
    }

    private Vector3 Evaluate(int seg, float u)
    {
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = seg > 0 ? _points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 < _points.Length ? _points[seg + 2] : 2f * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

/// <summary>
/// Moves a position along a path that starts at the position the tween starts from and passes through its
/// waypoints (a first waypoint equal to that start is merged with it). Point 0 is the start.
/// </summary>
public sealed class PathTweener : TweenerCore<Vector3>
{
    private Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private TweenPath? _path;
    private int _lastPoint = -1;
    internal Action<int>? onWaypointChange;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, int resolution)
        : base(getter, setter, waypoints.Length > 0 ? waypoints[^1] : Vector3.Zero, duration)
    {
        _waypoints = waypoints.ToArray();
        _type = type;
        _resolution = resolution;
    }

    /// <summary>The path followed (built when the tween starts).</summary>
    public TweenPath? Path => _path;

    internal override bool PrepareStart()
    {
        if (_waypoints.Length == 0 || _waypoints[^1] != endValue) ReplaceLastWaypoint(endValue);
        var pts = new List<Vector3>(_waypoints.Length + 1) { startValue };
        foreach (var w in _waypoints)
            if (pts.Count > 1 || Vector3.DistanceSquared(w, startValue) > 1e-10f) pts.Add(w);
        _path = new TweenPath(pts, _type, _resolution);
        endValue = pts[^1];
        changeValue = endValue - startValue;
        _lastPoint = -1;
        return true;
    }

    internal override Vector3 Evaluate(float eased, int loop)
    {
        var p = _path!.PointAt(eased);
        if (_loopType == LoopType.Incremental && loop > 0) p += changeValue * loop;
        return p;
    }

    internal override void AfterApply(float t, int loop)
    {
        if (onWaypointChange == null || _path == null) return;
        var idx = _path.PointIndexAt(EaseValue(t));
        if (idx == _lastPoint) return;
        var reversedLeg = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        var alongPath = _dirForward != reversedLeg;
        int from, step;
        if (idx > _lastPoint) { from = _lastPoint + 1; step = 1; }
        else if (alongPath) { from = 0; step = 1; }          // a new loop began at the start of the path
        else { from = _lastPoint - 1; step = -1; }
        _lastPoint = idx;
        for (var i = from; _active; i += step)
        {
            var index = i;
            Invoke(() => onWaypointChange?.Invoke(index), "OnWaypointChange");
            if (i == idx) break;
        }
    }

    /// <summary>
    /// Replaces the path by the given points (used as they are, the first one is where the path starts) and
    /// rewinds to the start of the new path, keeping the duration and the play state.
    /// </summary>
    public PathTweener ChangePath(Vector3[] points)
    {
        if (!_active || points == null || points.Length == 0) return this;
        _waypoints = points.Skip(1).ToArray();
        startValue = points[0];
        endValue = points[^1];
        _hasStart = true;
        if (_startupDone) PrepareStart();
        AfterChange(-1f);
        return this;
    }

    internal override bool TryConvert(object? value, out Vector3 result)
    {
        if (value is Vector3[] arr && arr.Length > 0)
        {
            _waypoints = arr.ToArray();
            result = arr[^1];
            return true;
        }
        return base.TryConvert(value, out result);
    }

    internal void ReplaceLastWaypoint(Vector3 end)
    {
        if (_waypoints.Length == 0) _waypoints = new[] { end };
        else _waypoints[^1] = end;
    }
}
