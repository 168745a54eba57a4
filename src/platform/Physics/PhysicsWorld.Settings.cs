using System.Numerics;
using Fletch.Platform.Time;
using Jitter2;

namespace Fletch.Platform.Physics;

// Simulation settings: gravity, solver passes, substeps, sleeping, teleport distance.
public sealed partial class PhysicsWorld
{
    private float _substepLength = EngineTime.DefaultFixedDeltaTime;
    private float _teleportDistance = 5f;

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver iterations per substep for contacts and joints (1 and up); 6 by default.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (value, _world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per substep (0 and up); 4 by default.</summary>
    public int VelocityIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, value);
    }

    /// <summary>
    /// Longest substep in seconds: each step is split into as many equal substeps as this needs. 0.02 by default: normal and
    /// slow-motion steps run whole. At 0.01 the normal step runs two and ragdoll joints open half as far in hard impacts (about 5 cm
    /// instead of 9), but resting piles take longer to fall asleep.
    /// </summary>
    public float MaxSubstepLength
    {
        get => _substepLength;
        set
        {
            _substepLength = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The substep length must be positive.");
            _lastStep = 0f;
        }
    }

    /// <summary>Whether bodies that stay still for a second fall asleep (cost nothing until touched); true by default.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Deterministic solving: identical results run to run and for any thread count, somewhat slower. False by default.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Passes of continuous collision detection per step for bodies that use it (1 and up); 4 by default.</summary>
    public int ContinuousIterations
    {
        get => _world.CcdIterations;
        set => _world.CcdIterations = value;
    }

    /// <summary>
    /// A kinematic body whose transform jumps farther than this in one step (metres) is placed there without sweeping the way, as when
    /// a pooled object is put back; moves by <see cref="Rigidbody.MovePosition"/> are always swept. 5 by default.
    /// </summary>
    public float TeleportDistance
    {
        get => _teleportDistance;
        set => _teleportDistance = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The distance must be positive.");
    }
}
