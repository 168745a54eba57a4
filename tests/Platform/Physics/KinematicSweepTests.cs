using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class KinematicSweepTests
{
    private const float StepLength = 0.4f;

    /// <summary>Flies its kinematic body forward a fixed distance every physics step, as the game's arrows do.</summary>
    private sealed class Flight : Component
    {
        public bool ByTransform { get; init; }

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (ByTransform)
            {
                Transform.Position += Transform.Forward * StepLength;
            }
            else
            {
                body.MovePosition(body.Position + Transform.Forward * StepLength);
            }
        }
    }

    public enum Target
    {
        Wall,
        LivingLimb,
        RagdollLimb,
    }

    private static (Rigidbody Arrow, ContactLog Log) Arrow(PhysicsRig rig, Vector3 start, Vector3 direction, bool byTransform)
    {
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = start;
        obj.Transform.Forward = direction;
        // Only the head: shorter than one step, so stepping alone would jump clean over thin things.
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 0.02f, 0.25f), IsTrigger = true });
        var body = obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var log = obj.AddComponent<ContactLog>();
        rig.Scene.Add(obj);
        obj.AddComponent(new Flight { ByTransform = byTransform });
        return (body, log);
    }

    private static Collider Place(PhysicsRig rig, Target target, Vector3 at)
    {
        if (target == Target.Wall)
        {
            return rig.StaticBox("Target", at, new Vector3(0.1f, 3f, 3f));
        }

        var limb = new SceneObject("Target");
        limb.Transform.Position = at;
        var capsule = limb.AddComponent(new CapsuleCollider { Radius = 0.045f, Height = 0.5f });
        limb.AddComponent(new Rigidbody { IsKinematic = target == Target.LivingLimb, UseGravity = false });
        rig.Scene.Add(limb);
        return capsule;
    }

    [Theory]
    [InlineData(Target.Wall, 0f, 0f, 0f, false)]
    [InlineData(Target.Wall, 0f, 0f, 0.17f, true)]
    [InlineData(Target.Wall, 35f, 0.4f, 0.29f, false)]
    [InlineData(Target.Wall, 65f, -0.3f, 0.05f, true)]
    [InlineData(Target.LivingLimb, 0f, 0f, 0.19f, false)]
    [InlineData(Target.LivingLimb, 40f, 0.03f, 0.23f, true)]
    [InlineData(Target.LivingLimb, -70f, -0.04f, 0.37f, false)]
    [InlineData(Target.RagdollLimb, 0f, 0.02f, 0.2f, false)]
    [InlineData(Target.RagdollLimb, 55f, -0.01f, 0.21f, true)]
    public void FastKinematicTriggerNeverSkipsWhatItCrosses(Target target, float yawDegrees, float sideOffset, float phase, bool byTransform)
    {
        using var rig = new PhysicsRig();
        var targetCollider = Place(rig, target, Vector3.Zero);
        var targetLog = targetCollider.SceneObject.AddComponent<ContactLog>();
        // The arrow crosses the target's plane (x = 0) at z = sideOffset, travelling at yawDegrees from the +X axis; phase shifts
        // where its steps fall so that the target lies between two of them.
        var yaw = yawDegrees * MathF.PI / 180f;
        var direction = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var crossing = new Vector3(0, 0, sideOffset);
        var start = crossing - direction * (3f * StepLength + phase);
        var (arrow, arrowLog) = Arrow(rig, start, direction, byTransform);

        rig.Steps(12);

        Assert.True(Vector3.Dot(arrow.Position - crossing, direction) > 2f, "the arrow must have flown past the target");
        Assert.Equal(["trigger+ Target", "trigger- Target"], arrowLog.Events);
        Assert.Equal(["trigger+ Arrow", "trigger- Arrow"], targetLog.Events);
    }

    public enum Crossed
    {
        StaticSolid,
        KinematicSolid,
        DynamicSolid,
        StaticTrigger,
        KinematicTrigger,
        TurnedKinematic,
        TurnedDynamic,
    }

    // A solid mover only meets triggers and bodies the solver moves; a trigger mover meets everything. A fast mover crosses each
    // kind in one step, so only the sweep can report it. A body switched between kinematic and dynamic a step before is met as
    // what it is now. Solid movers test a short list of what they can meet, or walk the tree when a crowd of dynamic bodies makes
    // the list long: both ways meet the same.
    [Theory]
    [InlineData(false, Crossed.StaticSolid, false)]
    [InlineData(false, Crossed.KinematicSolid, false)]
    [InlineData(false, Crossed.DynamicSolid, true)]
    [InlineData(false, Crossed.StaticTrigger, true)]
    [InlineData(false, Crossed.KinematicTrigger, true)]
    [InlineData(true, Crossed.StaticSolid, true)]
    [InlineData(true, Crossed.KinematicSolid, true)]
    [InlineData(true, Crossed.DynamicSolid, true)]
    [InlineData(true, Crossed.StaticTrigger, true)]
    [InlineData(true, Crossed.KinematicTrigger, true)]
    [InlineData(false, Crossed.TurnedKinematic, false)]
    [InlineData(false, Crossed.TurnedDynamic, true)]
    [InlineData(false, Crossed.StaticSolid, false, true)]
    [InlineData(false, Crossed.KinematicSolid, false, true)]
    [InlineData(false, Crossed.DynamicSolid, true, true)]
    [InlineData(false, Crossed.StaticTrigger, true, true)]
    [InlineData(false, Crossed.KinematicTrigger, true, true)]
    [InlineData(false, Crossed.TurnedKinematic, false, true)]
    [InlineData(false, Crossed.TurnedDynamic, true, true)]
    public void FastMoverMeetsWhatItsKindCanMeet(bool moverIsTrigger, Crossed crossed, bool met, bool crowded = false)
    {
        using var rig = new PhysicsRig();
        if (crowded)
        {
            // Far off and weightless: they only lengthen the list of what solid movers can meet.
            for (var i = 0; i < 150; i++)
            {
                var ball = rig.Ball("Crowd " + i, new Vector3(100 + (i % 12), 1, i / 12), 0.2f);
                ball.UseGravity = false;
            }
        }

        var thing = new SceneObject("Thing");
        thing.Transform.Position = new Vector3(1.1f, 1, 0);
        thing.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 0.5f, 0.5f), IsTrigger = crossed is Crossed.StaticTrigger or Crossed.KinematicTrigger });
        Rigidbody? thingBody = null;
        if (crossed is not (Crossed.StaticSolid or Crossed.StaticTrigger))
        {
            thingBody = thing.AddComponent(new Rigidbody { IsKinematic = crossed is not (Crossed.DynamicSolid or Crossed.TurnedKinematic), UseGravity = false });
        }

        rig.Scene.Add(thing);
        if (crossed is Crossed.TurnedKinematic or Crossed.TurnedDynamic)
        {
            rig.Steps(1);
            thingBody!.IsKinematic = crossed == Crossed.TurnedKinematic;
        }

        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(0.8f, 1, 0);
        mover.Transform.Forward = Vector3.UnitX;
        mover.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 0.02f, 0.25f), IsTrigger = moverIsTrigger });
        mover.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var log = mover.AddComponent<ContactLog>();
        rig.Scene.Add(mover);
        mover.AddComponent(new Flight());

        rig.Steps(1);

        var expected = !met ? [] : moverIsTrigger || crossed is Crossed.StaticTrigger or Crossed.KinematicTrigger ? new[] { "trigger+ Thing" } : new[] { "collision+ Thing" };
        Assert.Equal(expected, log.Events);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(20f)]
    public void TurningMoverMeetsWhatItEndsOn(float degrees)
    {
        // A bar swung about its middle in one step ends across a ball it never crossed on a straight way.
        using var rig = new PhysicsRig();
        var bar = rig.Box("Bar", new Vector3(0, 1, 0), new Vector3(1f, 0.05f, 0.05f), kinematic: true);
        var log = bar.SceneObject.AddComponent<ContactLog>();
        var angle = degrees * MathF.PI / 180f;
        var end = new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle)) * 0.45f;
        rig.Ball("Ball", new Vector3(0, 1, 0) + end, 0.05f).UseGravity = false;
        rig.Steps(2);

        bar.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        rig.Steps(1);

        Assert.Contains("collision+ Ball", log.Events);
    }

    [Fact]
    public void WhatIsCrossedInOneStepIsReportedNearestFirst()
    {
        using var rig = new PhysicsRig();
        rig.StaticBox("Wall", new Vector3(1.25f, 1, 0), new Vector3(0.1f, 3, 3));
        var limb = new SceneObject("Limb");
        limb.Transform.Position = new Vector3(1.1f, 1, 0);
        limb.AddComponent(new CapsuleCollider { Radius = 0.045f, Height = 0.5f });
        limb.AddComponent(new Rigidbody { IsKinematic = true });
        rig.Scene.Add(limb);
        // One step takes the tip from just short of the limb to beyond the wall.
        var (_, log) = Arrow(rig, new Vector3(0.8f, 1, 0), Vector3.UnitX, byTransform: false);

        rig.Steps(1);

        Assert.Equal(["trigger+ Limb", "trigger+ Wall"], log.Events);
    }

    [Fact]
    public void TransformJumpLongerThanTheTeleportDistanceIsNotSwept()
    {
        using var rig = new PhysicsRig();
        rig.StaticBox("Glass", new Vector3(3, 1, 0), new Vector3(0.1f, 3, 3), trigger: true);
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 0.02f, 0.6f), IsTrigger = true });
        obj.AddComponent(new Rigidbody { IsKinematic = true });
        var log = obj.AddComponent<ContactLog>();
        rig.Scene.Add(obj);
        rig.Steps(1);

        // Handed back to the pool far away, then set down through the glass without passing it.
        obj.Transform.Position = new Vector3(10, 1, 0);
        rig.Steps(1);
        obj.GetComponent<Rigidbody>()!.Teleport(new Vector3(-2, 1, 0), Quaternion.Identity);
        rig.Steps(1);

        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(150)]
    public void EveryArrowOfAVolleyReportsOnlyWhatItsOwnWayCrosses(int arrows)
    {
        // The sweeps of a step ask the tree in batches of boxes: a volley larger than one batch must come out the same, each arrow
        // with its own wall and no other. Every other lane has a wall; the arrows between pass through the gaps.
        using var rig = new PhysicsRig();
        var logs = new List<ContactLog>();
        for (var i = 0; i < arrows; i++)
        {
            var lane = new Vector3(0, 1, i * 0.3f);
            if (i % 2 == 0)
            {
                rig.StaticBox($"Wall {i}", lane, new Vector3(0.1f, 0.2f, 0.2f));
            }

            logs.Add(Arrow(rig, lane - Vector3.UnitX * (3f * StepLength + 0.13f * (i % 3)), Vector3.UnitX, byTransform: i % 4 == 1).Log);
        }

        rig.Steps(10);

        for (var i = 0; i < arrows; i++)
        {
            string[] expected = i % 2 == 0 ? [$"trigger+ Wall {i}", $"trigger- Wall {i}"] : [];
            Assert.Equal(expected, logs[i].Events);
        }
    }
}
