/*
 * Checks that a FixedJoint holds a body to a moving kinematic body, to a static object or to a
 * body that comes and goes, and lets go when it is removed. Each test builds the bodies, steps the
 * rig so that the joint takes hold, and then compares positions with those at the start or just
 * after that step. Carrier supplies the steady motion where the holder has to move.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class JointTests
{
    private sealed class Carrier : Component
    {
        public Vector3 Velocity { get; set; }

        /// <summary>
        /// Scaling by the fixed step keeps the speed in units per second whatever the step length.
        /// Velocity is read anew each time, so a test can stop the body in mid-flight.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Position + Velocity * Time.FixedDeltaTime);
        }
    }

    [Fact]
    public void FlyingKinematicBodyCarriesWhatItIsJoinedToAndDropsItWhenTheJointGoes()
    {
        using var rig = new PhysicsRig();
        var arrowObject = new SceneObject("Arrow");
        arrowObject.Transform.Position = new Vector3(0, 5, 0);
        // A trigger, so the arrow passes through the limb without pushing it and only the joint
        // can carry it along.
        arrowObject.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 0.02f, 0.6f), IsTrigger = true });
        var arrow = arrowObject.AddComponent(new Rigidbody { IsKinematic = true });
        var carrier = arrowObject.AddComponent(new Carrier { Velocity = new Vector3(10, 0, 0) });
        rig.Scene.Add(arrowObject);
        var limb = rig.Box("Limb", new Vector3(0.2f, 5, 0), new Vector3(0.1f, 0.4f, 0.1f), mass: 6f);
        rig.Steps(5);
        Assert.True(limb.Position.Y < 5f - 0.01f, "the limb is free at first and falls");

        // Caught in flight: joined where it is now.
        var joint = arrowObject.AddComponent(new FixedJoint { ConnectedBody = limb });
        rig.Steps(1);
        // Measured one step after joining: the joint keeps the pose found at that moment, not the
        // one the bodies were created with.
        var offset = limb.Position - arrow.Position;
        rig.Steps(30);
        Assert.True(Vector3.Distance(limb.Position - arrow.Position, offset) < 0.05f, $"the limb drifted to {limb.Position - arrow.Position} from {offset}");
        Assert.InRange(limb.Velocity.X, 9f, 11f);

        joint.DestroySelf();
        rig.Steps(1);
        // The carrier stops only once the joint is gone. Stopped earlier, it would halt the limb
        // too, and the check that the limb flies on would fail.
        carrier.Velocity = Vector3.Zero;
        var heightAtRelease = limb.Position.Y;
        rig.Steps(25);
        Assert.True(limb.Position.Y < heightAtRelease - 0.5f, "released, the limb falls");
        Assert.True(limb.Position.X > arrow.Position.X + 1f, "and flies on with the speed it had");
    }

    [Fact]
    public void JointOnAnObjectWithoutBodyPinsTheConnectedBodyToTheWorld()
    {
        using var rig = new PhysicsRig();
        var wall = rig.StaticBox("Wall", new Vector3(0, 2, 0), new Vector3(0.2f, 4, 4));
        var hanging = rig.Box("Hanging", new Vector3(0.5f, 3, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 20f);
        // The wall has no Rigidbody, so the joint has no body on its own side and holds the box to
        // the world. The box hangs clear of the wall, and no contact helps to support it.
        var pin = wall.SceneObject.AddComponent(new FixedJoint { ConnectedBody = hanging });
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(hanging.Position, new Vector3(0.5f, 3, 0)) < 0.02f, $"pinned body moved to {hanging.Position}");

        wall.SceneObject.DestroyComponent(pin);
        rig.Seconds(0.5f);
        Assert.True(hanging.Position.Y < 2.2f, "unpinned, it falls");
    }

    [Fact]
    public void JointToADisabledBodyWaitsAndTakesHoldWhenTheBodyReturns()
    {
        using var rig = new PhysicsRig();
        var anchor = rig.Box("Anchor", new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        var hanging = rig.Box("Hanging", new Vector3(0, 2.5f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        hanging.SceneObject.AddComponent(new FixedJoint { ConnectedBody = anchor });
        rig.Steps(10);
        Assert.True(MathF.Abs(hanging.Position.Y - 2.5f) < 0.01f);

        // Switching the anchor off suspends the joint without destroying it, as the hold after
        // reactivation shows.
        anchor.SceneObject.SetActive(false);
        rig.Steps(15);
        Assert.True(hanging.Position.Y < 2.3f, "without its anchor the body falls");

        anchor.SceneObject.SetActive(true);
        rig.Steps(1);
        // The new hold is taken from here, below 2.3, and the box is not pulled back up to its
        // first height of 2.5.
        var held = hanging.Position;
        rig.Steps(20);
        Assert.True(Vector3.Distance(hanging.Position, held) < 0.02f, "the joint holds again from where the body was");
        Assert.Empty(rig.Sink.Lines);
    }

    /// <summary>
    /// The offset moves the arrow along the wall, whose half length is 6, away from the wall's
    /// centre. The last row does so with a step five times shorter.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f)]
    [InlineData(0.02f, 3.4f)]
    [InlineData(0.004f, 5f)]
    public void AThinLightBodyPinnedFarFromTheWallsOriginStaysPut(float step, float offset)
    {
        // An arrow stuck near the end of a long wall: the joint sits on the wall, metres from the arrow, whose inertia about its
        // own axis is tiny.
        using var rig = new PhysicsRig(step);
        var wall = rig.StaticBox("Wall", new Vector3(0, 2, -13.5f), new Vector3(12, 4, 0.6f));
        var arrow = new SceneObject("Arrow");
        arrow.Transform.SetPositionAndRotation(new Vector3(-offset, 1.5f, -12.9f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));
        // The arrow reaches into the wall, and being a trigger it is not pushed out. For an even
        // box of these sizes the moment about the long axis is about 0.00015, against 0.053 across
        // it.
        arrow.AddComponent(new BoxCollider { Size = new Vector3(0.03f, 0.03f, 0.8f), IsTrigger = true });
        var body = arrow.AddComponent(new Rigidbody { Mass = 1f });
        rig.Scene.Add(arrow);
        wall.SceneObject.AddComponent(new FixedJoint { ConnectedBody = body });
        var start = arrow.Transform.Position;

        rig.Seconds(10f);

        Assert.True(Vector3.Distance(arrow.Transform.Position, start) < 0.01f, $"the pinned arrow moved to {arrow.Transform.Position}");
        Assert.Empty(rig.Sink.Lines);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.03f)]
    public void AnArrowPinnedNearTheEndOfALightMovingWallRidesWithItWithoutSliding(float speed)
    {
        // The wall is kinematic: however little it weighs, it is the arrow that must be held at its own centre.
        var rig = new PhysicsRig();
        var wallObject = new SceneObject("Wall");
        wallObject.Transform.Position = new Vector3(0, 2, -10);
        wallObject.AddComponent(new BoxCollider { Size = new Vector3(12, 4, 0.6f) });
        // Lighter than the arrow on purpose: choosing the side to hold by mass alone would pick
        // the wrong body.
        var wall = wallObject.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.2f });
        wallObject.AddComponent(new Carrier { Velocity = new Vector3(speed, 0, 0) });
        rig.Scene.Add(wallObject);
        var arrow = new SceneObject("Arrow");
        arrow.Transform.SetPositionAndRotation(new Vector3(-4.5f, 1.5f, -9.5f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));
        arrow.AddComponent(new BoxCollider { Size = new Vector3(0.03f, 0.03f, 0.8f), IsTrigger = true });
        var body = arrow.AddComponent(new Rigidbody { Mass = 1f });
        rig.Scene.Add(arrow);
        wallObject.AddComponent(new FixedJoint { ConnectedBody = body });
        rig.Steps(1);
        // Taken after the first step, when the joint holds, so settling does not count as sliding.
        var offset = arrow.Transform.Position - wall.Position;

        // At 0.03 a second the wall still moves 0.18 in this time, nine times the tolerance, so an
        // arrow left behind would show.
        rig.Seconds(6f);

        // A slow wall too: what rides on it must not doze off and be left behind.
        Assert.True(Vector3.Distance(arrow.Transform.Position - wall.Position, offset) < 0.02f, $"the arrow slid to {arrow.Transform.Position - wall.Position} from {offset}");
        Assert.Empty(rig.Sink.Lines);
    }
}
