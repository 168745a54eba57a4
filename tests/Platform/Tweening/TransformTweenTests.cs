/*
 * Tests the tweens that move, rotate and scale scene objects, and what becomes of them when their
 * target is destroyed or killed by reference. Each test makes its own runner and objects, advances
 * time with Frames.Run and reads the transform back. End values of vector tweens without a parent
 * are compared exactly, while results that pass through rotations get a tolerance. Steps of 1/16 s
 * make the half and quarter points fall on whole frames.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class TransformTweenTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Used where a parent's rotation adds rounding error, so exact equality would be too strict.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between two orientations, to one decimal place of a degree, so 0 means
    /// that they match.
    /// </summary>
    private static void NearAngle(float expectedDegrees, Quaternion from, Quaternion to) =>
        Assert.Equal(expectedDegrees, Rotation.Angle(from, to), 1);

    public static TheoryData<string> VectorKinds() => new() { "Move", "MoveLocal", "Scale" };

    [Theory]
    [MemberData(nameof(VectorKinds))]
    public void VectorTweensLandExactlyOnTheEnd(string kind)
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("prop").Transform;
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        t.LocalScale = new Vector3(0.7f);
        // These components have no exact binary form, so the exact comparison below would catch an
        // end value that was only approached by arithmetic.
        var end = new Vector3(1.3f, -2.7f, 0.9f);
        _ = kind switch
        {
            "Move" => runner.Move(t, end, 0.5f),
            "MoveLocal" => runner.MoveLocal(t, end, 0.5f),
            _ => runner.Scale(t, end, 0.5f),
        };

        Frames.Run(runner, 0.25f);
        var midway = kind == "Scale" ? t.LocalScale : t.LocalPosition;
        Assert.NotEqual(end, midway);

        // Only 0.25 s is left, so the remaining frames also show that nothing moves the object
        // after the tween ends.
        Frames.Run(runner, 0.5f);
        Assert.Equal(end, kind == "Scale" ? t.LocalScale : t.LocalPosition);
    }

    [Fact]
    public void WorldMoveOfAChildReachesTheWorldTarget()
    {
        var runner = new TweenRunner(Log.Silent());
        var parent = new SceneObject("parent");
        // The parent's offset and quarter turn make local and world coordinates differ, so a tween
        // that took the target as local would miss it.
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var child = parent.AddChild("child").Transform;
        runner.Move(child, new Vector3(1f, 2f, 3f), 1f);

        Frames.Run(runner, 1f);

        Near(new Vector3(1f, 2f, 3f), child.Position);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void SingleAxisMoveLeavesTheOtherAxesToOthers(int axis, bool world)
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("gem").Transform;
        // The last arm serves the world case. The object has no parent, so its world and local
        // heights agree and the same expected values hold.
        var tween = (axis, world) switch
        {
            (0, false) => runner.MoveLocalX(t, 4f, 1f),
            (1, false) => runner.MoveLocalY(t, 4f, 1f),
            (2, false) => runner.MoveLocalZ(t, 4f, 1f),
            _ => runner.MoveY(t, 4f, 1f),
        };
        tween.SetEase(Ease.Linear);

        Frames.Run(runner, 0.5f);
        // Halfway to 4 on a linear ease is 2 on the chosen axis, with the others still at 0.
        var p = t.LocalPosition;
        Assert.Equal(axis switch { 0 => new Vector3(2f, 0f, 0f), 1 => new Vector3(0f, 2f, 0f), _ => new Vector3(0f, 0f, 2f) }, p);

        // Game code drifting the object sideways while it hops must not be overwritten.
        t.LocalPosition = axis switch { 0 => p with { Y = 7f, Z = 7f }, 1 => p with { X = 7f, Z = 7f }, _ => p with { X = 7f, Y = 7f } };
        Frames.Run(runner, 0.5f);

        Assert.Equal(axis switch { 0 => new Vector3(4f, 7f, 7f), 1 => new Vector3(7f, 4f, 7f), _ => new Vector3(7f, 7f, 4f) }, t.LocalPosition);
    }

    [Fact]
    public void RotateTurnsTheShortWayAndLands()
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("pointer").Transform;
        // From -60 to 60 degrees the short way is 120 degrees through 0, so the midpoint is the
        // identity. The long way would pass through 180 instead.
        t.LocalEulerAngles = new Vector3(0f, 0f, -60f);
        runner.RotateLocal(t, new Vector3(0f, 0f, 60f), 1f).SetEase(Ease.Linear);

        Frames.Run(runner, 0.5f);
        NearAngle(0f, Quaternion.Identity, t.LocalRotation);

        Frames.Run(runner, 0.5f);
        NearAngle(0f, Rotation.FromEuler(0f, 0f, 60f), t.LocalRotation);
    }

    [Fact]
    public void WorldAndRelativeRotateCompose()
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("door").Transform;
        t.Rotation = Rotation.FromEuler(0f, 30f, 0f);
        // The relative turn adds 45 degrees to the 30 the door starts with, giving 75.
        runner.Rotate(t, Rotation.FromEuler(0f, 45f, 0f), 1f).SetRelative();

        Frames.Run(runner, 1f);

        NearAngle(0f, Rotation.FromEuler(0f, 75f, 0f), t.Rotation);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void RotateByKeepsWholeTurns(Space space)
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("coin").Transform;
        // A turn of 360 degrees ends in the orientation it began with, so interpolating between
        // the two orientations would show no motion. The angles below prove that the whole turn is
        // played.
        runner.RotateBy(t, new Vector3(0f, 360f, 0f), 1f, space).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        Frames.Run(runner, 0.5f);
        NearAngle(180f, Quaternion.Identity, t.Rotation);
        // At 0.75 s the coin has turned 270 degrees, which is 90 from the start by the shorter
        // way. At 2 s it has made two full turns and is back at rest.
        Frames.Run(runner, 0.25f);
        NearAngle(90f, Quaternion.Identity, t.Rotation);
        Frames.Run(runner, 1.25f);
        NearAngle(0f, Quaternion.Identity, t.Rotation);
    }

    [Fact]
    public void UniformScaleAndPunchReturnToRest()
    {
        var runner = new TweenRunner(Log.Silent());
        var t = new SceneObject("badge").Transform;
        runner.Scale(t, 2f, 0.5f);
        Frames.Run(runner, 0.5f);
        Assert.Equal(new Vector3(2f), t.LocalScale);

        var peak = 0f;
        // The punch is added to the current scale of 2, so a strength of 0.5 can carry X up to
        // about 2.5 before it settles back.
        runner.PunchScale(t, new Vector3(0.5f), 0.5f).OnUpdate(() => peak = MathF.Max(peak, t.LocalScale.X));
        var shake = runner.ShakePosition(t, new Vector3(0.2f), 0.5f);
        Frames.Run(runner, 0.5f);

        Assert.InRange(peak, 2.3f, 2.5f);
        // Punch and shake must end exactly where they began, or repeated effects would slowly
        // shift the object.
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.False(shake.IsActive);
    }

    public static TheoryData<string> TargetKinds() => new() { "transform tween", "transform target", "object target", "component target" };

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void DestroyedTargetEndsTheTweenSilently(string kind)
    {
        var runner = new TweenRunner(Log.Silent());
        var obj = new SceneObject("enemy");
        var marker = obj.AddComponent<Marker>();
        var value = 0f;
        // Covers two kinds of link to the object: a tween made from its transform, and a plain
        // float tween tied to it by SetTarget through the transform, the object or a component.
        var tween = kind == "transform tween"
            ? runner.MoveLocalY(obj.Transform, 3f, 1f)
            : runner.Float(0f, 1f, 1f, v => value = v).SetTarget(kind switch
            {
                "transform target" => obj.Transform,
                "object target" => obj,
                _ => (object)marker,
            });
        var callbacks = 0;
        tween.OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        Frames.Run(runner, 0.25f);
        // Four frames have run, so the counter is already above zero. Comparing this snapshot
        // later shows that no further update, complete or kill callback came and no value was
        // written.
        var before = (callbacks, obj.Transform.LocalPosition, value);

        obj.Destroy();
        Frames.Run(runner, 1f);

        Assert.True(obj.IsDestroyed);
        Assert.False(tween.IsActive);
        Assert.Equal(before, (callbacks, obj.Transform.LocalPosition, value));
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void KillByTransformEndsEveryTweenOnIt()
    {
        var runner = new TweenRunner(Log.Silent());
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var move = runner.MoveLocal(a, Vector3.One, 1f);
        var scale = runner.Scale(a, 3f, 1f);
        var other = runner.MoveLocal(b, Vector3.One, 1f);

        Assert.True(runner.IsTweening(a));
        // The result counts the tweens ended, here move and scale. Completion puts both on their
        // end values, while the tween on b plays on.
        Assert.Equal(2, runner.Kill(a, complete: true));

        Assert.Equal(Vector3.One, a.LocalPosition);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.False(move.IsActive || scale.IsActive);
        Assert.True(other.IsActive);
    }
}
