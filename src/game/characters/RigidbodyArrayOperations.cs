using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// Applies one physics setting at a time to every rigid body under this object, in list order: a set-up helper for ragdolls
/// and piles of props. The list is filled by <see cref="RefreshComponents"/> (at creation with <see cref="RefreshOnAwake"/>).
/// </summary>
public class RigidbodyArrayOperations : Component
{
    /// <summary>Title of the level-editing command that collects the bodies.</summary>
    public const string RefreshComponentsMethodTitle = "Refresh Components";

    /// <summary>Title of the level-editing command that runs <see cref="ApplyAll"/>.</summary>
    public const string ApplyMethodTitle = "Apply";

    private readonly List<Rigidbody> _rigidbodies = new(16);
    private int _solverIterations = 6;
    private int _solverVelocityIterations = 1;
    private float _totalMass = 60f;
    private float _massMultiplier = 1f;

    /// <summary>Interpolation applied by <see cref="ApplyAll"/>.</summary>
    public RigidbodyInterpolation RigidbodyInterpolation { get; set; } = RigidbodyInterpolation.None;

    /// <summary>Collision detection applied by <see cref="ApplyAll"/>.</summary>
    public CollisionDetectionMode CollisionDetectionMode { get; set; } = CollisionDetectionMode.Discrete;

    /// <summary>Kinematic flag applied by <see cref="ApplyAll"/>.</summary>
    public bool Kinematic { get; set; }

    /// <summary>Gravity flag applied by <see cref="ApplyAll"/>.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>At creation, apply <see cref="SolverIterations"/> and <see cref="SolverVelocityIterations"/>.</summary>
    public bool ApplySolverIterations { get; set; }

