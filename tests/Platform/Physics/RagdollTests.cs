/*
 * Builds a jointed character out of capsules and checks that it survives a fall and a switch from
 * animation to simulation. Ragdoll.Build creates the bones from the pelvis outwards through Bone,
 * which also fills Bodies and Joints, and only then adds the finished tree to a scene. One test
 * drops a dynamic ragdoll and watches its joints at each step until it sleeps; the other carries a
 * kinematic one by its root transform and then lets it go. Both turn off collisions within the
 * ragdoll layer before building.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class RagdollTests
{
    /// <summary>An 11-bone ragdoll of capsules, bones nested like a skeleton, set up the way the characters are.</summary>
    internal sealed class Ragdoll
    {
        /// <summary>
        /// Kept in build order, which the tests rely on: 0 is the pelvis, 1 the spine, 2 the head,
        /// then the left limbs and the right ones.
        /// </summary>
        public List<Rigidbody> Bodies { get; } = new();

        /// <summary>
        /// One shorter than Bodies, because the pelvis is built without a joint.
        /// </summary>
        public List<CharacterJoint> Joints { get; } = new();

        public SceneObject Root { get; private set; } = null!;

        public static Ragdoll Build(PhysicsRig rig, Vector3 at, bool kinematic = false, Fletch.Platform.Scene.Scene? scene = null)
        {
            var ragdoll = new Ragdoll();
            var root = new SceneObject("Character") { Layer = Layers.Ragdoll };
            root.Transform.Position = at;
            ragdoll.Root = root;
            // Bone positions are measured from the root, not from the parent bone. The pelvis has
            // nothing to be joined to, so its anchor and axes go unused.
            var pelvis = ragdoll.Bone(root, null, "Pelvis", new Vector3(0, 1.0f, 0), Axis.X, 0.12f, 0.4f, 10f, kinematic, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ);
            var spine = ragdoll.Bone(pelvis, pelvis, "Spine", new Vector3(0, 1.32f, 0), Axis.X, 0.13f, 0.42f, 12f, kinematic, new Vector3(0, -0.16f, 0), Vector3.UnitY, Vector3.UnitZ);
            ragdoll.Bone(spine, spine, "Head", new Vector3(0, 1.65f, 0), Axis.Y, 0.11f, 0.3f, 5f, kinematic, new Vector3(0, -0.15f, 0), Vector3.UnitY, Vector3.UnitZ);
            // The side mirrors x, and each arm anchor points back towards the body: the right
            // forearm at 0.7 has its pivot at 0.7 - 0.16 = 0.54, which is also the outer end of
            // the upper arm, 0.38 + 0.16.
            foreach (var side in new[] { -1f, 1f })
            {
                var upperArm = ragdoll.Bone(spine, spine, side < 0 ? "LeftUpperArm" : "RightUpperArm", new Vector3(0.38f * side, 1.42f, 0), Axis.X, 0.05f, 0.32f, 3f, kinematic, new Vector3(-0.16f * side, 0, 0), Vector3.UnitX, Vector3.UnitY);
                ragdoll.Bone(upperArm, upperArm, side < 0 ? "LeftForearm" : "RightForearm", new Vector3(0.7f * side, 1.42f, 0), Axis.X, 0.045f, 0.3f, 2f, kinematic, new Vector3(-0.16f * side, 0, 0), Vector3.UnitX, Vector3.UnitY);
                var thigh = ragdoll.Bone(pelvis, pelvis, side < 0 ? "LeftThigh" : "RightThigh", new Vector3(0.1f * side, 0.72f, 0), Axis.Y, 0.07f, 0.46f, 7f, kinematic, new Vector3(0, 0.23f, 0), Vector3.UnitY, Vector3.UnitX);
                ragdoll.Bone(thigh, thigh, side < 0 ? "LeftShin" : "RightShin", new Vector3(0.1f * side, 0.28f, 0), Axis.Y, 0.06f, 0.44f, 4f, kinematic, new Vector3(0, 0.22f, 0), Vector3.UnitY, Vector3.UnitX);
            }

            (scene ?? rig.Scene).Add(root);
            return ragdoll;
        }

        /// <summary>
        /// The anchor is in the bone's own space. Bones are built unrotated, so it is simply the
        /// offset from the bone's centre to the pivot.
        /// </summary>
        private SceneObject Bone(SceneObject parent, SceneObject? jointTo, string name, Vector3 localToRoot, Axis along, float radius, float height, float mass, bool kinematic, Vector3 anchor, Vector3 twist, Vector3 swing)
        {
            var bone = new SceneObject(name) { Layer = Layers.Ragdoll };
            bone.Transform.SetParent(parent.Transform, worldPositionStays: false);
            // Set in world space after parenting, which turns the offset from the root into the
            // right local position however deep the bone is nested.
            bone.Transform.Position = Root.Transform.Position + localToRoot;
            bone.AddComponent(new CapsuleCollider { Radius = radius, Height = height, Direction = along });
            var body = bone.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic, Drag = 0.05f, AngularDrag = 0.05f });
            Bodies.Add(body);
            if (jointTo != null)
            {
                // The connected body is looked up on the parent bone, so a parent must be built
                // before its children.
                Joints.Add(bone.AddComponent(new CharacterJoint
                {
                    ConnectedBody = jointTo.GetComponent<Rigidbody>(),
                    Anchor = anchor,
                    Axis = twist,
                    SwingAxis = swing,
                    LowTwistLimit = new SoftJointLimit(-30f),
                    HighTwistLimit = new SoftJointLimit(30f),
                    Swing1Limit = new SoftJointLimit(40f),
                    Swing2Limit = new SoftJointLimit(30f),
                    TwistLimitSpring = new SoftJointLimitSpring(100f, 100f),
                    EnableProjection = true,
                    ProjectionDistance = 0.1f,
                }));
            }

            return bone;
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.004f)]
    public void DroppedRagdollSettlesOnTheFloorInOnePieceAndSleeps(float fixedStep)
    {
        using var rig = new PhysicsRig(fixedStep);
        rig.Floor();
        // The thigh tops reach 0.95 while the pelvis reaches down to 0.88, so neighbouring bones
        // overlap at the start; contacts between them would push against the joints.
        rig.World.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll);
        var ragdoll = Ragdoll.Build(rig, new Vector3(0, 1.5f, 0));
        var startHeights = ragdoll.Bodies.Select(b => b.Position.Y).ToArray();
        // A shove so that it falls over rather than landing on its feet.
        ragdoll.Bodies[1].AddForce(new Vector3(2f, 0, 1f), ForceMode.VelocityChange);

        var worstGap = 0f;
        // Eight simulated seconds whatever the step: 400 steps at 0.02 s, 2000 at 0.004 s.
        // Rounding keeps a float quotient just under a whole number from losing a step.
        var steps = (int)MathF.Round(8f / fixedStep);
        for (var i = 0; i < steps; i++)
        {
            rig.Steps(1);
            foreach (var joint in ragdoll.Joints)
            {
                // Sampled after each step, because a joint that opens on impact may have closed
                // again by the end.
                worstGap = MathF.Max(worstGap, joint.PivotGap);
            }
        }

        Assert.All(ragdoll.Bodies, b => Assert.True(PhysicsRig.IsFinite(b.Position) && PhysicsRig.IsFinite(b.Velocity), $"{b.Name} blew up"));
        Assert.True(worstGap < 0.12f, $"a joint opened by {worstGap:0.000} m during the fall");
        Assert.All(ragdoll.Joints, j => Assert.True(j.PivotGap < 0.03f, $"{j.Name} rests {j.PivotGap:0.000} m apart"));
        for (var i = 0; i < ragdoll.Bodies.Count; i++)
        {
            var body = ragdoll.Bodies[i];
            Assert.True(body.Position.Y < startHeights[i], $"{body.Name} did not fall");
            // The thinnest bones have a radius of 0.045, so a centre at 0.02 would mean a capsule
            // well inside the floor.
            Assert.True(body.Position.Y > 0.02f, $"{body.Name} sank into the floor to {body.Position.Y:0.000}");
            // The transform is what the game draws; it must agree with the body.
            Assert.True(Vector3.Distance(body.Transform.Position, body.Position) < 1e-3f);
        }

        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsSleeping, $"{b.Name} is still awake"));
        Assert.Empty(rig.Sink.Lines);
    }

    [Fact]
    public void LivingRagdollFollowsItsAnimationThenCollapsesWhenMadeDynamic()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.World.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll);
        var ragdoll = Ragdoll.Build(rig, Vector3.Zero, kinematic: true);
        var head = ragdoll.Bodies[2];
        var headStart = head.Position;

        // "Animation": the character walks forward for two seconds and then stands still long enough to fall asleep.
        for (var i = 0; i < 100; i++)
        {
            // Only the root is moved, 100 times 0.01 m, so 1 m in all; the bones have to pick it
            // up through their parents.
            ragdoll.Root.Transform.Position += new Vector3(0, 0, -0.01f);
            rig.Steps(1);
        }

        rig.Seconds(2f);
        Assert.True(Vector3.Distance(head.Position, headStart + new Vector3(0, 0, -1f)) < 1e-3f, "bones must follow their transforms");

        // All bones are switched before the next step, since one left kinematic would hold up
        // those joined to it.
        foreach (var body in ragdoll.Bodies)
        {
            body.IsKinematic = false;
        }

        rig.Seconds(2f);
        // The head starts at 1.65, so it has to end below 0.85, which it cannot do while the body
        // is still standing.
        Assert.True(head.Position.Y < headStart.Y - 0.8f, $"the head stayed at {head.Position.Y:0.00}");
        Assert.All(ragdoll.Joints, j => Assert.True(j.PivotGap < 0.05f, $"{j.Name} is {j.PivotGap:0.000} m apart"));
    }
}
