/*
 * Pins down how transforms combine through a hierarchy, which way the rotation axes turn, and how
 * objects and components are looked up. The tests build small trees of SceneObject without a host,
 * change local values and compare the resulting world values through Near, which allows for float
 * error. Forward is −Z, and the expected vectors rest on that. World values are derived on demand,
 * so a change to a parent must show in descendants that were read before it.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Scene;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPlacementComposesParentScaleRotationAndPosition()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("C");
        child.Transform.LocalPosition = new Vector3(0, 0, -1);

        // Parent yaw of +90 turns local forward (−Z) to −X; scale 2 doubles the offset.
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.Forward);
        // The child's own position, expressed in its own space, is the origin, so the sum is just
        // (0, 0, −1).
        Near(new Vector3(0, 0, -1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, -1));

        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Only the parent moved: the rotated and scaled offset stays (−2, 0, 0) and is added to
        // the new (0, 5, 0).
        Near(new Vector3(-2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsOrResetsWorldPlacement()
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("B");
        b.Transform.LocalPosition = new Vector3(5, 0, 0);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), b.Transform.Position);
        // The parent is turned by 45 degrees, so keeping the world rotation means the child's
        // local rotation had to take up the opposite turn.
        Assert.True(Rotation.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);

        b.Transform.SetParent(null);
        var c = new SceneObject("C");
        c.Transform.LocalPosition = new Vector3(5, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local values are kept instead, so the same numbers are now read in the parent's
        // space and the world position changes.
        Near(new Vector3(5, 0, 0), c.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(5, 0, 0)), c.Transform.Position);

        // c is already a child of a, so this would close a cycle in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 200f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 120f, 5f)]
    [InlineData(80f, 270f, 45f)]
    public void EulerAnglesRoundTrip(float pitch, float yaw, float roll)
    {
        var q = Rotation.FromEuler(pitch, yaw, roll);
        var euler = Rotation.ToEuler(q);
        // Compares the rotations, not the angles, because different triples can describe the same
        // rotation: a pitch of 350 may come back as −10.
        Assert.True(Rotation.Angle(q, Rotation.FromEuler(euler)) < 0.01f, $"{euler}");
    }

    [Fact]
    public void EulerConventionYawTurnsLeftAndPitchTiltsUp()
    {
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Rotation.Forward, Rotation.FromEuler(0, 90, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Rotation.Forward, Rotation.FromEuler(90, 0, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0, 0, 90)));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var obj = new SceneObject();
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, obj.Transform.Forward);
        Near(Vector3.UnitY, obj.Transform.Up);
        // Facing +Z is a half turn from the default, so right becomes −X while up stays +Y.
        Near(-Vector3.UnitX, obj.Transform.Right);

        // The target is straight overhead, where the view direction is parallel to the up axis and
        // gives no sideways direction. Only forward is checked, as the roll is open here.
        obj.Transform.LookAt(new Vector3(1, 50, 1));
        Near(Vector3.UnitY, obj.Transform.Forward);
    }

    [Fact]
    public void WorldMatrixIsRecomputedOnlyWhenAnAncestorChanged()
    {
        var root = new SceneObject();
        var child = root.AddChild("c");
        var grandchild = child.AddChild("g");
        // Reading the position first brings the world matrix up to date, so the second read has
        // nothing to recompute and the version must hold still.
        _ = grandchild.Transform.Position;
        var version = grandchild.Transform.Version;
        _ = grandchild.Transform.Position;
        Assert.Equal(version, grandchild.Transform.Version);
        root.Transform.LocalPosition = Vector3.One;
        var moved = grandchild.Transform.Version;
        Assert.NotEqual(version, moved);
        // A second move before anyone read the grandchild must still show as a change.
        root.Transform.LocalPosition = Vector3.UnitX;
        Assert.NotEqual(moved, grandchild.Transform.Version);
        Near(Vector3.UnitX, grandchild.Transform.Position);
    }

    [Fact]
    public void FindByPathAndComponentSearchUpAndDown()
    {
        var root = new SceneObject("Rig");
        var hands = root.AddChild("Hands");
        var bow = hands.AddChild("Bow");
        var marker = bow.AddComponent<Marker>();
        Assert.Same(bow.Transform, root.Transform.Find("Hands/Bow"));
        Assert.Null(root.Transform.Find("Hands/Crossbow"));
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, bow.GetComponentInParent<Marker>());
        hands.SetActive(false);
        // The marker's own object was not switched off; its inactive parent is enough to hide it
        // from the default search.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    private sealed class Marker : Component
    {
    }
}
