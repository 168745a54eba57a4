using System.Numerics;

namespace Fletch.Platform.Animation;

/// <summary>
/// The keyframes of one bone in an <see cref="AnimationClip"/>: local rotation (slerped), local position and local scale
/// (lerped), each optional. Before the first key a channel holds the first value, after the last key the last value.
/// Built by <see cref="ClipBuilder"/>.
/// </summary>
public sealed class BoneCurve
{
    private readonly float[] _rotationTimes;
    private readonly Quaternion[] _rotations;
    private readonly float[] _positionTimes;
    private readonly Vector3[] _positions;
    private readonly float[] _scaleTimes;
    private readonly Vector3[] _scales;

    internal BoneCurve(string bone, float[] rotationTimes, Quaternion[] rotations, float[] positionTimes, Vector3[] positions, float[] scaleTimes, Vector3[] scales)
    {
        Bone = bone;
        _rotationTimes = rotationTimes;
        _rotations = rotations;
        _positionTimes = positionTimes;
        _positions = positions;
        _scaleTimes = scaleTimes;
        _scales = scales;
        if (rotations.Length > 0)
        {
            Channels |= AnimatedChannels.Rotation;
        }

        if (positions.Length > 0)
        {
            Channels |= AnimatedChannels.Position;
        }

        if (scales.Length > 0)
        {
            Channels |= AnimatedChannels.Scale;
        }
    }

    /// <summary>The bone's object name, or a slash-separated path of names below the animated object ("Chest/Head").</summary>
    public string Bone { get; }

    /// <summary>True when the curve has rotation keys.</summary>
    public bool HasRotation => _rotations.Length > 0;

    /// <summary>True when the curve has position keys.</summary>
    public bool HasPosition => _positions.Length > 0;

    /// <summary>True when the curve has scale keys.</summary>
    public bool HasScale => _scales.Length > 0;

    internal AnimatedChannels Channels { get; }

    /// <summary>The local rotation at <paramref name="time"/> seconds (identity without rotation keys).</summary>
    public Quaternion SampleRotation(float time)
    {
        if (_rotations.Length == 0)
        {
            return Quaternion.Identity;
        }

        var i = Segment(_rotationTimes, time, out var u);
        return u <= 0f ? _rotations[i] : Quaternion.Slerp(_rotations[i], _rotations[i + 1], u);
    }

    /// <summary>The local position at <paramref name="time"/> seconds (zero without position keys).</summary>
    public Vector3 SamplePosition(float time)
    {
        if (_positions.Length == 0)
        {
            return Vector3.Zero;
        }

        var i = Segment(_positionTimes, time, out var u);
        return u <= 0f ? _positions[i] : Vector3.Lerp(_positions[i], _positions[i + 1], u);
    }

    /// <summary>The local scale at <paramref name="time"/> seconds (one without scale keys).</summary>
    public Vector3 SampleScale(float time)
    {
        if (_scales.Length == 0)
        {
            return Vector3.One;
        }

        var i = Segment(_scaleTimes, time, out var u);
        return u <= 0f ? _scales[i] : Vector3.Lerp(_scales[i], _scales[i + 1], u);
    }

    /// <summary>The key index i with times[i] ≤ time &lt; times[i + 1], and how far along that segment time lies (0 at or outside the ends).</summary>
    private static int Segment(float[] times, float time, out float u)
    {
        var last = times.Length - 1;
        if (last == 0 || time <= times[0])
        {
            u = 0f;
            return 0;
        }

        if (time >= times[last])
        {
            u = 0f;
            return last;
        }

        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        u = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
