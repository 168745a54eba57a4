using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class InterpolationTests
{
    /// <summary>Moves its kinematic body a fixed way every physics step, as the game's arrows fly.</summary>
    private sealed class Flight : Component
    {
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Position + new Vector3(0f, 0f, -0.3f));
        }
    }

    public enum Mover
    {
        Falling,
        Flying,
    }

    // Frames at 60 per second against steps at 50 (normal) or 250 of game time a fifth as fast (slow motion): some frames
    // have no step, and a body drawn at its last step's pose stood still in them.
    [Theory]
    [InlineData(Mover.Falling, 1f, 0.02f)]
    [InlineData(Mover.Falling, 0.2f, 0.004f)]
    [InlineData(Mover.Flying, 1f, 0.02f)]
    [InlineData(Mover.Flying, 0.2f, 0.004f)]
    public void AnInterpolatedBodysDrawnPoseMovesEveryFrameAndTheSimulationNeverSeesIt(Mover mover, float timeScale, float fixedStep)
    {
        var (host, smooth, plain) = Build(mover, timeScale, fixedStep);
        var drawn = new List<Vector3>();
        var plainDrawn = new List<Vector3>();
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            var simulated = smooth.Transform.Position;
            host.Engine.BeginDraw();
            drawn.Add(smooth.Transform.Position);
            plainDrawn.Add(plain.Transform.Position);
            host.Engine.EndDraw();
            Assert.Equal(simulated, smooth.Transform.Position);
            Assert.Equal(simulated, smooth.Position);
        }

        // From the third frame on (two steps are needed to draw between), every frame shows the body somewhere new.
        for (var i = 3; i < drawn.Count; i++)
        {
            Assert.True(Vector3.Distance(drawn[i], drawn[i - 1]) > 1e-5f, $"frame {i}: drawn at {drawn[i]} as in the frame before");
        }

        // The same body without interpolation stands still in some frames: the case this is about.
        var stills = 0;
        for (var i = 3; i < plainDrawn.Count; i++)
        {
            if (plainDrawn[i] == plainDrawn[i - 1])
            {
                stills++;
            }
        }

        Assert.True(stills > 0, "the frames and steps should not line up");
    }

    [Fact]
    public void ABodyUnderAnotherDrawnBodyIsDrawnBetweenItsOwnPoses()
    {
        // A falling body hung under a flying one, as a limb under a ragdoll's pelvis or a piece in a prop on a moving platform: its
        // parent's drawn pose must not count as a move of its own, or it is drawn at its last step's height in frames without a step.
        var (host, parent, _) = Build(Mover.Flying, 1f, 0.02f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        child.AddComponent(new SphereCollider { Radius = 0.2f });
        var body = child.AddComponent(new Rigidbody { UseGravity = true, Interpolation = RigidbodyInterpolation.Interpolate });
        var heights = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            host.Engine.BeginDraw();
            heights.Add(body.Transform.Position.Y);
            host.Engine.EndDraw();
        }

        for (var i = 3; i < heights.Count; i++)
        {
            Assert.True(heights[i] < heights[i - 1] - 1e-5f, $"frame {i}: drawn at height {heights[i]}, {heights[i - 1]} the frame before");
        }
    }

    [Fact]
    public void ABodyMovedBetweenStepsIsDrawnWhereItIs()
    {
        var (host, smooth, _) = Build(Mover.Flying, 1f, 0.02f);
        host.RunFrames(10);

        smooth.Transform.Position = new Vector3(5f, 5f, 5f);
        host.Engine.BeginDraw();
        Assert.Equal(new Vector3(5f, 5f, 5f), smooth.Transform.Position);
        host.Engine.EndDraw();
    }

    [Fact]
    public void DrawingChangesNothingTheSimulationDoes()
    {
        var (drawnHost, drawnBody, _) = Build(Mover.Falling, 1f, 0.02f);
        var (quietHost, quietBody, _) = Build(Mover.Falling, 1f, 0.02f);
        for (var frame = 0; frame < 120; frame++)
        {
            drawnHost.Step();
            drawnHost.Engine.BeginDraw();
            drawnHost.Engine.EndDraw();
            quietHost.Step();
        }

        Assert.Equal(quietBody.Transform.Position, drawnBody.Transform.Position);
        Assert.Equal(quietBody.Transform.Rotation, drawnBody.Transform.Rotation);
    }

    private static (HeadlessHost Host, Rigidbody Smooth, Rigidbody Plain) Build(Mover mover, float timeScale, float fixedStep)
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        host.Engine.Time.TimeScale = timeScale;
        host.Engine.Time.FixedDeltaTime = fixedStep;
        PhysicsWorld.For(host.Engine);
        var smooth = Body(host, "Smooth", mover, new Vector3(0f, 50f, 0f), RigidbodyInterpolation.Interpolate);
        var plain = Body(host, "Plain", mover, new Vector3(3f, 50f, 0f), RigidbodyInterpolation.None);
        return (host, smooth, plain);
    }

    private static Rigidbody Body(HeadlessHost host, string name, Mover mover, Vector3 position, RigidbodyInterpolation interpolation)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = mover == Mover.Flying });
        var body = obj.AddComponent(new Rigidbody { IsKinematic = mover == Mover.Flying, UseGravity = mover == Mover.Falling, Interpolation = interpolation });
        if (mover == Mover.Flying)
        {
            obj.AddComponent<Flight>();
        }

        host.Engine.Scenes.PersistentScene.Add(obj);
        return body;
    }
}
