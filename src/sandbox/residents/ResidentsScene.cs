using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using Level.Situations;
using UI;

namespace Fletch.Sandbox;

/// <summary>
/// The rescues up close, each from where a player would stand: a hostage with its friend by a stack of crates, a bullet in
/// slow motion on its way to a resident, a reunion ending in an embrace, and the defeat screen over a resident a bullet
/// reached.
/// </summary>
public static class ResidentsScene
{
    /// <summary>The hostage taker, the hostage and the friend, posed.</summary>
    public const string Hostage = "Residents.Hostage";

    /// <summary>A gunman's bullet flying at a resident in locked slow motion.</summary>
    public const string Bullet = "Residents.Bullet";

    /// <summary>Two pestered residents freed at once: they walk to each other and embrace.</summary>
    public const string Hug = "Residents.Hug";

    /// <summary>A bullet that reaches its resident, and the level's defeat screen that follows.</summary>
    public const string Defeat = "Residents.Defeat";

    /// <summary>Registers the four scenes with <paramref name="engine"/>.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Hostage, BuildHostage);
        engine.Scenes.Register(Bullet, scene => BuildShooting(scene, bulletSpeed: 3f, defeat: false));
        engine.Scenes.Register(Hug, BuildHug);
        engine.Scenes.Register(Defeat, scene => BuildShooting(scene, bulletSpeed: 40f, defeat: true));
    }

    private static void BuildHostage(Scene scene)
    {
        Stage(scene, new Vector3(0.4f, 1.6f, 6.5f), new Vector3(0f, 1.1f, 0f));
        var enemy = Enemy(scene, "Hostage Taker", TypeWeapon.Knife, new Vector3(0f, 0f, 0f), new Vector3(-0.85f, 0f, 0.2f));
        var hostage = Person(scene, "Hostage", 2, new Vector3(-0.85f, 0f, 0.2f), 180f);
        var friend = Person(scene, "Friend", 3, new Vector3(3f, 0f, -0.4f), 200f);
        var crate = PropTemplates.Breakable("Crate");
        crate.Transform.Position = new Vector3(-2.6f, PropTemplates.BreakableLift("Crate"), -0.6f);
        scene.Add(crate);
        var top = PropTemplates.Breakable("Crate");
        top.Transform.SetPositionAndRotation(new Vector3(-2.55f, 0.8f + PropTemplates.BreakableLift("Crate"), -0.6f), Rotation.FromEuler(0f, 15f, 0f));
        scene.Add(top);
        Live(scene, new HostageOfEnemy { Enemies = [enemy], Residents = [hostage, friend] });
    }

    private static void BuildShooting(Scene scene, float bulletSpeed, bool defeat)
    {
        // Seen from beside the line of fire, so the bullet crosses in front of the resident it flies at.
        Stage(scene, new Vector3(0.6f, 1.5f, 3.4f), new Vector3(0.4f, 1.2f, -4f));
        var gunman = Enemy(scene, "Gunman", TypeWeapon.Gun, new Vector3(-2.5f, 0f, 0.5f), new Vector3(2.5f, 0f, -6f));
        var target = Person(scene, "Target", 1, new Vector3(2.5f, 0f, -6f), 0f);
        target.Transform.Rotation = Quaternion.Identity;
        var other = Person(scene, "Bystander", 4, new Vector3(4.2f, 0f, -6.8f), 20f);
        var situation = Live(scene, new ShootingAtResident
        {
            Enemies = [gunman],
            Residents = [target, other],
            BulletTemplate = ProjectileTemplates.Bullet,
            BulletSpeed = bulletSpeed,
        });
        situation.SlowMoSystem = scene.FindObjectOfType<SlowMoSystem>();
        var sequencer = new SceneObject("SystemSituations").AddComponent(new SystemSituations { Situations = [situation] });
        if (defeat)
        {
            var screens = scene.Add(ScreenTemplates.FinalScreens().Build()).GetComponent<FinalScreens>()!;
            sequencer.LevelController = new FailScreenOutcome(screens);
        }

        scene.Add(sequencer.SceneObject);
        scene.CreateObject("Starter").AddComponent(new StopStarter { Situation = situation });
    }

    private static void BuildHug(Scene scene)
    {
        Stage(scene, new Vector3(0.5f, 1.5f, 5.2f), new Vector3(0.3f, 1f, 0f));
        var a = Person(scene, "Pestered", 0, new Vector3(-1.4f, 0f, 0f), 170f);
        var b = Person(scene, "Companion", 5, new Vector3(2f, 0f, -0.3f), 200f);
        var e1 = Enemy(scene, "Pest", TypeWeapon.Knife, new Vector3(-0.2f, 0f, -1.2f), a.Transform.Position);
        var e2 = Enemy(scene, "Pest 2", TypeWeapon.Axe, new Vector3(-2.6f, 0f, -1.4f), a.Transform.Position);
        var situation = Live(scene, new PestersToResident { Enemies = [e1, e2], Residents = [a, b] });
        scene.CreateObject("Starter").AddComponent(new StopStarter { Situation = situation, KillAfter = 0.6f });
    }

    private static Enemy Enemy(Scene scene, string name, TypeWeapon weapon, Vector3 position, Vector3 facing)
    {
        var root = CharacterTemplates.CreateEnemy(name, weapon, seed: name.Length, look: name.Length % 4);
        root.Transform.SetPositionAndRotation(position, Facing(position, facing));
        scene.Add(root);
        return root.GetComponent<Enemy>()!;
    }

    private static Resident Person(Scene scene, string name, int look, Vector3 position, float yaw)
    {
        var root = CharacterTemplates.CreateResident(name, seed: look + 1, look: look);
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, yaw, 0f));
        scene.Add(root);
        return root.GetComponent<Resident>()!;
    }

    private static Quaternion Facing(Vector3 from, Vector3 to)
    {
        var direction = to - from;
        direction.Y = 0f;
        return direction.LengthSquared() > 1e-6f ? Rotation.LookRotation(direction, Vector3.UnitY) : Quaternion.Identity;
    }

    private static T Live<T>(Scene scene, T situation) where T : Situation
    {
        var root = new SceneObject(typeof(T).Name);
        root.AddComponent(situation);
        scene.Add(root);
        return situation;
    }

    private static void Stage(Scene scene, Vector3 camera, Vector3 lookAt)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.95f, 0.66f, 0.5f),
            FogColor = new Color(0.95f, 0.66f, 0.5f),
            CameraPosition = camera,
            CameraLookAt = lookAt,
            FieldOfView = 55f,
            SunAngles = new Vector3(-35f, 240f, 0f),
            Ground = new Material("Quay") { Color = new Color(0.5f, 0.47f, 0.44f), MainTexture = TextureFactory.Noise(64, seed: 11, dark: new Color(0.85f, 0.88f, 0.8f), light: Color.White) },
            GroundCells = 8,
            GroundCollider = true,
            SlowMotion = true,
            Effects = true,
        }.Build(scene);
        scene.CreateObject("Updates").AddComponent<UpdateManager>();
        var wall = scene.CreateObject("Warehouse");
        wall.Transform.Position = new Vector3(0f, 2f, -9f);
        wall.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(16f, 4f, 0.6f)), SharedMaterial = new Material("Planks") { Color = new Color(0.45f, 0.32f, 0.22f) } });
    }

    /// <summary>Begins its stop on the first frame, as the first shot of a level does, and can clear its enemies a little later.</summary>
    private sealed class StopStarter : Component
    {
        private float _elapsed;
        private bool _started;
        private bool _killed;

        public Situation? Situation { get; set; }

        /// <summary>Real seconds after the start at which every enemy of the stop falls; never when negative.</summary>
        public float KillAfter { get; set; } = -1f;

        protected override void Update()
        {
            if (Situation is not { } situation)
            {
                return;
            }

            if (!_started)
            {
                _started = true;
                situation.FirstSituation();
            }

            _elapsed += Time.UnscaledDeltaTime;
            if (!_killed && KillAfter >= 0f && _elapsed >= KillAfter && situation is EnemiesSituation enemies)
            {
                _killed = true;
                for (var i = 0; i < enemies.Enemies.Length; i++)
                {
                    enemies.Enemies[i].Ragdoll.MakeRagdoll();
                }
            }
        }
    }

    // The level's loss, shown as a level shows it.
    private sealed class FailScreenOutcome(FinalScreens screens) : ILevelOutcome
    {
        public void GameOverInvoke(LossType lossType) => screens.FailScreen.ShowFailScreen(lossType);
    }
}
