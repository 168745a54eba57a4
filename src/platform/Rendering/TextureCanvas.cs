using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Draws anti-aliased shapes into a <see cref="TextureData"/>, each blended over what is there ("over" with straight alpha).
/// Coordinates are pixels from the texture's top-left corner, x right, y down; pixel (i, j) covers [i, i+1) × [j, j+1).
/// Angles are degrees with 0° pointing right and 90° pointing down (clockwise on screen). <c>feather</c> is the width in
/// pixels of the soft edge: 1 gives a crisp anti-aliased edge, more gives a blur. Each call bumps the texture's version once.
/// Meant for load time.
/// </summary>
public sealed class TextureCanvas
{
    private readonly TextureData _target;

    /// <summary>A canvas drawing into <paramref name="target"/>.</summary>
    public TextureCanvas(TextureData target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    /// <summary>The texture drawn into.</summary>
    public TextureData Target => _target;

    /// <summary>Sets every pixel to <paramref name="color"/> (no blending).</summary>
    public void Clear(Color color) => _target.Fill(color);

    /// <summary>Fills the axis-aligned rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void FillRect(Vector2 min, Vector2 max, Color color) => FillRoundedRect(min, max, 0f, color);

    /// <summary>Fills a rectangle whose corners are rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(Vector2 min, Vector2 max, float radius, Color color, float feather = 1f)
    {
        var center = (min + max) * 0.5f;
        var half = Vector2.Abs(max - min) * 0.5f;
        radius = System.Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Paint(min, max, feather, color, p =>
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>Fills an ellipse of the given centre and radii.</summary>
    public void FillEllipse(Vector2 center, Vector2 radii, Color color, float feather = 1f) =>
        Paint(center - radii, center + radii, feather, color, p => EllipseDistance(p - center, radii));

    /// <summary>Draws the outline of an ellipse, <paramref name="thickness"/> pixels wide, centred on the curve.</summary>
    public void StrokeEllipse(Vector2 center, Vector2 radii, float thickness, Color color, float feather = 1f) =>
        StrokeArc(center, radii, 0f, 360f, thickness, color, feather);

    /// <summary>
    /// Draws part of an ellipse's outline from <paramref name="startDegrees"/> through <paramref name="sweepDegrees"/> (negative
    /// sweeps go anticlockwise), with round ends. Angles are of the ellipse's parameter, so 90° is its lowest point: a smile is
    /// start 0, sweep 180; a frown start 180, sweep 180.
    /// </summary>
    public void StrokeArc(Vector2 center, Vector2 radii, float startDegrees, float sweepDegrees, float thickness, Color color, float feather = 1f)
    {
        if (sweepDegrees < 0f)
        {
            startDegrees += sweepDegrees;
            sweepDegrees = -sweepDegrees;
        }

        var half = thickness * 0.5f;
        var whole = sweepDegrees >= 360f;
        var start = ArcPoint(center, radii, startDegrees);
        var end = ArcPoint(center, radii, startDegrees + sweepDegrees);
        var reach = new Vector2(half + feather);
        Paint(center - radii - reach, center + radii + reach, feather, color, p =>
        {
            var local = p - center;
            if (!whole)
            {
                var angle = MathF.Atan2(local.Y / radii.Y, local.X / radii.X) * MathUtil.Rad2Deg;
                var relative = ((angle - startDegrees) % 360f + 360f) % 360f;
                if (relative > sweepDegrees)
                {
                    return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - half;
                }
            }

            return MathF.Abs(EllipseDistance(local, radii)) - half;
        });
    }

    /// <summary>
    /// Fills the region between an arc of an ellipse and the chord joining its ends: start 0, sweep 180 is the lower half
    /// (an open smiling mouth).
    /// </summary>
    public void FillChord(Vector2 center, Vector2 radii, float startDegrees, float sweepDegrees, Color color, float feather = 1f)
    {
        const int Steps = 48;
        Span<Vector2> points = stackalloc Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            points[i] = ArcPoint(center, radii, startDegrees + sweepDegrees * i / Steps);
        }

        FillPolygon(points, color, feather);
    }

    /// <summary>Fills a polygon (even-odd rule; any winding, the last point joins the first).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color, float feather = 1f)
    {
        if (points.Length < 3)
        {
            return;
        }

        var corners = points.ToArray();
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }

        Paint(min, max, feather, color, p => PolygonDistance(corners, p));
    }

    /// <summary>Draws a straight line <paramref name="thickness"/> pixels wide with round ends.</summary>
    public void StrokeLine(Vector2 from, Vector2 to, float thickness, Color color, float feather = 1f)
    {
        var half = thickness * 0.5f;
        Paint(Vector2.Min(from, to) - new Vector2(half), Vector2.Max(from, to) + new Vector2(half), feather, color, p => SegmentDistance(p, from, to) - half);
    }

    /// <summary>The point of an ellipse at parameter angle <paramref name="degrees"/> (0° right, 90° down).</summary>
    public static Vector2 ArcPoint(Vector2 center, Vector2 radii, float degrees)
    {
        var radians = degrees * MathUtil.Deg2Rad;
        return center + new Vector2(MathF.Cos(radians) * radii.X, MathF.Sin(radians) * radii.Y);
    }

    /// <summary>
    /// Blends <paramref name="color"/> over every pixel in the box whose centre is inside the shape given by a signed distance
    /// (negative inside, in pixels), with the edge smoothed over <paramref name="feather"/> pixels.
    /// </summary>
    private void Paint(Vector2 min, Vector2 max, float feather, Color color, Func<Vector2, float> distance)
    {
        feather = MathF.Max(feather, 1e-3f);
        var grow = feather;
        var x0 = System.Math.Max(0, (int)MathF.Floor(min.X - grow));
        var y0 = System.Math.Max(0, (int)MathF.Floor(min.Y - grow));
        var x1 = System.Math.Min(_target.Width - 1, (int)MathF.Ceiling(max.X + grow));
        var y1 = System.Math.Min(_target.Height - 1, (int)MathF.Ceiling(max.Y + grow));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = System.Math.Clamp(0.5f - d / feather, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }

        _target.MarkChanged();
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        var source = color.A * coverage;
        var below = _target.GetPixel(x, y);
        var alpha = source + below.A * (1f - source);
        if (alpha <= 0f)
        {
            return;
        }

        var keep = below.A * (1f - source);
        _target.WriteNoVersion(x, y, new Color(
            (color.R * source + below.R * keep) / alpha,
            (color.G * source + below.G * keep) / alpha,
            (color.B * source + below.B * keep) / alpha,
            alpha));
    }

    /// <summary>Approximate signed distance to an ellipse (exact for circles, close enough near the curve otherwise).</summary>
    private static float EllipseDistance(Vector2 p, Vector2 radii)
    {
        radii = Vector2.Max(radii, new Vector2(1e-4f));
        var k0 = (p / radii).Length();
        var k1 = (p / (radii * radii)).Length();
        return k1 < 1e-8f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? System.Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2[] corners, Vector2 p)
    {
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            nearest = MathF.Min(nearest, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
        }

        return inside ? -nearest : nearest;
    }
}
