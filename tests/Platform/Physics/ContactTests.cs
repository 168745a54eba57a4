/*
 * Drops a ball on a static floor and checks what the contact reports to each side and how high the
 * ball rebounds. ContactLog components record the collisions while the rig steps the world.
 */
using System.Numerics;
using Fletch.Platform.Physics;

namespace Fletch.Tests.Platform.Physics;

public sealed class ContactTests
{
    [Fact]
    public void EachSideSeesTheContactFromItsOwnPointOfView()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = rig.Ball("Ball", new Vector3(0, 2, 0), 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        rig.Seconds(1f);

        // Single also demands that resting on the floor adds no second collision. A fall of 1.75
        // units ends at about 5.9 a second, well past the 4 asked for below.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(floor, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.Normal.Y > 0.99f, $"the ball is pushed up, not {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -4f, $"the ball meets the floor moving down, not {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);

        // The floor's view is mirrored: the normal points down, and its own velocity minus the
        // ball's is upward.
        var seen = Assert.Single(floorLog.Collisions);
        Assert.Same(ball, seen.Rigidbody);
        Assert.True(seen.Normal.Y < -0.99f);
        Assert.True(seen.RelativeVelocity.Y > 4f);
    }

    /// <summary>
    /// The last two rows swap the bounciness and expect the same apex. Averaging the pair to 0.5
    /// would lift the centre only to about 0.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.3f)]
    [InlineData(1f, 0f, 1.5f, 2.1f)]
    [InlineData(0f, 1f, 1.5f, 2.1f)]
    public void TheBouncierMaterialOfThePairDecidesTheRebound(float ballBounce, float floorBounce, float lowestApex, float highestApex)
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        floor.Material = new PhysicsMaterial { Bounciness = floorBounce };
        var ball = rig.Ball("Ball", new Vector3(0, 2, 0), 0.25f);
        ball.SceneObject.GetComponent<Collider>()!.Material = new PhysicsMaterial { Bounciness = ballBounce };

        // Past the first impact (about 0.6 s), then the highest point of the rebound.
        rig.Seconds(0.7f);
        // Sampling starts after the impact, or the drop height of 2 would itself count as the
        // apex.
        var apex = 0f;
        for (var i = 0; i < 60; i++)
        {
            rig.Steps(1);
            apex = MathF.Max(apex, ball.Position.Y);
        }

        Assert.InRange(apex, lowestApex, highestApex);
    }
}
