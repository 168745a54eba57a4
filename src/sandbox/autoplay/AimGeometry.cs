using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;

namespace Fletch.Sandbox;

/// <summary>
/// The geometry the built-in player and the sandbox's shooters aim by: the turn a mouse-look view needs towards a target and
/// the pointer move that makes it, and the distances the precision shots measure a line of fire by, against body zones and
/// targets.
/// </summary>
internal static class AimGeometry
{
    /// <summary>
    /// The turn (yaw, the shorter way round; positive to the left) and lift (pitch; positive upwards) in degrees that bring a
    /// view looking along <paramref name="from"/> to look along <paramref name="to"/>; both are unit directions.
    /// </summary>
    public static (float Turn, float Lift) TurnAndLift(Vector3 from, Vector3 to) =>
        (MathUtil.DeltaAngle(Yaw(from), Yaw(to)), Pitch(to) - Pitch(from));

    /// <summary>
    /// The pointer move in pixels that turns a mouse-look view by <paramref name="turn"/> and <paramref name="lift"/> degrees
    /// at <paramref name="degreesPerPixel"/>: turning left is a move to the left, looking up a move up the screen.
    /// </summary>
    public static Vector2 PointerMove(float turn, float lift, float degreesPerPixel) => new(-turn / degreesPerPixel, -lift / degreesPerPixel);

    /// <summary>The unit vector along a collider's <paramref name="axis"/>, in its own frame.</summary>
    public static Vector3 AxisOf(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>The least distance from <paramref name="point"/> to the segment a–b.</summary>
    public static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 1e-10f ? Math.Clamp(Vector3.Dot(point - a, ab) / length, 0f, 1f) : 0f;
        return Vector3.Distance(point, a + ab * t);
    }

    /// <summary>The least distance between the segments p0–p1 and q0–q1.</summary>
    public static float SegmentDistance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-10f && e <= 1e-10f)
        {
            return r.Length();
        }

        if (a <= 1e-10f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-10f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > 1e-10f ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.Distance(p0 + d1 * s, q0 + d2 * t);
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    private static float Pitch(Vector3 direction) => MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
}
