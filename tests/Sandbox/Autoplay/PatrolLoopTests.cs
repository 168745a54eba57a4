/*
 * Checks where PatrolLoop.Ahead puts a walker after a given distance round its points: at the ends
 * of a two-point beat, past a square's corner, and on a round with no length.
 */
using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Sandbox;

namespace Fletch.Tests.Sandbox.Autoplay;

public sealed class PatrolLoopTests
{
    // A beat from x = 0 to x = 4 and back, walked at chest height while the points lie on the ground.
    [Theory]
    // from x, heading (+1 right, −1 left, 0 standing), metres ahead → expected x
    [InlineData(1f, 1f, 2f, 3f)]
    [InlineData(3f, 1f, 2f, 3f)]
    [InlineData(3f, 1f, 6f, 1f)]
    [InlineData(3f, -1f, 2f, 1f)]
    [InlineData(3f, -1f, 4f, 1f)]
    [InlineData(1f, 1f, 8f, 1f)]
    [InlineData(2f, 1f, 0f, 2f)]
    public void AWalkerOnABeatTurnsAtItsEndsInsteadOfWalkingOffThem(float fromX, float heading, float ahead, float expectedX)
    {
        // The points sit at y = 0 and the walker at 1.4, so the Y check shows its own height is
        // kept. From x = 3 heading right, 6 metres go as 1 to the end at 4, 4 back to 0 and 1 out
        // again: x = 1.
        var points = Points(new Vector3(0f, 0f, -10f), new Vector3(4f, 0f, -10f));
        var at = PatrolLoop.Ahead(points, new Vector3(fromX, 1.4f, -10f), new Vector3(heading * 5f, 0f, 0f), ahead);

        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal((1.4f, -10f), (at.Y, at.Z));
    }

    [Fact]
    public void OnASquareTheWalkerGoesRoundTheCornerItIsHeadingFor()
    {
        var points = Points(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, -4f), new Vector3(0f, 0f, -4f));

        // One metre reaches the corner at x = 4 and the other two run down −Z, hence (4, −2).
        var at = PatrolLoop.Ahead(points, new Vector3(3f, 0f, 0f), new Vector3(5f, 0f, 0f), 3f);

        Assert.Equal(4f, at.X, 3);
        Assert.Equal(-2f, at.Z, 3);
    }

    [Fact]
    public void PointsOnTopOfEachOtherGiveAPlaceInsteadOfALoopWithoutEnd()
    {
        // This round has no length, so walking it can never use up the 5 metres asked for.
        var points = Points(new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f));

        var at = PatrolLoop.Ahead(points, new Vector3(1f, 0f, 1f), Vector3.Zero, 5f);

        Assert.Equal(new Vector3(1f, 0f, 1f), at);
    }

    private static Transform[] Points(params Vector3[] positions) =>
        Array.ConvertAll(positions, position =>
        {
            var point = new SceneObject("Point");
            point.Transform.Position = position;
            return point.Transform;
        });
}
