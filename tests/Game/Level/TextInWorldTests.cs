/*
 * Checks that a world label snaps along its forward direction onto geometry that can hold arrows,
 * and that it turns in quarter steps, each test on its own headless engine.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Level;
using Player;

namespace Fletch.Tests.Game.Level;

public sealed class TextInWorldTests
{
    /// <summary>
    /// The wall is centred at z = -5 and 0.2 thick, so its near face lies at -5 + 0.1 = -4.9.
    /// Without the arrow-holding component the label must stay at z = 0.
    /// </summary>
    [Theory]
    [InlineData(true, -4.9f)]
    [InlineData(false, 0f)]
    public void ConnectSnapsOnlyOntoArrowHoldingGeometry(bool holdsArrows, float expectedZ)
    {
        using var host = new HeadlessHost();
        var wall = host.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 0.2f) });
        if (holdsArrows)
        {
            wall.AddComponent<ObjectForArrowSticking>();
        }

        var label = host.Engine.CreateObject("Label").AddComponent<TextInWorld>();
        label.Transform.Position = new Vector3(0f, 1f, 0f);
        // One frame runs before Connect, so the wall and label are in the running scene when it
        // searches.
        host.Step();

        Assert.Equal(holdsArrows, label.Connect());
        Assert.Equal(expectedZ, label.Transform.Position.Z, 3);
    }

    [Fact]
    public void FourQuarterTurnsComeBackToTheStart()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.CreateObject("Label").AddComponent<TextInWorld>();
        label.Rotate();
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, label.Transform.Rotation), 2);
        // Forward is -Z, so a quarter turn about +Y faces -X.
        Assert.Equal(-1f, label.Transform.Forward.X, 3);
        label.Rotate();
        label.Rotate();
        label.Rotate();
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, label.Transform.Rotation), 1);
    }
}
