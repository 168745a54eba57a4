/*
 * Tests SplinePath, a curve through control points that is addressed either by a fraction of its
 * length or by a distance. Most checks run over open and closed paths of both kinds, using points
 * with very uneven spacing, and compare results with hand-computed values or with lengths that
 * MeasureAlong sums from small chords. The rest cover input at the edges: fractions outside 0 to
 * 1, NaN and infinity, repeated points and paths without length. AssertNear and AssertFinite hold
 * the shared tolerance and finiteness checks.
 */
using System.Numerics;
using Fletch.Platform.Splines;

namespace Fletch.Tests.Platform.Splines;

public class SplinePathTests
{
    // Deliberately uneven: a short hop, a long run and a tight turn, so any shortcut in arc-length mapping shows.
    private static readonly Vector3[] UnevenPoints =
    [
        new(0, 0, 0),
        new(1, 0, 0),
        new(12, 0, 2),
        new(13, 1, 3),
        new(13, 1, 20),
        new(4, 0, 22),
    ];

    public static TheoryData<bool, SplineKind> Shapes => new()
    {
        { false, SplineKind.CatmullRom },
        { true, SplineKind.CatmullRom },
        { false, SplineKind.Linear },
        { true, SplineKind.Linear },
    };

    [Theory]
    [InlineData(SplineKind.CatmullRom)]
    [InlineData(SplineKind.Linear)]
    public void TwoPointsMakeAStraightLine(SplineKind kind)
    {
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(4, 6, 3);
        var path = new SplinePath([start, end], kind: kind);

        // The offset is (3, 4, 0), so the length is 5 and the unit direction (0.6, 0.8, 0). One
        // unit along the line therefore ends at (1.6, 2.8, 3).
        Assert.Equal(5f, path.Length, 4);
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            AssertNear(Vector3.Lerp(start, end, t), path.GetPosition(t));
            AssertNear(new Vector3(0.6f, 0.8f, 0f), path.GetDirection(t));
        }

