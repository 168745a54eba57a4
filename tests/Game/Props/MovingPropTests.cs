/*
 * Checks the paths and timing of the moving props: platform, moving wall, windmill, swaying wall
 * and clouds. Each test builds a prop from MovingPropTemplates, adds it to the persistent scene
 * that Stage returns, and steps the host while sampling positions or rotations. The expected
 * values follow from the speeds and times given to the template, counting 60 frames to a second.
 */
using System.Numerics;
using Content;
using Fletch.Platform.Animation;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Level;

namespace Fletch.Tests.Game.Props;

public sealed class MovingPropTests
{
    private static (HeadlessHost Host, Scene Scene) Stage()
    {
        var host = new HeadlessHost();
        return (host, host.Engine.Scenes.PersistentScene);
    }

    [Fact]
    public void APlatformGoesBackAndForthAlongItsPointsFromPointOne()
    {
        var (host, scene) = Stage();
        Vector3[] points = [new(0f, 1f, 0f), new(2f, 1f, 0f), new(2f, 3f, 0f)];
        var root = MovingPropTemplates.MovingPlatform("Platform", points, speed: 2f);
        scene.Add(root);
        var platform = root.GetComponent<MovingPlatform>()!;
        var body = root.GetComponent<Rigidbody>()!;
        Assert.Equal(points[0], body.Position);

        // Note each point the platform heads for and where it stands when it turns to the next.
        var visited = new List<int>();
        var reached = new List<float>();
        var legs = 0;
        // Each leg is 2 m at 2 m/s, so about one second. The seventh heading shows up after six
        // legs, near 6 s, and the 7 s limit only ends the loop if the platform gets stuck.
        for (var frame = 0; frame < 60 * 7 && visited.Count < 7; frame++)
        {
            host.Step();
            if (platform.Legs != legs)
            {
                // By the time Legs changes, CurrentWaypointIndex already names the next point, so
                // the one just reached is the last entry in visited. The first leg has no earlier
                // entry to compare with.
                if (visited.Count > 0)
                {
                    reached.Add(Vector3.Distance(body.Position, points[visited[^1]]));
                }

                legs = platform.Legs;
                visited.Add(platform.CurrentWaypointIndex);
            }
        }

        // The platform starts on point 0 and so heads for 1 first, then turns at either end
        // without wrapping round: 2 is followed by 1, and 0 by 1.
        Assert.Equal(new[] { 1, 2, 1, 0, 1, 2, 1 }, visited);
        Assert.All(reached, distance => Assert.True(distance < 0.1f, $"turned {distance} m short of its point"));
        // The points stay behind: they were detached from the platform that carried them.
        Assert.All(platform.Waypoints, point => Assert.Null(point.Parent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void APlatformWithFewerThanTwoPointsStays(int count)
    {
        var (host, scene) = Stage();
        // A count of 0 gives an empty array and 1 gives the single point (3, 1, 0); neither makes
        // a leg to travel.
        var points = Enumerable.Range(0, count).Select(i => new Vector3(3f, 1f + i, 0f)).ToArray();
        var root = MovingPropTemplates.MovingPlatform("Platform", points);
        scene.Add(root);
        var start = root.Transform.Position;

        host.RunSeconds(3f);

        Assert.Equal(start, root.Transform.Position);
        Assert.Equal(0, root.GetComponent<MovingPlatform>()!.Legs);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AMovingWallGoesToPointZeroThenBetweenTheTwoAndTellsItsAnimationWhichWay(float scale)
    {
        var (host, scene) = Stage();
        Vector3 zero = new(-4f, 0f, -5f), one = new(2f, 0f, -5f);
        // It starts off both points: the first move takes it from there to point 0. A bigger wall goes to the same points.
        var root = MovingPropTemplates.MovingWall("Wall", new Vector3(0f, 0f, -5f), 0f, zero, one, moveTime: 2f, scale: scale);
        scene.Add(root);
        var wall = root.GetComponent<MovingWall>()!;
        var animator = root.GetComponent<Animator>()!;
        var samples = new List<(float Time, Vector3 Position, bool Ahead)>();
        var largestStep = 0f;
        var last = root.Transform.Position;
        for (var frame = 1; frame <= 60 * 7; frame++)
        {
            host.Step();
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, root.Transform.Position));
            last = root.Transform.Position;
            // A sample every half second, so the times asked for below fall exactly on one.
            if (frame % 30 == 0)
            {
                samples.Add((frame / 60f, root.Transform.Position, animator.GetBool(MovingWall.Ahead)));
            }
        }

        // Single throws when no sample or more than one matches. The 0.01 s tolerance only absorbs
        // rounding, as samples lie 0.5 s apart.
        Vector3 At(float time) => samples.Single(s => MathF.Abs(s.Time - time) < 0.01f).Position;
        bool AheadAt(float time) => samples.Single(s => MathF.Abs(s.Time - time) < 0.01f).Ahead;
        // With 2 s a move, X goes from 0 to -4 by 2 s, to 2 by 4 s, back to -4 by 6 s and out
        // again. That gives -2 at 1 s, -2.5 at 2.5 s, -1 at 5 s and -2.5 at 6.5 s. Ahead is false
        // on the way to point 1 and true on the way to point 0.
        Assert.True(Vector3.Distance(At(1f), new Vector3(-2f, 0f, -5f)) < 0.1f, $"halfway to point 0 at {At(1f)}");
        Assert.True(Vector3.Distance(At(2.5f), Vector3.Lerp(zero, one, 0.25f)) < 0.1f, $"a quarter of the way to point 1 at {At(2.5f)}");
        Assert.False(AheadAt(2.5f));
        Assert.True(Vector3.Distance(At(5f), Vector3.Lerp(one, zero, 0.5f)) < 0.1f, $"the cycle goes on from point 1, at {At(5f)}");
        Assert.True(AheadAt(5f));
        Assert.True(Vector3.Distance(At(6.5f), Vector3.Lerp(zero, one, 0.25f)) < 0.1f, $"and back again, at {At(6.5f)}");
        // 6 m in 2 s is 5 cm a frame: the cycle never jumps back to where the wall first stood.
        Assert.True(largestStep < 0.12f, $"the wall jumped {largestStep} m in one frame");
        Assert.True(wall.IsMoving);
    }

    [Fact]
    public void AStoppedWallStaysWhereItIsWithItsWheelsFrozen()
    {
        var (host, scene) = Stage();
        var root = MovingPropTemplates.MovingWall("Wall", new Vector3(4f, 0f, -5f), 0f, new Vector3(-4f, 0f, -5f), new Vector3(4f, 0f, -5f), moveTime: 4f);
        scene.Add(root);
        var wall = root.GetComponent<MovingWall>()!;
        var wheel = root.Transform.Find("Wheel 0")!;
        host.RunSeconds(1.5f);
        var turning = wheel.LocalRotation;
        host.RunSeconds(0.2f);
        // Proves that the wheel was turning; without this, the frozen pose below would also pass
        // for a wheel that never moved.
        Assert.NotEqual(turning, wheel.LocalRotation);

        wall.Stop();
        var stoppedAt = root.Transform.Position;
        var pose = wheel.LocalRotation;
        // The wall is stopped 1.7 s into a 4 s move, so five more seconds would carry a wall that
        // ignored the stop well away from here.
        host.RunSeconds(5f);

        Assert.Equal(stoppedAt, root.Transform.Position);
        Assert.Equal(pose, wheel.LocalRotation);
        Assert.False(root.GetComponent<Animator>()!.Enabled);
        Assert.False(wall.IsMoving);
    }

    [Fact]
    public void AMillTurnsItsSailsFifteenDegreesASecondAboutItsAxle()
    {
        var (host, scene) = Stage();
        var mill = MovingPropTemplates.Windmill("Mill", new Vector3(0f, 0f, -10f), yaw: 30f);
        scene.Add(mill);
        var rotor = mill.Transform.Find("Rotor")!;
        var axle = rotor.Forward;
        var start = rotor.Rotation;

        host.RunSeconds(2f);

        // Undoes the starting rotation and then applies the current one, which leaves only the
        // turn made in between, whatever the mill's yaw.
        var turned = Quaternion.Concatenate(Quaternion.Inverse(start), rotor.Rotation);
        // W is the cosine of half the angle: 30 degrees gives about 0.966, whose arccosine is 15
        // degrees, doubled to 30. Abs is there because a quaternion and its negative are the same
        // rotation, and the clamp keeps a rounding error above 1 from giving NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 29f, 31f);
        Assert.True(Vector3.Distance(axle, rotor.Forward) < 0.001f, "the axle keeps its direction");
    }

    [Fact]
    public void ASwayingWallBobsAndSwaysBetweenItsPlaceAndItsPoint()
    {
        var (host, scene) = Stage();
        var start = new Vector3(0f, 1f, -6f);
        var root = MovingPropTemplates.SwayingWall("Sway", start, new Vector3(3f, 1f, -6f), amplitude: 1.8f, timeUp: 1f, timeSide: 6f);
        scene.Add(root);
        var xs = new List<float>();
        var ys = new List<float>();
        // Twelve seconds cover one full sway, 6 s out to X 3 and 6 s back to 0, and several of the
        // shorter bobs.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            xs.Add(root.Transform.Position.X);
            ys.Add(root.Transform.Position.Y);
        }

        Assert.InRange(xs.Max(), 2.9f, 3.01f);
        Assert.InRange(xs[^1], -0.01f, 0.2f);
        // The bob rises from the starting height of 1 by the amplitude of 1.8, so it peaks at 2.8
        // and never dips below 1.
        Assert.InRange(ys.Max(), 2.7f, 2.81f);
        Assert.InRange(ys.Min(), 0.99f, 1.1f);
        Assert.Equal(-6f, root.Transform.Position.Z);
    }

    [Fact]
    public void CloudsDriftUpAndDownWhileTheGroupStays()
    {
        var (host, scene) = Stage();
        var group = MovingPropTemplates.Clouds("Clouds", new Vector3(0f, 20f, 50f), count: 4, seed: 3);
        scene.Add(group);
        var starts = group.Transform.Children.Select(c => c.LocalPosition.Y).ToArray();
        // Both arrays are copies, so widening the extremes in the loop leaves the starting heights
        // intact for the comparison.
        var lowest = starts.ToArray();
        var highest = starts.ToArray();
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            host.Step();
            for (var i = 0; i < starts.Length; i++)
            {
                lowest[i] = MathF.Min(lowest[i], group.Transform.GetChild(i).LocalPosition.Y);
                highest[i] = MathF.Max(highest[i], group.Transform.GetChild(i).LocalPosition.Y);
            }
        }

        Assert.Equal(new Vector3(0f, 20f, 50f), group.Transform.Position);
        for (var i = 0; i < starts.Length; i++)
        {
            // Each cloud goes to a height of its own between −1 and 1 and is back where it began after 10 s.
            var turn = MathF.Abs(highest[i] - starts[i]) > MathF.Abs(lowest[i] - starts[i]) ? highest[i] : lowest[i];
            Assert.InRange(turn, -1.001f, 1.001f);
            Assert.Equal(starts[i], group.Transform.GetChild(i).LocalPosition.Y, 0.05f);
        }

        // Only two of the four need to move by more than 0.2, since a cloud's own height may lie
        // close to where it starts.
        Assert.True(highest.Zip(lowest).Count(h => h.First - h.Second > 0.2f) >= 2, "the clouds drift");
    }
}
