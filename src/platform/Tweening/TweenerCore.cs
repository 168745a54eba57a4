/*
 * Drives one value from a start to an end over time, either through getter and setter delegates or
 * directly on a Transform. One of the Set methods picks the kind and stores the end or the offset.
 * CaptureStart then reads the current value and derives the change or the turn, which has to
 * happen before anything is rendered. GoTo maps a time to a loop and a position within it, and
 * Render eases that position and writes the result to the target. Clear drops the references so
 * that the instance can be set up again.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Tweening;

/// <summary>
/// A pooled value tween. Start, end and change are stored as <see cref="Vector4"/> whatever the kind (a float uses X,
/// a colour all four channels), rotations as quaternions.
/// </summary>
internal sealed class TweenerCore : TweenCore
{
    private TweenKind _kind;
    /// <summary>-1 for all axes, else the single axis (0 = X) that a per-axis move writes.</summary>
    private int _axis;
    private Transform? _transform;
    private Func<float>? _floatGetter;
    private Action<float>? _floatSetter;
    private Func<Vector3>? _vectorGetter;
    private Action<Vector3>? _vectorSetter;
    private Func<Color>? _colorGetter;
    private Action<Color>? _colorSetter;

    private Vector4 _from;
    /// <summary>
    /// Holds the end value, or the offset from the start while a relative tween has not yet
    /// captured its start.
    /// </summary>
    private Vector4 _to;
    /// <summary>
    /// End minus start for plain value kinds, computed in CaptureStart. For the turn-by, punch and
    /// shake kinds it is the amount given at setup (Euler degrees or amplitude), which CaptureStart
    /// must leave alone.
    /// </summary>
    private Vector4 _change;
    private Quaternion _rotationFrom;
    private Quaternion _rotationTo;
    /// <summary>
    /// Unit axis of the turn in the start rotation's own frame, which is why Turn multiplies it in
    /// on the right of _rotationFrom.
    /// </summary>
    private Vector3 _turnAxis;
    private float _turnAngle;
    private int _vibrato;
    private float _elasticity;
    private uint _random;

    internal TweenerCore(TweenRunner runner)
        : base(runner)
    {
        _axis = -1;
    }

    internal void SetFloat(Func<float> getter, Action<float> setter, float end)
    {
        _kind = TweenKind.Float;
        _floatGetter = getter;
        _floatSetter = setter;
        _to = new Vector4(end, 0f, 0f, 0f);
    }

    internal void SetFloatFromTo(float from, float to, Action<float> onValue)
    {
        _kind = TweenKind.FloatFromTo;
        _floatSetter = onValue;
        _from = new Vector4(from, 0f, 0f, 0f);
        _to = new Vector4(to, 0f, 0f, 0f);
    }

    internal void SetVector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end)
    {
        _kind = TweenKind.Vector;
        _vectorGetter = getter;
        _vectorSetter = setter;
        _to = new Vector4(end, 0f);
    }

    internal void SetColor(Func<Color> getter, Action<Color> setter, Color end)
    {
        _kind = TweenKind.Color;
        _colorGetter = getter;
        _colorSetter = setter;
        _to = end.ToVector4();
    }

    /// <summary>
    /// The kind is not checked here. Position, LocalPosition and LocalScale are the ones whose
    /// rendering reads both _to and _axis.
    /// </summary>
    internal void SetTransformVector(TweenKind kind, Transform transform, Vector3 end, int axis)
    {
        _kind = kind;
        _transform = transform;
        _axis = axis;
        _to = new Vector4(end, 0f);
        Target = transform;
    }

    internal void SetTransformRotation(TweenKind kind, Transform transform, Quaternion end)
    {
        _kind = kind;
        _transform = transform;
        _rotationTo = end;
        Target = transform;
    }

    internal void SetTransformTurn(TweenKind kind, Transform transform, Vector3 eulerDegrees)
    {
        _kind = kind;
        _transform = transform;
        _change = new Vector4(eulerDegrees, 0f);
        Target = transform;
    }

    internal void SetTransformWobble(TweenKind kind, Transform transform, Vector3 amount, int vibrato, float elasticity, uint seed)
    {
        _kind = kind;
        _transform = transform;
        _change = new Vector4(amount, 0f);
        // With zero half-swings the sine in Punch would be 0 throughout and nothing would move, so
        // at least one is kept.
        _vibrato = System.Math.Max(vibrato, 1);
        _elasticity = elasticity;
        // Xorshift can't leave a zero state: each draw would return -1. A zero seed is therefore
        // replaced by a fixed non-zero one.
        _random = seed == 0 ? 0x9E3779B9u : seed;
        Target = transform;
    }

    /// <summary>
    /// Dropping the delegates and transform keeps an idle tween from holding their objects alive.
    /// Clearing _transform also matters for the next use, because IsTargetGone would otherwise
    /// still test the old object. The numeric fields keep stale values; the next Set call and
    /// CaptureStart overwrite the ones its kind reads.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        _transform = null;
        _floatGetter = null;
        _floatSetter = null;
        _vectorGetter = null;
        _vectorSetter = null;
        _colorGetter = null;
        _colorSetter = null;
        _axis = -1;
    }

    /// <summary>
    /// Delegate-driven tweens have no _transform, so for them the base check alone decides.
    /// </summary>
    internal override bool IsTargetGone() => (_transform != null && _transform.SceneObject.IsDestroyed) || base.IsTargetGone();

    /// <summary>
    /// Works in two passes: the first reads the start value for the kind, the second derives what
    /// Render needs from it. It must run once per setup, since a relative end is overwritten with
    /// an absolute one and a second run would add the start again.
    /// </summary>
    protected override void CaptureStart()
    {
        switch (_kind)
        {
            case TweenKind.Float:
                _from = new Vector4(_floatGetter!(), 0f, 0f, 0f);
                break;
            // The start was supplied at setup, so there is nothing to read.
            case TweenKind.FloatFromTo:
                break;
            case TweenKind.Vector:
                _from = new Vector4(_vectorGetter!(), 0f);
                break;
            case TweenKind.Color:
                _from = _colorGetter!().ToVector4();
                break;
            case TweenKind.Position:
                _from = new Vector4(_transform!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                _from = new Vector4(_transform!.LocalPosition, 0f);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                _from = new Vector4(_transform!.LocalScale, 0f);
                break;
            case TweenKind.Rotation:
            case TweenKind.RotateByWorld:
                _rotationFrom = _transform!.Rotation;
                break;
            case TweenKind.LocalRotation:
            case TweenKind.RotateBySelf:
                _rotationFrom = _transform!.LocalRotation;
                break;
        }

        switch (_kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                PrepareTurn();
                break;
            case TweenKind.RotateBySelf:
            case TweenKind.RotateByWorld:
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
                // Their amount is already an offset from the start.
                break;
            default:
                // A relative end becomes absolute before the change is taken: start 2 with offset
                // 3 gives end 5 and change 3.
                if (Relative)
                {
                    _to = _from + _to;
                }

                _change = _to - _from;
                break;
        }
    }

    /// <summary>Turns the start-to-end rotation into axis and angle once, so each frame is a single axis-angle build.</summary>
    private void PrepareTurn()
    {
        if (Relative)
        {
            // Multiplying on the right applies the offset about the start rotation's own axes.
            _rotationTo = _rotationFrom * _rotationTo;
        }

        // The delta is defined so that start * delta = end, matching the order used in Turn.
        var delta = Quaternion.Normalize(Quaternion.Inverse(_rotationFrom) * _rotationTo);
        if (delta.W < 0f)
        {
            // Same orientation, other hemisphere: flipping it keeps the turn on the short way round.
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // With almost no turn the division below would blow up or give NaN. Any unit axis serves,
        // as the angle is 0.
        if (sinHalf < 1e-6f)
        {
            _turnAxis = Vector3.UnitY;
            _turnAngle = 0f;
            return;
        }

        _turnAxis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        // W is the cosine of the half angle and not negative here, so the angle lies between 0 and
        // 180 degrees. A 270-degree turn has W of about -0.707; after the flip it becomes 90
        // degrees the other way.
        _turnAngle = 2f * MathF.Atan2(sinHalf, delta.W);
    }

    internal override void GoTo(double time)
    {
        Time = time;
        var t = time - Delay;
        // Still within the delay. A tween that has already started was moved back, so its start
        // value is written again; one that has not started leaves its target untouched.
        if (t < 0d)
        {
            if (Started)
            {
                Render(0, 0d);
            }

            return;
        }

        if (!EnsureStarted(Generation))
        {
            return;
        }

        Locate(t, out var loop, out var local);
        Render(loop, local);
    }

    private void Render(int loop, double local)
    {
        // A zero duration would divide by zero, so it counts as complete and shows the end value.
        var linear = Duration > 0f ? (float)(local / Duration) : 1f;
        // Odd yoyo loops run backwards: a quarter into loop 1 gives 0.75. Mirroring before easing
        // makes the way back retrace the same curve.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            linear = 1f - linear;
        }

        var eased = Easing.Evaluate(Ease, linear);
        var step = LoopType == LoopType.Incremental ? loop : 0;
        switch (_kind)
        {
            case TweenKind.Float:
            case TweenKind.FloatFromTo:
                _floatSetter!(Interpolate(step, eased).X);
                break;
            case TweenKind.Vector:
                _vectorSetter!(AsVector3(Interpolate(step, eased)));
                break;
            case TweenKind.Color:
                _colorSetter!(Color.FromVector4(Interpolate(step, eased)));
                break;
            case TweenKind.Position:
                _transform!.Position = Merge(_transform.Position, AsVector3(Interpolate(step, eased)));
                break;
            case TweenKind.LocalPosition:
                _transform!.LocalPosition = Merge(_transform.LocalPosition, AsVector3(Interpolate(step, eased)));
                break;
            case TweenKind.LocalScale:
                _transform!.LocalScale = Merge(_transform.LocalScale, AsVector3(Interpolate(step, eased)));
                break;
            case TweenKind.Rotation:
                _transform!.Rotation = Turn(step + eased);
                break;
            case TweenKind.LocalRotation:
                _transform!.LocalRotation = Turn(step + eased);
                break;
            case TweenKind.RotateBySelf:
                // Scaling the Euler degrees rather than blending quaternions keeps turns beyond
                // 180 degrees: 720 at half way is a full 360. The right-hand product turns about
                // the object's own axes.
                _transform!.LocalRotation = _rotationFrom * Math.Rotation.FromEuler(AsVector3(_change) * (step + eased));
                break;
            case TweenKind.RotateByWorld:
                // Here the turn is on the left, so it happens about the world axes.
                _transform!.Rotation = Math.Rotation.FromEuler(AsVector3(_change) * (step + eased)) * _rotationFrom;
                break;
            case TweenKind.PunchPosition:
                // Punches and shakes take the linear progress, so neither the ease nor the
                // incremental step affects them.
                _transform!.LocalPosition = AsVector3(_from + _change * Punch(linear));
                break;
            case TweenKind.PunchScale:
                _transform!.LocalScale = AsVector3(_from + _change * Punch(linear));
                break;
            case TweenKind.ShakePosition:
                _transform!.LocalPosition = AsVector3(_from + Shake(linear));
                break;
            case TweenKind.ShakeScale:
                _transform!.LocalScale = AsVector3(_from + Shake(linear));
                break;
        }
    }

    /// <summary>
    /// Blends start and end of loop <paramref name="step"/> as start·(1−e) + end·e rather than start + change·e,
    /// so that e = 1 on the first loop gives the end value bit for bit.
    /// </summary>
    private Vector4 Interpolate(int step, float eased)
    {
        var from = _from;
        var to = _to;
        // Incremental loops shift both ends by whole changes: from 1 to 4, loop 2 runs from 7 to
        // 10.
        if (step != 0)
        {
            from += _change * step;
            to += _change * step;
        }

        return from * (1f - eased) + to * eased;
    }

    /// <summary>
    /// An amount of exactly 1 returns the stored end, avoiding rounding from the axis-angle build.
    /// Incremental loops pass amounts above 1, which carry on round the same axis: 1.5 is one and a
    /// half turns' worth of _turnAngle.
    /// </summary>
    private Quaternion Turn(float amount) =>
        amount == 1f ? _rotationTo : _rotationFrom * Quaternion.CreateFromAxisAngle(_turnAxis, _turnAngle * amount);

    /// <summary>
    /// A single-axis move takes the other two components from the current value on each render, so
    /// tweens on different axes of one transform don't overwrite each other.
    /// </summary>
    private Vector3 Merge(Vector3 current, Vector3 value) => _axis switch
    {
        0 => current with { X = value.X },
        1 => current with { Y = value.Y },
        2 => current with { Z = value.Z },
        _ => value,
    };

    /// <summary>A decaying swing: <see cref="_vibrato"/> half-swings, the ones back past the rest value scaled by the elasticity.</summary>
    private float Punch(float t)
    {
        if (t >= 1f)
        {
            return 0f;
        }

        // With vibrato 4, t = 0.125 is the first peak, 1 * 0.875. At t = 0.375 the sine is -1,
        // giving -0.625, which an elasticity of 0.5 reduces to -0.3125.
        var swing = MathF.Sin(t * _vibrato * MathF.PI) * (1f - t);
        return swing < 0f ? swing * _elasticity : swing;
    }

    /// <summary>
    /// Each call draws three new random numbers, so rendering the same time twice gives different
    /// offsets. The range shrinks linearly, and at the end the offset is zero so the target rests
    /// on its start value.
    /// </summary>
    private Vector4 Shake(float t)
    {
        if (t >= 1f)
        {
            return Vector4.Zero;
        }

        var fade = 1f - t;
        return new Vector4(NextSigned() * _change.X, NextSigned() * _change.Y, NextSigned() * _change.Z, 0f) * fade;
    }

    /// <summary>Xorshift: deterministic per tween and allocation-free, unlike a shared <see cref="Random"/>.</summary>
    private float NextSigned()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        // The top 24 bits fit a float exactly. Scaling maps them to -1 inclusive up to just below
        // 1; a shifted value of 2^23 gives 0.
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
