/*
 * Builds a scene in which the player is carried along three curved paths past groups of armed
 * enemies. Build lays the ground, turns each list of points into a path object lined with posts,
 * and has AddGroup place three enemies for the start and for the end of each leg. The paths and
 * the stops go to a RouteTour together with the rig's shooting component, and that component does
 * the travelling once the scene runs. Paths and stops are matched by order, so both arrays must
 * keep the same length and sequence.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// A route of three legs through a meadow, with a group of characters at each stop and posts along the paths; the player
/// travels it by itself, turning towards each group on the way.
/// </summary>
public static class RouteScene
{
    public const string SceneName = "Level.Route";

    // Eye height: the travelling object is the player's view.
    private const float PathHeight = PlayerRig.EyeHeight;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>
    /// Consecutive legs share a point: leg 0 ends at (6, 0, -16), where leg 1 begins, and the rig
    /// is placed at zero, the first point of leg 0. Moving one of these points means moving its
    /// twin too, or the route gets a gap.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneBackdrop
        {
            Ticks = true,
            SlowMotion = true,
            Fill = false,
            Ground = new Material("Route Grass") { Color = new Color(0.5f, 0.72f, 0.38f), MainTexture = TextureFactory.Noise(64, seed: 11, dark: new Color(0.85f, 0.9f, 0.8f), light: Color.White), SpecularPower = 6f },
            GroundSize = 160f,
            GroundCells = 8,
        }.Build(scene);

        // Stops and the winding legs between them; leg k runs from stop k to stop k + 1.
        Vector3[][] legs =
        [
            [new(0f, 0f, 0f), new(-2f, 0f, -6f), new(1f, 0f, -12f), new(6f, 0f, -16f)],
            [new(6f, 0f, -16f), new(10f, 0f, -20f), new(9f, 0f, -27f), new(4f, 0f, -32f)],
            [new(4f, 0f, -32f), new(-2f, 0f, -36f), new(-8f, 0f, -38f), new(-12f, 0f, -44f)],
        ];
        // One entry longer than the legs: entry 0 stands near the start and entry k + 1 belongs to
        // the end of leg k. A new leg needs a new entry here, or the lookup by i + 1 runs out of
        // range.
        Vector3[] groups = [new(-1f, 0f, -14f), new(12f, 0f, -30f), new(-4f, 0f, -46f), new(-18f, 0f, -52f)];

        var post = new Material("Route Post") { Color = new Color(0.74f, 0.56f, 0.36f), SpecularPower = 10f };
        var postMesh = Primitives.Box(new Vector3(0.12f, 0.6f, 0.12f));
        var paths = new List<SplinePathComponent>();
        for (var i = 0; i < legs.Length; i++)
        {
            var leg = scene.CreateObject("Path " + (i + 1));
            // The points are written at ground level and local to this object, so lifting it
            // raises the whole path to eye height.
            leg.Transform.Position = new Vector3(0f, PathHeight, 0f);
            var path = leg.AddComponent(new SplinePathComponent { LocalPoints = legs[i] });
            paths.Add(path);
            for (var f = 0.1f; f < 1f; f += 0.15f)
            {
                var marker = scene.CreateObject("Post");
                var at = path.EvaluatePosition(f);
                // Only X and Z come from the path, whose own height is the eye's. A Y of 0.3 is
                // half the post's 0.6, which stands it on the ground.
                marker.Transform.Position = new Vector3(at.X + 0.8f, 0.3f, at.Z);
                marker.AddComponent(new MeshRenderer { Mesh = postMesh, SharedMaterial = post });
            }
        }

        var stops = new RouteStop[legs.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            stops[i] = AddGroup(scene, "Stop " + (i + 1), groups[i + 1], seed: i);
        }

        // The returned stop is dropped on purpose: the player already begins here, so the tour
        // must not count this group as a destination.
        AddGroup(scene, "Start", groups[0], seed: 9);
        var rig = PlayerRig.Build(scene, Vector3.Zero, 0f, WeaponType.Bow);
        scene.CreateObject("RouteTour").AddComponent(new RouteTour { Shooting = rig.Shooting, Paths = paths, Stops = stops });
    }

    private static RouteStop AddGroup(Scene scene, string name, Vector3 centre, int seed)
    {
        var group = new SceneObject(name);
        var stop = group.AddComponent<RouteStop>();
        for (var i = 0; i < 3; i++)
        {
            // Multiplying by three gives each group its own run of seeds: group seed 1 yields 3, 4
            // and 5, and seed 9 yields 27, 28 and 29.
            var enemy = CharacterTemplates.CreateEnemy("Enemy", i == 1 ? TypeWeapon.Axe : TypeWeapon.Knife, seed: seed * 3 + i, look: i);
            enemy.Transform.SetPositionAndRotation(centre + new Vector3((i - 1) * 1.4f, 0f, 0f), Rotation.FromEuler(0f, 180f, 0f));
            // The group object stays at the origin, and keeping world positions leaves the enemies
            // around the given centre.
            enemy.Transform.SetParent(group.Transform, worldPositionStays: true);
        }

        scene.Add(group);
        stop.CenterPosition();
        return stop;
    }
}
