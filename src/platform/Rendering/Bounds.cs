using System.Numerics;

namespace Fletch.Platform.Rendering;

/// <summary>
/// An axis-aligned box given by its corners, in whatever space the owner states (a mesh's bounds are in its local space,
/// a renderer's in world space). <see cref="Empty"/> holds nothing and grows from the first point it encapsulates.
/// </summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>A box holding nothing: min at +∞, max at −∞. Encapsulating a point gives that point.</summary>
    public static Bounds Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    /// <summary>True when the box holds nothing (some min above its max).</summary>
    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    /// <summary>The middle of the box (zero when empty).</summary>
    public Vector3 Center => IsEmpty ? Vector3.Zero : (Min + Max) * 0.5f;

    /// <summary>Edge lengths (zero when empty).</summary>
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    /// <summary>Half the edge lengths.</summary>
    public Vector3 Extents => Size * 0.5f;

    /// <summary>The box of the given centre and edge lengths.</summary>
    public static Bounds FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Bounds(center - half, center + half);
    }

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The smallest box holding both boxes; an empty box adds nothing.</summary>
    public Bounds Encapsulate(Bounds other) => other.IsEmpty ? this : IsEmpty ? other : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box grown by <paramref name="amount"/> on every side (shrunk when negative).</summary>
    public Bounds Expand(float amount) => IsEmpty ? this : new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <summary>True when the point is inside or on the surface.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>True when the boxes overlap or touch; never for an empty box.</summary>
    public bool Intersects(Bounds other) =>
        !IsEmpty && !other.IsEmpty &&
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// The axis-aligned box around this box after <paramref name="matrix"/> (row-vector convention, as
    /// <see cref="Scene.Transform.LocalToWorldMatrix"/>). It can be larger than the transformed contents: it bounds the box, not them.
    /// </summary>
    public Bounds Transform(in Matrix4x4 matrix)
    {
        if (IsEmpty)
        {
            return this;
        }

        // Arvo's method: each output axis takes the smaller and larger of every input axis' contribution.
        var min = matrix.Translation;
        var max = min;
        Accumulate(Min.X, Max.X, new Vector3(matrix.M11, matrix.M12, matrix.M13), ref min, ref max);
        Accumulate(Min.Y, Max.Y, new Vector3(matrix.M21, matrix.M22, matrix.M23), ref min, ref max);
        Accumulate(Min.Z, Max.Z, new Vector3(matrix.M31, matrix.M32, matrix.M33), ref min, ref max);
        return new Bounds(min, max);
    }

    /// <summary>
    /// Distance along the ray to where it enters the box (0 when it starts inside), or false when it misses.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        if (IsEmpty)
        {
            return false;
        }

        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        if (!Slab(ray.Origin.X, ray.Direction.X, Min.X, Max.X, ref tMin, ref tMax)
            || !Slab(ray.Origin.Y, ray.Direction.Y, Min.Y, Max.Y, ref tMin, ref tMax)
            || !Slab(ray.Origin.Z, ray.Direction.Z, Min.Z, Max.Z, ref tMin, ref tMax))
        {
            return false;
        }

        distance = tMin;
        return true;
    }

    private static void Accumulate(float lo, float hi, Vector3 axis, ref Vector3 min, ref Vector3 max)
    {
        var a = axis * lo;
        var b = axis * hi;
        min += Vector3.Min(a, b);
        max += Vector3.Max(a, b);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var inverse = 1f / direction;
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