    /// <summary>Position solver iterations per body, at least 0.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = NotNegative(value);
    }

    /// <summary>Velocity solver iterations per body, at least 0.</summary>
    public int SolverVelocityIterations
    {
        get => _solverVelocityIterations;
        set => _solverVelocityIterations = NotNegative(value);
    }

    /// <summary><see cref="ApplyAll"/> also shares <see cref="TotalMass"/> out over the bodies.</summary>
    public bool ApplyMassSettings { get; set; }

    /// <summary>Mass of the whole set, in kilograms.</summary>
    public float TotalMass
    {
        get => _totalMass;
        set => _totalMass = MathF.Max(0f, value);
    }

    /// <summary>Factor on each body's share of <see cref="TotalMass"/>.</summary>
    public float MassMultiplier
    {
        get => _massMultiplier;
        set => _massMultiplier = MathF.Max(0f, value);
    }

    /// <summary><see cref="ApplyAll"/> also clears every position and rotation lock.</summary>
    public bool UnfreezeAllRigidbodies { get; set; }

    /// <summary>At creation, collect the bodies first.</summary>
    public bool RefreshOnAwake { get; set; }

    /// <summary>At creation, run <see cref="ApplyAll"/>.</summary>
    public bool ApplyOnAwake { get; set; }

    /// <summary>The managed bodies.</summary>
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    /// <summary>Collects every rigid body in this object's hierarchy (itself included), then <see cref="OnRefresh"/>.</summary>
    public void RefreshComponents()
    {
        _rigidbodies.Clear();
        SceneObject.GetComponentsInChildren(_rigidbodies, includeInactive: true);
        OnRefresh();
    }

    /// <summary>Applies interpolation, collision mode, kinematic and gravity flags, then the optional mass and lock settings.</summary>
    /// <exception cref="InvalidOperationException">No bodies have been collected.</exception>
    public void ApplyAll()
    {
        if (_rigidbodies.Count == 0)
        {
            throw new InvalidOperationException("Rigidbodies list is empty! Try to refresh components.");
        }

        SetInterpolation(RigidbodyInterpolation);
        SetCollisionDetectionMode(CollisionDetectionMode);
        SetKinematic(Kinematic);
        SetGravity(UseGravity);
        if (ApplyMassSettings)
        {
            AffectMassWithMultiplier();
        }

        if (UnfreezeAllRigidbodies)
        {
            UnfreezeAll();
        }

        OnApply();
    }

    /// <summary>Sets every body's kinematic flag.</summary>
    public void SetKinematic(bool status)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].IsKinematic = status;
        }
    }

    /// <summary>Makes every body kinematic.</summary>
    public void EnableKinematic() => SetKinematic(true);

    /// <summary>Makes every body dynamic.</summary>
    public void DisableKinematic() => SetKinematic(false);

    /// <summary>Sets every body's gravity flag.</summary>
    public void SetGravity(bool status)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].UseGravity = status;
        }
    }

    /// <summary>Gravity on for every body.</summary>
    public void EnableGravity() => SetGravity(true);

    /// <summary>Gravity off for every body.</summary>
    public void DisableGravity() => SetGravity(false);

    /// <summary>Sets every body's interpolation.</summary>
    public void SetInterpolation(RigidbodyInterpolation mode)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].Interpolation = mode;
        }
    }

    /// <summary>Interpolation for every body.</summary>
    public void Interpolate() => SetInterpolation(RigidbodyInterpolation.Interpolate);

    /// <summary>Extrapolation for every body.</summary>
    public void Extrapolate() => SetInterpolation(RigidbodyInterpolation.Extrapolate);

    /// <summary>No interpolation for any body.</summary>
    public void DisableInterpolation() => SetInterpolation(RigidbodyInterpolation.None);

    /// <summary>Sets every body's collision detection.</summary>
    public void SetCollisionDetectionMode(CollisionDetectionMode mode)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].CollisionDetectionMode = mode;
        }
    }

    /// <summary>Discrete detection for every body.</summary>
    public void SetDiscreteMode() => SetCollisionDetectionMode(CollisionDetectionMode.Discrete);

    /// <summary>Continuous detection for every body.</summary>
    public void SetContinuousMode() => SetCollisionDetectionMode(CollisionDetectionMode.Continuous);

    /// <summary>Continuous dynamic detection for every body.</summary>
    public void SetContinuousDynamicMode() => SetCollisionDetectionMode(CollisionDetectionMode.ContinuousDynamic);

    /// <summary>Speculative continuous detection for every body.</summary>
    public void SetContinuousSpeculativeMode() => SetCollisionDetectionMode(CollisionDetectionMode.ContinuousSpeculative);

    /// <summary>Sets every body's position solver iterations.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public void SetSolverIterations(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].SolverIterations = count;
        }
    }

    /// <summary>Sets every body's velocity solver iterations.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public void SetVelocitySolverIterations(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].SolverVelocityIterations = count;
        }
    }

    /// <summary>Adds <paramref name="direction"/> × <paramref name="force"/> to every body.</summary>
    public void AddForce(Vector3 direction, float force, ForceMode mode = ForceMode.Impulse)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].AddForce(direction * force, mode);
        }
    }

    /// <summary>The engine's explosion force on every body.</summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsMultiplier, ForceMode mode = ForceMode.Impulse)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].AddExplosionForce(force, position, radius, upwardsMultiplier, mode);
        }
    }

    /// <summary>Gives each body the mass <see cref="TotalMass"/> / count × <see cref="MassMultiplier"/>; nothing without bodies.</summary>
    public void AffectMassWithMultiplier()
    {
        if (_rigidbodies.Count == 0)
        {
            return;
        }

        var mass = _totalMass / _rigidbodies.Count * _massMultiplier;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].Mass = mass;
        }
    }

    /// <summary>Clears every position and rotation lock.</summary>
    public void UnfreezeAll()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            _rigidbodies[i].Constraints = RigidbodyConstraints.None;
        }
    }

    /// <summary>Runs after the bodies were collected.</summary>
    protected virtual void OnRefresh()
    {
    }

    /// <summary>Runs at the end of <see cref="ApplyAll"/>.</summary>
    protected virtual void OnApply()
    {
    }

    protected override void Awake()
    {
        if (RefreshOnAwake)
        {
            RefreshComponents();
        }

        if (ApplySolverIterations)
        {
            SetSolverIterations(_solverIterations);
            SetVelocitySolverIterations(_solverVelocityIterations);
        }

        if (ApplyOnAwake)
        {
            ApplyAll();
        }
    }

    private static int NotNegative(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        return value;
    }
}
