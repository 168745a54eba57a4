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
        // The light follows the hour the sky shows: a high white sun by day, a low orange one at dusk, a cool moon at night.
        environment.Sky.ToHsv(out var hue, out var saturation, out _);
        var night = environment.Ambience == "night";
        var dusk = !night && saturation > 0.2f && (hue < 0.17f || hue > 0.9f);
        new SceneBackdrop
        {
            Sky = environment.Sky,
            SunColor = night ? new Color(0.72f, 0.8f, 1f) : dusk ? new Color(1f, 0.82f, 0.62f) : new Color(1f, 0.93f, 0.8f),
            SunIntensity = night ? 0.75f : dusk ? 0.95f : 1f,
            Ambient = night ? new Color(0.36f, 0.38f, 0.5f) : dusk ? new Color(0.47f, 0.43f, 0.5f) : new Color(0.45f, 0.47f, 0.55f),
            FogColor = environment.Fog,
            FogStart = environment.FogStart,
            FogEnd = environment.FogEnd,
            Clouds = environment.Clouds,
            SlowMotion = true,
            Effects = true,
            EffectSettings = EffectTemplates.CreateSettings(explosives, boxes),
            SunAngles = new Vector3(night ? -40f : dusk ? -20f : -50f, environment.SunYaw, 0f),
            Ground = Surfaces.Create(LevelSets.GroundSurface(environment.Set), environment.Ground, "Ground"),
            GroundTileMetres = Surfaces.TileMetres(LevelSets.GroundSurface(environment.Set)),
            GroundSize = environment.GroundSize,
            GroundCells = 8,
            GroundCollider = true,
        }.Build(scene);

        var materials = new Dictionary<(string, Color), Material>();
        foreach (var box in level.Geometry)
        {
            var surface = box.Material.Length > 0 ? box.Material : LevelSets.WallSurface(environment.Set);
            AddBox(scene, box, surface, MaterialFor(materials, surface, box.Color));
        }

        foreach (var shape in level.Decoration)
        {
            AddDecoration(scene, shape, MaterialFor(materials, shape.Material, shape.Color));
        }

        SetDressing.Build(scene, level, number);

        // The rig comes first: the threat kinds aim at it and listen to its shots. A file's yaw turns clockwise seen from above,
        // the scene's the other way, as for everything else the file places.
        var rig = PlayerRig.Build(scene, level.PlayerPosition, -level.PlayerYaw, level.Weapon, deathTriggerSize: level.DeathTrigger);
        var situations = new Situation[level.Situations.Length];
        var named = new Dictionary<string, Character>(StringComparer.Ordinal);
        var ragdolls = new List<CharacterRagdoll>();
        for (var s = 0; s < situations.Length; s++)
        {
            situations[s] = AddGroup(level.Situations[s], rig.Shooting, named, ragdolls);
        }

        // Dead bodies stop colliding with everyone else, so a falling corpse never drags the living about.
        scene.CreateObject("LevelCollisionsController").AddComponent(new LevelCollisionsController { CharacterRagdolls = ragdolls });
        var props = LevelProps.Build(scene, level.Props, named);
        PropPools.Reserve(scene.Engine.Tweens, level.Props.Length, Array.FindAll(level.Props, p => p.HasGem).Length, explosives);

        // The stops go live only now, wired to the props they watch (the glass, the chest held by their enemy).
        for (var s = 0; s < situations.Length; s++)
        {
            WireProps(situations[s], level.Situations[s], props);
            scene.Add(situations[s].SceneObject);
        }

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

    private static Material MaterialFor(Dictionary<(string, Color), Material> materials, string surface, Color color)
    {
        if (!materials.TryGetValue((surface, color), out var material))
        {
            material = Surfaces.Create(surface, color, "Wall");
            materials.Add((surface, color), material);
        }

        return material;
    }

    private static void AddBox(Scene scene, BoxData box, string surface, Material material)
    {
        var wall = scene.CreateObject(box.Name);
        wall.Transform.SetPositionAndRotation(box.Position, Rotation.FromEuler(0f, -box.Yaw, 0f));
        wall.AddComponent(new MeshRenderer { Mesh = Surfaces.MetreUvs(Primitives.Box(box.Size), Surfaces.TileMetres(surface)), SharedMaterial = material });
        wall.AddComponent(new BoxCollider { Size = box.Size });
        if (box.HoldsArrows)
        {
            wall.AddComponent(new ObjectForArrowSticking { Surface = SurfaceFor(surface, box.Color) });
        }
    }

    // A box's surface says what it is made of; a plain one falls back on its colour: greys read as stone or plaster, the
    // warm browns as timber.
    private static Sound.HitSurface SurfaceFor(string surface, Color color)
    {
        if (surface is Surfaces.Wood or Surfaces.Bark)
        {
            return Sound.HitSurface.Wood;
        }

        if (surface != Surfaces.Plain)
        {
            return Sound.HitSurface.Stone;
        }

        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        return max - min < 0.12f ? Sound.HitSurface.Stone : Sound.HitSurface.Wood;
    }

    private static void AddDecoration(Scene scene, ShapeData shape, Material material)
    {
        var decoration = scene.CreateObject(shape.Name);
        decoration.Transform.SetPositionAndRotation(shape.Position, Rotation.FromEuler(0f, -shape.Yaw, 0f));
        var mesh = shape.Shape switch
        {
            "Cylinder" => Primitives.Cylinder(shape.Size.X * 0.5f, shape.Size.Y, 16),
            "Cone" => Primitives.Cone(shape.Size.X * 0.5f, shape.Size.Y, 16),
            "Sphere" => Scaled(Primitives.Sphere(0.5f, 16, 10), shape.Size),
            // A dome stands on its base: the upper half of a sphere as tall as the size says (a snow drift, a bush, a mound).
            "Dome" => Scaled(Primitives.Sphere(0.5f, 16, 10), new Vector3(shape.Size.X, shape.Size.Y * 2f, shape.Size.Z), -shape.Size.Y * 0.5f),
            _ => Surfaces.MetreUvs(Primitives.Box(shape.Size), Surfaces.TileMetres(shape.Material)),
        };
        decoration.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    // Scaled to the size, its middle lowered by `drop` (a dome's centre sits at its base, half a size below the position).
    private static Mesh Scaled(Mesh mesh, Vector3 scale, float drop = 0f)
    {
        var builder = new MeshBuilder();
        builder.AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, drop, 0f));
        return builder.ToMesh(mesh.Name);
    }

    private static Situation AddGroup(SituationData data, PlayerShooting player, Dictionary<string, Character> named, List<CharacterRagdoll> ragdolls)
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

        var residentData = data.Residents ?? [];
        var residents = new Resident[residentData.Length];
        for (var i = 0; i < residents.Length; i++)
        {
            var person = residentData[i];
            var residentObject = CharacterTemplates.CreateResident($"Resident {i + 1}", seed: person.Seed, look: person.Look);
            residentObject.Transform.SetPositionAndRotation(person.Position, Rotation.FromEuler(0f, -person.Yaw, 0f));
            residentObject.Transform.SetParent(group.Transform, worldPositionStays: true);
            residents[i] = residentObject.GetComponent<Resident>() ?? throw new InvalidOperationException($"'{residentObject.Name}' was built without a {nameof(Resident)}.");
            ragdolls.Add(residents[i].Ragdoll);
            if (person.Name is { } name)
            {
                named[name] = residents[i];
            }
        }

        // The point the player turns to face is the centre of the people alone; the patrol and jump points added below
        // may lie off to one side and would pull the view away from the people to shoot.
        var situation = AddSituation(group, data, enemies, residents);
        situation.SetTargetPosition(data.PlayerPosition);
        situation.CenterPosition();
        Wire(situation, group, data, enemies, player);
        return situation;
    }

    private static void WireProps(Situation situation, SituationData data, Dictionary<string, SceneObject> props)
    {
        var names = data.Props ?? [];
        if (situation is ObjectsSituation objects)
        {
            WireObjects(objects, names, props);
            return;
        }

        for (var i = 0; i < names.Length; i++)
        {
            if (!props.TryGetValue(names[i], out var prop))
            {
                continue;
            }

            switch (situation)
            {
                case HitTheBall trick when trick.Ball == null && prop.GetComponent<Ball>() is { } ball:
                    trick.Ball = ball;
                    break;
                case ResidentBehindGlass glass when glass.WallGlass == null && prop.GetComponentInChildren<WallGlass>(includeInactive: true) is { } pane:
                    glass.WallGlass = pane;
                    break;
                case ThrowChestOnResident thrower when thrower.Chest == null && prop.GetComponent<ObjectOfDestruction>() is { } chest:
                    thrower.Chest = chest;
                    break;
            }
        }
    }

    // A stop won by breaking props gets the breakables it names (a barbell counts by its plates); with no one at the stop, the
    // player turns on the way to face their middle.
    private static void WireObjects(ObjectsSituation objects, string[] names, Dictionary<string, SceneObject> props)
    {
        var found = new List<ObjectOfDestruction>(names.Length);
        var centre = Vector3.Zero;
        for (var i = 0; i < names.Length; i++)
        {
            if (!props.TryGetValue(names[i], out var prop))
            {
                continue;
            }

            var breakables = prop.GetComponentsInChildren<ObjectOfDestruction>();
            for (var b = 0; b < breakables.Count; b++)
            {
                found.Add(breakables[b]);
                centre += breakables[b].Transform.Position;
            }
        }

        objects.ObjectsOfDestruction = found.ToArray();
        if (found.Count > 0 && objects.Resident == null)
        {
            Marker(objects.SceneObject, "Props Centre", centre / found.Count);
            objects.CenterPosition();
        }
    }

    private static Situation AddSituation(SceneObject group, SituationData data, Enemy[] enemies, Resident[] residents) => data.Kind switch
    {
        "PestersToResident" => group.AddComponent(new PestersToResident { Enemies = enemies, Residents = residents }),
        "TeasingResident" => group.AddComponent(new TeasingResident { Enemies = enemies, Residents = residents }),
        "HostageOfEnemy" => group.AddComponent(new HostageOfEnemy { Enemies = enemies, Residents = residents }),
        "ShootingAtResident" => group.AddComponent(new ShootingAtResident { Enemies = enemies, Residents = residents, BulletTemplate = ProjectileTemplates.Bullet, BulletSpeed = data.BulletSpeed }),
        "AttackingResidents" => group.AddComponent(new AttackingResidents { Enemies = enemies, Residents = residents }),
        "ResidentBehindGlass" => group.AddComponent(new ResidentBehindGlass { Residents = residents }),
        "ThrowChestOnResident" => group.AddComponent(new ThrowChestOnResident { Enemies = enemies, Residents = residents }),
        "FiresAtPlayer" => group.AddComponent(new FiresAtPlayer { Enemies = enemies }),
        "PlayerAttackers" => group.AddComponent(new PlayerAttackers { Enemies = enemies, Delay = data.Delay }),
        "AttackAfterShot" => group.AddComponent(new AttackAfterShot { Enemies = enemies }),
        "LastPlayerAttacking" => group.AddComponent(new LastPlayerAttacking { Enemies = ActiveEnemies(data, enemies) }),
        "JumpingEnemies" => group.AddComponent(new JumpingEnemies { Enemies = enemies }),
        "DestructionOfObjects" => group.AddComponent(new DestructionOfObjects()),
        "CombinedSituation" => group.AddComponent(new CombinedSituation { Enemies = enemies, Residents = residents }),
        "HitTheApple" => group.AddComponent(new HitTheApple { Resident = residents[0] }),
        "HitTheBall" => group.AddComponent(new HitTheBall { Resident = residents[0] }),
        "PoseWithBottles" => group.AddComponent(new PoseWithBottles { Resident = residents[0], Pose = data.Pose }),
        "SquattingWithBarbell" => group.AddComponent(new SquattingWithBarbell { Resident = residents[0] }),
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
            case CombinedSituation:
                for (var i = 0; i < enemies.Length; i++)
                {
                    var character = data.Characters[i];
                    var activity = enemies[i].ActivityWithinSituation ?? throw new InvalidOperationException($"'{enemies[i].Name}' was built without an {nameof(ActivityWithinSituation)}.");
                    activity.TypeActivity = character.Doing;
                    if (character.Target is { } target)
                    {
                        activity.Target = Marker(group, $"Enemy {i + 1} Target", target);
                    }

                    var row = character.JumpPoints ?? [];
                    if (row.Length > 0 && enemies[i].EnemyJump is { } jumper)
                    {
                        var landings = new Transform[row.Length];
                        for (var p = 0; p < row.Length; p++)
                        {
                            landings[p] = Marker(group, $"Enemy {i + 1} Jump {p + 1}", row[p]);
                        }

                        jumper.JumpPoints = landings;
                    }
                }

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
