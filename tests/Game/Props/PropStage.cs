/*
 * Builds a small headless scene for prop tests and gives them short calls to fill it and shoot at
 * it. The constructor registers a scene callback, loads that scene, parks the pointer and runs a
 * frame; the callback is what fills the stage's properties. Tests then place props, which go
 * through Add into the active scene, and may fire with Shoot, which needs a stage made with a
 * player. Time moves on only as the shared Host is run.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Infrastructure;
using Level;
using Player;
using UI.Shop;
using Weapon;

namespace Fletch.Tests.Game.Props;

/// <summary>
/// A headless yard for props: a floor and a back wall that hold arrows, the effects pool, slow motion and, when asked, the player
/// with a bow at the origin looking down −Z.
/// </summary>
internal sealed class PropStage
{
    public const float WallDistance = 20f;
    /// <summary>
    /// The pointer rests here and Shoot presses here again, so a draw begins without any pointer
    /// travel.
    /// </summary>
    private static readonly Vector2 SceneCentre = new(640f, 360f);

    public PropStage(bool withPlayer = false, int explosives = 2)
    {
        Host = new HeadlessHost();
        Host.Engine.Scenes.Register("Props", scene =>
        {
            scene.CreateObject("Updates").AddComponent<UpdateManager>();
            SlowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
            // Bound before the effects and the player are created, so that they can resolve it
            // from the container.
            scene.Container.BindInstance(SlowMo);
            Effects = scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings(explosives) });
            var floor = scene.CreateObject("Floor");
            // A box 0.2 high centred at −0.1 has its top face at exactly y = 0.
            floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 0.2f, 60f), Center = new Vector3(0f, -0.1f, 0f) });
            floor.AddComponent<ObjectForArrowSticking>();
            var wall = scene.CreateObject("Wall");
            // Half of the 0.5 depth is added to the distance, so the face towards the player lies
            // at z = −20; a height of 4 centred at 2 stands on the floor.
            wall.Transform.Position = new Vector3(0f, 2f, -WallDistance - 0.25f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(14f, 4f, 0.5f) });
            Wall = wall.AddComponent<ObjectForArrowSticking>();
            if (withPlayer)
            {
                Rig = PlayerRig.Build(scene, Vector3.Zero, 0f, WeaponType.Bow);
                scene.CreateObject("Weapon").AddComponent(new WeaponStarter { Shooting = Rig.Shooting });
            }
        });
        Host.Engine.Scenes.LoadScene("Props");
        Host.Input.SetPointer(SceneCentre, false);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SlowMoSystem SlowMo { get; private set; } = null!;

    public FXManager Effects { get; private set; } = null!;

    public ObjectForArrowSticking Wall { get; private set; } = null!;

    public PlayerRigParts? Rig { get; private set; }

    public Scene Scene => Host.Engine.Scenes.ActiveScene!;

    /// <summary>Puts a prop or character into the yard with its placement (the middle of its bottom for props).</summary>
    public T Add<T>(SceneObject root, Vector3 position, float lift = 0f) where T : class
    {
        // The lift raises the root above the requested bottom point, and the placement is done
        // before the object enters the scene.
        root.Transform.Position = position + new Vector3(0f, lift, 0f);
        Scene.Add(root);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{root.Name}'.");
    }

    public ObjectOfDestruction Breakable(Vector3 position, string model = "Crate", bool hasGem = false, bool canStandOnFloor = false) =>
        Add<ObjectOfDestruction>(PropTemplates.Breakable(model, hasGem: hasGem, canStandOnFloor: canStandOnFloor), position, PropTemplates.BreakableLift(model));

    public Tnt Explosive(Vector3 position, float radius = 5f) =>
        Add<Tnt>(PropTemplates.Explosive("Barrel", radius: radius), position, PropTemplates.ExplosiveLift("Barrel"));

    public Enemy Enemy(Vector3 position) => Add<Enemy>(CharacterTemplates.CreateEnemy("Enemy", TypeWeapon.None, seed: 1), position);

    /// <summary>Aims the player's view at a world point and shoots one arrow there with a full draw; returns the arrow.</summary>
    public Arrow Shoot(Vector3 point)
    {
        var rig = Rig ?? throw new InvalidOperationException("The stage has no player.");
        // Switched off so that the controller does not overwrite the rotation set below; it stays
        // off after the shot.
        rig.CameraController.Enabled = false;
        var view = rig.Shooting.Transform;
        view.Rotation = Fletch.Platform.Math.Rotation.LookRotation(Vector3.Normalize(point - view.Position));
        // Arrows already shot are remembered, because earlier ones may still report CanShot; the
        // one found afterwards outside this set is the new arrow.
        var flying = new HashSet<Arrow>(Array.FindAll(rig.Pool.Arrows, a => a.CanShot));
        Host.Input.PressAt(SceneCentre).Hold(40).Release();
        Host.RunUntilInputIdle();
        return Array.Find(rig.Pool.Arrows, a => a.CanShot && !flying.Contains(a)) ?? throw new InvalidOperationException("No arrow left the bow.");
    }

    private sealed class WeaponStarter : Component
    {
        public PlayerShooting? Shooting { get; set; }

        /// <summary>
        /// The bow is set up when the component starts; without a shooting component this does
        /// nothing.
        /// </summary>
        protected internal override void Start() => Shooting?.Init(BowType.Simple);
    }
}
