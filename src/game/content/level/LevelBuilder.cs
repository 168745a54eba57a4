using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Level;
using Level.Situations;
using Player;

namespace Content;

/// <summary>
/// Builds a checked level file into a scene: the environment, the player's rig, the stops with their enemies, the walls
/// that hold arrows, the paths between the stops and the wiring of the sequencer, the level controller and the travel.
/// </summary>
public static class LevelBuilder
{
    private static readonly Color Ambient = new(0.45f, 0.47f, 0.55f);

    // Boxes of one colour share a material (and so a draw batch), as the hand-built levels' walls did.
    internal static void Build(Scene scene, LevelData level, int number)
    {
        var environment = level.Environment;
        var world = RenderWorld.For(scene.Engine);
        world.Settings.SkyColor = environment.Sky;
        world.Settings.AmbientColor = Ambient;
        world.Settings.FogEnabled = true;
        world.Settings.FogColor = environment.Fog;
        world.Settings.FogStart = environment.FogStart;
        world.Settings.FogEnd = environment.FogEnd;

        scene.CreateObject("GameStarter").AddComponent<GameStarter>();
        var slowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
        new SlowMoInstaller(slowMo).InstallBindings(scene.Container);
        scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings() });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, environment.SunYaw, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.95f });
        var fill = scene.CreateObject("Fill");
        fill.Transform.EulerAngles = new Vector3(-15f, 200f, 0f);
        fill.AddComponent(new Light { Color = new Color(0.55f, 0.65f, 0.85f), Intensity = 0.35f, Specular = false });

        var size = environment.GroundSize;
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(size, size, 8, 8),
            SharedMaterial = new Material("Ground") { Color = environment.Ground, MainTexture = TextureFactory.Noise(64, seed: number, dark: new Color(0.85f, 0.88f, 0.8f), light: Color.White) },
            CastShadow = false,
        });
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 0.2f, size), Center = new Vector3(0f, -0.1f, 0f) });

        var materials = new Dictionary<Color, Material>();
        foreach (var box in level.Geometry)
        {
            AddBox(scene, box, MaterialFor(materials, box.Color, number));
        }

        foreach (var shape in level.Decoration)
        {
            AddDecoration(scene, shape, MaterialFor(materials, shape.Color, number));
        }

        var situations = new Situation[level.Situations.Length];
        for (var s = 0; s < situations.Length; s++)
        {
            situations[s] = AddGroup(scene, level.Situations[s]);
        }

        var rig = PlayerRig.Build(scene, level.PlayerPosition, level.PlayerYaw, level.Weapon);
        if (level.AimMarker)
        {
            rig.AimMarker.SceneObject.AddComponent<LevelAim>();
        }

        var paths = new List<SplinePathComponent>(level.Paths.Length);
        for (var p = 0; p < level.Paths.Length; p++)
        {
            // Points lie on the ground; the path object lifts them to the eyes, which is what travels along it.
            var leg = scene.CreateObject($"Path {p + 1}");
            leg.Transform.Position = new Vector3(0f, PlayerRig.EyeHeight, 0f);
            paths.Add(leg.AddComponent(new SplinePathComponent { LocalPoints = level.Paths[p] }));
        }

        var sequencer = new SceneObject("SystemSituations").AddComponent(new SystemSituations { Situations = situations });
        var controller = scene.CreateObject("LevelController").AddComponent(new LevelController { PlayerShooting = rig.Shooting, SystemSituations = sequencer });
        sequencer.LevelController = controller;
        // Travel subscribes to the weapon when it starts, so it is added after the controller that builds the weapon.
        var travel = scene.CreateObject("PathsController").AddComponent(new PathsController { PlayerShooting = rig.Shooting, Paths = paths, Speed = level.TravelSpeed });
        sequencer.PathsController = travel;
        scene.Add(sequencer.SceneObject);
    }

    private static Material MaterialFor(Dictionary<Color, Material> materials, Color color, int number)
    {
        if (!materials.TryGetValue(color, out var material))
        {
            material = new Material("Wall") { Color = color, MainTexture = TextureFactory.Noise(64, seed: 20 + number, cells: 4), SpecularPower = 10f };
            materials.Add(color, material);
        }

        return material;
    }

    private static void AddBox(Scene scene, BoxData box, Material material)
    {
        var wall = scene.CreateObject(box.Name);
        wall.Transform.SetPositionAndRotation(box.Position, Rotation.FromEuler(0f, -box.Yaw, 0f));
        wall.AddComponent(new MeshRenderer { Mesh = Primitives.Box(box.Size), SharedMaterial = material });
        wall.AddComponent(new BoxCollider { Size = box.Size });
        if (box.HoldsArrows)
        {
            wall.AddComponent<ObjectForArrowSticking>();
        }
    }

    private static void AddDecoration(Scene scene, ShapeData shape, Material material)
    {
        var decoration = scene.CreateObject(shape.Name);
        decoration.Transform.SetPositionAndRotation(shape.Position, Rotation.FromEuler(0f, -shape.Yaw, 0f));
        var mesh = shape.Shape == "Cylinder" ? Primitives.Cylinder(shape.Size.X * 0.5f, shape.Size.Y, 16) : Primitives.Box(shape.Size);
        decoration.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    private static Situation AddGroup(Scene scene, SituationData data)
    {
        var group = new SceneObject(data.Name);
        var enemies = new Enemy[data.Characters.Length];
        for (var i = 0; i < enemies.Length; i++)
        {
            var character = data.Characters[i];
            var enemyObject = CharacterTemplates.CreateEnemy($"Enemy {i + 1}", character.Weapon, character.Armour, seed: character.Seed, look: character.Look);
            enemyObject.Transform.SetPositionAndRotation(character.Position, Rotation.FromEuler(0f, -character.Yaw, 0f));
            enemyObject.Transform.SetParent(group.Transform, worldPositionStays: true);
            enemies[i] = enemyObject.GetComponent<Enemy>()!;
        }

        var situation = group.AddComponent(new TeasingPlayer { Enemies = enemies });
        scene.Add(group);
        situation.SetTargetPosition(data.PlayerPosition);
        situation.CenterPosition();
        return situation;
    }
}
