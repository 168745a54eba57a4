using System.Numerics;

namespace Fletch.Platform.Animation;

/// <summary>
/// Keyframed local rotations, positions and scales of named bones over <see cref="Length"/> seconds, plus
/// <see cref="AnimationEvent"/>s. Immutable; one clip may be played by any number of controllers and characters.
/// Authored in code with <see cref="ClipBuilder"/> (see <see cref="SampleClips"/> for the pattern).
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly bool _isLooping;

    internal AnimationClip(string name, float length, bool isLooping, BoneCurve[] curves, AnimationEvent[] events)
        : base(name)
    {
        Length = length;
        _isLooping = isLooping;
        CurveArray = curves;
        EventArray = events;
    }

    /// <summary>Duration in seconds at speed 1; always positive.</summary>
    public float Length { get; }

    /// <inheritdoc />
    public override bool IsLooping => _isLooping;

    /// <summary>One curve per animated bone, in authoring order.</summary>
    public IReadOnlyList<BoneCurve> Curves => CurveArray;

    /// <summary>The clip's events, ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal BoneCurve[] CurveArray { get; }

    internal AnimationEvent[] EventArray { get; }

    /// <summary>The curve of <paramref name="bone"/>, or null when the clip does not animate it.</summary>
    public BoneCurve? FindCurve(string bone)
    {
        for (var i = 0; i < CurveArray.Length; i++)
        {
            if (CurveArray[i].Bone == bone)
            {
                return CurveArray[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Clip-local seconds for a playback time: a looping clip wraps <paramref name="time"/> into [0, length), a one-shot clip
    /// clamps it to [0, length].
    /// </summary>
    public float WrapTime(float time)
    {
        if (!_isLooping)
        {
            return System.Math.Clamp(time, 0f, Length);
        }

        var wrapped = time % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }

    /// <summary>The local rotation of <paramref name="bone"/> at playback time <paramref name="time"/> (wrapped or clamped, see <see cref="WrapTime"/>).</summary>
    public bool TrySampleRotation(string bone, float time, out Quaternion rotation)
    {
        var curve = FindCurve(bone);
        rotation = curve is { HasRotation: true } ? curve.SampleRotation(WrapTime(time)) : Quaternion.Identity;
        return curve is { HasRotation: true };
    }

    /// <summary>The local position of <paramref name="bone"/> at playback time <paramref name="time"/>.</summary>
    public bool TrySamplePosition(string bone, float time, out Vector3 position)
    {
        var curve = FindCurve(bone);
        position = curve is { HasPosition: true } ? curve.SamplePosition(WrapTime(time)) : Vector3.Zero;
        return curve is { HasPosition: true };
    }

    /// <summary>The local scale of <paramref name="bone"/> at playback time <paramref name="time"/>.</summary>
    public bool TrySampleScale(string bone, float time, out Vector3 scale)
    {
        var curve = FindCurve(bone);
        scale = curve is { HasScale: true } ? curve.SampleScale(WrapTime(time)) : Vector3.One;
        return curve is { HasScale: true };
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        if (!clips.Contains(this))
        {
            clips.Add(this);
        }
    }
}
