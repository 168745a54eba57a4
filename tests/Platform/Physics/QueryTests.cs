/*
 * Checks the ray, overlap and sphere queries of the physics world against one known row of boxes
 * along +X. Each test builds a fresh rig with Range and queries it without taking a step, so
 * colliders must be found as soon as they are added. Expected distances follow from the centres
 * and half sizes in Range; changing those changes the numbers.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class QueryTests
{
    private static readonly int Walls = Layers.Register("Walls");

    /// <summary>Along +X from the origin: a trigger at 2, a wall on its own layer at 4, a crate at 6, a wall at 8.</summary>
    private static PhysicsRig Range()
    {
        var rig = new PhysicsRig();
        rig.StaticBox("Sensor", new Vector3(2, 0, 0), new Vector3(0.5f, 2, 2), trigger: true);
        rig.StaticBox("NearWall", new Vector3(4, 0, 0), new Vector3(0.5f, 2, 2)).SceneObject.Layer = Walls;
        var crate = rig.Box("Crate", new Vector3(6, 0, 0), new Vector3(1, 1, 1));
        crate.UseGravity = false;
        // Turned by 0.5 rad the wall is thicker along the ray: its half measures 0.25 / cos 0.5,
        // about 0.285, so it is met near 7.715.
        rig.StaticBox("FarWall", new Vector3(8, 0, 0), new Vector3(0.5f, 2, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        return rig;
    }

    [Theory]
    [InlineData(-1, 100f, false, "Sensor", 1.75f)]
    [InlineData(-1, 100f, true, "NearWall", 3.75f)]
    [InlineData(-1, 3f, true, null, 0f)]
    [InlineData(~(1 << 3), 100f, true, "Crate", 5.5f)]
    [InlineData(1, 5.4f, true, null, 0f)]
    public void RaycastHonoursTriggersMaskAndDistance(int maskBits, float maxDistance, bool skipTriggers, string? expected, float distance)
    {
        using var rig = Range();
        // ~(1 << 3) is only a marker in the test data: the index Register returns is not a
        // constant, so the real mask is built here.
        var mask = maskBits == ~(1 << 3) ? LayerMask.Everything.Without(Walls) : new LayerMask(maskBits);

        // The direction has length 3, yet distances are in world units; scaled by that length, the
        // sensor would be reported at 0.58 instead of 1.75.
        var hit = rig.World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), maxDistance, mask, out var result, hitTriggers: !skipTriggers);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, result.Collider.Name);
            Assert.InRange(result.Distance, distance - 1e-3f, distance + 1e-3f);
            Assert.InRange(result.Point.X, distance - 1e-3f, distance + 1e-3f);
            Assert.True(Vector3.Distance(result.Normal, -Vector3.UnitX) < 1e-3f, $"normal {result.Normal}");
            Assert.Equal(expected == "Crate", result.Rigidbody != null);
        }
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        using var rig = Range();
        var hits = new List<RaycastHit>();

        var count = rig.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 9f, hits, LayerMask.Everything, hitTriggers: true);

        Assert.Equal(4, count);
        Assert.Equal(["Sensor", "NearWall", "Crate", "FarWall"], hits.Select(h => h.Collider.Name));
        Assert.True(hits[3].Distance < 7.75f, "the far wall is turned, so the ray meets it before its flat face would be");
    }

    [Fact]
    public void OverlapSphereFindsWhatItTouchesOnTheMask()
    {
        using var rig = Range();
        var found = new List<Collider>();

        // The sphere spans x 3.9 to 6.1, so it reaches the near wall, which ends at 4.25, and the
        // crate, which starts at 5.5.
        rig.World.OverlapSphere(new Vector3(5, 0, 0), 1.1f, found, LayerMask.Everything);
        Assert.Equal(["Crate", "NearWall"], found.Select(c => c.Name).Order());

        // The list still holds the last results, so the call must replace them and not append.
        rig.World.OverlapSphere(new Vector3(5, 0, 0), 1.1f, found, LayerMask.Everything.Without(Walls));
        Assert.Equal(["Crate"], found.Select(c => c.Name));

        rig.World.OverlapSphere(new Vector3(2, 0, 1.5f), 0.4f, found, LayerMask.Everything);
        Assert.Empty(found);
        rig.World.OverlapSphere(new Vector3(2, 0, 0.9f), 0.4f, found, LayerMask.Everything, hitTriggers: false);
        Assert.Empty(found);
        rig.World.OverlapSphere(new Vector3(2, 0, 0.9f), 0.4f, found, LayerMask.Everything);
        Assert.Equal(["Sensor"], found.Select(c => c.Name));
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereFirstTouches()
    {
        using var rig = Range();

        // Without a hitTriggers argument the cast passes through the sensor, whereas OverlapSphere
        // without one reports it.
        Assert.True(rig.World.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitX, 20f, LayerMask.Everything, out var hit));

        Assert.Equal("NearWall", hit.Collider.Name);
        // The distance is the travel of the sphere's centre, 3.75 - 0.5 = 3.25; the point lies on
        // the wall's face at 3.75.
        Assert.InRange(hit.Distance, 3.24f, 3.26f);
        Assert.InRange(hit.Point.X, 3.74f, 3.76f);
        Assert.True(hit.Normal.X < -0.99f, $"the normal should face the caster, not {hit.Normal}");
    }
}
