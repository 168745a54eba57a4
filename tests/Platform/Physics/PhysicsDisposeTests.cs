using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class PhysicsDisposeTests
{
    // The Jitter world's memory is native: a component that outlives its world and still reached a Jitter body, shape or joint
    // would read freed memory. Every path a component can take afterwards must find nothing to touch.
    [Fact]
    public void ComponentsThatOutliveTheirWorldLetGoOfItsBodiesShapesAndJoints()
    {
        var rig = new PhysicsRig();
        var floor = rig.Floor();
        var hanging = rig.Box("Hanging", new Vector3(0, 3, 0), Vector3.One);
        var anchor = rig.Box("Anchor", new Vector3(0, 4, 0), Vector3.One, kinematic: true);
        var joint = hanging.SceneObject.AddComponent(new FixedJoint { ConnectedBody = anchor });
        var ragdoll = rig.Box("Limb", new Vector3(3, 3, 0), Vector3.One);
        var socket = ragdoll.SceneObject.AddComponent(new CharacterJoint { ConnectedBody = anchor });
        rig.Steps(5);
        Assert.NotNull(hanging.JitterBody);
        Assert.NotNull(floor.Shape);

        rig.Dispose();
        rig.Host.Engine.Dispose();

        Assert.Null(hanging.JitterBody);
        Assert.Null(anchor.JitterBody);
        Assert.Null(floor.Shape);
        Assert.False(joint.IsBuilt);
        Assert.False(socket.IsBuilt);
        hanging.Velocity = new Vector3(1, 0, 0);
        hanging.AddForce(Vector3.UnitY);
        anchor.IsKinematic = false;
        socket.SwingLimitSpring = new SoftJointLimitSpring(10f, 1f);
        socket.Swing1Limit = new SoftJointLimit(30f);
        rig.World.IgnoreCollision(floor, hanging.GetComponent<Collider>()!);
        hanging.SceneObject.SetActive(false);
        floor.SceneObject.SetActive(false);
        ragdoll.SceneObject.SetActive(false);
        rig.World.FixedStep(0.02f);
        Assert.Throws<ObjectDisposedException>(() => rig.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, out _));
    }
}
