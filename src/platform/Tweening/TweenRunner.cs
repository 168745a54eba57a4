using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using ColorValue = Fletch.Platform.Math.Color;

namespace Fletch.Platform.Tweening;

/// <summary>
/// Creates and runs tweens, sequences and delayed calls. The engine owns one per game (<c>engine.Tweens</c>, a component's
/// <c>Tweens</c>) and drives it; tests may drive one directly.
/// <para>
/// Clocks: each frame, after components' updates and routines, the engine calls <see cref="Update"/>, which advances
/// <see cref="UpdateMode.Game"/> tweens by the scaled delta and <see cref="UpdateMode.Real"/> ones by the unscaled delta;
/// <see cref="FixedUpdate"/> runs once per physics step and advances only <see cref="UpdateMode.Physics"/> tweens.
/// </para>
/// <para>
/// Order within one <see cref="Update"/>: all tweens and sequences in creation order, then all delayed calls in creation order.
/// Anything created during an update (from any callback) first advances in the next update, so it never skips a frame
/// or fires synchronously; anything killed during an update is not advanced again, even later in the same pass.
/// </para>
/// <para>
/// Defaults: ease <see cref="DefaultEase"/> (<see cref="Ease.OutQuad"/>) for tweens, <see cref="Ease.Linear"/> for sequences;
/// one loop; game time. Start values are read when a tween starts playing (after its delay), not when it is created.
/// A tween on a transform whose scene object has been destroyed ends silently at its next update, with no callbacks.
/// </para>
/// <para>
/// Callbacks (OnStart, OnUpdate, OnComplete, OnKill, sequence and delayed callbacks) that throw are logged and the runner
/// carries on with the same tween. A getter or setter that throws (or a setter that fails on the target) is logged and ends that
/// tween (or the outermost sequence holding it), firing its OnKill.
/// </para>
/// <para>
/// Memory: tweens, sequences and delayed calls are pooled; once the pools are warm, creating one and running it allocate nothing
/// (the delegates the caller passes are the caller's). Not thread-safe: use from the game thread only.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    /// <summary>The ease of a new tween: <see cref="Ease.OutQuad"/>. Sequences start with <see cref="Ease.Linear"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const int InitialCapacity = 256;

    private readonly Log _log;
    private readonly List<TweenCore> _tweens = new(InitialCapacity);
    private readonly List<DelayedCallCore> _delayedCalls = new(InitialCapacity / 4);
    private readonly Stack<TweenerCore> _tweenerPool = new(InitialCapacity);
    private readonly Stack<SequenceCore> _sequencePool = new(InitialCapacity / 8);
    private readonly Stack<DelayedCallCore> _delayedCallPool = new(InitialCapacity / 4);
    private bool _updating;
    private bool _tweensDirty;
    private bool _delayedCallsDirty;
    private int _activeCount;
    private int _delayedCallCount;
    private int _tweenersMade;
    private int _sequencesMade;
    private int _delayedCallsMade;
    private uint _shakeSeed = 0x2545F491u;

    /// <summary>A runner that reports callback failures to standard error.</summary>
    public TweenRunner()
        : this(Log.ToStandardError())
    {
    }

    /// <summary>A runner that reports callback failures to <paramref name="log"/>.</summary>
    public TweenRunner(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>
    /// Makes the pools ready for at least <paramref name="tweens"/> tweens, <paramref name="sequences"/> sequences and
    /// <paramref name="delayedCalls"/> delayed calls at once, so that reaching that many later allocates nothing. Not additive:
    /// the figures are totals, counted against everything the runner has made so far, so calling it for every level of a cycle
    /// never grows the pools past the largest level's. Call it at load, outside an update.
    /// </summary>
    public void Reserve(int tweens, int sequences, int delayedCalls)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        ArgumentOutOfRangeException.ThrowIfNegative(delayedCalls);
        // Room for every live one plus the ended ones a pass drops only at its end.
        _tweens.EnsureCapacity(2 * (tweens + sequences));
        _delayedCalls.EnsureCapacity(2 * delayedCalls);
        _tweenerPool.EnsureCapacity(tweens);
        _sequencePool.EnsureCapacity(sequences);
        _delayedCallPool.EnsureCapacity(delayedCalls);
        for (; _tweenersMade < tweens; _tweenersMade++)
        {
            _tweenerPool.Push(new TweenerCore(this));
        }

        for (; _sequencesMade < sequences; _sequencesMade++)
        {
            _sequencePool.Push(new SequenceCore(this));
        }

        for (; _delayedCallsMade < delayedCalls; _delayedCallsMade++)
        {
            _delayedCallPool.Push(new DelayedCallCore(this));
        }
    }

    /// <summary>Live tweens and sequences, not counting tweens nested in a sequence, nor delayed calls.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Delayed calls waiting to fire.</summary>
    public int DelayedCallCount => _delayedCallCount;

    // ---- Transform tweens. Each targets its transform, so Kill(transform) ends it; a destroyed object ends it silently.

    /// <summary>Moves to world position <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) => TransformVector(TweenKind.Position, transform, end, -1, duration);

    /// <summary>Moves the world X coordinate only; the others stay free for other tweens or code.</summary>
    public Tween MoveX(Transform transform, float end, float duration) => TransformVector(TweenKind.Position, transform, new Vector3(end, 0f, 0f), 0, duration);

    /// <summary>Moves the world Y coordinate only.</summary>
    public Tween MoveY(Transform transform, float end, float duration) => TransformVector(TweenKind.Position, transform, new Vector3(0f, end, 0f), 1, duration);

    /// <summary>Moves the world Z coordinate only.</summary>
    public Tween MoveZ(Transform transform, float end, float duration) => TransformVector(TweenKind.Position, transform, new Vector3(0f, 0f, end), 2, duration);

    /// <summary>Moves to <paramref name="end"/> relative to the parent.</summary>
    public Tween MoveLocal(Transform transform, Vector3 end, float duration) => TransformVector(TweenKind.LocalPosition, transform, end, -1, duration);

    /// <summary>Moves the local X coordinate only.</summary>
    public Tween MoveLocalX(Transform transform, float end, float duration) => TransformVector(TweenKind.LocalPosition, transform, new Vector3(end, 0f, 0f), 0, duration);

    /// <summary>Moves the local Y coordinate only (hops, HUD pops).</summary>
    public Tween MoveLocalY(Transform transform, float end, float duration) => TransformVector(TweenKind.LocalPosition, transform, new Vector3(0f, end, 0f), 1, duration);

    /// <summary>Moves the local Z coordinate only.</summary>
    public Tween MoveLocalZ(Transform transform, float end, float duration) => TransformVector(TweenKind.LocalPosition, transform, new Vector3(0f, 0f, end), 2, duration);

    /// <summary>Turns to world rotation <paramref name="end"/> the short way round (at most 180°; use <see cref="RotateBy"/> for more).</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration) => TransformRotation(TweenKind.Rotation, transform, end, duration);

    /// <summary>Turns to world Euler angles in degrees (pitch X, yaw Y, roll Z), the short way round.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        TransformRotation(TweenKind.Rotation, transform, Math.Rotation.FromEuler(eulerDegrees), duration);

    /// <summary>Turns to local rotation <paramref name="end"/> the short way round.</summary>
    public Tween RotateLocal(Transform transform, Quaternion end, float duration) => TransformRotation(TweenKind.LocalRotation, transform, end, duration);

    /// <summary>Turns to local Euler angles in degrees, the short way round (a pointer sweeping between two angles under 180° apart).</summary>
    public Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float duration) =>
        TransformRotation(TweenKind.LocalRotation, transform, Math.Rotation.FromEuler(eulerDegrees), duration);

    /// <summary>
    /// Turns by Euler angles in degrees from wherever it is when the tween starts, about its own axes (<see cref="Space.Self"/>)
    /// or the world's. Angles beyond 180° are kept: 720 on Y spins twice. Loop it with <see cref="LoopType.Incremental"/> or Restart for a continuous spin.
    /// </summary>
    public Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration, Space space = Space.Self)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = RentTweener(duration);
        core.SetTransformTurn(space == Space.Self ? TweenKind.RotateBySelf : TweenKind.RotateByWorld, transform, eulerDegrees);
        return new Tween(core);
    }

    /// <summary>Scales (local scale) to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) => TransformVector(TweenKind.LocalScale, transform, end, -1, duration);

    /// <summary>Scales (local scale) to <paramref name="end"/> on all three axes.</summary>
    public Tween Scale(Transform transform, float end, float duration) => TransformVector(TweenKind.LocalScale, transform, new Vector3(end), -1, duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and springs back to where it started, swinging
    /// <paramref name="vibrato"/> times with the swings back past the rest scale scaled by <paramref name="elasticity"/> (0..1).
    /// The swing shape is built in, so the ease is ignored; ends exactly at the start scale.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        Wobble(TweenKind.PunchScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back. See <see cref="PunchScale"/>.</summary>
    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        Wobble(TweenKind.PunchPosition, transform, punch, duration, vibrato, elasticity);

    /// <summary>Jitters the local scale randomly, up to <paramref name="strength"/> per axis, fading out and ending exactly at the start scale. The ease is ignored.</summary>
    public Tween ShakeScale(Transform transform, Vector3 strength, float duration) =>
        Wobble(TweenKind.ShakeScale, transform, strength, duration, 1, 1f);

    /// <summary>Jitters the local position randomly, up to <paramref name="strength"/> per axis, fading out and ending where it started.</summary>
    public Tween ShakePosition(Transform transform, Vector3 strength, float duration) =>
        Wobble(TweenKind.ShakePosition, transform, strength, duration, 1, 1f);

    // ---- Value tweens through delegates. They have no target until SetTarget.

    /// <summary>Tweens a float from its value when the tween starts (read through <paramref name="getter"/>) to <paramref name="end"/>.</summary>
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "A tween of a float value, beside the tweens of positions, colours and vectors; the name says what it animates.")]
    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = RentTweener(duration);
        core.SetFloat(getter, setter, end);
        return new Tween(core);
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/> (counters, progress bars).</summary>
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "A tween of a float value, beside the tweens of positions, colours and vectors; the name says what it animates.")]
    public Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var core = RentTweener(duration);
        core.SetFloatFromTo(from, to, onUpdate);
        return new Tween(core);
    }

    /// <summary>Tweens a vector from its value when the tween starts to <paramref name="end"/>.</summary>
    public Tween Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = RentTweener(duration);
        core.SetVector(getter, setter, end);
        return new Tween(core);
    }

    /// <summary>Tweens a colour, channel by channel (alpha included), from its value when the tween starts to <paramref name="end"/>.</summary>
    public Tween Color(Func<ColorValue> getter, Action<ColorValue> setter, ColorValue end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = RentTweener(duration);
        core.SetColor(getter, setter, end);
        return new Tween(core);
    }

    /// <summary>Starts an empty sequence; fill it in the same frame. See <see cref="Tweening.Sequence"/>.</summary>
    public Sequence Sequence()
    {
        var core = _sequencePool.Count > 0 ? _sequencePool.Pop() : MakeSequence();
        core.Reset();
        core.Activate(Ease.Linear, 0f);
        Track(core);
        return new Sequence(core);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/>. By default the wait is in real time, ignoring the time
    /// scale (a 2 s pause at time scale 0.2 still takes 2 s); pass <paramref name="ignoreTimeScale"/> false to wait in game time.
    /// It fires during an <see cref="Update"/>, after that update's tweens, never synchronously: 0 seconds means the next update.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, NaN or infinite seconds.</exception>
    public DelayedCall DelayedCall(float seconds, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be finite and not negative.");
        }

        var core = _delayedCallPool.Count > 0 ? _delayedCallPool.Pop() : MakeDelayedCall();
        core.IsLive = true;
        core.Delay = seconds;
        core.Elapsed = 0d;
        core.IgnoreTimeScale = ignoreTimeScale;
        core.Callback = callback;
        core.Id = null;
        core.InList = true;
        _delayedCalls.Add(core);
        _delayedCallCount++;
        return new DelayedCall(core);
    }

    /// <summary>
    /// Ends every live tween and sequence whose target or id equals <paramref name="targetOrId"/>, and cancels delayed calls with
    /// that id. With <paramref name="complete"/> tweens jump to their end and fire OnComplete, and delayed calls fire now.
    /// Tweens nested in a sequence are not matched (match the sequence). Returns how many were ended.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var ended = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (!core.IsLive || core.Owner != null || !(Equals(core.Target, targetOrId) || Equals(core.Id, targetOrId)))
            {
                continue;
            }

            ended++;
            if (complete)
            {
                Complete(core);
            }
            else
            {
                Release(core, fireOnKill: true);
            }
        }

        var callCount = _delayedCalls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var call = _delayedCalls[i];
            if (!call.IsLive || !Equals(call.Id, targetOrId))
            {
                continue;
            }

            ended++;
            if (complete)
            {
                Fire(call);
            }
            else
            {
                Cancel(call);
            }
        }

        return ended;
    }

    /// <summary>True when a live tween or sequence has <paramref name="targetOrId"/> as its target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var core = _tweens[i];
            if (core.IsLive && core.Owner == null && (Equals(core.Target, targetOrId) || Equals(core.Id, targetOrId)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends every tween and sequence (firing OnKill, not OnComplete) and cancels every delayed call. For scene changes.</summary>
    public void KillAll()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _tweens[i];
            if (core.IsLive && core.Owner == null)
            {
                Release(core, fireOnKill: true);
            }
        }

        var callCount = _delayedCalls.Count;
        for (var i = 0; i < callCount; i++)
        {
            Cancel(_delayedCalls[i]);
        }
    }

    /// <summary>
    /// Advances game-time tweens by <paramref name="gameDelta"/> (real delta × time scale) and real-time tweens by
    /// <paramref name="realDelta"/>, then delayed calls by the delta of their clock. Called by the engine once per frame,
    /// after components' updates and routines.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside a tween callback (the runner does not re-enter).</exception>
    public void Update(float gameDelta, float realDelta)
    {
        BeginPass();
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _tweens[i];
                if (!core.IsLive || core.Owner != null || core.UpdateMode == UpdateMode.Physics)
                {
                    continue;
                }

                Step(core, core.UpdateMode == UpdateMode.Real ? realDelta : gameDelta);
            }

            var callCount = _delayedCalls.Count;
            for (var i = 0; i < callCount; i++)
            {
                var call = _delayedCalls[i];
                if (!call.IsLive)
                {
                    continue;
                }

                call.Elapsed += call.IgnoreTimeScale ? realDelta : gameDelta;
                if (call.Elapsed >= call.Delay)
                {
                    Fire(call);
                }
            }
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>Advances <see cref="UpdateMode.Physics"/> tweens by one fixed step of <paramref name="fixedDelta"/> seconds. Called by the engine in every physics step.</summary>
    /// <exception cref="InvalidOperationException">Called from inside a tween callback.</exception>
    public void FixedUpdate(float fixedDelta)
    {
        BeginPass();
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _tweens[i];
                if (core.IsLive && core.Owner == null && core.UpdateMode == UpdateMode.Physics)
                {
                    Step(core, fixedDelta);
                }
            }
        }
        finally
        {
            EndPass();
        }
    }

    // ---- Internals shared with the pooled cores and handles.

    /// <summary>Runs a callback, logging instead of throwing.</summary>
    internal void Invoke(Action callback, TweenCore source)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            _log.Error($"Tween callback failed ({Describe(source)})", exception);
        }
    }

    /// <summary>Jumps a top-level tween to its end; a failing getter or setter is logged and ends it, as during an update.</summary>
    internal void Complete(TweenCore core)
    {
        try
        {
            core.CompleteNow();
        }
        catch (Exception exception)
        {
            _log.Error($"Tween failed and was killed ({Describe(core)})", exception);
            Release(core, fireOnKill: true);
        }
    }

    internal void Restart(TweenCore core)
    {
        try
        {
            core.RestartNow();
        }
        catch (Exception exception)
        {
            _log.Error($"Tween failed and was killed ({Describe(core)})", exception);
            Release(core, fireOnKill: true);
        }
    }

    /// <summary>Ends a tween or sequence (and its children): its handles go stale at once; it returns to the pool when off the list.</summary>
    internal void Release(TweenCore core, bool fireOnKill)
    {
        if (!core.IsLive)
        {
            return;
        }

        core.IsLive = false;
        core.Generation++;
        if (core.Owner == null)
        {
            _activeCount--;
        }

        _tweensDirty = true;
        if (core is SequenceCore sequence)
        {
            sequence.ReleaseChildren(fireOnKill);
        }

        if (fireOnKill && core.OnKillAction != null)
        {
            Invoke(core.OnKillAction, core);
        }

        core.Clear();
        if (!core.InList)
        {
            ReturnToPool(core);
        }
    }

    /// <summary>Hands a top-level tween to a sequence: the runner stops advancing it and drops it from its list.</summary>
    internal void Adopt(TweenCore child, SequenceCore owner)
    {
        child.Owner = owner;
        _activeCount--;
        _tweensDirty = true;
    }

    internal void Cancel(DelayedCallCore call)
    {
        if (!call.IsLive)
        {
            return;
        }

        call.IsLive = false;
        call.Generation++;
        call.Callback = null;
        call.Id = null;
        _delayedCallCount--;
        _delayedCallsDirty = true;
    }

    private void Fire(DelayedCallCore call)
    {
        var callback = call.Callback!;
        Cancel(call);
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            _log.Error("Delayed call failed", exception);
        }
    }

    private Tween TransformVector(TweenKind kind, Transform transform, Vector3 end, int axis, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = RentTweener(duration);
        core.SetTransformVector(kind, transform, end, axis);
        return new Tween(core);
    }

    private Tween TransformRotation(TweenKind kind, Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = RentTweener(duration);
        core.SetTransformRotation(kind, transform, end);
        return new Tween(core);
    }

    private Tween Wobble(TweenKind kind, Transform transform, Vector3 amount, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = RentTweener(duration);
        _shakeSeed = _shakeSeed * 747796405u + 2891336453u;
        core.SetTransformWobble(kind, transform, amount, vibrato, elasticity, _shakeSeed);
        return new Tween(core);
    }

    private TweenerCore RentTweener(float duration)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be finite and not negative.");
        }

        var core = _tweenerPool.Count > 0 ? _tweenerPool.Pop() : MakeTweener();
        core.Activate(DefaultEase, duration);
        Track(core);
        return core;
    }

    private TweenerCore MakeTweener()
    {
        _tweenersMade++;
        return new TweenerCore(this);
    }

    private SequenceCore MakeSequence()
    {
        _sequencesMade++;
        return new SequenceCore(this);
    }

    private DelayedCallCore MakeDelayedCall()
    {
        _delayedCallsMade++;
        return new DelayedCallCore(this);
    }

    private void Track(TweenCore core)
    {
        core.InList = true;
        _tweens.Add(core);
        _activeCount++;
    }

    private void Step(TweenCore core, float delta)
    {
        try
        {
            core.Advance(delta);
        }
        catch (Exception exception)
        {
            _log.Error($"Tween failed and was killed ({Describe(core)})", exception);
            Release(core, fireOnKill: true);
        }
    }

    private void BeginPass()
    {
        if (_updating)
        {
            throw new InvalidOperationException("The tween runner cannot be updated from inside one of its own callbacks.");
        }

        _updating = true;
    }

    private void EndPass()
    {
        _updating = false;
        if (_tweensDirty)
        {
            _tweensDirty = false;
            CompactTweens();
        }

        if (_delayedCallsDirty)
        {
            _delayedCallsDirty = false;
            CompactDelayedCalls();
        }
    }

    /// <summary>Drops ended and adopted entries in one order-keeping pass; nothing is shifted more than once and nothing allocates.</summary>
    private void CompactTweens()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var core = _tweens[read];
            if (!core.IsLive)
            {
                core.InList = false;
                ReturnToPool(core);
            }
            else if (core.Owner != null)
            {
                core.InList = false;
            }
            else
            {
                _tweens[write++] = core;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private void CompactDelayedCalls()
    {
        var write = 0;
        for (var read = 0; read < _delayedCalls.Count; read++)
        {
            var call = _delayedCalls[read];
            if (call.IsLive)
            {
                _delayedCalls[write++] = call;
            }
            else
            {
                call.InList = false;
                _delayedCallPool.Push(call);
            }
        }

        _delayedCalls.RemoveRange(write, _delayedCalls.Count - write);
    }

    private void ReturnToPool(TweenCore core)
    {
        switch (core)
        {
            case TweenerCore tweener:
                _tweenerPool.Push(tweener);
                break;
            case SequenceCore sequence:
                _sequencePool.Push(sequence);
                break;
        }
    }

    private static string Describe(TweenCore core)
    {
        var kind = core is SequenceCore ? "sequence" : "tween";
        if (core.Id != null)
        {
            return $"{kind} id '{core.Id}'";
        }

        return core.Target switch
        {
            Transform transform => $"{kind} on '{transform.SceneObject.Name}'",
            SceneObject sceneObject => $"{kind} on '{sceneObject.Name}'",
            Component component => $"{kind} on {component.GetType().Name} of '{component.Name}'",
            null => kind,
            var other => $"{kind} on {other}",
        };
    }
}
