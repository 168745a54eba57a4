using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

[Collection(Fletch.Tests.Platform.Physics.SoloPhysicsCollection.Name)]
public sealed class PhysicsAllocationTests
{
    private sealed class Shuttle : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        private float _time;

        public int Crossings { get; private set; }

        public float Phase { get; init; }

        public void OnTriggerEnter(Collider other) => Crossings++;

        public void OnTriggerExit(Collider other) => Crossings++;

        protected internal override void FixedUpdate()
        {
            _time += Time.FixedDeltaTime;
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(new Vector3(MathF.Sin(_time * 6f + Phase) * 3f, 1f + Phase * 0.3f, Phase));
        }
    }

    [Fact]
    public void SteadyStepsWithCallbacksAllocateNothing()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.StaticBox("Glass", new Vector3(0, 1.5f, 2), new Vector3(0.1f, 3, 6), trigger: true);
        for (var i = 0; i < 10; i++)
        {
            rig.Box("Crate" + i, new Vector3(i - 5f, 0.25f, -3), new Vector3(0.5f, 0.5f, 0.5f));
        }

        var shuttles = new List<Shuttle>();
        for (var i = 0; i < 5; i++)
        {
            var obj = new SceneObject("Shuttle" + i);
            obj.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.05f, 0.05f), IsTrigger = true });
            obj.AddComponent(new Rigidbody { IsKinematic = true });
            shuttles.Add(obj.AddComponent(new Shuttle { Phase = i }));
            rig.Scene.Add(obj);
        }

        rig.Seconds(3f);
        var crossingsBefore = 0;
        var allocated = AllocationProbe.Count(() => rig.Steps(300), beforeEach: () => crossingsBefore = shuttles.Sum(s => s.Crossings));

        Assert.True(shuttles.Sum(s => s.Crossings) - crossingsBefore > 50, "the shuttles must keep crossing the glass");
        Assert.Equal(0, allocated);
    }

    // On the ground, or all on one moving body (a platform, a moving wall): its contacts and connections outgrew a limb's room.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodiesLandingForTheFirstTimeInANewWorldAllocateNothing(bool onAMovingBody)
    {
        // Room is made in the physics library's own tables; a version that renames them would quietly allocate again.
        Assert.True(JitterPrewarm.Available, "the physics library's tables were not found by name");

        // The first run only gets the code ready; the next is a new world, whose tables start empty like a freshly loaded level's.
        // Each attempt is a new world again, so a new world's own growth counts in every one; what the process grows once for
        // whichever thread comes first (the runtime's shared caches, filled by the tests running alongside) does not come back.
        LandBodies(onAMovingBody, out _);
        var landed = true;
        var allocated = AllocationProbe.Repeat(() =>
        {
            landed &= LandBodies(onAMovingBody, out var bytes);
            return bytes;
        });

        Assert.True(landed, "every body has landed");
        Assert.Equal(0, allocated);
    }

    // Pooled objects (the player's arrows, props) leave the world when put away and join again when handed out, in play; a body
    // that turns trigger rebuilds its shapes (a torso on death). After the first round neither may allocate.
    [Fact]
    public void BodiesLeavingAndJoiningAgainOrTurningTriggerAllocateNothing()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var pooled = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var obj = new SceneObject("Arrow" + i);
            obj.Transform.Position = new Vector3(i - 3f, 2f, 0f);
            obj.AddComponent(new CapsuleCollider { Radius = 0.02f, Height = 0.8f, Direction = Axis.Z });
            obj.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 0.05f, 0.1f), Center = new Vector3(0f, 0f, 0.4f) });
            obj.AddComponent(new Rigidbody { Mass = 0.1f });
            pooled.Add(obj);
            rig.Scene.Add(obj);
        }

        var torso = rig.Box("Torso", new Vector3(0f, 0.5f, 3f), new Vector3(0.4f, 0.6f, 0.3f));
        var torsoCollider = torso.GetComponent<BoxCollider>()!;
        rig.Steps(2);

        void Round()
        {
            for (var i = 0; i < pooled.Count; i++)
            {
                pooled[i].SetActive(false);
            }

            rig.Steps(1);
            for (var i = 0; i < pooled.Count; i++)
            {
                pooled[i].Transform.Position = new Vector3(i - 3f, 2f, 0f);
                pooled[i].SetActive(true);
            }

            torsoCollider.IsTrigger = !torsoCollider.IsTrigger;
            // A query flushes the changes as the player's aim does every frame; the step then runs with them.
            rig.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.Everything, out _);
            rig.Steps(1);
        }

        Round();
        Round();
        var allocated = AllocationProbe.Count(() =>
        {
            for (var r = 0; r < 10; r++)
            {
                Round();
            }
        });

        Assert.Equal(0, allocated);
        Assert.All(pooled, obj => Assert.NotNull(obj.GetComponent<Rigidbody>()!.SceneObject));
    }

    // A pin is a joint switched on between two bodies and off again; a ragdoll's joints are made again whenever a bone's centre of
    // mass moves (its shape turns trigger when the bone is pinned). Both hand their constraints back for the next joint to take.
    [Fact]
    public void PinsTakenAndLetGoAndRagdollJointsRebuiltAllocateNothing()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        Assert.True(rig.World.Constraints.Recycles, "the physics library's constraint internals were not found by name");
        var ragdoll = RagdollTests.Ragdoll.Build(rig, new Vector3(0f, 0.5f, 0f));
        var post = rig.StaticBox("Post", new Vector3(3f, 1f, 0f), new Vector3(0.3f, 2f, 0.3f));
        var arrows = new List<Rigidbody>();
        var pins = new List<FixedJoint>();
        for (var i = 0; i < 4; i++)
        {
            arrows.Add(rig.Box("Arrow" + i, new Vector3(2.8f, 0.5f + (i * 0.3f), 0f), new Vector3(0.05f, 0.05f, 0.6f), mass: 0.1f));
            pins.Add(post.SceneObject.AddComponent(new FixedJoint { Enabled = false }));
        }

        var spine = ragdoll.Bodies[1].GetComponent<CapsuleCollider>()!;
        rig.Steps(2);

        void Round()
        {
            for (var i = 0; i < pins.Count; i++)
            {
                pins[i].ConnectedBody = arrows[i];
                pins[i].Enabled = true;
            }

            spine.IsTrigger = !spine.IsTrigger;
            rig.Steps(2);
            for (var i = 0; i < pins.Count; i++)
            {
                pins[i].Enabled = false;
                pins[i].ConnectedBody = null;
            }

            rig.Steps(1);
        }

        Round();
        Round();
        var allocated = AllocationProbe.Count(() =>
        {
            for (var r = 0; r < 10; r++)
            {
                Round();
            }
        });

        Assert.Equal(0, allocated);
        Assert.All(ragdoll.Joints, joint => Assert.True(joint.PivotGap < 0.2f, $"{joint.Name} came apart"));
    }

    // Spare pins are made while a level loads, after its own joints took theirs, and never in play: a flush in play that met a
    // change in the static geometry (a wall switched off) made again the spares the pins of the moment held.
    [Fact]
    public void PinsHeldWhileAWallGoesAfterALevelLoadAllocateNothing()
    {
        Assert.True(JitterPrewarm.Available, "the physics library's tables were not found by name");

        // The first run only gets the code ready; the second is a new world.
        HoldPinsWhileAWallGoes(out _);
        HoldPinsWhileAWallGoes(out var allocated);

        Assert.Equal(0, allocated);
    }

    // A loaded level's ragdoll takes spare constraints for its joints; then as many arrows as there are spare pins are pinned to a
    // post at once, a wall goes and a bone's shape turns trigger (the next flush builds), and the pins let go.
    private static void HoldPinsWhileAWallGoes(out long allocated)
    {
        const int pinCount = 32;
        using var rig = new PhysicsRig();
        rig.Floor();
        rig.Steps(1);
        CapsuleCollider spine = null!;
        BoxCollider wall = null!;
        var arrows = new List<Rigidbody>();
        var pins = new List<FixedJoint>();
        rig.Host.Engine.Scenes.Register("Yard", scene =>
        {
            var ragdoll = RagdollTests.Ragdoll.Build(rig, new Vector3(0f, 0.5f, 0f), scene: scene);
            spine = ragdoll.Bodies[1].GetComponent<CapsuleCollider>()!;
            var post = new SceneObject("Post");
            post.Transform.Position = new Vector3(3f, 2f, 0f);
            post.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 4f, 0.3f) });
            scene.Add(post);
            var wallObject = new SceneObject("Wall");
            wallObject.Transform.Position = new Vector3(-3f, 1f, 0f);
            wall = wallObject.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2f, 3f) });
            scene.Add(wallObject);
            for (var i = 0; i < pinCount; i++)
            {
                var arrow = new SceneObject("Arrow" + i);
                arrow.Transform.Position = new Vector3(2.8f, 0.3f + (i * 0.1f), 0f);
                arrow.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 0.05f, 0.6f) });
                arrows.Add(arrow.AddComponent(new Rigidbody { Mass = 0.1f }));
                scene.Add(arrow);
                pins.Add(post.AddComponent(new FixedJoint { Enabled = false }));
            }
        });
        rig.Host.Engine.Scenes.LoadScene("Yard");
        rig.Steps(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < pins.Count; i++)
        {
            pins[i].ConnectedBody = arrows[i];
            pins[i].Enabled = true;
        }

        rig.Steps(1);
        wall.Enabled = false;
        spine.IsTrigger = true;
        rig.Steps(2);
        for (var i = 0; i < pins.Count; i++)
        {
            pins[i].Enabled = false;
            pins[i].ConnectedBody = null;
        }

        rig.Steps(1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Deaths in play turn whole ragdolls dynamic, and every moving solid body then tests their shapes as it sweeps.
    [Fact]
    public void BodiesTurningDynamicWhileAMoverSweepsAllocateNothing()
    {
        TurnBodiesDynamic(out _);
        TurnBodiesDynamic(out var allocated);

        Assert.Equal(0, allocated);
    }

    private static void TurnBodiesDynamic(out long allocated)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var mover = new SceneObject("Mover");
        mover.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
        mover.AddComponent(new Rigidbody { IsKinematic = true });
        mover.AddComponent(new Shuttle { Phase = 8f });
        rig.Scene.Add(mover);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 100; i++)
        {
            bodies.Add(rig.Box("Bone" + i, new Vector3((i % 10) - 4.5f, 0.15f, (i / 10) - 4.5f), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true));
        }

        rig.Steps(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].IsKinematic = false;
            if (i % 20 == 19)
            {
                rig.Steps(1);
            }
        }

        rig.Steps(5);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Thirty loose capsules, built and falling before the count starts, land on the floor and on each other inside it: every contact
    // is the first of its bodies, which is when the physics library's tables would grow.
    // Fast dead bodies are swept, and a swept body takes whatever it meets into the sweep with it: a few thrown ragdolls landing
    // in a heap (level 29) swept more shapes in one step than the library had queries for, and each new query and its list of hits
    // were made in the step.
    [Fact]
    public void ManySweptBodiesLandingTogetherAllocateNothing()
    {
        Assert.True(JitterPrewarm.Available, "the physics library's tables were not found by name");
        SweepALanding(out _);
        var landed = true;
        var allocated = AllocationProbe.Repeat(() =>
        {
            landed &= SweepALanding(out var bytes);
            return bytes;
        });

        Assert.True(landed, "every swept body has landed");
        Assert.Equal(0, allocated);
    }

    private static bool LandBodies(bool onAMovingBody, out long allocated)
    {
        using var rig = new PhysicsRig();
        if (onAMovingBody)
        {
            rig.Box("Platform", new Vector3(-0.25f, -0.15f, 0.6f), new Vector3(3.5f, 0.3f, 2.5f), kinematic: true);
        }
        else
        {
            rig.Floor();
        }

        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 30; i++)
        {
            var obj = new SceneObject("Limb" + i);
            obj.Transform.SetPositionAndRotation(new Vector3((i % 6) * 0.5f - 1.5f, 3f + (i / 6) * 0.6f, (i % 5) * 0.3f), Quaternion.CreateFromYawPitchRoll(i * 0.7f, 1.2f, 0f));
            obj.AddComponent(new CapsuleCollider { Radius = 0.12f, Height = 0.6f });
            bodies.Add(obj.AddComponent(new Rigidbody { Mass = 2f }));
            rig.Scene.Add(obj);
        }

        rig.Steps(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(4f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return bodies.TrueForAll(body => body.Position.Y < 1.5f);
    }

    // A heap of 120 swept limbs, as many shapes as a dozen ragdolls, thrown down onto the ground and onto each other.
    private static bool SweepALanding(out long allocated)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 120; i++)
        {
            var obj = new SceneObject("Hand" + i);
            obj.Transform.Position = new Vector3((i % 10) * 0.3f - 1.5f, 1f + (i / 10) * 0.25f, (i % 7) * 0.2f);
            obj.AddComponent(new SphereCollider { Radius = 0.05f });
            var body = obj.AddComponent(new Rigidbody { Mass = 0.5f, CollisionDetectionMode = CollisionDetectionMode.Continuous });
            bodies.Add(body);
            rig.Scene.Add(obj);
        }

        rig.Steps(1);
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Velocity = new Vector3((i % 3) - 1f, -30f, (i % 5) * 0.5f - 1f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(1f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return bodies.TrueForAll(body => body.Position.Y < 1f && body.Position.Y > -0.1f);
    }
}
