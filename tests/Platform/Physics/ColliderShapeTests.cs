/*
 * Compares the bounding box a ColliderShape computes with the one its wrapped Jitter box computes,
 * over several rotations. With zero offset and identity orientation the wrapper has nothing to
 * add, so the results must be equal with no tolerance.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Tests.Platform.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>Orientations as axis (x, y, z) and angle in degrees: none, quarter and half turns, and turns about skew axes.</summary>
    public static TheoryData<float, float, float, float> Orientations => new()
    {
        { 0f, 1f, 0f, 0f },
        { 0f, 1f, 0f, 90f },
        { 1f, 0f, 0f, 180f },
        { 1f, 2f, 3f, 37f },
        { -0.3f, 0.9f, 0.2f, 179.5f },
        { 0.7f, -0.1f, 0.7f, 271f },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void AnUnplacedBoxGetsTheLibrarysOwnBoundsBitForBit(float x, float y, float z, float degrees)
    {
        // Three different side lengths, so that a swapped axis changes the bounds.
        var primitive = new BoxShape(0.02f, 0.3f, 1.7f);
        var shape = new ColliderShape(new BoxCollider(), primitive, JVector.Zero, JMatrix.Identity);
        // CreateFromAxisAngle expects a unit axis, and the skew axes in the data are not, hence
        // the Normalize.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(x, y, z)), degrees * MathF.PI / 180f);
        var orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        var position = new JVector(3.25f, -1.5f, 120.125f);

        shape.CalculateBoundingBox(orientation, position, out var ours);
        primitive.CalculateBoundingBox(orientation, position, out var library);

        // Tuples of floats compare by exact equality, so a difference in the last digit fails.
        Assert.Equal((library.Min.X, library.Min.Y, library.Min.Z), (ours.Min.X, ours.Min.Y, ours.Min.Z));
        Assert.Equal((library.Max.X, library.Max.Y, library.Max.Z), (ours.Max.X, ours.Max.Y, ours.Max.Z));
    }
}
