using System.Numerics;
using Fletch.Platform.Physics;
using Jitter2.LinearMath;

namespace Fletch.Tests.Platform.Physics;

public sealed class InertiaFloorTests
{
    // A thin rod's moments (one small about its own axis), set along the body's axes or turned inside it: the small moment is raised
    // to the ratio of the largest about the rod's own axis, and the others stay; a ratio the tensor already meets changes nothing.
    [Theory]
    [InlineData(0f, 0f, 0.4f, 0.4f)]
    [InlineData(30f, 0f, 0.4f, 0.4f)]
    [InlineData(35f, 50f, 0.4f, 0.4f)]
    [InlineData(35f, 50f, 0.05f, 0.1f)]
    [InlineData(35f, 50f, 0f, 0.1f)]
    public void SmallMomentsRiseToTheRatioAboutTheirOwnAxes(float pitch, float yaw, float ratio, float expectedSmall)
    {
        var turn = Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var tensor = Tensor(turn, new Vector3(1f, 0.1f, 0.8f));

        var raised = InertiaFloor.Apply(tensor, ratio);

        var expected = Tensor(turn, new Vector3(1f, expectedSmall, 0.8f));
        Assert.Equal(expected.M11, raised.M11, 4);
        Assert.Equal(expected.M12, raised.M12, 4);
        Assert.Equal(expected.M13, raised.M13, 4);
        Assert.Equal(expected.M22, raised.M22, 4);
        Assert.Equal(expected.M23, raised.M23, 4);
        Assert.Equal(expected.M33, raised.M33, 4);
    }

    // R · diag(moments) · Rᵀ, the rows of the turn being the principal axes.
    private static JSymmetricMatrix Tensor(Matrix4x4 turn, Vector3 moments)
    {
        var axes = new[] { new Vector3(turn.M11, turn.M12, turn.M13), new Vector3(turn.M21, turn.M22, turn.M23), new Vector3(turn.M31, turn.M32, turn.M33) };
        var m = new[] { moments.X, moments.Y, moments.Z };
        float Entry(int row, int column)
        {
            var sum = 0f;
            for (var k = 0; k < 3; k++)
            {
                sum += Component(axes[k], row) * m[k] * Component(axes[k], column);
            }

            return sum;
        }

        return new JSymmetricMatrix(Entry(0, 0), Entry(0, 1), Entry(0, 2), Entry(1, 1), Entry(1, 2), Entry(2, 2));
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
