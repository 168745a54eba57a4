using System.Numerics;

namespace Fletch.Platform.Animation;

/// <summary>Local position, rotation and scale for every bone of a controller's bone table; preallocated so blending allocates nothing.</summary>
internal sealed class PoseBuffer
{
    public PoseBuffer(int count)
    {
        Positions = new Vector3[count];
        Rotations = new Quaternion[count];
        Scales = new Vector3[count];
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Fill(Scales, Vector3.One);
    }

    public Vector3[] Positions { get; }

    public Quaternion[] Rotations { get; }

    public Vector3[] Scales { get; }

    public int Count => Positions.Length;

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.Positions, Positions, Positions.Length);
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Scales, Scales, Scales.Length);
    }

    /// <summary>Moves this pose towards <paramref name="target"/> by <paramref name="weight"/> (0 keeps it, 1 takes the target).</summary>
    public void BlendTowards(PoseBuffer target, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        if (weight >= 1f)
        {
            CopyFrom(target);
            return;
        }

        for (var i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Vector3.Lerp(Positions[i], target.Positions[i], weight);
            Rotations[i] = Quaternion.Slerp(Rotations[i], target.Rotations[i], weight);
            Scales[i] = Vector3.Lerp(Scales[i], target.Scales[i], weight);
        }
    }

    /// <summary>Overwrites the bones a clip animates with its values at clip-local <paramref name="time"/>.</summary>
    public void Apply(ClipBinding binding, float time)
    {
        var curves = binding.Clip.CurveArray;
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            var bone = binding.CurveBones[i];
            if (curve.HasRotation)
            {
                Rotations[bone] = curve.SampleRotation(time);
            }

            if (curve.HasPosition)
            {
                Positions[bone] = curve.SamplePosition(time);
            }

            if (curve.HasScale)
            {
                Scales[bone] = curve.SampleScale(time);
            }
        }
    }
}
