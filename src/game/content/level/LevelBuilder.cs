using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Player;
using Weapon;

namespace Content;

/// <summary>
/// Builds a checked level file into a scene: the environment, the player's rig, the stops with their enemies, the walls
/// that hold arrows, the paths between the stops and the wiring of the sequencer, the level controller and the travel.
/// </summary>
public static class LevelBuilder
{
    // What a projectile flies at when the level does not say (the component's own default).
    private const float UsualProjectileSpeed = 5f;

    // Boxes of one colour share a material (and so a draw batch), as the hand-built levels' walls did.
    internal static void Build(Scene scene, LevelData level, int number)
    {
        var environment = level.Environment;
        scene.CreateObject("GameStarter").AddComponent<GameStarter>();
        scene.CreateObject("Ambience").AddComponent(new Sound.AmbientBed
        {
            Sound = environment.Ambience switch { "wind" => Sound.GameSound.AmbienceWind, "night" => Sound.GameSound.AmbienceNight, _ => Sound.GameSound.AmbienceBirds },
        });
        var explosives = Array.FindAll(level.Props, p => p.Kind == "Explosive").Length;
        var boxes = Array.FindAll(level.Props, p => p.Kind == "Box").Length;
        new SceneBackdrop
        {
            Sky = environment.Sky,
            FogColor = environment.Fog,
            FogStart = environment.FogStart,
            FogEnd = environment.FogEnd,
            SlowMotion = true,
            Effects = true,
            EffectSettings = EffectTemplates.CreateSettings(explosives, boxes),
            SunAngles = new Vector3(-50f, environment.SunYaw, 0f),
            Ground = new Material("Ground") { Color = environment.Ground, MainTexture = TextureFactory.Noise(64, seed: number, dark: new Color(0.85f, 0.88f, 0.8f), light: Color.White) },
            GroundSize = environment.GroundSize,
            GroundCells = 8,
            GroundCollider = true,
        }.Build(scene);

        var materials = new Dictionary<Color, Material>();
        foreach (var box in level.Geometry)
        {
            AddBox(scene, box, MaterialFor(materials, box.Color, number));
        }

        foreach (var shape in level.Decoration)
        {
            AddDecoration(scene, shape, MaterialFor(materials, shape.Color, number));
        }

        // The rig comes first: the threat kinds aim at it and listen to its shots.
        var rig = PlayerRig.Build(scene, level.PlayerPosition, level.PlayerYaw, level.Weapon, deathTriggerSize: level.DeathTrigger);
        var situations = new Situation[level.Situations.Length];
        var named = new Dictionary<string, Enemy>(StringComparer.Ordinal);
        var ragdolls = new List<CharacterRagdoll>();
        for (var s = 0; s < situations.Length; s++)
        {
            situations[s] = AddGroup(scene, level.Situations[s], rig.Shooting, named, ragdolls);
        }

        // Dead bodies stop colliding with everyone else, so a falling corpse never drags the living about.
        scene.CreateObject("LevelCollisionsController").AddComponent(new LevelCollisionsController { CharacterRagdolls = ragdolls });
        var props = LevelProps.Build(scene, level.Props, named);
        WireProps(situations, level.Situations, props);

        if (level.AimMarker)
        {
            rig.AimMarker.SceneObject.AddComponent<LevelAim>();
        }
        else
        {
            // The marker still steers the arrows; only a level that asks for it shows the crosshair.
            rig.AimOverlay.ShowsCrosshair = false;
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
            wall.AddComponent(new ObjectForArrowSticking { Surface = SurfaceFor(box.Color) });
        }
    }

    // Greys read as stone or plaster, the warm browns as timber: the colour is all a box says about what it is made of.
    private static Sound.HitSurface SurfaceFor(Color color)
    {
        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        return max - min < 0.12f ? Sound.HitSurface.Stone : Sound.HitSurface.Wood;
    }

