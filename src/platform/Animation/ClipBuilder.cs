using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Animation;

/// <summary>
/// Authors an <see cref="AnimationClip"/> in code. Keys are local values of a bone (by object name, or a path "Chest/Head")
/// at a time in seconds within [0, length]; a later key on the same bone, channel and time replaces the earlier one.
/// Euler angles are degrees (pitch X, yaw Y, roll Z) as everywhere in the engine; a bone's keys are relative to its parent,
/// so a humanoid clip is written against the rest pose of <see cref="HumanoidBones"/>. The cycle helpers lay down keys
/// densely enough (16 per cycle) that the slerp between them follows the sine closely. A looping clip should end where it
/// starts — whole cycles over the clip do.
/// </summary>
public sealed class ClipBuilder
{
    private const int KeysPerCycle = 16;

    private readonly List<string> _boneOrder = new();
    private readonly Dictionary<string, SortedDictionary<float, Quaternion>> _rotations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SortedDictionary<float, Vector3>> _positions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SortedDictionary<float, Vector3>> _scales = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Starts a clip of <paramref name="length"/> seconds (positive).</summary>
    public ClipBuilder(string name, float length, bool looping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip must last a positive, finite time.");
        }

        Name = name;
        Length = length;
        IsLooping = looping;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip loops.</summary>
    public bool IsLooping { get; }

    /// <summary>Keys a local rotation given as Euler angles in degrees.</summary>
    public ClipBuilder Rotate(string bone, float time, Vector3 eulerDegrees) => Rotate(bone, time, Rotation.FromEuler(eulerDegrees));

    /// <summary>Keys a local rotation.</summary>
    public ClipBuilder Rotate(string bone, float time, Quaternion rotation)
    {
        Channel(_rotations, bone)[CheckTime(time)] = Quaternion.Normalize(rotation);
        return this;
    }

    /// <summary>Keys a local position.</summary>
    public ClipBuilder Move(string bone, float time, Vector3 localPosition)
    {
        Channel(_positions, bone)[CheckTime(time)] = localPosition;
        return this;
    }

    /// <summary>Keys a local scale.</summary>
    public ClipBuilder Scale(string bone, float time, Vector3 localScale)
    {
        Channel(_scales, bone)[CheckTime(time)] = localScale;
        return this;
    }

    /// <summary>
    /// Swings a bone: rotation = <paramref name="baseEulerDegrees"/> + <paramref name="amplitudeDegrees"/> × sin(2π(cycles × s + phase)),
    /// with s going 0 → 1 from <paramref name="start"/> to <paramref name="end"/> (the clip's end when null). Phase is in cycles:
    /// 0.5 swings in opposite phase (the other leg), 0.25 starts at the top of the swing.
    /// </summary>
    public ClipBuilder Oscillate(string bone, Vector3 baseEulerDegrees, Vector3 amplitudeDegrees, float cycles, float phase = 0f, float start = 0f, float? end = null)
    {
        var (from, to, keys) = Span(cycles, start, end);
        for (var k = 0; k <= keys; k++)
        {
            var s = (float)k / keys;
            var time = k == keys ? to : from + (to - from) * s;
            Rotate(bone, time, baseEulerDegrees + amplitudeDegrees * Wave(cycles, phase, s));
        }

        return this;
    }

    /// <summary>
    /// Moves a bone to and fro: position = <paramref name="basePosition"/> + <paramref name="amplitude"/> × sin(2π(cycles × s + phase)),
    /// like <see cref="Oscillate"/> (a pelvis bob is two cycles per step cycle).
    /// </summary>
    public ClipBuilder OscillateMove(string bone, Vector3 basePosition, Vector3 amplitude, float cycles, float phase = 0f, float start = 0f, float? end = null)
    {
        var (from, to, keys) = Span(cycles, start, end);
        for (var k = 0; k <= keys; k++)
        {
            var s = (float)k / keys;
            var time = k == keys ? to : from + (to - from) * s;
            Move(bone, time, basePosition + amplitude * Wave(cycles, phase, s));
        }

        return this;
    }

    /// <summary>
    /// Keys a rotation from a function of time in seconds, <paramref name="keys"/> + 1 keys evenly from 0 to the clip's end
    /// (for motions that are not one sine: a sway with a bob on another axis). Runs once, while authoring.
    /// </summary>
    public ClipBuilder RotateWith(string bone, int keys, Func<float, Vector3> eulerDegreesAt)
    {
        ArgumentNullException.ThrowIfNull(eulerDegreesAt);
        ArgumentOutOfRangeException.ThrowIfLessThan(keys, 1);
        for (var k = 0; k <= keys; k++)
        {
            var time = k == keys ? Length : Length * k / keys;
            Rotate(bone, time, eulerDegreesAt(time));
        }

        return this;
    }

