/*
 * Checks what happens when an arrow that has hit a character sticks in a wall: the limb it hit is
 * fixed to that wall. The order of calls stands in for a shot. SetObject names the wall,
 * GetPartOfBody registers the hit and returns the body to carry, SetArrow makes the zone listen to
 * the arrow, and Stick then raises the event that creates the joint. The joint is added to the
 * wall's object, so the tests look for it there.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Player;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Fletch.Tests.Game.Characters;

public sealed class PinningTests
{
    /// <summary>
    /// Opens the arrow's own stuck event to the tests, so that no arrow has to fly.
    /// </summary>
    private sealed class TestArrow : Arrow
    {
        public void Stick(ObjectForArrowSticking wall) => RaiseArrowStuck(wall);
    }

    [Fact]
    public void ACarriedLimbIsPinnedToTheWallItsArrowSticksInAndHangsStill()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var wall = stage.Scene.CreateObject("Wall").AddComponent<ObjectForArrowSticking>();
        var arrow = stage.Scene.CreateObject("Arrow").AddComponent<TestArrow>();
        stage.Host.Step();
        var zone = CharacterStage.Zone(enemy, ForearmL);
        zone.SetObject(wall);
        var body = zone.GetPartOfBody()!;
        zone.SetArrow(arrow);
        // The limb is given speed first, so that finding every body at zero afterwards proves that
        // the pinning stopped it.
        body.Velocity = new Vector3(0f, 0f, -20f);

        arrow.Stick(wall);

        var joint = Assert.Single(wall.SceneObject.Components.OfType<FixedJoint>());
        Assert.Same(body, joint.ConnectedBody);
        Assert.True(zone.Collider!.IsTrigger);
        // Once pinned, the zone no longer counts as pierced by an arrow in flight.
        Assert.False(zone.PiercedBody);
        Assert.All(enemy.Ragdoll.GetPartsOfBody(), z =>
        {
            Assert.Equal(Vector3.Zero, z.Rigidbody!.Velocity);
            Assert.Equal(0.05f, z.Rigidbody.Drag);
        });

        // The zone let go of the arrow: sticking again pins nothing more.
        arrow.Stick(wall);
        Assert.Single(wall.SceneObject.Components.OfType<FixedJoint>());
    }

    [Fact]
    public void APinnedPartTurnsOnItsPinSoTheBodyHangsFromIt()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var wall = stage.Scene.CreateObject("Wall").AddComponent<ObjectForArrowSticking>();
        var arrow = stage.Scene.CreateObject("Arrow").AddComponent<TestArrow>();
        stage.Host.Step();
        var zone = CharacterStage.Zone(enemy, Chest);
        zone.SetObject(wall);
        var body = zone.GetPartOfBody()!;
        zone.SetArrow(arrow);
        arrow.Stick(wall);
        enemy.Ragdoll.MakeRagdoll();
        // Place and rotation are taken before any frame runs, so they are those of the moment of
        // pinning.
        var pinnedAt = body.Position;
        var pinnedRotation = body.Rotation;

        stage.Host.RunSeconds(2f);

        // Held in place, but no longer held upright: the body under the pin swings down and turns the pinned part with it.
        Assert.True(Vector3.Distance(pinnedAt, body.Position) < 0.05f, $"moved {Vector3.Distance(pinnedAt, body.Position)}");
        // The angle between two rotations is twice the arccosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding just above 1
        // would make Acos return NaN. A dot product of 0.999 gives about 5.1 degrees, just over
        // the limit below.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(pinnedRotation, body.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 5f, $"turned {turned} degrees");
    }

    [Fact]
    public void ADestroyedZoneStopsListeningToItsArrow()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var wall = stage.Scene.CreateObject("Wall").AddComponent<ObjectForArrowSticking>();
        var arrow = stage.Scene.CreateObject("Arrow").AddComponent<TestArrow>();
        stage.Host.Step();
        var zone = CharacterStage.Zone(enemy, Head);
        zone.GetPartOfBody();
        zone.SetArrow(arrow);

        // The step after this completes the removal before the arrow sticks. Arrow and wall are
        // separate objects and outlive the enemy.
        enemy.SceneObject.Destroy();
        stage.Host.Step();
        arrow.Stick(wall);

        Assert.Empty(wall.SceneObject.Components.OfType<FixedJoint>());
    }
}