    private static void AddDecoration(Scene scene, ShapeData shape, Material material)
    {
        var decoration = scene.CreateObject(shape.Name);
        decoration.Transform.SetPositionAndRotation(shape.Position, Rotation.FromEuler(0f, -shape.Yaw, 0f));
        var mesh = shape.Shape == "Cylinder" ? Primitives.Cylinder(shape.Size.X * 0.5f, shape.Size.Y, 16) : Primitives.Box(shape.Size);
        decoration.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    private static Situation AddGroup(Scene scene, SituationData data, PlayerShooting player, Dictionary<string, Enemy> named, List<CharacterRagdoll> ragdolls)
    {
        var group = new SceneObject(data.Name);
        var enemies = new Enemy[data.Characters.Length];
        for (var i = 0; i < enemies.Length; i++)
        {
            var character = data.Characters[i];
            var enemyObject = CharacterTemplates.CreateEnemy($"Enemy {i + 1}", character.Weapon, character.Armour, seed: character.Seed, look: character.Look);
            enemyObject.Transform.SetPositionAndRotation(character.Position, Rotation.FromEuler(0f, -character.Yaw, 0f));
            enemyObject.Transform.SetParent(group.Transform, worldPositionStays: true);
            enemies[i] = enemyObject.GetComponent<Enemy>() ?? throw new InvalidOperationException($"'{enemyObject.Name}' was built without an {nameof(Enemy)}.");
            ragdolls.Add(enemies[i].Ragdoll);
            if (character.Name is { } name)
            {
                named[name] = enemies[i];
            }
        }

        // The point the player turns to face is the centre of the enemies alone; the patrol and jump points added below
        // may lie off to one side and would pull the view away from the people to shoot.
        var situation = AddSituation(group, data, enemies);
        situation.SetTargetPosition(data.PlayerPosition);
        situation.CenterPosition();
        Wire(situation, group, data, enemies, player);
        scene.Add(group);
        return situation;
    }

    private static Situation AddSituation(SceneObject group, SituationData data, Enemy[] enemies) => data.Kind switch
    {
        "FiresAtPlayer" => group.AddComponent(new FiresAtPlayer { Enemies = enemies }),
        "PlayerAttackers" => group.AddComponent(new PlayerAttackers { Enemies = enemies, Delay = data.Delay }),
        "AttackAfterShot" => group.AddComponent(new AttackAfterShot { Enemies = enemies }),
        "LastPlayerAttacking" => group.AddComponent(new LastPlayerAttacking { Enemies = ActiveEnemies(data, enemies) }),
        "JumpingEnemies" => group.AddComponent(new JumpingEnemies { Enemies = enemies }),
        "DestructionOfObjects" => group.AddComponent(new DestructionOfObjects()),
        _ => group.AddComponent(new TeasingPlayer { Enemies = enemies }),
    };

    // Everything a kind reaches outside its enemies, set before the group goes live.
    private static void Wire(Situation situation, SceneObject group, SituationData data, Enemy[] enemies, PlayerShooting player)
    {
        switch (situation)
        {
            case FiresAtPlayer fires when data.Fire is { } fire:
                fires.Projectile = ProjectileTemplate(fire.Projectile, fire.ProjectileSpeed);
                fires.ProjectileSpawnPoint = Marker(group, "Projectile Spawn", fire.SpawnPoint);
                fires.Player = player.Transform;
                fires.ShotRate = fire.ShotRate;
                var patrol = new Transform[fire.Patrol.Length];
                for (var p = 0; p < patrol.Length; p++)
                {
                    patrol[p] = Marker(group, $"Patrol {p + 1}", fire.Patrol[p]);
                }

                fires.MovePoints = patrol;
                break;
            case PlayerAttackers attackers:
                attackers.Target = player.Transform;
                break;
            case AttackAfterShot afterShot:
                afterShot.Target = player;
                break;
            case JumpingEnemies:
                for (var i = 0; i < enemies.Length; i++)
                {
                    var points = data.Characters[i].JumpPoints ?? [];
                    var jumpPoints = new Transform[points.Length];
                    for (var p = 0; p < points.Length; p++)
                    {
                        jumpPoints[p] = Marker(group, $"Enemy {i + 1} Jump {p + 1}", points[p]);
                    }

                    var jump = enemies[i].EnemyJump ?? throw new InvalidOperationException($"'{enemies[i].Name}' was built without an {nameof(EnemyJump)}.");
                    jump.JumpPoints = jumpPoints;
                }

                break;
        }
    }

    // The stops whose goal is props get them once the props exist; the level is still being built, so none has awoken yet.
    private static void WireProps(Situation[] situations, SituationData[] data, Dictionary<string, ObjectOfDestruction> props)
    {
        for (var s = 0; s < situations.Length; s++)
        {
            if (situations[s] is not ObjectsSituation objects)
            {
                continue;
            }

            var names = data[s].Props ?? [];
            var found = new List<ObjectOfDestruction>(names.Length);
            for (var p = 0; p < names.Length; p++)
            {
                if (props.TryGetValue(names[p], out var prop))
                {
                    found.Add(prop);
                }
            }

            objects.ObjectsOfDestruction = found.ToArray();
            if (found.Count > 0 && objects.Resident == null)
            {
                // With no one at the stop, the player turns on the way to face the middle of the props.
                var centre = Vector3.Zero;
                for (var p = 0; p < found.Count; p++)
                {
                    centre += found[p].Transform.Position;
                }

                Marker(objects.SceneObject, "Props Centre", centre / found.Count);
                objects.CenterPosition();
            }
        }
    }

    private static ActiveEnemy[] ActiveEnemies(SituationData data, Enemy[] enemies)
    {
        var active = new ActiveEnemy[enemies.Length];
        for (var i = 0; i < active.Length; i++)
        {
            active[i] = new ActiveEnemy(enemies[i], data.Characters[i].Activity);
        }

        return active;
    }

    private static Transform Marker(SceneObject group, string name, Vector3 position)
    {
        var marker = group.AddChild(name);
        marker.Transform.Position = position;
        return marker.Transform;
    }

    // The shared templates fly at the usual speed; a level that wants another gets its own template around them.
    private static Template ProjectileTemplate(string name, float speed)
    {
        var shared = name == "Bomb" ? ProjectileTemplates.Bomb : ProjectileTemplates.Rock;
        if (speed == UsualProjectileSpeed)
        {
            return shared;
        }

        return new Template(shared.Name, () =>
        {
            var copy = shared.Build();
            var projectile = copy.GetComponent<Projectile>() ?? throw new InvalidOperationException($"Template '{shared.Name}' has no {nameof(Projectile)}.");
            projectile.Speed = speed;
            return copy;
        });
    }
}
