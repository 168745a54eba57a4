using System.Numerics;

namespace Fletch.Platform.Math;

/// <summary>
/// Rotation helpers for the engine's single convention: right-handed, Y up, forward is −Z, right is +X.
/// Euler angles are degrees as (pitch about X, yaw about Y, roll about Z), applied roll first, then pitch, then yaw
/// (so yaw is always about the world's up axis). Positive yaw turns forward from −Z towards −X (to the left, seen from above);
/// positive pitch tilts forward upwards.
/// </summary>
public static class Rotation
{
    /// <summary>The engine's forward direction of an unrotated object.</summary>
    public static readonly Vector3 Forward = -Vector3.UnitZ;

    /// <summary>Builds a rotation from Euler angles in degrees (x = pitch, y = yaw, z = roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Builds a rotation from Euler angles in degrees.</summary>
    public static Quaternion FromEuler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, pitch * MathUtil.Deg2Rad, roll * MathUtil.Deg2Rad);

    /// <summary>
    /// Decomposes a rotation into Euler angles in degrees, each in 0..360 (x = pitch, y = yaw, z = roll),
    /// such that <see cref="FromEuler(Vector3)"/> gives the same rotation back.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry(yaw) * Rx(pitch) * Rz(roll) acting on column vectors.
        var m12 = 2f * (q.Y * q.Z - q.W * q.X);
        var sinPitch = System.Math.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            pitch = MathF.Asin(sinPitch);
            var m02 = 2f * (q.X * q.Z + q.W * q.Y);
            var m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            var m10 = 2f * (q.X * q.Y + q.W * q.Z);
            var m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            var m20 = 2f * (q.X * q.Z - q.W * q.Y);
            var m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }

        return new Vector3(Wrap360(pitch * MathUtil.Rad2Deg), Wrap360(yaw * MathUtil.Rad2Deg), Wrap360(roll * MathUtil.Rad2Deg));
    }

    /// <summary>
    /// The rotation whose forward (−Z) points along <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible. Identity when forward is almost zero; a forward parallel to up picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var u = up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
        if (MathF.Abs(Vector3.Dot(f, u)) > 0.9999f)
        {
            u = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        }

        var world = Matrix4x4.CreateWorld(Vector3.Zero, f, u);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>The rotation whose forward points along <paramref name="forward"/>, with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations in degrees (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Rotates from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(MathUtil.SafeNormalize(axis), degrees * MathUtil.Deg2Rad);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = MathUtil.SafeNormalize(from);
        var b = MathUtil.SafeNormalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Applies a rotation to a vector.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);

    private static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }

        // Values like -1e-6 wrap to 360: fold them back to 0 so 0 stays 0.
        return degrees >= 359.9999f ? 0f : degrees;
    }
}
