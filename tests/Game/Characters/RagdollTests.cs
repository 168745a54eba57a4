using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Fletch.Tests.Game.Characters;

public sealed class RagdollTests
{
    // Game seconds a dropped pile may take to fall asleep. The same drop settles the same way within one process but differently
    // from one process to the next (the regular solver is not deterministic), so a fixed 10 s failed now and then in full runs
    // only. About 400 drops of the piles below, each layout once per process: asleep after 4.8 s at the median and 6.5 s in 95 of
    // 100, but 9 took over 10 s (the slowest 13.6, 16.1 and 21.1 s), all while one arm propped on a neighbour rocked a few
    // centimetres at a time and kept everything it touched awake; since the rest test also takes a body whose parts' mean places
    // stay put as resting, none of 210 took over 10 s (the slowest 9.2 s). About one pile in a hundred wakes again on the frame
    // after it fell asleep and is back asleep a second later. A pile that never settles, which this test exists to catch, stays
    // awake for good.
    private const float SettleLimit = 60f;

    // Ragdolls dropped from standing: alone, three lying across each other, and piles of nine dropped close together at random turns
    // (their looks and poses seeded). Their hands and forearms tremble on the joints while hardly moving, which once kept every
    // resting ragdoll awake (and costing its full step) for good; later a forearm or upper arm lying on its joint limits rolled back
    // and forth about its own axis at up to 10 rad/s in about one pile in five, and a hand flicked on its wrist.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(9, 1)]
    [InlineData(9, 2)]
    [InlineData(9, 3)]
    [InlineData(9, 4)]
    [InlineData(9, 5)]
    public void RestingRagdollsFallAsleep(int count, int layout)
    {
        using var stage = new CharacterStage(randomSeed: layout);
        var random = new Random(layout);
        var enemies = new List<Enemy>();
        for (var i = 0; i < count; i++)
        {
            if (layout == 0)
            {
                enemies.Add(stage.Enemy(position: new Vector3(i * 0.7f, 0.3f, 0f)));
                continue;
            }

            var jitter = new Vector3((float)random.NextDouble() * 0.2f, 0f, (float)random.NextDouble() * 0.2f);
            var enemy = stage.Enemy(position: new Vector3((i % 3) * 0.6f, 0.3f, (i / 3) * 0.6f) + jitter, seed: layout * 100 + i);
            enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            enemies.Add(enemy);
        }

        stage.Host.RunFrames(2);
        foreach (var enemy in enemies)
        {
            enemy.Ragdoll.MakeRagdoll();
        }

        var bodies = enemies.SelectMany(enemy => enemy.Ragdoll.GetPartsOfBody()).Select(zone => zone.Rigidbody!).ToList();
        // Settled means every part asleep for a whole second: now and then a pile that has just fallen asleep wakes again at once.
        var asleepFrames = 0;
        var settled = stage.Host.RunUntil(
            () => (asleepFrames = bodies.TrueForAll(body => body.IsSleeping) ? asleepFrames + 1 : 0) >= 60, (int)(SettleLimit * 60f));
        Assert.All(bodies, body => Assert.False(body.IsKinematic));
        Assert.All(bodies, body => Assert.True(body.IsSleeping, $"{body.SceneObject.Name} is still awake after {SettleLimit} s"));
        Assert.InRange(settled, 1, (int)(SettleLimit * 60f));
        // Asleep on the ground, not in the air.
        Assert.All(bodies, body => Assert.InRange(body.Transform.Position.Y, -0.05f, 1.2f));
    }

    // A dead body that goes somewhere is never put to sleep, however slowly and smoothly it goes: lying on a platform that moves,
    // shoved along the ground by a solid that moves like a living character's bone, or held at the chest by something that drags
    // it off like an arrow carrying it. Each mover starts once the body lies still and goes at a walking crawl (0.3 m/s).
    [Theory]
    [InlineData("platform")]
    [InlineData("pushed")]
    [InlineData("carried")]
    public void ADeadBodyThatIsMovedAlongStaysAwake(string how)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(position: new Vector3(0f, how == "platform" ? 0.5f : 0.3f, 0f));
        var mover = stage.Scene.CreateObject("Mover");
        var moverBody = mover.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var start = how switch
        {
            "platform" => new Vector3(0f, 0.1f, 0f),
            "pushed" => new Vector3(-1.2f, 0.25f, 0f),
            _ => new Vector3(0f, 5f, 0f),
        };
        mover.Transform.Position = start;
        mover.AddComponent(new BoxCollider { Size = how == "platform" ? new Vector3(3f, 0.2f, 3f) : new Vector3(0.3f, 0.5f, 3f) });
        stage.Host.RunFrames(2);
        enemy.Ragdoll.MakeRagdoll();
        var bodies = enemy.Ragdoll.GetPartsOfBody().Select(zone => zone.Rigidbody!).ToList();
        stage.Host.RunUntil(() => bodies.TrueForAll(body => body.IsSleeping), 20 * 60);
        var chest = CharacterStage.Zone(enemy, Chest).Rigidbody!;
        if (how == "pushed")
        {
            // Just short of the body's nearest part, so that it is shoved from the first second on.
            start = start with { X = bodies.Min(body => body.Position.X) - 0.25f };
            mover.Transform.Position = start;
        }

