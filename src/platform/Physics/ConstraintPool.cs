using System.Reflection;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.Unmanaged;

namespace Fletch.Platform.Physics;

/// <summary>
/// Keeps the constraint objects of joints that let go, and gives them to the next joint of the same kind. Jitter makes a new
/// constraint object for every joint it builds (an arrow pinning a body made five: the arrow's hold, the pin and the ragdoll joints
/// rebuilt around the pinned part), and nothing in its public surface takes a removed one back. A constraint taken from here is
/// registered the way <see cref="Jitter2.World.CreateConstraint{T}"/> registers a new one, through the library's own internal
/// steps; the members are internal to Jitter 2.13, and if a later version renames them every joint is simply made new again (the
/// joint-allocation tests say so).
/// <para>Main thread only, outside the step, like every topology change.</para>
/// </summary>
internal sealed class ConstraintPool
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo? FullBufferField = typeof(Jitter2.World).GetField("memConstraints", Instance);
    private static readonly FieldInfo? SmallBufferField = typeof(Jitter2.World).GetField("memSmallConstraints", Instance);
    private static readonly FieldInfo? IslandsField = typeof(Jitter2.World).GetField("islands", Instance);
    private static readonly FieldInfo? IslandPoolField = typeof(Jitter2.World).GetField("islandPool", Instance);

    private static readonly Action<Constraint, JHandle<ConstraintData>, RigidBody, RigidBody>? CreateOn =
        Bind<Action<Constraint, JHandle<ConstraintData>, RigidBody, RigidBody>>(
            typeof(Constraint).GetMethod("Create", Instance, [typeof(JHandle<ConstraintData>), typeof(RigidBody), typeof(RigidBody)]));

    private static readonly Action<PartitionedSet<Island>, Stack<Island>, Constraint>? Connect =
        Bind<Action<PartitionedSet<Island>, Stack<Island>, Constraint>>(typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?.GetMethod("ConstraintCreated", Static, [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(Constraint)]));

    private static readonly Action<Jitter2.World, Island>? Activate =
        Bind<Action<Jitter2.World, Island>>(typeof(Jitter2.World).GetMethod("AddToActiveList", Instance, [typeof(Island)]));

    private static readonly Action<Jitter2.World, Constraint>? UpdateActivation =
        Bind<Action<Jitter2.World, Constraint>>(typeof(Jitter2.World).GetMethod("UpdateConstraintActivation", Instance, [typeof(Constraint)]));

    private const int SpareRoom = 256;

    private readonly Jitter2.World _world;
    private readonly PartitionedBuffer<ConstraintData>? _full;
    private readonly PartitionedBuffer<SmallConstraintData>? _small;
    private readonly PartitionedSet<Island>? _islands;
    private readonly Stack<Island>? _islandPool;
    private readonly Dictionary<Type, Stack<Constraint>> _spare = new(8);

    public ConstraintPool(Jitter2.World world)
    {
        _world = world;
        _full = FullBufferField?.GetValue(world) as PartitionedBuffer<ConstraintData>;
        _small = SmallBufferField?.GetValue(world) as PartitionedBuffer<SmallConstraintData>;
        _islands = IslandsField?.GetValue(world) as PartitionedSet<Island>;
        _islandPool = IslandPoolField?.GetValue(world) as Stack<Island>;
        // Every kind the joints use, with room for a level's worth handed back at once (a crowd of ragdolls rebuilt together).
        StackFor(typeof(FixedAngle));
        StackFor(typeof(BallSocket));
        StackFor(typeof(EllipticalConeLimit));
        StackFor(typeof(TwistAngle));
        Recycles = _full != null && _small != null && _islands != null && _islandPool != null
            && CreateOn != null && Connect != null && Activate != null && UpdateActivation != null;
    }

    /// <summary>True when every internal member this relies on was found: constraints are reused, not made anew.</summary>
    public bool Recycles { get; }

    /// <summary>Spare constraints of kind <typeparamref name="T"/> waiting for a joint.</summary>
    public int SpareCount<T>()
        where T : Constraint => _spare.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;

    /// <summary>Makes spare constraints of kind <typeparamref name="T"/> until there are <paramref name="count"/>: at load, for the joints play will make.</summary>
    public void Reserve<T>(int count)
        where T : Constraint, new()
    {
        if (!Recycles)
        {
            return;
        }

        // The kind's static set-up (its solver's registration) runs on its first use, which would otherwise be in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(T).TypeHandle);
        var stack = StackFor(typeof(T));
        stack.EnsureCapacity(count);
        while (stack.Count < count)
        {
            stack.Push(new T());
        }
    }

    /// <summary>A constraint of kind <typeparamref name="T"/> between the two bodies, in the world and enabled, as <see cref="Jitter2.World.CreateConstraint{T}"/> gives one.</summary>
    public T Rent<T>(RigidBody body1, RigidBody body2)
        where T : Constraint, new()
    {
        if (!Recycles || ReferenceEquals(body1, body2) || body1.World != _world || body2.World != _world || !body1.IsValid || !body2.IsValid
            || !_spare.TryGetValue(typeof(T), out var stack) || !stack.TryPop(out var spare))
        {
            return _world.CreateConstraint<T>(body1, body2);
        }

        var constraint = (T)spare;
        var handle = constraint.IsSmallConstraint
            ? JHandle<SmallConstraintData>.AsHandle<ConstraintData>(_small!.Allocate(active: false, clear: true))
            : _full!.Allocate(active: false, clear: true);
        CreateOn!(constraint, handle, body1, body2);
        constraint.Handle.Data.ConstraintId = Jitter2.World.RequestId();
        Connect!(_islands!, _islandPool!, constraint);
        Activate!(_world, body1.Island);
        Activate!(_world, body2.Island);
        UpdateActivation!(_world, constraint);
        return constraint;
    }

    /// <summary>Takes the constraint out of the world, if it is still there, and keeps it for the next joint of its kind.</summary>
    public void Return(Constraint? constraint)
    {
        if (constraint == null || _world.IsDisposed)
        {
            return;
        }

        // A constraint goes with its body when that body leaves the world first.
        if (constraint.IsValid)
        {
            _world.Remove(constraint);
        }

        if (Recycles)
        {
            StackFor(constraint.GetType()).Push(constraint);
        }
    }

    private Stack<Constraint> StackFor(Type type)
    {
        if (!_spare.TryGetValue(type, out var stack))
        {
            stack = new Stack<Constraint>(SpareRoom);
            _spare[type] = stack;
        }

        return stack;
    }

    private static T? Bind<T>(MethodInfo? method)
        where T : Delegate
    {
        if (method == null)
        {
            return null;
        }

        try
        {
            return Delegate.CreateDelegate(typeof(T), method, throwOnBindFailure: false) as T;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
