using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Splines;

/// <summary>
/// A path through control points in world units, walked by arc length: <c>t</c> in 0..1 maps to equal distances, so
/// moving t at a steady rate moves at a steady speed. Open paths clamp t to 0..1 and distance to 0..<see cref="Length"/>;
/// closed paths wrap both. Queries do not allocate; building (the constructor, <see cref="SetPoints(ReadOnlySpan{Vector3})"/>,
/// changing <see cref="Closed"/> or <see cref="Kind"/>) rebuilds a distance table and does, so do not rebuild every frame.
/// </summary>
/// <remarks>
/// Degenerate input never yields NaN: no points gives the origin; one point (or all points in one place) gives that point,
/// with zero <see cref="Length"/> and zero direction; two points give a straight line. Consecutive points closer than
/// 10 micro-units are merged, as is a closing point that repeats the first one on a closed path.
/// </remarks>
public sealed class SplinePath
{
    // Enough that a quarter circle per segment measures to well under 0.1 % of its length.
    private const int SamplesPerSegment = 32;
    private const float MergeDistanceSquared = 1e-10f;

    private Vector3[] _points = [];
    private int[] _pointToCurve = [];
    private Vector3[] _curvePoints = [];
    private int _curvePointCount;
    private Segment[] _segments = [];
    private float[] _distances = [0f];
    private Vector3[] _samples = [Vector3.Zero];
    private bool _closed;
    private SplineKind _kind;

    /// <summary>An empty path; every position is the origin until points are set.</summary>
    public SplinePath()
    {
    }

    /// <summary>A path through <paramref name="points"/> (copied).</summary>
    public SplinePath(IReadOnlyList<Vector3> points, bool closed = false, SplineKind kind = SplineKind.CatmullRom)
    {
        _closed = closed;
        _kind = kind;
        SetPoints(points);
    }

    /// <summary>A path through <paramref name="points"/> (copied).</summary>
    public SplinePath(ReadOnlySpan<Vector3> points, bool closed = false, SplineKind kind = SplineKind.CatmullRom)
    {
        _closed = closed;
        _kind = kind;
        SetPoints(points);
    }

    /// <summary>Whether the path loops from the last point back to the first. Changing it rebuilds the path.</summary>
    public bool Closed
    {
        get => _closed;
        set
        {
            if (_closed != value)
            {
                _closed = value;
                Rebuild();
            }
        }
    }

    /// <summary>How control points are joined. Changing it rebuilds the path.</summary>
    public SplineKind Kind
    {
        get => _kind;
        set
        {
            if (_kind != value)
            {
                _kind = value;
                Rebuild();
            }
        }
    }

    /// <summary>Number of control points as given (merged duplicates still count).</summary>
    public int PointCount => _points.Length;

    /// <summary>Total arc length in world units; for a closed path this includes the way back to the start.</summary>
    public float Length => _distances[^1];

    /// <summary>Control point <paramref name="index"/> as given.</summary>
    /// <exception cref="IndexOutOfRangeException">The index is outside 0..<see cref="PointCount"/>-1.</exception>
    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>Replaces the control points (copied) and rebuilds the path.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = new Vector3[points.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = points[i];
        }

