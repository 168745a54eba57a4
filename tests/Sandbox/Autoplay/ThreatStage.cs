using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Helpers.FxManager;
using Infrastructure;
using Level;
using Level.Situations;
using Weapon;

namespace Fletch.Tests.Sandbox.Autoplay;

/// <summary>
/// The whole game started on a one-stop level of the test's making: open ground, the player rig at the origin looking down −Z,
/// the given enemies as the stop, and the built-in player installed. Records every loss and every enemy death in order.
/// </summary>
internal sealed class ThreatStage : IDisposable
{
    private readonly Action<LossType> _recordLoss;

    private ThreatStage(HeadlessHost host, PlayerRigParts rig, Enemy[] enemies, AutoPlayer player)
    {
        Host = host;
        Rig = rig;
        Enemies = enemies;
        Player = player;
        _recordLoss = Losses.Add;
        LevelController.GameOver += _recordLoss;
        foreach (var enemy in enemies)
        {
            enemy.Ragdoll.CharacterDied += ragdoll => Deaths.Add(enemy);
        }
    }

    public HeadlessHost Host { get; }

    public PlayerRigParts Rig { get; }

    public Enemy[] Enemies { get; }

    public AutoPlayer Player { get; }

    public List<LossType> Losses { get; } = [];

    public List<Enemy> Deaths { get; } = [];

    public Scene Scene => Rig.Root.Scene!;

    /// <summary>The player's eyes, which is where thrown things are sent.</summary>
    public Vector3 Eyes => Rig.Shooting.Transform.Position;

    /// <summary>A test rock: a trigger sphere on a kinematic body that flies by <see cref="Projectile"/>.</summary>
    public static Template Rock { get; } = new("Test Rock", () =>
    {
        var rock = new SceneObject("Test Rock");
        rock.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        rock.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        rock.AddComponent<Projectile>();
        return rock;
    });

    /// <summary>
    /// Starts the game in <paramref name="folder"/> on a level whose stop holds enemies standing at <paramref name="enemyPositions"/>
    /// (feet, facing the player), and runs until the level scene is live with the built-in player watching it.
    /// </summary>
    public static ThreatStage Start(string folder, WeaponType weapon, params Vector3[] enemyPositions) =>
        Start(folder, weapon, enemyPositions, (group, enemies, rig) => group.AddComponent(new TeasingPlayer { Enemies = enemies }));

    /// <summary>
    /// As <see cref="Start(string, WeaponType, Vector3[])"/>, with a stop that throws test rocks at the player from
    /// <paramref name="spawn"/> every <paramref name="shotRate"/> game seconds while its first enemy patrols <paramref name="patrol"/>.
    /// </summary>
    public static ThreatStage StartFiring(string folder, WeaponType weapon, Vector3[] enemyPositions, Vector3 spawn, Vector3[] patrol, float shotRate) =>
        Start(folder, weapon, enemyPositions, (group, enemies, rig) =>
        {
            var spawnPoint = group.AddChild("Spawn");
            spawnPoint.Transform.Position = spawn;
            var points = new Transform[patrol.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var point = group.AddChild($"Patrol point {i}");
                point.Transform.Position = patrol[i];
                points[i] = point.Transform;
            }

            return group.AddComponent(new FiresAtPlayer
            {
                Enemies = enemies,
                Projectile = Rock,
                ProjectileSpawnPoint = spawnPoint.Transform,
                Player = rig.Shooting.Transform,
                MovePoints = points,
                ShotRate = shotRate,
            });
        });

    private static ThreatStage Start(string folder, WeaponType weapon, Vector3[] enemyPositions, Func<SceneObject, Enemy[], PlayerRigParts, Situation> makeStop)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder });
        GameStartup.Register(host.Engine);
        PlayerRigParts? rig = null;
        Enemy[]? enemies = null;
        LevelController? controller = null;
        host.Engine.Scenes.Register("Level 1", scene =>
        {
            var slowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
            new SlowMoInstaller(slowMo).InstallBindings(scene.Container);
            scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings() });
            scene.CreateObject("Ground").AddComponent(new BoxCollider { Size = new Vector3(120f, 0.2f, 120f), Center = new Vector3(0f, -0.1f, 0f) });
            var group = new SceneObject("Stop");
            enemies = new Enemy[enemyPositions.Length];
            for (var i = 0; i < enemies.Length; i++)
            {
                var enemy = CharacterTemplates.CreateEnemy($"Enemy {i + 1}", TypeWeapon.Knife, seed: 10 + i);
                var position = enemyPositions[i];
                var facing = MathF.Atan2(position.X, position.Z) * MathUtil.Rad2Deg;
                enemy.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, facing + 180f, 0f));
                enemy.Transform.SetParent(group.Transform, worldPositionStays: true);
                enemies[i] = enemy.GetComponent<Enemy>()!;
            }

            rig = PlayerRig.Build(scene, Vector3.Zero, 0f, weapon);
            var situation = makeStop(group, enemies, rig);
            scene.Add(group);
            var sequencer = new SceneObject("SystemSituations").AddComponent(new SystemSituations { Situations = [situation] });
            controller = scene.CreateObject("LevelController").AddComponent(new LevelController { PlayerShooting = rig.Shooting, SystemSituations = sequencer });
            sequencer.LevelController = controller;
            scene.Add(sequencer.SceneObject);
        });

        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        var player = AutoPlayer.Install(host.Engine);
        var frames = host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1" && controller is { IsDestroyed: false }, 600);
        if (frames <= 0)
        {
            throw new InvalidOperationException("The test level did not load.");
        }

        host.RunFrames(2);
        return new ThreatStage(host, rig!, enemies!, player);
    }

    /// <summary>Throws a rock from <paramref name="from"/> at the player's eyes, at <paramref name="speed"/> metres per game second.</summary>
    public Projectile Throw(Vector3 from, float speed)
    {
        var thrown = Scene.Instantiate(Rock, from, Quaternion.Identity).GetComponent<Projectile>()!;
        thrown.Speed = speed;
        thrown.MoveTo(Eyes);
        return thrown;
    }

    /// <summary>Sends <paramref name="enemy"/> round the loop of <paramref name="points"/> for ever.</summary>
    public void Patrol(Enemy enemy, params Vector3[] points)
    {
        var loop = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var point = Scene.CreateObject($"Patrol point {i}");
            point.Transform.Position = points[i];
            loop[i] = point.Transform;
        }

        enemy.MoveTo.CyclicMovement(loop);
    }

    public void Dispose()
    {
        LevelController.GameOver -= _recordLoss;
        Host.Dispose();
    }
}
