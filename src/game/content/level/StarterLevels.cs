/*
 * Registers three scene builders; each assembles a level in code: look and lights, ground, stops,
 * player rig, paths and the objects that run it. One table of stops, each a standing place and a
 * yaw, drives the walls, the enemy groups and the paths, so index s means the same stop
 * throughout. The rig comes before the controller and the travel component because both need its
 * shooting. The sequencer is linked to those two and enters the scene last.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Level;
using Level.Situations;
using Player;
using Weapon;

namespace Content;

/// <summary>
/// The first three levels, built in code: the player walks a short route of stops; at each a group of enemies teases the
/// player in front of a wall that holds arrows; killing a group sends the player on to the next one. Level 3's enemies wear
/// armour.
/// </summary>
public static class StarterLevels
{
    private static readonly (Color Sky, Color Ground, Color Wall)[] Looks =
    {
        (new Color(0.55f, 0.76f, 0.96f), new Color(0.48f, 0.7f, 0.36f), new Color(0.72f, 0.56f, 0.38f)),
        (new Color(0.96f, 0.74f, 0.56f), new Color(0.78f, 0.66f, 0.44f), new Color(0.66f, 0.62f, 0.58f)),
        (new Color(0.58f, 0.82f, 0.86f), new Color(0.4f, 0.62f, 0.42f), new Color(0.52f, 0.5f, 0.55f)),
    };

    /// <summary>Registers "Level 1".."Level 3", replacing any stand-ins of the same names.</summary>
    public static void Register(Engine engine)
    {
        for (var i = 1; i <= 3; i++)
        {
            // A for loop has one shared variable, so a lambda that captured i and ran after the
            // loop would build level 4 for all three names.
            var number = i;
            engine.Scenes.Register($"Level {number}", scene => Build(scene, number));
        }
    }

    /// <summary>Builds level <paramref name="number"/> (1..3) into a scene that is not running yet.</summary>
    public static void Build(Scene scene, int number)
    {
        // Levels 1 to 3 take rows 0 to 2. A higher number wraps round, so 4 would reuse row 0,
        // while 0 gives index -1 and throws.
        var look = Looks[(number - 1) % Looks.Length];
        var world = RenderWorld.For(scene.Engine);
        world.Settings.SkyColor = look.Sky;
        world.Settings.AmbientColor = new Color(0.45f, 0.47f, 0.55f);
        world.Settings.FogEnabled = true;
        // Fog in the sky's own colour lets distant things fade into the sky.
        world.Settings.FogColor = look.Sky;
        world.Settings.FogStart = 35f;
        world.Settings.FogEnd = 120f;

        scene.CreateObject("GameStarter").AddComponent<GameStarter>();
        var slowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
        new SlowMoInstaller(slowMo).InstallBindings(scene.Container);
        scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings() });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f + number * 20f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.95f });
        var fill = scene.CreateObject("Fill");
        fill.Transform.EulerAngles = new Vector3(-15f, 200f, 0f);
        fill.AddComponent(new Light { Color = new Color(0.55f, 0.65f, 0.85f), Intensity = 0.35f, Specular = false });

        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(240f, 240f, 8, 8),
            SharedMaterial = new Material("Ground") { Color = look.Ground, MainTexture = TextureFactory.Noise(64, seed: number, dark: new Color(0.85f, 0.88f, 0.8f), light: Color.White) },
            CastShadow = false,
        });
        // The box is 0.2 thick and centred 0.1 down, which puts its top at height 0, where the
        // stops are.
        ground.AddComponent(new BoxCollider { Size = new Vector3(240f, 0.2f, 240f), Center = new Vector3(0f, -0.1f, 0f) });

        // Where the player stands at each stop and which way the group is from there.
        (Vector3 Stand, float Yaw)[] stops = number == 1
            ? [(new Vector3(0f, 0f, 0f), 0f), (new Vector3(6f, 0f, -18f), 25f)]
            : [(new Vector3(0f, 0f, 0f), 0f), (new Vector3(-5f, 0f, -16f), -20f), (new Vector3(4f, 0f, -34f), 15f)];
        var wallMaterial = new Material("Wall") { Color = look.Wall, MainTexture = TextureFactory.Noise(64, seed: 20 + number, cells: 4), SpecularPower = 10f };
        var situations = new Situation[stops.Length];
        for (var s = 0; s < stops.Length; s++)
        {
            // A positive yaw turns right: 25 gives about (0.42, 0, -0.91). The group's centre is
            // 11 m from the stop along this direction and the wall 13.5 m, directly behind it.
            var forward = Vector3.Transform(-Vector3.UnitZ, Rotation.FromEuler(0f, -stops[s].Yaw, 0f));
            var groupCentre = stops[s].Stand + forward * 11f;
            AddWall(scene, groupCentre + forward * 2.5f, stops[s].Yaw, wallMaterial);
            // The last stop gets three enemies, earlier ones two. The seed differs for each level
            // and stop: the third stop of level 3 gives 32.
            situations[s] = AddGroup(scene, $"Stop {s + 1}", groupCentre, stops[s].Yaw, count: s == stops.Length - 1 ? 3 : 2, armour: number >= 3, seed: number * 10 + s);
        }

        var rig = PlayerRig.Build(scene, stops[0].Stand, stops[0].Yaw, WeaponType.Bow);
        var paths = new List<SplinePathComponent>();
        for (var s = 0; s + 1 < stops.Length; s++)
        {
            var from = stops[s].Stand;
            var to = stops[s + 1].Stand;
            // The leg turned a quarter and cut to 12% of its length, added early and subtracted
            // later, bends the path into a shallow S. From (0, 0, 0) to (6, 0, -18) it is (2.16,
            // 0, 0.72), so the inner points are (4.26, 0, -5.58) and (2.04, 0, -13.32).
            var side = new Vector3(-(to.Z - from.Z), 0f, to.X - from.X) * 0.12f;
            var leg = scene.CreateObject($"Path {s + 1}");
            leg.Transform.Position = new Vector3(0f, PlayerRig.EyeHeight, 0f);
            paths.Add(leg.AddComponent(new SplinePathComponent { LocalPoints = new[] { from, Vector3.Lerp(from, to, 0.35f) + side, Vector3.Lerp(from, to, 0.7f) - side, to } }));
        }

        // Created outside the scene because it and the controller refer to each other: the
        // controller takes the sequencer here, and the sequencer gets its own links afterwards,
        // before it is added.
        var sequencer = new SceneObject("SystemSituations").AddComponent(new SystemSituations { Situations = situations });
        var controller = scene.CreateObject("LevelController").AddComponent(new LevelController { PlayerShooting = rig.Shooting, SystemSituations = sequencer });
        sequencer.LevelController = controller;
        // Travel subscribes to the weapon when it starts, so it is added after the controller that builds the weapon.
        var travel = scene.CreateObject("PathsController").AddComponent(new PathsController { PlayerShooting = rig.Shooting, Paths = paths });
        sequencer.PathsController = travel;
        scene.Add(sequencer.SceneObject);
    }

    private static void AddWall(Scene scene, Vector3 position, float yaw, Material material)
    {
        var wall = scene.CreateObject("Wall");
        // The box is 4 high, so raising it by 2 rests its foot on the ground. The turn keeps its
        // 12 m width across the line of sight.
        wall.Transform.SetPositionAndRotation(position + new Vector3(0f, 2f, 0f), Rotation.FromEuler(0f, -yaw, 0f));
        wall.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(12f, 4f, 0.6f)), SharedMaterial = material });
        wall.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 0.6f) });
        wall.AddComponent<ObjectForArrowSticking>();
    }

    private static Situation AddGroup(Scene scene, string name, Vector3 centre, float yaw, int count, bool armour, int seed)
    {
        var group = new SceneObject(name);
        var enemies = new Enemy[count];
        // Half a turn from the direction of the player's view, so the group faces the stop.
        var facing = Rotation.FromEuler(0f, 180f - yaw, 0f);
        for (var i = 0; i < count; i++)
        {
            // Only the first enemy of an armoured group gets a helmet; the rest go without.
            var pieces = armour && i == 0 ? ArmorPieces.Helmet : ArmorPieces.None;
            var enemyObject = CharacterTemplates.CreateEnemy($"Enemy {i + 1}", i % 2 == 0 ? TypeWeapon.Knife : TypeWeapon.Axe, pieces, seed: seed * 7 + i, look: (seed + i) % 4);
            // Spreads the row evenly about the centre, 1.6 m apart and parallel to the wall: three
            // enemies stand at -1.6, 0 and 1.6, two at -0.8 and 0.8.
            var offset = Vector3.Transform(new Vector3((i - (count - 1) * 0.5f) * 1.6f, 0f, 0f), Rotation.FromEuler(0f, -yaw, 0f));
            enemyObject.Transform.SetPositionAndRotation(centre + offset, facing);
            enemyObject.Transform.SetParent(group.Transform, worldPositionStays: true);
            enemies[i] = enemyObject.GetComponent<Enemy>()!;
        }

        var situation = group.AddComponent(new TeasingPlayer { Enemies = enemies });
        scene.Add(group);
        situation.CenterPosition();
        return situation;
    }
}
