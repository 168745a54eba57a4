using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

// Building Jitter bodies and shapes from colliders: static geometry, compound bodies, mass and materials.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, Collider> _byShape = new(256);
    private readonly List<ShapeBuild> _builds = new(8);

    private void CreateStatic(Collider collider)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        RigidBodyShape primitive;
        Quaternion axisRotation;
        try
        {
            primitive = collider.GetPrimitive(scale, out axisRotation);
        }
        catch (Exception exception)
        {
            _log.Error($"Collider {collider.GetType().Name} on '{collider.Name}' could not be built", exception);
            return;
        }

        var body = _world.CreateRigidBody();
        JitterPrewarm.Prepare(body, isStatic: true);
        body.Tag = collider;
        body.Friction = collider.EffectiveMaterial.Friction;
        body.Restitution = collider.EffectiveMaterial.Bounciness;
        var shape = new ColliderShape(collider, primitive, collider.Center * scale, JMatrix.CreateFromQuaternion(axisRotation));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        ListenForContacts(body);
        collider.StaticBody = body;
        collider.Shape = shape;
        Classify(shape);
        collider.SyncedPosition = transform.Position;
        collider.SyncedRotation = transform.Rotation;
        _byShape[shape.ShapeId] = collider;
        _statics.Add(collider);
    }

    private void BuildBody(Rigidbody rigidbody)
    {
        rigidbody.ShapesDirty = false;
        var created = false;
        var body = rigidbody.Body;
        if (body == null)
        {
            if (_spareBodies.TryPop(out var spare))
            {
                body = spare;
                // A body parked in the frame it was made (a pooled object readied at load) can be left asleep in an island
                // Jitter still counts as awake, which the wake below then passes over: it would hang where it was put. Putting
                // its island to sleep first makes the wake take.
                _world.ForceSleepIsland(body.Island);
            }
            else
            {
                body = _world.CreateRigidBody();
                JitterPrewarm.Prepare(body, isStatic: false);
                ListenForContacts(body);
            }

            body.Tag = rigidbody;
            body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.SetActivationState(true);
            rigidbody.ApplySettings(body);
            rigidbody.TakePendingVelocities(body);
            rigidbody.Body = body;
            // A new Jitter body starts with Jitter's own damping; ours is set again at the next step.
            rigidbody.DampingStep = -1f;
            created = true;
        }

        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape != null)
            {
                _byShape.Remove(collider.Shape.ShapeId);
                body.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                collider.SpareShape = collider.Shape;
                collider.Shape = null;
                _contacts.ShapeReplaced(collider);
            }
        }

        var transform = rigidbody.Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        _builds.Clear();
        var massSum = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var placement = collider.Transform;
            RigidBodyShape primitive;
            Quaternion axisRotation;
            try
            {
                primitive = collider.GetPrimitive(placement.LossyScale, out axisRotation);
            }
            catch (Exception exception)
            {
                _log.Error($"Collider {collider.GetType().Name} on '{collider.Name}' could not be built", exception);
                continue;
            }

            var relativeRotation = Quaternion.Normalize(inverse * placement.Rotation * axisRotation);
            var relativePosition = Vector3.Transform(placement.TransformPoint(collider.Center) - origin, inverse);
            if (!collider.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out var primitiveCenter, out var primitiveMass);
                massSum += primitiveMass;
                weighted += (relativePosition + Vector3.Transform(primitiveCenter, relativeRotation)) * primitiveMass;
            }

            _builds.Add(new ShapeBuild(collider, primitive, relativePosition, relativeRotation));
        }

        var com = massSum > 0f ? weighted / massSum : Vector3.Zero;
        for (var i = 0; i < _builds.Count; i++)
        {
            var build = _builds[i];
            var translation = (JVector)(build.Position - com);
            var orientation = JMatrix.CreateFromQuaternion(build.Rotation);
            var shape = build.Collider.SpareShape;
            if (shape != null && ReferenceEquals(shape.OriginalShape, build.Primitive))
            {
                shape.Place(translation, orientation);
            }
            else
            {
                shape = new ColliderShape(build.Collider, build.Primitive, translation, orientation);
            }

            build.Collider.SpareShape = null;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            build.Collider.Shape = shape;
            Classify(shape);
            _byShape[shape.ShapeId] = build.Collider;
        }

        _builds.Clear();
        if (Settling)
        {
            // A body built in play (a pooled arrow taking a parked body) keeps the room it has; big ones are all built at load.
            JitterPrewarm.FitMoving(body);
        }

        ApplyMaterials(rigidbody);
        var moved = created || Vector3.DistanceSquared(com, rigidbody.ComLocal) > 1e-10f;
        rigidbody.ComLocal = com;
        UpdateMass(rigidbody);
        body.Position = origin + Vector3.Transform(com, rotation);
        body.Orientation = rotation;
        rigidbody.SyncedPosition = origin;
        rigidbody.SyncedRotation = rotation;
        if (moved)
        {
            // Constraints keep their pivots relative to the centre of mass, which has just moved.
            _jointScratch.Clear();
            _jointScratch.AddRange(rigidbody.Joints);
            for (var i = 0; i < _jointScratch.Count; i++)
            {
                Unbuild(_jointScratch[i]);
                QueueJoint(_jointScratch[i]);
            }

            _jointScratch.Clear();
        }
    }

    /// <summary>
    /// Jitter keeps one friction and bounciness per body and takes the larger of two bodies' values for a new contact: a body gets the
    /// largest of its solid colliders'.
    /// </summary>
    internal static void ApplyMaterials(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        var friction = 0f;
        var bounciness = 0f;
        var any = false;
        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].IsTrigger)
            {
                var material = colliders[i].EffectiveMaterial;
                friction = MathF.Max(friction, material.Friction);
                bounciness = MathF.Max(bounciness, material.Bounciness);
                any = true;
            }
        }

        body.Friction = any ? friction : PhysicsMaterial.Default.Friction;
        body.Restitution = any ? bounciness : PhysicsMaterial.Default.Bounciness;
    }

    private static void UpdateMass(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var massSum = 0f;
        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger || collider.Shape == null)
            {
                continue;
            }

            collider.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            massSum += shapeMass;
        }

        var mass = rigidbody.Mass;
        // Without solid shapes the body still needs some inertia: that of a small ball.
        inertia = massSum > 0f ? JSymmetricMatrix.Multiply(inertia, mass / massSum) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        inertia = InertiaFloor.Apply(inertia, rigidbody.MinInertiaRatio);
        body.SetMassInertia(inertia, mass, false);
        // Jitter's rest test takes one angular speed for every body (about 0.32 rad/s, with 0.32 m/s), so a ragdoll's hand, which
        // trembles at a few radians a second on its joints while its surface moves a few millimetres, kept the whole ragdoll awake
        // for good. The angular limit is scaled to the body's size instead, as a test of its motion's energy would: the speed at
        // its radius of gyration is held to the linear limit. Large bodies keep the default.
        var largest = MathF.Max(inertia.M11, MathF.Max(inertia.M22, inertia.M33));
        var gyration = mass > 0f ? MathF.Sqrt(largest / mass) : 0f;
        var angular = gyration > 1e-4f ? MathF.Max(RestSpeed, RestSpeed / gyration) : RestSpeed;
        body.DeactivationThreshold = (angular, RestSpeed);
    }

    /// <summary>Jitter's own rest speed, in metres per second (and radians per second for a body a metre across).</summary>
    private const float RestSpeed = 0.316f;

    private readonly record struct ShapeBuild(Collider Collider, RigidBodyShape Primitive, Vector3 Position, Quaternion Rotation);

    /// <summary>Has a shape take up its collider's state (<see cref="ColliderShape.Classify"/>) and tells the sweeper what it can be met by.</summary>
    private void Classify(ColliderShape shape)
    {
        shape.Classify();
        _sweeper.Notice(shape);
    }
}