        AssertNear(new Vector3(1.6f, 2.8f, 3f), path.GetPositionAtDistance(1f));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EqualFractionsCoverEqualDistances(bool closed, SplineKind kind)
    {
        var path = new SplinePath(UnevenPoints, closed, kind);
        const int Pieces = 40;
        var expected = path.Length / Pieces;

        var total = 0f;
        for (var i = 0; i < Pieces; i++)
        {
            var travelled = MeasureAlong(path, i / (float)Pieces, (i + 1) / (float)Pieces);
            // If fractions followed the curve parameter instead of the distance, pieces on the
            // long run would come out far longer than those on the short hop and leave this 1%
            // band.
            Assert.InRange(travelled, expected * 0.99f, expected * 1.01f);
            total += travelled;
        }

        Assert.InRange(path.Length, total * 0.999f, total * 1.001f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PassesThroughEveryControlPointInOrder(bool closed, SplineKind kind)
    {
        var path = new SplinePath(UnevenPoints, closed, kind);

        // Starts below zero so that the first point, at distance 0, passes the strict comparison.
        var previous = -1f;
        for (var i = 0; i < path.PointCount; i++)
        {
            var distance = path.GetDistanceAtPoint(i);
            Assert.True(distance > previous);
            AssertNear(UnevenPoints[i], path.GetPositionAtDistance(distance), 1e-3f);
            // Goes the other way, from a point to its fraction and back. The tolerance is ten
            // times wider than for the direct lookup above.
            AssertNear(UnevenPoints[i], path.GetPosition(path.GetNearestT(UnevenPoints[i])), 1e-2f);
            previous = distance;
        }

        Assert.Equal(0f, path.GetDistanceAtPoint(0));
        AssertNear(closed ? UnevenPoints[0] : UnevenPoints[^1], path.GetPosition(1f), 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void DirectionIsUnitAndAlongTravel(bool closed, SplineKind kind)
    {
        var path = new SplinePath(UnevenPoints, closed, kind);

        for (var i = 0; i <= 200; i++)
        {
            var t = i / 200f;
            var direction = path.GetDirection(t);
            Assert.Equal(1f, direction.Length(), 4);

            // The way the path actually goes over a short stretch ahead (behind at the very end).
            var step = 1e-3f;
            // A closed path can step past 1 because fractions wrap. An open one would be clamped
            // there, giving a zero vector that cannot be normalized.
            var travel = t + step <= 1f || closed
                ? path.GetPosition(t + step) - path.GetPosition(t)
                : path.GetPosition(t) - path.GetPosition(t - step);
            // A dot product of 0.95 allows about 18 degrees, since a short chord need not match
            // the tangent exactly.
            Assert.True(Vector3.Dot(direction, Vector3.Normalize(travel)) > 0.95f, $"t = {t}");
        }
    }

    [Fact]
    public void ClosedLoopJoinsUpSmoothly()
    {
        var path = new SplinePath(UnevenPoints, closed: true);
        var open = new SplinePath(UnevenPoints);

        // The closing stretch cannot be shorter than the straight line between the last and first
        // points. The factor 0.99 leaves a little slack, as closing the loop may also reshape the
        // curve near the old ends.
        Assert.True(path.Length > open.Length + Vector3.Distance(UnevenPoints[^1], UnevenPoints[0]) * 0.99f);
        AssertNear(path.GetPosition(0f), path.GetPosition(1f));
        AssertNear(path.GetPosition(0.0001f), path.GetPosition(0.9999f), 0.02f);
        // The two samples lie on either side of the seam, so nearly equal directions mean that the
        // loop has no kink there.
        Assert.True(Vector3.Dot(path.GetDirection(0.0001f), path.GetDirection(0.9999f)) > 0.99f);

        // Fractions and distances wrap around the loop.
        AssertNear(path.GetPosition(0.25f), path.GetPosition(1.25f), 1e-3f);
        AssertNear(path.GetPosition(0.75f), path.GetPosition(-0.25f), 1e-3f);
        // Two full laps plus 3 is the same place as 3. The tolerance is wider because a larger
        // float distance keeps less precision.
        AssertNear(path.GetPositionAtDistance(3f), path.GetPositionAtDistance(path.Length * 2f + 3f), 1e-2f);
    }

    [Fact]
    public void OpenPathClampsOutsideItsEnds()
    {
        var path = new SplinePath(UnevenPoints);

        AssertNear(UnevenPoints[0], path.GetPosition(-0.5f));
        AssertNear(UnevenPoints[^1], path.GetPosition(3f));
        AssertNear(UnevenPoints[0], path.GetPositionAtDistance(-10f));
        AssertNear(UnevenPoints[^1], path.GetPositionAtDistance(path.Length + 10f));
        AssertNear(path.GetDirection(1f), path.GetDirection(2f));
    }

    [Fact]
    public void UnevenCollinearPointsDoNotOvershoot()
    {
        // A uniform Catmull-Rom swings back past the close pair here; the centripetal form stays between the points.
        var path = new SplinePath([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10.5f, 0, 0), new Vector3(30, 0, 0)]);

        var previousX = -1f;
        for (var i = 0; i <= 500; i++)
        {
            var p = path.GetPosition(i / 500f);
            // All points lie on the X axis in rising order, so any drop in X is an overshoot. The
            // same reasoning makes the length exactly the span of 30.
            Assert.True(p.X >= previousX - 1e-4f, $"went backwards at {i}");
            Assert.InRange(p.X, -1e-4f, 30.0001f);
            previousX = p.X;
        }

        Assert.Equal(30f, path.Length, 2);
    }

    [Fact]
    public void NearestTFindsThePointBesideThePath()
    {
        var path = new SplinePath(UnevenPoints);

        for (var i = 1; i < 10; i++)
        {
            var t = i / 10f;
            var side = Vector3.Normalize(Vector3.Cross(path.GetDirection(t), Vector3.UnitY));
            // The cross product with the up axis points sideways, at right angles to the travel. A
            // small move that way should leave the nearest fraction at t, here to two decimals.
            var nearest = path.GetNearestT(path.GetPosition(t) + side * 0.05f);
            Assert.Equal(t, nearest, 2);
        }
    }

    /// <summary>
    /// No points, one point, and three points in the same place: each gives a path of length 0,
    /// where dividing by the length would produce NaN.
    /// </summary>
    public static TheoryData<Vector3[]> Degenerates => new()
    {
        Array.Empty<Vector3>(),
        new[] { new Vector3(2, 3, 4) },
        new[] { new Vector3(2, 3, 4), new Vector3(2, 3, 4), new Vector3(2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Degenerates))]
    public void PathsWithoutLengthStayPutAndNeverGiveNaN(Vector3[] points)
    {
        // Without any point the path reports the zero vector; otherwise it stays at its first
        // point.
        var expected = points.Length > 0 ? points[0] : Vector3.Zero;
        foreach (var closed in new[] { false, true })
        {
            var path = new SplinePath(points, closed);

            Assert.Equal(0f, path.Length);
            Assert.Equal(points.Length, path.PointCount);
            foreach (var t in new[] { 0f, 0.5f, 1f, -2f, float.NaN, float.PositiveInfinity })
            {
                Assert.Equal(expected, path.GetPosition(t));
                // There is no direction of travel, so the result is a zero vector and not a unit
                // one.
                Assert.Equal(Vector3.Zero, path.GetDirection(t));
            }

            Assert.Equal(0f, path.GetNearestT(new Vector3(9, 9, 9)));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RepeatedPointsAndOddInputsStayFinite(bool closed, SplineKind kind)
    {
        // Repeats occur at the start and in the middle, and the last point equals the first, so a
        // closed path also has a closing stretch of no length.
        Vector3[] points = [new(0, 0, 0), new(0, 0, 0), new(5, 0, 0), new(5, 0, 0), new(5, 0, 5), new(0, 0, 0)];
        var path = new SplinePath(points, closed, kind);

        Assert.True(float.IsFinite(path.Length) && path.Length > 0f);
        foreach (var t in new[] { 0f, 0.3f, 0.5f, 1f, float.NaN, float.NegativeInfinity, float.PositiveInfinity, 1e9f })
        {
            AssertFinite(path.GetPosition(t));
            Assert.Equal(1f, path.GetDirection(t).Length(), 4);
        }

        // Points 2 and 3 coincide, so the distance of either one must lead to the same position.
        AssertNear(points[2], path.GetPositionAtDistance(path.GetDistanceAtPoint(3)), 1e-3f);
    }

    [Fact]
    public void ChangingPointsOrShapeRebuilds()
    {
        var path = new SplinePath([Vector3.Zero, new Vector3(3, 0, 0)], kind: SplineKind.Linear);

        path.SetPoints(new List<Vector3> { Vector3.Zero, new(3, 0, 0), new(3, 4, 0) });
        // The sides are 3 and 4, and closing the triangle adds the 5 of its long side to make 12.
        // A curve through the same corners has to be longer than the straight sides.
        Assert.Equal(7f, path.Length, 4);
        Assert.Equal(new Vector3(3, 4, 0), path.GetPoint(2));

        path.Closed = true;
        Assert.Equal(12f, path.Length, 4);

        path.Kind = SplineKind.CatmullRom;
        Assert.True(path.Length > 12f);
    }

    [Fact]
    public void ClosingPointThatRepeatsTheStartIsTheEnd()
    {
        Vector3[] square = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4), new(0, 0, 0)];
        var path = new SplinePath(square, closed: true, kind: SplineKind.Linear);

        Assert.Equal(16f, path.Length, 4);
        // The repeated start adds no fifth side, but as point 4 it is reported at the full
        // distance of 16, not at 0.
        Assert.Equal(16f, path.GetDistanceAtPoint(4), 4);
        // 0.375 of 16 is 6: the whole first side of 4, then 2 along the second.
        AssertNear(new Vector3(4, 0, 2), path.GetPosition(0.375f));
    }

    /// <summary>Distance actually walked between two fractions, summed over small chords.</summary>
    private static float MeasureAlong(SplinePath path, float from, float to)
    {
        // Chords cut across bends, so the sum can only fall short of the true length; 50 per
        // stretch keep that error within the callers' tolerances.
        const int Steps = 50;
        var total = 0f;
        var previous = path.GetPosition(from);
        for (var i = 1; i <= Steps; i++)
        {
            var next = path.GetPosition(from + (to - from) * i / Steps);
            total += Vector3.Distance(previous, next);
            previous = next;
        }

        return total;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");
}