    /// <summary>Keys a position from a function of time in seconds, like <see cref="RotateWith"/>.</summary>
    public ClipBuilder MoveWith(string bone, int keys, Func<float, Vector3> positionAt)
    {
        ArgumentNullException.ThrowIfNull(positionAt);
        ArgumentOutOfRangeException.ThrowIfLessThan(keys, 1);
        for (var k = 0; k <= keys; k++)
        {
            var time = k == keys ? Length : Length * k / keys;
            Move(bone, time, positionAt(time));
        }

        return this;
    }

    /// <summary>Calls <paramref name="functionName"/>() on the animated object's components when playback passes <paramref name="time"/>.</summary>
    public ClipBuilder Event(float time, string functionName) => AddEvent(time, functionName, AnimationEventParameter.None, null, 0f, 0);

    /// <summary>Calls <paramref name="functionName"/>(string) — or, failing that, the method without arguments.</summary>
    public ClipBuilder Event(float time, string functionName, string argument) => AddEvent(time, functionName, AnimationEventParameter.String, argument, 0f, 0);

    /// <summary>Calls <paramref name="functionName"/>(float) — or, failing that, the method without arguments.</summary>
    public ClipBuilder Event(float time, string functionName, float argument) => AddEvent(time, functionName, AnimationEventParameter.Float, null, argument, 0);

    /// <summary>Calls <paramref name="functionName"/>(int) — or, failing that, the method without arguments.</summary>
    public ClipBuilder Event(float time, string functionName, int argument) => AddEvent(time, functionName, AnimationEventParameter.Int, null, 0f, argument);

    /// <summary>Makes the clip. The builder may go on and build variants.</summary>
    public AnimationClip Build()
    {
        var curves = new BoneCurve[_boneOrder.Count];
        for (var i = 0; i < curves.Length; i++)
        {
            var bone = _boneOrder[i];
            var (rotationTimes, rotations) = Flatten(_rotations, bone);
            var (positionTimes, positions) = Flatten(_positions, bone);
            var (scaleTimes, scales) = Flatten(_scales, bone);
            curves[i] = new BoneCurve(bone, rotationTimes, rotations, positionTimes, positions, scaleTimes, scales);
        }

        // Stable by time: events authored at the same moment keep their order.
        var events = _events.OrderBy(e => e.Time).ToArray();
        return new AnimationClip(Name, Length, IsLooping, curves, events);
    }

    private static float Wave(float cycles, float phase, float s) => MathF.Sin(2f * MathF.PI * (cycles * s + phase));

    private (float From, float To, int Keys) Span(float cycles, float start, float? end)
    {
        var to = end ?? Length;
        CheckTime(start);
        CheckTime(to);
        if (!(to > start))
        {
            throw new ArgumentOutOfRangeException(nameof(end), to, "A cycle span must end after it starts.");
        }

        if (!(cycles > 0f) || !float.IsFinite(cycles))
        {
            throw new ArgumentOutOfRangeException(nameof(cycles), cycles, "Cycles must be positive and finite.");
        }

        return (start, to, System.Math.Max(2, (int)MathF.Ceiling(cycles * KeysPerCycle)));
    }

    private float CheckTime(float time)
    {
        if (!(time >= 0f) || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Key times of clip '{Name}' must lie in [0, {Length}].");
        }

        return time;
    }

    private SortedDictionary<float, T> Channel<T>(Dictionary<string, SortedDictionary<float, T>> channels, string bone)
    {
        ArgumentNullException.ThrowIfNull(bone);
        if (!channels.TryGetValue(bone, out var keys))
        {
            keys = new SortedDictionary<float, T>();
            channels.Add(bone, keys);
        }

        if (!_boneOrder.Contains(bone))
        {
            _boneOrder.Add(bone);
        }

        return keys;
    }

    private static (float[] Times, T[] Values) Flatten<T>(Dictionary<string, SortedDictionary<float, T>> channels, string bone)
    {
        if (!channels.TryGetValue(bone, out var keys))
        {
            return (Array.Empty<float>(), Array.Empty<T>());
        }

        return (keys.Keys.ToArray(), keys.Values.ToArray());
    }

    private ClipBuilder AddEvent(float time, string functionName, AnimationEventParameter parameter, string? text, float number, int whole)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        _events.Add(new AnimationEvent(CheckTime(time), functionName, parameter, text, number, whole));
        return this;
    }
}
