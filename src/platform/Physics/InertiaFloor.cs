using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>Raises the small principal moments of an inertia tensor to a fraction of its largest (see <see cref="Rigidbody.MinInertiaRatio"/>).</summary>
internal static class InertiaFloor
{
    private const int Sweeps = 12;

    /// <summary>
    /// The tensor with every principal moment at least <paramref name="ratio"/> times the largest; its principal axes and its largest
    /// moment stay as they are. A tensor that needs nothing raised comes back unchanged.
    /// </summary>
    public static JSymmetricMatrix Apply(in JSymmetricMatrix inertia, float ratio)
    {
        if (ratio <= 0f)
        {
            return inertia;
        }

        // Collider shapes are mostly set along the body's axes: their tensor is diagonal and its diagonal holds the moments.
        if (inertia.M12 == 0f && inertia.M13 == 0f && inertia.M23 == 0f)
        {
            var floor = ratio * MathF.Max(inertia.M11, MathF.Max(inertia.M22, inertia.M33));
            return new JSymmetricMatrix(MathF.Max(inertia.M11, floor), 0f, 0f, MathF.Max(inertia.M22, floor), 0f, MathF.Max(inertia.M33, floor));
        }

        Span<double> a = stackalloc double[9];
        Span<double> v = stackalloc double[9];
        a[0] = inertia.M11;
        a[1] = a[3] = inertia.M12;
        a[2] = a[6] = inertia.M13;
        a[4] = inertia.M22;
        a[5] = a[7] = inertia.M23;
        a[8] = inertia.M33;
        v[0] = v[4] = v[8] = 1.0;
        Diagonalize(a, v);

        var largest = System.Math.Max(a[0], System.Math.Max(a[4], a[8]));
        var least = ratio * largest;
        if (a[0] >= least && a[4] >= least && a[8] >= least)
        {
            return inertia;
        }

        Span<double> moments = stackalloc double[3];
        moments[0] = System.Math.Max(a[0], least);
        moments[1] = System.Math.Max(a[4], least);
        moments[2] = System.Math.Max(a[8], least);
        // V · diag(moments) · Vᵀ, the columns of V being the principal axes.
        double Entry(Span<double> axes, Span<double> m, int row, int column) =>
            axes[row * 3] * m[0] * axes[column * 3] + axes[row * 3 + 1] * m[1] * axes[column * 3 + 1] + axes[row * 3 + 2] * m[2] * axes[column * 3 + 2];

        return new JSymmetricMatrix(
            (float)Entry(v, moments, 0, 0), (float)Entry(v, moments, 0, 1), (float)Entry(v, moments, 0, 2),
            (float)Entry(v, moments, 1, 1), (float)Entry(v, moments, 1, 2),
            (float)Entry(v, moments, 2, 2));
    }

    // Cyclic Jacobi rotations: a (row-major, symmetric) ends diagonal, v holds the rotations' product, the principal axes as columns.
    private static void Diagonalize(Span<double> a, Span<double> v)
    {
        for (var sweep = 0; sweep < Sweeps; sweep++)
        {
            var off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            var scale = a[0] * a[0] + a[4] * a[4] + a[8] * a[8];
            if (off <= 1e-24 * scale)
            {
                return;
            }

            Rotate(a, v, 0, 1);
            Rotate(a, v, 0, 2);
            Rotate(a, v, 1, 2);
        }
    }

    private static void Rotate(Span<double> a, Span<double> v, int p, int q)
    {
        var apq = a[p * 3 + q];
        if (apq == 0.0)
        {
            return;
        }

        var tau = (a[q * 3 + q] - a[p * 3 + p]) / (2.0 * apq);
        var t = (tau >= 0.0 ? 1.0 : -1.0) / (System.Math.Abs(tau) + System.Math.Sqrt(1.0 + tau * tau));
        var c = 1.0 / System.Math.Sqrt(1.0 + t * t);
        var s = t * c;
        for (var k = 0; k < 3; k++)
        {
            // Columns p and q of A, then rows p and q: A' = Jᵀ A J.
            var akp = a[k * 3 + p];
            var akq = a[k * 3 + q];
            a[k * 3 + p] = c * akp - s * akq;
            a[k * 3 + q] = s * akp + c * akq;
        }

        for (var k = 0; k < 3; k++)
        {
            var apk = a[p * 3 + k];
            var aqk = a[q * 3 + k];
            a[p * 3 + k] = c * apk - s * aqk;
            a[q * 3 + k] = s * apk + c * aqk;
        }

        for (var k = 0; k < 3; k++)
        {
            var vkp = v[k * 3 + p];
            var vkq = v[k * 3 + q];
            v[k * 3 + p] = c * vkp - s * vkq;
            v[k * 3 + q] = s * vkp + c * vkq;
        }
    }
}
