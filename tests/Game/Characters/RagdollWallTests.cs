using System.Numerics;
using Fletch.Platform.Physics;

namespace Fletch.Tests.Game.Characters;

public sealed class RagdollWallTests
{
    // The wall of a level: 0.6 m of stone standing on the ground, its face 5 m behind the enemy.
    private const float WallFace = -5f;
    private const float WallThickness = 0.6f;

    // A dead enemy carried off by an arrow flies at 20-30 m/s, and its hands (spheres of 5 cm) at the end of the arms faster still.
    // Hitting the foot of a wall, a hand once went more than halfway into the stone in one step; the wall then pushed it out of its
    // nearest face, the bottom one, into the ground slab and out beneath it, where the ground pushed it down while the wrist pulled
    // it up, until the hand spun at over 2,000 rad/s and the physics reset it ("ran away" in the log of level 30, about one run in
    // thirty). Every part must end up in front of the wall and on top of the ground.
    [Theory]
    [InlineData(25f, 0f, 0f)]
    [InlineData(25f, 0.3f, 0.4f)]
    [InlineData(30f, -0.3f, 0.2f)]
    [InlineData(30f, 0.2f, -0.4f)]
    [InlineData(22f, -0.2f, -0.2f)]
    public void AnEnemyThrownIntoTheFootOfAWallStaysInFrontOfItAndOnTheGround(float speed, float sideways, float tilt)
    {
        using var stage = new CharacterStage(randomSeed: 1);
        var wall = stage.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, WallFace - (WallThickness / 2f));
        wall.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, WallThickness) });
        var enemy = stage.Enemy(position: new Vector3(0f, 0f, 0f));
        enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + tilt);
        stage.Host.RunFrames(2);

        enemy.Ragdoll.MakeRagdoll();
        var throwing = Vector3.Normalize(new Vector3(sideways, -0.15f, -1f)) * speed;
        var parts = enemy.Ragdoll.GetPartsOfBody().Select(zone => zone.Rigidbody!).ToList();
        foreach (var body in parts)
        {
            body.Velocity = throwing;
        }

        var lowest = float.MaxValue;
        var deepest = float.MaxValue;
        var fastestTurn = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            stage.Host.Step();
            foreach (var body in parts)
            {
                lowest = MathF.Min(lowest, body.Transform.Position.Y);
                deepest = MathF.Min(deepest, body.Transform.Position.Z);
                fastestTurn = MathF.Max(fastestTurn, body.AngularVelocity.Length());
            }
        }

        // A part's origin lies at most a few centimetres inside what it touches; the hand's sits 5 cm above its sphere's centre.
        Assert.InRange(lowest, -0.08f, 2f);
        Assert.InRange(deepest, WallFace - 0.12f, 1f);
        Assert.InRange(fastestTurn, 0f, PhysicsWorld.MaxSaneSpeed / 4f);
    }
}
