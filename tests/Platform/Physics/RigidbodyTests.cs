/*
 * Checks how a Rigidbody carries game code's wishes into the simulation: drag, forces, mass,
 * constraints, sleeping, teleporting and the ownership of colliders. Each test builds a private
 * PhysicsRig, sets up bodies, advances it with Steps or Seconds and then compares the body, its
 * transform or a raycast with numbers worked out by hand. Several tests first let a body fall
 * asleep or hold it kinematic, because that is the state in which a later change could go
 * unnoticed. Unless a test passes its own step length, the figures assume steps of 0.02 s.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Lets a free body coast for one second and returns what is left of its speed and spin, so
    /// that runs with different step lengths can be compared. It starts at 10 along x and 6 about
    /// y.
    /// </summary>
    private static (Vector3 Velocity, Vector3 Spin) Coast(float fixedStep, float drag, float angularDrag, bool reenabled)
    {
        using var rig = new PhysicsRig(fixedStep);
        var body = rig.Box("Puck", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Without gravity, drag is the only thing that changes the velocity.
        body.UseGravity = false;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        if (reenabled)
        {
            // Taken out of the simulation and put back: a new simulated body that must get the drag again.
            rig.Steps(1);
            body.Enabled = false;
            body.Enabled = true;
        }

        // Set after the body may have been taken out and put back, so that both paths start the
        // second with the same motion.
        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 6, 0);
        rig.Seconds(1f);
        return (body.Velocity, body.AngularVelocity);
    }

    [Theory]
    [InlineData(5f, 0.05f, false)]
    [InlineData(0.05f, 2f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(5f, 2f, true)]
    public void DragPerSecondDoesNotDependOnTheStepLength(float drag, float angularDrag, bool reenabled)
    {
        var normal = Coast(0.02f, drag, angularDrag, reenabled);
        var slowMotion = Coast(0.004f, drag, angularDrag, reenabled);

        // Drag is defined by its effect at 0.02 s steps, 50 to the second. Drag 5 keeps 0.9 per
        // step, so 10 * 0.9^50 is about 0.052; drag 0.05 keeps 0.999 and leaves about 9.51.
        var expected = 10f * MathF.Pow(1f - MathF.Min(1f, drag * 0.02f), 50f);
        Assert.InRange(normal.Velocity.X, expected * 0.98f, expected * 1.02f + 1e-3f);
        // Using the same formula with the shorter step would fail here: 10 * 0.98^250 is about
        // 0.064, a quarter too much. The factor has to be converted to the step length. The extra
        // 1e-3 keeps the range usable when the speeds are close to zero.
        Assert.InRange(slowMotion.Velocity.X, normal.Velocity.X * 0.98f - 1e-3f, normal.Velocity.X * 1.02f + 1e-3f);
        Assert.InRange(slowMotion.Spin.Y, normal.Spin.Y * 0.98f - 1e-3f, normal.Spin.Y * 1.02f + 1e-3f);
    }

    /// <summary>
    /// With 10 units on 2 kg, Force gives 5 m/s² and so 5 m/s after a second, and Acceleration
    /// ignores the mass and gives 10. Impulse gives 10 / 2 = 5 at once, and VelocityChange gives 10
    /// whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 5f)]
    [InlineData(ForceMode.Acceleration, 10f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesScaleByMassAndTimeAsNamed(ForceMode mode, float expectedSpeed)
    {
        // 10 units on a 2 kg body: held for one second for the continuous modes, given once for the instant ones.
        using var rig = new PhysicsRig();
        var body = rig.Box("Sled", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 2f);
        body.UseGravity = false;
        // Angular drag would damp a wrongly caused spin and could hide it from the last check.
        body.AngularDrag = 0f;
        var continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        // Fifty steps of 0.02 s make the one second that the expected speeds assume. The
        // continuous modes are given again before each step, as one call does not last beyond it.
        for (var i = 0; i < 50; i++)
        {
            if (continuous || i == 0)
            {
                body.AddForce(new Vector3(10, 0, 0), mode);
            }

            rig.Steps(1);
        }

        Assert.InRange(body.Velocity.X, expectedSpeed * 0.99f, expectedSpeed * 1.01f);
        Assert.True(body.AngularVelocity.Length() < 1e-4f, "a push through the centre of mass must not turn the body");
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.004f, false)]
    [InlineData(0.02f, true)]
    [InlineData(0.004f, true)]
    public void BodyHeldStillForLongFallsAsSoonAsItIsLetGo(float fixedStep, bool heldByJoint)
    {
        using var rig = new PhysicsRig(fixedStep);
        rig.Floor();
        var body = rig.Box("Hanger", new Vector3(0, 3, 0), new Vector3(0.4f, 0.4f, 0.4f), kinematic: !heldByJoint);
        // The joint is given no connected body, and the box is dynamic in this case, so the joint
        // alone keeps it from falling.
        var hook = heldByJoint ? body.SceneObject.AddComponent(new FixedJoint()) : null;
        // Long enough for the body to come to rest and fall asleep, so letting go must also wake
        // it.
        rig.Seconds(3f);

        if (hook != null)
        {
            hook.DestroySelf();
        }
        else
        {
            Assert.True(body.IsSleeping, "a still kinematic body goes to sleep");
            body.IsKinematic = false;
        }

        rig.Seconds(0.3f);
        // Free fall drops it 0.44 m in that time.
        Assert.True(body.Position.Y < 2.65f, $"it hangs in the air at {body.Position.Y:0.00}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void KinematicBodyLetGoOnAThinShelfStaysOnIt(bool kinematicShelf, bool shelfMoved)
    {
        // While neither body is dynamic the pair is of no interest to the world; once the crate is let go it must meet the shelf
        // it rests on at once, not only once it has sunk out of its box in the tree, which its descent left enlarged downwards.
        using var rig = new PhysicsRig();
        Rigidbody? shelfBody = null;
        if (kinematicShelf)
        {
            // Both kinds of shelf are 0.05 thick and centred at -0.025, so the top is at y = 0.
            shelfBody = rig.Box("Shelf", new Vector3(0, -0.025f, 0), new Vector3(4, 0.05f, 4), kinematic: true);
        }
        else
        {
            rig.StaticBox("Shelf", new Vector3(0, -0.025f, 0), new Vector3(4, 0.05f, 4));
        }

        var box = rig.Box("Crate", new Vector3(0, 1.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        // Lowered onto the shelf as an animation would, then held still there for a few steps.
        for (var i = 1; i <= 25; i++)
        {
            // Goes down 0.05 per step for 20 steps, from 1.25 to 0.25, where the crate's underside
            // just touches the shelf; the last five steps repeat that position.
            box.MovePosition(new Vector3(0, 1.25f - System.Math.Min(i, 20) * 0.05f, 0));
            // When moved, the shelf slides 1 mm per step sideways, which keeps it in motion up to
            // the moment of letting go without changing its height.
            shelfBody?.MovePosition(new Vector3(shelfMoved ? i * 0.001f : 0f, -0.025f, 0));
            rig.Steps(1);
        }

        box.IsKinematic = false;
        var lowest = float.MaxValue;
        for (var i = 0; i < 50; i++)
        {
            rig.Steps(1);
            // The lowest point is kept because a crate that sinks in and is pushed out again would
            // look right at the end.
            lowest = MathF.Min(lowest, box.Position.Y);
        }

        // Resting, its centre is 0.25 m above the shelf.
        Assert.True(lowest > 0.235f, $"the crate sank to {lowest:0.000} before it met the shelf");
        Assert.InRange(box.Position.Y, 0.235f, 0.3f);
        Assert.InRange(box.Position.Y, 0.23f, 0.3f);
    }

    [Fact]
    public void ExplosionPushesBodiesAwayAndUpWithDistance()
    {
        using var rig = new PhysicsRig();
        // The blast has a radius of 5: near is 1 away, far is 3, and outside is 6, with its
        // closest face still at 5.85.
        var near = rig.Box("Near", new Vector3(1, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var far = rig.Box("Far", new Vector3(0, 0, -3), new Vector3(0.3f, 0.3f, 0.3f));
        var outside = rig.Box("Outside", new Vector3(-6, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var bodies = new[] { near, far, outside };
        foreach (var body in bodies)
        {
            // With gravity off, upward speed can only come from the upwards modifier, and the body
            // out of range must stay at exactly zero.
            body.UseGravity = false;
        }

        rig.Steps(1);
        foreach (var body in bodies)
        {
            body.AddExplosionForce(20f, Vector3.Zero, 5f, upwardsModifier: 1f, ForceMode.Impulse);
        }

        Assert.True(near.Velocity.X > 0 && near.Velocity.Y > 0, $"near went {near.Velocity}");
        Assert.True(far.Velocity.Z < 0 && far.Velocity.Y > 0, $"far went {far.Velocity}");
        // The two boxes have the same size and default mass, so the difference in speed comes from
        // their distance.
        Assert.True(near.Velocity.Length() > far.Velocity.Length() * 2f, "the push weakens with distance");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void GameCodeMovingTheTransformTeleportsADynamicBodyAndKeepsItsSpeed()
    {
        using var rig = new PhysicsRig();
        var body = rig.Box("Crate", new Vector3(0, 5, 0), new Vector3(0.3f, 0.3f, 0.3f));
        rig.Steps(10);
        // After ten steps, 0.2 s, the crate falls at about 2 m/s. This is the speed that must
        // survive the move.
        var speed = body.Velocity;

        body.Transform.Position = new Vector3(4, 5, 0);
        rig.Steps(1);

        Assert.InRange(body.Position.X, 3.99f, 4.01f);
        // The height is the new one less a single step of falling, roughly 0.04 m, so the move
        // replaces the old height instead of adding to it.
        Assert.InRange(body.Position.Y, 4.9f, 5f);
        // Had the move reset the velocity, one step of gravity would give only about -0.2, which
        // is above the recorded speed.
        Assert.True(body.Velocity.Y < speed.Y, "the fall goes on from where it was");
    }

    /// <summary>
    /// The ways in which the sleeping body test disturbs its crate. All but Force aim for the same
    /// new place, so one raycast can check them.
    /// </summary>
    public enum Nudge
    {
        OwnTransform,
        ParentTransform,
        MovePosition,
        Teleport,
        Force,
    }

    [Theory]
    [InlineData(Nudge.OwnTransform)]
    [InlineData(Nudge.ParentTransform)]
    [InlineData(Nudge.MovePosition)]
    [InlineData(Nudge.Teleport)]
    [InlineData(Nudge.Force)]
    public void ASleepingBodyTakesUpWhatGameCodeDoesToItAtTheNextStep(Nudge nudge)
    {
        // Sleeping bodies are not looked at every step, so each way of moving one must bring it to the world's attention.
        using var rig = new PhysicsRig();
        rig.Floor();
        // The parent exists so that the crate can be moved without its own transform being
        // written.
        var holder = rig.Scene.CreateObject("Holder");
        var crate = new SceneObject("Crate");
        crate.Transform.SetParent(holder.Transform, worldPositionStays: false);
        crate.Transform.Position = new Vector3(0, 0.25f, 0);
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var body = crate.AddComponent(new Rigidbody { Mass = 2f });
        rig.Seconds(4f);
        Assert.True(body.IsSleeping, "the crate has come to rest");

        switch (nudge)
        {
            case Nudge.OwnTransform:
                crate.Transform.Position = new Vector3(3, 0.25f, 0);
                break;
            case Nudge.ParentTransform:
                // The crate keeps its local offset of (0, 0.25, 0), so moving the parent to x = 3
                // puts it in the same place as the other cases.
                holder.Transform.Position = new Vector3(3, 0, 0);
                break;
            case Nudge.MovePosition:
                body.MovePosition(new Vector3(3, 0.25f, 0));
                break;
            case Nudge.Teleport:
                body.Teleport(new Vector3(3, 0.25f, 0), Quaternion.Identity);
                break;
            case Nudge.Force:
                // 3000 N on 2 kg for one 0.02 s step gives about 30 m/s and moves the crate some
                // 0.6 m, enough to clear the ray at x = 0.
                body.AddForce(new Vector3(3000f, 0, 0));
                break;
        }

        rig.Steps(1);
        // Asked where it is, the body would answer with a moved transform anyway; what it hits says where the simulation has it.
        if (nudge == Nudge.Force)
        {
            Assert.True(body.Velocity.X > 10f, $"the push gave {body.Velocity}");
        }
        else
        {
            // The ray is long enough to reach the floor as well, so a hit alone proves nothing; it
            // has to be the crate.
            Assert.True(rig.World.Raycast(new Vector3(3, 2, 0), -Vector3.UnitY, 5f, LayerMask.Everything, out var hit) && hit.Collider.SceneObject == crate, "the crate is not at its new place");
        }

        // This ray stops at y = 0.3, below the crate's top at 0.5 but above the floor, so only a
        // crate left behind could be hit.
        Assert.False(rig.World.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 1.7f, LayerMask.Everything, out _), "the crate is still at its old place");
    }

    [Fact]
    public void ABodyThatWasKinematicStillReportsItsTransformMovingOnceItSleeps()
    {
        // While kinematic, a top-level body's transform may be left unbuilt between steps; once dynamic and asleep, moving the
        // transform must still bring the body to the world's attention.
        using var rig = new PhysicsRig();
        rig.Floor();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 1.5f, 0);
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var body = crate.AddComponent(new Rigidbody { Mass = 2f, IsKinematic = true });
        rig.Scene.Add(crate);
        // Moved at each step while kinematic, so that the body goes through many rounds of driving
        // its transform before it is let go.
        for (var i = 0; i < 30; i++)
        {
            body.MovePosition(new Vector3(0, 1.5f, i * 0.01f));
            rig.Steps(1);
        }

        body.IsKinematic = false;
        rig.Seconds(4f);
        Assert.True(body.IsSleeping, "the crate has come to rest");

        // Only the transform is written, with no call on the body, so the sleeping body has to
        // learn of it from the transform itself.
        crate.Transform.Position = new Vector3(3, 0.25f, 0);
        rig.Steps(1);

        Assert.True(rig.World.Raycast(new Vector3(3, 2, 0), -Vector3.UnitY, 5f, LayerMask.Everything, out var hit) && hit.Collider.SceneObject == crate, "the crate is not at its new place");
    }

    [Fact]
    public void CentreOfMassComesFromSolidCollidersOnly()
    {
        using var rig = new PhysicsRig();
        var root = new SceneObject("Bow");
        // The body is added before any collider exists, so its mass centre has to take in the
        // children that follow.
        var body = root.AddComponent(new Rigidbody { UseGravity = false });
        var heavy = root.AddChild("Heavy");
        heavy.Transform.LocalPosition = new Vector3(1, 0, 0);
        heavy.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var light = root.AddChild("Light");
        light.Transform.LocalPosition = new Vector3(-1, 0, 0);
        light.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var sensor = root.AddChild("Sensor");
        sensor.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Large and 5 m up, the trigger would pull the centre far off the x axis if it counted.
        sensor.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        // A quarter turn about y takes local +x to world -z, which is why the world centre is
        // expected at z = -0.78.
        root.Transform.SetPositionAndRotation(new Vector3(0, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        rig.Scene.Add(root);

        // Volumes 1 and 1/8 at x = +1 and −1.
        var expectedLocal = new Vector3((1f - 0.125f) / 1.125f, 0, 0);
        Assert.True(Vector3.Distance(body.CenterOfMass, expectedLocal) < 1e-3f, $"centre of mass {body.CenterOfMass}");
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, new Vector3(0, 3, -expectedLocal.X)) < 1e-3f, $"world centre {body.WorldCenterOfMass}");

        // Spun about its centre of mass, the body keeps that point in place.
        body.AngularVelocity = new Vector3(0, 0, 3);
        var center = body.WorldCenterOfMass;
        rig.Steps(20);
        Assert.True(Vector3.Distance(body.WorldCenterOfMass, center) < 1e-3f);
        // The transform's origin is not the centre of mass, so it must be found by going back from
        // the centre along the rotated local offset.
        Assert.True(Vector3.Distance(body.Transform.Position, center - Vector3.Transform(body.CenterOfMass, body.Rotation)) < 1e-3f);
    }

    [Fact]
    public void CollidersBelongToTheNearestBodyThroughDisablingAndReenabling()
    {
        using var rig = new PhysicsRig();
        var pelvis = new SceneObject("Pelvis");
        pelvis.Transform.Position = new Vector3(0, 2, 0);
        var hip = pelvis.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.2f, 0.2f) });
        var outer = pelvis.AddComponent(new Rigidbody { IsKinematic = true });
        var thigh = pelvis.AddChild("Thigh");
        thigh.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var leg = thigh.AddComponent(new BoxCollider { Size = new Vector3(0.15f, 0.4f, 0.15f) });
        var inner = thigh.AddComponent(new Rigidbody { IsKinematic = true });
        rig.Scene.Add(pelvis);
        rig.Steps(1);

        outer.Enabled = false;
        rig.Steps(1);
        // Only the thigh's body is left; the hip's collider, now without a body, must not count as
        // one.
        Assert.Equal(1, rig.World.BodyCount);
        outer.Enabled = true;
        // Off and on again with no step between, so the leg must not end up with the outer body,
        // or with both.
        inner.Enabled = false;
        inner.Enabled = true;
        rig.Steps(1);

        Assert.Same(outer, hip.AttachedRigidbody);
        Assert.Same(inner, leg.AttachedRigidbody);
        Assert.Equal([hip], outer.Colliders);
        Assert.Equal([leg], inner.Colliders);
        Assert.Equal(2, rig.World.BodyCount);

        // Destroyed at the end of the frame; its collider joins the outer body at the next step.
        inner.SceneObject.DestroyComponent(inner);
        // Two steps are needed: the component goes away at the end of the first frame, and the
        // collider is handed over in the step after it.
        rig.Steps(2);
        Assert.Same(outer, leg.AttachedRigidbody);
        Assert.Equal(2, outer.Colliders.Count);
    }

    /// <summary>
    /// The flags say whether the crate should still fall and still spin. Free fall for half a
    /// second is about 1.2 m, so falling below 4.5 is a clear sign of movement.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void FrozenAxesDoNotMove(RigidbodyConstraints constraints, bool falls, bool spins)
    {
        using var rig = new PhysicsRig();
        var body = rig.Box("Crate", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
        body.Constraints = constraints;
        rig.Steps(1);

        // Struck off-centre: pushed sideways and set spinning, unless held.
        body.AddForceAtPosition(new Vector3(0, 0, 2), body.WorldCenterOfMass + new Vector3(0.25f, 0, 0), ForceMode.Impulse);
        rig.Seconds(0.5f);

        Assert.Equal(falls, body.Position.Y < 4.5f);
        Assert.Equal(spins, body.AngularVelocity.Length() > 0.5f);
        // Movement along z is blocked only by FreezeAll; freezing y or the rotation must leave it
        // alone.
        Assert.Equal(constraints != RigidbodyConstraints.FreezeAll, body.Position.Z > 0.5f);
    }

    /// <summary>
    /// Step ends lie at x = -1.8, -0.6 and 0.6, while the wall covers only -0.05 to 0.05, so
    /// testing end positions alone cannot find it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    public void ContinuousDetectionStopsFastBodiesAtThinWalls(CollisionDetectionMode mode, bool passesThrough)
    {
        using var rig = new PhysicsRig();
        rig.StaticBox("Wall", Vector3.Zero, new Vector3(0.1f, 3, 3));
        var bullet = rig.Ball("Bullet", new Vector3(-3f, 0, 0), 0.05f);
        bullet.UseGravity = false;
        bullet.CollisionDetectionMode = mode;
        // 1.2 m a step: its positions at the ends of steps all miss the wall.
        bullet.Velocity = new Vector3(60, 0, 0);

        // Unhindered, six steps carry the bullet to x = 4.2; stopped, it stays on the near side of
        // the wall.
        rig.Steps(6);

        Assert.Equal(passesThrough, bullet.Position.X > 0.1f);
    }
}
