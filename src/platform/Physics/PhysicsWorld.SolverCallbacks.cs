using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

// Jitter's contact callbacks, dropping solver contacts, and waking bodies so they stay awake.
public sealed partial class PhysicsWorld
{
    private readonly List<(RigidBody, JVector, JVector)> _rewake = new(16);

    /// <summary>
    /// Wakes a body so that it stays awake. Jitter keeps a body's rest timer running while it is held still (kinematic, jointed,
    /// resting) and clears it only when the body wakes from sleep, so a body released after a long rest falls asleep in its first
    /// step and hangs in the air. Putting its island to sleep and waking it again clears the timer; velocities are kept.
    /// </summary>
    internal void Rewake(RigidBody body)
    {
        if (body.IsActive)
        {
            _rewake.Clear();
            foreach (var member in body.Island.Bodies)
            {
                _rewake.Add((member, member.Velocity, member.AngularVelocity));
            }

            _world.ForceSleepIsland(body.Island);
            for (var i = 0; i < _rewake.Count; i++)
            {
                var (member, velocity, spin) = _rewake[i];
                if (member.MotionType == MotionType.Dynamic)
                {
                    member.Velocity = velocity;
                    member.AngularVelocity = spin;
                }
            }

            _rewake.Clear();
        }

        body.SetActivationState(true);
    }

    private void ListenForContacts(RigidBody body)
    {
        // Jitter raises both events on both bodies; each pair is taken from its first body only.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
            {
                OnSolverBegin(arbiter);
            }
        };
        body.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
            {
                OnSolverEnd(arbiter);
            }
        };
    }

    private void OnSolverBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var first) || !_byShape.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        var a = first.EffectiveMaterial;
        var b = second.EffectiveMaterial;
        // The solver already took the bodies' values; this narrows them to the two colliders that touch (for later contact points).
        data.Friction = MathF.Max(a.Friction, b.Friction);
        data.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        Vector3 point;
        Vector3 normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (Vector3)body1.Position + (Vector3)data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        else
        {
            point = ((Vector3)body1.Position + (Vector3)body2.Position) * 0.5f;
            TryDirection((Vector3)body2.Position - (Vector3)body1.Position, out normal);
        }

        _contacts.SolidBegin(first, second, point, normal, (Vector3)body2.Velocity - (Vector3)body1.Velocity);
    }

    private void OnSolverEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_byShape.TryGetValue(data.Key.Key1, out var first) && _byShape.TryGetValue(data.Key.Key2, out var second))
        {
            _contacts.SolidEnd(first, second);
        }
    }

    /// <summary>Removes the solver's contact between two colliders, which it would otherwise keep until they separate.</summary>
    private void DropSolverContact(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null)
        {
            return;
        }

        var low = System.Math.Min(a.Shape.ShapeId, b.Shape.ShapeId);
        var high = System.Math.Max(a.Shape.ShapeId, b.Shape.ShapeId);
        if (_world.GetArbiter(low, high, out var arbiter))
        {
            _world.Remove(arbiter);
            // Whatever rested on the dropped contact must not stay asleep on thin air.
            WakeIfDynamic(a);
            WakeIfDynamic(b);
        }
    }

    private void WakeIfDynamic(Collider collider)
    {
        if (collider.Attached is { IsDynamic: true, Body: { } body })
        {
            Rewake(body);
        }
    }
}
