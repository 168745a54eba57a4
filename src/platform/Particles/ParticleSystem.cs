using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Particles;

/// <summary>
/// Particles simulated on the CPU in game time (or real time with <see cref="UseUnscaledTime"/>), in the late-update phase so
/// they start from where their object ended the frame. Drawn by the window as camera-facing quads with the renderer's
/// material (<see cref="Renderer.SharedMaterial"/>; the window's default sprite when null).
/// <para>
/// Playback: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds after <see cref="StartDelay"/>; during it
/// particles are emitted at <see cref="EmissionRate"/> per second plus the <see cref="Bursts"/>. A looping system repeats the
/// cycle (bursts fire again each cycle) until <see cref="Stop"/>; a one-shot stops emitting at the end of its cycle. Once it has
/// stopped emitting and its last particle is gone, the <see cref="StopAction"/> runs, once per play.
/// </para>
/// <para>
/// Memory: the particle buffer is allocated once with room for <see cref="MaxParticles"/>; emission beyond it is dropped, and
/// nothing is allocated while simulating. Set the fields like editor values before the object goes live.
/// </para>
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>The gravity that <see cref="GravityModifier"/> scales, world space.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const int MaxCyclesPerStep = 1000;
    // Per thread, so that a game run on another thread (a warm-up, tests side by side) does not shift this game's sequence of seeds.
    [ThreadStatic]
    private static uint _autoSeeds;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private ParticleRandom _random;
    private bool _playing;
    private bool _emitting;
    private bool _finishPending;
    private bool _seeded;
    private double _time;
    private double _emitDebt;
    private Bounds _localBounds = Bounds.Empty;

    /// <summary>A system with the usual defaults: looping 5-second cycles, 10 particles a second from a cone.</summary>
    public ParticleSystem()
    {
        CastShadow = false;
    }

    /// <summary>Raised when the system has finished (see the class summary), only with <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <inheritdoc />
    public override RendererKind Kind => RendererKind.Particles;

    /// <summary>Seconds per cycle (5 by default; at least 0.01 is used).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether cycles repeat until stopped (true by default).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives, drawn per particle (5 by default).</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed along the shape's direction at birth, units per second (5 by default).</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Quad size at birth, world units (1 by default).</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Turn at birth, degrees.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Turning speed, degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; }

    /// <summary>Colour at birth (white by default).</summary>
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiple of <see cref="Gravity"/> pulling on every particle (0 by default: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Air resistance: the fraction of speed lost per second is about this much for small values (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Particles emitted per second while emitting (10 by default).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle. Fill at set-up; the list is read every step.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShape Shape { get; set; } = new();

    /// <summary>Which space the particles live in (local by default).</summary>
    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>Multiplies each particle's start colour over its life; null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's start size over its life; null keeps it.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Starts playing whenever the component is enabled (true by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>What to do once finished (see the class summary).</summary>
    public ParticleStopAction StopAction { get; set; }

    /// <summary>Simulates in real time, ignoring the time scale (effects that must not slow down in slow motion).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// The seed used at every <see cref="Play"/> when <see cref="UseAutoRandomSeed"/> is false: the same seed and inputs give
    /// the same particles.
    /// </summary>
    public uint RandomSeed { get; set; }

    /// <summary>Each system gets its own seed (true by default); turn off and set <see cref="RandomSeed"/> for repeatable effects.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>Capacity of the particle buffer (1000 by default). Changing it reallocates and keeps the oldest particles that fit.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _maxParticles)
            {
                return;
            }

            _maxParticles = value;
            if (_particles.Length > 0)
            {
                Array.Resize(ref _particles, value);
                _count = System.Math.Min(_count, value);
            }
        }
    }

    /// <summary>The live particles, read-only, in no particular order. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or for a one-shot until its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while a cycle is running and emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while it is emitting or has live particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds since the last <see cref="Play"/>, start delay included.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>Around every particle (position ± half its size), in world space.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_localBounds.IsEmpty)
            {
                var position = Transform.Position;
                return new Bounds(position, position);
            }

            return SimulationSpace == SimulationSpace.World ? _localBounds : _localBounds.Transform(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Starts a new cycle (re-seeding unless <see cref="UseAutoRandomSeed"/>); particles already alive carry on. Does nothing
    /// while already emitting. With <paramref name="withChildren"/>, systems on descendant objects play too.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            EnsureBuffer();
            _random = new ParticleRandom(UseAutoRandomSeed ? NextAutoSeed() : RandomSeed);
            _seeded = true;
            _time = 0;
            _emitDebt = 0;
            _playing = true;
            _emitting = true;
            _finishPending = true;
        }

        if (withChildren)
        {
            ForChildren(this, PlayChild);
        }
    }

    /// <summary>
    /// Stops emitting; live particles finish their lives, or vanish at once with <paramref name="clear"/>. The stop action runs
    /// when the last particle is gone (at once when there are none). With <paramref name="withChildren"/>, descendants stop too.
    /// </summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _emitting = false;
        _playing = false;
        if (clear)
        {
            ClearParticles();
        }

        if (withChildren)
        {
            ForChildren(this, clear ? StopChildClearing : StopChild);
        }

        CheckFinished();
    }

    /// <summary>Removes every live particle; playback goes on. With <paramref name="withChildren"/>, descendants clear too.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearParticles();
        if (withChildren)
        {
            ForChildren(this, ClearChild);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now from the shape, whether playing or not (as many as fit).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        EnsureSeeded();
        EmitParticles(count);
    }

    /// <summary>True while this system (and, with <paramref name="withChildren"/>, any descendant system) is alive.</summary>
    public bool IsAliveInTree(bool withChildren = true) => IsAlive || (withChildren && IsAttached && AnyChildAlive(SceneObject.Transform));

    /// <summary>
    /// Advances the simulation by <paramref name="seconds"/> without waiting for frames (pre-warming an effect). Frames call this
    /// with the frame's delta on their own.
    /// </summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            CheckFinished();
            return;
        }

        EnsureBuffer();
        Age(seconds);
        if (_emitting)
        {
            Advance(seconds);
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
        }

        CheckFinished();
    }

    /// <inheritdoc />
    protected internal override void Awake() => EnsureBuffer();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled effect comes back clean; being switched off is not finishing, so no stop action.
        _finishPending = false;
        _emitting = false;
        _playing = false;
        ClearParticles();
    }

    private static uint NextAutoSeed() => ++_autoSeeds * 2654435761u;

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
        }
    }

    private void EnsureSeeded()
    {
        if (!_seeded)
        {
            // Emit on a system that never played still needs a generator.
            _random = new ParticleRandom(UseAutoRandomSeed ? NextAutoSeed() : RandomSeed);
            _seeded = true;
        }
    }

    private void ClearParticles()
    {
        _count = 0;
        _localBounds = Bounds.Empty;
    }

    /// <summary>Runs the emission of one step: rate and bursts over [t, t + seconds) of playback, cycle by cycle.</summary>
    private void Advance(float seconds)
    {
        var delay = (double)StartDelay;
        var from = _time - delay;
        _time += seconds;
        var to = _time - delay;
        if (to <= 0)
        {
            return;
        }

        var duration = (double)MathF.Max(Duration, 0.01f);
        var at = System.Math.Max(from, 0);
        for (var cycles = 0; at < to && cycles < MaxCyclesPerStep; cycles++)
        {
            var cycleStart = Looping ? System.Math.Floor(at / duration) * duration : 0;
            var end = System.Math.Min(to, cycleStart + duration);
            if (end <= at)
            {
                // Rounding left us on a boundary: step into the next cycle.
                end = System.Math.Min(to, cycleStart + 2 * duration);
                cycleStart += duration;
            }

            _emitDebt += EmissionRate * (end - at);
            var byRate = (int)_emitDebt;
            _emitDebt -= byRate;
            EmitParticles(byRate);
            var localFrom = (float)(at - cycleStart);
            var localTo = (float)(end - cycleStart);
            var bursts = Bursts;
            for (var i = 0; i < bursts.Count; i++)
            {
                var burst = bursts[i];
                if (burst.Time >= localFrom && burst.Time < localTo)
                {
                    EmitParticles(burst.Count);
                }
            }

            at = end;
            if (!Looping && end >= cycleStart + duration)
            {
                _emitting = false;
                return;
            }
        }
    }

    /// <summary>Ages, moves and recolours the particles; the dead are replaced by the last one.</summary>
    private void Age(float seconds)
    {
        if (_count == 0)
        {
            return;
        }

        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }

        var damping = Drag > 0f ? 1f / (1f + Drag * seconds) : 1f;
        var colorOverLifetime = ColorOverLifetime;
        var sizeOverLifetime = SizeOverLifetime;
        var bounds = Bounds.Empty;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * seconds) * damping;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.AngularVelocity * seconds;
            var t = p.Age / p.Lifetime;
            p.Color = colorOverLifetime != null ? p.StartColor * colorOverLifetime.Evaluate(t) : p.StartColor;
            p.Size = sizeOverLifetime != null ? p.StartSize * sizeOverLifetime.Evaluate(t) : p.StartSize;
            bounds = Include(bounds, p);
            i++;
        }

        _localBounds = bounds;
    }

    private void EmitParticles(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var world = SimulationSpace == SimulationSpace.World;
        var toWorld = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var shape = Shape;
        var startColor = StartColor.Evaluate(0f);
        var colorAtBirth = ColorOverLifetime?.Evaluate(0f) ?? Color.White;
        var sizeAtBirth = SizeOverLifetime?.Evaluate(0f) ?? 1f;
        var bounds = _localBounds;
        for (var n = 0; n < count && _count < _maxParticles; n++)
        {
            SampleShape(shape, out var position, out var direction);
            ref var p = ref _particles[_count++];
            var speed = StartSpeed.Evaluate(_random.NextFloat());
            p.Position = world ? Vector3.Transform(position, toWorld) : position;
            p.Velocity = (world ? Vector3.Transform(direction, rotation) : direction) * speed;
            p.Lifetime = MathF.Max(StartLifetime.Evaluate(_random.NextFloat()), 1e-3f);
            p.Age = 0f;
            p.StartSize = StartSize.Evaluate(_random.NextFloat());
            p.Size = p.StartSize * sizeAtBirth;
            p.StartColor = StartColor.IsConstant ? startColor : StartColor.Evaluate(_random.NextFloat());
            p.Color = p.StartColor * colorAtBirth;
            p.Rotation = StartRotation.Evaluate(_random.NextFloat());
            p.AngularVelocity = RotationSpeed.Evaluate(_random.NextFloat());
            bounds = Include(bounds, p);
        }

        _localBounds = bounds;
    }

    private void SampleShape(ParticleShape shape, out Vector3 position, out Vector3 direction)
    {
        var forward = -Vector3.UnitZ;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                direction = _random.OnUnitSphere();
                if (shape.Kind == ParticleShapeKind.Hemisphere && Vector3.Dot(direction, forward) < 0f)
                {
                    direction = Vector3.Reflect(direction, forward);
                }

                // The cube root spreads starting points evenly through the volume rather than crowding the centre.
                var distance = shape.EmitFromShell ? shape.Radius : shape.Radius * MathF.Cbrt(_random.NextFloat());
                position = direction * distance;
                break;
            }

            case ParticleShapeKind.Box:
            {
                var size = shape.BoxSize;
                position = new Vector3((_random.NextFloat() - 0.5f) * size.X, (_random.NextFloat() - 0.5f) * size.Y, (_random.NextFloat() - 0.5f) * size.Z);
                direction = forward;
                break;
            }

            default:
            {
                var disc = _random.InUnitDisc();
                var reach = disc.Length();
                if (shape.EmitFromShell && reach > 1e-6f)
                {
                    disc /= reach;
                    reach = 1f;
                }

                position = new Vector3(disc.X, disc.Y, 0f) * shape.Radius;
                // Particles tilt outward in proportion to how far from the axis they start, reaching the cone's angle at the rim.
                var tilt = System.Math.Clamp(shape.Angle, 0f, 90f) * MathUtil.Deg2Rad * reach;
                var outward = reach > 1e-6f ? new Vector3(disc.X, disc.Y, 0f) / reach : Vector3.Zero;
                direction = forward * MathF.Cos(tilt) + outward * MathF.Sin(tilt);
                break;
            }
        }

        var randomness = shape.RandomizeDirection;
        if (randomness > 0f)
        {
            direction = MathUtil.SafeNormalize(Vector3.Lerp(direction, _random.OnUnitSphere(), System.Math.Clamp(randomness, 0f, 1f)));
        }
    }

    private void CheckFinished()
    {
        if (!_finishPending || _emitting || _count > 0)
        {
            return;
        }

        _finishPending = false;
        _playing = false;
        if (!IsAttached || SceneObject.IsDestroyed)
        {
            return;
        }

        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                SceneObject.Destroy();
                break;
            case ParticleStopAction.Callback:
                Stopped?.Invoke(this);
                break;
        }
    }

    private static Bounds Include(Bounds bounds, in Particle p)
    {
        var half = new Vector3(MathF.Abs(p.Size) * 0.5f);
        return new Bounds(Vector3.Min(bounds.Min, p.Position - half), Vector3.Max(bounds.Max, p.Position + half));
    }

    // Made with the type rather than on each one's first use, which is in play (an effect's first stop is in its first blast).
    private static readonly Action<ParticleSystem> PlayChild = static ps => ps.Play(withChildren: false);
    private static readonly Action<ParticleSystem> StopChild = static ps => ps.Stop(clear: false, withChildren: false);
    private static readonly Action<ParticleSystem> StopChildClearing = static ps => ps.Stop(clear: true, withChildren: false);
    private static readonly Action<ParticleSystem> ClearChild = static ps => ps.Clear(withChildren: false);

    private static void ForChildren(ParticleSystem root, Action<ParticleSystem> action)
    {
        if (root.IsAttached)
        {
            Visit(root.SceneObject.Transform, action);
        }
    }

    private static void Visit(Transform parent, Action<ParticleSystem> action)
    {
        for (var c = 0; c < parent.ChildCount; c++)
        {
            var child = parent.GetChild(c);
            var components = child.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleSystem system && !system.IsDestroyed)
                {
                    action(system);
                }
            }

            Visit(child, action);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var c = 0; c < parent.ChildCount; c++)
        {
            var child = parent.GetChild(c);
            var components = child.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleSystem { IsDestroyed: false, IsAlive: true })
                {
                    return true;
                }
            }

            if (AnyChildAlive(child))
            {
                return true;
            }
        }

        return false;
    }
}
