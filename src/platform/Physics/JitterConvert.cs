using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Conversions between the physics library's vectors and ours for the per-body work of every step. The library's own implicit
/// conversions are not inlined across the assembly boundary, and a few of them per body per step add up to a measurable share.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToVector3(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJVector(in Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQuaternion(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJQuaternion(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