        _points = copy;
        Rebuild();
    }

    /// <summary>Replaces the control points (copied) and rebuilds the path.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        Rebuild();
    }

    /// <summary>The point at fraction <paramref name="t"/> of the path's length.</summary>
    public Vector3 GetPosition(float t) => GetPositionAtDistance(FractionToDistance(t));

    /// <summary>
    /// The unit direction of travel at fraction <paramref name="t"/>; zero for a path with no length. At a corner of a
    /// linear path, the direction of the segment leaving the corner.
    /// </summary>
    public Vector3 GetDirection(float t) => GetDirectionAtDistance(FractionToDistance(t));

    /// <summary>The point <paramref name="distance"/> world units along the path from its first point.</summary>
    public Vector3 GetPositionAtDistance(float distance)
    {
        if (_segments.Length == 0)
        {
            return _curvePointCount > 0 ? _curvePoints[0] : Vector3.Zero;
        }

        Locate(distance, out _, out var segment, out var u);
        return _segments[segment].Evaluate(u);
    }

    /// <summary>The unit direction of travel <paramref name="distance"/> world units along the path; zero for a path with no length.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        if (_segments.Length == 0)
        {
            return Vector3.Zero;
        }

        Locate(distance, out var sample, out var segment, out var u);
        var direction = MathUtil.SafeNormalize(_segments[segment].Derivative(u));
        if (direction == Vector3.Zero)
        {
            // A cusp: the curve stops for an instant, so fall back to the way the samples around it go.
            direction = MathUtil.SafeNormalize(_samples[sample + 1] - _samples[sample]);
        }

        return direction;
    }

    /// <summary>
    /// The fraction t (0..1) of the point on the path nearest to <paramref name="point"/>; 0 for a path with no length.
    /// Accurate to a small part of the spacing between control points. Costs time proportional to the number of points.
    /// </summary>
    public float GetNearestT(Vector3 point)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        var bestDistanceSquared = float.MaxValue;
        var bestAlong = 0f;
        for (var k = 0; k < _samples.Length - 1; k++)
        {
            var a = _samples[k];
            var chord = _samples[k + 1] - a;
            var chordSquared = chord.LengthSquared();
            var f = chordSquared > 0f ? System.Math.Clamp(Vector3.Dot(point - a, chord) / chordSquared, 0f, 1f) : 0f;
            var distanceSquared = Vector3.DistanceSquared(point, a + chord * f);
            if (distanceSquared < bestDistanceSquared)
            {
                bestDistanceSquared = distanceSquared;
                bestAlong = _distances[k] + f * (_distances[k + 1] - _distances[k]);
            }
        }

        var t = bestAlong / length;
        return _closed && t >= 1f ? 0f : MathUtil.Clamp01(t);
    }

    /// <summary>
    /// How far along the path control point <paramref name="index"/> lies, in world units. On a closed path a last point
    /// that repeats the first lies at <see cref="Length"/>.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The index is outside 0..<see cref="PointCount"/>-1.</exception>
    public float GetDistanceAtPoint(int index)
    {
        var curveIndex = _pointToCurve[index];
        if (_segments.Length == 0)
        {
            return 0f;
        }

        return curveIndex >= _curvePointCount ? Length : _distances[curveIndex * SamplesPerSegment];
    }

    private float FractionToDistance(float t)
    {
        if (!float.IsFinite(t))
        {
            t = float.IsPositiveInfinity(t) && !_closed ? 1f : 0f;
        }

        return t * Length;
    }

    /// <summary>Finds the table interval holding <paramref name="distance"/> and the curve parameter there.</summary>
    private void Locate(float distance, out int sample, out int segment, out float u)
    {
        var length = Length;
        if (!float.IsFinite(distance))
        {
            distance = float.IsPositiveInfinity(distance) && !_closed ? length : 0f;
        }

        if (_closed && length > 0f)
        {
            distance -= MathF.Floor(distance / length) * length;
        }

        distance = System.Math.Clamp(distance, 0f, length);

        // Largest k with _distances[k] <= distance, never the last entry, so k + 1 is always valid.
        var lo = 0;
        var hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = _distances[lo + 1] - _distances[lo];
        var fraction = span > 0f ? MathUtil.Clamp01((distance - _distances[lo]) / span) : 0f;
        sample = lo;
        segment = lo / SamplesPerSegment;
        u = (lo % SamplesPerSegment + fraction) / SamplesPerSegment;
    }

    private void Rebuild()
    {
        MergeCoincidentPoints();
        var segmentCount = _curvePointCount < 2 ? 0 : _closed ? _curvePointCount : _curvePointCount - 1;
        _segments = new Segment[segmentCount];
        for (var i = 0; i < segmentCount; i++)
        {
            _segments[i] = BuildSegment(i);
        }

        var sampleCount = segmentCount * SamplesPerSegment + 1;
        _distances = new float[sampleCount];
        _samples = new Vector3[sampleCount];
        _samples[0] = _curvePointCount > 0 ? _curvePoints[0] : Vector3.Zero;
        var k = 1;
        for (var s = 0; s < segmentCount; s++)
        {
            for (var j = 1; j <= SamplesPerSegment; j++)
            {
                _samples[k] = _segments[s].Evaluate(j / (float)SamplesPerSegment);
                _distances[k] = _distances[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
                k++;
            }
        }
    }

    private void MergeCoincidentPoints()
    {
        _curvePoints = new Vector3[_points.Length];
        _pointToCurve = new int[_points.Length];
        var count = 0;
        for (var i = 0; i < _points.Length; i++)
        {
            if (count > 0 && Vector3.DistanceSquared(_points[i], _curvePoints[count - 1]) <= MergeDistanceSquared)
            {
                _pointToCurve[i] = count - 1;
                continue;
            }

            _curvePoints[count] = _points[i];
            _pointToCurve[i] = count;
            count++;
        }

        if (_closed)
        {
            // A loop written with its first point repeated at the end closes on its own; the repeat marks the arrival.
            // Points mapped to a dropped index end up at or past the final count, which reads as "at the end".
            while (count > 1 && Vector3.DistanceSquared(_curvePoints[count - 1], _curvePoints[0]) <= MergeDistanceSquared)
            {
                count--;
            }
        }

        _curvePointCount = count;
    }

    private Segment BuildSegment(int index)
    {
        var n = _curvePointCount;
        var p1 = _curvePoints[index];
        var p2 = _curvePoints[(index + 1) % n];
        if (_kind == SplineKind.Linear)
        {
            return new Segment(Vector3.Zero, Vector3.Zero, p2 - p1, p1);
        }

        Vector3 p0, p3;
        if (_closed)
        {
            p0 = _curvePoints[(index - 1 + n) % n];
            p3 = _curvePoints[(index + 2) % n];
        }
        else
        {
            // Mirrored neighbours at the ends make the end tangents follow the first and last spans.
            p0 = index > 0 ? _curvePoints[index - 1] : 2f * p1 - p2;
            p3 = index + 2 < n ? _curvePoints[index + 2] : 2f * p2 - p1;
        }

        // Centripetal knot spacing (square root of the chord length) keeps the curve from looping or overshooting
        // where neighbouring points are far apart and close together.
        var dt0 = KnotInterval(p0, p1);
        var dt1 = KnotInterval(p1, p2);
        var dt2 = KnotInterval(p2, p3);
        var m1 = ((p1 - p0) / dt0 - (p2 - p0) / (dt0 + dt1) + (p2 - p1) / dt1) * dt1;
        var m2 = ((p2 - p1) / dt1 - (p3 - p1) / (dt1 + dt2) + (p3 - p2) / dt2) * dt1;

        // Hermite form with the tangents scaled to the segment's own 0..1 parameter.
        var a = 2f * p1 - 2f * p2 + m1 + m2;
        var b = -3f * p1 + 3f * p2 - 2f * m1 - m2;
        return new Segment(a, b, m1, p1);
    }

    private static float KnotInterval(Vector3 from, Vector3 to) => MathF.Max(MathF.Sqrt(Vector3.Distance(from, to)), 1e-4f);

    /// <summary>One span as a cubic a·u³ + b·u² + c·u + d over u in 0..1.</summary>
    private readonly record struct Segment(Vector3 A, Vector3 B, Vector3 C, Vector3 D)
    {
        public Vector3 Evaluate(float u) => ((A * u + B) * u + C) * u + D;

        public Vector3 Derivative(float u) => (3f * A * u + 2f * B) * u + C;
    }
}
