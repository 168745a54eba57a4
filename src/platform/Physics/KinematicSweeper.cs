using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Sweeps the shapes of kinematic bodies (and of static colliders that game code moved) along their motion of a step, before the
/// world steps. The solver never tests kinematic or static shapes against each other and only looks at the end of a step, so an
/// arrow moving 0.4 m a step would skip thin walls and limbs; this reports everything on the way, nearest first.
/// </summary>
internal sealed class KinematicSweeper
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly List<ColliderShape> _candidates = new(64);
    private readonly List<SweepHit> _hits = new(16);
    private readonly List<StaticMove> _staticMoves = new(8);

    public KinematicSweeper(PhysicsWorld owner, World world, ContactTracker contacts)
    {
        _owner = owner;
        _world = world;
        _contacts = contacts;
    }

    /// <summary>A static collider was moved from this pose to the one its body now has.</summary>
    public void AddStaticMove(Collider collider, JVector fromPosition, JQuaternion fromRotation) =>
        _staticMoves.Add(new StaticMove(collider, fromPosition, fromRotation));

    /// <summary>Sweeps every kinematic body that moves in this step, then every static collider that game code moved.</summary>
    public void Run(List<Rigidbody> bodies, float deltaTime, int stepIndex)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rigidbody = bodies[i];
            if (!rigidbody.Swept)
            {
                continue;
            }

            _hits.Clear();
            var colliders = rigidbody.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                colliders[c].SweptStep = stepIndex;
                Sweep(colliders[c], rigidbody.SweepFrom, rigidbody.SweepFromRotation, rigidbody.SweepTo, rigidbody.SweepToRotation, deltaTime, moverIsStatic: false);
            }

            ReportHits();
        }

        for (var i = 0; i < _staticMoves.Count; i++)
        {
            var move = _staticMoves[i];
            var collider = move.Collider;
            var body = collider.StaticBody!;
            _hits.Clear();
            collider.SweptStep = stepIndex;
            Sweep(collider, move.FromPosition, move.FromRotation, body.Position, body.Orientation, deltaTime, moverIsStatic: true);
            ReportHits();
        }

        _staticMoves.Clear();
    }

    /// <summary>Finds what a moving collider meets between two poses of its body, from the start pose's orientation, plus what it overlaps at the end.</summary>
    private void Sweep(Collider mover, Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float deltaTime, bool moverIsStatic)
    {
        var shape = mover.Shape;
        if (shape == null)
        {
            return;
        }

        JVector p0 = fromPosition;
        JVector p1 = toPosition;
        JQuaternion q0 = fromRotation;
        JQuaternion q1 = toRotation;
        var displacement = p1 - p0;
        var turned = MathF.Abs(Quaternion.Dot(fromRotation, toRotation)) < 0.99999f;
        JBoundingBox start;
        if (moverIsStatic)
        {
            shape.CalculateBoundingBox(q0, p0, out start);
        }
        else
        {
            // A kinematic body sweeps from where it is, so the box the world keeps for it is the start box.
            start = shape.WorldBoundingBox;
        }

        var end = start;
        if (turned)
        {
            shape.CalculateBoundingBox(q1, p1, out end);
        }
        else
        {
            end.Min += displacement;
            end.Max += displacement;
        }

        var box = JBoundingBox.CreateMerged(start, end);
        _candidates.Clear();
        TreeQuery.Overlapping(_world.DynamicTree, box, shape.RigidBody, _candidates);
        var zero = JVector.Zero;
        var moverVelocity = (Vector3)displacement / deltaTime;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            var otherCollider = other.Collider;
            var trigger = mover.IsTrigger || otherCollider.IsTrigger;
            var otherBody = otherCollider.Attached;
            // Solid kinematic or static movers report contacts with dynamic bodies only; static pairs report nothing.
            if ((!trigger && otherBody is not { IsDynamic: true }) || (moverIsStatic && otherBody == null) || !_owner.ShouldCollide(mover, otherCollider))
            {
                continue;
            }

            var otherRigid = other.RigidBody;
            var otherPosition = otherRigid.Position;
            var otherRotation = otherRigid.Orientation;
            if (NarrowPhase.Sweep(shape, other, q0, otherRotation, p0, otherPosition, displacement, zero, out _, out var pointB, out var normal, out var toi)
                && toi <= 1f)
            {
                _hits.Add(new SweepHit(toi, mover, otherCollider, trigger, pointB, normal, (Vector3)otherRigid.Velocity - moverVelocity));
            }
            else if (turned && NarrowPhase.Overlap(shape, other, q1, otherRotation, p1, otherPosition))
            {
                _hits.Add(new SweepHit(1f, mover, otherCollider, trigger, p1, Vector3.Zero, (Vector3)otherRigid.Velocity - moverVelocity));
            }
        }

        _candidates.Clear();
    }

    private void ReportHits()
    {
        // Nearest first, so that a handler sees the limb before the wall behind it.
        for (var i = 1; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Toi > hit.Toi)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = hit;
        }

        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            _contacts.Touch(hit.Mover, hit.Other, hit.Trigger, hit.Point, hit.Normal, hit.Velocity);
        }

        _hits.Clear();
    }

    private readonly record struct SweepHit(float Toi, Collider Mover, Collider Other, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 Velocity);

    private readonly record struct StaticMove(Collider Collider, JVector FromPosition, JQuaternion FromRotation);
}