        if (how == "carried")
        {
            mover.Transform.Position = chest.Position;
            stage.Host.Step();
            chest.SceneObject.AddComponent(new FixedJoint { ConnectedBody = moverBody });
        }

        var from = chest.Position;
        var asleep = 0;
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            var at = start + (Vector3.UnitX * 0.3f * (frame + 1) / 60f);
            moverBody.MovePosition(how == "carried" ? from + (Vector3.UnitX * 0.3f * (frame + 1) / 60f) : at);
            stage.Host.Step();
            asleep = frame > 60 && bodies.TrueForAll(body => body.IsSleeping) ? asleep + 1 : 0;
            Assert.True(asleep < 5, $"asleep {asleep} frames while {how}, {frame / 60f:F1} s in");
        }

        // Taken along the whole way: a body judged at rest has its speed taken away every frame and would lag behind.
        Assert.True(chest.Position.X - from.X > 2f, $"the body went {chest.Position.X - from.X:F2} m of 2.4");
    }

    [Fact]
    public void TwoArrowsInOneFrameKillOnceAndOnlyTheFirstCarriesABody()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.RunFrames(2);
        var ragdoll = enemy.Ragdoll;
        var raised = 0;
        var diedSeenByHandler = true;
        ragdoll.CharacterDied += r =>
        {
            raised++;
            diedSeenByHandler = r.IsDied;
        };

        var first = CharacterStage.Zone(enemy, Head).GetPartOfBody();
        var second = CharacterStage.Zone(enemy, ShinL).GetPartOfBody();

        Assert.Same(CharacterStage.Zone(enemy, Head).Rigidbody, first);
        Assert.Null(second);
        Assert.Equal(1, raised);
        Assert.False(diedSeenByHandler);
        Assert.True(ragdoll.IsDied);
        Assert.False(enemy.GetComponent<Fletch.Platform.Animation.Animator>()!.Enabled);
        Assert.All(ragdoll.GetPartsOfBody(), zone =>
        {
            Assert.True(zone.IsUsed);
            Assert.False(zone.Rigidbody!.IsKinematic);
            Assert.Equal(0.05f, zone.Rigidbody.Drag);
            Assert.Equal(RigidbodyInterpolation.Interpolate, zone.Rigidbody.Interpolation);
        });

        // The shin was hit second: its mass stays as built, the chain was set from the head only.
        Assert.NotEqual(6f, CharacterStage.Zone(enemy, ShinL).Rigidbody!.Mass);
        ragdoll.MakeRagdoll();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void LivingZonesAreHeavilyDampedKinematicBodiesThatIgnoreEachOther()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.RunFrames(2);
        var zones = enemy.Ragdoll.GetPartsOfBody();
        Assert.Equal(All.Count, zones.Length);
        Assert.All(zones, zone =>
        {
            Assert.True(zone.Rigidbody!.IsKinematic);
            Assert.Equal(5f, zone.Rigidbody.Drag);
            Assert.Equal(CollisionDetectionMode.Discrete, zone.Rigidbody.CollisionDetectionMode);
            if (zone.Joint != null)
            {
                Assert.Equal(new SoftJointLimitSpring(100f, 100f), zone.Joint.TwistLimitSpring);
            }
        });
        Assert.True(Physics.GetIgnoreCollision(CharacterStage.Zone(enemy, Head).Collider!, CharacterStage.Zone(enemy, ShinR).Collider!));
    }

    [Theory]
    [InlineData(HandR, new[] { HandR, ForearmR, UpperArmR, Chest, Spine, Pelvis }, new[] { 6f, 5f, 4f, 3f, 2f, 1f })]
    [InlineData(Head, new[] { Head, Chest, Spine, Pelvis }, new[] { 6f, 5f, 4f, 3f })]
    [InlineData(ShinL, new[] { ShinL, ThighL, Pelvis }, new[] { 6f, 5f, 4f })]
    [InlineData(Pelvis, new[] { Pelvis }, new[] { 6f })]
    public void AHitLimbIsHeavierThanTheTrunkItDrags(string hit, string[] chain, float[] masses)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        var zone = CharacterStage.Zone(enemy, hit);

        var body = zone.GetPartOfBody();

        Assert.Same(zone.Rigidbody, body);
        Assert.True(zone.PiercedBody);
        Assert.Equal(CollisionDetectionMode.Continuous, body!.CollisionDetectionMode);
        Assert.Equal(masses, chain.Select(b => CharacterStage.Zone(enemy, b).Rigidbody!.Mass));
    }

    [Fact]
    public void ChainsLongerThanSixKeepAPositiveMass()
    {
        using var stage = new CharacterStage();
        PartOfBody? upper = null;
        var zones = new List<PartOfBody>();
        for (var i = 0; i < 8; i++)
        {
            var bone = stage.Scene.CreateObject($"Bone {i}");
            var zone = bone.AddComponent(new PartOfBody { Rigidbody = bone.AddComponent(new Rigidbody { IsKinematic = true }), UpperPartOfBody = upper });
            zones.Add(zone);
            upper = zone;
        }

        zones[^1].GetPartOfBody();

        Assert.Equal(new[] { 6f, 5f, 4f, 3f, 2f, 1f, 1f, 1f }, zones.AsEnumerable().Reverse().Select(z => z.Rigidbody!.Mass));
    }

    [Theory]
    [InlineData(Head, TypePartOfBody.Head)]
    [InlineData(Pelvis, TypePartOfBody.Spine)]
    [InlineData(Spine, TypePartOfBody.Spine)]
    [InlineData(Chest, TypePartOfBody.Spine)]
    [InlineData(UpperArmL, TypePartOfBody.Arm)]
    [InlineData(ForearmR, TypePartOfBody.Arm)]
    [InlineData(HandL, TypePartOfBody.Arm)]
    [InlineData(ThighR, TypePartOfBody.Leg)]
    [InlineData(ShinL, TypePartOfBody.Leg)]
    public void EveryBoneIsAZoneOfItsKindJoinedToItsParent(string bone, TypePartOfBody expected)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var zone = CharacterStage.Zone(enemy, bone);
        Assert.Equal(expected, zone.TypePartOfBody);
        Assert.Same(enemy.Ragdoll, zone.CharacterRagdoll);
        var parent = zone.SceneObject.Parent!.GetComponent<PartOfBody>();
        Assert.Same(parent, zone.UpperPartOfBody);
        Assert.Same(parent?.Rigidbody, zone.Joint?.ConnectedBody);
    }

    [Fact]
    public void ExplosionForcePushesOnlyTheTrunk()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        enemy.Ragdoll.MakeRagdoll();

        enemy.Ragdoll.AddForce(10f, Vector3.UnitX);

        Assert.All(enemy.Ragdoll.GetPartsOfBody(), zone =>
        {
            var pushed = zone.Rigidbody!.Velocity.X > 0.01f;
            Assert.Equal(zone.TypePartOfBody == TypePartOfBody.Spine, pushed);
        });
    }

    [Fact]
    public void AFallenRagdollStaysInOnePieceOnTheGround()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        enemy.Ragdoll.MakeRagdoll();
        enemy.Ragdoll.AddForce(20f, Vector3.Normalize(new Vector3(0.2f, 0.3f, -1f)));

        stage.Host.RunSeconds(3f);

        Assert.All(enemy.Ragdoll.GetPartsOfBody(), zone =>
        {
            Assert.InRange(zone.Joint?.PivotGap ?? 0f, 0f, 0.05f);
            Assert.InRange(zone.Transform.Position.Y, -0.05f, 0.6f);
        });
    }

    [Fact]
    public void ADeactivatedBodyFreezesFiveRealSecondsLaterEvenInSlowMotion()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        enemy.Ragdoll.MakeRagdoll();
        stage.Host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;

        enemy.Ragdoll.DeactivateCharacter();
        stage.Host.RunSeconds(4.9f);
        Assert.All(enemy.Ragdoll.GetPartsOfBody(), z => Assert.False(z.Rigidbody!.IsKinematic));
        stage.Host.RunSeconds(0.2f);

        Assert.All(enemy.Ragdoll.GetPartsOfBody(), z => Assert.True(z.Rigidbody!.IsKinematic));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingOffTheLevelDeactivatesWithoutCountingADeath(bool dead)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(position: new Vector3(50f, -40f, 0f));
        var raised = 0;
        enemy.Ragdoll.CharacterDied += _ => raised++;
        stage.Host.Step();
        if (dead)
        {
            enemy.Ragdoll.MakeRagdoll();
        }
        else
        {
            // A living body is placed, not simulated: something moves it off the edge.
            stage.Host.RunFrames(2);
            Assert.True(enemy.SceneObject.ActiveSelf);
            enemy.Transform.Position = new Vector3(50f, -52f, 0f);
        }

        var frames = stage.Host.RunUntil(() => !enemy.SceneObject.ActiveSelf, maxFrames: 600);

        Assert.True(frames < 600);
        Assert.Equal(dead ? 1 : 0, raised);
        Assert.Equal(dead, enemy.Ragdoll.IsDied);
        Assert.True(CharacterStage.Zone(enemy, Pelvis).Transform.Position.Y < CharacterRagdoll.FallHeight);
    }
}
