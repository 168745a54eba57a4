using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Player;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class CharacterHitTests
{
    [Theory]
    [InlineData(TypePartOfBody.Head, true)]
    [InlineData(TypePartOfBody.Spine, false)]
    [InlineData(TypePartOfBody.Leg, false)]
    public void OnlyAHeadHitHoldsSlowMotionAfterTheRelease(TypePartOfBody zone, bool slowMotion)
    {
        using var range = RangeFixture.Load();
        var enemy = Ragdoll(range, "Enemy Knife");
        range.AimAt(Centre(Zone(enemy, zone)));

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => arrow.EnemyRagdolls.Count > 0, maxFrames: 60);

        Assert.True(enemy.IsDied);
        Assert.Equal(slowMotion, range.SlowMo.IsLocked);
        Assert.Equal(slowMotion ? 0.2f : 1f, range.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void ACarriedBodyIsPinnedToTheWallUntilThePoolTakesTheArrowBack()
    {
        using var range = RangeFixture.Load(poolSize: 3);
        var enemy = Ragdoll(range, "Enemy Knife");
        var spine = Zone(enemy, TypePartOfBody.Spine);
        range.AimAt(Centre(spine));

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => arrow.StuckIn != null, maxFrames: 120);
        range.Host.RunSeconds(1f);

        var wall = arrow.StuckIn!;
        Assert.True(wall.IsHolding(enemy));
        // Carried from twelve units out to the wall sixteen units out, and hanging there.
        Assert.True(spine.Transform.Position.Z < -15f, $"spine at {spine.Transform.Position}");
        Assert.True(spine.Transform.Position.Y > 0.5f, $"spine at {spine.Transform.Position}");

        // Shots into the sky use up the pool; the next arrow nocked is the pinning one, and the body drops.
        range.AimAt(range.Rig.Shooting.Transform.Position + new Vector3(0f, 10f, -3f));
        range.Draw(40);
        range.Draw(40);
        Assert.Same(arrow, range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>());
        Assert.False(wall.IsHolding(enemy));
        // Let off the pin, the torso is solid again and tips away from the wall: the body falls over its feet and lies on the
        // ground, instead of leaning on the wall and sliding down it with its torso sunk into it.
        Assert.All(enemy.BodyTorso, torso => Assert.False(torso.IsTrigger));
        range.Host.RunSeconds(2.5f);
        Assert.True(spine.Transform.Position.Y < 0.5f, $"spine at {spine.Transform.Position}");
        Assert.True(spine.Transform.Position.Z > -16f, $"spine at {spine.Transform.Position}");
    }

    [Fact]
    public void AResidentAStrayArrowKillsIsCarriedAndPinnedLikeAnEnemy()
    {
        using var range = RangeFixture.Load(poolSize: 3);
        var resident = Ragdoll(range, "Resident");
        var spine = Zone(resident, TypePartOfBody.Spine);
        range.AimAt(Centre(spine));

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => arrow.StuckIn != null, maxFrames: 120);
        range.Host.RunSeconds(1f);

        Assert.True(resident.IsDied);
        Assert.True(arrow.StuckIn!.IsHolding(resident));
        Assert.True(spine.Transform.Position.Z < -15f, $"spine at {spine.Transform.Position}");
        Assert.True(spine.Transform.Position.Y > 0.5f, $"spine at {spine.Transform.Position}");
    }

    [Fact]
    public void ArmourTurnsAFreeArrowAsideAndItFallsAsALooseStick()
    {
        using var range = RangeFixture.Load();
        var knight = Ragdoll(range, "Enemy Knight");
        var helmet = knight.SceneObject.GetComponentInChildren<Armor>()!;
        range.AimAt(helmet.Transform.Position);

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => !arrow.CanShot, maxFrames: 60);
        range.Host.RunSeconds(1.5f);

        Assert.False(knight.IsDied);
        Assert.Empty(arrow.EnemyRagdolls);
        Assert.False(arrow.Rigidbody!.IsKinematic);
        Assert.False(arrow.Collider!.IsTrigger);
        Assert.Null(arrow.StuckIn);
    }

    [Fact]
    public void ACarryingArrowPassesArmourAndSkewersEachEnemyOnce()
    {
        using var range = RangeFixture.Load();
        var first = Ragdoll(range, "Enemy Knife");
        var knight = Ragdoll(range, "Enemy Knight");
        var aim = Centre(Zone(first, TypePartOfBody.Spine)) + new Vector3(0f, 0.3f, 0f);
        range.AimAt(aim);
        // The knight steps into the line of fire behind the first enemy, between it and the wall.
        var eye = range.Rig.Shooting.Transform.Position;
        var behind = eye + (aim - eye) * (14f / -aim.Z);
        knight.SceneObject.Transform.Root.Position = new Vector3(behind.X, 0f, -14f);
        range.Host.Step();

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => arrow.StuckIn != null, maxFrames: 120);

        Assert.Equal([first, knight], arrow.EnemyRagdolls);
        Assert.True(knight.IsDied);
        Assert.True(arrow.StuckIn!.IsHolding(first));
        Assert.True(arrow.StuckIn.IsHolding(knight));
    }

    [Fact]
    public void ACrossbowBoltKillsTheFirstBodyAndVanishes()
    {
        using var range = RangeFixture.Load(Weapon.WeaponType.Crossbow);
        var enemy = Ragdoll(range, "Enemy Gun");
        range.AimAt(Centre(Zone(enemy, TypePartOfBody.Spine)));
        var bolt = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;

        range.Input.PressAt(RangeFixture.SceneCentre).Hold(18).Release();
        range.Host.RunUntilInputIdle();
        range.Host.RunUntil(() => enemy.IsDied, maxFrames: 60);

        Assert.True(enemy.IsDied);
        Assert.False(bolt.SceneObject.ActiveSelf);
        Assert.Null(range.Scene.Find("Wall")!.GetComponent<FixedJoint>());
    }

    // An arrow that skewers a shin from eye height flies on downwards and reaches the ground before the wall. It carried the
    // shin on into the ground and out beneath it, the whole body after it, where ground and joints fought until a part ran away.
    [Theory]
    [InlineData("Shin.L")]
    [InlineData("Shin.R")]
    [InlineData("Thigh.L")]
    public void ABodyCarriedDownIntoTheGroundIsLetGoOnItsSurface(string bone)
    {
        using var range = RangeFixture.Load();
        var enemy = Ragdoll(range, "Enemy Knife");
        var zone = enemy.Transform.FindDeep(bone)!.SceneObject.GetComponent<PartOfBody>()!;
        range.AimAt(Centre(zone));

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        range.Host.RunUntil(() => arrow.EnemyRagdolls.Count > 0, maxFrames: 60);
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 240; frame++)
        {
            range.Host.Step();
            foreach (var part in enemy.GetPartsOfBody())
            {
                lowest = MathF.Min(lowest, part.Transform.Position.Y);
            }
        }

        Assert.True(enemy.IsDied);
        Assert.True(lowest > -0.1f, $"a part went down to {lowest}");
    }

    private static CharacterRagdoll Ragdoll(RangeFixture range, string name) =>
        range.Scene.Find(name)!.GetComponentInChildren<CharacterRagdoll>()!;

    private static Vector3 Centre(PartOfBody zone) => zone.Transform.TransformPoint(zone.Collider!.Center);

    private static PartOfBody Zone(CharacterRagdoll ragdoll, TypePartOfBody type) =>
        Array.Find(ragdoll.GetPartsOfBody(), p => p.TypePartOfBody == type)!;
}
