/*
 * Gives one body an impossible velocity and checks that it is halted with a warning, while another
 * body keeps falling and no step throws.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Jitter2.LinearMath;

namespace Fletch.Tests.Platform.Physics;

public sealed class RunawayBodyTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e12f)]
    public void ABodyThatBlowsUpIsStoppedAndTheRestOfTheWorldGoesOn(float speed)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var bad = rig.Box("Bad", new Vector3(0, 2, 0), Vector3.One);
        var good = rig.Ball("Good", new Vector3(5, 3, 0), 0.3f);
        rig.Steps(5);
        // Written straight into the Jitter body, past the Rigidbody's own setter, as if the solver
        // itself had produced the value.
        bad.JitterBody!.Velocity = new JVector(speed, 0, 0);

        rig.Steps(30);

        Assert.True(PhysicsRig.IsFinite(bad.Transform.Position));
        Assert.True(bad.Velocity.Length() < 100f);
        Assert.True(good.Transform.Position.Y < 2.9f, "the other body stopped falling");
        Assert.True(rig.Sink.Contains("'Bad' ran away", LogLevel.Warning));
        Assert.False(rig.Sink.Contains("threw", LogLevel.Error));
    }
}
